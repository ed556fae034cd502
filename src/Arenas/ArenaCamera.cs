/*
 * Orbits a focus point by adding turnSpeed degrees per second to angle, so the default 6 takes 60
 * seconds a lap. Awake places the camera at startAngle, and LateUpdate turns it and places it
 * again.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Arenas;

/// <summary>Circles slowly round the arena, high and behind, keeping the walker and the centre in view.</summary>
public sealed class ArenaCamera : Component
{
    public Transform? target;
    public float distance = 17f;
    public float height = 9f;
    public float turnSpeed = 6f;
    public float startAngle = -90f;

    float angle;

    protected override void Awake()
    {
        angle = startAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        angle += turnSpeed * World.Time.DeltaTime;
        Place();
    }

    void Place()
    {
        float a = angle * MathX.Deg2Rad;
        // A live target pulls the focus 35% of the way from the origin: one at x = 7 gives 2.45.
        // Without one the focus is the origin.
        var focus = target is not null && EngineObject.IsAlive(target) ? Vector3.Lerp(Vector3.Zero, target.Position, 0.35f) : Vector3.Zero;
        var eye = focus + new Vector3(MathF.Cos(a) * distance, height, MathF.Sin(a) * distance);
        Transform.Position = eye;
        Transform.Rotation = MathX.LookRotation(MathX.Normalize(focus + new Vector3(0, 0.8f, 0) - eye));
    }
}
