using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Desktop;

public sealed partial class SceneRenderer
{
    partial void RaycastGround(Vector3 pos, float reach, ref float y, ref bool hit)
    {
        if (!float.IsFinite(reach) || reach <= 0) reach = 30f;
        // Start a little above so a marker resting on the ground still finds it.
        if (world.Physics.Raycast(pos + new Vector3(0, 0.05f, 0), new Vector3(0, -1, 0), out RaycastHit h, reach + 0.05f))
        {
            y = h.point.Y;
            hit = true;
        }
    }
}
