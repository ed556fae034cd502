using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Tells the player's own mouse movement from the jump a pointer makes by itself: a window that frees the
/// pointer (or play that locks it again) has the platform put it back where it keeps it a frame or two later.
/// The key-and-pad walks of the windows hide their choice when the mouse moves, and must not hide it for that.
/// </summary>
public sealed class PointerHand
{
    /// <summary>How long after the pointer is freed or locked, or after a window starts watching it, a jump is not the player's.</summary>
    public const double SettleSeconds = 0.25;

    Vector2 last;
    bool locked;
    double settlesAt;
    int lastFrame = int.MinValue;

    /// <summary>
    /// True when the player moved the free pointer since the last look. Call it every frame the window is
    /// up; a gap of frames (the window was shut) counts as a fresh start.
    /// </summary>
    public bool Moved(World world)
    {
        var input = world.Input;
        var time = world.Time;
        var pointer = input.PointerPosition;
        if (time.FrameCount > lastFrame + 1 || input.PointerLocked != locked)
        {
            locked = input.PointerLocked;
            settlesAt = time.UnscaledTime + SettleSeconds;
        }
        lastFrame = time.FrameCount;
        bool moved = !locked && time.UnscaledTime >= settlesAt && Vector2.DistanceSquared(pointer, last) > 4f;
        last = pointer;
        return moved;
    }
}
