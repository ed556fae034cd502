using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>One key of a <see cref="SpeedCurve"/>: input (degrees of slope) to a speed factor.</summary>
public struct CurveKey
{
    public float time;
    public float value;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>
/// Piecewise-linear curve used for the slope speed factor. Keys are kept sorted by time; outside
/// the first and last key the end values hold. An empty curve evaluates to 1 (no slowdown).
/// </summary>
public sealed class SpeedCurve
{
    public CurveKey[] keys;

    public SpeedCurve() => keys = Array.Empty<CurveKey>();
    public SpeedCurve(params CurveKey[] keys) => this.keys = keys ?? Array.Empty<CurveKey>();

    public float Evaluate(float t)
    {
        var k = keys;
        if (k is null || k.Length == 0 || !float.IsFinite(t)) return 1f;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                if (!(span > 0)) return k[i].value;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * ((t - k[i - 1].time) / span);
            }
        }
        return k[^1].value;
    }
}

/// <summary>Walking speeds, acceleration, gravity and the motor's measured velocity.</summary>
public sealed class CharacterMotorMovement
{
    public float maxForwardSpeed = 6f;
    public float maxSidewaysSpeed = 6f;
    public float maxBackwardsSpeed = 6f;
    /// <summary>Speed factor by slope angle in degrees (negative: downhill).</summary>
    public SpeedCurve slopeSpeedMultiplier = new(new CurveKey(-90, 1), new CurveKey(0, 1), new CurveKey(90, 0));
    public float maxGroundAcceleration = 30f;
    public float maxAirAcceleration = 20f;
    public float gravity = 10f;
    public float maxFallSpeed = 20f;

    public CollisionFlags collisionFlags;
    public Vector3 velocity;
    /// <summary>Velocity inherited from the platform the character left.</summary>
    public Vector3 frameVelocity;
    public Vector3 hitPoint;
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0, 0);
}

/// <summary>Jump tuning and the state of the current jump.</summary>
public sealed class CharacterMotorJumping
{
    public bool enabled = true;
    public float baseHeight = 1.0f;
    public float extraHeight = 4.1f;
    public float perpAmount = 0f;
    public float steepPerpAmount = 0.5f;

    public bool jumping;
    public bool holdingJumpButton;
    public float lastStartTime;
    /// <summary>Time the button was pressed; -100 means no press is pending.</summary>
    public float lastButtonDownTime = -100f;
    public Vector3 jumpDir = MathX.Up;
}

public enum MovementTransferOnJump
{
    None = 0,
    InitTransfer = 1,
    PermaTransfer = 2,
    PermaLocked = 3,
}

/// <summary>Riding moving platforms: settings and the platform currently stood on.</summary>
public sealed class CharacterMotorMovingPlatform
{
    public bool enabled = true;
    public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;

    public Transform? hitPlatform;
    public Transform? activePlatform;
    public Vector3 activeLocalPoint;
    public Vector3 activeGlobalPoint;
    public Quaternion activeLocalRotation = Quaternion.Identity;
    public Quaternion activeGlobalRotation = Quaternion.Identity;
    public Matrix4x4 lastMatrix = Matrix4x4.Identity;
    public Vector3 platformVelocity;
    public bool newPlatform;
}

/// <summary>Sliding down ground steeper than the collider's slope limit.</summary>
public sealed class CharacterMotorSliding
{
    public bool enabled = true;
    public float slidingSpeed = 15f;
    public float sidewaysControl = 1.0f;
    public float speedControl = 0.4f;
}
