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
            case AIState.Pausing: PauseStep(); break;
            case AIState.Moving: ChaseStep(); break;
        }
    }

    /// <summary>One timed attack: clip, aim, cast time, spawn, recovery, then decide again.</summary>
    public override IEnumerator Attack() => (strikes ??= new(() => new Strike(this))).Take();

    StepsShelf<Strike>? strikes;

    sealed class Strike : StrikeSteps
    {
        readonly AIsetC ai;

        public Strike(AIsetC ai) : base(ai) => this.ai = ai;

        protected override void PlayClip() => ai.PlayOneShotClip(ai.attackAnimation);

        protected override float Landed() => ai.attackDelay;
    }

    /// <summary>Casts a skill template after <paramref name="castTime"/>; refused beyond <paramref name="dist"/>, silenced, frozen or already casting.</summary>
    public void ActivateSkill(GameObject? skill, float castTime, float delay, string anim, float dist, bool atTarget)
    {
        StartRoutine(UseSkillCore(skill, castTime, delay, anim, dist, atTarget));
    }
}
