/*
 * Moves the volume by code in each Update; Start takes the hit effect from the carrier, makes the
 * body kinematic and sets the lifetime, and a wall ends the flight early through HitWall.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>Flies its volume straight ahead for <see cref="duration"/> seconds; a wall stops it.</summary>
[ReusableCopy]
public class BulletShotC : Component
{
    public float Speed = 20f;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public GameObject? hitEffect;

    protected override void Start()
    {
        var carrier = ProjectileUtil.Carrier(this);
        if (carrier is not null) hitEffect = carrier.hitEffect;
        ProjectileUtil.MakeKinematic(this);
        World.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        // The direction is turned by the volume's rotation but not normalised, so its length
        // scales the speed: (0, 0, 2) at Speed 20 covers 40 units a second.
        Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * Speed * World.Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (ProjectileUtil.IsWall(other)) ProjectileUtil.HitWall(this, hitEffect);
    }
}
