using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Hud;

/// <summary>A small health bar over a monster once it is hurt, so a player sees which one is nearly done.</summary>
public sealed class MonsterHealthBar : Component
{
    /// <summary>Height of the bar above the monster's feet.</summary>
    public float height = 1.6f;
    /// <summary>Beyond this distance from the camera the bar is not drawn.</summary>
    public float maxDistance = 40f;

    StatusC? stat;

    static readonly Texture BarBack = Texture.Solid("monster bar back", new Color(0.05f, 0.05f, 0.06f, 0.85f));
    static readonly Texture BarFill = Texture.Solid("monster bar fill", new Color(0.9f, 0.18f, 0.12f));

    protected override void Awake() => stat = GetComponent<StatusC>();

    protected override void OnGui()
    {
        if (stat is null || stat.dead || stat.maxHealth <= 0f || stat.health >= (int)stat.maxHealth) return;
        if (!ScreenProjection.TryWorldToScreen(World, Transform.Position + new Vector3(0, height, 0), out var s) || s.Z <= 0.5f || s.Z > maxDistance) return;
        const float w = 64f, h = 9f;
        World.Gui.ScaleTo(Layout.ReferenceHeight);
        var at = World.Gui.FromScreen(new System.Numerics.Vector2(s.X, s.Y));
        s = new System.Numerics.Vector3(at, s.Z);
        var gui = World.Gui;
        float f = MathX.Clamp(stat.health / stat.maxHealth, 0f, 1f);
        // A bar of the world: under every panel and window.
        int depth = gui.Depth;
        gui.Depth = Gui.WorldDepth;
        gui.DrawTexture(new Rect(s.X - w / 2, s.Y - h, w, h), BarBack);
        gui.DrawTexture(new Rect(s.X - w / 2 + 1, s.Y - h + 1, w - 2, h - 2), BarFill, f);
        gui.Depth = depth;
    }
}
