/*
 * Each physics step advances a distance along the offset, reverses it at either end, and rebuilds
 * the position from the point captured in Start, with an optional spin applied separately.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>Shuttles its object between its start and an offset, in physics steps (a ride for the hero).</summary>
public class ShuttlePlatformC : Component
{
    public Vector3 offset = new(8, 0, 0);
    public float speed = 2f;
    public float yawPerSecond;

    Vector3 start;
    float along;
    float direction = 1f;

    protected override void Start() => start = Transform.Position;

    protected override void FixedUpdate()
    {
        float length = offset.Length();
        float dt = World.Time.DeltaTime;
        // A zero offset would make the division below yield NaN.
        if (length > 0 && speed > 0)
        {
            along += direction * speed * dt;
            // Overshoot is dropped: with length 8, 8.02 becomes 8 and the next step heads back.
            if (along >= length) { along = length; direction = -1f; }
            else if (along <= 0) { along = 0; direction = 1f; }
            Transform.Position = start + offset / length * along;
        }
        if (yawPerSecond != 0) Transform.Rotate(MathX.Up, yawPerSecond * dt, Space.World);
    }
}
