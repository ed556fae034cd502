using Silkfang.Engine;
using Silkfang.Game.Level;

namespace Silkfang.Game.Ai;

/// <summary>
/// Walks waypoints while its monster stands idle (fewer than two waypoints: random directions). On its own,
/// without a monster brain, it is a guide's walk, held back by the guide while the hero lags.
/// </summary>
public class PatrollingAiWaypointC : WaypointWalker, IGuidePatrol
{
    /// <summary>Runtime: the monster brain whose idleness lets the patrol walk; none walks as if always idle.</summary>
    public AIsetC? ai;

    public PatrollingAiWaypointC()
    {
        speed = 1.5f;
    }

    float IGuidePatrol.idleDuration { get => idleDuration; set => idleDuration = value; }

    protected override void Start()
    {
        ai = GetComponent<AIsetC>();
        if (ai is not null)
        {
            // The walking clip stays this patrol's own: a guide strolls where a monster would charge.
            mainModel = ai.mainModel;
            useMecanim = ai.useMecanim;
            idleAnimation = ai.idleAnimation;
            animator = ai.animator;
        }
        ResolveModel();
    }

    protected override void Update()
    {
        if (Globals.freezeAll) return;
        if (EngineObject.IsAlive(ai) && ai!.followState != AIState.Idle) return;
        PatrolStep();
    }
}
