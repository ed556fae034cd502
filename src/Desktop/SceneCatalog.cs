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

    /// <summary>The scene a player typed, whatever its case ("level_meadow"); null when no scene has that name.</summary>
    public static string? Resolve(World world, string name)
    {
        if (world.Scenes.Exists(name)) return name;
        string? found = null;
        foreach (var n in Names(world))
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { found = n; break; }
        return found;
    }

    /// <summary>What each scene holds: the levels played in it, the menu, what its file says it is, or the test arena it is.</summary>
    public static IReadOnlyList<(string scene, string holds)> Describe(World world)
    {
        var levels = LevelCatalog.Levels();
        var content = ContentLibrary.For(world);
        var list = new List<(string, string)>();
        foreach (var name in Names(world))
        {
            var here = levels.Where(l => l.scene == name).Select(l => l.name).ToArray();
            string holds = here.Length > 0 ? string.Join(" and ", here)
                : name == LevelCatalog.MenuScene ? "the menu (the default)"
                : content.SceneAbout(name) ?? "a test arena";
            list.Add((name, holds));
        }
        return list;
    }

    /// <summary>The scene list of --help.</summary>
    public static void WriteList(TextWriter output)
    {
        var world = new World();
        RegisterAll(world);
        output.WriteLine();
        output.WriteLine("Scenes for --scene (any case):");
        var rows = Describe(world);
        int width = rows.Max(r => r.scene.Length);
        foreach (var (scene, holds) in rows) output.WriteLine("  " + scene.PadRight(width + 2) + holds);
    }
}
