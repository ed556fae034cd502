/*
 * Covers how World.Step turns frame time into fixed steps, phases and routine progress. A routine
 * runs at once up to its first yield when started, then moves on in later frames, between Update
 * and LateUpdate for a plain yield; most expected counts here therefore include one entry made
 * before any Step. StartRoutine gives a handle that stays valid, while RunRoutine gives a ticket
 * to a record that is reused after the routine ends. The last test covers exceptions thrown by
 * callbacks.
 */
using System.Collections;

namespace Silkfang.Engine.Tests;

public class FrameTests
{
    /// <summary>
    /// Time left over from a frame must carry into the next. 100 frames of 0.016 make 1.6 s, or 80
    /// steps of 0.02, though no single frame is long enough for one; 10 frames of 0.05 make 25
    /// steps, where dropping the remainder would give 20.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 100, 80)]
    [InlineData(0.05f, 10, 25)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(0.02f, 50, 50)]
    public void Fixed_steps_follow_scaled_time(float dt, int frames, int expectedSteps)
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        for (int i = 0; i < frames; i++) world.Step(dt);
        Assert.Equal(expectedSteps, p.fixedUpdates);
        Assert.Equal(frames, p.updates);
    }

    [Fact]
    public void Phases_run_in_frame_order()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        world.Step(0.02f);
        // Drops the entries from creation and the first frame, such as Awake and Start, which
        // would not appear in an ordinary frame.
        p.journal.Clear();
        p.StartRoutine(p.Ticker("Routine"));
        // Starting the ticker has already logged one ".Routine", which must go too, or the list
        // would begin with it.
        p.journal.Clear();
        world.Step(0.02f);
        Assert.Equal(new[] { ".FixedUpdate", ".Update", ".Routine", ".LateUpdate", ".OnGui" }, p.journal);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_but_not_frames_or_unscaled_waits()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Scaled() { yield return new WaitSeconds(0.1f); log.Add("scaled"); }
        IEnumerator Unscaled() { yield return new WaitUnscaled(0.1f); log.Add("unscaled"); }
        // This frame runs at normal speed, which is why the counters below expect 21 and not 20.
        world.Step(0.02f);
        world.Time.TimeScale = 0;
        p.StartRoutine(Scaled());
        p.StartRoutine(Unscaled());
        int fixedBefore = p.fixedUpdates;
        double timeBefore = world.Time.GameTime;
        // 20 frames make 0.4 s of unscaled time, well past the 0.1 s wait, while the scaled wait
        // has not moved at all.
        for (int i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(fixedBefore, p.fixedUpdates);
        Assert.Equal(timeBefore, world.Time.GameTime);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(21, p.updates);
        Assert.Equal(21, p.lateUpdates);
        Assert.Equal(21, p.guis);
        Assert.Equal(new[] { "unscaled" }, log);
        world.Time.TimeScale = 1;
        // Five frames of 0.02 are the full 0.1 s, so the scaled wait lost nothing and gained
        // nothing during the stop.
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal(new[] { "unscaled", "scaled" }, log);
    }

    /// <summary>
    /// A wait ends on the frame where its time is reached: 0.1 s takes 5 frames of 0.02. Zero and
    /// negative waits still cost one frame, so a loop that yields them cannot hang a frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.5f, 25)]
    [InlineData(1.0f, 50)]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    public void Game_time_waits_resume_on_whole_frames(float seconds, int expectedFrames)
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        world.Step(0.02f);
        int resumedAt = -1;
        IEnumerator Wait() { yield return new WaitSeconds(seconds); resumedAt = world.Time.FrameCount; }
        int startFrame = world.Time.FrameCount;
        p.StartRoutine(Wait());
        // The five spare frames let a late wake-up show as a wrong number; a wait that never ends
        // leaves resumedAt at -1.
        for (int i = 0; i < expectedFrames + 5; i++) world.Step(0.02f);
        Assert.Equal(expectedFrames, resumedAt - startFrame);
    }

    [Fact]
    public void Routines_start_synchronously_and_nest_and_wait_for_each_other()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner-a"); yield return null; log.Add("inner-b"); }
        IEnumerator Outer() { log.Add("outer-a"); yield return Inner(); log.Add("outer-b"); }
        p.StartRoutine(Outer());
        // No frame has run yet: starting the outer routine also starts the nested one and runs it
        // to its first yield.
        Assert.Equal(new[] { "outer-a", "inner-a" }, log);
        world.Step(0.02f);
        // The outer routine goes on in the same frame in which the inner one ends, so nesting
        // costs no extra frame.
        Assert.Equal(new[] { "outer-a", "inner-a", "inner-b", "outer-b" }, log);

        var first = p.StartRoutine(Counter(log, "c", 3))!;
        IEnumerator After() { yield return first; log.Add("after"); }
        p.StartRoutine(After());
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        // Also fails if "after" was never logged, since IndexOf then gives -1.
        Assert.True(log.IndexOf("after") > log.LastIndexOf("c"));
    }

    [Fact]
    public void A_routine_without_a_handle_runs_as_one_with_and_its_record_serves_the_next_once_it_ends()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Body(string tag)
        {
            log.Add(tag + " a " + world.Time.FrameCount);
            // Covers the two kinds of waiting a record must keep track of, a nested routine and
            // then a timed wait. 0.05 s is 2.5 frames of 0.02, so the wait ends on the third.
            yield return Counter(new List<string>(), "", 2);
            yield return new WaitSeconds(0.05f);
            log.Add(tag + " b " + world.Time.FrameCount);
        }
        var held = p.StartRoutine(Body("held"))!;
        p.RunRoutine(Body("free"));
        for (int i = 0; i < 8; i++) world.Step(0.02f);
        Assert.True(held.IsDone);
        // Side by side, the same steps on the same frames.
        Assert.Equal(log.Where(l => l.StartsWith("held", StringComparison.Ordinal)).Select(l => l[4..]),
            log.Where(l => l.StartsWith("free", StringComparison.Ordinal)).Select(l => l[4..]));
        // Two routines ended but only one record is spare: the one started without a handle. The
        // other stays with its handle, so held.IsDone keeps its meaning.
        Assert.Equal(1, world.Routines.Spare);

        // The next start takes the ended record and lives its own life; a handle given out is never reused.
        log.Clear();
        p.RunRoutine(Body("again"));
        Assert.Equal(0, world.Routines.Spare);
        for (int i = 0; i < 8; i++) world.Step(0.02f);
        Assert.Equal(2, log.Count);
        Assert.True(held.IsDone);
        // Stopped with its owner, as any routine.
        p.RunRoutine(p.Ticker("tick"));
        int ticks = p.journal.Count(j => j == ".tick");
        p.StopAllRoutines();
        world.Step(0.02f);
        Assert.Equal(ticks, p.journal.Count(j => j == ".tick"));
    }

    [Fact]
    public void A_ticket_tells_its_own_routine_ended_and_stops_only_it_even_once_the_record_serves_another()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator Twice(string tag)
        {
            log.Add(tag + "1");
            yield return null;
            log.Add(tag + "2");
        }
        // A default ticket belongs to no routine: it reads as done, and stopping it must do
        // nothing rather than throw.
        Assert.True(default(RoutineTicket).IsDone);
        default(RoutineTicket).Stop();

        var first = p.RunRoutine(Twice("a"));
        Assert.False(first.IsDone);
        // One frame is enough: "a1" was logged at the start, and this step logs "a2" and runs the
        // routine to its end.
        world.Step(0.02f);
        Assert.True(first.IsDone);

        // The ended record serves the next start; the old ticket neither sees nor stops it.
        var second = p.RunRoutine(Twice("b"));
        // Zero spare records proves that the second routine really took over the first one's
        // record; without that, the checks on the old ticket would show nothing.
        Assert.Equal(0, world.Routines.Spare);
        Assert.True(first.IsDone);
        first.Stop();
        Assert.False(second.IsDone);
        world.Step(0.02f);
        Assert.Equal(new[] { "a1", "a2", "b1", "b2" }, log);

        // Stopped by its ticket, a routine takes no further step.
        var third = p.RunRoutine(Twice("c"));
        third.Stop();
        Assert.True(third.IsDone);
        world.Step(0.02f);
        Assert.DoesNotContain("c2", log);

        // Nothing starts on an inactive object: the ticket is empty.
        p.GameObject.SetActive(false);
        Assert.True(p.RunRoutine(Twice("d")).IsDone);
        // The body is not run even up to its first yield.
        Assert.DoesNotContain("d1", log);
    }

    /// <summary>
    /// Logs before it yields, so the first entry comes at the start and the routine ends n frames
    /// later: with n = 3, entries at the start and in frames 1 and 2, and the end in frame 3.
    /// </summary>
    static IEnumerator Counter(List<string> log, string tag, int n)
    {
        for (int i = 0; i < n; i++) { log.Add(tag); yield return null; }
    }

    [Fact]
    public void Fixed_step_wait_resumes_after_the_next_fixed_step()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        world.Step(0.02f);
        int stepsAtResume = -1;
        // Reads the counter at the moment of waking. Resuming ahead of the frame's fixed step
        // would still give the old count.
        IEnumerator W() { yield return WaitFixedStep.Instance; stepsAtResume = p.fixedUpdates; }
        int before = p.fixedUpdates;
        p.StartRoutine(W());
        world.Step(0.02f);
        Assert.Equal(before + 1, stepsAtResume);
    }

    [Fact]
    public void Routines_end_on_deactivation_but_not_when_only_the_component_is_disabled()
    {
        var world = new World();
        var p = world.CreateObject("p").AddComponent<Probe>();
        p.StartRoutine(p.Ticker("tick"));
        p.Enabled = false;
        world.Step(0.02f);
        // One tick from the start and one from the frame with the component disabled.
        Assert.Equal(2, p.journal.Count(j => j == ".tick"));
        p.GameObject.SetActive(false);
        world.Step(0.02f);
        p.GameObject.SetActive(true);
        world.Step(0.02f);
        // Still two: deactivating the object ended the routine, and activating it again does not
        // bring it back.
        Assert.Equal(2, p.journal.Count(j => j == ".tick"));
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on_when_not_rethrown()
    {
        // RethrowExceptions is on by default, as the strict world below relies on: there the same
        // failure leaves Step as an EngineCallbackException.
        var world = new World { RethrowExceptions = false };
        // Created ahead of the good object, so the good one's single update shows that the failure
        // did not cut the frame short.
        world.CreateObject("bad").AddComponent<Thrower>();
        var p = world.CreateObject("good").AddComponent<Probe>();
        world.Step(0.02f);
        Assert.Equal(1, p.updates);
        Assert.Contains(world.Log.Lines, l => l.Contains("Thrower") && l.Contains("boom"));
        Assert.Equal(1, world.ExceptionCount);

        var strict = new World();
        strict.CreateObject("bad").AddComponent<Thrower>();
        Assert.Throws<EngineCallbackException>(() => strict.Step(0.02f));
    }
}
