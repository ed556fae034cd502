using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// What a guide's waypoint patrol offers the guide: a pause at each waypoint. The patrol component
/// implements it so the guide can hold it back while the hero lags.
/// </summary>
public interface IGuidePatrol
{
    float idleDuration { get; set; }
}

/// <summary>A guide that stops walking its waypoints while the hero is more than 25 units behind.</summary>
public sealed class PlayerAhead : Component
{
    public const float WaitDistance = 25f;

    public Transform? Player;
    public float Dist;

    Component? patrol;

    protected override void Start()
    {
        Player = World.FindWithTag("Player")?.Transform;
        foreach (var c in GameObject.Components)
            if (c is IGuidePatrol) { patrol = c; break; }
        if (patrol is null) World.Log.Write($"PlayerAhead on \"{Name}\" has no waypoint patrol to hold back");
    }

    protected override void Update()
    {
        if (!Player) return;
        Dist = Vector3.Distance(Transform.Position, Player!.Position);
        if (patrol is null || patrol.IsDestroyed) return;
        var guide = (IGuidePatrol)patrol;
        if (Dist > WaitDistance)
        {
            patrol.Enabled = false;
            guide.idleDuration = 2f;
        }
        if (Dist < WaitDistance)
        {
            patrol.Enabled = true;
            guide.idleDuration = 0f;
        }
    }
}
