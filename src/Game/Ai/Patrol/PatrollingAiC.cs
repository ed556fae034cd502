using Silkfang.Engine;

namespace Silkfang.Game.Ai;

/// <summary>Wanders in random directions while its monster stands idle.</summary>
public class PatrollingAiC : PatrolWalker
{
    /// <summary>Runtime: the monster brain whose idleness lets the patrol walk; none walks as if always idle.</summary>
    public AIsetC? ai;

    protected override void Start()
    {
        ai = GetComponent<AIsetC>();
        if (ai is not null)
        {
            mainModel = ai.mainModel;
            useMecanim = ai.useMecanim;
            movingAnimation = ai.movingAnimation;
            idleAnimation = ai.idleAnimation;
            animator = ai.animator;
        }
        ResolveModel();
    }

    protected override void Update()
    {
        if (Globals.freezeAll) { GoIdle(); return; }
        if (EngineObject.IsAlive(ai) && ai!.followState != AIState.Idle) return;
        PatrolStep();
    }
}
