/*
 * Pure math for directions, rotations, angles, easing and screen projection, built on
 * System.Numerics. The class keeps no changing state: the readonly axis vectors and constants are
 * its only fields, and the spring's velocity lives with the caller. Degenerate directions collapse
 * to a fixed answer (zero, identity or the unchanged input) through Normalize or small length
 * thresholds, so later divisions and trigonometry stay defined. Angle stepping and blending go
 * through DeltaAngle to take the short way round, and conversion to radians happens only at the
 * trigonometric calls.
 */
using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Zero-safe vector and angle helpers. Forward is +Z, up +Y, right +X; angles in degrees.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>Unit vector, or zero for a zero (or non-finite) input; never NaN.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        // Written as a negated comparison so that a NaN length, which fails every comparison, also
        // lands here. A finite vector so large that its squared length overflows gives an infinite
        // length and returns zero too.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return Vector3.Zero;
        return v / len;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return Vector2.Zero;
        return v / len;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        // (3, 4, 0) with max 2 has length 5, is scaled by 0.4 and becomes (1.2, 1.6, 0).
        return len > max && len > 0 ? v * (max / len) : v;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// NaN fails both comparisons and passes through unchanged.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// The tolerance is relative above magnitude 1 and a flat 1e-6 below it: around 1000 a gap of
    /// about 0.001 still counts as equal.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Landing exactly on the target here keeps a step larger than the remaining gap from
        // overshooting and swinging about it.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float dist = d.Length();
        // The tiny-distance test keeps the division below away from zero when the points coincide.
        if (dist <= maxDistanceDelta || dist < 1e-12f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Shortest signed difference between two angles, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw -340 repeats to 20; from 10 to 350 the raw 340 becomes -20 on the
        // next line.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// Floor rather than % keeps negative input in range. The clamp absorbs rounding, so the result
    /// may equal length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Angle in [0, 360).</summary>
    public static float WrapAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        // A tiny negative remainder plus 360 can round to exactly 360, which must become 0.
        if (a >= 360f) a -= 360f;
        return a;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta) return target;
        // Aims at the unwrapped target, so the result can leave [0, 360): 358 towards 20 by 5
        // gives 363.
        return MoveTowards(current, current + d, maxDelta);
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Unsigned angle between two directions in degrees; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1e-15f) return v;
        // Dividing by the squared length lets the normal have any length: (1, 2, 3) against (0, 2,
        // 0) gives (1, 0, 3).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-15f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and up is near <paramref name="up"/>; identity for a zero forward.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Normalize(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        Vector3 r = Vector3.Cross(Normalize(up), f);
        // A zero up vector also ends here, since its cross product is zero.
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: any perpendicular right will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Forward : Right, f);
        }
        r = Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows are the images of the X, Y and Z
        // axes.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles of a rotation in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for R = Ry * Rx * Rz (yaw, pitch, roll).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Near straight up or down, yaw and roll turn about the same axis, so yaw takes the whole
        // turn and roll is set to 0. This also keeps Asin from seeing a value beyond 1.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        // Wrapping turns a pitch of -30 into 330.
        return new Vector3(WrapAngle(pitch * Rad2Deg), WrapAngle(yaw * Rad2Deg), WrapAngle(roll * Rad2Deg));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 a = Normalize(axis);
        if (a == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(a, degrees * Deg2Rad);
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // The part of b's direction at right angles to a's; together they span the plane of the
        // turn. It vanishes for parallel or opposite directions, which have no single such plane,
        // hence the straight blend.
        Vector3 rel = Normalize(nb - na * dot);
        if (rel == Vector3.Zero) return Lerp(a, b, t);
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        // Length blends separately from direction: (2, 0, 0) to (0, 4, 0) at 0.5 points at 45
        // degrees with length 3.
        return dir * (la + (lb - la) * t);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Also prevents a division by zero. Angle reports 0 below roughly 0.16 degrees, so the
        // last sliver snaps to the target.
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the absolute value picks the shorter arc. The dot is
        // the cosine of half the angle, hence the doubling below.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Critically damped spring towards a target (smooth follow).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the gap limits the speed; the target is then moved to match, which is why the
        // real one was saved.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Equal truth values mean the step reached or passed the real target from either side; it
        // then stops there with zero velocity.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = dt > 0 ? (output - originalTo) / dt : 0f;
        }
        return output;
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin top left, y down) for a camera at the given pose.
    /// z of the result is the depth along the camera's forward; negative means behind the camera.
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 point, Vector3 camPos, Quaternion camRot, float fovDegrees, float screenW, float screenH)
    {
        // The conjugate undoes the camera's rotation only for a unit quaternion, hence the
        // normalizing.
        Vector3 local = Vector3.Transform(point - camPos, Quaternion.Conjugate(Quaternion.Normalize(camRot)));
        float depth = local.Z;
        float f = 1f / MathF.Tan(fovDegrees * Deg2Rad * 0.5f);
        float aspect = screenH > 0 ? screenW / screenH : 1f;
        // Avoids dividing by zero in the camera's own plane. Negative depth is kept and mirrors x
        // and y, so callers must check z before using the position.
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X * f / aspect / d;
        float ndcY = local.Y * f / d;
        // With a 90 degree vertical field of view, a point 10 up and 10 ahead has ndcY 1 and lands
        // on y = 0, the top edge.
        return new Vector3((ndcX * 0.5f + 0.5f) * screenW, (0.5f - ndcY * 0.5f) * screenH, depth);
    }
}
