using System.Numerics;
using Raylib_cs;
using Silkfang.Engine;
using RColor = Raylib_cs.Color;
using Transform = Silkfang.Engine.Transform;

namespace Silkfang.Desktop;

public sealed partial class SceneRenderer
{
    readonly Dictionary<Transform, Matrix4x4> poseOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Camera, light and fog for a camera (null: the fallback view over the scene).</summary>
    ViewSetup CollectView(Camera? cam)
    {
        var rs = world.Rendering;
        var v = new ViewSetup();
        if (cam is not null)
        {
            var t = cam.Transform;
            var pos = t.Position;
            var fwd = t.Forward;
            v.Camera = new Camera3D(ToRender(pos), ToRender(pos + fwd), ToRender(t.Up),
                cam.orthographic ? MathF.Max(0.01f, cam.orthographicSize * 2f) : Math.Clamp(cam.fieldOfView, 1f, 179f),
                cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
            v.Near = Math.Max(0.01f, cam.nearClipPlane);
            v.Far = Math.Max(v.Near + 0.1f, cam.farClipPlane);
            v.Clear = cam.clearFlags;
            v.Background = cam.backgroundColor;
            v.CullingMask = cam.cullingMask;
        }
        else
        {
            // No main camera: look at the hero if there is one, else at the origin, from behind and above.
            var focus = world.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
            var eye = focus + new Vector3(0, 7, -11);
            v.Camera = new Camera3D(ToRender(eye), ToRender(focus), Vector3.UnitY, 55, CameraProjection.Perspective);
            v.Near = 0.1f;
            v.Far = 500f;
            v.Clear = CameraClear.Skybox;
            v.Background = rs.skyColor;
            v.CullingMask = -1;
        }

        Light? sun = null;
        var lights = rs.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Directional && lights[i].IsActiveAndEnabled) { sun = lights[i]; break; }
        if (sun is not null)
        {
            v.LightDir = ToRender(sun.Transform.Forward);
            var c = sun.color;
            v.LightColor = new Vector3(c.r, c.g, c.b) * MathF.Max(0, sun.intensity);
        }
        else
        {
            v.LightDir = ToRender(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
            v.LightColor = new Vector3(0.55f);
        }
        var amb = rs.ambientLight;
        v.Ambient = new Vector3(amb.r, amb.g, amb.b);
        var fog = rs.fogColor;
        v.FogColor = new Vector4(fog.r, fog.g, fog.b, 1);
        // A map seen from straight above is read, not looked into: no fog on orthographic views.
        v.FogParams = !rs.fog || (cam is not null && cam.orthographic) ? Vector4.Zero : rs.fogMode switch
        {
            FogMode.Linear => new Vector4(1, 0, rs.fogStartDistance, rs.fogEndDistance),
            FogMode.Exponential => new Vector4(2, rs.fogDensity, 0, 0),
            _ => new Vector4(3, rs.fogDensity, 0, 0),
        };
        Sky(rs, out v.SkyTop, out v.SkyBottom);
        if (v.Clear == CameraClear.SolidColor) v.SkyTop = v.SkyBottom = ToRl(v.Background);
        return v;
    }

    static RColor ToRl(Engine.Color c) => TextureCache.ToRl(c);

    /// <summary>Top and bottom of the sky gradient, from the scene's sky and fog.</summary>
    static void Sky(RenderSettings rs, out RColor top, out RColor bottom)
    {
        var sky = rs.skyColor;
        top = ToRl(new Engine.Color(sky.r * 0.75f, sky.g * 0.8f, MathF.Min(1, sky.b * 1.05f)));
        bottom = rs.fog ? ToRl(Engine.Color.Lerp(sky, rs.fogColor, 0.7f)) : ToRl(Engine.Color.Lerp(sky, Engine.Color.White, 0.25f));
    }

    /// <summary>The first few point lights (spot lights count as points): a warm glow round braziers and spells.</summary>
    void CollectPointLights()
    {
        pointCount = 0;
        var lights = world.Rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (pointCount >= LitShader.MaxPointLights) break;
            if (l.type == LightType.Directional || !l.IsActiveAndEnabled || l.range <= 0 || l.intensity <= 0) continue;
            var p = ToRender(l.Transform.Position);
            pointPos[pointCount] = new Vector4(p, l.range);
            pointColor[pointCount] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            pointCount++;
        }
    }

    /// <summary>Every shown mesh, projector disc and particle of the scene, posed by its clip, into the two lists.</summary>
    void CollectMeshes(DrawList opaque, DrawList blended, int cullingMask)
    {
        poseOf.Clear();
        placementOf.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            if ((cullingMask & (1 << (go.Layer & 31))) == 0) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                // A kind drawn here makes the renderer worth having: HasWork (SceneRenderer.Idle.cs) names it too.
                switch (comps[k])
                {
                    case MeshRenderer mr when mr.IsShown:
                        AddMesh(mr, opaque, blended);
                        break;
                    case Projector pj when pj.IsActiveAndEnabled:
                        AddProjector(pj, blended);
                        break;
                    case ParticleBurst pb when pb.IsActiveAndEnabled:
                        AddParticles(pb, blended);
                        break;
                    case CharacterController cc when cc.IsActiveAndEnabled:
                        AddBlobShadow(cc, blended);
                        break;
                }
            }
        }
    }

    /// <summary>The sphere round an item's mesh as placed by its model matrix (renderer layout: columns are the axes).</summary>
    void Bound(ref DrawItem it)
    {
        ref readonly var m = ref it.Model;
        it.Center = new Vector3(m.M14, m.M24, m.M34);
        float ax = m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31;
        float ay = m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32;
        float az = m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33;
        float r = meshes.RadiusOf(it.Mesh) * MathF.Sqrt(MathF.Max(ax, MathF.Max(ay, az)));
        it.Radius = float.IsFinite(r) ? r : float.PositiveInfinity;
        if (!MathX.IsFinite(it.Center)) it.Radius = float.PositiveInfinity;
        // A long thin part is round only across: its coarser forms are chosen by the width of that, not its length.
        it.RoundShare = meshes.RoundnessOf(it.Mesh) switch
        {
            MeshLibrary.Roundness.All => 1f,
            MeshLibrary.Roundness.AroundY when r > 0 && float.IsFinite(r) => Math.Clamp(0.5f * MathF.Sqrt(MathF.Max(ax, az)) / r, 0f, 1f),
            _ => 0f,
        };
    }

    Matrix4x4 WorldMatrix(Transform t)
    {
        var w = WorldOf(t);
        return Matrix4x4.CreateScale(w.Scale) * Matrix4x4.CreateFromQuaternion(w.Rotation) * Matrix4x4.CreateTranslation(w.Position);
    }

    readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale);

    readonly Dictionary<Transform, Placement> placementOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Where a transform stands in the world, worked out as the transform itself does (the same steps, so the
    /// same numbers) but once per transform per frame: a monster's legs share their pivots, model and body.
    /// </summary>
    Placement WorldOf(Transform t)
    {
        // Only what has children is asked again: a part at the end of a branch is worked out once anyway.
        bool branch = t.ChildCount > 0;
        if (branch && placementOf.TryGetValue(t, out var known)) return known;
        Placement w;
        if (t.Parent is not { } parent) w = new Placement(t.LocalPosition, t.LocalRotation, t.LocalScale);
        else
        {
            var p = WorldOf(parent);
            w = new Placement(p.Position + Vector3.Transform(t.LocalPosition * p.Scale, p.Rotation),
                Quaternion.Normalize(p.Rotation * t.LocalRotation), p.Scale * t.LocalScale);
        }
        if (branch) placementOf[t] = w;
        return w;
    }

    void AddMesh(MeshRenderer mr, DrawList opaque, DrawList blended)
    {
        var s = mr.size;
        int shape;
        Matrix4x4 local;
        switch (mr.shape)
        {
            case MeshShape.Sphere: shape = (int)Shape.Sphere; local = Matrix4x4.CreateScale(s.X); break;
            case MeshShape.Capsule:
            {
                float d = MathF.Max(0.001f, s.X);
                shape = meshes.CapsuleFor(s.Y / d);
                local = Matrix4x4.CreateScale(d);
                break;
            }
            case MeshShape.Cylinder: shape = (int)Shape.Cylinder; local = Matrix4x4.CreateScale(s.X, s.Y, s.X); break;
            case MeshShape.Cone: shape = (int)Shape.Cone; local = Matrix4x4.CreateScale(s.X, s.Y, s.X); break;
            case MeshShape.Plane: shape = (int)Shape.Plane; local = Matrix4x4.CreateScale(s.X, 1, s.Z != 0 ? s.Z : s.Y); break;
            case MeshShape.Quad: shape = (int)Shape.Cube; local = Matrix4x4.CreateScale(s.X, s.Y, 0.002f); break;
            default: shape = (int)Shape.Cube; local = Matrix4x4.CreateScale(s); break;
        }
        if (mr.offset != Vector3.Zero) local *= Matrix4x4.CreateTranslation(mr.offset);
        var model = local * WorldMatrix(mr.Transform) * PoseFor(mr.Transform);
        var color = mr.color;
        if (mr.texture is not null) color *= mr.texture.Color;
        var list = color.a < 0.999f ? blended : opaque;
        ref var it = ref list.Add();
        it.Mesh = shape;
        it.Layer = mr.GameObject.Layer;
        it.Model = ToRender(model);
        it.Color = ToRl(color);
        it.Unlit = mr.unlit;
        Bound(ref it);
    }

    /// <summary>A projector's disc lies on the ground below it, a little above so it never flickers into it.</summary>
    void AddProjector(Projector pj, DrawList blended)
    {
        var pos = pj.Transform.Position;
        float y = GroundBelow(pos, pj.farClipPlane);
        if (float.IsNaN(y)) return;
        float d = MathF.Max(0.01f, pj.radius * 2f);
        ref var it = ref blended.Add();
        it.Mesh = (int)Shape.Disc;
        it.Layer = pj.GameObject.Layer;
        it.Model = ToRender(Matrix4x4.CreateScale(d, 1, d) * Matrix4x4.CreateTranslation(pos.X, y + 0.03f, pos.Z));
        var c = pj.color;
        if (pj.texture is not null) c *= pj.texture.Color;
        it.Color = ToRl(c);
        it.Unlit = true;
        Bound(ref it);
    }

    /// <summary>A soft dark disc under each character, fading as it rises, so it reads as standing on the ground.</summary>
    void AddBlobShadow(CharacterController cc, DrawList blended)
    {
        var t = cc.Transform;
        var feet = t.TransformPoint(cc.center) - new Vector3(0, cc.height * 0.5f * t.LossyScale.Y, 0);
        float y = GroundBelow(feet + new Vector3(0, 0.1f, 0), 8f);
        if (float.IsNaN(y)) return;
        float above = MathF.Max(0, feet.Y - y);
        float fade = Math.Clamp(1f - above / 6f, 0f, 1f);
        if (fade <= 0) return;
        float d = cc.radius * 2.6f * t.LossyScale.X * (1f + 0.3f * (1f - fade));
        ref var it = ref blended.Add();
        it.Mesh = (int)Shape.Disc;
        it.Layer = cc.GameObject.Layer;
        it.Model = ToRender(Matrix4x4.CreateScale(d, 1, d) * Matrix4x4.CreateTranslation(feet.X, y + 0.02f, feet.Z));
        it.Color = new RColor((byte)0, (byte)0, (byte)0, (byte)(90 * fade));
        it.Unlit = true;
        Bound(ref it);
    }

    /// <summary>Sparks flying out from the object and fading over the burst.</summary>
    void AddParticles(ParticleBurst pb, DrawList blended)
    {
        float p = pb.Progress;
        if (p < 0) return;
        var origin = pb.Transform.Position;
        int n = Math.Clamp(pb.count, 0, 256);
        float ease = 1 - (1 - p) * (1 - p);
        var c = pb.color;
        var col = ToRl(c.WithAlpha(c.a * (1 - p)));
        float size = MathF.Max(0.01f, pb.size) * (1 - 0.5f * p);
        for (int i = 0; i < n; i++)
        {
            // Even spread on a sphere (golden-angle spiral), biased upwards like a splash.
            float yv = 1 - (i + 0.5f) / n * 1.4f;
            float r = MathF.Sqrt(MathF.Max(0, 1 - yv * yv));
            float a = i * 2.39996f;
            var dir = new Vector3(MathF.Cos(a) * r, yv, MathF.Sin(a) * r);
            var at = origin + dir * (pb.radius * ease) + new Vector3(0, -0.8f * p * p, 0);
            ref var it = ref blended.Add();
            it.Mesh = (int)Shape.Cube;
            it.Layer = pb.GameObject.Layer;
            it.Model = ToRender(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(a + p * 6) * Matrix4x4.CreateTranslation(at));
            it.Color = col;
            it.Unlit = true;
            Bound(ref it);
        }
    }

    /// <summary>
    /// The pose of the nearest animated object at or above <paramref name="t"/>, as a world-space matrix that moves
    /// the whole model about that object's origin. Computed once per animated object per frame.
    /// </summary>
    Matrix4x4 PoseFor(Transform t)
    {
        bool branch = t.ChildCount > 0;
        if (branch && poseOf.TryGetValue(t, out var cached)) return cached;
        Matrix4x4 q;
        var go = t.GameObject;
        if (go.GetComponent<Animation>() is null && go.GetComponent<Animator>() is null)
            // Not animated itself: it moves with the nearest animated object above it (kept for its other parts).
            q = t.Parent is { } parent ? PoseFor(parent) : Matrix4x4.Identity;
        else
        {
            var pose = Poses.Of(go);
            q = pose;
            if (!pose.IsIdentity)
            {
                var at = WorldOf(t);
                var frame = Matrix4x4.CreateFromQuaternion(at.Rotation) * Matrix4x4.CreateTranslation(at.Position);
                Matrix4x4.Invert(frame, out var inv);
                q = inv * pose * frame;
            }
        }
        if (branch) poseOf[t] = q;
        return q;
    }

    /// <summary>Height of the ground under a point, within <paramref name="reach"/> below it; NaN when there is none.</summary>
    float GroundBelow(Vector3 pos, float reach)
    {
        if (TryRaycastGround(pos, reach, out float y)) return y;
        return pos.Y >= 0 && pos.Y - reach <= 0 ? 0f : float.NaN;
    }

    partial void RaycastGround(Vector3 pos, float reach, ref float y, ref bool hit);

    bool TryRaycastGround(Vector3 pos, float reach, out float y)
    {
        y = 0;
        bool hit = false;
        RaycastGround(pos, reach, ref y, ref hit);
        return hit;
    }
}
