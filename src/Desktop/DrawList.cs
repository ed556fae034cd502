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
    /// <summary>Of that radius, the share its round cross-section has (1 for a sphere, less for a long capsule; 0 for a box).</summary>
    public float RoundShare;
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
/// Every round mesh also comes in coarser forms, fewer sides round, for parts that cover few pixels.
/// </summary>
public sealed class MeshLibrary : IDisposable
{
    readonly List<Mesh> meshes = new();
    // Per mesh: the radius of a sphere round it, which of its axes are round, and its coarser forms (one per
    // entry of FormSides, fewest sides first; null for a mesh with none, such as the cube).
    readonly List<float> radius = new();
    readonly List<Roundness> roundness = new();
    readonly List<int[]?> forms = new();
    readonly Dictionary<int, int> capsules = new();

    /// <summary>How far a coarser form's outline may lie inside the round one, in pixels on screen.</summary>
    public const float OutlineErrorPixels = 0.5f;

    /// <summary>Sides round of the coarser forms; the finest form of each round mesh has <see cref="FullSides"/>.</summary>
    public static readonly int[] FormSides = { 4, 6, 8, 10, 12, 16, 20, 24 };
    public const int FullSides = 32;
    static readonly float[] formUpTo = Array.ConvertAll(FormSides, LargestRadiusFor);

    /// <summary>
    /// The largest radius on screen (pixels) at which a shape <paramref name="sides"/> round keeps its outline
    /// within <see cref="OutlineErrorPixels"/> of the circle: the middle of each side lies r·(1 − cos(π/sides))
    /// inside it.
    /// </summary>
    public static float LargestRadiusFor(int sides) => OutlineErrorPixels / (1f - MathF.Cos(MathF.PI / Math.Max(3, sides)));

    /// <summary>Which of a form's entries to draw at a round radius of <paramref name="pixels"/>; -1: the finest form.</summary>
    public static int FormIndexFor(float pixels)
    {
        if (!(pixels <= formUpTo[^1])) return -1;
        int k = 0;
        while (pixels > formUpTo[k]) k++;
        return k;
    }

    /// <summary>Which axes of a unit mesh are round: all three (sphere), X and Z (cylinder, cone, capsule, disc), none.</summary>
    public enum Roundness { None, All, AroundY }

    public MeshLibrary()
    {
        const float boxRadius = 0.8660254f, roundRadius = 0.70710677f;
        Add(Cube(), boxRadius, Roundness.None);
        Add(Sphere(FullSides), 0.5f, Roundness.All);
        Add(Cylinder(FullSides), roundRadius, Roundness.AroundY);
        Add(Capsule(2f, FullSides), 1f, Roundness.AroundY);
        Add(Raylib.GenMeshPlane(1, 1, 1, 1), roundRadius, Roundness.None);
        Add(Cone(FullSides), roundRadius, Roundness.AroundY);
        Add(Disc(0.5f, 40), 0.5f, Roundness.AroundY);
        capsules[40] = (int)Shape.Capsule;
        Forms((int)Shape.Sphere, Sphere);
        Forms((int)Shape.Cylinder, Cylinder);
        Forms((int)Shape.Cone, Cone);
        Forms((int)Shape.Capsule, n => Capsule(2f, n));
        Forms((int)Shape.Disc, n => Disc(0.5f, n));
    }

    int Add(Mesh m, float r, Roundness round)
    {
        meshes.Add(m);
        radius.Add(r);
        roundness.Add(round);
        forms.Add(null);
        return meshes.Count - 1;
    }

    void Forms(int of, Func<int, Mesh> make)
    {
        var ids = new int[FormSides.Length];
        for (int k = 0; k < ids.Length; k++) ids[k] = Add(make(FormSides[k]), radius[of], roundness[of]);
        forms[of] = ids;
    }

    public Mesh this[int id] => meshes[id];

    readonly List<(Vector3[], Vector3[], ushort[])?> corners = new();

    /// <summary>A mesh's corners (positions and normals) and its triangles' corner indices, kept for placing it on the CPU.</summary>
    public unsafe (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) Corners(int id)
    {
        while (corners.Count <= id) corners.Add(null);
        if (corners[id] is { } known) return known;
        var m = meshes[id];
        int n = m.VertexCount;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            pos[i] = new Vector3(m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]);
            nor[i] = m.Normals == null ? Vector3.UnitY : new Vector3(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]);
        }
        var idx = new ushort[m.Indices != null ? m.TriangleCount * 3 : n];
        for (int i = 0; i < idx.Length; i++) idx[i] = m.Indices != null ? m.Indices[i] : (ushort)i;
        var data = (pos, nor, idx);
        corners[id] = data;
        return data;
    }

    /// <summary>Meshes in the library (every form).</summary>
    public int Count => meshes.Count;

    /// <summary>Radius of a sphere round the unit mesh.</summary>
    public float RadiusOf(int id) => radius[id];

    public Roundness RoundnessOf(int id) => roundness[id];

    /// <summary>The form of a mesh to draw when its round cross-section is <paramref name="pixels"/> in radius on screen.</summary>
    public int FormFor(int id, float pixels)
    {
        var f = forms[id];
        if (f is null) return id;
        int k = FormIndexFor(pixels);
        return k < 0 ? id : f[k];
    }

    /// <summary>A capsule of diameter 1 and the given height (in diameters, at least 1), proportions rounded to 1/20.</summary>
    public int CapsuleFor(float heightOverDiameter)
    {
        if (!float.IsFinite(heightOverDiameter)) heightOverDiameter = 2f;
        int key = Math.Clamp((int)MathF.Round(heightOverDiameter * 20f), 20, 400);
        if (capsules.TryGetValue(key, out int id)) return id;
        id = Add(Capsule(key / 20f, FullSides), key / 40f, Roundness.AroundY);
        Forms(id, n => Capsule(key / 20f, n));
        capsules[key] = id;
        return id;
    }

    /// <summary>
    /// A shape turned about Y from a profile running from the top pole to the bottom one (points and their
    /// outward normals in the XY half-plane, x ≥ 0), <paramref name="sides"/> round; each pole is one corner.
    /// </summary>
    static Mesh Lathe(ReadOnlySpan<(Vector2 at, Vector2 normal)> profile, int sides)
    {
        var g = new Shaper();
        int last = profile.Length - 1;
        int top = g.Vertex(new Vector3(0, profile[0].at.Y, 0), new Vector3(0, 1, 0));
        int prevRing = -1;
        for (int i = 1; i < last; i++)
        {
            var (p, n) = profile[i];
            int ring = -1;
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                int v = g.Vertex(new Vector3(p.X * c, p.Y, p.X * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)));
                if (k == 0) ring = v;
            }
            for (int k = 0; k < sides; k++)
            {
                int a = ring + k, b = ring + (k + 1) % sides;
                if (prevRing < 0) g.Triangle(top, a, b);
                else
                {
                    int pa = prevRing + k, pb = prevRing + (k + 1) % sides;
                    g.Triangle(pa, pb, a);
                    g.Triangle(pb, b, a);
                }
            }
            prevRing = ring;
        }
        int bottom = g.Vertex(new Vector3(0, profile[last].at.Y, 0), new Vector3(0, -1, 0));
        for (int k = 0; k < sides; k++) g.Triangle(prevRing + k, prevRing + (k + 1) % sides, bottom);
        return g.Build();
    }

    /// <summary>A sphere of diameter 1, <paramref name="sides"/> round and half as many bands from pole to pole.</summary>
    static Mesh Sphere(int sides)
    {
        int bands = Math.Max(2, sides / 2);
        Span<(Vector2, Vector2)> profile = stackalloc (Vector2, Vector2)[bands + 1];
        for (int i = 0; i <= bands; i++)
        {
            float lat = MathF.PI / 2 - i * MathF.PI / bands;
            var n = new Vector2(MathF.Cos(lat), MathF.Sin(lat));
            profile[i] = (n * 0.5f, n);
        }
        return Lathe(profile, sides);
    }

    /// <summary>A capsule of diameter 1 and total height <paramref name="height"/>: a straight body between round caps.</summary>
    static Mesh Capsule(float height, int sides)
    {
        float half = MathF.Max(0, height * 0.5f - 0.5f);
        int capBands = Math.Max(1, sides / 4);
        var profile = new List<(Vector2, Vector2)>();
        for (int i = 0; i <= capBands; i++)
        {
            float lat = MathF.PI / 2 * (1 - i / (float)capBands);
            var n = new Vector2(MathF.Cos(lat), MathF.Sin(lat));
            profile.Add((n * 0.5f + new Vector2(0, half), n));
        }
        for (int i = half > 0 ? 0 : 1; i <= capBands; i++)
        {
            float lat = -MathF.PI / 2 * (i / (float)capBands);
            var n = new Vector2(MathF.Cos(lat), MathF.Sin(lat));
            profile.Add((n * 0.5f - new Vector2(0, half), n));
        }
        return Lathe(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(profile), sides);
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

    /// <summary>
    /// A cube of side 1: six faces of four corners and two triangles each, face by face (corners 4f to 4f + 3,
    /// indices 6f to 6f + 5), so a face turned away from the eye can be left out whole.
    /// </summary>
    static Mesh Cube()
    {
        var g = new Shaper();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = 1;
                var v = Vector3.Cross(n, u);
                int a = g.Vertex(0.5f * (n - u - v), n), b = g.Vertex(0.5f * (n + u - v), n);
                int c = g.Vertex(0.5f * (n + u + v), n), d = g.Vertex(0.5f * (n - u + v), n);
                g.Triangle(a, b, c);
                g.Triangle(a, c, d);
            }
        return g.Build();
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
                int a = g.Shared(Rim(k, sides, end * 0.5f), new Vector3(0, end, 0));
                int b = g.Shared(Rim(k + 1, sides, end * 0.5f), new Vector3(0, end, 0));
                g.Triangle(centre, a, b);
            }
        }
        for (int k = 0; k < sides; k++)
        {
            Vector3 n0 = Rim(k, sides, 0) * 2f, n1 = Rim(k + 1, sides, 0) * 2f;
            int a = g.Shared(Rim(k, sides, -0.5f), n0), b = g.Shared(Rim(k + 1, sides, -0.5f), n1);
            int c = g.Shared(Rim(k, sides, 0.5f), n0), d = g.Shared(Rim(k + 1, sides, 0.5f), n1);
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
            int a = g.Shared(Rim(k, sides, -0.5f), -Vector3.UnitY), b = g.Shared(Rim(k + 1, sides, -0.5f), -Vector3.UnitY);
            g.Triangle(centre, a, b);
            int sa = g.Shared(Rim(k, sides, -0.5f), Slant(k)), sb = g.Shared(Rim(k + 1, sides, -0.5f), Slant(k + 1));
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

        readonly Dictionary<(Vector3, Vector3), int> shared = new();

        /// <summary>
        /// A corner that the triangles next to it share when they meet there with the same normal: merged drawing
        /// places every corner of every part each frame, so a rim listed once per triangle costs twice the work.
        /// </summary>
        public int Shared(Vector3 p, Vector3 n)
        {
            if (!shared.TryGetValue((p, n), out int i)) shared[(p, n)] = i = Vertex(p, n);
            return i;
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
