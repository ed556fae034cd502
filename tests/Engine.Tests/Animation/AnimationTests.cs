/*
 * Checks the two ways of animating an object in a World that is stepped by hand: Animation, which
 * plays named clips on layers, and Animator, which moves between states when parameters change.
 * Player and MakeAnimator build the object and take one step, so each test starts with "idle"
 * running. The tests then make a call, step a counted number of frames and read the state back;
 * what is read before a step shows which effects are immediate. PoseSampler comes last, turning
 * the playing clip into a pose and a phase.
 */
namespace Silkfang.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// The step counts below follow from this: 50 steps make one second, so a clip of 0.5 s at
    /// normal speed takes 25.
    /// </summary>
    const float Dt = 0.02f;

    static (World w, Animation anim) Player()
    {
        var w = new World();
        var go = w.CreateObject("model");
        Animation anim;
        using (w.Batch())
        {
            // The default clip and the others are assigned inside the batch, so they are all in
            // place before the first step.
            anim = go.AddComponent<Animation>();
            anim.clip = AnimationClip.Idle("idle", 2f);
            anim.clips.Add(AnimationClip.Run("run", 0.6f));
            anim.clips.Add(AnimationClip.Attack("attack1", 0.5f));
            anim.clips.Add(AnimationClip.Hurt("hurt", 0.4f));
        }
        w.Step(Dt);
        return (w, anim);
    }

    [Fact]
    public void Calls_with_a_missing_clip_do_nothing()
    {
        var (w, anim) = Player();
        Assert.True(anim.IsPlaying("idle"));
        Assert.False(anim.Play("fly"));
        anim.CrossFade("fly", 0.2f);
        // Each call has its own way of reporting a missing clip: Play returns false, PlayQueued
        // returns null, and CrossFade and Stop simply return.
        Assert.Null(anim.PlayQueued("fly", QueueMode.PlayNow));
        anim.Stop("fly");
        // For an unknown name the indexer gives an invalid state and not null, so chained writes
        // do not throw. The writes are dropped: a later read still gives layer 0, speed 1 and
        // length 0.
        anim["fly"].layer = 15;
        anim["fly"].speed = 3f;
        anim["fly"].AddMixingTransform(anim.Transform);
        Assert.False(anim["fly"].IsValid);
        Assert.Equal((0, 1f, 0f), (anim["fly"].layer, anim["fly"].speed, anim["fly"].length));
        Assert.False(anim.IsPlaying("fly"));
        Assert.True(anim.IsPlaying("idle"));
        // Four is the default clip plus the three added to the list; asking for "fly" has added
        // nothing.
        Assert.Equal(4, anim.GetClipCount());
        w.Step(Dt);
        Assert.Equal("idle", anim.Dominant!.name);
    }

    [Fact]
    public void Lengths_layers_and_speeds_are_reported_and_plays_stop_their_layer_only()
    {
        var (w, anim) = Player();
        anim["attack1"].layer = 15;
        anim["attack1"].speed = 2f;
        Assert.Equal((0.5f, 15, 2f), (anim["attack1"].length, anim["attack1"].layer, anim["attack1"].speed));
        Assert.Equal(0.6f, anim.GetClip("run")!.length);

        // "run" shares layer 0 with "idle" and so stops it, while "attack1" on layer 15 leaves
        // "run" playing and becomes dominant as the higher layer.
        anim.Play("run");
        Assert.False(anim.IsPlaying("idle"));
        anim.Play("attack1");
        Assert.True(anim.IsPlaying("run"));
        Assert.Equal("attack1", anim.Dominant!.name);
        // 0.5 s at speed 2 lasts 0.25 s: 12 frames of 0.02 s, gone on the 13th.
        for (int i = 0; i < 12; i++) w.Step(Dt);
        Assert.True(anim.IsPlaying("attack1"));
        w.Step(Dt);
        Assert.False(anim.IsPlaying("attack1"));
        Assert.True(anim.IsPlaying("run"));
        Assert.Equal("run", anim.Dominant!.name);
    }

    [Fact]
    public void Queued_clips_wait_for_their_layer_or_play_at_once()
    {
        var (w, anim) = Player();
        // Both clips must share a layer, since a queued clip waits for what plays on its own
        // layer.
        anim["hurt"].layer = 5;
        anim["attack1"].layer = 5;
        anim.Play("attack1");
        var queued = anim.PlayQueued("hurt");
        Assert.NotNull(queued);
        Assert.False(anim.IsPlaying("hurt"));
        // "attack1" lasts 0.5 s, or 25 steps; the 26th carries it past its end and lets "hurt"
        // begin.
        for (int i = 0; i < 26; i++) w.Step(Dt);
        Assert.True(anim.IsPlaying("hurt"));
        Assert.False(anim.IsPlaying("attack1"));

        anim.Play("attack1");
        w.Step(Dt);
        // PlayNow skips the wait: "hurt" replaces "attack1" without a step and starts again from
        // time 0.
        anim.PlayQueued("hurt", QueueMode.PlayNow);
        Assert.True(anim.IsPlaying("hurt"));
        Assert.False(anim.IsPlaying("attack1"));
        Assert.Equal(0f, anim["hurt"].time);
    }

    [Fact]
    public void Cross_fade_blends_weights_over_the_fade()
    {
        var (w, anim) = Player();
        anim.CrossFade("run", 0.2f);
        Assert.True(anim.IsPlaying("run"));
        // The clip fading out no longer counts as playing, although it keeps a weight until the
        // fade is over.
        Assert.False(anim.IsPlaying("idle"));
        // Five steps are 0.1 s, half of the 0.2 s fade, so both weights stand at 0.5.
        for (int i = 0; i < 5; i++) w.Step(Dt);
        Assert.Equal(0.5f, anim["run"].weight, 3);
        Assert.Equal(0.5f, anim["idle"].weight, 3);
        // Eleven steps in all make 0.22 s. The fade should end on the tenth, and the extra step
        // keeps rounding from deciding the result.
        for (int i = 0; i < 6; i++) w.Step(Dt);
        Assert.Equal(1f, anim["run"].weight);
        Assert.False(anim["idle"].enabled);
        // A looping clip wraps instead of ending.
        for (int i = 0; i < 100; i++) w.Step(Dt);
        Assert.True(anim.IsPlaying("run"));
        Assert.InRange(anim["run"].time, 0f, 0.6f);
    }

    /// <summary>
    /// Builds an animator whose "attack" state returns to "idle" when its clip ends, while
    /// "stunned" returns when its bool is cleared. No transition leads to "hurt", so only Play
    /// reaches it, and "speed" and "weaponType" steer nothing.
    /// </summary>
    static (World w, Animator animator) MakeAnimator()
    {
        var w = new World();
        var ctrl = new AnimatorController()
            .State("idle", AnimationClip.Idle("idle", 2f))
            .State("attack", AnimationClip.Attack("attack", 0.8f))
            .State("hurt", AnimationClip.Hurt("hurt", 0.4f))
            .State("stunned", AnimationClip.Idle("stunned", 1.5f))
            .Parameter("attack", AnimatorParameterType.Trigger)
            .Parameter("stun", AnimatorParameterType.Bool)
            .Parameter("speed", AnimatorParameterType.Float)
            .Parameter("weaponType", AnimatorParameterType.Int)
            .Transition("", "attack", AnimatorController.When("attack"))
            .Transition("", "stunned", AnimatorController.When("stun"))
            .Transition("stunned", "idle", AnimatorController.When("stun", AnimatorConditionMode.IfNot))
            .ExitTo("attack", "idle");
        Animator a;
        using (w.Batch())
        {
            a = w.CreateObject("hero").AddComponent<Animator>();
            a.controller = ctrl;
        }
        w.Step(Dt);
        return (w, a);
    }

    [Fact]
    public void Animator_play_reports_the_state_just_requested_and_its_clip_length()
    {
        var (w, a) = MakeAnimator();
        Assert.Equal(("idle", 2f), (a.CurrentStateName(), a.GetCurrentAnimatorStateInfo(0).length));
        a.Play("hurt");
        // There is no step after Play: the requested state answers at once, so a caller can read
        // its 0.4 s length straight away.
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("hurt"));
        Assert.Equal(0.4f, info.length);
        Assert.Equal(1, a.GetCurrentAnimatorClipInfoCount(0));
        // Layer 3 does not exist in this controller; asking for it gives a count of 0 and does not
        // throw.
        Assert.Equal(0, a.GetCurrentAnimatorClipInfoCount(3));
    }

    [Fact]
    public void Animator_calls_with_missing_states_or_parameters_do_nothing()
    {
        var (w, a) = MakeAnimator();
        a.Play("fly");
        // The repeat is deliberate: the log must hold one line about the missing state, not one
        // for each call.
        a.Play("fly");
        a.SetTrigger("dance");
        a.SetFloat("weight", 3f);
        // "speed" is a float parameter, so setting it as an integer is ignored and it still reads
        // 0 below.
        a.SetInteger("speed", 2);
        w.Step(Dt);
        Assert.Equal("idle", a.CurrentStateName());
        Assert.Equal(0f, a.GetFloat("weight"));
        Assert.Equal(0f, a.GetFloat("speed"));
        Assert.Single(w.Log.Lines, l => l.Contains("state \"fly\" could not be found"));
        Assert.Contains(w.Log.Lines, l => l.Contains("parameter \"dance\" does not exist"));

        // No controller at all: every call is a quiet no-op.
        var bare = w.CreateObject("bare").AddComponent<Animator>();
        bare.SetBool("run", true);
        bare.Play("run");
        Assert.Equal(("", 0f), (bare.CurrentStateName(), bare.GetCurrentAnimatorStateInfo(0).length));
    }

    [Fact]
    public void Triggers_and_bools_drive_transitions_on_the_next_update()
    {
        var (w, a) = MakeAnimator();
        a.SetTrigger("attack");
        Assert.Equal("idle", a.CurrentStateName());
        w.Step(Dt);
        Assert.Equal("attack", a.CurrentStateName());
        // Taking the transition uses the trigger up, so "attack" is not entered again once it has
        // returned to "idle".
        Assert.False(a.IsTriggerSet("attack"));
        // The attack clip ends after 0.8 s and leaves by its exit transition.
        for (int i = 0; i < 40; i++) w.Step(Dt);
        Assert.Equal("idle", a.CurrentStateName());

        a.SetBool("stun", true);
        w.Step(Dt);
        Assert.Equal("stunned", a.CurrentStateName());
        // A bool is not used up as a trigger is: the state holds over further steps until the bool
        // is cleared.
        w.Step(Dt);
        Assert.Equal("stunned", a.CurrentStateName());
        a.SetBool("stun", false);
        w.Step(Dt);
        Assert.Equal("idle", a.CurrentStateName());
        a.SetInteger("weaponType", 2);
        Assert.Equal(2, a.GetInteger("weaponType"));
    }

    [Fact]
    public void Copies_share_clips_but_not_playback()
    {
        var w = new World();
        var template = w.CreateTemplate("monster");
        var anim = template.AddComponent<Animation>();
        anim.clip = AnimationClip.Idle();
        anim.clips.Add(AnimationClip.Run());
        var a = w.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Animation>()!;
        var b = w.Instantiate(template, default, System.Numerics.Quaternion.Identity).GetComponent<Animation>()!;
        w.Step(Dt);
        a.Play("run");
        // Clips are shared objects, so changing one would show in every copy; which clip plays
        // belongs to each copy alone.
        Assert.Same(a.GetClip("run"), b.GetClip("run"));
        Assert.True(a.IsPlaying("run"));
        Assert.False(b.IsPlaying("run"));
    }

    [Fact]
    public void The_pose_shown_is_the_dominant_clip_at_its_phase()
    {
        var (w, anim) = Player();
        Assert.Equal(PoseKind.Idle, PoseSampler.Current(anim.GameObject).pose);
        anim["attack1"].layer = 15;
        anim.Play("attack1");
        // Five steps are 0.1 s of the 0.5 s clip, which gives the phase 0.2.
        for (int i = 0; i < 5; i++) w.Step(Dt);
        var (pose, phase, _) = PoseSampler.Current(anim.GameObject);
        Assert.Equal(PoseKind.Attack, pose);
        Assert.Equal(0.2f, phase, 3);

        var (_, lying) = PoseSampler.Offset(PoseKind.Death, 1f);
        // At the end of the death pose the body's up axis has almost no height left: the figure
        // lies flat.
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, lying);
        Assert.True(MathF.Abs(up.Y) < 1e-3f);
        // A looping pose ends where it starts, so the loop does not jump.
        Assert.True(System.Numerics.Vector3.Distance(PoseSampler.Offset(PoseKind.Run, 0f).offset, PoseSampler.Offset(PoseKind.Run, 1f).offset) < 1e-5f);
        // An object without any animation gives the empty pose and zeros, not an error.
        Assert.Equal((PoseKind.None, 0f, 0f), PoseSampler.Current(w.CreateObject("rock")));
    }
}
