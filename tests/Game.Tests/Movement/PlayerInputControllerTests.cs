/*
 * Drives the player input controller through scripted keys and virtual axes and checks what it
 * asks of the motor, the stamina and the status. The nested Hero puts status and controller on the
 * fixture's capsule hero above a floor. Tests first let it settle, then hold, tap or release keys
 * and step the world, since input takes effect only in a step. Timed behaviour such as the sprint,
 * the roll and the air jump is checked by counting steps or reading the game time.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Movement;

public class PlayerInputControllerTests
{
    sealed class Hero
    {
        public readonly MovementFixture f = new();
        public CharacterMotorC motor = null!;
        public PlayerInputControllerC pic = null!;
        public StatusC stat = null!;

        /// <summary>
        /// The setup callback gets the controller inside the fixture's batch, so its settings are
        /// in place before the batch closes. Status is added first, ahead of the controller. By
        /// default the feet start 0.1 above the floor, which is why tests settle before they act.
        /// </summary>
        public Hero(Action<PlayerInputControllerC>? setup = null, float floorTop = 0f, Vector3? feet = null)
        {
            f.Floor(floorTop);
            motor = f.Hero(feet ?? new Vector3(0, floorTop + 0.1f, 0), go =>
            {
                stat = go.AddComponent<StatusC>();
                pic = go.AddComponent<PlayerInputControllerC>();
                setup?.Invoke(pic);
            });
        }

        public Vector3 Pos => f.hero.Transform.Position;
    }

    static float HSpeed(Vector3 v) => new Vector3(v.X, 0, v.Z).Length();

    [Fact]
    public void Holding_forward_walks_the_hero_along_its_facing()
    {
        var h = new Hero();
        // A turn of 90 degrees about the up axis makes +x the facing, so a wish along +x shows
        // that forward follows the hero and not the world's +z.
        h.f.hero.Transform.Rotation = MathX.Euler(0, 90, 0);
        h.f.Settle();
        h.f.input.Hold("w");
        h.f.StepSeconds(1f);
        Assert.Equal(1f, h.motor.inputMoveDirection.Length(), 2);
        Assert.Equal(1f, h.motor.inputMoveDirection.X, 2);
        Assert.Equal(6f, HSpeed(h.motor.movement.velocity), 1);
        // The first second brings the hero up to speed and only the next one is measured: 6 units
        // per second for 1 s gives 6 units. After the release, another second lets the eased axis
        // reach zero, because the wish is compared exactly.
        Vector3 p = h.Pos;
        h.f.StepSeconds(1f);
        Assert.Equal(6f, h.Pos.X - p.X, 1);
        h.f.input.Release("w");
        h.f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, h.motor.inputMoveDirection);
    }

    /// <summary>
    /// The expected length is the deflection, limited to 1 and then squared. For (0.3, 0) that is
    /// 0.09; for (1, 1) the length of 1.41 is first cut to 1. The direction must survive, and as
    /// the hero faces +z it can be compared with (x, 0, y) directly.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.25f)]   // half deflection asks for a quarter of the speed
    [InlineData(0f, -1f, 1f)]
    [InlineData(0.6f, 0.8f, 1f)]
    [InlineData(1f, 1f, 1f)]        // a keyboard diagonal is not faster
    [InlineData(0.3f, 0f, 0.09f)]
    public void Stick_deflection_is_squared_and_capped_at_one(float x, float y, float expected)
    {
        var h = new Hero();
        h.f.Settle();
        h.f.world.Input.SetVirtualAxis("Horizontal", x);
        h.f.world.Input.SetVirtualAxis("Vertical", y);
        h.f.Step();
        var d = h.motor.inputMoveDirection;
        Assert.Equal(expected, d.Length(), 3);
        if (expected > 0) Assert.True(Vector3.Distance(MathX.Normalize(new Vector3(x, 0, y)), MathX.Normalize(d)) < 1e-4f, $"direction {d}");
    }

    /// <summary>
    /// The frame times range from 1/144 to 1/30 s because drain and refill must depend on time and
    /// not on the number of frames. A full 100 at 25 per second lasts 4 s, with a tolerance of
    /// three frames.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Sprint_drains_stamina_in_four_seconds_and_refills_two_seconds_after_a_pause(float dt)
    {
        var h = new Hero();
        h.f.Settle();
        var input = h.f.input;
        input.Hold("left shift").Hold("w");
        int startFrames = h.f.StepUntil(() => h.pic.sprint, 100, dt);
        Assert.True(startFrames > 0);
        double t0 = h.f.world.Time.GameTime;
        h.f.StepSeconds(1f, dt);
        Assert.Equal(12f, h.motor.movement.maxForwardSpeed);
        Assert.Equal(12f, HSpeed(h.motor.movement.velocity), 0);
        Assert.InRange(h.pic.stamina, 74f, 76f);

        int ran = h.f.StepUntil(() => !h.pic.sprint, 1000, dt);
        double lasted = h.f.world.Time.GameTime - t0;
        Assert.True(ran > 0);
        Assert.InRange(lasted, 4.0 - 3 * dt, 4.0 + 3 * dt);
        Assert.Equal(0f, h.pic.stamina);
        Assert.True(h.pic.recover);
        Assert.Equal(6f, h.motor.movement.maxForwardSpeed);
        // The keys are let go so that no new sprint interrupts the recovery. Stamina first rises
        // 1.4 s after the end of the sprint and is full at 3.4 s, so the refill itself takes 2 s,
        // or 50 per second.
        input.Release("left shift").Release("w");

        double tEnd = h.f.world.Time.GameTime;
        h.f.StepUntil(() => h.pic.stamina > 0, 1000, dt);
        Assert.InRange(h.f.world.Time.GameTime - tEnd, 1.4 - 2 * dt, 1.4 + 2 * dt);
        h.f.StepUntil(() => !h.pic.recover, 1000, dt);
        Assert.Equal(100f, h.pic.stamina);
        Assert.InRange(h.f.world.Time.GameTime - tEnd, 3.4 - 3 * dt, 3.4 + 3 * dt);
    }

    [Fact]
    public void A_sprint_restarted_every_frame_runs_one_drain()
    {
        var h = new Hero();
        h.f.Settle();
        h.f.input.Hold("left shift");
        // Below the end threshold but above zero: the sprint ends and starts again every frame.
        h.f.world.Input.SetVirtualAxis("Vertical", 0.01f);
        // One drain takes 25 in a second. If each restart added another drain on top of the
        // running one, stamina would end far below the 74 to 76 expected here.
        h.f.StepSeconds(1f);
        Assert.True(h.pic.sprint);
        Assert.InRange(h.pic.stamina, 74f, 76f);
    }

    [Theory]
    [InlineData("Fire1")]
    [InlineData("shift")]
    [InlineData("forward")]
    public void Sprint_ends_on_attack_shift_release_or_stopping_forward(string how)
    {
        var h = new Hero();
        h.f.Settle();
        h.f.input.Hold("left shift").Hold("w");
        h.f.StepSeconds(0.5f);
        Assert.True(h.pic.sprint);
        switch (how)
        {
            case "Fire1": h.f.input.Tap("mouse 0"); break;
            case "shift": h.f.input.Release("left shift"); break;
            case "forward": h.f.input.Release("w"); break;
        }
        h.f.Step(how == "forward" ? 20 : 1); // the forward axis eases back to zero
        // The recover flag shows that the sprint ended even where it starts again at once. In the
        // other two cases the sprint must also stay off for the next half second, with the speed
        // back at 6.
        Assert.True(h.pic.recover);
        if (how == "Fire1") return; // shift and forward still held: the sprint starts again at once
        h.f.StepSeconds(0.5f);
        Assert.False(h.pic.sprint);
        Assert.Equal(6f, h.motor.movement.maxForwardSpeed);
    }

    /// <summary>
    /// The second tap is handled the rounded number of frames after the first. A gap of 0.2 s is 10
    /// frames: one for the first tap, nine of waiting, then the one with the second tap.
    /// </summary>
    static void DoubleTap(Hero h, string key, float gap)
    {
        h.f.input.Tap(key);
        h.f.Step();
        int frames = (int)MathF.Round(gap / MovementFixture.Dt);
        h.f.Step(frames - 1);
        h.f.input.Tap(key);
        h.f.Step();
    }

    /// <summary>
    /// The window has a lower and an upper end, and it differs by key: a gap of 0.35 s still rolls
    /// forward but is too late for a sideways roll. Taps 0.05 s apart are too close for w and s, as
    /// are taps 0.1 s apart for d.
    /// </summary>
    [Theory]
    [InlineData("w", 0.05f, false)]
    [InlineData("w", 0.25f, true)]
    [InlineData("w", 0.35f, true)]
    [InlineData("w", 0.5f, false)]
    [InlineData("s", 0.25f, true)]
    [InlineData("s", 0.05f, false)]
    [InlineData("a", 0.25f, true)]
    [InlineData("a", 0.35f, false)]
    [InlineData("d", 0.25f, true)]
    [InlineData("d", 0.1f, false)]
    public void A_double_tap_within_the_window_rolls(string key, float gap, bool rolls)
    {
        var h = new Hero(p => p.dodgeRollSetting.canDodgeRoll = true);
        h.f.StepSeconds(1f);
        DoubleTap(h, key, gap);
        Assert.Equal(rolls, h.pic.dodging);
        // A roll costs 25 by default and is paid at its start; a refused one costs nothing.
        Assert.Equal(rolls ? 75f : 100f, h.pic.stamina);
    }

    [Fact]
    public void A_second_tap_too_soon_restarts_the_window()
    {
        var h = new Hero(p => p.dodgeRollSetting.canDodgeRoll = true);
        h.f.StepSeconds(1f);
        DoubleTap(h, "w", 0.05f);
        Assert.False(h.pic.dodging);
        h.f.Step(11);        // 0.24 s after the second tap
        h.f.input.Tap("w");
        h.f.Step();
        Assert.True(h.pic.dodging);
    }

    /// <summary>
    /// While rolling, the hero evades damage and the motor ignores control, and both must be undone
    /// when the roll ends. The distance is taken from before the first tap and compared in whole
    /// units, which leaves room for the small walk that the taps cause.
    /// </summary>
    [Fact]
    public void The_roll_moves_four_units_and_makes_the_hero_untouchable()
    {
        var h = new Hero(p => p.dodgeRollSetting.canDodgeRoll = true);
        h.f.StepSeconds(1f);
        Vector3 p0 = h.Pos;
        DoubleTap(h, "d", 0.2f);
        Assert.True(h.pic.dodging);
        Assert.True(h.stat.dodge);
        Assert.False(h.motor.canControl);
        Assert.Equal("Evaded", h.stat.OnDamage(50, 0));
        Assert.Equal(100, h.stat.health);

        h.f.StepSeconds(0.6f);
        Assert.False(h.pic.dodging);
        Assert.False(h.stat.dodge);
        Assert.True(h.motor.canControl);
        Assert.True(h.pic.recover);
        Assert.Equal(4f, h.Pos.X - p0.X, 0);
    }

    /// <summary>
    /// The cost is changed on a finished hero and must still count at the next roll. Stamina equal
    /// to the cost is enough and leaves exactly 0, while 30 against a cost of 40 is refused and
    /// left untouched.
    /// </summary>
    [Theory]
    [InlineData(25, 24f, false)]
    [InlineData(25, 25f, true)]
    [InlineData(40, 30f, false)] // the cost decides, not a fixed 25
    [InlineData(40, 40f, true)]
    public void The_roll_needs_its_stamina_cost_and_never_goes_below_zero(int cost, float stamina, bool rolls)
    {
        var h = new Hero(p => p.dodgeRollSetting.canDodgeRoll = true);
        h.pic.dodgeRollSetting.staminaUse = cost;
        h.f.StepSeconds(1f);
        h.pic.stamina = stamina;
        DoubleTap(h, "w", 0.2f);
        Assert.Equal(rolls, h.pic.dodging);
        Assert.True(h.pic.stamina >= 0);
        Assert.Equal(rolls ? stamina - cost : stamina, h.pic.stamina);
    }

    [Fact]
    public void No_roll_without_motor_control()
    {
        var h = new Hero(p => p.dodgeRollSetting.canDodgeRoll = true);
        h.f.StepSeconds(1f);
        // Rolling is enabled and stamina is full, so the missing motor control is the only thing
        // left to refuse the roll.
        h.motor.canControl = false;
        DoubleTap(h, "w", 0.2f);
        Assert.False(h.pic.dodging);
    }

    /// <summary>
    /// The hero's own setting and the one granted by equipment are alternatives; either is enough.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)] // granted by equipment
    public void Double_jump_lifts_once_per_airborne_spell_only_when_allowed(bool own, bool equipment, bool lifts)
    {
        var h = new Hero(p => p.doubleJump = own);
        h.stat.hiddenStatus.doubleJump = equipment;
        h.f.StepSeconds(0.5f);
        h.f.input.Tap("space");
        // Ten steps are 0.2 s, which takes the hero off the ground before the second press, so
        // that press cannot count as another jump from the floor.
        h.f.Step(10);
        Assert.False(h.motor.grounded);
        float y0 = h.Pos.Y;
        h.f.input.Tap("space");
        h.f.Step();
        Assert.Equal(lifts, h.pic.airJump);
        Assert.Equal(lifts, h.motor.freezeGravity);
        // With the step above, 0.28 s have passed since the press. The lift must be over by then,
        // with gravity released again, and must have gained more than 1.5 units.
        h.f.Step(13);
        if (lifts) Assert.True(h.Pos.Y > y0 + 1.5f, $"lifted to {h.Pos.Y} from {y0}");
        Assert.False(h.pic.airJump);
        Assert.False(h.motor.freezeGravity);

        // A second press in the same airborne spell does nothing.
        h.f.input.Tap("space");
        h.f.Step();
        Assert.False(h.pic.airJump);

        // Touching ground re-arms it.
        h.f.StepUntil(() => h.motor.grounded, 400);
        h.f.Step(3);
        // The airMove flag has to be cleared by the landing, or the air jump would stay spent for
        // the next airborne spell.
        Assert.False(h.pic.airMove);
    }

    [Theory]
    [InlineData(0.8f, false)] // about 0.4 s in the air
    [InlineData(6f, true)]    // about 1.1 s
    [InlineData(12f, true)]
    public void Falls_hurt_only_when_long_and_lower(float height, bool hurts)
    {
        var h = new Hero(p =>
        {
            p.fallingDamage.enable = true;
        }, floorTop: 0f);
        // The tower covers x from -10 to 0 with its top at the given height. The hero is put at x
        // = -2, so holding d walks it two units to the edge and then off, down to the floor at 0.
        var tower = h.f.Box(new Vector3(-5, height - 0.5f, 0), new Vector3(10, 1, 10), name: "Tower");
        var flash = h.f.world.CreateTemplate("Flash");
        // The 30 degree turn marks the template, so that the spawned effect can be shown to keep
        // its rotation. The template itself is not among the world's objects, as the harmless fall
        // expects none named Flash.
        flash.Transform.Rotation = MathX.Euler(0, 30, 0);
        h.pic.fallingDamage.hitEffect = flash;
        h.f.hero.Transform.Position = new Vector3(-2, height + 0.1f, 0);
        h.f.StepSeconds(0.5f);
        Assert.InRange(h.Pos.Y, height, height + 0.1f);

        h.f.input.Hold("d");
        float lastAir = 0;
        int lands = 0;
        // Landings from the settling above must not count, or the loop would stop before the fall.
        h.f.messages.received.Clear();
        for (int i = 0; i < 400 && lands == 0; i++)
        {
            // The air time is read before the step because it may no longer hold the length of the
            // fall once the landing has been handled. The missing last frame is added back below
            // as one Dt.
            float before = h.pic.airTime;
            h.f.Step();
            if (h.f.messages.Count("OnLand") > 0) { lands = 1; lastAir = before; }
        }
        Assert.Equal(1, lands);
        var falls = h.f.world.Log.Lines.Where(l => l.StartsWith("Falling ")).ToList();
        var flashes = h.f.world.Objects.Where(o => o.Name.StartsWith("Flash")).ToList();
        if (!hurts)
        {
            Assert.Empty(flashes);
            Assert.Empty(falls);
            Assert.Equal(100, h.stat.health);
            return;
        }
        // The damage is a percentage of maximum health that grows by 30 for each second in the air
        // beyond 0.225 s. With lastAir at 1.1, (1.12 - 0.225) * 30 is 26.85, cut to 26 percent.
        // One point either way is allowed for the estimate of the last frame.
        int expectedPercent = (int)((lastAir + MovementFixture.Dt - 0.45f * 0.5f) * 30);
        int expected = h.stat.FloorMaxHealth() * expectedPercent / 100;
        Assert.Single(falls);
        var shown = Assert.Single(flashes);
        Assert.Equal(30f, shown.Transform.EulerAngles.Y, 2);
        Assert.True(Vector3.Distance(shown.Transform.Position, h.Pos) < 0.5f);
        int dealt = int.Parse(falls[0]["Falling ".Length..]);
        Assert.InRange(dealt, expected - 1, expected + 1);
        Assert.Equal(100 - dealt, h.stat.health);
        _ = tower;
    }

    [Fact]
    public void Landing_higher_than_the_take_off_never_hurts()
    {
        var h = new Hero(p => p.fallingDamage.enable = true);
        h.f.Settle();
        h.motor.SetVelocity(new Vector3(0, 0, 0));
        // A long airborne spell that ends on a ledge above the start.
        h.f.hero.Transform.Position = new Vector3(0, 8f, 0);
        h.f.Box(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), name: "Ledge");
        h.f.StepSeconds(3f);
        Assert.DoesNotContain(h.f.world.Log.Lines, l => l.StartsWith("Falling "));
    }

    /// <summary>
    /// Each flag is raised while both keys are still held, and a single step must be enough. The
    /// wish has to be exactly zero at once, without the easing that a released key shows.
    /// </summary>
    [Theory]
    [InlineData("freezeAll")]
    [InlineData("freezePlayer")]
    [InlineData("statFreeze")]
    [InlineData("noControl")]
    public void Halt_zeroes_the_wish_and_ends_the_sprint(string flag)
    {
        var h = new Hero();
        h.f.Settle();
        h.f.input.Hold("left shift").Hold("w");
        h.f.StepSeconds(0.5f);
        Assert.True(h.pic.sprint);
        switch (flag)
        {
            case "freezeAll": GlobalConditionC.freezeAll = true; break;
            case "freezePlayer": GlobalConditionC.freezePlayer = true; break;
            case "statFreeze": h.stat.freeze = true; break;
            case "noControl": h.stat.canControl = false; break;
        }
        h.f.Step();
        Assert.False(h.pic.sprint);
        Assert.Equal(Vector3.Zero, h.motor.inputMoveDirection);
    }

    [Fact]
    public void Stamina_gauge_is_drawn_while_sprinting_at_its_place()
    {
        var h = new Hero(p =>
        {
            p.staminaGauge = Texture.Solid("gauge", Color.Yellow);
            p.staminaBorder = Texture.Solid("border", Color.Black);
        });
        h.f.Settle();
        h.f.Step();
        Assert.DoesNotContain(h.f.world.Gui.Commands, c => c.texture == h.pic.staminaGauge);
        // Recovery is switched on by hand, which makes the gauge appear without a sprint. Before
        // that, a rested hero with full stamina draws none.
        h.pic.recover = true;
        h.pic.stamina = 50;
        h.f.Step();
        var gauge = h.f.world.Gui.Commands.Single(c => c.texture == h.pic.staminaGauge);
        var border = h.f.world.Gui.Commands.Single(c => c.texture == h.pic.staminaBorder);
        // The gauge is 3 wide for each point of stamina, so 50 gives 150. The border keeps the
        // size of a full gauge plus 3 on each side: 300 + 6 wide, 10 + 6 high, and starting 3
        // further left and up.
        Assert.Equal(new Rect(490, 600, 150, 10), gauge.rect);
        Assert.Equal(new Rect(487, 597, 306, 16), border.rect);
    }
}
