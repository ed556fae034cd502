using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Game.Front;

/// <summary>
/// The front end's look for code that builds or recolours controls: the text sizes and template names of the kit
/// in content/templates/front.yaml (docs/front-end.md), and its colours as <see cref="Colors"/> reads them from
/// those templates. Screens made as content copy the templates; code that fills rows copies them too and reaches
/// for the colours only to show a state.
/// </summary>
public static class FrontTheme
{
    /// <summary>The height every front-end screen is laid out for; it scales to the window's height.</summary>
    public const float ReferenceHeight = Core.Layout.ReferenceHeight;

    public const int TitleSize = 44, HeadingSize = 28, BodySize = 20, SmallSize = 16;

    // The kit's templates by name.
    public const string Dim = "FrontDim", Panel = "FrontPanel", Band = "FrontBand", Title = "FrontTitle", Heading = "FrontHeading",
        TextLine = "FrontText", Small = "FrontSmall", ButtonTemplate = "FrontButton", MainButton = "FrontButtonMain", Slider = "FrontSlider",
        WaitingButton = "FrontButtonWaiting", WarningLine = "FrontWarning";

    static readonly SingleKey<FrontColors> key = new("FrontColors");

    /// <summary>The kit's colours as this world's content has them, read once.</summary>
    public static FrontColors Colors(World world)
    {
        var colors = world.GetSingle(key);
        if (colors is null)
        {
            colors = FrontColors.Read(world, ContentLibrary.For(world));
            world.SetSingle(key, colors);
        }
        return colors;
    }
}

/// <summary>
/// The kit's colours, each taken from the template that shows it: a template, part or colour the content lacks, or
/// a colour out of range, is logged and the built-in colour stands in, so a screen still reads with broken content.
/// </summary>
public sealed class FrontColors
{
    /// <summary>The panel's ink box.</summary>
    public Color Ink { get; private init; } = new(0.08f, 0.09f, 0.12f, 0.96f);
    public Color Button { get; private init; } = new(0.26f, 0.34f, 0.52f);
    public Color ButtonMain { get; private init; } = new(0.55f, 0.42f, 0.16f);
    /// <summary>A button that waits for the player (a key being bound, a question asked).</summary>
    public Color ButtonWaiting { get; private init; } = new(0.62f, 0.36f, 0.18f);
    public Color Accent { get; private init; } = new(1f, 0.85f, 0.45f);
    public Color Text { get; private init; } = new(0.95f, 0.95f, 0.92f);
    public Color TextDim { get; private init; } = new(0.72f, 0.75f, 0.7f);
    /// <summary>A refusal or a problem the player should read.</summary>
    public Color Warning { get; private init; } = new(1f, 0.55f, 0.4f);

    /// <summary>The colours the game is built with, for a world without the kit's content.</summary>
    public static readonly FrontColors BuiltIn = new();

    internal static FrontColors Read(World world, ContentLibrary library)
    {
        var b = BuiltIn;
        Color Image(string template, string? part, Color fallback) => Take(world, library, template, part, text: false, fallback);
        Color Words(string template, Color fallback) => Take(world, library, template, null, text: true, fallback);
        return new FrontColors
        {
            Ink = Image(FrontTheme.Panel, "Ink", b.Ink),
            Button = Image(FrontTheme.ButtonTemplate, null, b.Button),
            ButtonMain = Image(FrontTheme.MainButton, null, b.ButtonMain),
            ButtonWaiting = Image(FrontTheme.WaitingButton, null, b.ButtonWaiting),
            Accent = Words(FrontTheme.Title, b.Accent),
            Text = Words(FrontTheme.TextLine, b.Text),
            TextDim = Words(FrontTheme.Small, b.TextDim),
            Warning = Words(FrontTheme.WarningLine, b.Warning),
        };
    }

    static Color Take(World world, ContentLibrary library, string template, string? part, bool text, Color fallback)
    {
        var t = library.Template(world, template);
        var holder = part is null ? t : t?.Transform.Find(part)?.GameObject;
        Color? found = text ? holder?.GetComponent<UiText>()?.color : holder?.GetComponent<UiImage>()?.color;
        string where = part is null ? template : template + "/" + part;
        if (found is not { } c)
        {
            world.Log.Write($"Front colours: \"{where}\" has no {(text ? "text" : "image")} colour; the built-in colour is used");
            return fallback;
        }
        if (!InRange(c.r) || !InRange(c.g) || !InRange(c.b) || !InRange(c.a))
        {
            world.Log.Write($"Front colours: \"{where}\" has the colour {c}, outside 0 to 1; the built-in colour is used");
            return fallback;
        }
        return c;
    }

    static bool InRange(float v) => v is >= 0f and <= 1f;
}
