using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Visuals;

/// <summary>Remains sink into the ground over their last second, then go.</summary>
public sealed class FadeAway : Component
{
    public float life = 4f;
    float age;

    protected override void Start() => World.Destroy(GameObject, life);

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        float left = life - age;
        if (left < 1f) Transform.Position += new Vector3(0, -0.4f * World.Time.DeltaTime, 0);
    }
}
