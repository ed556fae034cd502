using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Game.Movement;

/// <summary>
/// The follow camera template the hero's attack controller spawns, as content/templates/camera.yaml defines it:
/// the main camera (tagged "MainCamera") with <see cref="ARPGcameraC"/>, an overhead minimap camera child with
/// <see cref="MinimapCameraC"/> drawn in the top right corner, and the "Minimap" toggle for key "m".
/// </summary>
public static class FollowCameraBuilder
{
    public const string TemplateName = "FollowCamera";
    /// <summary>Height of the minimap camera above the ground.</summary>
    public const float MinimapHeight = 30f;

    /// <summary>A fresh copy of the template in <paramref name="world"/> (an empty camera object if its file is broken).</summary>
    public static GameObject BuildTemplate(World world, string name = TemplateName)
    {
        var root = ContentLibrary.For(world).NewTemplate(world, TemplateName) ?? world.CreateTemplate(name);
        root.Name = name;
        return root;
    }
}
