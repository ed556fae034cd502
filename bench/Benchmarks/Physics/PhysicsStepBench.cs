/*
 * Times a 0.02 s physics step over a random field whose size grows with the collider count. Setup
 * fills it with static boxes, oscillating spheres and walking characters, and a fixed seed repeats
 * the same layout on each run. Two private components drive the motion from FixedUpdate: Wanderer
 * moves its character controller and Oscillator sets its transform directly. Setup takes 50 steps
 * before FixedStep is measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;

namespace Silkfang.Benchmarks.Physics;

/// <summary>
/// One frame of exactly one fixed step with N colliders: 50 character movers walking with gravity, 10% of N
/// moving volumes (half of them triggers), the rest static boxes on a floor. The cost should grow about linearly.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    sealed class Wanderer : Component
    {
        public Vector3 wish;
        float fall;
        CharacterController cc = null!;

        protected override void Awake() => cc = GetComponent<CharacterController>()!;

        protected override void FixedUpdate()
        {
            float dt = World.Time.DeltaTime;
            // On the ground the fall speed restarts at one step's gravity instead of building up:
            // with dt = 0.02 it stays at -0.2, while in the air it goes -0.2, -0.4, -0.6.
            fall = cc.isGrounded ? -10f * dt : fall - 10f * dt;
            var offset = new Vector3(wish.X * dt, fall * dt, wish.Z * dt);
            // Pushes a grounded mover down by at least its step offset, or by its horizontal
            // travel if that is larger, so it stays in contact when the ground drops away instead
            // of leaving it.
            if (cc.isGrounded) offset.Y -= MathF.Max(cc.stepOffset, new Vector2(offset.X, offset.Z).Length());
            cc.Move(offset);
            var p = Transform.Position;
            // Turn back at the edge of the field.
            if (MathF.Abs(p.X) > Half || MathF.Abs(p.Z) > Half) wish = -wish;
        }

        /// <summary>
        /// Half the side of the square field. Setup must assign it, since at the default of 0 the
        /// mover would reverse on nearly every step.
        /// </summary>
        public float Half;
    }

    sealed class Oscillator : Component
    {
        public Vector3 origin, axis;
        public float phase;

        protected override void FixedUpdate()
        {
            phase += World.Time.DeltaTime;
            // The position is computed from the fixed origin, not from the last position, so
            // errors do not add up and the volume stays within one axis length of its origin.
            Transform.Position = origin + axis * MathF.Sin(phase * 2f);
        }
    }

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(11);
        world = new World();
        const int movers = 50;
        int moving = Colliders / 10;
        // The floor counts as one static, which is why the loop below makes one box fewer. For 100
        // colliders: 50 movers, 10 moving, the floor and 39 boxes.
        int statics = Math.Max(1, Colliders - movers - moving);
        // Keep the density the same at every size: about one collider per 16 square units.
        float half = MathF.Sqrt(Colliders * 16f) / 2f;
        Vector3 RandomSpot(float y) => new(((float)rng.NextDouble() * 2 - 1) * half, y, ((float)rng.NextDouble() * 2 - 1) * half);
        using (world.Batch())
        {
            var floor = world.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // The floor reaches 10 units past the field on each side, so movers that overshoot the
            // edge before turning still have ground under them.
            floor.AddComponent<BoxCollider>().size = new Vector3(half * 2 + 20, 1, half * 2 + 20);
            for (int i = 0; i < statics - 1; i++)
            {
                var go = world.CreateObject("Static");
                go.Transform.Position = RandomSpot(0.5f);
                go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3f);
                go.AddComponent<BoxCollider>().size = new Vector3(1, 1 + (float)rng.NextDouble(), 1);
            }
            for (int i = 0; i < moving; i++)
            {
                var go = world.CreateObject("Moving");
                var osc = go.AddComponent<Oscillator>();
                osc.origin = RandomSpot(1.5f);
                osc.axis = new Vector3((float)rng.NextDouble() * 2 - 1, 0, (float)rng.NextDouble() * 2 - 1) * 3f;
                osc.phase = (float)rng.NextDouble() * 6f;
                go.Transform.Position = osc.origin;
                var s = go.AddComponent<SphereCollider>();
                s.radius = 0.5f;
                s.isTrigger = i % 2 == 0;
            }
            for (int i = 0; i < movers; i++)
            {
                var go = world.CreateObject("Mover");
                go.Transform.Position = RandomSpot(3f);
                go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
                var w = go.AddComponent<Wanderer>();
                float a = (float)rng.NextDouble() * MathF.Tau;
                w.wish = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 5f;
                w.Half = half;
            }
        }
        // One simulated second, enough for the movers to drop from their starting height and begin
        // walking.
        for (int i = 0; i < 50; i++) world.Step(0.02f);
    }

    [Benchmark]
    public void FixedStep() => world.Step(0.02f);
}
