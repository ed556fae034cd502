using System.Numerics;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>The unit shapes the renderer keeps on the GPU; the game scales and places them.</summary>
public enum Shape { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Disc }

/// <summary>One mesh to draw this frame: its mesh, its model matrix in renderer space, its colour and layer.</summary>
public struct DrawItem
{
    /// <summary>Index into the mesh library (a <see cref="Desktop.Shape"/> or a capsule variant).</summary>
    public int Mesh;
    public int Layer;
    public Matrix4x4 Model;
    public Color Color;
    public bool Unlit;
    /// <summary>A sphere round the whole mesh in renderer space, for culling and choosing its detail.</summary>
    public Vector3 Center;
    public float Radius;
}

/// <summary>A growable array of draw items reused frame after frame.</summary>
public sealed class DrawList
{
    DrawItem[] items = new DrawItem[256];
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }

    public ref DrawItem this[int i] => ref items[i];

    public void CopyTo(DrawList other)
    {
        other.Clear();
        for (int i = 0; i < Count; i++) other.Add() = items[i];
    }
}

/// <summary>
/// Unit meshes, all centred on the origin: cube 1×1×1, sphere of diameter 1, cylinder and cone of diameter 1 and
/// height 1, capsule of diameter 1 and height 2, plane 1×1 facing up, disc of diameter 1 facing up. Capsules of
/// other proportions are made on first use (their caps must stay round, so they cannot be scaled from one).
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    readonly List<Mesh> meshes = new();
    // Per mesh: the radius of a sphere round it, and the coarser mesh drawn when it is only a few pixels across.
    readonly List<float> radius = new();
    readonly List<int> coarse = new();
    readonly Dictionary<int, int> capsules = new();

    public MeshLibrary()
    {
        const float boxRadius = 0.8660254f, roundRadius = 0.70710677f;
        Add(Raylib.GenMeshCube(1, 1, 1), boxRadius);
        Add(Welded(Raylib.GenMeshSphere(0.5f, 16, 20)), 0.5f);
        Add(Centred(Welded(Raylib.GenMeshCylinder(0.5f, 1f, 20)), -0.5f), roundRadius);
        Add(Capsule(0.5f, 2f, 20, 8), 1f);
        Add(Raylib.GenMeshPlane(1, 1, 1, 1), roundRadius);
        Add(Centred(Welded(Raylib.GenMeshCone(0.5f, 1f, 20)), -0.5f), roundRadius);
        Add(Disc(0.5f, 40), 0.5f);
        capsules[40] = (int)Shape.Capsule;
        Coarse((int)Shape.Sphere, Welded(Raylib.GenMeshSphere(0.5f, 8, 10)));
        Coarse((int)Shape.Cylinder, Centred(Welded(Raylib.GenMeshCylinder(0.5f, 1f, 10)), -0.5f));
        Coarse((int)Shape.Cone, Centred(Welded(Raylib.GenMeshCone(0.5f, 1f, 10)), -0.5f));
        Coarse((int)Shape.Capsule, Capsule(0.5f, 2f, 10, 4));
        Coarse((int)Shape.Disc, Disc(0.5f, 16));
    }

    int Add(Mesh m, float r)
    {
        meshes.Add(m);
        radius.Add(r);
        coarse.Add(meshes.Count - 1);
        return meshes.Count - 1;
    }

    void Coarse(int of, Mesh m)
    {
        int id = Add(m, radius[of]);
        coarse[of] = id;
    }

    public Mesh this[int id] => meshes[id];

    /// <summary>Meshes in the library (fine and coarse).</summary>
    public int Count => meshes.Count;

    /// <summary>Radius of a sphere round the unit mesh.</summary>
    public float RadiusOf(int id) => radius[id];

    /// <summary>The mesh to draw in its place when it covers only a few pixels (itself when there is none coarser).</summary>
    public int CoarseOf(int id) => coarse[id];

    /// <summary>A capsule of diameter 1 and the given height (in diameters, at least 1), proportions rounded to 1/20.</summary>
    public int CapsuleFor(float heightOverDiameter)
    {
        if (!float.IsFinite(heightOverDiameter)) heightOverDiameter = 2f;
        int key = Math.Clamp((int)MathF.Round(heightOverDiameter * 20f), 20, 400);
        if (capsules.TryGetValue(key, out int id)) return id;
        id = Add(Capsule(0.5f, key / 20f, 20, 8), key / 40f);
        Coarse(id, Capsule(0.5f, key / 20f, 10, 4));
        capsules[key] = id;
        return id;
    }

    /// <summary>
    /// The same triangles with each corner shared by the triangles that meet there (the generated round meshes
    /// list every triangle's corners apart): a renderer then shades each corner once instead of up to six times.
    /// </summary>
    static unsafe Mesh Welded(Mesh m)
    {
        if (m.Indices != null || m.Vertices == null || m.Normals == null) return m;
        int n = m.VertexCount;
        var index = new Dictionary<(Vector3 p, Vector3 n, Vector2 t), ushort>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<ushort>(n);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]);
            var q = new Vector3(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]);
            var t = m.TexCoords == null ? Vector2.Zero : new Vector2(m.TexCoords[i * 2], m.TexCoords[i * 2 + 1]);
            if (!index.TryGetValue((p, q, t), out ushort k))
            {
                if (pos.Count == ushort.MaxValue) return m;
                k = (ushort)pos.Count;
                index[(p, q, t)] = k;
                pos.Add(p);
                nor.Add(q);
            }
            idx.Add(k);
        }
        var welded = Build(pos, nor, idx);
        Raylib.UnloadMesh(m);
        return welded;
    }

    /// <summary>Moves a mesh generated from y = 0 upward so that it is centred on the origin.</summary>
    static unsafe Mesh Centred(Mesh m, float dy)
    {
        for (int i = 0; i < m.VertexCount; i++) m.Vertices[i * 3 + 1] += dy;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 3 * sizeof(float), 0);
        return m;
    }

    static unsafe Mesh Alloc(int vertexCount, int triangleCount)
    {
        var m = new Mesh(vertexCount, triangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        return m;
    }

    /// <summary>A capsule: a cylinder body with hemispherical caps, smooth normals, total height <paramref name="height"/>.</summary>
    static unsafe Mesh Capsule(float r, float height, int slices, int capRings)
    {
        float half = MathF.Max(0, height * 0.5f - r);
        int rings = capRings * 2 + 2; // cap rings plus the two body edges
        int cols = slices + 1;
        int vc = (rings) * cols;
        var pos = new List<Vector3>(vc);
        var nor = new List<Vector3>(vc);
        for (int ring = 0; ring < rings; ring++)
        {
            // Latitude from +90 (top) to -90 (bottom); the body sits between the two middle rings.
            float lat; float yOff;
            if (ring <= capRings) { lat = MathF.PI / 2 * (1 - ring / (float)capRings); yOff = half; }
            else { lat = -MathF.PI / 2 * ((ring - capRings - 1) / (float)capRings); yOff = -half; }
            for (int s = 0; s < cols; s++)
            {
                float lon = s / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                pos.Add(n * r + new Vector3(0, yOff, 0));
                nor.Add(n);
            }
        }
        var idx = new List<ushort>();
        for (int ring = 0; ring < rings - 1; ring++)
            for (int s = 0; s < slices; s++)
            {
                int a = ring * cols + s, b = a + 1, c = a + cols, d = c + 1;
                idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
                idx.Add((ushort)b); idx.Add((ushort)d); idx.Add((ushort)c);
            }
        return Build(pos, nor, idx);
    }

    static unsafe Mesh Disc(float r, int slices)
    {
        var pos = new List<Vector3> { Vector3.Zero };
        var nor = new List<Vector3> { Vector3.UnitY };
        for (int s = 0; s <= slices; s++)
        {
            float a = s / (float)slices * MathF.Tau;
            pos.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
            nor.Add(Vector3.UnitY);
        }
        var idx = new List<ushort>();
        for (int s = 1; s <= slices; s++) { idx.Add(0); idx.Add((ushort)(s + 1)); idx.Add((ushort)s); }
        return Build(pos, nor, idx);
    }

    static unsafe Mesh Build(List<Vector3> pos, List<Vector3> nor, List<ushort> idx)
    {
        var m = Alloc(pos.Count, idx.Count / 3);
        for (int i = 0; i < pos.Count; i++)
        {
            m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nor[i].X; m.Normals[i * 3 + 1] = nor[i].Y; m.Normals[i * 3 + 2] = nor[i].Z;
            m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
