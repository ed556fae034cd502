using BenchmarkDotNet.Attributes;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of a real fight in the busiest shipped level (see <see cref="ShippedFight"/>): swings, casts,
/// projectiles, ailments, buffs and an ally at work, where <see cref="ShippedLevelBench"/>'s hero only stands. The
/// allocated column is the fight's per-frame garbage, averaged over whole rounds of the script.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FightBench
{
    ShippedFight fight = null!;

    [GlobalSetup]
    public void Setup()
    {
        fight = new ShippedFight();
        // Two rounds first: whatever the fight keeps is made then.
        fight.Steps(ShippedFight.Round * 2);
        Console.WriteLine($"// {fight.Engaged} monsters engaged");
    }

    // A whole round per call, so every call plays the same fight; the time and bytes are per frame.
    [Benchmark(OperationsPerInvoke = ShippedFight.Round)]
    public void Frame() => fight.Steps(ShippedFight.Round);
}
