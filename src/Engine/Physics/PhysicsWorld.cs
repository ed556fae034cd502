using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Collision world of one game world: colliders, triggers, queries and the character mover.
/// <list type="bullet">
/// <item>Each fixed step, after FixedUpdate: bodies move, then every trigger pair (a trigger and any other collider
/// not on the same object, not ignored pairwise or by layer) gets enter, stay or exit, delivered to every enabled
/// component of both objects. Only colliders that moved, appeared or changed are re-tested; the others keep their
/// contacts, so a step costs what moved, plus a light check of every collider.</item>
/// <item>A collider that is disabled, deactivated or destroyed ends its pairs at once; their exits go out in the
/// next fixed step to whichever side is still active (the other collider may already be destroyed then).</item>
/// <item>Casts skip triggers unless asked and never report a collider they start inside; sphere overlaps include
/// triggers and list colliders oldest first. Every query has a form that fills a caller's buffer.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    public World World => world;

    // ------------------------------------------------------------------ settings

    /// <summary>Gravity for bodies and SimpleMove, in units per second squared.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2): the default mask of casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    readonly string[] layerNames = new string[32];
    readonly uint[] layerIgnore = new uint[32];
    readonly HashSet<(long, long)> ignoredPairs = new();

    /// <summary>Names a layer for this world (LayerMask.NameToLayer / GetMask see it).</summary>
    public void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) { world.Log.Write($"Layer {layer} is out of range 0-31; name ignored"); return; }
        layerNames[layer] = name ?? "";
    }

    internal string? CustomLayerName(int layer) => layerNames[layer];

    /// <summary>Stops (or restores) collisions and trigger contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA < 0 || layerA > 31 || layerB < 0 || layerB > 31)
        {
            world.Log.Write($"IgnoreLayerCollision: layer {layerA} or {layerB} is out of range 0-31");
            return;
        }
        uint ba = 1u << layerB, bb = 1u << layerA;
        if (ignore) { layerIgnore[layerA] |= ba; layerIgnore[layerB] |= bb; }
        else { layerIgnore[layerA] &= ~ba; layerIgnore[layerB] &= ~bb; }
        InteractionVersion++;
        foreach (var c in colliders) if (c is not null) MarkMoved(c);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (layerIgnore[layerA] & (1u << layerB)) != 0;

    /// <summary>Stops (or restores) collisions and trigger contacts between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!EngineObject.IsAlive(a) || !EngineObject.IsAlive(b))
        {
            world.Log.Write("IgnoreCollision: a collider is missing; ignored");
            return;
        }
        var key = PairKey(EnsureOrder(a), EnsureOrder(b));
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        InteractionVersion++;
        if (a.IsRegistered) MarkMoved(a);
        if (b.IsRegistered) MarkMoved(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        EngineObject.IsAlive(a) && EngineObject.IsAlive(b) && a.order != 0 && b.order != 0 && ignoredPairs.Contains(PairKey(a.order, b.order));

    static (long, long) PairKey(long a, long b) => a < b ? (a, b) : (b, a);

    /// <summary>Changes whenever a layer pair or a collider pair is ignored or restored.</summary>
    internal int InteractionVersion { get; private set; }

    long EnsureOrder(Collider c)
    {
        if (c.order == 0) c.order = nextOrder++;
        return c.order;
    }

    /// <summary>Whether two colliders may touch at all (not the same object, not ignored pairwise or by layer).</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || ReferenceEquals(a.GameObject, b.GameObject)) return false;
        int la = a.seenLayer & 31, lb = b.seenLayer & 31;
        if ((layerIgnore[la] & (1u << lb)) != 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.order, b.order));
    }

    // ------------------------------------------------------------------ registration

    readonly List<Collider?> colliders = new();
    readonly Stack<int> freeSlots = new();
    readonly HashGrid grid = new(4f);
    // Triggers alone: a solid collider that moved only needs to look for these.
    readonly HashGrid triggerGrid = new(4f);
    readonly List<Collider> movedList = new();
    readonly List<CharacterController> controllers = new();
    readonly List<Rigidbody> bodies = new();
    long nextOrder = 1;
    int stampCounter;

    /// <summary>Colliders now in the world (for tools and tests).</summary>
    public int ColliderCount => colliders.Count - freeSlots.Count;

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        EnsureOrder(c);
        int slot;
        if (freeSlots.Count > 0) { slot = freeSlots.Pop(); colliders[slot] = c; }
        else { slot = colliders.Count; colliders.Add(c); }
        c.slot = slot;
        c.owner = this;
        c.moved = false;
        AddToOrdered(c);
        Refresh(c);
        recent.Add(c);
        if (c is CharacterController cc) controllers.Add(cc);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        EndPairsOf(c);
        grid.Remove(c.slot);
        triggerGrid.Remove(c.slot);
        colliders[c.slot] = null;
        freeSlots.Push(c.slot);
        c.slot = -1;
        if (c.moved) { c.moved = false; movedList.Remove(c); }
        LeaveOrdered(c);
        recent.Remove(c);
        if (c is CharacterController cc) controllers.Remove(cc);
    }

    // Every collider oldest first, for overlaps that find a large share of the world: walking this list in
    // order is cheaper than sorting what they found. A collider that leaves keeps its place (so one that comes
    // back finds it again) until the list is more than half such places.
    readonly List<Collider> ordered = new();
    int orderedLeft;

    void AddToOrdered(Collider c)
    {
        int idx = c.orderedIndex;
        if (idx >= 0 && idx < ordered.Count && ReferenceEquals(ordered[idx], c)) { orderedLeft--; return; }
        if (ordered.Count == 0 || ordered[^1].order < c.order)
        {
            c.orderedIndex = ordered.Count;
            ordered.Add(c);
            return;
        }
        // An older collider back after its place was dropped: it goes where its age puts it.
        int lo = 0, hi = ordered.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ordered[mid].order < c.order) lo = mid + 1; else hi = mid;
        }
        ordered.Insert(lo, c);
        for (int i = lo; i < ordered.Count; i++) ordered[i].orderedIndex = i;
    }

    void LeaveOrdered(Collider c)
    {
        int idx = c.orderedIndex;
        if (idx < 0 || idx >= ordered.Count || !ReferenceEquals(ordered[idx], c)) return;
        if (++orderedLeft <= 32 || orderedLeft * 2 <= ordered.Count) return;
        int w = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            var o = ordered[i];
            if (o.IsRegistered) { o.orderedIndex = w; ordered[w++] = o; }
            else o.orderedIndex = -1;
        }
        ordered.RemoveRange(w, ordered.Count - w);
        orderedLeft = 0;
    }

    internal void RegisterBody(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void UnregisterBody(Rigidbody b) => bodies.Remove(b);

    void MarkMoved(Collider c)
    {
        if (c.moved || !c.IsRegistered) return;
        c.moved = true;
        movedList.Add(c);
    }

    readonly List<Transform> touched = new();
    // Colliders registered since the last step: designer fields are often set right after AddComponent.
    readonly List<Collider> recent = new();

    internal void OnTransformTouched(Transform t)
    {
        if (t.physicsQueued) return;
        t.physicsQueued = true;
        touched.Add(t);
    }

    void ProcessTouched()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            var t = touched[i];
            t.physicsQueued = false;
            RefreshSubtree(t);
        }
        touched.Clear();
    }

    void RefreshSubtree(Transform t)
    {
        if (t.IsDestroyed) return;
        var go = t.GameObject;
        var comps = go.components;
        // Past the object's last collider there is nothing to refresh (a monster's mover is its first part).
        for (int i = 0, left = go.colliderCount; i < comps.Count && left > 0; i++)
            if (comps[i] is Collider c)
            {
                left--;
                if (c.IsRegistered && IsStale(c)) Refresh(c);
            }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].physicsWatch) RefreshSubtree(kids[i]);
    }

    static void Watch(Transform? t)
    {
        for (; t is not null; t = t.Parent) t.physicsWatch = true;
    }

    /// <summary>Rebuilds a collider's world shape from its transform and fields and re-files it in the grid.</summary>
    internal void Refresh(Collider c)
    {
        Watch(c.Transform);
        c.seenVersion = c.Transform.Version;
        c.seenLayer = c.GameObject.Layer;
        c.seenTrigger = c.isTrigger;
        c.RememberParams();
        c.shape = c.BuildShape();
        if (!c.shape.IsFinite())
        {
            if (!c.reportedBadShape) world.Log.Write($"{c.GetType().Name} on \"{c.Name}\": shape fields are not finite; treated as a point");
            c.reportedBadShape = true;
            c.shape = c.shape.Sanitized();
        }
        grid.Set(c.slot, c.shape.min, c.shape.max);
        if (c.isTrigger) triggerGrid.Set(c.slot, c.shape.min, c.shape.max);
        else triggerGrid.Remove(c.slot);
        MarkMoved(c);
    }

    internal bool IsStale(Collider c) =>
        c.seenVersion != c.Transform.Version || c.seenLayer != c.GameObject.Layer || c.seenTrigger != c.isTrigger || c.ParamsChanged();

    /// <summary>The shape at the collider's current pose (refreshed if its transform or fields changed).</summary>
    internal WorldShape FreshShape(Collider c)
    {
        if (c.IsRegistered && IsStale(c)) Refresh(c);
        return c.shape;
    }

    /// <summary>Brings moved colliders up to date before a query (cost follows what moved, not the world size).</summary>
    void EnsureSynced()
    {
        ProcessTouched();
        for (int i = 0; i < recent.Count; i++)
        {
            var c = recent[i];
            if (c.IsRegistered && IsStale(c)) Refresh(c);
        }
    }

    /// <summary>Every collider checked against its transform and fields (once per fixed step).</summary>
    void SyncAll()
    {
        ProcessTouched();
        recent.Clear();
        var list = colliders;
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // Each check reads the collider, its object and its transform: ask for those a few colliders ahead.
            if (i + 8 < n) MemoryHints.Prefetch(list[i + 8]);
            if (i + 4 < n) MemoryHints.Prefetch(list[i + 4]?.gameObject);
            if (i + 2 < n) MemoryHints.Prefetch(list[i + 2]?.gameObject.Transform);
            var c = list[i];
            if (c is null) continue;
            if (IsStale(c)) Refresh(c);
            lo = Vector3.Min(lo, c.shape.min);
            hi = Vector3.Max(hi, c.shape.max);
        }
        // Rays are clipped to where colliders are now, so one that flew far away once does not slow every cast.
        grid.BoundsMin = lo;
        grid.BoundsMax = hi;
    }

    // ------------------------------------------------------------------ gathering candidates

    int NextStamp()
    {
        if (++stampCounter == int.MaxValue)
        {
            stampCounter = 1;
            foreach (var c in colliders) if (c is not null) c.stamp = c.hitStamp = 0;
        }
        return stampCounter;
    }

    readonly List<int> rawCells = new();

    /// <summary>Colliders whose bounds overlap the box, each once, into <paramref name="into"/>.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into) => Gather(grid, min, max, into);

    void Gather(HashGrid from, Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        rawCells.Clear();
        from.Query(min, max, rawCells);
        int stamp = NextStamp();
        var raw = rawCells;
        for (int i = 0; i < raw.Count; i++)
        {
            var c = colliders[raw[i]];
            if (c is null || c.stamp == stamp) continue;
            c.stamp = stamp;
            var s = c.shape;
            if (s.max.X < min.X || s.min.X > max.X || s.max.Y < min.Y || s.min.Y > max.Y || s.max.Z < min.Z || s.min.Z > max.Z) continue;
            into.Add(c);
        }
    }

    static bool Passes(Collider c, int layerMask, bool triggers) =>
        (triggers || !c.isTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    static bool WantTriggers(QueryTriggers q, bool byDefault) => q == QueryTriggers.Collide || (q == QueryTriggers.Default && byDefault);
}
