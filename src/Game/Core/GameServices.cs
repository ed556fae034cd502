using Silkfang.Engine;

namespace Silkfang.Game.Core;

// The game's own services: what one subsystem asks of another that may or may not be in the scene. Each
// lives in a slot of the world's services (world.Services.Slot<T>()); a user resolves the slot once, when it
// is created, and skips the call while the slot is empty (a rescue level has no kill counter, the
// framework's own scenes have no level controller).

/// <summary>The level's referee as the fighters see it: the hero's death fails the level.</summary>
public interface ILevelOutcome
{
    /// <summary>The level is lost (the hero fell).</summary>
    void LevelFail(bool yes);
    /// <summary>The level is won (its target was reached).</summary>
    void LevelUp(bool yes);
}

/// <summary>The level's kill counter: every fallen "Enemy" counts toward the target.</summary>
public interface IKillCounter
{
    void CountKill(GameObject fallen);
}

/// <summary>The level's enemy bar: a hero-side hit makes the struck fighter the enemy it shows.</summary>
public interface IEnemyBar
{
    void ShowEnemy(GameObject struck);
}

/// <summary>The main camera's shake (a critical hit).</summary>
public interface ICameraShake
{
    void Shake(float strength, float duration);
}
