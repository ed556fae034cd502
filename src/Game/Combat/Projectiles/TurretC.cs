/*
 * Runs a deployed turret from launch to removal. Start fills in missing references and starts
 * Activate, which waits out the deployment, settles the turret, copies the caster's side and
 * powers, starts Attack and removes the object once the duration has passed. Update runs beside
 * these routines: it moves the turret while state is 0, then keeps lockTarget and the aim current,
 * and Attack checks that target through CanFire before each shot. A trigger contact can settle the
 * turret early, but firing still waits for Activate.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Combat;

/// <summary>
/// A deployable that flies out, settles, then aims at the closest target and fires bursts of shots with its
/// caster's base powers until its <see cref="duration"/> runs out. States: 0 flying, 1 settled.
/// </summary>
[ReusableCopy]
public class TurretC : Component
{
    public float startDelay = 1f;
    public float speed = 20f;
    public float radius = 20f;
    public Transform? attackPoint;
    public Transform? lockTarget;
    public bool lockon = true;
    public float duration = 10f;
    public float attackDelay = 1f;
    public int continous = 3;
    public float continueDelay = 0.2f;
    public GameObject? bullet1;
    public GameObject? destroyEffect;
    public int str;
    public int matk;
    public GameObject? shooter;
    public string shooterTag = Tags.Player;
    public string targetTag = Tags.Enemy;
    public int state;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float rotateSpeed = 40f;
    public GameObject? mainModel;
    public string idleAnim = "";
    public string attackAnim = "";
    public string spawnAnim = "";
    public GameObject? attackEffect;
    public bool lockYAxis;
    public float aimUpward = 0.8f;

    readonly List<Collider> found = new();

    protected override void Start()
    {
        // Later code uses attackPoint and mainModel without a check, so both fall back to the
        // turret itself before the routine starts.
        if (!EngineObject.IsAlive(attackPoint)) attackPoint = Transform;
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (lockYAxis) Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
        StartRoutine(Activate());
    }

    IEnumerator Activate()
    {
        if (!string.IsNullOrEmpty(spawnAnim))
        {
            Clips.Play(mainModel!, spawnAnim);
            // Flight goes on during both waits: with a 0.5 s clip, the 1 s delay and speed 20, the
            // turret covers up to 30 units.
            yield return WaitSeconds.Of(Clips.Length(mainModel!, spawnAnim));
        }
        yield return WaitSeconds.Of(startDelay);
        state = 1;
        var carrier = ProjectileUtil.Carrier(this);
        if (carrier is not null)
        {
            shooter = carrier.shooter;
            shooterTag = carrier.shooterTag;
        }
        if (!EngineObject.IsAlive(shooter))
        {
            // Its caster fell while it was deploying: nobody lends it power, so it packs up.
            World.Log.Write($"TurretC \"{GameObject.Name}\": its caster is gone; removed");
            Remove();
            yield break;
        }
        // Read once: a caster who levels up later does not strengthen a turret already standing.
        var status = shooter!.GetComponent<StatusC>();
        if (status is not null)
        {
            str = status.atk;
            matk = status.matk;
        }
        else World.Log.Write($"TurretC \"{GameObject.Name}\": \"{shooter.Name}\" has no StatusC; fires with no power");
        // A turret cast by an Enemy therefore hunts Player only, not Ally.
        targetTag = shooterTag == Tags.Player || shooterTag == Tags.Ally ? Tags.Enemy : Tags.Player;
        StartRoutine(Attack());
        // Counted from settling, not from launch: with the defaults and no spawn clip the turret
        // lasts about 11 s, 1 deploying and 10 firing.
        yield return WaitSeconds.Of(duration);
        Remove();
    }

    void Remove()
    {
        if (EngineObject.IsAlive(destroyEffect)) World.Copies.Take(destroyEffect!, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject);
    }

    protected override void Update()
    {
        // With lockon off the turret neither flies nor aims, and CanFire then asks for no target.
        if (!lockon) return;
        float dt = World.Time.DeltaTime;
        if (state == 0)
        {
            Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * speed * dt;
            return;
        }
        FindClosestEnemy();
        if (!EngineObject.IsAlive(lockTarget)) return;
        Vector3 targetPos = lockTarget!.Position;
        Vector3 pos = Transform.Position;
        if (lockYAxis)
        {
            Vector3 flat = new(targetPos.X - pos.X, 0, targetPos.Z - pos.Z);
            // A target straight above or below leaves no horizontal direction to look along, so
            // the turn is skipped.
            if (flat.LengthSquared() > 1e-8f)
                Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(flat), rotateSpeed * dt);
        }
        else if ((targetPos - pos).LengthSquared() > 1e-8f) Transform.LookAt(targetPos);

        var ap = attackPoint!;
        Vector3 aim = targetPos;
        // A height gap above 0.3 raises the aim: a target at 0 with the attack point at 1 is aimed
        // at 0.8, while a gap of 0.2 leaves the aim on the target's position.
        if (MathF.Abs(targetPos.Y - ap.Position.Y) > 0.3f) aim.Y += aimUpward;
        if ((aim - ap.Position).LengthSquared() > 1e-8f) ap.LookAt(aim);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (state != 0) return;
        string tag = other.GameObject.Tag;
        if (tag == Tags.Wall || tag == Tags.Enemy) state = 1;
    }

    /// <summary>The collider with <see cref="targetTag"/> nearest to the turret; the previous target stays when none is in range.</summary>
    public void FindClosestEnemy()
    {
        World.Physics.OverlapSphere(Transform.Position, radius, found);
        float best = float.PositiveInfinity;
        Transform? closest = null;
        Vector3 pos = Transform.Position;
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (!EngineObject.IsAlive(c) || c.GameObject.Tag != targetTag) continue;
            // Squared distances rank the same as real ones; on a tie the strict test keeps the
            // collider listed first.
            float d = Vector3.DistanceSquared(c.Transform.Position, pos);
            if (d < best)
            {
                best = d;
                closest = c.Transform;
            }
        }
        found.Clear();
        if (closest is not null) lockTarget = closest;
    }

    IEnumerator Attack()
    {
        if (GlobalConditionC.freezeAll) yield break;
        while (true)
        {
            // The defaults fire at 0, 0.2 and 0.4 s; the wait after the third shot plus
            // attackDelay puts the next burst at about 1.6 s. Losing the target ends a burst
            // early.
            for (int shot = 0; shot < continous && CanFire(); shot++)
            {
                Fire();
                yield return WaitSeconds.Of(continueDelay);
            }
            if (!string.IsNullOrEmpty(idleAnim)) Clips.Play(mainModel!, idleAnim);
            // Reached even when nothing could be fired, so the endless loop yields in every round.
            yield return WaitSeconds.Of(attackDelay);
        }
    }

    /// <summary>
    /// Once the caster's object is gone the turret holds its fire but stands until its duration
    /// ends.
    /// </summary>
    bool CanFire() => EngineObject.IsAlive(shooter) && (EngineObject.IsAlive(lockTarget) || !lockon);

    void Fire()
    {
        if (!string.IsNullOrEmpty(attackAnim)) Clips.Play(mainModel!, attackAnim);
        var ap = attackPoint!;
        // Nothing keeps a shot or an effect once it is out: either may be one the shelf made new.
        if (EngineObject.IsAlive(attackEffect)) World.Copies.Take(attackEffect!, ap.Position, ap.Rotation);
        if (!EngineObject.IsAlive(bullet1))
        {
            World.Log.Write($"TurretC \"{GameObject.Name}\" has no bullet1");
            return;
        }
        var shot = World.Copies.Take(bullet1!, ap.Position, ap.Rotation);
        var carrier = shot.GetComponent<BulletStatusC>();
        if (carrier is not null) carrier.Setting(str, matk, shooterTag, shooter);
        else World.Log.Write($"Turret shot \"{shot.Name}\" has no BulletStatusC");
    }
}
