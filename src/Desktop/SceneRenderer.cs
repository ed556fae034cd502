using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;
using RColor = Raylib_cs.Color;

namespace Silkfang.Desktop;

/// <summary>
/// Draws the world through its cameras. The game is left-handed (+X right, +Y up, +Z forward) and Raylib is
/// right-handed, so every position and matrix is mirrored in X on the way in; the picture keeps the game's left
/// and right, and triangle winding is unchanged because the mirror is applied on both sides of each matrix.
/// Cameras draw by depth: the first full-screen one straight to the window, a camera with a smaller viewport
/// (the minimap) through its own render texture into its corner, a camera with a target texture into that
/// texture for the GUI to show. Without any camera a fallback view looks at the hero or the origin.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    readonly World world;
    readonly TextureCache textures;
    readonly MeshLibrary meshes = new();
    readonly LitShader shader = new();
    Material material;
    readonly DrawList list = new(), transparent = new(), bareOpaque = new(), bareBlended = new();
    readonly Vector4[] pointPos = new Vector4[LitShader.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LitShader.MaxPointLights];
    int pointCount;
    readonly Dictionary<Camera, RenderTexture2D> viewportTargets = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> drawnViewports = new();
    // What the last frame drew besides the main view, for the bare loop to draw again.
    readonly List<(RenderTexture2D target, ViewSetup view)> lastTargets = new();
    readonly List<(Camera cam, ViewSetup view)> lastViewports = new();
    ViewSetup lastMainView;
    bool haveMainView;

    public SceneRenderer(World world, TextureCache textures)
    {
        this.world = world;
        this.textures = textures;
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        if (!shader.Valid) world.Log.Write("Lit shader did not compile; meshes are drawn with Raylib's default shader");
        InitBatching();
    }

    /// <summary>Game-space point or direction to renderer space.</summary>
    public static Vector3 ToRender(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Game-space model matrix (System.Numerics, row vectors) to the layout Raylib takes, mirrored.</summary>
    public static Matrix4x4 ToRender(in Matrix4x4 gameModel)
    {
        // The mirror on both sides turns the sign of the first row and the first column but not their corner.
        var m = gameModel;
        m.M12 = -m.M12; m.M13 = -m.M13; m.M14 = -m.M14;
        m.M21 = -m.M21; m.M31 = -m.M31; m.M41 = -m.M41;
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Draws every camera's view of this frame (call between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        BeginFrame();
        long collectStart = Stopwatch.GetTimestamp();
        list.Clear();
        transparent.Clear();
        CollectMeshes(list, transparent, -1);
        CollectPointLights();

        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        drawnViewports.Clear();
        lastTargets.Clear();
        lastViewports.Clear();
        var cams = world.Rendering.Cameras;
        long sideStart = Stopwatch.GetTimestamp();
        LastCollectMs = FrameStats.Ms(sideStart - collectStart);
        // Render-texture cameras first so their pictures are ready for this frame's GUI and viewports.
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled || cam.targetTexture is null) continue;
            var rt = textures.Target(cam.targetTexture);
            var view = CollectView(cam);
            DrawIntoTarget(rt, view, list, transparent);
            lastTargets.Add((rt, view));
        }
        Camera? main = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled || cam.targetTexture is not null) continue;
            var r = cam.rect;
            bool full = r.x <= 0.001f && r.y <= 0.001f && r.width >= 0.999f && r.height >= 0.999f;
            if (full && main is null) main = cam;
            else if (!full) drawnViewports.Add(cam);
        }
        // Part-screen views (the minimap) are drawn into their textures before the main view, so a software
        // rasteriser finishes them while the main view is being set up instead of stopping the frame for them.
        // A map is read, not watched: it is drawn again every other frame and keeps its last picture between.
        sideFrame++;
        bool sideDrawn = false;
        foreach (var cam in drawnViewports)
        {
            var view = CollectView(cam);
            lastViewports.Add((cam, view));
            if ((sideFrame & 1) == 0 && HasPicture(cam, sw, sh)) continue;
            RenderViewport(cam, view, list, transparent, sw, sh);
            sideDrawn = true;
        }
        long mainStart = Stopwatch.GetTimestamp();
        if (sideDrawn)
        {
            LastSideParts = LastPartsDrawn;
            LastSideTriangles = LastTriangles;
        }
        var mainView = CollectView(main);
        DrawView(mainView, list, transparent, sw, sh);
        LastSideMs = FrameStats.Ms(mainStart - sideStart);
        LastMainMs = FrameStats.Ms(Stopwatch.GetTimestamp() - mainStart);
        lastMainView = mainView;
        haveMainView = true;
        foreach (var cam in drawnViewports) FrameViewport(cam, sw, sh);
    }

    int sideFrame;

    /// <summary>Whether a part-screen camera's texture holds a picture of its present size.</summary>
    bool HasPicture(Camera cam, int sw, int sh) =>
        ViewportRect(cam, sw, sh, out _, out _, out int w, out int h) && viewportTargets.TryGetValue(cam, out var rt)
        && rt.Texture.Width == w && rt.Texture.Height == h;

    void SetLights(LitShader program, in ViewSetup view)
    {
        program.SetFrame(view.LightDir, view.LightColor, view.Ambient, view.Camera.Position, view.FogColor, view.FogParams);
        program.SetPointLights(pointPos.AsSpan(0, pointCount), pointColor.AsSpan(0, pointCount));
    }

    void DrawIntoTarget(RenderTexture2D rt, in ViewSetup view, DrawList opaque, DrawList blended)
    {
        Raylib.BeginTextureMode(rt);
        DrawView(view, opaque, blended, rt.Texture.Width, rt.Texture.Height);
        Raylib.EndTextureMode();
    }

    static bool ViewportRect(Camera cam, int sw, int sh, out int x, out int y, out int w, out int h)
    {
        var r = cam.rect;
        x = (int)(Math.Clamp(r.x, 0, 1) * sw);
        y = (int)(Math.Clamp(r.y, 0, 1) * sh);
        w = (int)(Math.Clamp(r.width, 0, 1) * sw);
        h = (int)(Math.Clamp(r.height, 0, 1) * sh);
        return w >= 4 && h >= 4;
    }

    /// <summary>A camera with a part-screen viewport draws into its own texture (framed later in its corner).</summary>
    void RenderViewport(Camera cam, in ViewSetup view, DrawList opaque, DrawList blended, int sw, int sh)
    {
        if (!ViewportRect(cam, sw, sh, out _, out _, out int w, out int h)) return;
        if (!viewportTargets.TryGetValue(cam, out var rt) || rt.Texture.Width != w || rt.Texture.Height != h)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(w, h);
            viewportTargets[cam] = rt;
        }
        Raylib.BeginTextureMode(rt);
        DrawView(view, opaque, blended, w, h);
        Raylib.EndTextureMode();
    }

    /// <summary>A part-screen view's picture in its corner, with a dark frame and a thin light edge.</summary>
    void FrameViewport(Camera cam, int sw, int sh)
    {
        if (!ViewportRect(cam, sw, sh, out int x, out int y, out int w, out int h) || !viewportTargets.TryGetValue(cam, out var rt)) return;
        Raylib.DrawRectangle(x - 3, y - 3, w + 6, h + 6, new RColor(12, 12, 16, 220));
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, RColor.White);
        Raylib.DrawRectangleLinesEx(new Rectangle(x - 1, y - 1, w + 2, h + 2), 1, new RColor(255, 230, 170, 140));
    }

    void DrawView(in ViewSetup view, DrawList opaque, DrawList blended, int w, int h)
    {
        switch (view.Clear)
        {
            case CameraClear.Skybox:
                Raylib.ClearBackground(view.SkyBottom);
                Raylib.DrawRectangleGradientV(0, 0, w, h * 3 / 5, view.SkyTop, view.SkyBottom);
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(view.Background));
                break;
            default:
                // Depth only: this view lies over whatever its texture is framed on.
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                break;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera);
        if (instancing)
        {
            // Merged drawing takes the place of instanced drawing: only the programs this view draws with are lit.
            SetLights(merging ? mergedShader : instancedShader, view);
            if (balls) SetLights(ballShader, view);
            DrawBatched(view, opaque, blended, w, h);
            Raylib.EndMode3D();
            return;
        }
        SetLights(shader, view);
        DrawItems(opaque, view.CullingMask);
        if (blended.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawItems(blended, view.CullingMask);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    void DrawItems(DrawList items, int mask)
    {
        for (int i = 0; i < items.Count; i++)
        {
            ref var it = ref items[i];
            if ((mask & (1 << (it.Layer & 31))) == 0) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = it.Color;
            shader.SetUnlit(it.Unlit);
            Raylib.DrawMesh(meshes[it.Mesh], material, it.Model);
        }
    }

    /// <summary>
    /// Times a loop that draws the last frame's primitives straight through Raylib (no world step, no scene walk,
    /// no GUI), for comparing the renderer's cost with the bare cost of the same draws.
    /// </summary>
    public void RunBareLoop(int frames, GuiPainter? gui, FrameStats stats)
    {
        var view = haveMainView ? lastMainView : CollectView(null);
        list.CopyTo(bareOpaque);
        transparent.CopyTo(bareBlended);
        var opaque = bareOpaque;
        var blended = bareBlended;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            BeginFrame();
            Raylib.BeginDrawing();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            foreach (var (rt, v) in lastTargets) DrawIntoTarget(rt, v, opaque, blended);
            if ((f & 1) == 0) foreach (var (cam, v) in lastViewports) RenderViewport(cam, v, opaque, blended, sw, sh);
            DrawView(view, opaque, blended, sw, sh);
            foreach (var (cam, _) in lastViewports) FrameViewport(cam, sw, sh);
            gui?.Replay();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            stats.Add(0, t1 - t0, t2 - t1, t2 - t0);
        }
    }

    void BeginFrame()
    {
        viewsThisFrame = 0;
        mergedDrawsThisFrame = 0;
        ballDrawsThisFrame = 0;
        LastDrawCalls = 0;
        LastPartsDrawn = 0;
        LastTriangles = 0;
    }

    public void Dispose()
    {
        DisposeBatching();
        foreach (var rt in viewportTargets.Values) Raylib.UnloadRenderTexture(rt);
        viewportTargets.Clear();
        material.Shader = new Shader();
        shader.Dispose();
        meshes.Dispose();
    }
}

/// <summary>Camera, light and fog of one view, in renderer space.</summary>
public struct ViewSetup
{
    public Camera3D Camera;
    public float Near, Far;
    public CameraClear Clear;
    public Engine.Color Background;
    public int CullingMask;
    public Vector3 LightDir, LightColor, Ambient;
    public Vector4 FogColor, FogParams;
    public RColor SkyTop, SkyBottom;
}
