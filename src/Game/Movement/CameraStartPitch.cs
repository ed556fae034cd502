using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>Tilts the follow camera down onto the hero when it appears (it is spawned level with the hero's turn).</summary>
public sealed class CameraStartPitch : Component
{
    public float pitch = 20f;

    protected override void Start()
    {
        var cam = GetComponent<ARPGcameraC>();
        if (cam is not null) cam.y = pitch;
    }
}
