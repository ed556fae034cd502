namespace Silkfang.Game.Content.LevelData;

/// <summary>One playable level as the level-progress package knows it.</summary>
/// <param name="Name">Shown name, also the key of its completed flag.</param>
/// <param name="Group">Levels of a group follow each other with "next level".</param>
/// <param name="Kind">"level" for playable levels.</param>
/// <param name="Scene">Scene that plays it.</param>
/// <param name="Argument">Handed to the scene: the variant index the level controller parses.</param>
/// <param name="Extension">Name of a follow-on part played by "continue", or empty.</param>
public sealed record LevelEntry(string Name, string Group, string Kind, string Scene, string Argument, string Extension = "");

/// <summary>The shipped game's levels, groups and scenes.</summary>
public static class LevelCatalog
{
    public const string MenuScene = "Menu";
    public const string MeadowScene = "Level_Meadow";
    public const string GroveScene = "Level_Grove";
    public const string SpiderGroup = "Spider";
    public const string LevelKind = "level";

    /// <summary>Scenes in build order; the menu is the first.</summary>
    public static readonly IReadOnlyList<string> Scenes = [MenuScene, MeadowScene, GroveScene];

    /// <summary>In play order. The meadow scene holds two variants (day and dusk), the grove the rescue.</summary>
    public static readonly IReadOnlyList<LevelEntry> Levels =
    [
        new("Level 1", SpiderGroup, LevelKind, MeadowScene, "0"),
        new("Level 2", SpiderGroup, LevelKind, MeadowScene, "1"),
        new("Level 3", SpiderGroup, LevelKind, GroveScene, "2"),
    ];

    /// <summary>Store key of a level's completed flag (1 once won).</summary>
    public static string CompletedKey(string levelName) => "LP.Completed." + levelName;

    public static LevelEntry? Find(string name)
    {
        foreach (var l in Levels) if (l.Name == name) return l;
        return null;
    }

    /// <summary>The level after <paramref name="name"/> in its group with the given kind, or null at the group's end.</summary>
    public static LevelEntry? Next(string name, string kind = LevelKind)
    {
        bool seen = false;
        string? group = null;
        foreach (var l in Levels)
        {
            if (seen && l.Group == group && l.Kind == kind) return l;
            if (l.Name == name) { seen = true; group = l.Group; }
        }
        return null;
    }

    /// <summary>First level played by a scene, for scenes entered by name rather than through level select.</summary>
    public static LevelEntry? FirstOfScene(string scene)
    {
        foreach (var l in Levels) if (l.Scene == scene) return l;
        return null;
    }
}

/// <summary>Keys and values the menu and the hero share for the upgrades.</summary>
public static class UpgradeKeys
{
    public const string AttackLevel = "UpgAtkLevel";
    public const string DefenceLevel = "UpgDefLevel";
    public const string HealthLevel = "UpgHpLevel";
    public const string AttackPrice = "UpgAtkPrice";
    public const string DefencePrice = "UpgDefPrice";
    public const string HealthPrice = "UpgHpPrice";
    public const string Initialised = "UpgInit";
}
