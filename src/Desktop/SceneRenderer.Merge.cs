using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// The opaque parts of a view placed in the world here, corner by corner, and sent in a few large draws. A
/// software rasteriser pays for every copy of an instanced draw as for a draw of its own, and a crowd is
/// thousands of small parts: placed ahead, they cost what their corners cost. Sent nearest first across every
/// mesh (the ground's planes last), so what stands behind fails the depth test before it is shaded.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct MergedCorner
    {
        public Vector3 Position, Normal;
        /// <summary>Red, green, blue and the unlit flag (255 unlit), a byte each.</summary>
        public uint Color;
    }

    const int CornerBytes = 28;
    // Indices are 16 bits: a draw takes at most this many corners.
    const int MaxCornersPerDraw = 65535;
    const int MaxIndicesPerDraw = 3 * 65536;
    const int GlUnsignedByte = 0x1401;

    readonly LitShader mergedShader = new(merged: true);
    bool merging;
    MergedCorner[] corners = new MergedCorner[4096];
    ushort[] cornerIndices = new ushort[8192];
    float[] orderKey = new float[1024];
    int[] orderItem = new int[1024];

    struct MergeBuffers
    {
        public uint vao, vbo, ebo;
        public int vertexBytes, indexBytes;
    }

    // One set of buffers per merged draw in a frame, so a buffer the rasteriser may still read is never rewritten.
    readonly List<MergeBuffers> mergeBuffers = new();
    int mergedDrawsThisFrame;

    void InitMerging()
    {
        merging = instancing && mergedShader.Valid && mergedShader.PositionAttribute >= 0 && mergedShader.NormalAttribute >= 0
            && mergedShader.ColorAttribute >= 0;
        if (instancing && !merging) world.Log.Write("Merged drawing is not available; opaque parts are drawn instanced");
    }

    /// <summary>Culls, orders and draws a view's opaque parts in merged draws (inside BeginMode3D).</summary>
    void DrawMergedOpaque(in Frustum f, DrawList opaque, int mask)
    {
        int n = Gather(opaque, f, mask);
        if (n == 0) return;
        if (orderKey.Length < n) { orderKey = new float[n * 2]; orderItem = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            orderItem[i] = i;
            // The ground's wide planes go under everything else, so the parts on it are shaded first.
            orderKey[i] = visibleMesh[i] == (int)Shape.Plane ? 1e30f : visibleDepth[i];
        }
        Array.Sort(orderKey, orderItem, 0, n);

        mergedShader.SetViewProjection();
        int vc = 0, ic = 0;
        for (int k = 0; k < n; k++)
        {
            int v = orderItem[k];
            var (pos, nor, idx) = meshes.Corners(visibleMesh[v]);
            if (vc + pos.Length > MaxCornersPerDraw || ic + idx.Length > MaxIndicesPerDraw)
            {
                FlushMerged(vc, ic);
                vc = ic = 0;
            }
            if (corners.Length < vc + pos.Length) Array.Resize(ref corners, Math.Max(vc + pos.Length, corners.Length * 2));
            if (cornerIndices.Length < ic + idx.Length) Array.Resize(ref cornerIndices, Math.Max(ic + idx.Length, cornerIndices.Length * 2));

            ref var it = ref opaque[visibleItem[v]];
            var model = Matrix4x4.Transpose(it.Model);
            // Normals turn with the inverse of the model's turn and scale, so squashed spheres light as they look.
            if (!Matrix4x4.Invert(model, out var inv)) inv = Matrix4x4.Identity;
            var normalModel = Matrix4x4.Transpose(inv);
            var c = it.Color;
            uint color = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (it.Unlit ? 255u : 0u) << 24;
            for (int i = 0; i < pos.Length; i++)
            {
                ref var corner = ref corners[vc + i];
                corner.Position = Vector3.Transform(pos[i], model);
                corner.Normal = Vector3.TransformNormal(nor[i], normalModel);
                corner.Color = color;
            }
            for (int i = 0; i < idx.Length; i++) cornerIndices[ic + i] = (ushort)(vc + idx[i]);
            vc += pos.Length;
            ic += idx.Length;
            LastTriangles += idx.Length / 3;
        }
        FlushMerged(vc, ic);
        Rlgl.DisableShader();
        LastPartsDrawn += n;
    }

    void FlushMerged(int cornerCount, int indexCount)
    {
        if (indexCount == 0) return;
        var b = MergeBuffersFor(cornerCount * CornerBytes, indexCount * sizeof(ushort));
        fixed (MergedCorner* data = corners) Rlgl.UpdateVertexBuffer(b.vbo, data, cornerCount * CornerBytes, 0);
        Rlgl.EnableVertexArray(b.vao);
        fixed (ushort* data = cornerIndices) Rlgl.UpdateVertexBufferElements(b.ebo, data, indexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        LastDrawCalls++;
    }

    MergeBuffers MergeBuffersFor(int vertexBytes, int indexBytes)
    {
        int i = mergedDrawsThisFrame++;
        if (i < mergeBuffers.Count && mergeBuffers[i].vertexBytes >= vertexBytes && mergeBuffers[i].indexBytes >= indexBytes) return mergeBuffers[i];
        int vSize = Math.Max(vertexBytes, 64 * 1024), iSize = Math.Max(indexBytes, 32 * 1024);
        if (i < mergeBuffers.Count)
        {
            var old = mergeBuffers[i];
            if (vertexBytes > old.vertexBytes) vSize = Math.Max(vSize, old.vertexBytes * 2);
            else vSize = old.vertexBytes;
            if (indexBytes > old.indexBytes) iSize = Math.Max(iSize, old.indexBytes * 2);
            else iSize = old.indexBytes;
            UnloadMergeBuffers(old);
        }
        var b = new MergeBuffers { vertexBytes = vSize, indexBytes = iSize };
        b.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.vao);
        b.vbo = Rlgl.LoadVertexBuffer(null, vSize, true);
        SetCornerAttribute(mergedShader.PositionAttribute, 3, GlFloat, false, 0);
        SetCornerAttribute(mergedShader.NormalAttribute, 3, GlFloat, false, 12);
        SetCornerAttribute(mergedShader.ColorAttribute, 4, GlUnsignedByte, true, 24);
        b.ebo = Rlgl.LoadVertexBufferElement(null, iSize, true);
        Rlgl.DisableVertexArray();
        if (i < mergeBuffers.Count) mergeBuffers[i] = b;
        else mergeBuffers.Add(b);
        return b;
    }

    static void SetCornerAttribute(int location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, CornerBytes, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static void UnloadMergeBuffers(in MergeBuffers b)
    {
        Rlgl.UnloadVertexArray(b.vao);
        Rlgl.UnloadVertexBuffer(b.vbo);
        Rlgl.UnloadVertexBuffer(b.ebo);
    }

    void DisposeMerging()
    {
        foreach (var b in mergeBuffers) UnloadMergeBuffers(b);
        mergeBuffers.Clear();
        mergedShader.Dispose();
    }
}
