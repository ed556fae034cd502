using Silkfang.Engine;

namespace Silkfang.Game.Ai;

/// <summary>Waypoint walking for villagers and other characters that never fight.</summary>
public class NPCPatrollingC : WaypointWalker
{
    /// <summary>Stand still (a talk or a cut scene holds the walker).</summary>
    public bool freeze;

    public NPCPatrollingC()
    {
        waypoints = new Transform?[3];
        randomWaypoints = true;
    }

    protected override void Start()
    {
        // Waypoints placed under the walker in the scene must stay put while it walks.
        if (LiveWaypoints() > 1)
            foreach (var w in waypoints)
                if (EngineObject.IsAlive(w)) w!.SetParent(null, true);
        ResolveModel();
    }

    protected override void Update()
    {
        if (freeze || Globals.freezeAll) { GoIdle(); return; }
        PatrolStep();
    }
}
