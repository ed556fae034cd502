/*
 * Feeds scripted touches into a small world and checks the stick, the touch pad, the attack
 * buttons, the on-screen switch and the installer that gives the hero its touch kit. Many tests
 * start from a Rig, whose hero attacks with a swing template that counts its own copies, so a held
 * button shows up as a rising number. Scripted input is read when the world steps, so tests
 * alternate between touching and stepping. Touch positions are pixels with y growing downwards,
 * while a stick's y is positive upwards. Sticks share one static list, which lets one stick
 * release a finger that another has taken over.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>Counts the swing volumes the hero's attack controller spawns.</summary>
public sealed class SwingCounter : Component
{
    /// <summary>
    /// Shared by reference between the Rig and the spawned swings; each Rig makes its own, so
    /// counts start at zero.
    /// </summary>
    public sealed class Count { public int n; }

    protected override void Awake()
    {
        // The template itself is left out, so n equals the number of swings spawned. The counter
        // must be registered before the first swing wakes.
        if (!GameObject.IsTemplate) World.Services.Get<Count>()!.n++;
    }
}

public class TouchControlsTests
{
    /// <summary>
    /// One simulated frame at 60 per second; 60 steps therefore make one second in the tests below.
    /// </summary>
    const float Frame = 1f / 60f;

    sealed class Rig
    {
        public readonly World world = new();
        public readonly ScriptedInput input;
        public readonly SwingCounter.Count swings = new();
        public GameObject hero = null!;
        public AttackTriggerC atk = null!;

        /// <summary>
        /// The counter is registered before the swing template is made and the hero is assembled in
        /// one batch, so the attack fields are set before the closing step runs the world for the
        /// first time.
        /// </summary>
        public Rig()
        {
            input = world.Input.UseScripted();
            world.Services.Set(swings);
            var swing = world.CreateTemplate("Swing");
            swing.AddComponent<BulletStatusC>();
            swing.AddComponent<SwingCounter>();
            using (world.Batch())
            {
                hero = world.CreateObject("Hero");
                hero.AddComponent<StatusC>();
                hero.AddComponent<Animation>();
                atk = hero.AddComponent<AttackTriggerC>();
                // A bite of 0.2 s is short enough for several swings within the 60 frames that the
                // held-button tests run.
                atk.attackCombo = [AnimationClip.Attack("bite", 0.2f)];
                atk.attackPrefab = swing.Transform;
                atk.whileAttack = Silkfang.Game.Core.whileAtk.WalkFree;
                // Set by hand because a Rig does not install the touch kit; the installer test
                // switches it off again to see the kit set it.
                atk.mobileMode = true;
            }
            Step();
        }

        /// <summary>A stick whose 100 × 100 knob rests centred on <paramref name="anchor"/> (fractions of 1280 × 720).</summary>
        public MobileJoyStickC Stick(Vector2 anchor, bool pad = false, Vector2? size = null)
        {
            var go = world.CreateObject("Stick");
            var img = go.AddComponent<UiScreenImage>();
            var sz = size ?? new Vector2(100, 100);
            // Only the size counts here. Once the world steps, the anchor decides the place, so
            // tests step before they touch the stick.
            img.pixelRect = new Rect(0, 0, sz.X, sz.Y);
            var s = go.AddComponent<MobileJoyStickC>();
            s.gui = img;
            s.anchor = anchor;
            s.touchPad = pad;
            return s;
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) world.Step(Frame);
        }

        /// <summary>
        /// The input as game code reads it, with the sticks' axes included; the field input is the
        /// scripted side that tests write to.
        /// </summary>
        public Engine.Input In => world.Input;
    }

    static readonly Vector2 LeftAnchor = new(0.2f, 0.7f); // knob centre (256, 504)
    /// <summary>
    /// LeftAnchor in pixels, 0.2 × 1280 and 0.7 × 720. The two must change together, as drags are
    /// given as offsets from this point.
    /// </summary>
    static readonly Vector2 Centre = new(256, 504);

    // ------------------------------------------------------------------ the dead zone

    [Theory]
    [InlineData(0.6f, 0.2f, true, 0.5f)]
    [InlineData(-0.6f, 0.2f, true, -0.5f)]
    [InlineData(1f, 0.2f, true, 1f)]
    [InlineData(0.15f, 0.2f, true, 0f)]
    [InlineData(0.2f, 0.2f, true, 0f)]
    [InlineData(0.6f, 0.2f, false, 0.6f)]
    [InlineData(0.15f, 0.2f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]     // a dead zone over the whole range reads 0, never a division by zero
    [InlineData(0.9f, 1.5f, true, 0f)]
    [InlineData(1f, 1f, false, 0f)]
    [InlineData(float.NaN, 0f, false, 0f)]
    public void TheDeadZoneZeroesSmallDeflectionsAndCanStretchTheRest(float value, float dead, bool normalise, float expected) =>
        Assert.Equal(expected, MobileJoyStickC.ApplyDeadZone(value, dead, normalise), 5);

    // ------------------------------------------------------------------ the stick

    [Fact]
    public void DraggingTheKnobDeflectsTheStickClampedAtItsEdgeWithUpPositive()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        r.Step();
        // The centre (256, 504) less half the knob size, 50 each way.
        Assert.Equal(new Rect(206, 454, 100, 100), s.defaultRect);
        Assert.Equal(Vector2.Zero, s.position);

        r.input.TouchDown(1, Centre);
        r.Step();
        Assert.True(s.IsFingerDown());
        // The knob's half size is full deflection: 25 / 50 gives 0.5 to the right, and 50 pixels
        // up the screen gives +1.
        r.input.TouchMove(1, Centre + new Vector2(25, -50));
        r.Step();
        Assert.Equal(0.5f, s.position.X, 3);
        Assert.Equal(1f, s.position.Y, 3);
        // The stick feeds the named axes everyone reads.
        Assert.Equal(0.5f, r.In.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, r.In.GetAxis("Vertical"), 3);

        // Far past the edge: -400 / 50 would be -8 and 300 down would be -6. Each axis is clamped
        // by itself, so the corner reads (-1, -1) and not a vector of length 1.
        r.input.TouchMove(1, Centre + new Vector2(-400, 300));
        r.Step();
        Assert.Equal(new Vector2(-1, -1), s.position);
    }

    [Fact]
    public void LiftingTheFingerResetsTheStickLogsOnceAndGivesTheAxesBackToTheKeys()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        r.Step();
        r.input.TouchDown(1, Centre);
        r.Step();
        r.input.TouchMove(1, Centre + new Vector2(50, 0));
        r.Step();
        r.input.TouchUp(1);
        r.Step();
        Assert.False(s.IsFingerDown());
        Assert.Equal(Vector2.Zero, s.position);
        // The knob's picture goes back to its resting place along with the reading.
        Assert.Equal(s.defaultRect, s.gui!.pixelRect);
        Assert.Single(r.world.Log.Lines, l => l == MobileJoyStickC.ResetLog);
        r.input.Hold("d");
        // Half a second gives the key's axis time to reach its full value; a stick still writing
        // zeros would hold it down.
        r.Step(30);
        Assert.Equal(1f, r.In.GetAxis("Horizontal"), 3);
        // More frames with no finger on the stick, to show that the reset is logged on release and
        // not repeated while it rests.
        r.Step(10);
        Assert.Single(r.world.Log.Lines, l => l == MobileJoyStickC.ResetLog);
    }

    [Fact]
    public void AFingerComingDownOnTheRightHalfLeavesTheStickAsItWasForThatFrame()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        r.Step();
        r.input.TouchDown(1, Centre);
        r.Step();
        r.input.TouchMove(1, Centre + new Vector2(50, 0));
        r.Step();
        Assert.Equal(1f, s.position.X, 3);

        // Both events fall in the same frame. The second finger lands at x 1000, right of the
        // middle at 640, so the stick skips this frame's move and reads it one frame later.
        r.input.TouchMove(1, Centre + new Vector2(-50, 0)).TouchDown(2, new Vector2(1000, 500));
        r.Step();
        Assert.Equal(1f, s.position.X, 3);
        r.Step();
        Assert.Equal(-1f, s.position.X, 3);
    }

    [Fact]
    public void TheStickLetsGoWhileAnotherFingerKeepsTheAttackButtonPressed()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        var buttonGo = r.world.CreateObject("AttackButton");
        var img = buttonGo.AddComponent<UiScreenImage>();
        var down = Texture.Solid("down", Color.Red);
        img.texture = Texture.Solid("up", Color.White);
        var button = buttonGo.AddComponent<AttackButtonC>();
        button.player = r.hero;
        button.downTexture = down;
        r.Step();
        // The button is 120 square and ends at (1260, 700), 20 pixels from the right and bottom
        // edges.
        Assert.Equal(new Rect(1140, 580, 120, 120), img.pixelRect);

        r.input.TouchDown(1, Centre);
        r.Step();
        // The second finger lands on the button's centre while the first pushes the stick fully
        // up.
        r.input.TouchMove(1, Centre + new Vector2(0, -50)).TouchDown(2, new Vector2(1200, 640));
        r.Step(2);
        Assert.True(s.IsFingerDown());
        Assert.Same(down, img.texture);
        // Taken with both fingers down, so the swings counted later are those that come after the
        // stick lets go.
        int before = r.swings.n;

        r.input.TouchUp(1);
        r.Step();
        Assert.False(s.IsFingerDown());
        Assert.Equal(Vector2.Zero, s.position);
        Assert.Contains(MobileJoyStickC.ResetLog, r.world.Log.Lines);

        // The other thumb still holds the button: swings keep coming, the button keeps its pressed look.
        r.Step(60);
        // Three is a lower limit and not the exact rate, so small changes in attack timing do not
        // break the test.
        Assert.True(r.swings.n >= before + 3, $"{r.swings.n - before} swings after the stick let go");
        Assert.Same(down, img.texture);

        r.input.TouchUp(2);
        // Time for a swing already under way to finish before the count is taken as final.
        r.Step(10);
        Assert.NotSame(down, img.texture);
        int after = r.swings.n;
        r.Step(60);
        Assert.Equal(after, r.swings.n);
    }

    [Fact]
    public void AThumbLiftingElsewhereOnTheLeftDoesNotDropTheStick()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        r.Step();
        r.input.TouchDown(1, Centre);
        r.Step();
        // The second finger is on the left half but outside the knob's rectangle (206, 454, 100,
        // 100), so lifting it must not be taken for the stick's own finger.
        r.input.TouchMove(1, Centre + new Vector2(40, 0)).TouchDown(2, new Vector2(100, 150));
        r.Step();
        r.input.TouchUp(2);
        r.Step();
        Assert.True(s.IsFingerDown());
        // 40 of 50 pixels, unchanged by the other finger coming and going.
        Assert.Equal(0.8f, s.position.X, 3);
    }

    [Fact]
    public void AFingerMovingOntoAnotherStickIsReleasedByTheFirstEvenWhenSticksCameAndWent()
    {
        var r = new Rig();
        var a = r.Stick(LeftAnchor);
        var gone = r.Stick(new Vector2(0.1f, 0.1f));
        r.Step();
        // Destroying a stick between two others' creation makes the shared list shrink and grow
        // again, so a stale entry would show up here.
        r.world.Destroy(gone.GameObject);
        r.Step();
        // A stick that appears later is in the shared list too.
        var b = r.Stick(new Vector2(0.2f, 0.4f)); // knob centre (256, 288)
        r.Step();

        r.input.TouchDown(1, Centre);
        r.Step();
        Assert.True(a.IsFingerDown());
        // The finger slides to the centre of the other stick without lifting. That stick takes
        // finger 1 and the first must let it go, or both would follow the same finger.
        r.input.TouchMove(1, new Vector2(256, 288));
        r.Step();
        Assert.Equal(1, b.lastFingerId);
        Assert.False(a.IsFingerDown());
        Assert.DoesNotContain(gone, MobileJoyStickC.joysticks);
        Assert.Contains(b, MobileJoyStickC.joysticks);
    }

    [Fact]
    public void TapsWithinTheWindowCountUpAndTheCountLapsesAfterIt()
    {
        var r = new Rig();
        var s = r.Stick(LeftAnchor);
        r.Step();
        // One tap lasts three frames, so all three fit in 0.15 s, inside the window in which taps
        // add up.
        for (int i = 0; i < 3; i++)
        {
            r.input.TouchDown(1, Centre);
            r.Step();
            r.input.TouchUp(1);
            r.Step(2);
        }
        Assert.Equal(3, s.tapCount);
        // About 0.35 s without a touch, cut down to whole frames, is long enough for the count to
        // lapse.
        r.Step((int)(0.35f / Frame));
        Assert.Equal(0, s.tapCount);
    }

    [Fact]
    public void ATouchPadMeasuresTheDragFromWhereTheFingerCameDown()
    {
        var r = new Rig();
        var pad = r.Stick(new Vector2(0.25f, 0.5f), pad: true, size: new Vector2(400, 200)); // zone (120, 260, 400, 200)
        r.Step();
        Assert.Equal(new Rect(120, 260, 400, 200), pad.touchZone);
        // Away from the pad's centre (320, 360) on purpose: a pad that measured from its centre
        // would give other values below.
        r.input.TouchDown(1, new Vector2(200, 300));
        r.Step();
        Assert.Equal(MobileJoyStickC.PadAlphaDown, pad.gui!.color.a, 3);
        // The drag is (100, 50) and full deflection is half the zone, 200 by 100, so x reads 0.5
        // and y, being downwards, -0.5.
        r.input.TouchMove(1, new Vector2(300, 350));
        r.Step();
        Assert.Equal(0.5f, pad.position.X, 3);
        Assert.Equal(-0.5f, pad.position.Y, 3);
        // (700, -200) from the starting point would be 3.5 and 2, so both axes clamp to 1.
        r.input.TouchMove(1, new Vector2(900, 100));
        r.Step();
        Assert.Equal(new Vector2(1, 1), pad.position);
        r.input.TouchUp(1);
        r.Step();
        Assert.Equal(Vector2.Zero, pad.position);
        Assert.Equal(MobileJoyStickC.PadAlphaRest, pad.gui.color.a, 3);
    }

    [Fact]
    public void AFingerOnAButtonOverTheTouchPadPressesTheButtonAndLeavesTheCameraAlone()
    {
        var r = new Rig();
        var pad = r.Stick(new Vector2(0.25f, 0.5f), pad: true, size: new Vector2(400, 200)); // zone (120, 260, 400, 200)
        var canvas = r.world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var pause = r.world.CreateObject("Pause");
        pause.Transform.SetParent(canvas.Transform, false);
        // Lies wholly inside the pad's zone, so a finger on it could be claimed by either of them.
        pause.AddComponent<UiRect>().Place(new Rect(400, 270, 100, 40));
        pause.AddComponent<UiImage>();
        pause.AddComponent<UiButton>();
        r.Step();

        r.input.TouchDown(1, new Vector2(450, 290));
        r.Step();
        // Slides off the button onto free pad. The finger went down on the button, so the pad must
        // not pick it up halfway.
        r.input.TouchMove(1, new Vector2(300, 350));
        r.Step();
        Assert.False(pad.IsFingerDown());
        Assert.Equal(Vector2.Zero, pad.position);
        r.input.TouchUp(1);
        r.Step();

        // Beside the button the pad takes the finger as before, and keeps it when it slides over the button.
        r.input.TouchDown(2, new Vector2(200, 300));
        r.Step();
        r.input.TouchMove(2, new Vector2(450, 290));
        r.Step();
        Assert.True(pad.IsFingerDown());
        // The drag is 250 pixels over a half width of 200, past full deflection even though the
        // finger is now over the button.
        Assert.True(pad.position.X > 0.5f);
    }

    [Fact]
    public void TheControlsRemoveThemselvesWhenTheHeroIsGone()
    {
        var r = new Rig();
        var well = r.world.CreateObject("Well");
        well.AddComponent<UiScreenImage>();
        var s = r.Stick(LeftAnchor);
        // The background is an object of its own and not a child of the stick, so it has to be
        // removed separately.
        s.joyBackground = well.Transform;
        var button = r.world.CreateObject("Button").AddComponent<AttackButtonC>();
        r.Step();
        r.world.Destroy(r.hero);
        r.Step(2);
        Assert.True(s.GameObject.IsDestroyed);
        Assert.True(well.IsDestroyed);
        Assert.True(button.GameObject.IsDestroyed);
    }

    // ------------------------------------------------------------------ the GUI buttons

    [Theory]
    [InlineData(0, 1095, 540, 120)]
    [InlineData(1, 1030, 455, 80)]
    [InlineData(2, 1110, 455, 80)]
    [InlineData(3, 1190, 455, 80)]
    public void TheGuiButtonsSitInTheBottomRightCorner(int button, float x, float y, float size) =>
        Assert.Equal(new Rect(x, y, size, size), MobileButtonGUIC.ButtonRect(button, 1280, 720));

    [Fact]
    public void AHeldGuiButtonPressesEveryFrameEvenAsASecondFinger()
    {
        var r = new Rig();
        var gui = r.world.CreateObject("Buttons").AddComponent<MobileButtonGUIC>();
        // The only icon set, which is why a single repeat button is expected below.
        gui.attackIcon = Texture.Solid("attack", Color.Red);
        var s = r.Stick(LeftAnchor);
        r.Step();
        r.input.TouchDown(1, Centre);
        r.Step();
        // Inside the attack button's rectangle, which runs from (1095, 540) to (1215, 660), while
        // finger 1 stays on the stick.
        r.input.TouchDown(2, new Vector2(1150, 600));
        int before = r.swings.n;
        r.Step(60);
        var pressed = r.world.Gui.Commands.Where(c => c.kind == GuiCommandKind.RepeatButton).ToList();
        var attack = Assert.Single(pressed); // buttons without an icon are left out
        Assert.True(attack.fired);
        Assert.True(s.IsFingerDown());
        Assert.True(r.swings.n >= before + 3);
    }

    // ------------------------------------------------------------------ the installer

    [Fact]
    public void SwitchingTouchControlsOnPutsTheKitOnTheHeroAndOffTakesItAway()
    {
        var r = new Rig();
        r.hero.Tag = "Player";
        var pic = r.hero.AddComponent<PlayerInputControllerC>();
        // Undoes what the Rig set, so a true value later can only come from the kit.
        r.atk.mobileMode = false;
        var kit = TouchControls.Install(r.world);
        // Installing twice returns the kit already there, so callers need not check first.
        Assert.Same(kit, TouchControls.Install(r.world));
        r.Step(2);
        // Installed but not switched on, the kit builds no stick.
        Assert.Null(kit.stick);

        TouchControls.Force(r.world, true);
        r.Step(2);
        Assert.NotNull(kit.stick);
        Assert.True(r.atk.mobileMode);
        Assert.True(pic.mobileMode);
        Assert.Same(kit.stick!.GameObject, pic.joyStick);

        // The jump button is held by its own finger: the named button and the controller's jump both see it.
        var jumpAt = kit.jumpButton!.ScreenRect.center;
        // Finger 3 is a fresh id, held for two frames so that both the controller's flag and the
        // named button can be read while it is down.
        r.input.TouchDown(3, jumpAt);
        r.Step(2);
        Assert.True(pic.mobileJumping);
        Assert.True(r.In.GetButton("Jump"));
        r.input.TouchUp(3);
        r.Step(2);
        Assert.False(pic.mobileJumping);
        Assert.False(r.In.GetButton("Jump"));

        // Kept before switching off, so the test can still ask whether that object was destroyed.
        var stick = kit.stick.GameObject;
        // Choose records the player's choice in the store, while Force leaves the stored value
        // alone.
        TouchControls.Choose(r.world, false);
        r.Step(2);
        Assert.True(stick.IsDestroyed);
        Assert.False(r.atk.mobileMode);
        Assert.False(pic.mobileMode);
        Assert.Null(pic.joyStick);
        Assert.Equal(0, r.world.Store.GetInt(TouchControls.StoreKey));
    }

    [Fact]
    public void TheMenuSwitchTurnsTheTouchControlsOnAndOffAndKeepsTheChoice()
    {
        // A bare world without a hero, as in a menu; the switch and its stored choice work without
        // one.
        var world = new World();
        var input = world.Input.UseScripted();
        var toggle = world.CreateObject("Menu").AddComponent<TouchControlsToggleC>();
        world.Step(Frame);
        Assert.False(TouchControls.IsOn(world));
        // Ends at (1260, 700), leaving 20 pixels to the right and bottom edges.
        Assert.Equal(new Rect(1020, 656, 240, 44), toggle.ScreenRect);

        input.Click(1100, 670);
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(TouchControls.IsOn(world));
        Assert.Equal(1, world.Store.GetInt(TouchControls.StoreKey));

        // The T key does the same as a click on the switch, so it turns off what the click turned
        // on.
        input.Tap("t");
        world.Step(Frame);
        world.Step(Frame);
        Assert.False(TouchControls.IsOn(world));

        // The command line's choice holds for the run until the player chooses again.
        TouchControls.Force(world, true);
        Assert.True(TouchControls.IsOn(world));
        // Still the Off that T stored: Force changed the running state only.
        Assert.Equal(0, world.Store.GetInt(TouchControls.StoreKey));
    }
    [Fact]
    public void The_switch_in_play_is_there_only_for_a_touch_player_and_a_stray_T_of_the_keys_flips_nothing()
    {
        var world = new World();
        var input = world.Input.UseScripted();
        var toggle = world.CreateObject("Field HUD").AddComponent<TouchControlsToggleC>();
        toggle.onlyForTouch = true;
        // Reads what the switch shows from the drawn commands. With no toggle among them the
        // default command has no text, which becomes "(none)".
        string Switch() => world.Gui.Commands.FirstOrDefault(c => c.kind == GuiCommandKind.Toggle).text ?? "(none)";
        world.Step(Frame);

        // The rows run in order in one world and build on each other, so they cannot be
        // rearranged: the last T only works because the row before it brought the switch up,
        // whereas the same key in the second row finds no switch.
        var steps = new (Action act, string shows, bool on, string what)[]
        {
            (() => { }, "(none)", false, "a keyboard player sees no switch"),
            (() => input.Tap("t"), "(none)", false, "and T flips nothing"),
            (() => input.TouchDown(3, new Vector2(640, 200)), "Touch controls: On (T)", true, "a finger: the kit comes and the switch with it"),
            (() => input.TouchUp(3), "Touch controls: On (T)", true, "lifted: still a touch player"),
            (() => input.Tap("w"), "(none)", false, "a key: both go"),
            (() => TouchControls.Force(world, true), "Touch controls: On (T)", true, "--touch shows it"),
            (() => input.Tap("t"), "(none)", false, "and T there turns them off, keeping Off"),
        };
        foreach (var (act, shows, on, what) in steps)
        {
            act();
            world.Step(Frame);
            world.Step(Frame);
            // The label and the state are checked together, so a switch that is drawn but out of
            // step with the controls fails as well.
            Assert.True(shows == Switch() && on == TouchControls.IsOn(world), $"{what}: shows {Switch()}, on {TouchControls.IsOn(world)}");
        }
        // A fallback of 1 tells a stored Off from a key that was never written.
        Assert.Equal(0, world.Store.GetInt(TouchControls.StoreKey, 1));
    }

    [Fact]
    public void The_touch_controls_grow_with_the_window_as_every_control_does()
    {
        // Starts the level in a window of the given size and returns the rectangle of each visible
        // control under a name that can be matched between two runs.
        Dictionary<string, Rect> Controls(int w, int h)
        {
            // The size is set in the callback given to the run's constructor, before the test
            // steps it.
            var g = new Silkfang.Game.Tests.Content.ShippedGameRun(1, "Level_Meadow", world =>
            {
                world.Screen.Width = w;
                world.Screen.Height = h;
                world.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
            });
            TouchControls.Install(g.world);
            TouchControls.Force(g.world, true);
            g.Step(30);
            var found = new Dictionary<string, Rect>();
            foreach (var img in g.world.Ui.ScreenImages)
                if (img.IsActiveAndEnabled) found[img.Name] = img.pixelRect;
            // Adding the running count keeps buttons with the same or no text apart. It also means
            // the names only match if both runs draw their controls in the same order.
            foreach (var c in g.world.Gui.Commands)
                if (!string.IsNullOrEmpty(c.text) || c.kind == GuiCommandKind.RepeatButton) found[c.kind + " " + c.text + " " + found.Count] = c.rect;
            return found;
        }

        var small = Controls(1280, 720);

        // Exactly three times 1280 × 720 in both directions, hence the factor 3 below.
        var big = Controls(3840, 2160);
        // Makes sure the attack button was found at all; two empty sets would otherwise compare as
        // equal.
        Assert.Contains(small.Keys, k => k.Contains("Bite", StringComparison.Ordinal));
        // Both sizes must show the same controls, which also lets the loop look up each name
        // without a check.
        Assert.Equal(small.Keys.Order(), big.Keys.Order());
        foreach (var (name, r) in small)
        {
            var b = big[name];
            // Size and position must both scale by three, to within a pixel for rounding: a
            // control at x 1020 belongs at 3060.
            Assert.True(MathF.Abs(b.width - r.width * 3) < 1 && MathF.Abs(b.height - r.height * 3) < 1 && MathF.Abs(b.x - r.x * 3) < 1 && MathF.Abs(b.y - r.y * 3) < 1,
                $"{name}: {r} at 1280x720 but {b} at 3840x2160");
        }
    }
}
