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
    public IEnumerator Attack()
    {
        cancelAttack = false;
        if (flinch || (status?.freeze ?? false) || freeze || attacking) yield break;
        freeze = true;
        attacking = true;
        PlayOneShotClip(attackAnimation);
        AimAttackPoint();
        telegraph?.WindUp(attackCast, skill: false);
        yield return WaitSeconds.Of(attackCast);
        if (cancelAttack)
        {
            freeze = false;
            attacking = false;
            yield break;
        }
        if (!flinch) PlayVoice(attackVoice, oneShot: true);
        SpawnAttack(bulletPrefab, "attack", reuse: true);
        yield return WaitSeconds.Of(attackDelay);
        freeze = false;
        attacking = false;
        CheckDistance();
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
