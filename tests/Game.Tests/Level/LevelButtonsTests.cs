/*
 * Checks the level controller's buttons and how the level code copes when things around it are
 * absent. The first class uses LevelScene, which is set up, built and then stepped once so that
 * its components start; s.Asked then lists the ad requests in order. The other classes mostly
 * build bare worlds without an ads hub, controller, counter or scene data, and expect skipped
 * calls or a log line instead of an exception. Timed routines are checked by running the world up
 * to and past their delay.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

public class LevelButtonsTests
{
    [Fact]
    public void Pause_swaps_panel_and_controls_but_leaves_time_running_and_resume_hides_the_banner()
    {
        var s = new LevelScene().Build();
        s.Step();
        s.controller.Pause();
        Assert.True(s.pause.ActiveSelf);
        Assert.False(s.map.ActiveSelf);
        Assert.False(s.touch.Enabled);
        // Pausing must not touch the time scale; the step below confirms that game time still
        // advances.
        Assert.Equal(1f, s.world.Time.TimeScale);
        double t = s.world.Time.GameTime;
        s.Step();
        Assert.True(s.world.Time.GameTime > t);

        s.controller.Resume();
        Assert.False(s.pause.ActiveSelf);
        Assert.True(s.map.ActiveSelf);
        Assert.True(s.touch.Enabled);
        // The first request comes from the level's start; pause and resume together add one
        // HideBanner.
        Assert.Equal(["ShowBanner(Top, AdaptiveWidth)", "HideBanner"], s.Asked);
    }

    [Fact]
    public void Result_buttons_ask_for_their_interstitials()
    {
        var s = new LevelScene().Build();
        s.Step();
        s.controller.OK();
        s.controller.LevelFailFunc();
        s.controller.LevelCompleteFunc();
        // The whole list is compared, so the order and the letter of each button's interstitial
        // are both fixed.
        Assert.Equal(["ShowBanner(Top, AdaptiveWidth)", "ShowInterstitial(A)", "ShowInterstitial(D)", "ShowInterstitial(E)"], s.Asked);
    }

    [Fact]
    public void Every_hub_call_is_skipped_when_no_hub_exists()
    {
        // Target 0 wins on the first frame, and three seconds are enough for the success panel.
        // The failure is then forced by hand, so one scene goes through both endings.
        var s = new LevelScene().Build(target: 0, withHub: false);
        s.Run(3);
        s.controller.Pause(); s.controller.Resume();
        s.controller.OK(); s.controller.LevelFailFunc(); s.controller.LevelCompleteFunc();
        s.controller.LevelFail(true);
        s.Run(71);
        Assert.Empty(s.Asked);
        Assert.True(s.success.ActiveSelf && s.fail.ActiveSelf); // both outcomes run to their panels
    }

    [Fact]
    public void LoadSceneNew_loads_the_named_scene_at_the_end_of_the_frame()
    {
        var s = new LevelScene();
        // The scene's builder makes one marker object, so finding MenuRoot proves that the scene
        // was loaded.
        s.world.Scenes.Register("Menu", w => w.CreateObject("MenuRoot"));
        s.Build();
        s.Step();
        s.controller.LoadSceneNew("Menu");
        // Still absent straight after the call: the load waits for the step below, so the running
        // frame finishes in the old scene.
        Assert.Null(s.world.Find("MenuRoot"));
        s.Step();
        Assert.NotNull(s.world.Find("MenuRoot"));
        // The controller went with its scene, and the static reference must not outlive it.
        Assert.Null(AnimalGameController.ins);
    }

    [Fact]
    public void Destrbj_removes_the_menu_music_and_does_nothing_without_it()
    {
        var s = new LevelScene().Build();
        s.Step();
        // No music object exists yet; this call must pass without an exception.
        s.controller.Destrbj();
        s.Step();
        var music = s.world.CreateObject("Music Source");
        s.controller.Destrbj();
        s.Step();
        Assert.True(music.IsDestroyed);
    }

    [Theory]
    // completed, has an extension, its scene can be loaded, a next level exists, scene loaded after 2.2 s
    [InlineData(true, true, true, true, "Extension scene")]
    [InlineData(true, true, true, false, "Extension scene")]
    [InlineData(true, true, false, true, "Next scene")]
    [InlineData(true, false, false, true, "Next scene")]
    [InlineData(true, false, false, false, null)]
    [InlineData(false, true, true, true, null)]
    [InlineData(false, false, false, true, null)]
    public void WaitForAnimation_goes_on_only_from_a_won_level(bool completed, bool extension, bool canContinue, bool next, string? expected)
    {
        var s = new LevelScene();
        s.world.Scenes.Register("Extension scene", w => w.CreateObject("Extension root"));
        s.world.Scenes.Register("Next scene", w => w.CreateObject("Next root"));
        s.Build(extra: sc =>
        {
            var me = sc.progress.Levels[0];
            // Names a level, not a scene: the entry added below maps Level 1b to its scene.
            if (extension) me.extension = "Level 1b";
        });
        // "Not built" was never registered as a scene, which makes the extension one that cannot
        // be loaded.
        s.progress.AddLevel(LevelInfo.Of("Level 1b", canContinue ? "Extension scene" : "Not built", "0", "Side"));
        if (next) s.progress.AddLevel(LevelInfo.Of("Level 2", "Next scene", "1", "Spider"));
        s.Step();
        // Set by hand so that the routine is tested alone, without playing a win first.
        s.controller.completed = completed;
        s.controller.StartRoutine(s.controller.WaitForAnimation());
        // Just short of the 2.2 seconds; the next run goes to 2.25 and one more step covers the
        // load at the end of the frame.
        s.Run(2.15);
        Assert.Equal("", s.world.Scenes.ActiveName);
        s.Run(0.1);
        s.Step();
        Assert.Equal(expected ?? "", s.world.Scenes.ActiveName);
        // With no load the old scene must still stand.
        if (expected is null) Assert.NotNull(s.world.Find("GameController"));
    }

    [Fact]
    public void WaitForAnimation_after_a_failed_level_loads_nothing()
    {
        var s = new LevelScene();
        s.world.Scenes.Register("Next scene", w => w.CreateObject("Next root"));
        // Five kills are needed and no enemy exists, so the level cannot be won before the hero
        // falls.
        s.Build(target: 5);
        s.progress.AddLevel(LevelInfo.Of("Level 2", "Next scene", "1", "Spider"));
        s.Step();
        s.hero.health = 0;
        s.hero.Death();
        // The failure panel comes 2.5 seconds after the death.
        s.Run(2.6);
        Assert.True(s.fail.ActiveSelf);
        s.controller.StartRoutine(s.controller.WaitForAnimation());
        // Longer than the 2.2 seconds after which a won level would move on.
        s.Run(3);
        Assert.Null(s.world.Find("Next root"));
        Assert.NotNull(s.world.Find("GameController"));
    }
}

/// <summary>
/// Deaths, kills and menu play where the controller, counter or ads hub they report to is missing
/// or belongs to a scene already left.
/// </summary>
public class AbsentInstanceTests
{
    [Fact]
    public void Deaths_and_hits_in_a_scene_without_controller_or_counter_are_skipped()
    {
        var world = new World();
        var heroGo = world.CreateObject("Hero");
        heroGo.Tag = "Player";
        var hero = heroGo.AddComponent<StatusC>();
        var monster = world.CreateObject("Beetle");
        monster.Tag = "Enemy";
        var beetle = monster.AddComponent<StatusC>();
        world.Step(1f / 60f);
        // Confirms first that the three services are really empty; otherwise the deaths below
        // would prove nothing.
        Assert.False(world.Services.Slot<IEnemyBar>().HasValue);
        Assert.False(world.Services.Slot<ILevelOutcome>().HasValue);
        Assert.False(world.Services.Slot<IKillCounter>().HasValue);
        beetle.health = 0; beetle.Death();
        hero.health = 0; hero.Death();
        world.Step(1f / 60f);
        Assert.True(monster.IsDestroyed && heroGo.IsDestroyed);
    }

    [Fact]
    public void Kill_counter_without_controller_logs_once_and_still_banks_the_kills()
    {
        var world = new World();
        // The counter gets its target and a first step before the beetle exists, so the kill meets
        // a counter that has already started.
        var lm = world.CreateObject("Counter").AddComponent<LevelManager>();
        lm.TotalTargets = 1;
        world.Step(1f / 60f);
        var monster = world.CreateObject("Beetle");
        monster.Tag = "Enemy";
        var beetle = monster.AddComponent<StatusC>();
        world.Step(1f / 60f);
        beetle.health = 0; beetle.Death();
        world.Step(1f / 60f);
        // A further frame after the target was met, in which the missing controller must not be
        // logged again.
        world.Step(1f / 60f);
        Assert.True(lm.LevelEnd);
        // One kill at 50 points, banked even though no controller takes the win.
        Assert.Equal(50, world.Store.GetInt("TotalScore"));
        Assert.Single(world.Log.Lines, l => l.StartsWith("LevelManager:"));
    }

    [Fact]
    public void Ally_ending_without_a_controller_logs_once_and_banks_nothing()
    {
        var world = new World();
        var hero = world.CreateObject("Hero").Transform;
        var captive = world.CreateObject("CaptiveSpider").Transform;
        // Two units from the hero, inside the stop distance of 3, so the ending is reached without
        // anyone moving.
        captive.Position = new Vector3(0, 0, 2);
        var ally = world.CreateObject("Ending").AddComponent<AllyDist>();
        ally.Spider = hero;
        ally.Ally_Spider = captive;
        ally.StopDist = 3f;
        // 480 frames, eight seconds, so a message repeated per frame would break the single-line
        // check below.
        for (int i = 0; i < 8 * 60; i++) world.Step(1f / 60f);
        Assert.True(ally.istopDist);
        Assert.Single(world.Log.Lines, l => l.StartsWith("AllyDist:"));
        Assert.Equal(0, world.Store.GetInt("TotalScore"));
    }

    [Fact]
    public void Play_without_an_ads_hub_still_loads_the_level()
    {
        var m = new Menu();
        m.world.Destroy(Allads.instance!.GameObject);
        // Destroying takes effect with the step; the null check after it makes sure Play really
        // meets no hub.
        m.world.Step(1f / 60f);
        Assert.Null(Allads.instance);
        m.world.Scenes.Register("Level_Meadow", w => w.CreateObject("MeadowRoot"));
        m.menu.Play("Level_Meadow");
        m.world.Step(1f / 60f);
        Assert.NotNull(m.world.Find("MeadowRoot"));
        // Initialize is the only request, so Play asked for no ad.
        Assert.Equal(["Initialize"], m.ads.Requests);
    }

    [Fact]
    public void Controller_left_over_from_a_previous_scene_counts_as_absent()
    {
        var s = new LevelScene();
        s.world.Scenes.Register("Empty", w => w.CreateObject("Nothing"));
        s.Build();
        s.Step();
        // Loads at once, without a step, so the check below sees the instance cleared straight
        // away.
        s.world.Scenes.LoadNow("Empty");
        Assert.Null(AnimalGameController.ins);
        var heroGo = s.world.CreateObject("Hero");
        heroGo.Tag = "Player";
        var hero = heroGo.AddComponent<StatusC>();
        s.Step();
        hero.health = 0; hero.Death();
        // Outlasts the 2.5 seconds of a failure, so a routine wrongly started on the old
        // controller would have run.
        s.Run(3);
        Assert.True(heroGo.IsDestroyed);
    }
}

public class MissingSceneDataTests
{
    [Fact]
    public void A_controller_without_poses_variants_panels_or_hero_logs_and_still_runs_its_outcomes()
    {
        var world = new World();
        world.Services.Get<IAdvertising>()!.Initialize();
        AnimalGameController c;
        // The fields are set before the first step, so the controller's start meets the null poses
        // and the null variant.
        using (world.Batch())
        {
            c = world.CreateObject("GameController").AddComponent<AnimalGameController>();
            c.PlayerPositions = null!;
            // One null entry rather than an empty list: the index is valid but there is nothing to
            // activate.
            c.Levels = [null];
        }
        world.Step(1f / 60f);
        c.isWebAttack = true;
        c.MyEnemy = world.CreateObject("Beetle");
        // Both endings are started in the same frame and have no panels to show.
        c.LevelUp(true);
        c.LevelFail(true);
        c.Pause(); c.Resume();
        // About 3.3 seconds, more than either ending needs.
        for (int i = 0; i < 200; i++) world.Step(1f / 60f);
        Assert.True(c.completed);
        Assert.Contains(world.Log.Lines, l => l.Contains("no start pose"));
        Assert.Contains(world.Log.Lines, l => l.Contains("no variant"));
        // Exactly one line over all those frames, while the other two messages only have to
        // appear.
        Assert.Single(world.Log.Lines, l => l.Contains("web button"));
    }
}
