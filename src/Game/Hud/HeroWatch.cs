using Silkfang.Engine;

namespace Silkfang.Game.Hud;

/// <summary>
/// A panel that belongs to one hero and goes when that hero goes, whether it is shown or hidden (a hidden
/// panel gets no frame calls of its own).
/// </summary>
public interface IHeroPanel
{
    /// <summary>The hero was set once and is gone now.</summary>
    bool HeroGone { get; }
    GameObject PanelObject { get; }
}

/// <summary>Checks every frame, for every registered panel, whether its hero still exists, and removes the orphans.</summary>
public sealed class HeroWatch : IFrameTicked
{
    static readonly SingleKey<HeroWatch> key = new("HeroWatch");
    readonly List<IHeroPanel> panels = new();

    public static HeroWatch For(World world)
    {
        var w = world.GetSingle(key);
        if (w is null)
        {
            w = new HeroWatch();
            world.SetSingle(key, w);
            world.AddFrameTick(w);
        }
        return w;
    }

    public void Add(IHeroPanel p) { if (!panels.Contains(p)) panels.Add(p); }
    public void Remove(IHeroPanel p) => panels.Remove(p);

    public void Tick(World world)
    {
        for (int i = panels.Count - 1; i >= 0; i--)
        {
            var p = panels[i];
            var go = p.PanelObject;
            if (!EngineObject.IsAlive(go)) { panels.RemoveAt(i); continue; }
            if (p.HeroGone)
            {
                panels.RemoveAt(i);
                world.Destroy(go);
            }
        }
    }
}
