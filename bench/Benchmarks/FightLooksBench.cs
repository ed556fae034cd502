using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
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
        (world, var hero) = ShippedScenes.DuskPackOnTheHero();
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
        ShippedScenes.Step(world, 60);
        Console.WriteLine($"// {ShippedScenes.Engaged(world)} monsters engaged, looks {(Looks ? "on" : "off")}");
    }

    void Switch<T>() where T : Component
    {
        foreach (var c in world.FindObjectsOfType<T>()) c.Enabled = false;
    }

    [Benchmark]
    public void Frame() => world.Step(ShippedScenes.Frame);
}
