using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>A level-select button that unlocks itself when the stored "Active" level is its own.</summary>
public sealed class LevelSelection : Component
{
    public const string ActiveKey = "Active";

    public int NextOn;
    public int MyIndex;

    protected override void Start()
    {
        int levels = World.Services.Get<ILevelProgress>()?.Levels.Count ?? 0;
        NextOn = StoredValues.LevelIndex(World, ActiveKey, levels);
        if (NextOn != MyIndex) return;
        var button = GetComponent<UiButton>();
        if (button is not null) button.interactable = true;
        else World.Log.Write($"LevelSelection on \"{Name}\" has no button to unlock");
    }
}
