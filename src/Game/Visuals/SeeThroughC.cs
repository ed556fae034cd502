using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Visuals;

/// <summary>
/// On the follow camera: a monster that stands between the camera and the hero fades until the view is
/// clear again, so the camera never looks through a solid body at the fight. When a wall pushes the
/// camera right up against the hero, the hero itself fades, so the player sees past it instead of into it.
/// </summary>
public sealed class SeeThroughC : Component
{
    /// <summary>Opacity of a monster in the way.</summary>
    public float seeThrough = 0.25f;
    /// <summary>Extra room round a monster's body that still counts as in the way.</summary>
    public float margin = 0.15f;
    /// <summary>Opacity of the hero when the camera is pressed against it.</summary>
    public float heroSeeThrough = 0.3f;
    /// <summary>The hero fades while the camera is closer than this to the surface of its body.</summary>
    public float heroNear = 0.45f;

    /// <summary>How far from its origin a monster's body may reach (beyond it, it cannot be in the way).</summary>
    const float Reach = 8f;

    ARPGcameraC? follow;
    readonly List<GameObject> foes = new();
    readonly List<FighterLook> faded = new();
    readonly List<FighterLook> stillFaded = new();
    FighterLook? heroLook;

    protected override void Awake() => follow = GetComponent<ARPGcameraC>();

    protected override void LateUpdate()
    {
        stillFaded.Clear();
        var hero = follow is not null && EngineObject.IsAlive(follow.target) ? follow.target : null;
        if (hero is not null)
        {
            Vector3 eye = Transform.Position;
            // Both the hero's head (where the camera looks) and its body must stay in sight.
            Vector3 head = hero.Position + new Vector3(0, follow!.targetHeight, 0);
            Vector3 body = hero.Position + new Vector3(0, follow.targetHeight * 0.5f, 0);
            World.FindAllWithTag(Tags.Enemy, foes);
            // A crowd mostly stands far from the short line of sight: only bodies whose origin lies within a
            // giant's reach of it are measured.
            Vector3 low = Vector3.Min(eye, Vector3.Min(head, body)) - new Vector3(Reach), high = Vector3.Max(eye, Vector3.Max(head, body)) + new Vector3(Reach);
            foreach (var f in foes)
            {
                if (!f.ActiveInHierarchy) continue;
                var at = f.Transform.Position;
                if (at.X < low.X || at.Y < low.Y || at.Z < low.Z || at.X > high.X || at.Y > high.Y || at.Z > high.Z) continue;
                if (!(InTheWay(f, eye, head) || InTheWay(f, eye, body))) continue;
                var l = FighterLook.Of(f);
                l.fade = seeThrough;
                stillFaded.Add(l);
            }
            foes.Clear();
            FadeHero(hero, eye);
        }
        else if (EngineObject.IsAlive(heroLook)) heroLook!.fade = 1f;
        // Those no longer in the way come back.
        foreach (var l in faded)
            if (EngineObject.IsAlive(l) && !stillFaded.Contains(l)) l.fade = 1f;
        faded.Clear();
        faded.AddRange(stillFaded);
    }

    void FadeHero(Transform hero, Vector3 eye)
    {
        if (heroLook is null || !EngineObject.IsAlive(heroLook) || !ReferenceEquals(heroLook.Transform, hero))
        {
            if (EngineObject.IsAlive(heroLook)) heroLook!.fade = 1f;
            heroLook = FighterLook.Of(hero.GameObject);
        }
        Body(hero.GameObject, out var a0, out var a1, out float radius);
        float gap = SegmentDistance(eye, eye, a0, a1, out _) - radius;
        heroLook.fade = gap < heroNear ? heroSeeThrough : 1f;
    }

    /// <summary>The upright axis and radius of a fighter's body: its character capsule, or a unit sphere.</summary>
    static void Body(GameObject go, out Vector3 bottom, out Vector3 top, out float radius)
    {
        var t = go.Transform;
        radius = 0.6f;
        float half = 0.5f;
        Vector3 centre = t.Position + new Vector3(0, 0.5f, 0);
        var body = go.GetComponent<CharacterController>();
        if (body is not null)
        {
            radius = body.radius * t.LossyScale.X;
            half = MathF.Max(0f, body.height * 0.5f * t.LossyScale.Y - radius);
            centre = t.TransformPoint(body.center);
        }
        bottom = centre - new Vector3(0, half, 0);
        top = centre + new Vector3(0, half, 0);
    }

    /// <summary>Whether the body of <paramref name="foe"/> (its capsule, or a unit sphere) crosses the line from the eye to the hero.</summary>
    public bool InTheWay(GameObject foe, Vector3 eye, Vector3 look)
    {
        Body(foe, out var a0, out var a1, out float radius);
        // Closest approach of the sight line to the body's upright axis.
        float d = SegmentDistance(eye, look, a0, a1, out float along);
        // The hero's own neighbours right at its side do not count: only what is in front of it.
        return d < radius + margin && along < 0.97f;
    }

    /// <summary>Shortest distance between two segments; <paramref name="alongFirst"/> is where on the first (0 to 1) it is.</summary>
    static float SegmentDistance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out float alongFirst)
    {
        Vector3 u = p1 - p0, v = q1 - q0, w = p0 - q0;
        float a = Vector3.Dot(u, u), b = Vector3.Dot(u, v), c = Vector3.Dot(v, v), d = Vector3.Dot(u, w), e = Vector3.Dot(v, w);
        float den = a * c - b * b;
        float s = den > 1e-6f ? MathX.Clamp01((b * e - c * d) / den) : 0f;
        float tt = c > 1e-6f ? MathX.Clamp01((b * s + e) / c) : 0f;
        // Re-project s for the clamped t.
        s = a > 1e-6f ? MathX.Clamp01((b * tt - d) / a) : 0f;
        alongFirst = s;
        return Vector3.Distance(p0 + u * s, q0 + v * tt);
    }
}
