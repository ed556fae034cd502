using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// What the stand-in renderer shows for a model: the pose of the clip it plays and how far into it, turned
/// into a small offset and tilt of the model's root (a bob, a swing, a flinch, a fall).
/// </summary>
public static class PoseSampler
{
    /// <summary>The pose playing on an object (its clip player, else its animator's base layer); None when idle.</summary>
    public static (PoseKind pose, float phase, float amplitude) Current(GameObject go)
    {
        if (!EngineObject.IsAlive(go)) return (PoseKind.None, 0, 0);
        var anim = go.GetComponent<Animation>();
        if (anim is not null && anim.IsActiveAndEnabled)
        {
            var s = anim.Dominant;
            if (s?.clip is not null) return (s.clip.pose, s.normalizedTime, s.clip.amplitude * s.weight);
        }
        var animator = go.GetComponent<Animator>();
        if (animator is not null && animator.IsActiveAndEnabled)
        {
            var clip = animator.CurrentClip(0);
            if (clip is not null)
            {
                float t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
                return (clip.pose, t - MathF.Floor(t), clip.amplitude);
            }
        }
        return (PoseKind.None, 0, 0);
    }

    /// <summary>Local offset (units) and rotation of a model's root for a pose at a phase in [0, 1].</summary>
    public static (Vector3 offset, Quaternion rotation) Offset(PoseKind pose, float phase, float amplitude = 1f)
    {
        float p = float.IsFinite(phase) ? MathX.Clamp01(phase) : 0f;
        float a = float.IsFinite(amplitude) ? amplitude : 0f;
        float wave = MathF.Sin(p * MathF.PI * 2f);
        float arch = MathF.Sin(p * MathF.PI);
        return pose switch
        {
            PoseKind.Idle => (new Vector3(0, 0.03f * a * wave, 0), Quaternion.Identity),
            PoseKind.Walk => (new Vector3(0, 0.05f * a * MathF.Abs(wave), 0), MathX.Euler(0, 0, 3f * a * wave)),
            PoseKind.Run => (new Vector3(0, 0.1f * a * MathF.Abs(wave), 0), MathX.Euler(10f * a, 0, 5f * a * wave)),
            PoseKind.Attack => (new Vector3(0, 0, 0.2f * a * arch), MathX.Euler(15f * a * arch, 60f * a * (p - 0.5f) * 2f, 0)),
            PoseKind.Cast => (new Vector3(0, 0.15f * a * arch, 0), MathX.Euler(-10f * a * arch, 0, 0)),
            PoseKind.Guard => (new Vector3(0, -0.05f * a, 0), MathX.Euler(-8f * a, 0, 0)),
            PoseKind.Hurt => (new Vector3(0, 0, -0.15f * a * arch), MathX.Euler(-20f * a * arch, 0, 0)),
            PoseKind.Death => (new Vector3(0, -0.3f * a * p, 0), MathX.Euler(-90f * a * MathF.Min(1f, p * 1.5f), 0, 0)),
            PoseKind.Jump => (new Vector3(0, 0.5f * a * arch, 0), MathX.Euler(-10f * a * arch, 0, 0)),
            PoseKind.Fall => (Vector3.Zero, MathX.Euler(10f * a, 0, 0)),
            PoseKind.Land => (new Vector3(0, -0.1f * a * arch, 0), Quaternion.Identity),
            PoseKind.Dodge => (new Vector3(0, -0.2f * a * arch, 0), MathX.Euler(360f * p, 0, 0)),
            PoseKind.Stun => (Vector3.Zero, MathX.Euler(0, 0, 8f * a * wave)),
            PoseKind.Fly => (new Vector3(0, 0.15f * a * wave, 0), MathX.Euler(0, 0, 6f * a * wave)),
            PoseKind.Swim => (new Vector3(0, 0.05f * a * wave, 0), MathX.Euler(20f * a, 0, 0)),
            PoseKind.Spawn => (new Vector3(0, -1f * a * (1f - p), 0), Quaternion.Identity),
            _ => (Vector3.Zero, Quaternion.Identity),
        };
    }
}
