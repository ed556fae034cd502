using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Combat;

// Ailments, buffs and guard: each is one timed routine on the fighter that sets its flag, does its work,
// waits and undoes it. The routines end with the fighter's object.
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
            case AilmentPoison: StartRoutine(OnPoison(FloorToInt(dur))); break;
            case AilmentSilence: StartRoutine(OnSilence(dur)); break;
            case AilmentStun: StartRoutine(OnStun(dur)); break;
            case AilmentWeb: StartRoutine(OnWebbedUp(dur)); break;
        }
    }

    /// <summary>Grants a buff for dur seconds: 1 barrier (defence), 2 magic barrier, 3 brave (attack), 4 faith (magic attack).</summary>
    public void ApplyBuff(int statId, float dur, int amount)
    {
        switch (statId)
        {
            case BuffBarrier: StartRoutine(OnBarrier(amount, dur)); break;
            case BuffMagicBarrier: StartRoutine(OnMagicBarrier(amount, dur)); break;
            case BuffBrave: StartRoutine(OnBrave(amount, dur)); break;
            case BuffFaith: StartRoutine(OnFaith(amount, dur)); break;
        }
    }

    /// <summary>Raises the guard (started by name by the attack controller); every hit is a "Guard" while it holds.</summary>
    public void GuardUp(string anim) => StartRoutine(GuardRoutine(anim));

    /// <summary>Drops the guard at once.</summary>
    public void GuardBreak() => block = false;

    // ---------------------------------------------------------------- ailments

    public IEnumerator OnPoison(int hurtTime)
    {
        if (poison) yield break;
        if (!GameRandom.PassesResistance(World.Random, totalResist.poisonResist)) yield break;
        poison = true;
        // Fixed when the poison takes hold: 2 % of the base maximum.
        int tick = Sat((long)FloorMaxHealth() * 2 / 100);
        while (poison && hurtTime > 0)
        {
            var fx = ShowEffect(poisonEffect, ownRotation: false);
            yield return new WaitSeconds(PoisonTickSeconds);
            // Cured during the wait (an antidote): no further tick.
            if (!poison) { HideEffect(fx); yield break; }
            health = Sat((long)health - tick);
            if (health < 2) health = 1; // poison never kills
            HideEffect(fx);
            hurtTime--;
            if (hurtTime < 1) poison = false;
        }
        // A poison of less than one tick still wears off.
        if (hurtTime < 1) poison = false;
    }

    public IEnumerator OnSilence(float dur)
    {
        if (silence) yield break;
        if (!GameRandom.PassesResistance(World.Random, totalResist.silenceResist)) yield break;
        silence = true;
        var fx = ShowEffect(silenceEffect, ownRotation: true);
        yield return new WaitSeconds(dur);
        HideEffect(fx);
        silence = false;
    }

    public IEnumerator OnStun(float dur)
    {
        if (stun) yield break;
        if (!GameRandom.PassesResistance(World.Random, totalResist.stunResist)) yield break;
        stun = true;
        freeze = true;
        var fx = ShowEffect(stunEffect, ownRotation: false);
        StartHeldAnimation(stunAnimation, "stun");
        yield return new WaitSeconds(dur);
        HideEffect(fx);
        EndHeldAnimation(stunAnimation, "stun");
        // Stun and web share freeze: whichever ends first frees the fighter.
        freeze = false;
        stun = false;
    }

    public IEnumerator OnWebbedUp(float dur)
    {
        if (web) yield break;
        if (!GameRandom.PassesResistance(World.Random, totalResist.webResist)) yield break;
        web = true;
        freeze = true;
        var fx = ShowEffect(webbedUpEffect, ownRotation: true);
        StartHeldAnimation(webbedUpAnimation, "struggle");
        yield return new WaitSeconds(dur);
        HideEffect(fx);
        EndHeldAnimation(webbedUpAnimation, "struggle");
        freeze = false;
        web = false;
    }

    // ---------------------------------------------------------------- buffs

    public IEnumerator OnBarrier(int amount, float dur)
    {
        if (barrier) yield break;
        barrier = true;
        buffDef = 0;
        buffDef += amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffDef = 0;
        barrier = false;
        CalculateStatus();
    }

    public IEnumerator OnMagicBarrier(int amount, float dur)
    {
        if (mbarrier) yield break;
        mbarrier = true;
        buffMdef = 0;
        buffMdef += amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffMdef = 0;
        mbarrier = false;
        CalculateStatus();
    }

    public IEnumerator OnBrave(int amount, float dur)
    {
        if (brave) yield break;
        brave = true;
        buffAtk = 0;
        buffAtk += amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffAtk = 0;
        brave = false;
        CalculateStatus();
    }

    public IEnumerator OnFaith(int amount, float dur)
    {
        if (faith) yield break;
        faith = true;
        buffMatk = 0;
        buffMatk += amount;
        CalculateStatus();
        yield return new WaitSeconds(dur);
        buffMatk = 0;
        faith = false;
        CalculateStatus();
    }

    // ---------------------------------------------------------------- guard

    IEnumerator GuardRoutine(string anim)
    {
        if (block) yield break;
        block = true;
        int generation = ++guardGeneration;
        float guardTime = DefaultGuardSeconds;
        if (!string.IsNullOrEmpty(anim))
        {
            float clipTime = PlayGuardAnimation(anim);
            if (clipTime > 0f) guardTime = clipTime;
        }
        yield return new WaitSeconds(guardTime);
        if (generation == guardGeneration) block = false;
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
