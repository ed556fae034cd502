using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// The capsule mover that heroes and monsters walk with. The capsule stands upright in world space, its centre
/// at <see cref="center"/> from the transform. <see cref="Move"/> collides and slides against every solid
/// collider: it first lifts by <see cref="stepOffset"/>, moves sideways, then settles back down, so low steps are
/// climbed and slopes steeper than <see cref="slopeLimit"/> are not. It rests <see cref="skinWidth"/> away from
/// what it touches. Writing the transform's position directly teleports it.
/// </summary>
public sealed class CharacterController : Collider
{
    public float slopeLimit = 45f;
    public float stepOffset = 0.3f;
    public float skinWidth = 0.08f;
    /// <summary>Moves shorter than this are skipped.</summary>
    public float minMoveDistance = 0f;
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>When false, other movers pass through this one.</summary>
    public bool detectCollisions = true;

    CollisionFlags lastFlags;
    Vector3 lastVelocity;
    float simpleFallSpeed;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags => lastFlags;
    /// <summary>The last move touched ground below.</summary>
    public bool isGrounded => (lastFlags & CollisionFlags.Below) != 0;
    /// <summary>Velocity of the last move (its displacement over the frame time).</summary>
    public Vector3 velocity => lastVelocity;

    Vector3 seenCenter;
    float seenRadius, seenHeight;

    internal override WorldShape BuildShape()
    {
        Dims(out var off, out float r, out float halfCore);
        Vector3 c = Transform.Position + off;
        return WorldShape.Round(c - new Vector3(0, halfCore, 0), c + new Vector3(0, halfCore, 0), r);
    }

    void Dims(out Vector3 offset, out float r, out float halfCore)
    {
        var t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        offset = t.TransformPoint(center) - t.Position;
        if (!MathX.IsFinite(offset)) offset = Vector3.Zero;
        r = MathF.Max(0.001f, (float.IsFinite(radius) ? radius : 0.5f) * MathF.Max(s.X, s.Z));
        float h = MathF.Max(0f, (float.IsFinite(height) ? height : 2f) * s.Y);
        halfCore = MathF.Max(0f, h * 0.5f - r);
    }

    internal override bool ParamsChanged() => center != seenCenter || radius != seenRadius || height != seenHeight;
    internal override void RememberParams() { seenCenter = center; seenRadius = radius; seenHeight = height; }

    // ------------------------------------------------------------------ move

    struct Hit
    {
        public Collider collider;
        public Vector3 point, normal;
        public float t;
        public bool edge;
    }

    struct Contact
    {
        public Collider collider;
        public Vector3 point, normal;
        public float travelled;
    }

    enum Pass { Up, Side, Down }

    // A move's working lists are the physics world's, shared by every mover: one mover moves at a time (its
    // contacts are delivered, and may move others, only once it is done with them), so they grow once to the
    // busiest mover's reach instead of in every mover of a crowd.
    List<Collider> candidates => owner!.moveCandidates;
    List<WorldShape> candidateShapes => owner!.moveShapes;
    readonly List<Contact> contacts = new();
    List<Collider> touchingNow = new(), touchingBefore = new();
    readonly List<ControllerColliderHit> hitPool = new();
    bool movedThisStep;

    Vector3 capOffset;
    float capRadius, capHalf, gap, cosLimit;
    Vector3 moveStart, moveDir;
    CollisionFlags flags;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), stopping at and sliding along solid
    /// colliders. Returns where it touched; contacts go at once to OnControllerColliderHit on this object's
    /// components, and a newly touched object gets OnCollisionEnter.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsRegistered || owner is null) return CollisionFlags.None;
        if (!MathX.IsFinite(motion))
        {
            World.Log.Write($"CharacterController.Move on \"{Name}\": motion is not finite; ignored");
            return CollisionFlags.None;
        }
        float dt = World.Time.DeltaTime;
        float len = motion.Length();
        if (len < MathF.Max(minMoveDistance, 1e-7f))
        {
            lastVelocity = Vector3.Zero;
            return CollisionFlags.None;
        }

        var phys = owner;
        phys.EnsureFreshForQuery();
        bool fallingOnly = motion.X == 0f && motion.Z == 0f && motion.Y < 0f;
        if (resting && fallingOnly && phys.ReplayRestingMoves && StillResting(phys))
        {
            phys.RestingReplays++;
            // Pushed down onto the same ground again: the same contacts, nothing moves.
            lastVelocity = Vector3.Zero;
            lastFlags = flags;
            movedThisStep = true;
            var same = flags;
            Deliver(motion, len);
            return same;
        }
        resting = false;
        Dims(out capOffset, out capRadius, out capHalf);
        gap = MathF.Max(0f, float.IsFinite(skinWidth) ? skinWidth : 0.08f);
        cosLimit = MathF.Cos(Math.Clamp(float.IsFinite(slopeLimit) ? slopeLimit : 45f, 0f, 90f) * MathX.Deg2Rad);
        float step = float.IsFinite(stepOffset) ? Math.Clamp(stepOffset, 0f, capHalf * 2f + capRadius * 2f) : 0f;

        Vector3 start = Transform.Position;
        moveStart = start;
        moveDir = motion / len;
        GatherObstacles(start, len + step + gap + 0.05f);
        contacts.Clear();
        flags = CollisionFlags.None;

        Vector3 pos = start;
        Depenetrate(ref pos);

        Vector3 side = new(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        bool canStep = step > 0f && side.LengthSquared() > 1e-12f;

        Vector3 before = pos;
        int contactMark = contacts.Count;
        var flagMark = flags;
        bool invalidStep = RunPasses(ref pos, side, up, down, canStep ? step : 0f);
        if (canStep && invalidStep)
        {
            // The lift carried us onto something too steep: walk again without it.
            pos = before;
            contacts.RemoveRange(contactMark, contacts.Count - contactMark);
            flags = flagMark;
            RunPasses(ref pos, side, up, down, 0f);
        }

        if (!MathX.IsFinite(pos)) pos = start;
        if (pos != start)
        {
            Transform.Position = pos;
            phys.Refresh(this);
        }
        else if (fallingOnly && flags == CollisionFlags.Below && !invalidStep) Rest(phys, start, len + step + gap + 0.05f);
        lastVelocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        var result = flags;
        lastFlags = result;
        movedThisStep = true;
        Deliver(motion, len); // a callback may move us again; this move's flags are still what we return
        return result;
    }

    /// <summary>Moves at <paramref name="speed"/> units per second along the ground (its y is ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = World.Time.DeltaTime;
        if (!MathX.IsFinite(speed)) speed = Vector3.Zero;
        float g = owner?.GravityValue.Y ?? -9.81f;
        simpleFallSpeed = isGrounded ? g * dt : simpleFallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, simpleFallSpeed * dt, speed.Z * dt));
        if (isGrounded) simpleFallSpeed = 0f;
        return isGrounded;
    }

    void GatherObstacles(Vector3 start, float reach)
    {
        var phys = owner!;
        GatherBox(start, reach, out var min, out var max);
        phys.GatherSolids(min, max, candidates);
        gathered.Clear();
        gathered.AddRange(candidates);
        candidateShapes.Clear();
        int w = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var o = candidates[i];
            if (o.isTrigger || !phys.CanInteract(this, o)) continue;
            if (o is CharacterController occ && !occ.detectCollisions) continue;
            if (o.Transform.IsChildOf(Transform)) continue; // our own parts never block us
            candidates[w++] = o;
            candidateShapes.Add(phys.FreshShape(o));
        }
        candidates.RemoveRange(w, candidates.Count - w);
    }

    void GatherBox(Vector3 start, float reach, out Vector3 min, out Vector3 max)
    {
        Vector3 c = start + capOffset;
        Vector3 e = new(capRadius + reach, capHalf + capRadius + reach, capRadius + reach);
        min = c - e;
        max = c + e;
    }

    // ------------------------------------------------------------------ resting

    // A mover standing on the ground and pushed down again (gravity every frame, most of a crowd) meets the same
    // ground: the last move's result holds while the mover, its settings and everything within its reach are as
    // they were. The grid's cells around it tell when something came, went or moved there.
    bool resting;
    int restVersion, restSince, restInteractions;
    float restSkin, restSlope;
    readonly HashGrid.Bucket?[] restCells = new HashGrid.Bucket?[12];
    int restCellCount;
    List<Collider> gathered => owner!.moveGathered;
    readonly List<(Collider collider, bool collides)> restNear = new();

    void Rest(PhysicsWorld phys, Vector3 at, float reach)
    {
        GatherBox(at, reach, out var min, out var max);
        var grid = phys.SolidGrid;
        if (!grid.Watch(min, max, restCells, out restCellCount)) return;
        restNear.Clear();
        foreach (var o in gathered) restNear.Add((o, o is not CharacterController occ || occ.detectCollisions));
        restVersion = Transform.Version;
        restSince = grid.Now;
        restInteractions = phys.InteractionVersion;
        restSkin = skinWidth;
        restSlope = slopeLimit;
        resting = true;
    }

    bool StillResting(PhysicsWorld phys)
    {
        var grid = phys.SolidGrid;
        if (Transform.Version != restVersion || phys.IsStale(this) || phys.InteractionVersion != restInteractions
            || skinWidth != restSkin || slopeLimit != restSlope || grid.LargeChanged > restSince
            || !grid.Unchanged(restCells, restCellCount, restSince)) return false;
        for (int i = 0; i < restNear.Count; i++)
        {
            var (o, collides) = restNear[i];
            if (!o.IsRegistered || phys.IsStale(o)) return false;
            if (o is CharacterController occ && occ.detectCollisions != collides) return false;
        }
        return true;
    }

    void Capsule(Vector3 pos, out Vector3 a, out Vector3 b)
    {
        Vector3 c = pos + capOffset;
        a = c - new Vector3(0, capHalf, 0);
        b = c + new Vector3(0, capHalf, 0);
    }

    bool Sweep(Vector3 pos, Vector3 motion, out Hit hit)
    {
        hit = default;
        hit.t = float.PositiveInfinity;
        Capsule(pos, out var a, out var b);
        Vector3 e = new(capRadius + gap + 1e-3f);
        Vector3 lo = Vector3.Min(a, b) + Vector3.Min(motion, Vector3.Zero) - e;
        Vector3 hi = Vector3.Max(a, b) + Vector3.Max(motion, Vector3.Zero) + e;
        for (int i = 0; i < candidates.Count; i++)
        {
            var s = candidateShapes[i];
            // Cheap reject: the swept capsule's box against the obstacle's box.
            if (s.max.X < lo.X || s.min.X > hi.X || s.max.Y < lo.Y || s.min.Y > hi.Y || s.max.Z < lo.Z || s.min.Z > hi.Z) continue;
            if (!Geometry.SweepRound(a, b, capRadius, motion, s, gap, out float t, out var n, out var p, out bool edge)) continue;
            if (t < hit.t)
            {
                hit.t = t;
                hit.normal = n;
                hit.point = p;
                hit.edge = edge;
                hit.collider = candidates[i];
            }
        }
        return hit.collider is not null;
    }

    void Depenetrate(ref Vector3 pos)
    {
        for (int it = 0; it < 8; it++)
        {
            Capsule(pos, out var a, out var b);
            float worst = -1e-4f;
            int which = -1;
            Vector3 push = default, point = default;
            for (int i = 0; i < candidates.Count; i++)
            {
                float d = Geometry.RoundDistance(a, b, capRadius, candidateShapes[i], out var n, out var p, out _);
                if (d < worst) { worst = d; which = i; push = n; point = p; }
            }
            if (which < 0) return;
            pos += push * (-worst + MathF.Min(gap, 0.01f));
            Record(candidates[which], point, push, push.Y > 0.5f ? CollisionFlags.Below : push.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides, pos);
        }
    }

    bool IsGround(in Hit h) => h.edge ? h.normal.Y > 0.1f : h.normal.Y >= cosLimit - 1e-4f;

    /// <summary>Lift, sideways slide, settle. Returns true when the lift landed us on ground too steep to stand on.</summary>
    bool RunPasses(ref Vector3 pos, Vector3 side, float up, float down, float step)
    {
        float startY = pos.Y;
        float lifted = 0f;
        float upTotal = up + step;
        if (upTotal > 0f)
        {
            Vector3 m = new(0f, upTotal, 0f);
            if (Sweep(pos, m, out var h))
            {
                float travelled = upTotal * h.t;
                pos += m * h.t;
                if (travelled < up - 1e-4f) Record(h.collider, h.point, h.normal, CollisionFlags.Above, pos);
                lifted = MathF.Max(0f, travelled - up);
            }
            else
            {
                pos += m;
                lifted = step;
            }
        }

        if (side.LengthSquared() > 0f) Slide(ref pos, side, Pass.Side, out _);

        float downTotal = down + lifted;
        Hit ground = default;
        bool landed = false;
        if (downTotal > 0f) landed = Slide(ref pos, new Vector3(0f, -downTotal, 0f), Pass.Down, out ground);

        if (step <= 0f) return false;
        float rise = pos.Y - (startY + up);
        if (!(rise > 1e-3f && landed)) return false;
        // What we stand on after the lift must be no higher than the step offset above our feet, and not too steep.
        float feet = startY + capOffset.Y - capHalf - capRadius - gap;
        if (ground.point.Y - feet > step + 1e-3f) return true;
        return !ground.edge && ground.normal.Y < cosLimit - 1e-4f;
    }

    /// <summary>Collide and slide; in the settle pass, ground we can stand on ends the motion.</summary>
    bool Slide(ref Vector3 pos, Vector3 motion, Pass pass, out Hit ground)
    {
        ground = default;
        Vector3 remaining = motion;
        Vector3 firstNormal = Vector3.Zero;
        for (int it = 0; it < 5; it++)
        {
            if (remaining.LengthSquared() < 1e-12f) return false;
            if (!Sweep(pos, remaining, out var h))
            {
                pos += remaining;
                return false;
            }
            pos += remaining * h.t;
            Vector3 n = h.normal;
            if (pass == Pass.Down)
            {
                Record(h.collider, h.point, n, CollisionFlags.Below, pos);
                if (IsGround(h)) { ground = h; return true; }
            }
            else
            {
                bool walkable = !h.edge && n.Y >= cosLimit - 1e-4f;
                Record(h.collider, h.point, n, walkable ? CollisionFlags.Below : n.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides, pos);
                if (!walkable)
                {
                    // Walls, edges and steep faces stop us sideways only: never slide up them.
                    Vector3 flat = new(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-6f) n = Vector3.Normalize(flat);
                }
            }
            Vector3 rest = remaining * (1f - h.t);
            float into = Vector3.Dot(rest, n);
            if (into < 0f) rest -= n * into;
            if (firstNormal != Vector3.Zero && Vector3.Dot(rest, firstNormal) < -1e-6f)
            {
                // Wedged between two surfaces: follow their crease, or stop.
                Vector3 crease = Vector3.Cross(firstNormal, n);
                float cl = crease.LengthSquared();
                rest = cl > 1e-8f ? crease * (Vector3.Dot(rest, crease) / cl) : Vector3.Zero;
            }
            firstNormal = n;
            remaining = rest;
        }
        return false;
    }

    void Record(Collider c, Vector3 point, Vector3 normal, CollisionFlags flag, Vector3 pos)
    {
        flags |= flag;
        for (int i = 0; i < contacts.Count; i++)
            if (ReferenceEquals(contacts[i].collider, c) && Vector3.Dot(contacts[i].normal, normal) > 0.999f) return;
        contacts.Add(new Contact { collider = c, point = point, normal = normal, travelled = MathF.Max(0f, Vector3.Dot(pos - moveStart, moveDir)) });
    }

    readonly List<Contact> deliverList = new();
    bool delivering;

    void Deliver(Vector3 motion, float len)
    {
        if (contacts.Count == 0) return;
        var phys = owner!;
        Vector3 dir = motion / len;
        // A callback may move us again: a nested move delivers from its own copies.
        bool nested = delivering;
        var list = nested ? new List<Contact>(contacts) : deliverList;
        if (!nested) { list.Clear(); list.AddRange(contacts); }
        // Most movers (a crowd on the ground) have nobody listening for their own contacts.
        bool listens = PhysicsWorld.Listens(GameObject, Hooks.ControllerHit);
        while (listens && !nested && hitPool.Count < list.Count) hitPool.Add(new ControllerColliderHit());
        Vector3 vel = lastVelocity;
        delivering = true;
        try
        {
            for (int i = 0; listens && i < list.Count; i++)
            {
                if (!IsAlive(this) || !GameObject.ActiveInHierarchy) break;
                var c = list[i];
                var h = nested ? new ControllerColliderHit() : hitPool[i];
                h.collider = c.collider;
                h.controller = this;
                h.point = c.point;
                h.normal = c.normal;
                h.moveDirection = dir;
                h.moveLength = c.travelled;
                phys.SendControllerHit(GameObject, h);
            }
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i].collider;
                if (!IsAlive(c) || touchingNow.Contains(c)) continue;
                touchingNow.Add(c);
                if (touchingBefore.Contains(c)) continue;
                // A crowd bumps into itself all the time; only a listener gets (and costs) a collision record.
                if (!PhysicsWorld.Listens(c.GameObject, Hooks.CollisionEnter)) continue;
                phys.SendCollision(c.GameObject, new Collision { collider = this, point = list[i].point, normal = list[i].normal, relativeVelocity = vel });
            }
        }
        finally { delivering = nested; }
    }

    /// <summary>End of a fixed step: contacts not renewed since the last step are over.</summary>
    internal void EndStep()
    {
        if (!movedThisStep) return;
        movedThisStep = false;
        // This step's contacts become the last step's: the two lists trade places.
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        touchingNow.Clear();
    }
}
