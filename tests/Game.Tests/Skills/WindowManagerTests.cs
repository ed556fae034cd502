/*
 * Tests how the hero's windows, HUD and touch buttons behave together, from spawning and time
 * control to clean-up. ManagerRig prepares templates and a UiMasterC inside SkillRig's setup
 * callback, so the manager meets a complete hero on the first frame; the probe classes record
 * calls in place of real windows. Most checks tap a key or press a button, then read which window
 * is active, the time scale and the log. The later classes cover the skill button and repeated
 * deaths in the full arena.
 */
using Silkfang.Engine;
using Silkfang.Game.Hud;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Skills;

/// <summary>A window that records what the manager told it (stands in for the inventory and quest windows).</summary>
public sealed class ProbeWindow : Component, IHeroWindow
{
    public GameObject? hero;
    public int shown;
    public void SetHero(GameObject h) => hero = h;
    public void OnWindowShown() => shown++;
}

/// <summary>A classic immediate-mode window of some kind on the hero.</summary>
public sealed class ProbeClassic : Component, IImmediateWindow
{
    public HeroWindowKind kind;
    /// <summary>
    /// Stands for a classic window that is in play, and a test clears it to make the button turn to
    /// the canvas window.
    /// </summary>
    public bool inUse = true;
    public int toggles;
    public HeroWindowKind Kind => kind;
    public bool InUse => inUse;
    /// <summary>
    /// Openness follows from the count: an odd number of toggles means open, so one counter serves
    /// both checks.
    /// </summary>
    public bool IsOpen => toggles % 2 == 1;
    public void OnOffMenu() => toggles++;
}

sealed class ManagerRig
{
    public readonly SkillRig rig;
    /// <summary>
    /// Filled by the callback while SkillRig is being constructed, so it is set before the
    /// constructor below goes on.
    /// </summary>
    public UiMasterC ui = null!;

    public ManagerRig(bool inventory = true, bool quest = true, Action<SkillRig>? more = null)
    {
        // The lambda works through r because the rig field is still unassigned while it runs.
        rig = new SkillRig(configure: r =>
        {
            GameObject Template(string n, bool probe)
            {
                var t = r.world.CreateTemplate(n);
                t.AddComponent<Canvas>();
                if (probe) t.AddComponent<ProbeWindow>();
                return t;
            }
            ui = r.hero.AddComponent<UiMasterC>();
            var hud = Template("Hud", false);
            var bars = hud.AddComponent<HealthBarCanvasC>();
            bars.hpBar = hud.AddComponent<UiImage>();
            bars.mpBar = hud.AddComponent<UiImage>();
            // Two HUD shortcuts are given, the second without an image, against eight in the skill
            // list. The manager has to cope with both the missing image and the different lengths.
            bars.skillShortcuts = [new() { skillIcon = hud.AddComponent<UiImage>() }, new()];
            ui.healthBarPrefab = hud;
            ui.eventSystemPrefab = r.world.CreateTemplate("Events");
            ui.statusWindowPrefab = Template("Status", false);
            ui.statusWindowPrefab.AddComponent<StatusWindowCanvasC>();
            ui.skillWindowPrefab = Template("Tree", false);
            ui.skillWindowPrefab.AddComponent<SkillTreeCanvasC>();
            // Leaving a prefab unset is how a test gets a hero that lacks that window.
            if (inventory) ui.inventoryPrefab = Template("Inventory", true);
            if (quest) ui.questWindowPrefab = Template("Quest", true);
            // Skill 1 sits on shortcut 0 from the start, so the HUD has an icon to receive without
            // any later assignment.
            r.list.skill = [1, 0, 0, 0, 0, 0, 0, 0];
            // Runs last, so a test can override anything set above.
            more?.Invoke(r);
        });
        rig.Step();
    }

    public float TimeScale => rig.world.Time.TimeScale;
}

public class WindowManagerTests
{
    [Fact]
    public void The_manager_spawns_each_window_once_tells_it_the_hero_hides_it_and_gives_the_hud_the_shortcut_icons()
    {
        var m = new ManagerRig();
        var ui = m.ui;
        // All four windows exist but are hidden, while the HUD is shown from the start.
        Assert.All(new[] { ui.st, ui.inv, ui.sk, ui.qu }, w => Assert.False(w!.ActiveSelf));
        Assert.True(ui.hp!.ActiveSelf);
        Assert.NotNull(ui.ev);
        Assert.Same(m.rig.hero, ui.st!.GetComponent<StatusWindowCanvasC>()!.player);
        Assert.Same(m.rig.hero, ui.sk!.GetComponent<SkillTreeCanvasC>()!.player);
        Assert.Same(m.rig.hero, ui.inv!.GetComponent<ProbeWindow>()!.hero);
        Assert.Same(m.rig.hero, ui.hp.GetComponent<HealthBarCanvasC>()!.player);
        Assert.Same(m.rig.data.skill[1].iconSprite, ui.hp.GetComponent<HealthBarCanvasC>()!.skillShortcuts[0].skillIcon!.sprite);
        // A later shortcut change reaches the HUD too.
        m.rig.list.AssignSkillByID(0, 3);
        // No frame is run after the assignment, so the new icon must reach the HUD within the call
        // itself.
        Assert.Same(m.rig.data.skill[3].iconSprite, ui.hp.GetComponent<HealthBarCanvasC>()!.skillShortcuts[0].skillIcon!.sprite);
        // Templates are filtered out because the HUD prefab carries the same component and would
        // otherwise be counted.
        Assert.Single(m.rig.world.FindObjectsOfType<HealthBarCanvasC>(), h => !h.GameObject.IsTemplate);
    }

    [Fact]
    public void Window_keys_open_one_window_at_a_time_keep_time_stopped_while_switching_and_restore_it_on_close()
    {
        var m = new ManagerRig();
        var ui = m.ui;
        m.rig.Tap("i");
        Assert.True(ui.inv!.ActiveSelf);
        Assert.Equal(0f, m.TimeScale);
        Assert.False(m.rig.world.Input.PointerLocked);
        // Switching hides one window and shows the next with time still at 0. If the switch noted
        // that 0 as the speed to go back to, closing the last window would leave the game stopped.
        m.rig.Tap("k");
        Assert.False(ui.inv.ActiveSelf);
        Assert.True(ui.sk!.ActiveSelf);
        Assert.Equal(0f, m.TimeScale);
        m.rig.Tap("q");
        // The probe counts a single notice for one opening, although the tap ran two frames.
        Assert.Equal(1, ui.qu!.GetComponent<ProbeWindow>()!.shown);
        m.rig.Tap("q");
        Assert.False(ui.qu.ActiveSelf);
        Assert.Equal(1f, m.TimeScale);
        Assert.True(m.rig.world.Input.PointerLocked);
        // A second round of open and close shows that the first left nothing behind that changes
        // the restored speed.
        m.rig.Tap("i");
        m.rig.Tap("i");
        Assert.False(ui.inv.ActiveSelf);
        Assert.Equal(1f, m.TimeScale);
    }

    [Theory]
    // what holds the game: freezeAll (an event), interacting (a shop, crafting, dialogue), time stopped by another screen
    [InlineData("freezeAll")]
    [InlineData("interacting")]
    [InlineData("paused")]
    public void No_window_opens_over_an_event_an_interaction_or_a_screen_that_stopped_time(string holder)
    {
        var m = new ManagerRig();
        switch (holder)
        {
            case "freezeAll": GlobalConditionC.freezeAll = true; break;
            case "interacting": GlobalConditionC.interacting = true; break;
            default: m.rig.world.Time.TimeScale = 0; break;
        }
        // Two different window keys are tried, and both windows must stay hidden.
        m.rig.Tap("c");
        m.rig.Tap("k");
        Assert.False(m.ui.st!.ActiveSelf);
        Assert.False(m.ui.sk!.ActiveSelf);
        // The refused keys must not set time running again, since the stop belongs to another
        // screen.
        if (holder == "paused") Assert.Equal(0f, m.TimeScale);
    }

    [Fact]
    public void While_an_event_freezes_everything_the_touch_icons_are_not_updated_either()
    {
        // Assigned in the callback because the background object needs the rig's world, which
        // exists only once construction is under way.
        SkillShortCutUI icon = null!;
        var m = new ManagerRig(more: r =>
        {
            icon = new SkillShortCutUI { coolDownBackground = r.world.CreateObject("Bg") };
            icon.coolDownBackground.SetActive(false);
        });
        m.ui.mobileSkillIcon = [icon, new(), new(), new(), new(), new(), new(), new(), new(), new()];
        // A cooldown of 4 on shortcut 0 is what should make the background appear. It stays hidden
        // in the frozen frame and shows one frame after the freeze ends, so the first result comes
        // from the freeze and not from a missing cooldown.
        m.rig.atk.skillCoolDown[0] = 4;
        GlobalConditionC.freezeAll = true;
        m.rig.Step();
        Assert.False(icon.coolDownBackground!.ActiveSelf);
        GlobalConditionC.freezeAll = false;
        m.rig.Step();
        Assert.True(icon.coolDownBackground.ActiveSelf);
        // Ten touch icons over eight shortcuts: walked to the shorter list.
        m.ui.SetSkillShortCutIcons();
    }

    [Fact]
    public void The_classic_form_of_a_window_keeps_its_key_and_the_buttons_choose_between_the_two()
    {
        var m = new ManagerRig(more: r =>
        {
            var c = r.hero.AddComponent<ProbeClassic>();
            c.kind = HeroWindowKind.Inventory;
        });
        var classic = m.rig.hero.GetComponent<ProbeClassic>()!;
        // With a classic inventory in use, the manager leaves the key alone. The toggle count of 1
        // after the button press shows that this tap did not reach the classic window through the
        // manager either.
        m.rig.Tap("i");
        Assert.False(m.ui.inv!.ActiveSelf);
        var button = Button(m, OpenGuiButtonC.GuiType.Inventory);
        button.Open();
        Assert.Equal(1, classic.toggles);
        // The same button now falls through to the canvas window, as the classic one no longer
        // counts.
        classic.inUse = false;
        button.Open();
        Assert.True(m.ui.inv.ActiveSelf);
    }

    static OpenGuiButtonC Button(ManagerRig m, OpenGuiButtonC.GuiType kind)
    {
        var go = m.rig.world.CreateObject("Button" + kind);
        var b = go.AddComponent<OpenGuiButtonC>();
        b.open = kind;
        b.player = m.rig.hero;
        // Gives the new button a frame to start up before a test presses it.
        m.rig.Step();
        return b;
    }

    [Fact]
    public void A_button_for_a_window_the_hero_lacks_logs_and_does_nothing_and_the_quest_button_asks_the_quest_log()
    {
        var m = new ManagerRig(inventory: false, quest: true);
        Button(m, OpenGuiButtonC.GuiType.Inventory).Open();
        Assert.Contains("\"Hero\" has no inventory window to open", m.rig.Log);
        // The manager does hold a quest window here, yet the button reports none and leaves it
        // hidden. Quest windows are looked for on the hero's own quest log, which this rig does
        // not add.
        Button(m, OpenGuiButtonC.GuiType.Quest).Open();
        Assert.Contains("\"Hero\" has no quest window to open", m.rig.Log);
        Assert.False(m.ui.qu!.ActiveSelf);
        Assert.Equal(1f, m.TimeScale);
        // The status button opening normally shows that the two refusals came from the missing
        // windows and not from the button setup.
        Button(m, OpenGuiButtonC.GuiType.Status).Open();
        Assert.True(m.ui.st!.ActiveSelf);
    }

    [Fact]
    public void A_touch_on_a_window_button_opens_it_once_and_the_pressed_picture_shows_for_a_tenth_of_a_second()
    {
        var m = new ManagerRig();
        var up = Texture.Solid("up", Color.White);
        var down = Texture.Solid("down", Color.Black);
        var go = m.rig.world.CreateObject("StatusButton");
        go.AddComponent<UiScreenImage>().texture = up;
        var b = go.AddComponent<OpenGuiButtonC>();
        b.open = OpenGuiButtonC.GuiType.Status;
        b.downTexture = down;
        m.rig.Step();
        // The test never sets the player, so the button must have found the hero itself during its
        // first frame.
        Assert.Same(m.rig.hero, b.player);
        var at = b.ButtonRect.center;
        m.rig.input.AddTouch(new Touch(5, at, TouchPhase.Began));
        m.rig.Step();
        Assert.True(m.ui.st!.ActiveSelf);
        Assert.Same(down, go.GetComponent<UiScreenImage>()!.texture);
        // The same finger, id 5, is still down a frame later. Treating it as a new press would
        // toggle the window shut.
        m.rig.input.AddTouch(new Touch(5, at, TouchPhase.Stationary));
        m.rig.Step();
        Assert.True(m.ui.st.ActiveSelf);
        // Nine more frames pass the tenth of a second, after which the normal picture must be
        // back.
        m.rig.StepFor(0.15f);
        Assert.Same(up, go.GetComponent<UiScreenImage>()!.texture);
    }

    /// <summary>
    /// Right and bottom anchors take off margin and size: 800 - 20 - 120 = 660 and 480 - 20 - 120 =
    /// 340. A width of 801 gives the same middle left, 360, as 800, and a height of 481 the same
    /// 140 as 480, so an odd size must not leave half a pixel.
    /// </summary>
    [Theory]
    // anchor, screen, left, top (defaults: 20 from the edges, 120 square)
    [InlineData(OpenGuiButtonC.ButtonPos.BottomRight, 800, 480, 660, 340)]
    [InlineData(OpenGuiButtonC.ButtonPos.Middle, 801, 480, 360, 140)]
    [InlineData(OpenGuiButtonC.ButtonPos.TopLeft, 800, 480, 20, 20)]
    [InlineData(OpenGuiButtonC.ButtonPos.TopMiddle, 801, 480, 360, 20)]
    [InlineData(OpenGuiButtonC.ButtonPos.MiddleLeft, 800, 481, 20, 140)]
    [InlineData(OpenGuiButtonC.ButtonPos.MiddleRight, 800, 480, 660, 140)]
    [InlineData(OpenGuiButtonC.ButtonPos.BottomMiddle, 800, 480, 360, 340)]
    public void Window_buttons_sit_at_their_anchor(OpenGuiButtonC.ButtonPos at, int w, int h, float left, float top) =>
        Assert.Equal(new Rect(left, top, 120, 120), OpenGuiButtonC.Square(at, w, h, 20, 20, 120));

    [Fact]
    public void The_windows_go_with_their_hero_whether_shown_or_hidden()
    {
        var m = new ManagerRig();
        var ui = m.ui;
        var spawned = new[] { ui.st!, ui.inv!, ui.sk!, ui.qu!, ui.hp!, ui.ev! };
        // Only the status window is shown when the hero is destroyed, so one run covers both shown
        // and hidden windows.
        m.rig.Tap("c");
        m.rig.world.Destroy(m.rig.hero);
        m.rig.Step(2);
        Assert.All(spawned, w => Assert.True(w.IsDestroyed));
    }

    [Fact]
    public void Panels_of_a_hero_without_a_manager_go_when_it_goes_even_while_hidden()
    {
        var r = new SkillRig();
        var panel = r.world.CreateObject("Panel");
        var p = panel.AddComponent<StatusWindowCanvasC>();
        p.player = r.hero;
        // Hidden before the first frame has run, so the panel must follow its hero without ever
        // having been shown in a frame.
        panel.SetActive(false);
        r.Step();
        r.world.Destroy(r.hero);
        r.Step(2);
        Assert.True(panel.IsDestroyed);
    }
}

public class SkillButtonTests
{
    /// <summary>
    /// Puts skill 2 on shortcut 0 with no cooldown and plenty of mana, so that neither can be what
    /// stops a second cast. The spawn type decides whether a press casts at once or first raises
    /// the aiming marker, which needs the projector template.
    /// </summary>
    static (SkillRig r, SkillButtonC b) Rig(BSpawnType spawn)
    {
        var r = new SkillRig(configure: x =>
        {
            x.list.skill = [2, 0, 0, 0, 0, 0, 0, 0];
            x.data.skill[2].skillSpawn = spawn;
            x.data.skill[2].coolDown = 0;
            x.data.skill[2].castTime = 0.5f;
            x.stat.mana = 100;
            var marker = x.world.CreateTemplate("Marker");
            marker.AddComponent<Projector>();
            x.atk.skillAimProjector = marker.Transform;
        });
        var go = r.world.CreateObject("SkillButton");
        go.AddComponent<UiScreenImage>();
        var b = go.AddComponent<SkillButtonC>();
        b.player = r.hero;
        r.Step();
        return (r, b);
    }

    [Fact]
    public void The_button_sits_at_the_bottom_right_and_a_held_finger_starts_one_cast_the_controller_lets_through()
    {
        var (r, b) = Rig(BSpawnType.FromPlayer);
        Assert.Equal(new Rect(1280 - 140, 720 - 140, 120, 120), b.ButtonRect);
        var at = b.ButtonRect.center;
        r.input.AddTouch(new Touch(1, at, TouchPhase.Began));
        r.Step();
        Assert.True(r.atk.isCasting);
        // Mana is read once the cast has begun. The ten held frames that follow last about 0.17 s,
        // well inside the 0.5 s cast, so a second start would have to get past the running one.
        int mana = r.stat.mana;
        for (int i = 0; i < 10; i++)
        {
            r.input.AddTouch(new Touch(1, at, TouchPhase.Stationary));
            r.Step();
        }
        Assert.Equal(mana, r.stat.mana);
    }

    [Fact]
    public void For_a_skill_aimed_at_the_ground_only_the_touch_beginning_raises_the_marker()
    {
        var (r, b) = Rig(BSpawnType.AtMouse);
        var at = b.ButtonRect.center;
        r.input.AddTouch(new Touch(1, at, TouchPhase.Began));
        r.Step();
        Assert.True(r.atk.skillAim);
        // Holding the finger must neither confirm the aim nor drop it, so the marker state is
        // checked after every frame and not just at the end.
        for (int i = 0; i < 5; i++)
        {
            r.input.AddTouch(new Touch(1, at, TouchPhase.Stationary));
            r.Step();
            Assert.True(r.atk.skillAim);
        }
        Assert.Equal(0, r.atk.skSelect);
    }

    [Fact]
    public void The_button_goes_when_its_hero_goes()
    {
        var (r, b) = Rig(BSpawnType.FromPlayer);
        r.world.Destroy(r.hero);
        r.Step(3);
        Assert.True(b.GameObject.IsDestroyed);
    }
}

public class RetryTests
{
    [Fact]
    public void Five_deaths_and_retries_leave_one_set_of_windows_and_one_hud()
    {
        var a = new ArenaRun();
        for (int death = 0; death < 5; death++)
        {
            // One death with a window open, the others in play.
            if (death == 2) a.Tap("k");
            // Kept so that the new hero can be told from the old one, which may still be found by
            // its tag for a while.
            var dead = a.Hero;
            dead.GetComponent<Silkfang.Game.Combat.StatusC>()!.Death();
            // Demands stopped time only in the round where the tree was opened. The other rounds
            // pass either way.
            Assert.True(a.world.Time.TimeScale == 0 || death != 2);
            // Steps until a different hero is found and no scene load is pending. The limit of 600
            // steps lets a retry that never finishes fail an assertion instead of hanging the run.
            int guard = 0;
            while ((a.world.FindWithTag("Player") is not { } hero || ReferenceEquals(hero, dead) || a.world.Scenes.LoadPending) && guard++ < 600) a.Step();
            Assert.True(dead.IsDestroyed);
            a.Step(3);
            // Time must run again even after the death with a window open, when the window that
            // stopped it has gone with its hero.
            Assert.Equal(1f, a.world.Time.TimeScale);
        }
        // If each retry left its windows behind, five retries would show six of each here.
        Assert.Single(a.All<HealthBarCanvasC>());
        Assert.Single(a.All<StatusWindowCanvasC>());
        Assert.Single(a.All<SkillTreeCanvasC>());
        Assert.Single(a.All<QuestUiCanvasC>());
        Assert.Single(a.All<UiMasterC>());
        Assert.Equal(4, a.All<OpenGuiButtonC>().Count);
        Assert.Equal(3, a.All<SkillButtonC>().Count);
        Assert.Same(a.Hero, a.All<HealthBarCanvasC>()[0].player);
        // The surviving manager must still answer its keys, which the counts alone would not show.
        a.Tap("c");
        Assert.True(a.Windows.st!.ActiveSelf);
    }
}
