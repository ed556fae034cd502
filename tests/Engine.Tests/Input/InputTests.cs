/*
 * Checks how the engine turns raw device reports into axes, buttons, key edges, touches and saved
 * bindings. The tests build a World, mostly swap its input backend for a ScriptedInput, queue
 * events on that object, and call Step so the World picks them up. What is queued between two
 * Steps belongs to the next frame, so events must come before the Step whose result is asserted.
 * InputTests covers the reading calls, InputEdgeTests covers presses shorter than a frame and
 * which device is in use, and BindingTableTests covers rebinding and saving.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

public class InputTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Returns the scripted backend together with the World that polls it, so events queued on the
    /// second are seen through the first after a Step.
    /// </summary>
    static (World world, ScriptedInput input) Make()
    {
        var w = new World();
        return (w, w.Input.UseScripted());
    }

    [Fact]
    public void Horizontal_rises_at_sensitivity_falls_at_gravity_and_snaps_on_reversal()
    {
        var (w, input) = Make();
        input.Hold("d");
        var rising = new List<float>();
        // Sampling after each Step records the ramp itself: 3 * 0.02 = 0.06 is added per frame,
        // giving 0.24 after four. The raw axis skips this ramp and already reads 1.
        for (int i = 0; i < 4; i++) { w.Step(Dt); rising.Add(w.Input.GetAxis("Horizontal")); }
        // 3 units per second over 0.02 s frames.
        Assert.Equal(new[] { 0.06f, 0.12f, 0.18f, 0.24f }, rising.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1f, w.Input.GetAxisRaw("Horizontal"));

        // From 0.24 the remaining 0.76 takes 13 frames at 0.06, so 30 frames go well past the end
        // of the ramp and show that the value stops at exactly 1.
        for (int i = 0; i < 30; i++) w.Step(Dt);
        Assert.Equal(1f, w.Input.GetAxis("Horizontal"));

        // Reversal: the value snaps to 0 first, then moves towards -1.
        input.Release("d").Hold("a");
        w.Step(Dt);
        Assert.Equal(-0.06f, w.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, w.Input.GetAxisRaw("Horizontal"));

        // Let go: gravity pulls back to 0 at 3 units per second; raw drops at once.
        for (int i = 0; i < 30; i++) w.Step(Dt);
        input.Release("a");
        // The 30 frames before the release have brought the axis to -1, so one frame of gravity
        // leaves -1 + 0.06 = -0.94.
        w.Step(Dt);
        Assert.Equal(-0.94f, w.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, w.Input.GetAxisRaw("Horizontal"));
        // The way back from -0.94 needs 16 frames. The other 44 show that the value rests at
        // exactly 0 and does not swing past it to the positive side.
        for (int i = 0; i < 60; i++) w.Step(Dt);
        Assert.Equal(0f, w.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData("w", "Vertical", 1f)]
    [InlineData("up", "Vertical", 1f)]
    [InlineData("s", "Vertical", -1f)]
    [InlineData("left", "Horizontal", -1f)]
    [InlineData("right", "Horizontal", 1f)]
    public void Default_keys_drive_the_movement_axes(string key, string axis, float raw)
    {
        var (w, input) = Make();
        input.Hold(key);
        w.Step(Dt);
        Assert.Equal(raw, w.Input.GetAxisRaw(axis));
        // One 0.02 s frame at 3 units per second gives 0.06 in the direction of the key, so a
        // negative key such as "s" yields -0.06 while its raw value is a full -1.
        Assert.Equal(raw * 0.06f, w.Input.GetAxis(axis), 4);
    }

    [Theory]
    [InlineData("Fire1", "mouse 0")]
    [InlineData("Fire1", "left ctrl")]
    [InlineData("Fire2", "mouse 1")]
    [InlineData("Fire2", "left alt")]
    [InlineData("Jump", "space")]
    [InlineData("Vertical", "s")]
    [InlineData("Horizontal", "right")]
    [InlineData("Jump", "joystick button 0")]
    public void Buttons_and_axes_as_buttons_are_down_and_up_on_exactly_one_frame(string button, string key)
    {
        var (w, input) = Make();
        // An idle frame first, so the down edge below comes from a change between two frames and
        // not from the World's first poll.
        w.Step(Dt);
        input.Hold(key);
        var frames = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 3; i++) { w.Step(Dt); frames.Add((w.Input.GetButtonDown(button), w.Input.GetButton(button), w.Input.GetButtonUp(button))); }
        input.Release(key);
        for (int i = 0; i < 2; i++) { w.Step(Dt); frames.Add((w.Input.GetButtonDown(button), w.Input.GetButton(button), w.Input.GetButtonUp(button))); }
        // Rows are (down, held, up) per frame: the press frame is both down and held, two frames
        // are held alone, the release frame is up and no longer held, and the last is silent. An
        // axis used as a button follows the same pattern for its negative key, as the "Vertical"
        // with "s" case shows.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false) }, frames);
    }

    [Fact]
    public void Keys_by_name_have_one_frame_edges_and_aliases()
    {
        var (w, input) = Make();
        // Tap lets go by itself: the key is down in the next frame and up in the one after, with
        // no Release call. The upper case name also has to match the lower case one read below.
        input.Tap("E");
        w.Step(Dt);
        Assert.True(w.Input.GetKeyDown("e"));
        Assert.True(w.Input.GetKey("e"));
        w.Step(Dt);
        Assert.False(w.Input.GetKeyDown("e"));
        Assert.True(w.Input.GetKeyUp("e"));
        w.Step(Dt);
        Assert.False(w.Input.GetKeyUp("e"));

        input.Hold("leftshift");
        w.Step(Dt);
        Assert.True(w.Input.GetKey("left shift"));
        Assert.True(w.Input.GetKey(KeyCode.LeftShift));
        // The key was held as "leftshift" and is let go as "left shift". This works only if both
        // spellings resolve to one key, otherwise the shift would stay held and no up edge would
        // appear.
        input.Release("left shift").Tap("Alpha3").Tap("enter");
        w.Step(Dt);
        Assert.True(w.Input.GetKeyUp(KeyCode.LeftShift));
        Assert.True(w.Input.GetKeyDown("3"));
        Assert.True(w.Input.GetKeyDown("return"));
    }

    [Fact]
    public void Virtual_axis_replaces_the_keyboard_until_cleared()
    {
        var (w, input) = Make();
        input.Hold("d");
        for (int i = 0; i < 50; i++) w.Step(Dt);
        // The override is read back before any Step, for the smoothed and the raw axis alike, and
        // it still holds after a Step although "d" is down and would push the axis to 1.
        w.Input.SetVirtualAxis("Horizontal", -0.4f);
        Assert.Equal(-0.4f, w.Input.GetAxis("Horizontal"));
        Assert.Equal(-0.4f, w.Input.GetAxisRaw("Horizontal"));
        w.Step(Dt);
        Assert.Equal(-0.4f, w.Input.GetAxis("Horizontal"));
        // Values outside the axis range are clamped, so 7 reads as 1.
        w.Input.SetVirtualAxis("Horizontal", 7f);
        Assert.Equal(1f, w.Input.GetAxis("Horizontal"));
        w.Input.ClearVirtualAxis("Horizontal");
        Assert.Equal(1f, w.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_axes_are_pointer_deltas_with_up_positive_and_wheel()
    {
        var (w, input) = Make();
        // A frame at a known position comes first, so that the next move is measured from (100,
        // 100) and not from wherever the pointer started.
        input.MovePointer(100, 100);
        w.Step(Dt);
        input.MovePointer(130, 80).Scroll(2);
        w.Step(Dt);
        // The move is (30, -20) in pixels with y down. At 0.1 per pixel that gives 3 for X, and 2
        // for Y because the sign is turned so that up is positive. Two wheel notches at 0.1 give
        // 0.2.
        Assert.Equal(3f, w.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, w.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, w.Input.GetAxis("Mouse ScrollWheel"), 4);
        // Deltas belong to a single frame: with no new motion or scroll they drop to 0 at once,
        // without the gradual fall the key axes have.
        w.Step(Dt);
        Assert.Equal((0f, 0f, 0f), (w.Input.GetAxis("Mouse X"), w.Input.GetAxis("Mouse Y"), w.Input.GetAxis("Mouse ScrollWheel")));
    }

    [Fact]
    public void Gamepad_stick_has_a_dead_zone_and_combines_with_keys()
    {
        var (w, input) = Make();
        input.SetAxis("gamepad left x", 0.1f);
        w.Step(Dt);
        Assert.Equal(0f, w.Input.GetAxis("Horizontal"));
        // Outside the dead zone the stick's value arrives whole in one frame. A key would have
        // moved the axis by just 0.06 in that time, so the stick does not go through the key ramp.
        input.SetAxis("gamepad left x", -0.8f);
        w.Step(Dt);
        Assert.Equal(-0.8f, w.Input.GetAxis("Horizontal"), 4);
        Assert.True(w.Input.GetButton("Horizontal"));
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_logged_once()
    {
        var (w, _) = Make();
        w.Step(Dt);
        Assert.Equal(0f, w.Input.GetAxis("Strafe"));
        Assert.False(w.Input.GetButtonDown("Strafe"));
        // Both reads above name the missing axis, yet Assert.Single demands exactly one matching
        // line, so the report is remembered per name across different calls. A game polling a
        // misspelt axis each frame would otherwise flood the log.
        Assert.Single(w.Log.Lines, l => l == "Input axis \"Strafe\" is not set up");
    }

    [Fact]
    public void Rebinding_is_saved_in_the_store_and_read_back()
    {
        var (w, input) = Make();
        Assert.True(w.Input.Rebind("Jump", "positive", "j"));
        w.Input.SaveBindings();

        // A new world whose host puts the same store in after creation starts with the saved table.
        var w2 = new World();
        // The store is replaced after the constructor has run, so the saved table has to be picked
        // up later than construction for "j" to work below.
        w2.Store = w.Store;
        var input2 = w2.Input.UseScripted();
        input2.Hold("j");
        w2.Step(Dt);
        Assert.True(w2.Input.GetButtonDown("Jump"));
        // "space" was the positive key that "j" replaced, so holding it must no longer count as
        // Jump. "j" is released in the same frame to keep it from hiding a wrong result.
        input2.Release("j").Hold("space");
        w2.Step(Dt);
        Assert.False(w2.Input.GetButton("Jump"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("Jump|Keys|space||||||x|3|0|1|0\n")]
    [InlineData("")]
    public void Corrupt_saved_bindings_are_logged_and_the_defaults_stay(string saved)
    {
        var w = new World();
        var input = w.Input.UseScripted();
        // The text must be in the store before LoadBindings reads it. The second case is shaped
        // like a real row but has "x" where a number belongs, so a bad field inside a plausible
        // line must be rejected too.
        w.Store.SetString(InputBindings.StoreKey, saved);
        w.Input.LoadBindings();
        Assert.Contains(w.Log.Lines, l => l.StartsWith("Input: saved bindings unreadable", StringComparison.Ordinal));
        input.Hold("space");
        w.Step(Dt);
        Assert.True(w.Input.GetButton("Jump"));
    }

    [Fact]
    public void Touches_report_phases_and_the_mouse_can_stand_in_for_a_finger()
    {
        var (w, input) = Make();
        input.TouchDown(3, new Vector2(10, 20));
        w.Step(Dt);
        Assert.Equal(1, w.Input.TouchCount);
        Assert.Equal((3, TouchPhase.Began), (w.Input.GetTouch(0).fingerId, w.Input.GetTouch(0).phase));
        w.Step(Dt);
        Assert.Equal(TouchPhase.Stationary, w.Input.GetTouch(0).phase);
        input.TouchMove(3, new Vector2(15, 20));
        w.Step(Dt);
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 0)), (w.Input.GetTouch(0).phase, w.Input.GetTouch(0).deltaPosition));
        // A lifted finger stays in the list for one more frame with phase Ended, so game code can
        // react to it, and is gone from TouchCount in the frame after.
        input.TouchUp(3);
        w.Step(Dt);
        Assert.Equal(TouchPhase.Ended, w.Input.GetTouch(0).phase);
        w.Step(Dt);
        Assert.Equal(0, w.Input.TouchCount);

        // With this switch on, the held left button is reported as a touch under MouseTouchId, at
        // the pointer's position and with the same Began and Ended life as a finger.
        w.Input.SimulateTouchWithMouse = true;
        input.MovePointer(50, 60).Hold("mouse 0");
        w.Step(Dt);
        Assert.Equal((Input.MouseTouchId, TouchPhase.Began, new Vector2(50, 60)), (w.Input.GetTouch(0).fingerId, w.Input.GetTouch(0).phase, w.Input.GetTouch(0).position));
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(TouchPhase.Ended, w.Input.GetTouch(0).phase);
        w.Step(Dt);
        Assert.Equal(0, w.Input.TouchCount);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_click_stands_apart_from_the_touches_only_when_it_did_not_become_a_finger(bool mouseMakesAFinger, bool realFingerDown, bool apart)
    {
        var (w, input) = Make();
        w.Input.SimulateTouchWithMouse = mouseMakesAFinger;
        if (realFingerDown) input.TouchDown(3, new Vector2(10, 20));
        input.MovePointer(50, 60).Hold("mouse 0");
        w.Step(Dt);
        Assert.True(w.Input.GetMouseButtonDown(0));
        // With the switch off the click makes no finger, so it stands apart. With it on, the click
        // becomes the finger and does not, unless a real finger is already down: then the mouse is
        // not turned into a touch and the click counts on its own again.
        Assert.Equal(apart, w.Input.ClickApartFromTouches);
        w.Step(Dt);
        // The flag belongs to the frame of the press. The button is still held here, yet the flag
        // has gone back to false.
        Assert.False(w.Input.ClickApartFromTouches);
    }

    [Fact]
    public void Pointer_lock_and_visibility_reach_the_backend()
    {
        var (w, input) = Make();
        // No Step is needed: the lock and visibility reach the backend within the call. A free
        // pointer is unlocked and visible, a captured one locked and hidden.
        w.Input.SetPointerFree(false);
        Assert.Equal((true, false), (input.Locked, input.Visible));
        w.Input.SetPointerFree(true);
        Assert.Equal((false, true), (input.Locked, input.Visible));
    }
}

/// <summary>A press is never lost between frames, however short: it gets a frame of its own.</summary>
public class InputEdgeTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// The order of the checks matters: a key in its down frame also answers true to GetKey, so
    /// "held" has to be tested after the edges.
    /// </summary>
    static string Read(World w, string key) =>
        w.Input.GetKeyDown(key) ? "down" : w.Input.GetKeyUp(key) ? "up" : w.Input.GetKey(key) ? "held" : "-";

    /// <summary>
    /// Scripts and expected words line up frame by frame. In "tt." the second tap arrives while the
    /// first press is still showing, so frame 2 reads up and the new press is put off to frame 3.
    /// </summary>
    public static TheoryData<string, string> Scripts => new()
    {
        // Each step is one frame: "t" a tap within the frame, "h" hold, "r" release, "." nothing new.
        { "t..", "down up -" },
        // Two taps in two frames are two presses: the second waits a frame for the first to come up.
        { "tt.", "down up down" },
        { "h.r", "down held up" },
        // Held, then let go and struck again between two frames: it reads up, then down again.
        { "hth", "down up down" },
        { "ht.", "down up down" },
        { "t.t", "down up down" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_key_struck_between_frames_reads_down_for_one_frame(string script, string expected)
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var seen = new List<string>();
        foreach (char step in script)
        {
            // QuickTap presses and releases before the next poll, which a backend that looks only
            // at the current key state would miss. A "." matches no branch and just lets a frame
            // pass.
            if (step == 't') input.QuickTap("x");
            else if (step == 'h') input.Hold("x");
            else if (step == 'r') input.Release("x");
            w.Step(Dt);
            seen.Add(Read(w, "x"));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_touchpad_tap_presses_a_gui_button_a_retained_button_and_a_bound_button()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        int gui = 0, retained = 0, fire = 0;
        var host = w.CreateObject("host");
        host.AddComponent<GuiProbe>().onGui = () => { if (w.Gui.Button(new Rect(10, 10, 100, 40), "Go")) gui++; };
        var canvas = w.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var b = w.CreateObject("button");
        b.Transform.SetParent(canvas.Transform, false);
        var r = b.AddComponent<UiRect>();
        r.Place(new Rect(200, 10, 100, 40));
        b.AddComponent<UiImage>();
        b.AddComponent<UiButton>().onClick.AddListener(() => retained++);
        w.Step(Dt);

        input.QuickClick(50, 30);
        // Each QuickClick gets two frames, one for the press and one for the release. The first
        // click, at (50, 30), lies inside the immediate-mode button, the second, at (250, 30),
        // inside the retained one, and a total of one each shows that neither click leaks into the
        // other button.
        w.Step(Dt);
        if (w.Input.GetButtonDown("Fire1")) fire++;
        w.Step(Dt);
        input.QuickClick(250, 30);
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal((1, 1, 1), (gui, retained, fire));
    }

    [Fact]
    public void A_finger_on_the_screen_puts_touch_in_use_until_a_key_the_mouse_or_the_wheel_is_used_again()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        w.Input.SimulateTouchWithMouse = true;
        w.Step(Dt);
        // The mouse's stand-in finger is not a finger.
        input.Click(100, 100);
        w.Step(Dt);
        w.Step(Dt);
        Assert.False(w.Input.TouchInUse);

        // The rows run in order on one World, so each starts from the state the row before left.
        // Lifting a finger keeps touch in use, and it takes another device to end it.
        var uses = new (Action act, bool inUse, string what)[]
        {
            (() => input.TouchDown(3, new Vector2(40, 40)), true, "a finger down"),
            (() => input.TouchUp(3), true, "the finger lifted: still touch"),
            (() => input.Tap("w"), false, "a key"),
            (() => input.TouchDown(4, new Vector2(50, 50)), true, "a finger again"),
            (() => input.TouchUp(4), true, "lifted"),
            (() => input.MovePointer(400, 300), false, "the mouse moved"),
            (() => input.TouchDown(5, new Vector2(60, 60)), true, "a finger"),
            (() => input.TouchUp(5), true, "lifted"),
            (() => input.Scroll(1), false, "the wheel"),
        };
        foreach (var (act, inUse, what) in uses)
        {
            act();
            w.Step(Dt);
            // The row's text is passed as the failure message, since the line alone would not tell
            // which step of the sequence went wrong.
            Assert.True(inUse == w.Input.TouchInUse, what);
        }
    }

    [Fact]
    public void A_pad_button_or_stick_puts_the_pad_in_use_until_a_key_the_mouse_the_wheel_or_a_finger()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        w.Step(Dt);
        Assert.False(w.Input.PadInUse);

        // The state carries over from row to row here as well. Letting the stick return to 0 is
        // not a use of another device, so the pad stays in use, while lifting a finger does not
        // hand control back to it.
        var uses = new (Action act, bool inUse, string what)[]
        {
            (() => input.Tap("joystick button 11"), true, "the right trigger"),
            (() => input.Tap("up"), true, "the d-pad reads as an arrow key: the pad stays"),
            (() => input.Tap("e"), false, "a key"),
            (() => input.SetAxis("gamepad left x", 0.9f), true, "the left stick pushed"),
            (() => input.SetAxis("gamepad left x", 0f), true, "let go: still the pad"),
            (() => input.MovePointer(400, 300), false, "the mouse moved"),
            (() => input.Tap("joystick button 0"), true, "A"),
            (() => input.Scroll(1), false, "the wheel"),
            (() => input.Tap("joystick button 2"), true, "X"),
            (() => input.TouchDown(3, new Vector2(40, 40)), false, "a finger"),
            (() => input.TouchUp(3), false, "the finger lifted"),
            (() => input.SetAxis("gamepad left x", 0.9f), true, "the stick pushed after the finger"),
            (() => input.SetAxis("gamepad left x", 0f), true, "let go: still the pad, though no key ended the touch"),
        };
        foreach (var (act, inUse, what) in uses)
        {
            act();
            w.Step(Dt);
            // The second frame covers the release of a Tap, so the expected state has to survive
            // the up edge as well as the press.
            w.Step(Dt);
            Assert.True(inUse == w.Input.PadInUse, what);
        }
    }

    sealed class GuiProbe : Component
    {
        /// <summary>
        /// Set by the test to draw its own GUI inside OnGui; while it is null the component draws
        /// nothing.
        /// </summary>
        public Action? onGui;
        protected override void OnGui() => onGui?.Invoke();
    }
}

/// <summary>The input table a player rebinds: keyboard and pad entries apart, saved, and grown by a newer game.</summary>
public class BindingTableTests
{
    [Fact]
    public void A_rebind_changes_the_keyboard_or_the_pad_entry_it_names_and_survives_a_save()
    {
        var w = new World();
        // The action, the slot and the pad flag together pick the entry. "x" goes into the
        // keyboard's altPositive slot, where the mouse button was, and leaves "left ctrl" in
        // positive; the pad's own positive slot is changed by the next call.
        Assert.True(w.Input.Rebind("Fire1", "altPositive", "x"));
        Assert.True(w.Input.Rebind("Fire1", "positive", "joystick button 3", pad: true));
        w.Input.SaveBindings();

        // Handing the store to the constructor is enough to bring the saved table back;
        // LoadBindings is not called here.
        var again = new World(w.Store);
        var keys = again.Input.UseScripted();
        keys.Hold("x");
        again.Step(0.02f);
        Assert.True(again.Input.GetButtonDown("Fire1"));
        keys.Release("x").Hold("joystick button 3");
        again.Step(0.02f);
        again.Step(0.02f);
        Assert.True(again.Input.GetButton("Fire1"));
        // The old pad button and the old mouse button no longer bite; the keyboard's left ctrl still does.
        keys.ReleaseAll().Hold("joystick button 2").Hold("mouse 0");
        again.Step(0.02f);
        Assert.False(again.Input.GetButton("Fire1"));
    }

    [Fact]
    public void A_table_saved_by_an_older_game_reads_and_gains_the_actions_it_lacks()
    {
        var w = new World();
        // Twelve fields a line, before the pad's entries were marked, and no "Dodge" yet.
        w.Store.SetString(InputBindings.StoreKey, "Fire1|Keys|left ctrl||mouse 0||||1000|1000|0.001|1|0\nFire1|Keys|joystick button 2||||||1000|1000|0.001|1|0\n");
        w.Input.LoadBindings();
        var table = w.Input.Bindings;
        // The old row has no pad mark, so it must be recognised as the pad's entry by its joystick
        // key. If it were not, the pad lookup would miss the saved button.
        Assert.True(table.KeysOf("Fire1", pad: true)?.positive == "joystick button 2");
        Assert.Equal("c", table.KeysOf("Dodge")?.positive);
        var input = w.Input.UseScripted();
        input.Hold("c");
        w.Step(0.02f);
        Assert.True(w.Input.GetButtonDown("Dodge"));
    }

    [Fact]
    public void The_struck_key_of_a_frame_is_the_one_that_went_down()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        // "a" goes down a frame earlier and stays held, so the answer "k" below shows that an edge
        // is reported and not just some key that is down.
        input.Hold("a");
        w.Step(0.02f);
        input.Hold("k");
        w.Step(0.02f);
        Assert.True(w.Input.TryGetStruckKey(out var key));
        Assert.Equal("k", key);
        // Both keys are still held but neither went down in this frame, so there is no struck key
        // and the call returns false.
        w.Step(0.02f);
        Assert.False(w.Input.TryGetStruckKey(out _));
    }
}
