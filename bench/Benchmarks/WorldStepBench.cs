/*
 * Times World.Step over 1000 or 10000 objects, each with a Mover that shifts it along X by speed
 * times the frame time. Setup runs ten frames before measuring, and the same world then keeps
 * advancing through all invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;

namespace Silkfang.Benchmarks;

/// <summary>Cost of one frame over N objects, each with one component that moves its transform.</summary>
[MemoryDiagnoser]
public class WorldStepBench
{
    sealed class Mover : Component
    {
        public float speed = 1f;
        protected override void Update() => Transform.Position += new Vector3(speed * World.Time.DeltaTime, 0, 0);
    }

    [Params(1000, 10000)]
    public int Objects;

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < Objects; i++) world.CreateObject("m" + i).AddComponent<Mover>();
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => world.Step(1f / 60f);
}
