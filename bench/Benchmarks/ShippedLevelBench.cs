using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Content.Shipped;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the busiest shipped level: the meadow at dusk after its second wave, every monster
/// on the hero and striking (the hero is kept alive and stands, so the frame stays the same), with the whole HUD, props and minimap camera.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ShippedLevelBench
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 5);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        world.Services.Get<ILevelProgress>()!.SetCurrent("Level 2");
        world.Scenes.LoadNow(LevelCatalog.MeadowScene);
        world.Step(1f / 60f);
        world.FindWithTag("Player")!.GetComponent<StatusC>()!.immortal = true;
        // Past the second wave's arrival, then long enough for the whole pack to close in.
        for (int i = 0; i < 60 * 14; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
