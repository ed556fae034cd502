using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Base of every collider shape. A collider takes part in the physics world while it is enabled on an active
/// object: it registers in OnEnable and leaves in OnDisable (its trigger pairs then end with an exit).
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // Runtime state, owned by the physics world (not designer data: never copied by Instantiate).
    internal int slot = -1;
    internal long order;
    internal int seenVersion;
    internal bool moved;
    internal int seenLayer;
    internal bool seenTrigger;
    internal int stamp, hitStamp;
    internal int orderedIndex = -1;
    internal WorldShape shape;
    internal PhysicsWorld? owner;
    internal bool reportedBadShape;

    /// <summary>True while the collider is part of its world's physics.</summary>
    public bool IsRegistered => slot >= 0;

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = IsRegistered ? shape : BuildShape();
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    /// <summary>The body on this object, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponent<Rigidbody>();

    /// <summary>The shape in world space from the transform and the shape fields.</summary>
    internal abstract WorldShape BuildShape();

    /// <summary>True when a shape field changed since the last <see cref="RememberParams"/>.</summary>
    internal abstract bool ParamsChanged();
    internal abstract void RememberParams();

    protected sealed override void OnEnable() => World.Physics.Register(this);
    protected sealed override void OnDisable() => World.Physics.Unregister(this);

    /// <summary>Nearest point on the shape (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = IsRegistered ? owner!.FreshShape(this) : BuildShape();
        return Geometry.ClosestPoint(s, position);
    }

    /// <summary>Ray against this collider alone (triggers too); a ray starting inside does not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 dir = MathX.Normalize(direction);
        if (dir == Vector3.Zero || !MathX.IsFinite(origin) || !(maxDistance >= 0)) return false;
        var s = IsRegistered ? owner!.FreshShape(this) : BuildShape();
        if (!Geometry.Ray(s, origin, dir, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { collider = this, point = origin + dir * t, normal = n, distance = t };
        return true;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>An oriented box: centre and size in the object's local space, turned with its transform.</summary>
[ReusableCopy]
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 seenCenter, seenSize;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        Vector3 half = Vector3.Abs(size * t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, half);
    }

    internal override bool ParamsChanged() => center != seenCenter || size != seenSize;
    internal override void RememberParams() { seenCenter = center; seenSize = size; }
}

/// <summary>A sphere: centre in local space; the radius grows with the largest scale axis.</summary>
[ReusableCopy]
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 seenCenter;
    float seenRadius;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        Vector3 c = t.TransformPoint(center);
        float r = MathF.Max(0f, radius) * MaxAbs(t.LossyScale);
        if (!float.IsFinite(r)) r = 0f;
        return WorldShape.Round(c, c, r);
    }

    internal override bool ParamsChanged() => center != seenCenter || radius != seenRadius;
    internal override void RememberParams() { seenCenter = center; seenRadius = radius; }
}

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
[ReusableCopy]
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 seenCenter;
    float seenRadius, seenHeight;
    int seenDirection;

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        Vector3 localAxis = axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along = axis == 0 ? s.X : axis == 2 ? s.Z : s.Y;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float r = MathF.Max(0f, radius) * across;
        float h = MathF.Max(0f, height) * along;
        float halfCore = MathF.Max(0f, h * 0.5f - r);
        Vector3 c = t.TransformPoint(center);
        Vector3 ax = Vector3.Transform(localAxis, t.Rotation) * halfCore;
        return WorldShape.Round(c - ax, c + ax, r);
    }

    internal override bool ParamsChanged() => center != seenCenter || radius != seenRadius || height != seenHeight || direction != seenDirection;
    internal override void RememberParams() { seenCenter = center; seenRadius = radius; seenHeight = height; seenDirection = direction; }
}

/// <summary>A contact reported by OnCollisionEnter.</summary>
public sealed class Collision
{
    /// <summary>The other collider (the one that touched the receiver).</summary>
    public Collider collider = null!;
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
}

/// <summary>
/// A contact reported to the character mover's object by OnControllerColliderHit. The mover reuses these between
/// moves: copy the values you want to keep, not the object.
/// </summary>
public sealed class ControllerColliderHit
{
    /// <summary>The collider that was touched.</summary>
    public Collider collider = null!;
    /// <summary>The mover that touched it.</summary>
    public CharacterController controller = null!;
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}

/// <summary>A ray or line cast result.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public readonly Transform transform => collider.Transform;
    public readonly GameObject gameObject => collider.GameObject;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>Whether a query sees trigger volumes. Default: casts ignore them, sphere overlaps include them.</summary>
public enum QueryTriggers { Default = 0, Ignore = 1, Collide = 2 }

/// <summary>Where the last move of a character mover touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>How AddForce changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over the next fixed step, divided by mass.</summary>
    Force = 0,
    /// <summary>Continuous acceleration over the next fixed step, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant change of momentum, divided by mass.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}

/// <summary>Layer masks: bit n stands for layer n (0-31).</summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    static readonly string[] builtIn = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    /// <summary>Name of a layer: the current world's own names first, then the built-in ones; "" when unnamed.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        var custom = World.CurrentOrNull?.Physics.CustomLayerName(layer);
        return string.IsNullOrEmpty(custom) ? builtIn[layer] : custom;
    }

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (LayerToName(i) == name) return i;
        return -1;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names is null) return 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
