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
    GroundSpeed ground;

    protected override void Awake()
    {
        legs = DesignerData.List(this, legs, nameof(legs));
        restEuler = DesignerData.List(this, restEuler, nameof(restEuler));
    }

    protected override void OnEnable() => ground.Reset();

    protected override void LateUpdate()
    {
        float dt = World.Time.DeltaTime;
        float speed = ground.Measure(Transform, dt);

        float target = MathX.Clamp(speed / MathF.Max(0.01f, fullStrideSpeed), 0f, 1f);
        stride = MathX.MoveTowards(stride, target, dt * 6f);
        // Idle breathing keeps a faint motion even when standing.
        phase += dt * (speed * stepsPerMetre * MathF.Tau + 1.2f);
        if (phase > 1000f) phase -= MathF.Tau * 150f;

        // Legs no camera can see keep their cycle going but are not turned (a crowd off screen costs little).
        if (!World.Rendering.Views.MayBeSeen(Transform.Position, Reach())) return;

        // One sine and cosine of the cycle serve every leg: half a cycle later is the same wave negated, and each
        // leg's breathing offset is a fixed turn of the half-speed wave.
        var (sinPhase, cosPhase) = MathF.SinCos(phase);
        var (sinHalf, cosHalf) = MathF.SinCos(phase * 0.5f);
        float breatheAmount = (1f - stride) * 2f;
        for (int i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg is null || !leg) continue;
            int side = i % 2 == 0 ? 1 : -1;
            int pair = i / 2;
            // Legs 0, 3, 4, 7 step together, the others half a cycle later: the usual alternating tetrapod gait.
            bool lead = ((pair + (side > 0 ? 0 : 1)) % 2) == 0;
            float s = lead ? sinPhase : -sinPhase;
            float up = MathF.Max(0f, lead ? cosPhase : -cosPhase);
            var rest = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            var (sinLeg, cosLeg) = LegOffset(i);
            float breathe = breatheAmount * (sinHalf * cosLeg + cosHalf * sinLeg);
            leg.LocalRotation = MathX.Euler(rest.X, rest.Y + s * swing * stride, rest.Z + side * (up * lift * stride + breathe));
        }
    }

    float reach = -1f;

    /// <summary>How far the legs stretch from the body's origin (measured once), with room for a full stride.</summary>
    float Reach()
    {
        if (reach >= 0f) return reach;
        float r = 0f;
        foreach (var leg in legs)
            if (leg is not null && leg) r = MathF.Max(r, Vector3.Distance(leg.Position, Transform.Position));
        return reach = r + 1.2f;
    }

    static readonly (float sin, float cos)[] legOffsets = Enumerable.Range(0, 16).Select(i => MathF.SinCos(i)).ToArray();

    static (float sin, float cos) LegOffset(int i) => i < legOffsets.Length ? legOffsets[i] : MathF.SinCos(i);
}
