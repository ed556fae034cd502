/*
 * Plays the shipped levels without a screen and checks what the success and failure panels say
 * once a level is decided. Each level test starts a run, steps it until enough play time has
 * passed or a panel becomes active, then reads the panel's text objects by name. A panel opens
 * some time after the deciding event, so the tests wait up to 4 s for it and step on before
 * reading. One test follows the last win through the ending scene to the menu, and another checks
 * the clock format without a world.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Level;

/// <summary>The result panels say what the level gave: kills, time, score earned, and the total.</summary>
public class ResultPanelTests
{
    static string Text(ShippedGameRun g, string name) => g.Object(name).GetComponent<UiText>()!.text;

    static void Kill(GameObject monster) => monster.GetComponent<StatusC>()!.OnDamage(100000, 0);

    /// <summary>
    /// The condition is never true, so the run steps until the time limit is used up; the result is
    /// dropped for that reason.
    /// </summary>
    static void StepFor(ShippedGameRun g, float seconds) => g.StepUntil(() => false, seconds);

    /// <summary>A run playing <paramref name="level"/> with <paramref name="banked"/> already banked when it started.</summary>
    static ShippedGameRun Playing(string level, int banked)
    {
        // The score can be stored only once the run exists, and by then its level has begun.
        // Loading the scene again starts the level with the banked score in place.
        var g = ShippedGameRun.Playing(level);
        g.world.Store.SetInt(AnimalGameController.TotalScoreKey, banked);
        g.world.Scenes.LoadNow(g.Scene);
        g.Step(2);
        return g;
    }

    [Theory]
    [InlineData("Level 1", 3, 150)]          // three beetles at 50, no bonus for the first level
    [InlineData("Level 2", 7, 7 * 50 + 50)]  // the whole dusk pack, and 50 for the level's number
    public void A_won_level_shows_its_kills_its_time_and_both_of_its_banks_as_the_score_earned(string level, int kills, int earned)
    {
        var g = Playing(level, banked: 40);
        // The dusk pack is whole once its second wave is in, eight seconds on.
        StepFor(g, level == "Level 2" ? 9.2f : 2.2f);
        // Level 2 earns 7 * 50 + 50 = 400, so its total reads 40 + 400 = 440; Level 1 earns 150
        // and reads 190.
        foreach (var m in g.world.FindAllWithTag("Enemy")) Kill(m);
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 4f));
        g.Step();

        Assert.Equal(kills.ToString(), Text(g, "SuccessKills"));
        Assert.Equal(level == "Level 2" ? "0:09" : "0:02", Text(g, "SuccessTime"));
        Assert.Equal("+" + earned, Text(g, "SuccessEarned"));
        Assert.Equal((40 + earned).ToString(), Text(g, "SuccessScore"));
        Assert.Equal(40 + earned, g.Score);
    }

    [Fact]
    public void A_lost_level_shows_its_kills_and_time_and_that_it_earned_nothing()
    {
        var g = Playing("Level 1", banked: 90);
        StepFor(g, 4f);
        Kill(g.world.FindAllWithTag("Enemy")[0]);
        // 4 s before the kill and 61 s after it make 65 s, shown as 1:05. The one kill is counted
        // on the panel but banks nothing, so the total stays at 90.
        StepFor(g, 61f);
        g.Hero.GetComponent<StatusC>()!.OnDamage(100000, 0);
        var fail = g.Object("FailPanel");
        Assert.True(g.StepUntil(() => fail.ActiveSelf, 4f));
        g.Step();

        Assert.Equal("1", Text(g, "FailKills"));
        Assert.Equal("1:05", Text(g, "FailTime"));
        Assert.Equal("+0", Text(g, "FailEarned"));
        Assert.Equal("90", Text(g, "FailScore"));
        Assert.False(g.Object("FailNote").ActiveSelf);
    }

    [Fact]
    public void A_fall_after_the_win_shows_the_won_levels_earnings_on_the_failure_panel_beside_its_note()
    {
        var g = ShippedGameRun.Playing("Level 1");
        foreach (var m in g.world.FindAllWithTag("Enemy")) Kill(m);
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 4f));
        g.Step();
        // Read before the failure is raised, because the steps that follow would move a clock that
        // was still running.
        string time = Text(g, "SuccessTime");
        AnimalGameController.ins!.LevelFail(true);
        var fail = g.Object("FailPanel");
        Assert.True(g.StepUntil(() => fail.ActiveSelf, 4f));
        g.Step(2);

        Assert.True(g.Object("FailNote").ActiveSelf);
        Assert.Equal("+150", Text(g, "FailEarned"));
        Assert.Equal("3", Text(g, "FailKills"));
        // The level was decided by its win: the time is the win's.
        Assert.Equal(time, Text(g, "FailTime"));
        Assert.Equal("150", Text(g, "FailScore"));
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.9 stays 0:59. 3725 is 3600 + 2 * 60 + 5, which brings in
    /// the hour and pads the minutes. NaN and negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.9f, "0:59")]
    [InlineData(65f, "1:05")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(-3f, "0:00")]
    public void The_clock_reads_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, LevelResults.Clock(seconds));

    [Fact]
    public void Winning_the_last_level_leads_to_the_ending_and_the_ending_back_to_the_menu()
    {
        var g = ShippedGameRun.Playing("Level 3");
        var progress = g.world.Services.Get<ILevelProgress>()!;
        // The run starts directly in Level 3, so the two earlier wins are recorded by hand; with
        // this win they make the 3 of 3 shown in the ending.
        progress.SetCompleted("Level 1", true);
        progress.SetCompleted("Level 2", true);
        AnimalGameController.ins!.LevelUp(true);
        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 4f));
        g.Step();
        Assert.False(g.Object("NextButton").ActiveSelf);
        g.Click("EndingButton");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.EndingScene, 2f), $"now in {g.Scene}");
        g.Step(2);
        Assert.Equal("Levels won: 3 of 3", Text(g, "LevelsWon"));
        Assert.Equal("Score banked: " + g.Score, Text(g, "ScoreBanked"));
        g.Click("MenuButton");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MenuScene, 2f), $"now in {g.Scene}");
    }
}
