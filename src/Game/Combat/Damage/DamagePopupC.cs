using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>
/// The floating result of a hit: a number, "Evaded", "Invulnerable" or "Guard" drawn over the struck fighter,
/// rising for <see cref="duration"/> seconds. Carriers set <see cref="damage"/>, <see cref="critical"/> and the
/// text colour right after spawning it.
/// </summary>
public class DamagePopupC : Component
{
    /// <summary>Red of hits on the hero's side.</summary>
    public static readonly Color HurtColor = Color.Red;
    /// <summary>Green of a drain's heal.</summary>
    public static readonly Color HealColor = Color.Green;

    public Vector3 targetScreenPosition;
    public string damage = "";
    public GuiStyle fontStyle = GuiStyle.Text(26, Color.White);
    public float duration = 0.5f;
    public int glide = 50;
    public bool critical;
    public Texture? criticalImage;
    /// <summary>A dark copy of the text drawn just behind it, so the number reads over bright ground and sky.</summary>
    public bool shadow = true;

    public const string CriticalText = "Critical!!";
    const float GlideStep = 0.03f;

    // One style per popup for the shadow, made on first draw and reused every frame.
    GuiStyle? shadowStyle;

    /// <summary>Changes only the normal text colour of this popup's own style.</summary>
    public void SetTextColor(Color color)
    {
        fontStyle ??= GuiStyle.Text(26, Color.White);
        fontStyle.normal ??= new GuiStyleState();
        fontStyle.normal.textColor = color;
    }

    protected override void Start()
    {
        World.Destroy(GameObject, duration);
        StartRoutine(Glide());
    }

    IEnumerator Glide()
    {
        var wait = new WaitSeconds(GlideStep);
        while (true)
        {
            yield return wait;
            glide += 2;
        }
    }

    protected override void OnGui()
    {
        if (!ScreenProjection.TryWorldToScreen(World, Transform.Position, out Vector3 screen)) return;
        targetScreenPosition = screen;
        if (screen.Z <= 0) return; // behind the camera

        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        var at = gui.FromScreen(new System.Numerics.Vector2(screen.X, screen.Y));
        // Screen space is y down, so the label rises by subtracting the glide.
        float x = at.X - 6f;
        float y = at.Y - glide;
        var style = fontStyle ?? GuiStyle.Text(26, Color.White);
        // A number of the world: under every panel and window.
        int depth = gui.Depth;
        gui.Depth = Gui.WorldDepth;

        if (critical)
        {
            if (criticalImage is null) DrawText(gui, new Rect(x, y - 30f, 200f, 50f), CriticalText, style);
            else gui.DrawTexture(new Rect(at.X - 56f, y - 10f, 120f, 60f), criticalImage);
        }
        DrawText(gui, new Rect(x, y, 200f, 50f), damage ?? "", style);
        gui.Depth = depth;
    }

    void DrawText(Gui gui, Rect rect, string text, GuiStyle style)
    {
        if (shadow)
        {
            if (shadowStyle is null) shadowStyle = new GuiStyle(style);
            shadowStyle.fontSize = style.fontSize;
            shadowStyle.fontStyle = style.fontStyle;
            shadowStyle.alignment = style.alignment;
            shadowStyle.normal.textColor = new Color(0, 0, 0, 0.8f * (style.normal?.textColor.a ?? 1f));
            gui.Label(new Rect(rect.x + 2f, rect.y + 2f, rect.width, rect.height), text, shadowStyle);
        }
        gui.Label(rect, text, style);
    }
}
