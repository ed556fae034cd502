/*
 * Works the options screen of the shipped game with clicks, key taps and frame steps, and checks
 * that rebinding, help lines, look, sound and display settings and the progress reset take effect
 * and last. Start puts the run on a store file in the test's own folder, so a second Start in the
 * same test acts as a restart, provided the first store was flushed. Options finds the screen and
 * Click presses one of its controls and steps a frame. Changes are then read back from the input
 * bindings, the store, the services and the drawn texts.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Front;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>The options screen as a player uses it: from the menu and the pause panel, with the mouse and the keys.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-options-" + Guid.NewGuid().ToString("N"));

    public OptionsScreenTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    string StorePath => Path.Combine(dir, "store.txt");

    /// <summary>The game started on a store file, as a run of the program starts, its consent already given.</summary>
    ShippedGameRun Start(string scene = ShippedGame.StartScene) =>
        new(1, scene, w =>
        {
            w.Store = new FileKeyValueStore(StorePath, w.Log);
            // A stored answer keeps the ad question from coming up over the menu. The value is 0,
            // and the reset test relies on that number later.
            w.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
        });

    /// <summary>
    /// Tests call this while the screen is still closed, so it must be found in that state too.
    /// Single throws if the world holds none or more than one.
    /// </summary>
    static OptionsScreen Options(World w) => w.FindObjectsOfType<OptionsScreen>().Single();

    /// <summary>
    /// A control that cannot be clicked fails here by name, not later as a puzzling state. The
    /// frame stepped afterwards lets the click take effect before the caller reads anything.
    /// </summary>
    static void Click(ShippedGameRun g, Component control)
    {
        Assert.True(g.world.ClickUi(control), $"{control.Name} is not on screen");
        g.Step();
    }

    [Fact]
    public void Bite_bound_to_another_key_on_the_options_screen_bites_with_it_after_a_restart()
    {
        var g = Start();
        var optionsButton = g.world.Find("OptionsButton")!.GetComponent<UiButton>()!;
        Click(g, optionsButton);
        var options = Options(g.world);
        Assert.True(options.Showing);

        // Cells are keyed by the action's index in GameActions.Rows and a column. Columns 0 and 1
        // hold keyboard keys and column 2 the pad button, so the index must be looked up and not
        // written as a number that a new row would shift.
        int bite = GameActions.Rows.ToList().FindIndex(r => r.Action == GameActions.Bite);
        Click(g, options.Cells[(bite, 0)]);
        // Waiting joins action, slot and table with bars. Bite's first column edits altPositive,
        // so the first column of a row is not always its positive slot.
        Assert.Equal("Fire1|altPositive|keys", options.Waiting);
        Assert.Contains("Press a key", g.world.Ui.Texts());
        g.input.Tap("j");
        g.Step(2);
        Assert.Null(options.Waiting);
        Assert.Equal("J", options.Cells[(bite, 0)].GetComponentInChildren<UiText>()!.text);
        g.input.Tap("escape");
        g.Step(2);
        Assert.False(options.Showing);
        // The second run reads the file and not this store's memory, so pending values must be on
        // disk before it starts.
        g.world.Store.Flush();

        // A new run reads the same file, plays the first level and bites with J (and no longer with the click).
        var again = Start(LevelCatalog.MeadowScene);
        again.Step(30);
        var attack = again.Hero.GetComponent<AttackTriggerC>()!;
        // The shipped button is held first. Had the rebind added J beside the click instead of
        // replacing it, the ten frames would show an attack.
        again.input.Hold("mouse 0");
        again.Step(10);
        Assert.False(attack.onAttacking, "the left click still bites");
        again.input.Release("mouse 0").Hold("j");
        Assert.True(again.StepUntil(() => attack.onAttacking, 1f), "J does not bite");
        Assert.Contains("   J bite   ", again.world.Find("HelpKeys")!.GetComponent<UiText>()!.text);
    }

    // The help lines as shipped, and what one rebind changes in them while the scene runs.
    public static TheoryData<string, string, string, string, string, bool, string> HelpLines => new()
    {
        {
            LevelCatalog.MeadowScene, "HelpKeys",
            "WASD move   mouse look   click bite   right-click guard   Q web   F venom (aim, then click)   C dodge   Shift sprint   Space jump   Esc pause   H help",
            GameActions.Web, "g", false, "   G web   "
        },
        { LevelCatalog.MeadowScene, "HelpKeys", "", GameActions.Dodge, "", false, "   (no key) dodge   " },
        { LevelCatalog.MeadowScene, "HelpKeys", "", GameActions.Vertical, "up", false, "Up/A/S/D move   " },
        {
            LevelCatalog.MeadowScene, "HelpPad",
            "Gamepad: move left stick   look right stick   bite X   guard B   web Y   venom LB   dodge RB   jump A   pause Start",
            GameActions.Web, "joystick button 4", true, "   web LB   "
        },
        {
            "Village", "KeysLine",
            "WASD move   mouse look   click bite   Tab lock on   1-8 skills   E talk   F ride or fly   C status   K skills   I bag   Q quests   Esc save",
            GameActions.Interact, "t", false, "   T talk   "
        },
    };

    /// <summary>
    /// An empty shipped text skips the check of the whole line, so rows for a line already checked
    /// need only name their change. An empty key unbinds the slot, and the line then says "(no
    /// key)". Binding Vertical to the up arrow shows that WASD is only run together for single
    /// letters: one longer name gives Up/A/S/D.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelpLines))]
    public void The_help_lines_name_the_bound_keys_and_follow_a_rebind(string scene, string line, string shipped, string action, string key, bool pad, string after)
    {
        var g = Start(scene);
        g.Step(5);
        // Silkhollow opens on a short scene, which puts its key line away until the scene is read.
        if (g.world.Find("Opening")?.GetComponent<Silkfang.Game.Story.EventActivator>() is { } opening)
            for (int i = 0; i < 1200 && opening.InRun; i++) { if (i % 20 == 0) g.input.Tap("return"); g.Step(); }
        g.Step(2);
        var text = g.world.Find(line)!.GetComponent<UiText>()!;
        if (shipped.Length > 0) Assert.Equal(shipped, text.text);
        var row = GameActions.Rows.First(r => r.Action == action);
        // Pad bindings go into the positive slot. Keys go into the row's own first slot, because
        // that is the one the help line names and it differs between actions.
        Assert.True(g.world.Input.Rebind(action, pad ? "positive" : row.FirstSlot, key, pad));
        g.Step(2);
        Assert.Contains(after, text.text);
    }

    [Fact]
    public void Keys_walk_the_screen_a_pad_button_goes_only_in_the_pad_column_and_escape_keeps_the_old_key()
    {
        var g = Start();
        var options = Options(g.world);
        options.Open();
        g.Step();
        int jump = GameActions.Rows.ToList().FindIndex(r => r.Action == GameActions.Jump);

        // A keyboard key offered to the pad's column is refused with a reason; the old button stays.
        Click(g, options.Cells[(jump, 2)]);
        g.input.Tap("k");
        g.Step(2);
        Assert.Equal("joystick button 0", g.world.Input.Bindings.KeysOf(GameActions.Jump, pad: true)!.positive);
        Assert.Contains("not a pad button", options.Note!.text);
        Click(g, options.Cells[(jump, 2)]);
        g.input.Tap("joystick button 3");
        g.Step(2);
        Assert.Equal("joystick button 3", g.world.Input.Bindings.KeysOf(GameActions.Jump, pad: true)!.positive);
        // A key the Web shot already has is bound and the clash is said.
        Click(g, options.Cells[(jump, 1)]);
        g.input.Tap("q");
        g.Step(2);
        Assert.Contains("also Web shot", options.Note!.text);
        // Escape while a cell waits keeps its key and leaves the screen open.
        Click(g, options.Cells[(jump, 0)]);
        g.input.Tap("escape");
        g.Step(2);
        // The Q bound just before went into the second column, so positive still reads the shipped
        // space key. That makes it a fair witness that Escape was taken as a cancel and not bound
        // as the new key.
        Assert.Equal("space", g.world.Input.Bindings.KeysOf(GameActions.Jump)!.positive);
        Assert.True(options.Showing);

        // The menu behind does not take Enter or the arrows while the options show.
        g.input.Tap("return");
        g.Step(2);
        Assert.Equal(LevelCatalog.MenuScene, g.Scene);

        // The arrows walk the screen's own controls: the first press shows the choice on Back, Enter presses it.
        var walk = options.GetComponent<MenuNavigation>()!;
        g.input.Tap("down");
        g.Step(2);
        Assert.True(walk.Showing);
        Assert.Same(options.BackButton, walk.Selected);
        g.input.Tap("return");
        g.Step(2);
        Assert.False(options.Showing);
    }

    [Fact]
    public void Look_sound_and_screen_settings_apply_at_once_and_are_kept()
    {
        var g = Start();
        var options = Options(g.world);
        options.Open();
        g.Step();
        Click(g, options.GameTab!);
        // Sliders are set by value and not dragged, so the settings checked below must follow from
        // the change of value alone.
        options.Sensitivity!.value = 2f;
        Click(g, options.InvertButton!);
        options.Music!.value = 0.25f;
        options.Sound!.value = 0.5f;
        Click(g, options.FullscreenButton!);
        Click(g, options.VSyncButton!);
        Click(g, options.WindowSizeButton!);
        g.Step();

        Assert.Contains("25%", g.world.Ui.Texts());
        Assert.Contains("50%", g.world.Ui.Texts());
        Assert.Contains("2.00x", g.world.Ui.Texts());
        Assert.Equal(0.5f, g.world.Audio.SoundVolume);
        var music = g.world.Find("Music Source")!.GetComponent<AudioSource>()!;
        // The volume is read from the source in the running menu, which shows that the slider
        // reaches music that already exists and not only the stored setting.
        Assert.Equal(0.25f, music.volume);
        var display = g.world.Services.Get<IDisplaySettings>()!;
        // One click on each button turned full screen on and vertical sync off, and moved the
        // window size on to 1600 by 900.
        Assert.True(display.Fullscreen);
        Assert.False(display.VSync);
        Assert.Equal((1600, 900), display.WindowSize);

        // The mouse looks twice as fast and the other way up and down.
        g.input.MovePointer(100, 100);
        // This frame sets the starting point, so that the next one measures a known move of (10,
        // -10).
        g.Step();
        g.input.MovePointer(110, 90);
        g.Step();
        // Ten units across read as 2 at 2.00x, so they would read as 1 at normal speed. The y of
        // the pointer fell by ten, which would read as +2 without the inversion and reads as -2
        // with it.
        Assert.Equal(2f, g.world.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-2f, g.world.Input.GetAxis("Mouse Y"), 3);
        g.world.Store.Flush();

        // The first run's settings must come back from the flushed file. The screen is opened
        // again because the test reads its sliders and button texts, not the store.
        var again = Start();
        var kept = Options(again.world);
        kept.Open();
        again.Step();
        Assert.Equal(2f, kept.Sensitivity!.value, 3);
        Assert.Equal(0.25f, kept.Music!.value, 3);
        Assert.Equal("On", kept.InvertButton!.GetComponentInChildren<UiText>()!.text);
        Assert.Equal((1600, 900), again.world.Services.Get<IDisplaySettings>()!.WindowSize);
    }

    [Fact]
    public void Reset_progress_asks_first_then_erases_score_upgrades_and_won_levels_and_keeps_the_settings()
    {
        var g = Start();
        var store = g.world.Store;
        store.SetInt(AnimalGameController.TotalScoreKey, 900);
        store.SetFloat(UpgradeKeys.AttackLevel, 0.5f);
        store.SetInt(LevelProgress.CompletedKeyPrefix + "Level 1", 1);
        store.SetFloat(VolumeMemory.MusicKey, 0.3f);
        var options = Options(g.world);
        options.Open();
        g.Step();
        Click(g, options.GameTab!);
        Click(g, options.ResetButton!);
        Assert.True(options.Confirm!.ActiveSelf);
        Click(g, options.KeepButton!);
        // The first click on Reset only raises the question, and Keep must leave the score as it
        // was.
        Assert.Equal(900, store.GetInt(AnimalGameController.TotalScoreKey));

        Click(g, options.ResetButton!);
        Click(g, options.EraseButton!);
        g.Step(3);
        Assert.False(store.HasKey(AnimalGameController.TotalScoreKey));
        Assert.False(store.HasKey(LevelProgress.CompletedKeyPrefix + "Level 1"));
        // The upgrades stand where a new player's do, not merely somewhere else.
        float unbought = new ShippedGameRun().world.Store.GetFloat(UpgradeKeys.AttackLevel);
        // The value of a new player is taken from a fresh run, so no number is copied here. This
        // line guards the next one: if a new player's level were 0.5 too, the comparison would
        // pass even when nothing had been erased.
        Assert.NotEqual(0.5f, unbought);
        Assert.Equal(unbought, store.GetFloat(UpgradeKeys.AttackLevel));
        Assert.Equal(0.3f, store.GetFloat(VolumeMemory.MusicKey));
        Assert.Equal(0, store.GetInt(HeadlessAdvertising.ConsentKey));
        // HasKey shows that the 0 is still a stored answer and not just what the read gives.
        // Losing the key would bring the ad question back.
        Assert.True(store.HasKey(HeadlessAdvertising.ConsentKey));
        Assert.Equal(LevelCatalog.MenuScene, g.Scene);
    }

    [Fact]
    public void The_pause_panel_opens_the_options_and_escape_closes_them_back_to_the_pause()
    {
        var g = ShippedGameRun.Playing("Level 1");
        g.Step(10);
        g.input.Tap("escape");
        g.Step(2);
        var pause = g.world.Find("PausePanel")!;
        Assert.True(pause.ActiveSelf);
        // The full path picks the button inside the pause panel, whatever else in the scene has
        // the same name.
        Click(g, g.world.Find("PausePanel/PausePanel Box/OptionsButton")!.GetComponent<UiButton>()!);
        var options = Options(g.world);
        Assert.True(options.Showing);
        g.input.Tap("escape");
        g.Step(2);
        Assert.False(options.Showing);
        Assert.True(pause.ActiveSelf, "one Escape closed the options and the pause together");
        // A time scale of 0 shows that the game itself is still paused, not only that the panel
        // was left up.
        Assert.Equal(0f, g.world.Time.TimeScale);
    }
}
