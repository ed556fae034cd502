using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;

namespace Silkfang.Benchmarks;

/// <summary>The set-ups the shipped-scene frames share: a scene loaded headless with its hero kept alive, and the fights staged in it.</summary>
static class ShippedScenes
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// A headless world of the shipped game with <paramref name="scene"/> loaded (<paramref name="added"/> then puts
    /// in what the scene lacks) and stepped once; its hero cannot fall.
    /// </summary>
    public static (World world, GameObject hero) Load(string scene, string? level = null, int seed = 5, Action<World>? added = null)
    {
        var world = new World(seed: seed);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        if (level is not null) world.Services.Get<ILevelProgress>()!.SetCurrent(level);
        world.Scenes.LoadNow(scene);
        added?.Invoke(world);
        world.Step(Frame);
        var hero = world.FindWithTag("Player")!;
        hero.GetComponent<StatusC>()!.immortal = true;
        return (world, hero);
    }

    public static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// The meadow at dusk past its second wave's arrival, the hero having shown itself to every monster in turn and
    /// waiting in the middle of the field, so the whole pack chases it in and strikes.
    /// </summary>
    public static (World world, GameObject hero) DuskPackOnTheHero()
    {
        var (world, hero) = Load(LevelCatalog.MeadowScene, "Level 2");
        Step(world, 60 * 9);
        foreach (var monster in world.FindAllWithTag("Enemy"))
        {
            var at = monster.Transform.Position;
            hero.Transform.Position = new Vector3(at.X, 0.1f, at.Z + 3f);
            Step(world, 30);
        }
        hero.Transform.Position = new Vector3(0f, 0.1f, 8f);
        Step(world, 60 * 6);
        return (world, hero);
    }

    /// <summary>Monsters chasing or striking now.</summary>
    public static int Engaged(World world)
    {
        int engaged = 0;
        foreach (var monster in world.FindAllWithTag("Enemy"))
            if (monster.GetComponent<AIsetC>() is { followState: not AIState.Idle }) engaged++;
        return engaged;
    }
}
