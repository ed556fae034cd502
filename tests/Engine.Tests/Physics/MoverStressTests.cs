/*
 * Checks that a mover stays out of solids through hundreds of random moves, and that a mover's
 * first move allocates nothing once another mover has moved. The first test calls Move directly
 * and measures the mover's shape against each solid after every move. The second reads the
 * thread's allocation counter around a single Move.
 */
using System.Numerics;
using static Silkfang.Engine.Tests.PhysicsFixture;

namespace Silkfang.Engine.Tests;

/// <summary>Seeded clutter of turned boxes, spheres and capsules; the mover thrashes around in it.</summary>
public class MoverStressTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_moves_never_end_inside_solids_or_go_non_finite(int seed)
    {
        // Clutter and moves draw from this one generator, so one draw more or less changes
        // everything after it.
        var rng = new Random(seed);
        var w = NewWorld();
        Floor(w);
        var solids = new List<Collider>();
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 20 - 10, (float)rng.NextDouble() * 2, (float)rng.NextDouble() * 20 - 10);
            switch (i % 3)
            {
                case 0:
                    var q = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() * 0.8f);
                    solids.Add(Box(w, "box", p, new Vector3(0.2f + (float)rng.NextDouble() * 2, 0.2f + (float)rng.NextDouble() * 2, 0.2f + (float)rng.NextDouble() * 2), q));
                    break;
                case 1:
                    solids.Add(Sphere(w, "ball", p, 0.2f + (float)rng.NextDouble()));
                    break;
                default:
                    var go = w.CreateObject("pill");
                    go.Transform.Position = p;
                    go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 3, (float)rng.NextDouble() * 3, 0);
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = 0.2f + (float)rng.NextDouble() * 0.5f;
                    c.height = 1 + (float)rng.NextDouble() * 3;
                    solids.Add(c);
                    break;
            }
        }
        // Start somewhere free, above the clutter.
        var cc = Mover(w, new Vector3(0, 6, 0));
        w.Step(Dt);
        int touched = 0;
        for (int i = 0; i < 600; i++)
        {
            // The vertical part averages -0.2, which draws the mover down into the clutter and
            // keeps it there.
            Vector3 m = new((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 1.2f - 0.8f, (float)rng.NextDouble() * 2 - 1);
            m *= (float)rng.NextDouble() * 0.6f;
            if (cc.Move(m) != CollisionFlags.None) touched++;
            var pos = cc.Transform.Position;
            Assert.True(Finite(pos) && Finite(cc.velocity), $"non-finite after move {i}");
            var shape = cc.shape;
            foreach (var s in solids.Append(w.Find("Floor")!.GetComponent<BoxCollider>()!))
            {
                // A negative distance is overlap, tolerated up to 0.005.
                float d = Geometry.RoundDistance(shape.p0, shape.p1, shape.radius, s.shape, out _, out _, out _);
                Assert.True(d > -0.005f, $"move {i}: {s.Name} overlapped by {-d} at {pos}");
            }
            // Most moves follow the last one with no step between, so Move cannot rely on a step
            // to settle its state.
            if (i % 5 == 0) w.Step(Dt);
        }
        // The walk really was among the clutter, not in open air.
        Assert.True(touched > 200, $"only {touched} moves touched anything");
    }
}

public class MoverListsTests
{
    [Fact]
    public void A_mover_new_to_a_crowd_the_world_has_already_moved_through_builds_nothing_for_its_first_move()
    {
        var w = PhysicsFixture.NewWorld();
        // Two movers in the air, each ringed by posts within its reach that it never touches.
        var movers = new List<CharacterController>();
        foreach (float x in new[] { 0f, 20f })
        {
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.Tau / 24;
                // The posts end at y = 2 and the feet are at 5, so the moves touch nothing.
                PhysicsFixture.Box(w, "Post", new Vector3(x + 0.85f * MathF.Cos(a), 1, 0.85f * MathF.Sin(a)), new Vector3(0.1f, 2, 0.1f));
            }
            movers.Add(PhysicsFixture.Mover(w, new Vector3(x, 5, 0)));
        }
        PhysicsFixture.Steps(w, 2);
        var step = new Vector3(0.01f, 0, 0);
        // The first mover bears any one-time cost, leaving only what the second needs for itself.
        movers[0].Move(step);
        movers[0].Move(step);

        // Only the Move may stand between the two readings, since an assertion there could
        // allocate too. The counter is per thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var flags = movers[1].Move(step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(CollisionFlags.None, flags);
        Assert.Equal(0, allocated);
        Assert.Equal(20.01f, movers[1].Transform.Position.X, 3);
    }
}
