using Silkfang.Engine;

namespace Silkfang.Game.Items;

/// <summary>
/// The ammunition counter the hero's weapon feeds: shown while the worn weapon needs ammunition, with that
/// item's icon and the count left in the bag. The HUD's counter registers itself; the latest one wins.
/// </summary>
public interface IAmmoDisplay
{
    void OnOffShowing(bool show);
    void UpdateSprite(Sprite? sprite);
    void UpdateAmmo(int count);
}

/// <summary>The world's registered ammunition counter, if any.</summary>
public static class AmmoDisplay
{
    /// <summary>Makes <paramref name="display"/> the counter the inventory talks to, replacing any earlier one.</summary>
    public static void Register(World world, IAmmoDisplay display) => world.Services.Set(display);

    /// <summary>Forgets <paramref name="display"/> if it is the registered one.</summary>
    public static void Unregister(World world, IAmmoDisplay display)
    {
        if (ReferenceEquals(world.Services.Get<IAmmoDisplay>(), display)) world.Services.Remove<IAmmoDisplay>();
    }

    /// <summary>The registered counter; a destroyed one reads as absent.</summary>
    public static IAmmoDisplay? Of(World world)
    {
        var d = world.Services.Get<IAmmoDisplay>();
        if (d is EngineObject eo && !EngineObject.IsAlive(eo)) return null;
        return d;
    }
}
