using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>Where a draggable classic window may be left between openings.</summary>
public static class WindowPlace
{
    /// <summary>
    /// True when a window dragged this far can no longer be grabbed back: its corner within 30 pixels of the
    /// right or bottom edge, or more than 70 pixels past the left or top. The rect is in layout units (a
    /// window laid out for a screen <see cref="Layout.ReferenceHeight"/> high and drawn at the real height).
    /// </summary>
    public static bool OffScreen(Rect rect, Screen screen)
    {
        float scale = screen.Height > 0 ? screen.Height / Layout.ReferenceHeight : 1f;
        float x = rect.x * scale, y = rect.y * scale;
        return x >= screen.Width - 30 || y >= screen.Height - 30 || x <= -70 || y <= -70;
    }
}
