using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>One push on a physics body when it appears (debris, thrown pieces).</summary>
public class AutoAddForce : Component
{
    public float force = 3500f;
    public Rigidbody? target;
    public Vector3 direction = new(0, 0, -1);

    protected override void Start()
    {
        if (!EngineObject.IsAlive(target)) target = GetComponent<Rigidbody>();
        if (!EngineObject.IsAlive(target)) return;
        target!.AddForce(Vector3.Transform(direction, Transform.Rotation) * force);
    }
}

/// <summary>Sets a fixed world rotation when it appears.</summary>
public class AutoSetRotation : Component
{
    public Vector3 rotationSet;

    protected override void Start() => Transform.Rotation = MathX.Euler(rotationSet);
}

/// <summary>Removes its object after <see cref="duration"/> seconds of game time.</summary>
[ReusableCopy]
public class DestroyObjectC : Component
{
    public float duration = 1.5f;

    protected override void Start() => World.Destroy(GameObject, duration);
}

/// <summary>Spins its object about its own axes, in degrees per second.</summary>
public class RotateObjectC : Component
{
    public float rotateX;
    public float rotateY = 5f;
    public float rotateZ;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        Transform.Rotate(new Vector3(rotateX * dt, rotateY * dt, rotateZ * dt), Space.Self);
    }
}

/// <summary>Moves its object back and forth in its own frame, reversing every <see cref="duration"/> seconds.</summary>
public class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float duration = 1f;
    public float wait;

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        Transform.Translate(new Vector3(moveX * dt, moveY * dt, moveZ * dt), Space.Self);
        if (wait >= duration)
        {
            wait = 0;
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
        }
        else wait += dt;
    }
}

/// <summary>Detaches its object so it survives scene loads, and removes it once the hero is gone.</summary>
public class Unparent : Component
{
    public GameObject? player;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(player)) World.Destroy(GameObject);
    }
}
