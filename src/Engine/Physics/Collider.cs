using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>A contact reported by OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.GameObject;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
}

/// <summary>A contact reported to the character mover's object by OnControllerColliderHit.</summary>
public sealed class ControllerColliderHit
{
    public Collider collider = null!;
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}
