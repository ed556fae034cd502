using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// A camera that trails behind and above a creature that steers itself (the flying creature turns by
/// its own buttons, so the camera follows its heading instead of setting it). Runs after every frame update.
/// </summary>
public class ChaseCameraC : Component
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.6f;
    /// <summary>Height above the target the camera looks at.</summary>
    public float lookHeight = 0.9f;
    /// <summary>How quickly the camera closes on its place behind the target (per second).</summary>
    public float followRate = 4f;

    bool placed;

    protected override void Awake()
    {
        if (GameObject.Tag == "Untagged") GameObject.Tag = Tags.MainCamera;
        if (GetComponent<Camera>() is null) GameObject.AddComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(target))
        {
            target = World.FindWithTag(Tags.Player)?.Transform;
            placed = false;
            if (target is null) return;
        }
        var t = target!;
        Vector3 back = t.Forward;
        back.Y = 0;
        back = MathX.Normalize(back);
        if (back == Vector3.Zero) back = MathX.Forward;
        Vector3 wanted = t.Position - back * distance + MathX.Up * height;
        float dt = World.Time.DeltaTime;
        if (!placed || !MathX.IsFinite(Transform.Position))
        {
            Transform.Position = wanted;
            placed = true;
        }
        else if (dt > 0) Transform.Position = Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-followRate * dt));
        Transform.LookAt(t.Position + MathX.Up * lookHeight);
    }
}
