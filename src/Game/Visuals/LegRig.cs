using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// The legs of a many-legged monster, laid out when its object is created: <see cref="pairs"/> pairs of
/// straight legs under the model pivot, splayed from front to back, handed to the object's
/// <see cref="SpiderLegs"/> to walk.
/// </summary>
public sealed class LegRig : Component
{
    public int pairs = 3;
    /// <summary>Sideways distance of the hips from the middle.</summary>
    public float spread = 0.45f;
    public float length = 0.6f;
    /// <summary>Height of the hips in the model.</summary>
    public float y = -0.15f;
    public Color color = new(0.1f, 0.18f, 0.08f);
    /// <summary>Where the legs grow (the model pivot); the object itself when empty.</summary>
    public Transform? model;
    public SpiderLegs? walker;

    protected override void Awake()
    {
        int n = Math.Clamp(pairs, 0, 16);
        var at = model is not null && model ? model : Transform;
        var pivots = new Transform?[n * 2];
        var rest = new Vector3[n * 2];
        for (int pair = 0; pair < n; pair++)
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? 1 : -1;
                int i = pair * 2 + s;
                float yaw = side * (40f - pair * (80f / Math.Max(1, n - 1)));
                var r = new Vector3(0, yaw, side * 35f);
                var pivot = ModelParts.Pivot(World, at, "Leg" + i, new Vector3(spread * side, y, 0.25f - pair * 0.25f), r);
                ModelParts.Part(World, pivot, "Leg", MeshShape.Box, new Vector3(length, 0.08f, 0.08f), color, new Vector3(length / 2f * side, 0, 0));
                pivots[i] = pivot;
                rest[i] = r;
            }
        var legs = walker is not null && walker ? walker : GetComponent<SpiderLegs>();
        if (legs is null) return;
        legs.legs = pivots;
        legs.restEuler = rest;
    }
}

/// <summary>
/// A spider's eight two-segment legs, laid out when its model is created: each leg a pivot at the thorax with a
/// femur rising outwards and a tibia bending down to the ground, knees marked; handed to
/// <see cref="walker"/> (the spider's <see cref="SpiderLegs"/>) to walk.
/// </summary>
public sealed class SpiderLegRig : Component
{
    public Color legColor = new(0.22f, 0.18f, 0.26f);
    public Color jointColor = new(0.95f, 0.62f, 0.12f);
    public SpiderLegs? walker;

    protected override void Awake()
    {
        var pivots = new Transform?[8];
        var restEuler = new Vector3[8];
        for (int pair = 0; pair < 4; pair++)
            for (int s = 0; s < 2; s++)
            {
                int side = s == 0 ? 1 : -1;
                int i = pair * 2 + s;
                // Front legs reach forward, back legs backward; all splay out and down from the thorax.
                float yaw = side * (55f - pair * 32f);
                var rest = new Vector3(0, yaw, 0);
                var pivot = ModelParts.Pivot(World, Transform, "Leg" + i, new Vector3(0.28f * side, 0f, 0.2f - pair * 0.14f), rest);
                var upper = ModelParts.Pivot(World, pivot, "Upper", Vector3.Zero, new Vector3(0, 0, side * 28f));
                ModelParts.Part(World, upper, "Femur", MeshShape.Box, new Vector3(0.62f, 0.09f, 0.09f), legColor, new Vector3(0.3f * side, 0, 0));
                var knee = ModelParts.Pivot(World, upper, "Knee", new Vector3(0.6f * side, 0, 0), new Vector3(0, 0, side * -78f));
                ModelParts.Part(World, knee, "Tibia", MeshShape.Box, new Vector3(0.78f, 0.07f, 0.07f), legColor, new Vector3(0.38f * side, 0, 0));
                ModelParts.Part(World, knee, "Knee joint", MeshShape.Sphere, new Vector3(0.12f), jointColor, Vector3.Zero);
                pivots[i] = pivot;
                restEuler[i] = rest;
            }
        var legs = walker is not null && walker ? walker : GetComponentInParent<SpiderLegs>();
        if (legs is null) return;
        legs.legs = pivots;
        legs.restEuler = restEuler;
    }
}

/// <summary>Child objects of a procedural model: empty pivots and parts drawn as one shape.</summary>
public static class ModelParts
{
    public static Transform Pivot(World world, Transform parent, string name, Vector3 localPos, Vector3 localEuler = default)
    {
        var go = parent.GameObject.IsTemplate ? world.CreateTemplate(name) : world.CreateObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        if (localEuler != default) go.Transform.LocalRotation = MathX.Euler(localEuler);
        return go.Transform;
    }

    public static Transform Part(World world, Transform parent, string name, MeshShape shape, Vector3 size, Color color, Vector3 localPos, bool unlit = false)
    {
        var t = Pivot(world, parent, name, localPos);
        MeshRenderer.Add(t.GameObject, shape, size, color).unlit = unlit;
        return t;
    }
}
