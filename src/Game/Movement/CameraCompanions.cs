using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>Shakes the main camera once when enabled (part of a spawned effect).</summary>
public class ShakeCameraC : Component
{
    public float shakeValue = 0.3f;
    public float shakeDuration = 0.3f;

    protected override void Start()
    {
        var camObj = World.FindWithTag(Tags.MainCamera);
        var cam = camObj?.GetComponent<ARPGcameraC>();
        if (cam is null || cam.onShaking) return;
        cam.shakingv = shakeValue;
        cam.StartRoutine(cam.Shaking(shakeDuration));
    }
}

/// <summary>Keeps the overhead minimap camera above the hero at its own height.</summary>
public class MinimapCameraC : Component
{
    public Transform? target;

    // The overhead view keeps its own world rotation even when carried by the orbiting main camera.
    System.Numerics.Quaternion viewRotation;
    float height;

    protected override void Start()
    {
        // The view as designed (straight down, north up), not as the follow camera happened to be turned when it
        // was spawned (a hero rebuilt facing where it fell).
        viewRotation = Transform.LocalRotation;
        height = Transform.Position.Y;
    }

    // After the follow camera has moved (it may carry this camera as a child).
    protected override void LateUpdate()
    {
        if (!EngineObject.IsAlive(target))
        {
            FindTarget();
            if (!EngineObject.IsAlive(target)) return;
        }
        var p = target!.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, height, p.Z);
        Transform.Rotation = viewRotation;
    }

    public void FindTarget()
    {
        if (EngineObject.IsAlive(target)) return;
        var player = World.FindWithTag(Tags.Player);
        if (player is not null) target = player.Transform;
    }
}

/// <summary>Shows and hides the minimap camera with the "m" key or an on-screen button.</summary>
public class MinimapOnOffC : Component, Silkfang.Game.Combat.IMinimapTarget
{
    public GameObject? minimapCam;

    protected override void Update()
    {
        if (World.Input.GetButtonDown(GameActions.Minimap) && EngineObject.IsAlive(minimapCam)) OnOffCamera();
    }

    public void OnOffCamera()
    {
        if (!EngineObject.IsAlive(minimapCam)) return;
        minimapCam!.SetActive(!minimapCam.ActiveSelf);
    }

    public void SetMinimapTarget(Transform target)
    {
        if (!EngineObject.IsAlive(minimapCam)) return;
        var mini = minimapCam!.GetComponent<MinimapCameraC>();
        if (mini is not null) mini.target = target;
    }

    /// <summary>Points the scene's minimap (the object tagged "Minimap") at the hero; a scene without one is left alone.</summary>
    public static void AssignTarget(World world, GameObject hero)
    {
        var holder = world.FindWithTag(Tags.Minimap);
        holder?.GetComponent<MinimapOnOffC>()?.SetMinimapTarget(hero.Transform);
    }
}

/// <summary>Locks the pointer to the window and hides it.</summary>
public class LockMouseC : Component
{
    protected override void Start()
    {
        World.Input.SetPointerFree(false);
    }
}
