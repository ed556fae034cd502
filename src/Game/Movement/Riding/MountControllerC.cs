/*
 * Lets a rider mount a creature, steer it by the camera and get off again. GetOn seats the rider
 * and GetOff releases it; each sets freeze and starts a routine that plays the clips, moves the
 * camera and clears freeze at its end. Update steers between those two phases, and during the
 * get-off walk it also moves the rider aside. The shared GlobalConditionC.freezePlayer flag holds
 * the hero's own controls for the whole ride, so each way of ending one has to clear it.
 * Deactivate does the full clean-up in one call before destroying the mount.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>The clips of a ride: the mount's own idle and moving clips, and the rider's get-on, get-off and riding clips.</summary>
public sealed class MountLegacyC
{
    public AnimationClip? idleAnimation;
    public AnimationClip? movingAnimation;
    /// <summary>
    /// Its length also sets how long getting on takes; without a clip that step is skipped.
    /// </summary>
    public AnimationClip? getOnAnimation;
    public AnimationClip? getOffAnimation;
    public AnimationClip? ridingAnimation;
}

/// <summary>Marks a rider whose aiming style the mount resets while it carries the camera.</summary>
public class SwitchAimModeC : Component { }

/// <summary>
/// A rideable creature with its own motor. The rider is seated with a get-on clip and then steers the
/// mount relative to the camera; "f" or "Jump" gets off again with a get-off clip and a short step aside.
/// While ridden the hero's own controls are frozen and the follow camera follows the mount.
/// </summary>
public class MountControllerC : Component
{
    /// <summary>Layer the rider's clips play on, above its ground clips.</summary>
    public const int RiderClipLayer = 2;
    /// <summary>How fast the rider walks to the get-off point.</summary>
    public const float GetOffWalkSpeed = 15f;
    /// <summary>
    /// At 15 units a second this allows a step aside of about 1.8 units at most.
    /// </summary>
    public const float GetOffWalkTime = 0.12f;

    public GameObject? mainModel;
    public float runSpeed = 9f;
    public Transform? getOnPosition;
    /// <summary>
    /// Without it the rider stays where it is let go.
    /// </summary>
    public Transform? getOffPosition;
    public Transform? mountPoint;
    public bool useMecanim;
    /// <summary>
    /// How the rider is animated, read from its attack trigger in GetOn; useMecanim is the same
    /// choice for the mount itself.
    /// </summary>
    public bool playerMecanim;
    public AudioClip? walkingSound;
    public MountLegacyC legacyAnimationSet = new();
    public Animator? mecanimAnimator;
    /// <summary>
    /// True from GetOn until getting off begins. The dismount itself is covered by freeze, so a
    /// check for "in use" has to test both.
    /// </summary>
    public bool onRiding;
    public Transform? player;
    public CharacterMotorC? motor;
    /// <summary>
    /// True while the rider gets on or off: the mount stands still and ignores steering and the
    /// get-off keys.
    /// </summary>
    public bool freeze;
    public float moveHorizontal;
    public float moveVertical;
    /// <summary>
    /// Opens the short window in which Update walks the rider to getOffPosition.
    /// </summary>
    public bool onGetOff;
    public bool cameraChangeTarget = true;

    Transform? cameraTransform;
    bool warnedNoCamera;

    protected override void Awake()
    {
        motor = GetComponent<CharacterMotorC>();
        if (!EngineObject.IsAlive(mountPoint)) mountPoint = Transform;
    }

    protected override void Start()
    {
        // Keeps the whole hierarchy across scene loads, and with it a rider parented into it.
        World.DontDestroyOnLoad(Transform.Root.GameObject);
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (useMecanim && !EngineObject.IsAlive(mecanimAnimator))
            mecanimAnimator = mainModel!.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>(true);
        if (!EngineObject.IsAlive(motor)) motor = GetComponent<CharacterMotorC>();
        if (EngineObject.IsAlive(motor))
        {
            // Both limits are the same, so the mount runs equally fast whichever way its wish
            // points.
            motor!.movement.maxForwardSpeed = runSpeed;
            motor.movement.maxSidewaysSpeed = runSpeed;
        }
        else World.Log.Write($"MountControllerC on {Name}: no CharacterMotorC, the mount cannot move");
    }

    /// <summary>
    /// Says that the last rider still exists, not that it is seated: player stays set after a
    /// dismount, so pair this with onRiding or freeze.
    /// </summary>
    bool HasRider => EngineObject.IsAlive(player);

    // ------------------------------------------------------------------ every frame

    protected override void Update()
    {
        var input = World.Input;

        // Has to come before the freeze check, because freeze is on during the dismount and the
        // rider would not be moved otherwise.
        if (onGetOff && EngineObject.IsAlive(getOffPosition)) PlayerMoveTowardsTarget(getOffPosition!.Position);

        if (onRiding && !HasRider)
        {
            // The rider was destroyed in the saddle: give the hero flag back and stand still.
            GlobalConditionC.freezePlayer = false;
            // GetOff is skipped here since there is no rider left to animate or move.
            onRiding = false;
            SetMotorWish(Vector3.Zero);
            PlayMountIdle();
        }

        if (GlobalConditionC.freezeAll || freeze)
        {
            // Cleared every frozen frame so the mount does not keep running on its last wish.
            SetMotorWish(Vector3.Zero);
            return;
        }
        if (World.Time.TimeScale == 0) return;

        if (onRiding && (input.GetButtonDown(GameActions.Ride) || input.GetButtonDown("Jump")))
        {
            GetOff();
            return;
        }
        if (!onRiding) return;

        // The raw axes decide whether there is any steering. With both at zero the stored values
        // drop to zero at once, whatever the other axes still report.
        if (input.GetAxisRaw("Horizontal") != 0 || input.GetAxisRaw("Vertical") != 0)
        {
            moveHorizontal = input.GetAxis("Horizontal");
            moveVertical = input.GetAxis("Vertical");
        }
        else
        {
            moveHorizontal = 0;
            moveVertical = 0;
        }

        Vector3 forward = CameraForward();
        // The forward direction turned a quarter to the right on the ground: (0, 0, 1) gives (1,
        // 0, 0).
        Vector3 right = new(forward.Z, 0, -forward.X);
        Vector3 target = moveHorizontal * right + moveVertical * forward;
        bool moving = moveHorizontal != 0 || moveVertical != 0;
        // The mount turns to face its travel instead of strafing. A target of almost no length has
        // no direction to look along, so the old facing stays.
        if (moving && target.LengthSquared() > 1e-10f) Transform.Rotation = MathX.LookRotation(target);

        if (moving && walkingSound is not null)
        {
            var src = GetComponent<AudioSource>();
            // Starts the sound when the source is silent; starting it every frame would keep
            // cutting it back to its beginning.
            if (src is not null && !src.isPlaying)
            {
                src.clip = walkingSound;
                src.Play();
            }
        }

        // Just the direction is passed on, so a half-pushed stick moves the mount as fast as a
        // full one.
        SetMotorWish(MathX.Normalize(target));

        if (useMecanim)
        {
            if (EngineObject.IsAlive(mecanimAnimator)) mecanimAnimator!.SetBool("run", moving);
        }
        else
        {
            var clip = moving ? legacyAnimationSet.movingAnimation : legacyAnimationSet.idleAnimation;
            var anim = MountAnimation();
            if (anim is not null && clip is not null) anim.FadeTo(clip);
        }
    }

    void SetMotorWish(Vector3 v)
    {
        if (EngineObject.IsAlive(motor)) motor!.inputMoveDirection = v;
    }

    /// <summary>The main camera's view direction on the ground plane (the mount's own when there is no camera).</summary>
    Vector3 CameraForward()
    {
        // Looked up again after the camera is destroyed, for example by a scene change that the
        // mount survives.
        if (!EngineObject.IsAlive(cameraTransform)) cameraTransform = World.FindWithTag(Tags.MainCamera)?.Transform;
        Vector3 f = EngineObject.IsAlive(cameraTransform) ? cameraTransform!.Forward : Transform.Forward;
        if (!EngineObject.IsAlive(cameraTransform) && !warnedNoCamera)
        {
            warnedNoCamera = true;
            World.Log.Write($"MountControllerC on {Name}: no main camera, steering along the mount's own facing");
        }
        // Flattened so a camera looking down does not steer the mount into the ground.
        f.Y = 0;
        f = MathX.Normalize(f);
        // A camera looking straight down leaves nothing after flattening; the world's forward then
        // keeps the steering axes usable.
        return f == Vector3.Zero ? MathX.Forward : f;
    }

    // ------------------------------------------------------------------ getting on and off

    /// <summary>Seats <paramref name="pl"/> on the mount (ignored while someone rides it).</summary>
    public void GetOn(Transform pl)
    {
        if (onRiding || !EngineObject.IsAlive(pl)) return;
        // Set first, because the helpers called below all work on player.
        player = pl;
        var atk = pl.GameObject.GetComponent<AttackTriggerC>();
        playerMecanim = atk is not null && atk.useMecanim;
        onRiding = true;
        // Must come before the rider is moved onto the mount, or their colliders would push
        // against each other.
        IgnoreRider(true);
        if (EngineObject.IsAlive(getOnPosition))
            pl.SetPositionAndRotation(getOnPosition!.Position, getOnPosition.Rotation);
        else World.Log.Write($"MountControllerC on {Name}: no getOnPosition, the rider stays where it stands");
        // Parented after placement and keeping the world position, so the rider stays at the spot
        // just set and then travels with the mount.
        pl.SetParent(EngineObject.IsAlive(mountPoint) ? mountPoint : Transform, true);
        // Stops the hero's own movement script and the ride prompt for the length of the ride.
        GlobalConditionC.freezePlayer = true;
        // A running motor would move the rider out of the saddle.
        SetRiderMotor(false);
        freeze = true;
        StartRoutine(GetOnAnim());
    }

    IEnumerator GetOnAnim()
    {
        var set = legacyAnimationSet;
        if (!playerMecanim)
        {
            var anim = RiderAnimation();
            if (anim is not null && set.getOnAnimation is not null)
            {
                PlayOnRiderLayer(anim, set.getOnAnimation);
                yield return new WaitSeconds(set.getOnAnimation.length);
                // The rider may have been destroyed during the wait, so it is checked before its
                // animation is touched and looked up again below.
                if (HasRider) anim.Stop(set.getOnAnimation.name);
            }
            anim = RiderAnimation();
            if (anim is not null && set.ridingAnimation is not null) PlayOnRiderLayer(anim, set.ridingAnimation);
        }
        else
        {
            var an = RiderAnimator();
            if (an is not null)
            {
                an.SetTrigger("riding");
                yield return new WaitSeconds(an.GetCurrentAnimatorClipInfoCount(0));
            }
        }
        if (cameraChangeTarget)
        {
            // Has an effect just for riders with SwitchAimModeC; the call below turns the camera
            // to the mount for the others too.
            SetCameraMode();
            FollowCamera()?.SetFollowTarget(Transform);
        }
        // The last step: from here the mount takes steering and the get-off keys.
        freeze = false;
    }

    /// <summary>Starts getting the rider off: the get-off clip, then a short walk to the get-off point.</summary>
    public void GetOff()
    {
        // Steering ends at once, but freezePlayer stays on until the routine finishes, so the hero
        // cannot walk off during the clip.
        onRiding = false;
        SetMotorWish(Vector3.Zero);
        PlayMountIdle();
        SetRiderMotor(true);
        freeze = true;
        StartRoutine(GetOffAnim());
    }

    IEnumerator GetOffAnim()
    {
        var set = legacyAnimationSet;
        if (!playerMecanim)
        {
            var anim = RiderAnimation();
            if (anim is not null)
            {
                // Stopped before the get-off clip starts, since both play on the same rider layer.
                if (set.ridingAnimation is not null) anim.Stop(set.ridingAnimation.name);
                if (set.getOffAnimation is not null)
                {
                    PlayOnRiderLayer(anim, set.getOffAnimation);
                    yield return new WaitSeconds(set.getOffAnimation.length);
                    RiderAnimation()?.Stop(set.getOffAnimation.name);
                }
            }
        }
        else
        {
            var an = RiderAnimator();
            if (an is not null)
            {
                an.SetTrigger("getoff");
                yield return new WaitSeconds(an.GetCurrentAnimatorClipInfoCount(0));
            }
        }

        // Let go before the walk, so the mount no longer carries the rider along; the world
        // position is kept.
        if (HasRider) player!.SetParent(null, true);
        onGetOff = true;
        yield return new WaitSeconds(GetOffWalkTime);
        onGetOff = false;
        // Collisions return after the step aside; any sooner and the rider would still overlap the
        // mount.
        IgnoreRider(false);
        if (cameraChangeTarget && HasRider)
        {
            // SetCameraMode may aim the camera at the mount, so it has to run before the camera is
            // handed to the rider.
            SetCameraMode();
            FollowCamera()?.SetFollowTarget(player!);
        }
        freeze = false;
        GlobalConditionC.freezePlayer = false;
    }

    /// <summary>Walks the rider's collider toward <paramref name="point"/> at 15 units a second.</summary>
    public void PlayerMoveTowardsTarget(Vector3 point)
    {
        if (!HasRider) return;
        var p = player!;
        Vector3 to = point - p.Position;
        float dist = to.Length();
        // Close enough. This also keeps the division below away from zero.
        if (dist <= 0.1f) return;
        // The smaller of what is left and one frame's walk: at 0.02 seconds that is 0.3 units, so
        // the point is not overshot.
        Vector3 step = to / dist * MathF.Min(dist, GetOffWalkSpeed * World.Time.DeltaTime);
        var cc = p.GameObject.GetComponent<CharacterController>();
        // Moving through the controller lets walls stop the rider; without an active one the
        // position is changed directly.
        if (cc is not null && cc.IsActiveAndEnabled) cc.Move(step);
        else p.Position += step;
    }

    /// <summary>Ends the ride at once and removes the mount (a scene change or event takes it away).</summary>
    public void Deactivate()
    {
        // Worked out before onRiding is cleared. Including freeze catches a rider who is halfway
        // on or off.
        bool carrying = HasRider && (onRiding || freeze);
        onRiding = false;
        if (carrying)
        {
            var pl = player!;
            SetRiderMotor(true);
            // The root is destroyed below, and a rider still parented under it would go too.
            if (pl.Parent is not null && pl.IsChildOf(Transform.Root)) pl.SetParent(null, true);
            if (cameraChangeTarget)
            {
                SetCameraMode();
                FollowCamera()?.SetFollowTarget(pl);
            }
            if (!playerMecanim)
            {
                var anim = RiderAnimation();
                if (anim is not null && legacyAnimationSet.ridingAnimation is not null) anim.Stop(legacyAnimationSet.ridingAnimation.name);
            }
            else RiderAnimator()?.SetTrigger("getoff");
            IgnoreRider(false);
            freeze = false;
            // Cleared here because the mount is about to be destroyed, and a hero left frozen
            // could not move.
            GlobalConditionC.freezePlayer = false;
        }
        World.Destroy(Transform.Root.GameObject);
    }

    /// <summary>Removes the mount, unless someone rides it (getting on and off counts as riding).</summary>
    public void DestroySelf()
    {
        // Also refuses while freeze is set from outside, even with nobody on the mount.
        if (onRiding || freeze) return;
        World.Destroy(Transform.Root.GameObject);
    }

    /// <summary>A rider that carries <see cref="SwitchAimModeC"/> goes back to plain aiming while the camera follows the mount.</summary>
    public void SetCameraMode()
    {
        // Riders without the marker keep their aiming style and this method leaves the camera
        // alone.
        if (!HasRider || player!.GameObject.GetComponent<SwitchAimModeC>() is null) return;
        var atk = player.GameObject.GetComponent<AttackTriggerC>();
        if (atk is not null) atk.aimingType = 0;
        var cam = FollowCamera();
        if (cam is null) return;
        cam.SetFollowTarget(Transform);
        cam.LockOn = false;
    }

    // ------------------------------------------------------------------ helpers

    IFollowCamera? FollowCamera() => World.FindWithTag(Tags.MainCamera)?.GetComponent<IFollowCamera>();

    void SetRiderMotor(bool on)
    {
        if (!HasRider) return;
        var m = player!.GameObject.GetComponent<CharacterMotorC>();
        if (m is null) return;
        if (!on)
        {
            // Standing in the saddle: no leftover run or fall speed when the motor comes back.
            m.inputMoveDirection = Vector3.Zero;
            m.movement.velocity = Vector3.Zero;
        }
        // The speeds are cleared when the motor goes off, so it comes back at rest when this turns
        // it on.
        m.Enabled = on;
    }

    void IgnoreRider(bool ignore)
    {
        if (!HasRider) return;
        var riderBody = player!.GameObject.GetComponent<Collider>();
        if (riderBody is null) return;
        // Covers inactive colliders too. A seated rider is part of this hierarchy, so its own
        // collider turns up in the list and is skipped. Call with false after each true, or rider
        // and mount keep passing through each other.
        foreach (var c in Transform.Root.GameObject.GetComponentsInChildren<Collider>(true))
            if (!ReferenceEquals(c, riderBody)) World.Physics.IgnoreCollision(c, riderBody, ignore);
    }

    Animation? MountAnimation()
    {
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }

    void PlayMountIdle()
    {
        if (useMecanim)
        {
            // Needed on each way out of riding, because Update no longer sets "run" once the rider
            // is off.
            if (EngineObject.IsAlive(mecanimAnimator)) mecanimAnimator!.SetBool("run", false);
            return;
        }
        var clip = legacyAnimationSet.idleAnimation;
        var anim = MountAnimation();
        if (anim is not null && clip is not null) anim.FadeTo(clip);
    }

    GameObject? RiderModel()
    {
        if (!HasRider) return null;
        var atk = player!.GameObject.GetComponent<AttackTriggerC>();
        // The attack trigger knows the visible model, which may be a separate object; the rider
        // itself is the fallback.
        return atk is not null && EngineObject.IsAlive(atk.mainModel) ? atk.mainModel : player.GameObject;
    }

    Animation? RiderAnimation()
    {
        var model = RiderModel();
        return model?.GetComponent<Animation>() ?? model?.GetComponentInChildren<Animation>(true);
    }

    Animator? RiderAnimator()
    {
        if (!HasRider) return null;
        var driver = player!.GameObject.GetComponent<PlayerMecanimAnimationC>();
        // The animator the rider's own animation script drives comes first, so triggers reach the
        // one in use; the model is searched if there is none.
        if (driver is not null && EngineObject.IsAlive(driver.animator)) return driver.animator;
        var model = RiderModel();
        return model?.GetComponent<Animator>() ?? model?.GetComponentInChildren<Animator>(true);
    }

    static void PlayOnRiderLayer(Animation anim, AnimationClip clip)
    {
        // The layer is set before playing so that the clip starts above the ground clips.
        anim.SetLayer(clip, RiderClipLayer);
        anim.Play(clip.name);
    }
}
