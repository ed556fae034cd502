using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// Walk cycle for a many-legged body made of primitives: every leg pivot swings forward and back and lifts
/// while its body moves over the ground, in two alternating sets, faster the faster it goes; legs settle
/// back to rest when it stops.
/// </summary>
public sealed class SpiderLegs : Component
{
    /// <summary>Leg pivots, left and right alternating front to back.</summary>
    public Transform?[] legs = [];
    /// <summary>Rest turn of each pivot (degrees, local).</summary>
    public Vector3[] restEuler = [];
    /// <summary>Forward/back swing at full stride (degrees).</summary>
    public float swing = 24f;
    /// <summary>Lift at full stride (degrees).</summary>
    public float lift = 16f;
    /// <summary>Steps per metre travelled.</summary>
    public float stepsPerMetre = 0.9f;
    /// <summary>Speed at which the stride is full.</summary>
    public float fullStrideSpeed = 3f;

    public float phase;
    public float stride;
    Vector3 lastPosition;
    Transform? lastParent;
    bool hasLast;

    protected override void Awake()
    {
        legs = DesignerData.List(this, legs, nameof(legs));
        restEuler = DesignerData.List(this, restEuler, nameof(restEuler));
    }

    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        // Carried by something (a mount's saddle): only steps of its own count, not the ride.
        var parent = Transform.Parent;
        var p = parent is null ? Transform.Position : Transform.LocalPosition;
        if (!ReferenceEquals(parent, lastParent)) hasLast = false;
        lastParent = parent;
        float speed = 0f;
        if (hasLast && dt > 0f)
        {
            var d = p - lastPosition;
            d.Y = 0;
            speed = d.Length() / dt;
            if (!float.IsFinite(speed)) speed = 0f;
        }
        lastPosition = p;
        hasLast = true;

        float target = MathX.Clamp(speed / MathF.Max(0.01f, fullStrideSpeed), 0f, 1f);
        stride = MathX.MoveTowards(stride, target, dt * 6f);
        // Idle breathing keeps a faint motion even when standing.
        phase += dt * (speed * stepsPerMetre * MathF.Tau + 1.2f);
        if (phase > 1000f) phase -= MathF.Tau * 150f;

        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg is null || !leg) continue;
            int side = i % 2 == 0 ? 1 : -1;
            int pair = i / 2;
            // Legs 0, 3, 4, 7 step together, the others half a cycle later: the usual alternating tetrapod gait.
            float legPhase = phase + (((pair + (side > 0 ? 0 : 1)) % 2) == 0 ? 0f : MathF.PI);
            float s = MathF.Sin(legPhase);
            float up = MathF.Max(0f, MathF.Cos(legPhase));
            var rest = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            float breathe = (1f - stride) * 2f * MathF.Sin(phase * 0.5f + i);
            leg.LocalRotation = MathX.Euler(rest.X, rest.Y + s * swing * stride, rest.Z + side * (up * lift * stride + breathe));
        }
    }
}
