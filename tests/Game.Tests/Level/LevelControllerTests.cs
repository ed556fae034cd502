/*
 * Checks the level controller with its kill counter, score, panels, enemy bar and web button in a
 * built LevelScene. The stored score and the scene's arguments are set first, then Build, then one
 * step to start the components, and enemies get a step of their own before they are killed. A met
 * kill target banks 50 per kill at once, then 50 per level index with the success panel later; a
 * fallen hero brings the failure panel after 2.5 seconds. Most checks run the world to just before
 * and just after such a delay.
 */
using System.Numerics;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

public class LevelControllerTests
{
    /// <summary>
    /// Zeroes the health before calling Death, so the fighter is really dead when the death is
    /// reported. No damage goes through armour or chance.
    /// </summary>
    static void Kill(StatusC fighter)
    {
        fighter.health = 0;
        fighter.Death();
    }

    [Theory]
    // level index, kill target, stored score before, after the kill stage, after the level bonus
    [InlineData(3, 10, 40, 540, 690)]   // 500 for the kills at once, then 150 for level index 3
    [InlineData(0, 3, 0, 150, 150)]     // index 0: the bonus stage adds nothing
    [InlineData(2, 0, 7, 7, 107)]       // target 0: success on the first frame, nothing from kills
    public void Kill_target_banks_kills_at_once_and_the_level_bonus_later(int index, int target, int before, int afterKills, int afterBonus)
    {
        var s = new LevelScene();
        s.world.Store.SetInt("TotalScore", before);
        // The index arrives as text. For the first row: 40 + 10 * 50 = 540 after the kills, then +
        // 3 * 50 = 690 after the bonus.
        s.Build(argument: index.ToString(), target: target, levelName: "Level X");
        s.Step();
        var enemies = Enumerable.Range(0, target).Select(i => s.Enemy("Beetle" + i, new Vector3(30, 0, 0))).ToList();
        s.Step();
        foreach (var e in enemies) Kill(e);
        s.Step();

        var counter = s.Counter;
        Assert.True(counter.LevelEnd);
        Assert.Equal(target, counter.LevelTargets);
        Assert.Equal(afterKills, s.world.Store.GetInt("TotalScore"));
        Assert.Equal(1, s.ads.Count("HideBanner"));
        Assert.False(s.touch.Enabled);
        Assert.False(s.map.ActiveSelf);
        // The kills are banked but the panel waits for the second stage.
        Assert.False(s.success.ActiveSelf);

        s.Run(2.5);
        Assert.Equal(afterBonus, s.world.Store.GetInt("TotalScore"));
        Assert.True(s.success.ActiveSelf);
        // Both panels get the final score, though only one of them is shown.
        Assert.Equal(afterBonus.ToString(), s.successScore.text);
        Assert.Equal(afterBonus.ToString(), s.failScore.text);
        Assert.True(s.controller.completed);
        Assert.True(s.progress.IsCompleted("Level X"));
        Assert.False(s.fail.ActiveSelf);
    }

    [Fact]
    public void Kills_after_success_are_counted_but_not_banked()
    {
        var s = new LevelScene().Build(argument: "1", target: 2);
        s.Step();
        var enemies = Enumerable.Range(0, 4).Select(i => s.Enemy("Wasp" + i, new Vector3(30, 0, 0))).ToList();
        s.Step();
        Kill(enemies[0]); Kill(enemies[1]);
        s.Step();
        Assert.Equal(100, s.world.Store.GetInt("TotalScore"));
        // Puts the late kills between the two stages, where a recount at the bonus would bank them
        // too.
        s.Run(1.0);
        Kill(enemies[2]); Kill(enemies[3]);
        s.Run(2.0);
        Assert.Equal(4, s.Counter.LevelTargets);
        // 2 * 50 for the target plus 1 * 50 for the level; the two late kills show only in the
        // counter.
        Assert.Equal(150, s.world.Store.GetInt("TotalScore"));
        Assert.True(s.success.ActiveSelf);
    }

    [Fact]
    public void Failure_shows_its_panel_after_two_and_a_half_seconds_and_keeps_the_score()
    {
        var s = new LevelScene();
        s.world.Store.SetInt("TotalScore", 300);
        s.Build(argument: "2", target: 5);
        s.Step();
        Kill(s.hero);
        s.Step();
        Assert.Equal(1, s.ads.Count("HideBanner"));
        Assert.False(s.touch.Enabled);
        Assert.False(s.map.ActiveSelf);
        // Together with the step above this stays just under 2.5 seconds; the next 0.1 goes past
        // it.
        s.Run(2.4);
        Assert.False(s.fail.ActiveSelf);
        s.Run(0.1);
        Assert.True(s.fail.ActiveSelf);
        Assert.False(s.success.ActiveSelf);
        Assert.Equal(300, s.world.Store.GetInt("TotalScore"));
        Assert.Equal("300", s.failScore.text);
        // A failure must not mark the level as completed, or the way to the next level would open.
        Assert.False(s.controller.completed);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(4.0)]   // the failure panel is already up
    public void Kill_target_met_after_the_hero_fell_still_wins_and_banks_the_kills_and_the_bonus(double secondsLater)
    {
        var s = new LevelScene();
        s.world.Store.SetInt("TotalScore", 300);
        s.Build(argument: "1", target: 1);
        s.Step();
        var beetle = s.Enemy("Beetle", new Vector3(30, 0, 0));
        s.Step();
        Kill(s.hero);
        // At 0 both deaths fall in the same frame, hero first.
        if (secondsLater > 0) s.Run(secondsLater);
        Kill(beetle); // an ally's bite or a last web lands after the hero fell
        s.Step();
        Assert.True(s.Counter.LevelEnd);
        Assert.Equal(350, s.world.Store.GetInt("TotalScore")); // 50 for the kill at once
        s.Run(2.5);
        Assert.Equal(400, s.world.Store.GetInt("TotalScore")); // and 50 for level index 1
        Assert.True(s.fail.ActiveSelf);
        Assert.True(s.success.ActiveSelf);
        Assert.True(s.progress.IsCompleted("Level 1"));
        // Both flags stand, but Outcome keeps whichever ending came first, here the loss.
        Assert.True(s.controller.Won && s.controller.Lost);
        Assert.Equal(LevelOutcome.Lost, s.controller.Outcome);
    }

    [Fact]
    public void Hero_dying_after_success_brings_the_failure_panel_2_5_s_later_and_keeps_score_and_completed_flag()
    {
        var s = new LevelScene().Build(argument: "1", target: 0);
        // Target 0 wins at once, so the bonus of 50 and the panel are in place before the hero
        // dies.
        s.Run(3.0);
        Assert.True(s.success.ActiveSelf);
        Assert.Equal(50, s.world.Store.GetInt("TotalScore"));
        Kill(s.hero);
        s.Run(2.4);
        Assert.False(s.fail.ActiveSelf);
        s.Run(0.15);
        Assert.True(s.fail.ActiveSelf);
        Assert.True(s.success.ActiveSelf);
        Assert.Equal(50, s.world.Store.GetInt("TotalScore"));
        Assert.True(s.progress.IsCompleted("Level 1"));
        Assert.True(s.controller.completed);
        // The reverse of the case above: the win came first and stays the outcome, although the
        // failure panel is shown too.
        Assert.Equal(LevelOutcome.Won, s.controller.Outcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Outcome_called_with_false_only_hides_the_banner(bool success)
    {
        var s = new LevelScene().Build();
        s.Step();
        if (success) s.controller.LevelUp(false); else s.controller.LevelFail(false);
        s.Run(3.0);
        Assert.Equal(1, s.ads.Count("HideBanner"));
        // The touch controls are off because their first second has passed; the map still showing
        // tells that no ending began.
        Assert.True(s.touch.Enabled is false && s.map.ActiveSelf);
        Assert.False(s.success.ActiveSelf || s.fail.ActiveSelf);
        Assert.False(s.controller.completed);
    }

    [Fact]
    public void Start_places_the_hero_activates_its_variant_and_shows_touch_controls_for_one_second()
    {
        var s = new LevelScene();
        s.Build(argument: "1");
        s.variants[2].SetActive(true); // authored active: left as the scene has it
        s.Step();
        Assert.Equal(1, s.controller.levelIndex);
        Assert.Equal(new Vector3(12, 0, -6), s.hero.Transform.Position);
        // A dot product near 1 means the same rotation and leaves room for rounding.
        Assert.True(Quaternion.Dot(s.starts[1].Rotation, s.hero.Transform.Rotation) > 0.9999f);
        Assert.True(s.variants[1].ActiveSelf);
        Assert.False(s.variants[0].ActiveSelf);
        // Start switches its own variant on and does not switch others off.
        Assert.True(s.variants[2].ActiveSelf);
        Assert.Same(s.controller, AnimalGameController.ins);
        Assert.True(s.touch.Enabled);
        Assert.Equal(["ShowBanner(Top, AdaptiveWidth)"], s.Asked);
        // With the first step this is about 0.97 seconds; the next 0.1 passes the one-second mark.
        s.Run(0.95);
        Assert.True(s.touch.Enabled);
        s.Run(0.1);
        Assert.False(s.touch.Enabled);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("-1")]
    [InlineData("4")]
    [InlineData("99999999999")]
    public void Bad_level_argument_plays_level_zero_with_one_log_line(string argument)
    {
        // The rows cover text, nothing, a fraction, a negative, an index past the last (3 is valid
        // above) and a number too large for an int.
        var s = new LevelScene().Build(argument: argument);
        int before = s.world.Log.Lines.Count;
        s.Step();
        Assert.Equal(0, s.controller.levelIndex);
        Assert.True(s.variants[0].ActiveSelf);
        Assert.Equal(Vector3.Zero, s.hero.Transform.Position);
        var lines = s.world.Log.Lines.Where(l => l.Contains("level 0")).ToList();
        Assert.Single(lines);
    }

    [Fact]
    public void Bonus_for_a_negative_index_is_never_banked()
    {
        var s = new LevelScene();
        s.world.Store.SetInt("TotalScore", 80);
        s.Build(argument: "0");
        s.Step();
        s.controller.levelIndex = -3; // forced from outside after start
        s.controller.LevelUp(true);
        s.Run(2.5);
        // At 50 per index, -3 would take 150 from the 80 points, so the bonus is skipped rather
        // than subtracted.
        Assert.Equal(80, s.world.Store.GetInt("TotalScore"));
    }
}

/// <summary>
/// The panel that shows the enemy last hit, and the web button's cool-down. Some tests report the
/// hit through the IEnemyBar service, others set MyEnemy and call OnEnemyHit themselves.
/// </summary>
public class EnemyBarAndWebButtonTests
{
    [Fact]
    public void A_hit_shows_the_enemy_health_fraction_and_name()
    {
        var s = new LevelScene().Build();
        var beetle = s.Enemy("Beetle", new Vector3(3, 0, 0), health: 30, maxHealth: 40f);
        s.Step();
        s.world.Services.Get<Silkfang.Game.Core.IEnemyBar>()!.ShowEnemy(beetle.GameObject);
        Assert.Same(beetle.GameObject, s.controller.MyEnemy);
        // 30 of 40 health.
        Assert.Equal(0.75f, s.enemyBar.fillAmount);
        Assert.Equal("Beetle", s.enemyName.text);
        Assert.True(s.enemyPanel.ActiveSelf);
        // The enemy lives and stays in range: the panel stays.
        s.Run(10);
        Assert.True(s.enemyPanel.ActiveSelf);
    }

    [Fact]
    public void A_target_without_status_changes_nothing()
    {
        var s = new LevelScene().Build();
        var rock = s.world.CreateObject("Rock");
        // A value the bar would not have by itself, so any write to it would show.
        s.enemyBar.fillAmount = 0.4f;
        s.Step();
        s.controller.MyEnemy = rock;
        s.controller.OnEnemyHit();
        Assert.Equal(0.4f, s.enemyBar.fillAmount);
        Assert.False(s.enemyPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(7.0f, true)]
    [InlineData(7.01f, false)]
    public void The_enemy_is_let_go_only_beyond_seven_units(float distance, bool kept)
    {
        var s = new LevelScene().Build();
        var wasp = s.Enemy("Wasp", new Vector3(distance, 0, 0));
        s.Step();
        s.controller.MyEnemy = wasp.GameObject;
        s.controller.OnEnemyHit();
        s.Step();
        // Exactly 7 still counts as in range; 7.01 drops the enemy on the next step.
        Assert.Equal(kept, s.controller.MyEnemy is not null);
        // Hit at t0: the first bar routine finds the enemy gone only if it was let go; the range routine then hides 5 s after it started.
        s.Run(4.9);
        // Letting the enemy go does not hide the panel at once. It is still up at about 4.9
        // seconds and gone by 5.1.
        Assert.True(s.enemyPanel.ActiveSelf);
        s.Run(0.2);
        Assert.Equal(kept, s.enemyPanel.ActiveSelf);
    }

    [Fact]
    public void The_killing_hit_shows_the_dead_enemy_and_hides_the_panel_five_seconds_later()
    {
        var s = new LevelScene().Build();
        var beetle = s.Enemy("Beetle", new Vector3(2, 0, 0));
        s.Step();
        beetle.health = 0;
        // Shown before Death, in the order of a killing hit: the health is already 0 while the
        // enemy can still be read.
        s.world.Services.Get<Silkfang.Game.Core.IEnemyBar>()!.ShowEnemy(beetle.GameObject);
        beetle.Death();
        Assert.Equal("Beetle", s.enemyName.text);
        Assert.Equal(0f, s.enemyBar.fillAmount);
        s.Run(4.95);
        Assert.True(s.enemyPanel.ActiveSelf);
        s.Run(0.1);
        Assert.False(s.enemyPanel.ActiveSelf);
    }

    [Fact]
    public void Web_button_at_fill_0_003_clamps_to_zero_then_resets_in_the_same_frame()
    {
        var s = new LevelScene().Build();
        s.Step();
        // One frame takes 0.005, so 0.003 would fall below zero; it is clamped, and the full reset
        // follows without waiting for another frame.
        s.webFill.fillAmount = 0.003f;
        s.controller.isWebAttack = true;
        s.Step();
        Assert.Equal(1f, s.webFill.fillAmount);
        Assert.True(s.webClick.interactable);
        Assert.False(s.controller.isWebAttack);
    }

    [Fact]
    public void Web_cool_down_locks_the_button_and_counts_frames_not_time()
    {
        var s = new LevelScene().Build();
        s.Step();
        s.controller.isWebAttack = true;
        int frames = 0;
        // The limit of 1000 ends the loop if the cool-down never finishes, and the count check
        // then fails.
        while (s.controller.isWebAttack && frames < 1000)
        {
            // Uneven frame times: the cool-down is per frame.
            s.world.Step(frames % 2 == 0 ? 1f / 30f : 1f / 120f);
            frames++;
            // Skipped on the last frame, when the flag clears and the button is free again.
            if (s.controller.isWebAttack) Assert.False(s.webClick.interactable);
        }
        // 200 steps of 0.005 from 1 leave single-precision residue; the 201st clamps it to zero.
        Assert.Equal(201, frames);
        Assert.True(s.webClick.interactable);
        Assert.Equal(1f, s.webFill.fillAmount);
    }
}
