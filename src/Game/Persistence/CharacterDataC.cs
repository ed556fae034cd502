using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Persistence;

/// <summary>One playable character: its hero template, the model shown while choosing it and four lines about it.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    /// <summary>The hero template spawned into the game; its character id is its index in the list.</summary>
    public GameObject? playerPrefab;
    /// <summary>Shown, turning, on the character creation page.</summary>
    public GameObject? characterSelectModel;
    public TextDialogue description = new();
    /// <summary>Picture beside the creation page of the classic title screen.</summary>
    public Texture? guiDescription;
}

/// <summary>The list of playable characters the title screen offers.</summary>
public sealed class CharacterDataC : Component
{
    public PlayerData[] player = [new(), new(), new()];

    protected override void Awake() => player = DesignerData.List(this, player, nameof(player));

    /// <summary>The character at <paramref name="index"/>, or null outside the list.</summary>
    public PlayerData? At(int index) => player is not null && index >= 0 && index < player.Length ? player[index] : null;

    public int Count => player?.Length ?? 0;
}
