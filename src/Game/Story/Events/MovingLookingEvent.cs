using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// Moves and turns its object over time for a sequence: toward a destination (an object, followed as it
/// moves, or a point), directly or with its capsule mover, and toward something to look at. On arrival it
/// may stop, send a message, and tell the step that waits for it, once. Runs in physics steps.
/// </summary>
public class MovingLookingEvent : Component
{
    /// <summary>Closer than this counts as there, whatever the reach: a capsule cannot creep the last hair.</summary>
    public const float ArrivalSlack = 1e-3f;

    public Vector3 destinationPosition;
    public Transform? destinationObject;
    public float moveSpeed = 5f;
    /// <summary>Not read.</summary>
    public Vector3 lookToRotation;
    public Transform? lookAtObject;
    public float lookSpeed = 5f;
    public bool onMoving;
    public bool onLooking;
    /// <summary>Move with the object's capsule mover (it collides and climbs) instead of placing it.</summary>
    public bool useCharacterController;
    /// <summary>Turn about the vertical only.</summary>
    public bool lockYAngle;
    public float reachDistance = 0.1f;
    /// <summary>Sent to this object on arrival.</summary>
    public string sendMsgWhenReact = "";
    public bool stopWhenReach;
    /// <summary>The waiting step has been told of the arrival.</summary>
    public bool stopSending;
    /// <summary>The step to advance on arrival.</summary>
    public EventSetting? source;

    // The run of the sequence the waiting step belongs to: an arrival after a restart is not heard.
    int sourceRun = -1;
    bool warnedNoCapsule;

    /// <summary>The step waits for this move: told on arrival, once, if its sequence is still in that run.</summary>
    public void WaitedOnBy(EventSetting step, int run)
    {
        source = step;
        sourceRun = run;
        stopSending = false;
    }

    protected override void FixedUpdate()
    {
        float dt = World.Time.DeltaTime;
        var t = Transform;
        if (onLooking && EngineObject.IsAlive(lookAtObject))
        {
            var dir = lookAtObject!.Position - t.Position;
            if (lockYAngle) dir.Y = 0;
            if (dir.LengthSquared() > 1e-10f) t.Rotation = MathX.Slerp(t.Rotation, MathX.LookRotation(dir), dt * lookSpeed);
        }
        if (!onMoving) return;
        if (EngineObject.IsAlive(destinationObject)) destinationPosition = destinationObject!.Position;
        var pos = t.Position;
        float d = Vector3.Distance(pos, destinationPosition);
        var capsule = useCharacterController ? Capsule() : null;
        if (capsule is null)
        {
            // Measured before the move: a mover exactly at its reach moves once more and arrives in this step.
            if (d >= reachDistance) t.Position = MathX.MoveTowards(pos, destinationPosition, moveSpeed * dt);
            if (d <= reachDistance || d <= ArrivalSlack) Arrive();
            return;
        }
        if (d <= reachDistance || d <= ArrivalSlack)
        {
            Arrive();
            return;
        }
        // Never farther than what is left, so it lands on the destination instead of stepping over it forever.
        float step = MathF.Min(MathF.Max(0f, moveSpeed * dt), d);
        capsule.Move((destinationPosition - pos) / d * step);
    }

    CharacterController? Capsule()
    {
        var cc = GetComponent<CharacterController>();
        if (cc is null && !warnedNoCapsule)
        {
            warnedNoCapsule = true;
            World.Log.Write($"MovingLookingEvent on \"{Name}\": no CharacterController to move with; moving it directly");
        }
        return cc;
    }

    void Arrive()
    {
        if (stopWhenReach) onMoving = false;
        if (!string.IsNullOrEmpty(sendMsgWhenReact)) GameObject.SendMessage(sendMsgWhenReact);
        if (!EngineObject.IsAlive(source) || stopSending) return;
        stopSending = true;
        source!.Continue(sourceRun);
    }
}
