using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The menu's Play button. With the level carousel it plays the level on show (the carousel opens on the first
/// level not yet won), exactly as that card's own button does, and says which; a locked level refuses the press.
/// Without a carousel it plays the first level not yet won.
/// </summary>
public sealed class PlayNextLevel : Component
{
    public SpiderMenu? menu;
    public LevelCarousel? carousel;
    /// <summary>The button's label ("Play Level 2") and the button, refused while the level on show is locked.</summary>
    public UiText? label;
    public UiButton? button;

    string? shownName;
    bool shownOpen, labelRead;

    /// <summary>The level Play starts without a carousel: the first not yet won, else the last; null when no level is listed.</summary>
    public LevelInfo? NextLevel()
    {
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is null || progress.Levels.Count == 0) return null;
        foreach (var level in progress.Levels)
            if (level.kind == "level" && !progress.IsCompleted(level.name)) return level;
        return progress.Levels[^1];
    }

    /// <summary>The level a press plays now, and whether it is open.</summary>
    public (string? name, bool open) Target()
    {
        if (EngineObject.IsAlive(carousel) && carousel!.ShownLevel is { } shown) return (shown.levelName, LevelCarousel.IsOpen(shown));
        return (NextLevel()?.name, true);
    }

    protected override void Update()
    {
        var (name, open) = Target();
        // The label is built only when the level on show or its lock changes, not every frame.
        if (!labelRead || name != shownName || open != shownOpen)
        {
            labelRead = true;
            shownName = name;
            shownOpen = open;
            if (label is not null && label) label.text = name is null ? "Play" : open ? "Play " + name : name + " is locked";
        }
        if (button is not null && button && button.interactable != open) button.interactable = open;
    }

    public void Play()
    {
        var (name, open) = Target();
        if (!open)
        {
            World.Log.Write($"Menu: {name} is locked; win the level before it first");
            return;
        }
        PlayLevel(name ?? "");
    }

    /// <summary>Makes <paramref name="levelName"/> current and starts its scene, with the menu's interstitial.</summary>
    public void PlayLevel(string levelName)
    {
        var progress = World.Services.Get<ILevelProgress>();
        LevelInfo? level = null;
        if (progress is not null)
            foreach (var l in progress.Levels)
                if (l.name == levelName) { level = l; break; }
        if (progress is null || level is null || menu is null || !menu)
        {
            World.Log.Write($"Menu: no level \"{levelName}\" to play (the level list or the menu is missing)");
            return;
        }
        progress.SetCurrent(level.name);
        menu.Play(level.scene);
    }
}
