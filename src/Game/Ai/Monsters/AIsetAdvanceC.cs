using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Ai;

/// <summary>Wander settings of an advanced monster while idle.</summary>
public sealed class PatrollingSetting
{
    public bool enable;
    public float patrolSpeed = 4f;
    public float idleDuration = 1.5f;
    public float moveDuration = 1.5f;
}

/// <summary>The advanced monster: combo attacks, a knock-back slide and an optional wander when idle.</summary>
public class AIsetAdvanceC : MonsterAiBase
{
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public int c;
    public float comboDelay = 0.3f;
    public PatrollingSetting patrolSetting = new();
    public int patrolState;
    public float patrolWait;

    public AIsetAdvanceC()
    {
        attackCast = 0.3f;
        attackDelay = 0.5f;
        lostSight = 100f;
        detectRange = 15f;
    }

    protected override void TargetTags(out string first, out string second)
    {
        first = Tags.Player;
        second = Tags.Ally;
    }

    protected override void Start()
    {
        attackAnimation = DesignerData.List(this, attackAnimation, nameof(attackAnimation));
        patrolSetting = DesignerData.Record(this, patrolSetting, nameof(patrolSetting));
        if (voice is null)
        {
            voice = GameObject.AddComponent<AudioSource>();
            voice.playOnAwake = false;
        }
        FirstEnabledCommon();
    }

    protected override void Update()
    {
        FindClosestEnemy();
        UpdateHurtParameter();
        if (flinch)
        {
            MoveBy(knock * 6f * World.Time.DeltaTime);
            return;
        }
        if (freeze || (status?.freeze ?? false)) return;
        if (Globals.freezeAll) { EnterIdle(); return; }
        if (!HasTarget)
        {
            if (followState is AIState.Moving or AIState.Pausing) EnterIdle();
            if (followState == AIState.Idle) PatrolStep();
            return;
        }
        distance = Vector3.Distance(Transform.Position, GetDestination());
        switch (followState)
        {
            case AIState.Idle:
                PatrolStep();
                NoticeStep();
                break;
            case AIState.Pausing: PauseStep(attackRoutine ??= Attack); break;
            case AIState.Moving: ChaseStep(attackRoutine ??= Attack); break;
        }
    }

    void PatrolStep()
    {
        if (!patrolSetting.enable) return;
        if (patrolState == 1) MoveBy(Transform.Forward * patrolSetting.patrolSpeed * World.Time.DeltaTime);
        if (patrolState == 0 && patrolWait >= patrolSetting.idleDuration) RandomTurning();
        if (patrolWait >= patrolSetting.moveDuration && patrolState == 1)
        {
            LoopClip(idleAnimation, false);
            patrolState = 0;
            patrolWait = 0;
        }
        patrolWait += World.Time.DeltaTime;
    }

    /// <summary>Starts a patrol walk in a random direction (yaw only).</summary>
    public void RandomTurning()
    {
        int yaw = World.Random.Range(0, 360);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
        LoopClip(movingAnimation, true);
        patrolState = 1;
        patrolWait = 0;
    }

    /// <summary>One combo step; the last step rests for attackDelay and restarts the combo.</summary>
    public IEnumerator Attack() => ReuseAttackSteps<ComboStrike>();

    protected override AttackSteps NewAttackSteps() => new ComboStrike(this);

    sealed class ComboStrike(AIsetAdvanceC ai) : AttackSteps
    {
        // The combo's length as it was when this step began.
        int count;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.cancelAttack = false;
                    if (ai.flinch || (ai.status?.freeze ?? false) || ai.freeze || ai.attacking) return End();
                    ai.freeze = true;
                    ai.attacking = true;
                    count = ai.attackAnimation?.Length ?? 0;
                    if (ai.c >= 0 && ai.c < count) ai.PlayOneShotClip(ai.attackAnimation![ai.c]);
                    ai.AimAttackPoint();
                    ai.telegraph?.WindUp(ai.attackCast, skill: false);
                    return WaitThen(1, ai.attackCast);
                case 1:
                    if (ai.cancelAttack)
                    {
                        ai.freeze = false;
                        ai.attacking = false;
                        ai.c = 0;
                        return End();
                    }
                    if (!ai.flinch) ai.PlayVoice(ai.attackVoice, oneShot: true);
                    ai.SpawnAttack(ai.bulletPrefab, "attack", reuse: true);
                    ai.c++;
                    if (ai.c < count) return WaitThen(3, ai.comboDelay);
                    return WaitThen(2, ai.attackDelay);
                case 2:
                    ai.c = 0;
                    goto case 3;
                case 3:
                    ai.freeze = false;
                    ai.attacking = false;
                    // Still running here: the next attack this starts takes another set.
                    step = 4;
                    ai.CheckDistance();
                    return End();
                default:
                    return false;
            }
        }
    }

    /// <summary>As the basic monster's, and a target that stepped well back restarts the combo.</summary>
    public void CheckDistance()
    {
        if (HasTarget && !Globals.freezeAll)
        {
            float d = Distance3D;
            if (d > approachDistance) followState = AIState.Moving;
            else
            {
                FaceTarget();
                RunRoutine(Attack());
            }
        }
        else EnterIdle();
        if (!HasTarget || Distance3D > approachDistance + 0.55f) c = 0;
    }

    public void ActivateSkill(GameObject? skill, float castTime, float delay, string anim, float dist)
    {
        StartRoutine(UseSkillCore(skill, castTime, delay, anim, dist, atTarget: false));
    }
}
