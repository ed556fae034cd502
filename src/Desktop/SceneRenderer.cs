using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;
using RColor = Raylib_cs.Color;

namespace Silkfang.Desktop;

/// <summary>
/// Draws the world from its main camera. The game is left-handed (+X right, +Y up, +Z forward) and Raylib is
/// right-handed, so every position and matrix is mirrored in X on the way in; the picture keeps the game's left
/// and right and triangle winding is unchanged (the mirror is applied on both sides of each model matrix).
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly World world;
    readonly TextureCache textures;
    readonly MeshLibrary meshes = new();
    readonly LitShader shader = new();
    Material material;
    readonly DrawList list = new(), transparent = new();

    public SceneRenderer(World world, TextureCache textures)
    {
        this.world = world;
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        if (!shader.Valid) world.Log.Write("Lit shader did not compile; meshes are drawn unlit");
    }

    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>Game-space point or direction to renderer space.</summary>
    public static Vector3 ToRender(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Game-space model matrix (System.Numerics, row vectors) to the layout Raylib takes, mirrored.</summary>
    public static Matrix4x4 ToRender(in Matrix4x4 gameModel) => Matrix4x4.Transpose(Mirror * gameModel * Mirror);

    public void Draw()
    {
        var view = CollectView();
        list.Clear();
        transparent.Clear();
        CollectMeshes(list, transparent);
        DrawView(view, list, transparent, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sky: true);
        DrawOverlays();
    }

    void DrawView(in ViewSetup view, DrawList opaque, DrawList blended, int w, int h, bool sky)
    {
        if (sky)
        {
            var top = view.SkyTop;
            var bottom = view.SkyBottom;
            Raylib.ClearBackground(bottom);
            Raylib.DrawRectangleGradientV(0, 0, w, h * 2 / 3, top, bottom);
        }
        else Raylib.ClearBackground(view.SkyBottom);

        Raylib.BeginMode3D(view.Camera);
        shader.SetFrame(view.LightDir, view.LightColor, view.Ambient, view.Camera.Position, view.FogColor, view.FogParams);
        DrawItems(opaque);
        if (blended.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawItems(blended);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    void DrawItems(DrawList items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            ref var it = ref items[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
            shader.SetUnlit(it.Unlit);
            Raylib.DrawMesh(meshes[it.Shape], material, it.Model);
        }
    }


    /// <summary>
    /// Times a loop that draws the last frame's primitives straight through Raylib (no world, no scene walk), for
    /// comparing the renderer's overhead against the bare cost of the same draws.
    /// </summary>
    public FrameStats RunBareLoop(int frames)
    {
        var view = CollectView();
        var opaque = new DrawList();
        var blended = new DrawList();
        list.CopyTo(opaque);
        transparent.CopyTo(blended);
        var stats = new FrameStats(frames);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawView(view, opaque, blended, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), sky: true);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            stats.Add(0, t1 - t0, t2 - t1, t2 - t0);
        }
        return stats;
    }

    public void Dispose()
    {
        material.Shader = new Shader();
        shader.Dispose();
        meshes.Dispose();
    }
}

/// <summary>Camera, light and fog of one view, in renderer space.</summary>
public struct ViewSetup
{
    public Camera3D Camera;
    public Vector3 LightDir, LightColor, Ambient;
    public Vector4 FogColor, FogParams;
    public RColor SkyTop, SkyBottom;
}
