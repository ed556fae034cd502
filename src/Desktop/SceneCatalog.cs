using Silkfang.Engine;
using Silkfang.Game.Content.Arena;
using Silkfang.Game.Movement;

namespace Silkfang.Desktop;

/// <summary>The scenes the executable can start in, and the one it starts in by default.</summary>
public static class SceneCatalog
{
    /// <summary>The test arena shows every renderer feature; the shipped menu takes over once it exists.</summary>
    public const string DefaultScene = ArenaScene.Name;

    public static void RegisterAll(World world)
    {
        ArenaScene.Register(world);
        ArenaCheckScene.Register(world);
        MovementArena.Register(world);
    }

    public static IEnumerable<string> Names(World world)
    {
        for (int i = 0; i < world.Scenes.Count; i++) yield return world.Scenes.NameOf(i)!;
    }
}
