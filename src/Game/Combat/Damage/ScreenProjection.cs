using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>World points to GUI pixels through the main camera (x right, y down from the top, z depth in front of it).</summary>
public static class ScreenProjection
{
    public static bool TryWorldToScreen(World world, Vector3 point, out Vector3 screen)
    {
        var cam = Camera.Main(world);
        if (cam is null)
        {
            screen = default;
            return false;
        }
        screen = cam.WorldToGuiPoint(point);
        return true;
    }
}
