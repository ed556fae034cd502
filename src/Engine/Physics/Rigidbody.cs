/*
 * Moves a body once per fixed step and keeps its object's solid colliders out of other solids.
 * Enabling registers it with the world's physics; AddForce then either changes velocity directly
 * or queues acceleration for Integrate. Integrate turns that into a displacement, walks it in
 * sub-steps, pushes the body out of each overlap and passes the contact to Touch. EndStep must
 * follow Integrate, because it makes this step's contacts the previous ones, which is how Touch
 * tells a new contact from a lasting one.
 */
using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// A simple body: gravity, forces and velocity move it each fixed step, and its own solid colliders stop it at
/// other solid colliders (no spin, no bounce, no friction). A kinematic body only follows its transform.
/// </summary>
[ReusableCopy]
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    public bool detectCollisions = true;

    Vector3 pendingAcceleration;
    readonly List<Collider> own = new();
    readonly List<Collider> near = new();
    readonly List<Collider> touchingNow = new(), touchingBefore = new();
    bool movedThisStep;

    protected override void OnEnable() => World.Physics.RegisterBody(this);
    protected override void OnDisable()
    {
        World.Physics.UnregisterBody(this);
        // Forces queued while disabling are dropped so they cannot fire on re-enable; velocity is
        // kept.
        pendingAcceleration = Vector3.Zero;
        // Out of the physics its contacts are over: enabled again, it meets everything anew.
        touchingNow.Clear();
        touchingBefore.Clear();
    }

    /// <summary>
    /// Zero, negative or non-finite mass counts as 1e-6, so the divisions stay finite but a push
    /// becomes enormous.
    /// </summary>
    float SafeMass => float.IsFinite(mass) && mass > 1e-6f ? mass : 1e-6f;

    /// <summary>Pushes the body; Force and Acceleration act over the next fixed step, Impulse and VelocityChange at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathX.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / SafeMass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Places the body (kinematic movers use this or the transform).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (isKinematic)
        {
            pendingAcceleration = Vector3.Zero;
            return;
        }
        Vector3 acc = pendingAcceleration + (useGravity ? gravity : Vector3.Zero);
        pendingAcceleration = Vector3.Zero;
        velocity += acc * dt;
        // Dividing rather than subtracting means strong drag cannot reverse the motion: drag 5 at
        // dt 0.02 divides velocity by 1.1.
        if (drag > 0f && float.IsFinite(drag)) velocity /= 1f + drag * dt;
        if (!MathX.IsFinite(velocity))
        {
            World.Log.Write($"Rigidbody on \"{Name}\": velocity is not finite; reset to zero");
            velocity = Vector3.Zero;
        }
        Vector3 disp = velocity * dt;
        // Moves under about 1e-7 units are skipped; movedThisStep stays false, so EndStep keeps
        // the old contacts of a body at rest.
        if (disp.LengthSquared() < 1e-14f) return;
        movedThisStep = true;

        var phys = World.Physics;
        own.Clear();
        float minExtent = float.PositiveInfinity;
        foreach (var c in GameObject.components)
        {
            if (c is not Collider col || col.isTrigger || !col.IsRegistered || col is CharacterController) continue;
            own.Add(col);
            var s = phys.FreshShape(col);
            // Half sizes, not full ones: the radius of a round shape or the smallest half extent
            // of a box.
            float ext = s.kind == ShapeKind.Round ? s.radius : MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z));
            minExtent = MathF.Min(minExtent, ext);
        }
        if (own.Count == 0 || !detectCollisions)
        {
            Transform.Position += disp;
            return;
        }
        // Sub-steps no longer than half the thinnest part keep fast bodies from passing through thin walls.
        float len = disp.Length();
        // With minExtent 0.5 and a 1-unit move, 1 / 0.25 gives 4 sub-steps. The cap of 32 bounds
        // the work, so beyond 8 units here each sub-step grows longer.
        int steps = (int)Math.Clamp(MathF.Ceiling(len / MathF.Max(0.5f * minExtent, 1e-3f)), 1, 32);
        Vector3 sub = disp / steps;
        for (int k = 0; k < steps; k++)
        {
            Transform.Position += sub;
            // The shapes must follow the transform before the gather below reads their bounds.
            for (int i = 0; i < own.Count; i++) phys.Refresh(own[i]);
            for (int i = 0; i < own.Count; i++)
            {
                var mine = own[i];
                var s = mine.shape;
                phys.GatherSolids(s.min, s.max, near);
                for (int j = 0; j < near.Count; j++)
                {
                    var other = near[j];
                    if (other.isTrigger || ReferenceEquals(other.GameObject, GameObject) || !phys.CanInteract(mine, other)) continue;
                    // Child colliders travel with this body, so pushing away from them would never
                    // separate the two.
                    if (other.Transform.IsChildOf(Transform)) continue;
                    var os = phys.FreshShape(other);
                    // Reads mine.shape again rather than s, since an earlier push in this loop may
                    // have moved it.
                    if (!Geometry.Penetration(mine.shape, os, out var n, out float depth) || depth <= 0f) continue;
                    Transform.Position += n * depth;
                    for (int q = 0; q < own.Count; q++) phys.Refresh(own[q]);
                    float into = Vector3.Dot(velocity, n);
                    Vector3 rel = velocity;
                    // Removes only the part of velocity heading into the surface, so sliding
                    // survives: (3, -2, 0) on a floor with normal (0, 1, 0) becomes (3, 0, 0). rel
                    // keeps the speed before this for the message.
                    if (into < 0f) velocity -= n * into;
                    Touch(mine, other, Geometry.ClosestPoint(os, mine.shape.center), n, rel);
                }
            }
        }
    }

    void Touch(Collider mine, Collider other, Vector3 point, Vector3 normal, Vector3 rel)
    {
        // One entry per other collider, however many sub-steps or own colliders meet it.
        if (touchingNow.Contains(other)) return;
        touchingNow.Add(other);
        if (touchingBefore.Contains(other)) return;
        var phys = World.Physics;
        phys.SendCollision(GameObject, new Collision { collider = other, point = point, normal = normal, relativeVelocity = rel });
        phys.SendCollision(other.GameObject, new Collision { collider = mine, point = point, normal = -normal, relativeVelocity = -rel });
    }

    internal void EndStep()
    {
        // Contacts are forgotten while kinematic, so turning dynamic again reports them as new.
        if (isKinematic) { touchingBefore.Clear(); touchingNow.Clear(); return; }
        if (!movedThisStep) return;
        movedThisStep = false;
        touchingBefore.Clear();
        touchingBefore.AddRange(touchingNow);
        touchingNow.Clear();
    }
}
