/*
 * Plays levels 2 and 3 as shipped and checks that their scripted scenes take control from the
 * player and give it back. Each test starts a run with ShippedGameRun, brings about the scene's
 * cause, then steps frames and reads the scene's EventActivator beside the StoryGlobals flags.
 * InRun and the freeze flags have to rise and fall together, and the camera and objects are looked
 * at in between, so the steps and key presses must keep their order.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Story;

/// <summary>The shipped levels' short scenes: the grove's rescue and the meadow's second wave.</summary>
public class LevelScenesTests
{
    [Fact]
    public void The_rescue_holds_the_grove_shows_the_captive_cuts_the_web_and_the_freed_spider_runs_to_the_hero()
    {
        var g = ShippedGameRun.Playing("Level 3");
        var rescue = g.Object("Rescue").GetComponent<EventActivator>()!;
        var globals = StoryGlobals.For(g.world);
        // Past the Stag King, up the path to the web.
        foreach (var foe in g.world.FindAllWithTag("Enemy")) g.world.Destroy(foe);
        // The hero is set down twice with three frames after each move, and the scene has to be
        // running after the second.
        g.Hero.Transform.Position = new Vector3(0, 0.05f, 33);
        g.Step(3);
        g.Hero.Transform.Position = new Vector3(0, 0.05f, 35.5f);
        g.Step(3);
        Assert.True(rescue.InRun);
        Assert.True(globals.freezeAll && globals.freezeCam && globals.onInteracting);

        // A condition that is never true turns StepUntil into a plain pause: 0.6 s pass and its
        // false result is dropped.
        g.StepUntil(() => false, 0.6f);
        var cam = g.world.FindWithTag("MainCamera")!;
        Assert.Equal(g.Object("Rescue Cam").Transform.Position, cam.Transform.Position);
        Assert.True(g.Object("DialogueText").ActiveSelf);
        Assert.Equal("Captive spider", g.Object("SpeakerName").GetComponent<UiText>()!.text);
        Assert.Equal(0.4f, g.Object("FadeOverlay").GetComponent<UiImage>()!.color.a, 3);
        Assert.True(g.Object("Web").ActiveSelf);

        // Two presses a line: the first shows it all, the second goes on.
        g.input.Tap("return"); g.Step(2);
        g.input.Tap("return"); g.Step(2);
        Assert.False(g.Object("Web").ActiveSelf, "one bite cut the strands");
        g.StepUntil(() => false, 1f);
        g.input.Tap("return"); g.Step(2);
        g.input.Tap("return"); g.Step(2);
        Assert.False(rescue.InRun);
        Assert.False(globals.freezeAll || globals.freezeCam || globals.onInteracting);

        var success = g.Object("SuccessPanel");
        Assert.True(g.StepUntil(() => success.ActiveSelf, 12f), "the freed spider reached its rescuer and the level is won");
        Assert.True(g.Object("AllyCam").ActiveSelf);
        Assert.Null(g.world.Find("Rescue"));
    }

    [Fact]
    public void The_second_wave_holds_the_meadow_a_moment_while_the_camera_looks_at_the_tree_line()
    {
        var g = ShippedGameRun.Playing("Level 2");
        var wave = g.Object("Wave2");
        Assert.True(g.StepUntil(() => wave.ActiveSelf, 9f));
        g.Step();
        var arrival = g.Object("Wave Arrival").GetComponent<EventActivator>()!;
        var globals = StoryGlobals.For(g.world);
        Assert.True(arrival.InRun);
        Assert.True(globals.freezeAll && globals.freezeCam);
        // Precision 0 compares the two heights rounded to whole units, so the camera need not
        // stand exactly on the mark.
        Assert.Equal(g.Object("Wave Cam").Transform.Position.Y, g.world.FindWithTag("MainCamera")!.Transform.Position.Y, 0);
        Assert.True(g.StepUntil(() => !arrival.InRun, 2f), "the look lasts under two seconds");
        Assert.False(globals.freezeAll || globals.freezeCam || globals.onInteracting);
        // Five frames let the camera travel back before its distance to the hero is measured.
        g.Step(5);
        var cam = g.world.FindWithTag("MainCamera")!;
        Assert.True(Vector3.Distance(cam.Transform.Position, g.Hero.Transform.Position) < 12f, "the camera follows the hero again");
    }
}
