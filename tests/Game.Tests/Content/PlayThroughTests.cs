/*
 * Plays the shipped game from end to end without a screen and checks what a player would see. A
 * test makes a ShippedGameRun, either at the menu or already in a level, then drives it with
 * clicks, taps, axis values or a fighting pilot. Nothing happens until the run is stepped, so
 * input is followed by Step or StepUntil before the result is read. Level state is read through
 * the static LevelManager.ins and AnimalGameController.ins, which belong to the level now loaded,
 * while progress and score carry over from scene to scene in the same world.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Content;

public class PlayThroughTests
{
    /// <summary>
    /// Follows one world from first start into level 2, because the purchases only show in the hero
    /// that the next level builds. The score is the thread: three kills earn 150, three upgrades at
    /// 50 spend it to 0, and level 2 then opens with the raised hero.
    /// </summary>
    [Fact]
    public void Level_one_is_won_by_fighting_and_the_bought_upgrades_reach_the_next_hero()
    {
        var g = new ShippedGameRun();
        Assert.Equal("Menu", g.Scene);
        Assert.True(g.Object("ConsentPanel").ActiveSelf, "first start asks for consent");
        g.Click("NoButton");
        Assert.False(g.Object("ConsentPanel").ActiveSelf);
        Assert.False(g.LevelButton(2).interactable, "level 2 is locked before level 1 is won");

        g.LevelButton(1).Click();
        g.Step();
        // Waiting for the scene name alone is not enough: the hero must exist too before its
        // components can be read.
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene && g.world.Find("Spider") is not null, 2f));
        g.Step(5);
        // The base attack without upgrades, which the 3 after one purchase is measured against.
        Assert.Equal(1, g.Hero.GetComponent<StatusC>()!.atk);
        Assert.Equal(3, g.world.FindAllWithTag("Enemy").Length);

        // Taken once the level is running, so that the condition and the failure message read the
        // same counter through the whole fight.
        var counter = LevelManager.ins!;
        Assert.True(g.FightUntil(() => counter.LevelEnd, 120f), $"kills {counter.LevelTargets} of {counter.TotalTargets}");
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 3f), "the success panel shows 2.5 s after the last kill");
        Assert.False(g.Object("FailPanel").ActiveSelf);
        Assert.Equal(150, g.Score); // three kills at 50, no bonus for the first level
        Assert.Equal("150", g.Object("SuccessScore").GetComponent<UiText>()!.text);
        Assert.True(g.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 1"));
        Assert.True(g.Object("NextButton").ActiveSelf, "level 1 goes on to level 2");

        // Back to the menu: buy attack, defence and health once each (50 apiece).
        g.Click("MenuButton");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MenuScene, 1f));
        g.Step();
        Assert.Equal("150", g.Object("TotalScoreText").GetComponent<UiText>()!.text);
        g.Click("AttackUpgrade");
        g.Click("DefenceUpgrade");
        g.Click("HealthUpgrade");
        Assert.Equal(0, g.Score);
        // One purchase moves the price from 50 to 100, so a second attack upgrade would cost twice
        // the first.
        Assert.Equal("$ 100", g.Object("AttackPrice").GetComponent<UiText>()!.text);
        Assert.True(g.LevelButton(2).interactable, "winning level 1 opens level 2");

        g.LevelButton(2).Click();
        g.Step();
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene && g.world.Find("Spider") is not null, 2f));
        g.Step(2);
        var hero = g.Hero.GetComponent<StatusC>()!;
        Assert.Equal(3, hero.atk);   // 0.3 × 10
        Assert.Equal(3, hero.def);
        Assert.Equal(151f, hero.maxHealth); // 100 + 0.3 × 170
        // levelIndex counts from zero, so Level 2 is index 1.
        Assert.Equal(1, AnimalGameController.ins!.levelIndex);
        Assert.Equal(4, g.world.FindAllWithTag("Enemy").Length);
    }

    /// <summary>
    /// Covers the second wave and the failure path in one run: the hero must still be alive when
    /// the wave arrives, so the fatal blow comes last.
    /// </summary>
    [Fact]
    public void Level_two_sends_its_second_wave_and_the_hero_dying_shows_the_failure_panel()
    {
        var g = ShippedGameRun.Playing("Level 2");
        Assert.Equal(1, AnimalGameController.ins!.levelIndex);
        Assert.False(g.Object("Variant_0").ActiveSelf);
        // The target of 6 is not the count of tagged monsters: this level has 4 tagged "Enemy" at
        // its start and 7 once the second wave is active.
        Assert.Equal("Monsters defeated: 0 / 6", g.Object("ObjectiveText").GetComponent<UiText>()!.text);
        var wave = g.Object("Wave2");
        Assert.False(wave.ActiveSelf);
        // The result is not checked here because the next line asserts the same condition with a
        // message. Nine seconds leave one to spare over the wave's eight.
        g.StepUntil(() => wave.ActiveSelf, 9f);
        Assert.True(wave.ActiveSelf, "the second wave comes after eight seconds");
        Assert.Equal(7, g.world.FindAllWithTag("Enemy").Length);

        // Damage far beyond the hero's health of 100 to 151 kills in one call, whatever upgrades
        // or defence it has.
        g.Hero.GetComponent<StatusC>()!.OnDamage(100000, 0);
        Assert.True(g.StepUntil(() => g.Object("FailPanel").ActiveSelf, 4f));
        Assert.Null(g.world.FindWithTag("Player"));
        // The corpse is accepted under either name, with the suffix of an instantiated copy or
        // without it.
        Assert.NotNull(g.world.Find("SpiderCorpse(Clone)") ?? g.world.Find("SpiderCorpse"));
        // Enter on the failure panel works as Retry, so the scene stays the same but a new hero
        // must be there.
        g.input.Tap("return");
        g.Step(2);
        Assert.Equal(LevelCatalog.MeadowScene, g.Scene);
        Assert.NotNull(g.world.FindWithTag("Player"));
        Assert.Equal(1, AnimalGameController.ins!.levelIndex); // Retry replays the same level
    }
}

public class AutoPilotTests
{
    /// <summary>
    /// Checks the level that is won by arrival instead of kills, then walks the way out of the last
    /// level: success panel, ending, menu.
    /// </summary>
    [Fact]
    public void The_rescue_is_won_by_following_the_path_to_the_captive()
    {
        var g = ShippedGameRun.Playing("Level 3");
        Assert.Equal(2, AnimalGameController.ins!.levelIndex);
        Assert.Null(LevelManager.ins); // no kill target: only reaching the captive ends it
        var captive = g.Object("CaptiveSpider");
        var success = g.Object("SuccessPanel");

        // A hero without upgrades cannot stand against the Stag King, but need not: it bites only what blocks
        // the path and runs for the captive.
        Assert.True(g.FightUntil(() => success.ActiveSelf, 240f, useWeb: true, rescueFightRange: 2.5f), "the rescue ends in the success panel");
        // Success alone would not prove survival, since the hero has to be alive for the distance
        // below to mean anything.
        Assert.False(g.Object("FailPanel").ActiveSelf);
        float left = System.Numerics.Vector3.Distance(g.Hero.Transform.Position, captive.Transform.Position);
        Assert.True(left < 4f, $"the hero stands by the captive ({left:0.0} away)");
        Assert.True(g.Object("AllyCam").ActiveSelf, "the camera turns to the freed spider");
        Assert.True(g.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 3"));

        // The last level: the victor cannot be killed under the panel, there is no Next but Continue, and Enter goes
        // on to the ending, whose Enter goes back to the menu.
        g.Step(2);
        Assert.True(g.Hero.GetComponent<StatusC>()!.immortal);
        Assert.False(g.Object("NextButton").ActiveSelf);
        Assert.True(g.Object("EndingButton").ActiveSelf);
        g.input.Tap("return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.EndingScene, 2f), $"now in {g.Scene}");
        g.Step(2);
        // Playing("Level 3") starts there without winning the first two, hence 1 of 3.
        Assert.Equal("Levels won: 1 of 3", g.Object("LevelsWon").GetComponent<UiText>()!.text);
        g.input.Tap("return");
        g.Step(2);
        Assert.Equal(LevelCatalog.EndingScene, g.Scene); // a key still held from the panel does not skip the ending
        // After this further wait the same key is accepted: the tap two steps into the ending was
        // ignored, the one after 60 more steps is not.
        g.Step(60);
        g.input.Tap("return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MenuScene, 2f), $"now in {g.Scene}");
    }

    /// <summary>
    /// Lets the pilot find its own way from the first menu to the last win, so a break in any link
    /// between the levels leaves Level 3 unwon and fails the test.
    /// </summary>
    [Fact]
    public void The_demo_plays_from_the_menu_through_every_level()
    {
        var g = new ShippedGameRun(seed: 7);
        var pilot = new AutoPilot(g.world, g.input) { panelPause = 0.5f };
        var progress = g.world.Services.Get<ILevelProgress>()!;
        var scenes = new List<string>();
        // The limit is 43,200 steps, twelve minutes of play at 60 steps a second. It keeps a stuck
        // pilot from looping for ever; the assertions below then print the route it took.
        for (int i = 0; i < 60 * 60 * 12 && !progress.IsCompleted("Level 3"); i++)
        {
            // The pilot acts before the step, so that its input is there for the step to read.
            pilot.Tick();
            g.Step();
            // Notes a scene only when it differs from the last one noted, which keeps the list to
            // the route taken. The count is tested first because scenes[^1] throws on an empty
            // list.
            if (scenes.Count == 0 || scenes[^1] != g.Scene) scenes.Add(g.Scene);
        }
        Assert.True(progress.IsCompleted("Level 1") && progress.IsCompleted("Level 2") && progress.IsCompleted("Level 3"),
            "scenes visited: " + string.Join(" > ", scenes));
        Assert.Equal(LevelCatalog.MenuScene, scenes[0]);
        Assert.Contains(LevelCatalog.GroveScene, scenes);
        Assert.True(g.Score > 0, "the wins banked score");
    }
}

public class MenuPlayTests
{
    /// <summary>
    /// With 0, 1 or 2 levels won, Play opens the next one. With all three won there is no next, so
    /// it stays at Level 3 and the last two rows expect the same result.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", LevelCatalog.MeadowScene, 0)]
    [InlineData(1, "Level 2", LevelCatalog.MeadowScene, 1)]
    [InlineData(2, "Level 3", LevelCatalog.GroveScene, 2)]
    [InlineData(3, "Level 3", LevelCatalog.GroveScene, 2)]
    public void Play_carries_on_at_the_first_level_not_yet_won(int won, string level, string scene, int variant)
    {
        var g = new ShippedGameRun();
        var progress = g.world.Services.Get<ILevelProgress>()!;
        // Names count from 1 while levelIndex counts from 0. With won at 0 the loop does nothing
        // and the menu opens as on a first start.
        for (int i = 1; i <= won; i++) progress.SetCompleted("Level " + i, true);
        // The menu reads the progress as it opens: back to it, as after a level.
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step();
        // Consent has not been answered in this run, so the reopened menu asks for it before Play
        // can be used.
        g.Click("NoButton");
        g.Click("PlayButton");
        // The controller is awaited as well as the scene, since its levelIndex is read below.
        Assert.True(g.StepUntil(() => g.Scene == scene && AnimalGameController.ins is not null, 2f), $"now in {g.Scene}");
        g.Step(2);
        Assert.Equal(level, progress.CurrentLevelName);
        Assert.Equal(variant, AnimalGameController.ins!.levelIndex);
    }
}

public class MenuWithoutAPointerTests
{
    /// <summary>A press and its release: the next press of the same key is a new one.</summary>
    static void Press(ShippedGameRun g, string key)
    {
        g.input.Tap(key);
        g.Step(2);
    }

    /// <summary>
    /// Gives a name even when nothing is selected, so the walking loops can compare it and the
    /// failure messages can print it without a null check.
    /// </summary>
    static string Chosen(MenuNavigation nav) => nav.Selected?.Name ?? "nothing";

    [Fact]
    public void A_pad_player_answers_the_ad_question_buys_an_upgrade_turns_a_slider_and_plays()
    {
        var g = new ShippedGameRun();
        Press(g, "joystick button 1");
        Assert.False(g.Object("ConsentPanel").ActiveSelf, "B answers No");

        // Writes the score into the store and reopens the menu, which reads it as it opens. The
        // 100 pays for one upgrade at 50 and leaves the 50 asserted later.
        g.world.Store.SetInt(AnimalGameController.TotalScoreKey, 100);
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step();
        var nav = g.Object("SpiderMenu").GetComponent<MenuNavigation>()!;
        Assert.False(nav.Showing);

        // The first arrow press only brings the choice up, on Play; it does not move it. The
        // presses after it move.
        Press(g, "down");
        Assert.True(nav.Showing);
        Assert.Equal("PlayButton", Chosen(nav));
        Assert.True(nav.Selected!.IsSelected);

        // Up through the level row and the sliders to an upgrade; the sound slider moves with left.
        var seen = new List<string>();
        // Stops at the first upgrade reached, or after 8 presses, so a broken link between
        // controls ends in a failed assertion instead of an endless loop.
        for (int i = 0; i < 8 && !Chosen(nav).EndsWith("Upgrade", StringComparison.Ordinal); i++)
        {
            Press(g, "up");
            seen.Add(Chosen(nav));
            if (Chosen(nav) == "SoundSlider")
            {
                var slider = nav.Selected as UiSlider;
                float before = slider!.value;
                Press(g, "left");
                // One press of left takes 0.1 off the slider. The comparison is to three decimals
                // because 0.1 has no exact float value.
                Assert.Equal(before - 0.1f, slider.value, 3);
            }
        }
        Assert.Contains("SoundSlider", seen);
        Assert.True(Chosen(nav).EndsWith("Upgrade", StringComparison.Ordinal), "walked " + string.Join(" > ", seen));
        Press(g, "joystick button 0");
        Assert.Equal(50, g.Score);

        for (int i = 0; i < 8 && Chosen(nav) != "PlayButton"; i++) Press(g, "down");
        Assert.Equal("PlayButton", Chosen(nav));
        Press(g, "return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene, 2f), $"now in {g.Scene}; walked {string.Join(" > ", seen)}");
    }

    [Fact]
    public void The_left_stick_moves_the_choice_once_per_push_however_long_it_is_held()
    {
        var g = new ShippedGameRun();
        g.Click("NoButton");
        var nav = g.Object("SpiderMenu").GetComponent<MenuNavigation>()!;
        // This press only shows the choice on Play, giving the stick a known place to start from.
        Press(g, "up");
        Assert.Equal("PlayButton", Chosen(nav));
        g.input.SetAxis("gamepad left y", 1f);
        // Twenty steps with the stick held must move the choice by one control only, from Play to
        // the Level 1 button.
        g.Step(20);
        Assert.Same(g.LevelButton(1), nav.Selected);
        // The stick has to come back to the middle and be seen there for a step before a second
        // push counts as new.
        g.input.SetAxis("gamepad left y", 0f);
        g.Step(2);
        g.input.SetAxis("gamepad left y", 1f);
        g.Step(20);
        Assert.Equal("SoundSlider", Chosen(nav));
        Assert.DoesNotContain(g.world.Log.Lines, l => l.Contains("is not set up"));
    }

    [Fact]
    public void Moving_the_mouse_hides_the_choice_and_enter_plays_as_before()
    {
        var g = new ShippedGameRun();
        g.Click("NoButton");
        var nav = g.Object("SpiderMenu").GetComponent<MenuNavigation>()!;
        // Two presses: the first shows the choice, the second moves it off Play.
        Press(g, "down");
        Press(g, "up");
        Assert.True(nav.Showing);
        // Kept aside so that the control itself can be checked for having lost its highlight once
        // the choice is hidden.
        var chosen = nav.Selected!;
        g.input.MovePointer(300, 300);
        g.Step();
        Assert.False(nav.Showing);
        Assert.False(chosen.IsSelected);
        Press(g, "return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene, 2f), $"now in {g.Scene}");
    }
}

public class PanelsWithoutAPointerTests
{
    [Fact]
    public void A_pad_player_pauses_chooses_menu_on_the_pause_panel_and_leaves_the_level()
    {
        var g = new ShippedGameRun(scene: LevelCatalog.MeadowScene);
        g.Step(10);
        var nav = g.Object("GameController").GetComponent<MenuNavigation>()!;
        g.input.Tap("right");
        g.Step(2);
        Assert.False(nav.Showing, "in play the arrows steer the hero, not a panel");

        g.input.Tap("joystick button 7");
        g.Step(2);
        Assert.True(g.Object("PausePanel").ActiveSelf);
        // As in the menu, the first arrow only shows the choice, here on Resume. The two downs
        // then reach Options and Quit.
        g.input.Tap("right");
        g.Step(2);
        Assert.True(nav.Showing);
        var first = nav.Selected!.Name;
        g.input.Tap("down");
        g.Step(2);
        var second = nav.Selected!.Name;
        g.input.Tap("down");
        g.Step(2);
        Assert.Equal(("ResumeButton", "OptionsButton", "QuitButton"), (first, second, nav.Selected!.Name));
        g.input.Tap("joystick button 0");
        g.Step(2);
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MenuScene, 2f), $"chose {nav.Selected?.Name}, now in {g.Scene}");
        // The clock belongs to the world and outlives the scene, so leaving from a pause must set
        // it running again or the menu would inherit the pause.
        Assert.Equal(1f, g.world.Time.TimeScale);
    }
}

/// <summary>A level keeps both outcomes; the shipped HUD shows the later one and says what the earlier left.</summary>
public class BothOutcomesTests
{
    /// <summary>
    /// Ends the fight at once through the normal damage path, so the kills are counted and scored.
    /// It reaches the monsters the tag search returns, and each must carry a StatusC.
    /// </summary>
    static void KillAllMonsters(ShippedGameRun g)
    {
        foreach (var m in g.world.FindAllWithTag("Enemy")) m.GetComponent<StatusC>()!.OnDamage(100000, 0);
    }

    /// <summary>
    /// The order matters: the failure panel must be up before the monsters die, so that the win has
    /// something to replace.
    /// </summary>
    [Fact]
    public void A_win_after_the_hero_fell_replaces_the_failure_panel_and_banks_the_kills()
    {
        var g = ShippedGameRun.Playing("Level 1");
        g.Hero.GetComponent<StatusC>()!.OnDamage(100000, 0);
        var fail = g.Object("FailPanel");
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => fail.ActiveSelf, 3f));
        KillAllMonsters(g); // the last bites and webs land after the fall
        Assert.True(g.StepUntil(() => success.ActiveSelf, 3f));
        // One more step after the success panel appears, before the failure panel is expected to
        // be gone.
        g.Step();
        Assert.False(fail.ActiveSelf, "the win takes the screen");
        Assert.Equal(150, g.Score);
        Assert.True(g.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 1"));
    }

    [Fact]
    public void A_fall_after_the_win_shows_the_failure_panel_saying_the_level_stays_won()
    {
        var g = ShippedGameRun.Playing("Level 1");
        KillAllMonsters(g);
        var fail = g.Object("FailPanel");
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 4f));
        Assert.False(g.Object("FailNote").ActiveSelf);
        // Reports the fall straight to the controller instead of harming the hero, so the test
        // does not depend on whether a victor can still be hurt.
        AnimalGameController.ins!.LevelFail(true);
        Assert.True(g.StepUntil(() => fail.ActiveSelf, 3f));
        g.Step();
        Assert.False(success.ActiveSelf);
        Assert.True(g.Object("FailNote").ActiveSelf);
        Assert.Equal("The level stays won: its score is banked.", g.Object("FailNote").GetComponent<UiText>()!.text);
        // Still three kills at 50: the later failure neither takes the score back nor banks it
        // twice.
        Assert.Equal(150, g.Score);
        Assert.True(g.world.Services.Get<ILevelProgress>()!.IsCompleted("Level 1"));
        g.input.Tap("return"); // Retry, as on any failure panel
        g.Step(2);
        Assert.Equal(LevelCatalog.MeadowScene, g.Scene);
        // Looks the panel up again, because the fail variable still holds the one from the scene
        // before the retry.
        Assert.False(g.Object("FailPanel").ActiveSelf);
    }
}
