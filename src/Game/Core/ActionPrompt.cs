using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Where the prompt of the thing in reach (a talk, a stall, a bench, a check) sits, in layout units (720 high):
/// centred low on the screen with its bottom just above the hero's shortcut bar and the help line over it, so
/// neither covers the prompt's words.
/// </summary>
public static class ActionPrompt
{
    /// <summary>From the bottom edge to the prompt's bottom: the shortcut bar (84 high, 16 from the edge) and the help line.</summary>
    public const float Clearance = 130f;

    public static Rect Place(float screenWidth, float screenHeight, float width, float height) =>
        new((screenWidth - width) * 0.5f, screenHeight - Clearance - height, width, height);
}
