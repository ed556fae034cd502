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
    // The rise steps every GlideStep seconds of game time from the frame after it appears (a clock, not a
    // routine: a popup is made for every hit, and a clock costs nothing to start).
    double nextGlideAt;
    int shownFrame;
    // Set on a popup the shelf hands out: it is put back there when its time is up instead of being destroyed.
    internal (PopupShelf shelf, GameObject template)? shelf;
    double hideAt;
    bool showPending;

    /// <summary>Changes only the normal text colour of this popup's own style.</summary>
    public void SetTextColor(Color color)
    {
        fontStyle ??= GuiStyle.Text(26, Color.White);
        fontStyle.normal ??= new GuiStyleState();
        fontStyle.normal.textColor = color;
    }

    protected override void Start()
    {
        if (shelf is null) World.Destroy(GameObject, duration);
        Show();
    }

    void Show()
    {
        var time = World.Time;
        shownFrame = time.FrameCount;
        nextGlideAt = time.GameTime + GlideStep;
        hideAt = time.GameTime + duration;
    }

    /// <summary>
    /// Made new from <paramref name="source"/>, the template's own popup, at the given pose: every designer value
    /// as a copy would have it, and its clock starts where a copy's first step would start it.
    /// </summary>
    internal void Renew(DamagePopupC source, Vector3 position, Quaternion rotation)
    {
        targetScreenPosition = source.targetScreenPosition;
        damage = source.damage;
        if (source.fontStyle is null) fontStyle = null!;
        else if (fontStyle is null) fontStyle = new GuiStyle(source.fontStyle);
        else fontStyle.CopyFrom(source.fontStyle);
        duration = source.duration;
        glide = source.glide;
        critical = source.critical;
        criticalImage = source.criticalImage;
        shadow = source.shadow;
        Transform.Position = position;
        Transform.Rotation = rotation;
        showPending = true;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (showPending) { showPending = false; Show(); }
        var time = World.Time;
        if (time.FrameCount <= shownFrame || time.GameTime + 1e-5 < nextGlideAt) return;
        glide += 2;
        nextGlideAt = time.GameTime + GlideStep;
    }

    protected override void OnGui()
    {
        // A popup handed out again after this frame's updates shows from the next frame, as a new copy would.
        if (showPending) return;
        Draw();
        // Its time is up: at the end of the frame it would have been destroyed in, after its last draw.
        if (shelf is { } s && World.Time.GameTime + 1e-5 >= hideAt) s.shelf.PutAway(s.template, this);
    }

    void Draw()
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
