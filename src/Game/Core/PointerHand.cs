using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// Tells the player's own mouse movement from the jump a pointer makes by itself: a window that frees the
/// pointer (or play that locks it again) has the platform put it back where it keeps it a moment later.
/// The key-and-pad walks of the windows hide their choice when the mouse moves, and must not hide it for that.
/// </summary>
public sealed class PointerHand
{
    /// <summary>How long after the pointer is freed or locked a jump is not the player's.</summary>
    public const double SettleSeconds = 0.25;

    Vector2 last;

    /// <summary>True when the player moved the free pointer since the last look (call it every frame the window is up).</summary>
    public bool Moved(World world)
    {
        var input = world.Input;
        var pointer = input.PointerPosition;
        bool settled = !input.PointerLocked && world.Time.UnscaledTime - input.PointerLockChangedAt >= SettleSeconds;
        bool moved = settled && Vector2.DistanceSquared(pointer, last) > 4f;
        last = pointer;
        return moved;
    }
}
