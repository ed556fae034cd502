using Silkfang.Engine;

namespace Silkfang.Game.Front;

/// <summary>
/// The front end's look for code that builds or recolours controls: the same colours and text sizes as the
/// kit's templates in content/templates/front.yaml (docs/front-end.md). Screens made as content copy the
/// templates; code that fills rows copies them too and reaches for these only to show a state.
/// </summary>
public static class FrontTheme
{
    /// <summary>The height every front-end screen is laid out for; it scales to the window's height.</summary>
    public const float ReferenceHeight = Core.Layout.ReferenceHeight;

    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f, 0.96f);
    public static readonly Color Button = new(0.26f, 0.34f, 0.52f);
    public static readonly Color ButtonMain = new(0.55f, 0.42f, 0.16f);
    /// <summary>A button that waits for the player (a key being bound, a question asked).</summary>
    public static readonly Color ButtonWaiting = new(0.62f, 0.36f, 0.18f);
    public static readonly Color Accent = new(1f, 0.85f, 0.45f);
    public static readonly Color Text = new(0.95f, 0.95f, 0.92f);
    public static readonly Color TextDim = new(0.72f, 0.75f, 0.7f);
    /// <summary>A refusal or a problem the player should read.</summary>
    public static readonly Color Warning = new(1f, 0.55f, 0.4f);

    public const int TitleSize = 44, HeadingSize = 28, BodySize = 20, SmallSize = 16;

    // The kit's templates by name.
    public const string Dim = "FrontDim", Panel = "FrontPanel", Band = "FrontBand", Title = "FrontTitle", Heading = "FrontHeading",
        TextLine = "FrontText", Small = "FrontSmall", ButtonTemplate = "FrontButton", MainButton = "FrontButtonMain", Slider = "FrontSlider";
}
