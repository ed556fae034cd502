using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>
/// A checkered floor laid when its object is created: square tiles of two colours centred on the object,
/// enough to cover <see cref="extent"/> (the outer ones may reach past it). A large checker gives the eye a
/// sense of distance and motion.
/// </summary>
public sealed class GroundTiles : Component
{
    /// <summary>Width (x) and depth (z) to cover, in metres.</summary>
    public Vector2 extent = new(40, 40);
    /// <summary>Side of one tile.</summary>
    public float tile = 10f;
    /// <summary>Colour of the tiles at even places (the corner one among them), and of the others.</summary>
    public Color colorA = new(0.36f, 0.5f, 0.3f);
    public Color colorB = new(0.42f, 0.56f, 0.34f);
    public string tileName = "Tile";

    protected override void Awake()
    {
        tileName = DesignerData.Text(this, tileName, nameof(tileName));
        if (!(tile > 0f) || !float.IsFinite(tile)) return;
        int nx = Math.Clamp((int)MathF.Ceiling(extent.X / tile - 1e-4f), 1, 256);
        int nz = Math.Clamp((int)MathF.Ceiling(extent.Y / tile - 1e-4f), 1, 256);
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                var t = World.CreateObject(tileName);
                t.Transform.SetParent(Transform, false);
                t.Transform.LocalPosition = new Vector3((x - (nx - 1) * 0.5f) * tile, 0, (z - (nz - 1) * 0.5f) * tile);
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile), (x + z) % 2 == 0 ? colorA : colorB);
            }
    }
}
