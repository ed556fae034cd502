using Silkfang.Engine;
using Silkfang.Game.Content.LevelData;

namespace Silkfang.Game.Content.Shipped;

/// <summary>The shipped game's entry point: its levels and its three scenes, the menu first.</summary>
public static class ShippedGame
{
    public const string StartScene = LevelCatalog.MenuScene;

    /// <summary>Lists the levels and registers "Menu" (build index 0), "Level_Meadow" and "Level_Grove".</summary>
    public static void Register(World world)
    {
        KnowDatabases();
        LevelCatalog.Register(world);
        world.Scenes.Register(LevelCatalog.MenuScene, MenuScene.Build);
        world.Scenes.Register(LevelCatalog.MeadowScene, LevelScenes.BuildMeadow);
        world.Scenes.Register(LevelCatalog.GroveScene, LevelScenes.BuildGrove);
        ContentLibrary.For(world).RegisterScenes(world, ContentPaths.Shipped, LevelCatalog.Scenes);
    }

    /// <summary>Tells the content check which records the game reads its databases into.</summary>
    public static void KnowDatabases()
    {
    }
}
