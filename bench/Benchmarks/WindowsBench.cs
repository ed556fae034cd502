using BenchmarkDotNet.Attributes;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Skills;

namespace Silkfang.Benchmarks;

/// <summary>
/// One headless frame of the skills arena: the spider with its HUD (bars gliding, eight shortcut displays,
/// two cooling), the window manager and its hidden windows, the on-screen buttons, and either play or the
/// skill tree open over a stopped game.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class WindowsBench
{
    World world = null!;

    [Params(false, true)]
    public bool TreeOpen;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 5);
        var input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("SkillsArena");
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        var hero = world.FindWithTag("Player")!;
        hero.GetComponent<StatusC>()!.immortal = true;
        var atk = hero.GetComponent<AttackTriggerC>()!;
        atk.skillCoolDown[0] = 1_000_000;
        atk.skillCoolDown[1] = 1_000_000;
        if (TreeOpen) hero.GetComponent<UiMasterC>()!.OnOffSkillMenu();
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        _ = input;
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
