/*
 * Checks how a CharacterController moves, collides and reports contacts in small worlds built by
 * PhysicsFixture. Movers are driven in two ways: a component such as Walker moves them from its
 * own update while Steps advances the world, or the test calls Move itself and steps the world in
 * between. Expected positions come from the scene and the controller's fields: the transform sits
 * at the feet and the floor's top is y = 0, so a resting mover stands at skinWidth, and one
 * stopped by a wall stands radius plus skinWidth from its face. One test instead compares the logs
 * of two worlds.
 */
using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

public class CharacterControllerTests
{
    /// <summary>
    /// The wish is set before the first step, so the first fixed update already walks with it. With
    /// nothing in the way, n steps at speed v cover n * 0.02 * v units.
    /// </summary>
    static (World w, CharacterController cc, Walker walker) WalkScene(Vector3 feet, Vector3 wish)
    {
        var w = NewWorld();
        Floor(w);
        var cc = Mover(w, feet);
        var walker = cc.GameObject.AddComponent<Walker>();
        walker.wish = wish;
        return (w, cc, walker);
    }

    [Fact]
    public void Walks_flat_ground_grounded_without_jitter()
    {
        var (w, cc, walker) = WalkScene(new Vector3(0, 0.5f, 0), new Vector3(6, 0, 0));
        Steps(w, 50);
        var pos = cc.Transform.Position;
        // 50 steps of 0.02 s at 6 units per second make 6 units; the lower bound leaves 0.4 for
        // the drop and landing.
        Assert.InRange(pos.X, 5.6f, 6.01f);
        Assert.Equal(cc.skinWidth, pos.Y, 3);
        // After landing the height never changes and every move touched ground.
        var settled = walker.heights.Skip(20).ToList();
        // Walker falls 0.002 * n * (n + 1) units in n steps, so the 0.42 from the start to the
        // rest height take about 14. Skipping 20 samples keeps the landing out of the comparison.
        Assert.True(settled.Max() - settled.Min() < 1e-4f, $"height wandered {settled.Min()}..{settled.Max()}");
        Assert.All(walker.flags.Skip(20), f => Assert.Equal(CollisionFlags.Below, f));
        Assert.True(cc.isGrounded);
        Assert.Equal(6f, cc.velocity.X, 1);
    }

    /// <summary>
    /// Starts at the rest height, where gravity and Walker's push down must change nothing. The
    /// position is compared without tolerance, so even a tiny creep over 100 steps fails.
    /// </summary>
    [Fact]
    public void Stands_still_grounded_on_flat_ground()
    {
        var (w, cc, walker) = WalkScene(new Vector3(3, 0.08f, -2), Vector3.Zero);
        Steps(w, 100);
        Assert.All(walker.flags.Skip(2), f => Assert.Equal(CollisionFlags.Below, f));
        Assert.Equal(new Vector3(3, 0.08f, -2), cc.Transform.Position);
    }

    /// <summary>Pushes its mover down every frame like a monster's plain gravity, and notes what each move met.</summary>
    sealed class Faller : Component
    {
        public CharacterController cc = null!;
        public readonly List<string> log = new();
        protected override void Awake() => cc = GetComponent<CharacterController>()!;
        protected override void Update()
        {
            var f = cc.Move(new Vector3(0, -7f * World.Time.DeltaTime, 0));
            var p = Transform.Position;
            // Fixed decimals and the invariant culture let two runs be compared as plain text.
            // Hits and collisions go into the same list, which makes the order and number of
            // callbacks part of the comparison.
            log.Add(FormattableString.Invariant($"{World.Time.FrameCount} {f} {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000} {cc.velocity.Y:0.000}"));
        }
        protected override void OnControllerColliderHit(ControllerColliderHit hit) =>
            log.Add(FormattableString.Invariant($"hit {hit.gameObject.Name} {hit.normal.Y:0.000} {hit.point.Y:0.000} {hit.moveLength:0.000}"));
        protected override void OnCollisionEnter(Collision c) => log.Add("collision " + c.gameObject.Name);
    }

    /// <summary>
    /// Movers resting on the ground repeat their last result instead of moving again; whatever changes around
    /// them, they must see exactly what a full move sees. Two copies of one scene, one with the shortcut off,
    /// go through the same events: neighbours walking by and pressing in, ground lowered by a field alone,
    /// ignored pairs and layers, a teleport, ground switched off, a rising platform, a trigger on top of one,
    /// a neighbour that stops blocking others.
    /// </summary>
    [Fact]
    public void RestingMoversSeeWhatAFullMoveWouldWhateverChangesAroundThem()
    {
        (World w, List<Faller> fallers) Scene(bool replay)
        {
            var w = NewWorld();
            // Set before the first mover exists, so no move in this world runs under the other
            // setting.
            w.Physics.ReplayRestingMoves = replay;
            var pads = new List<BoxCollider>();
            var fallers = new List<Faller>();
            for (int i = 0; i < 9; i++)
            {
                // Pads are 4 wide and 6 apart with their tops at y = 0, so each mover has its own
                // ground and a change to one pad leaves the others' ground alone.
                var pad = Box(w, "Pad" + i, new Vector3(i * 6, -0.5f, 0), new Vector3(4, 1, 4));
                pads.Add(pad);
                var cc = Mover(w, new Vector3(i * 6, 0.3f, 0), "M" + i);
                fallers.Add(cc.GameObject.AddComponent<Faller>());
            }
            var walker = Box(w, "Walker", new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 0.5f));
            var lift = pads[7];
            var script = w.CreateObject("Script").AddComponent<Silkfang.Engine.Tests.ActionProbe>();
            script.onUpdate = () =>
            {
                int f = w.Time.FrameCount;
                // Walks along the row just past their shoulders, then leans into M2.
                if (f is >= 20 and < 80) walker.Transform.Position += new Vector3(0.25f, 0, 0);
                if (f == 80) walker.Transform.Position = new Vector3(12.3f, 1, 0.9f);
                // Only the collider's centre changes, not the transform: the pad's top drops from
                // 0 to -0.6 and M1 has to follow it down.
                if (f == 30) pads[1].center = new Vector3(0, -0.6f, 0);
                // M3 falls through its pad from here on. When the pair collides again at frame 85,
                // it is 45 * 7 / 60, about 5 units, lower, so the pad must not catch it.
                if (f == 40) w.Physics.IgnoreCollision(fallers[3].cc, pads[3]);
                if (f == 50) { w.Physics.IgnoreLayerCollision(0, 9); pads[4].GameObject.Layer = 9; }
                if (f == 55) fallers[5].Transform.Position += new Vector3(0, 1.5f, 0);
                if (f == 60) pads[6].Enabled = false;
                // 28 frames of 0.02 raise the pad by 0.56 with M7 on it.
                if (f is >= 62 and < 90) lift.Transform.Position += new Vector3(0, 0.02f, 0);
                if (f == 70) Box(w, "Spark", new Vector3(48, 1, 0), Vector3.One, trigger: true);
                // Here the mover's own shape changes while its ground stays as it was.
                if (f == 75) fallers[8].cc.radius = 0.8f;
                if (f == 85) w.Physics.IgnoreCollision(fallers[3].cc, pads[3], false);
            };
            return (w, fallers);
        }
        var (a, fa) = Scene(replay: true);
        var (b, fb) = Scene(replay: false);
        for (int f = 0; f < 120; f++)
        {
            a.Step(1f / 60f);
            b.Step(1f / 60f);
        }
        // Equal lists mean the same results and callbacks in the same frames, down to the logged
        // decimals.
        for (int i = 0; i < fa.Count; i++) Assert.Equal(fb[i].log, fa[i].log);
        // Nine movers over 120 frames make 1080 moves. Without this check the comparison would
        // also pass if the shortcut never ran.
        Assert.True(a.Physics.RestingReplays > 500, $"only {a.Physics.RestingReplays} moves were answered at rest");
        Assert.Equal(0, b.Physics.RestingReplays);
    }

    /// <summary>
    /// The step's face is at x = 3 and its top runs on to x = 23. The rows bracket the controller's
    /// default stepOffset between 0.25 and 0.35, so moving that default out of this span breaks
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.6f, false)]
    public void Step_offset_decides_which_steps_are_climbed(float stepHeight, bool climbs)
    {
        var (w, cc, _) = WalkScene(new Vector3(0, 0.08f, 0), new Vector3(6, 0, 0));
        Box(w, "Step", new Vector3(13, stepHeight / 2, 0), new Vector3(20, stepHeight, 4));
        // 75 steps at 6 units per second make 9 units, enough to get well past the face.
        Steps(w, 75);
        var pos = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(pos.X > 4f, $"stopped at x {pos.X}");
            Assert.Equal(stepHeight + cc.skinWidth, pos.Y, 2);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // Stopped at the step's face (its top edge meets the rounded bottom first on lower steps).
            Assert.InRange(pos.X, 3f - cc.radius - cc.skinWidth - 0.01f, 2.5f);
            Assert.Equal(cc.skinWidth, pos.Y, 2);
        }
    }

    [Fact]
    public void Slides_along_a_wall_hit_at_an_angle()
    {
        // The direction is normalised, so each axis gets 6 / sqrt(2), about 4.24 units per second.
        // Over 50 steps, one second, that is 4.24 units along the wall, so the x > 4 below leaves
        // little room for losing sideways speed on contact.
        var (w, cc, walker) = WalkScene(new Vector3(0, 0.08f, 0), Vector3.Normalize(new Vector3(1, 0, 1)) * 6f);
        Box(w, "Wall", new Vector3(0, 2, 2.5f), new Vector3(100, 4, 1));
        cc.GameObject.AddComponent<ContactLog>();
        Steps(w, 50);
        var pos = cc.Transform.Position;
        Assert.Equal(2f - cc.radius - cc.skinWidth, pos.Z, 2);
        // The sideways part of the wish keeps going along the wall.
        Assert.True(pos.X > 4f, $"x {pos.X}");
        Assert.Equal(cc.skinWidth, pos.Y, 2);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, walker.flags[^1]);
    }

    /// <summary>
    /// The ramp's foot is at x = 0, 2 units ahead of the mover, and 60 steps at 5 units per second
    /// make 6 units. About 4 are left for the climb, which at 30 degrees could give 4 * tan 30,
    /// about 2.3, against the 1.5 required. The rows place the default slope limit between 40 and
    /// 55 degrees.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void Slope_limit_decides_which_slopes_are_climbed(float degrees, bool climbs)
    {
        var (w, cc, _) = WalkScene(new Vector3(-2, 0.08f, 0), new Vector3(5, 0, 0));
        Ramp(w, 0, degrees);
        Steps(w, 60);
        var pos = cc.Transform.Position;
        Assert.True(Finite(pos));
        if (climbs)
        {
            Assert.True(pos.Y > 1.5f, $"only reached y {pos.Y}");
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.True(pos.Y < 0.5f, $"climbed to y {pos.Y}");
            Assert.True(pos.X < 0.2f, $"went up to x {pos.X}");
        }
    }

    [Fact]
    public void Lands_with_below_and_only_then()
    {
        var (w, cc, walker) = WalkScene(new Vector3(0, 3, 0), Vector3.Zero);
        Steps(w, 60);
        int landing = walker.flags.FindIndex(f => (f & CollisionFlags.Below) != 0);
        // Falling 2.92 to the rest height takes Walker about 38 steps. FindIndex gives -1 when no
        // move touched ground, and this check rejects that case too.
        Assert.True(landing > 5, "touched ground while still high up");
        Assert.All(walker.flags.Take(landing), f => Assert.Equal(CollisionFlags.None, f));
        // A bounce after landing would show up here as a move without Below.
        Assert.All(walker.flags.Skip(landing), f => Assert.Equal(CollisionFlags.Below, f));
        Assert.Equal(cc.skinWidth, cc.Transform.Position.Y, 3);
    }

    /// <summary>
    /// There is no Walker here, so flags and isGrounded describe the test's own upward move. It
    /// ends where the top of the mover, its feet plus height, is skinWidth below the ceiling.
    /// </summary>
    [Fact]
    public void Hits_a_ceiling_with_above()
    {
        var w = NewWorld();
        Floor(w);
        Box(w, "Ceiling", new Vector3(0, 3, 0), new Vector3(10, 1, 10)); // bottom face at 2.5
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        w.Step(Dt);
        var f = cc.Move(new Vector3(0, 1, 0));
        Assert.Equal(CollisionFlags.Above, f);
        Assert.Equal(2.5f - cc.skinWidth - cc.height, cc.Transform.Position.Y, 3);
        Assert.Equal(CollisionFlags.Above, cc.collisionFlags);
        Assert.False(cc.isGrounded);
    }

    /// <summary>
    /// Each move covers 20 * 0.02 = 0.4 units, four times the wall's thickness, so testing only the
    /// end position could miss the wall. The wall is 200 long so that a mover sliding along it when
    /// turned cannot reach its end. The airborne row has no floor, which leaves the wall as the
    /// only thing to touch.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(30f, false)]
    [InlineData(0f, true)]
    public void Never_tunnels_through_a_thin_wall_at_speed(float wallYaw, bool airborne)
    {
        var w = NewWorld();
        if (!airborne) Floor(w);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wallYaw * MathX.Deg2Rad);
        Box(w, "Wall", new Vector3(5, 2, 0), new Vector3(0.1f, 4, 200), yaw);
        var cc = Mover(w, new Vector3(0, airborne ? 0.5f : 0.08f, 0));
        w.Step(Dt);
        for (int i = 0; i < 50; i++)
        {
            cc.Move(new Vector3(20 * Dt, airborne ? 0 : -0.3f, 0));
            w.Step(Dt);
        }
        var pos = cc.Transform.Position;
        // The capsule stays on this side of the wall's near face, resting against it.
        Vector3 normal = Vector3.Transform(Vector3.UnitX, yaw);
        // Along the wall's normal, the distance to its middle plane less half its thickness (0.05)
        // and the radius is the free gap. It would be negative on the far side, so the range also
        // catches a mover that went through.
        float gap = Vector3.Dot(new Vector3(5, 0, 0) - new Vector3(pos.X, 0, pos.Z), normal) - 0.05f - cc.radius;
        Assert.InRange(gap, cc.skinWidth - 0.01f, cc.skinWidth + 0.01f);
    }

    [Fact]
    public void Zero_move_changes_nothing_and_non_finite_move_is_refused()
    {
        var (w, cc, _) = WalkScene(new Vector3(1, 0.5f, 1), Vector3.Zero);
        Steps(w, 20);
        var before = cc.Transform.Position;
        Assert.True(cc.isGrounded);
        // The returned flags describe this empty move, while isGrounded keeps the state of the
        // move before it; one cannot stand in for the other.
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.Zero));
        Assert.Equal(before, cc.Transform.Position);
        Assert.True(cc.isGrounded);
        Assert.Equal(Vector3.Zero, cc.velocity);

        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(before, cc.Transform.Position);
        Assert.Contains(w.Log.Lines, l => l.Contains("not finite"));
        // Walker goes on from the state the refused move left behind, so a NaN kept in it would
        // surface here.
        Steps(w, 5);
        Assert.True(Finite(cc.Transform.Position) && Finite(cc.velocity));
    }

    [Fact]
    public void Writing_the_position_teleports()
    {
        var (w, cc, _) = WalkScene(new Vector3(0, 0.08f, 0), Vector3.Zero);
        Box(w, "Wall", new Vector3(5, 2, 0), new Vector3(1, 4, 20));
        Steps(w, 2);
        cc.Transform.Position = new Vector3(10, 0.08f, 0); // beyond the wall
        // If the write counted as movement, the mover would be stopped at the wall's near face, x
        // = 4.5. It has to start from 10 and cover the full unit.
        cc.Move(new Vector3(1, -0.3f, 0));
        Assert.Equal(11f, cc.Transform.Position.X, 3);
        // A teleport into the wall is pushed out, not left inside.
        cc.Transform.Position = new Vector3(5.2f, 0.08f, 0);
        // 5.2 is inside the wall, 0.3 from its far face at 5.5 and 0.7 from the near one, so the
        // way out leads toward +x.
        cc.Move(new Vector3(0.01f, -0.3f, 0));
        Assert.True(cc.Transform.Position.X >= 5.5f + cc.radius - 1e-3f, $"x {cc.Transform.Position.X}");
    }

    [Fact]
    public void Contacts_go_to_every_component_at_once_and_enter_once_per_contact()
    {
        var w = NewWorld();
        Floor(w);
        var wall = Box(w, "Wall", new Vector3(3, 2, 0), new Vector3(1, 4, 10));
        var wallLog = wall.GameObject.AddComponent<ContactLog>();
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        var first = cc.GameObject.AddComponent<ContactLog>();
        var second = cc.GameObject.AddComponent<ContactLog>();
        w.Step(Dt);

        ControllerColliderHit? seen = null;
        var probe = cc.GameObject.AddComponent<HitProbe>();
        // Copies the fields of the first hit only, so the checks below read what the callback saw,
        // whatever later hits bring.
        probe.onHit = h => seen ??= new ControllerColliderHit { collider = h.collider, point = h.point, normal = h.normal, moveDirection = h.moveDirection, moveLength = h.moveLength };
        first.lines.Clear();
        second.lines.Clear();
        cc.Move(new Vector3(3, 0, 0));
        // Delivered inside Move, to both recorders.
        Assert.Contains("hit Wall", first.lines);
        Assert.Contains("hit Wall", second.lines);
        Assert.NotNull(seen);
        Assert.Equal(new Vector3(-1, 0, 0), seen!.normal);
        Assert.Equal(2.5f, seen.point.X, 3);
        Assert.Equal(new Vector3(1, 0, 0), seen.moveDirection);
        // The length is the distance covered up to the contact, not the 3 units asked for.
        Assert.Equal(2.5f - cc.radius - cc.skinWidth, seen.moveLength, 2);
        // The two sides hear of the contact differently: the mover's components get a controller
        // hit, the wall's get a collision entry naming the mover.
        Assert.Equal(1, wallLog.Count("collision Hero"));

        // Pushing on into the wall over many steps is one contact, not one per step.
        for (int i = 0; i < 10; i++) { cc.Move(new Vector3(0.1f, -0.3f, 0)); w.Step(Dt); }
        Assert.Equal(1, wallLog.Count("collision Hero"));
        // Walk away, come back: a new contact.
        for (int i = 0; i < 3; i++) { cc.Move(new Vector3(-0.5f, -0.3f, 0)); w.Step(Dt); }
        // Three moves of 0.5 away, each followed by a step, have ended the first contact. The new
        // entry must arrive inside this Move, as no step follows before the count.
        cc.Move(new Vector3(3, -0.3f, 0));
        Assert.Equal(2, wallLog.Count("collision Hero"));
        // The floor under the mover was walked on, too.
        Assert.Contains("hit Floor", first.lines);
    }

    /// <summary>
    /// Hands the hit itself to a delegate, where ContactLog keeps only the other object's name.
    /// </summary>
    sealed class HitProbe : Component
    {
        public Action<ControllerColliderHit>? onHit;
        protected override void OnControllerColliderHit(ControllerColliderHit hit) => onHit?.Invoke(hit);
    }

    [Fact]
    public void Movers_block_each_other_and_honour_ignore_collision()
    {
        var w = NewWorld();
        Floor(w);
        var a = Mover(w, new Vector3(0, 0.08f, 0), "A");
        var b = Mover(w, new Vector3(3, 0.08f, 0), "B");
        w.Step(Dt);
        a.Move(new Vector3(3, 0, 0));
        // Both radii count, but only the moving controller's skinWidth does.
        Assert.Equal(3f - 2 * a.radius - a.skinWidth, a.Transform.Position.X, 2);
        w.Physics.IgnoreCollision(a, b);
        a.Move(new Vector3(3, 0, 0));
        // B is still at x = 3, so getting beyond 3.5 means passing through it.
        Assert.True(a.Transform.Position.X > 3.5f);
    }

    /// <summary>
    /// SimpleMove takes a speed, not a distance, and adds the fall itself. 100 steps at 3 units per
    /// second make 6 units, so at most half a unit may be lost to the drop from y = 2.
    /// </summary>
    [Fact]
    public void Simple_move_falls_with_gravity_and_walks()
    {
        var w = NewWorld();
        Floor(w);
        var cc = Mover(w, new Vector3(0, 2, 0));
        var driver = cc.GameObject.AddComponent<SimpleDriver>();
        Steps(w, 100);
        Assert.True(cc.isGrounded);
        Assert.Equal(cc.skinWidth, cc.Transform.Position.Y, 3);
        Assert.InRange(cc.Transform.Position.X, 5.5f, 6.01f);
        Assert.True(driver.groundedSteps > 60);
    }

    sealed class SimpleDriver : Component
    {
        public int groundedSteps;
        protected override void FixedUpdate()
        {
            if (GetComponent<CharacterController>()!.SimpleMove(new Vector3(3, 0, 0))) groundedSteps++;
        }
    }

    /// <summary>
    /// Each row settles for 10 steps and then clears the flags, so the landing does not count
    /// against the walk. 80 steps at 6 units per second make 9.6 units: the slope row goes from x =
    /// 6 to -3.6, past the ramp's foot, and the step row from 8 to 17.6, past the drop at 10.
    /// </summary>
    [Theory]
    [InlineData("slope")]
    [InlineData("step")]
    public void Walking_down_a_walkable_slope_or_low_step_stays_grounded(string what)
    {
        var w = NewWorld();
        Floor(w);
        Vector3 start;
        if (what == "slope")
        {
            Ramp(w, 0, 30);
            start = new Vector3(6, 6 * MathF.Tan(30 * MathX.Deg2Rad) + 0.2f, 0);
        }
        else
        {
            Box(w, "Ledge", new Vector3(5, 0.125f, 0), new Vector3(10, 0.25f, 6)); // top at 0.25, drop at x = 10
            start = new Vector3(8, 0.4f, 0);
        }
        var cc = Mover(w, start);
        var walker = cc.GameObject.AddComponent<Walker>();
        Steps(w, 10);
        walker.flags.Clear();
        walker.wish = new Vector3(what == "slope" ? -6 : 6, 0, 0);
        Steps(w, 80);
        // This depends on Walker adding at least stepOffset to its downward move while grounded.
        // Gravity alone gives 0.004 in one step, far less than the 0.25 drop.
        Assert.All(walker.flags, f => Assert.True((f & CollisionFlags.Below) != 0));
        Assert.Equal(cc.skinWidth, cc.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The edge is 2 units away, 25 steps at 4 units per second, and the fall of 3 takes about 39
    /// more, so 120 steps leave time to land and walk on.
    /// </summary>
    [Fact]
    public void Walking_off_a_high_ledge_leaves_the_ground_then_lands()
    {
        var w = NewWorld();
        Floor(w);
        Box(w, "Cliff", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 6)); // top at 3, edge at x = 5
        var cc = Mover(w, new Vector3(3, 3.2f, 0));
        var walker = cc.GameObject.AddComponent<Walker>();
        Steps(w, 10);
        walker.flags.Clear();
        walker.wish = new Vector3(4, 0, 0);
        Steps(w, 120);
        var grounded = walker.flags.Select(f => (f & CollisionFlags.Below) != 0).ToList();
        int transitions = 0;
        // More than two changes would mean flicker at the edge or a bounce on landing.
        for (int i = 1; i < grounded.Count; i++) if (grounded[i] != grounded[i - 1]) transitions++;
        Assert.Equal(2, transitions); // off once, on once
        Assert.Equal(cc.skinWidth, cc.Transform.Position.Y, 2);
        Assert.True(cc.Transform.Position.X > 6f);
    }

    /// <summary>
    /// Both inner faces are at 2.5, so x and z share one rest value. The wish still pushes into the
    /// corner during the last 10 steps, which would expose a mover thrown back and forth between
    /// the walls.
    /// </summary>
    [Fact]
    public void Corner_between_two_walls_stops_without_jitter_or_penetration()
    {
        var w = NewWorld();
        Floor(w);
        Box(w, "WallX", new Vector3(3, 2, 0), new Vector3(1, 4, 20));
        Box(w, "WallZ", new Vector3(0, 2, 3), new Vector3(20, 4, 1));
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        var walker = cc.GameObject.AddComponent<Walker>();
        walker.wish = new Vector3(4, 0, 4);
        Steps(w, 60);
        var a = cc.Transform.Position;
        Steps(w, 10);
        var b = cc.Transform.Position;
        float rest = 2.5f - cc.radius - cc.skinWidth;
        Assert.Equal(rest, b.X, 2);
        Assert.Equal(rest, b.Z, 2);
        Assert.True(Vector3.Distance(a, b) < 1e-3f);
    }

    [Fact]
    public void Platform_rising_into_the_mover_lifts_it()
    {
        var w = NewWorld();
        var platform = Box(w, "Lift", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        var walker = cc.GameObject.AddComponent<Walker>();
        Steps(w, 5);
        for (int i = 0; i < 50; i++)
        {
            platform.Transform.Position += new Vector3(0, 0.04f, 0);
            w.Step(Dt);
        }
        // The platform's top rises from 0 to 50 * 0.04 = 2, so the feet may lag by less than 0.1.
        // Walker has no wish here and only pushes down, so the height gained comes from the
        // platform.
        Assert.True(cc.Transform.Position.Y > 1.9f, $"y {cc.Transform.Position.Y}");
        Assert.True(cc.Transform.Position.Y - 1.5f >= 0f, "sunk into the lift");
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// At x = 3 the ramp's face is 3 * tan 60, about 5.2, high, so the mover drops onto it from 7.
    /// The wish stays zero, which leaves sliding as the way back to the foot at x = 0.
    /// </summary>
    [Fact]
    public void Landing_on_a_too_steep_slope_slides_down_it()
    {
        var w = NewWorld();
        Floor(w);
        Ramp(w, 0, 60);
        var cc = Mover(w, new Vector3(3, 7, 0));
        var walker = cc.GameObject.AddComponent<Walker>();
        Steps(w, 200);
        var pos = cc.Transform.Position;
        Assert.True(Finite(pos));
        Assert.Equal(cc.skinWidth, pos.Y, 2);
        Assert.True(pos.X < 0.2f, $"x {pos.X}");
        Assert.Equal(CollisionFlags.Below, walker.flags[^1]);
    }

    /// <summary>
    /// The pillar stands 0.3 to the +z side of the walking line, so its round face turns the mover
    /// toward -z. 100 steps at 5 units per second make 10 units, of which up to 3 may be lost on
    /// the way round.
    /// </summary>
    [Fact]
    public void Round_obstacles_are_walked_around()
    {
        var w = NewWorld();
        Floor(w);
        var pillar = w.CreateObject("Pillar");
        pillar.Transform.Position = new Vector3(4, 2, 0.3f);
        var cap = pillar.AddComponent<CapsuleCollider>();
        cap.height = 4;
        cap.radius = 0.5f;
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        cc.GameObject.AddComponent<Walker>().wish = new Vector3(5, 0, 0);
        Steps(w, 100);
        var pos = cc.Transform.Position;
        Assert.True(pos.X > 7f, $"stuck at {pos}");
        Assert.True(pos.Z < 0f, "went round the wrong side");
        Assert.Equal(cc.skinWidth, pos.Y, 2);
    }

    sealed class BounceBack : Component
    {
        public int bounces;
        protected override void OnControllerColliderHit(ControllerColliderHit hit)
        {
            // The name is tested first, so bounces counts wall hits only. From the second wall hit
            // on nothing is moved, which keeps the nested Move from starting another.
            if (hit.gameObject.Name != "Wall" || bounces++ > 0) return;
            hit.controller.Move(new Vector3(-1, 0, 0)); // a move from inside the callback
        }
    }

    /// <summary>
    /// The outer move reaches the wall and the callback then takes 1 unit off. The final x holds
    /// only if the outer move neither resumes after the callback nor overwrites the position it
    /// left.
    /// </summary>
    [Fact]
    public void Moving_again_from_a_hit_callback_is_safe()
    {
        var w = NewWorld();
        Box(w, "Wall", new Vector3(3, 1, 0), new Vector3(1, 4, 10));
        var cc = Mover(w, new Vector3(0, 0, 0));
        var bounce = cc.GameObject.AddComponent<BounceBack>();
        var log = cc.GameObject.AddComponent<ContactLog>();
        w.Step(Dt);
        var flags = cc.Move(new Vector3(5, 0, 0));
        Assert.Equal(CollisionFlags.Sides, flags); // the outer move's own result
        Assert.Equal(1, bounce.bounces);
        Assert.Equal(2.5f - cc.radius - cc.skinWidth - 1f, cc.Transform.Position.X, 3);
        Assert.Equal(1, log.Count("hit Wall"));
    }

    /// <summary>
    /// 100 steps at 4 units per second make 8 units, so x &gt; 7.5 allows half a unit of loss over
    /// the whole climb. The mover starts at rest height, so the airborne count can include the
    /// first move too.
    /// </summary>
    [Fact]
    public void Climbs_a_staircase_staying_grounded()
    {
        var w = NewWorld();
        Floor(w);
        for (int i = 1; i <= 8; i++)
        {
            // Rise 0.25, tread 0.5; the eighth is the landing at height 2.
            float x0 = 2 + (i - 1) * 0.5f, len = i == 8 ? 10f : 0.5f, h = i * 0.25f;
            // For i = 3 the box spans x = 3 to 3.5 with its top at 0.75. Each box reaches down to
            // the floor, so a stair's face has no gap beneath it.
            Box(w, "Stair" + i, new Vector3(x0 + len / 2, h / 2, 0), new Vector3(len, h, 4));
        }
        var cc = Mover(w, new Vector3(0, 0.08f, 0));
        var walker = cc.GameObject.AddComponent<Walker>();
        walker.wish = new Vector3(4, 0, 0);
        Steps(w, 100);
        Assert.Equal(2f + cc.skinWidth, cc.Transform.Position.Y, 2);
        Assert.True(cc.Transform.Position.X > 7.5f, $"x {cc.Transform.Position.X}"); // hardly slowed by the stairs
        int airborne = walker.flags.Count(f => (f & CollisionFlags.Below) == 0);
        Assert.True(airborne == 0, $"{airborne} moves off the ground");
    }
}
