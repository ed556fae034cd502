using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// Builds the follow camera template the hero's attack controller spawns: the main camera (tagged
/// "MainCamera") with <see cref="ARPGcameraC"/>, an overhead minimap camera child with
/// <see cref="MinimapCameraC"/> drawn in the top right corner, and the "Minimap" toggle for key "m".
/// </summary>
public static class FollowCameraBuilder
{
    /// <summary>Height of the minimap camera above the ground.</summary>
    public const float MinimapHeight = 30f;

    public static GameObject BuildTemplate(World world, string name = "FollowCamera")
    {
        var root = world.CreateTemplate(name);
        root.Tag = Tags.MainCamera;
        var cam = root.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.depth = 0;
        root.AddComponent<ARPGcameraC>();

        var mini = world.CreateTemplate("MinimapCamera");
        mini.Transform.SetParent(root.Transform, false);
        mini.Transform.Position = new Vector3(0, MinimapHeight, 0);
        mini.Transform.Rotation = MathX.Euler(90, 0, 0);
        var miniCam = mini.AddComponent<Camera>();
        miniCam.orthographic = true;
        miniCam.orthographicSize = 15f;
        miniCam.rect = new Rect(0.78f, 0.02f, 0.2f, 0.2f * 16f / 9f);
        miniCam.depth = 1;
        mini.AddComponent<MinimapCameraC>();

        var toggle = world.CreateTemplate("MinimapToggle");
        toggle.Transform.SetParent(root.Transform, false);
        toggle.Tag = Tags.Minimap;
        toggle.AddComponent<MinimapOnOffC>().minimapCam = mini;

        return root;
    }
}
