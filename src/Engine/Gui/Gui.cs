using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Immediate-mode GUI: OnGui calls record draw commands in order for the painter.</summary>
public sealed class Gui
{
    readonly World world;
    internal Gui(World world) => this.world = world;

    readonly List<GuiCommand> commands = new();
    readonly Dictionary<int, Vector2> dragGrab = new();
    readonly Stack<(Vector2 offset, Rect clip, int windowId)> groups = new();
    Vector2 offset;
    Rect clip;
    int windowId = -1;
    int? dragging;
    Rect currentWindowRect;
    Vector2 windowOrigin;
    bool clickUsed, pressed, released;
    Vector2 pressAt;
    int controlCounter;
    long focusedField = -1;
    // The focused field's text while it is chosen whole (null: nothing chosen); text set from elsewhere ends the choice.
    string? chosenText;
    bool focusClaimed;
    bool inPass;
    // Windows of the last pass, back to front: a press inside one belongs to it, not to what lies beneath.
    readonly List<(int id, Rect rect)> lastWindows = new(), thisWindows = new();
    int pressWindow = -1;

    /// <summary>This world's default skin (each world has its own, so a change to it stays in that world).</summary>
    public GuiSkin DefaultSkin { get; } = new();

    /// <summary>The commands of the last (or current) GUI pass, in drawing order.</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>Skin for the rest of the pass; reset to the default at the start of every pass.</summary>
    public GuiSkin Skin { get => skin ?? DefaultSkin; set => skin = value; }
    GuiSkin? skin;
    /// <summary>Tint of everything drawn afterwards in this pass (reset to white each pass).</summary>
    public Color Color { get; set; } = Color.White;
    public Color ContentColor { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = Color.White;
    /// <summary>Depth recorded on commands; painters draw lower depths in front.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Depth of what belongs to the world rather than to the screen (bars over monsters, floating numbers, prompts
    /// by things in reach): commands at this depth or deeper are painted under every panel and window, and take no
    /// press that lands on a retained-UI panel.
    /// </summary>
    public const int WorldDepth = 1_000_000;

    /// <summary>Whether a command of <paramref name="depth"/> is a world overlay (see <see cref="WorldDepth"/>).</summary>
    public static bool IsWorldOverlay(int depth) => depth >= WorldDepth;
    /// <summary>Controls drawn while false look dimmed and take no clicks.</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Tooltip of the last control under the pointer so far in this pass (or in the current window).</summary>
    public string Tooltip { get; set; } = "";
    /// <summary>A control in this pass already took the pointer press.</summary>
    public bool ClickUsed => clickUsed;

    /// <summary>
    /// Screen pixels per layout unit for the component drawing now: 1 unless its OnGui called <see cref="ScaleTo"/>.
    /// Rects, offsets and font sizes the component gives are in layout units; recorded commands are in pixels.
    /// </summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Lays the rest of this component's OnGui out for a screen <paramref name="referenceHeight"/> pixels high,
    /// scaled to the real height: its windows and texts keep their share of the window at any size. Each
    /// component's OnGui starts unscaled.
    /// </summary>
    public void ScaleTo(float referenceHeight)
    {
        SetScale(referenceHeight > 0 && float.IsFinite(referenceHeight) && world.Screen.Height > 0 ? world.Screen.Height / referenceHeight : 1f);
    }

    // The offset and clip so far stay where they are on screen, in the new units.
    void SetScale(float s)
    {
        if (s == Scale) return;
        float k = Scale / s;
        offset *= k;
        clip = new Rect(clip.x * k, clip.y * k, clip.width * k, clip.height * k);
        Scale = s;
    }

    /// <summary>The screen's width and height in this component's layout units.</summary>
    public float Width => world.Screen.Width / Scale;
    public float Height => world.Screen.Height / Scale;

    /// <summary>A screen point in pixels (the pointer, a projected world point) in layout units.</summary>
    public Vector2 FromScreen(Vector2 pixels) => pixels / Scale;

    /// <summary>Called before each component's OnGui: it starts in screen pixels.</summary>
    internal void BeginDrawer() => SetScale(1f);

    Vector2 Pointer => world.Input.PointerPosition / Scale;
    Vector2 PressAt => pressAt / Scale;

    internal void BeginPass()
    {
        inPass = true;
        commands.Clear();
        groups.Clear();
        offset = Vector2.Zero;
        clip = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        windowId = -1;
        Scale = 1f;
        skin = null;
        Color = ContentColor = BackgroundColor = Color.White;
        Depth = 0;
        Enabled = true;
        Tooltip = "";
        clickUsed = false;
        controlCounter = 0;
        focusClaimed = false;
        pressed = world.Input.PressedThisFrame(out pressAt);
        released = world.Input.ReleasedThisFrame(out _);
        pressWindow = -1;
        if (pressed)
            for (int i = lastWindows.Count - 1; i >= 0; i--)
                if (lastWindows[i].rect.Contains(pressAt)) { pressWindow = lastWindows[i].id; break; }
        thisWindows.Clear();
        if (dragging is not null && !world.Input.PrimaryHeld(out _)) dragging = null;
    }

    internal void EndPass()
    {
        inPass = false;
        lastWindows.Clear();
        lastWindows.AddRange(thisWindows);
        // A press on no text field takes the keyboard focus away.
        if (pressed && !focusClaimed) focusedField = -1;
    }

    // ---------------------------------------------------------------- helpers

    bool CoveredByOtherWindow(Vector2 at)
    {
        // Windows are kept in pixels: components at other scales compare alike.
        var px = at * Scale;
        for (int i = lastWindows.Count - 1; i >= 0; i--)
            if (lastWindows[i].rect.Contains(px)) return lastWindows[i].id != windowId;
        return false;
    }

    /// <summary>Whether any held pointer or finger is on this control (not clipped away, not under another window).</summary>
    bool HeldIn(Rect screen)
    {
        Span<Vector2> points = stackalloc Vector2[MaxHeldPoints];
        int n = world.Input.HeldPoints(points);
        for (int i = 0; i < n; i++)
        {
            var at = points[i] / Scale;
            if (screen.Contains(at) && clip.Contains(at) && !CoveredByOtherWindow(at)) return true;
        }
        return false;
    }

    const int MaxHeldPoints = 11;

    Rect ToScreen(Rect r) => new(r.x + offset.X, r.y + offset.Y, r.width, r.height);

    bool Hovered(Rect screen) => screen.Contains(Pointer) && clip.Contains(Pointer);

    bool PressedIn(Rect screen) => pressed && !clickUsed && Enabled && windowId == pressWindow && screen.Contains(PressAt) && clip.Contains(PressAt)
        && !(IsWorldOverlay(Depth) && world.Ui.PointerOverUi);

    GuiCommand Make(GuiCommandKind kind, Rect r, GuiStyle style, string? text, Texture? tex, string? tooltip)
    {
        var screen = ToScreen(r);
        bool hover = Hovered(screen);
        var state = hover ? style.hover : style.normal;
        var textColor = (hover && style.hover.textColor != Color.White ? style.hover.textColor : style.normal.textColor) * Color * ContentColor;
        if (!Enabled) textColor = textColor.WithAlpha(textColor.a * 0.5f);
        if (hover && !string.IsNullOrEmpty(tooltip)) Tooltip = tooltip;
        int size = style.fontSize > 0 ? style.fontSize : Skin.fontSize;
        return new GuiCommand
        {
            kind = kind, rect = Pixels(screen), clip = Pixels(clip), text = text ?? "", texture = tex, color = textColor,
            tint = Color * BackgroundColor, fontSize = Scale == 1f ? size : Math.Max(1, (int)MathF.Round(size * Scale)),
            fontStyle = style.fontStyle, alignment = style.alignment, wordWrap = style.wordWrap, fill = 1f,
            background = state.background ?? style.normal.background, hover = hover, enabled = Enabled,
            windowId = windowId, depth = Depth, tooltip = tooltip ?? "",
        };
    }

    void Record(in GuiCommand c) => commands.Add(c);

    Rect Pixels(Rect r) => Scale == 1f ? r : new Rect(r.x * Scale, r.y * Scale, r.width * Scale, r.height * Scale);

    // ---------------------------------------------------------------- controls

    public void Box(Rect rect, string text, GuiStyle? style = null) => Record(Make(GuiCommandKind.Box, rect, style ?? Skin.box, text, null, null));
    public void Box(Rect rect, Texture? image, GuiStyle? style = null) => Record(Make(GuiCommandKind.Box, rect, style ?? Skin.box, "", image, null));
    public void Box(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Record(Make(GuiCommandKind.Box, rect, style ?? Skin.box, content.text, content.image, content.tooltip));

    public void Label(Rect rect, string text, GuiStyle? style = null) => Record(Make(GuiCommandKind.Label, rect, style ?? Skin.label, text, null, null));
    public void Label(Rect rect, Texture? image, GuiStyle? style = null) => Record(Make(GuiCommandKind.Label, rect, style ?? Skin.label, "", image, null));
    public void Label(Rect rect, GuiContent content, GuiStyle? style = null) =>
        Record(Make(GuiCommandKind.Label, rect, style ?? Skin.label, content.text, content.image, content.tooltip));

    /// <summary>True on the frame the pointer goes down over it (at most one control per pass takes a press).</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null) => ButtonCore(GuiCommandKind.Button, rect, new GuiContent(text ?? ""), style);
    public bool Button(Rect rect, Texture? image, GuiStyle? style = null) => ButtonCore(GuiCommandKind.Button, rect, new GuiContent("", image), style);
    public bool Button(Rect rect, GuiContent content, GuiStyle? style = null) => ButtonCore(GuiCommandKind.Button, rect, content, style);
    public bool Button(Rect rect, Texture? image, string tooltip, GuiStyle? style = null) => ButtonCore(GuiCommandKind.Button, rect, new GuiContent("", image, tooltip), style);

    /// <summary>True on every frame the pointer is held down over it.</summary>
    public bool RepeatButton(Rect rect, GuiContent content, GuiStyle? style = null)
    {
        var c = Make(GuiCommandKind.RepeatButton, rect, style ?? Skin.button, content.text, content.image, content.tooltip);
        bool down = Enabled && HeldIn(ToScreen(rect));
        c.pressed = c.fired = down;
        if (down && pressed && c.rect.Contains(pressAt)) clickUsed = true;
        Record(c);
        return down;
    }

    public bool RepeatButton(Rect rect, Texture? image, GuiStyle? style = null) => RepeatButton(rect, new GuiContent("", image), style);

    bool ButtonCore(GuiCommandKind kind, Rect rect, GuiContent content, GuiStyle? style)
    {
        var c = Make(kind, rect, style ?? Skin.button, content.text, content.image, content.tooltip);
        bool fire = PressedIn(ToScreen(rect));
        if (fire) clickUsed = true;
        c.fired = fire;
        c.pressed = fire || (c.hover && world.Input.PrimaryHeld(out _));
        Record(c);
        return fire;
    }

    public bool Toggle(Rect rect, bool value, string text, GuiStyle? style = null)
    {
        var c = Make(GuiCommandKind.Toggle, rect, style ?? Skin.button, text, null, null);
        bool fire = PressedIn(ToScreen(rect));
        if (fire) { clickUsed = true; value = !value; }
        c.fired = fire;
        c.pressed = value;
        Record(c);
        return value;
    }

    /// <summary>
    /// Editable text: takes the keyboard after a click on it; typing stops at <paramref name="maxLength"/> characters.
    /// With <paramref name="chooseAllOnFocus"/> the click chooses the whole text (a suggested name), so the first
    /// letter replaces it and Backspace clears it; Ctrl+A chooses it again in any field.
    /// </summary>
    public string TextField(Rect rect, string text, int maxLength = int.MaxValue, GuiStyle? style = null, bool chooseAllOnFocus = false)
    {
        text ??= "";
        long id = ((long)(windowId + 1) << 32) | (uint)controlCounter++;
        var c = Make(GuiCommandKind.TextField, rect, style ?? Skin.textField, text, null, null);
        if (PressedIn(ToScreen(rect)))
        {
            if (focusedField != id) chosenText = chooseAllOnFocus && text.Length > 0 ? text : null;
            focusedField = id; clickUsed = true; focusClaimed = true;
        }
        else if (pressed && focusedField == id) focusedField = -1;
        if (focusedField == id && Enabled)
        {
            var input = world.Input;
            bool backspace = input.GetKeyDown("backspace");
            var typed = input.InputString;
            if (chosenText != text) chosenText = null;
            if ((input.GetKey("left ctrl") || input.GetKey("right ctrl")) && input.GetKeyDown("a"))
            {
                // Ctrl+A chooses; its "a" is not typed.
                chosenText = text.Length > 0 ? text : null;
                backspace = false;
                typed = "";
            }
            else if (chosenText is not null && (backspace || EditsText(typed)))
            {
                text = "";
                backspace = false;
                chosenText = null;
            }
            if (backspace && text.Length > 0) text = text[..^1];
            foreach (char ch in typed)
            {
                if (ch == '\b') { if (text.Length > 0) text = text[..^1]; continue; }
                if (char.IsControl(ch)) continue;
                if (maxLength >= 0 && text.Length >= maxLength) break;
                text += ch;
            }
            if (maxLength >= 0 && text.Length > maxLength) text = text[..maxLength];
            if (chosenText is not null) chosenText = text;
            c.focused = true;
            c.allChosen = chosenText is not null;
        }
        c.text = text;
        Record(c);
        return text;
    }

    /// <summary>Whether what was typed changes a field's text (a character or a backspace): what replaces a whole-text choice.</summary>
    internal static bool EditsText(string typed)
    {
        foreach (char ch in typed) if (ch == '\b' || !char.IsControl(ch)) return true;
        return false;
    }

    /// <summary>Draws a texture stretched into the rect; <paramref name="fill"/> keeps that fraction from the left (bars).</summary>
    public void DrawTexture(Rect rect, Texture? texture, float fill = 1f, ScaleMode mode = ScaleMode.StretchToFill)
    {
        if (texture is null) return;
        var c = Make(GuiCommandKind.Texture, rect, Skin.label, "", texture, null);
        c.fill = float.IsFinite(fill) ? MathX.Clamp01(fill) : 0f;
        c.scaleMode = mode;
        c.tint = Color;
        Record(c);
    }

    public void DrawTexture(Rect rect, Texture? texture, ScaleMode mode) => DrawTexture(rect, texture, 1f, mode);

    // ---------------------------------------------------------------- windows and groups

    /// <summary>
    /// Draws a window and its contents (<paramref name="draw"/> gets the id; its coordinates are relative to the
    /// window's top left). Returns the rect, moved if the player is dragging it by a <see cref="DragWindow(Rect)"/> area.
    /// </summary>
    public Rect Window(int id, Rect rect, Action<int> draw, string title, GuiStyle? style = null)
    {
        var result = rect;
        if (dragging == id && world.Input.PrimaryHeld(out var held) && dragGrab.TryGetValue(id, out var grab))
        {
            var at = held / Scale;
            result = new Rect(at.X - grab.X - offset.X, at.Y - grab.Y - offset.Y, rect.width, rect.height);
        }
        var c = Make(GuiCommandKind.Window, result, style ?? Skin.window, title, null, null);
        c.windowId = id;
        Record(c);
        groups.Push((offset, clip, windowId));
        var screen = ToScreen(result);
        offset = new Vector2(screen.x, screen.y);
        clip = Intersect(clip, screen);
        windowId = id;
        thisWindows.Add((id, Pixels(screen)));
        var outerTooltip = Tooltip;
        Tooltip = "";
        var outerWindow = currentWindowRect;
        var outerOrigin = windowOrigin;
        currentWindowRect = result;
        windowOrigin = offset;
        try { draw?.Invoke(id); }
        finally
        {
            result = currentWindowRect;
            currentWindowRect = outerWindow;
            windowOrigin = outerOrigin;
            (offset, clip, windowId) = groups.Pop();
            // The window's own tooltip wins; else the one from before it stays.
            if (Tooltip.Length == 0) Tooltip = outerTooltip;
        }
        // A press inside a window is the window's, even where no control sits.
        if (pressed && !clickUsed && pressWindow == id) clickUsed = true;
        return result;
    }

    public Rect Window(int id, Rect rect, Action<int> draw, GuiContent title, GuiStyle? style = null) => Window(id, rect, draw, title.text, style);

    /// <summary>Inside a window: a press in <paramref name="area"/> (window coordinates) that no control took starts dragging the window.</summary>
    public void DragWindow(Rect area)
    {
        if (windowId < 0) return;
        var screen = ToScreen(area);
        if (PressedIn(screen))
        {
            clickUsed = true;
            dragging = windowId;
            dragGrab[windowId] = PressAt - windowOrigin;
        }
    }

    public void DragWindow() => DragWindow(new Rect(0, 0, 10000, 10000));

    public void BeginGroup(Rect rect)
    {
        groups.Push((offset, clip, windowId));
        var screen = ToScreen(rect);
        offset = new Vector2(screen.x, screen.y);
        clip = Intersect(clip, screen);
    }

    public void EndGroup()
    {
        if (groups.Count == 0) { world.Log.Write("GUI: EndGroup without BeginGroup"); return; }
        (offset, clip, windowId) = groups.Pop();
    }

    static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMax(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Max(MathF.Max(a.xMin, b.xMin), MathF.Min(a.xMax, b.xMax)),
            MathF.Max(MathF.Max(a.yMin, b.yMin), MathF.Min(a.yMax, b.yMax)));

    /// <summary>Drops the keyboard focus of every text field.</summary>
    public void ClearFocus() => focusedField = -1;

    internal bool InPass => inPass;
}
