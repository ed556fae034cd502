/*
 * Checks the driver of a sequence, EventActivator: how it starts, moves from step to step, waits,
 * ends and gives back the freeze it took. SequenceRig supplies the world, and Count steps raise
 * numbered variables, so a test can read from r.Vars which steps ran and how often. ActivateEvent
 * runs steps inside the call until one has to wait; after that the run goes on only as frames are
 * stepped. InRun tells whether a run is under way, runEvent which step it stands on, and the
 * freeze flags in Globals must be clear again however a freezing run ends.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>How a sequence starts, runs its steps, jumps, waits, restarts and ends.</summary>
public class SequenceDriverTests
{
    /// <summary>
    /// No frame is stepped in this test, so each run starts, passes its three steps and ends inside
    /// the ActivateEvent call.
    /// </summary>
    [Fact]
    public void Instant_steps_run_as_one_chain_in_the_frame_and_the_sequence_ends_idle()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Lever", Count(1), Count(1), Count(2));
        a.ActivateEvent();
        Assert.Equal(2, r.Vars[1]);
        Assert.Equal(1, r.Vars[2]);
        Assert.False(a.eventRunning);
        Assert.False(a.InRun);
        Assert.Equal(0, a.runEvent);

        // Ended after its last step, it starts again at step 0.
        a.ActivateEvent();
        Assert.Equal(4, r.Vars[1]);
    }

    [Fact]
    public void A_wait_holds_for_its_game_seconds_stands_still_at_time_scale_0_and_a_start_while_running_is_ignored()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Gate", Count(1), Wait(2), Count(2));
        a.ActivateEvent();
        Assert.True(a.eventRunning);
        // runEvent is the index of the step the run is standing on, here the Wait, and not of the
        // one to come.
        Assert.Equal(1, a.runEvent);
        r.StepSeconds(1);
        a.ActivateEvent(); // running: ignored
        Assert.Equal(1, r.Vars[1]);

        // The wait counts game time, so five seconds of frames at scale 0 add nothing to the one
        // second already waited.
        r.world.Time.TimeScale = 0;
        r.StepSeconds(5);
        Assert.Equal(0, r.Vars[2]);
        Assert.True(a.Waiting);

        r.world.Time.TimeScale = 1;
        // Brings the wait to about 1.95 s of its 2, and the next 0.1 s takes it over the end.
        r.StepSeconds(0.95f);
        Assert.Equal(0, r.Vars[2]);
        r.StepSeconds(0.1f);
        Assert.Equal(1, r.Vars[2]);
        Assert.False(a.eventRunning);
    }

    [Fact]
    public void A_wait_of_no_time_hands_over_in_the_next_frame()
    {
        var r = new SequenceRig();
        // Even a wait of zero gives up the frame, so the steps after it do not run inside
        // ActivateEvent.
        var a = r.Sequence("Blink", Wait(0), Count(1));
        a.ActivateEvent();
        Assert.Equal(0, r.Vars[1]);
        r.Step();
        Assert.Equal(1, r.Vars[1]);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_wait_does_not_let_the_old_wait_skip_a_step()
    {
        var r = new SequenceRig();
        // Step 0 waits 1 s, step 1 counts, step 2 waits 1 s, step 3 counts.
        var a = r.Sequence("Bell", Wait(1), Count(1), Wait(1), Count(2));
        a.ActivateEvent();
        r.StepSeconds(0.5f);
        // The old wait had 0.5 s left. If it still counted, it would end within the next 0.75 s
        // and raise variable 1 early; the new one ends at about 1.05 s.
        a.ActivateEventId(0); // the new run waits its own full second
        r.StepSeconds(0.75f);
        Assert.Equal(0, r.Vars[1]);
        r.StepSeconds(0.3f);
        Assert.Equal(1, r.Vars[1]);
        Assert.Equal(2, a.runEvent);

        // ActivateEventId(2) while waiting there restarts at step 2, not at step 3.
        r.StepSeconds(0.5f);
        // The same trap on the later wait: about 0.5 s of it have passed, so a leftover timer
        // would fire during the next 0.75 s and let step 3 count too soon.
        a.ActivateEventId(2);
        r.StepSeconds(0.75f);
        Assert.Equal(0, r.Vars[2]);
        r.StepSeconds(0.3f);
        Assert.Equal(1, r.Vars[2]);
        Assert.False(a.InRun);
    }

    /// <summary>
    /// Each row runs to its end within one start. In the jump back, the check sees variable 1 at 1
    /// and 2, both less than 3, and returns to step 0; at 3 it goes to step 2, which gives 3 and 1.
    /// </summary>
    public static TheoryData<string, Action<EventSetting>[], int, int> Jumps => new()
    {
        // what, the steps, variable 1 and variable 2 after one start
        { "a jump skips a step", [Jump(2), Count(1), Count(2)], 0, 1 },
        { "a jump back runs the steps again", [Count(1), S(ParametersType.ConditionCheck, s => { s.intVar = 1; s.intVar2 = 3; s.condi = ConditionChecker.Less; s.intVar3 = 0; s.intVar4 = 2; }), Count(2)], 3, 1 },
        { "a break ends before the last step", [Count(1), S(ParametersType.BreakEvent), Count(2)], 1, 0 },
        { "a jump past the end ends the sequence", [Count(1), Jump(7), Count(2)], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Jumps_branches_and_breaks_choose_the_next_step(string what, Action<EventSetting>[] steps, int v1, int v2)
    {
        var r = new SequenceRig();
        var a = r.Sequence("Path", steps);
        a.ActivateEvent();
        // The row's description goes into the message, so a failure names its case together with
        // the values found.
        Assert.True(v1 == r.Vars[1] && v2 == r.Vars[2], $"{what}: variables {r.Vars[1]} and {r.Vars[2]}");
        Assert.False(a.InRun);
        Assert.Equal(0, a.runEvent);
    }

    [Fact]
    public void A_jump_to_a_step_that_does_not_exist_is_logged_and_ends_the_sequence()
    {
        var r = new SequenceRig();
        // Unlike a jump past the end, a negative index is checked here for a log line that names
        // the step and the sequence's length.
        var a = r.Sequence("Path", Count(1), Jump(-1));
        a.ActivateEvent();
        Assert.True(r.Logged("there is no step -1 (the sequence has 2); it ends"));
        Assert.False(a.eventRunning);
    }

    [Theory]
    [InlineData(ParametersType.GoToEvent)]
    [InlineData(ParametersType.ConditionCheck)]
    public void A_loop_with_no_wait_runs_its_budget_in_a_frame_logs_once_and_goes_on_next_frame(ParametersType loop)
    {
        var r = new SequenceRig();
        // Count, then back to step 0: two steps a turn, forever.
        var back = loop == ParametersType.GoToEvent ? Jump(0) : S(loop, s => { s.intVar = 9; s.intVar3 = 0; s.intVar4 = 0; });
        // Each turn spends two steps of the budget, one on the count and one on the way back, so a
        // frame raises variable 1 by StepBudget / 2. In the ConditionCheck case both branches lead
        // to step 0, so its outcome does not matter.
        var a = r.Sequence("Spinner", Count(1), back);
        a.ActivateEvent();
        Assert.Equal(EventActivator.StepBudget / 2, r.Vars[1]);
        Assert.Equal(1, r.LogCount("steps in one frame with no wait"));
        r.Step();
        Assert.Equal(EventActivator.StepBudget, r.Vars[1]);
        r.Step();
        // The loop has used up its budget in three frames by now, yet the log line stands once, so
        // it is not repeated per frame.
        Assert.Equal(1, r.LogCount("steps in one frame with no wait"));

        // Ending it stops the loop; a restart runs again.
        a.EndEvent();
        r.Step();
        // Three frames' worth of counts, 3 × StepBudget / 2; the frame stepped after EndEvent
        // added none.
        Assert.Equal(EventActivator.StepBudget * 3 / 2, r.Vars[1]);
        a.ActivateEvent();
        Assert.Equal(EventActivator.StepBudget * 2, r.Vars[1]);
    }

    [Fact]
    public void A_long_chain_of_instant_steps_does_not_deepen_the_stack()
    {
        var r = new SequenceRig();
        // A driver that called itself for each step would go 5000 calls deep here. The whole chain
        // also has to fit into one frame's StepBudget, since no frame is stepped before the count
        // is read.
        var steps = Enumerable.Range(0, 5000).Select(_ => Count(1)).ToArray();
        var a = r.Sequence("Long", steps);
        a.ActivateEvent();
        Assert.Equal(5000, r.Vars[1]);
    }

    [Fact]
    public void An_automatic_start_runs_when_first_enabled_without_counting_as_running()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Intro", EventActivator.StartConditions.AutoStart, Count(1), Wait(1), Count(2));
        Assert.Equal(0, r.Vars[1]);
        // The first frame starts the sequence; creating it has run nothing yet.
        r.Step();
        Assert.Equal(1, r.Vars[1]);
        Assert.True(a.InRun);
        // An automatic run shows in InRun but not in eventRunning, so code that asks whether a
        // sequence is under way has to read InRun.
        Assert.False(a.eventRunning);
        Assert.Equal(a.Transform, a.mainModel);
        r.StepSeconds(1.1f);
        Assert.Equal(1, r.Vars[2]);
    }

    [Fact]
    public void Another_sequence_started_by_a_step_runs_while_the_first_stays_on_that_step()
    {
        var r = new SequenceRig();
        var other = r.Sequence("Door", Count(2));
        var a = r.Sequence("Switch", Count(1), S(ParametersType.ActivateOtherEvent, s => s.objectVar = other.Transform), Count(3));
        a.ActivateEvent();
        Assert.Equal(1, r.Vars[2]);
        // The other sequence has already finished, yet this one stays on step 1: starting another
        // does not move it on. It takes ActivateEventId(2) to reach the last count.
        Assert.Equal(1, a.runEvent);
        Assert.True(a.eventRunning);
        a.ActivateEvent();
        Assert.Equal(1, r.Vars[1]); // refused: it still runs
        a.ActivateEventId(2);
        Assert.Equal(1, r.Vars[3]);
        Assert.False(a.eventRunning);
    }

    [Fact]
    public void Starting_a_hidden_activator_is_refused_so_it_cannot_freeze_a_world_it_gets_no_frames_in()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Hidden", Wait(1));
        // Set so that a start let through by mistake would show in freezeAll. In a hidden object
        // the wait would get no frames, and the freeze would not end.
        a.freezePlayerDuringEvent = true;
        a.GameObject.SetActive(false);
        a.ActivateEvent();
        Assert.False(r.Globals.freezeAll);
        Assert.True(r.Logged("hidden or switched off; the sequence does not start"));
    }
}

/// <summary>The freeze flags a sequence sets, and that none is left behind.</summary>
public class SequenceFreezeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_freezing_sequence_holds_the_world_and_its_end_lets_go(bool lockCam)
    {
        var r = new SequenceRig();
        var a = r.Sequence("Scene", Wait(1), Count(1));
        a.freezePlayerDuringEvent = true;
        a.lockCam = lockCam;
        a.ActivateEvent();
        var g = r.Globals;
        Assert.True(g.freezeAll && g.onInteracting && EventActivator.onInteracting);
        // The camera is frozen only when lockCam asks for it; the world freeze comes in both
        // cases.
        Assert.Equal(lockCam, g.freezeCam);
        Assert.True(a.HoldsFreeze);
        r.StepSeconds(1.1f);
        Assert.False(g.freezeAll || g.onInteracting || g.freezeCam);
        Assert.False(a.HoldsFreeze);
    }

    /// <summary>
    /// The counterpart of the test above: the end of a run lifts the freeze the activator took for
    /// itself, not flags set by its steps. A sequence written like this needs another step to
    /// release them.
    /// </summary>
    [Fact]
    public void A_freeze_step_in_a_sequence_that_does_not_freeze_stays_after_it_ends()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Trap", S(ParametersType.FreezeAll, s => s.boolVar = true), S(ParametersType.LockCamera, s => s.boolVar = true));
        a.ActivateEvent();
        Assert.False(a.InRun);
        Assert.True(r.Globals.freezeAll);
        Assert.True(r.Globals.freezeCam);
    }

    /// <summary>
    /// Ways for an activator to vanish in mid-run. Most act from outside; the row with
    /// ActivateEventId(1) sends the run to the step that deletes the activator's own object, so the
    /// freeze has to be lifted while the driver is still working on a step.
    /// </summary>
    public static TheoryData<string, Action<SequenceRig, EventActivator>> WaysToGo => new()
    {
        { "its object destroyed", (r, a) => r.world.Destroy(a.GameObject) },
        { "its object hidden", (r, a) => a.GameObject.SetActive(false) },
        { "the activator switched off", (r, a) => a.Enabled = false },
        { "its parent hidden", (r, a) => { var p = r.Thing("Holder"); a.Transform.SetParent(p.Transform); p.SetActive(false); } },
        { "its own step deleting it", (r, a) => a.ActivateEventId(1) },
        { "the scene it is in unloading", (r, a) => { r.world.Scenes.Register("Elsewhere", w => w.CreateObject("Floor")); r.world.Scenes.Load("Elsewhere"); } },
    };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void A_freezing_sequence_that_goes_away_while_running_lifts_its_freeze(string how, Action<SequenceRig, EventActivator> goAway)
    {
        var r = new SequenceRig();
        // Step 0 waits (a line read or a long wait); step 1 deletes its own object, then a wait would follow.
        var a = r.Sequence("Cut", Wait(30), S(ParametersType.DeleteObject, s => s.target = null), Wait(30));
        // The step's target can be set only now, because the activator it points to does not exist
        // until Sequence has returned.
        a.Steps[1].target = a.Transform;
        a.freezePlayerDuringEvent = true;
        a.lockCam = true;
        a.ActivateEvent();
        Assert.True(r.Globals.freezeAll);
        goAway(r, a);
        // The flags have to be clear after two frames, not necessarily as soon as goAway returns.
        r.Step(2);
        var g = r.Globals;
        Assert.False(g.freezeAll || g.onInteracting || g.freezeCam, how);
    }

    [Fact]
    public void The_action_key_starts_only_a_key_sequence_and_only_while_the_game_runs()
    {
        var r = new SequenceRig();
        var a = r.Sequence("Sign", EventActivator.StartConditions.KeyTrigger, Count(1));
        // Each obstacle is tried alone, first the freeze and then time scale 0, and removed before
        // the next, so that either one is shown to be enough to refuse the key.
        r.Globals.freezeAll = true;
        a.ActivateTrigger();
        r.Globals.freezeAll = false;
        r.world.Time.TimeScale = 0;
        a.ActivateTrigger();
        Assert.Equal(0, r.Vars[1]);
        r.world.Time.TimeScale = 1;
        a.ActivateTrigger();
        Assert.Equal(1, r.Vars[1]);

        // Nothing stands in the way now, so the refusal comes from the Collide start condition
        // alone.
        var touch = r.Sequence("Stone", EventActivator.StartConditions.Collide, Count(2));
        touch.ActivateTrigger();
        Assert.Equal(0, r.Vars[2]);
    }
}

/// <summary>A step that throws, standing in for a fault in a step's work.</summary>
public sealed class FaultyReceiver : Component
{
    /// <summary>
    /// Called by name: the SendMessage step below carries "Break" in msgString, so renaming this
    /// method would leave that step without its fault.
    /// </summary>
    public void Break() => throw new InvalidOperationException("broken gear");
}

/// <summary>
/// Covers the end of a run by an exception, where the freeze has to be lifted although the sequence
/// never reaches its last step.
/// </summary>
public class SequenceFaultTests
{
    [Fact]
    public void A_step_that_breaks_ends_its_sequence_and_lifts_its_freeze()
    {
        var r = new SequenceRig();
        // The message step has no target and reaches the receiver on the activator's own object.
        // The wait behind it would keep the run and its freeze alive if the fault did not end
        // them.
        var a = r.Sequence("Machine", S(ParametersType.SendMessage, s => s.msgString = "Break"), Wait(5));
        a.GameObject.AddComponent<FaultyReceiver>();
        a.freezePlayerDuringEvent = true;
        r.Step();
        // A test world lets the receiver's fault out through the step.
        Assert.Throws<EngineCallbackException>(a.ActivateEvent);
        // The exception has already left ActivateEvent, so the clean-up must happen on its way out
        // and not in a later frame.
        Assert.False(a.InRun);
        Assert.False(r.Globals.freezeAll || r.Globals.onInteracting);
    }
}
