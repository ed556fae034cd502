/*
 * Checks the static story tables of EventSetting and GlobalConditionC, and the three trigger
 * components that test them: SpawnCondition for integers, SpawnConditionBool for flags and
 * GlobalConditionC for its own eventVar table. The tables belong to the current World, and
 * creating a World makes its clear tables current, so a test creates its world first and writes
 * story values afterwards. A trigger test then adds the component, sets its fields, steps the
 * world and looks at the target, the stop flag, the received messages or the log. Several expected
 * results depend on fields left at their defaults.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Combat;
using static Silkfang.Game.Tests.Combat.FighterFixture;

namespace Silkfang.Game.Tests.Story;

public class StoryGlobalsTests
{
    [Fact]
    public void Tables_start_clear_belong_to_their_world_and_reset_for_a_new_game()
    {
        var a = new World();
        Assert.Equal(300, EventSetting.globalBoolean.Length);
        Assert.Equal(300, EventSetting.globalInt.Length);
        Assert.Equal(20, GlobalConditionC.eventVar.Length);
        Assert.DoesNotContain(true, EventSetting.globalBoolean);
        // The writes go to the last slots, 299 and 19, as well as to a middle one, so a table that
        // was cleared or kept only in part would show up in the later checks.
        EventSetting.globalBoolean[299] = true;
        EventSetting.globalInt[5] = -4;
        GlobalConditionC.eventVar[19] = 8;
        GlobalConditionC.freezeAll = GlobalConditionC.freezePlayer = GlobalConditionC.freezeCam = GlobalConditionC.interacting = true;
        GlobalConditionC.playerId = 2;
        var hero = a.CreateObject("Hero");
        GlobalConditionC.mainPlayer = hero;

        // Creating b makes it the current world, so the same static names now read b's clear
        // tables although nothing has reset the values written for a.
        var b = new World();
        Assert.False(EventSetting.globalBoolean[299]);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.Null(GlobalConditionC.mainPlayer);

        // Enter makes a current again. Its values were kept while b was in use, which the flag and
        // the -4 read after the scene load confirm.
        a.Enter();
        a.Scenes.Register("Next", _ => { });
        a.Scenes.LoadNow("Next");
        Assert.True(EventSetting.globalBoolean[299]); // a scene load keeps story state
        Assert.Equal(-4, EventSetting.globalInt[5]);

        // Reset clears the tables and the four freeze and interaction flags of the current world,
        // here a. The playerId is left out of it, so the 2 set at the start must still be there at
        // the end.
        StoryGlobals.ins.Reset();
        Assert.False(EventSetting.globalBoolean[299]);
        Assert.Equal(0, EventSetting.globalInt[5]);
        Assert.Equal(0, GlobalConditionC.eventVar[19]);
        Assert.False(GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || GlobalConditionC.freezeCam || GlobalConditionC.interacting);
        Assert.Equal(2, GlobalConditionC.playerId);
    }

    [Fact]
    public void A_destroyed_hero_reads_as_absent()
    {
        var world = new World();
        var hero = world.CreateObject("Hero");
        GlobalConditionC.mainPlayer = hero;
        // Both classes have their own mainPlayer property to assign, so the test writes and later
        // reads each of them.
        EventSetting.mainPlayer = hero;
        Assert.Same(hero, GlobalConditionC.mainPlayer);
        world.Destroy(hero);
        // The references are read a frame after the Destroy. They were not cleared by hand, so the
        // null has to come from the properties treating a destroyed object as absent.
        world.Step(Frame);
        Assert.Null(GlobalConditionC.mainPlayer);
        Assert.Null(EventSetting.mainPlayer);
    }
}

public class ConditionTriggerTests
{
    /// <summary>
    /// Each comparison has one row that holds and one that fails, and one of the two is the
    /// boundary 3 against 3. The variable stands on the left: with Less, -10 passes because -10
    /// &lt; 3.
    /// </summary>
    [Theory]
    // checker, variable, value, holds
    [InlineData(SpawnCondition.ConditionsChecker.GreaterOrEqual, 3, 3, true)]
    [InlineData(SpawnCondition.ConditionsChecker.GreaterOrEqual, 2, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.Greater, 3, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.Greater, 4, 3, true)]
    [InlineData(SpawnCondition.ConditionsChecker.Equal, 3, 3, true)]
    [InlineData(SpawnCondition.ConditionsChecker.Equal, -3, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.LessOrEqual, 3, 3, true)]
    [InlineData(SpawnCondition.ConditionsChecker.LessOrEqual, 4, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.Less, 3, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.Less, -10, 3, true)]
    [InlineData(SpawnCondition.ConditionsChecker.NotEqual, 3, 3, false)]
    [InlineData(SpawnCondition.ConditionsChecker.NotEqual, 0, 3, true)]
    public void Spawn_condition_compares_its_variable(SpawnCondition.ConditionsChecker checker, int variable, int value, bool holds)
    {
        var world = new World();
        // This must come after the new World, since creating the world swaps in clear tables and
        // an earlier write would be left behind in another world.
        EventSetting.globalInt[7] = variable;
        var target = world.CreateObject("Door");
        var trigger = world.CreateObject("Trigger").AddComponent<SpawnCondition>();
        trigger.varId = 7; trigger.conditionValue = value; trigger.condition = checker;
        trigger.targetObject = target; trigger.eventAction = SpawnCondition.EvAction.Delete;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(holds, target.IsDestroyed);
        // The stop flag follows the result of the comparison: a pass sets it because
        // stopCheckingWhenPass is left at its default, and a failed test leaves it false so the
        // trigger can pass later.
        Assert.Equal(holds, trigger.stop);
    }

    public enum Kind { Plain, Bool }

    public static TheoryData<Kind, int> PassActions()
    {
        var d = new TheoryData<Kind, int>();
        // Two kinds times the five actions 0 to 4 give ten rows. The action travels as an int
        // because the two components have separate EvAction enums, and the cast in the test relies
        // on both using the same numbering.
        foreach (var k in new[] { Kind.Plain, Kind.Bool })
            for (int a = 0; a <= 4; a++) d.Add(k, a);
        return d;
    }

    [Theory]
    [MemberData(nameof(PassActions))]
    public void A_pass_acts_on_its_target_by_action(Kind kind, int action)
    {
        var world = new World();
        var template = world.CreateTemplate("Chest");
        template.AddComponent<MessageRecorder>();
        var target = world.CreateObject("Gate");
        var recorder = target.AddComponent<MessageRecorder>();
        bool spawn = action == 0;
        // Enable needs a target that starts hidden, otherwise ActiveSelf would be true whether or
        // not the trigger did anything.
        if (action == 1) target.SetActive(false);
        var host = world.CreateObject("Trigger");
        // A position away from the default lets the Spawn case tell a copy placed at the trigger
        // from one left at the template's own place.
        host.Transform.Position = new System.Numerics.Vector3(3, 1, 9);
        if (kind == Kind.Plain)
        {
            // The index, comparison and value of the trigger keep their defaults, and a 1 in slot
            // 1 is what makes them pass. The flag in slot 1 does the same for the bool kind below.
            EventSetting.globalInt[1] = 1;
            var c = host.AddComponent<SpawnCondition>();
            c.eventAction = (SpawnCondition.EvAction)action; c.sendMsgPass = "Ping";
            c.targetObject = spawn ? template : target; c.destroyWhenPass = true;
        }
        else
        {
            EventSetting.globalBoolean[1] = true;
            var c = host.AddComponent<SpawnConditionBool>();
            c.eventAction = (SpawnConditionBool.EvAction)action; c.sendMsgPass = "Ping";
            c.targetObject = spawn ? template : target; c.destroyWhenPass = true;
        }
        world.Step(Frame);

        // The template is called "Chest" too but is not counted: for the other four actions this
        // list has to be empty although the template exists, so world.Objects leaves templates
        // out.
        var copies = world.Objects.Where(o => o.Name == "Chest" && !o.IsDestroyed).ToList();
        switch (action)
        {
            case 0: // Spawn: a copy at the trigger's pose hears the message
                var copy = Assert.Single(copies);
                Assert.Equal(host.Transform.Position, copy.Transform.Position);
                // The recorder notes the message together with whether its object was active on
                // arrival, which is how these cases check the order of showing, hiding and
                // sending.
                Assert.Equal(new[] { "Ping active=True" }, copy.GetComponent<MessageRecorder>()!.received);
                Assert.Empty(recorder.received);
                break;
            case 1: // Enable: shown, then the message
                Assert.True(target.ActiveSelf);
                Assert.Equal(new[] { "Ping active=True" }, recorder.received);
                break;
            case 2: // Disable: the message reaches it while still shown
                Assert.False(target.ActiveSelf);
                Assert.Equal(new[] { "Ping active=True" }, recorder.received);
                break;
            case 3:
                Assert.True(target.IsDestroyed);
                break;
            case 4: // None: the message only
                Assert.True(target.ActiveSelf);
                Assert.Equal(new[] { "Ping active=True" }, recorder.received);
                break;
        }
        if (!spawn) Assert.Empty(copies);
        // With destroyWhenPass set, the trigger's own object goes after a pass whichever action
        // ran, including None.
        Assert.True(host.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Without_a_target_the_actions_do_nothing(int action)
    {
        var world = new World();
        EventSetting.globalInt[1] = 1;
        var c = world.CreateObject("Trigger").AddComponent<SpawnCondition>();
        c.eventAction = (SpawnCondition.EvAction)action; c.sendMsgPass = "Ping";
        // The count includes the trigger itself. destroyWhenPass is not set, so an equal number of
        // living objects afterwards means that nothing was spawned or deleted and the trigger
        // stayed.
        int before = world.Objects.Count;
        world.Step(Frame);
        // The pass is still recorded when there is no target to act on, so a missing target does
        // not leave the trigger testing again.
        Assert.True(c.stop);
        Assert.Equal(before, world.Objects.Count(o => !o.IsDestroyed));
    }

    [Fact]
    public void Spawn_without_a_template_is_logged_once_and_skipped()
    {
        var world = new World();
        EventSetting.globalInt[1] = 1;
        var c = world.CreateObject("Lever").AddComponent<SpawnCondition>();
        // Kept up and not stopped, the trigger passes again on every one of the five frames, so a
        // single log line shows that the complaint is held back after the first time.
        c.keepUpdate = true; c.stopCheckingWhenPass = false;
        Frames(world, 5);
        Assert.Equal(1, world.Log.Count("SpawnCondition on \"Lever\": no target object to spawn"));
    }

    [Fact]
    public void An_equal_condition_kept_up_without_stopping_spawns_a_copy_every_frame()
    {
        var world = new World();
        EventSetting.globalInt[4] = 3;
        var template = world.CreateTemplate("Coin");
        var c = world.CreateObject("Fountain").AddComponent<SpawnCondition>();
        c.varId = 4; c.condition = SpawnCondition.ConditionsChecker.Equal; c.conditionValue = 3;
        c.keepUpdate = true; c.stopCheckingWhenPass = false; c.targetObject = template;
        world.Step(Frame);
        int afterFirst = world.Objects.Count(o => o.Name == "Coin");
        Assert.Equal(2, afterFirst); // the test when first enabled, then the frame's own
        Frames(world, 5);
        // One more copy for each of the five frames: 2 + 5 = 7.
        Assert.Equal(afterFirst + 5, world.Objects.Count(o => o.Name == "Coin"));
        Assert.False(c.stop);

        // Equal holds only at 3, so raising the variable to 4 ends the spawning at once and the
        // count stays at 7 over three more frames.
        EventSetting.globalInt[4] = 4;
        Frames(world, 3);
        Assert.Equal(afterFirst + 5, world.Objects.Count(o => o.Name == "Coin"));
    }

    [Fact]
    public void A_condition_that_stops_when_passed_acts_once_but_still_tests_when_first_enabled()
    {
        var world = new World();
        EventSetting.globalInt[1] = 1;
        var template = world.CreateTemplate("Coin");
        var c = world.CreateObject("Fountain").AddComponent<SpawnCondition>();
        // stopCheckingWhenPass keeps its default here. The test on first enabling passes and sets
        // stop, so the first frame's own test is skipped and one copy appears instead of two.
        c.keepUpdate = true; c.targetObject = template;
        Frames(world, 4);
        Assert.Single(world.Objects, o => o.Name == "Coin");
        Assert.True(c.stop);

        // A copy of a stopped trigger still runs its first test.
        var template2 = world.CreateTemplate("Fountain2");
        var c2 = template2.AddComponent<SpawnCondition>();
        // The copy made below inherits stop = true, and slot 1 still holds 1. Its first test runs
        // without regard to stop and adds one coin to the existing one, giving 2.
        c2.targetObject = template; c2.stop = true;
        world.Instantiate(template2, default, System.Numerics.Quaternion.Identity);
        world.Step(Frame);
        Assert.Equal(2, world.Objects.Count(o => o.Name == "Coin"));
    }

    [Fact]
    public void A_bool_condition_hides_its_target_while_the_flag_fails_and_shows_it_once_true()
    {
        var world = new World();
        var bridge = world.CreateObject("Bridge");
        var c = world.CreateObject("Signpost").AddComponent<SpawnConditionBool>();
        c.boolId = 12; c.condition = true; c.eventAction = SpawnConditionBool.EvAction.Enable;
        c.keepUpdate = true; c.disableWhenFail = true; c.targetObject = bridge;
        // Flag 12 is still false while true is wanted, so the test fails and disableWhenFail hides
        // the bridge.
        world.Step(Frame);
        Assert.False(bridge.ActiveSelf);
        // Showing the bridge by hand proves that a failing trigger hides it at every test, not
        // just at the first. Other code cannot keep such a target visible while the flag is unset.
        bridge.SetActive(true);
        world.Step(Frame);
        Assert.False(bridge.ActiveSelf); // hidden again at the next test

        EventSetting.globalBoolean[12] = true;
        world.Step(Frame);
        Assert.True(bridge.ActiveSelf);
        Assert.True(c.stop);
    }

    /// <summary>
    /// The trigger compares for equality and does not simply ask whether the flag is set, so an
    /// unset flag passes when false is the wanted value.
    /// </summary>
    [Theory]
    // flag value, wanted value, passes
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_bool_condition_passes_when_the_flag_has_the_wanted_value(bool flag, bool wanted, bool passes)
    {
        var world = new World();
        EventSetting.globalBoolean[0] = flag;
        var target = world.CreateObject("Wall");
        var c = world.CreateObject("T").AddComponent<SpawnConditionBool>();
        c.boolId = 0; c.condition = wanted; c.eventAction = SpawnConditionBool.EvAction.Delete; c.targetObject = target;
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(passes, target.IsDestroyed);
    }

    [Fact]
    public void Global_condition_with_defaults_on_a_fresh_start_does_nothing()
    {
        var world = new World();
        var template = world.CreateTemplate("Reward");
        var c = world.CreateObject("Watcher").AddComponent<GlobalConditionC>();
        c.targetObject = template;
        Frames(world, 3);
        // eventVar starts at 0 and the default condition does not hold for it. A pass would have
        // destroyed the watcher, so its survival shows that no test passed.
        Assert.False(c.GameObject.IsDestroyed);
        Assert.DoesNotContain(world.Objects, o => o.Name == "Reward");
    }

    [Fact]
    public void Global_condition_spawns_when_its_variable_reaches_the_value_and_goes()
    {
        var world = new World();
        // With the same defaults a 1 passes in the Enable and Delete test and a 0 fails on a fresh
        // start, so the default comparison is not tied to one exact value.
        GlobalConditionC.eventVar[1] = 2;
        var template = world.CreateTemplate("Reward");
        template.AddComponent<MessageRecorder>();
        var c = world.CreateObject("Watcher").AddComponent<GlobalConditionC>();
        c.targetObject = template; c.sendMsgTo = "Ping";
        world.Step(Frame);
        var reward = Assert.Single(world.Objects, o => o.Name == "Reward");
        Assert.Equal(new[] { "Ping active=True" }, reward.GetComponent<MessageRecorder>()!.received);
        // destroyWhenPass was not set: this component removes its object after a pass by default,
        // whereas a SpawnCondition stays unless told to go.
        Assert.True(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void Global_condition_kept_up_without_destroying_acts_every_frame()
    {
        var world = new World();
        GlobalConditionC.eventVar[3] = 5;
        var target = world.CreateObject("Bell");
        var recorder = target.AddComponent<MessageRecorder>();
        var c = world.CreateObject("Watcher").AddComponent<GlobalConditionC>();
        c.eventId = 3; c.conditionValue = 5; c.eventAction = GlobalConditionC.EvAction.None;
        // destroyWhenPass has to be switched off or the watcher would be gone after its first
        // pass. With checkFromStart off as well, four frames give exactly four messages, with no
        // extra one from the start.
        c.targetObject = target; c.sendMsgTo = "Ping"; c.keepUpdate = true; c.checkFromStart = false; c.destroyWhenPass = false;
        Frames(world, 4);
        Assert.Equal(4, recorder.received.Count);
    }

    [Theory]
    [InlineData(GlobalConditionC.EvAction.Enable)]
    [InlineData(GlobalConditionC.EvAction.Delete)]
    public void Global_condition_shows_or_deletes_its_target(GlobalConditionC.EvAction action)
    {
        var world = new World();
        GlobalConditionC.eventVar[1] = 1;
        var target = world.CreateObject("Secret");
        var recorder = target.AddComponent<MessageRecorder>();
        // The target starts hidden for both actions. Enable must show it before sending, or the
        // recorder would note it as inactive, and Delete must work on an object that is switched
        // off.
        target.SetActive(false);
        var c = world.CreateObject("Watcher").AddComponent<GlobalConditionC>();
        c.eventAction = action; c.targetObject = target; c.sendMsgTo = "Ping";
        world.Step(Frame);
        if (action == GlobalConditionC.EvAction.Enable)
        {
            Assert.True(target.ActiveSelf);
            Assert.Equal(new[] { "Ping active=True" }, recorder.received);
        }
        else Assert.True(target.IsDestroyed);
    }

    /// <summary>
    /// The rows use the first index past the end, 20 and 300, and the first one below the start,
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "GlobalConditionC on \"T\": eventId 20 is outside 0..19; trigger switched off")]
    [InlineData(1, 300, "SpawnCondition on \"T\": varId 300 is outside 0..299; trigger switched off")]
    [InlineData(2, -1, "SpawnConditionBool on \"T\": boolId -1 is outside 0..299; trigger switched off")]
    public void An_index_outside_its_table_switches_the_trigger_off_with_a_log_line(int which, int index, string line)
    {
        var world = new World();
        var go = world.CreateObject("T");
        // keepUpdate would bring the bad index up again on each of the three frames, so one log
        // line together with Enabled being false shows that the trigger went off at the first
        // check.
        Component c = which switch
        {
            0 => Set(go.AddComponent<GlobalConditionC>(), g => { g.eventId = index; g.keepUpdate = true; }),
            1 => Set(go.AddComponent<SpawnCondition>(), g => { g.varId = index; g.keepUpdate = true; }),
            _ => Set(go.AddComponent<SpawnConditionBool>(), g => { g.boolId = index; g.keepUpdate = true; }),
        };
        Frames(world, 3);
        Assert.Equal(1, world.Log.Count(line));
        Assert.False(c.Enabled);
    }

    /// <summary>
    /// Hands back the component it has just configured, so that each arm of the switch can stay a
    /// single expression.
    /// </summary>
    static T Set<T>(T c, Action<T> f) { f(c); return c; }
}
