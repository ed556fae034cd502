/*
 * Moves a monster between hovering, diving, fighting on foot and climbing, by way of the flying
 * state and the onGround flag. Update measures the distance to the target in the Hovering state,
 * which also covers standing on the ground, and moves the body itself while descending or
 * climbing. A dive ends through OnControllerColliderHit, which starts the Landing routine; a climb
 * ends in Update at a set height. The brain's freeze is on during both moves and released after
 * them, while the motor is switched on at touchdown and off at take-off.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Ai;

/// <summary>
/// A flying monster: hovers while its brain chases, dives onto a target that comes close, lands and fights on
/// foot, and climbs back up when the target gets away. Its motor (gravity, ground walking) runs only while it
/// is on the ground.
/// </summary>
public class FlyingEnemyC : Component
{
    public const int Hovering = 0;
    public const int Descending = 1;
    public const int Climbing = 2;

    /// <summary>0 hovering or on the ground, 1 descending, 2 climbing.</summary>
    public int flying;
    public bool onGround;
    public Transform? target;
    public float distance;
    /// <summary>
    /// Keep this below flyUpRange. The gap stops flip-flopping: with 5.5 and 8.5, a target at 7
    /// neither brings a hovering monster down nor sends a landed one up.
    /// </summary>
    public float flyDownRange = 5.5f;
    public float flyUpRange = 8.5f;
    public float flyingSpeed = 8f;
    public float flyUpHeight = 7f;
    public float landingDelay = 0.4f;
    /// <summary>Runtime: the height a climb started from.</summary>
    public float currentHeight;
    public AnimationClip? flyDownAnimation;
    public AnimationClip? flyUpAnimation;
    public AnimationClip? landingAnimation;
    public GameObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public AIsetC? ai;

    CharacterMotorC? motor;
    CharacterController? mover;
    Animation? clipPlayer;
    Routine? landing;
    bool warnedUnanimated;

    protected override void Start()
    {
        ai = GetComponent<AIsetC>();
        motor = GetComponent<CharacterMotorC>();
        mover = GetComponent<CharacterController>();
        if (ai is null)
        {
            World.Log.Write($"{GameObject.Name}: FlyingEnemyC needs an AIsetC beside it; it will not fly");
            // Disabling the component keeps Update from running, and leaving here means the motor
            // is not switched off for a monster that will not fly.
            Enabled = false;
            return;
        }
        if (!EngineObject.IsAlive(mainModel)) mainModel = EngineObject.IsAlive(ai.mainModel) ? ai.mainModel : GameObject;
        useMecanim = ai.useMecanim;
        if (!EngineObject.IsAlive(animator)) animator = EngineObject.IsAlive(ai.animator) ? ai.animator : mainModel!.GetComponentInChildren<Animator>(true);
        clipPlayer = mainModel!.GetComponentInChildren<Animation>(true);
        if (mover is null)
            World.Log.Write($"{GameObject.Name}: FlyingEnemyC has no CharacterController; it cannot touch down");
        // Airborne from the start: only the brain's own moves carry it.
        SetMotor(false);
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(ai)) return;
        // The brain's target is taken over only when none is alive here, so a living target,
        // including one set from outside, is kept.
        if (!EngineObject.IsAlive(target) && EngineObject.IsAlive(ai!.followTarget)) target = ai.followTarget;
        if (!EngineObject.IsAlive(target)) return;
        float dt = World.Time.DeltaTime;
        switch (flying)
        {
            case Hovering:
            {
                var p = target!.Position;
                var here = Transform.Position;
                // Height is left out on purpose: a monster hovering 7 units straight above its
                // target has distance 0 and dives, whereas a full 3D distance of 7 would stay
                // outside the 5.5 range.
                distance = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(here.X, here.Z));
                if (distance <= flyDownRange && !onGround)
                {
                    ai!.freeze = true;
                    flying = Descending;
                }
                if (distance >= flyUpRange && onGround) FlyUp();
                break;
            }
            case Descending:
                ShowFlight(flyDownAnimation, "flyDown");
                Fly(-Transform.Up * flyingSpeed * dt);
                break;
            case Climbing:
                ShowFlight(flyUpAnimation, "flyUp");
                Fly(Transform.Up * flyingSpeed * dt);
                // Tested after the move, so the climb may overshoot by up to one frame's travel.
                // From a currentHeight of 2 with flyUpHeight 7 it ends at the first frame with Y
                // at 9 or more, after about 0.9 seconds at speed 8.
                if (Transform.Position.Y >= currentHeight + flyUpHeight)
                {
                    if (useMecanim && EngineObject.IsAlive(animator)) animator!.SetBool("flyUp", false);
                    ai!.freeze = false;
                    flying = Hovering;
                }
                break;
        }
    }

    void Fly(Vector3 offset)
    {
        // Moving through the controller is what makes collisions, and so the touchdown callback,
        // possible; the plain position change passes through everything.
        if (mover is not null && EngineObject.IsAlive(mover)) mover.Move(offset);
        else Transform.Position += offset;
    }

    void ShowFlight(AnimationClip? clip, string flag)
    {
        // A missing clip falls through to the animator flag even when useMecanim is off; the log
        // line is written only if there is no living animator either.
        if (clip is not null && !useMecanim)
        {
            if (clipPlayer is not null && EngineObject.IsAlive(clipPlayer)) clipPlayer.CrossFade(clip.name, 0.2f);
        }
        else if (EngineObject.IsAlive(animator)) animator!.SetBool(flag, true);
        else if (!warnedUnanimated)
        {
            warnedUnanimated = true;
            World.Log.Write($"{GameObject.Name}: no {flag} clip and no animator; its flight is not animated");
        }
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // The dive presses into the ground every frame; only its first touch lands it.
        if (flying == Descending && (landing is null || landing.IsDone)) landing = StartRoutine(Landing());
    }

    /// <summary>
    /// The state stays Descending until landingDelay has passed, so the brain remains frozen and
    /// Update keeps pressing the body down while the landing animation plays.
    /// </summary>
    IEnumerator Landing()
    {
        SetMotor(true);
        if (useMecanim && EngineObject.IsAlive(animator)) animator!.SetBool("flyDown", false);
        if (landingAnimation is not null)
        {
            if (useMecanim) { if (EngineObject.IsAlive(animator)) animator!.Play(landingAnimation.name); }
            else if (clipPlayer is not null && EngineObject.IsAlive(clipPlayer)) clipPlayer.Play(landingAnimation.name);
        }
        yield return new WaitSeconds(landingDelay);
        if (EngineObject.IsAlive(ai)) ai!.freeze = false;
        flying = Hovering;
        onGround = true;
        landing = null;
    }

    /// <summary>Leaves the ground and climbs <see cref="flyUpHeight"/> above where it stands.</summary>
    public void FlyUp()
    {
        // A landing still waiting out its delay would otherwise resume in mid-climb, unfreeze the
        // brain and set the state back to grounded.
        CancelLanding();
        onGround = false;
        SetMotor(false);
        // Must be read before the climb moves the body, since Update measures the climb's end from
        // this value.
        currentHeight = Transform.Position.Y;
        if (EngineObject.IsAlive(ai)) ai!.freeze = true;
        flying = Climbing;
    }

    /// <summary>Dives toward the ground until it touches something.</summary>
    public void FlyDown()
    {
        CancelLanding();
        if (EngineObject.IsAlive(ai)) ai!.freeze = true;
        flying = Descending;
    }

    void CancelLanding()
    {
        if (landing is null) return;
        StopRoutine(landing);
        landing = null;
    }

    void SetMotor(bool on)
    {
        if (motor is not null && EngineObject.IsAlive(motor)) motor.Enabled = on;
    }
}
