namespace Silkfang.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>Look of one state of a control.</summary>
public sealed class GuiStyleState
{
    public Color textColor = Color.White;
    public Texture? background;
}

/// <summary>How a control draws its text: font size (0 = the skin's), colour, alignment, wrapping. Copied with its owner.</summary>
public sealed class GuiStyle
{
    public string name = "";
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public GuiStyleState normal = new();
    public GuiStyleState hover = new();
    public GuiStyleState active = new();

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        name = other.name; fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment; wordWrap = other.wordWrap;
        normal = new GuiStyleState { textColor = other.normal.textColor, background = other.normal.background };
        hover = new GuiStyleState { textColor = other.hover.textColor, background = other.hover.background };
        active = new GuiStyleState { textColor = other.active.textColor, background = other.active.background };
    }

    /// <summary>Takes every value of <paramref name="other"/> into this style and its own states (reusing them).</summary>
    public void CopyFrom(GuiStyle other)
    {
        name = other.name; fontSize = other.fontSize; fontStyle = other.fontStyle; alignment = other.alignment; wordWrap = other.wordWrap;
        Take(ref normal, other.normal);
        Take(ref hover, other.hover);
        Take(ref active, other.active);
    }

    static void Take(ref GuiStyleState mine, GuiStyleState? theirs)
    {
        mine ??= new GuiStyleState();
        mine.textColor = theirs?.textColor ?? Color.White;
        mine.background = theirs?.background;
    }

    public static GuiStyle Text(int fontSize, Color color, TextAnchor alignment = TextAnchor.UpperLeft, bool wordWrap = false) =>
        new() { fontSize = fontSize, alignment = alignment, wordWrap = wordWrap, normal = new GuiStyleState { textColor = color } };
}

/// <summary>The styles of every control kind; set <see cref="Gui.Skin"/> at the top of an OnGui to use one.</summary>
public sealed class GuiSkin : ISharedReference
{
    public string name = "default";
    public int fontSize = 14;
    public GuiStyle box = new() { alignment = TextAnchor.UpperCenter, normal = new GuiStyleState { background = Texture.Solid("gui box", new Color(0.1f, 0.1f, 0.12f, 0.8f)) } };
    public GuiStyle label = new() { wordWrap = true };
    public GuiStyle button = new() { alignment = TextAnchor.MiddleCenter, normal = new GuiStyleState { background = Texture.Solid("gui button", new Color(0.25f, 0.25f, 0.3f, 0.95f)) } };
    public GuiStyle window = new() { alignment = TextAnchor.UpperCenter, normal = new GuiStyleState { background = Texture.Solid("gui window", new Color(0.1f, 0.1f, 0.12f, 0.8f)) } };
    public GuiStyle textField = new() { alignment = TextAnchor.MiddleLeft, normal = new GuiStyleState { background = Texture.Solid("gui field", new Color(0.05f, 0.05f, 0.05f, 0.95f)) } };
}

/// <summary>What a control shows: text, a picture, and the tooltip reported while the pointer is over it.</summary>
public readonly record struct GuiContent(string text = "", Texture? image = null, string tooltip = "")
{
    public static implicit operator GuiContent(string text) => new(text ?? "");
    public static implicit operator GuiContent(Texture? image) => new("", image);
}

public enum GuiCommandKind { Box, Label, Button, RepeatButton, Texture, TextField, Window, Toggle }

/// <summary>
/// One recorded draw call of the GUI pass, in screen pixels (windows and groups already applied).
/// The painter draws them in order; tests read them back.
/// </summary>
public struct GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;
    /// <summary>The clip rectangle (the enclosing window), or the whole screen.</summary>
    public Rect clip;
    public string text;
    public Texture? texture;
    /// <summary>Text colour (style colour times the GUI colour and content colour).</summary>
    public Color color;
    /// <summary>Tint of the background and of textures (GUI colour times background colour).</summary>
    public Color tint;
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public bool wordWrap;
    /// <summary>Fraction of a texture drawn from its left edge (bars), in [0, 1].</summary>
    public float fill;
    public ScaleMode scaleMode;
    public Texture? background;
    public bool hover, pressed;
    /// <summary>A button that returned true in this pass; a focused text field.</summary>
    public bool fired, focused;
    /// <summary>A focused text field whose whole text is chosen (the next letter replaces it).</summary>
    public bool allChosen;
    public bool enabled;
    public int windowId;
    public int depth;
    public string tooltip;
}
