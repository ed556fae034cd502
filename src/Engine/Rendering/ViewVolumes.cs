using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// What the world's cameras can see this frame, for work that only shows (walk cycles, wing beats): a sphere
/// outside every camera's view, or beyond the end of a linear fog, need not be posed. Worked out once per frame
/// from the cameras' poses when first asked; a world without cameras sees everything.
/// </summary>
public sealed class ViewVolumes
{
    struct View
    {
        public Vector3 position, right, up, forward;
        public float near, far, tanX, tanY, secX, secY, halfW, halfH, fogEnd;
        public bool orthographic;
    }

    /// <summary>Added to every radius: a camera that moves later in the frame still finds its edges posed.</summary>
    public const float Margin = 1.5f;

    readonly World world;
    View[] views = new View[4];
    int count;
    int frame = -1;

    internal ViewVolumes(World world) => this.world = world;

    /// <summary>True when some active camera may see a sphere at <paramref name="centre"/> (true without cameras).</summary>
    public bool MayBeSeen(Vector3 centre, float radius)
    {
        if (frame != world.Time.FrameCount) Refresh();
        if (count < 0) return true;
        float r = radius + Margin;
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref views[i];
            Vector3 d = centre - v.position;
            float z = Vector3.Dot(d, v.forward);
            if (z < v.near - r || z > v.far + r) continue;
            float x = MathF.Abs(Vector3.Dot(d, v.right)), y = MathF.Abs(Vector3.Dot(d, v.up));
            if (v.orthographic)
            {
                if (x <= v.halfW + r && y <= v.halfH + r) return true;
                continue;
            }
            if (x > z * v.tanX + r * v.secX || y > z * v.tanY + r * v.secY) continue;
            if (v.fogEnd > 0f && d.LengthSquared() > (v.fogEnd + r) * (v.fogEnd + r)) continue;
            return true;
        }
        return false;
    }

    void Refresh()
    {
        frame = world.Time.FrameCount;
        var cams = world.Rendering.cameras;
        var rs = world.Rendering;
        // Past the end of a linear fog everything is the fog's flat colour: no pose shows there.
        float fogEnd = rs.fog && rs.fogMode == FogMode.Linear && rs.fogEndDistance > rs.fogStartDistance ? rs.fogEndDistance : 0f;
        count = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled) continue;
            if (count == views.Length) Array.Resize(ref views, count * 2);
            var rot = Quaternion.Normalize(cam.Transform.Rotation);
            ref var v = ref views[count++];
            v.position = cam.Transform.Position;
            v.right = Vector3.Transform(Vector3.UnitX, rot);
            v.up = Vector3.Transform(Vector3.UnitY, rot);
            v.forward = Vector3.Transform(Vector3.UnitZ, rot);
            v.near = MathF.Max(0f, cam.nearClipPlane);
            v.far = MathF.Max(v.near, cam.farClipPlane);
            float aspect = cam.Aspect;
            if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
            v.orthographic = cam.orthographic;
            v.halfH = MathF.Max(1e-3f, cam.orthographicSize);
            v.halfW = v.halfH * aspect;
            v.tanY = MathF.Tan(MathX.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
            v.tanX = v.tanY * aspect;
            v.secX = MathF.Sqrt(1f + v.tanX * v.tanX);
            v.secY = MathF.Sqrt(1f + v.tanY * v.tanY);
            v.fogEnd = cam.orthographic ? 0f : fogEnd;
        }
        if (count == 0) count = -1;
    }
}
