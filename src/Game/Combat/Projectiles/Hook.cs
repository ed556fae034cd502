/*
 * Works as a small state machine held in state. Update flies the hook until OnTriggerEnter stores
 * a target, moves to the pulling state and starts Catch; from then on Update draws both target and
 * hook towards the shooter. The pull ends when the target is close enough or when Catch has waited
 * out hookDuration. The removal timer set in Start runs beside all this from the first moment.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>
/// A hook that flies out, catches the first opposing fighter it touches and drags it to the shooter.
/// States: 0 flying, 1 pulling, 2 done. Gone after <see cref="duration"/> whatever it is doing.
/// </summary>
public class Hook : Component
{
    public float hookDuration = 3f;
    public GameObject? target;
    public string shooterTag = Tags.Player;
    public GameObject? shooter;
    public bool penetrate;
    public Vector3 relativeDirection = new(0, 0, 1);
    public float duration = 1f;
    public float speed = 20f;
    /// <summary>Clip name played on the shooter's model while pulling; empty for none.</summary>
    public string pullAnimation = "";
    public GameObject? mainModel;
    public GameObject? hitEffect;
    public int state;

    /// <summary>Animation layer of the pull clip, above the shooter's locomotion.</summary>
    public const int PullLayer = 17;

    bool noMoverLogged;

    protected override void Start()
    {
        var carrier = ProjectileUtil.Carrier(this);
        if (carrier is not null)
        {
            hitEffect = carrier.hitEffect;
            shooterTag = carrier.shooterTag;
            shooter = carrier.shooter;
        }
        var shooterStatus = EngineObject.IsAlive(shooter) ? shooter!.GetComponent<StatusC>() : null;
        if (shooterStatus is not null) mainModel = shooterStatus.mainModel;
        else World.Log.Write($"Hook \"{GameObject.Name}\": the shooter has no StatusC; no pull animation");
        // This clock covers the pull as well: with duration 1 and a catch after 0.4 s, 0.6 s
        // remain, about 12 units of pull at speed 20, even though hookDuration is 3.
        World.Destroy(GameObject, duration);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (state == 0)
        {
            Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * speed * dt;
            return;
        }
        // With the target or the shooter gone, the hook stays where it is until one of its timers
        // removes it.
        if (state != 1 || !EngineObject.IsAlive(target) || !EngineObject.IsAlive(shooter)) return;

        // Measured anew each frame, so the pull follows a shooter who keeps moving.
        Vector3 d = shooter!.Transform.Position - target!.Transform.Position;
        if (d.Length() <= 1f)
        {
            state = 2;
            World.Destroy(GameObject);
            return;
        }
        // The target is moved only through its CharacterController; without one, the hook alone
        // travels back.
        var mover = target.GetComponent<CharacterController>();
        if (mover is not null) mover.Move(MathX.Normalize(d) * speed * dt);
        else if (!noMoverLogged)
        {
            noMoverLogged = true;
            World.Log.Write($"Hook \"{GameObject.Name}\": \"{target.Name}\" has no CharacterController; not pulled");
        }
        Transform.Position = MathX.MoveTowards(Transform.Position, shooter.Transform.Position, speed * dt);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a flying hook reacts, so the first catch is kept and walls no longer stop the hook
        // during the pull.
        if (state != 0) return;
        var go = other.GameObject;
        if (go.Tag == Tags.Wall)
        {
            if (EngineObject.IsAlive(hitEffect)) World.Instantiate(hitEffect!, Transform.Position, Transform.Rotation);
            // With penetrate set, the effect still shows but the hook flies on through the wall.
            if (!penetrate) World.Destroy(GameObject);
            return;
        }
        if (!DamageRules.IsValidTarget(shooterTag, go.Tag)) return;
        target = go;
        state = 1;
        StartRoutine(Catch());
    }

    IEnumerator Catch()
    {
        if (EngineObject.IsAlive(mainModel) && !string.IsNullOrEmpty(pullAnimation))
            Clips.PlayOnLayer(mainModel!, pullAnimation, PullLayer);
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        yield return new WaitSeconds(hookDuration);
        state = 2;
        World.Destroy(GameObject);
    }
}
