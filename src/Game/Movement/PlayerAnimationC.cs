/*
 * Turns movement input and ground contact into animation, in two variants that tell the attack
 * controller which kind of model it drives through useMecanim. The clip variant picks one clip per
 * frame by fading, then applies a changed walk/run mode, which swaps the clip fields and the motor
 * speeds. The state-machine variant only feeds parameters to an Animator and stands back during
 * attacks, flinches and dodges. Both take their model from the attack controller when it has one
 * and otherwise use their own object. Two small helpers configure clips once at start.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;

using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>
/// Shows the hero's movement with the clip player of its model: idle, the four walk directions,
/// jumping, the jump-up and double-jump overlays, and the walk/run mode toggled by an on-screen button.
/// </summary>
public class PlayerAnimationC : Component, IHurtClipSource
{
    public float runMaxAnimationSpeed = 1f;
    public float backMaxAnimationSpeed = 1f;
    public float sprintAnimationSpeed = 1.5f;
    public GameObject? player;
    public GameObject? mainModel;
    public AnimationClip? idle;
    public AnimationClip? run;
    public AnimationClip? right;
    public AnimationClip? left;
    public AnimationClip? back;
    public AnimationClip? jump;
    public AnimationClip? jumpUp;
    public AnimationClip? hurt;
    public AnimationClip? doubleJump;
    public AnimationClip? walk;
    public AnimationClip? Run2;
    public GameObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public bool isRunning;
    public GameObject? StaminaBar;
    public int StaminaValue = 100;
    public float StCost = 0.3f;

    const float Fade = 0.3f;

    CharacterController? controller;
    // The walk/run mode is applied when it changes, so clips that equipment installs in between stay.
    bool modeApplied;
    bool appliedRunning;
    bool missingWalkLogged;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = GameObject;
        var atk = GetComponent<AttackTriggerC>();
        if (atk is not null) atk.useMecanim = false;
        controller = player!.GetComponent<CharacterController>();
        // Has to come before the hurt layer is set, because it refreshes mainModel, where
        // ModelAnimation looks for the clip player.
        AnimationSpeedSet();
        // The hurt clip gets its own layer, apart from the jump overlays on layer 2.
        if (hurt is not null) ModelAnimation()?.SetLayer(hurt, 5);
    }

    void RefreshModel()
    {
        var atk = GetComponent<AttackTriggerC>();
        // Falls back to this object when there is no attack controller or its model is gone.
        mainModel = atk is not null && EngineObject.IsAlive(atk.mainModel) ? atk.mainModel : GameObject;
    }

    Animation? ModelAnimation()
    {
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
    }

    protected override void Update()
    {
        // While the game is paused nothing is requested, and a mode change waits until time runs
        // again.
        if (World.Time.TimeScale == 0) return;
        var anim = ModelAnimation();
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
        {
            // A freeze shows idle and skips the rest, so input is not read and the last axis
            // values remain.
            if (anim is not null && idle is not null) anim.FadeTo(idle, Fade);
            return;
        }

        ReadAxes();
        if (!EngineObject.IsAlive(controller) && EngineObject.IsAlive(player)) controller = player!.GetComponent<CharacterController>();
        // Grounded means the controller's collision flags include contact below; without a
        // controller the hero counts as airborne.
        bool onGround = EngineObject.IsAlive(controller) && (controller!.collisionFlags & CollisionFlags.Below) != 0;

        if (anim is not null)
        {
            if (onGround)
            {
                // The first match wins and sideways is tested before forward: axes (0.5, 0.9) pick
                // right, not run. Values within 0.1 of zero count as idle.
                AnimationClip? clip =
                    moveHorizontal > 0.1f ? right :
                    moveHorizontal < -0.1f ? left :
                    moveVertical > 0.1f ? run :
                    moveVertical < -0.1f ? back : idle;
                if (clip is not null) anim.FadeTo(clip, Fade);
                // Only reached on the ground, so a second jump in the air does not replay this
                // overlay; DoubleJumpAnimation serves that.
                if (World.Input.GetButtonDown("Jump") && jumpUp is not null)
                {
                    anim.PlayNowOnLayer(jumpUp, 2);
                }
            }
            else if (jump is not null) anim.FadeTo(jump, Fade);
        }
        // Runs after the clip choice, so a mode switched by RunFunc changes the clip from the next
        // frame on.
        AnimFunc();
    }

    void ReadAxes()
    {
        var input = World.Input;
        MoveAxes.Read(input, joyStick, out moveHorizontal, out moveVertical);
    }

    /// <summary>Walk/run mode: running uses Run2 and the faster motor speed, walking uses walk and the slower one.</summary>
    public void AnimFunc()
    {
        if (modeApplied && appliedRunning == isRunning) return;
        // Marked before the clip check below. If a clip is missing, the motor still gets the new
        // speed, and the clips are not tried again until isRunning changes.
        modeApplied = true;
        appliedRunning = isRunning;

        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        var motor = model.GetComponent<CharacterMotorC>();
        if (motor is not null)
        {
            float speed = isRunning ? 5f : 3f;
            // Forward and sideways become 5 or 3; the motor's backward speed is left as it was.
            motor.movement.maxForwardSpeed = speed;
            motor.movement.maxSidewaysSpeed = speed;
            // The mode's pace is the walking pace: a sprint ends back at it, not at the designer's walk speed.
            var pic = model.GetComponent<PlayerInputControllerC>();
            if (pic is not null) pic.walkSpeed = speed;
        }

        // Run2 is needed only for running, so walking works with walk alone. Returning here keeps
        // the movement clips already in the fields.
        if (walk is null || (isRunning && Run2 is null))
        {
            if (!missingWalkLogged)
            {
                missingWalkLogged = true;
                World.Log.Write($"PlayerAnimationC on {Name}: walk or Run2 clip missing, movement clips kept");
            }
            return;
        }
        if (isRunning)
        {
            left = Run2;
            right = Run2;
            run = Run2;
            // Stepping back uses the walk clip in both modes.
            back = walk;
        }
        else
        {
            left = walk;
            right = walk;
            run = walk;
            back = walk;
        }
        // The fields now hold other clips, whose playback speeds have to be set again.
        ApplyClipSpeeds();
    }

    public AnimationClip? HurtClip => hurt;

    /// <summary>
    /// Only flips the flag; AnimFunc does the switching in a later Update.
    /// </summary>
    public void RunFunc() => isRunning = !isRunning;

    public void StopPlayer()
    {
        moveHorizontal = 0;
        moveVertical = 0;
    }

    public void StaminaCounter()
    {
        if (isRunning && World.Input.GetAxis("Vertical") != 0) World.Log.Write("Running");
    }

    public void DoubleJumpAnimation()
    {
        if (doubleJump is null) return;
        var anim = ModelAnimation();
        if (anim is null) return;
        // Played on layer 2 like jumpUp, over the movement clip that Update keeps fading to.
        anim.PlayNowOnLayer(doubleJump, 2);
    }

    /// <summary>Called when the weapon changes: picks up the model again and reapplies the clip speeds.</summary>
    public void AnimationSpeedSet()
    {
        RefreshModel();
        var atk = GetComponent<AttackTriggerC>();
        if (atk is not null) atk.useMecanim = false;
        ApplyClipSpeeds();
    }

    void ApplyClipSpeeds()
    {
        var anim = ModelAnimation();
        if (anim is null) return;
        if (run is not null) anim.SetSpeed(run, runMaxAnimationSpeed);
        if (right is not null) anim.SetSpeed(right, runMaxAnimationSpeed);
        if (left is not null) anim.SetSpeed(left, runMaxAnimationSpeed);
        // In walking mode all four fields hold the same clip, so this later call decides its
        // speed.
        if (back is not null) anim.SetSpeed(back, backMaxAnimationSpeed);
        if (hurt is not null) anim.SetSpeed(hurt, runMaxAnimationSpeed);
    }
}

/// <summary>Shows the hero's movement with the state-machine animator of its model.</summary>
public class PlayerMecanimAnimationC : Component, IAttackAnimator
{
    public GameObject? player;
    public GameObject? mainModel;
    public Animator? animator;
    public CharacterController? controller;
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public bool jumping;
    public bool attacking;
    public bool flinch;
    public GameObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    public StatusC? stat;

    AttackTriggerC? atk;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = GameObject;
        atk = GetComponent<AttackTriggerC>();
        // A model assigned beforehand is kept; the animator search below depends on this being
        // settled first.
        if (!EngineObject.IsAlive(mainModel))
            mainModel = atk is not null && EngineObject.IsAlive(atk.mainModel) ? atk.mainModel : GameObject;
        if (!EngineObject.IsAlive(animator))
            animator = mainModel!.GetComponent<Animator>() ?? mainModel.GetComponentInChildren<Animator>(true);
        controller = player!.GetComponent<CharacterController>();
        if (atk is not null) atk.useMecanim = true;
        stat = GetComponent<StatusC>();
    }

    protected override void Update()
    {
        if (atk is not null)
        {
            // Copied before the checks below, so they act on the attack controller's current
            // state.
            attacking = atk.onAttacking;
            flinch = atk.flinch;
        }
        // Returning leaves the animator parameters at their last values while an attack, flinch or
        // freeze lasts.
        if (attacking || flinch || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer) return;
        if (stat is not null && stat.dodge) return;
        if (!EngineObject.IsAlive(animator)) return;
        var an = animator!;

        bool onGround = EngineObject.IsAlive(controller) && (controller!.collisionFlags & CollisionFlags.Below) != 0;
        if (!onGround)
        {
            // Remembers that the jump parameter was set, so that it is cleared once on landing
            // rather than in each grounded frame.
            jumping = true;
            an.SetBool(jumpState, true);
            return;
        }

        var input = World.Input;
        MoveAxes.Read(input, joyStick, out moveHorizontal, out moveVertical);
        an.SetFloat(moveHorizontalState, moveHorizontal);
        an.SetFloat(moveVerticalState, moveVertical);
        if (jumping)
        {
            jumping = false;
            an.SetBool(jumpState, false);
        }
    }

    /// <summary>Plays an attack, guard or dodge state, leaving the jump state first.</summary>
    public void AttackAnimation(string anim)
    {
        if (!EngineObject.IsAlive(animator)) return;
        // Clears only the parameter, not the jumping field. If the hero is still in the air when
        // Update resumes, it sets the parameter to true again.
        animator!.SetBool(jumpState, false);
        animator.Play(anim);
    }

    public void PlayAnim(string anim)
    {
        if (!EngineObject.IsAlive(animator)) return;
        // Unlike AttackAnimation, leaves the jump parameter as it is.
        animator!.Play(anim);
    }

    /// <summary>Switches the animator to a weapon's stance (the inventory calls this on equipping).</summary>
    public void SetWeaponType(int val)
    {
        if (!EngineObject.IsAlive(animator)) return;
        // The number is set before the trigger, so the transition it fires finds the new weapon
        // type.
        animator!.SetInteger("weaponType", val);
        animator.SetTrigger("changeWeapon");
    }
}

/// <summary>Makes the listed clips animate only the upper body branch of the model's skeleton.</summary>
public class UpperBodyAnimationMixC : Component
{
    public GameObject? mainModel;
    public Transform? upperBody;
    /// <summary>
    /// Starts with one empty slot, so nothing is mixed until clips are assigned.
    /// </summary>
    public AnimationClip?[] animationFile = new AnimationClip?[1];

    protected override void Start()
    {
        if (!EngineObject.IsAlive(mainModel))
        {
            var stat = GetComponent<StatusC>();
            // The model comes from StatusC here, not from the attack controller, and only when
            // none was assigned.
            if (stat is not null && EngineObject.IsAlive(stat.mainModel)) mainModel = stat.mainModel;
        }
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        var anim = model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
        if (anim is null || !EngineObject.IsAlive(upperBody) || animationFile is null) return;
        foreach (var clip in animationFile)
        {
            // The first empty slot ends the list: with clip, empty, clip only the first is mixed.
            if (clip is null) break;
            anim.AddMixingTransform(clip, upperBody!);
        }
    }
}

/// <summary>Sets the playback speed of the listed clips on a model.</summary>
public class SetAnimationSpeedC : Component
{
    public GameObject? model;
    public AnimationClip?[] animations = new AnimationClip?[1];
    public float speed = 1.5f;

    protected override void Start()
    {
        // There is no fallback to the own object here: without a model it logs and changes
        // nothing.
        if (!EngineObject.IsAlive(model))
        {
            World.Log.Write("Please assign the model");
            return;
        }
        var anim = model!.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>(true);
        if (anim is null || animations is null) return;
        // Empty slots are skipped, so clips after a gap still get the speed.
        foreach (var clip in animations)
            if (clip is not null) anim.SetSpeed(clip, speed);
    }
}
