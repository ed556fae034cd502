using BenchmarkDotNet.Attributes;
using Silkfang.Engine;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the busiest shipped level: the meadow at dusk after its second wave, every monster
/// chasing the hero or striking it (the hero is kept alive and stands, so the frame stays the same), with the whole HUD, props and minimap camera.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShippedLevelBench
{
    World world = null!;
    /// <summary>Monsters chasing or striking when measuring starts.</summary>
    public int Engaged;

    [GlobalSetup]
    public void Setup()
    {
        (world, _) = ShippedScenes.DuskPackOnTheHero();
        Engaged = ShippedScenes.Engaged(world);
        Console.WriteLine($"// {Engaged} monsters engaged with the hero");
    }

    [Benchmark]
    public void Frame() => world.Step(ShippedScenes.Frame);
}
