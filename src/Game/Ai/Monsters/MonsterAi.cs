using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Ai;

/// <summary>What a monster is doing.</summary>
public enum AIState
{
    /// <summary>Chasing the target.</summary>
    Moving = 0,
    /// <summary>At striking distance, attacking.</summary>
    Pausing = 1,
    /// <summary>Standing or wandering.</summary>
    Idle = 2,
    /// <summary>Driven by a patrol component; the monster's own decision does nothing.</summary>
    Patrol = 3,
}

/// <summary>
/// What the two monster brains share: target search, chase, facing, aiming, spawning attacks, flinching and
/// skills. Missing designer references (clips, templates, voices, attack point) skip that one action with a
/// log line; the monster goes on.
/// </summary>
public abstract class MonsterAiBase : Component
{
    public GameObject? mainModel;
    public Transform? followTarget;
    public float approachDistance = 2f;
    public float detectRange = 15f;
    public float lostSight = 30f;
    public float speed = 4f;
    public bool useMecanim;
    public Animator? animator;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? hurtAnimation;
    public bool flinch;
    public bool stability;
    public bool freeze;
    public GameObject? bulletPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.7f;
    public float attackDelay = 0.8f;
    public AIState followState = AIState.Idle;
    public float distance;
    public int atk;
    public int matk;
    public Vector3 knock;
    public bool cancelAttack;
    public bool attacking;
    public bool castSkill;
    public GameObject[]? gos;
    public AudioClip? attackVoice;
    public AudioClip? hurtVoice;
    public bool aimAtTarget = true;
    public float aimUpward = 0.8f;

    /// <summary>Colliders of the last sphere search; kept to spare an allocation per frame.</summary>
    readonly List<Collider> overlapBuffer = new(64);
    protected StatusC? status;
    protected CharacterController? mover;
    protected Animation? clipPlayer;
    protected AudioSource? voice;
    /// <summary>Shows the wind-up of each attack and skill to the player; none is fine.</summary>
    protected IAttackTelegraph? telegraph;
    readonly HashSet<string> reported = new();

    /// <summary>The two tags a target carries (the same tag twice when there is one).</summary>
    protected abstract void TargetTags(out string first, out string second);

    protected StoryGlobals Globals => StoryGlobals.For(World);

    protected override void Awake()
    {
        status = GetComponent<StatusC>();
        mover = GetComponent<CharacterController>();
        voice = GetComponent<AudioSource>();
        telegraph = GetComponent<IAttackTelegraph>();
    }

    /// <summary>The steps both variants run when first enabled.</summary>
    protected void FirstEnabledCommon()
    {
        GameObject.Tag = Tags.Enemy;
        if (!EngineObject.IsAlive(attackPoint)) attackPoint = Transform;
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (status is not null)
        {
            status.useMecanim = useMecanim;
            status.mainModel = mainModel;
            atk = status.atk;
            matk = status.matk;
        }
        else Report("no StatusC", $"{GameObject.Name}: monster has no StatusC; it fights with its own atk and matk");
        followState = AIState.Idle;
        clipPlayer = mainModel!.GetComponentInChildren<Animation>(true);
        if (useMecanim)
        {
            if (!EngineObject.IsAlive(animator)) animator = mainModel.GetComponentInChildren<Animator>(true);
        }
        else if (clipPlayer is not null)
        {
            if (idleAnimation is not null) clipPlayer.Play(idleAnimation.name);
            if (hurtAnimation is not null && clipPlayer.Has(hurtAnimation.name)) clipPlayer[hurtAnimation.name].layer = 10;
        }
    }

    /// <summary>Logs a missing-reference line once per kind, so a broken template does not flood the log.</summary>
    protected void Report(string kind, string line)
    {
        if (reported.Add(kind)) World.Log.Write(line);
    }

    protected bool HasTarget => EngineObject.IsAlive(followTarget);

    protected bool Damaged => status is not null && status.health < status.FloorMaxHealth();

    /// <summary>
    /// Nearest collider of a target within reach becomes the target; nothing found keeps the old one. Only the
    /// colliders of targets are looked at (the few heroes and allies, not the crowd around the monster), in the
    /// order the sphere search gives them, so the first found still wins a tie.
    /// </summary>
    public void FindClosestEnemy()
    {
        float radius = Damaged ? detectRange + lostSight + 3f : detectRange;
        Vector3 here = Transform.Position;
        TargetTags(out var first, out var second);
        int n = World.Physics.OverlapSphereTagged(here, radius, first, second, overlapBuffer, PhysicsWorld.AllLayers);
        float best = float.PositiveInfinity;
        Transform? found = null;
        for (int i = 0; i < n; i++)
        {
            var c = overlapBuffer[i];
            if (!EngineObject.IsAlive(c)) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, here);
            if (d < best) { best = d; found = c.Transform; }
        }
        overlapBuffer.Clear();
        if (found is not null) followTarget = found;
    }

    /// <summary>Whole-scene search by tag: every "Player", then every "Ally"; the first found wins ties.</summary>
    public void FindClosest()
    {
        var players = World.FindAllWithTag(Tags.Player);
        var allies = World.FindAllWithTag(Tags.Ally);
        gos = new GameObject[players.Length + allies.Length];
        players.CopyTo(gos, 0);
        allies.CopyTo(gos, players.Length);
        float best = float.PositiveInfinity;
        Vector3 here = Transform.Position;
        foreach (var go in gos)
        {
            float d = Vector3.DistanceSquared(go.Transform.Position, here);
            if (d < best) { best = d; followTarget = go.Transform; }
        }
    }

    /// <summary>The target's position at the monster's own height.</summary>
    public Vector3 GetDestination()
    {
        if (!HasTarget) return Transform.Position;
        var p = followTarget!.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    protected void FaceTarget()
    {
        if (!HasTarget) return;
        Transform.LookAt(GetDestination());
    }

    protected void MoveBy(Vector3 offset)
    {
        if (mover is not null && EngineObject.IsAlive(mover)) mover.Move(offset);
        else Transform.Position += offset;
    }

    protected float Distance3D => HasTarget ? Vector3.Distance(Transform.Position, followTarget!.Position) : float.PositiveInfinity;

    // ---------------------------------------------------------------- animation

    protected void LoopClip(AnimationClip? clip, bool run)
    {
        if (useMecanim)
        {
            if (EngineObject.IsAlive(animator)) animator!.SetBool("run", run);
            return;
        }
        if (clip is not null && clipPlayer is not null) clipPlayer.CrossFade(clip.name, 0.2f);
    }

    protected void EnterIdle()
    {
        followState = AIState.Idle;
        LoopClip(idleAnimation, false);
    }

    /// <summary>A one-shot clip that replaces what plays at once (attacks, hurt); with the animator, the state of that name.</summary>
    protected void PlayOneShotClip(AnimationClip? clip)
    {
        if (clip is null) return;
        PlayByName(clip.name, queued: true);
    }

    protected void PlayByName(string name, bool queued)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (useMecanim)
        {
            if (EngineObject.IsAlive(animator)) animator!.Play(name);
            return;
        }
        if (clipPlayer is null) return;
        if (queued) clipPlayer.PlayQueued(name, QueueMode.PlayNow);
        else clipPlayer.Play(name);
    }

    protected void UpdateHurtParameter()
    {
        if (useMecanim && EngineObject.IsAlive(animator)) animator!.SetBool("hurt", flinch);
    }

    // ---------------------------------------------------------------- attacks

    /// <summary>Turns the attack point toward the target, raised when the heights differ by more than 0.3.</summary>
    protected void AimAttackPoint()
    {
        if (!aimAtTarget || !HasTarget || !EngineObject.IsAlive(attackPoint)) return;
        Vector3 aim = followTarget!.Position;
        if (MathF.Abs(attackPoint!.Position.Y - aim.Y) > 0.3f) aim.Y += aimUpward;
        attackPoint.LookAt(aim);
    }

    /// <summary>
    /// Spawns an attack or skill template at the attack point and hands it this monster's power. A strike that
    /// the caller lets go of at once may be <paramref name="reuse"/>d: a copy the world's shelf makes new.
    /// </summary>
    protected GameObject? SpawnAttack(GameObject? template, string what, bool reuse = false)
    {
        if (!EngineObject.IsAlive(template))
        {
            Report("no " + what, $"{GameObject.Name}: no {what} template; the attack is skipped");
            return null;
        }
        var at = EngineObject.IsAlive(attackPoint) ? attackPoint! : Transform;
        var copy = reuse ? World.Copies.Take(template!, at.Position, at.Rotation) : World.Instantiate(template!, at.Position, at.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        if (carrier is not null) carrier.Setting(atk, matk, Tags.Enemy, GameObject);
        else Report("no carrier " + what, $"{GameObject.Name}: {what} template \"{template!.Name}\" has no damage carrier");
        return copy;
    }

    protected void PlayVoice(AudioClip? clip, bool oneShot)
    {
        if (clip is null) return;
        if (voice is null || !EngineObject.IsAlive(voice))
        {
            Report("no voice", $"{GameObject.Name}: monster has no audio source; its voice is skipped");
            return;
        }
        if (oneShot) voice.PlayOneShot(clip);
        else { voice.clip = clip; voice.Play(); }
    }

    /// <summary>Reaction to a hit ("Flinch" message); the direction is not used.</summary>
    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        if (hurtVoice is not null && (status is null || status.health > 0)) PlayVoice(hurtVoice, oneShot: false);
        cancelAttack = true;
        FaceTarget();
        knock = -Transform.Forward;
        RunRoutine((flinches ??= new(() => new FlagPulse(on => flinch = on, 0.2f))).Take());
        if (!useMecanim && clipPlayer is not null)
        {
            if (hurtAnimation is not null) clipPlayer.PlayQueued(hurtAnimation.name, QueueMode.PlayNow);
            if (movingAnimation is not null) clipPlayer.CrossFade(movingAnimation.name, 0.2f);
        }
        followState = AIState.Moving;
    }

    /// <summary>The skill routine shared by both variants; <paramref name="atTarget"/> moves the spawn onto the target.</summary>
    protected IEnumerator UseSkillCore(GameObject? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        cancelAttack = false;
        if (flinch || !HasTarget || !(Distance3D < dist) || (status?.silence ?? false) || (status?.freeze ?? false) || castSkill)
            yield break;
        freeze = true;
        castSkill = true;
        PlayByName(anim, queued: false);
        AimAttackPoint();
        telegraph?.WindUp(castTime, skill: true);
        yield return WaitSeconds.Of(castTime);
        if (cancelAttack)
        {
            freeze = false;
            castSkill = false;
            yield break;
        }
        var copy = SpawnAttack(skill, "skill");
        if (copy is not null && atTarget && HasTarget) copy.Transform.Position = followTarget!.Position;
        yield return WaitSeconds.Of(delay);
        freeze = false;
        castSkill = false;
    }

    // A fifth of a second of flinching, hit after hit.
    StepsShelf<FlagPulse>? flinches;

    /// <summary>
    /// One strike, as both variants time it: refused while flinching, frozen or already striking; clip, aim and
    /// wind-up, then the blow after attackCast unless a hit cancelled it, a rest, and <see cref="CheckDistance"/>
    /// decides again. The variant picks the clip and the rest, and what a cancel or the end of the rest resets.
    /// </summary>
    protected abstract class StrikeSteps(MonsterAiBase ai) : ReusableSteps
    {
        protected abstract void PlayClip();

        protected virtual void Cancelled() { }

        /// <summary>Called just after the blow; returns how long to rest.</summary>
        protected abstract float Landed();

        protected virtual void Rested() { }

        public sealed override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.cancelAttack = false;
                    if (ai.flinch || (ai.status?.freeze ?? false) || ai.freeze || ai.attacking) return End();
                    ai.freeze = true;
                    ai.attacking = true;
                    PlayClip();
                    ai.AimAttackPoint();
                    ai.telegraph?.WindUp(ai.attackCast, skill: false);
                    return WaitThen(1, ai.attackCast);
                case 1:
                    if (ai.cancelAttack)
                    {
                        ai.freeze = false;
                        ai.attacking = false;
                        Cancelled();
                        return End();
                    }
                    if (!ai.flinch) ai.PlayVoice(ai.attackVoice, oneShot: true);
                    ai.SpawnAttack(ai.bulletPrefab, "attack", reuse: true);
                    return WaitThen(2, Landed());
                case 2:
                    Rested();
                    ai.freeze = false;
                    ai.attacking = false;
                    // Still running here: the next attack this starts takes another set.
                    step = 3;
                    ai.CheckDistance();
                    return End();
                default:
                    return false;
            }
        }
    }

    /// <summary>One strike of this variant, on a reused set of <see cref="StrikeSteps"/>.</summary>
    public abstract IEnumerator Attack();

    /// <summary>End of an attack: strike again while the target stays within reach, else chase.</summary>
    public virtual void CheckDistance()
    {
        if (HasTarget && !Globals.freezeAll)
        {
            if (Distance3D > approachDistance) followState = AIState.Moving;
            else
            {
                FaceTarget();
                RunRoutine(Attack());
            }
        }
        else EnterIdle();
    }

    /// <summary>The shared chase step of the Moving state; returns after the move, the attack start or the give-up.</summary>
    protected void ChaseStep()
    {
        LoopClip(movingAnimation, true);
        if (distance <= approachDistance)
        {
            followState = AIState.Pausing;
            RunRoutine(Attack());
        }
        else if (distance < lostSight)
        {
            MoveBy(Transform.Forward * speed * World.Time.DeltaTime);
            FaceTarget();
        }
        else
        {
            if (status is not null) status.health = status.FloorMaxHealth();
            EnterIdle();
        }
    }

    /// <summary>The Pausing state: face the target, chase again when it steps away, and never stand idle beside it.</summary>
    protected void PauseStep()
    {
        LoopClip(idleAnimation, false);
        FaceTarget();
        if (distance > approachDistance) followState = AIState.Moving;
        else if (!attacking && !castSkill) RunRoutine(Attack());
    }

    /// <summary>Idle notice rule: damaged monsters always give chase; else the target must be near and level.</summary>
    protected void NoticeStep()
    {
        if (Damaged) { followState = AIState.Moving; return; }
        if (distance < detectRange && MathF.Abs(followTarget!.Position.Y - Transform.Position.Y) <= 4.0f)
            followState = AIState.Moving;
    }
}
