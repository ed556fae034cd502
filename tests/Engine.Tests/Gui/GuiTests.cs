/*
 * Drives the immediate-mode GUI with scripted input and checks it through control return values
 * and the commands recorded in World.Gui. Each test hands Make a draw body, which a GuiProbe runs
 * from OnGui; locals captured by that body carry state from one pass to the next, as a game's own
 * fields would. Input set on the script, such as Hold or Type, is seen at the next Step, whereas
 * ClickGui and ClickGuiButton play out a whole click themselves, so their effects are checked
 * straight away.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

public class GuiTests
{
    const float Dt = 1f / 60f;

    /// <summary>A component whose OnGui runs a test-supplied body.</summary>
    sealed class GuiProbe : Component
    {
        public Action<Gui>? draw;
        protected override void OnGui() => draw?.Invoke(World.Gui);
    }

    /// <summary>
    /// Nothing has been drawn when this returns: the caller has to step or click before World.Gui
    /// holds any commands.
    /// </summary>
    static (World w, ScriptedInput input, GuiProbe probe) Make(Action<Gui> draw)
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var probe = w.CreateObject("gui").AddComponent<GuiProbe>();
        probe.draw = draw;
        return (w, input, probe);
    }

    [Fact]
    public void Button_under_a_click_returns_true_on_that_frame_only()
    {
        var fired = new List<string>();
        var (w, input, _) = Make(g =>
        {
            if (g.Button(new Rect(10, 10, 100, 40), "Play")) fired.Add($"Play@{g.Commands.Count}");
            if (g.Button(new Rect(10, 60, 100, 40), "Quit")) fired.Add("Quit");
        });
        w.Step(Dt);
        // Quit spans y 60 to 100 and Play only 10 to 50, so (50, 80) can reach Quit alone.
        Assert.Equal("Quit", w.ClickGui(50, 80));
        Assert.Equal(new[] { "Quit" }, fired);
        // The pointer is still over Quit, so holding the button down must show it as pressed, yet
        // without a release neither step may fire it again.
        input.Hold("mouse 0");
        w.Step(Dt);
        w.Step(Dt);
        Assert.Equal(new[] { "Quit" }, fired);
        Assert.Null(w.Gui.FiredButton());
        Assert.True(w.Gui.FindText("Quit")[0].pressed);
        input.Release("mouse 0");
        Assert.Null(w.ClickGui(300, 300));
        Assert.True(w.ClickGuiButton("Play"));
    }

    [Fact]
    public void Only_one_control_takes_a_press_and_disabled_controls_take_none()
    {
        int first = 0, second = 0;
        bool enabled = true;
        var (w, _, _) = Make(g =>
        {
            g.Enabled = enabled;
            if (g.Button(new Rect(0, 0, 100, 100), "A")) first++;
            if (g.Button(new Rect(50, 50, 100, 100), "B")) second++;
        });
        // The point (75, 75) lies in both buttons, since A reaches to 100 and B starts at 50. A is
        // drawn first and takes the press, leaving nothing for B.
        w.ClickGui(75, 75);
        Assert.Equal((1, 0), (first, second));
        enabled = false;
        w.ClickGui(75, 75);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void Dragged_window_moves_with_the_pointer_and_controls_are_window_relative()
    {
        var rect = new Rect(100, 100, 200, 150);
        bool okPressed = false;
        var (w, input, _) = Make(g =>
        {
            // Window returns the rectangle after any drag, and the caller must store it and pass
            // it in again; otherwise the window would be drawn at its old place in the next pass.
            rect = g.Window(7, rect, id =>
            {
                // The button comes before DragWindow because the drag area covers the whole window
                // and the first control to take a press keeps it.
                if (g.Button(new Rect(10, 30, 60, 20), "OK")) okPressed = true;
                g.DragWindow(new Rect(0, 0, 10000, 10000));
            }, "Inventory");
        });
        w.Step(Dt);
        var ok = w.Gui.FindText("OK")[0];
        // Controls are placed relative to the window but recorded in screen coordinates: 100 + 10
        // and 100 + 30 give (110, 130).
        Assert.Equal(new Rect(110, 130, 60, 20), ok.rect);

        // Grab the title bar at (150, 110), drag to (250, 160).
        input.MovePointer(150, 110).Hold("mouse 0");
        w.Step(Dt);
        // The press only takes hold of the window; it moves once the pointer does.
        Assert.Equal(new Rect(100, 100, 200, 150), rect);
        input.MovePointer(200, 140);
        w.Step(Dt);
        input.MovePointer(250, 160);
        w.Step(Dt);
        // The pointer went from (150, 110) to (250, 160), so the window shifts by (100, 50) from
        // (100, 100) to (200, 150).
        Assert.Equal(new Rect(200, 150, 200, 150), rect);
        input.Release("mouse 0");
        w.Step(Dt);
        input.MovePointer(400, 400);
        w.Step(Dt);
        Assert.Equal(new Rect(200, 150, 200, 150), rect);
        Assert.False(okPressed);

        // The button inside took its click; the window did not start a drag.
        w.ClickGui(220, 190);
        // With the window now at (200, 150), OK starts at (210, 180) and is 60 by 20, so the click
        // at (220, 190) lands on it.
        Assert.True(okPressed);
        Assert.Equal(new Rect(200, 150, 200, 150), rect);
        Assert.Equal("Inventory", w.Gui.OfKind(GuiCommandKind.Window)[0].text);
    }

    [Fact]
    public void A_window_takes_presses_over_what_was_drawn_beneath_it()
    {
        int hud = 0, inWindow = 0, topWindow = 0;
        var (w, _, _) = Make(g =>
        {
            if (g.Button(new Rect(0, 0, 400, 400), "Attack")) hud++;
            g.Window(1, new Rect(100, 100, 200, 200), _ => { if (g.Button(new Rect(0, 0, 200, 200), "Use")) inWindow++; }, "Bag");
            g.Window(2, new Rect(250, 250, 100, 100), _ => { if (g.Button(new Rect(0, 0, 100, 100), "Buy")) topWindow++; }, "Shop");
        });
        w.Step(Dt);
        // Among windows the later one is on top, unlike plain buttons, where the first drawn wins.
        // (150, 150) and (120, 280) are in Bag only, (280, 280) is in both windows and goes to
        // Shop, and (50, 50) is outside both and reaches Attack, although Attack lies under all
        // four points.
        w.ClickGui(150, 150);
        w.ClickGui(280, 280);
        w.ClickGui(50, 50);
        w.ClickGui(120, 280);
        Assert.Equal((1, 2, 1), (hud, inWindow, topWindow));
    }

    [Fact]
    public void Text_field_takes_typing_after_a_click_and_stops_at_its_maximum_length()
    {
        string name = "Tov";
        var (w, input, _) = Make(g => name = g.TextField(new Rect(10, 10, 200, 30), name, 5));
        // The field has not been clicked yet, so these letters must be lost and not saved up for
        // later.
        input.Type("xyz");
        w.Step(Dt);
        Assert.Equal("Tov", name);
        w.ClickGui(20, 20);
        input.Type("ira and more");
        w.Step(Dt);
        // Only two of the typed letters fit: three from "Tov" plus "ir" make the maximum of five.
        Assert.Equal("Tovir", name);
        input.Tap("backspace");
        w.Step(Dt);
        Assert.Equal("Tovi", name);
        // The first character is a control character, which the field must drop; only the A is
        // added.
        input.Type("\u0007A");
        w.Step(Dt);
        Assert.Equal("ToviA", name);
        // A click elsewhere ends the typing.
        w.ClickGui(500, 500);
        input.Type("Q");
        w.Step(Dt);
        Assert.Equal("ToviA", name);
    }

    // A field holding a suggestion: what the first key does with it, with and without the suggestion chosen.
    [Theory]
    [InlineData(true, "", "Nyx", "Nyx")]
    [InlineData(true, "", "\b", "")]
    [InlineData(false, "", "Nyx", "ToviraNyx")]
    [InlineData(false, "ctrl+a", "Nyx", "Nyx")]
    [InlineData(false, "ctrl+a", "\b", "")]
    [InlineData(true, "end", "Nyx", "XNyx")]
    [InlineData(true, "set", "Nyx", "MiraNyx")]
    public void A_chosen_text_gives_way_to_the_first_key(bool chooseAllOnFocus, string before, string typed, string expected)
    {
        string name = "Tovira";
        var (w, input, _) = Make(g => name = g.TextField(new Rect(10, 10, 200, 30), name, 12, chooseAllOnFocus: chooseAllOnFocus));
        w.ClickGui(20, 20);
        Assert.Equal(chooseAllOnFocus, Field(w).allChosen);
        if (before == "ctrl+a")
        {
            // The letter is typed as well as tapped, as a keyboard would send it, and must not end
            // up in the text while ctrl is held.
            input.Hold("left ctrl").Tap("a").Type("a");
            w.Step(Dt);
            input.Release("left ctrl");
            Assert.Equal("Tovira", name);
            Assert.True(Field(w).allChosen);
        }
        else if (before == "end")
        {
            // Only the first key replaces: the letters after it append to what it typed.
            input.Type("X");
            w.Step(Dt);
            Assert.Equal("X", name);
        }
        else if (before == "set")
        {
            // The game putting another name in ends the choice.
            name = "Mira";
            // This step comes before the typing so that the field can notice the new text and drop
            // the choice; Nyx is then appended to give MiraNyx.
            w.Step(Dt);
        }
        // In the case table "\b" stands for the backspace key, which is tapped and not typed as a
        // character.
        if (typed == "\b") input.Tap("backspace");
        else input.Type(typed);
        w.Step(Dt);
        Assert.Equal(expected, name);
        Assert.False(Field(w).allChosen);
    }

    /// <summary>
    /// Single throws unless the last pass drew exactly one text field, so use this only with such a
    /// draw body.
    /// </summary>
    static GuiCommand Field(World w) => w.Gui.Commands.Single(c => c.kind == GuiCommandKind.TextField);

    [Fact]
    public void Gui_runs_and_takes_clicks_at_time_scale_zero()
    {
        int clicks = 0;
        var (w, _, _) = Make(g =>
        {
            g.Label(new Rect(0, 0, 100, 20), "Paused", GuiStyle.Text(20, Color.Red, TextAnchor.MiddleCenter));
            if (g.Button(new Rect(0, 30, 100, 20), "Resume")) clicks++;
        });
        w.Time.TimeScale = 0;
        Assert.Equal("Resume", w.ClickGui(10, 35));
        Assert.Equal(1, clicks);
        var label = w.Gui.FindLabel("Paused")!.Value;
        Assert.Equal((20, Color.Red, TextAnchor.MiddleCenter), (label.fontSize, label.color, label.alignment));
    }

    [Fact]
    public void Commands_record_kinds_in_order_with_tint_fill_and_tooltip()
    {
        var icon = Texture.Solid("potion", Color.Green);
        string tooltipSeen = "";
        var (w, input, _) = Make(g =>
        {
            g.Box(new Rect(0, 0, 300, 300), "Items");
            g.Color = new Color(1, 1, 1, 0.5f);
            // A fill of 1.7 is beyond the full bar and must be recorded as 1; the tint's alpha of
            // 0.5 comes from the colour set just before.
            g.DrawTexture(new Rect(10, 10, 100, 10), icon, 1.7f);
            g.Color = Color.White;
            g.Button(new Rect(10, 40, 32, 32), new GuiContent("", icon, "Heals 50"));
            // Read right after the button in the same pass: the pointer at (20, 50) is over it, so
            // its tooltip is already available.
            tooltipSeen = g.Tooltip;
            g.Label(new Rect(10, 80, 100, 20), "plain");
        });
        input.MovePointer(20, 50);
        w.Step(Dt);
        var kinds = w.Gui.Commands.Select(c => c.kind).ToArray();
        Assert.Equal(new[] { GuiCommandKind.Box, GuiCommandKind.Texture, GuiCommandKind.Button, GuiCommandKind.Label }, kinds);
        var tex = w.Gui.Commands[1];
        Assert.Equal((1f, 0.5f, "potion"), (tex.fill, tex.tint.a, tex.texture!.Name));
        Assert.Equal("Heals 50", tooltipSeen);
        Assert.True(w.Gui.Commands[2].hover);
        Assert.Equal(14, w.Gui.Commands[3].fontSize);
        input.MovePointer(200, 200);
        w.Step(Dt);
        Assert.Equal("", tooltipSeen);
        // ButtonAt goes by the position it is given: the pointer itself is at (200, 200) by now.
        Assert.Equal(GuiCommandKind.Button, w.Gui.ButtonAt(new Vector2(20, 50))!.Value.kind);
    }

    [Fact]
    public void A_skin_set_in_one_pass_is_gone_in_the_next_and_each_world_has_its_own_default()
    {
        var big = new GuiSkin { fontSize = 30 };
        bool useBig = true;
        var (w, _, _) = Make(g =>
        {
            if (useBig) g.Skin = big;
            g.Label(new Rect(0, 0, 10, 10), "x");
        });
        w.Step(Dt);
        Assert.Equal(30, w.Gui.Commands[0].fontSize);
        // The body no longer sets a skin, so the size must fall back from 30 to the default 14
        // without anyone resetting it.
        useBig = false;
        w.Step(Dt);
        Assert.Equal(14, w.Gui.Commands[0].fontSize);

        w.Gui.DefaultSkin.fontSize = 9;
        var other = new World();
        Assert.Equal(14, other.Gui.DefaultSkin.fontSize);
    }

    [Fact]
    public void Repeat_button_is_true_every_held_frame()
    {
        int held = 0;
        var (w, input, _) = Make(g => { if (g.RepeatButton(new Rect(0, 0, 50, 50), (Texture?)null)) held++; });
        input.MovePointer(10, 10).Hold("mouse 0");
        for (int i = 0; i < 3; i++) w.Step(Dt);
        input.Release("mouse 0");
        w.Step(Dt);
        // One count for each of the three held steps, and none for the step after the release.
        Assert.Equal(3, held);
    }

    /// <summary>A world overlay's button (a prompt by the thing in reach) yields a press to a panel over it, and only there.</summary>
    [Theory]
    [InlineData(0, 50f, 1, "a screen button over a panel still takes the press")]
    [InlineData(Gui.WorldDepth, 50f, 0, "a world prompt under a panel does not")]
    [InlineData(Gui.WorldDepth, 300f, 1, "a world prompt where no panel covers it does")]
    public void A_press_on_a_panel_never_reaches_a_world_overlay_beneath_it(int depth, float x, int expected, string why)
    {
        int presses = 0;
        var (w, _, _) = Make(g =>
        {
            g.Depth = depth;
            // The click at x + 10 always lands on this button. At x = 50 that is 60, inside the
            // panel's 0 to 200, so depth decides who gets the press; at x = 300 it is 310, clear
            // of the panel.
            if (g.Button(new Rect(x - 20, 10, 100, 40), "Talk")) presses++;
            g.Depth = 0;
        });
        var panel = w.CreateObject("panel");
        panel.AddComponent<Canvas>();
        var rect = panel.AddComponent<UiRect>();
        rect.Place(new Rect(0, 0, 200, 200));
        // This makes the panel take presses; it is what the world prompt has to yield to.
        panel.AddComponent<UiImage>().raycastTarget = true;
        w.Step(Dt);
        w.ClickGui(x + 10, 30);
        Assert.True(expected == presses, why);
        Assert.True(Gui.IsWorldOverlay(depth) == (depth >= Gui.WorldDepth));
    }
}
