using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;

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
        world = new World(seed: 5);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        world.Services.Get<ILevelProgress>()!.SetCurrent("Level 2");
        world.Scenes.LoadNow(LevelCatalog.MeadowScene);
        world.Step(1f / 60f);
        var hero = world.FindWithTag("Player")!;
        hero.GetComponent<StatusC>()!.immortal = true;
        // Past the second wave's arrival; then the hero shows itself to every monster in turn and waits in the
        // middle of the field, so the whole pack chases it in and strikes.
        for (int i = 0; i < 60 * 9; i++) world.Step(1f / 60f);
        foreach (var monster in world.FindAllWithTag("Enemy"))
        {
            var at = monster.Transform.Position;
            hero.Transform.Position = new Vector3(at.X, 0.1f, at.Z + 3f);
            for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        }
        hero.Transform.Position = new Vector3(0f, 0.1f, 8f);
        for (int i = 0; i < 60 * 6; i++) world.Step(1f / 60f);
        Engaged = 0;
        foreach (var monster in world.FindAllWithTag("Enemy"))
            if (monster.GetComponent<AIsetC>() is { followState: not AIState.Idle }) Engaged++;
        Console.WriteLine($"// {Engaged} monsters engaged with the hero");
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
