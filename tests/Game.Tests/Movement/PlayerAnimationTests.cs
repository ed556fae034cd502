/*
 * Checks how the two animation drivers turn movement into clips or animator parameters, and how
 * small setup helpers prepare a model. Each rig puts a driver on the fixture's hero; a test then
 * settles or drops the hero, sets virtual axes, keys or flags, steps the world and reads back what
 * is shown. The clip driver also sets the motor's speeds for its walk or run mode, so several
 * tests watch the motor as well. The helper tests need no hero and build a bare world with a model
 * or a single component.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Movement;

public class PlayerAnimationTests
{
    /// <summary>
    /// The clips are shared instances because the tests use Assert.Same to see which one sits in a
    /// slot. Their names must differ, since Shown reports a name: Right and Left are both run clips
    /// and are told apart only by it.
    /// </summary>
    static readonly AnimationClip Idle = AnimationClip.Idle("idle");
    static readonly AnimationClip Run = AnimationClip.Run("run");
    static readonly AnimationClip Right = AnimationClip.Run("right");
    static readonly AnimationClip Left = AnimationClip.Run("left");
    static readonly AnimationClip Back = AnimationClip.Walk("back");
    static readonly AnimationClip Jump = AnimationClip.Jump("jump");
    static readonly AnimationClip Walk = AnimationClip.Walk("walk");
    static readonly AnimationClip Run2 = AnimationClip.Run("Run2");

    sealed class ClipRig
    {
        public readonly MovementFixture f = new();
        public PlayerAnimationC drv = null!;
        public Animation anim = null!;

        public PlayerInputControllerC? pic;

        /// <summary>
        /// The callback runs inside the fixture's batch, so the clips are assigned before the batch
        /// closes. A feetY of 0.1 starts the hero just above the floor, ready to settle, and a
        /// larger one keeps it airborne for the first steps. Without walk clips, walk and Run2 are
        /// left unassigned.
        /// </summary>
        public ClipRig(bool withWalkClips, float feetY = 0.1f, bool withController = false)
        {
            f.Floor();
            f.Hero(new Vector3(0, feetY, 0), go =>
            {
                if (withController) pic = go.AddComponent<PlayerInputControllerC>();
                anim = go.AddComponent<Animation>();
                drv = go.AddComponent<PlayerAnimationC>();
                drv.idle = Idle; drv.run = Run; drv.right = Right; drv.left = Left; drv.back = Back; drv.jump = Jump;
                if (withWalkClips) { drv.walk = Walk; drv.Run2 = Run2; }
            });
        }

        /// <summary>
        /// Returns the first match in the order of the states, or null when nothing plays on layer
        /// 0.
        /// </summary>
        public string? Shown()
        {
            // The clip fading in (or fully in) on the base layer.
            foreach (var s in anim.States)
                if (s.layer == 0 && anim.IsPlaying(s.name)) return s.name;
            return null;
        }
    }

    /// <summary>
    /// The cases pin the dead zone and the priority. A deflection of 0.05 counts as none, while 0.2
    /// is enough. Sideways wins over forward, so (-0.2, 0.5) shows left although the forward part
    /// is larger.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, "right")]
    [InlineData(-0.2f, 0.5f, "left")]
    [InlineData(0.05f, 0.2f, "run")]
    [InlineData(0f, -0.2f, "back")]
    [InlineData(0.05f, -0.05f, "idle")]
    public void The_clip_driver_picks_the_clip_of_the_move_direction(float h, float v, string expected)
    {
        var r = new ClipRig(withWalkClips: false);
        r.f.Settle();
        r.f.world.Input.SetVirtualAxis("Horizontal", h);
        r.f.world.Input.SetVirtualAxis("Vertical", v);
        r.f.Step(2);
        Assert.Equal(expected, r.Shown());
        // Without walk clips the walk/run mode keeps the designer's clips and says so once.
        Assert.Single(r.f.world.Log.Lines, l => l.Contains("walk or Run2 clip missing"));
    }

    [Fact]
    public void Airborne_heroes_show_the_jump_clip()
    {
        // Three steps last 0.06 s, too short to fall from 5 units to the floor, so the hero is
        // still in the air when the clip is read.
        var r = new ClipRig(withWalkClips: true, feetY: 5f);
        r.f.Step(3);
        Assert.Equal("jump", r.Shown());
    }

    [Fact]
    public void Walk_run_mode_applies_on_change_and_keeps_clips_that_equipment_installs()
    {
        var r = new ClipRig(withWalkClips: true);
        r.f.Settle();
        // Nothing has set isRunning, so the driver starts in walk mode: the walk clip replaces the
        // designer's run and right clips, and the forward speed is 3.
        Assert.Same(Walk, r.drv.run);
        Assert.Same(Walk, r.drv.right);
        Assert.Equal(3f, r.f.motor.movement.maxForwardSpeed);

        // Equipment hands over its own run clip and asks for the speeds again.
        var swordRun = AnimationClip.Run("swordRun");
        // The clip is replaced behind the driver's back while the mode stays the same. If the
        // driver installed its mode's clips in each frame or on each speed request, the five steps
        // below would put Walk back over swordRun.
        r.drv.run = swordRun;
        r.drv.AnimationSpeedSet();
        r.f.world.Input.SetVirtualAxis("Vertical", 1f);
        r.f.Step(5);
        Assert.Same(swordRun, r.drv.run);
        Assert.Equal("swordRun", r.Shown());

        // A later run toggle is a new mode and takes over.
        r.drv.RunFunc();
        r.f.Step();
        Assert.Same(Run2, r.drv.run);
        Assert.Same(Walk, r.drv.back);
        Assert.Equal(5f, r.f.motor.movement.maxForwardSpeed);
        r.f.Step();
        Assert.Equal("Run2", r.Shown());
    }

    /// <summary>
    /// With both components on the hero, the sprint must hand back the pace of the animation
    /// driver's mode, 3 or 5, and not the 6 that the controller uses on a hero without that driver.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 5f)]
    public void A_sprint_ends_back_at_the_pace_of_the_walk_run_mode(bool running, float pace)
    {
        var r = new ClipRig(withWalkClips: true, withController: true);
        r.drv.isRunning = running;
        r.f.Settle();
        Assert.Equal(pace, r.f.motor.movement.maxForwardSpeed);

        r.f.input.Hold("left shift").Hold("w");
        // Half a second uses only about an eighth of the stamina, so the sprint ends below because
        // the key is released and not because the hero is exhausted.
        r.f.StepSeconds(0.5f);
        Assert.True(r.pic!.sprint);
        Assert.Equal(r.pic.sprintSpeed, r.f.motor.movement.maxForwardSpeed);

        r.f.input.Release("left shift");
        r.f.Step(3);
        Assert.False(r.pic.sprint);
        Assert.Equal((pace, pace), (r.f.motor.movement.maxForwardSpeed, r.f.motor.movement.maxSidewaysSpeed));
    }

    [Fact]
    public void Frozen_heroes_fade_to_idle()
    {
        var r = new ClipRig(withWalkClips: false);
        r.f.Settle();
        r.f.world.Input.SetVirtualAxis("Vertical", 1f);
        r.f.Step(2);
        Assert.Equal("run", r.Shown());
        // The vertical axis stays at 1, so the change from run to idle can come only from the
        // freeze.
        GlobalConditionC.freezeAll = true;
        r.f.Step();
        Assert.Equal("idle", r.Shown());
    }

    sealed class AnimatorRig
    {
        public readonly MovementFixture f = new();
        public PlayerMecanimAnimationC drv = null!;
        public Animator animator = null!;
        public StatusC stat = null!;

        /// <summary>
        /// The controller declares the parameters that the tests read back, with the types they are
        /// read as, and the roll state that AttackAnimation is asked to play.
        /// </summary>
        public AnimatorRig(float feetY = 0.1f)
        {
            f.Floor();
            var ctl = new AnimatorController()
                .Parameter("horizontal", AnimatorParameterType.Float)
                .Parameter("vertical", AnimatorParameterType.Float)
                .Parameter("jump", AnimatorParameterType.Bool)
                .Parameter("weaponType", AnimatorParameterType.Int)
                .Parameter("changeWeapon", AnimatorParameterType.Trigger)
                .State("idle", Idle)
                .State("roll", AnimationClip.Run("roll"));
            f.Hero(new Vector3(0, feetY, 0), go =>
            {
                stat = go.AddComponent<StatusC>();
                animator = go.AddComponent<Animator>();
                animator.controller = ctl;
                drv = go.AddComponent<PlayerMecanimAnimationC>();
            });
        }
    }

    [Fact]
    public void The_animator_driver_feeds_axes_on_the_ground_and_jump_in_the_air()
    {
        var r = new AnimatorRig(feetY: 2f);
        r.f.Step(2);
        Assert.True(r.animator.GetBool("jump"));
        Assert.True(r.drv.jumping);
        // The wait is capped at 200 steps, or 4 s, and its result is not checked; a hero still in
        // the air would fail on the jump flag below.
        r.f.StepUntil(() => r.f.motor.grounded, 200);
        r.f.world.Input.SetVirtualAxis("Horizontal", 0.5f);
        r.f.world.Input.SetVirtualAxis("Vertical", -0.25f);
        r.f.Step(2);
        Assert.False(r.animator.GetBool("jump"));
        Assert.Equal(0.5f, r.animator.GetFloat("horizontal"));
        Assert.Equal(-0.25f, r.animator.GetFloat("vertical"));
    }

    [Theory]
    [InlineData("dodge")]
    [InlineData("freezeAll")]
    [InlineData("freezePlayer")]
    public void The_animator_driver_skips_frames_while_rolling_or_frozen(string why)
    {
        var r = new AnimatorRig();
        r.f.Settle();
        switch (why)
        {
            case "dodge": r.stat.dodge = true; break;
            case "freezeAll": GlobalConditionC.freezeAll = true; break;
            case "freezePlayer": GlobalConditionC.freezePlayer = true; break;
        }
        // The axis moves only after the flag is set, so a vertical value still at 0 shows that the
        // driver wrote nothing in the two frames. The dodge case sets the status flag directly and
        // needs no roll.
        r.f.world.Input.SetVirtualAxis("Vertical", 1f);
        r.f.Step(2);
        Assert.Equal(0f, r.animator.GetFloat("vertical"));
    }

    [Fact]
    public void Attack_animation_leaves_the_jump_and_weapon_type_fires_the_change()
    {
        var r = new AnimatorRig(feetY: 3f);
        r.f.Step(2);
        Assert.True(r.animator.GetBool("jump"));
        // No step separates these calls from their checks, so their effect has to be immediate. A
        // step here would also let the driver's airborne update run, which sets the jump flag.
        r.drv.AttackAnimation("roll");
        Assert.False(r.animator.GetBool("jump"));
        Assert.Equal("roll", r.animator.CurrentStateName());
        r.drv.SetWeaponType(2);
        Assert.Equal(2, r.animator.GetInteger("weaponType"));
        Assert.True(r.animator.IsTriggerSet("changeWeapon"));
    }

    [Fact]
    public void Set_animation_speed_needs_a_model_and_sets_the_listed_clips()
    {
        var world = new World();
        var model = world.CreateObject("Model");
        var anim = model.AddComponent<Animation>();
        using (world.Batch())
        {
            var helper = world.CreateObject("Helper").AddComponent<SetAnimationSpeedC>();
            helper.model = model;
            // The empty slot in the middle is skipped and does not end the list: walk, which comes
            // after it, still gets the speed of 1.5.
            helper.animations = new AnimationClip?[] { Run, null, Walk };
            // This helper has no model, and its single complaint must not keep the other one from
            // working.
            world.CreateObject("Unset").AddComponent<SetAnimationSpeedC>();
        }
        world.Step(0.02f);
        Assert.Equal(1.5f, anim["run"].speed);
        Assert.Equal(1.5f, anim["walk"].speed);
        Assert.Single(world.Log.Lines, l => l == "Please assign the model");
    }
}

public class MovementSetupHelperTests
{
    /// <summary>
    /// Here an empty slot does end the list, unlike in the speed helper above. Of run, walk, null
    /// and idle, the first two get the spine as their mixing transform and idle is never added to
    /// the model.
    /// </summary>
    [Fact]
    public void Upper_body_mix_stops_at_the_first_empty_slot()
    {
        var world = new World();
        var run = AnimationClip.Run("run");
        var walk = AnimationClip.Walk("walk");
        var idle = AnimationClip.Idle("idle");
        GameObject model;
        Animation anim;
        using (world.Batch())
        {
            model = world.CreateObject("Model");
            anim = model.AddComponent<Animation>();
            var spine = world.CreateObject("Spine");
            spine.Transform.SetParent(model.Transform, false);
            var mix = model.AddComponent<UpperBodyAnimationMixC>();
            mix.mainModel = model;
            mix.upperBody = spine.Transform;
            mix.animationFile = new AnimationClip?[] { run, walk, null, idle };
        }
        world.Step(0.02f);
        Assert.Single(anim["run"].MixingTransforms);
        Assert.Single(anim["walk"].MixingTransforms);
        Assert.False(anim.Has("idle"));
    }

    [Fact]
    public void Lock_mouse_locks_and_hides_the_pointer()
    {
        var world = new World();
        world.Input.UseScripted();
        world.CreateObject("Lock").AddComponent<LockMouseC>();
        world.Step(0.02f);
        Assert.True(world.Input.PointerLocked);
        Assert.False(world.Input.PointerVisible);
    }
}
