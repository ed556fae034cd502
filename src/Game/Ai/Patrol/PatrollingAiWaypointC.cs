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

    // The walking clip stays this patrol's own: a guide strolls where a monster would charge.
    protected override void Start() => ai = AdoptBrain(takeWalkClip: false);

    protected override void Update()
    {
        if (Globals.freezeAll) return;
        if (BrainBusy(ai)) return;
        PatrolStep();
    }
}
