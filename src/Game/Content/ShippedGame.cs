using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>The shipped game's entry point: its levels and its three scenes, the menu first.</summary>
public static class ShippedGame
{
    public const string StartScene = LevelCatalog.MenuScene;

    /// <summary>Lists the levels and registers "Menu" (build index 0), "Level_Meadow" and "Level_Grove".</summary>
    public static void Register(World world)
    {
        LevelCatalog.Register(world);
        RegisterScenes(world);
    }

    /// <summary>Only the scenes, by their files (the level list is read by <see cref="LevelCatalog.Register"/>).</summary>
    public static void RegisterScenes(World world)
    {
        KnowDatabases();
        ContentLibrary.For(world).RegisterScenes(world, ContentPaths.Shipped, LevelCatalog.Scenes);
    }

    /// <summary>Tells the content check which records the game reads its databases into.</summary>
    public static void KnowDatabases() => ContentCheck.KnowDatabase(LevelCatalog.Database, typeof(LevelInfo));
}

/// <summary>Names the menu scene's file gives objects that code and tests look for.</summary>
public static class MenuScene
{
    /// <summary>The music source the menu keeps playing into the levels (the level controller stops it).</summary>
    public const string MusicName = "Music Source";
}
