/*
 * Tests how the attack controller works with what is attached to the hero: an animator on the
 * model, a character controller, a follow camera and a cast effect. The static Rig method builds a
 * hero with an animator and a fake driver, so a test can tell fired triggers from states played by
 * name. The body tests then check the forward step of a swing, and that deactivating the hero in
 * mid-action leaves no state behind.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

/// <summary>The animator driver: plays the named state and remembers the names.</summary>
public sealed class FakeAnimatorDriver : Component, IAttackAnimator
{
    public Animator? animator;
    public readonly List<string> played = new();

    public void AttackAnimation(string state)
    {
        // The name is recorded before the animator is consulted, so the list is complete even when
        // no animator is assigned.
        played.Add(state);
        animator?.Play(state);
    }
}

public class AnimatorTests
{
    static (HeroRig rig, Animator animator, FakeAnimatorDriver driver) Rig(bool triggerPerSwing)
    {
        // Both are filled by the callback, which runs while HeroRig is being constructed; hence
        // the null-forgiving return below.
        Animator? animator = null;
        FakeAnimatorDriver? driver = null;
        var rig = new HeroRig(r =>
        {
            var model = r.world.CreateObject("Model");
            model.Transform.SetParent(r.hero.Transform, false);
            animator = model.AddComponent<Animator>();
            animator.controller = new AnimatorController()
                .State("idle", AnimationClip.Idle())
                .State("slash1", r.combo[0]).State("slash2", r.combo[1]).State("slash3", r.combo[2])
                .State("cast", r.castClip)
                .Parameter("attack", AnimatorParameterType.Trigger)
                .Parameter("hurt", AnimatorParameterType.Trigger)
                .Parameter("nova", AnimatorParameterType.Trigger);
            r.atk.mainModel = model;
            r.atk.mecanimSetting.useSetTriggerAtk = triggerPerSwing;
            driver = r.hero.AddComponent<FakeAnimatorDriver>();
            driver.animator = animator;
            r.atk.skill[0] = r.Skill("Bolt");
            r.atk.skill[1] = r.Skill("Nova");
            // Shortcut 1 gets a trigger name and shortcut 0 does not, which gives one cast of each
            // kind: a trigger fired or a state played.
            r.atk.skill[1].mecanimTriggerName = "nova";
        });
        return (rig, animator!, driver!);
    }

    [Fact]
    public void An_animator_on_the_model_switches_the_hero_to_it()
    {
        var (rig, _, _) = Rig(false);
        Assert.True(rig.atk.useMecanim);
        Assert.True(rig.stat.useMecanim);
    }

    [Fact]
    public void One_trigger_per_swing_and_no_pause_after_the_combo()
    {
        var (rig, animator, driver) = Rig(true);
        rig.atk.TriggerAttack();
        Assert.True(animator.IsTriggerSet("attack"));
        // With a trigger per swing the driver must stay unused, or the swing would be started
        // twice.
        Assert.Empty(driver.played);

        rig.Hold(Fire1);
        rig.StepUntil(() => rig.hits.Count == 3);
        Assert.True(rig.atk.atkDelay);
        rig.Step(2);
        Assert.False(rig.atk.atkDelay); // a zero pause ends on the next frame
    }

    [Fact]
    public void Swings_play_their_states_and_the_pause_is_the_last_clip_less_three_tenths()
    {
        var (rig, _, driver) = Rig(false);
        rig.Hold(Fire1);
        rig.StepUntil(() => rig.hits.Count == 3);
        double last = rig.Now;
        Assert.Equal(["slash1", "slash2", "slash3"], driver.played);
        Assert.True(rig.StepUntil(() => !rig.atk.atkDelay));
        // The pause can end only on a frame boundary, so the measured 0.3 seconds is allowed one
        // frame either way.
        Assert.InRange(rig.Now - last, 0.3 - Frame, 0.3 + Frame);
    }

    [Fact]
    public void Casts_fire_their_trigger_or_play_the_state_of_their_clip()
    {
        var (rig, animator, driver) = Rig(false);
        rig.atk.TriggerSkill(1);
        Assert.True(animator.IsTriggerSet("nova"));
        Assert.Empty(driver.played);
        // The first cast has to finish before the second is asked for; its empty list also makes
        // "cast" the single expected entry.
        rig.StepUntil(() => !rig.atk.isCasting);

        rig.atk.TriggerSkill(0);
        Assert.Equal(["cast"], driver.played);
    }

    [Fact]
    public void A_knock_back_fires_the_hurt_trigger()
    {
        var (rig, animator, _) = Rig(false);
        rig.atk.Flinch(Vector3.UnitZ);
        Assert.True(animator.IsTriggerSet("hurt"));
    }
}

public class BodyTests
{
    [Fact]
    public void A_forward_swing_steps_the_hero_five_units_a_second_for_a_fifth_of_a_second()
    {
        var rig = new HeroRig(r =>
        {
            r.hero.AddComponent<CharacterController>();
            r.hero.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +X
        });
        Assert.NotNull(rig.atk.controller);
        rig.Hold(Fire1);
        rig.Step();
        rig.Release(Fire1);
        // Half a second outlasts the fifth of a second of the step, so the position read is the
        // final one.
        rig.StepFor(0.5f);

        var p = rig.hero.Transform.Position;
        // 5 units a second for 0.2 seconds is 1 unit. The margin is the distance covered in two
        // frames, as the step starts and stops on frame boundaries.
        Assert.InRange(p.X, 1.0f - 2 * 5 * Frame, 1.0f + 2 * 5 * Frame);
        Assert.Equal(0, p.Z, 3);
    }

    [Fact]
    public void A_hero_deactivated_mid_swing_is_not_left_stuck()
    {
        var rig = new HeroRig();
        rig.Hold(Fire1);
        rig.Step();
        Assert.True(rig.atk.isCasting);
        // Deactivation cuts the swing off before its normal end, so the casting flag and the lost
        // control must be given back some other way. The new swing at the end proves that the
        // combo can start again.
        rig.hero.SetActive(false);
        rig.Release(Fire1);
        rig.Step(5);
        rig.hero.SetActive(true);
        rig.Step();

        Assert.True(rig.stat.canControl);
        Assert.False(rig.atk.isCasting);
        rig.Hold(Fire1);
        Assert.True(rig.StepUntil(() => rig.hits.Count == 1, 1f));
    }

    [Fact]
    public void A_hero_deactivated_mid_cast_lets_go_of_the_camera_and_the_cast_effect()
    {
        FakeFollowCamera? cam = null;
        var rig = new HeroRig(r =>
        {
            var camObj = r.world.CreateObject("Camera");
            camObj.Tag = Tags.MainCamera;
            cam = camObj.AddComponent<FakeFollowCamera>();
            r.atk.skill[0] = r.Skill("Bolt");
            r.atk.skill[0].castEffect = r.world.CreateTemplate("Glow");
        });
        rig.Tap("1");
        Assert.True(cam!.lockOn);
        // Kept in a local so that this very effect can be asked later whether it was destroyed,
        // whatever the controller's field then holds.
        var glow = rig.atk.castEff;
        Assert.NotNull(glow);

        rig.hero.SetActive(false);
        // The camera is released within SetActive itself, before another frame runs; the effect's
        // removal is checked after the following steps.
        Assert.False(cam.lockOn);
        rig.Step();
        rig.hero.SetActive(true);
        rig.Step();

        Assert.True(glow!.IsDestroyed);
        Assert.False(rig.atk.isCasting);
        Assert.True(rig.stat.canControl);
        Assert.Equal(0, rig.hits.Count);
    }
}
