using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Desktop;

/// <summary>The scenes the executable can start in, and the one it starts in by default.</summary>
public static class SceneCatalog
{
    /// <summary>The game opens on its menu; the test arenas stay reachable with --scene NAME.</summary>
    public const string DefaultScene = ShippedGame.StartScene;

    public static void RegisterAll(World world)
    {
        RegisterScenes(world);
        LevelCatalog.Register(world);
    }

    /// <summary>The scenes by name, without reading any content file yet (the window opens meanwhile).</summary>
    public static void RegisterScenes(World world)
    {
        // The shipped scenes first, so the menu is build index 0.
        ShippedGame.RegisterScenes(world);
        ArenaScenes.Register(world);
    }

    /// <summary>Checks every content file, the arenas' too, with the world readied as the game readies it.</summary>
    public static IReadOnlyList<ContentProblem> CheckContent()
    {
        var library = ContentLibrary.Shared;
        ArenaScenes.AddTypes(library);
        ShippedGame.KnowDatabases();
        return ContentCheck.Run(library, RegisterAll);
    }

    public static IEnumerable<string> Names(World world)
    {
        for (int i = 0; i < world.Scenes.Count; i++) yield return world.Scenes.NameOf(i)!;
    }
}
