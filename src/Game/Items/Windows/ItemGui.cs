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

    readonly List<Rect> buttons = new(), lastButtons = new();
    readonly Dictionary<GuiStyle, GuiStyle> scaled = new();
    float styleScale = -1f;
    int chosen = -1, counter;
    bool showing, press, stickHeld;
    readonly PointerHand hand = new();
    Gui? gui;
    static readonly Texture ring = Texture.Solid("item window ring", new Color(1f, 0.82f, 0.35f, 0.95f));

    /// <summary>Screen pixels per layout unit in this pass.</summary>
    public float S { get; private set; } = 1f;
    /// <summary>Screen width and height in layout units.</summary>
    public float W { get; private set; } = 1280f;
    public float H { get; private set; } = ReferenceHeight;
    /// <summary>Escape or the pad's B was pressed this pass.</summary>
    public bool Back { get; private set; }
    /// <summary>The choice made with the keys or the pad is shown.</summary>
    public bool Showing => showing;

    /// <summary>Starts a pass: reads the scale, the keys and the pad, and moves the choice over last pass's buttons.</summary>
    public void Begin(World world)
    {
        gui = world.Gui;
        var screen = world.Screen;
        S = screen.Height > 0 ? screen.Height / ReferenceHeight : 1f;
        W = screen.Width / S;
        H = screen.Height / S;
        if (S != styleScale) { scaled.Clear(); styleScale = S; }

        var input = world.Input;
        if (hand.Moved(world)) showing = false;

        lastButtons.Clear();
        lastButtons.AddRange(buttons);
        buttons.Clear();
        counter = 0;
        Back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1");

        int dx = 0, dy = 0;
        float ax = input.GetAxisRaw("Horizontal"), ay = input.GetAxisRaw("Vertical");
        bool held = MathF.Abs(ax) > 0.6f || MathF.Abs(ay) > 0.6f;
        bool fresh = held && !stickHeld;
        stickHeld = held;
        if (input.GetKeyDown("left")) dx = -1;
        else if (input.GetKeyDown("right")) dx = 1;
        else if (input.GetKeyDown("up")) dy = -1;
        else if (input.GetKeyDown("down")) dy = 1;
        else if (fresh)
        {
            if (MathF.Abs(ax) > MathF.Abs(ay)) dx = ax > 0 ? 1 : -1;
            else dy = ay > 0 ? -1 : 1;
        }
        press = showing && chosen >= 0 && chosen < lastButtons.Count
            && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0"));
        if ((dx != 0 || dy != 0) && lastButtons.Count > 0)
        {
            if (!showing || chosen < 0 || chosen >= lastButtons.Count)
            {
                // The first press only shows where the choice is.
                if (chosen < 0 || chosen >= lastButtons.Count) chosen = 0;
                showing = true;
            }
            else chosen = Nearest(chosen, dx, dy);
        }
    }

    /// <summary>Forgets the choice (a window changed page): the next key press starts at the first button.</summary>
    public void Reset()
    {
        chosen = -1;
        showing = false;
    }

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
        var r = R(W / 2 - 130, H - 120, 260, 80);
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
    public bool Button(Rect rect, GuiContent content, GuiStyle style)
    {
        var g = gui!;
        bool clicked = g.Button(rect, content, style);
        var drawn = g.Commands[^1].rect;
        int index = counter++;
        buttons.Add(drawn);
        if (showing && index == chosen)
        {
            Ring(g, rect);
            if (!string.IsNullOrEmpty(content.tooltip)) g.Tooltip = content.tooltip;
            if (press) { press = false; clicked = true; }
        }
        return clicked;
    }

    readonly Dictionary<object, string> tips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(string caption, long value), string> labels = new();
    readonly Dictionary<long, string> numbers = new();

    /// <summary>A record's tooltip ("name", a blank line, its description), built once per record.</summary>
    public string Tip(object? record, string? name, string? description)
    {
        if (record is null || string.IsNullOrEmpty(name)) return "";
        if (!tips.TryGetValue(record, out var t) || !t.StartsWith(name, StringComparison.Ordinal))
            tips[record] = t = name + "\n\n" + description;
        return t;
    }

    /// <summary>A caption followed by a number, built once for each pair a window shows (prices, cash).</summary>
    public string Label(string caption, long value)
    {
        if (labels.TryGetValue((caption, value), out var text)) return text;
        if (labels.Count > 512) labels.Clear();
        return labels[(caption, value)] = caption + TradeRules.Show(value);
    }

    /// <summary>A number as text, kept for the numbers a window shows again and again (counts).</summary>
    public string Number(long value)
    {
        if (numbers.TryGetValue(value, out var t)) return t;
        if (numbers.Count > 256) numbers.Clear();
        return numbers[value] = TradeRules.Show(value);
    }

    /// <summary>The chosen button's tooltip, when the choice is shown (for tooltip boxes drawn before the buttons).</summary>
    public bool IsChosen(int index) => showing && index == chosen;

    // A gold ring just inside the button's edges (inside, so a window's clip never cuts it).
    void Ring(Gui g, Rect r)
    {
        float t = MathF.Max(2f, 3f * S);
        g.DrawTexture(new Rect(r.x, r.y, r.width, t), ring);
        g.DrawTexture(new Rect(r.x, r.yMax - t, r.width, t), ring);
        g.DrawTexture(new Rect(r.x, r.y, t, r.height), ring);
        g.DrawTexture(new Rect(r.xMax - t, r.y, t, r.height), ring);
    }

    int Nearest(int from, int dx, int dy)
    {
        var here = lastButtons[from].center;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < lastButtons.Count; i++)
        {
            if (i == from) continue;
            var d = lastButtons[i].center - here;
            float along = dx != 0 ? d.X * dx : d.Y * dy;
            float across = dx != 0 ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along <= 1f) continue;
            // Straight ahead first: sideways distance counts double.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
