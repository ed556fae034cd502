using System.Collections;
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
    Routine? running;
    IFollowCamera? lockedCamera;
    readonly List<GameObject> cameras = new();

    /// <summary>A cast routine is under way.</summary>
    public bool Running => running is { IsDone: false };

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
    public void Cast(int slot) => running = body.StartRoutine(Casting(slot));

    /// <summary>The whole cast of a shortcut, from its checks to its cooldown.</summary>
    public IEnumerator Casting(int id)
    {
        aim.Lower();
        var st = body.Status;
        if (st is null) yield break;
        var skills = shortcuts.Shortcuts;
        // The shortcut may have been emptied while its marker was up.
        if (skills == null || id < 0 || id >= skills.Length || skills[id] == null || skills[id].IsEmpty) yield break;
        var s = skills[id];
        var log = body.World.Log;

        if (s.requireWeapon && shortcuts.WeaponType != s.requireWeaponType)
        {
            log.Write("Cannot Use Skill with this Weapon");
            yield break;
        }
        var cooldowns = shortcuts.Cooldowns;
        if (id < cooldowns.Length && cooldowns[id] > 0)
        {
            log.Write("This Skill is not Ready");
            yield break;
        }

        body.ComboStep = 0;
        int cost = ManaCost(s.manaCost, st.hiddenStatus.mpReduce);
        if (cost > st.mana) yield break;

        if (!string.IsNullOrEmpty(s.sendMsg)) body.SendMessage(s.sendMsg);
        st.mana -= cost;

        if (s.skillAnimation == null)
        {
            log.Write("Please assign skill animation in Skill Animation");
            yield break;
        }

        body.Strength = st.addAtk;
        body.MagicPower = st.addMatk;
        if (st.silence) yield break;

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
        LockCamera();

        yield return new WaitSeconds(s.castTime);

        ReleaseCamera();
        if (shortcuts.CastEffect != null) world.Destroy(shortcuts.CastEffect);
        shortcuts.CastEffect = null;
        body.Attacking = true;

        SpawnHit(s.skillPrefab, s.skillSpawn, s.soundEffect);

        yield return new WaitSeconds(s.skillDelay);

        var follow = s.multipleHit;
        if (follow != null)
        {
            for (int i = 0; i < follow.Length; i++)
            {
                var m = follow[i];
                if (m == null) continue;
                if (m.skillAnimation != null) shortcuts.PlaySkillClip(m.skillAnimation, m.mecanimTriggerName, useTrigger: false);
                yield return new WaitSeconds(m.castTime);
                SpawnHit(m.skillPrefab, s.skillSpawn, m.soundEffect);
                yield return new WaitSeconds(m.skillDelay);
            }
        }

        cooldowns = shortcuts.Cooldowns;
        if (id < cooldowns.Length) cooldowns[id] = s.coolDown;
        body.Casting = false;
        body.Attacking = false;
        body.Dashing = false;
        st.canControl = true;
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
