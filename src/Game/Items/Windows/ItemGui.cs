using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>
/// Immediate-mode drawing of the item windows (shop, crafting station, bag). Positions are written for a
/// screen 720 pixels high and scaled to the real height, so text and controls keep their share of the window
/// at any size. The buttons drawn through it can be walked with the arrow keys, the pad's d-pad or left stick
/// (to the nearest button that way) and pressed with Enter or the pad's A; the choice shows as a gold ring
/// and hides again when the mouse moves, as in the menu. Escape or the pad's B reads as "back".
/// </summary>
public sealed class ItemGui
{
    /// <summary>The height the window layouts are written for.</summary>
    public const float ReferenceHeight = 720f;

    readonly Dictionary<GuiStyle, GuiStyle> scaled = new();
    readonly GuiKeyWalk walk = new();
    float styleScale = -1f;
    Gui? gui;

    /// <summary>Screen pixels per layout unit in this pass.</summary>
    public float S { get; private set; } = 1f;
    /// <summary>Screen width and height in layout units.</summary>
    public float W { get; private set; } = 1280f;
    public float H { get; private set; } = ReferenceHeight;
    /// <summary>Escape or the pad's B was pressed this pass.</summary>
    public bool Back => walk.Back;
    /// <summary>The choice made with the keys or the pad is shown.</summary>
    public bool Showing => walk.Showing;

    /// <summary>Starts a pass: reads the scale, the keys and the pad, and moves the choice over last pass's buttons.</summary>
    public void Begin(World world)
    {
        gui = world.Gui;
        var screen = world.Screen;
        S = screen.Height > 0 ? screen.Height / ReferenceHeight : 1f;
        W = screen.Width / S;
        H = screen.Height / S;
        if (S != styleScale) { scaled.Clear(); styleScale = S; }

        walk.Begin(world);
    }

    /// <summary>Forgets the choice (a window changed page): the next key press starts at the first button.</summary>
    public void Reset() => walk.Reset();

    /// <summary>A rect given in layout units, in screen pixels (relative to the enclosing window or group).</summary>
    public Rect R(float x, float y, float w, float h) => new(x * S, y * S, w * S, h * S);

    public Rect R(Rect r) => R(r.x, r.y, r.width, r.height);

    /// <summary>The style with its font size scaled (the skin's size when the style has none).</summary>
    public GuiStyle Style(GuiStyle style, int baseSize = 16)
    {
        if (scaled.TryGetValue(style, out var s)) return s;
        s = new GuiStyle(style) { fontSize = Math.Max(1, (int)MathF.Round((style.fontSize > 0 ? style.fontSize : baseSize) * S)) };
        scaled[style] = s;
        return s;
    }

    static readonly Texture panelBack = Texture.Solid("item window panel", new Color(0.08f, 0.09f, 0.12f, 0.95f));

    /// <summary>A box or window style of the skin, scaled, on an opaque dark panel so the world does not show through its text.</summary>
    public GuiStyle Panel(GuiStyle style, int baseSize = 16)
    {
        var s = Style(style, baseSize);
        if (s.normal.background is { } bg && bg.Name.StartsWith("gui ", StringComparison.Ordinal)) s.normal.background = panelBack;
        return s;
    }

    GuiStyle? promptStyle;

    /// <summary>A station's prompt while the hero stands at it: its picture low in the middle, its caption over it.</summary>
    public void Prompt(Texture picture, string caption)
    {
        var g = gui!;
        var r = R(Layout.PromptRow(W, H, 260, 80));
        g.DrawTexture(r, picture);
        if (caption.Length == 0) return;
        if (promptStyle is null)
        {
            promptStyle = GuiStyle.Text(20, new Color(0.95f, 0.95f, 0.92f), TextAnchor.MiddleCenter);
            promptStyle.fontStyle = FontStyle.Bold;
        }
        g.Label(r, caption, Style(promptStyle));
    }

    /// <summary>A button that the pointer, the keys and the pad can press; a chosen button shows its tooltip.</summary>
    public bool Button(Rect rect, GuiContent content, GuiStyle style) => walk.Button(gui!, rect, content, style, MathF.Max(2f, 3f * S));

    readonly Dictionary<object, string> tips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(string caption, long value, string after), string> labels = new();
    readonly Dictionary<long, string> numbers = new();

    /// <summary>A record's tooltip ("name", a blank line, its description), built once per record.</summary>
    public string Tip(object? record, string? name, string? description)
    {
        if (record is null || string.IsNullOrEmpty(name)) return "";
        if (!tips.TryGetValue(record, out var t) || !t.StartsWith(name, StringComparison.Ordinal))
            tips[record] = t = name + "\n\n" + description;
        return t;
    }

    /// <summary>A caption, a number and what follows it, built once for each a window shows (prices, cash, held counts).</summary>
    public string Label(string caption, long value, string after = "")
    {
        if (labels.TryGetValue((caption, value, after), out var text)) return text;
        if (labels.Count > 512) labels.Clear();
        return labels[(caption, value, after)] = caption + TradeRules.Show(value) + after;
    }

    /// <summary>A number as text, kept for the numbers a window shows again and again (counts).</summary>
    public string Number(long value)
    {
        if (numbers.TryGetValue(value, out var t)) return t;
        if (numbers.Count > 256) numbers.Clear();
        return numbers[value] = TradeRules.Show(value);
    }

    /// <summary>The chosen button's tooltip, when the choice is shown (for tooltip boxes drawn before the buttons).</summary>
    public bool IsChosen(int index) => walk.IsChosen(index);
}
