using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Ai;

/// <summary>The basic monster: one attack clip and one attack template; periodic skills come from <see cref="MonsterSkillC"/>.</summary>
public class AIsetC : MonsterAiBase
{
    public AnimationClip? attackAnimation;
    public string TagDetection = "";
    public string TagDetection2 = "";

    protected override void TargetTags(out string first, out string second)
    {
        // A missing tag matches nothing: the other one stands for both.
        second = TagDetection2 ?? TagDetection ?? Tags.Ally;
        first = TagDetection ?? second;
    }

    protected override void Start()
    {
        TagDetection2 = Tags.Ally;
        detectRange = 10f;
        lostSight = 20f;
        attackCast = 0.7f;
        attackDelay = 0.9f;
        FirstEnabledCommon();
    }

    protected override void Update()
    {
        FindClosestEnemy();
        UpdateHurtParameter();
        if (flinch) return;
        if (status is not null && status.stun) followState = AIState.Moving;
        if (freeze || (status?.freeze ?? false)) return;
        if (Globals.freezeAll) { EnterIdle(); return; }
        if (!HasTarget)
        {
            if (followState is AIState.Moving or AIState.Pausing) EnterIdle();
            return;
        }
        distance = System.Numerics.Vector3.Distance(Transform.Position, GetDestination());
        switch (followState)
        {
            case AIState.Idle: NoticeStep(); break;
            case AIState.Pausing: PauseStep(attackRoutine ??= Attack); break;
            case AIState.Moving: ChaseStep(attackRoutine ??= Attack); break;
        }
    }

    /// <summary>One timed attack: clip, aim, cast time, spawn, recovery, then decide again.</summary>
    public IEnumerator Attack() => ReuseAttackSteps<Strike>();

    protected override AttackSteps NewAttackSteps() => new Strike(this);

    sealed class Strike(AIsetC ai) : AttackSteps
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.cancelAttack = false;
                    if (ai.flinch || (ai.status?.freeze ?? false) || ai.freeze || ai.attacking) return End();
                    ai.freeze = true;
                    ai.attacking = true;
                    ai.PlayOneShotClip(ai.attackAnimation);
                    ai.AimAttackPoint();
                    ai.telegraph?.WindUp(ai.attackCast, skill: false);
                    return WaitThen(1, ai.attackCast);
                case 1:
                    if (ai.cancelAttack)
                    {
                        ai.freeze = false;
                        ai.attacking = false;
                        return End();
                    }
                    if (!ai.flinch) ai.PlayVoice(ai.attackVoice, oneShot: true);
                    ai.SpawnAttack(ai.bulletPrefab, "attack", reuse: true);
                    return WaitThen(2, ai.attackDelay);
                case 2:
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

    /// <summary>End of an attack: strike again while the target stays within reach, else chase.</summary>
    public void CheckDistance()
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

    /// <summary>Casts a skill template after <paramref name="castTime"/>; refused beyond <paramref name="dist"/>, silenced, frozen or already casting.</summary>
    public void ActivateSkill(GameObject? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        StartRoutine(UseSkillCore(skill, castTime, delay, anim, dist, atTarget));
    }
}
