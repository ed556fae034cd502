using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// A patch of flowers strewn round its object when it is created: each a stem and a bloom of one of the petal
/// colours, placed by a seeded draw so the same patch grows every time.
/// </summary>
public sealed class FlowerPatch : Component
{
    public int seed = 1;
    public int count = 6;
    /// <summary>Side of the square the flowers are strewn over.</summary>
    public float spread = 3f;
    public Color stemColor = new(0.2f, 0.5f, 0.2f);
    public Color[] petals = [new(1f, 0.85f, 0.2f), new(0.95f, 0.4f, 0.6f), new(0.9f, 0.9f, 1f), new(0.6f, 0.5f, 1f)];

    protected override void Awake()
    {
        petals = DesignerData.List(this, petals, nameof(petals));
        var rng = new Random(seed);
        var centre = Transform.Position;
        for (int i = 0; i < Math.Clamp(count, 0, 256); i++)
        {
            var f = World.CreateObject("Flower");
            f.Transform.SetParent(Transform, false);
            float x = (float)rng.NextDouble() * spread - spread / 2f, z = (float)rng.NextDouble() * spread - spread / 2f;
            f.Transform.Position = centre + new Vector3(x, 0, z);
            ModelParts.Part(World, f.Transform, "Stem", MeshShape.Cylinder, new Vector3(0.04f, 0.5f, 0.04f), stemColor, new Vector3(0, 0.25f, 0));
            var petal = petals.Length > 0 ? petals[rng.Next(petals.Length)] : Color.White;
            ModelParts.Part(World, f.Transform, "Bloom", MeshShape.Sphere, new Vector3(0.22f, 0.1f, 0.22f), petal, new Vector3(0, 0.52f, 0));
        }
    }
}
