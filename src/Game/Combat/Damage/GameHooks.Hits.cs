using Silkfang.Engine;

namespace Silkfang.Game.Core;

// Hit volumes reach the camera through the same per-world hooks as the fighters.
public sealed partial class GameHooks
{
    /// <summary>A critical hit: the main camera's follow camera shakes (strength, duration); unbound when the camera has none.</summary>
    public Action<float, float>? ShakeCamera;
}
