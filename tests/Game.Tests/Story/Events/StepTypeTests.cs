/*
 * Runs sequences built in code and checks what single steps do to the world, the log and the story
 * variables. Two tables map a readable case name to delegates: one for steps with everything they
 * need, one for steps that lack a reference. The theories receive just the name, look the case up,
 * arrange it in a fresh rig, start the sequence and check the result. A counting step placed after
 * the tested one raises variable 1, which shows whether the chain went on. Separate tests cover
 * scene changes, rewards without a hero, integer arithmetic and conditions.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>
/// Each step type's main path, one row per case: a sequence of that step followed by a counting step is
/// started once, the effect is checked, and so is that the sequence went on past it and ended idle.
/// </summary>
public class StepTypeTests
{
    /// <summary>A case: readies the scene and returns the step under test; checks the world afterwards.</summary>
    sealed record Case(Func<SequenceRig, Action<EventSetting>> Arrange, Action<SequenceRig> Check, int Frames = 0);

    /// <summary>
    /// Differs from the origin, where Thing puts objects by default, so a position equal to this
    /// one must have been set or inherited.
    /// </summary>
    static readonly Vector3 Far = new(20, 0, 20);

    /// <summary>
    /// Scans the object list when Find gives null. First throws if no object has the name, so a
    /// check stops there instead of working on null; the deletion case therefore asks Find
    /// directly.
    /// </summary>
    static GameObject Obj(SequenceRig r, string name) => r.world.Find(name) ?? r.world.Objects.First(o => o.Name == name);

    /// <summary>
    /// A row's first delegate prepares the scene and returns the step, its second inspects the
    /// world. Frames defaults to 0, so the check follows ActivateEvent with no frame in between and
    /// the effect must be immediate; deletion, which waits for the end of the frame, asks for 1.
    /// Rows set only the step fields they need and leave the others at their defaults.
    /// </summary>
    static readonly Dictionary<string, Case> cases = new()
    {
        ["spawn a copy at a target, told its message"] = new(r =>
        {
            // The probe sits on the template, so the copy brings its own, and that one must hear
            // the message.
            var template = r.world.CreateTemplate("Glowworm");
            template.AddComponent<EventProbe>();
            var spot = r.Thing("Spot", Far);
            spot.Transform.EulerAngles = new Vector3(0, 90, 0);
            return S(ParametersType.SpawnPrefabAtObject, s => { s.objectVar = template.Transform; s.target = spot.Transform; s.msgString = "Spawned"; });
        }, r =>
        {
            // Single throws on two matches, so this also requires that one copy was made and that
            // the template is not itself listed among the world's objects.
            var copy = r.world.Objects.Single(o => o.Name.StartsWith("Glowworm", StringComparison.Ordinal));
            Assert.Equal(Far, copy.Transform.Position);
            Assert.Equal(90, copy.Transform.EulerAngles.Y, 2);
            Assert.Equal(["Spawned"], copy.GetComponent<EventProbe>()!.heard);
        }),
        ["spawn a copy at the hero"] = new(r =>
        {
            var template = r.world.CreateTemplate("Glowworm");
            r.hero.Transform.Position = Far;
            // The target given here stands at the origin while the hero is at Far, so a copy at
            // Far proves that targetIsPlayer wins over target.
            return S(ParametersType.SpawnPrefabAtObject, s => { s.objectVar = template.Transform; s.targetIsPlayer = true; s.target = r.Thing("Ignored").Transform; });
        }, r => Assert.Equal(Far, r.world.Objects.Single(o => o.Name.StartsWith("Glowworm", StringComparison.Ordinal)).Transform.Position)),
        ["show a hidden object"] = new(r =>
        {
            var door = r.Thing("Door");
            door.SetActive(false);
            return S(ParametersType.EnableObject, s => s.target = door.Transform);
        }, r => Assert.True(Obj(r, "Door").ActiveSelf)),
        ["hide an object"] = new(r => S(ParametersType.DisableObject, s => s.target = r.Thing("Door").Transform),
            r => Assert.False(Obj(r, "Door").ActiveSelf)),
        ["delete an object at the end of the frame"] = new(r => S(ParametersType.DeleteObject, s => s.target = r.Thing("Web").Transform),
            r => Assert.Null(r.world.Find("Web")), Frames: 1),
        ["play a clip queued at once on its layer"] = new(r =>
        {
            var anim = r.Thing("Moth").AddComponent<Animation>();
            anim.AddClip(new AnimationClip("idle", 1f, PoseKind.Idle, WrapMode.Loop));
            // The clip "bow" was never added to the Animation, which knows only "idle", so the
            // step has to add it before playing. The 2 in intVar is expected back as the clip's
            // layer.
            return S(ParametersType.PlayLegacyAnimation, s => { s.target = anim.Transform; s.animClip = new AnimationClip("bow", 0.5f, PoseKind.Attack, WrapMode.Once); s.intVar = 2; });
        }, r =>
        {
            var anim = Obj(r, "Moth").GetComponent<Animation>()!;
            Assert.True(anim.IsPlaying("bow"));
            Assert.Equal(2, anim["bow"].layer);
        }),
        ["stop a clip on a fighter's model"] = new(r =>
        {
            var fighter = r.Thing("Beetle");
            var model = r.Thing("Beetle Model");
            // The target is the fighter, which has no Animation of its own; the step must reach
            // the one on the model through StatusC.mainModel. With boolVar set it stops the clip
            // instead of playing it.
            fighter.AddComponent<StatusC>().mainModel = model;
            var anim = model.AddComponent<Animation>();
            var walk = new AnimationClip("walk", 1f, PoseKind.Walk, WrapMode.Loop);
            anim.AddClip(walk);
            anim.Play("walk");
            return S(ParametersType.PlayLegacyAnimation, s => { s.target = fighter.Transform; s.animClip = walk; s.boolVar = true; });
        }, r => Assert.False(Obj(r, "Beetle Model").GetComponent<Animation>()!.IsPlaying("walk"))),
        ["fire an animator trigger"] = new(r =>
        {
            var animator = r.Thing("Ant").AddComponent<Animator>();
            animator.controller = new AnimatorController().Parameter("wave", AnimatorParameterType.Trigger);
            // boolVar makes the step set the trigger named in stringVar; the next case leaves it
            // unset and gives a clip to reach a state instead.
            return S(ParametersType.PlayMecanimAnimation, s => { s.target = animator.Transform; s.boolVar = true; s.stringVar = "wave"; });
        }, r => Assert.True(Obj(r, "Ant").GetComponent<Animator>()!.IsTriggerSet("wave"))),
        ["play an animator state"] = new(r =>
        {
            var animator = r.Thing("Ant").AddComponent<Animator>();
            var bow = new AnimationClip("bow", 1f, PoseKind.Attack, WrapMode.Once);
            // Clip and state share the name "bow", which is how the check recognises the state
            // that was reached.
            animator.controller = new AnimatorController().State("idle", null).State("bow", bow);
            return S(ParametersType.PlayMecanimAnimation, s => { s.target = animator.Transform; s.animClip = bow; });
        }, r => Assert.Equal("bow", Obj(r, "Ant").GetComponent<Animator>()!.CurrentStateName())),
        ["set a story flag"] = new(r => S(ParametersType.ControlBoolean, s => { s.intVar = 299; s.boolVar = true; }),
            r => Assert.True(r.Flags[299])),
        ["play music on a source added to the target"] = new(r =>
        {
            var clip = AudioClip.Silence("meadow theme", 30f);
            // The "Music" object has no AudioSource, so the step must add one. boolVar2 asks for
            // looping; the check also wants the source on the music channel.
            return S(ParametersType.PlayBGM, s => { s.target = r.Thing("Music").Transform; s.audiClip = clip; s.boolVar2 = true; });
        }, r =>
        {
            var source = Obj(r, "Music").GetComponent<AudioSource>()!;
            Assert.True(source.isPlaying && source.loop);
            Assert.Equal("meadow theme", source.clip!.name);
            Assert.Equal(AudioChannel.Music, source.channel);
        }),
        ["stop the music"] = new(r =>
        {
            var source = r.Thing("Music").AddComponent<AudioSource>();
            source.clip = AudioClip.Silence("meadow theme", 30f);
            source.loop = true;
            source.Play();
            // Here boolVar means stop, so no clip has to be given.
            return S(ParametersType.PlayBGM, s => { s.target = source.Transform; s.boolVar = true; });
        }, r => Assert.False(Obj(r, "Music").GetComponent<AudioSource>()!.isPlaying)),
        ["play a sound once"] = new(r => S(ParametersType.PlayOneShotAudio, s => { s.target = r.Thing("Bell").Transform; s.audiClip = AudioClip.Silence("chime", 1f); }),
            r => Assert.Contains(r.world.Audio.Played, p => p.Clip == "chime" && p.OneShot)),
        ["set a local position"] = new(r =>
        {
            var parent = r.Thing("Cart", new Vector3(10, 0, 0));
            var box = r.Thing("Box");
            // The box takes the cart as parent without keeping its world pose, so its local
            // position (0, 2, 0) must come out as (10, 2, 0) in the world. Setting the world
            // position instead would give (0, 2, 0).
            box.Transform.SetParent(parent.Transform, false);
            return S(ParametersType.SetObjectLocation, s => { s.target = box.Transform; s.vector3Var = new Vector3(0, 2, 0); });
        }, r => Assert.Equal(new Vector3(10, 2, 0), Obj(r, "Box").Transform.Position)),
        ["move the hero, whatever the target holds"] = new(r => S(ParametersType.SetObjectLocation, s => { s.targetIsPlayer = true; s.target = r.Thing("Stone").Transform; s.vector3Var = Far; }),
            r =>
            {
                Assert.Equal(Far, r.hero.Transform.Position);
                // The stone named as target must stay at the origin, since targetIsPlayer sends
                // the move to the hero.
                Assert.Equal(Vector3.Zero, Obj(r, "Stone").Transform.Position);
            }),
        ["set Euler angles"] = new(r => S(ParametersType.SetObjectRotation, s => { s.target = r.Thing("Vane").Transform; s.vector3Var = new Vector3(0, 45, 0); }),
            r => Assert.Equal(45, Obj(r, "Vane").Transform.EulerAngles.Y, 2)),
        ["copy another object's turn"] = new(r =>
        {
            var model = r.Thing("Model");
            model.Transform.EulerAngles = new Vector3(0, 120, 0);
            // With target2 given, the rotation comes from that object; vector3Var is left at zero,
            // so 120 degrees can only be the model's.
            return S(ParametersType.SetObjectRotation, s => { s.target = r.Thing("Vane").Transform; s.target2 = model.Transform; });
        }, r => Assert.Equal(120, Obj(r, "Vane").Transform.EulerAngles.Y, 2)),
        ["put an object at another's pose"] = new(r =>
        {
            var mark = r.Thing("Mark", Far);
            // The mark is turned as well as moved, because the step has to copy both position and
            // rotation.
            mark.Transform.EulerAngles = new Vector3(0, 30, 0);
            return S(ParametersType.SetObjectAtObjectPosition, s => { s.target = r.Thing("Crate").Transform; s.target2 = mark.Transform; });
        }, r =>
        {
            Assert.Equal(Far, Obj(r, "Crate").Transform.Position);
            Assert.Equal(30, Obj(r, "Crate").Transform.EulerAngles.Y, 2);
        }),
        ["turn at once to face a point at its own height"] = new(r =>
        {
            // The post is 5 up and 10 ahead of the owl at the origin. Aiming straight at it would
            // tilt the owl up by about 27 degrees; the expected direction is level +Z, so the
            // height difference must be ignored.
            var post = r.Thing("Post", new Vector3(0, 5, 10));
            return S(ParametersType.LookAtTarget, s => { s.target = r.Thing("Owl").Transform; s.target2 = post.Transform; s.boolVar2 = true; });
        }, r => Assert.Equal(Vector3.UnitZ, Obj(r, "Owl").Transform.Forward, new Vec3Near(1e-4f))),
        ["turn gradually toward the hero"] = new(r =>
        {
            r.hero.Transform.Position = new Vector3(10, 0, 0);
            // boolVar asks for the gradual turn, boolVar3 for the hero as what to look at, and
            // floatVar is the speed.
            return S(ParametersType.LookAtTarget, s => { s.target = r.Thing("Owl").Transform; s.boolVar = true; s.boolVar3 = true; s.floatVar = 3; });
        }, r =>
        {
            // The owl had no such component, so the step adds it and hands the turning over to it.
            // No frame has run yet, so the check reads its settings and not a finished turn.
            var m = Obj(r, "Owl").GetComponent<MovingLookingEvent>()!;
            Assert.True(m.onLooking && m.lookSpeed == 3);
            Assert.Same(r.hero.Transform, m.lookAtObject);
        }),
        ["stop moving but keep looking"] = new(r =>
        {
            var m = r.Thing("Owl").AddComponent<MovingLookingEvent>();
            m.onMoving = m.onLooking = true;
            // Both motions are on beforehand; boolVar here spares the looking, so only onMoving
            // may go off.
            return S(ParametersType.StopMovingAndLooking, s => { s.target = m.Transform; s.boolVar = true; });
        }, r =>
        {
            var m = Obj(r, "Owl").GetComponent<MovingLookingEvent>()!;
            Assert.False(m.onMoving);
            Assert.True(m.onLooking);
        }),
        ["parent under the hero, keeping the world pose"] = new(r =>
        {
            r.hero.Transform.Position = new Vector3(5, 0, 0);
            // The hero stands at (5, 0, 0). If the leaf kept its local values instead of its world
            // pose, it would land at (6, 1, 1) rather than stay at (1, 1, 1).
            return S(ParametersType.SetParent, s => { s.target = r.Thing("Leaf", new Vector3(1, 1, 1)).Transform; s.boolVar = true; });
        }, r =>
        {
            var leaf = Obj(r, "Leaf").Transform;
            Assert.Same(r.hero.Transform, leaf.Parent);
            Assert.Equal(new Vector3(1, 1, 1), leaf.Position, new Vec3Near(1e-4f));
        }),
        ["unparent, keeping the world pose"] = new(r =>
        {
            var leaf = r.Thing("Leaf");
            // Not keeping the world pose puts the leaf at the branch, with a local position of
            // zero. If unparenting kept the local values, the leaf would jump back to the origin.
            leaf.Transform.SetParent(r.Thing("Branch", Far).Transform, false);
            return S(ParametersType.Unparent, s => s.target = leaf.Transform);
        }, r =>
        {
            Assert.Null(Obj(r, "Leaf").Transform.Parent);
            Assert.Equal(Far, Obj(r, "Leaf").Transform.Position);
        }),
        ["fog and sky"] = new(r => S(ParametersType.AmbientEditor, s => { s.colorVar = Color.Red; s.floatVar = 0.05f; s.matVar = new SkyMaterial { name = "Dusk", color = Color.Magenta }; }),
            r =>
            {
                var look = r.world.Rendering;
                Assert.Equal(Color.Red, look.fogColor);
                Assert.Equal(0.05f, look.fogDensity);
                Assert.Equal(Color.Magenta, look.skyColor);
                Assert.Equal("Dusk", look.skyName);
            }),
        ["fog without a sky keeps the sky"] = new(r => S(ParametersType.AmbientEditor, s => s.colorVar = Color.Blue),
            r => Assert.Equal(new RenderSettings().skyColor, r.world.Rendering.skyColor)),
        ["light colour, intensity, bounce and shadows"] = new(r =>
        {
            var sun = r.Thing("Sun").AddComponent<Light>();
            // The three numbers differ, so a mix-up shows: lightIntesity is the intensity,
            // floatVar2 the bounce and floatVar3 the shadow strength.
            return S(ParametersType.LightEditor, s => { s.lightVar = sun; s.colorVar = Color.Yellow; s.lightIntesity = 0.3f; s.floatVar2 = 0.2f; s.floatVar3 = 0.7f; });
        }, r =>
        {
            var sun = Obj(r, "Sun").GetComponent<Light>()!;
            Assert.Equal((Color.Yellow, 0.3f, 0.2f, 0.7f), (sun.color, sun.intensity, sun.bounceIntensity, sun.shadowStrength));
        }),
        ["set the time scale"] = new(r => S(ParametersType.SetTimeScale, s => s.floatVar3 = 0.25f),
            r => Assert.Equal(0.25f, r.world.Time.TimeScale)),
        ["send a message to a target"] = new(r => S(ParametersType.SendMessage, s => { s.target = r.Thing("Bell").AddComponent<EventProbe>().Transform; s.msgString = "Ping"; }),
            r => Assert.Equal(["Ping"], Obj(r, "Bell").GetComponent<EventProbe>()!.heard)),
        ["send a message to its own object"] = new(r => S(ParametersType.SendMessage, s => s.msgString = "Pong"),
            r => Assert.Equal(["Pong"], Obj(r, "Sequence").GetComponent<EventProbe>()!.heard)),
        ["add cash"] = new(r => S(ParametersType.AddCash, s => s.intVar = 25), r => Assert.Equal(25, r.story.bag.cash)),
        ["add skill points"] = new(r => S(ParametersType.AddSkillPoint, s => s.intVar = 2), r => Assert.Equal(2, r.story.status.skillPoint)),
        ["add status points"] = new(r => S(ParametersType.AddStatusPoint, s => s.intVar = 3), r => Assert.Equal(3, r.story.status.statusPoint)),
        ["add an item"] = new(r => S(ParametersType.AddItem, s => { s.intVar = StoryRig.Dew; s.intVar2 = 4; }),
            r => Assert.Equal((StoryRig.Dew, 4), (r.story.bag.itemSlot[0], r.story.bag.itemQuantity[0]))),
        ["add equipment"] = new(r => S(ParametersType.AddEquipment, s => s.intVar = StoryRig.Shell), r => Assert.Equal(StoryRig.Shell, r.story.bag.equipment[0])),
        ["take a quest"] = new(r => S(ParametersType.AddQuest, s => s.intVar = 2), r => Assert.True(r.story.log.CheckQuestSlot(2))),
    };

    /// <summary>
    /// Hands over the names and not the cases, because xUnit can serialise strings but not
    /// delegates; each row then appears as a test of its own under a readable name.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_step_does_its_work_and_hands_over(string name)
    {
        var c = cases[name];
        var r = new SequenceRig();
        // Arrange must come before Sequence, as it returns the step that Sequence installs. Some
        // rows create their objects inside the step's own callback, so those appear only while the
        // sequence is being built.
        var step = c.Arrange(r);
        var a = r.Sequence("Sequence", step, Count(1));
        // Added before the start, so that the row which sends a message without a target finds a
        // listener on the sequence's own object. That row looks the object up by the name
        // "Sequence".
        a.GameObject.AddComponent<EventProbe>();
        a.ActivateEvent();
        r.Step(c.Frames);
        c.Check(r);
        // A count of 1 shows that the tested step handed over once; InRun then shows that the
        // chain came to its end.
        Assert.Equal(1, r.Vars[1]);
        Assert.False(a.InRun);
    }

    [Fact]
    public void A_scene_change_sets_the_spawn_point_sends_mounts_away_and_loads_at_the_end_of_the_frame()
    {
        var r = new SequenceRig();
        // The name must be registered before the step runs; the builder's floor object merely
        // gives the new scene some content.
        r.world.Scenes.Register("Burrow", w => w.CreateObject("Burrow Floor"));
        var beetle = r.Thing("Steed");
        beetle.Tag = "Mount";
        // The probe's DestroySelf only records the call, so the mount stays and can be asked what
        // it heard.
        var probe = beetle.AddComponent<EventProbe>();
        var a = r.Sequence("Portal",
            S(ParametersType.ChangeScene, s => { s.stringVar = "Burrow"; s.boolVar = true; s.stringVar2 = "Burrow Gate"; }),
            Count(1));
        a.ActivateEvent();
        // These checks come before any frame is stepped, because the load is carried out at the
        // end of the frame; only after the Step below is "Burrow" the active scene.
        Assert.Equal("Burrow Gate", r.story.status.spawnPointName);
        Assert.Equal(["DestroySelf"], probe.heard);
        Assert.Equal(1, r.Vars[1]); // the chain goes on in the old scene
        r.Step();
        Assert.Equal("Burrow", r.world.Scenes.ActiveName);
    }

    [Fact]
    public void A_scene_change_to_a_scene_that_does_not_exist_is_logged_and_the_sequence_goes_on()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Portal", S(ParametersType.ChangeScene, s => s.stringVar = "Nowhere"), Count(1));
        a.ActivateEvent();
        r.Step();
        Assert.Equal(1, r.Vars[1]);
        // An unknown scene name must not throw or hold the chain: it leaves a log line, and the
        // counting step has run all the same.
        Assert.True(r.Logged("Scene \"Nowhere\" is not registered"));
    }

    [Fact]
    public void Rewards_without_a_registered_hero_only_hand_over()
    {
        var r = new SequenceRig();
        // Only the registration is cleared. The hero object stays, so its bag and quest log can
        // still be read to show that nothing was added.
        StoryGlobals.For(r.world).registeredPlayer = null;
        var a = r.Sequence("Chest", S(ParametersType.AddCash, s => s.intVar = 10), S(ParametersType.AddQuest, s => s.intVar = 1), Count(1));
        a.ActivateEvent();
        Assert.Equal(0, r.story.bag.cash);
        Assert.False(r.story.log.CheckQuestSlot(1));
        Assert.Equal(1, r.Vars[1]);
    }

    /// <summary>
    /// The rows cover ordinary values and the edges of int. For example, -7 / 2 is -3.5 and gives
    /// -3, not -4, and (1 &lt;&lt; 30) * 4 is 2 to the 32nd, whose low 32 bits are all zero. C#
    /// throws for int.MinValue / -1 and for division by zero, so the step must handle both cases
    /// itself.
    /// </summary>
    public static TheoryData<IntValueSet, int, int, int> Arithmetic => new()
    {
        // operation, variable, value, result
        { IntValueSet.Equal, 5, 9, 9 },
        { IntValueSet.Plus, 5, 9, 14 },
        { IntValueSet.Minus, 5, 9, -4 },
        { IntValueSet.Multiply, -5, 9, -45 },
        { IntValueSet.Divide, -7, 2, -3 },     // truncated toward zero
        { IntValueSet.Divide, 7, 0, 0 },       // no divisor: 0
        { IntValueSet.Divide, int.MinValue, -1, int.MinValue }, // wraps instead of throwing
        { IntValueSet.Plus, int.MaxValue, 1, int.MinValue },
        { IntValueSet.Multiply, 1 << 30, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void A_variable_step_combines_its_value_with_32_bit_arithmetic_that_wraps(IntValueSet math, int before, int value, int after)
    {
        var r = new SequenceRig();
        r.Vars[7] = before;
        // Variable 7 is the left operand and also receives the result; intVar2 is the right one.
        // With 5 and 9, Minus gives 5 - 9 = -4.
        var a = r.Sequence("Abacus", S(ParametersType.ControlVariable, s => { s.intVar = 7; s.intVar2 = value; s.math = math; }));
        a.ActivateEvent();
        Assert.Equal(after, r.Vars[7]);
    }

    /// <summary>
    /// The variable is on the left: Greater with 6 and 5 asks whether 6 &gt; 5. Each comparison has
    /// one row that holds and one that does not, and one of the two compares 5 with 5, where the
    /// strict and the inclusive forms part.
    /// </summary>
    public static TheoryData<ConditionChecker, int, int, bool> Comparisons => new()
    {
        // comparison, variable, value, holds
        { ConditionChecker.GreaterOrEqual, 5, 5, true },
        { ConditionChecker.GreaterOrEqual, 4, 5, false },
        { ConditionChecker.Greater, 6, 5, true },
        { ConditionChecker.Greater, 5, 5, false },
        { ConditionChecker.Equal, 5, 5, true },
        { ConditionChecker.Equal, 6, 5, false },
        { ConditionChecker.LessOrEqual, 5, 5, true },
        { ConditionChecker.LessOrEqual, 6, 5, false },
        { ConditionChecker.Less, 4, 5, true },
        { ConditionChecker.Less, 5, 5, false },
        { ConditionChecker.NotEqual, 4, 5, true },
        { ConditionChecker.NotEqual, 5, 5, false },
    };

    /// <summary>
    /// intVar3 is the step to go to when the test holds, intVar4 the one when it fails. Greater
    /// with 6 and 5 goes to step 3, so variable 1 becomes 1 and "Ping" is heard; with 5 and 5 it
    /// goes to step 1, variable 2 becomes 1 and "Pong" is heard. The break at step 2 ends the else
    /// branch; without it the chain would run on into step 3 and count both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Comparisons))]
    public void A_condition_sends_its_branch_message_first_then_runs_its_branch(ConditionChecker condi, int variable, int value, bool holds)
    {
        var r = new SequenceRig();
        r.Vars[3] = variable;
        // 0: test, 1: else branch counts variable 2, 2: break, 3: then branch counts variable 1.
        var a = r.Sequence("Fork",
            S(ParametersType.ConditionCheck, s => { s.intVar = 3; s.intVar2 = value; s.condi = condi; s.intVar3 = 3; s.intVar4 = 1; s.msgString = "Ping"; s.msgString2 = "Pong"; }),
            Count(2), S(ParametersType.BreakEvent), Count(1));
        var probe = a.GameObject.AddComponent<EventProbe>();
        a.ActivateEvent();
        Assert.Equal(holds ? (1, 0) : (0, 1), (r.Vars[1], r.Vars[2]));
        // Comparing the whole list also rules out that both messages were sent, or one of them
        // twice.
        Assert.Equal([holds ? "Ping" : "Pong"], probe.heard);
    }

    /// <summary>
    /// With boolVar set, intVar is an index into the story flags. A true flag leads to step 1,
    /// which counts variable 1; a false one leads to step 2, which counts variable 2.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void A_condition_on_a_flag_reads_the_story_flag(bool flag, int counted)
    {
        var r = new SequenceRig();
        r.Flags[4] = flag;
        r.Vars[4] = 100; // the variable of the same number is not what it reads
        var a = r.Sequence("Fork",
            S(ParametersType.ConditionCheck, s => { s.boolVar = true; s.intVar = 4; s.intVar3 = 1; s.intVar4 = 2; }),
            Count(1), Count(2));
        a.ActivateEvent();
        Assert.Equal(1, r.Vars[counted]);
    }

    // ---------------------------------------------------------------- missing references

    sealed record Missing(Func<SequenceRig, Action<EventSetting>> Arrange, string Line, bool Advances = true, bool NoHero = false);

    /// <summary>
    /// Each row holds a step lacking something and the exact log line expected for it, so the
    /// wording must match the game's text letter for letter. Advances is false for the two rows
    /// that activate another sequence: they write their line and stay on the step. NoHero removes
    /// the hero first, for steps that would otherwise find one.
    /// </summary>
    static readonly Dictionary<string, Missing> missing = new()
    {
        ["a line with no text to show it in"] = new(_ => S(ParametersType.Dialogue, s => s.message = "Hello"), "You didn't Text source yet"),
        ["another sequence not named"] = new(_ => S(ParametersType.ActivateOtherEvent), "You didn't assign Target yet", Advances: false),
        ["another sequence with no activator"] = new(r => S(ParametersType.ActivateOtherEvent, s => s.objectVar = r.Thing("Rock").Transform), "You didn't assign Target yet", Advances: false),
        ["a spawn with no template"] = new(_ => S(ParametersType.SpawnPrefabAtObject), "You didn't assign Prefab yet"),
        ["a spawn with nowhere to spawn"] = new(r => S(ParametersType.SpawnPrefabAtObject, s => s.objectVar = r.world.CreateTemplate("Egg").Transform), "You didn't assign Spawn at Target yet"),
        ["a spawn at a hero who is not there"] = new(r => S(ParametersType.SpawnPrefabAtObject, s => { s.objectVar = r.world.CreateTemplate("Egg").Transform; s.targetIsPlayer = true; }), "No Player in the scene", NoHero: true),
        ["a step on the hero who is not there"] = new(_ => S(ParametersType.EnableObject, s => s.targetIsPlayer = true), "No Player in the scene", NoHero: true),
        ["a step with no target"] = new(_ => S(ParametersType.DeleteObject), "You didn't assign Target yet"),
        ["a move with nowhere to go"] = new(r => S(ParametersType.MoveObjectTowards, s => { s.target = r.Thing("Cart").Transform; s.sendBack = true; }), "You didn't assign Destination Object at Target yet"),
        ["a turn with nothing to look at"] = new(r => S(ParametersType.LookAtTarget, s => s.target = r.Thing("Owl").Transform), "You didn't assign Look At Object at Target yet"),
        ["a turn toward a hero who is not there"] = new(r => S(ParametersType.LookAtTarget, s => { s.target = r.Thing("Owl").Transform; s.boolVar3 = true; }), "No Player in the scene", NoHero: true),
        ["a clip on something with no clip player"] = new(r => S(ParametersType.PlayLegacyAnimation, s => s.target = r.Thing("Rock").Transform), "Target not have Animation Component"),
        ["a state on something with no animator"] = new(r => S(ParametersType.PlayMecanimAnimation, s => s.target = r.Thing("Rock").Transform), "Target not have Animator Component"),
        ["music with no source"] = new(_ => S(ParametersType.PlayBGM), "No Audio Source"),
        ["a sound with no source"] = new(_ => S(ParametersType.PlayOneShotAudio), "No Audio Source"),
        ["a light step with no light"] = new(_ => S(ParametersType.LightEditor), "No Light Source"),
        ["a fade with no image"] = new(_ => S(ParametersType.FadeImage), "You didn't assign Image"),
        ["an image move with no image"] = new(_ => S(ParametersType.MoveImage), "You didn't assign Image source yet"),
        ["a placing with no place"] = new(r => S(ParametersType.SetObjectAtObjectPosition, s => s.target = r.Thing("Crate").Transform), "You didn't assign Target yet"),
    };

    public static TheoryData<string> MissingCases => new(missing.Keys);

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_reference_writes_its_line_and_the_sequence_goes_on_unless_the_step_holds_it(string name)
    {
        var c = missing[name];
        var r = new SequenceRig();
        if (c.NoHero)
        {
            // Destroyed at once and not at the end of the frame, so the hero is already gone when
            // the step is arranged and started.
            r.world.DestroyImmediate(r.hero);
        }
        var a = r.Sequence("Sequence", c.Arrange(r), Count(1));
        a.ActivateEvent();
        r.Step();
        // Looks for a log entry equal to the whole line; an entry that merely contains it would
        // not do.
        Assert.Contains(c.Line, r.world.Log.Lines);
        // The two checks go together: a chain that went on has counted once and is no longer
        // running, while a held one has counted nothing and still reports eventRunning.
        Assert.Equal(c.Advances ? 1 : 0, r.Vars[1]);
        Assert.Equal(!c.Advances, a.eventRunning);
    }
}

/// <summary>Compares vectors within a distance.</summary>
public sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive, and a vector with a NaN part equals nothing, because the comparison
    /// with NaN is false.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, yet nearly equal ones have different
    /// components. One constant for all keeps that rule and leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
