using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Combat;

// Ailments, buffs and guard: each is one timed routine on the fighter that sets its flag, does its work,
// waits and undoes it. The routines end with the fighter's object. They run on reused sets of steps, one shelf of
// them per kind, made when the fighter first needs that kind: a fight starts them hit after hit.
public partial class StatusC
{
    /// <summary>Ailment ids of <see cref="ApplyAbnormalStat"/>.</summary>
    public const int AilmentPoison = 0, AilmentSilence = 1, AilmentStun = 2, AilmentWeb = 3;

    /// <summary>Buff ids of <see cref="ApplyBuff"/>.</summary>
    public const int BuffBarrier = 1, BuffMagicBarrier = 2, BuffBrave = 3, BuffFaith = 4;

    /// <summary>Seconds between poison ticks.</summary>
    public const float PoisonTickSeconds = 0.7f;

    /// <summary>Guard time when no clip gives one.</summary>
    public const float DefaultGuardSeconds = 0.75f;

    // Each guard gets a number; only the latest guard's routine may lower the guard, so an old guard that
    // was broken early cannot cut a fresh one short.
    int guardGeneration;

    /// <summary>
    /// Inflicts an ailment: 0 poison (floor(dur) ticks), 1 silence, 2 stun, 3 web (dur seconds). Nothing takes
    /// hold while the hero's control is frozen; unknown ids are ignored.
    /// </summary>
    public void ApplyAbnormalStat(int statId, float dur)
    {
        if (GlobalConditionC.freezePlayer) return;
        switch (statId)
        {
            case AilmentPoison: RunRoutine((poisonings ??= new(() => new Poisoning(this))).Take().For(FloorToInt(dur))); break;
            case AilmentSilence or AilmentStun or AilmentWeb: RunRoutine(AilmentShelf(statId).Take().For(dur)); break;
        }
    }

    /// <summary>Grants a buff for dur seconds: 1 barrier (defence), 2 magic barrier, 3 brave (attack), 4 faith (magic attack).</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        switch (statId)
        {
            case BuffBarrier or BuffMagicBarrier or BuffBrave or BuffFaith: RunRoutine(BuffShelf(statId).Take().For(amount, dur)); break;
        }
    }

    /// <summary>Raises the guard (started by name by the attack controller); every hit is a "Guard" while it holds.</summary>
    public void GuardUp(string anim) => RunRoutine((guards ??= new(() => new Guarding(this))).Take().For(anim));

    /// <summary>Drops the guard at once.</summary>
    public void GuardBreak() => block = false;

    // ---------------------------------------------------------------- ailments

    StepsShelf<Poisoning>? poisonings;
    // Silence, stun and web by ailment id (index 0 unused), then the four buffs by buff id, and the guard.
    readonly StepsShelf<Ailment>?[] ailments = new StepsShelf<Ailment>?[4];
    readonly StepsShelf<Buff>?[] buffs = new StepsShelf<Buff>?[5];
    StepsShelf<Guarding>? guards;

    // The shelves are made apart: a lambda's captured id would be boxed at every call, not only the first.
    StepsShelf<Ailment> AilmentShelf(int id) => ailments[id] ?? NewAilmentShelf(id);
    StepsShelf<Buff> BuffShelf(int id) => buffs[id] ?? NewBuffShelf(id);
    StepsShelf<Ailment> NewAilmentShelf(int id) => ailments[id] = new(() => new Ailment(this, id));
    StepsShelf<Buff> NewBuffShelf(int id) => buffs[id] = new(() => new Buff(this, id));

    /// <summary>Poison: floor(dur) ticks of 2 % of the base maximum health, never below 1, unless cured first.</summary>
    public IEnumerator OnPoison(int hurtTime) => new Poisoning(this).For(hurtTime);

    public IEnumerator OnSilence(float dur) => new Ailment(this, AilmentSilence).For(dur);

    public IEnumerator OnStun(float dur) => new Ailment(this, AilmentStun).For(dur);

    public IEnumerator OnWebbedUp(float dur) => new Ailment(this, AilmentWeb).For(dur);

    sealed class Poisoning(StatusC s) : ReusableSteps
    {
        int hurtTime, tick;
        GameObject? fx;

        public Poisoning For(int ticks)
        {
            hurtTime = ticks;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (s.poison) return End();
                    if (!GameRandom.PassesResistance(s.World.Random, s.totalResist.poisonResist)) return End();
                    s.poison = true;
                    // Fixed when the poison takes hold: 2 % of the base maximum.
                    tick = Sat((long)s.FloorMaxHealth() * 2 / 100);
                    return NextTick();
                case 1:
                    // Cured during the wait (an antidote): no further tick.
                    if (!s.poison) return Cured();
                    s.health = Sat((long)s.health - tick);
                    if (s.health < 2) s.health = 1; // poison never kills
                    s.HideEffect(fx);
                    fx = null;
                    hurtTime--;
                    if (hurtTime < 1) s.poison = false;
                    return NextTick();
                default:
                    return false;
            }
        }

        bool NextTick()
        {
            if (s.poison && hurtTime > 0)
            {
                fx = s.ShowEffect(s.poisonEffect, ownRotation: false);
                return WaitThen(1, PoisonTickSeconds);
            }
            // A poison of less than one tick still wears off.
            if (hurtTime < 1) s.poison = false;
            return End();
        }

        bool Cured()
        {
            s.HideEffect(fx);
            fx = null;
            return End();
        }
    }

    /// <summary>Silence, stun or web: its flag (stun and web also freeze), its effect and held clip for dur seconds.</summary>
    sealed class Ailment(StatusC s, int id) : HeldSteps
    {
        float dur;
        GameObject? fx;

        public Ailment For(float seconds)
        {
            dur = seconds;
            return this;
        }

        ref bool Flag => ref id == AilmentSilence ? ref s.silence : ref id == AilmentStun ? ref s.stun : ref s.web;

        protected override bool Hold(out float seconds)
        {
            seconds = dur;
            if (Flag) return false;
            var resist = s.totalResist;
            int chance = id == AilmentSilence ? resist.silenceResist : id == AilmentStun ? resist.stunResist : resist.webResist;
            if (!GameRandom.PassesResistance(s.World.Random, chance)) return false;
            Flag = true;
            switch (id)
            {
                case AilmentSilence:
                    fx = s.ShowEffect(s.silenceEffect, ownRotation: true);
                    break;
                case AilmentStun:
                    s.freeze = true;
                    fx = s.ShowEffect(s.stunEffect, ownRotation: false);
                    s.StartHeldAnimation(s.stunAnimation, "stun");
                    break;
                default:
                    s.freeze = true;
                    fx = s.ShowEffect(s.webbedUpEffect, ownRotation: true);
                    s.StartHeldAnimation(s.webbedUpAnimation, "struggle");
                    break;
            }
            return true;
        }

        protected override void Release()
        {
            s.HideEffect(fx);
            fx = null;
            if (id == AilmentStun) s.EndHeldAnimation(s.stunAnimation, "stun");
            else if (id == AilmentWeb) s.EndHeldAnimation(s.webbedUpAnimation, "struggle");
            // Stun and web share freeze: whichever ends first frees the fighter.
            if (id != AilmentSilence) s.freeze = false;
            Flag = false;
        }
    }

    // ---------------------------------------------------------------- buffs

    public IEnumerator OnBarrier(int amount, float dur) => new Buff(this, BuffBarrier).For(amount, dur);

    public IEnumerator OnMagicBarrier(int amount, float dur) => new Buff(this, BuffMagicBarrier).For(amount, dur);

    public IEnumerator OnBrave(int amount, float dur) => new Buff(this, BuffBrave).For(amount, dur);

    public IEnumerator OnFaith(int amount, float dur) => new Buff(this, BuffFaith).For(amount, dur);

    /// <summary>A buff: its flag and its bonus (set, not added to an earlier one) for dur seconds, the totals worked out again.</summary>
    sealed class Buff(StatusC s, int id) : HeldSteps
    {
        int amount;
        float dur;

        public Buff For(int bonus, float seconds)
        {
            amount = bonus;
            dur = seconds;
            return this;
        }

        ref bool Flag => ref id == BuffBarrier ? ref s.barrier : ref id == BuffMagicBarrier ? ref s.mbarrier : ref id == BuffBrave ? ref s.brave : ref s.faith;

        ref int Bonus => ref id == BuffBarrier ? ref s.buffDef : ref id == BuffMagicBarrier ? ref s.buffMdef : ref id == BuffBrave ? ref s.buffAtk : ref s.buffMatk;

        protected override bool Hold(out float seconds)
        {
            seconds = dur;
            if (Flag) return false;
            Flag = true;
            Bonus = amount;
            s.CalculateStatus();
            return true;
        }

        protected override void Release()
        {
            Bonus = 0;
            Flag = false;
            s.CalculateStatus();
        }
    }

    // ---------------------------------------------------------------- guard

    sealed class Guarding(StatusC s) : HeldSteps
    {
        string anim = "";
        int generation;

        public Guarding For(string clip)
        {
            anim = clip;
            return this;
        }

        protected override bool Hold(out float seconds)
        {
            seconds = DefaultGuardSeconds;
            if (s.block) return false;
            s.block = true;
            generation = ++s.guardGeneration;
            if (!string.IsNullOrEmpty(anim))
            {
                float clipTime = s.PlayGuardAnimation(anim);
                if (clipTime > 0f) seconds = clipTime;
            }
            return true;
        }

        // A guard raised again meanwhile is that guard's to drop.
        protected override void Release()
        {
            if (generation == s.guardGeneration) s.block = false;
        }
    }

    // ---------------------------------------------------------------- effects and animation

    /// <summary>A copy of an effect template riding on the fighter; null when the template is missing.</summary>
    GameObject? ShowEffect(GameObject? template, bool ownRotation)
    {
        if (!EngineObject.IsAlive(template)) return null;
        Quaternion rotation = ownRotation ? Transform.Rotation : template!.Transform.Rotation;
        var fx = World.Instantiate(template!, Transform.Position, rotation);
        fx.Transform.SetParent(Transform, true);
        return fx;
    }

    void HideEffect(GameObject? fx)
    {
        if (EngineObject.IsAlive(fx)) World.Destroy(fx);
    }

    /// <summary>Layer of the stun and web clips, above every movement and attack clip.</summary>
    public const int HeldAnimationLayer = 25;

    /// <summary>Layer of the guard clip.</summary>
    public const int GuardAnimationLayer = 10;

    Animation? ModelAnimation()
    {
        var model = mainModel.Alive();
        return model is null ? null : model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }

    Animator? ModelAnimator()
    {
        var model = mainModel.Alive();
        return model is null ? null : model.GetComponent<Animator>() ?? model.GetComponentInChildren<Animator>(true);
    }

    // Stun and web: the clip player holds the clip on a high layer; the animator gets its bool parameter.
    void StartHeldAnimation(AnimationClip? clip, string animatorBool)
    {
        if (clip is null) return;
        if (useMecanim)
        {
            ModelAnimator().Alive()?.SetBool(animatorBool, true);
            return;
        }
        var anim = ModelAnimation().Alive();
        if (anim is null) return;
        anim.AddClip(clip);
        anim[clip.name].layer = HeldAnimationLayer;
        anim.Play(clip.name);
    }

    void EndHeldAnimation(AnimationClip? clip, string animatorBool)
    {
        if (useMecanim)
        {
            ModelAnimator().Alive()?.SetBool(animatorBool, false);
            return;
        }
        if (clip is not null) ModelAnimation().Alive()?.Stop(clip.name);
    }

    /// <summary>Starts the guard clip and returns its length in seconds; 0 when there is none to play.</summary>
    float PlayGuardAnimation(string anim)
    {
        if (useMecanim)
        {
            // The hero's animator driver also leaves its jump state; others play the state directly.
            var driver = GetComponent<IAttackAnimator>();
            var animator = ModelAnimator().Alive();
            if (driver is not null) driver.AttackAnimation(anim);
            else animator?.Play(anim);
            // A state the animator lacks leaves the idle loop playing; its length would be no guard time.
            if (animator is null || !animator.HasState(anim)) return 0f;
            return animator.GetCurrentAnimatorStateInfo(0).length;
        }
        var player = ModelAnimation().Alive();
        if (player is null || !player.Has(anim)) return 0f;
        var state = player[anim];
        state.layer = GuardAnimationLayer;
        player.Play(anim);
        return state.length;
    }
}
