using System.Globalization;

namespace Silkfang.Engine;

/// <summary>
/// Checks what the last frame put on screen as a player would see it: every control (button, slider, field, text,
/// icon, on-screen stick) inside the window, and no two controls on top of each other. Texts count by the room
/// their letters take (<see cref="TextMetrics"/>), not by their boxes. Parts of one control (a button's label, a
/// slider's fill, an icon on its button) may overlap each other; so may a control and what a panel, window or solid
/// box drawn later covers up (the HUD under the pause panel or a talk window); so may a small label set on a button (a count on an item's
/// cell). Bars and pictures drawn by the immediate GUI are backgrounds
/// and only need to stay inside the window.
/// </summary>
public static class LayoutCheck
{
    enum Kind { Control, Cover, Backdrop }

    sealed record Item(string Name, Rect Rect, Kind Kind, object? Owner, GameObject? Node);

    /// <summary>Everything wrong with the last frame's layout, one line each; empty when it is sound.</summary>
    public static List<string> Run(World world)
    {
        var items = Collect(world);
        Backdrops(items, world.Screen.Height);
        var problems = new List<string>();
        var screen = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        foreach (var it in items)
        {
            if (it.Kind == Kind.Cover) continue;
            var r = it.Rect;
            if (r.xMin < screen.xMin - 0.5f || r.yMin < screen.yMin - 0.5f || r.xMax > screen.xMax + 0.5f || r.yMax > screen.yMax + 0.5f)
                problems.Add($"{it.Name} at {Show(r)} is outside the {world.Screen.Width}x{world.Screen.Height} window");
        }
        for (int b = 0; b < items.Count; b++)
        {
            var B = items[b];
            if (B.Kind != Kind.Control) continue;
            for (int a = 0; a < b; a++)
            {
                var A = items[a];
                if (A.Kind != Kind.Control || OneControl(A, B)) continue;
                var overlap = Intersection(A.Rect, B.Rect);
                if (overlap.width <= 1f || overlap.height <= 1f) continue;
                if (CoveredBetween(items, a, b, overlap)) continue;
                problems.Add($"{A.Name} at {Show(A.Rect)} and {B.Name} at {Show(B.Rect)} overlap");
            }
        }
        return problems;
    }

    static List<Item> Collect(World world)
    {
        var items = new List<Item>();
        foreach (var g in world.Ui.BuildDrawList())
        {
            var r = g.ScreenRect;
            if (r.width <= 0 || r.height <= 0 || g.DrawColor.a <= 0.01f) continue;
            var owner = (object?)OwnerOf(g.GameObject);
            switch (g)
            {
                case UiText t when !string.IsNullOrEmpty(t.text):
                {
                    float size = (t.fontSize > 0 ? t.fontSize : 14) * t.Rect.Scale;
                    bool bold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
                    items.Add(new Item(Describe(t.GameObject, t.text), TextMetrics.Ink(t.text, r, size, t.alignment, t.wordWrap, bold), Kind.Control, owner, t.GameObject));
                    break;
                }
                case UiImage img:
                {
                    if (img.type == UiImageType.Filled && img.fillAmount <= 0) break;
                    if (img.GetComponent<UiSelectable>() is not null) items.Add(new Item(Describe(img.GameObject, null), r, Kind.Control, owner, img.GameObject));
                    else if (img.raycastTarget) items.Add(new Item(Describe(img.GameObject, null), r, Kind.Cover, owner, img.GameObject));
                    else if (IsLeaf(img.GameObject)) items.Add(new Item(Describe(img.GameObject, null), r, Kind.Control, owner, img.GameObject));
                    // A solid box that holds texts (a dialogue box) hides what is under it, clicks or not.
                    else if (g.DrawColor.a >= Solid) items.Add(new Item(Describe(img.GameObject, null), r, Kind.Cover, owner, img.GameObject));
                    break;
                }
            }
        }
        foreach (var s in world.Ui.ScreenImages)
            // A touch zone drawn all but invisible (the camera pad) is felt, not seen.
            if (s.IsActiveAndEnabled && s.pixelRect.width > 0 && s.color.a > 0.05f)
                items.Add(new Item(Describe(s.GameObject, null), s.pixelRect, Kind.Control, RootOf(s.GameObject), s.GameObject));

        var cmds = world.Gui.Commands;
        // Drawn as the painter draws them: higher depths first, in recording order within a depth.
        var order = Enumerable.Range(0, cmds.Count).OrderByDescending(i => cmds[i].depth).ThenBy(i => i).ToList();
        foreach (int i in order)
        {
            var c = cmds[i];
            // A window cuts what passes its edges; the screen's edge cuts nothing: what passes it is off screen.
            bool screenClip = c.clip.xMin <= 0 && c.clip.yMin <= 0 && c.clip.xMax >= world.Screen.Width && c.clip.yMax >= world.Screen.Height;
            var r = screenClip ? c.rect : Intersection(c.rect, c.clip);
            if (r.width <= 0 || r.height <= 0) continue;
            object owner = c.windowId >= 0 ? "window " + c.windowId.ToString(CultureInfo.InvariantCulture) : "command " + i.ToString(CultureInfo.InvariantCulture);
            string name = "GUI " + c.kind + (string.IsNullOrEmpty(c.text) ? "" : " \"" + Cut(c.text) + "\"");
            bool bold = c.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
            switch (c.kind)
            {
                case GuiCommandKind.Window:
                case GuiCommandKind.Box:
                    if (c.background is not null && c.tint.a > 0.01f) items.Add(new Item(name, r, Kind.Cover, owner, null));
                    if (!string.IsNullOrEmpty(c.text))
                        items.Add(new Item(name + " text", TextMetrics.Ink(c.text, Inset(c.rect, 4), c.fontSize, c.alignment, c.wordWrap, bold), Kind.Control, null, null));
                    break;
                case GuiCommandKind.Label:
                    if (!string.IsNullOrEmpty(c.text) && c.color.a > 0.01f)
                        items.Add(new Item(name, TextMetrics.Ink(c.text, Inset(c.rect, 2), c.fontSize, c.alignment, c.wordWrap, bold), Kind.Control, null, null));
                    else if (c.texture is not null) items.Add(new Item(name, r, Kind.Backdrop, null, null));
                    break;
                case GuiCommandKind.Texture:
                    items.Add(new Item(name, r, Kind.Backdrop, null, null));
                    // A solid window picture (a talk window) hides the retained HUD drawn before it.
                    if (c.texture is not null && IsSolid(c.texture, c.tint)) items.Add(new Item(name, r, Kind.Cover, owner, null));
                    break;
                default:
                    items.Add(new Item(name, r, Kind.Control, null, null));
                    break;
            }
        }
        return items;
    }

    /// <summary>
    /// A picture of the retained UI that holds controls drawn after it (a row's band, a panel's inside) is their
    /// background, not a control beside them.
    /// </summary>
    static void Backdrops(List<Item> items, float screenHeight)
    {
        // A line of a few pixels (a skill tree's links) is a drawing between controls, not one of them.
        float thin = MathF.Max(2f, screenHeight * 0.01f);
        for (int a = 0; a < items.Count; a++)
        {
            var A = items[a];
            if (A.Kind == Kind.Control && A.Node is not null && A.Node.GetComponent<UiImage>() is not null && A.Node.GetComponent<UiSelectable>() is null
                && MathF.Min(A.Rect.width, A.Rect.height) <= thin)
            {
                items[a] = A with { Kind = Kind.Backdrop };
                continue;
            }
            if (A.Kind != Kind.Control || A.Node is null || A.Node.GetComponent<UiImage>() is null || A.Node.GetComponent<UiSelectable>() is not null) continue;
            for (int b = a + 1; b < items.Count; b++)
            {
                var B = items[b];
                if (B.Kind != Kind.Control || !Contains(A.Rect, B.Rect) || B.Node is null || !SameCanvas(A.Node, B.Node)) continue;
                // A badge on an icon (a key number on a shortcut) is one control with it, not what it stands on.
                if (ReferenceEquals(A.Node.Transform.Parent, B.Node.Transform.Parent) && B.Node.GetComponent<UiText>() is not null && IsSmall(B.Rect, A.Rect)) continue;
                items[a] = A with { Kind = Kind.Backdrop };
                break;
            }
        }
    }

    static bool IsScreenImage(Item it) => it.Node?.GetComponent<UiScreenImage>() is not null;

    static bool IsPicture(Item it) => IsScreenImage(it) || (it.Node?.GetComponent<UiImage>() is not null && it.Node.GetComponent<UiSelectable>() is null);

    static bool OnTouchButton(Item label, Item button) =>
        label.Node is null && label.Name.StartsWith("GUI Label", StringComparison.Ordinal)
        && (IsScreenImage(button) || button.Name.StartsWith("GUI RepeatButton", StringComparison.Ordinal)) && MostlyIn(label.Rect, button.Rect);

    static bool Badge(Item label, Item button) =>
        label.Node is null && button.Node is null && label.Name.StartsWith("GUI Label", StringComparison.Ordinal)
        && button.Name.StartsWith("GUI Button", StringComparison.Ordinal) && MostlyIn(label.Rect, button.Rect) && IsSmall(label.Rect, button.Rect);

    /// <summary>At least four fifths of <paramref name="inner"/> lies in <paramref name="outer"/> (a badge on a cell's corner).</summary>
    static bool MostlyIn(Rect inner, Rect outer)
    {
        var i = Intersection(inner, outer);
        return i.width * i.height >= inner.width * inner.height * 0.8f;
    }

    static bool FramedBy(Item picture, Item text)
    {
        var box = text.Node!.GetComponent<UiRect>()!.ScreenRect;
        return Contains(box, picture.Rect) && Contains(box, text.Rect);
    }

    static bool IsSmall(Rect inner, Rect outer) => inner.width * inner.height < outer.width * outer.height * 0.25f;

    static bool SameCanvas(GameObject a, GameObject b) => ReferenceEquals(RootOf(a), RootOf(b));

    static bool Contains(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin + 0.5f && outer.yMin <= inner.yMin + 0.5f && outer.xMax >= inner.xMax - 0.5f && outer.yMax >= inner.yMax - 0.5f;

    /// <summary>
    /// Two items that are one control: the same selectable's parts, one inside the other's object, or a small
    /// text on a picture beside it under one parent (a key number on a shortcut's icon).
    /// </summary>
    static bool OneControl(Item a, Item b)
    {
        if (a.Owner is not null && ReferenceEquals(a.Owner, b.Owner)) return true;
        // An immediate label set on a button (a count on an item's cell) is the button's.
        if (Badge(a, b) || Badge(b, a)) return true;
        // A touch button's caption, and a stick's knob in its well.
        if (OnTouchButton(a, b) || OnTouchButton(b, a)) return true;
        if ((IsScreenImage(a) && MostlyIn(b.Rect, a.Rect) && IsPicture(b)) || (IsScreenImage(b) && MostlyIn(a.Rect, b.Rect) && IsPicture(a))) return true;
        if (a.Node is null || b.Node is null) return a.Node is null && b.Node is null && IsShadow(a, b);
        if (Under(a.Node, b.Node) || Under(b.Node, a.Node)) return true;
        if (!ReferenceEquals(a.Node.Transform.Parent, b.Node.Transform.Parent)) return false;
        bool aText = a.Node.GetComponent<UiText>() is not null, bText = b.Node.GetComponent<UiText>() is not null;
        // A text whose box frames a picture beside it (a level's number over its little sky and ground) is drawn on it.
        if (aText != bText && FramedBy(aText ? b : a, aText ? a : b)) return true;
        return aText != bText && (aText ? Contains(b.Rect, a.Rect) && IsSmall(a.Rect, b.Rect) : Contains(a.Rect, b.Rect) && IsSmall(b.Rect, a.Rect));
    }

    // The same words drawn twice a step apart: a text and its shadow.
    static bool IsShadow(Item a, Item b) =>
        a.Name == b.Name && MathF.Abs(a.Rect.width - b.Rect.width) < 0.5f && MathF.Abs(a.Rect.height - b.Rect.height) < 0.5f
        && MathF.Abs(a.Rect.x - b.Rect.x) <= MathF.Max(3f, a.Rect.height * 0.2f) && MathF.Abs(a.Rect.y - b.Rect.y) <= MathF.Max(3f, a.Rect.height * 0.2f);

    static bool Under(GameObject child, GameObject parent)
    {
        for (var t = child.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, parent)) return true;
        return false;
    }

    /// <summary>A panel or window drawn after <paramref name="a"/> and up to <paramref name="b"/> hides the overlap.</summary>
    static bool CoveredBetween(List<Item> items, int a, int b, Rect overlap)
    {
        for (int c = a + 1; c < b; c++)
        {
            var C = items[c];
            if (C.Kind != Kind.Cover) continue;
            if (items[a].Node is { } an && C.Node is { } cn && Under(an, cn)) continue;
            if (Contains(C.Rect, overlap)) return true;
        }
        return false;
    }

    /// <summary>The nearest object at or above <paramref name="go"/> whose control the element belongs to.</summary>
    static GameObject? OwnerOf(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiSelectable>() is not null) return t.GameObject;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static GameObject RootOf(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    // Only a fully opaque box hides what is under it: at 0.93 or 0.97 bright text still shows through faintly.
    const float Solid = 0.999f;

    static bool IsSolid(Texture t, Color tint)
    {
        if (tint.a < Solid) return false;
        var p = t.GetPixels();
        return p[(t.Height / 2) * t.Width + t.Width / 2].a * tint.a >= Solid;
    }

    static bool IsLeaf(GameObject go)
    {
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].GameObject;
            if (!k.ActiveInHierarchy) continue;
            if (k.GetComponent<UiGraphic>() is not null || !IsLeaf(k)) return false;
        }
        return true;
    }

    static string Describe(GameObject go, string? text)
    {
        var path = go.Name;
        var p = go.Transform.Parent;
        if (p is not null) path = p.GameObject.Name + "/" + path;
        return text is null ? "\"" + path + "\"" : "\"" + path + "\" (\"" + Cut(text) + "\")";
    }

    static string Cut(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length > 40 ? s[..40] + "..." : s;
    }

    static Rect Inset(Rect r, float d) => new(r.x + d, r.y + d, MathF.Max(0, r.width - 2 * d), MathF.Max(0, r.height - 2 * d));

    static Rect Intersection(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})");
}
