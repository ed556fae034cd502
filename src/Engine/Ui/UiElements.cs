using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Screen rectangle of a UI object, laid out in its parent's rect (or the screen): anchors are fractions of the
/// parent (0,0 top left), the size adds <see cref="sizeDelta"/> to the anchored span, and the pivot point sits at
/// the anchor point plus <see cref="anchoredPosition"/> (pixels, y down).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Offset of the top-left corner from the top-left anchor, in pixels.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the bottom-right anchor, in pixels.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    public UiRect? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<UiRect>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The rect in screen pixels, origin top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = Layout(out float s);
            return s == 1f ? r : new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>
    /// Screen pixels per layout unit: the <see cref="Canvas.referenceHeight"/> scale of the canvas at the root of
    /// this element's tree (1 when it has none). Offsets, sizes and font sizes are in layout units.
    /// </summary>
    public float Scale
    {
        get
        {
            UiRect root = this;
            for (var p = ParentRect; p is not null; p = p.ParentRect) root = p;
            return root.GetComponent<Canvas>()?.ScaleFor(World.Screen) ?? 1f;
        }
    }

    // The rect in layout units; the root's parent is the screen divided by the canvas scale.
    Rect Layout(out float scale)
    {
        var parent = ParentRect;
        Rect p;
        if (parent is null)
        {
            var screen = World.Screen;
            scale = GetComponent<Canvas>()?.ScaleFor(screen) ?? 1f;
            p = new Rect(0, 0, screen.Width / scale, screen.Height / scale);
        }
        else p = parent.Layout(out scale);
        float ax0 = p.x + anchorMin.X * p.width, ay0 = p.y + anchorMin.Y * p.height;
        float ax1 = p.x + anchorMax.X * p.width, ay1 = p.y + anchorMax.Y * p.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>Moves the element so its pivot lands on a screen point (a tooltip following the pointer).</summary>
    public void SetScreenPosition(Vector2 point)
    {
        var now = Layout(out float s);
        var pivotAt = new Vector2(now.x + now.width * pivot.X, now.y + now.height * pivot.Y);
        anchoredPosition += point / s - pivotAt;
    }

    /// <summary>Lays the element out at a fixed pixel rect of the screen, anchored to its parent's top left.</summary>
    public void Place(Rect screen)
    {
        var parent = ParentRect;
        float s;
        Rect p;
        if (parent is null)
        {
            s = GetComponent<Canvas>()?.ScaleFor(World.Screen) ?? 1f;
            p = new Rect(0, 0, World.Screen.Width / s, World.Screen.Height / s);
        }
        else p = parent.Layout(out s);
        anchorMin = anchorMax = Vector2.Zero;
        pivot = Vector2.Zero;
        anchoredPosition = new Vector2(screen.x / s - p.x, screen.y / s - p.y);
        sizeDelta = new Vector2(screen.width / s, screen.height / s);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Vector2.Zero;
        anchoredPosition = new Vector2(left, top);
        sizeDelta = new Vector2(-left - right, -top - bottom);
    }
}

/// <summary>A root of retained UI, drawn and hit-tested as a whole; higher sort orders are in front.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    /// <summary>
    /// When above 0, the canvas is laid out for a screen this many pixels high and scaled to the real height, so
    /// its controls and texts keep their share of the window at any size (0: laid out in screen pixels).
    /// </summary>
    public float referenceHeight;
    internal long order;

    /// <summary>Screen pixels per layout unit on <paramref name="screen"/>.</summary>
    public float ScaleFor(Screen screen) =>
        referenceHeight > 0 && screen.Height > 0 && float.IsFinite(referenceHeight) ? screen.Height / referenceHeight : 1f;

    protected override void OnEnable() => World.Ui.Register(this);
    protected override void OnDisable() => World.Ui.Unregister(this);
}

/// <summary>Something a canvas draws; <see cref="raycastTarget"/> elements take (and block) the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The element's rect component (added when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
    public Rect ScreenRect => Rect.ScreenRect;

    protected override void Awake()
    {
        if (GetComponent<UiRect>() is null) GameObject.AddComponent<UiRect>();
    }

    /// <summary>The colour drawn now: own colour times the tint of a selectable on the same object.</summary>
    public Color DrawColor
    {
        get
        {
            var s = GetComponent<UiSelectable>();
            return s is null ? color : color * s.CurrentTint;
        }
    }
}

public enum UiImageType { Simple, Sliced, Filled }
public enum UiFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (sprite or flat colour). With <see cref="UiImageType.Filled"/> it draws <see cref="fillAmount"/> of itself (bars).</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? sprite;
    public UiImageType type = UiImageType.Simple;
    public UiFillMethod fillMethod = UiFillMethod.Horizontal;
    public bool preserveAspect;
    [Serialized] float fill = 1f;

    /// <summary>Fill fraction, clamped to [0, 1] on every write (a non-number reads as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}

/// <summary>A text on a canvas.</summary>
public sealed class UiText : UiGraphic
{
    public string text = "";
    public int fontSize = 14;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap = true;

    public UiText() => raycastTarget = false;
}

/// <summary>
/// Clips what its object's children draw to its own rect, and takes the pointer only inside it (a sliding page
/// of cards, a scrolled list): a child outside the rect is neither drawn nor hit.
/// </summary>
public sealed class UiRectMask : Component
{
    /// <summary>True when a mask above <paramref name="c"/> leaves the middle of its rect outside (it is scrolled out of view).</summary>
    public static bool Hides(Component c)
    {
        var r = c.GetComponent<UiRect>();
        if (r is null) return false;
        var middle = r.ScreenRect.center;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var m = t.GameObject.GetComponent<UiRectMask>();
            if (m is null || !m.Enabled) continue;
            var area = t.GameObject.GetComponent<UiRect>();
            if (area is not null && !area.ScreenRect.Contains(middle)) return true;
        }
        return false;
    }
}

/// <summary>A screen-space textured rectangle in pixels (on-screen sticks and skill buttons); drawn back to front by <see cref="order"/>.</summary>
public sealed class UiScreenImage : Component
{
    public Texture? texture;
    public Rect pixelRect = new(0, 0, 64, 64);
    public Color color = new(0.5f, 0.5f, 0.5f, 0.5f);
    /// <summary>Higher is drawn later (in front).</summary>
    public float order;

    internal int pressedFrame = -1;

    public bool HitTest(Vector2 screenPoint) => IsActiveAndEnabled && pixelRect.Contains(screenPoint);

    /// <summary>The pointer went down on this image this frame (front-most image only); its object also gets "OnMouseDown".</summary>
    public bool PressedThisFrame => pressedFrame == World.Time.FrameCount;

    protected override void OnEnable() => World.Ui.Register(this);
    protected override void OnDisable() => World.Ui.Unregister(this);
}
