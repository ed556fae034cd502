using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>The shipped game's levels, groups, arguments and scenes, as the level-progress package reads them.</summary>
public static class LevelCatalog
{
    public const string MenuScene = "Menu";
    public const string MeadowScene = "Level_Meadow";
    public const string GroveScene = "Level_Grove";
    /// <summary>The ending, after the last level is won; it goes back to the menu.</summary>
    public const string EndingScene = "Ending";
    public const string SpiderGroup = "Spider";
    public const string LevelKind = "level";

    /// <summary>Scenes in build order; the menu is the first.</summary>
    public static readonly IReadOnlyList<string> Scenes = [MenuScene, MeadowScene, GroveScene];

    public const string Database = "Levels";

    /// <summary>Level names in play order, from the level list.</summary>
    public static IReadOnlyList<string> LevelNames => Levels().Select(static l => l.name).ToArray();

    /// <summary>
    /// The levels in play order, from databases/Levels.yaml: the meadow holds two levels (day, dusk), picked by
    /// the argument; the grove's rescue is level 2. A broken list gives what could be read, and says so in the log
    /// of the world that lists it.
    /// </summary>
    public static LevelInfo[] Levels(ContentReport? report = null) =>
        [.. ContentLibrary.Shared.Database<LevelInfo>(Database, report ?? new ContentReport())];

    /// <summary>Lists the shipped levels in the world's level-progress package (once; a second call changes nothing).</summary>
    public static void Register(World world)
    {
        var progress = world.Services.Get<ILevelProgress>();
        if (progress is null)
        {
            world.Log.Write("Level catalog: no level progress service; levels not listed");
            return;
        }
        foreach (var level in ContentLibrary.For(world).Database<LevelInfo>(Database, new ContentReport(world.Log)))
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
