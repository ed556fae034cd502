using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>The worn weapon as the combo runner swings it (the attack controller's weapon fields).</summary>
public interface ISwingWeapon
{
    /// <summary>One clip per combo step (<c>attackCombo</c>).</summary>
    AnimationClip?[] Combo { get; }
    /// <summary>Seconds between steps, and the recovery before the next swing (<c>attackSpeed</c>).</summary>
    float SwingInterval { get; }
    /// <summary>Seconds from the start of a step to its hit volume (<c>atkDelay1</c>).</summary>
    float HitDelay { get; }
    whileAtk WhileAttack { get; }
    /// <summary>The hit volume of every step (<c>attackPrefab</c>); none swings without hitting.</summary>
    Transform? SwingTemplate { get; }
    /// <summary>Ammunition item each step uses, 0 for none, and its name for the log.</summary>
    int AmmoItem { get; }
    string AmmoName { get; }
    /// <summary>The state-machine animator drives the swings (no clip is needed then).</summary>
    bool UsesAnimator { get; }

    /// <summary>Takes one of the ammunition item from the hero's bag; false when there is none.</summary>
    bool TakeAmmo(int id);
    /// <summary>Plays the step's voice, the swing sound and its clip; returns the pause after a last step.</summary>
    float PlaySwing(AnimationClip? clip, int step);
}

/// <summary>
/// Combo swings: a held attack walks the steps of the weapon's combo, each with its clip and, after the hit
/// delay, its hit volume; the last step ends in a pause as long as its clip; a swing started more than half a
/// second after the recovery starts the combo over.
/// </summary>
public sealed class ComboRunner
{
    /// <summary>A swing this long after the last recovery ended starts from the first step.</summary>
    public const float ResetWindow = 0.5f;
    const float DashTime = 0.2f;

    RoutineTicket running;
    // A swing and its step forward run on reused sets of steps: a held attack swings every fraction of a second.
    readonly IAttackBody body;
    readonly ISwingWeapon weapon;
    readonly StepsShelf<SwingSteps> swings;
    readonly StepsShelf<FlagPulse> dashes;

    public ComboRunner(IAttackBody body, ISwingWeapon weapon)
    {
        this.body = body;
        this.weapon = weapon;
        swings = new(() => new SwingSteps(this));
        dashes = new(() => new FlagPulse(on => body.Dashing = on, DashTime));
    }

    /// <summary>A swing routine is under way.</summary>
    public bool Running => !running.IsDone;

    float Now => (float)body.World.Time.GameTime;

    /// <summary>Starts one step of the combo (the caller has checked the hero may attack now).</summary>
    public void Begin()
    {
        float now = Now;
        if (now > body.NextFire + ResetWindow) body.ComboStep = 0;
        if (weapon.Combo is { Length: > 0 }) running = body.RunRoutine(swings.Take());
    }

    /// <summary>One step: costs, the body held or stepping, the clip, the hit volume, the recovery.</summary>
    public IEnumerator Swing() => new SwingSteps(this);

    /// <summary>The step forward of a swing that moves the hero (the controller moves it while this holds).</summary>
    public IEnumerator Dash() => new FlagPulse(on => body.Dashing = on, DashTime);

    sealed class SwingSteps(ComboRunner runner) : ReusableSteps
    {
        readonly IAttackBody body = runner.body;
        readonly ISwingWeapon weapon = runner.weapon;
        StatusC? st;
        int length;
        float pause;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0: return Begin();
                case 1: return Hit();
                case 2:
                    body.FinalPause = false;
                    return Recovered();
                case 3: return Recovered();
                default: return false;
            }
        }

        bool Begin()
        {
            st = body.Status;
            if (st is null) return End();
            var combo = weapon.Combo;
            length = combo.Length;
            if (body.ComboStep >= length) body.ComboStep = 0;
            if (st.dodge) return End();

            int at = body.ComboStep;
            var clip = combo[at];
            // Check the clip first: a misconfigured weapon must not eat its ammunition.
            if (clip == null && !weapon.UsesAnimator)
            {
                body.World.Log.Write("Please assign attack animation in Attack Combo");
                return End();
            }
            if (weapon.AmmoItem > 0 && !weapon.TakeAmmo(weapon.AmmoItem))
            {
                body.World.Log.Write("Require " + weapon.AmmoName);
                return End();
            }

            body.Strength = st.addAtk;
            body.MagicPower = st.addMatk;
            body.Casting = true;
            body.Attacking = true;

            switch (weapon.WhileAttack)
            {
                case whileAtk.MeleeFwd:
                    st.canControl = false;
                    body.RunRoutine(runner.dashes.Take());
                    break;
                case whileAtk.Immobile:
                    st.canControl = false;
                    break;
            }

            pause = weapon.PlaySwing(clip, at);
            return WaitThen(1, weapon.HitDelay);
        }

        bool Hit()
        {
            body.ComboStep++;
            body.NextFire = (float)body.World.Time.GameTime + weapon.SwingInterval;
            var template = weapon.SwingTemplate;
            if (template != null)
            {
                var point = body.AttackPoint;
                body.SpawnHit(template, point.Position, point.Rotation, drain: true);
            }
            if (body.ComboStep < length) return WaitThen(3, weapon.SwingInterval);
            body.ComboStep = 0;
            body.FinalPause = true;
            return WaitThen(2, pause);
        }

        bool Recovered()
        {
            body.Casting = false;
            body.Attacking = false;
            st!.canControl = true;
            st = null;
            return End();
        }
    }
}
