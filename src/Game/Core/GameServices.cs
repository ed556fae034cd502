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

/// <summary>
/// A screen shown in front of the scene's own controls (the options screen, the credits): while it shows it holds
/// the keys, the pad and the pointer, and the scene's menus and panels leave them to it.
/// </summary>
public interface IScreenAbove
{
    bool Showing { get; }
}

/// <summary>The screens above of one world.</summary>
public sealed class ScreensAbove
{
    public static ScreensAbove Of(World world) => world.Services.GetOrAdd<ScreensAbove>();

    readonly List<IScreenAbove> screens = new();

    public void Add(IScreenAbove screen) { if (!screens.Contains(screen)) screens.Add(screen); }
    public void Remove(IScreenAbove screen) => screens.Remove(screen);

    /// <summary>True while any screen above shows, other than <paramref name="except"/> (the asker itself).</summary>
    public bool AnyShowing(object? except = null)
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            var s = screens[i];
            if (s is Component c && !EngineObject.IsAlive(c)) { screens.RemoveAt(i); continue; }
            if (!ReferenceEquals(s, except) && s.Showing) return true;
        }
        return false;
    }
}
