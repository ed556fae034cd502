using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Items;

/// <summary>
/// How the shop, crafting and bag windows hold the game while they are open: game time stops and the pointer
/// is free; closing gives both back. The hero they trade with is the registered hero, else the object tagged
/// "Player".
/// </summary>
public static class ItemWindowPause
{
    public static void Hold(World world)
    {
        world.Time.TimeScale = 0;
        world.Input.SetPointerFree(true);
    }

    public static void Release(World world)
    {
        world.Time.TimeScale = 1;
        world.Input.SetPointerFree(false);
    }

    /// <summary>The hero to trade with: the one given if alive, else the registered hero, else by tag.</summary>
    public static GameObject? FindHero(World world, GameObject? given)
    {
        if (EngineObject.IsAlive(given)) return given;
        var main = GlobalConditionC.mainPlayer;
        if (EngineObject.IsAlive(main)) return main;
        return world.FindWithTag(Core.Tags.Player);
    }
}
