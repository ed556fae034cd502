/*
 * Creates UI objects for the menu and level builders from a few layers: Child makes a parented
 * object, At gives it a rectangle, and Box, Text, Bar, Button and Slider add the visible parts on
 * top. Coordinates run from the top left with y growing downwards. Helpers return the component
 * callers adjust later, so colours and fill amounts can be changed after the call. Nothing is
 * hidden here; callers switch panels off once their content is in place.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>Small helpers that lay out the level shell's retained UI: anchored boxes, texts, bars and buttons.</summary>
internal static class UiKit
{
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color ButtonColor = new(0.26f, 0.34f, 0.52f);
    public static readonly Color BarBack = new(0.15f, 0.15f, 0.18f, 0.9f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.92f);

    // Anchor points, as fractions of the parent (0,0 top left).
    public static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), BottomCentre = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// Makes a root object holding the canvas and a rectangle stretched over the screen. A higher
    /// order is drawn in front, which is how panels at 10 cover a HUD at 0.
    /// </summary>
    public static Canvas Canvas(World world, string name, int order)
    {
        var go = world.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<UiRect>().Stretch();
        return canvas;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>Places an element by an anchor point of its parent: the same point of the element sits there, moved by <paramref name="offset"/>.</summary>
    public static UiRect At(GameObject go, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // Reuses a rectangle that is already there, so a second call moves the element. With both
        // anchors on one point, sizeDelta is the full size. Example: TopRight, offset (-20, 20),
        // size 180 by 180 puts the right edge 20 inside the parent and the top 20 below its edge.
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.anchorMin = r.anchorMax = r.pivot = anchor;
        r.anchoredPosition = offset;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Lets clicks through unless blocksClicks is set, so decorative boxes do not swallow clicks
    /// meant for something behind them.
    /// </summary>
    public static UiImage Box(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, bool blocksClicks = false)
    {
        var go = Child(parent, name);
        At(go, anchor, offset, size);
        var img = go.AddComponent<UiImage>();
        img.color = color;
        img.raycastTarget = blocksClicks;
        return img;
    }

    /// <summary>A full-screen dimmed panel that takes every click behind it, with a centred box for its content.</summary>
    public static (GameObject panel, GameObject box) Modal(GameObject parent, string name, Vector2 boxSize)
    {
        var panel = Child(parent, name);
        (panel.AddComponent<UiRect>()).Stretch();
        var dim = panel.AddComponent<UiImage>();
        dim.color = DimColor;
        dim.raycastTarget = true;
        // The box takes clicks as well; callers parent their content to it, while showing and
        // hiding goes through panel.
        var box = Box(panel, name + " Box", Centre, Vector2.Zero, boxSize, PanelColor, blocksClicks: true).GameObject;
        return (panel, box);
    }

    public static UiText Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        int fontSize = 20, TextAnchor align = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var go = Child(parent, name);
        At(go, anchor, offset, size);
        var t = go.AddComponent<UiText>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.fontStyle = style;
        t.color = TextColor;
        return t;
    }

    /// <summary>A horizontal bar: a dark back with a filled front image, returned.</summary>
    public static UiImage Bar(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill, float amount = 1f)
    {
        // Two objects: the back carries the placement, and the front, inset by 2 on each side,
        // carries the fill. A 300 by 24 bar thus has a 296 by 20 front. Moving the returned image
        // does not move the back.
        var back = Box(parent, name + " Back", anchor, offset, size, BarBack).GameObject;
        var front = Child(back, name);
        (front.AddComponent<UiRect>()).Stretch(2, 2, 2, 2);
        var img = front.AddComponent<UiImage>();
        img.color = fill;
        img.raycastTarget = false;
        img.type = UiImageType.Filled;
        img.fillMethod = UiFillMethod.Horizontal;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>A labelled push button running <paramref name="actions"/> in order when clicked.</summary>
    public static UiButton Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        AudioSource? clickSound, params UiAction[] actions)
    {
        var go = Child(parent, name);
        At(go, anchor, offset, size);
        var img = go.AddComponent<UiImage>();
        img.color = ButtonColor;
        var button = go.AddComponent<UiButton>();
        // Added before the caller's actions so the sound is asked for first, even when a later
        // action loads another scene.
        if (clickSound is not null) button.onClick.Add(UiAction.Call(clickSound, "Play"));
        foreach (var a in actions) button.onClick.Add(a);
        var t = Text(go, name + " Label", label, Centre, Vector2.Zero, size, fontSize: 20);
        // The label covers the whole button, so it is kept out of click tests and clicks reach the
        // image beneath.
        t.raycastTarget = false;
        return button;
    }

    /// <summary>A slider across a bar, starting at <paramref name="value"/>.</summary>
    public static UiSlider Slider(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float value, Color fill)
    {
        var go = Child(parent, name);
        At(go, anchor, offset, size);
        var back = go.AddComponent<UiImage>();
        back.color = BarBack;
        var slider = go.AddComponent<UiSlider>();
        var front = Child(go, name + " Fill");
        (front.AddComponent<UiRect>()).Stretch(2, 2, 2, 2);
        var img = front.AddComponent<UiImage>();
        img.color = fill;
        img.raycastTarget = false;
        img.type = UiImageType.Filled;
        slider.fillImage = img;
        // Set after fillImage, so the slider already knows the image it drives when the starting
        // value arrives.
        slider.value = value;
        return slider;
    }
}
