using Raylib_cs;
using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// Before a scene has anything for the renderer (the menu is all GUI), the renderer is not made: its shaders and
/// meshes cost several megabytes in a software driver. Until then the window gets the backdrop the renderer's
/// fallback view would paint under the GUI.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Whether the world has a camera or anything the renderer draws (the kinds <see cref="CollectMeshes"/> takes).</summary>
    public static bool HasWork(World world)
    {
        if (world.Rendering.Cameras.Count > 0) return true;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is MeshRenderer or Projector or ParticleBurst or CharacterController) return true;
        }
        return false;
    }

    /// <summary>The sky of the fallback view with nothing in it, for a frame without a renderer.</summary>
    public static void DrawBackdrop(World world)
    {
        Sky(world.Rendering, out var top, out var bottom);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(bottom);
        Raylib.DrawRectangleGradientV(0, 0, w, h * 3 / 5, top, bottom);
    }
}
