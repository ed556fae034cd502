using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>Small scenes for the physics tests: a floor, boxes, movers and contact recorders.</summary>
internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static World NewWorld() => new();

    public static BoxCollider Box(World w, string name, Vector3 center, Vector3 size, Quaternion? rotation = null, bool trigger = false, int layer = 0)
    {
        var go = w.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return b;
    }

    /// <summary>A 200 x 1 x 200 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(World w) => Box(w, "Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    public static SphereCollider Sphere(World w, string name, Vector3 center, float radius, bool trigger = false, int layer = 0)
    {
        var go = w.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = center;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>A mover whose transform sits at its feet (capsule centre one unit up).</summary>
    public static CharacterController Mover(World w, Vector3 feet, string name = "Hero")
    {
        var go = w.CreateObject(name);
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        return cc;
    }

    /// <summary>A ramp whose walkable top face rises from (x0, 0, 0) toward +x at the given angle.</summary>
    public static BoxCollider Ramp(World w, float x0, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        Vector3 n = new(-MathF.Sin(a), MathF.Cos(a), 0);
        Vector3 along = new(MathF.Cos(a), MathF.Sin(a), 0);
        Vector3 faceCenter = new Vector3(x0, 0, 0) + along * 10f;
        return Box(w, "Ramp", faceCenter - n * 0.5f, new Vector3(20, 1, 6), q);
    }

    public static void Steps(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Step(Dt);
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Walks a mover each fixed step the way the character motor does: gravity, and a push down while grounded.</summary>
internal sealed class Walker : Component
{
    public Vector3 wish;          // units per second, horizontal
    public float gravity = 10f;
    public float fallSpeed;
    public CharacterController cc = null!;
    public readonly List<float> heights = new();
    public readonly List<CollisionFlags> flags = new();

    protected override void Awake() => cc = GetComponent<CharacterController>()!;

    protected override void FixedUpdate()
    {
        float dt = World.Time.DeltaTime;
        fallSpeed = cc.isGrounded ? -gravity * dt : fallSpeed - gravity * dt;
        Vector3 offset = new Vector3(wish.X, fallSpeed, wish.Z) * dt;
        float pushDown = 0;
        if (cc.isGrounded)
        {
            pushDown = MathF.Max(cc.stepOffset, new Vector2(offset.X, offset.Z).Length());
            offset.Y -= pushDown;
        }
        bool wasGrounded = cc.isGrounded;
        var f = cc.Move(offset);
        if (wasGrounded && !cc.isGrounded) Transform.Position += new Vector3(0, pushDown, 0);
        heights.Add(Transform.Position.Y);
        flags.Add(f);
    }
}

/// <summary>Records every contact callback its object receives, with the name of the other object.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> lines = new();
    public int Count(string prefix) => lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => lines.Add("enter " + other.GameObject.Name);
    protected override void OnTriggerStay(Collider other) => lines.Add("stay " + other.GameObject.Name);
    protected override void OnTriggerExit(Collider other) => lines.Add("exit " + other.GameObject.Name);
    protected override void OnCollisionEnter(Collision c) => lines.Add("collision " + c.gameObject.Name);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => lines.Add("hit " + hit.gameObject.Name);
}
