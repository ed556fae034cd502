using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Movement;
using Silkfang.Game.Visuals;

namespace Silkfang.Benchmarks;

/// <summary>
/// What the looks that make a fight readable cost a frame: the meadow's second wave striking an immortal hero
/// that has a monster locked, with the wind-ups, the lock, the see-through camera, the guard shield and the
/// fighters' tints running, against the same frame with all of them switched off.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FightLooksBench
{
    [Params(true, false)]
    public bool Looks;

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
        var hero = world.FindWithTag("Player")!;
        hero.GetComponent<StatusC>()!.immortal = true;
        for (int i = 0; i < 60 * 9; i++) world.Step(1f / 60f);
        foreach (var monster in world.FindAllWithTag("Enemy"))
        {
            var at = monster.Transform.Position;
            hero.Transform.Position = new Vector3(at.X, 0.1f, at.Z + 3f);
            for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        }
        hero.Transform.Position = new Vector3(0f, 0.1f, 8f);
        for (int i = 0; i < 60 * 6; i++) world.Step(1f / 60f);

        var monsters = world.FindAllWithTag("Enemy");
        hero.GetComponent<TargetLockC>()!.Lock(monsters.Length > 0 ? monsters[0] : null);
        if (!Looks)
        {
            Switch<AttackTelegraph>();
            Switch<TargetLockC>();
            Switch<SeeThroughC>();
            Switch<GuardShield>();
            Switch<FighterLook>();
            Switch<DeathMotion>();
        }
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        int engaged = 0;
        foreach (var monster in world.FindAllWithTag("Enemy"))
            if (monster.GetComponent<AIsetC>() is { followState: not AIState.Idle }) engaged++;
        Console.WriteLine($"// {engaged} monsters engaged, looks {(Looks ? "on" : "off")}");
    }

    void Switch<T>() where T : Component
    {
        foreach (var c in world.FindObjectsOfType<T>()) c.Enabled = false;
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
