using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// The stand-in animation: each clip's pose kind moves the whole model about its object's origin (in the
/// object's own frame: +X right, +Y up, +Z forward) as the clip's time runs. Swings twist and lunge, hurts
/// flinch back and shake, idles breathe, runs bounce and sway, deaths topple.
/// </summary>
public static class Poses
{
    const float Deg = MathF.PI / 180f;

    /// <summary>Pose of a clip at normalised time <paramref name="t"/> (0..1 through one play; loops wrap).</summary>
    public static Matrix4x4 Of(PoseKind kind, float t, float amplitude)
    {
        if (!float.IsFinite(t)) t = 0;
        float a = float.IsFinite(amplitude) ? amplitude : 1f;
        float w = t - MathF.Floor(t);
        float once = Math.Clamp(t, 0f, 1f);
        float phase = w * MathF.Tau;
        float arc = MathF.Sin(MathF.PI * once);
        switch (kind)
        {
            case PoseKind.Idle:
                return Matrix4x4.CreateScale(1, 1 + 0.025f * a * MathF.Sin(phase), 1) * Up(0.03f * a * MathF.Sin(phase));
            case PoseKind.Walk:
                return Rot(4 * a * Deg, 0, 4 * a * MathF.Sin(phase) * Deg) * Up(0.06f * a * MathF.Abs(MathF.Sin(phase)));
            case PoseKind.Run:
                return Rot(12 * a * Deg, 3 * a * MathF.Sin(phase) * Deg, 6 * a * MathF.Sin(phase) * Deg)
                    * Up(0.14f * a * MathF.Abs(MathF.Sin(phase)));
            case PoseKind.Attack:
            {
                // Wind up to the left, swing through to the right, settle back.
                float swing = Smooth(0.1f, 0.5f, once);
                float settle = Smooth(0.65f, 1f, once);
                float yaw = (-35 + 95 * swing) * (1 - settle);
                return Rot(18 * a * arc * Deg, yaw * a * Deg, 0) * Matrix4x4.CreateTranslation(0, 0, 0.25f * a * arc);
            }
            case PoseKind.Cast:
                return Matrix4x4.CreateScale(1, 1 + 0.12f * a * arc, 1) * Rot(-10 * a * arc * Deg, 0, 0) * Up(0.12f * a * arc);
            case PoseKind.Guard:
                return Matrix4x4.CreateScale(1.04f, 0.9f, 1.04f) * Rot(-8 * a * Deg, 0, 0);
            case PoseKind.Hurt:
            {
                float k = (1 - once) * (1 - once);
                return Rot(-22 * a * k * Deg, 0, 8 * a * k * MathF.Sin(once * 40) * Deg)
                    * Matrix4x4.CreateTranslation(0.07f * a * k * MathF.Sin(once * 47), 0, -0.15f * a * k);
            }
            case PoseKind.Death:
            {
                float fall = Smooth(0f, 0.7f, once);
                return Rot(0, 0, 88 * fall * Deg) * Up(-0.45f * fall);
            }
            case PoseKind.Jump:
                return Matrix4x4.CreateScale(1 - 0.08f * a * arc, 1 + 0.16f * a * arc, 1 - 0.08f * a * arc);
            case PoseKind.Fall:
                return Matrix4x4.CreateScale(0.96f, 1.06f, 0.96f);
            case PoseKind.Land:
                return Matrix4x4.CreateScale(1 + 0.12f * a * arc, 1 - 0.22f * a * arc, 1 + 0.12f * a * arc);
            case PoseKind.Dodge:
                return Rot(360 * Smooth(0, 1, once) * Deg, 0, 0);
            case PoseKind.Stun:
                return Rot(0, 12 * a * MathF.Sin(phase * 3) * Deg, 6 * a * MathF.Cos(phase * 3) * Deg);
            case PoseKind.Fly:
                return Rot(6 * a * Deg, 0, 5 * a * MathF.Sin(phase) * Deg) * Up(0.15f * a * MathF.Sin(phase));
            case PoseKind.Swim:
                return Rot(25 * Deg, 0, 6 * a * MathF.Sin(phase) * Deg) * Up(0.05f * a * MathF.Sin(phase));
            case PoseKind.Ride:
                return Up(0.05f * a * MathF.Abs(MathF.Sin(phase)));
            case PoseKind.Spawn:
            {
                float s = MathF.Max(0.01f, Smooth(0, 1, once));
                return Matrix4x4.CreateScale(s);
            }
            default:
                return Matrix4x4.Identity;
        }
    }

    /// <summary>The pose an object shows now (its clip player's dominant clip, else its animator's), or identity.</summary>
    public static Matrix4x4 Of(GameObject go)
    {
        var (kind, phase, amplitude) = PoseSampler.Current(go);
        return kind == PoseKind.None ? Matrix4x4.Identity : Of(kind, phase, amplitude);
    }

    static Matrix4x4 Up(float y) => Matrix4x4.CreateTranslation(0, y, 0);

    /// <summary>Pitch about +X (positive leans forward), yaw about +Y, roll about +Z, in the object's frame.</summary>
    static Matrix4x4 Rot(float pitch, float yaw, float roll) =>
        Matrix4x4.CreateRotationZ(-roll) * Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateRotationY(yaw);

    static float Smooth(float e0, float e1, float x)
    {
        float k = Math.Clamp((x - e0) / MathF.Max(1e-5f, e1 - e0), 0f, 1f);
        return k * k * (3 - 2 * k);
    }
}
