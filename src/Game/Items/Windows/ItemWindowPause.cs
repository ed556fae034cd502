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

/// <summary>Where the item windows' tooltip panels go: 7 pixels right of a point, or left of it where the screen ends.</summary>
public static class ItemTooltip
{
    /// <summary>Puts the panel's top left 7 pixels right of <paramref name="point"/> (left of <paramref name="leftEdge"/> when it would leave the screen), kept on the screen.</summary>
    public static void Place(UiRect? tooltip, System.Numerics.Vector2 point, float leftEdge = float.NaN)
    {
        if (!EngineObject.IsAlive(tooltip)) return;
        var tip = tooltip!.ScreenRect;
        var screen = tooltip.World.Screen;
        float x = point.X + 7;
        if (x + tip.width > screen.Width) x = MathF.Max(0, (float.IsNaN(leftEdge) ? point.X : leftEdge) - 7 - tip.width);
        float y = MathX.Clamp(point.Y, 0, MathF.Max(0, screen.Height - tip.height));
        var p = tooltip.pivot;
        tooltip.SetScreenPosition(new System.Numerics.Vector2(x + tip.width * p.X, y + tip.height * p.Y));
    }

    public static void Follow(GameObject? tooltip, World world)
    {
        if (EngineObject.IsAlive(tooltip) && tooltip!.ActiveSelf) Place(tooltip.GetComponent<UiRect>(), world.Input.PointerPosition);
    }
}

/// <summary>
/// An item window's tooltip panel (the bag's, a shop's, a crafting bench's): the item's picture in its tint, its
/// name and its three lines of description, shown by the pointer. Any of its parts may be missing from the window.
/// </summary>
public readonly record struct ItemTooltipPanel(GameObject? Root, UiImage? Icon, UiText? Name, UiText? Line1, UiText? Line2, UiText? Line3)
{
    public void Show(World world, Usable item) =>
        Show(world, item.iconSprite, item.spriteColor, item.itemName, item.description, item.description2, item.description3);

    public void Show(World world, Equip gear) =>
        Show(world, gear.iconSprite, gear.spriteColor, gear.itemName, gear.description, gear.description2, gear.description3);

    void Show(World world, Sprite? picture, Color tint, string name, string d1, string d2, string d3)
    {
        if (!EngineObject.IsAlive(Root)) return;
        if (EngineObject.IsAlive(Icon)) { Icon!.sprite = picture; Icon.color = picture is null ? Color.Clear : tint; }
        Set(Name, name);
        Set(Line1, d1);
        Set(Line2, d2);
        Set(Line3, d3);
        Root!.SetActive(true);
        ItemTooltip.Follow(Root, world);
    }

    static void Set(UiText? t, string s)
    {
        if (EngineObject.IsAlive(t)) t!.text = s;
    }
}
