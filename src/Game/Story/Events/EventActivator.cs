using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// The owner of a scripted sequence: the <see cref="EventSetting"/> steps on its object, run in their order.
/// It decides how the sequence starts (the hero asking in its volume, a touch, entering the volume, the
/// scene starting, or only when called), whether the world is frozen meanwhile, and whether the character and
/// the hero turn to face each other.
/// </summary>
/// <remarks>
/// The steps are driven by a loop, not by steps calling steps: a step that finishes at once only names the
/// next, so a long chain or a loop of jumps never deepens the stack, and a loop with no wait in it stops
/// after <see cref="StepBudget"/> steps in a frame and goes on in the next. Every start of the sequence is a
/// new run; a wait, a mover or a line of dialogue that answers for an older run is not heard.
/// </remarks>
public class EventActivator : Component
{
    public enum StartConditions
    {
        /// <summary>The hero is in the trigger volume and asks (its action key or button).</summary>
        KeyTrigger = 0,
        /// <summary>Anything touches the object.</summary>
        Collide = 1,
        /// <summary>The hero enters the trigger volume.</summary>
        TriggerEnter = 2,
        /// <summary>When the activator is first enabled.</summary>
        AutoStart = 3,
        /// <summary>Only when called from outside.</summary>
        None = 4,
    }

    /// <summary>Steps one sequence may run in one frame before it goes on in the next.</summary>
    public const int StepBudget = 10_000;

    /// <summary>The character's model that turns toward the hero; this object when empty.</summary>
    public Transform? mainModel;
    /// <summary>Index of the step being run.</summary>
    public int runEvent;
    public StartConditions startCondition = StartConditions.KeyTrigger;
    /// <summary>On start, the hero turns toward <see cref="mainModel"/>.</summary>
    public bool lookNpc;
    /// <summary>On start, <see cref="mainModel"/> turns toward the hero.</summary>
    public bool lookAtPlayer;
    /// <summary>Runtime: <see cref="mainModel"/> is turning toward the hero.</summary>
    public bool onLooking;
    /// <summary>Runtime: the hero is turning toward <see cref="mainModel"/>.</summary>
    public bool playerLooking;
    /// <summary>Freeze the world while the sequence runs.</summary>
    public bool freezePlayerDuringEvent;
    /// <summary>With <see cref="freezePlayerDuringEvent"/>, also hold the camera.</summary>
    public bool lockCam;
    /// <summary>Caption of the hero's action button while in range.</summary>
    public string buttonTxt = "Check";
    /// <summary>Runtime: a sequence started by <see cref="ActivateEvent"/> or <see cref="ActivateEventId"/> runs.</summary>
    public bool eventRunning;
    /// <summary>Runtime: the hero found by tag for the character's turn.</summary>
    public Transform? mainPlayer;
    /// <summary>Runtime: the hero, remembered when it entered the volume.</summary>
    public GameObject? player;
    /// <summary>Runtime: the hero is inside the volume.</summary>
    public bool enter;

    /// <summary>Set while a freezing sequence runs: characters turn no pages meanwhile.</summary>
    public static bool onInteracting
    {
        get => StoryGlobals.ins.onInteracting;
        set => StoryGlobals.ins.onInteracting = value;
    }

    readonly List<EventSetting> steps = new();
    int run;
    bool inRun, driving, hasPending, heldFreeze;
    int pending;
    int budgetFrame = -1, budgetUsed, resumeAt = -1, warnedRun = -1;
    EventSetting? waitingStep;
    double waitUntil;
    int waitFrame;
    EventSetting? openDialogue;
    Transform? lookedAtHero, turningHero;

    /// <summary>The steps in the order they run.</summary>
    public IReadOnlyList<EventSetting> Steps => steps;
    /// <summary>Which start of the sequence is running now; every start and every end moves it on.</summary>
    public int RunToken => run;
    /// <summary>A sequence is in progress (an automatic start included), from its start to its end.</summary>
    public bool InRun => inRun;
    /// <summary>This activator set the freeze flags and has not lifted them.</summary>
    public bool HoldsFreeze => heldFreeze;
    /// <summary>The sequence waits on a Wait step.</summary>
    public bool Waiting => waitingStep is not null;

    StoryGlobals Globals => StoryGlobals.For(World);

    protected override void Awake() => Gather();

    protected override void Start()
    {
        if (!EngineObject.IsAlive(mainModel)) mainModel = Transform;
        if (startCondition != StartConditions.AutoStart) return;
        if (freezePlayerDuringEvent) FreezePlayer();
        BeginRun();
        Drive(0);
    }

    // ---------------------------------------------------------------- starting and ending

    /// <summary>Starts the sequence at step 0 unless it runs already.</summary>
    public void ActivateEvent()
    {
        if (runEvent > 0 || eventRunning) return;
        if (!CanRun()) return;
        if (lookAtPlayer) StartRoutine(LookPlayer());
        if (lookNpc) StartRoutine(LookAtMe());
        if (freezePlayerDuringEvent) FreezePlayer();
        eventRunning = true;
        BeginRun();
        Drive(0);
    }

    /// <summary>Starts or restarts the sequence at step <paramref name="id"/>, whether it runs or not.</summary>
    public void ActivateEventId(int id)
    {
        if (!CanRun()) return;
        runEvent = id;
        eventRunning = true;
        if (freezePlayerDuringEvent) FreezePlayer();
        BeginRun();
        Drive(id);
    }

    /// <summary>The hero asked (its action key or button): starts a key-started sequence while the game runs.</summary>
    public void ActivateTrigger()
    {
        if (startCondition != StartConditions.KeyTrigger) return;
        if (GlobalConditionC.WorldHeld(World)) return;
        ActivateEvent();
    }

    /// <summary>Finishes the sequence: lifts its freeze and goes back to step 0, idle.</summary>
    public void EndEvent()
    {
        CloseOpenDialogue();
        if (freezePlayerDuringEvent) ReleaseFreeze();
        eventRunning = false;
        runEvent = 0;
        run++;
        inRun = false;
        waitingStep = null;
        resumeAt = -1;
        hasPending = false;
    }

    /// <summary>Freezes the world for the sequence (and the camera with <see cref="lockCam"/>).</summary>
    public void FreezePlayer()
    {
        var g = Globals;
        g.freezeAll = true;
        g.onInteracting = true;
        if (lockCam) g.freezeCam = true;
        heldFreeze = true;
    }

    void ReleaseFreeze()
    {
        var g = Globals;
        g.freezeAll = false;
        g.onInteracting = false;
        if (lockCam) g.freezeCam = false;
        heldFreeze = false;
    }

    // A hidden activator gets no frames: its waits would never end and a freeze it set would stay.
    bool CanRun()
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Write($"EventActivator on \"{Name}\": hidden or switched off; the sequence does not start");
        return false;
    }

    void BeginRun()
    {
        CloseOpenDialogue();
        run++;
        inRun = true;
        waitingStep = null;
        resumeAt = -1;
        hasPending = false;
        Gather();
    }

    protected override void OnDisable()
    {
        // Hidden, switched off, destroyed or left with its scene while running: no sequence leaves the world frozen.
        if (enter && EngineObject.IsAlive(player)) player!.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        enter = false;
        if (!inRun && !eventRunning && !heldFreeze) return;
        if (heldFreeze) ReleaseFreeze();
        EndEvent();
    }

    // ---------------------------------------------------------------- the driver

    void Gather()
    {
        steps.Clear();
        var all = GameObject.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not EventSetting s || s.IsDestroyed) continue;
            s.Join(this, steps.Count);
            steps.Add(s);
        }
    }

    internal void EnsureJoined(EventSetting step)
    {
        if ((uint)step.index >= (uint)steps.Count || !ReferenceEquals(steps[step.index], step)) Gather();
    }

    /// <summary>True when <paramref name="step"/> is the step this sequence is on, in the run it started in.</summary>
    internal bool IsOn(EventSetting step) =>
        inRun && step.startedRun == run && runEvent == step.index
        && (uint)step.index < (uint)steps.Count && ReferenceEquals(steps[step.index], step);

    /// <summary>Runs step <paramref name="index"/> next: at once, or, inside a running chain, as soon as the current step hands over.</summary>
    void Drive(int index)
    {
        pending = index;
        hasPending = true;
        if (driving) return;
        driving = true;
        try
        {
            while (hasPending)
            {
                int i = pending;
                hasPending = false;
                int frame = World.Time.FrameCount;
                if (budgetFrame != frame)
                {
                    budgetFrame = frame;
                    budgetUsed = 0;
                }
                if (budgetUsed >= StepBudget)
                {
                    resumeAt = i;
                    if (warnedRun != run)
                    {
                        warnedRun = run;
                        World.Log.Write($"EventActivator on \"{Name}\": {StepBudget} steps in one frame with no wait (a loop of jumps?); going on next frame at step {i}");
                    }
                    break;
                }
                budgetUsed++;
                if ((uint)i >= (uint)steps.Count || !EngineObject.IsAlive(steps[i]))
                {
                    World.Log.Write($"EventActivator on \"{Name}\": there is no step {i} (the sequence has {steps.Count}); it ends");
                    EndEvent();
                    continue;
                }
                runEvent = i;
                try { steps[i].Activate(); }
                catch
                {
                    // A step that broke ends its sequence, so a freeze it held is lifted; the engine reports the fault.
                    EndEvent();
                    throw;
                }
            }
        }
        finally
        {
            driving = false;
            hasPending = false;
        }
    }

    /// <summary>The current step is done: the next runs, or the sequence ends after its last.</summary>
    internal void Advance()
    {
        if (runEvent >= steps.Count - 1) EndEvent();
        else Drive(runEvent + 1);
    }

    internal void JumpTo(int id)
    {
        runEvent = id;
        Drive(id);
    }

    internal void WaitFor(EventSetting step, float seconds)
    {
        waitingStep = step;
        waitUntil = World.Time.GameTime + (float.IsFinite(seconds) ? seconds : 0f);
        waitFrame = World.Time.FrameCount;
    }

    internal void DialogueOpened(EventSetting step) => openDialogue = step;

    internal void DialogueClosed(EventSetting step)
    {
        if (ReferenceEquals(openDialogue, step)) openDialogue = null;
    }

    void CloseOpenDialogue()
    {
        var open = openDialogue;
        openDialogue = null;
        if (EngineObject.IsAlive(open)) open!.HideDialogue(onlyIfStillShown: true);
    }

    protected override void Update()
    {
        var time = World.Time;
        if (waitingStep is not null && time.FrameCount > waitFrame && time.GameTime + 1e-5 >= waitUntil)
        {
            var step = waitingStep;
            waitingStep = null;
            step.NextEvent();
        }
        if (resumeAt >= 0 && budgetFrame != time.FrameCount)
        {
            int i = resumeAt;
            resumeAt = -1;
            Drive(i);
        }
        if (onLooking || playerLooking) TurnTowardEachOther(time.UnscaledDeltaTime * 20f);
    }

    // ---------------------------------------------------------------- starting from the world

    protected override void OnTriggerEnter(Collider other)
    {
        var hero = HeroOf(other);
        if (hero is null) return;
        if (startCondition == StartConditions.TriggerEnter)
        {
            ActivateEvent();
            return;
        }
        if (startCondition != StartConditions.KeyTrigger) return;
        player = hero;
        enter = true;
        hero.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, "ActivateTrigger", buttonTxt);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var hero = HeroOf(other);
        if (hero is null || startCondition != StartConditions.KeyTrigger) return;
        var attack = hero.GetComponent<AttackTriggerC>();
        if (attack is null) return;
        enter = false;
        var remembered = EngineObject.IsAlive(player) ? player!.GetComponent<AttackTriggerC>() : null;
        (remembered ?? attack).RemoveActivator(GameObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (startCondition == StartConditions.Collide) ActivateEvent();
    }

    static GameObject? HeroOf(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(Tags.Player)) return go;
        var root = go.Transform.Root.GameObject;
        return root.CompareTag(Tags.Player) ? root : null;
    }

    // ---------------------------------------------------------------- facing

    IEnumerator LookPlayer()
    {
        if (!EngineObject.IsAlive(mainPlayer)) mainPlayer = World.FindWithTag(Tags.Player)?.Transform;
        var hero = mainPlayer;
        if (hero is null)
        {
            yield return new WaitSeconds(0.01f);
            yield break;
        }
        lookedAtHero = hero;
        onLooking = true;
        yield return new WaitSeconds(1f);
        onLooking = false;
        if (EngineObject.IsAlive(hero) && Model() is { } model) Face(model, hero.Position);
    }

    IEnumerator LookAtMe()
    {
        // The hero remembered by the volume, else the registered one, else any tagged "Player"; none: no turn.
        var hero = EngineObject.IsAlive(player) ? player!.Transform
            : (Globals.registeredPlayer.Alive() ?? World.FindWithTag(Tags.Player))?.Transform;
        if (hero is null) yield break;
        turningHero = hero;
        playerLooking = true;
        yield return new WaitSeconds(1f);
        playerLooking = false;
        if (EngineObject.IsAlive(hero) && Model() is { } model) Face(hero, model.Position);
    }

    Transform? Model()
    {
        if (!EngineObject.IsAlive(mainModel)) mainModel = Transform;
        return mainModel;
    }

    void TurnTowardEachOther(float k)
    {
        var model = Model()!;
        if (lookAtPlayer && onLooking && EngineObject.IsAlive(lookedAtHero))
            model.Rotation = MathX.Slerp(model.Rotation, Facing(model, lookedAtHero!.Position), k);
        if (lookNpc && playerLooking && EngineObject.IsAlive(turningHero))
            turningHero!.Rotation = MathX.Slerp(turningHero.Rotation, Facing(turningHero, model.Position), k);
    }

    /// <summary>The turn of <paramref name="who"/> that faces <paramref name="point"/> at its own height.</summary>
    static Quaternion Facing(Transform who, Vector3 point)
    {
        var d = point - who.Position;
        d.Y = 0;
        return d.LengthSquared() < 1e-10f ? who.Rotation : MathX.LookRotation(d);
    }

    static void Face(Transform who, Vector3 point) => who.Rotation = Facing(who, point);
}
