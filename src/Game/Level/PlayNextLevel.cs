using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>The menu's Play button: makes the first level not yet won current and starts its scene.</summary>
public sealed class PlayNextLevel : Component
{
    public SpiderMenu? menu;

    /// <summary>The level Play starts: the first not yet won, else the last; null when no level is listed.</summary>
    public LevelInfo? NextLevel()
    {
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is null || progress.Levels.Count == 0) return null;
        foreach (var level in progress.Levels)
            if (level.kind == "level" && !progress.IsCompleted(level.name)) return level;
        return progress.Levels[^1];
    }

    public void Play()
    {
        var progress = World.Services.Get<ILevelProgress>();
        var level = NextLevel();
        if (progress is null || level is null || menu is null || !menu)
        {
            World.Log.Write("Menu: no level to play (the level list or the menu is missing)");
            return;
        }
        progress.SetCurrent(level.name);
        menu.Play(level.scene);
    }
}
