/*
 * Answers ray and sphere queries against the world's colliders. A ray is checked and normalized by
 * PrepareRay, then RayWalk steps through the grid and hands colliders to a visitor struct, which
 * keeps either the nearest hit or the whole set. Sphere queries narrow by bounding box, filter by
 * layer and trigger, run the exact shape test and return the oldest collider first. The grid must
 * be synced before it is read, so the entry paths call EnsureSynced once their input has passed.
 * Queries share scratch lists and mark colliders with a stamp, so one must finish before the next
 * begins on the same world.
 */
using System.Numerics;

namespace Silkfang.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch for the sphere queries, overwritten by the next one; results are copied out before
    /// they reach the caller.
    /// </summary>
    readonly List<Collider> queryBuffer = new();
    readonly List<RaycastHit> hitBuffer = new();

    // ------------------------------------------------------------------ rays

    /// <summary>Nearest hit along a ray. Triggers are skipped unless asked; a collider the ray starts inside is never reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        // Starting best at maxDistance lets the shape test discard farther hits at once. With
        // bestOrder at long.MaxValue, a hit at exactly maxDistance still wins through the tie
        // rule.
        var v = new NearestVisitor
        {
            origin = origin, dir = direction, best = maxDistance, layerMask = layerMask,
            triggers = WantTriggers(triggers, false), bestOrder = long.MaxValue,
        };
        // The visitor is a struct passed by ref, so the hit it records can be read from v
        // afterwards.
        RayWalk(origin, direction, maxDistance, ref v, stopEarly: true);
        hit = v.hit;
        return v.found;
    }

    interface IRayVisitor
    {
        /// <summary>
        /// Lowering limit tells RayWalk that nothing beyond that distance matters any more; a
        /// visitor that wants more than the nearest hit must leave it alone.
        /// </summary>
        void Visit(Collider c, ref float limit);
    }

    struct NearestVisitor : IRayVisitor
    {
        public Vector3 origin, dir;
        public float best;
        public int layerMask;
        public bool triggers, found;
        public long bestOrder;
        public RaycastHit hit;

        public void Visit(Collider c, ref float limit)
        {
            if (!Passes(c, layerMask, triggers)) return;
            // Passing best as the reach makes the test stricter after each closer hit.
            if (!Geometry.Ray(c.shape, origin, dir, best, out float t, out var n)) return;
            // Equal distances go to the lower order, so the answer does not depend on which cell
            // was visited first: two hits at 5 with orders 12 and 7 give the collider with order
            // 7.
            if (t < best || (t == best && c.order < bestOrder))
            {
                best = t;
                bestOrder = c.order;
                found = true;
                hit = new RaycastHit { collider = c, point = origin + dir * t, normal = n, distance = t };
                limit = t;
            }
        }
    }

    struct AllVisitor : IRayVisitor
    {
        public Vector3 origin, dir;
        public float maxDistance;
        public int layerMask;
        public bool triggers;
        public List<RaycastHit> into;

        /// <summary>
        /// Leaves limit untouched, and tests against the full maxDistance, because farther hits
        /// count too.
        /// </summary>
        public void Visit(Collider c, ref float limit)
        {
            if (!Passes(c, layerMask, triggers)) return;
            if (!Geometry.Ray(c.shape, origin, dir, maxDistance, out float t, out var n)) return;
            into.Add(new RaycastHit { collider = c, point = origin + dir * t, normal = n, distance = t });
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    /// <summary>
    /// Discarding the hit does not shorten the work: the nearest one is still searched for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default) =>
        Raycast(origin, direction, maxDistance, layerMask, out _, triggers);

    /// <summary>Nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask, out RaycastHit hit, QueryTriggers triggers = QueryTriggers.Default)
    {
        Vector3 d = end - start;
        float len = d.Length();
        // Written as a negated comparison so that a NaN length fails as well as a segment too
        // short to give a direction.
        if (!(len > 1e-9f)) { hit = default; return false; }
        // The direction is divided by its length and that length becomes the reach, so
        // hit.distance is measured from start in world units.
        return Raycast(start, d / len, len, layerMask, out hit, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers triggers = QueryTriggers.Default) => Linecast(start, end, layerMask, out hit, triggers);

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default) =>
        Linecast(start, end, layerMask, out _, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        return hitBuffer.ToArray();
    }

    /// <summary>Every hit along the ray, nearest first, into the caller's buffer; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        if (results is null) return 0;
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        // The hits are already sorted, so a short array loses the farthest ones: 8 hits into 3
        // places keep the nearest 3. Entries past the returned count keep their old contents.
        int n = Math.Min(results.Length, hitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = hitBuffer[i];
        return n;
    }

    /// <summary>As RaycastNonAlloc, into a list the caller keeps (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        if (results is null) return 0;
        results.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers);
        results.AddRange(hitBuffer);
        return results.Count;
    }

    /// <summary>
    /// List.Sort is not stable, so equal distances are settled by collider order to give the same
    /// sequence on repeated queries.
    /// </summary>
    static readonly Comparison<RaycastHit> byDistance = static (x, y) =>
    {
        int c = x.distance.CompareTo(y.distance);
        return c != 0 ? c : x.collider.order.CompareTo(y.collider.order);
    };

    void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        // Cleared before the input check, so a rejected ray yields no hits instead of those of the
        // previous query.
        hitBuffer.Clear();
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return;
        var v = new AllVisitor
        {
            origin = origin, dir = direction, maxDistance = maxDistance, layerMask = layerMask,
            triggers = WantTriggers(triggers, false), into = hitBuffer,
        };
        RayWalk(origin, direction, maxDistance, ref v, stopEarly: false);
        hitBuffer.Sort(byDistance);
    }

    /// <summary>
    /// Returns false for input that cannot hit anything: non-finite vectors, a NaN or negative
    /// reach, or a direction with no length. An infinite reach is accepted. On success direction is
    /// normalized, which makes distances along the ray world units.
    /// </summary>
    bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!MathX.IsFinite(origin) || !MathX.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        direction = MathX.Normalize(direction);
        if (direction == Vector3.Zero) return false;
        // Done last, so a rejected ray does not pay for a sync.
        EnsureSynced();
        return true;
    }

    /// <summary>
    /// Visits the colliders in the cells a ray crosses, in order along the ray (3-D grid walk). With
    /// <paramref name="stopEarly"/> the walk ends once a hit lies within the cells already visited.
    /// </summary>
    void RayWalk<T>(Vector3 o, Vector3 d, float maxDistance, ref T visit, bool stopEarly) where T : struct, IRayVisitor
    {
        // A collider can be listed in several cells; comparing its stamp with this walk's number
        // lets it be visited once without a separate set.
        int stamp = NextStamp();
        float limit = maxDistance;
        // Large colliders are kept in a list of their own, so they are tested before the walk
        // whatever the ray crosses. A hit here already lowers limit and can end the walk sooner.
        var large = grid.large;
        for (int i = 0; i < large.Count; i++)
        {
            var c = colliders[large[i]];
            if (c is null || c.stamp == stamp) continue;
            c.stamp = stamp;
            visit.Visit(c, ref limit);
        }
        // Clip the ray to the populated region.
        Vector3 bmin = grid.BoundsMin, bmax = grid.BoundsMax;
        // Inverted or NaN bounds leave no region to walk; the large colliders have been handled by
        // now.
        if (!(bmin.X <= bmax.X)) return;
        // t0 and t1 bracket the part of the ray inside the bounds. The cap keeps the cell walk
        // finite when maxDistance is infinite.
        float t0 = 0f, t1 = MathF.Min(maxDistance, 1e7f);
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            // A ray parallel to this pair of faces never crosses them, so it is either between
            // them for its whole length or misses. This also avoids dividing by almost zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < bmin[i] || oi > bmax[i]) return;
                continue;
            }
            float inv = 1f / di;
            // Distances at which the ray meets the two faces. From -10 heading +1 into bounds 0 to
            // 50, a is 10 and b is 60, so t0 rises to 10. A negative direction gives them
            // reversed, hence the swap.
            float a = (bmin[i] - oi) * inv, b = (bmax[i] - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return;
        }
        float cs = grid.CellSize;
        // The walk starts in the cell where the ray enters the bounds, skipping empty space before
        // it.
        Vector3 p = o + d * t0;
        int x = grid.Cell(p.X), y = grid.Cell(p.Y), z = grid.Cell(p.Z);
        int sx = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, sy = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0, sz = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Distance from the ray's origin, not from the entry point, to the next cell face on one
        // axis, so it compares directly with limit and t1. With cell size 4, cell 2, origin 0 and
        // direction 0.5, the far face at 12 is 24 away. Going backwards the near face is used:
        // from 10 with direction -1, the face at 8 is 2 away.
        float Next(int cell, int s, float oc, float dc) =>
            s == 0 ? float.PositiveInfinity : ((cell + (s > 0 ? 1 : 0)) * cs - oc) / dc;
        float tx = Next(x, sx, o.X, d.X), ty = Next(y, sy, o.Y, d.Y), tz = Next(z, sz, o.Z, d.Z);
        // Ray length between two crossings on the same axis: cell size 4 and direction 0.5 give 8.
        // An axis without movement gets infinity, so it is never chosen for a step.
        float dx = sx == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float dy = sy == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Y);
        float dz = sz == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
        // The counter bounds the loop at 100,000 cells even if the exit tests below are not met.
        for (int guard = 0; guard < 100_000; guard++)
        {
            var list = grid.CellAt(x, y, z);
            if (list is not null)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = colliders[list[i]];
                    if (c is null || c.stamp == stamp) continue;
                    c.stamp = stamp;
                    visit.Visit(c, ref limit);
                }
            }
            // Distance at which the ray leaves the current cell.
            float exit = MathF.Min(tx, MathF.Min(ty, tz));
            // A hit is final only if it lies no farther than this exit. A collider found here may
            // be hit at 9.5 while the cell ends at 8; the next cell, from 8 to 12, could hold one
            // at 8.5, so the walk goes on until the exit reaches 12.
            if (stopEarly && limit <= exit) return;
            if (exit > t1) return;
            // Steps across the nearest face and moves that axis on to its following one. On a tie
            // x goes before y and y before z, so a ray through an edge takes two steps.
            if (tx <= ty && tx <= tz) { x += sx; tx += dx; }
            else if (ty <= tz) { y += sy; ty += dy; }
            else { z += sz; tz += dz; }
        }
    }

    // ------------------------------------------------------------------ overlaps

    /// <summary>Colliders touching a sphere, triggers included by default, in a stable order (oldest collider first).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        CollectSphere(center, radius, layerMask, triggers, queryBuffer);
        return queryBuffer.ToArray();
    }

    /// <summary>As OverlapSphere, into the caller's buffer; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        if (results is null) return 0;
        CollectSphere(center, radius, layerMask, triggers, queryBuffer);
        int n = Math.Min(results.Length, queryBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = queryBuffer[i];
        return n;
    }

    /// <summary>As OverlapSphere, into a list the caller keeps (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Default)
    {
        if (results is null) return 0;
        // The caller's list is the working buffer here, so nothing is copied.
        CollectSphere(center, radius, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>
    /// As OverlapSphere, keeping only colliders whose object carries <paramref name="tag"/> or <paramref name="tag2"/>:
    /// the same colliders in the same order (oldest first). A crowd looking for its few heroes and allies finds them
    /// from the world's list of tagged objects instead of gathering everyone in reach; a tag carried by many
    /// objects is searched through the grid as usual.
    /// </summary>
    public int OverlapSphereTagged(Vector3 center, float radius, string tag, string? tag2, List<Collider> results,
        int layerMask = AllLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        if (results is null) return 0;
        results.Clear();
        // The negated comparison rejects NaN along with negative radii; a radius of zero is a
        // valid point query. A null tag gives nothing even when tag2 is set.
        if (tag is null || !MathX.IsFinite(center) || !(radius >= 0) || float.IsPositiveInfinity(radius)) return 0;
        // Equal tags would walk the same list twice and report its colliders twice.
        if (tag2 == tag) tag2 = null;
        var first = world.TaggedObjects(tag);
        var second = tag2 is null ? null : world.TaggedObjects(tag2);
        int tagged = (first?.Count ?? 0) + (second?.Count ?? 0);
        if (tagged == 0) return 0;
        // With 3 objects under one tag and 20 under the other, 23 are walked directly; with 60 in
        // total the grid search runs and its result is filtered by tag.
        if (tagged > TaggedWalkLimit)
        {
            CollectSphere(center, radius, layerMask, triggers, results);
            int w = 0;
            for (int i = 0; i < results.Count; i++)
            {
                var c = results[i];
                string t = c.GameObject.Tag;
                // Compacts in place: w never passes i, so no unread entry is overwritten and the
                // oldest-first order survives.
                if (t == tag || (tag2 is not null && t == tag2)) results[w++] = c;
            }
            results.RemoveRange(w, results.Count - w);
            return w;
        }
        // The direct walk reads collider shapes itself, so it has to sync here; the grid branch
        // gets this from CollectSphere.
        EnsureSynced();
        bool wantTriggers = WantTriggers(triggers, true);
        if (first is not null) AddTaggedTouching(first, center, radius, layerMask, wantTriggers, results);
        if (second is not null) AddTaggedTouching(second, center, radius, layerMask, wantTriggers, results);
        // Oldest first, as the grid search gives them; a handful of hits, so a plain insertion sort.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].order > c.order) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
        return results.Count;
    }

    /// <summary>Beyond this many tagged objects the grid finds the few in reach faster than walking them all.</summary>
    const int TaggedWalkLimit = 48;

    /// <summary>
    /// Appends the touching colliders of the listed objects in list order, leaving sorting to the
    /// caller. Shapes must already be synced.
    /// </summary>
    static void AddTaggedTouching(List<GameObject> objects, Vector3 center, float radius, int layerMask, bool wantTriggers, List<Collider> into)
    {
        var rv = new Vector3(radius);
        Vector3 min = center - rv, max = center + rv;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (int k = 0; k < comps.Count; k++)
            {
                // An object's component list can include colliders that are not registered with
                // the world; those must not be reported.
                if (comps[k] is not Collider c || !c.IsRegistered) continue;
                ref readonly var s = ref c.shape;
                // Cheap box rejection before the exact test. The comparisons are strict, so boxes
                // that merely touch go on to it.
                if (s.max.X < min.X || s.min.X > max.X || s.max.Y < min.Y || s.min.Y > max.Y || s.max.Z < min.Z || s.min.Z > max.Z) continue;
                if (!Passes(c, layerMask, wantTriggers) || !Geometry.SphereOverlaps(center, radius, s)) continue;
                into.Add(c);
            }
        }
    }

    /// <summary>True when anything solid (triggers only if asked) touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Default)
    {
        if (!MathX.IsFinite(center) || !(radius >= 0)) return false;
        EnsureSynced();
        bool wantTriggers = WantTriggers(triggers, false);
        var rv = new Vector3(radius);
        // Gather only narrows by box; the loop below decides, and can stop at the first match
        // because order does not matter here.
        Gather(center - rv, center + rv, queryBuffer);
        foreach (var c in queryBuffer)
            if (Passes(c, layerMask, wantTriggers) && Geometry.SphereOverlaps(center, radius, c.shape)) return true;
        return false;
    }

    /// <summary>
    /// Grows on demand and is reused; only the first n entries belong to the current query, the
    /// rest are leftovers.
    /// </summary>
    long[] sortKeys = new long[64];
    /// <summary>
    /// The slot takes the low 24 bits, leaving 39 below the sign bit for the order. Order 5 in slot
    /// 3 packs to 5 * 16,777,216 + 3 = 83,886,083, and masking gives back 3.
    /// </summary>
    const int SlotBits = 24;
    const long SlotMask = (1L << SlotBits) - 1;
    static readonly Comparison<Collider> byOrder = static (x, y) => x.order.CompareTo(y.order);

    /// <summary>
    /// Sphere overlap into <paramref name="into"/>, oldest collider first. A crowd asks for its neighbours every
    /// frame, so the hits are kept as plain numbers (order above, slot below) and sorted as such: no comparer
    /// calls, no collider copies until the result is written.
    /// </summary>
    void CollectSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers, List<Collider> into)
    {
        // Cleared first, so rejected input leaves an empty list.
        into.Clear();
        if (!MathX.IsFinite(center) || !(radius >= 0) || float.IsPositiveInfinity(radius)) return;
        EnsureSynced();
        bool wantTriggers = WantTriggers(triggers, true);
        var rv = new Vector3(radius);
        Vector3 min = center - rv, max = center + rv;
        // Packing holds only while slots fit in 24 bits and orders stay below 2^39; a larger order
        // would run into the sign bit and sort wrongly.
        if (colliders.Count > SlotMask || nextOrder >= 1L << (63 - SlotBits))
        {
            CollectSphereUnpacked(center, radius, layerMask, wantTriggers, into);
            return;
        }
        rawCells.Clear();
        grid.Query(min, max, rawCells);
        // Each raw entry yields at most one key, so this size lets the loop write without a bounds
        // check of its own. Growth at least doubles: 100 entries turn 64 into 128, while 500 give
        // 500.
        if (sortKeys.Length < rawCells.Count) sortKeys = new long[Math.Max(rawCells.Count, sortKeys.Length * 2)];
        var keys = sortKeys;
        int stamp = NextStamp();
        int n = 0;
        bool sorted = true;
        long last = long.MinValue;
        for (int i = 0; i < rawCells.Count; i++)
        {
            int slot = rawCells[i];
            var c = colliders[slot];
            if (c is null || c.stamp == stamp) continue;
            c.stamp = stamp;
            ref readonly var s = ref c.shape;
            if (s.max.X < min.X || s.min.X > max.X || s.max.Y < min.Y || s.min.Y > max.Y || s.max.Z < min.Z || s.min.Z > max.Z) continue;
            if (!Passes(c, layerMask, wantTriggers) || !Geometry.SphereOverlaps(center, radius, s)) continue;
            // Notes whether hits happen to arrive oldest first, in which case sorting is skipped:
            // 3, 8, 9 stays sorted, 3, 9, 8 does not.
            if (c.order < last) sorted = false;
            last = c.order;
            // Unlike stamp, which marks a collider as seen, hitStamp marks it as having passed the
            // tests, so the walk below need not repeat them.
            c.hitStamp = stamp;
            keys[n++] = (c.order << SlotBits) | (long)slot;
        }
        // Compares the length of a full walk with a rough sorting cost. For 100 hits Log2 gives 6,
        // so the walk is chosen when the world has at most 600 ordered colliders.
        if (!sorted && ordered.Count <= n * BitOperations.Log2((uint)n))
        {
            // Found a large share of the world (a crowd looking around itself): walk everything oldest first.
            for (int i = 0; i < ordered.Count; i++)
            {
                var c = ordered[i];
                if (c.hitStamp == stamp && c.IsRegistered) into.Add(c);
            }
            return;
        }
        // The order sits in the high bits, so sorting the plain numbers sorts by age.
        if (!sorted) Array.Sort(keys, 0, n);
        // The slot cannot be null here, since null slots were skipped when the keys were made.
        for (int i = 0; i < n; i++) into.Add(colliders[(int)(keys[i] & SlotMask)]!);
    }

    /// <summary>More colliders or orders than fit in one number (never in a real game): sort the colliders themselves.</summary>
    void CollectSphereUnpacked(Vector3 center, float radius, int layerMask, bool wantTriggers, List<Collider> into)
    {
        var rv = new Vector3(radius);
        // The candidates go straight into the result list, are filtered in place, and only the
        // survivors are sorted. The caller has already validated the input and synced.
        Gather(center - rv, center + rv, into);
        int w = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            if (Passes(c, layerMask, wantTriggers) && Geometry.SphereOverlaps(center, radius, c.shape)) into[w++] = c;
        }
        into.RemoveRange(w, into.Count - w);
        into.Sort(byOrder);
    }
}
