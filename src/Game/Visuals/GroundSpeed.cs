using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// How fast a body walks over the ground, from where it stood last frame (height changes do not count). Carried by
/// something (a mount's saddle), only its own steps count, not the ride; the first frame, or the first after a
/// change of carrier, reads as standing.
/// </summary>
public struct GroundSpeed
{
    Vector3 last;
    Transform? lastParent;
    bool hasLast;

    /// <summary>Forgets the last place (a body enabled again may have been moved while off).</summary>
    public void Reset() => hasLast = false;

    /// <summary>Speed over the ground since the last call, <paramref name="dt"/> seconds ago.</summary>
    public float Measure(Transform body, float dt)
    {
        var parent = body.Parent;
        var p = parent is null ? body.Position : body.LocalPosition;
        if (!ReferenceEquals(parent, lastParent)) hasLast = false;
        lastParent = parent;
        float speed = 0f;
        if (hasLast && dt > 0f)
        {
            var d = p - last;
            d.Y = 0;
            speed = d.Length() / dt;
            if (!float.IsFinite(speed)) speed = 0f;
        }
        last = p;
        hasLast = true;
        return speed;
    }
}
