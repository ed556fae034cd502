using Silkfang.Engine;
using Silkfang.Arenas;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

/// <summary>The skills arena in a headless world, stepped at 60 frames a second with scripted input.</summary>
public sealed class ArenaRun
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input;

    public const string Scene = "SkillsArena", ClassicScene = "SkillsArenaClassic";

    /// <summary>The spider's skill ids in the arena's catalogue.</summary>
    public const int WebShot = 1, VenomBurst = 2, SilkShield = 3, PoisonFang = 4, LeapingStrike = 5, HealingCocoon = 6, Spiderlings = 7, WebTrap = 8;

    public ArenaRun(string scene = Scene)
    {
        world = new World(seed: 3);
        input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow(scene);
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void Tap(string key)
    {
        input.Tap(key);
        Step(2);
    }

    public GameObject Hero => world.FindWithTag("Player")!;
    public UiMasterC Windows => Hero.GetComponent<UiMasterC>()!;

    /// <summary>Live components of a type, hidden objects included.</summary>
    public List<T> All<T>() where T : Component => HeadlessRun.All<T>(world);
}
