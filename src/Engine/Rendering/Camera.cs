using System.Numerics;

namespace Silkfang.Engine;

public enum CameraClear { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A view of the world. The renderer draws every enabled camera by depth into its viewport (fractions of the
/// screen, origin top left) or into its render target (the minimap).
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Viewport as fractions of the screen (origin top left).</summary>
    public Rect rect = new(0, 0, 1, 1);
    public float depth;
    public RenderTexture? targetTexture;
    public bool orthographic;
    public float orthographicSize = 5f;
    public CameraClear clearFlags = CameraClear.Skybox;
    public Color backgroundColor = new(0.2f, 0.25f, 0.3f);
    /// <summary>Layers drawn (bit per layer).</summary>
    public int cullingMask = -1;

    protected override void OnEnable() => World.Rendering.cameras.Add(this);
    protected override void OnDisable() => World.Rendering.cameras.Remove(this);

    /// <summary>The enabled camera on the first active object tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        var list = world.Rendering.scratch;
        world.FindAllWithTag("MainCamera", list);
        Camera? found = null;
        for (int i = 0; i < list.Count && found is null; i++)
        {
            var c = list[i].GetComponent<Camera>();
            if (c is not null && c.IsActiveAndEnabled) found = c;
        }
        list.Clear();
        return found;
    }

    public static Camera? main => World.CurrentOrNull is { } w ? Main(w) : null;

    /// <summary>The viewport in screen pixels (or in the render target's pixels).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = targetTexture?.Width ?? World.Screen.Width, h = targetTexture?.Height ?? World.Screen.Height;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public float Aspect { get { var p = PixelRect; return p.height > 0 ? p.width / p.height : 1f; } }

    /// <summary>
    /// Projects a world point to screen pixels: x from the left, <b>y from the bottom</b> of the screen, z the depth
    /// in front of the camera (z ≤ 0: behind it). GUI code draws at (x, screen height − y).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        var g = WorldToGuiPoint(point);
        float h = targetTexture?.Height ?? World.Screen.Height;
        return new Vector3(g.X, h - g.Y, g.Z);
    }

    /// <summary>As <see cref="WorldToScreenPoint"/> but with y from the top (GUI and pointer space).</summary>
    public Vector3 WorldToGuiPoint(Vector3 point)
    {
        var p = PixelRect;
        Vector3 local = Vector3.Transform(point - Transform.Position, Quaternion.Conjugate(Quaternion.Normalize(Transform.Rotation)));
        float depth = local.Z;
        float nx, ny;
        if (orthographic)
        {
            float half = MathF.Max(1e-6f, orthographicSize);
            nx = local.X / (half * Aspect);
            ny = local.Y / half;
        }
        else
        {
            float f = 1f / MathF.Tan(MathX.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
            float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
            nx = local.X * f / Aspect / d;
            ny = local.Y * f / d;
        }
        return new Vector3(p.x + (nx * 0.5f + 0.5f) * p.width, p.y + (0.5f - ny * 0.5f) * p.height, depth);
    }

    /// <summary>A ray from the camera through a screen point given in pointer space (pixels, origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var p = PixelRect;
        float nx = p.width > 0 ? (screenPoint.X - p.x) / p.width * 2f - 1f : 0f;
        float ny = p.height > 0 ? 1f - (screenPoint.Y - p.y) / p.height * 2f : 0f;
        var rot = Quaternion.Normalize(Transform.Rotation);
        if (orthographic)
        {
            var offset = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, 0);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(MathX.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }

    /// <summary>The ray through the middle of the viewport (aiming from the screen centre).</summary>
    public Ray CenterRay() { var p = PixelRect; return ScreenPointToRay(p.center); }
}
