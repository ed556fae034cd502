/*
 * Carries out the steps of a story sequence: each method reads the generic fields with the meaning
 * its step type gives them and acts on the world. Most find their object through SetTarget, which
 * writes the line for a missing one. StartDialogue and StartMove call NextEvent themselves when
 * there is nothing to wait for, Branch picks its next step with GoToEvent, and the other methods
 * only return. The hero is cached in StoryGlobals under two separate fields. StartMove, Look and
 * StopMover share one MovingLookingEvent on the object, so each can change what an earlier step
 * set going.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Items;

namespace Silkfang.Game.Story;

// What each step type does. A missing reference writes its line and the step hands over as if done, except
// where a step's work is to wait (a line of dialogue, a wait, a move it waits for) or to hand over to another
// sequence.
public partial class EventSetting
{
    StoryGlobals Globals => StoryGlobals.For(World);

    void Log(string line) => World.Log.Write(line);

    /// <summary>
    /// The compiler learns nothing about null from this result, which is why a reference that
    /// passed the test is then used with "!". Keep the test ahead of any such use.
    /// </summary>
    static bool Alive(EngineObject? o) => EngineObject.IsAlive(o);

    /// <summary>The registered hero, found by tag "Player" (and registered) when there is none.</summary>
    GameObject? RegisteredHero()
    {
        var g = Globals;
        var hero = g.registeredPlayer.Alive();
        if (hero is null)
        {
            hero = World.FindWithTag(Tags.Player);
            // Storing the hero also shows it to RegisteredHeroOnly, so Reward and Parent can find
            // it from then on, though they never search themselves.
            if (hero is not null) g.registeredPlayer = hero;
        }
        return hero;
    }

    /// <summary>The hero the sequencer spawns at and carries between scenes, cached by tag "Player".</summary>
    GameObject? EventHero()
    {
        var g = Globals;
        var hero = g.eventPlayer.Alive();
        if (hero is null)
        {
            hero = World.FindWithTag(Tags.Player);
            // Stored even when the search found nobody, which drops a dead reference. Null is not
            // kept as an answer: the next call sees it and searches again.
            g.eventPlayer = hero;
        }
        return hero;
    }

    /// <summary>The step's object: the hero when <see cref="targetIsPlayer"/>, else <see cref="target"/>; logged and null when missing.</summary>
    public Transform? SetTarget()
    {
        // Both branches write their own line before returning null, so most callers simply return.
        // StartMove and Look add a second line about the step.
        if (targetIsPlayer)
        {
            var hero = RegisteredHero();
            if (hero is null) Log("No Player in the scene");
            return hero?.Transform;
        }
        if (!Alive(target))
        {
            Log("You didn't assign Target yet");
            return null;
        }
        return target;
    }

    // ---------------------------------------------------------------- dialogue

    /// <summary>Shows the line with its box, pictures and speaker, and reveals the text; the step waits until it was read.</summary>
    public void StartDialogue()
    {
        if (!Alive(showText))
        {
            // Waiting on a line nobody can read would hold the sequence (and a frozen world) for good.
            Log("You didn't Text source yet");
            NextEvent();
            return;
        }
        var text = showText!;
        text.GameObject.SetActive(true);
        if (Alive(imageVar)) { imageVar!.color = colorVar; imageVar.GameObject.SetActive(true); }
        if (Alive(imageVar2)) { imageVar2!.color = colorVar3; imageVar2.GameObject.SetActive(true); }
        if (Alive(textBoxVar)) textBoxVar!.GameObject.SetActive(true);
        if (Alive(nameText)) { nameText!.text = stringVar; nameText.GameObject.SetActive(true); }
        // The text keeps one AnimateText that later lines reuse, so steps sharing a text also
        // share its reveal. HideDialogue relies on this when it checks whose line is showing.
        var reveal = text.GetComponent<AnimateText>() ?? text.GameObject.AddComponent<AnimateText>();
        text.text = "";
        reveal.textUI = text;
        reveal.Enabled = true;
        // Owner must be set by now, since null throws here, while HideDialogue tolerates it. The
        // owner hears of the line before the reveal opens. Nothing below calls NextEvent, so the
        // sequence stays on this step.
        Owner!.DialogueOpened(this);
        reveal.Open(message, this);
    }

    /// <summary>Hides what the line showed; with <paramref name="onlyIfStillShown"/>, only while the text still shows this step's line.</summary>
    internal void HideDialogue(bool onlyIfStillShown = false)
    {
        var reveal = Alive(showText) ? showText!.GetComponent<AnimateText>() : null;
        // Protects a line that came later: if steps 3 and 4 share a text and the reveal's source
        // is already step 4, step 3 hides nothing and DialogueClosed isn't called for it.
        if (onlyIfStillShown && (reveal is null || !ReferenceEquals(reveal.source, this))) return;
        if (Alive(imageVar)) imageVar!.GameObject.SetActive(false);
        if (Alive(imageVar2)) imageVar2!.GameObject.SetActive(false);
        if (Alive(textBoxVar)) textBoxVar!.GameObject.SetActive(false);
        // A text with a reveal is closed through the reveal; only a text without one is switched
        // off directly.
        if (reveal is not null) reveal.Close();
        else if (Alive(showText)) showText!.GameObject.SetActive(false);
        if (Alive(nameText)) nameText!.GameObject.SetActive(false);
        Owner?.DialogueClosed(this);
    }

    // ---------------------------------------------------------------- other sequences, spawning, objects

    void ActivateOther()
    {
        // An objectVar without an EventActivator ends up null just like a missing one, so both
        // give the same line.
        var other = Alive(objectVar) ? objectVar!.GameObject.GetComponent<EventActivator>() : null;
        if (other is null)
        {
            // Stays on this step, as it does once the other sequence has been started.
            Log("You didn't assign Target yet");
            return;
        }
        other.ActivateEvent();
    }

    /// <summary>A copy of the template <see cref="objectVar"/> at the hero (<paramref name="mode"/> 1) or at <see cref="target"/> (0), told <see cref="msgString"/>.</summary>
    public void SpawnPrefab(int mode)
    {
        if (!Alive(objectVar))
        {
            Log("You didn't assign Prefab yet");
            return;
        }
        // Only mode 1 means the hero; any other value falls to target, not just 0.
        Transform at;
        if (mode == 1)
        {
            var hero = EventHero();
            if (hero is null)
            {
                Log("No Player in the scene");
                return;
            }
            at = hero.Transform;
        }
        else
        {
            if (!Alive(target))
            {
                Log("You didn't assign Spawn at Target yet");
                return;
            }
            at = target!;
        }
        var copy = World.Instantiate(objectVar!.GameObject, at.Position, at.Rotation);
        // The message goes to the new copy, not to the template or the target. An empty msgString
        // sends nothing.
        if (!string.IsNullOrEmpty(msgString)) copy.SendMessage(msgString);
    }

    void DeleteTarget()
    {
        var t = SetTarget();
        if (t is not null) World.Destroy(t.GameObject);
    }

    void PlaceTarget()
    {
        var t = SetTarget();
        // The position is relative to the parent: under an unturned, unscaled parent at (10, 0,
        // 0), a vector3Var of (1, 0, 0) puts the object at (11, 0, 0) in the world.
        // PutTargetAtTarget2 copies Position instead.
        if (t is not null) t.LocalPosition = vector3Var;
    }

    void TurnTarget()
    {
        var t = SetTarget();
        if (t is null) return;
        // The copied angles stay in vector3Var, so if target2 is gone on a later run, the step
        // turns its object to the angles it copied last.
        if (Alive(target2)) vector3Var = target2!.EulerAngles;
        t.EulerAngles = vector3Var;
    }

    void PutTargetAtTarget2()
    {
        var t = SetTarget();
        if (t is null) return;
        if (!Alive(target2))
        {
            Log("You didn't assign Target yet");
            return;
        }
        t.SetPositionAndRotation(target2!.Position, target2.Rotation);
    }

    void Parent()
    {
        // Replaces the step's own target2 with the hero. With no registered hero, target2 stays as
        // it was set and is still used as the parent. The child is target itself; targetIsPlayer
        // plays no part.
        if (boolVar && RegisteredHeroOnly() is { } hero) target2 = hero.Transform;
        if (Alive(target) && Alive(target2)) target!.SetParent(target2, true);
    }

    void Unparent()
    {
        if (Alive(target)) target!.SetParent(null, true);
    }

    /// <summary>
    /// Reads the cache without searching by tag, so null can mean that a hero is in the scene but
    /// not registered.
    /// </summary>
    GameObject? RegisteredHeroOnly() => Globals.registeredPlayer.Alive();

    // ---------------------------------------------------------------- moving and looking

    void StartMove()
    {
        var t = SetTarget();
        var destination = target2;
        // Overrides target2 even when no hero is found, so there is no falling back to it. The
        // search goes straight to the tag and neither reads nor fills the cached heroes.
        if (boolVar5) destination = World.FindWithTag(Tags.Player)?.Transform;
        // Hands over even when sendBack asks to wait, because without a mover nothing would ever
        // report an arrival.
        if (t is null || !Alive(destination))
        {
            Log("You didn't assign Destination Object at Target yet");
            NextEvent();
            return;
        }
        // Only a warning: the move is still set up below, and with sendBack the sequence still
        // waits for it.
        if (!t.GameObject.ActiveInHierarchy)
            Log($"EventSetting on \"{Name}\": \"{t.Name}\" is hidden and will not move until it is shown");
        var mover = t.GameObject.GetComponent<MovingLookingEvent>() ?? t.GameObject.AddComponent<MovingLookingEvent>();
        mover.destinationObject = destination;
        mover.moveSpeed = floatVar;
        mover.useCharacterController = boolVar;
        mover.reachDistance = floatVar2;
        mover.sendMsgWhenReact = msgString;
        mover.stopWhenReach = stopMoving;
        mover.onMoving = true;
        // Without boolVar2 the look settings are left alone, so a look started by an earlier step
        // carries on during the move.
        if (boolVar2)
        {
            mover.lookAtObject = destination;
            mover.lockYAngle = boolVar3;
            mover.onLooking = true;
        }
        // Without sendBack the next step starts while the object is still on its way. Otherwise
        // the mover is told which step and run wait on it, and this method doesn't hand over.
        if (!sendBack)
        {
            NextEvent();
            return;
        }
        mover.WaitedOnBy(this, startedRun);
    }

    void Look()
    {
        var t = SetTarget();
        if (t is null)
        {
            Log("You didn't assign Look At Object at Target yet");
            return;
        }
        var other = target2;
        if (boolVar3)
        {
            var hero = RegisteredHero();
            if (hero is null)
            {
                Log("No Player in the scene");
                return;
            }
            other = hero.Transform;
        }
        if (!Alive(other))
        {
            Log("You didn't assign Look At Object at Target yet");
            return;
        }
        // Turns at once instead of over time. A gradual look is switched off first, or the mover
        // would go on turning the object towards its old target.
        if (!boolVar)
        {
            var m = t.GameObject.GetComponent<MovingLookingEvent>();
            if (m is not null) m.onLooking = false;
            var point = other!.Position;
            // Brings the point to the object's own height so that it doesn't tilt: an object at
            // height 1 facing one at height 3 looks at a point at height 1.
            if (boolVar2) point.Y = t.Position.Y;
            // A point on top of the object gives no direction to face. That happens with boolVar2
            // when the other object is straight above: the levelled point equals the position, and
            // the rotation is kept. The limit is on the squared length, so it means a distance of
            // 0.00001.
            if ((point - t.Position).LengthSquared() > 1e-10f) t.LookAt(point);
            return;
        }
        var mover = t.GameObject.GetComponent<MovingLookingEvent>() ?? t.GameObject.AddComponent<MovingLookingEvent>();
        mover.lookAtObject = other;
        mover.lockYAngle = boolVar2;
        mover.lookSpeed = floatVar;
        mover.onLooking = true;
    }

    void StopMover()
    {
        var m = SetTarget()?.GameObject.GetComponent<MovingLookingEvent>();
        if (m is null) return;
        // True stops that part and false leaves it as it is, so this step never starts a movement
        // or a look.
        if (boolVar) m.onMoving = false;
        if (boolVar2) m.onLooking = false;
    }

    // ---------------------------------------------------------------- animation and sound

    void PlayLegacy()
    {
        var t = SetTarget();
        if (t is null) return;
        var anim = ModelOf(t).GetComponent<Animation>();
        if (anim is null)
        {
            Log("Target not have Animation Component");
            return;
        }
        // Needed for stopping as well as playing, since Stop is given the clip's name.
        if (animClip is null)
        {
            Log($"EventSetting on \"{Name}\": no clip to play on \"{t.Name}\"");
            return;
        }
        string clip = animClip.name;
        if (boolVar)
        {
            anim.Stop(clip);
            return;
        }
        // The clip has to be in the component before the next line can look it up by name to set
        // its layer.
        if (!anim.Has(clip)) anim.AddClip(animClip);
        anim[clip].layer = intVar;
        anim.PlayQueued(clip, QueueMode.PlayNow);
    }

    void PlayMecanim()
    {
        var t = SetTarget();
        if (t is null) return;
        var animator = ModelOf(t).GetComponent<Animator>();
        if (animator is null)
        {
            Log("Target not have Animator Component");
            return;
        }
        // The trigger wins over a clip when both are set. Without it, the clip's name serves as
        // the name of the state to play.
        if (boolVar) animator.SetTrigger(stringVar);
        else if (animClip is not null) animator.Play(animClip.name);
        else Log($"EventSetting on \"{Name}\": no state to play on \"{t.Name}\"");
    }

    /// <summary>A fighter's model carries its animation; anything else animates itself.</summary>
    static GameObject ModelOf(Transform t)
    {
        var model = t.GameObject.GetComponent<StatusC>()?.mainModel;
        return Alive(model) ? model! : t.GameObject;
    }

    AudioSource? SourceOn(Transform? t, bool music)
    {
        if (!Alive(t))
        {
            Log("No Audio Source");
            return null;
        }
        var source = t!.GameObject.GetComponent<AudioSource>();
        if (source is null)
        {
            source = t.GameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            // Only a source created here is put on the music channel; one already on the object
            // keeps the channel it has.
            if (music) source.channel = AudioChannel.Music;
        }
        return source;
    }

    void PlayMusic()
    {
        var source = SourceOn(target, music: true);
        if (source is null) return;
        if (boolVar)
        {
            source.Stop();
            return;
        }
        source.clip = audiClip;
        source.loop = boolVar2;
        source.Play();
    }

    void PlayOnce() => SourceOn(target, music: false)?.PlayOneShot(audiClip);

    // ---------------------------------------------------------------- story flags and variables

    bool InTable(int id, int size, string table)
    {
        // The cast checks both ends at once: -1 becomes 4294967295, which is never below the size,
        // so negative ids fail too.
        if ((uint)id < (uint)size) return true;
        Log($"EventSetting on \"{Name}\": {table} {id} is outside 0..{size - 1}; step {index} skipped");
        return false;
    }

    void SetFlag()
    {
        if (InTable(intVar, StoryGlobals.BooleanCount, "flag")) Globals.globalBoolean[intVar] = boolVar;
    }

    void SetVariable()
    {
        if (!InTable(intVar, StoryGlobals.IntCount, "variable")) return;
        ref int v = ref Globals.globalInt[intVar];
        // The ref writes straight into the table. Divide drops the fraction, so 7 by 2 gives 3 and
        // -7 by 2 gives -3. A divisor of -1 is handled apart because int.MinValue / -1 throws,
        // whereas the unchecked negation wraps. An unknown operation keeps the variable.
        v = Combine(v, intVar2, math);
    }

    /// <summary>A story variable combined with a value; 32-bit arithmetic that wraps, a divisor of 0 gives 0.</summary>
    public static int Combine(int variable, int value, IntValueSet math) => math switch
    {
        IntValueSet.Equal => value,
        IntValueSet.Plus => unchecked(variable + value),
        IntValueSet.Minus => unchecked(variable - value),
        IntValueSet.Multiply => unchecked(variable * value),
        IntValueSet.Divide => value == 0 ? 0 : value == -1 ? unchecked(-variable) : variable / value,
        _ => variable,
    };

    /// <summary>The story variable <see cref="intVar"/> compared with <see cref="intVar2"/> by <see cref="condi"/>.</summary>
    public bool CheckCondition()
    {
        // An id outside the table counts as a condition that doesn't hold, so Branch goes on to
        // its else step instead of stopping.
        if (!InTable(intVar, StoryGlobals.IntCount, "variable")) return false;
        return Compare(Globals.globalInt[intVar], condi, intVar2);
    }

    /// <summary>
    /// The variable stands on the left: 5, Greater, 3 is true. An unknown condition is false.
    /// </summary>
    public static bool Compare(int variable, ConditionChecker condition, int value) => condition switch
    {
        ConditionChecker.GreaterOrEqual => variable >= value,
        ConditionChecker.Greater => variable > value,
        ConditionChecker.Equal => variable == value,
        ConditionChecker.LessOrEqual => variable <= value,
        ConditionChecker.Less => variable < value,
        ConditionChecker.NotEqual => variable != value,
        _ => false,
    };

    void Branch()
    {
        // intVar is a flag's id or a variable's id depending on boolVar, and each is checked
        // against its own table's size. The flag is read only after its id passed.
        bool holds = boolVar
            ? InTable(intVar, StoryGlobals.BooleanCount, "flag") && Globals.globalBoolean[intVar]
            : CheckCondition();
        string send = holds ? msgString : msgString2;
        int next = holds ? intVar3 : intVar4;
        // The message goes to this sequence's own object, and before the jump, so it is sent while
        // this step is still the current one.
        if (!string.IsNullOrEmpty(send)) GameObject.SendMessage(send);
        GoToEvent(next);
    }

    // ---------------------------------------------------------------- scene

    void ChangeScene()
    {
        var hero = EventHero();
        // A missing hero is only logged and the scene still loads. The spawn point's name has to
        // be on the hero's status before Load is called.
        if (hero is null) Log("No Player in the scene");
        else if (boolVar && hero.GetComponent<StatusC>() is { } status) status.spawnPointName = stringVar2;
        foreach (var mount in World.FindAllWithTag(Tags.Mount)) mount.SendMessage("DestroySelf");
        World.Scenes.Load(stringVar);
    }

    /// <summary>Fog colour and density, and the sky when <see cref="matVar"/> is set.</summary>
    public void SetSkyFog()
    {
        var look = World.Rendering;
        look.fogColor = colorVar;
        // Colour and density are written on every run, so a step meant only to change the sky must
        // carry the fog values too. Without matVar the sky stays as it is.
        look.fogDensity = floatVar;
        matVar?.ApplyAsSky(look);
    }

    /// <summary>The light's colour, intensity, bounce and shadow strength.</summary>
    public void SetLight()
    {
        if (!Alive(lightVar))
        {
            Log("No Light Source");
            return;
        }
        var light = lightVar!;
        // All four values are written together, so a field left unset overwrites the light's
        // present value with its default.
        light.color = colorVar;
        light.intensity = lightIntesity;
        light.bounceIntensity = floatVar2;
        light.shadowStrength = floatVar3;
    }

    // ---------------------------------------------------------------- pictures and camera

    void Fade()
    {
        if (!Alive(imageVar))
        {
            Log("You didn't assign Image");
            return;
        }
        // Reusing the component keeps repeated fades of one image on a single fader instead of
        // adding another each time.
        var fader = imageVar!.GetComponent<FadeImage>() ?? imageVar.GameObject.AddComponent<FadeImage>();
        fader.Begin(colorVar, colorVar2, floatVar3);
    }

    void MoveImageStep()
    {
        if (!Alive(imageVar))
        {
            Log("You didn't assign Image source yet");
            return;
        }
        var go = imageVar!.GameObject;
        go.SetActive(true);
        var mover = go.GetComponent<MoveImage>() ?? go.AddComponent<MoveImage>();
        if (boolVar4)
        {
            mover.destinationPosition = vector3Var;
            mover.speed = floatVar4;
        }
        // Set either way, so a step that only resizes also stops a move in progress, and one that
        // only moves stops a resize. The image is shown even when both are off.
        mover.onMoving = boolVar4;
        if (boolVar2)
        {
            mover.size = vector2Var;
            mover.scalingSpeed = floatVar5;
        }
        mover.onScaling = boolVar2;
    }

    /// <summary>Shakes the main camera: its follow camera's shake when it has one, else a vertical shake of the camera itself and the message "Shake".</summary>
    public void ShakeCamera()
    {
        var cam = Camera.Main(World);
        if (cam is null)
        {
            Log($"EventSetting on \"{Name}\": no main camera to shake");
            return;
        }
        if (cam.GetComponent<ICameraShake>() is { } follow)
        {
            follow.Shake(floatVar, floatVar2);
            return;
        }
        var shaker = cam.GetComponent<ShakeScreen>() ?? cam.GameObject.AddComponent<ShakeScreen>();
        shaker.Shake(floatVar, floatVar2);
        // Only the duration goes with the message; the strength went to ShakeScreen above.
        cam.GameObject.SendMessage("Shake", floatVar2);
    }

    void SetCameraTarget()
    {
        var t = SetTarget();
        if (t is null) return;
        // Set before the camera is looked up, so it takes effect even without a main camera, but
        // not when the target is missing.
        Globals.freezeCam = boolVar2;
        var cam = Camera.Main(World);
        if (cam is null)
        {
            Log($"EventSetting on \"{Name}\": no main camera to turn to \"{t.Name}\"");
            return;
        }
        if (cam.GetComponent<IFollowCamera>() is { } follow) follow.SetFollowTarget(t);
        else cam.GameObject.SendMessage("SetNewTarget", t);
        // Places the camera exactly at the target's position and rotation, with no offset, once
        // the new target has been handed over.
        if (boolVar3) cam.Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }

    // ---------------------------------------------------------------- rewards and messages

    void Reward()
    {
        // Rewards go to the hero registered by its attack controller; without one the step only hands over.
        var hero = RegisteredHeroOnly();
        if (hero is null) return;
        switch (type)
        {
            case ParametersType.AddCash:
                // The sum wraps instead of throwing, and a negative amount takes cash away with no
                // floor: 50 with -80 leaves -30. Skill and status points are added the same way.
                if (Bag(hero) is { } cashBag) cashBag.cash = unchecked(cashBag.cash + intVar);
                break;
            case ParametersType.AddSkillPoint:
                if (Status(hero) is { } s1) s1.skillPoint = unchecked(s1.skillPoint + intVar);
                break;
            case ParametersType.AddStatusPoint:
                if (Status(hero) is { } s2) s2.statusPoint = unchecked(s2.statusPoint + intVar);
                break;
            case ParametersType.AddItem:
                Bag(hero)?.AddItem(intVar, intVar2);
                break;
            case ParametersType.AddEquipment:
                Bag(hero)?.AddEquipment(intVar);
                break;
            case ParametersType.AddQuest:
                var log = hero.GetComponent<IQuestLog>();
                if (log is null) Log($"EventSetting on \"{Name}\": the hero \"{hero.Name}\" keeps no quest log; quest {intVar} not taken");
                else log.AddQuest(intVar);
                break;
        }
    }

    /// <summary>
    /// Writes the line itself and returns null, so the cases in Reward skip their reward without a
    /// message of their own. Status works the same way.
    /// </summary>
    InventoryC? Bag(GameObject hero)
    {
        var bag = hero.GetComponent<InventoryC>();
        if (bag is null) Log($"EventSetting on \"{Name}\": the hero \"{hero.Name}\" carries no InventoryC; {type} skipped");
        return bag;
    }

    StatusC? Status(GameObject hero)
    {
        var status = hero.GetComponent<StatusC>();
        if (status is null) Log($"EventSetting on \"{Name}\": the hero \"{hero.Name}\" has no StatusC; {type} skipped");
        return status;
    }

    void Send()
    {
        // An empty message ends the step without a line. A missing target isn't logged either: the
        // message then goes to this sequence's own object. targetIsPlayer is not looked at.
        if (string.IsNullOrEmpty(msgString)) return;
        (Alive(target) ? target!.GameObject : GameObject).SendMessage(msgString);
    }
}
