/*
 * Checks the whole life of a ride: the prompt, getting on, steering, getting off, and losing the
 * rider or the mount midway. Ready puts a steed from BuildSteed in front of a RideFixture hero and
 * lets both settle; Mount then presses the ride key and waits out the climb. Two flags on the
 * mount tell the phases apart: onRiding flips at the key press, while freeze stays true until the
 * climb on or off is over. GlobalConditionC.freezePlayer is static, so it is shared beyond one
 * world, and a ride must give it back when it ends.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Movement;

public class MountTests
{
    /// <summary>
    /// Keeps the steed's parts and clips at hand. The clips have their own names because the tests
    /// ask the animation components by name which one is playing.
    /// </summary>
    sealed class Steed
    {
        public GameObject go = null!;
        public MountControllerC ctl = null!;
        public CharacterMotorC motor = null!;
        public Transform getOn = null!, getOff = null!, seat = null!;
        public Animation anim = null!;
        public readonly AnimationClip idle = AnimationClip.Idle("steed idle");
        public readonly AnimationClip moving = AnimationClip.Walk("steed walk");
        public readonly AnimationClip climbOn = new("climb on", 0.5f, PoseKind.Jump, WrapMode.Once);
        public readonly AnimationClip climbOff = new("climb off", 0.4f, PoseKind.Jump, WrapMode.Once);
        public readonly AnimationClip sit = new("ride", 1f, PoseKind.Ride, WrapMode.Loop);
    }

    static Transform Child(World world, GameObject parent, string name, Vector3 local)
    {
        var c = world.CreateObject(name);
        c.Transform.SetParent(parent.Transform, false);
        // Set after parenting, so the offset is measured from the parent and follows it when it
        // moves or turns.
        c.Transform.LocalPosition = local;
        return c.Transform;
    }

    /// <summary>A steed whose capsule (radius 0.8) stands at <paramref name="at"/>, seat 1.5 up, get-off point 2 to its right.</summary>
    static Steed BuildSteed(RideFixture f, Vector3 at, string tag = "Mount", bool withGetOn = true)
    {
        var s = new Steed();
        var world = f.world;
        // Points and clips are assigned to the controller within the same batch that creates it.
        using (world.Batch())
        {
            s.go = world.CreateObject("Steed");
            s.go.Tag = tag;
            s.go.Transform.Position = at;
            var cc = s.go.AddComponent<CharacterController>();
            cc.height = 1.6f;
            cc.radius = 0.8f;
            cc.center = new Vector3(0, 0.8f, 0);
            s.motor = s.go.AddComponent<CharacterMotorC>();
            s.anim = s.go.AddComponent<Animation>();
            s.go.AddComponent<AudioSource>().playOnAwake = false;
            // Level with the top of the capsule, which reaches from 0 to 1.6.
            s.getOn = Child(world, s.go, "GetOn", new Vector3(0, 1.6f, 0));
            s.getOff = Child(world, s.go, "GetOff", new Vector3(2f, 0, 0));
            s.seat = Child(world, s.go, "Seat", new Vector3(0, 1.5f, 0));
            s.ctl = s.go.AddComponent<MountControllerC>();
            // Left unset on request, to exercise the mount's fallback for a missing get-on point.
            if (withGetOn) s.ctl.getOnPosition = s.getOn;
            s.ctl.getOffPosition = s.getOff;
            s.ctl.mountPoint = s.seat;
            s.ctl.legacyAnimationSet = new MountLegacyC
            {
                idleAnimation = s.idle, movingAnimation = s.moving,
                getOnAnimation = s.climbOn, getOffAnimation = s.climbOff, ridingAnimation = s.sit,
            };
        }
        return s;
    }

    static (RideFixture f, Steed s) Ready(Vector3? steedAt = null)
    {
        var f = new RideFixture(new Vector3(0, 0.05f, 0));
        // The default puts the steed's near side 1.8 - 0.8 = 1.0 ahead of the hero's centre, well
        // within the reach that the prompt cases below place between 1.4 and 1.6.
        var s = BuildSteed(f, steedAt ?? new Vector3(0, 0.05f, 1.8f));
        // Fifteen frames let both capsules drop the 0.05 to the floor and let the prompt appear,
        // which some tests check straight after this call.
        f.StepSeconds(0.3f);
        return (f, s);
    }

    static void Mount(RideFixture f, Steed s)
    {
        f.Tap("f");
        Assert.True(s.ctl.onRiding);
        // Waits out the climb, so the caller starts with the rider seated and the mount ready to
        // steer.
        f.StepUntil(() => !s.ctl.freeze);
    }

    // ------------------------------------------------------------------ the prompt

    [Theory]
    [InlineData(0f, 2.2f, "Mount", false, true)]   // 1.4 straight ahead
    [InlineData(0f, 2.4f, "Mount", false, false)]  // 1.6: out of reach
    [InlineData(2.2f, 1.0f, "Mount", false, false)] // beside, not ahead
    [InlineData(0f, 2.2f, "Untagged", false, false)]
    [InlineData(0f, 2.2f, "Mount", true, false)]   // an event holds the hero
    public void ThePromptShowsOnlyForAMountWithinReachStraightAhead(float x, float z, string tag, bool frozen, bool shown)
    {
        var f = new RideFixture(new Vector3(0, 0.05f, 0));
        BuildSteed(f, new Vector3(x, 0.05f, z), tag);
        // Written for both values, so that each case states the freeze it runs under instead of
        // relying on what the static flag held.
        GlobalConditionC.freezePlayer = frozen;
        f.StepSeconds(0.2f);
        Assert.Equal(shown, f.activator.showUi);
        var label = f.world.Gui.FindLabel(MountActivatorC.Prompt);
        Assert.Equal(shown, label is not null);
        if (shown)
        {
            var r = label!.Value.rect;
            // The label must also sit where the shared layout puts a prompt row of 500 by 50 for
            // this screen size.
            Assert.Equal(Silkfang.Game.Core.Layout.PromptRow(f.world.Screen.Width, f.world.Screen.Height, 500, 50), r);
        }
    }

    [Fact]
    public void AfterRidingIsReboundThePromptNamesTheNewKeyAndThatKeyRides()
    {
        var (f, s) = Ready();
        Assert.True(f.world.Input.Rebind(Silkfang.Game.Core.GameActions.Ride, "positive", "g"));
        f.StepSeconds(0.1f);
        Assert.NotNull(f.world.Gui.FindLabel("Press [G] to ride."));
        // The default text must be gone, not merely joined by the new one. The old key is then
        // tried first, while the hero is still on foot, to show that it no longer rides.
        Assert.Null(f.world.Gui.FindLabel(MountActivatorC.Prompt));
        f.Tap("f");
        Assert.False(s.ctl.onRiding);
        f.Tap("g");
        Assert.True(s.ctl.onRiding);
    }

    [Fact]
    public void A_pad_player_rides_on_the_left_trigger_and_the_prompt_names_it()
    {
        var (f, s) = Ready();
        Assert.NotNull(f.world.Gui.FindLabel(MountActivatorC.Prompt));
        f.Tap("joystick button 6"); // any pad button: the pad is in use
        f.StepSeconds(0.05f);
        Assert.NotNull(f.world.Gui.FindLabel("Press [LT] to ride."));
        // This is the button the prompt calls LT.
        f.Tap("joystick button 10");
        Assert.True(s.ctl.onRiding);
    }

    // ------------------------------------------------------------------ getting on, riding, getting off

    [Fact]
    public void GettingOnSeatsTheRiderAndHandsTheCameraAndControlsToTheMount()
    {
        var (f, s) = Ready();
        f.Tap("f");

        Assert.True(s.ctl.onRiding);
        Assert.True(s.ctl.freeze);
        Assert.True(GlobalConditionC.freezePlayer);
        Assert.False(f.motor.Enabled);
        Assert.Same(s.seat, f.hero.Transform.Parent);
        // The hero is already a child of the seat but is placed at the get-on point, so the climb
        // clip starts from there.
        Assert.True(Vector3.Distance(s.getOn.Position, f.HeroPos) < 1e-3f, $"rider at {f.HeroPos}");
        Assert.True(f.anim.IsPlaying(s.climbOn.name));
        // The camera keeps following the rider until the climb is done.
        Assert.Same(f.hero.Transform, f.cam.target);

        int frames = f.StepUntil(() => !s.ctl.freeze);
        // The 0.5 second climb clip sets the length of the freeze: 24 to 27 frames pass. A timeout
        // returns -1, which gives -0.02 and fails the range too.
        Assert.InRange(frames * RideFixture.Dt, 0.48f, 0.54f);
        Assert.Same(s.go.Transform, f.cam.target);
        Assert.True(f.anim.IsPlaying(s.sit.name));
        Assert.Equal(2, f.anim[s.sit.name].layer);

        // The hero's own controls stay still while the hero sits.
        f.input.Hold("w");
        f.StepSeconds(1f);
        // The held key must not reach the hero's motor, even though the same key steers the mount.
        Assert.Equal(Vector3.Zero, f.motor.inputMoveDirection);
        Assert.Same(s.seat, f.hero.Transform.Parent);
    }

    [Fact]
    public void TheMountTurnsToAndRunsWhereTheCameraPointsCarryingTheRider()
    {
        var (f, s) = Ready();
        Mount(f, s);
        f.cam.x = 90f; // looking along +x
        // One frame with no key held lets the new camera angle take effect before the start
        // position is read.
        f.Step();
        var start = s.go.Transform.Position;

        f.input.Hold("w");
        f.StepSeconds(1f);
        var moved = s.go.Transform.Position - start;
        // Below the 9 units that top speed would give in a second, which leaves room for turning
        // and gathering speed. The small Z limit shows that the run follows the camera and not the
        // steed's first heading.
        Assert.True(moved.X > 6.5f && MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");
        Assert.True(Vector3.Dot(s.go.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(9f, s.motor.movement.maxForwardSpeed);
        Assert.True(s.anim.IsPlaying(s.moving.name));
        // The rider rides along, in the saddle.
        Assert.True(Vector3.Distance(s.seat.Position, f.HeroPos) < 0.3f);

        // Right of the view is the camera's right: with the camera along +x that is -z.
        f.input.Release("w").Hold("d");
        f.StepSeconds(0.5f);
        Assert.True(Vector3.Dot(s.go.Transform.Forward, -Vector3.UnitZ) > 0.99f);

        f.input.Release("d");
        f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, s.motor.inputMoveDirection);
        // With no key held the direction falls back to zero, and the moving clip must give way to
        // the idle one.
        Assert.True(s.anim.IsPlaying(s.idle.name));
    }

    [Theory]
    [InlineData("f")]
    [InlineData("space")]
    [InlineData("joystick button 10")]
    public void GettingOffWalksTheRiderAsideAndHandsEverythingBack(string key)
    {
        var (f, s) = Ready();
        Mount(f, s);
        f.Tap(key);

        // Getting off has begun but not ended: onRiding is already false and the hero's motor is
        // on again, while both freezes still hold so that the player cannot walk off during the
        // clip.
        Assert.False(s.ctl.onRiding);
        Assert.True(s.ctl.freeze);
        Assert.True(f.motor.Enabled);
        Assert.True(GlobalConditionC.freezePlayer);
        Assert.True(f.anim.IsPlaying(s.climbOff.name));
        Assert.False(f.anim.IsPlaying(s.sit.name));

        int frames = f.StepUntil(() => !s.ctl.freeze);
        // The get-off clip, then the short walk to the get-off point.
        Assert.InRange(frames * RideFixture.Dt, 0.4f + 0.12f - 0.03f, 0.4f + 0.12f + 0.05f);
        Assert.Null(f.hero.Transform.Parent);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.Same(f.hero.Transform, f.cam.target);
        var heroCc = f.hero.GetComponent<CharacterController>()!;
        // The two capsules must collide again once the rider is down, or the hero could walk
        // through the mount.
        Assert.False(f.world.Physics.GetIgnoreCollision(s.go.GetComponent<CharacterController>()!, heroCc));
        var aside = f.HeroPos - s.go.Transform.Position;
        aside.Y = 0;
        // 1.3 is the sum of the radii, 0.8 and 0.5, so beyond it the two capsules no longer
        // overlap. Height is dropped first because only the sideways gap counts.
        Assert.True(aside.Length() > 1.3f, $"rider only {aside.Length()} from the mount");

        // On foot again: the hero walks, and facing the mount within reach it can get on once more.
        f.StepSeconds(0.3f);
        var toMount = s.go.Transform.Position - f.HeroPos;
        // The follow camera steers the hero: look at the mount and walk up to it.
        f.cam.x = MathF.Atan2(toMount.X, toMount.Z) * 180f / MathF.PI;
        f.input.Hold("w");
        // At most 200 frames, 4 seconds, to walk back into reach. The assert below catches a
        // timeout.
        f.StepUntil(() => f.activator.showUi, 200);
        f.input.Release("w");
        Assert.True(f.activator.showUi);
        f.Tap("f");
        Assert.True(s.ctl.onRiding);
        Assert.Same(s.seat, f.hero.Transform.Parent);
    }

    [Fact]
    public void NothingAheadLogsAndDoesNothing()
    {
        var f = new RideFixture(new Vector3(0, 0.05f, 0));
        f.Step();
        f.Tap("f");
        // Compares whole log lines, so the message must match exactly.
        Assert.Contains("Nothing to ride within reach", f.Log);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.True(f.motor.Enabled);
    }

    [Fact]
    public void AMountWithoutAGetOnPointSeatsTheRiderWhereItStandsAndSaysSo()
    {
        var f = new RideFixture(new Vector3(0, 0.05f, 0));
        var s = BuildSteed(f, new Vector3(0, 0.05f, 1.8f), withGetOn: false);
        f.StepSeconds(0.2f);
        var before = f.HeroPos;
        f.Tap("f");
        Assert.True(s.ctl.onRiding);
        Assert.Contains(f.Log, l => l.Contains("no getOnPosition"));
        // Parenting to the seat must keep the hero's place in the world; without a get-on point
        // there is nowhere to move it to.
        Assert.True(Vector3.Distance(before, f.HeroPos) < 0.05f);
        Assert.Same(s.seat, f.hero.Transform.Parent);
    }

    // ------------------------------------------------------------------ losing the ride

    [Fact]
    public void LosingTheRiderInTheSaddleReleasesThePlayerFreezeAndStopsTheMount()
    {
        var (f, s) = Ready();
        Mount(f, s);
        f.input.Hold("w");
        f.StepSeconds(0.5f);
        Assert.NotEqual(Vector3.Zero, s.motor.inputMoveDirection);

        // Detached first, so the rider leaves the saddle without any get-off call, and then
        // destroyed on its own. The mount has to notice the loss by itself within two frames.
        f.hero.Transform.SetParent(null, true);
        f.world.Destroy(f.hero);
        f.Step(2);
        Assert.False(s.ctl.onRiding);
        Assert.False(GlobalConditionC.freezePlayer);
        // The w key is still held here, so the zero direction comes from losing the rider and not
        // from a released key.
        Assert.Equal(Vector3.Zero, s.motor.inputMoveDirection);
        Assert.True(s.anim.IsPlaying(s.idle.name));
    }

    [Fact]
    public void DeactivateEndsTheRideAtOnceAndRemovesOnlyTheMount()
    {
        var (f, s) = Ready();
        Mount(f, s);
        // Sent by name while the hero sits below the steed in the hierarchy. The ride must end and
        // the hero be detached before the steed goes, with no get-off clip to wait for, so one
        // frame is enough.
        s.go.SendMessage("Deactivate");
        f.Step();
        Assert.True(s.go.IsDestroyed);
        Assert.False(f.hero.IsDestroyed);
        Assert.Null(f.hero.Transform.Parent);
        Assert.True(f.motor.Enabled);
        Assert.False(GlobalConditionC.freezePlayer);
        Assert.Same(f.hero.Transform, f.cam.target);
        Assert.False(f.anim.IsPlaying(s.sit.name));
    }

    [Fact]
    public void DeactivateOnAFreeMountOnlyRemovesItAndLeavesAnEventsFreezeAlone()
    {
        var (f, s) = Ready();
        GlobalConditionC.freezePlayer = true; // held by a scripted event
        s.go.SendMessage("Deactivate");
        f.Step();
        Assert.True(s.go.IsDestroyed);
        // A mount that nobody rides does not own the freeze, so removing it must not clear the
        // flag. In the ridden case above the ride had set it, and there it is cleared.
        Assert.True(GlobalConditionC.freezePlayer);
        Assert.Same(f.hero.Transform, f.cam.target);
    }

    [Fact]
    public void DestroySelfSparesARiddenMountAndRemovesAFreeOne()
    {
        var (f, s) = Ready();
        Mount(f, s);
        s.go.SendMessage("DestroySelf");
        f.Step();
        Assert.False(s.go.IsDestroyed);

        f.Tap("f");
        // Mid get-off the rider is still on it.
        s.go.SendMessage("DestroySelf");
        f.Step();
        // onRiding is already false at this point and only freeze is still true, so a guard that
        // looked at onRiding alone would remove the mount from under the rider.
        Assert.False(s.go.IsDestroyed);
        f.StepUntil(() => !s.ctl.freeze);
        s.go.SendMessage("DestroySelf");
        f.Step();
        Assert.True(s.go.IsDestroyed);
        Assert.False(f.hero.IsDestroyed);
    }

    [Fact]
    public void ARiderMarkedForAimSwitchingGoesBackToPlainAimingWhileTheMountHasTheCamera()
    {
        var (f, s) = Ready();
        f.hero.AddComponent<SwitchAimModeC>();
        // Both values start away from what the ride should leave behind, 2 against 0 and true
        // against false, so the asserts prove that mounting changed them.
        f.atk.aimingType = 2;
        f.cam.lockOn = true;
        Mount(f, s);
        Assert.Equal(0, f.atk.aimingType);
        Assert.False(f.cam.lockOn);
        Assert.Same(s.go.Transform, f.cam.target);
    }
}
