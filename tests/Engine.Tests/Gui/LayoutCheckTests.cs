/*
 * Lays out small scenes, steps the world once so that they are drawn, and compares what
 * LayoutCheck.Run reports with the problems a player would see. Immediate-mode drawing goes
 * through a Drawer component, while canvas scenes are assembled with Canvas and Element, and some
 * scenes mix the two. Most cases come in pairs that differ in one property, such as opacity or an
 * offset, to pin down where a problem begins. GuiScaleTests separately checks that scaling moves
 * drawing and clicks together and ends with the component that asked for it.
 */
namespace Silkfang.Engine.Tests;

/// <summary>The layout check finds what a player would see as broken, and only that.</summary>
public class LayoutCheckTests
{
    sealed class Drawer : Component
    {
        public Action<Gui>? draw;
        protected override void OnGui() => draw?.Invoke(World.Gui);
    }

    /// <summary>
    /// The default 1280 by 720 matters to the cases: the one about the right edge is laid out
    /// against that width.
    /// </summary>
    static World WithGui(Action<Gui> draw, int w = 1280, int h = 720)
    {
        var world = new World();
        world.Screen.Width = w;
        world.Screen.Height = h;
        world.CreateObject("drawer").AddComponent<Drawer>().draw = draw;
        return world;
    }

    static GameObject Canvas(World w, int order = 0)
    {
        var go = w.CreateObject("canvas " + order);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>
    /// The rectangle is in screen coordinates even for a nested element, which is why a label
    /// filling its button is given the button's own rectangle.
    /// </summary>
    static GameObject Element(GameObject parent, string name, Rect at)
    {
        var go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().Place(at);
        return go;
    }

    /// <summary>
    /// The names are matched by the switch in Immediate_controls. A new row needs its own case
    /// there, since a name without one draws nothing and so finds no problems.
    /// </summary>
    public static TheoryData<string, int> GuiCases => new()
    {
        { "apart", 0 },
        { "two buttons on each other", 1 },
        { "a long label running under a button", 1 },
        { "a button past the right edge", 1 },
        { "a label inside a window drawn over another", 0 },
        { "a number and its shadow", 0 },
        { "the same number drawn twice, half a line apart", 1 },
    };

    [Theory]
    [MemberData(nameof(GuiCases))]
    public void Immediate_controls(string layout, int problems)
    {
        var world = WithGui(g =>
        {
            switch (layout)
            {
                case "apart":
                    g.Button(new Rect(10, 10, 100, 30), "One");
                    g.Button(new Rect(10, 50, 100, 30), "Two");
                    // The label starts at x = 120, past the buttons' right edge at 110, and the
                    // buttons themselves are 10 pixels apart.
                    g.Label(new Rect(120, 10, 200, 30), "A short line");
                    break;
                case "two buttons on each other":
                    g.Button(new Rect(10, 10, 100, 30), "One");
                    g.Button(new Rect(60, 20, 100, 30), "Two");
                    break;
                case "a long label running under a button":
                    g.Label(new Rect(10, 10, 400, 24), "A quest description that goes on and on");
                    g.Button(new Rect(200, 8, 64, 28), "Cancel");
                    break;
                case "a button past the right edge":
                    // The button runs from 1250 to 1350 on a screen 1280 wide.
                    g.Button(new Rect(1250, 10, 100, 30), "Off");
                    break;
                case "a number and its shadow":
                    // An offset of 2 pixels each way with the same text counts as a shadow, which
                    // is meant to overlap; the next case shifts the copy by 8 pixels and is a
                    // problem.
                    g.Label(new Rect(402, 302, 60, 26), "12");
                    g.Label(new Rect(400, 300, 60, 26), "12");
                    break;
                case "the same number drawn twice, half a line apart":
                    g.Label(new Rect(400, 308, 60, 26), "12");
                    g.Label(new Rect(400, 300, 60, 26), "12");
                    break;
                case "a label inside a window drawn over another":
                    g.Label(new Rect(10, 10, 300, 24), "Behind the window");
                    // Drawing order is the point here: the box comes after the first label and
                    // covers it, so only the second label is seen, though the two labels overlap.
                    g.Box(new Rect(0, 0, 400, 200), "");
                    g.Label(new Rect(20, 12, 300, 24), "In the window");
                    break;
            }
        });
        world.Step(0.02f);
        var found = LayoutCheck.Run(world);
        // Joining the reports into the failure message shows what was found, not just that the
        // count was wrong.
        Assert.True(found.Count == problems, string.Join('\n', found));
    }

    [Fact]
    public void A_button_with_its_label_is_one_control_and_the_hud_under_a_modal_panel_is_hidden()
    {
        var world = new World();
        var hud = Canvas(world);
        // This text spans x 500 to 800 and y 300 to 340, so it overlaps the button placed at (520,
        // 300) below; only the panel between them keeps that from being a problem.
        var text = Element(hud, "HUD text", new Rect(500, 300, 300, 40)).AddComponent<UiText>();
        text.text = "Health 30/30";
        var panels = Canvas(world, 10);
        var dim = Element(panels, "dim", new Rect(0, 0, 1280, 720)).AddComponent<UiImage>();
        // Covering the screen and taking presses makes the image a modal panel, which hides the
        // HUD on the lower canvas from the check.
        dim.raycastTarget = true;
        var button = Element(dim.GameObject, "button", new Rect(520, 300, 200, 48));
        button.AddComponent<UiImage>();
        button.AddComponent<UiButton>();
        var label = Element(button, "label", new Rect(520, 300, 200, 48)).AddComponent<UiText>();
        label.text = "Resume";
        label.alignment = TextAnchor.MiddleCenter;
        world.Step(0.02f);
        // Being empty also proves that the button's image and its label, which share one
        // rectangle, are not reported against each other.
        Assert.Empty(LayoutCheck.Run(world));

        // Without the panel the HUD text and the button meet.
        dim.raycastTarget = false;
        // Both changes are made so that the image neither blocks presses nor covers anything,
        // while its child button stays in place.
        dim.color = new Color(0, 0, 0, 0);
        world.Step(0.02f);
        Assert.Contains(LayoutCheck.Run(world), p => p.Contains("HUD text", StringComparison.Ordinal) && p.Contains("overlap", StringComparison.Ordinal));
    }

    // The HUD's shortcut key under a talk window's Next button, or under a dialogue box's line: a solid box hides
    // it, one the player sees through does not, however faintly (bright text shows through 0.97).
    [Theory]
    [InlineData("talk window", 1f, 0)]
    [InlineData("talk window", 0.97f, 1)]
    [InlineData("talk window", 0.5f, 1)]
    [InlineData("dialogue box", 1f, 0)]
    [InlineData("dialogue box", 0.93f, 1)]
    [InlineData("dialogue box", 0.5f, 1)]
    public void A_solid_box_hides_the_hud_under_it(string box, float alpha, int problems)
    {
        var world = new World();
        var hud = Canvas(world);
        var key = Element(hud, "ShortcutKey7", new Rect(800, 633, 20, 20)).AddComponent<UiText>();
        key.text = "7";
        if (box == "talk window")
        {
            var frame = Texture.Frame("talk window", new Color(0.1f, 0.1f, 0.12f, alpha), Color.White, 64, 32);
            world.CreateObject("talk").AddComponent<Drawer>().draw = g =>
            {
                g.DrawTexture(new Rect(330, 480, 615, 220), frame);
                // The button at (800, 620) overlaps the key at (800, 633), and the frame beneath
                // it covers the key completely, so the frame's alpha alone decides the result.
                g.Button(new Rect(800, 620, 100, 30), "Next");
            };
        }
        else
        {
            var scene = Canvas(world, 5);
            var dialogue = Element(scene, "DialogueBox", new Rect(250, 474, 780, 190)).AddComponent<UiImage>();
            dialogue.color = new Color(0.07f, 0.06f, 0.09f, alpha);
            // With presses switched off the box cannot count as a modal panel, which leaves its
            // opacity as the only thing that can hide the key.
            dialogue.raycastTarget = false;
            var line = Element(dialogue.GameObject, "DialogueText", new Rect(700, 630, 300, 30)).AddComponent<UiText>();
            line.text = "Wake, little weaver.";
        }
        world.Step(0.02f);
        var found = LayoutCheck.Run(world);
        Assert.True(found.Count == problems, string.Join('\n', found));
    }

    // Touch controls are screen images: a caption on one, or a knob in its well, is the same control; a switch
    // drawn on a touch button is not; an all but invisible touch zone is felt, not seen.
    [Theory]
    [InlineData("a caption on the bite button", 0)]
    [InlineData("a knob in its well", 0)]
    [InlineData("a switch on the bite button", 1)]
    [InlineData("a button on an invisible touch zone", 0)]
    public void Touch_controls(string layout, int problems)
    {
        var world = new World();
        // The default alpha of 0.6 is see-through but plainly visible, so an image made without an
        // alpha takes part in the check.
        UiScreenImage Image(string name, Rect at, float alpha = 0.6f)
        {
            var img = world.CreateObject(name).AddComponent<UiScreenImage>();
            img.texture = Texture.Solid(name, Color.White);
            img.color = new Color(1, 1, 1, alpha);
            img.pixelRect = at;
            return img;
        }
        var bite = new Rect(1140, 580, 120, 120);
        switch (layout)
        {
            case "a caption on the bite button":
                Image("bite", bite);
                world.CreateObject("caption").AddComponent<Drawer>().draw = g => g.Label(new Rect(1180, 630, 40, 20), "Bite");
                break;
            case "a knob in its well":
                Image("well", new Rect(66, 433, 200, 200));
                // The knob spans 118 to 214 by 485 to 581, wholly inside the well's 66 to 266 by
                // 433 to 633.
                Image("knob", new Rect(118, 485, 96, 96));
                break;
            case "a switch on the bite button":
                Image("bite", bite);
                // The toggle begins at x = 1020, well left of the bite button's 1140, and overlaps
                // its lower part, so it cannot pass for a caption inside it.
                world.CreateObject("switch").AddComponent<Drawer>().draw = g => g.Toggle(new Rect(1020, 656, 240, 44), false, "Touch controls: Off (T)");
                break;
            case "a button on an invisible touch zone":
                Image("camera pad", new Rect(680, 88, 560, 300), 0.025f);
                // The button reaches x = 1254 while the pad ends at 1240, so it is not simply
                // contained in the pad; it is the pad's alpha of 0.025 that makes the overlap
                // harmless.
                world.CreateObject("pause").AddComponent<Drawer>().draw = g => g.Button(new Rect(1134, 286, 120, 40), "Pause");
                break;
        }
        world.Step(0.02f);
        var found = LayoutCheck.Run(world);
        Assert.True(found.Count == problems, string.Join('\n', found));
    }
}

/// <summary>Immediate-mode windows laid out for 720 pixels high keep their share of any window.</summary>
public class GuiScaleTests
{
    sealed class Drawer : Component
    {
        public Action<Gui>? draw;
        protected override void OnGui() => draw?.Invoke(World.Gui);
    }

    [Fact]
    public void A_scaled_component_draws_and_takes_clicks_where_its_layout_lands_and_the_next_starts_unscaled()
    {
        var world = new World();
        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        int pressed = 0;
        float width = 0;
        world.CreateObject("scaled").AddComponent<Drawer>().draw = g =>
        {
            // The screen is 1080 high, so a layout made for 720 is enlarged by 1.5, and the width
            // seen by the layout is 1920 / 1.5 = 1280.
            g.ScaleTo(720);
            width = g.Width;
            g.Window(1, new Rect(100, 100, 200, 150), _ => { if (g.Button(new Rect(20, 40, 100, 30), "Go")) pressed++; }, "Title");
        };
        world.CreateObject("plain").AddComponent<Drawer>().draw = g => g.Label(new Rect(0, 0, 100, 20), "unscaled");
        var input = world.Input.UseScripted();
        world.Step(0.02f);

        var button = world.Gui.FindText("Go").Single();
        // In the layout the button is at (100 + 20, 100 + 40) and measures 100 by 30; times 1.5
        // that is (180, 210) and 150 by 45. The font grows likewise from 14 to 21.
        Assert.Equal(new Rect(180, 210, 150, 45), button.rect);
        Assert.Equal(21, button.fontSize);
        Assert.Equal(1280f, width);
        // The second component never calls ScaleTo, so its unchanged rectangle shows that the
        // scale did not carry over from the first.
        Assert.Equal(new Rect(0, 0, 100, 20), world.Gui.FindLabel("unscaled")!.Value.rect);

        // This point is on the enlarged button but below its unscaled place, which ends at y =
        // 170, so the press counts only if the pointer is scaled too.
        input.Click(200, 230);
        world.Step(0.02f);
        Assert.Equal(1, pressed);
        // On screen the window begins at (150, 150), so this click misses it and the count must
        // stay at 1.
        input.Click(130, 75);
        world.Step(0.02f);
        Assert.Equal(1, pressed);
    }
}
