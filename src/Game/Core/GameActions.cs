using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Every action a player can bind, by the name the game reads it under (<c>input.GetButtonDown(GameActions.Web)</c>),
/// as the engine's input table names them (its defaults are the keys and pad buttons the game ships with); the
/// options screen rebinds them and the table is saved with the player's other settings.
/// </summary>
public static class GameActions
{
    public const string Bite = "Fire1", Guard = "Fire2", Jump = "Jump", Sprint = "Sprint", Dodge = "Dodge", Web = "Web",
        Venom = "Venom", Interact = "Interact", Pause = "Pause", Minimap = "Minimap", Help = "Help", StatusWindow = "Status",
        SkillWindow = "Skills", QuestWindow = "Quests", BagWindow = "Bag", Ride = "Ride", SwapWeapon = "SwapWeapon", Lock = "Lock";
    public const string Horizontal = "Horizontal", Vertical = "Vertical";

    /// <summary>
    /// One row of the options screen: its label, the action's entry, the two key slots it shows, and whether the
    /// pad has a button for it (movement is the pad's stick).
    /// </summary>
    public sealed record Row(string Label, string Action, string FirstSlot, string SecondSlot, bool Pad);

    /// <summary>The four movement rows: halves of the two movement axes, which code names by these, not by their labels.</summary>
    public static readonly Row MoveForward = new("Move forward", Vertical, "altPositive", "positive", false),
        MoveBack = new("Move back", Vertical, "altNegative", "negative", false),
        MoveLeft = new("Move left", Horizontal, "altNegative", "negative", false),
        MoveRight = new("Move right", Horizontal, "altPositive", "positive", false);

    /// <summary>The options screen's rows, in the order it lists them.</summary>
    public static readonly IReadOnlyList<Row> Rows =
    [
        MoveForward,
        MoveBack,
        MoveLeft,
        MoveRight,
        new("Bite", Bite, "altPositive", "positive", true),
        new("Guard", Guard, "altPositive", "positive", true),
        new("Lock on", Lock, "positive", "altPositive", true),
        new("Jump", Jump, "positive", "altPositive", true),
        new("Sprint", Sprint, "positive", "altPositive", true),
        new("Dodge roll", Dodge, "positive", "altPositive", true),
        new("Web shot", Web, "positive", "altPositive", true),
        new("Venom", Venom, "positive", "altPositive", true),
        new("Talk or check", Interact, "positive", "altPositive", true),
        new("Pause", Pause, "positive", "altPositive", true),
        new("Minimap", Minimap, "positive", "altPositive", true),
        new("Help line", Help, "positive", "altPositive", true),
        new("Status window", StatusWindow, "positive", "altPositive", true),
        new("Skill window", SkillWindow, "positive", "altPositive", true),
        new("Quest window", QuestWindow, "positive", "altPositive", true),
        new("Bag", BagWindow, "positive", "altPositive", true),
        new("Ride", Ride, "positive", "altPositive", true),
        new("Swap weapon", SwapWeapon, "positive", "altPositive", true),
    ];

    /// <summary>A key name as a player reads it: "Left Ctrl", "Mouse 1", "Pad X".</summary>
    public static string Show(string key)
    {
        if (string.IsNullOrEmpty(key)) return "-";
        return key switch
        {
            "mouse 0" => "Left click", "mouse 1" => "Right click", "mouse 2" => "Middle click",
            "joystick button 0" => "Pad A", "joystick button 1" => "Pad B", "joystick button 2" => "Pad X", "joystick button 3" => "Pad Y",
            "joystick button 4" => "Pad LB", "joystick button 5" => "Pad RB", "joystick button 6" => "Pad Back", "joystick button 7" => "Pad Start",
            "joystick button 8" => "Pad L3", "joystick button 9" => "Pad R3",
            "joystick button 10" => "Pad LT", "joystick button 11" => "Pad RT",
            "return" => "Enter", "escape" => "Esc",
            _ => key.Length == 1 ? key.ToUpperInvariant() : string.Join(' ', key.Split(' ').Select(w => w.Length == 0 ? w : char.ToUpperInvariant(w[0]) + w[1..])),
        };
    }
}

/// <summary>The size every screen, window and HUD of the game is laid out for, scaled to the real window.</summary>
public static class Layout
{
    /// <summary>Screens are written for a window this many pixels high; text and controls scale with the height.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Where the prompt of something in reach ("Press [F] to ride.", "[E]  Talk") stands: centred, its bottom this
    /// many units over the window's bottom edge, above the HUD's bottom lines (the shortcut bar and the key hints).
    /// </summary>
    public const float PromptBottom = 125f;

    /// <summary>A prompt of <paramref name="width"/> by <paramref name="height"/> units on the prompt row of a <paramref name="w"/> by <paramref name="h"/> layout.</summary>
    public static Rect PromptRow(float w, float h, float width, float height) => new(w / 2 - width / 2, h - PromptBottom - height, width, height);
}
