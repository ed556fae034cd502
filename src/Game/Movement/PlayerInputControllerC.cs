/*
 * Steers the hero each frame from keys, pad or on-screen stick, and runs stamina, sprints, dodge
 * rolls, the double jump and fall damage. Update is the hub: it refills stamina, then passes a
 * chain of early exits (frozen, paused, rolling, lifting) before it steers the motor. Timed moves
 * run as routines that talk to Update through flags: DodgeRoll sets dodging, DoubleJumping sets
 * airJump and airMove, and Dasher drains stamina until sprint is cleared. While rolling or
 * lifting, Update moves the collider itself and leaves the motor's input alone.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>An on-screen stick the hero's controller can steer from (two axes in [-1, 1], up positive).</summary>
public interface IJoystickSource
{
    Vector2 StickPosition { get; }
}

/// <summary>The movement axes the hero's scripts read: the keys or pad while they are held, else the on-screen stick.</summary>
public static class MoveAxes
{
    public static void Read(Engine.Input input, GameObject? joyStick, out float h, out float v)
    {
        var stick = joyStick is null ? null : joyStick.Alive()?.GetComponent<IJoystickSource>();
        // A held key or pad direction beats the stick, so the two are not mixed within one frame.
        if (stick is null || input.GetButton("Horizontal") || input.GetButton("Vertical"))
        {
            h = input.GetAxis("Horizontal");
            v = input.GetAxis("Vertical");
        }
        else
        {
            var p = stick.StickPosition;
            // A NaN or infinite axis counts as centred; otherwise it would spread through the wish
            // vector into the motor.
            h = float.IsFinite(p.X) ? p.X : 0f;
            v = float.IsFinite(p.Y) ? p.Y : 0f;
        }
    }
}

/// <summary>Dodge roll tuning: allowed, its stamina cost and the clip of each direction.</summary>
public sealed class DodgeSetting
{
    public bool canDodgeRoll;
    public int staminaUse = 25;
    public AnimationClip? dodgeForward;
    public AnimationClip? dodgeLeft;
    public AnimationClip? dodgeRight;
    public AnimationClip? dodgeBack;
}

/// <summary>Fall damage tuning: long falls that end lower than the take-off hurt.</summary>
public sealed class FallDamage
{
    public bool enable;
    /// <summary>
    /// Seconds in the air a fall must exceed to hurt; OnLand also takes half of it off the time it
    /// charges for.
    /// </summary>
    public float minSurviveFall = 0.45f;
    public int damageForSeconds = 30;
    public CharacterController? controller;
    /// <summary>
    /// The landing must be lower than the last grounded height by more than this, so a long jump on
    /// level ground costs nothing.
    /// </summary>
    public float surviveHeight = 0.3f;
    public GameObject? hitEffect;
}

/// <summary>
/// Turns the movement axes and jump into the hero's motor input, relative to the hero's facing (the
/// follow camera turns the hero), and adds the special moves: sprinting on stamina, double-tap
/// dodge rolls, a double jump and fall damage. Draws the stamina gauge.
/// </summary>
public class PlayerInputControllerC : Component, IGuardStamina
{
    /// <summary>Seconds per stamina point once regeneration has started.</summary>
    public const float RecoverInterval = 0.02f;
    /// <summary>
    /// Units per second; over RollTime a roll covers about 8 * 0.5 = 4 units.
    /// </summary>
    const float RollSpeed = 8f;
    const float RollTime = 0.5f;
    const float AirJumpTime = 0.25f;
    /// <summary>
    /// Slack for summed frame times, so a total that rounding leaves a hair short of its threshold
    /// still counts in that frame.
    /// </summary>
    const float TimeEpsilon = 1e-4f;

    public bool unableToMove;
    public GameObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    public bool sprint;
    /// <summary>
    /// Stamina is due to refill. Sprinting and rolling pause the refill, and reaching maxStamina
    /// clears the flag.
    /// </summary>
    public bool recover;
    /// <summary>
    /// Seconds of waiting before the first point comes back.
    /// </summary>
    public float staminaRecover = 1.4f;
    /// <summary>
    /// Seconds of sprint per point: at 0.04 a sprint burns 25 points a second, so 100 points last 4
    /// seconds.
    /// </summary>
    public float useStamina = 0.04f;
    public bool dodging;
    public Texture? staminaGauge;
    public Texture? staminaBorder;
    public float maxStamina = 100f;
    public float stamina = 100f;
    /// <summary>
    /// Time of the last dodge tap. All four directions share it, so the second press alone decides
    /// which way the roll goes.
    /// </summary>
    public float lastTime;
    public float recoverStamina;
    /// <summary>
    /// Roll direction in the hero's own space; Update turns it to world space each frame, so the
    /// roll follows the hero's facing.
    /// </summary>
    public Vector3 dir = MathX.Forward;
    public bool doubleJump;
    /// <summary>
    /// True during the short lift of a double jump, while airMove stays true until ground is
    /// touched and so blocks a second one.
    /// </summary>
    public bool airJump;
    public bool airMove;
    public bool useMecanim = true;
    public bool mobileMode;
    public bool mobileJumping;
    public DodgeSetting dodgeRollSetting = new();
    public FallDamage fallingDamage = new();
    public CharacterMotorC? motor;
    public CharacterController? controller;
    public GameObject? joyStick;
    public float moveHorizontal;
    public float moveVertical;
    /// <summary>
    /// Seconds off the ground, counted while fall damage is enabled. A jump starts it below zero as
    /// a grace period.
    /// </summary>
    public float airTime;
    /// <summary>
    /// Height at the last grounded frame, which OnLand compares with the landing height.
    /// </summary>
    public float yPos;

    StatusC? stat;
    AttackTriggerC? atk;
    ARPGcameraC? cam;
    Routine? dasher;
    bool missingLogged;

    protected override void Awake()
    {
        dodgeRollSetting = DesignerData.Record(this, dodgeRollSetting, nameof(dodgeRollSetting));
        fallingDamage = DesignerData.Record(this, fallingDamage, nameof(fallingDamage));
        motor = GetComponent<CharacterMotorC>();
        controller = GetComponent<CharacterController>();
        // Status and attack trigger are optional and looked up just here, hence the null checks on
        // them; motor and controller are required and Ready looks for them again.
        stat = GetComponent<StatusC>();
        atk = GetComponent<AttackTriggerC>();
    }

    protected override void Start()
    {
        stamina = maxStamina;
        if (!EngineObject.IsAlive(mainModel) && stat is not null && EngineObject.IsAlive(stat.mainModel)) mainModel = stat.mainModel;
        if (atk is not null)
        {
            // The attack trigger's settings win over the values set on this component.
            useMecanim = atk.useMecanim;
            mobileMode = atk.mobileMode;
        }
    }

    /// <summary>
    /// Finds a missing or destroyed motor or controller again. Update does nothing until both
    /// exist, and the log line is written once instead of every frame.
    /// </summary>
    bool Ready()
    {
        if (!EngineObject.IsAlive(motor)) motor = GetComponent<CharacterMotorC>();
        if (!EngineObject.IsAlive(controller)) controller = GetComponent<CharacterController>();
        if (EngineObject.IsAlive(motor) && EngineObject.IsAlive(controller)) return true;
        if (!missingLogged)
        {
            missingLogged = true;
            World.Log.Write($"PlayerInputControllerC on {Name}: needs a CharacterMotorC and a CharacterController");
        }
        return false;
    }

    /// <summary>The collider's last move touched ground below.</summary>
    bool ColliderGrounded => (controller!.collisionFlags & CollisionFlags.Below) != 0;

    protected override void Update()
    {
        if (!Ready()) return;
        var input = World.Input;
        var time = World.Time;
        float dt = time.DeltaTime;
        float now = time.GameTimeF;
        var m = motor!;

        // 1. Stamina regeneration, counted in time so the refill takes as long at any frame rate.
        if (recover && !sprint && !dodging)
        {
            // Runs before the halt below, so stamina refills even while the hero is frozen. Once
            // the wait is over, each point takes 0.02 off the sum: from 1.38, a 0.05 second frame
            // gives 1.43, pays two points and keeps 1.39. The loop also tests recover because the
            // last point clears it.
            recoverStamina += dt;
            while (recover && recoverStamina >= staminaRecover - TimeEpsilon) StaminaRecovery();
        }

        // 2. Halt.
        bool statFrozen = stat is not null && (stat.freeze || !stat.canControl);
        if (statFrozen || GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer)
        {
            // Without this the motor would keep walking on the last wish. Ending the sprint also
            // puts the walking speed limits back.
            m.inputMoveDirection = Vector3.Zero;
            if (sprint) EndSprint();
            return;
        }

        // 3. Stopped time.
        if (time.TimeScale == 0) return;

        // 4. Rolling.
        if (dodging && !unableToMove)
        {
            // The roll drives the collider directly because DodgeRoll has taken control from the
            // motor. Returning here keeps jump, sprint and a new dodge from being read mid-roll.
            controller!.Move(Transform.TransformDirection(dir) * RollSpeed * dt);
            return;
        }

        // 5. Double-tap dodge.
        if (dodgeRollSetting.canDodgeRoll) CheckDodgeTaps(input, now);

        // Read after the dodge check, which looks at the keys and pad itself, so the on-screen
        // stick steers but does not trigger rolls.
        ReadAxes(input, out float h, out float v);

        // 6. End of sprint.
        if (sprint && (v < 0.02f || stamina <= 0 || input.GetButtonDown("Fire1") || input.GetButtonUp(GameActions.Sprint)))
            EndSprint();

        // 7. Fall tracking.
        if (fallingDamage.enable)
        {
            if (!m.grounded) airTime += dt;
            else yPos = Transform.Position.Y;
        }

        // 8. Double-jump lift.
        if (airJump)
        {
            // Rises at 2 * 4 = 8 units a second, about 2 units over the 0.25 second lift, while
            // full stick drifts up to 4 units a second per axis. DoubleJumping holds gravity off
            // meanwhile.
            controller!.Move(Transform.TransformDirection(new Vector3(h, 2f, v)) * 4f * dt);
            return;
        }

        // 9. Double jump.
        if (input.GetButtonDown("Jump") && !m.grounded && (doubleJump || (stat is not null && stat.hiddenStatus.doubleJump)))
            StartRoutine(DoubleJumping());

        // 10. Axes.
        moveHorizontal = h;
        moveVertical = v;

        // 11. A jump may last longer before its landing hurts.
        if (m.grounded && input.GetButton("Jump") && !(stat is not null && stat.freeze) && fallingDamage.enable)
            airTime = -0.75f;

        // 12. Steering.
        if (!unableToMove)
        {
            // Comes before the hero's rotation is read below, so a turn made by this call already
            // counts for this frame's direction.
            if (moveHorizontal != 0) FindCamera()?.RotateCamera();
            Vector3 wish = new(moveHorizontal, 0, moveVertical);
            float len = wish.Length();
            if (len > 0)
            {
                // Splits the wish into direction and strength. Both keys held give length 1.41,
                // capped to 1, so diagonals are no faster; a stick at 0.5 gives 0.25. The length
                // test above prevents a division by zero.
                float l = MathF.Min(1f, len);
                wish = wish / len * (l * l); // small stick deflections move much slower
            }
            m.inputMoveDirection = Vector3.Transform(wish, Transform.Rotation);
        }

        // 13. Jump.
        m.inputJump = mobileMode ? mobileJumping : input.GetButton("Jump");

        // 14. Sprint.
        if (sprint)
        {
            // Written every sprinting frame; EndSprint is what puts the walking limits back.
            m.movement.maxForwardSpeed = sprintSpeed;
            m.movement.maxSidewaysSpeed = sprintSpeed;
            return;
        }
        // A sprint starts on the ground and moving forward. Its speed limits take effect on the
        // next frame, through the block above.
        if (input.GetButton(GameActions.Sprint) && moveVertical > 0 && ColliderGrounded && canSprint && stamina > 0)
        {
            sprint = true;
            // A drain from the previous sprint may not have noticed its end yet; starting a second
            // one would burn stamina at double rate.
            if (dasher is null || dasher.IsDone) dasher = StartRoutine(Dasher());
        }
    }

    void ReadAxes(Engine.Input input, out float h, out float v) => MoveAxes.Read(input, joyStick, out h, out v);

    ARPGcameraC? FindCamera()
    {
        // The camera is kept between calls and looked up again once it has been destroyed.
        if (EngineObject.IsAlive(cam)) return cam;
        cam = World.FindWithTag(Tags.MainCamera)?.GetComponent<ARPGcameraC>();
        return cam;
    }

    void CheckDodgeTaps(Engine.Input input, float now)
    {
        bool grounded = ColliderGrounded;
        var ds = dodgeRollSetting;
        // Taken before the branches overwrite lastTime. Every accepted press restamps it: forward
        // taps at 1.00, 1.05 and 1.25 seconds fail on the second (0.05 apart) and roll on the
        // third (0.20 apart).
        float since = now - lastTime;
        float vAxis = input.GetAxis("Vertical");
        float hAxis = input.GetAxis("Horizontal");

        if (input.GetButtonDown("Vertical") && vAxis > 0 && grounded && hAxis == 0)
        {
            lastTime = now;
            if (since > 0.1f && since < 0.4f && vAxis > 0.03f)
            {
                // Set before the routine starts, because Update reads dir as soon as dodging is
                // true.
                dir = MathX.Forward;
                StartRoutine(DodgeRoll(ds.dodgeForward));
            }
        }
        if (input.GetButtonDown("Vertical") && vAxis < 0 && grounded && hAxis == 0)
        {
            lastTime = now;
            if (since > 0.1f && since < 0.4f && vAxis < -0.03f)
            {
                dir = MathX.Back;
                StartRoutine(DodgeRoll(ds.dodgeBack));
            }
        }
        // Sideways taps have a narrower window, 0.15 to 0.3 seconds, and a held forward or back
        // key rules them out.
        if (input.GetButtonDown("Horizontal") && hAxis < 0 && grounded && !input.GetButton("Vertical"))
        {
            lastTime = now;
            if (since > 0.15f && since < 0.3f && hAxis < -0.03f)
            {
                dir = MathX.Left;
                StartRoutine(DodgeRoll(ds.dodgeLeft));
            }
        }
        if (input.GetButtonDown("Horizontal") && hAxis > 0 && grounded && !input.GetButton("Vertical"))
        {
            lastTime = now;
            if (since > 0.15f && since < 0.3f && hAxis > 0.03f)
            {
                dir = MathX.Right;
                StartRoutine(DodgeRoll(ds.dodgeRight));
            }
        }
    }

    void EndSprint()
    {
        // Dasher sees this flag on its next step and stops. Clearing recoverStamina makes the full
        // wait start from the end of the sprint.
        sprint = false;
        recover = true;
        if (EngineObject.IsAlive(motor))
        {
            motor!.movement.maxForwardSpeed = walkSpeed;
            motor.movement.maxSidewaysSpeed = walkSpeed;
        }
        recoverStamina = 0;
    }

    /// <summary>Drains one stamina point per <see cref="useStamina"/> seconds of sprinting. One drain at a time:
    /// a sprint restarted before this notices the end keeps this drain.</summary>
    IEnumerator Dasher()
    {
        float acc = 0;
        while (true)
        {
            // Waiting first means the frame that starts the sprint costs nothing.
            yield return null;
            if (!sprint) yield break;
            acc += World.Time.DeltaTime;
            // A floor on the step: with zero or less the loop below would not end.
            float step = useStamina > 0.001f ? useStamina : 0.001f;
            // Pays for all the time passed: a 0.1 second frame at 0.04 per point takes two points
            // and carries 0.02 over.
            while (acc >= step - TimeEpsilon)
            {
                acc -= step;
                // Stops at zero, which Update then takes as the end of the sprint.
                stamina = MathF.Max(0f, stamina - 1f);
            }
        }
    }

    /// <summary>One regeneration point; the next follows <see cref="RecoverInterval"/> later.</summary>
    public void StaminaRecovery()
    {
        stamina += 1f;
        if (stamina >= maxStamina)
        {
            stamina = maxStamina;
            recover = false;
            recoverStamina = 0;
        }
        else recoverStamina -= RecoverInterval;
    }

    public IEnumerator DodgeRoll(AnimationClip? clip)
    {
        var ds = dodgeRollSetting;
        // Having exactly the cost is enough. A motor without control refuses the roll, so a roll
        // cannot hand control back to a hero something else has locked.
        if (stamina < ds.staminaUse || dodging || !EngineObject.IsAlive(motor) || !motor!.canControl) yield break;

        PlayDodgeAnimation(clip);
        // From here Update moves the hero along dir until the flag drops after RollTime.
        dodging = true;
        stamina = MathX.Clamp(stamina - ds.staminaUse, 0f, MathF.Max(maxStamina, 0f));
        if (stat is not null) stat.dodge = true;
        motor.canControl = false;

        yield return new WaitSeconds(RollTime);

        if (stat is not null) stat.dodge = false;
        recover = true;
        if (EngineObject.IsAlive(motor)) motor!.canControl = true;
        dodging = false;
        // The wait for stamina starts over once the roll has ended.
        recoverStamina = 0;
    }

    void PlayDodgeAnimation(AnimationClip? clip)
    {
        if (clip is null) return;
        // Asks the attack trigger at the time of the roll; the copy made in Start serves when
        // there is no trigger.
        bool mecanim = atk is not null ? atk.useMecanim : useMecanim;
        if (mecanim)
        {
            GetComponent<PlayerMecanimAnimationC>()?.AttackAnimation(clip.name);
            return;
        }
        var anim = ModelAnimation();
        if (anim is null) return;
        anim.PlayNowOnLayer(clip, 18);
    }

    Animation? ModelAnimation()
    {
        var model = EngineObject.IsAlive(mainModel) ? mainModel! : GameObject;
        return model.GetComponent<Animation>() ?? model.GetComponentInChildren<Animation>();
    }

    public IEnumerator DoubleJumping()
    {
        // One double jump per airtime; OnControllerColliderHit clears airMove on landing.
        if (airMove) yield break;
        airMove = true;
        airJump = true;
        bool mecanim = atk is not null ? atk.useMecanim : useMecanim;
        if (!mecanim) GetComponent<PlayerAnimationC>()?.DoubleJumpAnimation();
        // Gravity would otherwise work against the lift that Update applies. It returns after
        // AirJumpTime, or sooner if ground is touched.
        if (EngineObject.IsAlive(motor)) motor!.freezeGravity = true;
        yield return new WaitSeconds(AirJumpTime);
        if (EngineObject.IsAlive(motor)) motor!.freezeGravity = false;
        airJump = false;
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Touching ground re-arms the double jump.
        if (airMove && hit.normal.Y > 0.01f && hit.moveDirection.Y < 0)
        {
            airMove = false;
            if (EngineObject.IsAlive(motor)) motor!.freezeGravity = false;
        }
    }

    /// <summary>Message from the motor: the hero touched ground again.</summary>
    public void OnLand()
    {
        var fd = fallingDamage;
        if (!fd.enable) return;
        // With the defaults, a jump counted from -0.75 needs over 1.2 seconds in the air before it
        // can hurt.
        if (airTime > fd.minSurviveFall && Transform.Position.Y < yPos - fd.surviveHeight)
        {
            // With the defaults, 1 second in the air gives (1 - 0.225) * 30 = 23.25, cut to 23.
            // Taking off half the threshold makes the mildest harmful fall cost about 6 points
            // instead of 0.
            int damage = (int)((airTime - fd.minSurviveFall * 0.5f) * fd.damageForSeconds);
            if (stat is not null) stat.FallingDamage(damage);
            if (EngineObject.IsAlive(fd.hitEffect))
                World.Instantiate(fd.hitEffect!, Transform.Position, fd.hitEffect!.Transform.Rotation);
        }
        airTime = 0;
    }

    // What the guard reads and pays with.
    public int GuardStamina
    {
        // Cuts fractions, so 24.9 reads as 24 and the guard cannot spend a point that is not fully
        // there.
        get => (int)stamina;
        // The inner maximum keeps the upper bound from dropping below the lower one if maxStamina
        // is negative.
        set => stamina = MathX.Clamp(value, 0f, MathF.Max(maxStamina, 0f));
    }

    public bool IsDodging => dodging;

    public void RestartStaminaRecovery()
    {
        recover = true;
        recoverStamina = 0;
    }

    public void MobileJump() => mobileJumping = true;
    public void MobileJumpRelease() => mobileJumping = false;

    public void StopPlayer()
    {
        moveHorizontal = 0;
        moveVertical = 0;
    }

    protected override void OnGui()
    {
        if (!(sprint || recover || dodging)) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        var screen = (Width: (int)gui.Width, Height: (int)gui.Height);
        int half = screen.Width / 2;
        // Full stamina is 300 wide and 40 of 100 is 120. A maximum of zero draws an empty bar
        // instead of dividing by zero.
        float width = maxStamina > 0 ? MathF.Max(0f, stamina) * 100f / maxStamina * 3f : 0f;
        if (staminaGauge is not null)
            World.Gui.DrawTexture(new Rect(half - 150, screen.Height - 120, width, 10), staminaGauge);
        if (staminaBorder is not null)
            World.Gui.DrawTexture(new Rect(half - 153, screen.Height - 123, 306, 16), staminaBorder);
    }
}
