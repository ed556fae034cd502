using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;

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
        world = new World(seed: 5);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        world.Scenes.LoadNow("WildField");
        world.Step(1f / 60f);
        var hero = world.FindWithTag("Player")!;
        hero.GetComponent<StatusC>()!.immortal = true;
        // Settled at the gate, then set down among the wasps and spitters of the middle, which close in and strike.
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        hero.Transform.Position = new Vector3(-2f, 0.1f, 10f);
        for (int i = 0; i < 60 * 4; i++) world.Step(1f / 60f);
        Engaged = 0;
        foreach (var monster in world.FindAllWithTag("Enemy"))
            if (monster.GetComponent<AIsetC>() is { followState: not AIState.Idle }) Engaged++;
        Console.WriteLine($"// {Engaged} creatures engaged with the hero, {world.Objects.Count} objects");
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
