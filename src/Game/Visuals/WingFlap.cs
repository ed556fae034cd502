/*
 * Advances one shared phase per frame and turns each live wing pivot about Z by its sine, added to
 * the pivot's rest angles, with even and odd entries mirrored.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>Beats a flyer's wings fast and evenly.</summary>
public sealed class WingFlap : Component
{
    public Transform?[] wings = [];
    public Vector3[] restEuler = [];
    public float beatsPerSecond = 9f;
    public float amplitude = 35f;
    float phase;

    protected override void Awake()
    {
        wings = DesignerData.List(this, wings, nameof(wings));
        restEuler = DesignerData.List(this, restEuler, nameof(restEuler));
    }

    protected override void LateUpdate()
    {
        phase += World.Time.DeltaTime * beatsPerSecond * MathF.Tau;
        // Takes off 150 whole turns, about 942.5, so 1000.5 becomes about 58 with no jump in the
        // sine, and the float keeps its precision.
        if (phase > 1000f) phase -= MathF.Tau * 150f;
        // Wings no camera can see go on beating in time but are not turned.
        if (!World.Rendering.Views.MayBeSeen(Transform.Position, 2.5f)) return;
        float a = MathF.Sin(phase) * amplitude;
        for (int i = 0; i < wings.Length; i++)
        {
            var w = wings[i];
            if (w is null || !w) continue;
            // A wing with no matching rest entry beats around zero.
            var r = i < restEuler.Length ? restEuler[i] : Vector3.Zero;
            int side = i % 2 == 0 ? 1 : -1;
            w.LocalRotation = MathX.Euler(r.X, r.Y, r.Z + side * a);
        }
    }
}
