using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The guide's flight: from waypoint to waypoint along the path, bobbing; holds at each until the hero comes
/// within a few metres, so the guide always stays in sight ahead. <see cref="PlayerAhead"/> stops it when the
/// hero is far behind.
/// </summary>
public sealed class GuideFlight : Component, IGuidePatrol
{
    public Vector3[] waypoints = [];
    public float speed = 3f;
    public float waitForHero = 9f;
    public Transform? hero;
    public int next;
    public float idleDuration { get; set; }

    protected override void Awake() => waypoints = DesignerData.List(this, waypoints, nameof(waypoints));

    protected override void Update()
    {
        if (waypoints.Length == 0) return;
        float dt = World.Time.DeltaTime;
        if (idleDuration > 0f) { idleDuration = MathF.Max(0f, idleDuration - dt); return; }
        var goal = waypoints[Math.Min(next, waypoints.Length - 1)];
        goal.Y += MathF.Sin(World.Time.GameTimeF * 2.5f) * 0.25f;
        var p = Transform.Position;
        // Wait until the hero has caught up before flying on.
        if (hero is not null && hero && Vector3.Distance(hero.Position, p) > waitForHero) return;
        Transform.Position = MathX.MoveTowards(p, goal, speed * dt);
        if (Vector3.Distance(Transform.Position, goal) < 0.4f && next < waypoints.Length - 1) next++;
    }
}
