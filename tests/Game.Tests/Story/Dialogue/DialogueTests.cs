/*
 * Drives the talk window, the event dialogue line, the typewriter, the speech bubble and the help
 * picture, and checks what they show after a counted number of frames. Static helpers such as
 * Opened, Line, Writer and Cricket build a fresh StoryRig with the component ready, and the tests
 * then walk the hero, press keys or step time. Expected frame counts rest on the rig's 64 frames a
 * second, save where a test steps the world with its own frame length. A StoryProbe records the
 * messages sent when a talk or a text ends.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Story.StoryRig;

namespace Silkfang.Game.Tests.Story;

/// <summary>
/// In these tests s is the page number counted from 1, with 0 for a closed talk, and begin is true
/// while a page is still being revealed. NextPage and a key press both complete a page that is
/// still appearing, or turn a complete one, which on the last page closes the talk.
/// </summary>
public class DialogueRevealTests
{
    /// <summary>A talker the hero stands beside, its talk opened on the first page.</summary>
    static (StoryRig rig, DialogueC d) Opened(params TextDialogue[] pages)
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(10), pages);
        // Talking refuses a hero out of range, so the walk has to come first. The first page is
        // left being revealed, so tests that want their own timing call AnimateText again.
        rig.WalkTo(At(10));
        d.Talking();
        return (rig, d);
    }

    /// <summary>
    /// At a frame of 1/64 s and a delay of 0.05 s, four frames bring the wait to 0.0625 and the
    /// fifth types the character, which gives 5. The last row lands exactly on its delay: eight
    /// frames make 0.125 and the ninth types, so a wait equal to the delay counts as reached.
    /// </summary>
    public static TheoryData<float, float, int> Speeds => new()
    {
        // frame time, seconds per character, frames per character
        { 1f / 64f, 0.05f, 5 },   // the wait grows a frame at a time until it reaches the delay, then a tick
        { 1f / 16f, 0.05f, 2 },
        { 0.5f, 0.05f, 2 },       // never more than one character in a frame
        { 1f / 64f, 0.125f, 9 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Characters_appear_one_per_tick_in_unscaled_time_while_the_game_stands_still(float dt, float delay, int framesPerChar)
    {
        var (rig, d) = Opened(new TextDialogue("Silk holds", "fast."));
        d.delay = delay;
        d.AnimateText("Silk holds", "fast.", "", "");
        Assert.Equal(0, rig.world.Time.TimeScale); // the talk paused the game

        var shownAfter = new List<int>();
        for (int f = 0; f < framesPerChar * 4; f++)
        {
            rig.world.Step(dt);
            // With 5 frames a character, the division in the check expects lengths 0, 0, 0, 0, 1
            // for the first five frames, so a character that is early or late by a single frame
            // fails.
            shownAfter.Add(d.str[0].Length);
        }
        // Exactly one character each framesPerChar frames.
        for (int f = 0; f < shownAfter.Count; f++) Assert.Equal((f + 1) / framesPerChar, shownAfter[f]);
        Assert.Equal("Silk", d.str[0]);
    }

    [Fact]
    public void Empty_lines_cost_a_tick_each_before_the_page_is_complete()
    {
        var (rig, d) = Opened(new TextDialogue("ab", "c"));
        d.delay = 0.05f;
        // Clearing the wait makes the count start from nothing, whatever the frames since the talk
        // opened had already added.
        d.wait = 0;
        d.AnimateText("ab", "c", "", "");
        int frames = 0;
        // The limit of 100 turns a reveal that never ends into a failed count instead of a hung
        // test.
        while (d.begin && frames < 100)
        {
            rig.world.Step(0.05f); // each tick takes two frames at this speed
            frames++;
        }
        // "a", "b", "c", then the two empty lines: five ticks of two frames.
        Assert.Equal(10, frames);
        Assert.Equal(["ab", "c", "", ""], d.str);
        Assert.True(d.PageComplete);
    }

    [Fact]
    public void The_talk_key_finishes_a_page_then_turns_it_and_the_last_one_closes_the_talk_once()
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(10), new TextDialogue("The wasps are", "back at the stump."), new TextDialogue("Mind your legs."));
        d.sendMessageWhenDone = "Done";
        // Sits on the talker's own object, where the end message is delivered, and records what
        // arrives.
        var probe = d.GameObject.AddComponent<StoryProbe>();
        rig.WalkTo(At(10));
        rig.Press("e"); // through the hero's action button
        Assert.Equal(1, d.s);
        Assert.True(d.begin);
        Assert.Equal("", d.str[1]);

        rig.Press("e");
        Assert.False(d.begin);
        Assert.Equal(["The wasps are", "back at the stump.", "", ""], d.str);
        Assert.Equal(1, d.s);

        rig.Press("e");
        Assert.Equal(2, d.s);
        Assert.True(d.begin);

        rig.Press("e"); // complete page 2
        rig.Press("e"); // dismiss it
        Assert.Equal(0, d.s);
        Assert.True(d.talkFinish);
        Assert.False(d.showGui);
        Assert.Equal(1, rig.world.Time.TimeScale);
        Assert.True(rig.world.Input.PointerLocked);
        Assert.Equal(["Done"], probe.got);

        // Idle frames after the close would expose an end message sent again from an update.
        rig.Step(5);
        Assert.Equal(["Done"], probe.got);
    }

    [Fact]
    public void The_window_sits_at_the_bottom_of_the_screen_and_its_Next_button_turns_the_page()
    {
        var (rig, d) = Opened(new TextDialogue("one", "two", "three", "four"), new TextDialogue("five"));
        // At 1001 by 600 the layout width is 1001 * 720 / 600, about 1201, and the scale is 5/6,
        // so the box expected at 292 across and 615 wide is drawn at about 243.3 and 512.5.
        rig.world.Screen.Width = 1001;
        rig.world.Screen.Height = 600;
        d.NextPage(); // complete the first page
        // The GUI commands come from a stepped frame, so one has to run after the screen and page
        // changes before the rectangles are read.
        rig.Step();
        var gui = rig.world.Gui;

        // Laid out for a window 720 high (1201 wide at this shape), then scaled to the 600 it has.
        static Rect S(float x, float y, float w, float h) { const float k = 600f / 720f; return new Rect(x * k, y * k, w * k, h * k); }
        Assert.Equal(S(292, 465, 615, 220), gui.OfKind(GuiCommandKind.Texture).Single().rect);
        Assert.Equal(S(337, 500, 500, 200), gui.FindLabel("one")!.Value.rect);
        Assert.Equal(S(337, 590, 500, 200), gui.FindLabel("four")!.Value.rect);
        Assert.Equal(S(760, 620, 100, 30), gui.FindText("Next").Single().rect);

        Assert.True(rig.world.ClickGuiButton("Next"));
        Assert.Equal(2, d.s);
    }

    [Fact]
    public void A_talk_that_does_not_stop_time_freezes_the_world_instead()
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(10), new TextDialogue("hello"));
        // Must be off before Talking, which on opening either stops the time scale or raises
        // freezeAll.
        d.freezeTime = false;
        rig.WalkTo(At(10));
        d.Talking();
        Assert.Equal(1, rig.world.Time.TimeScale);
        Assert.True(GlobalConditionC.freezeAll);
        // The first call completes the only page and the second closes the talk, which releases
        // the freeze.
        d.NextPage();
        d.NextPage();
        Assert.False(GlobalConditionC.freezeAll);
    }

    [Fact]
    public void A_talk_does_not_open_while_paused_or_frozen_and_no_page_turns_out_of_range_or_during_an_event()
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(10), new TextDialogue("hello"));
        d.Talking(); // out of range
        Assert.Equal(0, d.s);

        rig.WalkTo(At(10));
        rig.world.Time.TimeScale = 0;
        d.Talking();
        Assert.Equal(0, d.s);
        rig.world.Time.TimeScale = 1;
        GlobalConditionC.freezeAll = true;
        d.Talking();
        Assert.Equal(0, d.s);
        GlobalConditionC.freezeAll = false;

        StoryGlobals.ins.onInteracting = true;
        d.NextPage();
        Assert.Equal(0, d.s);
        StoryGlobals.ins.onInteracting = false;
        // The same call opens the talk once the conditions are lifted, which shows that the
        // refusals above did not come from the setup.
        d.Talking();
        Assert.Equal(1, d.s);
    }

    [Fact]
    public void Leaving_the_range_closes_this_characters_talk_but_not_a_pause_it_did_not_open()
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(10), new TextDialogue("hello"));
        d.freezeTime = false;
        rig.WalkTo(At(10));
        d.Talking();
        // Walking off closes the talk in the middle of a page and has to lift the freeze it
        // raised, or the world would stay frozen with no window left to dismiss.
        rig.WalkAway();
        Assert.Equal(0, d.s);
        Assert.False(d.showGui);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(d.enter);

        // An event froze the world and carried the hero out of an idle character's range.
        rig.WalkTo(At(10));
        GlobalConditionC.freezeAll = true;
        // Talks set the time scale to 0 or 1, so 0.5 reveals either kind of write by a character
        // whose talk is closed.
        rig.world.Time.TimeScale = 0.5f;
        rig.WalkAway();
        Assert.True(GlobalConditionC.freezeAll);
        Assert.Equal(0.5f, rig.world.Time.TimeScale);
    }

    [Fact]
    public void The_hero_and_the_character_turn_to_face_each_other()
    {
        var rig = new StoryRig();
        var d = rig.Talker("Moth", At(1.5f), new TextDialogue("hello"));
        var model = rig.world.CreateObject("Moth Model");
        // The model stands 2 above the hero's ground and 1.5 away, so looking straight down at the
        // hero would give a dot product of 1.5 / 2.5 = 0.6. The 0.99 limits below, about 8
        // degrees, therefore require a level turn.
        model.Transform.Position = new Vector3(1.5f, 2f, 0);
        d.mainModel = model.Transform;
        d.lookAtNpc = d.npcLookPlayer = true;
        rig.WalkTo(Vector3.Zero);
        d.Talking();
        rig.Step(30); // the game stands still; the turn runs on unscaled time
        Assert.True(d.rot);
        Assert.True(Vector3.Dot(rig.hero.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(Vector3.Dot(model.Transform.Forward, -Vector3.UnitX) > 0.99f);
        d.NextPage();
        d.NextPage();
        rig.Step(10);
        Assert.False(d.rot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the talk key rebound to Enter: still one page a press
    public void Enter_turns_a_talk_as_its_Next_button_does_to_the_end_message(bool talkKeyIsEnter)
    {
        var rig = new StoryRig();
        var probe = rig.Talker("Moth", At(10), new TextDialogue("one"), new TextDialogue("two")).GameObject.AddComponent<StoryProbe>();
        var d = probe.GetComponent<DialogueC>()!;
        d.sendMessageWhenDone = "Done";
        // With the talk key on Enter, one press counts both as the talk key and as the Enter
        // shortcut. If both acted, the opening press would also complete the page and begin would
        // be false below.
        if (talkKeyIsEnter) rig.world.Input.Rebind("Interact", "positive", "return");
        rig.WalkTo(At(10));
        rig.Press(talkKeyIsEnter ? "return" : "e");
        Assert.Equal(1, d.s);
        Assert.True(d.begin);

        rig.Press("return");                 // completes the page being revealed
        Assert.Equal(1, d.s);
        Assert.False(d.begin);
        rig.Press("return");
        Assert.Equal(2, d.s);
        // wordComplete already holds the new page's full text while that page is still being
        // revealed.
        Assert.Equal("two", d.wordComplete[0]);
        rig.Press("return");
        rig.Press("return");                 // past the last page: closed, and the end message sent once
        Assert.Equal(0, d.s);
        Assert.False(d.showGui);
        Assert.Equal(["Done"], probe.got);
        Assert.Equal(1, rig.world.Time.TimeScale);
    }
}

/// <summary>
/// AnimateText reveals one line on a UiText and reports to its source, the step waiting for the
/// line to be read. A press on a growing line completes it, and only a press on a complete line is
/// reported.
/// </summary>
public class EventDialogueTests
{
    static (StoryRig rig, AnimateText text, UiText ui) Line()
    {
        var rig = new StoryRig();
        var go = rig.world.CreateObject("Event Line");
        var ui = go.AddComponent<UiText>();
        var text = go.AddComponent<AnimateText>();
        rig.Step();
        return (rig, text, ui);
    }

    [Fact]
    public void The_first_press_shows_the_whole_line_and_the_second_tells_the_event_once()
    {
        var (rig, text, ui) = Line();
        var step = new FakeDialogueStep();
        text.source = step;
        text.StartAnimate("The Stag King stirs.");
        // The line has 20 characters, so after these frames it must have begun without having
        // ended.
        rig.Step(20);
        Assert.True(ui.text.Length is > 0 and < 20);
        Assert.Equal(text.showText, ui.text);

        rig.Press("return");
        Assert.Equal("The Stag King stirs.", ui.text);
        Assert.Equal(0, step.finished);

        rig.Press("e");
        Assert.Equal(1, step.finished);
        // The source is dropped once it has been told, so the next press has nothing to report to.
        Assert.Null(text.source);
        rig.Press("e"); // a later press no longer reaches the event
        Assert.Equal(1, step.finished);
    }

    [Fact]
    public void The_press_that_started_a_line_does_not_also_read_it()
    {
        var rig = new StoryRig();
        // The event runs before the line in the frame, as a sequencer placed earlier in the scene does.
        var starter = rig.world.CreateObject("Event").AddComponent<StartLineOnKey>();
        // Created after the starter, so its update sees the very key press that started it within
        // the same frame.
        var go = rig.world.CreateObject("Event Line");
        go.AddComponent<UiText>();
        var text = go.AddComponent<AnimateText>();
        var step = new FakeDialogueStep();
        starter.text = text;
        starter.step = step;
        rig.Step();
        rig.Press("e");
        Assert.True(text.begin);
        // Had the line taken that press, it would have completed and showText would hold the full
        // sentence.
        Assert.NotEqual("A shadow crosses the meadow.", text.showText);
        Assert.Equal(0, step.finished);
    }

    [Fact]
    public void An_event_opens_a_hidden_line_and_a_closed_line_hears_no_keys()
    {
        var (rig, text, ui) = Line();
        // The line starts hidden, so Open has to activate the object itself before it can hear
        // keys.
        text.GameObject.SetActive(false);
        var step = new FakeDialogueStep();
        text.Open("The wasps are back.", step);
        Assert.True(text.GameObject.ActiveSelf);
        rig.Press("e");
        rig.Press("e");
        Assert.Equal(1, step.finished);

        text.Open("Again?", step);
        // Close hides the object and cuts off the step, so two presses that would otherwise read
        // the line leave finished at its earlier 1.
        text.Close();
        rig.Press("e");
        rig.Press("e");
        Assert.Equal(1, step.finished);
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_event_the_press_only_completes_the_text()
    {
        var (rig, text, ui) = Line();
        text.StartAnimate("Hush.");
        rig.input.Hold("joystick button 0");
        rig.Step(); // the pad's jump button
        rig.input.Release("joystick button 0");
        rig.Step();
        Assert.Equal("Hush.", ui.text);
        rig.Press("e");
        Assert.Equal("Hush.", ui.text);
    }
}

/// <summary>An event that starts a line of dialogue on the talk key, as the sequencer's dialogue step does.</summary>
public sealed class StartLineOnKey : Component
{
    public AnimateText? text;
    public IDialogueStep? step;

    protected override void Update()
    {
        if (text is null || !World.Input.GetKeyDown("e")) return;
        text.source = step;
        text.StartAnimate("A shadow crosses the meadow.");
        // Clearing text makes this fire once; later presses of the key are then left to the line.
        text = null;
    }
}

public class TypewriterTests
{
    /// <summary>
    /// A word is measured with the space after it: "abcd " and "efgh " fill a width of 10 exactly,
    /// so the space stays at the end of the first line. A single word longer than the width is cut
    /// at it even when whole words are asked for.
    /// </summary>
    public static TheoryData<string, int, bool, string> Wraps => new()
    {
        { "abcd efgh ijkl", 10, true, "abcd efgh \nijkl" },
        { "abcdefghijkl", 10, true, "abcdefghij\nkl" },
        { "abcd efgh ijkl", 10, false, "abcd efgh \nijkl" },
        { "abcdefghijklmnopqrst", 10, false, "abcdefghij\nklmnopqrst" },
        { "a beetle sleeps", 60, true, "a beetle sleeps" },
        { "ab cd ", 3, true, "ab \ncd " },
        { "", 10, true, "" },
        // A width below 1 would never end; it counts as 1.
        { "abc", 0, false, "a\nb\nc" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Text_is_cut_into_lines_of_the_width(string text, int width, bool wholeWords, string expected)
    {
        var world = new World();
        var tw = world.CreateObject("Cricket").AddComponent<Typewriter>();
        tw.textWidth = width;
        tw.breakOnWholeWords = wholeWords;
        tw.finished = true;
        Assert.Equal(expected, tw.FormatText(text));
        Assert.False(tw.finished);
        // The stored lines leave out the line break, since ten characters plus a break would
        // exceed a width of 10.
        Assert.DoesNotContain(tw.lines, l => l.Length > Math.Max(1, width));
    }

    static (StoryRig rig, Typewriter tw, UiText ui) Writer(Action<Typewriter> setup)
    {
        var rig = new StoryRig();
        var go = rig.world.CreateObject("Cricket");
        var ui = rig.world.CreateObject("Bubble Text").AddComponent<UiText>();
        var tw = go.AddComponent<Typewriter>();
        tw.LevelIns = ui;
        // Setup runs before the first frame, so the component has the test's text and speed by the
        // time it is stepped.
        setup(tw);
        rig.Step();
        return (rig, tw, ui);
    }

    [Fact]
    public void Sections_are_typed_in_game_time_and_the_end_is_announced_to_the_target()
    {
        StoryProbe? probe = null;
        var (rig, tw, ui) = Writer(t =>
        {
            t.text = "Chirp";
            t.additionalTextSections = ["", "Hop!"];
            t.charactersPerSecond = 16;
            var target = t.World.CreateObject("Listener");
            probe = target.AddComponent<StoryProbe>();
            t.onCompleteTarget = target;
            t.onCompleteEvent = "Heard";
            t.onCompleteArgs = "cricket";
        });
        tw.Write();
        Assert.Equal("C", ui.text);
        rig.Step(4); // 1/16 s a character at 64 frames a second
        Assert.Equal("Ch", ui.text);
        rig.world.Time.TimeScale = 0;
        rig.Step(20);
        Assert.Equal("Ch", ui.text); // typing waits in game time
        rig.world.Time.TimeScale = 1;
        // Sixteen frames finish "Chirp" and reach H, with two to spare. A wait of four frames for
        // the empty section would put H at frame 20 and fail the check.
        rig.Step(4 * 4 + 2);
        Assert.Equal("H", ui.text); // the empty section was skipped
        Assert.False(tw.Completed);
        rig.Step(4 * 4);
        Assert.Equal("Hop!", ui.text);
        Assert.True(tw.Completed);
        Assert.Equal(["Heard cricket"], probe!.got);
    }

    [Fact]
    public void A_missing_receiver_is_logged_and_a_stopped_text_never_finishes()
    {
        var (rig, tw, ui) = Writer(t => { t.text = "Hi"; t.onCompleteEvent = "Nobody"; t.charactersPerSecond = 64; });
        tw.Write();
        rig.Step(5);
        Assert.True(tw.Completed);
        Assert.Contains(rig.world.Log.Lines, l => l.Contains("receives \"Nobody\""));

        tw.text = "Long story";
        tw.textSections = ["Long story"];
        tw.Write();
        // Write shows L at once and two frames add o and n, so Stop leaves the text at "Lon".
        rig.Step(2);
        tw.Stop();
        rig.Step(40);
        // The first text left Completed true, so false here also shows that starting a new text
        // cleared it.
        Assert.False(tw.Completed);
        Assert.False(tw.Active);
        Assert.Equal("Lon", ui.text);
    }

    [Fact]
    public void Writing_again_restarts_instead_of_typing_twice_at_once()
    {
        var (rig, tw, ui) = Writer(t => { t.text = "abcdef"; t.charactersPerSecond = 16; });
        tw.Write();
        rig.Step(8);
        tw.Write();
        Assert.Equal("a", ui.text);
        for (int n = 2; n <= 6; n++)
        {
            // If the earlier typing still ran beside the new one, four frames would add more than
            // one letter.
            rig.Step(4);
            Assert.Equal("abcdef"[..n], ui.text);
        }
    }

    [Fact]
    public void A_speed_of_zero_types_at_one_character_a_second()
    {
        var (rig, tw, ui) = Writer(t => { t.text = "ab"; t.charactersPerSecond = 0; });
        tw.Write();
        // One character a second means a wait of 64 frames, so frame 63 is just short of it and
        // frame 65 just past.
        rig.Step(63);
        Assert.Equal("a", ui.text);
        rig.Step(2);
        Assert.Equal("ab", ui.text);
    }

    [Fact]
    public void Holding_a_listed_key_types_faster_until_it_is_let_go()
    {
        var (rig, tw, ui) = Writer(t =>
        {
            // Forty characters outlast the test: 3 before the key, about 16 while it is held and
            // about 8 after, so the counts do not run into the end of the text.
            t.text = new string('x', 40);
            t.charactersPerSecond = 16;
            var fast = t.GameObject.AddComponent<AccelerateTyping>();
            fast.keysToAccelerateTyping = [KeyCode.Space, KeyCode.Return];
        });
        tw.Write();
        rig.Step(8);
        int before = ui.text.Length;
        rig.input.Hold("return");
        rig.Step(32);
        Assert.Equal(40f, tw.charactersPerSecond);
        int fast = ui.text.Length - before;
        rig.input.Release("return");
        rig.Step(1);
        Assert.Equal(16f, tw.charactersPerSecond);
        int mid = ui.text.Length;
        rig.Step(32);
        int slow = ui.text.Length - mid;
        // Half a second at 40 a second, each character's wait rounded up to whole frames (two at 64 a second);
        // then half a second at 16 a second.
        Assert.InRange(fast, 14, 17);
        Assert.InRange(slow, 7, 9);
    }
}

public class AmbientSpeechTests
{
    /// <summary>
    /// Returns the children of the bubble and the icon instead of the parents, because the checks
    /// look at what hangs under each: the bubble through its renderer's Enabled and the icon
    /// through the child's own ActiveSelf.
    /// </summary>
    static (StoryRig rig, TalkWhenNear near, Typewriter tw, GameObject bubblePart, GameObject iconPart) Cricket()
    {
        var rig = new StoryRig();
        TalkWhenNear near = null!;
        Typewriter tw = null!;
        GameObject bubblePart = null!, iconPart = null!;
        using (rig.world.Batch())
        {
            var go = rig.Volume("Cricket", At(10));
            var bubble = rig.world.CreateObject("Bubble");
            bubblePart = rig.world.CreateObject("Bubble Quad");
            bubblePart.Transform.SetParent(bubble.Transform, false);
            MeshRenderer.Add(bubblePart, MeshShape.Quad, Vector3.One, Color.White);
            var icon = rig.world.CreateObject("Icon");
            iconPart = rig.world.CreateObject("Icon Mark");
            iconPart.Transform.SetParent(icon.Transform, false);
            tw = go.AddComponent<Typewriter>();
            tw.text = "Chirp chirp";
            tw.charactersPerSecond = 64;
            tw.LevelIns = rig.world.CreateObject("Text").AddComponent<UiText>();
            near = go.AddComponent<TalkWhenNear>();
            near.speechBubble = bubble.Transform;
            near.icon = icon.Transform;
        }
        rig.Step();
        return (rig, near, tw, bubblePart, iconPart);
    }

    [Fact]
    public void Coming_near_shows_the_bubble_and_types_and_it_hides_after_the_speech_ends()
    {
        var (rig, near, tw, bubble, icon) = Cricket();
        Assert.False(bubble.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(icon.ActiveSelf);

        rig.WalkTo(At(10));
        Assert.True(near.BubbleShown);
        Assert.False(icon.ActiveSelf);
        Assert.True(near.started && near.running);

        rig.Step(20); // 11 characters at 64 a second, then the watch notices within 0.1 s
        Assert.True(tw.Completed);
        Assert.True(near.completed);
        Assert.True(near.BubbleShown);
        rig.Step(64 + 32 + 4); // 1.5 s later
        Assert.False(near.BubbleShown);
        Assert.False(icon.ActiveSelf);

        rig.WalkAway();
        Assert.False(icon.ActiveSelf); // heard to the end: the icon stays away
    }

    [Fact]
    public void Walking_off_mid_speech_stops_it_and_brings_the_icon_back()
    {
        var (rig, near, tw, bubble, icon) = Cricket();
        // At 8 a second the 11 characters take more than a second, so ten frames later the speech
        // is still under way.
        tw.charactersPerSecond = 8;
        rig.WalkTo(At(10));
        rig.Step(10);
        rig.WalkAway();
        Assert.False(near.BubbleShown);
        Assert.True(icon.ActiveSelf);
        Assert.False(tw.Active);
        // At 8 frames a character the whole speech needs about 88 frames, so a typewriter that
        // kept running would be Completed by now.
        rig.Step(200);
        Assert.False(tw.Completed);
    }
}

public class HelpPictureTests
{
    [Fact]
    public void Key_h_shows_and_hides_the_help_picture_in_the_lower_right()
    {
        var rig = new StoryRig();
        var tip = rig.world.CreateObject("Help").AddComponent<ShowTip>();
        tip.tip = Texture.Solid("controls", Color.White);
        // The picture is drawn from the first frame without a key press, so the first h hides it
        // and the second brings it back.
        rig.Step();
        Assert.Equal(new Rect(965, 285, 320, 282), rig.world.Gui.OfKind(GuiCommandKind.Texture).Single().rect);
        rig.Press("h");
        Assert.Empty(rig.world.Gui.OfKind(GuiCommandKind.Texture));
        rig.Press("h");
        Assert.Single(rig.world.Gui.OfKind(GuiCommandKind.Texture));
    }
}
