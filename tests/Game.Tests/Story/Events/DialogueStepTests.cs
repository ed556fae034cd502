/*
 * Runs whole event sequences made of dialogue lines and follows them from activation to the step
 * after the line. Line fills in a dialogue step for a panel built by the rig, and Count, placed
 * after it, raises a number in Vars, so a test can tell whether the sequence has gone past the
 * line. A press completes a line that is still appearing, and a press on a complete line reads it,
 * after which the next step runs. The panel is hidden once no line needs it.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Story.EventSetting;
using static Silkfang.Game.Tests.Story.SequenceRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>A sequence's lines of dialogue: shown, revealed, read with a press and a second press, then hidden.</summary>
public class DialogueStepTests
{
    /// <summary>
    /// Returns an action that fills in a step, not a running line, so one panel can be handed to
    /// several lines.
    /// </summary>
    static Action<EventSetting> Line(SequenceRig r, (UiText text, UiText speaker, UiImage box, UiImage portrait, UiImage overlay) ui, string words) =>
        S(ParametersType.Dialogue, s =>
        {
            s.message = words;
            s.showText = ui.text;
            s.nameText = ui.speaker;
            s.stringVar = "Captive";
            s.textBoxVar = ui.box;
            s.imageVar = ui.portrait;
            s.colorVar = Color.Cyan;
        });

    [Theory]
    [InlineData("e")]
    [InlineData("return")]
    [InlineData("mouse 0")]
    [InlineData("space")]
    public void A_line_shows_its_box_speaker_and_portrait_reveals_and_the_second_press_hides_it_and_goes_on(string key)
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var a = r.Sequence("Talk", Line(r, ui, "You came for me!"), Count(1));
        r.Step();
        a.ActivateEvent();
        Assert.True(ui.box.GameObject.ActiveSelf && ui.portrait.GameObject.ActiveSelf && ui.speaker.GameObject.ActiveSelf && ui.text.GameObject.ActiveSelf);
        Assert.Equal("Captive", ui.speaker.text);
        Assert.Equal(Color.Cyan, ui.portrait.color);
        // The panel is up before any character is, since no frame has run after the activation.
        Assert.Equal("", ui.text.text);

        r.StepSeconds(0.3f);
        // The line has 16 characters, so an upper limit of 15 means at least one is still hidden.
        Assert.InRange(ui.text.text.Length, 1, 15);
        Assert.StartsWith(ui.text.text, "You came for me!");

        r.Press(key);
        Assert.Equal("You came for me!", ui.text.text);
        // A count still at 0 means the completing press did not also move the sequence on.
        Assert.Equal(0, r.Vars[1]);
        Assert.True(ui.text.GameObject.ActiveSelf);

        r.Press(key);
        Assert.Equal(1, r.Vars[1]);
        Assert.False(ui.box.GameObject.ActiveSelf || ui.portrait.GameObject.ActiveSelf || ui.speaker.GameObject.ActiveSelf || ui.text.GameObject.ActiveSelf);
        Assert.False(a.InRun);
    }

    [Fact]
    public void Two_lines_in_a_row_share_the_panel_and_each_takes_its_own_two_presses()
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var a = r.Sequence("Talk", Line(r, ui, "One."), Line(r, ui, "Two."), Count(1));
        r.Step();
        a.ActivateEvent();
        r.Press("e");
        r.Press("e");
        // Steps are counted from 0, so 1 is the second line, and the shared text object has to be
        // showing for it.
        Assert.Equal(1, a.runEvent);
        Assert.True(ui.text.GameObject.ActiveSelf);
        // Forty frames let the short line finish by itself, so the single press below is the
        // reading one, not the completing one.
        r.Step(40);
        Assert.Equal("Two.", ui.text.text);
        r.Press("e");
        Assert.Equal(1, r.Vars[1]);
    }

    [Fact]
    public void The_key_press_that_starts_a_sequence_does_not_also_read_its_first_line()
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var sign = r.Sequence("Sign", EventActivator.StartConditions.KeyTrigger, Line(r, ui, "Beware of the Stag King."), Count(1));
        r.Step();
        // Hands the sign to the hero's action trigger, so the press below starts the sequence by
        // that route instead of by ActivateEvent.
        r.story.attack.GetActivator(sign.GameObject, "ActivateTrigger", "Read");
        r.Press("e");
        Assert.True(sign.InRun);
        Assert.True(ui.text.GameObject.ActiveSelf);
        Assert.NotEqual("Beware of the Stag King.", ui.text.text);
    }

    [Fact]
    public void A_restart_during_a_line_closes_the_old_line_and_its_late_reading_does_not_skip_a_step()
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var other = r.DialogueUi();
        // 0: a line on the first panel, 1: count, 2: a line on the second panel, 3: count.
        var a = r.Sequence("Talk", Line(r, ui, "First."), Count(1), Line(r, other, "Second."), Count(2));
        r.Step();
        a.ActivateEvent();
        // Jumps to step 2 while step 0 is still waiting to be read.
        a.ActivateEventId(2);
        Assert.False(ui.text.GameObject.ActiveSelf, "the first line went with its run");
        Assert.True(other.text.GameObject.ActiveSelf);
        r.Press("e");
        r.Press("e");
        // If the first line still reported its reading, the sequence could fall into step 1 and
        // raise Vars[1]. The pair 0 and 1 shows that only the second line was read, and that it
        // led to step 3.
        Assert.Equal((0, 1), (r.Vars[1], r.Vars[2]));
    }

    [Fact]
    public void A_freezing_sequence_that_ends_mid_line_hides_the_line()
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var a = r.Sequence("Talk", Line(r, ui, "Hold still."));
        a.freezePlayerDuringEvent = true;
        r.Step();
        a.ActivateEvent();
        // Switching the sequence's object off ends the run without a key press, so hiding the line
        // and lifting the freeze cannot depend on the line being read.
        a.GameObject.SetActive(false);
        Assert.False(ui.text.GameObject.ActiveSelf);
        Assert.False(r.Globals.freezeAll || r.Globals.onInteracting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_portrait_with_a_camera_shows_its_picture_and_the_camera_draws_only_while_the_line_does(bool withCamera)
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var eye = r.world.CreateObject("Face Cam");
        var cam = eye.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture("face", 64, 64);
        // The camera's object starts switched off, so finding it active during the line shows that
        // the portrait woke it.
        eye.SetActive(false);
        var face = ui.portrait.GameObject.AddComponent<PortraitCamera>();
        if (withCamera) face.camera = cam;
        var a = r.Sequence("Talk", Line(r, ui, "Look at me."), Count(1));
        r.Step();
        a.ActivateEvent();
        r.Step();
        Assert.True(ui.portrait.GameObject.ActiveSelf);
        if (withCamera)
        {
            Assert.Same(cam.targetTexture, ui.portrait.sprite?.texture);
            Assert.True(eye.ActiveSelf, "the face's camera rests while the face shows");
        }
        else
        {
            // Without a camera the portrait stays the line's colour, and the designer is told.
            Assert.Null(ui.portrait.sprite);
            Assert.True(r.Logged("PortraitCamera on \"Portrait\": no camera with a picture to show; the portrait keeps its colour"));
        }
        r.Press("e");
        r.Press("e");
        Assert.False(ui.portrait.GameObject.ActiveSelf);
        Assert.False(eye.ActiveSelf, "the face's camera still draws after the line");
    }

    // A portrait naming a speaker the scene does not have (it fell, it was never spawned) says so once and leaves
    // its camera where the scene put it.
    [Fact]
    public void A_portrait_whose_speaker_is_missing_says_so_once_and_its_camera_stays()
    {
        var r = new SequenceRig();
        var ui = r.DialogueUi();
        var eye = r.world.CreateObject("Face Cam");
        var cam = eye.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture("face", 64, 64);
        eye.Transform.Position = new System.Numerics.Vector3(4, 2, 1);
        eye.SetActive(false);
        var face = ui.portrait.GameObject.AddComponent<PortraitCamera>();
        face.camera = cam;
        face.subject = "Tegg";
        var a = r.Sequence("Talk", Line(r, ui, "Where is everyone?"), Count(1));
        // Two rounds of the same line give the message two chances to be logged, and Assert.Single
        // then holds it to one.
        for (int round = 0; round < 2; round++)
        {
            r.Step();
            a.ActivateEvent();
            r.Step();
            // Even with no subject to aim at, the camera is switched on for the line and keeps its
            // position.
            Assert.True(eye.ActiveSelf);
            Assert.Equal(new System.Numerics.Vector3(4, 2, 1), eye.Transform.Position);
            r.Press("e");
            r.Press("e");
        }
        Assert.Single(r.world.Log.Lines, l => l == "PortraitCamera on \"Portrait\": no \"Tegg\" to look at; the camera stays where it stands");
    }
}
