using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>A prop that slowly turns about the world's vertical axis.</summary>
public sealed class GroundRotate : Component
{
    public const float DegreesPerSecond = 5f;

    public Transform? localTransform;

    protected override void Start() => localTransform = Transform;

    protected override void Update() =>
        (localTransform ?? Transform).Rotate(MathX.Up, DegreesPerSecond * World.Time.DeltaTime, Space.World);
}
