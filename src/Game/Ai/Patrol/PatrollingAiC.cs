namespace Silkfang.Game.Ai;

/// <summary>Wanders in random directions while its monster stands idle.</summary>
public class PatrollingAiC : PatrolWalker
{
    /// <summary>Runtime: the monster brain whose idleness lets the patrol walk; none walks as if always idle.</summary>
    public AIsetC? ai;

    protected override void Start() => ai = AdoptBrain(takeWalkClip: true);

    protected override void Update()
    {
        if (Globals.freezeAll) { GoIdle(); return; }
        if (BrainBusy(ai)) return;
        PatrolStep();
    }
}
