/*
 * Plays the shipped first level from start to finish and watches the tutorial coach on the way.
 * NaivePlayer drives the game through its input alone: Tick reads the world and sets keys and
 * axis, and the caller must step the game after it for them to act. The win test repeats that loop
 * over twenty seeds and counts outcomes. The coach tests place spider and beetles by hand, step
 * on, and read the hint showing or its box.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Movement;
using Silkfang.Game.Tests.Content;
using Xunit.Abstractions;

namespace Silkfang.Game.Tests.Level;

/// <summary>
/// A first-time player at its most naive: it turns toward the nearest monster, walks at it and clicks bite when
/// it is close. No web, no guard, no dodge, no lock, no upgrades.
/// </summary>
public sealed class NaivePlayer(ShippedGameRun g)
{
    /// <summary>How close a monster must be before it clicks.</summary>
    public float reach = 3f;
    /// <summary>
    /// Counts ticks spent within reach, not all ticks, as the click test below stops early when no
    /// monster is close.
    /// </summary>
    int frame;

    /// <summary>
    /// Call once before each game step. Held keys and the axis keep their state between calls, so
    /// every path sets or releases both.
    /// </summary>
    public void Tick()
    {
        var world = g.world;
        var input = g.input;
        var hero = world.FindWithTag("Player");
        GameObject? foe = null;
        float best = float.MaxValue;
        if (hero is not null)
            foreach (var f in world.FindAllWithTag("Enemy"))
            {
                // Inactive objects, dead monsters and those without a StatusC are no targets;
                // otherwise the player would keep walking at a corpse.
                if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is not { dead: false }) continue;
                var d = f.Transform.Position - hero.Transform.Position;
                // Height is left out, so a monster on a slope is as near as its ground distance.
                float flat = new Vector2(d.X, d.Z).Length();
                if (flat < best) { best = flat; foe = f; }
            }
        if (hero is null || foe is null)
        {
            input.Release("w");
            input.SetAxis("gamepad right x", 0f);
            return;
        }
        // Mouse-look toward it, as a player drags the mouse.
        var to = foe.Transform.Position - hero.Transform.Position;
        // Atan2 takes X first because angle 0 faces +Z: a monster at (2, 0, 0) from the hero gives
        // 90 degrees.
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        // Steers by the camera angle; the hero's own heading stands in when there is no camera.
        float have = world.FindWithTag("MainCamera")?.GetComponent<ARPGcameraC>()?.x ?? hero.Transform.EulerAngles.Y;
        // The push eases off near the target: 10 degrees off gives 0.5, and 20 or more gives the
        // full 1.
        input.SetAxis("gamepad right x", MathX.Clamp(MathX.DeltaAngle(have, want) / 20f, -1f, 1f));
        // Stops short of the monster instead of pushing into it.
        if (best > 1.2f) input.Hold("w"); else input.Release("w");
        // Three clicks a second while it is close.
        if (best < reach && frame++ % 20 == 0) input.Tap("mouse 0");
    }
}

public class FirstLevelTests(ITestOutputHelper output)
{
    [Fact]
    public void A_naive_player_who_only_walks_at_monsters_and_bites_wins_level_one_in_most_of_twenty_seeded_runs()
    {
        int wins = 0;
        var runs = new List<string>();
        for (int seed = 1; seed <= 20; seed++)
        {
            var g = ShippedGameRun.Playing("Level 1", seed);
            var player = new NaivePlayer(g);
            // At most 10800 steps, 180 seconds of play. A run still undecided then ends with
            // outcome None and does not count as a win.
            for (int i = 0; i < 60 * 180 && AnimalGameController.ins is { Outcome: LevelOutcome.None }; i++)
            {
                player.Tick();
                g.Step();
            }
            var outcome = AnimalGameController.ins!.Outcome;
            if (outcome == LevelOutcome.Won) wins++;
            runs.Add($"seed {seed}: {outcome} at {g.world.Time.GameTimeF:0.0} s, {LevelManager.ins?.LevelTargets} kills, "
                + $"hero health {g.world.FindWithTag("Player")?.GetComponent<StatusC>()?.health.ToString() ?? "fallen"}");
        }
        foreach (var r in runs) output.WriteLine(r);
        // Needs at least 11 wins. The message carries every run, so a failure shows which seeds
        // were lost and how.
        Assert.True(wins > 10, $"the naive player won {wins} of 20:\n" + string.Join("\n", runs));
    }

    [Fact]
    public void The_coach_teaches_webbing_a_beetle_before_biting_it_and_each_hint_comes_once_in_turn()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var coach = g.world.FindObjectOfType<TutorialCoach>()!;
        var box = g.Object("CoachBox");
        var text = g.Object("CoachText").GetComponent<UiText>()!;
        Assert.True(g.StepUntil(() => box.ActiveSelf, 2f), "the first hint shows as the level starts");
        Assert.Contains("W A S D", text.text);

        // The spider walks up to a beetle: the web hint comes before the bite hint, each once.
        var seen = new List<string>();
        var beetle = g.world.FindAllWithTag("Enemy")[0];
        g.Hero.GetComponent<StatusC>()!.immortal = true;
        // Nine units off at first; the loop below moves the spider to three units after six
        // seconds, so the two cues come apart in time.
        g.Hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -9);
        for (int i = 0; i < 60 * 20; i++)
        {
            g.Step();
            // A hint held over many frames is added once, but one that returns after another is
            // added again: A, A, B, A gives A, B, A, which the Distinct check at the end catches.
            if (coach.Showing is { } h && (seen.Count == 0 || seen[^1] != h.text)) seen.Add(h.text);
            if (i == 60 * 6) g.Hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -3);
        }
        int web = seen.FindIndex(t => t.Contains("Web it first", StringComparison.Ordinal));
        int bite = seen.FindIndex(t => t.Contains("Now bite", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing hint, so web > 0 asks for the web hint with some other
        // hint before it, and bite > web also fails when the bite hint never came.
        Assert.True(web > 0 && bite > web, "hints in turn: " + string.Join(" | ", seen));
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void After_a_kill_with_no_beetle_left_in_sight_the_coach_says_how_to_find_the_next()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var coach = g.world.FindObjectOfType<TutorialCoach>()!;
        var beetles = g.world.FindAllWithTag("Enemy");
        g.Hero.GetComponent<StatusC>()!.immortal = true;
        // False as well while no hint is showing.
        bool Said() => coach.Showing?.text.Contains("None in sight", StringComparison.Ordinal) ?? false;
        // Before any kill the beetles far off are no cue.
        for (int i = 0; i < 60 * 12 && !Said(); i++) g.Step();
        Assert.False(Said());

        // The two others go far off before the kill, so no living beetle is near when the first
        // one dies. This needs at least three beetles in the level.
        beetles[1].Transform.Position = beetles[2].Transform.Position = new Vector3(25, 0.1f, 25);
        beetles[0].Transform.Position = g.Hero.Transform.Position + new Vector3(0, 0, 2);
        beetles[0].GetComponent<StatusC>()!.OnDamage(100000, 0);
        Assert.True(g.StepUntil(Said, 20f), "the coach points the way to the last beetles");
    }

    [Fact]
    public void The_coach_says_nothing_more_once_the_level_is_decided()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var box = g.Object("CoachBox");
        Assert.True(g.StepUntil(() => box.ActiveSelf, 2f));
        g.Hero.GetComponent<StatusC>()!.OnDamage(100000, 0);
        g.Step(2);
        Assert.False(box.ActiveSelf);
        // A beetle comes close to where the spider fell: still nothing.
        g.Step(120);
        Assert.False(box.ActiveSelf);
    }
}
