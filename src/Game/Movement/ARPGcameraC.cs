using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>
/// Follow camera of the hero: orbits the target at a zoomable distance, slightly to the side, pulls
/// in before walls and shakes on demand. Its yaw is the hero's heading: while the hero moves, casts
/// or is locked on, the hero turns to face the camera's yaw. Runs after every other frame update.
/// </summary>
public class ARPGcameraC : Component, Silkfang.Game.Combat.IFollowCamera, ICameraShake
{
    public Transform? target;
    public float targetHeight = 1.2f;
    public float targetSide = -0.15f;
    public float distance = 4.0f;
    public float maxDistance = 6f;
    public float minDistance = 1f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -10f;
    public float yMaxLimit = 70f;
    public float zoomRate = 80f;
    public float rotationDampening = 3f;
    public float x = 20f;
    public float y = 0f;
    public Quaternion aim = Quaternion.Identity;
    public float aimAngle = 8f;
    public RaycastHit hit;
    public float shakeValue;
    public bool onShaking;
    public float shakingv;
    public bool lockOn;

    // The pose the shake wobbles around, so a shake while the camera is frozen leaves it where it was.
    Vector3 restPosition;
    bool hasRest;

    protected override void Awake()
    {
        // Critical hits shake whichever follow camera is the main one.
        var shake = World.Services.Slot<ICameraShake>();
        if (!shake.HasValue) shake.Provide(new MainCameraShake(World));
        // The renderer draws from the main camera: make sure this object is one.
        if (GameObject.Tag == "Untagged") GameObject.Tag = Tags.MainCamera;
        if (GetComponent<Camera>() is null) GameObject.AddComponent<Camera>();

        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Start()
    {
        if (!EngineObject.IsAlive(target))
        {
            var player = World.FindWithTag(Tags.Player);
            if (player is not null) target = player.Transform;
        }
    }

    protected override void OnEnable()
    {
        // The shake routine died with a deactivation: drop its offset.
        if (onShaking && hasRest) Transform.Position = restPosition;
        shakingv = 0;
        shakeValue = 0;
        onShaking = false;
    }

    protected override void LateUpdate()
    {
        bool freezeCam = GlobalConditionC.freezeCam;
        if (onShaking && freezeCam)
        {
            ApplyShake();
            return;
        }
        if (!EngineObject.IsAlive(target) || freezeCam || World.Time.TimeScale == 0) return;
        var t = target!;
        var input = World.Input;

        x += World.Input.GetAxis("Mouse X") * xSpeed * 0.04f;
        y += World.Input.GetAxis("Mouse Y") * ySpeed * -0.02f;

        distance -= input.GetAxis("Mouse ScrollWheel") * World.Time.DeltaTime * zoomRate * MathF.Abs(distance);
        distance = MathX.Clamp(distance, minDistance, maxDistance);

        y = ClampAngle(y, yMinLimit, yMaxLimit);

        Quaternion rotation = MathX.Euler(y, x, 0);
        Transform.Rotation = rotation;
        aim = MathX.Euler(y - aimAngle, x, 0);

        if (input.GetAxis("Horizontal") != 0 || input.GetAxis("Vertical") != 0 || TargetIsCasting(t) || lockOn)
            TurnTarget(t);

        Vector3 position = FollowPosition(t.Position, rotation, targetSide, distance, targetHeight);
        Transform.Position = position;

        Vector3 lineStart = t.Position - new Vector3(targetSide, -targetHeight, 0);
        if (World.Physics.Linecast(lineStart, position, out var h) && h.collider is not null && h.collider.CompareTag(Tags.Wall))
        {
            hit = h;
            Transform.Position = h.point + h.normal * 0.1f;
        }

        restPosition = Transform.Position;
        hasRest = true;
        if (onShaking) ApplyShake();
    }

    /// <summary>
    /// Camera position for a target: behind it along the view by <paramref name="distance"/>, lifted by
    /// <paramref name="height"/> and moved along the view's right by -<paramref name="side"/> × distance.
    /// </summary>
    public static Vector3 FollowPosition(Vector3 targetPosition, Quaternion rotation, float side, float distance, float height) =>
        targetPosition - (Vector3.Transform(new Vector3(side, 0, 1), rotation) * distance + new Vector3(0, -height, 0));

    void ApplyShake()
    {
        if (!hasRest)
        {
            restPosition = Transform.Position;
            hasRest = true;
        }
        shakeValue = World.Random.Range(-shakingv, shakingv) * 0.2f;
        Transform.Position = restPosition + new Vector3(0, shakeValue, 0);
    }

    static bool TargetIsCasting(Transform t)
    {
        var atk = t.GameObject.GetComponent<Silkfang.Game.Combat.AttackTriggerC>();
        return atk is not null && atk.isCasting;
    }

    void TurnTarget(Transform t)
    {
        var stat = t.GameObject.GetComponent<Silkfang.Game.Combat.StatusC>();
        if (stat is null || stat.freeze || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return;
        t.Rotation = MathX.Euler(0, x, 0);
    }

    /// <summary>Starts a vertical shake of amplitude <paramref name="val"/> for <paramref name="dur"/> seconds, unless one runs.</summary>
    public void Shake(float val, float dur)
    {
        if (onShaking) return;
        shakingv = val;
        RunRoutine((shakes ??= new(() => new ShakeSteps(this))).Take().For(dur));
    }

    // A hit on the hero shakes the camera: each shake runs on a reused set of steps.
    StepsShelf<ShakeSteps>? shakes;

    public IEnumerator Shaking(float dur) => new ShakeSteps(this).For(dur);

    sealed class ShakeSteps(ARPGcameraC cam) : HeldSteps
    {
        float dur;

        public ShakeSteps For(float seconds)
        {
            dur = seconds;
            return this;
        }

        protected override bool Hold(out float seconds)
        {
            cam.onShaking = true;
            cam.restPosition = cam.Transform.Position;
            cam.hasRest = true;
            seconds = dur;
            return true;
        }

        protected override void Release()
        {
            cam.shakingv = 0;
            cam.shakeValue = 0;
            cam.onShaking = false;
            cam.Transform.Position = cam.restPosition; // settle back on the pose the shake started from
        }
    }

    public void SetNewTarget(Transform? p) => target = p;

    public void SetFollowTarget(Transform t) => target = t;

    public bool LockOn
    {
        get => lockOn;
        set => lockOn = value;
    }

    /// <summary>The camera shake service: the follow camera on the object tagged "MainCamera" shakes.</summary>
    sealed class MainCameraShake(World world) : ICameraShake
    {
        public void Shake(float strength, float duration) =>
            world.FindWithTag(Tags.MainCamera)?.GetComponent<ARPGcameraC>()?.Shake(strength, duration);
    }

    /// <summary>Turns camera and target with the virtual horizontal axis (the stick steers the hero).</summary>
    public void RotateCamera()
    {
        if (!EngineObject.IsAlive(target)) return;
        x += World.Input.GetAxis("Horizontal") * xSpeed * 0.02f;
        target!.Rotation = MathX.Euler(0, x, 0);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathX.Clamp(angle, min, max);
    }
}
