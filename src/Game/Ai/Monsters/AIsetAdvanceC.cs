/*
 * Drives a monster that strings attack clips into a combo, slides back when hit and can wander
 * while idle. Update refreshes the target, then slides, holds still, patrols or runs the base
 * class's notice, pause and chase steps by followState. Pausing and chasing start Attack, whose
 * ComboStrike plays clip c and moves c on once the blow lands; CheckDistance then strikes again or
 * goes back to chasing. Since c carries the combo's position between strikes, code that swaps
 * attackAnimation has to restart c too.
 */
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
        // Start leaves these four alone, so values set on the component after construction hold.
        // With them a damaged monster searches 15 + 100 + 3 = 118 units around itself.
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
            // Flinch points knock backwards from the monster's facing, so its 0.2 seconds slide it
            // about 1.2 units. This comes before the freeze check because a strike or skill in
            // progress has freeze set and would block the slide.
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
            case AIState.Pausing: PauseStep(); break;
            case AIState.Moving: ChaseStep(); break;
        }
    }

    void PatrolStep()
    {
        if (!patrolSetting.enable) return;
        // patrolWait counts the seconds spent in the current phase, 0 standing or 1 walking. At
        // the defaults, 1.5 seconds of standing alternate with a walk of about 6 units.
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
    public override IEnumerator Attack() => (strikes ??= new(() => new ComboStrike(this))).Take();

    StepsShelf<ComboStrike>? strikes;

    sealed class ComboStrike : StrikeSteps
    {
        readonly AIsetAdvanceC ai;
        // The combo's length as it was when this step began.
        int count;
        bool last;

        public ComboStrike(AIsetAdvanceC ai) : base(ai) => this.ai = ai;

        protected override void PlayClip()
        {
            count = ai.attackAnimation?.Length ?? 0;
            if (ai.c >= 0 && ai.c < count) ai.PlayOneShotClip(ai.attackAnimation![ai.c]);
        }

        protected override void Cancelled() => ai.c = 0;

        protected override float Landed()
        {
            // With three clips c becomes 1, 2, then 3: the first two blows rest comboDelay, the
            // third attackDelay. With no clips every blow counts as the last.
            ai.c++;
            last = ai.c >= count;
            return last ? ai.attackDelay : ai.comboDelay;
        }

        protected override void Rested()
        {
            if (last) ai.c = 0;
        }
    }

    /// <summary>As the basic monster's, and a target that stepped well back restarts the combo.</summary>
    public override void CheckDistance()
    {
        base.CheckDistance();
        // Wherever this resets c, the base call has chosen chase or idle, so no strike it just
        // started loses its place. With approachDistance 2, a target at 2.3 is chased with the
        // combo kept; at 2.6 the combo starts over.
        if (!HasTarget || Distance3D > approachDistance + 0.55f) c = 0;
    }

    public void ActivateSkill(GameObject? skill, float castTime, float delay, string anim, float dist)
    {
        StartRoutine(UseSkillCore(skill, castTime, delay, anim, dist, atTarget: false));
    }
}
