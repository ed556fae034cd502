using Silkfang.Engine;
using Silkfang.Game.Content.Arena;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Movement;

namespace Silkfang.Desktop;

/// <summary>The scenes the executable can start in, and the one it starts in by default.</summary>
public static class SceneCatalog
{
    /// <summary>The game opens on its menu; the test arena stays reachable with --scene Arena.</summary>
    public const string DefaultScene = ShippedGame.StartScene;

    public static void RegisterAll(World world)
    {
        // The shipped scenes first, so the menu is build index 0.
        ShippedGame.Register(world);
        ArenaScene.Register(world);
        ArenaCheckScene.Register(world);
        MovementArena.Register(world);
        StoryArena.Register(world);
    }

    public static IEnumerable<string> Names(World world)
    {
        for (int i = 0; i < world.Scenes.Count; i++) yield return world.Scenes.NameOf(i)!;
    }
}
