using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Combat;

/// <summary>The hero's skill shortcuts as the caster reads them (the attack controller's skill fields).</summary>
public interface ISkillShortcuts
{
    /// <summary>The shortcuts (<c>skill</c>); an empty one casts nothing.</summary>
    SkillSetting[] Shortcuts { get; }
    /// <summary>Whole seconds each shortcut still cools down (<c>skillCoolDown</c>), and the second counting (<c>wait</c>).</summary>
    int[] Cooldowns { get; }
    float[] CooldownClock { get; }
    /// <summary>The worn weapon's type, for skills that need one (<c>weaponType</c>).</summary>
    int WeaponType { get; }
    /// <summary>The hero's voice as a cast starts.</summary>
    AudioClip? CastVoice { get; }
    /// <summary>The cast effect on the hero while a cast is under way (<c>castEff</c>).</summary>
    ref GameObject? CastEffect { get; }

    /// <summary>Plays a skill's clip, or fires its trigger on the state-machine animator.</summary>
    void PlaySkillClip(AnimationClip clip, string trigger, bool useTrigger);
}

/// <summary>
/// Skills on shortcuts: a shortcut casts at once from the hero or raises the ground marker; a cast checks the
/// weapon, the cooldown and the mana (less with a mana-saving ability), holds the camera for its cast time,
/// spawns its hit and its follow-up hits, and starts the shortcut's cooldown. Cooldowns count whole seconds.
/// </summary>
public sealed class SkillCaster(IAttackBody body, ISkillShortcuts shortcuts, GroundAim aim, IAimMarker marker)
{
    // Kept as fields, so the cast's steps reach them through their caster.
    readonly IAttackBody body = body;
    readonly ISkillShortcuts shortcuts = shortcuts;
    readonly GroundAim aim = aim;
    RoutineTicket running;
    IFollowCamera? lockedCamera;
    readonly List<GameObject> cameras = new();
    // Casts run on reused sets of steps: a fight casts again and again.
    StepsShelf<CastSteps>? casts;

    /// <summary>A cast routine is under way.</summary>
    public bool Running => !running.IsDone;

    /// <summary>Counts every cooling shortcut down by one each whole second of game time.</summary>
    public void TickCooldowns(float dt)
    {
        var cooldowns = shortcuts.Cooldowns;
        var clock = shortcuts.CooldownClock;
        if (cooldowns == null || clock == null) return;
        int n = Math.Min(cooldowns.Length, clock.Length);
        for (int i = 0; i < n; i++)
        {
            if (cooldowns[i] <= 0) continue;
            if (clock[i] >= 1.0f)
            {
                cooldowns[i]--;
                clock[i] = 0;
            }
            else clock[i] += dt;
        }
    }

    /// <summary>
    /// A shortcut was pressed (key, touch or skill button): casts it from the hero, or raises its marker, or
    /// takes the marker down when it is up for this shortcut. <paramref name="blocked"/>: the hero may not act.
    /// </summary>
    public void Trigger(int slot, bool blocked)
    {
        var skills = shortcuts.Shortcuts;
        if (skills == null || slot < 0 || slot >= skills.Length)
        {
            body.World.Log.Write("No skill shortcut " + slot);
            return;
        }
        if (blocked || body.Casting) return;
        var s = skills[slot];
        if (s == null || s.IsEmpty) return;

        if (s.skillSpawn == BSpawnType.FromPlayer)
        {
            Cast(slot);
            return;
        }
        if (marker.Marker == null)
        {
            body.World.Log.Write("Please assign skillAimProjector to aim skills");
            return;
        }
        if (aim.RaisedFor(slot))
        {
            aim.Lower();
            return;
        }
        aim.Raise(slot);
    }

    /// <summary>Starts the cast of a shortcut.</summary>
    public void Cast(int slot) => running = body.RunRoutine((casts ??= new(() => new CastSteps(this))).Take().For(slot));

    /// <summary>The whole cast of a shortcut, from its checks to its cooldown.</summary>
    sealed class CastSteps(SkillCaster caster) : ReusableSteps
    {
        int id, next;
        SkillSetting? s;
        StatusC? st;
        SkillAdditionHit[]? follow;
        SkillAdditionHit? hit;

        public CastSteps For(int slot)
        {
            id = slot;
            return this;
        }

        public override bool MoveNext()
        {
            var body = caster.body;
            var shortcuts = caster.shortcuts;
            switch (step)
            {
                case 0:
                    return Begin();
                case 1:
                    caster.ReleaseCamera();
                    if (shortcuts.CastEffect != null) body.World.Destroy(shortcuts.CastEffect);
                    shortcuts.CastEffect = null;
                    body.Attacking = true;
                    caster.SpawnHit(s!.skillPrefab, s.skillSpawn, s.soundEffect);
                    return WaitThen(2, s.skillDelay);
                case 2:
                    follow = s!.multipleHit;
                    next = 0;
                    return NextHit();
                case 3:
                    caster.SpawnHit(hit!.skillPrefab, s!.skillSpawn, hit.soundEffect);
                    return WaitThen(4, hit.skillDelay);
                case 4:
                    next++;
                    return NextHit();
                default:
                    return false;
            }
        }

        bool Begin()
        {
            var body = caster.body;
            var shortcuts = caster.shortcuts;
            caster.aim.Lower();
            st = body.Status;
            if (st is null) return Done();
            var skills = shortcuts.Shortcuts;
            // The shortcut may have been emptied while its marker was up.
            if (skills == null || id < 0 || id >= skills.Length || skills[id] == null || skills[id].IsEmpty) return Done();
            s = skills[id];
            var log = body.World.Log;

            if (s.requireWeapon && shortcuts.WeaponType != s.requireWeaponType)
            {
                log.Write("Cannot Use Skill with this Weapon");
                return Done();
            }
            var cooldowns = shortcuts.Cooldowns;
            if (id < cooldowns.Length && cooldowns[id] > 0)
            {
                log.Write("This Skill is not Ready");
                return Done();
            }

            body.ComboStep = 0;
            int cost = ManaCost(s.manaCost, st.hiddenStatus.mpReduce);
            if (cost > st.mana) return Done();

            if (!string.IsNullOrEmpty(s.sendMsg)) body.SendMessage(s.sendMsg);
            st.mana -= cost;

            if (s.skillAnimation == null)
            {
                log.Write("Please assign skill animation in Skill Animation");
                return Done();
            }

            body.Strength = st.addAtk;
            body.MagicPower = st.addMatk;
            if (st.silence) return Done();

            var world = body.World;
            var hero = body.Transform;
            var voice = shortcuts.CastVoice;
            if (voice != null) body.PlayOnce(voice);
            body.Casting = true;
            switch (s.whileAttack)
            {
                case whileAtk.MeleeFwd:
                    st.canControl = false;
                    body.Dashing = true;
                    break;
                case whileAtk.Immobile:
                    st.canControl = false;
                    break;
            }

            shortcuts.PlaySkillClip(s.skillAnimation, s.mecanimTriggerName, useTrigger: true);

            if (s.castEffect != null)
            {
                var effect = world.Instantiate(s.castEffect, hero.Position, hero.Rotation);
                effect.Transform.SetParent(hero, true);
                shortcuts.CastEffect = effect;
            }

            body.NextFire = (float)world.Time.GameTime + s.skillDelay;
            caster.LockCamera();
            return WaitThen(1, s.castTime);
        }

        // The follow-up hits in order, each with its clip, cast time, hit and delay; then the cooldown.
        bool NextHit()
        {
            var shortcuts = caster.shortcuts;
            for (; follow != null && next < follow.Length; next++)
            {
                hit = follow[next];
                if (hit == null) continue;
                if (hit.skillAnimation != null) shortcuts.PlaySkillClip(hit.skillAnimation, hit.mecanimTriggerName, useTrigger: false);
                return WaitThen(3, hit.castTime);
            }
            var body = caster.body;
            var cooldowns = shortcuts.Cooldowns;
            if (id < cooldowns.Length) cooldowns[id] = s!.coolDown;
            body.Casting = false;
            body.Attacking = false;
            body.Dashing = false;
            st!.canControl = true;
            return Done();
        }

        // Ended: nothing of this cast is kept for the next.
        bool Done()
        {
            s = null;
            st = null;
            follow = null;
            hit = null;
            return End();
        }
    }

    /// <summary>The mana a cast costs: the ability to save mana takes its percentage off, truncated.</summary>
    public static int ManaCost(int cost, int mpReduce) =>
        mpReduce > 0 ? Math.Max(0, 100 - mpReduce) * cost / 100 : cost;

    void SpawnHit(Transform? template, BSpawnType where, AudioClip? sfx)
    {
        if (template != null)
        {
            if (where == BSpawnType.AtMouse) body.SpawnHit(template, marker.AimPoint, body.Transform.Rotation, drain: false);
            else body.SpawnHit(template, body.AttackPoint.Position, body.AttackPoint.Rotation, drain: false);
        }
        if (sfx != null) body.PlayOnce(sfx);
    }

    /// <summary>The follow camera on the main camera turns the hero with it for the cast time.</summary>
    void LockCamera()
    {
        IFollowCamera? follow = null;
        body.World.FindAllWithTag(Tags.MainCamera, cameras);
        foreach (var go in cameras)
            if ((follow = go.GetComponent<IFollowCamera>()) != null) break;
        if (follow == null) return;
        follow.LockOn = true;
        lockedCamera = follow;
    }

    /// <summary>Lets go of the camera a cast held (also when the cast was cut short).</summary>
    public void ReleaseCamera()
    {
        var cam = lockedCamera;
        lockedCamera = null;
        if (cam is EngineObject eo && !EngineObject.IsAlive(eo)) return;
        if (cam != null) cam.LockOn = false;
    }
}
