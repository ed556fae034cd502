using System.Numerics;

namespace Silkfang.Engine;

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "round": a core segment swept by a radius
/// (a sphere's segment has zero length). Boxes are oriented.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 p0, p1;   // round: core segment
    public float radius;     // round
    public Vector3 center;   // box centre, round segment midpoint
    public Vector3 ax, ay, az; // box axes (unit)
    public Vector3 half;     // box half extents
    public Vector3 min, max; // world bounds

    public static WorldShape Round(Vector3 a, Vector3 b, float r)
    {
        var s = new WorldShape { kind = ShapeKind.Round, p0 = a, p1 = b, radius = r, center = (a + b) * 0.5f };
        var rv = new Vector3(r);
        s.min = Vector3.Min(a, b) - rv;
        s.max = Vector3.Max(a, b) + rv;
        return s;
    }

    public static WorldShape Box(Vector3 c, Quaternion q, Vector3 half)
    {
        var s = new WorldShape
        {
            kind = ShapeKind.Box, center = c, half = half,
            ax = Vector3.Transform(Vector3.UnitX, q),
            ay = Vector3.Transform(Vector3.UnitY, q),
            az = Vector3.Transform(Vector3.UnitZ, q),
        };
        Vector3 e = Vector3.Abs(s.ax) * half.X + Vector3.Abs(s.ay) * half.Y + Vector3.Abs(s.az) * half.Z;
        s.min = c - e;
        s.max = c + e;
        return s;
    }

    public readonly bool IsFinite() =>
        MathX.IsFinite(min) && MathX.IsFinite(max) && float.IsFinite(radius) && MathX.IsFinite(half) && MathX.IsFinite(p0) && MathX.IsFinite(p1);

    /// <summary>Non-finite sizes become zero (a point at the centre, or at the origin when the centre is bad too).</summary>
    public readonly WorldShape Sanitized()
    {
        Vector3 c = MathX.IsFinite(center) ? center : Vector3.Zero;
        return kind == ShapeKind.Box ? Box(c, Quaternion.Identity, Vector3.Zero) : Round(c, c, 0f);
    }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 LocalDir(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    public readonly Vector3 ToWorld(Vector3 local) => center + ax * local.X + ay * local.Y + az * local.Z;
    public readonly Vector3 WorldDir(Vector3 local) => ax * local.X + ay * local.Y + az * local.Z;
}

/// <summary>Closest points, overlaps, penetration, ray tests and sweeps between world shapes.</summary>
internal static class Geometry
{
    // ------------------------------------------------------------------ closest points

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 d = b - a;
        float dd = d.LengthSquared();
        if (dd < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, d) / dd, 0f, 1f);
        return a + d * t;
    }

    /// <summary>Squared distance between two segments and their closest points.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) { s = 0; t = 0; }
        else if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    static float Excess(float x, float h) => x > h ? x - h : x < -h ? x + h : 0f;

    static float AabbDistSq(Vector3 p, Vector3 h)
    {
        float x = Excess(p.X, h.X), y = Excess(p.Y, h.Y), z = Excess(p.Z, h.Z);
        return x * x + y * y + z * z;
    }

    /// <summary>
    /// Squared distance between the local segment A + tD (t in [0, 1]) and the box [-h, h]. The distance is
    /// piecewise quadratic in t with breaks where the segment crosses a slab face: each piece is solved exactly.
    /// </summary>
    public static float SegmentAabb(Vector3 A, Vector3 D, Vector3 h, out float tBest)
    {
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float di = D[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = A[i], hi = h[i];
            float t1 = (hi - ai) / di, t2 = (-hi - ai) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float best = float.PositiveInfinity;
        tBest = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float ta = ts[k], tb = ts[k + 1];
            float tm = (ta + tb) * 0.5f;
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = A[i] + tm * D[i], hi = h[i];
                if (x > hi) { num += D[i] * (hi - A[i]); den += D[i] * D[i]; }
                else if (x < -hi) { num += D[i] * (-hi - A[i]); den += D[i] * D[i]; }
            }
            float t = den > 1e-12f ? Math.Clamp(num / den, ta, tb) : ta;
            float v = AabbDistSq(A + D * t, h);
            if (v < best) { best = v; tBest = t; }
            if (best <= 0f) break;
        }
        return best;
    }

    // ------------------------------------------------------------------ distance of a round shape to anything

    /// <summary>
    /// Signed distance between the surface of a round shape (segment a-b swept by r) and an obstacle; negative
    /// when they overlap. <paramref name="normal"/> points from the obstacle toward the round shape;
    /// <paramref name="point"/> is on the obstacle's surface; <paramref name="edge"/> is true when the nearest
    /// feature of a box is an edge or corner rather than a face.
    /// </summary>
    public static float RoundDistance(Vector3 a, Vector3 b, float r, in WorldShape o, out Vector3 normal, out Vector3 point, out bool edge)
    {
        edge = false;
        if (o.kind == ShapeKind.Round)
        {
            float sq = SegmentSegment(a, b, o.p0, o.p1, out var c1, out var c2);
            float d = MathF.Sqrt(sq);
            if (d > 1e-6f) normal = (c1 - c2) / d;
            else
            {
                normal = FallbackNormal(b - a, o.p1 - o.p0);
            }
            point = c2 + normal * o.radius;
            return d - r - o.radius;
        }
        Vector3 A = o.ToLocal(a), D = o.LocalDir(b - a);
        float sqd = SegmentAabb(A, D, o.half, out float t);
        Vector3 P = A + D * t;
        if (sqd > 1e-10f)
        {
            Vector3 Q = Vector3.Clamp(P, -o.half, o.half);
            float d = MathF.Sqrt(sqd);
            Vector3 nl = (P - Q) / d;
            int sat = 0;
            if (MathF.Abs(P.X) > o.half.X) sat++;
            if (MathF.Abs(P.Y) > o.half.Y) sat++;
            if (MathF.Abs(P.Z) > o.half.Z) sat++;
            edge = sat >= 2 && MaxAbs(nl) < 0.9999f;
            normal = o.WorldDir(nl);
            point = o.ToWorld(Q);
            return d - r;
        }
        // The core segment reaches into the box: separate along the axis of least overlap.
        float depth = SegmentBoxSat(a, b, r, o, out normal);
        point = a + (b - a) * t - normal * r;
        return -depth;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    static Vector3 FallbackNormal(Vector3 d1, Vector3 d2)
    {
        Vector3 c = Vector3.Cross(d1, d2);
        if (c.LengthSquared() > 1e-10f) return Vector3.Normalize(c);
        Vector3 d = d1.LengthSquared() > 1e-10f ? d1 : d2;
        if (d.LengthSquared() > 1e-10f)
        {
            c = Vector3.Cross(d, Vector3.UnitX);
            if (c.LengthSquared() < 1e-10f) c = Vector3.Cross(d, Vector3.UnitZ);
            return Vector3.Normalize(c);
        }
        return Vector3.UnitY;
    }

    /// <summary>Least-overlap separation of a capsule whose core reaches into a box; normal points out of the box.</summary>
    static float SegmentBoxSat(Vector3 a, Vector3 b, float r, in WorldShape o, out Vector3 normal)
    {
        Span<Vector3> axes = stackalloc Vector3[6];
        int n = 0;
        axes[n++] = o.ax; axes[n++] = o.ay; axes[n++] = o.az;
        Vector3 d = b - a;
        if (d.LengthSquared() > 1e-10f)
        {
            Vector3 dn = Vector3.Normalize(d);
            for (int i = 0; i < 3; i++)
            {
                Vector3 c = Vector3.Cross(dn, axes[i]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        }
        float best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        Vector3 mid = (a + b) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            Vector3 L = axes[i];
            float rb = o.half.X * MathF.Abs(Vector3.Dot(L, o.ax)) + o.half.Y * MathF.Abs(Vector3.Dot(L, o.ay)) + o.half.Z * MathF.Abs(Vector3.Dot(L, o.az));
            float cb = Vector3.Dot(L, o.center);
            float sa = Vector3.Dot(L, a), sb = Vector3.Dot(L, b);
            float lo = MathF.Min(sa, sb) - r, hi = MathF.Max(sa, sb) + r;
            float overlap = MathF.Min(hi - (cb - rb), (cb + rb) - lo);
            if (i >= 3) overlap *= 1.02f; // prefer face normals when close
            if (overlap < best)
            {
                best = overlap;
                normal = Vector3.Dot(L, mid) >= cb ? L : -L;
            }
        }
        return MathF.Max(best, 0f);
    }

    // ------------------------------------------------------------------ overlap and penetration between any shapes

    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        if (x.kind == ShapeKind.Round)
        {
            if (y.kind == ShapeKind.Round)
            {
                float rr = x.radius + y.radius;
                return SegmentSegment(x.p0, x.p1, y.p0, y.p1, out _, out _) <= rr * rr;
            }
            return RoundBoxDistSq(x, y) <= x.radius * x.radius;
        }
        if (y.kind == ShapeKind.Round) return RoundBoxDistSq(y, x) <= y.radius * y.radius;
        return BoxBox(x, y, out _, out _);
    }

    static float RoundBoxDistSq(in WorldShape round, in WorldShape box) =>
        SegmentAabb(box.ToLocal(round.p0), box.LocalDir(round.p1 - round.p0), box.half, out _);

    /// <summary>Penetration of x into y: pushing x by normal × depth separates them.</summary>
    public static bool Penetration(in WorldShape x, in WorldShape y, out Vector3 normal, out float depth)
    {
        if (x.kind == ShapeKind.Round)
        {
            float d = RoundDistance(x.p0, x.p1, x.radius, y, out normal, out _, out _);
            depth = -d;
            return d < 0f;
        }
        if (y.kind == ShapeKind.Round)
        {
            float d = RoundDistance(y.p0, y.p1, y.radius, x, out var n, out _, out _);
            normal = -n;
            depth = -d;
            return d < 0f;
        }
        return BoxBox(x, y, out normal, out depth);
    }

    /// <summary>Separating-axis test between two boxes; on overlap the normal pushes x out of y.</summary>
    public static bool BoxBox(in WorldShape x, in WorldShape y, out Vector3 normal, out float depth)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = 0;
        axes[n++] = x.ax; axes[n++] = x.ay; axes[n++] = x.az;
        axes[n++] = y.ax; axes[n++] = y.ay; axes[n++] = y.az;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                Vector3 c = Vector3.Cross(axes[i], axes[3 + j]);
                if (c.LengthSquared() > 1e-6f) axes[n++] = Vector3.Normalize(c);
            }
        Vector3 delta = x.center - y.center;
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            Vector3 L = axes[i];
            float rx = x.half.X * MathF.Abs(Vector3.Dot(L, x.ax)) + x.half.Y * MathF.Abs(Vector3.Dot(L, x.ay)) + x.half.Z * MathF.Abs(Vector3.Dot(L, x.az));
            float ry = y.half.X * MathF.Abs(Vector3.Dot(L, y.ax)) + y.half.Y * MathF.Abs(Vector3.Dot(L, y.ay)) + y.half.Z * MathF.Abs(Vector3.Dot(L, y.az));
            float dist = Vector3.Dot(delta, L);
            float overlap = rx + ry - MathF.Abs(dist);
            if (overlap < 0f) return false;
            if (i >= 6) overlap *= 1.02f;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0 ? L : -L;
            }
        }
        return true;
    }

    public static bool ContainsPoint(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Round)
            return (p - ClosestOnSegment(p, s.p0, s.p1)).LengthSquared() <= s.radius * s.radius;
        Vector3 l = s.ToLocal(p);
        return MathF.Abs(l.X) <= s.half.X && MathF.Abs(l.Y) <= s.half.Y && MathF.Abs(l.Z) <= s.half.Z;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Round)
        {
            Vector3 c = ClosestOnSegment(p, s.p0, s.p1);
            Vector3 d = p - c;
            float len = d.Length();
            return len <= s.radius ? p : c + d * (s.radius / len);
        }
        return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.half, s.half));
    }

    public static bool SphereOverlaps(Vector3 c, float r, in WorldShape s)
    {
        if (s.kind == ShapeKind.Round)
        {
            float rr = r + s.radius;
            return (c - ClosestOnSegment(c, s.p0, s.p1)).LengthSquared() <= rr * rr;
        }
        return AabbDistSq(s.ToLocal(c), s.half) <= r * r;
    }

    // ------------------------------------------------------------------ rays

    /// <summary>First entry of a ray (unit direction) into a shape within maxT; a ray that starts inside does not hit.</summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        if (s.kind == ShapeKind.Box) return RayBox(s, o, dir, maxT, out t, out normal);
        return RayRound(s.p0, s.p1, s.radius, o, dir, maxT, out t, out normal);
    }

    static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        Vector3 lo = s.ToLocal(o), ld = s.LocalDir(dir), h = s.half;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s1 = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxT) return false; // starts inside, behind, or too far
        t = tmin;
        Vector3 nl = Vector3.Zero;
        nl[axis] = sign;
        normal = s.WorldDir(nl);
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        t = 0;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    static bool RayRound(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        t = float.PositiveInfinity;
        if ((o - ClosestOnSegment(o, a, b)).LengthSquared() <= r * r) { t = 0; return false; }
        // The capsule is the union of a cylinder and two end spheres: the first entry is the earliest of theirs.
        if (RaySphere(a, r, o, dir, out float ta) && ta < t) t = ta;
        Vector3 d = b - a;
        float dd = d.LengthSquared();
        if (dd > 1e-12f)
        {
            if (RaySphere(b, r, o, dir, out float tb) && tb < t) t = tb;
            Vector3 m = o - a;
            float md = Vector3.Dot(m, d), nd = Vector3.Dot(dir, d), mn = Vector3.Dot(m, dir);
            float aq = dd - nd * nd;
            if (aq > 1e-9f * dd)
            {
                float k = m.LengthSquared() - r * r;
                float c = dd * k - md * md;
                float bq = dd * mn - nd * md;
                float disc = bq * bq - aq * c;
                if (disc >= 0f)
                {
                    float tc = (-bq - MathF.Sqrt(disc)) / aq;
                    float sp = md + tc * nd;
                    if (tc >= 0f && sp >= 0f && sp <= dd && tc < t) t = tc;
                }
            }
        }
        if (!(t <= maxT)) return false;
        Vector3 p = o + dir * t;
        normal = MathX.Normalize(p - ClosestOnSegment(p, a, b));
        if (normal == Vector3.Zero) normal = -dir;
        return true;
    }

    // ------------------------------------------------------------------ sweeps

    /// <summary>
    /// Sweeps a round shape along <paramref name="motion"/> against an obstacle and finds the fraction t in [0, 1]
    /// where the gap between their surfaces first shrinks to <paramref name="gap"/>. The gap is a convex function
    /// of t, so Newton steps from the start never overshoot the contact. A shape that already sits within the gap
    /// is blocked only when it moves closer.
    /// </summary>
    public static bool SweepRound(Vector3 a, Vector3 b, float r, Vector3 motion, in WorldShape o, float gap,
        out float t, out Vector3 normal, out Vector3 point, out bool edge)
    {
        t = 0f;
        float mlen = motion.Length();
        normal = default; point = default; edge = false;
        if (mlen < 1e-9f) return false;
        for (int it = 0; it < 32; it++)
        {
            Vector3 off = motion * t;
            float d = RoundDistance(a + off, b + off, r, o, out normal, out point, out edge);
            float slope = Vector3.Dot(motion, normal);
            if (d <= gap + 1e-5f)
            {
                if (it == 0) return slope < -1e-4f * mlen;
                return true;
            }
            if (slope >= -1e-7f * mlen) return false;
            t += (d - gap) / -slope;
            if (t > 1f) return false;
        }
        return true;
    }
}
