/*
 * Checks the camera that follows the hero: its place, orbit, zoom, wall handling, shake and
 * freezing, and the minimap and shake helpers around it. Most tests build a Rig with a tagged hero
 * and camera, change input or camera fields, step the world by 0.02 s and compare the camera with
 * Rig.Formula. That formula is worked out afresh from the camera's current fields and the hero's
 * position, so it gives the resting place without shake or walls. In the camera's fields x is the
 * yaw and y is the pitch.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Movement;

/// <summary>Moves its object along +x in Update: other per-frame work the camera must come after.</summary>
public sealed class UpdateWalker : Component
{
    public float speed = 3f;
    /// <summary>
    /// 3 units a second make 0.06 a step, far more than the 1e-3 tolerance, so a camera reading the
    /// position before this update would be caught.
    /// </summary>
    protected override void Update() => Transform.Position += new Vector3(speed * World.Time.DeltaTime, 0, 0);
}

public class FollowCameraTests
{
    const float Dt = 0.02f;

    sealed class Rig
    {
        public readonly World world = new();
        public readonly ScriptedInput input;
        public readonly GameObject hero;
        public readonly StatusC stat;
        public readonly GameObject camObj;
        public readonly ARPGcameraC cam;

        public Rig(bool withTarget = true)
        {
            input = world.Input.UseScripted();
            using (world.Batch())
            {
                hero = world.CreateObject("Hero");
                hero.Tag = "Player";
                stat = hero.AddComponent<StatusC>();
                camObj = world.CreateObject("Camera");
                camObj.Tag = "MainCamera";
                cam = camObj.AddComponent<ARPGcameraC>();
                // Without this the camera has no target at first, but it may still pick up the
                // object tagged Player by itself.
                if (withTarget) cam.target = hero.Transform;
            }
        }

        public void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) world.Step(Dt);
        }

        public Vector3 Pos => camObj.Transform.Position;

        /// <summary>
        /// The pitch goes in first: cam.y turns about the X axis and cam.x about the Y axis.
        /// </summary>
        public Vector3 Formula() => ARPGcameraC.FollowPosition(hero.Transform.Position, MathX.Euler(cam.y, cam.x, 0), cam.targetSide, cam.distance, cam.targetHeight);
    }

    /// <summary>
    /// Compares the distance between the points, so the tolerance covers the three axes together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// With the default offsets the camera is 4 behind, 0.6 to the right and 1.2 up. At yaw 90 the
    /// hero looks along +X, so behind is -X and right is -Z, giving (-4, 1.2, -0.6).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.6f, 1.2f, -4f)]
    [InlineData(90f, 0f, -4f, 1.2f, -0.6f)]
    [InlineData(180f, 0f, -0.6f, 1.2f, 4f)]
    public void The_camera_sits_behind_and_beside_the_target_by_its_formula(float yaw, float pitch, float ex, float ey, float ez)
    {
        var r = new Rig();
        r.cam.x = yaw;
        r.cam.y = pitch;
        r.Step();
        AssertNear(new Vector3(ex, ey, ez), r.Pos);
        AssertNear(MathX.Rotate(MathX.Euler(pitch, yaw, 0), MathX.Forward), r.camObj.Transform.Forward);
        // The aim is the camera's rotation with its pitch reduced by aimAngle. Directions are
        // compared because a quaternion and its negative mean the same rotation.
        AssertNear(MathX.Rotate(MathX.Euler(pitch - r.cam.aimAngle, yaw, 0), MathX.Forward), MathX.Rotate(r.cam.aim, MathX.Forward));
    }

    [Fact]
    public void The_camera_runs_after_the_frame_updates_of_others()
    {
        var r = new Rig();
        // Added after the camera exists, so the camera cannot rely on creation order to run last.
        r.hero.AddComponent<UpdateWalker>();
        r.Step(10);
        AssertNear(r.Formula(), r.Pos);
        Assert.True(r.hero.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void Mouse_and_right_stick_orbit_the_camera()
    {
        var r = new Rig();
        r.input.MovePointer(100, 100);
        // Lets the pointer's jump to its first position pass before the yaw is recorded.
        r.Step(2);
        float x0 = r.cam.x;
        r.input.MovePointer(120, 100);
        r.Step();
        float mx = r.world.Input.GetAxis("Mouse X");
        Assert.NotEqual(0f, mx);
        // The two factors come to 10 degrees per unit of axis; the stick check below uses 10
        // directly.
        Assert.Equal(x0 + mx * 250f * 0.04f, r.cam.x, 3);

        float x1 = r.cam.x;
        r.input.SetAxis("gamepad right x", 1f);
        r.Step();
        Assert.Equal(x1 + r.world.Input.GetAxis("Mouse X") * 10f, r.cam.x, 3);
        Assert.True(r.cam.x > x1);
        AssertNear(r.Formula(), r.Pos);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Pitch_stays_within_its_limits_however_long_the_stick_is_held(float stick)
    {
        var r = new Rig();
        r.input.SetAxis("gamepad right y", stick);
        // 300 steps are 6 s of holding, and the limit is checked at each step, so a brief
        // overshoot fails too.
        for (int i = 0; i < 300; i++)
        {
            r.Step();
            Assert.InRange(r.cam.y, -10f, 70f);
        }
        // Pushing the stick up lowers the pitch value, so +1 ends at -10 and -1 at 70.
        Assert.Equal(stick > 0 ? -10f : 70f, r.cam.y, 3);
    }

    /// <summary>
    /// Wrapping comes first: -370 + 360 = -10 and 400 - 360 = 40. -20 needs no wrap and is raised
    /// to the lower limit.
    /// </summary>
    [Theory]
    [InlineData(-370f, -10f)]
    [InlineData(400f, 40f)]
    [InlineData(30f, 30f)]
    [InlineData(-20f, -10f)]
    public void Clamp_angle_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, ARPGcameraC.ClampAngle(angle, -10f, 70f), 3);

    /// <summary>
    /// One notch takes 16% of the current distance: 6 - 0.96 = 5.04 and 2 - 0.32 = 1.68. The limits
    /// are 1 and 6.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, 5.04f)]
    [InlineData(2f, 1f, 1.68f)]
    [InlineData(1.1f, 5f, 1f)]  // clamped at the near limit
    [InlineData(5.5f, -5f, 6f)] // and at the far one
    public void Zoom_is_proportional_to_the_distance_within_limits(float from, float notches, float expected)
    {
        var r = new Rig();
        r.cam.distance = from;
        r.Step();
        r.input.Scroll(notches);
        r.Step();
        Assert.Equal(expected, r.cam.distance, 3);
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData(null, false)]
    [InlineData("Enemy", false)]
    public void A_wall_between_hero_and_camera_pulls_it_in_and_other_colliders_do_not(string? tag, bool pulls)
    {
        var r = new Rig();
        var wall = r.world.CreateObject("Obstacle");
        if (tag is not null) wall.Tag = tag;
        wall.Transform.Position = new Vector3(0, 1.2f, -2f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 6, 0.2f);
        r.Step();
        if (pulls)
        {
            // The wall is 0.2 thick around z = -2, so its face towards the hero is at -1.9. The
            // camera stops 0.1 in front of it, at -1.8.
            Assert.Equal(-1.9f + 0.1f, r.Pos.Z, 2);
            Assert.Equal(Vector3.UnitZ, r.cam.hit.normal);
        }
        else AssertNear(new Vector3(0.6f, 1.2f, -4f), r.Pos);
    }

    [Fact]
    public void A_shake_wobbles_vertically_then_returns_to_rest_and_refuses_a_second()
    {
        var r = new Rig();
        r.Step();
        // Strength 0.5 for 0.35 s. The wobble allowed below is 0.2 times the strength, so 0.1
        // either way.
        r.cam.Shake(0.5f, 0.35f);
        bool moved = false;
        for (int i = 0; i < 5; i++)
        {
            r.Step();
            Vector3 rest = r.Formula();
            Assert.Equal(rest.X, r.Pos.X, 4);
            Assert.Equal(rest.Z, r.Pos.Z, 4);
            Assert.InRange(r.Pos.Y - rest.Y, -0.1f - 1e-4f, 0.1f + 1e-4f);
            // A single frame may pass through the resting height, so one visible offset among the
            // five is enough.
            moved |= MathF.Abs(r.Pos.Y - rest.Y) > 1e-4f;
        }
        Assert.True(moved);
        // Refused while the first shake runs. Had it been accepted, its full second would outlast
        // the 15 steps below, which end 0.4 s after the first shake began.
        r.cam.Shake(2f, 1f);
        Assert.Equal(0.5f, r.cam.shakingv);
        r.Step(15);
        Assert.False(r.cam.onShaking);
        Assert.Equal(0f, r.cam.shakingv);
        Assert.Equal(0f, r.cam.shakeValue);
        AssertNear(r.Formula(), r.Pos, 1e-4f);
    }

    [Fact]
    public void A_shake_while_the_camera_is_frozen_leaves_it_where_it_was()
    {
        var r = new Rig();
        r.Step();
        GlobalConditionC.freezeCam = true;
        // Moves the hero away so that a camera that still followed would leave its frozen place.
        r.hero.Transform.Position = new Vector3(5, 0, 5);
        r.Step();
        Vector3 frozen = r.Pos;
        r.cam.Shake(1f, 0.3f);
        for (int i = 0; i < 10; i++)
        {
            r.Step();
            Assert.Equal(frozen.X, r.Pos.X, 5);
            Assert.Equal(frozen.Z, r.Pos.Z, 5);
            Assert.InRange(r.Pos.Y - frozen.Y, -0.2f - 1e-4f, 0.2f + 1e-4f);
        }
        r.Step(10);
        Assert.False(r.cam.onShaking);
        // An exact comparison: once the shake ends, none of its offset may be left in the
        // position.
        Assert.Equal(frozen, r.Pos);
    }

    [Fact]
    public void Reenabling_the_camera_clears_a_shake()
    {
        var r = new Rig();
        r.Step();
        // Five seconds is far longer than the test runs, so only switching the object off and on
        // can end this shake.
        r.cam.Shake(1f, 5f);
        r.Step(2);
        r.camObj.SetActive(false);
        r.camObj.SetActive(true);
        Assert.False(r.cam.onShaking);
        Assert.Equal(0f, r.cam.shakingv);
        r.Step();
        AssertNear(r.Formula(), r.Pos);
    }

    [Fact]
    public void The_camera_turns_the_hero_only_while_it_moves_or_is_locked()
    {
        var r = new Rig();
        r.Step();
        r.cam.x = 60f;
        r.Step(3);
        // Turning the camera alone leaves a standing hero's heading as it was.
        Assert.Equal(0f, r.hero.Transform.EulerAngles.Y, 3);

        r.input.Hold("w");
        r.Step();
        Assert.Equal(60f, r.hero.Transform.EulerAngles.Y, 2);
        r.input.Release("w");
        // Gives the movement input 0.6 s to die away, so the next turn can only come from lockOn.
        r.Step(30);

        r.cam.x = 100f;
        r.cam.lockOn = true;
        r.Step();
        Assert.Equal(100f, r.hero.Transform.EulerAngles.Y, 2);

        // Frozen heroes keep their heading.
        r.cam.x = 150f;
        // The lock is still on, so it would turn the hero to 150 if the freeze did not hold him.
        // The personal and the global freeze are tested one at a time.
        r.stat.freeze = true;
        r.Step();
        Assert.Equal(100f, r.hero.Transform.EulerAngles.Y, 2);
        r.stat.freeze = false;
        GlobalConditionC.freezePlayer = true;
        r.Step();
        Assert.Equal(100f, r.hero.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Rotate_camera_turns_camera_and_target_and_without_a_target_does_nothing()
    {
        var r = new Rig();
        r.Step();
        r.world.Input.SetVirtualAxis("Horizontal", 1f);
        float x0 = r.cam.x;
        // Called directly, with no step in between, so the 5 degrees come from this call alone.
        r.cam.RotateCamera();
        Assert.Equal(x0 + 5f, r.cam.x, 3);
        Assert.Equal(MathX.WrapAngle(x0 + 5f), r.hero.Transform.EulerAngles.Y, 2);

        var lonely = new Rig(withTarget: false);
        // Takes away the Player tag so that the camera cannot find this hero as its target while
        // stepping.
        lonely.hero.Tag = "Untagged";
        lonely.Step();
        float lx = lonely.cam.x;
        lonely.world.Input.SetVirtualAxis("Horizontal", 1f);
        lonely.cam.RotateCamera();
        lonely.Step();
        Assert.Equal(lx, lonely.cam.x);
    }

    [Fact]
    public void Frozen_or_time_stopped_camera_does_not_follow()
    {
        var r = new Rig();
        r.Step();
        Vector3 p = r.Pos;
        // Stopped time and freezeCam are tried in turn, each holding the camera while the hero
        // stands 3 units away. Once both are lifted, a single step catches up.
        r.world.Time.TimeScale = 0;
        r.hero.Transform.Position = new Vector3(3, 0, 0);
        r.Step(3);
        Assert.Equal(p, r.Pos);
        r.world.Time.TimeScale = 1;
        GlobalConditionC.freezeCam = true;
        r.Step(3);
        Assert.Equal(p, r.Pos);
        GlobalConditionC.freezeCam = false;
        r.Step();
        AssertNear(r.Formula(), r.Pos);
    }

    [Fact]
    public void The_template_spawns_a_drawing_camera_with_a_minimap_that_the_m_key_toggles()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        var hero = world.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(4, 0, -7);
        var template = FollowCameraBuilder.BuildTemplate(world);
        var camObj = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal("MainCamera", camObj.Tag);
        Assert.NotNull(camObj.GetComponent<Camera>());
        var follow = camObj.GetComponent<ARPGcameraC>()!;
        var mini = camObj.GetComponentInChildren<MinimapCameraC>()!;
        Assert.NotNull(mini.GameObject.GetComponent<Camera>());
        var toggle = world.FindWithTag("Minimap")!.GetComponent<MinimapOnOffC>()!;
        Assert.Same(mini.GameObject, toggle.minimapCam);

        world.Step(Dt);
        // Nobody assigned a target, so the camera found the tagged hero during its first step. The
        // minimap is checked one step later.
        Assert.Same(hero.Transform, follow.target);
        world.Step(Dt);
        Vector3 mp = mini.Transform.Position;
        Assert.Equal(4f, mp.X, 3);
        Assert.Equal(-7f, mp.Z, 3);
        Assert.Equal(FollowCameraBuilder.MinimapHeight, mp.Y, 3);

        input.Tap("m");
        world.Step(Dt);
        Assert.False(mini.GameObject.ActiveSelf);
        // An empty step separates the two taps, so that the second counts as a new press.
        world.Step(Dt);
        input.Tap("m");
        world.Step(Dt);
        // The key must still be heard while the minimap object is inactive, or it could not be
        // switched back on.
        Assert.True(mini.GameObject.ActiveSelf);
    }

    [Fact]
    public void Shake_camera_shakes_the_main_camera_when_enabled()
    {
        var r = new Rig();
        r.Step();
        var fx = r.world.CreateObject("Effect");
        // The effect is given no reference to the camera and has to find it by itself.
        fx.AddComponent<ShakeCameraC>();
        r.Step();
        Assert.True(r.cam.onShaking);
        Assert.Equal(0.3f, r.cam.shakingv);
        // Together with the step above this is 0.42 s, by which time the shake must have ended.
        r.Step(20);
        Assert.False(r.cam.onShaking);
    }
}
