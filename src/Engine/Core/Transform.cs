/*
 * Holds an object's local position, rotation and scale with its parent and child links, and works
 * out world values on demand by walking up the parents; nothing world-space is cached. Writing a
 * world value converts it into the parent's space and stores it as a local one. The property
 * setters end in Touch, which raises the version and informs the physics when the transform is
 * watched. SetParent relinks and can keep the world pose, while the internal methods at the end
 * change fields or links without Touch.
 */
using System.Numerics;

namespace Silkfang.Engine;

public enum Space { World, Self }

/// <summary>Pose of a game object in a parent/child hierarchy. World values are derived from the locals.</summary>
public sealed class Transform : EngineObject
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();
    int ownVersion;
    // Set by the physics on transforms that carry colliders or have such children: writes are reported to it.
    internal bool physicsWatch, physicsQueued;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Changes whenever this transform or any ancestor is written (teleport detection).</summary>
    public int Version => parent is null ? ownVersion : ownVersion + parent.Version;

    /// <summary>
    /// Setters call this after storing the new value, so the physics is told once the pose is
    /// already changed.
    /// </summary>
    void Touch()
    {
        ownVersion++;
        if (physicsWatch) GameObject.World.Physics.OnTransformTouched(this);
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root => parent is null ? this : parent.Root;
    public int ChildCount => children.Count;
    /// <summary>
    /// This is the live list, not a copy: reparenting or destroying a child changes it under a
    /// caller that is looping.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (!MathX.IsFinite(value)) return; localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = SafeRotation(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (!MathX.IsFinite(value)) return; localScale = value; Touch(); }
    }

    /// <summary>
    /// A plain per-axis product up the chain that ignores rotations: parent (2, 2, 2) and local (1,
    /// 3, 1) give (2, 6, 2).
    /// </summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set
        {
            if (!MathX.IsFinite(value)) return;
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Touch();
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            var q = SafeRotation(value);
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // get the local part back.
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            Touch();
        }
    }

    /// <summary>World Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set { if (MathX.IsFinite(value)) Rotation = MathX.Euler(value); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set { if (MathX.IsFinite(value)) LocalRotation = MathX.Euler(value); }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathX.Forward, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    /// <summary>
    /// Unlike positions and scales, where a non-finite write is ignored, a non-finite or near-zero
    /// rotation becomes identity; normalizing a zero quaternion would give NaN.
    /// </summary>
    static Quaternion SafeRotation(Quaternion q)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Scales, then rotates, then moves: with position (1, 0, 0), scale 2 and no rotation, local
    /// (3, 0, 0) becomes (7, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = LossyScale;
        Vector3 local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        // Undoes TransformPoint in reverse order (7 - 1 = 6, 6 / 2 = 3). An axis of zero scale
        // can't be undone and yields 0 rather than infinity or NaN.
        return new Vector3(s.X != 0 ? local.X / s.X : 0, s.Y != 0 ? local.Y / s.Y : 0, s.Z != 0 ? local.Z / s.Z : 0);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 offset, Space relativeTo = Space.Self)
    {
        // In Self space the offset is turned by the rotation but not scaled, so its length stays
        // in world units.
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathX.Up);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 d = worldPoint - Position;
        // A point closer than about 1e-6 units gives no usable direction, so the rotation is kept.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; SetParent relies
        // on that to refuse a transform as its own parent.
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a path "a/b".</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first live match in child order, active or not; "a/b" finds a here, then
            // looks for b among a's children.
            foreach (var c in cur!.children)
                if (!c.destroyed && c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            GameObject.World?.Log.Write($"Cannot parent \"{Name}\" under its own child \"{newParent.Name}\"");
            return;
        }
        // World values depend on the parent chain, so they must be read before the links change.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPose)
        {
            // These setters now convert against the new parent. Without keepWorldPose the locals
            // stay as they are and the object moves into the new parent's space.
            Position = pos;
            Rotation = rot;
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 is stored as 3; where the parent's axis is
            // 0, the world scale itself is stored.
            localScale = new Vector3(ps.X != 0 ? scale.X / ps.X : scale.X, ps.Y != 0 ? scale.Y / ps.Y : scale.Y, ps.Z != 0 ? scale.Z / ps.Z : scale.Z);
        }
        // Needed even after the setters above: the scale was written directly, and without
        // keepWorldPose nothing has been reported yet.
        Touch();
        GameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// Shortens the parent's child list, which is why World.DestroyTree goes through the children
    /// from last to first.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// Writes the fields directly, so the version stays the same and the physics is not told.
    /// </summary>
    internal void CopyLocalsFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
    }

    /// <summary>
    /// Neither leaves an earlier parent nor checks for cycles: the child must have no parent yet
    /// and must not be an ancestor of this transform.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        children.Add(child);
    }
}
