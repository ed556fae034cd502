using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Core;

/// <summary>Stands in for the level's services in a world and records what the fighters and carriers asked of them.</summary>
public sealed class LevelServicesSpy : ILevelOutcome, IKillCounter, IEnemyBar, ICameraShake
{
    public readonly List<bool> fails = new();
    public readonly List<bool> wins = new();
    public readonly List<GameObject> kills = new();
    public readonly List<GameObject> enemies = new();
    public readonly List<(float strength, float duration)> shakes = new();

    /// <summary>Provides all four services of <paramref name="world"/>, replacing any provider there.</summary>
    public static LevelServicesSpy On(World world)
    {
        var spy = new LevelServicesSpy();
        world.Services.Set<ILevelOutcome>(spy);
        world.Services.Set<IKillCounter>(spy);
        world.Services.Set<IEnemyBar>(spy);
        world.Services.Set<ICameraShake>(spy);
        return spy;
    }

    public void LevelFail(bool yes) => fails.Add(yes);
    public void LevelUp(bool yes) => wins.Add(yes);
    public void CountKill(GameObject fallen) => kills.Add(fallen);
    public void ShowEnemy(GameObject struck) => enemies.Add(struck);
    public void Shake(float strength, float duration) => shakes.Add((strength, duration));
}
