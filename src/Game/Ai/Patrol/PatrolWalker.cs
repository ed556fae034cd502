using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Ai;

/// <summary>
/// The stand-walk-stand loop the three patrols share: stand for <see cref="idleDuration"/>, then walk in a
/// random direction for <see cref="moveDuration"/> or to the next waypoint, then stand again. Walkers with a
/// capsule mover collide as they walk; without one (a floating guide) they glide.
/// </summary>
public abstract class PatrolWalker : Component
{
    /// <summary>Standing; the walk states are <see cref="RandomWalk"/> and <see cref="ToWaypoint"/>.</summary>
    public const int Standing = 0;
    public const int RandomWalk = 1;
    public const int ToWaypoint = 2;
    /// <summary>How close to a waypoint counts as there.</summary>
    public const float ArriveDistance = 0.2f;

    public float speed = 4f;
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public GameObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public float wait;

    protected CharacterController? mover;
    protected Animation? clipPlayer;
    readonly HashSet<string> reported = new();

    protected StoryGlobals Globals => StoryGlobals.For(World);

    protected override void Awake() => mover = GetComponent<CharacterController>();

    /// <summary>Own object for an unset model; the model's animator and clip player.</summary>
    protected void ResolveModel()
    {
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (!EngineObject.IsAlive(animator)) animator = mainModel!.GetComponentInChildren<Animator>(true);
        clipPlayer = mainModel!.GetComponentInChildren<Animation>(true);
    }

    /// <summary>
    /// The monster brain beside this patrol, if any, lends it its model, animator and clips, then the model is
    /// resolved. A patrol that keeps its own walking clip (a guide strolls where a monster would charge) passes
    /// false for <paramref name="takeWalkClip"/>.
    /// </summary>
    protected AIsetC? AdoptBrain(bool takeWalkClip)
    {
        var brain = GetComponent<AIsetC>();
        if (brain is not null)
        {
            mainModel = brain.mainModel;
            useMecanim = brain.useMecanim;
            if (takeWalkClip) movingAnimation = brain.movingAnimation;
            idleAnimation = brain.idleAnimation;
            animator = brain.animator;
        }
        ResolveModel();
        return brain;
    }

    /// <summary>True while the brain is chasing or striking: the patrol then stands aside.</summary>
    protected static bool BrainBusy(AIsetC? brain) => EngineObject.IsAlive(brain) && brain!.followState != AIState.Idle;

    /// <summary>Logs a broken-scene line once per kind, so a bad walker does not flood the log.</summary>
    protected void Report(string kind, string line)
    {
        if (reported.Add(kind)) World.Log.Write(line);
    }

    // ---------------------------------------------------------------- the step

    /// <summary>One frame of patrolling.</summary>
    protected void PatrolStep()
    {
        float dt = World.Time.DeltaTime;
        if (state > Standing)
        {
            float stride = speed * dt;
            // Never stride past the waypoint: a long frame would otherwise hop across it and back for ever.
            if (state == ToWaypoint && stride > distance) stride = distance;
            Walk(Transform.Forward * stride);
        }
        if (wait >= idleDuration && state == Standing) ChooseMove();
        if (state == RandomWalk && wait >= moveDuration) GoIdle();
        if (state == ToWaypoint)
        {
            if (!EngineObject.IsAlive(headToPoint))
            {
                Report("lost waypoint", $"{GameObject.Name}: the waypoint it was walking to is gone; it stands");
                GoIdle();
            }
            else
            {
                Vector3 to = GetDestination();
                Transform.LookAt(to);
                distance = Vector3.Distance(Transform.Position, to);
                if (distance <= ArriveDistance) GoIdle();
            }
        }
        wait += dt;
    }

    void Walk(Vector3 offset)
    {
        if (mover is not null && EngineObject.IsAlive(mover) && mover.Enabled) mover.Move(offset);
        else Transform.Position += offset;
    }

    /// <summary>Picks the next walk once the stand is over; the random-direction patrol only turns.</summary>
    protected virtual void ChooseMove() => RandomTurning();

    /// <summary>Turns to a random whole number of degrees about the vertical and starts walking.</summary>
    public void RandomTurning()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, World.Random.Range(0, 360), e.Z);
        StartMoving();
        state = RandomWalk;
    }

    public void GoIdle()
    {
        ShowLoop(idleAnimation, false);
        wait = 0f;
        state = Standing;
    }

    protected void StartMoving()
    {
        ShowLoop(movingAnimation, true);
        wait = 0f;
    }

    void ShowLoop(AnimationClip? clip, bool run)
    {
        if (useMecanim)
        {
            if (EngineObject.IsAlive(animator)) animator!.SetBool("run", run);
            else Report("no animator", $"{GameObject.Name}: patrol has no animator; it walks unanimated");
            return;
        }
        if (clip is null)
            Report(run ? "no moving clip" : "no idle clip", $"{GameObject.Name}: patrol has no {(run ? "moving" : "idle")} clip; it is not shown");
        else if (clipPlayer is not null && EngineObject.IsAlive(clipPlayer)) clipPlayer.CrossFade(clip.name, 0.2f);
        else Report("no clip player", $"{GameObject.Name}: patrol has clips but no animation player; they are not shown");
    }

    // ---------------------------------------------------------------- waypoints (unused by the random patrol)

    /// <summary>Runtime: the waypoint being walked to.</summary>
    public Transform? headToPoint;
    /// <summary>Runtime: horizontal distance to <see cref="headToPoint"/>.</summary>
    public float distance;

    /// <summary>The waypoint at the walker's own height.</summary>
    public Vector3 GetDestination()
    {
        if (!EngineObject.IsAlive(headToPoint)) return Transform.Position;
        var p = headToPoint!.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}

/// <summary>A patrol that may walk waypoints: in order, or picking one at random each time.</summary>
public abstract class WaypointWalker : PatrolWalker
{
    public Transform?[] waypoints = Array.Empty<Transform?>();
    public bool randomWaypoints;
    /// <summary>Runtime: index of the next waypoint in order.</summary>
    public int step;

    /// <summary>Waypoints that are set and still in the scene; empty slots are left out.</summary>
    protected int LiveWaypoints()
    {
        int n = 0;
        if (waypoints is null) return 0;
        foreach (var w in waypoints) if (EngineObject.IsAlive(w)) n++;
        return n;
    }

    protected override void ChooseMove()
    {
        int live = LiveWaypoints();
        if (live < 2)
        {
            Report("few waypoints", $"{GameObject.Name}: fewer than two waypoints set; it wanders instead");
            RandomTurning();
        }
        else if (randomWaypoints) RandomWaypoint();
        else WaypointStep();
    }

    /// <summary>Heads for a waypoint picked uniformly; the same one may come up twice running.</summary>
    public void RandomWaypoint()
    {
        int live = LiveWaypoints();
        if (live == 0) { RandomTurning(); return; }
        int pick = World.Random.Range(0, live);
        foreach (var w in waypoints)
        {
            if (!EngineObject.IsAlive(w)) continue;
            if (pick-- == 0) { headToPoint = w; break; }
        }
        StartMoving();
        state = ToWaypoint;
    }

    /// <summary>Heads for the next waypoint in order, wrapping to the first after the last.</summary>
    public void WaypointStep()
    {
        int n = waypoints?.Length ?? 0;
        if (LiveWaypoints() == 0) { RandomTurning(); return; }
        if (step < 0 || step >= n) step = 0;
        // Empty slots are passed over, keeping the order of the set ones.
        while (!EngineObject.IsAlive(waypoints![step])) step = step + 1 >= n ? 0 : step + 1;
        headToPoint = waypoints[step];
        StartMoving();
        state = ToWaypoint;
        step = step + 1 >= n ? 0 : step + 1;
    }
}
