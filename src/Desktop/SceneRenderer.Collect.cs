using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;

namespace Silkfang.Desktop;

public sealed partial class SceneRenderer
{
    ViewSetup CollectView()
    {
        var v = new ViewSetup
        {
            Camera = new Camera3D(ToRender(new Vector3(0, 6, -10)), ToRender(new Vector3(0, 0, 0)), Vector3.UnitY, 60, CameraProjection.Perspective),
            LightDir = ToRender(Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f))),
            LightColor = new Vector3(0.85f, 0.82f, 0.75f),
            Ambient = new Vector3(0.35f, 0.38f, 0.45f),
            FogColor = new Vector4(0.62f, 0.7f, 0.8f, 1),
            FogParams = new Vector4(1, 0, 15, 60),
            SkyTop = new Raylib_cs.Color(82, 122, 184, 255),
            SkyBottom = new Raylib_cs.Color(158, 178, 204, 255),
        };
        return v;
    }

    void CollectMeshes(DrawList opaque, DrawList blended)
    {
        Add(opaque, Shape.Plane, Matrix4x4.CreateScale(4, 1, 4), new Raylib_cs.Color(90, 120, 70, 255));
        Add(opaque, Shape.Cube, Matrix4x4.CreateTranslation(3, 0.5f, 0), new Raylib_cs.Color(200, 50, 50, 255));
        Add(opaque, Shape.Cube, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0, 0.5f, 3), new Raylib_cs.Color(50, 50, 200, 255));
        Add(opaque, Shape.Capsule, Matrix4x4.CreateTranslation(0, 1f, 0), new Raylib_cs.Color(220, 200, 60, 255));
        Add(opaque, Shape.Sphere, Matrix4x4.CreateTranslation(-3, 0.5f, 0), new Raylib_cs.Color(230, 230, 230, 255));
        Add(opaque, Shape.Cylinder, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(-3, 0.5f, 3), new Raylib_cs.Color(100, 230, 230, 255));
        Add(blended, Shape.Disc, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 0.02f, 0), new Raylib_cs.Color(255, 60, 60, 120), unlit: true);
    }

    static void Add(DrawList l, Shape s, Matrix4x4 gameModel, Raylib_cs.Color c, bool unlit = false)
    {
        ref var it = ref l.Add();
        it.Shape = s; it.Model = ToRender(gameModel); it.Color = c; it.Unlit = unlit;
    }

    void DrawOverlays() { }
}
