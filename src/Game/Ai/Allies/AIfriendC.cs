/*
 * Drives a computer-controlled companion that walks after its master, chases monsters and strikes
 * them. Update runs every frame: it passes a row of early exits (lost master, dash, freeze,
 * flinch), picks a target through FindClosest, then runs one step for followState. Strikes run
 * beside it as a StrikeRun routine, which holds Update off through freeze and ends in
 * CheckDistance to choose the next state or another run. Flinch breaks into both by raising
 * cancelAttack and starting a short pulse of the flinch flag.
 */
using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Ai;

/// <summary>What an ally is doing.</summary>
public enum AIStatef
{
    /// <summary>Chasing a monster.</summary>
    Moving = 0,
    /// <summary>At striking distance, attacking.</summary>
    Pausing = 1,
    /// <summary>Nothing happens in this state.</summary>
    Escape = 2,
    /// <summary>
    /// Left when a monster comes within detectRange at a similar height, or when the master is more
    /// than 3 units off.
    /// </summary>
    Idle = 3,
    /// <summary>
    /// Walks to within 3 units of the master, then turns to Idle. Monsters are ignored on the way
    /// unless a hit switches the state to Moving.
    /// </summary>
    FollowMaster = 4,
}

/// <summary>How an ally strikes.</summary>
public enum AIatkType
{
    /// <summary>Strikes in place.</summary>
    Immobile = 0,
    /// <summary>Lunges forward at each strike.</summary>
    MeleeDash = 1,
}

/// <summary>
/// An ally or pet: keeps near its master, goes for the nearest monster with a short run of strikes, comes back
/// when the master strays and is put back beside a master who left it far behind. It never outlives its master.
/// </summary>
public class AIfriendC : Component
{
    /// <summary>Left further behind than this, the ally is put back beside its master.</summary>
    public const float CatchUpDistance = 30f;
    /// <summary>
    /// Units per second; over the 0.2 second dash this covers about 1 unit.
    /// </summary>
    const float LungeSpeed = 5f;
    const float SlideSpeed = 5f;

    public Transform? master;
    public GameObject? mainModel;
    public bool useMecanim;
    public Animator? animator;
    public Transform? followTarget;
    public float approachDistance = 3f;
    /// <summary>
    /// Horizontal range at which a resting ally starts a chase. Plus 5 it is also the leash to the
    /// master: with 15, a chase is dropped once the master is over 20 away.
    /// </summary>
    public float detectRange = 15f;
    /// <summary>
    /// A chase is given up at this distance from the target, and the ally's health is reset.
    /// </summary>
    public float lostSight = 100f;
    public float speed = 4f;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? hurtAnimation;
    public AnimationClip?[] attackAnimation = new AnimationClip?[1];
    public bool flinch;
    public bool stability;
    /// <summary>
    /// Held by a strike run from its first strike to the end of its rest; Update then neither moves
    /// the ally nor changes its state.
    /// </summary>
    public bool freeze;
    public GameObject? attackPrefab;
    public Transform? attackPoint;
    public float attackCast = 0.5f;
    public float attackDelay = 1.0f;
    /// <summary>
    /// Start overwrites this with the number of entries in attackAnimation, so that array decides
    /// how many strikes a run has.
    /// </summary>
    public int continueAttack = 1;
    public float continueAttackDelay = 0.8f;
    public AIStatef followState = AIStatef.FollowMaster;
    public float distance;
    public float masterDistance;
    public int atk;
    public int mag;
    /// <summary>
    /// Asks the current strike run to stop. It is read only when a cast time ends, and cleared when
    /// a new run begins.
    /// </summary>
    public bool cancelAttack;
    public bool meleefwd;
    public AIatkType attackType = AIatkType.Immobile;
    public AudioClip?[] attackVoice = new AudioClip?[3];
    public AudioClip? hurtVoice;
    public GameObject? castEffect;

    StatusC? status;
    CharacterController? mover;
    AudioSource? voice;
    Animation? clipPlayer;
    readonly List<GameObject> enemies = new();
    /// <summary>
    /// Kinds of problem this ally has already logged; Report uses it to write each kind once.
    /// </summary>
    readonly HashSet<string> reported = new();
    // Bumped by every strike run; a run that was cut short must not unfreeze the one after it.
    int sequence;

    StoryGlobals Globals => StoryGlobals.For(World);
    bool HasTarget => EngineObject.IsAlive(followTarget);
    bool HasMaster => EngineObject.IsAlive(master);
    bool StatusFrozen => status is not null && status.freeze;

    protected override void Awake()
    {
        status = GetComponent<StatusC>();
        mover = GetComponent<CharacterController>();
        voice = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        GameObject.Tag = Tags.Ally;
        // Must come before the status and animation lookups below, which rely on a model being
        // set.
        if (!EngineObject.IsAlive(mainModel)) mainModel = GameObject;
        if (status is not null)
        {
            status.mainModel = mainModel;
            status.useMecanim = useMecanim;
        }
        else Report("no StatusC", $"{GameObject.Name}: ally has no StatusC; it fights with its own atk and mag");
        if (!HasMaster) World.Log.Write("Please Assign It's Master first");
        if (!EngineObject.IsAlive(attackPoint)) attackPoint = Transform;
        continueAttack = attackAnimation?.Length ?? 0;
        if (status is not null)
        {
            atk = status.atk;
            mag = status.matk;
        }
        followState = AIStatef.FollowMaster;
        clipPlayer = mainModel!.GetComponentInChildren<Animation>(true);
        if (useMecanim)
        {
            if (!EngineObject.IsAlive(animator)) animator = mainModel.GetComponentInChildren<Animator>(true);
            if (EngineObject.IsAlive(animator)) animator!.SetBool("run", true);
        }
        else if (clipPlayer is not null)
        {
            if (movingAnimation is not null) clipPlayer.Play(movingAnimation.name);
            // Indexed only once the player is known to hold the clip; the higher layer lets the
            // hurt clip show over the running one.
            if (hurtAnimation is not null && clipPlayer.Has(hurtAnimation.name)) clipPlayer[hurtAnimation.name].layer = 10;
        }
        if (HasMaster)
        {
            var mine = GetComponent<Collider>();
            var theirs = master!.GameObject.GetComponent<Collider>();
            // The ally walks close to its master and can be dropped right beside it, so the two
            // must not push or block each other.
            if (mine is not null && theirs is not null) World.Physics.IgnoreCollision(mine, theirs);
        }
    }

    protected override void Update()
    {
        if (!HasMaster)
        {
            Die();
            return;
        }
        float dt = World.Time.DeltaTime;
        // Tested before freeze because the strike that starts a dash also sets freeze; behind that
        // test the dash would never move the ally.
        if (meleefwd && !StatusFrozen)
        {
            MoveBy(Transform.Forward * LungeSpeed * dt);
            return;
        }
        if (freeze || StatusFrozen || Globals.freezeAll) return;
        // Written on every frame that gets this far, so the animator's flag also drops again once
        // the flinch is over.
        if (useMecanim && EngineObject.IsAlive(animator)) animator!.SetBool("hurt", flinch);
        if (flinch)
        {
            cancelAttack = true;
            // SimpleMove takes a velocity, so dt is left out here, while the direct position
            // change below needs it.
            if (mover is not null && EngineObject.IsAlive(mover)) mover.SimpleMove(-Transform.Forward * SlideSpeed);
            else Transform.Position += -Transform.Forward * SlideSpeed * dt;
            return;
        }
        if (Vector3.Distance(Transform.Position, master!.Position) > CatchUpDistance)
            Transform.Position = master.Position + new Vector3(0, 1.7f, 0);
        // Runs before the switch because losing a target can change followState, and the step
        // chosen must match the new state.
        FindClosest();
        switch (followState)
        {
            case AIStatef.Moving: MovingStep(dt); break;
            case AIStatef.Pausing: PausingStep(); break;
            case AIStatef.Idle: IdleStep(); break;
            case AIStatef.FollowMaster: FollowStep(dt); break;
        }
    }

    void MovingStep(float dt)
    {
        masterDistance = FlatDistance(GetMasterPosition());
        // A hit from a monster that is already gone leaves nothing to chase.
        if (masterDistance > detectRange + 5f || !HasTarget) { Enter(AIStatef.FollowMaster); return; }
        float d = Vector3.Distance(Transform.Position, followTarget!.Position);
        if (d <= approachDistance)
        {
            Enter(AIStatef.Pausing);
            RunRoutine(strikes.Take());
        }
        else if (d < lostSight)
        {
            // Moves along the facing set on the previous frame, then turns for the next one. At
            // speed 4 and 60 frames a second this is about 0.07 units.
            MoveBy(Transform.Forward * speed * dt);
            Transform.LookAt(GetDestination());
        }
        else
        {
            // Too far to go on: health is set back to the status's floored maximum and the ally
            // rests.
            if (status is not null) status.health = status.FloorMaxHealth();
            Enter(AIStatef.Idle);
        }
    }

    /// <summary>
    /// Reached only while no strike run holds freeze, so it does not cut into a strike or its rest.
    /// </summary>
    void PausingStep()
    {
        if (!HasTarget) { Enter(AIStatef.FollowMaster); return; }
        Transform.LookAt(GetDestination());
        distance = FlatDistance(GetDestination());
        masterDistance = FlatDistance(GetMasterPosition());
        // A tighter leash than the chase has: with the default detectRange, a master 15 units away
        // calls back a pausing ally but not a chasing one.
        if (masterDistance > 12f) Enter(AIStatef.FollowMaster);
        else if (distance > approachDistance) Enter(AIStatef.Moving);
    }

    void IdleStep()
    {
        // Measured here too: a resting ally must notice its master walking off.
        masterDistance = FlatDistance(GetMasterPosition());
        if (HasTarget)
        {
            distance = FlatDistance(GetDestination());
            // The height limit keeps it from chasing monsters on other levels: one 10 units away
            // but 5 higher is ignored.
            if (distance < detectRange && MathF.Abs(followTarget!.Position.Y - Transform.Position.Y) <= 4.0f)
            {
                Enter(AIStatef.Moving);
                return;
            }
        }
        if (masterDistance > 3f) Enter(AIStatef.FollowMaster);
    }

    void FollowStep(float dt)
    {
        if (Vector3.Distance(Transform.Position, master!.Position) > 3f)
        {
            MoveBy(Transform.Forward * speed * dt);
            Transform.LookAt(GetMasterPosition());
        }
        else Enter(AIStatef.Idle);
    }

    /// <summary>
    /// Changes state together with the matching animation: running for Moving and FollowMaster,
    /// idle for the others. A missing clip leaves the current animation playing.
    /// </summary>
    void Enter(AIStatef state)
    {
        followState = state;
        bool run = state is AIStatef.Moving or AIStatef.FollowMaster;
        if (useMecanim)
        {
            if (EngineObject.IsAlive(animator)) animator!.SetBool("run", run);
            return;
        }
        var clip = run ? movingAnimation : idleAnimation;
        if (clip is not null && clipPlayer is not null) clipPlayer.CrossFade(clip.name, 0.2f);
    }

    /// <summary>
    /// Also reached when no master was ever assigned, since Update tests only for a living one.
    /// </summary>
    void Die()
    {
        if (status is not null) status.Death();
        else
        {
            Report("no StatusC death", $"{GameObject.Name}: ally lost its master and has no StatusC; it is removed");
            World.Destroy(GameObject);
        }
    }

    /// <summary>The nearest monster anywhere in the scene; a target that is gone sends the ally back to its master.</summary>
    public void FindClosest()
    {
        World.FindAllWithTag(Tags.Enemy, enemies);
        float best = float.PositiveInfinity;
        Vector3 here = Transform.Position;
        foreach (var go in enemies)
        {
            // Squared distances sort the same way as real ones and spare the square root.
            float d = Vector3.DistanceSquared(go.Transform.Position, here);
            // Written only when a monster is found, so an empty search keeps the old target; the
            // check below then clears it if it is dead.
            if (d < best) { best = d; followTarget = go.Transform; }
        }
        enemies.Clear();
        if (followTarget is not null && !EngineObject.IsAlive(followTarget))
        {
            followTarget = null;
            Enter(AIStatef.FollowMaster);
        }
    }

    /// <summary>The target's position at the ally's own height.</summary>
    public Vector3 GetDestination()
    {
        if (!HasTarget) return Transform.Position;
        var p = followTarget!.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    /// <summary>The master's position at the ally's own height; zero without a master.</summary>
    public Vector3 GetMasterPosition()
    {
        if (!HasMaster) return Vector3.Zero;
        var p = master!.Position;
        return new Vector3(p.X, Transform.Position.Y, p.Z);
    }

    /// <summary>
    /// Horizontal only if the caller passes a point at the ally's own height: a monster 3 across
    /// and 4 up counts as 3, not 5.
    /// </summary>
    float FlatDistance(Vector3 atOwnHeight) => Vector3.Distance(Transform.Position, atOwnHeight);

    /// <summary>
    /// The offset is for one frame, already scaled by dt.
    /// </summary>
    void MoveBy(Vector3 offset)
    {
        if (mover is not null && EngineObject.IsAlive(mover)) mover.Move(offset);
        else Transform.Position += offset;
    }

    void FaceTarget()
    {
        if (HasTarget) Transform.LookAt(GetDestination());
    }

    // ---------------------------------------------------------------- strikes

    /// <summary>One run of strikes, one per clip, then a rest and a fresh look at the distances.</summary>
    public IEnumerator Attack() => strikes.Take();

    // An ally strikes, dashes and flinches again and again: each runs on a reused set of steps.
    readonly StepsShelf<StrikeRun> strikes;
    readonly StepsShelf<FlagPulse> lunges;
    readonly StepsShelf<FlagPulse> knocks;

    /// <summary>
    /// The shelves are built here because their lambdas use this instance, which field initializers
    /// cannot do.
    /// </summary>
    public AIfriendC()
    {
        strikes = new(() => new StrikeRun(this));
        // The dash of a MeleeDash strike, and a fifth of a second of flinching.
        lunges = new(() => new FlagPulse(on => meleefwd = on, 0.2f));
        knocks = new(() => new FlagPulse(on => flinch = on, 0.2f));
    }

    /// <summary>
    /// A strike run written as numbered steps: 0 begins, 1 follows the cast, 2 follows the gap
    /// between strikes, 3 follows the rest. With the default times a single strike takes 0.5 + 0.8
    /// + 1.0 = 2.3 seconds, and three take 4.9.
    /// </summary>
    sealed class StrikeRun(AIfriendC ally) : ReusableSteps
    {
        int c, run;
        bool cancelled;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    // Read again for each run, so changed stats count from the next run on.
                    if (ally.status is not null)
                    {
                        ally.atk = ally.status.atk;
                        ally.mag = ally.status.matk;
                    }
                    ally.cancelAttack = false;
                    c = 0;
                    cancelled = false;
                    // Ends before taking a number or setting freeze, so there is nothing to undo.
                    if (ally.flinch) return End();
                    run = ++ally.sequence;
                    return Strike();
                case 1:
                    // Hit during the cast: no strike is spawned, and freeze drops at once so
                    // Update can play out the flinch while this run waits out its rest. A freeze
                    // from the status puts the cancel aside and the strike goes out.
                    if (ally.cancelAttack && !ally.StatusFrozen)
                    {
                        ally.freeze = false;
                        cancelled = true;
                        return Rest();
                    }
                    var strikeVoice = ally.attackVoice is not null && c < ally.attackVoice.Length ? ally.attackVoice[c] : null;
                    if (strikeVoice is not null) ally.PlayVoice(strikeVoice, oneShot: true);
                    ally.SpawnStrike();
                    c++;
                    return WaitThen(2, ally.continueAttackDelay);
                case 2:
                    return Strike();
                case 3:
                    // If this is run 4 and run 5 has begun meanwhile, sequence is 5 and freeze is
                    // left to run 5.
                    if (run == ally.sequence) ally.freeze = false;
                    // Still running here: the next run this starts takes another set.
                    step = 4;
                    // A cancelled run leaves the state alone, as Update has been steering the ally
                    // since the cancel.
                    if (!cancelled) ally.CheckDistance();
                    return End();
                default:
                    return false;
            }
        }

        bool Strike()
        {
            // Goes to the rest when the clips are used up or the target is gone; with no clips at
            // all, a run is only a rest.
            if (c >= ally.continueAttack || !ally.HasTarget) return Rest();
            ally.freeze = true;
            if (ally.attackType == AIatkType.MeleeDash) ally.RunRoutine(ally.lunges.Take());
            ally.FaceTarget();
            var clip = ally.attackAnimation is not null && c < ally.attackAnimation.Length ? ally.attackAnimation[c] : null;
            if (clip is not null) ally.PlayStrike(clip.name);
            if (EngineObject.IsAlive(ally.castEffect)) ally.castEffect!.SetActive(true);
            return WaitThen(1, ally.attackCast);
        }

        bool Rest()
        {
            // Finished and cancelled runs both pass through here, so the cast effect is turned off
            // either way.
            if (EngineObject.IsAlive(ally.castEffect)) ally.castEffect!.SetActive(false);
            return WaitThen(3, ally.attackDelay);
        }
    }

    void PlayStrike(string name)
    {
        if (useMecanim)
        {
            if (EngineObject.IsAlive(animator)) animator!.Play(name);
        }
        else clipPlayer?.PlayQueued(name, QueueMode.PlayNow);
    }

    void SpawnStrike()
    {
        // Only the spawn is skipped; the run keeps its timing and goes on to the next strike.
        if (!EngineObject.IsAlive(attackPrefab))
        {
            Report("no attack", $"{GameObject.Name}: ally has no attack template; the strike is skipped");
            return;
        }
        var at = EngineObject.IsAlive(attackPoint) ? attackPoint! : Transform;
        // Nothing keeps a strike once it is out: its copy may be one the shelf made new.
        var copy = World.Copies.Take(attackPrefab!, at.Position, at.Rotation);
        var carrier = copy.GetComponent<BulletStatusC>();
        // The carrier is given Tags.Player, not the ally's own tag, with this object passed along
        // as well.
        if (carrier is not null) carrier.Setting(atk, mag, Tags.Player, GameObject);
        else Report("no carrier", $"{GameObject.Name}: ally attack template \"{attackPrefab!.Name}\" has no damage carrier");
    }

    /// <summary>End of a strike run: strike again, chase, rest or go back to the master.</summary>
    public void CheckDistance()
    {
        masterDistance = FlatDistance(GetMasterPosition());
        // The leash comes first: with the default range, a master 21 units away calls the ally
        // back even with a monster within reach.
        if (masterDistance > detectRange + 5f) Enter(AIStatef.FollowMaster);
        else if (!HasTarget) Enter(AIStatef.Idle);
        else if (Vector3.Distance(Transform.Position, followTarget!.Position) <= approachDistance)
        {
            FaceTarget();
            RunRoutine(strikes.Take());
        }
        else Enter(AIStatef.Moving);
    }

    // ---------------------------------------------------------------- being hit

    /// <summary>Reaction to a hit ("Flinch" message); the direction is not used.</summary>
    public void Flinch(Vector3 dir)
    {
        if (stability) return;
        if (hurtVoice is not null && (status is null || status.health > 0)) PlayVoice(hurtVoice, oneShot: false);
        // Set here as well as in Update, because during a strike freeze makes Update return before
        // its flinch branch.
        cancelAttack = true;
        FaceTarget();
        RunRoutine(knocks.Take());
        if (!useMecanim && clipPlayer is not null)
        {
            if (hurtAnimation is not null) clipPlayer.PlayQueued(hurtAnimation.name, QueueMode.PlayNow);
            if (movingAnimation is not null) clipPlayer.CrossFade(movingAnimation.name, 0.2f);
        }
        // Set directly, as Enter would start its own animation over the hurt one. If there is no
        // target, MovingStep sends the ally back to its master.
        followState = AIStatef.Moving;
    }

    void PlayVoice(AudioClip clip, bool oneShot)
    {
        if (voice is null || !EngineObject.IsAlive(voice))
        {
            Report("no voice", $"{GameObject.Name}: ally has no audio source; its voice is skipped");
            return;
        }
        // A one-shot leaves the source's own clip alone; the hurt voice replaces it.
        if (oneShot) voice.PlayOneShot(clip);
        else { voice.clip = clip; voice.Play(); }
    }

    void Report(string kind, string line)
    {
        // Add returns false for a kind already present, so later lines of that kind are dropped
        // even if their text differs.
        if (reported.Add(kind)) World.Log.Write(line);
    }
}
