/*
 * Start prepares the volume and starts the Launch routine; Update does nothing until that routine
 * has waited out the delay and set moving.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Holds its volume in place for <see cref="delay"/> seconds, then flies it straight for <see cref="duration"/>.</summary>
public class DelayBulletMove : Component
{
    public float speed = 20f;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public float delay = 1f;
    public GameObject? hitEffect;
    public bool moving;

    protected override void Start()
    {
        var carrier = ProjectileUtil.Carrier(this);
        if (carrier is not null) hitEffect = carrier.hitEffect;
        ProjectileUtil.MakeKinematic(this);
        StartRoutine(Launch());
    }

    IEnumerator Launch()
    {
        yield return new WaitSeconds(delay);
        moving = true;
        // The lifetime is counted from the launch, not from the appearance: with delay and
        // duration both 1, the volume goes about 2 seconds after Start.
        World.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        if (!moving) return;
        Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * speed * World.Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Not tied to moving, so a wall touched during the delay ends the volume too.
        if (ProjectileUtil.IsWall(other)) ProjectileUtil.HitWall(this, hitEffect);
    }
}
