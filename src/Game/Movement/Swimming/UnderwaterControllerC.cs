using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Movement;

/// <summary>
/// The hero's swimming, switched on by a water volume in place of the ground controls: moves the hero in
/// three dimensions where the camera looks ("Jump" rises), with its own swim clips. Near the surface the
/// camera only turns the swimmer when it looks down (to dive again).
/// </summary>
public class UnderwaterControllerC : Component
{
    /// <summary>Looking down more than this (degrees) at the surface dives again.</summary>
    public const float DivePitchMin = 25f;
    public const float DivePitchMax = 180f;

    public CharacterMotorC? motor;
    public float swimSpeed = 5f;
    public GameObject? mainModel;
    public Transform? mainCam;
    public AnimationClip? swimIdle;
    public AnimationClip? swimForward;
    public AnimationClip? swimRight;
    public AnimationClip? swimLeft;
    public AnimationClip? swimBack;
    public float animationSpeed = 1f;
    /// <summary>Height above which the swimmer only turns with the camera when it looks down.</summary>
    public float surfaceExit;
    public bool useMecanim;
    public Animator? animator;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";

    CharacterController? controller;
    StatusC? stat;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        stat = GetComponent<StatusC>();
    }

    protected override void Start()
    {
        motor = GetComponent<CharacterMotorC>();
        var atk = GetComponent<AttackTriggerC>();
        if (atk is not null)
        {
            useMecanim = atk.useMecanim;
            if (EngineObject.IsAlive(atk.mainModel)) mainModel = atk.mainModel;
        }
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (!EngineObject.IsAlive(mainCam)) mainCam = AttackTriggerC.Maincam;
        if (!useMecanim)
        {
            if (swimForward is not null) ModelAnimation()?.SetSpeed(swimForward, animationSpeed);
        }
        else CopyAnimatorDriver();
    }

    void CopyAnimatorDriver()
    {
        var driver = GetComponent<PlayerMecanimAnimationC>();
        if (driver is null) return;
        if (EngineObject.IsAlive(driver.animator)) animator = driver.animator;
        moveHorizontalState = driver.moveHorizontalState;
        moveVerticalState = driver.moveVerticalState;
        jumpState = driver.jumpState;
    }

    /// <summary>The view the swimmer follows: the hero's follow camera, else the object tagged "MainCamera".</summary>
    Transform? Camera()
    {
        if (EngineObject.IsAlive(mainCam)) return mainCam;
        mainCam = AttackTriggerC.Maincam.Alive() ?? World.FindWithTag(Tags.MainCamera)?.Transform;
        return mainCam;
    }

    protected override void Update()
    {
        if (stat is not null && stat.freeze)
        {
            if (EngineObject.IsAlive(motor)) motor!.inputMoveDirection = Vector3.Zero;
            return;
        }
        float dt = World.Time.DeltaTime;
        if (World.Time.TimeScale == 0) return;

        var input = World.Input;
        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        Vector3 wish = new(h, input.GetButton("Jump") ? 2f : 0f, v);
        float len = wish.Length();
        if (len > 0)
        {
            float l = MathF.Min(1f, len);
            wish = wish / len * (l * l);
        }

        var cam = Camera();
        if (cam is not null)
        {
            float y = Transform.Position.Y;
            if (v != 0 && y < surfaceExit) Transform.Rotation = cam.Rotation;
            else if (y >= surfaceExit && v > 0)
            {
                float pitch = cam.EulerAngles.X;
                if (pitch > DivePitchMin && pitch < DivePitchMax) Transform.Rotation = cam.Rotation;
            }
        }

        Vector3 step = Vector3.Transform(wish, Transform.Rotation) * swimSpeed * dt;
        if (!EngineObject.IsAlive(controller)) controller = GetComponent<CharacterController>();
        if (EngineObject.IsAlive(controller)) controller!.Move(step);
        else Transform.Position += step;

        Animate(h, v);
    }

    void Animate(float h, float v)
    {
        if (useMecanim)
        {
            if (!EngineObject.IsAlive(animator)) return;
            animator!.SetFloat(moveHorizontalState, h);
            animator.SetFloat(moveVerticalState, v);
            return;
        }
        var anim = ModelAnimation();
        if (anim is null) return;
        AnimationClip? clip =
            h > 0.1f ? swimRight :
            h < -0.1f ? swimLeft :
            v > 0.1f ? swimForward :
            v < -0.1f ? swimBack : swimIdle;
        if (clip is not null) anim.FadeTo(clip);
    }

    Animation? ModelAnimation()
    {
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }

    /// <summary>Animator heroes: leaves the jump state and starts the swimming state.</summary>
    public void MecanimEnterWater()
    {
        var atk = GetComponent<AttackTriggerC>();
        if (atk is not null) useMecanim = atk.useMecanim;
        CopyAnimatorDriver();
        if (!EngineObject.IsAlive(animator)) return;
        animator!.SetBool(jumpState, false);
        animator.SetBool("swimming", true);
        animator.SetTrigger("enterWater");
    }

    /// <summary>Animator heroes: leaves the swimming state for the jump state (the leap out).</summary>
    public void MecanimExitWater()
    {
        if (!EngineObject.IsAlive(animator)) return;
        animator!.SetBool("swimming", false);
        animator.SetBool(jumpState, true);
        animator.Play(jumpState);
    }
}
