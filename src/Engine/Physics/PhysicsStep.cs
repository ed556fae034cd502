using System.Numerics;

namespace Silkfang.Engine;

public sealed partial class PhysicsWorld
{
    sealed class TriggerPair
    {
        public Collider a = null!, b = null!;
        public int touchStep;
        public bool isNew, entered, removed;
    }

    // Ended pairs come back here once their exit has gone out: contacts come and go every step in a fight.
    readonly Stack<TriggerPair> pairPool = new();

    enum ContactKind : byte { Enter, Stay, Exit }

    readonly struct PairEvent(TriggerPair pair, ContactKind kind)
    {
        public readonly TriggerPair Pair = pair;
        public readonly ContactKind Kind = kind;
    }

    readonly Dictionary<(long, long), TriggerPair> pairMap = new();
    readonly List<TriggerPair> pairs = new();
    readonly List<PairEvent> events = new();
    readonly List<PairEvent> pendingExits = new();
    readonly List<Collider> candidates = new();
    // What the mover now moving works from (see CharacterController.Move).
    internal readonly List<Collider> moveCandidates = new(), moveGathered = new();
    internal readonly List<WorldShape> moveShapes = new();
    int stepIndex;

    /// <summary>Trigger pairs touching now (for tools and tests).</summary>
    public int TriggerPairCount => pairs.Count;

    /// <summary>One fixed step: bodies move, then trigger and contact callbacks are delivered.</summary>
    internal void Step(float dt)
    {
        stepIndex++;
        if (!(dt > 0f)) return;
        IntegrateBodies(dt);
        SyncAll();
        FindTriggerPairs();
        DeliverEvents();
        for (int i = 0; i < controllers.Count; i++)
        {
            if (i + 4 < controllers.Count) MemoryHints.Prefetch(controllers[i + 4]);
            controllers[i].EndStep();
        }
        foreach (var b in bodies) b.EndStep();
    }

    void FindTriggerPairs()
    {
        // Only colliders that moved (or appeared, or changed) can start or end a contact; the others keep theirs.
        for (int m = 0; m < movedList.Count; m++)
        {
            var c = movedList[m];
            if (!c.IsRegistered) continue;
            Gather(c.isTrigger ? grid : triggerGrid, c.shape.min, c.shape.max, candidates);
            for (int i = 0; i < candidates.Count; i++)
            {
                var o = candidates[i];
                if (!c.isTrigger && !o.isTrigger) continue;
                if (o.moved && o.order < c.order) continue; // both moved: the pair is tested once, from the older one
                if (!CanInteract(c, o)) continue;
                if (!Geometry.Overlap(c.shape, o.shape)) continue;
                var key = PairKey(c.order, o.order);
                if (pairMap.TryGetValue(key, out var p)) p.touchStep = stepIndex;
                else
                {
                    bool cFirst = c.order < o.order;
                    p = pairPool.Count > 0 ? pairPool.Pop() : new TriggerPair();
                    p.a = cFirst ? c : o;
                    p.b = cFirst ? o : c;
                    p.touchStep = stepIndex;
                    p.isNew = true;
                    p.entered = p.removed = false;
                    pairMap.Add(key, p);
                    pairs.Add(p);
                }
            }
        }

        events.Clear();
        events.AddRange(pendingExits);
        pendingExits.Clear();
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            bool touching = p.touchStep == stepIndex || (!p.a.moved && !p.b.moved);
            if (touching)
            {
                events.Add(new PairEvent(p, p.isNew ? ContactKind.Enter : ContactKind.Stay));
                p.isNew = false;
                pairs[w++] = p;
            }
            else
            {
                p.removed = true;
                pairMap.Remove(PairKey(p.a.order, p.b.order));
                events.Add(new PairEvent(p, ContactKind.Exit));
            }
        }
        pairs.RemoveRange(w, pairs.Count - w);
        foreach (var c in movedList) c.moved = false;
        movedList.Clear();
    }

    /// <summary>A collider leaves: its pairs end now; their exits go out with the next fixed step.</summary>
    void EndPairsOf(Collider c)
    {
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c))
            {
                p.removed = true;
                pairMap.Remove(PairKey(p.a.order, p.b.order));
                if (p.entered) pendingExits.Add(new PairEvent(p, ContactKind.Exit));
            }
            else pairs[w++] = p;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    readonly List<PairEvent> deliverBuffer = new();

    void DeliverEvents()
    {
        if (events.Count == 0) return;
        deliverBuffer.Clear();
        deliverBuffer.AddRange(events);
        events.Clear();
        try
        {
            foreach (var e in deliverBuffer)
            {
                var p = e.Pair;
                // A pair that ended during an earlier callback of this step gets no late enter or stay.
                if (e.Kind != ContactKind.Exit && p.removed) continue;
                if (e.Kind == ContactKind.Enter) p.entered = true;
                Send(p.a.GameObject, p.b, e.Kind);
                Send(p.b.GameObject, p.a, e.Kind);
            }
            // An exit is a pair's last event: the pair is free for the next contact.
            foreach (var e in deliverBuffer)
            {
                if (e.Kind != ContactKind.Exit) continue;
                e.Pair.a = e.Pair.b = null!;
                pairPool.Push(e.Pair);
            }
        }
        finally { deliverBuffer.Clear(); }
    }

    static readonly Action<Component, object?> TriggerEnter = static (x, o) => x.CallTriggerEnter((Collider)o!);
    static readonly Action<Component, object?> TriggerStay = static (x, o) => x.CallTriggerStay((Collider)o!);
    static readonly Action<Component, object?> TriggerExit = static (x, o) => x.CallTriggerExit((Collider)o!);
    static readonly Action<Component, object?> CollisionEnter = static (x, o) => x.CallCollisionEnter((Collision)o!);
    static readonly Action<Component, object?> ControllerHit = static (x, o) => x.CallControllerColliderHit((ControllerColliderHit)o!);

    /// <summary>Delivers one contact to every enabled component of an active object, in component order.</summary>
    void Send(GameObject go, Collider other, ContactKind kind)
    {
        switch (kind)
        {
            case ContactKind.Enter: Deliver(go, Hooks.TriggerEnter, "OnTriggerEnter", TriggerEnter, other); break;
            case ContactKind.Stay: Deliver(go, Hooks.TriggerStay, "OnTriggerStay", TriggerStay, other); break;
            default: Deliver(go, Hooks.TriggerExit, "OnTriggerExit", TriggerExit, other); break;
        }
    }

    /// <summary>Delivers a solid contact to every enabled component of an active object.</summary>
    internal void SendCollision(GameObject go, Collision collision) => Deliver(go, Hooks.CollisionEnter, "OnCollisionEnter", CollisionEnter, collision);

    internal void SendControllerHit(GameObject go, ControllerColliderHit hit) => Deliver(go, Hooks.ControllerHit, "OnControllerColliderHit", ControllerHit, hit);

    /// <summary>True when some component of the object listens for that callback.</summary>
    internal static bool Listens(GameObject go, Hooks hook) => (go.hookUnion & hook) != 0;

    /// <summary>
    /// One callback to each enabled component of an active object. Components added by a callback wait for the
    /// next contact; the walk stays in bounds when a callback removes some.
    /// </summary>
    void Deliver(GameObject go, Hooks hook, string what, Action<Component, object?> call, object arg)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.hooks & hook) == 0 || !c.IsActiveAndEnabled) continue;
            world.Guard(c, what, call, arg);
        }
    }

    // ------------------------------------------------------------------ bodies

    readonly List<Collider> bodyColliders = new();

    void IntegrateBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            b.Integrate(dt, gravity);
        }
    }

    internal List<Collider> BodyCollidersBuffer => bodyColliders;

    /// <summary>Solid colliders near a box that a body or mover may hit.</summary>
    internal void GatherSolids(Vector3 min, Vector3 max, List<Collider> into) => Gather(min, max, into);

    internal void EnsureFreshForQuery() => EnsureSynced();

    internal HashGrid SolidGrid => grid;

    /// <summary>Whether a resting mover may repeat its last move's result (off only to compare in tests).</summary>
    internal bool ReplayRestingMoves = true;

    /// <summary>Moves answered from the resting mover's last result (for tools and tests).</summary>
    internal long RestingReplays;

    internal Vector3 GravityValue => gravity;
}
