using System.Numerics;

namespace Silkfang.Engine;

public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Cone, Quad }

/// <summary>
/// A drawn shape on its object, in the object's local frame (scaled by the transform). A model is a tree of
/// child objects, each with its own renderer. <see cref="visible"/> (or disabling the component) hides it.
/// </summary>
[ReusableCopy]
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    /// <summary>Box extents; sphere, capsule and cylinder use x as the diameter and y as the height.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Local offset of the shape's centre from the object.</summary>
    public Vector3 offset;
    public Color color = Color.White;
    public Texture? texture;
    public bool visible = true;
    /// <summary>Drawn without light (effects, markers).</summary>
    public bool unlit;
    public bool castShadows = true;

    /// <summary>Shown now: visible, enabled and on an active object.</summary>
    public bool IsShown => visible && IsActiveAndEnabled;

    public static MeshRenderer Add(GameObject go, MeshShape shape, Vector3 size, Color color, Vector3 offset = default)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.shape = shape; r.size = size; r.color = color; r.offset = offset;
        return r;
    }
}

public enum LightType { Directional, Point, Spot }

public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Reach of a point or spot light.</summary>
    public float range = 10f;
    public float spotAngle = 30f;
    public float bounceIntensity = 1f;
    public float shadowStrength = 1f;

    protected override void OnEnable() => World.Rendering.lights.Add(this);
    protected override void OnDisable() => World.Rendering.lights.Remove(this);
}

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide look: fog, ambient light and sky colour (per world, read by the renderer every frame).</summary>
public sealed class RenderSettings
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.55f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.3f, 0.3f, 0.35f);
    /// <summary>Stand-in for a sky material: the colour behind everything.</summary>
    public Color skyColor = new(0.45f, 0.6f, 0.8f);
    public string skyName = "";

    /// <summary>What the cameras can see this frame (for work that only shows).</summary>
    public ViewVolumes Views { get; internal set; } = null!;

    internal readonly List<Light> lights = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<GameObject> scratch = new();

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled cameras on active objects, lowest depth first (drawn first; higher depths draw over).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            for (int i = 1; i < cameras.Count; i++)
            {
                var c = cameras[i];
                int j = i - 1;
                while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
                cameras[j + 1] = c;
            }
            return cameras;
        }
    }

    /// <summary>Fog amount in [0, 1] at a distance from the camera.</summary>
    public float FogFactor(float distance)
    {
        if (!fog) return 0f;
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? MathX.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance)) : 0f,
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}

/// <summary>A coloured disc cast on the ground below the object (aiming markers).</summary>
public sealed class Projector : Component
{
    public float radius = 2f;
    public Color color = new(0, 1, 0, 0.6f);
    /// <summary>How far down the disc reaches to find the ground.</summary>
    public float farClipPlane = 30f;
    public Texture? texture;
}

/// <summary>A burst of sparks drawn by the renderer for <see cref="duration"/> seconds after each Play (on enable by default).</summary>
// Reusable: a burst ends when it is disabled (put away), so a copy made new starts without one, as a new copy does.
[ReusableCopy]
public sealed class ParticleBurst : Component
{
    public Color color = new(1f, 0.9f, 0.4f);
    public int count = 24;
    public float radius = 2f;
    public float duration = 1.5f;
    public float size = 0.15f;
    public bool playOnEnable = true;
    public bool loop;

    public double StartedAt { get; private set; } = double.NegativeInfinity;

    protected override void OnEnable() { if (playOnEnable) Play(); }

    // Hidden, it is over: enabled again it shows no rest of an old burst, only a new one.
    protected override void OnDisable() => Stop();

    public void Play() => StartedAt = World.Time.GameTime;
    public void Stop() => StartedAt = double.NegativeInfinity;

    /// <summary>Progress of the current burst in [0, 1), or -1 when none is playing.</summary>
    public float Progress
    {
        get
        {
            if (double.IsNegativeInfinity(StartedAt) || duration <= 0) return -1f;
            double t = (World.Time.GameTime - StartedAt) / duration;
            if (loop) return (float)(t - Math.Floor(t));
            return t < 1 ? (float)t : -1f;
        }
    }

    public bool isPlaying => Progress >= 0;
}
