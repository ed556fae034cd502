/*
 * Checks the hero's gauges, status windows, enemy display and ammunition box by running them in a
 * headless world and reading what they show. Most tests build a SkillRig, attach a display to its
 * hero, write values straight into the hero's components, step a frame and then assert. Classic
 * windows are read through the draw commands in world.Gui, panels through the fields of their
 * UiImage, UiText and UiButton parts. A written value needs a step before it can be seen, while
 * pure calculations such as BarLength, Fraction and StatusPoints.Spend are checked on the spot.
 * Panel() is the shared set-up of the canvas bar tests.
 */
using Silkfang.Engine;
using Silkfang.Game.Hud;
using Silkfang.Game.Skills;
using Silkfang.Game.Tests.Skills;

namespace Silkfang.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// A full bar is 160 pixels, so 50 of 200 is 25 percent and gives 25 * 1.6 = 40. The 1 of 3
    /// case guards the fraction: cutting to 33 whole percent would give 52.8 instead of 53.333.
    /// Zero and negative totals must give 0 rather than a division result, and values outside the
    /// pool are held between 0 and 160.
    /// </summary>
    [Theory]
    // value, total, pixels of the classic bar (1.6 a percent, not stepped by whole percents)
    [InlineData(50, 200, 40f)]
    [InlineData(1, 3, 53.3333f)]
    [InlineData(10, 0, 0f)]
    [InlineData(10, -5, 0f)]
    [InlineData(-20, 100, 0f)]
    [InlineData(300, 100, 160f)]
    public void Classic_bars_are_as_long_as_the_pool_is_full_and_empty_for_a_broken_pool(int value, int total, float pixels)
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<HealthBarC>().player = x.hero);
        Assert.Equal(pixels, r.hero.GetComponent<HealthBarC>()!.BarLength(value, total), 3);
    }

    /// <summary>
    /// Fraction is static, so no rig or frame is needed. Its result is a share from 0 to 1, the
    /// scale of the fillAmount values read further down, not pixels as in the classic bars.
    /// </summary>
    [Theory]
    [InlineData(50, 200, 0.25f)]
    [InlineData(5, 0, 0f)]
    [InlineData(5, -1, 0f)]
    [InlineData(500, 100, 1f)]
    public void Panel_fractions_are_clamped_and_a_zero_pool_reads_empty(int value, int total, float fraction) =>
        Assert.Equal(fraction, HealthBarCanvasC.Fraction(value, total), 4);

    [Fact]
    public void The_classic_bars_draw_numbers_and_level_and_nothing_without_a_hero()
    {
        // Only hpBar gets a texture, which is why Single() below can expect exactly one texture
        // command. No player is assigned, so the bars must also get their hero without it.
        var r = new SkillRig(configure: x => x.hero.AddComponent<HealthBarC>().hpBar = Texture.Solid("hp", Color.Red));
        r.stat.health = 50;
        r.stat.totalMaxHealth = 200;
        r.Step();
        Assert.True(r.world.Gui.HasText("50/200"));
        var hp = r.world.Gui.OfKind(GuiCommandKind.Texture).Single();
        // The width of 40 is the same 50 of 200 sum as above; the height and corner do not depend
        // on health.
        Assert.Equal(new Rect(152, 48, 40, 19), hp.rect);
        // The bars are a component of the hero and go with it, so the frames after this must leave
        // no draw command behind.
        r.world.Destroy(r.hero);
        r.Step(2);
        Assert.Empty(r.world.Gui.Commands);
    }

    /// <summary>
    /// Builds a canvas panel with three bars and its shortcut displays, and steps one frame so that
    /// callers start from bars that have already taken the hero's values.
    /// </summary>
    static (SkillRig rig, HealthBarCanvasC bars) Panel()
    {
        var r = new SkillRig();
        var go = r.world.CreateObject("Hud");
        go.AddComponent<Canvas>();
        var bars = go.AddComponent<HealthBarCanvasC>();
        UiImage Img(string n) { var o = r.world.CreateObject(n); o.Transform.SetParent(go.Transform, false); return o.AddComponent<UiImage>(); }
        bars.hpBar = Img("hp");
        bars.mpBar = Img("mp");
        bars.expBar = Img("exp");
        // Two more displays than there are shortcuts; the cool-down test relies on the surplus.
        // Their backgrounds are created active, so one that is still active later was not switched
        // off by the panel.
        bars.skillShortcuts = new SkillShortCutUI[10];
        for (int i = 0; i < bars.skillShortcuts.Length; i++)
        {
            var bg = r.world.CreateObject("bg" + i);
            var text = r.world.CreateObject("cd" + i).AddComponent<UiText>();
            bars.skillShortcuts[i] = new SkillShortCutUI { coolDownBackground = bg, coolDownText = text };
        }
        bars.player = r.hero;
        r.Step();
        return (r, bars);
    }

    [Fact]
    public void The_hero_gauges_follow_every_change_and_build_nothing_for_numbers_they_have_shown()
    {
        var world = new World();
        var hero = world.CreateObject("Hero").AddComponent<Silkfang.Game.Combat.StatusC>();
        var hud = world.CreateObject("Gauges").AddComponent<HeroHud>();
        hud.hero = hero;
        hud.healthText = world.CreateObject("HP").AddComponent<UiText>();
        hud.manaText = world.CreateObject("MP").AddComponent<UiText>();
        hud.skillText = world.CreateObject("Skills").AddComponent<UiText>();
        var attacks = hud.attacks = hero.GameObject.AddComponent<Silkfang.Game.Combat.AttackTriggerC>();
        // One frame before the first change, so the gauges have started when the fight begins.
        world.Step(1f / 60f);
        // A fight: health and mana go down and back up over the same numbers, the shortcuts cool down.
        void Fight()
        {
            // Runs 21 frames, from 100 down to 40 in steps of 3. As 3 shares no factor with 28 (4
            // * 7), each of those frames shows a different pair of cool-downs, so the skill line
            // has to change every time. The last step leaves 40 % 4 = 0, shown as ready, and 40 %
            // 7 = 5.
            for (int v = 100; v >= 40; v -= 3)
            {
                hero.health = v;
                hero.mana = 100 - v;
                attacks.skillCoolDown[0] = v % 4;
                attacks.skillCoolDown[1] = v % 7;
                world.Step(1f / 60f);
            }
            Assert.Equal("[1] Web ready    [2] Venom 5s", hud.skillText.text); // the last step, at 40
            // Health 43 was already shown on the way down, but mana 7 is not among the loop's
            // multiples of 3. It is first shown here, inside Fight, so the unmeasured round covers
            // it too.
            hero.health = 43;
            hero.mana = 7;
            world.Step(1f / 60f);
            Assert.Equal("HP 43 / 100", hud.healthText.text);
            Assert.Equal("MP 7 / 100", hud.manaText.text);
        }
        // The warm-up round: each text the later rounds need is shown once here, so building it is
        // not counted. Any number added to Fight must repeat exactly from round to round, or the
        // measurement fails.
        Fight();
        // The counter covers this thread only, and everything inside Fight counts, its asserts
        // included. The expected difference is exactly zero, with no tolerance.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Fight();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Past the gauge's top (a health bonus) the line is still right.
        hero.health = 130;
        // Comes after the measurement because 130 has not been shown before and its text may have
        // to be built.
        world.Step(1f / 60f);
        Assert.Equal("HP 130 / 100", hud.healthText.text);
    }

    [Fact]
    public void Panel_bars_glide_at_one_bar_a_second_of_real_time_even_while_the_game_is_stopped_and_experience_jumps()
    {
        var (r, bars) = Panel();
        Assert.Equal(1f, bars.hpBar!.fillAmount);
        r.stat.health = 25;
        r.stat.exp = 50;
        // With game time stopped, only real time can move the bars. Health falls from 1 towards
        // 0.25: after 0.5 seconds it is near 0.5, while experience is at its 0.5 already.
        r.world.Time.TimeScale = 0;
        r.StepFor(0.5f);
        Assert.Equal(0.5f, bars.hpBar.fillAmount, 1);
        Assert.Equal(0.5f, bars.expBar!.fillAmount, 4);
        // At one bar a second another 0.4 seconds would reach 0.1, so this shows that the glide
        // stops at its target of 0.25.
        r.StepFor(0.4f);
        Assert.Equal(0.25f, bars.hpBar.fillAmount, 4);
        r.stat.health = 100;
        // Gliding up has the same speed: 0.25 + 0.3 = 0.55, with room for a frame either way.
        r.StepFor(0.3f);
        Assert.InRange(bars.hpBar.fillAmount, 0.5f, 0.6f);
    }

    [Fact]
    public void Shortcut_cool_downs_show_their_seconds_and_vanish_at_zero_and_extra_displays_are_left_alone()
    {
        var (r, bars) = Panel();
        r.atk.skillCoolDown[0] = 3;
        r.Step();
        var s0 = bars.skillShortcuts[0];
        Assert.True(s0.coolDownText!.GameObject.ActiveSelf);
        Assert.Equal("3", s0.coolDownText.text);
        Assert.True(s0.coolDownBackground!.ActiveSelf);
        r.atk.skillCoolDown[0] = 0;
        r.Step();
        Assert.False(s0.coolDownText.GameObject.ActiveSelf);
        Assert.False(s0.coolDownBackground.ActiveSelf);
        // Ten displays over eight shortcuts: the last two are never driven.
        Assert.True(bars.skillShortcuts[9].coolDownBackground!.ActiveSelf);
    }

    /// <summary>
    /// Each row lists the full change for one id, zeros included, so a point that leaks into a
    /// second statistic fails. Defence also brings 5 base health and magic attack 3 base mana.
    /// </summary>
    [Theory]
    // status id, attack, defence, magic attack, magic defence, base health, base mana gained
    [InlineData(0, 1, 0, 0, 0, 0f, 0)]
    [InlineData(1, 0, 1, 0, 0, 5f, 0)]
    [InlineData(2, 0, 0, 1, 0, 0f, 3)]
    [InlineData(3, 0, 0, 0, 1, 0f, 0)]
    public void A_status_point_goes_into_one_statistic_and_the_totals_follow_at_once(int id, int dAtk, int dDef, int dMatk, int dMdef, float dHp, int dMp)
    {
        var r = new SkillRig();
        var st = r.stat;
        st.statusPoint = 1;
        var before = (st.atk, st.def, st.matk, st.mdef, st.maxHealth, st.maxMana, st.totalMaxHealth);
        Assert.True(StatusPoints.Spend(st, id));
        Assert.Equal((before.atk + dAtk, before.def + dDef, before.matk + dMatk, before.mdef + dMdef, before.maxHealth + dHp, before.maxMana + dMp),
            (st.atk, st.def, st.matk, st.mdef, st.maxHealth, st.maxMana));
        // Read without a step in between: Spend itself has to bring the total up to date.
        Assert.Equal(before.totalMaxHealth + (int)dHp, st.totalMaxHealth);
        Assert.Equal(0, st.statusPoint);
        // The only point is gone, so a second attempt must be refused.
        Assert.False(StatusPoints.Spend(st, id));
    }

    [Fact]
    public void The_classic_status_window_spends_through_its_plus_buttons_which_go_with_the_last_point()
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<StatusWindowC>());
        r.stat.statusPoint = 1;
        int def = r.stat.def;
        r.Tap("c");
        var w = r.hero.GetComponent<StatusWindowC>()!;
        Assert.True(w.show);
        // The click is placed relative to the window's corner and must land on the plus button for
        // defence, as the next assert shows. Moving the buttons in the window means changing these
        // offsets.
        Assert.NotNull(r.world.ClickGui(w.windowRect.x + 212, w.windowRect.y + 112));
        Assert.Equal(def + 1, r.stat.def);
        Assert.Equal(0, r.stat.statusPoint);
        // The commands from before the click still belong to a window with a point to spend, so a
        // new frame is drawn first.
        r.Step();
        Assert.DoesNotContain(r.world.Gui.Commands, c => c.text == "+");
    }

    [Fact]
    public void The_status_panel_spends_through_up_buttons_ignores_unknown_ids_and_hides_the_buttons_without_points()
    {
        var r = new SkillRig();
        var go = r.world.CreateObject("StatusPanel");
        go.AddComponent<Canvas>();
        var p = go.AddComponent<StatusWindowCanvasC>();
        var up = r.world.CreateObject("Up").AddComponent<UiButton>();
        up.Transform.SetParent(go.Transform, false);
        p.atkUpButton = up;
        p.totalDef = r.world.CreateObject("TotalDef").AddComponent<UiText>();
        p.player = r.hero;
        r.stat.statusPoint = 1;
        r.stat.def = 4;
        r.stat.buffDef = 3;
        r.Step();
        Assert.True(up.GameObject.ActiveSelf);
        Assert.Equal("(7)", p.totalDef.text);
        // Id 4 is past the four statistics 0 to 3 and must not cost the point.
        p.UpgradeStatus(4);
        Assert.Equal(1, r.stat.statusPoint);
        // Defence goes from 4 to 5, and with the buff of 3 the total reads 8. The attack button
        // must vanish as well, because all statistics draw on the same points.
        p.UpgradeStatus(1);
        r.Step();
        Assert.Equal("(8)", p.totalDef.text);
        Assert.False(up.GameObject.ActiveSelf);
    }

    [Theory]
    // window x offset from the right edge: moved back when 20 short of it, kept at 35
    [InlineData(-20, true)]
    [InlineData(-35, false)]
    public void A_status_window_dragged_off_screen_comes_back_to_its_first_place_when_it_opens(int fromRight, bool moved)
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<StatusWindowC>());
        var w = r.hero.GetComponent<StatusWindowC>()!;
        var first = w.windowRect;
        // The window is 240 wide, so both cases leave most of it off screen. What decides is the
        // strip left to grab: 20 pixels bring it back, 35 do not.
        w.windowRect = new Rect(r.world.Screen.Width + fromRight, 100, 240, 320);
        w.OnOffMenu();
        Assert.Equal(moved ? first.x : r.world.Screen.Width + fromRight, w.windowRect.x);
    }

    [Fact]
    public void Pressing_c_while_another_window_holds_the_game_stopped_does_not_open_the_status_window()
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<StatusWindowC>());
        // No other window is opened; a stopped clock is all the key press has to go by.
        r.world.Time.TimeScale = 0;
        r.Tap("c");
        Assert.False(r.hero.GetComponent<StatusWindowC>()!.show);
    }

    [Fact]
    public void The_enemy_display_follows_the_last_enemy_struck_for_seven_seconds_of_game_time()
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<ShowEnemyHealthC>());
        var show = r.hero.GetComponent<ShowEnemyHealthC>()!;
        var a = r.world.CreateObject("Beetle").AddComponent<Silkfang.Game.Combat.StatusC>();
        a.health = 30;
        // The first argument is the enemy's full health. The current value is read from its
        // StatusC, so 30 of 60 gives 50 percent.
        show.GetHP(60, a.GameObject, "Beetle");
        r.Step();
        Assert.Equal(50, show.Percent);
        Assert.True(r.world.Gui.HasText("Beetle"));
        // Eight stopped seconds exceed the seven-second limit, yet the display must stay, since
        // they are not game time.
        r.world.Time.TimeScale = 0;
        r.StepFor(8f);
        Assert.True(show.show);
        r.world.Time.TimeScale = 1;
        r.StepFor(5f);
        var b = r.world.CreateObject("Wasp").AddComponent<Silkfang.Game.Combat.StatusC>();
        // A new hit restarts the countdown: five seconds later the display is ten game seconds
        // past the first hit but only five past this one. The full health of 0 must read as 0
        // percent instead of dividing by zero.
        show.GetHP(0, b.GameObject, "Wasp");
        r.StepFor(5f);
        Assert.True(show.show);
        Assert.Equal(0, show.Percent);
        Assert.True(r.world.Gui.HasText("Wasp"));
        show.GetHP(60, a.GameObject, "Beetle");
        // The enemy is destroyed right after the hit. Its health must drop to 0 while the name
        // stays up for the rest of the countdown.
        r.world.Destroy(a.GameObject);
        r.Step(2);
        Assert.Equal(0, show.hp);
        Assert.True(r.world.Gui.HasText("Beetle"));
        r.StepFor(7.1f);
        Assert.False(show.show);
    }

    [Fact]
    public void A_hit_of_the_hero_feeds_the_enemy_display_through_damage_resolution()
    {
        var r = new SkillRig(configure: x => x.hero.AddComponent<ShowEnemyHealthC>());
        var mon = r.world.CreateObject("Stag");
        mon.Tag = "Enemy";
        var st = mon.AddComponent<Silkfang.Game.Combat.StatusC>();
        st.maxHealth = 80;
        st.health = 80;
        mon.AddComponent<BoxCollider>();
        var bite = r.world.CreateObject("Bite");
        var carrier = bite.AddComponent<Silkfang.Game.Combat.BulletStatusC>();
        bite.AddComponent<SphereCollider>().isTrigger = true;
        // The hero is passed as the one who struck, which is how the hit finds the display on him.
        // Neither Bite nor Stag is given a position, so they overlap from the start and the steps
        // only have to let the contact be noticed.
        carrier.Setting(5, 5, "Player", r.hero);
        r.Step(3);
        var show = r.hero.GetComponent<ShowEnemyHealthC>()!;
        Assert.True(show.show);
        Assert.Equal(80, show.maxHp);
        Assert.Equal("Stag", show.enemyName);
    }

    [Theory]
    // text set, image set, registers
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_ammunition_display_registers_only_with_its_text_and_image_and_the_latest_wins(bool text, bool image, bool registers)
    {
        // showAmmo is static and therefore shared between rigs, so the test first makes sure its
        // own First holds the place before Second competes for it.
        var r = new SkillRig();
        ShowAmmoC Make(string n, bool t, bool i)
        {
            var go = r.world.CreateObject(n);
            var s = go.AddComponent<ShowAmmoC>();
            if (t) s.ammoQuantity = r.world.CreateObject(n + "Count").AddComponent<UiText>();
            if (i) s.ammoSprite = r.world.CreateObject(n + "Icon").AddComponent<UiImage>();
            return s;
        }
        var first = Make("First", true, true);
        r.Step();
        Assert.Same(first, ShowAmmoC.showAmmo);
        var second = Make("Second", text, image);
        r.Step();
        Assert.Same(registers ? second : first, ShowAmmoC.showAmmo);
        var shown = ShowAmmoC.showAmmo!;
        shown.UpdateAmmo(27);
        shown.OnOffShowing(false);
        Assert.Equal("27", shown.ammoQuantity!.text);
        Assert.False(shown.ammoQuantity.GameObject.ActiveSelf);
        r.world.Destroy(shown.GameObject);
        r.Step();
        // When Second had taken over, destroying it must leave the field null; the place does not
        // fall back to First, which still exists.
        if (registers) Assert.Null(ShowAmmoC.showAmmo);
    }

    [Fact]
    public void The_ammunition_box_shows_only_with_its_count_so_a_bite_leaves_no_empty_box()
    {
        var r = new SkillRig();
        var go = r.world.CreateObject("AmmoBox");
        var box = go.AddComponent<UiImage>();
        var show = go.AddComponent<ShowAmmoC>();
        show.backGround = box;
        show.ammoQuantity = r.world.CreateObject("AmmoCount").AddComponent<UiText>();
        // The count starts hidden, and the first frame must hide the box to match. Box and
        // ShowAmmoC share one object, so the box is hidden by its Enabled flag, and that is what
        // the asserts read.
        show.ammoQuantity.GameObject.SetActive(false);
        show.ammoSprite = r.world.CreateObject("AmmoIcon").AddComponent<UiImage>();
        r.Step();
        Assert.False(box.Enabled, "an empty box shows before any ammunition");
        show.OnOffShowing(true);
        Assert.True(box.Enabled && show.ammoQuantity.GameObject.ActiveSelf);
        show.OnOffShowing(false);
        Assert.False(box.Enabled || show.ammoQuantity.GameObject.ActiveSelf);
    }
}
