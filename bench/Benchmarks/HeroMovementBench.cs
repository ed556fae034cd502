using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Arenas;
using Silkfang.Engine;

namespace Silkfang.Benchmarks;

/// <summary>One frame of the movement arena with the hero walking forward: motor, input controller, clip driver and follow camera.</summary>
[MemoryDiagnoser]
public class HeroMovementBench
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Input.UseScripted().Hold("w");
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("MovementArena");
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        // Keep the hero inside the yard so every frame walks on the ground.
        var hero = world.FindWithTag("Player")!;
        if (hero.Transform.Position.Z > 10f) hero.Transform.Position = new Vector3(0, 0.1f, -20f);
        world.Step(1f / 60f);
    }
}
