using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Benchmarks;

/// <summary>
/// Building a shipped scene from scratch in a fresh world: every object, template, model part and HUD element,
/// with all creation steps (the frame after it is not counted). The meadow at dusk is the biggest level.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SceneLoadBench
{
    [Params("Level 2", "Level 3", "Menu")]
    public string Level = "Level 2";

    [Benchmark]
    public int Load()
    {
        var world = new World(seed: 5);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        if (Level == "Menu") world.Scenes.LoadNow(LevelCatalog.MenuScene);
        else
        {
            world.Services.Get<ILevelProgress>()!.SetCurrent(Level);
            world.Scenes.LoadNow(Level == "Level 3" ? LevelCatalog.GroveScene : LevelCatalog.MeadowScene);
        }
        return world.Scenes.ActiveIndex;
    }
}
