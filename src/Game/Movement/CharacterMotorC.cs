/*
 * Each step turns a wished direction and a jump button into one controller move, then reads the
 * outcome back as the new state. UpdateFunction, run from FixedUpdate or Update, computes a
 * velocity, carries the character along with its platform, and calls the controller's Move.
 * OnControllerColliderHit fills groundNormal and hitPlatform for that move, and the code after it
 * uses them to derive the real velocity and to detect falling or landing. The end of a step stores
 * the platform anchor that the next step measures against. BounceUp starts a timed knock-up that
 * moves the controller from Update instead.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Movement;

/// <summary>
/// Moves a capsule character from a wished direction and a held jump button: direction-dependent
/// top speeds with limited acceleration, capped gravity, jumps that grow while held, sliding on
/// steep ground, riding platforms and the scripted knock-up. Controllers write
/// <see cref="inputMoveDirection"/> and <see cref="inputJump"/> and read the state back.
/// </summary>
public class CharacterMotorC : Component
{
    /// <summary>A press this recent (seconds) before touching ground still jumps.</summary>
    public const float JumpBufferTime = 0.2f;

    /// <summary>
    /// While false, each step zeroes the wished direction and drops the held jump. On the ground
    /// the character brakes to a stop; in the air it keeps its horizontal speed, and gravity still
    /// acts.
    /// </summary>
    public bool canControl = true;
    /// <summary>
    /// Caps the upward speed carried into an airborne step, before gravity is taken off. With 5, a
    /// jump launched at 8 moves at 8 in its first step and continues from 5 in the next.
    /// </summary>
    public float limitVelocityY = 5f;
    /// <summary>
    /// Holds only while the BounceDown timer runs: ClearLostBounce resets the flag when no live
    /// routine stands behind it, so setting it by hand does not last.
    /// </summary>
    public bool bounce;
    public float boucingForce = 5f;
    public float backForce = 5f;
    /// <summary>
    /// Checked before the knock-up and jump code, so while set no jump starts and the button
    /// bookkeeping stands still.
    /// </summary>
    public bool freezeGravity;
    public bool stability;
    public bool playerLandingAnim;
    public bool usePhysicsStep = true;

    public Vector3 inputMoveDirection;
    public bool inputJump;

    public CharacterMotorMovement movement = new();
    public CharacterMotorJumping jumping = new();
    public CharacterMotorMovingPlatform movingPlatform = new();
    public CharacterMotorSliding sliding = new();

    /// <summary>
    /// Result of the last step, also cleared by a jump and by SetVelocity. IsGroundedTest gives the
    /// fresh contact, and UpdateFunction compares the two to find the moment of falling or landing.
    /// </summary>
    public bool grounded = true;
    /// <summary>
    /// Zero means that the last move touched no ground; TooSteep, the jump direction and the slope
    /// adjustment each treat that as a special case.
    /// </summary>
    public Vector3 groundNormal;
    public Vector3 lastGroundNormal;

    public Transform tr = null!;
    public CharacterController? controller;

    Routine? bounceRoutine;
    bool missingControllerLogged;

    protected override void Awake()
    {
        movement = DesignerData.Record(this, movement, nameof(movement));
        // The curve belongs to movement, so movement must be settled first; in the other order the
        // curve could end up on a record that is then replaced.
        movement.slopeSpeedMultiplier = DesignerData.Record(this, movement.slopeSpeedMultiplier, "movement.slopeSpeedMultiplier");
        jumping = DesignerData.Record(this, jumping, nameof(jumping));
        movingPlatform = DesignerData.Record(this, movingPlatform, nameof(movingPlatform));
        sliding = DesignerData.Record(this, sliding, nameof(sliding));
        tr = Transform;
        controller = GetComponent<CharacterController>();
    }

    protected override void OnEnable()
    {
        // A knock-up whose timer died with a deactivation would otherwise lift the character forever.
        ClearLostBounce();
    }

    protected override void FixedUpdate()
    {
        ClearLostBounce();
        if (bounce) return;
        // Measured before the motor step, so that a jump in this step inherits the platform's
        // current speed.
        if (movingPlatform.enabled) MeasurePlatformVelocity(World.Time.DeltaTime);
        if (usePhysicsStep) UpdateFunction();
    }

    protected override void Update()
    {
        if (!usePhysicsStep) UpdateFunction();
        ClearLostBounce();
        if (bounce) BounceMove(World.Time.DeltaTime);
    }

    /// <summary>
    /// Jump stamps and the checks against them must use one clock, so this follows the kind of step
    /// that is running.
    /// </summary>
    float Now => World.Time.InFixedStep ? (float)World.Time.FixedTime : World.Time.GameTimeF;

    bool HasController()
    {
        if (EngineObject.IsAlive(controller)) return true;
        controller = GetComponent<CharacterController>();
        if (EngineObject.IsAlive(controller)) return true;
        if (!missingControllerLogged)
        {
            missingControllerLogged = true;
            World.Log.Write($"CharacterMotorC on {Name}: no CharacterController, the motor does not move");
        }
        return false;
    }

    void ClearLostBounce()
    {
        if (bounce && (bounceRoutine is null || bounceRoutine.IsDone)) bounce = false;
    }

    // ------------------------------------------------------------------ platform

    static Matrix4x4 LocalToWorld(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    /// <summary>
    /// Clears these together, because a leftover platformVelocity would still be added to a later
    /// jump or fall.
    /// </summary>
    void ForgetPlatform()
    {
        movingPlatform.activePlatform = null;
        movingPlatform.hitPlatform = null;
        movingPlatform.platformVelocity = Vector3.Zero;
        movingPlatform.newPlatform = false;
    }

    void MeasurePlatformVelocity(float dt)
    {
        var mp = movingPlatform;
        if (mp.activePlatform is not null && !EngineObject.IsAlive(mp.activePlatform)) ForgetPlatform();
        if (mp.activePlatform is null)
        {
            mp.platformVelocity = Vector3.Zero;
            return;
        }
        if (!(dt > 0)) return;
        var now = LocalToWorld(mp.activePlatform);
        // Speed needs two readings of the platform. After a fresh contact the first pass only
        // stores the matrix; later passes compare where the same local point lay then and now,
        // which includes rotation. A point shifted 0.1 in a 0.02 s step gives 5 units per second.
        if (!mp.newPlatform)
        {
            mp.platformVelocity = (Vector3.Transform(mp.activeLocalPoint, now) - Vector3.Transform(mp.activeLocalPoint, mp.lastMatrix)) / dt;
            if (!MathX.IsFinite(mp.platformVelocity)) mp.platformVelocity = Vector3.Zero;
        }
        mp.lastMatrix = now;
        mp.newPlatform = false;
    }

    /// <summary>
    /// In the air only PermaLocked keeps carrying the character, which works because activePlatform
    /// is not cleared on leaving the ground.
    /// </summary>
    public bool MoveWithPlatform()
    {
        var mp = movingPlatform;
        if (mp.activePlatform is not null && !EngineObject.IsAlive(mp.activePlatform)) ForgetPlatform();
        return mp.enabled
            && (grounded || mp.movementTransfer == MovementTransferOnJump.PermaLocked)
            && mp.activePlatform is not null;
    }

    bool TransfersPlatformVelocity =>
        movingPlatform.enabled
        && (movingPlatform.movementTransfer == MovementTransferOnJump.InitTransfer
            || movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer);

    // ------------------------------------------------------------------ motor step

    /// <summary>One motor step over the current frame or fixed-step time.</summary>
    public void UpdateFunction()
    {
        float dt = World.Time.DeltaTime;
        // Stopped time: there is nothing to integrate, and dividing by it would poison the velocity.
        if (!(dt > 0) || !HasController()) return;
        var cc = controller!;

        Vector3 velocity = movement.velocity;
        if (!MathX.IsFinite(velocity)) velocity = Vector3.Zero;
        // The order matters: the input rule wipes vertical speed in the air, and the gravity rule
        // then restores it from movement.velocity.
        velocity = ApplyInputVelocityChange(velocity);
        velocity = ApplyGravityAndJumping(velocity);

        var mp = movingPlatform;
        if (MoveWithPlatform())
        {
            var platform = mp.activePlatform!;
            // The anchor was stored at the end of the previous step, so its shift since then is
            // exactly how far the platform took the character.
            Vector3 newGlobalPoint = platform.TransformPoint(mp.activeLocalPoint);
            Vector3 moveDistance = newGlobalPoint - mp.activeGlobalPoint;
            if (moveDistance != Vector3.Zero && MathX.IsFinite(moveDistance)) cc.Move(moveDistance);

            Quaternion newGlobalRotation = platform.Rotation * mp.activeLocalRotation;
            Quaternion rotationDiff = newGlobalRotation * Quaternion.Inverse(mp.activeGlobalRotation);
            // Only the turn about the up axis is passed on, so a tilting platform does not tip the
            // character over.
            float yaw = MathX.ToEuler(rotationDiff).Y;
            if (yaw != 0 && float.IsFinite(yaw)) tr.Rotate(MathX.Up, yaw, Space.World);
        }

        // Taken after the platform carry, so that the ride does not count as the character's own
        // velocity below.
        Vector3 lastPosition = tr.Position;
        Vector3 offset = velocity * dt;
        // Presses a grounded character down far enough to follow steps and downhill slopes. With a
        // stepOffset of 0.3 and a speed of 6 over 0.02 s, travel is 0.12, so 0.3 wins.
        float pushDown = MathF.Max(cc.stepOffset, new Vector3(offset.X, 0, offset.Z).Length());
        if (grounded) offset -= pushDown * MathX.Up;

        // Must be reset before the move: the hit callback keeps the most upright normal found so
        // far, and a stale one would hide a lost contact.
        mp.hitPlatform = null;
        groundNormal = Vector3.Zero;
        movement.collisionFlags = cc.Move(offset);
        movement.lastHitPoint = movement.hitPoint;
        lastGroundNormal = groundNormal;

        if (mp.enabled && mp.hitPlatform is not null && EngineObject.IsAlive(mp.hitPlatform) && !ReferenceEquals(mp.activePlatform, mp.hitPlatform))
        {
            mp.activePlatform = mp.hitPlatform;
            mp.lastMatrix = LocalToWorld(mp.hitPlatform);
            mp.newPlatform = true;
        }

        // Real velocity from what the move achieved; never faster sideways than wished.
        Vector3 oldH = new(velocity.X, 0, velocity.Z);
        Vector3 real = (tr.Position - lastPosition) / dt;
        if (!MathX.IsFinite(real)) real = Vector3.Zero;
        Vector3 newH = new(real.X, 0, real.Z);
        if (oldH == Vector3.Zero)
            real = new Vector3(0, real.Y, 0);
        else
        {
            // Keeps the share of the wished motion that was achieved. Wishing 6 and getting 3
            // along the same line gives 18 / 36 = 0.5, hence 3; being pushed backwards clamps to
            // 0.
            float f = MathX.Clamp01(Vector3.Dot(newH, oldH) / oldH.LengthSquared());
            real = oldH * f + real.Y * MathX.Up;
        }
        movement.velocity = real;

        if (movement.velocity.Y < velocity.Y - 0.001f)
        {
            // Also keeps the downward press out of the fall speed: wishing -0.2 with a press of
            // 0.3 over 0.02 s measures as -15.2 when the ground ends, and -0.2 is restored.
            if (movement.velocity.Y < 0)
                movement.velocity.Y = velocity.Y; // a ledge does not eat downward speed
            else
                jumping.holdingJumpButton = false; // a ceiling ends the held jump
        }

        // A jump has already cleared grounded before the move, so it does not come through here
        // and sends OnJump without OnFall.
        if (grounded && !IsGroundedTest())
        {
            grounded = false;
            if (TransfersPlatformVelocity)
            {
                movement.frameVelocity = mp.platformVelocity;
                movement.velocity += mp.platformVelocity;
            }
            SendMessage("OnFall");
            tr.Position += pushDown * MathX.Up; // undo the glue to the ground
        }
        else if (!grounded && IsGroundedTest())
        {
            grounded = true;
            jumping.jumping = false;
            StartRoutine(SubtractNewPlatformVelocity());
            SendMessage("OnLand");
            if (playerLandingAnim) SendMessage("PlayLandingAnim");
        }

        if (MoveWithPlatform())
        {
            var platform = mp.activePlatform!;
            // Centre of the capsule's lower sphere: with centre 1, height 2 and radius 0.5 it lies
            // 0.5 above the origin. Stored after the position and grounded changes above, so the
            // next carry starts from the final pose.
            mp.activeGlobalPoint = tr.Position + MathX.Up * (cc.center.Y - cc.height * 0.5f + cc.radius);
            mp.activeLocalPoint = platform.InverseTransformPoint(mp.activeGlobalPoint);
            mp.activeGlobalRotation = tr.Rotation;
            mp.activeLocalRotation = Quaternion.Inverse(platform.Rotation) * tr.Rotation;
        }
    }

    IEnumerator SubtractNewPlatformVelocity()
    {
        if (!TransfersPlatformVelocity) yield break;
        // A platform touched just now has no measured speed yet, so the routine lets fixed steps
        // pass for MeasurePlatformVelocity to take its readings.
        if (movingPlatform.newPlatform)
        {
            var platform = movingPlatform.activePlatform;
            yield return WaitFixedStep.Instance;
            yield return WaitFixedStep.Instance;
            if (grounded && platform is not null && ReferenceEquals(platform, movingPlatform.activePlatform)) yield break;
        }
        movement.velocity -= movingPlatform.platformVelocity;
    }

    // ------------------------------------------------------------------ velocity rules

    public Vector3 ApplyInputVelocityChange(Vector3 velocity)
    {
        float dt = World.Time.DeltaTime;
        if (!canControl) inputMoveDirection = Vector3.Zero;
        if (!MathX.IsFinite(inputMoveDirection)) inputMoveDirection = Vector3.Zero;

        Vector3 desired;
        if (grounded && TooSteep())
        {
            // The horizontal part of the normal points downhill. Input along it changes the slide
            // speed and the rest steers: with slidingSpeed 10 and speedControl 0.4, pushing
            // straight uphill still slides down at (1 - 0.4) * 10 = 6.
            Vector3 d = MathX.Normalize(new Vector3(groundNormal.X, 0, groundNormal.Z));
            Vector3 p = MathX.Project(inputMoveDirection, d);
            desired = (d + p * sliding.speedControl + (inputMoveDirection - p) * sliding.sidewaysControl) * sliding.slidingSpeed;
        }
        else desired = GetDesiredHorizontalVelocity();

        if (movingPlatform.enabled && movingPlatform.movementTransfer == MovementTransferOnJump.PermaTransfer)
        {
            // Makes the inherited platform speed part of the target; otherwise air acceleration
            // would brake it away.
            desired += movement.frameVelocity;
            desired.Y = 0;
        }

        if (grounded) desired = AdjustGroundVelocityToNormal(desired, groundNormal);
        else velocity.Y = 0;

        float maxChange = GetMaxAcceleration(grounded) * dt;
        // Limits the change, not the speed: an acceleration of 30 over 0.02 s allows 0.6 per step,
        // so going from 0 to 6 takes ten steps.
        Vector3 change = MathX.ClampMagnitude(desired - velocity, maxChange);
        if (grounded || canControl) velocity += change;
        if (grounded) velocity.Y = MathF.Min(velocity.Y, 0);
        return velocity;
    }

    public Vector3 ApplyGravityAndJumping(Vector3 velocity)
    {
        if (freezeGravity)
        {
            velocity.Y = 0;
            return velocity;
        }
        if (bounce) return Vector3.Zero;

        float dt = World.Time.DeltaTime;
        float now = Now;
        var j = jumping;

        if (!inputJump || !canControl)
        {
            j.holdingJumpButton = false;
            j.lastButtonDownTime = -100f;
        }
        // Stamped only when no press is pending, so holding the button does not keep renewing it.
        // A press at 10.00 jumps on landing at 10.15 but not at 10.25, and releasing first cancels
        // it.
        if (inputJump && j.lastButtonDownTime < 0 && canControl) j.lastButtonDownTime = now;

        if (grounded)
            velocity.Y = MathF.Min(0, velocity.Y) - movement.gravity * dt;
        else
        {
            if (movement.velocity.Y > limitVelocityY) movement.velocity.Y = limitVelocityY;
            velocity.Y = movement.velocity.Y - movement.gravity * dt;
            // Gives back the gravity just subtracted, so an upright jump keeps its speed while the
            // window lasts.
            if (j.jumping && j.holdingJumpButton && now < j.lastStartTime + HoldWindow())
                velocity += j.jumpDir * movement.gravity * dt;
            velocity.Y = MathF.Max(velocity.Y, -movement.maxFallSpeed);
        }

        if (grounded)
        {
            if (j.enabled && canControl && now - j.lastButtonDownTime < JumpBufferTime)
            {
                // Cleared before the move, so UpdateFunction leaves out the downward press that
                // would cancel the jump.
                grounded = false;
                j.jumping = true;
                j.lastStartTime = now;
                j.lastButtonDownTime = -100f;
                j.holdingJumpButton = true;

                float lean = TooSteep() ? j.steepPerpAmount : j.perpAmount;
                j.jumpDir = groundNormal == Vector3.Zero ? MathX.Up : MathX.Normalize(MathX.Slerp(MathX.Up, groundNormal, lean));
                if (j.jumpDir == Vector3.Zero) j.jumpDir = MathX.Up;

                velocity.Y = 0;
                velocity += j.jumpDir * CalculateJumpVerticalSpeed(j.baseHeight);
                if (TransfersPlatformVelocity)
                {
                    movement.frameVelocity = movingPlatform.platformVelocity;
                    velocity += movingPlatform.platformVelocity;
                }
                SendMessage("OnJump");
            }
            else j.holdingJumpButton = false;
        }
        return velocity;
    }

    /// <summary>How long a held button cancels gravity after a jump starts.</summary>
    float HoldWindow()
    {
        // Rising at launch speed v for extraHeight / v seconds adds extraHeight: with v = 4 and
        // extraHeight 2, the window is 0.5 s.
        float v = CalculateJumpVerticalSpeed(jumping.baseHeight);
        return v > 0 ? jumping.extraHeight / v : 0f;
    }

    public Vector3 GetDesiredHorizontalVelocity()
    {
        Vector3 local = tr.InverseTransformDirection(inputMoveDirection);
        float maxSpeed = MaxSpeedInDirection(local);
        if (grounded)
        {
            // The vertical share of the unit velocity is the sine of the slope being walked, so
            // the curve is read in degrees, negative downhill. The clamp keeps rounding from
            // pushing Asin out of range.
            float sinSlope = MathX.Clamp(MathX.Normalize(movement.velocity).Y, -1f, 1f);
            maxSpeed *= movement.slopeSpeedMultiplier.Evaluate(MathF.Asin(sinSlope) * MathX.Rad2Deg);
        }
        return tr.TransformDirection(local * maxSpeed);
    }

    /// <summary>
    /// Top speed along a local direction: an ellipse whose sideways radius is the sideways speed and
    /// whose forward (or backward) radius is the forward (or backward) speed.
    /// </summary>
    public float MaxSpeedInDirection(Vector3 desiredMovementDirection)
    {
        return EllipseSpeed(desiredMovementDirection, movement.maxSidewaysSpeed,
            desiredMovementDirection.Z > 0 ? movement.maxForwardSpeed : movement.maxBackwardsSpeed);
    }

    /// <summary>
    /// The result depends on the direction only, not its length. For (0.6, 0.8) with radii 6 and 8,
    /// both shares are 0.1, so the speed is 1 / sqrt(0.02), about 7.07.
    /// </summary>
    internal static float EllipseSpeed(Vector3 dir, float sideways, float along)
    {
        float dx = dir.X, dz = dir.Z;
        if (dx == 0 && dz == 0) return 0f;
        // A zero radius flattens the ellipse: no speed along any direction with a share on that axis.
        if (dx != 0 && !(sideways > 0)) return 0f;
        if (dz != 0 && !(along > 0)) return 0f;
        float sum = 0f;
        if (dx != 0) sum += (dx / sideways) * (dx / sideways);
        if (dz != 0) sum += (dz / along) * (dz / along);
        float speed = MathF.Sqrt(dx * dx + dz * dz) / MathF.Sqrt(sum);
        return float.IsFinite(speed) ? speed : 0f;
    }

    /// <summary>Turns a horizontal velocity along the ground, keeping its length.</summary>
    public static Vector3 AdjustGroundVelocityToNormal(Vector3 hVelocity, Vector3 groundNormal)
    {
        if (groundNormal == Vector3.Zero) return hVelocity; // no ground touched yet: nothing to follow
        Vector3 sideways = Vector3.Cross(MathX.Up, hVelocity);
        return MathX.Normalize(Vector3.Cross(sideways, groundNormal)) * hVelocity.Length();
    }

    // ------------------------------------------------------------------ contacts

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        // Only upward-facing contacts met while moving down count as ground, and the most upright
        // one of a move wins.
        if (hit.normal.Y > 0 && hit.normal.Y > groundNormal.Y && hit.moveDirection.Y < 0)
        {
            // A contact within about 0.03 units of the last one keeps the previous normal, so the
            // ground direction does not flicker on an edge.
            if ((hit.point - movement.lastHitPoint).LengthSquared() > 0.001f || lastGroundNormal == Vector3.Zero)
                groundNormal = hit.normal;
            else
                groundNormal = lastGroundNormal;
            movingPlatform.hitPlatform = hit.collider is null ? null : hit.collider.Transform;
            movement.hitPoint = hit.point;
            movement.frameVelocity = Vector3.Zero;
        }
    }

    // ------------------------------------------------------------------ knock-up

    void BounceMove(float dt)
    {
        if (!(dt > 0) || !HasController()) return;
        Vector3 v = tr.TransformDirection(new Vector3(0, boucingForce, -backForce));
        v.Y -= 10f * dt;
        v.Z -= 10f * dt;
        controller!.Move(v * dt);
    }

    /// <summary>Knocks the character up and back for <paramref name="jtime"/> seconds.</summary>
    public void BounceUp(float force, float jtime, float bforce)
    {
        if (bounce || stability) return;
        // Without an active object no timer could ever end the knock-up.
        if (!GameObject.ActiveInHierarchy) return;
        boucingForce = force;
        backForce = bforce;
        bounce = true;
        bounceRoutine = StartRoutine(BounceDown(jtime));
        // If no routine started, nothing would end the knock-up, so the flag is taken back.
        if (bounceRoutine is null) bounce = false;
    }

    IEnumerator BounceDown(float jtime)
    {
        yield return new WaitSeconds(jtime);
        bounce = false;
    }

    // ------------------------------------------------------------------ interface

    public void SetVelocity(Vector3 velocity)
    {
        // Needed for upward launches, since a grounded step clamps upward speed to zero. In the
        // air limitVelocityY still caps it.
        grounded = false;
        movement.velocity = MathX.IsFinite(velocity) ? velocity : Vector3.Zero;
        movement.frameVelocity = Vector3.Zero;
        SendMessage("OnExternalVelocity");
    }

    public void SetControllable(bool controllable) => canControl = controllable;

    public bool IsJumping() => jumping.jumping;
    public bool IsGrounded() => grounded;
    public bool IsSliding() => grounded && sliding.enabled && TooSteep();
    public bool IsTouchingCeiling() => (movement.collisionFlags & CollisionFlags.Above) != 0;
    public Vector3 GetDirection() => inputMoveDirection;

    /// <summary>Ground steeper than the slope limit. No ground touched yet counts as flat.</summary>
    public bool TooSteep()
    {
        if (groundNormal == Vector3.Zero) return false;
        float limit = EngineObject.IsAlive(controller) ? controller!.slopeLimit : 90f;
        // The normal's Y is the cosine of the slope: with a limit of 45 degrees the threshold is
        // 0.707, so a normal with Y 0.6 is too steep.
        return groundNormal.Y <= MathF.Cos(limit * MathX.Deg2Rad);
    }

    public bool IsGroundedTest() => groundNormal.Y > 0.01f;

    public float GetMaxAcceleration(bool grounded) => grounded ? movement.maxGroundAcceleration : movement.maxAirAcceleration;

    public float CalculateJumpVerticalSpeed(float targetJumpHeight)
    {
        // Launch speed that just reaches the height under gravity: height 1.25 at gravity 10 gives
        // 5. A negative product has no real root and yields 0.
        float v = MathF.Sqrt(2f * targetJumpHeight * movement.gravity);
        return float.IsFinite(v) ? v : 0f;
    }
}
