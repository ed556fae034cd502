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
    // Per mesh: the radius of a sphere round it, and the rounder-looking-enough meshes drawn in its place when it
    // covers few pixels (a tenth of the triangles of a 16-ring sphere look the same at 8 pixels across).
    readonly List<float> radius = new();
    readonly List<int> medium = new(), coarse = new(), tiny = new();

    /// <summary>
    /// On-screen radius (pixels) below which the medium, coarse and tiny forms are drawn: each keeps its outline
    /// within half a pixel of the round one at that size (20, 14, 10 and 7 sides round).
    /// </summary>
    public const float MediumBelowPixels = 20f, CoarseBelowPixels = 8f, TinyBelowPixels = 4f;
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
        // Rounder forms need no more rings than half their sides; straight sides need no rings between their ends.
        Forms((int)Shape.Sphere, Welded(Raylib.GenMeshSphere(0.5f, 7, 14)), Welded(Raylib.GenMeshSphere(0.5f, 5, 10)), Welded(Raylib.GenMeshSphere(0.5f, 4, 7)));
        Forms((int)Shape.Cylinder, Cylinder(14), Cylinder(10), Cylinder(7));
        Forms((int)Shape.Cone, Cone(14), Cone(10), Cone(7));
        Forms((int)Shape.Capsule, Capsule(0.5f, 2f, 14, 4), Capsule(0.5f, 2f, 10, 3), Capsule(0.5f, 2f, 7, 2));
        Forms((int)Shape.Disc, Disc(0.5f, 24), Disc(0.5f, 16), Disc(0.5f, 10));
    }

    int Add(Mesh m, float r)
    {
        meshes.Add(m);
        radius.Add(r);
        medium.Add(meshes.Count - 1);
        coarse.Add(meshes.Count - 1);
        tiny.Add(meshes.Count - 1);
        return meshes.Count - 1;
    }

    void Forms(int of, Mesh mediumForm, Mesh coarseForm, Mesh tinyForm)
    {
        medium[of] = Add(mediumForm, radius[of]);
        coarse[of] = Add(coarseForm, radius[of]);
        tiny[of] = Add(tinyForm, radius[of]);
    }

    public Mesh this[int id] => meshes[id];

    /// <summary>Meshes in the library (fine and coarse).</summary>
    public int Count => meshes.Count;

    /// <summary>Radius of a sphere round the unit mesh.</summary>
    public float RadiusOf(int id) => radius[id];

    /// <summary>The mesh to draw in its place when it covers only a few pixels (itself when there is none coarser).</summary>
    public int CoarseOf(int id) => coarse[id];

    /// <summary>The form of a mesh to draw at a radius of <paramref name="pixels"/> on screen.</summary>
    public int FormFor(int id, float pixels) =>
        pixels < TinyBelowPixels ? tiny[id] : pixels < CoarseBelowPixels ? coarse[id] : pixels < MediumBelowPixels ? medium[id] : id;

    /// <summary>A capsule of diameter 1 and the given height (in diameters, at least 1), proportions rounded to 1/20.</summary>
    public int CapsuleFor(float heightOverDiameter)
    {
        if (!float.IsFinite(heightOverDiameter)) heightOverDiameter = 2f;
        int key = Math.Clamp((int)MathF.Round(heightOverDiameter * 20f), 20, 400);
        if (capsules.TryGetValue(key, out int id)) return id;
        id = Add(Capsule(0.5f, key / 20f, 20, 8), key / 40f);
        Forms(id, Capsule(0.5f, key / 20f, 14, 4), Capsule(0.5f, key / 20f, 10, 3), Capsule(0.5f, key / 20f, 7, 2));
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

    /// <summary>A cylinder of diameter 1 and height 1 centred on the origin, <paramref name="sides"/> round, capped.</summary>
    static Mesh Cylinder(int sides)
    {
        var g = new Shaper();
        for (int end = -1; end <= 1; end += 2)
        {
            int centre = g.Vertex(new Vector3(0, end * 0.5f, 0), new Vector3(0, end, 0));
            for (int k = 0; k < sides; k++)
            {
                int a = g.Vertex(Rim(k, sides, end * 0.5f), new Vector3(0, end, 0));
                int b = g.Vertex(Rim(k + 1, sides, end * 0.5f), new Vector3(0, end, 0));
                g.Triangle(centre, a, b);
            }
        }
        for (int k = 0; k < sides; k++)
        {
            Vector3 n0 = Rim(k, sides, 0) * 2f, n1 = Rim(k + 1, sides, 0) * 2f;
            int a = g.Vertex(Rim(k, sides, -0.5f), n0), b = g.Vertex(Rim(k + 1, sides, -0.5f), n1);
            int c = g.Vertex(Rim(k, sides, 0.5f), n0), d = g.Vertex(Rim(k + 1, sides, 0.5f), n1);
            g.Triangle(a, b, c);
            g.Triangle(b, d, c);
        }
        return g.Build();
    }

    /// <summary>A cone of base diameter 1 and height 1 centred on the origin, point up, <paramref name="sides"/> round.</summary>
    static Mesh Cone(int sides)
    {
        var g = new Shaper();
        int centre = g.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        // The side leans in by half its height: its outward normal rises at the same slope.
        Vector3 Slant(float k) => Vector3.Normalize(new Vector3(MathF.Cos(k * MathF.Tau / sides), 0.5f, MathF.Sin(k * MathF.Tau / sides)));
        for (int k = 0; k < sides; k++)
        {
            int a = g.Vertex(Rim(k, sides, -0.5f), -Vector3.UnitY), b = g.Vertex(Rim(k + 1, sides, -0.5f), -Vector3.UnitY);
            g.Triangle(centre, a, b);
            int sa = g.Vertex(Rim(k, sides, -0.5f), Slant(k)), sb = g.Vertex(Rim(k + 1, sides, -0.5f), Slant(k + 1));
            int top = g.Vertex(new Vector3(0, 0.5f, 0), Slant(k + 0.5f));
            g.Triangle(sa, sb, top);
        }
        return g.Build();
    }

    static Vector3 Rim(float k, int sides, float y)
    {
        float a = k * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f);
    }

    /// <summary>Collects vertices and triangles, each triangle turned to face the way its corners' normals point.</summary>
    sealed class Shaper
    {
        readonly List<Vector3> pos = new(), nor = new();
        readonly List<ushort> idx = new();

        public int Vertex(Vector3 p, Vector3 n)
        {
            pos.Add(p);
            nor.Add(n);
            return pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nor[a] + nor[b] + nor[c]) < 0) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        public Mesh Build() => MeshLibrary.Build(pos, nor, idx);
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

    internal static unsafe Mesh Build(List<Vector3> pos, List<Vector3> nor, List<ushort> idx)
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
