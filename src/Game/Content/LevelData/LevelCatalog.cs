using Silkfang.Engine;

namespace Silkfang.Game.Content.LevelData;

/// <summary>The shipped game's levels, groups, arguments and scenes, as the level-progress package reads them.</summary>
public static class LevelCatalog
{
    public const string MenuScene = "Menu";
    public const string MeadowScene = "Level_Meadow";
    public const string GroveScene = "Level_Grove";
    public const string SpiderGroup = "Spider";
    public const string LevelKind = "level";

    /// <summary>Scenes in build order; the menu is the first.</summary>
    public static readonly IReadOnlyList<string> Scenes = [MenuScene, MeadowScene, GroveScene];

    /// <summary>Level names in play order.</summary>
    public static readonly IReadOnlyList<string> LevelNames = ["Level 1", "Level 2", "Level 3"];

    /// <summary>
    /// The levels in play order. The meadow holds two variants (day, dusk), picked by the argument; the grove's
    /// rescue is its variant 2, so its level arrays keep two empty entries in front.
    /// </summary>
    public static LevelInfo[] Levels() =>
    [
        Level(LevelNames[0], MeadowScene, "0"),
        Level(LevelNames[1], MeadowScene, "1"),
        Level(LevelNames[2], GroveScene, "2"),
    ];

    static LevelInfo Level(string name, string scene, string argument) =>
        new() { name = name, scene = scene, argument = argument, group = SpiderGroup, kind = LevelKind };

    /// <summary>Lists the shipped levels in the world's level-progress package (once; a second call changes nothing).</summary>
    public static void Register(World world)
    {
        var progress = world.Services.Get<ILevelProgress>();
        if (progress is null)
        {
            world.Log.Write("Level catalog: no level progress service; levels not listed");
            return;
        }
        foreach (var level in Levels())
        {
            bool listed = false;
            foreach (var l in progress.Levels) if (l.name == level.name) { listed = true; break; }
            if (!listed) progress.AddLevel(level);
        }
    }
}

/// <summary>Store keys the menu and the hero share for the upgrades.</summary>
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
