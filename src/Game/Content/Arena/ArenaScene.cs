using Silkfang.Engine;

namespace Silkfang.Game.Content.Arena;

/// <summary>A small walled yard built by code: ground, crates, a capsule walking a circle, a light, fog and a camera.</summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    public static void Build(World world)
    {
        world.CreateObject("Ground");
        world.CreateObject("Panel").AddComponent<ArenaPanel>();
    }
}
