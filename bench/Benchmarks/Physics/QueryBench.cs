/*
 * Compares ray casts and sphere overlaps in two physics engines holding identical boxes. Setup
 * draws each box once from a seeded generator and adds it to both worlds, steps both, then
 * prepares the query arrays that both sides read. Before any timing it prints hit counts, distance
 * sums and the number of differing rays, so a speed ratio can be checked against equal answers.
 * The ray benchmarks reuse the counting methods that Setup calls, and the overlap benchmarks are
 * called by Setup themselves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Silkfang.Engine;

namespace Silkfang.Benchmarks.Physics;

/// <summary>
/// 1,000 ray casts and 1,000 sphere overlaps against a static world of 10,000 turned boxes, in our physics and
/// in Jitter2 built from the same boxes. The Ratio column is ours / Jitter2 (Jitter2 is the baseline).
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter "*Physics*" --job short --inProcess
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class QueryBench
{
    public const int Boxes = 10_000, Queries = 1_000;
    const float Area = 200f, RayLength = 50f;

    World ours = null!;
    Jitter2.World jitter = null!;
    Vector3[] rayOrigins = null!, rayDirs = null!, sphereCenters = null!;
    float[] sphereRadii = null!;
    /// <summary>
    /// Reused by each overlap query, so the benchmark does not allocate it. It has ample room: the
    /// largest sphere, radius 3, covers about 28 square units, and at one box per 4 square units
    /// that is around 7 box centres.
    /// </summary>
    readonly Collider[] overlapBuffer = new Collider[256];
    readonly List<IDynamicTreeProxy> jitterCandidates = new(256);

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        ours = new World();
        jitter = new Jitter2.World();
        using (ours.Batch())
        {
            for (int i = 0; i < Boxes; i++)
            {
                var pos = new Vector3((float)rng.NextDouble() * Area - Area / 2, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * Area - Area / 2);
                var size = new Vector3(0.5f + (float)rng.NextDouble() * 1.5f, 0.5f + (float)rng.NextDouble() * 1.5f, 0.5f + (float)rng.NextDouble() * 1.5f);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
                var go = ours.CreateObject("box");
                go.Transform.Position = pos;
                go.Transform.Rotation = rot;
                go.AddComponent<BoxCollider>().size = size;

                // Gives Jitter2 the same size, position and rotation as the box above. One shape
                // per body means that counting shapes later is the same as counting boxes.
                var body = jitter.CreateRigidBody();
                body.AddShape(new BoxShape(new JVector(size.X, size.Y, size.Z)));
                body.Position = new JVector(pos.X, pos.Y, pos.Z);
                body.Orientation = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
                body.MotionType = MotionType.Static;
            }
        }
        // Both worlds take one step after the boxes are placed and before any query is made. The
        // false argument keeps Jitter2's step on one thread.
        ours.Step(0.02f);
        jitter.Step(0.02f, false);

        rayOrigins = new Vector3[Queries];
        rayDirs = new Vector3[Queries];
        sphereCenters = new Vector3[Queries];
        sphereRadii = new float[Queries];
        for (int i = 0; i < Queries; i++)
        {
            rayOrigins[i] = new Vector3((float)rng.NextDouble() * Area - Area / 2, 0.5f + (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * Area - Area / 2);
            float a = (float)rng.NextDouble() * MathF.Tau;
            // Rays always tilt downwards, by 0.05 to 0.25 per horizontal unit, so they head into
            // the box layer rather than over it. They are normalised so that distances along them
            // are in world units.
            rayDirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.05f - (float)rng.NextDouble() * 0.2f, MathF.Sin(a)));
            sphereCenters[i] = new Vector3((float)rng.NextDouble() * Area - Area / 2, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * Area - Area / 2);
            sphereRadii[i] = 1f + (float)rng.NextDouble() * 2f;
        }
        var (ourRays, ourDist) = CountOurRays();
        var (jitRays, jitDist) = CountJitterRays();
        Console.WriteLine($"// rays hit: ours {ourRays} (sum of distances {ourDist:F1}), Jitter2 {jitRays} ({jitDist:F1})");
        Console.WriteLine($"// overlaps found: ours {OursOverlaps()}, Jitter2 {JitterOverlaps()}");
        Console.WriteLine($"// rays that differ, leaving out those starting inside a box (Jitter2 reports those at 0): {DifferingRays()}");
    }

    (int, double) CountOurRays()
    {
        int n = 0; double d = 0;
        for (int i = 0; i < Queries; i++)
            if (ours.Physics.Raycast(rayOrigins[i], rayDirs[i], RayLength, PhysicsWorld.DefaultRaycastLayers, out var hit)) { n++; d += hit.distance; }
        return (n, d);
    }

    (int, double) CountJitterRays()
    {
        int n = 0; double d = 0;
        var tree = jitter.DynamicTree;
        for (int i = 0; i < Queries; i++)
        {
            var o = rayOrigins[i]; var r = rayDirs[i];
            // Lambda is a multiple of the direction vector. As the directions have unit length, it
            // is a distance and can be summed and compared with hit.distance.
            if (tree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(r.X, r.Y, r.Z), RayLength, null, null, out _, out _, out float lambda)) { n++; d += lambda; }
        }
        return (n, d);
    }

    /// <summary>
    /// Compares the engines ray by ray, because equal totals could hide differences that cancel
    /// out.
    /// </summary>
    int DifferingRays()
    {
        int differ = 0;
        for (int i = 0; i < Queries; i++)
        {
            var o = rayOrigins[i]; var r = rayDirs[i];
            bool jh = jitter.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), new JVector(r.X, r.Y, r.Z), RayLength, null, null, out _, out _, out float lambda);
            // A ray starting inside a box gets a lambda of about 0 here, which is a difference in
            // convention and not in geometry, so it is left out.
            if (jh && lambda < 1e-4f) continue;
            bool oh = ours.Physics.Raycast(o, r, RayLength, PhysicsWorld.AllLayers, out var hit);
            // A ray differs if only one engine hits, or if both hit more than 0.001 apart: 12.0004
            // against 12 agrees, 12.002 does not. Two misses agree.
            if (oh != jh || (oh && MathF.Abs(hit.distance - lambda) > 1e-3f)) differ++;
        }
        return differ;
    }

    /// <summary>
    /// Returning the count keeps the work from being optimised away as unused.
    /// </summary>
    [BenchmarkCategory("Raycast x1000"), Benchmark]
    public int OursRaycast() => CountOurRays().Item1;

    [BenchmarkCategory("Raycast x1000"), Benchmark(Baseline = true)]
    public int JitterRaycast() => CountJitterRays().Item1;

    [BenchmarkCategory("OverlapSphere x1000"), Benchmark]
    public int OursOverlaps()
    {
        int total = 0;
        for (int i = 0; i < Queries; i++)
            total += ours.Physics.OverlapSphereNonAlloc(sphereCenters[i], sphereRadii[i], overlapBuffer);
        return total;
    }

    [BenchmarkCategory("OverlapSphere x1000"), Benchmark(Baseline = true)]
    public int JitterOverlaps()
    {
        int total = 0;
        var tree = jitter.DynamicTree;
        for (int i = 0; i < Queries; i++)
        {
            var c = sphereCenters[i];
            float r = sphereRadii[i];
            var jc = new JVector(c.X, c.Y, c.Z);
            // The tree can only be searched by box, so this is the cube around the sphere. Its
            // corners reach beyond the sphere, so the results are candidates and not yet hits.
            var box = new JBoundingBox(new JVector(c.X - r, c.Y - r, c.Z - r), new JVector(c.X + r, c.Y + r, c.Z + r));
            // Query adds to the list, so without this the candidates of earlier spheres would be
            // counted again.
            jitterCandidates.Clear();
            tree.Query(jitterCandidates, box);
            var sphere = new SupportPrimitives.Sphere(r);
            var identity = JQuaternion.Identity;
            foreach (var proxy in jitterCandidates)
            {
                // The tree may hold proxies that are not shapes of a rigid body; those have no
                // pose to test against.
                if (proxy is not RigidBodyShape shape || shape.RigidBody is null) continue;
                var body = shape.RigidBody;
                var bo = body.Orientation;
                var bp = body.Position;
                // The exact test takes both orientations first, then both positions. The sphere
                // needs no rotation, hence the identity.
                if (NarrowPhase.Overlap(sphere, shape, identity, bo, jc, bp)) total++;
            }
        }
        return total;
    }
}
