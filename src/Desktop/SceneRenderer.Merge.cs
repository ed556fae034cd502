using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Silkfang.Desktop;

/// <summary>
/// The parts of a view placed in the world here, corner by corner, and sent in a few large draws. A
/// software rasteriser pays for every copy of an instanced draw as for a draw of its own, and a crowd is
/// thousands of small parts: placed ahead, they cost what their corners cost. Sent nearest first across every
/// mesh (the ground's planes last), so what stands behind fails the depth test before it is shaded. See-through
/// parts follow in their own order, which a single draw keeps.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct MergedCorner
    {
        public Vector3 Position, Normal;
        /// <summary>Red, green, blue and alpha, a byte each.</summary>
        public uint Color;
        /// <summary>1 for a part that is not lit (its colour as it is), else 0.</summary>
        public float Unlit;
    }

    const int CornerBytes = 32;
    // Indices are 16 bits: a draw takes at most this many corners.
    const int MaxCornersPerDraw = 65535;
    const int MaxIndicesPerDraw = 3 * 65536;
    const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// Balls and eggs at most this many pixels in radius are drawn as a square facing the eye, each pixel finding
    /// the ball's surface itself: two triangles instead of dozens of slivers a few pixels each.
    /// </summary>
    public const float BallSquareBelowPixels = 16f;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct BallCorner
    {
        public Vector3 Position;
        public uint Color;
        public Vector4 Row0, Row1, Row2;
    }

    const int BallCornerBytes = 64;
    readonly LitShader ballShader = new(impostor: true);
    bool balls;
    BallCorner[] ballCorners = new BallCorner[1024];
    ushort[] ballIndices = new ushort[1536];
    int ballIndicesMade;
    readonly List<MergeBuffers> ballBuffers = new();
    int ballDrawsThisFrame;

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
            && mergedShader.ColorAttribute >= 0 && mergedShader.UnlitAttribute >= 0;
        if (instancing && !merging) world.Log.Write("Merged drawing is not available; parts are drawn instanced");
        balls = merging && ballShader.Valid && ballShader.PositionAttribute >= 0 && ballShader.ColorAttribute >= 0
            && ballShader.RowAttribute0 >= 0 && ballShader.RowAttribute1 >= 0 && ballShader.RowAttribute2 >= 0;
        if (merging && !balls) world.Log.Write("Ball squares are not available; small balls are drawn as meshes");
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
        int vc = 0, ic = 0, ballCount = 0;
        bool squares = balls;
        for (int k = 0; k < n; k++)
        {
            int v = orderItem[k];
            if (squares && visibleRound[v] <= BallSquareBelowPixels && meshes.RoundnessOf(visibleMesh[v]) == MeshLibrary.Roundness.All
                && AddBall(f, ref opaque[visibleItem[v]], ballCount)) { ballCount++; continue; }
            Append(f, ref opaque[visibleItem[v]], visibleMesh[v], ref vc, ref ic);
        }
        FlushMerged(vc, ic);
        Rlgl.DisableShader();
        if (ballCount > 0) DrawBalls(f, ballCount);
        LastPartsDrawn += n;
    }

    /// <summary>
    /// Culls and draws a view's see-through parts in merged draws, without writing depth: the discs on the ground
    /// (shadows, aiming marks) first, beneath the rest, then the rest in their own order, which one draw keeps.
    /// </summary>
    void DrawMergedBlended(in Frustum f, DrawList blended, int mask)
    {
        int n = Gather(blended, f, mask);
        if (n == 0) return;
        mergedShader.SetViewProjection();
        Rlgl.DisableDepthMask();
        int vc = 0, ic = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int v = 0; v < n; v++)
            {
                ref var it = ref blended[visibleItem[v]];
                if ((it.Mesh == (int)Shape.Disc) != (pass == 0)) continue;
                Append(f, ref it, visibleMesh[v], ref vc, ref ic);
            }
        FlushMerged(vc, ic);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        LastPartsDrawn += n;
    }

    /// <summary>One part's corners placed in the world, added to the draw being filled (sent first when full).</summary>
    void Append(in Frustum f, ref DrawItem it, int mesh, ref int vc, ref int ic)
    {
        var (pos, nor, idx) = meshes.Corners(mesh);
        if (vc + pos.Length > MaxCornersPerDraw || ic + idx.Length > MaxIndicesPerDraw)
        {
            FlushMerged(vc, ic);
            vc = ic = 0;
        }
        if (corners.Length < vc + pos.Length) Array.Resize(ref corners, Math.Max(vc + pos.Length, corners.Length * 2));
        if (cornerIndices.Length < ic + idx.Length) Array.Resize(ref cornerIndices, Math.Max(ic + idx.Length, cornerIndices.Length * 2));

        var model = Matrix4x4.Transpose(it.Model);
        // Normals turn with the inverse of the model's turn and scale, so squashed spheres light as they look.
        if (!Matrix4x4.Invert(model, out var inv)) inv = Matrix4x4.Identity;
        var normalModel = Matrix4x4.Transpose(inv);
        var c = it.Color;
        uint color = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        float unlit = it.Unlit ? 1f : 0f;
        if (mesh == (int)Shape.Cube)
        {
            // At most three faces of a box face the eye: only those are sent.
            int faces = 0;
            for (int face = 0; face < 6; face++)
            {
                var normal = Vector3.TransformNormal(nor[face * 4], normalModel);
                var onFace = Vector3.Transform(pos[face * 4], model);
                var look = f.ortho ? f.fwd : onFace - f.pos;
                if (Vector3.Dot(normal, look) >= 0) continue;
                int at = vc + faces * 4, to = ic + faces * 6;
                for (int i = 0; i < 4; i++)
                {
                    ref var corner = ref corners[at + i];
                    corner.Position = i == 0 ? onFace : Vector3.Transform(pos[face * 4 + i], model);
                    corner.Normal = normal;
                    corner.Color = color;
                    corner.Unlit = unlit;
                }
                for (int i = 0; i < 6; i++) cornerIndices[to + i] = (ushort)(at + idx[face * 6 + i] - face * 4);
                faces++;
            }
            vc += faces * 4;
            ic += faces * 6;
            LastTriangles += faces * 2;
            return;
        }
        for (int i = 0; i < pos.Length; i++)
        {
            ref var corner = ref corners[vc + i];
            corner.Position = Vector3.Transform(pos[i], model);
            corner.Normal = Vector3.TransformNormal(nor[i], normalModel);
            corner.Color = color;
            corner.Unlit = unlit;
        }
        for (int i = 0; i < idx.Length; i++) cornerIndices[ic + i] = (ushort)(vc + idx[i]);
        vc += pos.Length;
        ic += idx.Length;
        LastTriangles += idx.Length / 3;
    }

    /// <summary>
    /// The square for one ball: facing the eye through the ball's middle, as wide and as high as the ball's
    /// outline can reach there. False (drawn as a mesh) when the eye is too near for a square to hold it.
    /// </summary>
    bool AddBall(in Frustum f, ref DrawItem it, int index)
    {
        var model = Matrix4x4.Transpose(it.Model);
        if (!Matrix4x4.Invert(model, out var own)) return false;
        var centre = it.Center;
        Vector3 w;
        float reach = 1f;
        if (f.ortho) w = f.fwd;
        else
        {
            var toBall = centre - f.pos;
            float d = toBall.Length(), r = it.Radius;
            if (!(d > r * 1.5f) || !(d - r > f.near * 2f)) return false;
            w = toBall / d;
            // Nothing of the ball is nearer the eye than d - r, so nothing of it looks larger than that.
            reach = d / (d - r);
        }
        var side = Vector3.Normalize(Vector3.Cross(w, MathF.Abs(w.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(side, w);
        // How far the ball reaches along each edge of the square: half the length of that direction through the
        // ball's turn and scale (its matrix as kept is that turn transposed; TransformNormal leaves out the move);
        // a little more keeps the pixels of its rim.
        float pad = 1.02f * reach, spare = 0.002f * (f.ortho ? 1f : Vector3.Distance(centre, f.pos));
        float halfX = 0.5f * Vector3.TransformNormal(side, it.Model).Length() * pad + spare;
        float halfY = 0.5f * Vector3.TransformNormal(up, it.Model).Length() * pad + spare;
        if (!float.IsFinite(halfX) || !float.IsFinite(halfY)) return false;
        if (ballCorners.Length < (index + 1) * 4) Array.Resize(ref ballCorners, ballCorners.Length * 2);
        var c = it.Color;
        uint color = c.R | (uint)c.G << 8 | (uint)c.B << 16 | (it.Unlit ? 255u : 0u) << 24;
        // Rows of the world-to-own matrix (System.Numerics keeps row vectors, so its columns are the rows here).
        var row0 = new Vector4(own.M11, own.M21, own.M31, own.M41);
        var row1 = new Vector4(own.M12, own.M22, own.M32, own.M42);
        var row2 = new Vector4(own.M13, own.M23, own.M33, own.M43);
        int at = index * 4;
        for (int k = 0; k < 4; k++)
        {
            ref var corner = ref ballCorners[at + k];
            float sx = (k & 1) == 0 ? -halfX : halfX, sy = (k & 2) == 0 ? -halfY : halfY;
            corner.Position = centre + side * sx + up * sy;
            corner.Color = color;
            corner.Row0 = row0;
            corner.Row1 = row1;
            corner.Row2 = row2;
        }
        return true;
    }

    void DrawBalls(in Frustum f, int count)
    {
        ballShader.SetViewProjection();
        ballShader.SetParallelRays(f.ortho, f.fwd);
        for (int start = 0; start < count; start += MaxCornersPerDraw / 4)
        {
            int n = Math.Min(count - start, MaxCornersPerDraw / 4);
            var b = BallBuffersFor(n * 4 * BallCornerBytes, n * 6 * sizeof(ushort));
            fixed (BallCorner* data = &ballCorners[start * 4]) Rlgl.UpdateVertexBuffer(b.vbo, data, n * 4 * BallCornerBytes, 0);
            Rlgl.EnableVertexArray(b.vao);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableVertexArray();
            LastDrawCalls++;
            LastTriangles += n * 2;
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The squares' triangles for a draw of <paramref name="squares"/> balls. Every draw's squares lie alike in its
    /// corners, so the indices are the same frame after frame: made once, extended only for a larger buffer.
    /// </summary>
    void EnsureBallIndices(int squares)
    {
        if (squares <= ballIndicesMade) return;
        if (ballIndices.Length < squares * 6) Array.Resize(ref ballIndices, Math.Max(squares * 6, ballIndices.Length * 2));
        for (int i = ballIndicesMade; i < squares; i++)
        {
            int at = i * 4, to = i * 6;
            // Both windings are drawn alike: the square faces the eye, so either way round is its front.
            ballIndices[to] = (ushort)at; ballIndices[to + 1] = (ushort)(at + 1); ballIndices[to + 2] = (ushort)(at + 2);
            ballIndices[to + 3] = (ushort)(at + 1); ballIndices[to + 4] = (ushort)(at + 3); ballIndices[to + 5] = (ushort)(at + 2);
        }
        ballIndicesMade = squares;
    }

    MergeBuffers BallBuffersFor(int vertexBytes, int indexBytes) =>
        BuffersFor(ballBuffers, ballDrawsThisFrame++, vertexBytes, indexBytes, 16 * 1024, squares: true);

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

    MergeBuffers MergeBuffersFor(int vertexBytes, int indexBytes) =>
        BuffersFor(mergeBuffers, mergedDrawsThisFrame++, vertexBytes, indexBytes, 32 * 1024, squares: false);

    /// <summary>
    /// The buffers for the <paramref name="i"/>th draw of its kind this frame, made anew (what falls short at least
    /// doubled) only when the last frame's are too small; laid out for ball squares or for merged corners.
    /// </summary>
    MergeBuffers BuffersFor(List<MergeBuffers> sets, int i, int vertexBytes, int indexBytes, int leastIndexBytes, bool squares)
    {
        if (i < sets.Count && sets[i].vertexBytes >= vertexBytes && sets[i].indexBytes >= indexBytes) return sets[i];
        int vSize = Math.Max(vertexBytes, 64 * 1024), iSize = Math.Max(indexBytes, leastIndexBytes);
        if (i < sets.Count)
        {
            var old = sets[i];
            vSize = vertexBytes > old.vertexBytes ? Math.Max(vSize, old.vertexBytes * 2) : old.vertexBytes;
            iSize = indexBytes > old.indexBytes ? Math.Max(iSize, old.indexBytes * 2) : old.indexBytes;
            UnloadMergeBuffers(old);
        }
        var b = new MergeBuffers { vertexBytes = vSize, indexBytes = iSize };
        b.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.vao);
        b.vbo = Rlgl.LoadVertexBuffer(null, vSize, true);
        if (squares)
        {
            SetAttribute(ballShader.PositionAttribute, 3, GlFloat, false, BallCornerBytes, 0);
            SetAttribute(ballShader.ColorAttribute, 4, GlUnsignedByte, true, BallCornerBytes, 12);
            SetAttribute(ballShader.RowAttribute0, 4, GlFloat, false, BallCornerBytes, 16);
            SetAttribute(ballShader.RowAttribute1, 4, GlFloat, false, BallCornerBytes, 32);
            SetAttribute(ballShader.RowAttribute2, 4, GlFloat, false, BallCornerBytes, 48);
        }
        else
        {
            SetCornerAttribute(mergedShader.PositionAttribute, 3, GlFloat, false, 0);
            SetCornerAttribute(mergedShader.NormalAttribute, 3, GlFloat, false, 12);
            SetCornerAttribute(mergedShader.ColorAttribute, 4, GlUnsignedByte, true, 24);
            SetCornerAttribute(mergedShader.UnlitAttribute, 1, GlFloat, false, 28);
        }
        b.ebo = Rlgl.LoadVertexBufferElement(null, iSize, true);
        if (squares)
        {
            // The squares' indices never change: they go up once, as far as the buffer holds, when it is made.
            int held = Math.Min(iSize / (6 * sizeof(ushort)), MaxCornersPerDraw / 4);
            EnsureBallIndices(held);
            fixed (ushort* data = ballIndices) Rlgl.UpdateVertexBufferElements(b.ebo, data, held * 6 * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
        if (i < sets.Count) sets[i] = b;
        else sets.Add(b);
        return b;
    }

    static void SetCornerAttribute(int location, int size, int type, bool normalized, int offset) =>
        SetAttribute(location, size, type, normalized, CornerBytes, offset);

    static void SetAttribute(int location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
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
        foreach (var b in ballBuffers) UnloadMergeBuffers(b);
        ballBuffers.Clear();
        mergedShader.Dispose();
        ballShader.Dispose();
    }
}
