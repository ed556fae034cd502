using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>
/// Connects the fighters' death and hit hooks to the level's controller and kill counter. Each hook goes
/// through the single instance and does nothing while it is absent (a rescue level has no kill counter,
/// the framework's own scenes have no level controller).
/// </summary>
internal static class LevelShellHooks
{
    static readonly Action<bool> failLevel = yes => AnimalGameController.ins?.LevelFail(yes);

    static readonly Action<GameObject> raiseKillCounter = _ =>
    {
        var counter = LevelManager.ins;
        if (counter is not null) counter.LevelTargets++;
    };

    static readonly Action<GameObject> recordEnemyHit = struck =>
    {
        var controller = AnimalGameController.ins;
        if (controller is null) return;
        controller.MyEnemy = struck;
        controller.OnEnemyHit();
    };

    public static void Bind(World world)
    {
        var hooks = GameHooks.For(world);
        hooks.FailLevel = failLevel;
        hooks.RaiseKillCounter = raiseKillCounter;
        hooks.RecordEnemyHit = recordEnemyHit;
    }
}
