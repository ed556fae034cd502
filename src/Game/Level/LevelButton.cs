using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>A level-select button of the menu: opens its level, and unlocks once the level before it is won.</summary>
public sealed class LevelButton : Component
{
    public string levelName = "";
    /// <summary>The level that must be completed first ("" for none).</summary>
    public string previousLevel = "";

    protected override void Awake()
    {
        levelName = DesignerData.Text(this, levelName, nameof(levelName));
        previousLevel = DesignerData.Text(this, previousLevel, nameof(previousLevel));
        // Before LevelSelection's first-enable check, so the stored "Active" rule still has its say.
        if (previousLevel.Length == 0) return;
        var button = GetComponent<UiButton>();
        var progress = World.Services.Get<ILevelProgress>();
        if (button is not null && progress is not null && progress.IsCompleted(previousLevel)) button.interactable = true;
    }

    /// <summary>Plays this level: through the menu's Play (so both start a level one way), or straight from the level list.</summary>
    public void Open()
    {
        if (World.FindObjectOfType<PlayNextLevel>() is { } play && EngineObject.IsAlive(play.menu))
        {
            play.PlayLevel(levelName);
            return;
        }
        var progress = World.Services.Get<ILevelProgress>();
        if (progress is null) World.Log.Write("LevelButton: no level progress service; level not opened");
        else progress.LoadLevel(levelName);
    }
}
