/*
 * Drives the hero's movement motor through small box worlds and checks its position, velocity,
 * state flags and the messages it sends. Each test builds its own MovementFixture, adds the ground
 * and a hero, and mostly lets the hero settle before measuring. Input is written to the motor's
 * fields and takes effect on the following step, so the order of writes and steps is part of each
 * case. The fixture collects messages such as OnJump and OnLand, and tests that care about later
 * events clear that list after settling.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>
/// The step counts assume 0.02 s a step: 5 steps are 0.1 s and 50 are one second. If the fixed step
/// changes, the counts and the speeds expected after them must change too.
/// </summary>
public class CharacterMotorTests
{
    /// <summary>
    /// Leaves out the vertical part, so falling or rising does not count as walking speed.
    /// </summary>
    static float HSpeed(Vector3 v) => new Vector3(v.X, 0, v.Z).Length();

    // ------------------------------------------------------------------ jumping

    [Fact]
    public void Tapped_jump_rises_by_base_height_and_held_jump_rises_far_capped_at_the_upward_limit()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        f.Settle();
        // Taken after settling, because the hero is placed 0.1 above the floor and the rise must
        // be measured from where it stands.
        float start = f.hero.Transform.Position.Y;

        m.inputJump = true;
        f.Step();
        // Released after a single step, which makes this a tap. The 100 steps that follow give 2 s
        // for the jump to reach its top.
        m.inputJump = false;
        float apex = start, maxUp = 0;
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            apex = MathF.Max(apex, f.hero.Transform.Position.Y);
        }
        Assert.Equal(1, f.messages.Count("OnJump"));
        Assert.InRange(apex - start, 0.85f, 1.05f);

        // Gives the hero time to stand on the floor again, so the second press starts a new jump.
        // From here the button stays down, and 150 steps cover the much higher rise.
        f.Settle(20);
        m.inputJump = true;
        apex = start;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            apex = MathF.Max(apex, f.hero.Transform.Position.Y);
            maxUp = MathF.Max(maxUp, m.movement.velocity.Y);
        }
        // Gravity is cancelled for extraHeight / 4.47 s, then the ballistic rest adds baseHeight.
        Assert.InRange(apex - start, 4.8f, 5.3f);
        Assert.True(maxUp <= m.limitVelocityY + 1e-3f, $"rose at {maxUp}");
    }

    [Fact]
    public void External_upward_velocity_is_capped_and_fall_speed_is_capped()
    {
        using var f = new MovementFixture();
        // The floor is 500 units down, so the hero stays in the air through the whole 4 s fall and
        // can reach its top falling speed.
        f.Floor(-500);
        var m = f.Hero(new Vector3(0, 10, 0));
        f.Step();
        // 8 is above the upward limit of 5. The message arrives during this call, while the cap is
        // checked after the next step.
        m.SetVelocity(new Vector3(0, 8, 0));
        Assert.Contains("OnExternalVelocity", f.messages.received);
        f.Step();
        Assert.True(m.movement.velocity.Y <= 5f + 1e-3f);
        f.StepSeconds(4f);
        Assert.Equal(-m.movement.maxFallSpeed, m.movement.velocity.Y, 2);
    }

    /// <summary>Frame index (1-based) at which the hero, dropped from 1.5 units, lands.</summary>
    static int LandingFrame()
    {
        // Measures the landing in a world of its own, so the jump tests need no fixed frame
        // number. They must drop the hero from the same place over the same floor, or the count
        // will not fit their run.
        using var f = new MovementFixture();
        f.Floor();
        f.Hero(new Vector3(0, 1.5f, 0));
        return f.StepUntil(() => f.messages.Count("OnLand") > 0);
    }

    // The buffer is 0.2 s before the first grounded step; the cases stay one fixed step (0.02 s) or more away from it.
    [Theory]
    [InlineData(8, true)]   // pressed 0.16 s before: jumps at once
    [InlineData(9, true)]   // 0.18 s
    [InlineData(11, false)] // 0.22 s: too early, and the held button never jumps
    [InlineData(13, false)] // 0.26 s
    public void Jump_pressed_shortly_before_landing_jumps_at_once(int framesBefore, bool jumps)
    {
        int land = LandingFrame();
        // Keeps the press inside the loop below: the smallest landing frame allowed, framesBefore
        // + 3, puts the press at frame 4.
        Assert.True(land > framesBefore + 2, "drop too short for the case");
        // The landing is reported in step land, so the step after it is the first to begin on the
        // ground, and the first in which a buffered press can jump.
        int firstGrounded = land + 1;

        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 1.5f, 0));
        for (int frame = 1; frame <= firstGrounded; frame++)
        {
            // The button goes down before this step and stays down. With framesBefore 8 that is 8
            // * 0.02 = 0.16 s ahead of the first grounded step.
            if (frame == firstGrounded - framesBefore) m.inputJump = true;
            f.Step();
        }
        Assert.Equal(1, f.messages.Count("OnLand"));
        Assert.Equal(jumps ? 1 : 0, f.messages.Count("OnJump"));
        if (jumps) return;

        // Still held: no jump however long; a release and a new press jumps.
        f.Step(30);
        Assert.Equal(0, f.messages.Count("OnJump"));
        Assert.True(m.grounded);
        // The motor needs a step with the button up to notice the release; setting it false and
        // true between two steps would look like one long press.
        m.inputJump = false;
        f.Step();
        m.inputJump = true;
        f.Step();
        Assert.Equal(1, f.messages.Count("OnJump"));
    }

    [Fact]
    public void A_press_released_before_landing_is_forgotten()
    {
        int land = LandingFrame();
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 1.5f, 0));
        for (int frame = 1; frame <= land + 10; frame++)
        {
            // Held for three steps, land - 4 to land - 2. The press is only 0.1 s before the first
            // grounded step, well within the buffer, so the release alone explains the missing
            // jump.
            m.inputJump = frame >= land - 4 && frame < land - 1;
            f.Step();
        }
        Assert.Equal(0, f.messages.Count("OnJump"));
    }

    // ------------------------------------------------------------------ walking

    [Theory]
    [InlineData(6f, 6f, 6f, 1f, 1f, 6f)]
    [InlineData(6f, 6f, 6f, -1f, 0f, 6f)]
    [InlineData(6f, 6f, 6f, 0.3f, -0.8f, 6f)]
    [InlineData(6f, 6f, 3f, 0f, -1f, 3f)]
    [InlineData(6f, 6f, 3f, 1f, 0f, 6f)]
    [InlineData(6f, 6f, 3f, 0.7071f, -0.7071f, 3.7947f)]
    [InlineData(6f, 6f, 3f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 6f, 1f, 0f, 0f)]    // no sideways speed: no NaN, no motion
    [InlineData(6f, 0f, 6f, 0f, 1f, 6f)]
    public void Top_speed_lies_on_the_speed_ellipse(float fwd, float side, float back, float x, float z, float expected)
    {
        using var f = new MovementFixture();
        var m = f.Hero(Vector3.Zero);
        m.movement.maxForwardSpeed = fwd;
        m.movement.maxSidewaysSpeed = side;
        m.movement.maxBackwardsSpeed = back;
        // The limit is the ellipse's radius in the given direction, with the backward speed as the
        // Z axis when z is negative. For the diagonal case that is 1 / sqrt((0.7071 / 6)² +
        // (0.7071 / 3)²) = 3.79. Only the direction counts, so (1, 1) still gives 6, and no
        // direction gives 0.
        Assert.Equal(expected, m.MaxSpeedInDirection(new Vector3(x, 0, z)), 2);
    }

    [Theory]
    [InlineData(0f, 1f, 6f)]
    [InlineData(0f, -1f, 3f)]
    [InlineData(1f, 0f, 6f)]
    public void Walking_accelerates_at_the_ground_limit_to_the_top_speed(float x, float z, float top)
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        // Set below the other limits so that the backward case tops out at its own speed.
        m.movement.maxBackwardsSpeed = 3f;
        f.Settle();
        m.inputMoveDirection = new Vector3(x, 0, z);
        f.Step(5); // 0.1 s at 30 u/s²
        // 0.1 s at 30 gives 3 u/s: half the forward or sideways top speed, and all of the backward
        // one.
        Assert.Equal(MathF.Min(3f, top), HSpeed(m.movement.velocity), 1);
        f.Step(20);
        Assert.Equal(top, HSpeed(m.movement.velocity), 1);
        Assert.True(m.grounded);
        Vector3 before = f.hero.Transform.Position;
        // 50 steps are one second, so the distance covered equals the speed. This catches a
        // velocity that reads well while the hero is held back.
        f.Step(50);
        Assert.Equal(top, Vector3.Distance(before, f.hero.Transform.Position), 1);
        Assert.Equal(0, f.messages.Count("OnFall"));
    }

    [Fact]
    public void Without_control_an_airborne_hero_keeps_its_speed_and_a_grounded_one_brakes()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        f.Settle();
        m.inputMoveDirection = MathX.Forward;
        f.Step(30);
        // The direction stays pressed, so the braking comes from the lost control and not from a
        // released stick.
        m.canControl = false;
        f.Step(5);
        // From 6 u/s, 5 steps of braking at 30 take off 3; the next 6 steps could take off 3.6,
        // which is enough to stop.
        Assert.Equal(3f, HSpeed(m.movement.velocity), 1);
        f.Step(6);
        Assert.Equal(0f, HSpeed(m.movement.velocity), 2);
        m.inputJump = true;
        f.Step(5);
        Assert.Equal(0, f.messages.Count("OnJump"));

        using var air = new MovementFixture();
        air.Floor(-500);
        var a = air.Hero(new Vector3(0, 50, 0));
        air.Step();
        a.SetVelocity(new Vector3(4, 0, 0));
        a.canControl = false;
        // Pushes across the flight direction, so any air control still at work would show up as
        // speed along Z.
        a.inputMoveDirection = MathX.Back;
        air.Step(20);
        Assert.Equal(4f, a.movement.velocity.X, 2);
        Assert.Equal(0f, a.movement.velocity.Z, 2);
    }

    [Fact]
    public void Frozen_gravity_neither_falls_nor_jumps()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 3, 0));
        // Frozen before the first step, so the hero hangs at its starting height of 3.
        m.freezeGravity = true;
        f.Step(30);
        Assert.Equal(3f, f.hero.Transform.Position.Y, 3);
        Assert.Equal(0f, m.movement.velocity.Y);

        m.freezeGravity = false;
        f.Step(80);
        Assert.True(m.grounded);
        // Frozen again while standing, to show that the jump is refused even from the ground.
        m.freezeGravity = true;
        m.inputJump = true;
        f.Step(10);
        Assert.Equal(0, f.messages.Count("OnJump"));
        Assert.Equal(0f, m.movement.velocity.Y);
    }

    // ------------------------------------------------------------------ ground events

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_off_a_ledge_falls_once_and_lands_once(bool landingAnim)
    {
        using var f = new MovementFixture();
        // The top of High is at Y 0 and ends at X 0, where Low begins with its top at -3; the hero
        // walks off a 3-unit drop.
        f.Box(new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10), name: "High");
        f.Box(new Vector3(20, -3.5f, 0), new Vector3(40, 1, 40), name: "Low");
        var m = f.Hero(new Vector3(-2, 0.1f, 0));
        m.playerLandingAnim = landingAnim;
        f.Settle();
        Assert.DoesNotContain(f.messages.received, x => x != "OnLand");
        // Settling may itself report a landing. Clearing it leaves only the messages of the walk
        // and the fall.
        f.messages.received.Clear();

        m.inputMoveDirection = MathX.Right;
        f.StepSeconds(3f);
        var expected = landingAnim ? new[] { "OnFall", "OnLand", "PlayLandingAnim" } : new[] { "OnFall", "OnLand" };
        // Compares the whole list, so a repeated fall or landing fails as well as a wrong order;
        // the animation message must follow OnLand.
        Assert.Equal(expected, f.messages.received);
        Assert.True(m.grounded);
        Assert.InRange(f.hero.Transform.Position.Y, -3.1f, -2.9f);
    }

    [Fact]
    public void Steps_no_higher_than_the_step_offset_keep_the_hero_grounded()
    {
        using var f = new MovementFixture();
        f.Box(new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10), name: "Upper");
        // Its top is at -0.25, a small step down from Upper at X 0. The hero must follow it
        // without a moment in the air, hence the empty message list below.
        f.Box(new Vector3(10, -0.75f, 0), new Vector3(20, 1, 10), name: "Step");
        var m = f.Hero(new Vector3(-2, 0.1f, 0));
        f.Settle();
        f.messages.received.Clear();
        m.inputMoveDirection = MathX.Right;
        f.StepSeconds(1.5f);
        // Shows that the hero really passed the edge; otherwise the checks below could hold for a
        // hero that never left Upper.
        Assert.True(f.hero.Transform.Position.X > 3f);
        Assert.Empty(f.messages.received);
        Assert.True(m.grounded);
        Assert.InRange(f.hero.Transform.Position.Y, -0.3f, -0.1f);
    }

    /// <summary>
    /// Gives the world position of a point on the box's upper face, the given distance from its
    /// middle along its own Z axis. The 0.5 is half the thickness, so it fits only boxes 1 unit
    /// thick.
    /// </summary>
    static Vector3 SurfacePoint(GameObject ramp, float along)
    {
        var rot = ramp.Transform.Rotation;
        return ramp.Transform.Position + Vector3.Transform(new Vector3(0, 0.5f, along), rot);
    }

    [Fact]
    public void Walking_down_a_walkable_slope_stays_grounded()
    {
        using var f = new MovementFixture();
        var ramp = f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 60), pitchDegrees: 30f, name: "Ramp");
        Vector3 normal = Vector3.Transform(MathX.Up, ramp.Transform.Rotation);
        // The surface normal leans towards the low side, so its horizontal part points downhill
        // whichever way the ramp is pitched. Level ground would leave no direction to normalize.
        Vector3 downhill = MathX.Normalize(new Vector3(normal.X, 0, normal.Z));
        // 15 units from the middle of a 60-unit ramp leaves at least 15 units of surface either
        // way, enough for 1.5 s of walking at 6 u/s.
        var m = f.Hero(SurfacePoint(ramp, -15f) + MathX.Up * 0.3f);
        f.Settle(20);
        Assert.True(m.grounded);
        Assert.False(m.IsSliding());
        f.messages.received.Clear();

        float y0 = f.hero.Transform.Position.Y;
        m.inputMoveDirection = downhill;
        f.StepSeconds(1.5f);
        Assert.Empty(f.messages.received);
        Assert.True(m.grounded);
        Assert.True(f.hero.Transform.Position.Y < y0 - 2f, "walked down the slope");
    }

    [Fact]
    public void Too_steep_ground_slides_down()
    {
        using var f = new MovementFixture();
        var ramp = f.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 80), pitchDegrees: 60f, name: "Cliff");
        Vector3 normal = Vector3.Transform(MathX.Up, ramp.Transform.Rotation);
        Vector3 downhill = MathX.Normalize(new Vector3(normal.X, 0, normal.Z));
        // Lifted along the normal and not straight up, which on so steep a face keeps the same
        // small gap to the surface. No direction is pressed in this test, so the motion measured
        // below is sliding alone.
        var m = f.Hero(SurfacePoint(ramp, -25f) + normal * 0.2f);
        f.Step(5);
        Vector3 p0 = f.hero.Transform.Position;
        bool slid = false;
        float maxH = 0;
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // Sliding in any one of the 40 steps is enough; contact with the slope need not hold
            // in each of them.
            slid |= m.IsSliding();
            maxH = MathF.Max(maxH, HSpeed(m.movement.velocity));
        }
        Assert.True(slid);
        Vector3 moved = f.hero.Transform.Position - p0;
        Assert.True(Vector3.Dot(moved, downhill) > 1f, $"moved {moved}");
        Assert.True(moved.Y < -1f);
        Assert.True(maxH <= m.sliding.slidingSpeed + 0.1f);
    }

    // ------------------------------------------------------------------ platforms

    GameObject MovingPlatform(MovementFixture f, Vector3 velocity, float yaw = 0)
    {
        // The platform's top is at Y 0, the same height as the plain floor in the other tests, so
        // the hero can start from the same place.
        var p = f.Box(new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6), name: "Platform");
        var mover = p.AddComponent<PlatformMover>();
        mover.velocity = velocity;
        mover.yawPerSecond = yaw;
        return p;
    }

    [Fact]
    public void A_hero_on_a_moving_platform_rides_and_turns_with_it()
    {
        using var f = new MovementFixture();
        var p = MovingPlatform(f, new Vector3(2, 0, 0), yaw: 45f);
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        f.Settle();
        // The platform has been moving and turning since the first step, so both starting values
        // are taken after settling.
        float x0 = f.hero.Transform.Position.X;
        float yaw0 = f.hero.Transform.EulerAngles.Y;
        f.StepSeconds(1f);
        Assert.True(m.grounded);
        Assert.Equal(2f, f.hero.Transform.Position.X - x0, 1);
        // DeltaAngle takes the shorter way round, so a turn past 360 degrees still reads as 45.
        Assert.Equal(45f, MathX.DeltaAngle(yaw0, f.hero.Transform.EulerAngles.Y), 0);
        // The hero stands near the turning centre, so the rotation adds almost no sideways travel
        // and the two X positions should agree.
        Assert.Equal(p.Transform.Position.X, f.hero.Transform.Position.X, 1);
    }

    // Init hands the platform's speed over at take-off and air control then brakes it; Perma keeps it.
    [Theory]
    [InlineData(MovementTransferOnJump.PermaTransfer, 2f, 2f)]
    [InlineData(MovementTransferOnJump.InitTransfer, 2f, 0f)]
    [InlineData(MovementTransferOnJump.None, 0f, 0f)]
    public void Jumping_off_a_moving_platform_keeps_its_velocity_by_transfer_mode(MovementTransferOnJump mode, float atTakeOff, float later)
    {
        using var f = new MovementFixture();
        MovingPlatform(f, new Vector3(2, 0, 0));
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        m.movingPlatform.movementTransfer = mode;
        // Gives the hero time to land and take up the platform's motion before it jumps; without
        // that there would be no speed to hand over.
        f.StepSeconds(0.5f);
        m.inputJump = true;
        f.Step();
        Assert.Equal(1, f.messages.Count("OnJump"));
        Assert.Equal(atTakeOff, m.movement.velocity.X, 1);
        // After 0.16 s the hero must still be in the air, or the speed measured would be that of a
        // new contact with the ground.
        f.Step(8);
        Assert.False(m.grounded);
        Assert.Equal(later, m.movement.velocity.X, 1);
    }

    // ------------------------------------------------------------------ never NaN

    public static TheoryData<string> DegenerateCases => new() { "time scale 0 per frame", "first step jump", "first step lean", "zero move", "nan input", "zero gravity jump" };

    [Theory]
    [MemberData(nameof(DegenerateCases))]
    public void The_motor_never_produces_na_n(string which)
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        // The strings must match those in DegenerateCases. A new name needs its own branch here,
        // or it would only repeat the case of a standing hero.
        switch (which)
        {
            case "time scale 0 per frame":
                // Moves the motor to per-frame updates and lets it run first, so the zero time
                // scale meets a motor already at work. A frame of zero length is where dividing by
                // the elapsed time would give NaN.
                m.usePhysicsStep = false;
                f.Step(3);
                m.inputMoveDirection = MathX.Forward;
                f.world.Time.TimeScale = 0;
                break;
            case "first step jump":
                // No settling beforehand: the press is there on the first step, before the motor
                // has met any ground. The jump direction must then be straight up, as checked at
                // the end.
                m.inputJump = true;
                m.inputMoveDirection = MathX.Forward;
                break;
            case "first step lean":
                m.jumping.perpAmount = 1f;
                m.jumping.steepPerpAmount = 1f;
                m.inputJump = true;
                break;
            case "zero move":
                break;
            case "nan input":
                m.inputMoveDirection = new Vector3(float.NaN, 0, 1);
                break;
            case "zero gravity jump":
                m.movement.gravity = 0;
                m.inputJump = true;
                break;
        }
        for (int i = 0; i < 20; i++)
        {
            // Checked after each step, so the failure message names the step at which a value
            // first went wrong.
            f.Step();
            Assert.True(MathX.IsFinite(f.hero.Transform.Position), $"position {f.hero.Transform.Position} at {i}");
            Assert.True(MathX.IsFinite(m.movement.velocity), $"velocity {m.movement.velocity} at {i}");
            Assert.True(MathX.IsFinite(m.jumping.jumpDir));
        }
        if (which == "first step jump") Assert.Equal(MathX.Up, m.jumping.jumpDir);
    }

    // ------------------------------------------------------------------ knock-up

    [Fact]
    public void Knock_up_lifts_for_its_time_refuses_a_second_and_ends()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        f.Settle();
        Vector3 p0 = f.hero.Transform.Position;
        // Raises the flag at once, without a step. While it is up a second call changes nothing,
        // so the force stays 5 and does not become 20.
        m.BounceUp(5, 0.5f, 5);
        Assert.True(m.bounce);
        m.BounceUp(20, 3f, 20);
        Assert.Equal(5f, m.boucingForce);
        // 10 steps are 0.2 s, inside the 0.5 s knock-up; the 16 after the position check bring it
        // to 0.52 s, just past its end.
        f.Step(10);
        Assert.True(m.bounce);
        Vector3 p = f.hero.Transform.Position;
        Assert.True(p.Y > p0.Y + 0.5f && p.Z < p0.Z - 0.5f, $"knocked to {p}");
        f.Step(16);
        Assert.False(m.bounce);
        f.StepSeconds(2f);
        Assert.True(m.grounded);
    }

    [Fact]
    public void Stable_characters_and_inactive_objects_refuse_knock_ups()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        m.stability = true;
        m.BounceUp(5, 0.5f, 5);
        Assert.False(m.bounce);
        // Cleared so that the second refusal can come only from the inactive object.
        m.stability = false;
        f.hero.SetActive(false);
        m.BounceUp(5, 0.5f, 5);
        Assert.False(m.bounce);
    }

    [Fact]
    public void A_knock_up_whose_timer_died_with_a_deactivation_is_cleared()
    {
        using var f = new MovementFixture();
        f.Floor();
        var m = f.Hero(new Vector3(0, 0.1f, 0));
        f.Settle();
        m.BounceUp(5, 0.5f, 5);
        f.Step(3);
        // Switched off 0.06 s into a knock-up of 0.5 s, before its timer could lower the flag. The
        // 60 steps spent inactive are 1.2 s, longer than the knock-up itself.
        f.hero.SetActive(false);
        f.Step(60);
        f.hero.SetActive(true);
        // Back in play, the motor must drop the leftover flag and bring the hero down to the
        // floor; the height check would catch one that was still being lifted.
        f.StepSeconds(3f);
        Assert.False(m.bounce);
        Assert.True(m.grounded);
        Assert.True(f.hero.Transform.Position.Y < 0.5f);
    }
}
