using System.Numerics;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// Drawing one view in few calls: what the view cannot see is left out, a round part takes the form of its mesh
/// with the fewest sides that still looks round at its size on screen, and every copy of one mesh goes to the graphics card in one instanced draw with
/// its own matrices and colour. Opaque parts are grouped by mesh (the depth test sorts them out); see-through
/// ones keep their order, except that discs on the ground (shadows, aiming marks) go first, beneath the rest.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>Parts whose radius on screen is below this many pixels are left out.</summary>
    public const float SmallestPixels = 0.17f;

    const int FloatsPerCopy = 32;
    const int StrideBytes = FloatsPerCopy * sizeof(float);
    const int GlFloat = 0x1406;
    const uint FirstCopyAttribute = 8, CopyAttributes = 8;

    readonly LitShader instancedShader = new(instanced: true);
    bool instancing;
    float[] copyData = new float[FloatsPerCopy * 1024];
    int[] visibleItem = new int[1024], visibleMesh = new int[1024], sortedItem = new int[1024];
    float[] visibleDepth = new float[1024], sortedDepth = new float[1024], visibleRound = new float[1024];
    int[] meshCounts = new int[16], meshStarts = new int[16];
    Call[] draws = new Call[64];
    int drawCount;
    // One copy buffer per view drawn in a frame, so a buffer the card may still read is never overwritten.
    readonly List<(uint id, int bytes)> copyBuffers = new();
    int viewsThisFrame;

    /// <summary>Views drawn and parts sent in the last frame (for tools and the performance summary).</summary>
    public int LastDrawCalls { get; private set; }
    public int LastPartsDrawn { get; private set; }
    public long LastTriangles { get; private set; }
    /// <summary>Of those, what the part-screen and texture views (the minimap) took the last frame they were drawn,
    /// and the time spent sending them this frame against the main view's.</summary>
    public int LastSideParts { get; private set; }
    public long LastSideTriangles { get; private set; }
    public double LastSideMs { get; private set; }
    public double LastMainMs { get; private set; }
    /// <summary>The walk over the scene that gathers the frame's parts, before any view is drawn.</summary>
    public double LastCollectMs { get; private set; }

    struct Call
    {
        public int mesh, start, count;
        public bool blended;
    }

    /// <summary>The view volume in renderer space, with what it takes to measure a part in pixels.</summary>
    struct Frustum
    {
        public Vector3 pos, right, up, fwd;
        public float near, far, tanX, tanY, secX, secY, halfW, halfH, pixelsPerUnit;
        public bool ortho;

        public Frustum(in ViewSetup view, int w, int h)
        {
            var cam = view.Camera;
            pos = cam.Position;
            fwd = cam.Target - cam.Position;
            fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : -Vector3.UnitZ;
            right = Vector3.Cross(fwd, cam.Up);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            up = Vector3.Cross(right, fwd);
            near = view.Near;
            far = view.Far;
            float aspect = h > 0 ? w / (float)h : 1f;
            ortho = cam.Projection == CameraProjection.Orthographic;
            halfH = MathF.Max(1e-4f, cam.FovY * 0.5f);
            halfW = halfH * aspect;
            tanY = MathF.Tan(Math.Clamp(cam.FovY, 1f, 179f) * MathF.PI / 360f);
            tanX = tanY * aspect;
            secX = MathF.Sqrt(1f + tanX * tanX);
            secY = MathF.Sqrt(1f + tanY * tanY);
            pixelsPerUnit = h * 0.5f / (ortho ? halfH : tanY);
        }

        /// <summary>False when the sphere lies wholly outside; else its radius on screen in pixels and its depth.</summary>
        public bool Sees(Vector3 c, float r, out float pixels, out float depth)
        {
            pixels = float.PositiveInfinity;
            depth = 0f;
            if (!float.IsFinite(r)) return true;
            Vector3 d = c - pos;
            float z = Vector3.Dot(d, fwd);
            depth = float.IsFinite(z) ? z - r : 0f;
            if (z < near - r || z > far + r) { pixels = 0; return false; }
            float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
            if (ortho)
            {
                if (x > halfW + r || y > halfH + r) { pixels = 0; return false; }
                pixels = r * pixelsPerUnit;
                return true;
            }
            if (x > z * tanX + r * secX || y > z * tanY + r * secY) { pixels = 0; return false; }
            // Close enough to reach the eye: never coarse.
            if (z > r) pixels = r * pixelsPerUnit / z;
            return true;
        }
    }

    void InitBatching()
    {
        instancing = shader.Valid && instancedShader.Valid;
        if (!instancing) world.Log.Write("Instanced drawing is not available; every part is drawn on its own");
        InitMerging();
    }

    /// <summary>Culls, groups and draws a view's opaque and see-through parts (inside BeginMode3D).</summary>
    void DrawBatched(in ViewSetup view, DrawList opaque, DrawList blended, int w, int h)
    {
        var f = new Frustum(view, w, h);
        int mask = view.CullingMask;
        int meshCount = meshes.Count;
        if (meshCounts.Length < meshCount) { meshCounts = new int[meshCount * 2]; meshStarts = new int[meshCount * 2]; }
        drawCount = 0;
        int copies = 0;

        if (merging)
        {
            DrawMergedOpaque(f, opaque, mask);
            if (blended.Count > 0) DrawMergedBlended(f, blended, mask);
            return;
        }
        DrawOpaqueInstanced(f, opaque, mask, meshCount, ref copies);

        // See-through parts: ground discs first, then the rest in their own order, in runs of one mesh.
        if (blended.Count > 0)
        {
            int shown = Gather(blended, f, mask);
            EnsureCopyRoom(copies + shown);
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < shown; i++)
                {
                    int mesh = visibleMesh[i];
                    bool disc = blended[visibleItem[i]].Mesh == (int)Shape.Disc;
                    if (disc != (pass == 0)) continue;
                    if (drawCount > 0 && draws[drawCount - 1] is { blended: true } last && last.mesh == mesh && last.start + last.count == copies)
                        draws[drawCount - 1].count++;
                    else AddDraw(mesh, copies, 1, blended: true);
                    WriteCopy(copies++, ref blended[visibleItem[i]]);
                }
            }
        }
        if (copies == 0) return;

        uint buffer = CopyBuffer(copies * StrideBytes);
        fixed (float* data = copyData) Rlgl.UpdateVertexBuffer(buffer, data, copies * StrideBytes, 0);
        instancedShader.SetViewProjection();
        bool inBlend = false;
        for (int d = 0; d < drawCount; d++)
        {
            ref var dr = ref draws[d];
            if (dr.blended && !inBlend)
            {
                inBlend = true;
                Rlgl.DisableDepthMask();
            }
            DrawCopies(dr.mesh, buffer, dr.start, dr.count);
            LastTriangles += (long)meshes[dr.mesh].TriangleCount * dr.count;
        }
        if (inBlend) Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        LastDrawCalls += drawCount;
        LastPartsDrawn += copies;
    }

    /// <summary>Opaque parts as one instanced draw per mesh (where merged drawing is not available).</summary>
    void DrawOpaqueInstanced(in Frustum f, DrawList opaque, int mask, int meshCount, ref int copies)
    {
        // Opaque parts: count the visible ones per mesh, then write each group's copies together, nearest first
        // so that what stands behind fails the depth test before it is shaded; the ground goes last, under all.
        int visible = Gather(opaque, f, mask);
        Array.Clear(meshCounts, 0, meshCount);
        for (int i = 0; i < visible; i++) meshCounts[visibleMesh[i]]++;
        for (int k = 0; k < meshCount; k++)
        {
            int m = GroundLast(k, meshCount);
            meshStarts[m] = copies;
            if (meshCounts[m] > 0) AddDraw(m, copies, meshCounts[m], blended: false);
            copies += meshCounts[m];
        }
        if (sortedItem.Length < copies) { sortedItem = new int[visibleItem.Length]; sortedDepth = new float[visibleItem.Length]; }
        for (int i = 0; i < visible; i++)
        {
            int at = meshStarts[visibleMesh[i]]++;
            sortedItem[at] = visibleItem[i];
            sortedDepth[at] = visibleDepth[i];
        }
        for (int d = 0; d < drawCount; d++) Array.Sort(sortedDepth, sortedItem, draws[d].start, draws[d].count);
        EnsureCopyRoom(copies);
        for (int i = 0; i < copies; i++) WriteCopy(i, ref opaque[sortedItem[i]]);
    }

    /// <summary>The ground's meshes (the flat planes of turf) come after every other in the opaque order.</summary>
    int GroundLast(int k, int meshCount)
    {
        int plane = (int)Shape.Plane;
        if (k < plane) return k;
        return k < meshCount - 1 ? k + 1 : plane;
    }

    /// <summary>The items of a list this view shows, with the form of its mesh each is drawn with and its depth.</summary>
    int Gather(DrawList items, in Frustum f, int mask)
    {
        if (visibleItem.Length < items.Count)
        {
            visibleItem = new int[items.Count * 2];
            visibleMesh = new int[items.Count * 2];
            visibleDepth = new float[items.Count * 2];
            visibleRound = new float[items.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            ref var it = ref items[i];
            if ((mask & (1 << (it.Layer & 31))) == 0) continue;
            // Parts smaller than a third of a pixel across cover no pixel's centre: nothing would show.
            if (!f.Sees(it.Center, it.Radius, out float pixels, out float depth) || pixels < SmallestPixels) continue;
            visibleDepth[n] = depth;
            visibleItem[n] = i;
            visibleRound[n] = pixels * it.RoundShare;
            visibleMesh[n] = meshes.FormFor(it.Mesh, visibleRound[n]);
            n++;
        }
        return n;
    }

    void AddDraw(int mesh, int start, int count, bool blended)
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        draws[drawCount++] = new Call { mesh = mesh, start = start, count = count, blended = blended };
    }

    void EnsureCopyRoom(int copies)
    {
        if (copyData.Length < copies * FloatsPerCopy) Array.Resize(ref copyData, Math.Max(copies * FloatsPerCopy, copyData.Length * 2));
    }

    /// <summary>
    /// One copy: the model matrix by columns (the renderer keeps it transposed), the normal matrix by columns
    /// (the inverse of the model's turn and scale) with the unlit flag, and the colour.
    /// </summary>
    void WriteCopy(int slot, ref DrawItem it)
    {
        var g = Matrix4x4.Transpose(it.Model);
        if (!Matrix4x4.Invert(g, out var inv)) inv = Matrix4x4.Identity;
        fixed (float* dst = &copyData[slot * FloatsPerCopy])
        {
            *(Matrix4x4*)dst = g;
            dst[16] = inv.M11; dst[17] = inv.M21; dst[18] = inv.M31; dst[19] = it.Unlit ? 1f : 0f;
            dst[20] = inv.M12; dst[21] = inv.M22; dst[22] = inv.M32; dst[23] = 0f;
            dst[24] = inv.M13; dst[25] = inv.M23; dst[26] = inv.M33; dst[27] = 0f;
            var c = it.Color;
            dst[28] = c.R / 255f; dst[29] = c.G / 255f; dst[30] = c.B / 255f; dst[31] = c.A / 255f;
        }
    }

    uint CopyBuffer(int bytes)
    {
        int i = viewsThisFrame++;
        if (i < copyBuffers.Count && copyBuffers[i].bytes >= bytes) return copyBuffers[i].id;
        int size = Math.Max(bytes, 64 * 1024);
        if (i < copyBuffers.Count)
        {
            Rlgl.UnloadVertexBuffer(copyBuffers[i].id);
            size = Math.Max(size, copyBuffers[i].bytes * 2);
        }
        uint id = Rlgl.LoadVertexBuffer(null, size, true);
        if (i < copyBuffers.Count) copyBuffers[i] = (id, size);
        else copyBuffers.Add((id, size));
        return id;
    }

    void DrawCopies(int meshId, uint buffer, int start, int count)
    {
        var mesh = meshes[meshId];
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(buffer);
        int at = start * StrideBytes;
        for (uint a = 0; a < CopyAttributes; a++)
        {
            uint loc = FirstCopyAttribute + a;
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, StrideBytes, at + (int)a * 16);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        for (uint a = 0; a < CopyAttributes; a++) Rlgl.DisableVertexAttribute(FirstCopyAttribute + a);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    void DisposeBatching()
    {
        foreach (var (id, _) in copyBuffers) Rlgl.UnloadVertexBuffer(id);
        copyBuffers.Clear();
        instancedShader.Dispose();
        DisposeMerging();
    }
}
