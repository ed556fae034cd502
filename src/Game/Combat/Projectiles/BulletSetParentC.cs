/*
 * Attaches the volume to the carrier's shooter in Start, so that it moves with the shooter's
 * transform, and removes it after duration or, unless penetrate is set, at the first wall it
 * touches.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>A volume that rides on its shooter (a sword trail, an aura) for <see cref="duration"/> seconds.</summary>
public class BulletSetParentC : Component
{
    public float duration = 1f;
    public bool penetrate;
    public GameObject? hitEffect;
    public bool setRotation;
    public Vector3 rotationSetTo;

    protected override void Start()
    {
        var carrier = ProjectileUtil.Carrier(this);
        if (carrier is not null) hitEffect = carrier.hitEffect;
        if (setRotation) Transform.EulerAngles = rotationSetTo;
        var shooter = carrier?.shooter;
        if (EngineObject.IsAlive(shooter))
        {
            Transform.SetParent(shooter!.Transform, true);
            var p = Transform.Position;
            // Only the shooter's world Z is taken over; X and Y stay as they were read just above.
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        else World.Log.Write($"BulletSetParentC on \"{GameObject.Name}\" has no shooter to ride on");
        // Set outside the branch, so a volume that found no shooter goes after duration as well.
        World.Destroy(GameObject, duration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (penetrate || !ProjectileUtil.IsWall(other)) return;
        if (EngineObject.IsAlive(hitEffect)) World.Instantiate(hitEffect!, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject);
    }
}
