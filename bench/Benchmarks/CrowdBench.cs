using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Content;
using Silkfang.Game.Diagnostics;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the meadow at dusk with <see cref="Extra"/> more monsters on a grid around the middle
/// of the field (as dense at every size). The hero stands at its start, kept alive: the monsters near it chase
/// and strike, the beetles farther off roam their patches, the rest stand and look around. Per-monster cost is
/// the frame divided by the monster count; it should stay flat as the crowd grows. On a shared machine the
/// minimum shows the frame's own cost best: others' load only ever adds to it.
/// </summary>
[MemoryDiagnoser, MedianColumn, MinColumn]
public class CrowdBench
{
    [Params(0, 200, 1000, 5000)]
    public int Extra;

    World world = null!;

    [GlobalSetup]
    public void Setup() => world = Scene(Extra);

    /// <summary>The benchmark's scene with <paramref name="extra"/> more monsters, ten seconds in.</summary>
    public static World Scene(int extra)
    {
        var (world, _) = ShippedScenes.Load(LevelCatalog.MeadowScene, "Level 2", seed: 9, added: w => CrowdField.Add(w, extra));
        // Past the second wave's arrival, and long enough for the nearest monsters to reach the hero.
        ShippedScenes.Step(world, 60 * 10);
        int engaged = 0, monsters = 0;
        foreach (var go in world.FindAllWithTag("Enemy"))
        {
            if (go.GetComponent<MonsterAiBase>() is not { } ai) continue;
            monsters++;
            if (ai.followState is AIState.Moving or AIState.Pausing) engaged++;
        }
        Console.WriteLine($"// {monsters} monsters, {engaged} engaged with the hero");
        return world;
    }

    [Benchmark]
    public void Frame() => world.Step(ShippedScenes.Frame);
}
