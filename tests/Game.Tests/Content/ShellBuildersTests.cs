using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Level;

namespace Silkfang.Game.Tests.Content;

/// <summary>The shipped menu and level HUD files' canvases, clicked through the pointer as a player would.</summary>
public class ShellBuildersTests
{
    /// <summary>
    /// One step is a sixtieth of a second, which turns the loop counts below into time: 70 frames
    /// are about 1.2 s, 160 about 2.7 s and 200 about 3.3 s.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Clicks a point on the screen and not the control itself, so whatever lies on top there
    /// receives it. The control's object must have a UiRect. Press and release need a step each,
    /// and the click has taken effect only after the second.
    /// </summary>
    static void ClickOn(World world, ScriptedInput input, Component control)
    {
        var r = control.GameObject.GetComponent<UiRect>()!.ScreenRect;
        input.Click(r.x + r.width / 2, r.y + r.height / 2);
        world.Step(Frame); // pressed
        world.Step(Frame); // released over it: the click
    }

    /// <summary>The shipped HUD, panels and referee (parts/level-common.yaml), around a bare hero and two levels.</summary>
    sealed class LevelHud
    {
        /// <summary>
        /// Filled by HudLevel.Build each time the level scene is built, so these refer to the
        /// latest load.
        /// </summary>
        public Canvas touch = null!;
        public GameObject successPanel = null!, failPanel = null!, pausePanel = null!, minimap = null!, webButton = null!, enemyBarPanel = null!;
        public UiImage enemyBarFill = null!;
        public UiText enemyName = null!, failNote = null!;
        public UiButton pauseButton = null!, resumeButton = null!, nextButton = null!, successMenuButton = null!, retryButton = null!, failMenuButton = null!, webClick = null!;
    }

    /// <summary>
    /// A level reduced to what the HUD part needs. Once the constructor returns, Level 1 is loaded
    /// and controller, hud and music are set.
    /// </summary>
    sealed class HudLevel
    {
        public World world = new();
        public ScriptedInput input;
        public AnimalGameController controller = null!;
        public LevelHud hud = null!;
        public GameObject music = null!;

        public HudLevel()
        {
            input = world.Input.UseScripted();
            AdsRequests.Ready(world);
            // The catalogue and both scenes have to be registered before LoadLevel, which finds
            // the level by name and opens its scene.
            LevelCatalog.Register(world);
            world.Scenes.Register(LevelCatalog.MenuScene, w => w.CreateObject("MenuRoot"));
            world.Scenes.Register(LevelCatalog.MeadowScene, Build);
            world.Services.Get<ILevelProgress>()!.LoadLevel("Level 1");
            // The step lets the requested scene load run, so that Build has filled the fields
            // before a test reads them.
            world.Step(Frame);
        }

        /// <summary>
        /// Runs again on each load of the meadow scene, such as a retry or the step to Level 2, and
        /// overwrites music, controller and hud. A test that needs the earlier controller must keep
        /// its own reference.
        /// </summary>
        void Build(World w)
        {
            music = w.CreateObject("Music Source");
            // The music survives scene changes, so it disappears only when something destroys it
            // on purpose. The test of the result panels' menu buttons relies on that.
            w.DontDestroyOnLoad(music);
            var hero = w.CreateObject("Spider");
            hero.Tag = "Player";
            hero.AddComponent<StatusC>();
            var day = w.CreateObject("Variant_0");
            day.SetActive(false);
            var dusk = w.CreateObject("Variant_1");
            dusk.SetActive(false);
            ContentLibrary.For(w).BuildPart(w, "parts/level-common.yaml", LevelCatalog.MeadowScene);
            controller = Named(w, "GameController").GetComponent<AnimalGameController>()!;
            // Positions and variants are parallel lists indexed by levelIndex: entry 0 serves
            // Level 1 and entry 1 serves Level 2. Keep both in the same order.
            controller.PlayerPositions = [w.CreateObject("Start_0").Transform, w.CreateObject("Start_1").Transform];
            controller.Levels = [day, dusk];
            hud = new LevelHud
            {
                touch = Named(w, "TouchCanvas").GetComponent<Canvas>()!,
                successPanel = Named(w, "SuccessPanel"),
                failPanel = Named(w, "FailPanel"),
                pausePanel = Named(w, "PausePanel"),
                minimap = Named(w, "Minimap"),
                webButton = Named(w, "WebButton"),
                enemyBarPanel = Named(w, "EnemyBarPanel"),
                enemyBarFill = Named(w, "EnemyBarFill").GetComponent<UiImage>()!,
                enemyName = Named(w, "EnemyNameText").GetComponent<UiText>()!,
                failNote = Named(w, "FailNote").GetComponent<UiText>()!,
                pauseButton = Named(w, "PauseButton").GetComponent<UiButton>()!,
                resumeButton = Named(w, "ResumeButton").GetComponent<UiButton>()!,
                nextButton = Named(w, "NextButton").GetComponent<UiButton>()!,
                successMenuButton = Child(Named(w, "SuccessPanel"), "MenuButton"),
                retryButton = Named(w, "RetryButton").GetComponent<UiButton>()!,
                failMenuButton = Child(Named(w, "FailPanel"), "MenuButton"),
                webClick = Named(w, "WebButton").GetComponent<UiButton>()!,
            };
        }
    }

    /// <summary>
    /// Finds hidden objects too, which the panels need as they start inactive. Destroyed objects
    /// and templates are passed over so that a name does not lead to a dead or unplaced one. Throws
    /// when no object has the name.
    /// </summary>
    static GameObject Named(World w, string name) =>
        w.Objects.First(o => o.Name == name && !o.IsDestroyed && !o.IsTemplate);

    /// <summary>
    /// Searches inside one panel, because the success and failure panels both have a "MenuButton"
    /// and a search of the whole world would return the first for both. Inactive children are
    /// included since the panels are hidden when the level is built.
    /// </summary>
    static UiButton Child(GameObject panel, string name) =>
        panel.GetComponentsInChildren<UiButton>(includeInactive: true).First(b => b.GameObject.Name == name);

    /// <summary>
    /// Compares by identity, so a reference to another object of the same kind fails as well as a
    /// missing one.
    /// </summary>
    [Fact]
    public void Level_hud_is_wired_to_the_controller()
    {
        var l = new HudLevel();
        var c = l.controller;
        Assert.Same(l.hud.successPanel, c._successCanvas);
        Assert.Same(l.hud.failPanel, c._failCanvas);
        Assert.Same(l.hud.pausePanel, c._pauseCanvas);
        Assert.Same(l.hud.touch, c.MobileControl);
        Assert.Same(l.hud.minimap, c.MapC);
        Assert.Same(l.hud.webButton, c.WebButtonC);
        Assert.Same(l.hud.enemyBarFill, c.EnemyBar);
        Assert.Same(l.hud.enemyName, c.EnemyName);
        Assert.Same(l.hud.enemyBarPanel, c.isActiveEnemyBar);
        Assert.Equal(0, c.levelIndex);
        // Nothing play needs is on the touch canvas, which goes after a second.
        Assert.Null(l.hud.touch.GetComponentInChildren<UiButton>(includeInactive: true));
        // Runs past the second after which the touch canvas goes, then checks that the pause and
        // web buttons still work without it.
        for (int i = 0; i < 70; i++) l.world.Step(Frame);
        Assert.False(l.hud.touch.Enabled);
        Assert.True(l.hud.pauseButton.IsInteractable());
        Assert.True(l.hud.webClick.IsInteractable());
    }

    [Fact]
    public void Pause_button_opens_the_panel_which_takes_the_clicks_and_resume_closes_it()
    {
        var l = new HudLevel();
        ClickOn(l.world, l.input, l.hud.pauseButton);
        Assert.True(l.hud.pausePanel.ActiveSelf);
        Assert.False(l.hud.minimap.ActiveSelf);
        // The panel covers the pause button now: a click there does not reach it.
        Assert.NotSame(l.hud.pauseButton.GameObject, l.world.Ui.HitTest(Center(l.hud.pauseButton))?.GameObject);
        ClickOn(l.world, l.input, l.hud.resumeButton);
        Assert.False(l.hud.pausePanel.ActiveSelf);
        // The minimap is hidden during the pause, so its return shows that resuming restores the
        // HUD besides closing the panel.
        Assert.True(l.hud.minimap.ActiveSelf);
    }

    /// <summary>
    /// The same middle point that ClickOn presses, so a hit test here tells what such a click would
    /// reach.
    /// </summary>
    static Vector2 Center(Component c)
    {
        var r = c.GameObject.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void Success_panel_next_asks_for_the_ad_and_goes_on_to_the_next_level()
    {
        var l = new HudLevel();
        l.controller.LevelUp(true);
        // The success panel comes 2.5 s after the win, which is 150 frames; 160 leave a small
        // margin.
        for (int i = 0; i < 160; i++) l.world.Step(Frame);
        Assert.True(l.hud.successPanel.ActiveSelf);
        Assert.True(l.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 1"));
        var ads = l.world.Services.Get<IAdvertising>()!;
        ClickOn(l.world, l.input, l.hud.nextButton);
        // Exactly one request: a click handled twice would show the player two ads.
        Assert.Equal(1, ads.Count("ShowInterstitial(E)"));
        // Gives the move to the next level about 2.3 s to finish after the click.
        for (int i = 0; i < 140; i++) l.world.Step(Frame);
        Assert.Equal("Level 2", l.world.Services.Get<ILevelProgress>()!.CurrentLevelName);
        // The argument is the level's index from zero as text, so Level 2 carries "1". Levels 1
        // and 2 share the meadow scene, and this is what tells them apart.
        Assert.Equal("1", l.world.Services.Get<ILevelProgress>()!.CurrentArgument);
        Assert.Equal(LevelCatalog.MeadowScene, l.world.Scenes.ActiveName);
    }

    /// <summary>
    /// The gaps place the second outcome around the first one's panel: at 0 s and 1 s that panel is
    /// still pending, at 3 s it is already up.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    [InlineData(true, 3f)]
    [InlineData(false, 0f)]
    [InlineData(false, 3f)]
    public void Both_outcomes_of_a_level_run_to_their_panels_whichever_comes_first(bool wonFirst, float secondsLater)
    {
        var l = new HudLevel();
        if (wonFirst) l.controller.LevelUp(true); else l.controller.LevelFail(true);
        // Turns seconds into frames; the cast drops any fraction, so 3 s is about 180 frames and 0
        // s runs none.
        for (int i = 0; i < (int)(secondsLater / Frame); i++) l.world.Step(Frame);
        if (wonFirst) l.controller.LevelFail(true); else l.controller.LevelUp(true);
        // Long enough for the panel of the second outcome to come up after its own delay.
        for (int i = 0; i < 200; i++) l.world.Step(Frame);

        // The level keeps both outcomes; the shipped HUD shows the player one panel, the one that came up later,
        // and a failure panel shown over a won level says the win is kept.
        Assert.True(l.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 1"));
        // Two unequal flags mean that exactly one panel is showing: this fails both when the two
        // overlap and when neither appears.
        Assert.NotEqual(l.hud.successPanel.ActiveSelf, l.hud.failPanel.ActiveSelf);
        // The level is won in each of these cases, so the note must show whenever the failure
        // panel does, and stay hidden with it.
        Assert.Equal(l.hud.failPanel.ActiveSelf, l.hud.failNote.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Both panels have their own menu button, and each way out must clean up alike. Only the ad
    /// differs: the win asks for "E", the failure for "D".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Result_menu_buttons_stop_the_music_and_return_to_the_menu(bool won)
    {
        var l = new HudLevel();
        if (won) l.controller.LevelUp(true); else l.controller.LevelFail(true);
        for (int i = 0; i < 160; i++) l.world.Step(Frame);
        var button = won ? l.hud.successMenuButton : l.hud.failMenuButton;
        ClickOn(l.world, l.input, button);
        l.world.Step(Frame);
        Assert.Equal(LevelCatalog.MenuScene, l.world.Scenes.ActiveName);
        // Changing the scene would not remove the music, as it is marked to survive loads, so the
        // button itself must have led to its end.
        Assert.True(l.music.IsDestroyed);
        Assert.Equal(1, l.world.Services.Get<IAdvertising>()!.Count(won ? "ShowInterstitial(E)" : "ShowInterstitial(D)"));
    }

    /// <summary>
    /// Loads the meadow by scene name after Level 2 was the current level. The progress must then
    /// fall back to the scene's first level, not keep the old choice.
    /// </summary>
    [Fact]
    public void A_level_scene_loaded_by_name_plays_its_first_level()
    {
        var l = new HudLevel();
        var progress = l.world.Services.Get<ILevelProgress>()!;
        progress.LoadLevel("Level 2");
        l.world.Step(Frame);
        // HudLevel registers only the menu and the meadow, so the scene in between is added here
        // as a bare root.
        l.world.Scenes.Register(LevelCatalog.GroveScene, w => w.CreateObject("GroveRoot"));
        l.world.Scenes.Load(LevelCatalog.GroveScene);
        l.world.Step(Frame);
        // Remembers the log's length, so that only lines written by the last load are searched.
        int lines = l.world.Log.Lines.Count;
        l.world.Scenes.Load(LevelCatalog.MeadowScene);
        l.world.Step(Frame);
        l.world.Step(Frame);
        Assert.Equal("Level 1", progress.CurrentLevelName);
        Assert.Equal(0, AnimalGameController.ins!.levelIndex);
        Assert.DoesNotContain(l.world.Log.Lines.Skip(lines), line => line.Contains("level 0"));
    }

    [Fact]
    public void Retry_reloads_the_same_level()
    {
        var l = new HudLevel();
        var progress = l.world.Services.Get<ILevelProgress>()!;
        progress.LoadLevel("Level 2");
        l.world.Step(Frame);
        l.world.Step(Frame);
        Assert.Equal(1, l.controller.levelIndex);
        // Kept because the reload replaces l.controller. Its destruction proves that the scene was
        // really built anew, and the new controller is then read through AnimalGameController.ins.
        var first = l.controller;
        l.controller.LevelFail(true);
        for (int i = 0; i < 160; i++) l.world.Step(Frame);
        ClickOn(l.world, l.input, l.hud.retryButton);
        l.world.Step(Frame);
        Assert.Equal("Level 2", progress.CurrentLevelName);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, AnimalGameController.ins!.levelIndex);
    }

    /// <summary>The menu's controls in the shipped menu scene (scenes/Menu.yaml).</summary>
    sealed class MenuCanvas
    {
        /// <summary>
        /// In bars, prices and upgradeButtons index 0 is Attack, 1 Defence and 2 Health.
        /// levelButtons follows the order of LevelCatalog.LevelNames.
        /// </summary>
        public UiText score = null!;
        public UiImage[] bars = [];
        public UiText[] prices = [];
        public UiButton[] upgradeButtons = [], levelButtons = [];
        public UiSlider musicSlider = null!;
        public UiButton play = null!, consentNo = null!;
        public GameObject consentPanel = null!;
    }

    /// <summary>
    /// The real menu in a world of its own, ready for clicks once the constructor returns. Tests
    /// pass a store to set up saved values beforehand, to read them afterwards, or to open a second
    /// menu on the same saved state.
    /// </summary>
    sealed class MenuScene
    {
        public World world;
        public ScriptedInput input;
        public MenuCanvas ui = null!;
        public AudioSource music = null!, click = null!;

        public MenuScene(IKeyValueStore? store = null)
        {
            world = new World(store);
            input = world.Input.UseScripted();
            ShippedGame.Register(world);
            // Registered after the shipped scenes so that these bare roots take the place of the
            // real levels. A test can then see which scene opened by its root's name.
            world.Scenes.Register(LevelCatalog.MeadowScene, w => w.CreateObject("MeadowRoot"));
            world.Scenes.Register(LevelCatalog.GroveScene, w => w.CreateObject("GroveRoot"));
            world.Scenes.LoadNow(LevelCatalog.MenuScene);
            var w = world;
            string[] rows = ["Attack", "Defence", "Health"];
            // The lookups need the menu's objects, so they come after LoadNow. A level's button is
            // found through its page, with \"Level 1\" becoming \"Level1Page\"; Single fails if a
            // page holds no button or several.
            ui = new MenuCanvas
            {
                score = Named(w, "TotalScoreText").GetComponent<UiText>()!,
                bars = [.. rows.Select(r => Named(w, r + "Bar").GetComponent<UiImage>()!)],
                prices = [.. rows.Select(r => Named(w, r + "Price").GetComponent<UiText>()!)],
                upgradeButtons = [.. rows.Select(r => Named(w, r + "Upgrade").GetComponent<UiButton>()!)],
                levelButtons = [.. LevelCatalog.LevelNames.Select(n => Named(w, n.Replace(" ", "") + "Page").GetComponentsInChildren<UiButton>().Single())],
                musicSlider = Named(w, "MusicSlider").GetComponent<UiSlider>()!,
                play = Named(w, "PlayButton").GetComponent<UiButton>()!,
                consentNo = Named(w, "NoButton").GetComponent<UiButton>()!,
                consentPanel = Named(w, "ConsentPanel"),
            };
            music = Named(w, "Music Source").GetComponent<AudioSource>()!;
            click = Named(w, "Click Sound").GetComponent<AudioSource>()!;
            world.Step(Frame);
        }
    }

    [Fact]
    public void Menu_asks_consent_first_and_its_panel_covers_the_menu_until_answered()
    {
        var store = new KeyValueStore();
        var m = new MenuScene(store);
        Assert.True(m.ui.consentPanel.ActiveSelf);
        ClickOn(m.world, m.input, m.ui.upgradeButtons[0]); // covered: no purchase
        // The price rises with a purchase, so an unchanged 50 shows that the click stopped at the
        // panel.
        Assert.Equal(50, store.GetInt(UpgradeKeys.AttackPrice));
        ClickOn(m.world, m.input, m.ui.consentNo);
        Assert.False(m.ui.consentPanel.ActiveSelf);
        Assert.True(m.world.Services.Get<IAdvertising>()!.Initialized);
        // A second menu on the same store stands for the next start of the game: the answer was
        // saved, so it does not ask again.
        Assert.False(new MenuScene(store).ui.consentPanel.ActiveSelf);
    }

    [Fact]
    public void Menu_rows_buy_upgrades_and_show_prices_score_and_bars()
    {
        var store = new KeyValueStore();
        store.SetInt("TotalScore", 120);
        // Stores a given consent before the menu opens; otherwise its panel would cover the rows
        // and take the clicks.
        store.SetInt("Ads.Consent", 1);
        var m = new MenuScene(store);
        Assert.Equal("120", m.ui.score.text);
        Assert.All(m.ui.prices, p => Assert.Equal("$ 50", p.text));
        // Row 1 is Defence: 120 less 50 leaves 70, the price goes up to 100 and the bar fills to
        // 0.3.
        ClickOn(m.world, m.input, m.ui.upgradeButtons[1]);
        Assert.Equal("70", m.ui.score.text);
        Assert.Equal("$ 100", m.ui.prices[1].text);
        Assert.Equal(0.3f, m.ui.bars[1].fillAmount, 5);
        ClickOn(m.world, m.input, m.ui.upgradeButtons[1]); // 70 < 100: refused
        Assert.Equal("70", m.ui.score.text);
        // Health still costs 50 although Defence went up, since each row keeps its own price: 70
        // less 50 leaves 20.
        ClickOn(m.world, m.input, m.ui.upgradeButtons[2]);
        Assert.Equal(20, store.GetInt("TotalScore"));
        Assert.Equal(100, store.GetInt(UpgradeKeys.HealthPrice));
    }

    [Fact]
    public void Menu_sliders_set_the_volumes_and_play_opens_the_first_level()
    {
        var store = new KeyValueStore();
        store.SetInt("Ads.Consent", 1);
        var m = new MenuScene(store);
        Assert.Equal(VolumeMemory.MusicStart, m.music.volume);
        Assert.Equal(VolumeMemory.SoundStart, m.click.volume);
        // Sets the value directly instead of dragging; the step after it lets the change reach the
        // audio source.
        m.ui.musicSlider.value = 0.3f;
        m.world.Step(Frame);
        Assert.Equal(0.3f, m.music.volume);
        ClickOn(m.world, m.input, m.ui.play);
        m.world.Step(Frame);
        Assert.NotNull(m.world.Find("MeadowRoot"));
        Assert.Equal("Level 1", m.world.Services.Get<ILevelProgress>()!.CurrentLevelName);
        Assert.Contains("Direct: LoadFullScreen", m.world.Services.Get<IAdvertising>()!.Requests);
    }

    /// <summary>
    /// Clicks the last open level in each case, so the test covers both which buttons are enabled
    /// and that the newest one starts its own level.
    /// </summary>
    [Theory]
    // levels completed before the menu opens, interactable level buttons
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { true, true, false })]
    [InlineData(2, new[] { true, true, true })]
    public void Level_select_opens_the_first_level_and_each_one_after_a_won_level(int won, bool[] open)
    {
        var store = new KeyValueStore();
        store.SetInt("Ads.Consent", 1);
        // Written to the store before the menu is made, in the form the progress saves it: the key
        // prefix followed by the level's name.
        for (int i = 0; i < won; i++) store.SetInt(LevelProgress.CompletedKeyPrefix + LevelCatalog.LevelNames[i], 1);
        var m = new MenuScene(store);
        Assert.Equal(open, m.ui.levelButtons.Select(b => b.interactable).ToArray());
        // The furthest open level: index 0 with nothing won, 2 with two levels won. The same index
        // picks the button, the expected name and the expected argument.
        int last = Array.LastIndexOf(open, true);
        ClickOn(m.world, m.input, m.ui.levelButtons[last]);
        m.world.Step(Frame);
        var progress = m.world.Services.Get<ILevelProgress>()!;
        Assert.Equal(LevelCatalog.LevelNames[last], progress.CurrentLevelName);
        Assert.Equal(last.ToString(), progress.CurrentArgument);
    }
}
