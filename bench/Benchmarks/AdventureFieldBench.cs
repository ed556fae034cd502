using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the adventure's busiest scene, Bramble Reach: the hero (kept alive) stands in the middle
/// of the field, where the wasps and spitters strike at it and Tegg comes running, while the beetles graze, the
/// mites swarm, the weevil walks its road and the hornets circle, with the HUD, the minimap camera and the props.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdventureFieldBench
{
    World world = null!;
    public int Engaged;

    [GlobalSetup]
    public void Setup()
    {
        (world, var hero) = ShippedScenes.Load("WildField");
        // Settled at the gate, then set down among the wasps and spitters of the middle, which close in and strike.
        ShippedScenes.Step(world, 30);
        hero.Transform.Position = new Vector3(-2f, 0.1f, 10f);
        ShippedScenes.Step(world, 60 * 4);
        Engaged = ShippedScenes.Engaged(world);
        Console.WriteLine($"// {Engaged} creatures engaged with the hero, {world.Objects.Count} objects");
    }

    [Benchmark]
    public void Frame() => world.Step(ShippedScenes.Frame);
}
