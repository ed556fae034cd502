/*
 * Checks what the player sees and hears in the shipped game: volume sliders, leg animation, the
 * pause panel, the follow camera and the objective text. Each test starts its own ShippedGameRun,
 * changes input, a component or a position, and steps a few frames before it reads the result,
 * because the game reacts in its updates. Frames last 1/60 s, so the frame counts below are also
 * times.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Hud;
using Silkfang.Game.Visuals;

namespace Silkfang.Game.Tests.Content;

public class ShippedPresentationTests
{
    [Fact]
    public void Volume_sliders_drive_the_music_and_every_effect_and_are_kept_for_the_next_start()
    {
        var g = new ShippedGameRun();
        g.Click("NoButton");
        g.Object("SoundSlider").GetComponent<UiSlider>()!.value = 0.2f;
        g.Object("MusicSlider").GetComponent<UiSlider>()!.value = 0.35f;
        g.Step(2);
        Assert.Equal(0.2f, g.world.Audio.SoundVolume, 3);
        Assert.Equal(0.35f, g.Object(MenuScene.MusicName).GetComponent<AudioSource>()!.volume, 3);

        // Loading the menu again builds new sliders, so the values read below must have been kept
        // outside the old scene.
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step(2);
        Assert.Equal(0.2f, g.Object("SoundSlider").GetComponent<UiSlider>()!.value, 3);
        Assert.Equal(0.35f, g.Object("MusicSlider").GetComponent<UiSlider>()!.value, 3);
        // The reload must not leave a second music object playing beside the first.
        Assert.Single(g.world.Objects, o => o.Name == MenuScene.MusicName && !o.IsDestroyed);
    }

    [Fact]
    public void The_spiders_legs_stride_while_it_walks_and_settle_when_it_stops()
    {
        var g = new ShippedGameRun(scene: LevelCatalog.MeadowScene);
        g.Step(30);
        var legs = g.Hero.GetComponent<SpiderLegs>()!;
        // The stride checks below read leg 0, so the array has to be filled by now.
        Assert.Equal(8, legs.legs.Length);
        Assert.True(legs.stride < 0.05f, $"standing stride {legs.stride}");

        g.input.Hold("w");
        // Three quarters of a second lets the stride build up and the hero reach full pace before
        // distance is measured.
        g.Step(45);
        Assert.True(legs.stride > 0.8f, $"walking stride {legs.stride}");
        var a = legs.legs[0]!.LocalRotation;
        var from = g.Hero.Transform.Position;
        g.Step(30);
        // 30 frames are half a second, so a pace of 5 covers 2.5; the range allows 0.3 either way.
        Assert.NotEqual(a, legs.legs[0]!.LocalRotation);
        // The spider scuttles at its running pace, 5 a second.
        Assert.InRange(System.Numerics.Vector3.Distance(from, g.Hero.Transform.Position), 2.2f, 2.8f);

        g.input.Release("w");
        g.Step(60);
        Assert.True(legs.stride < 0.05f, $"stride after stopping {legs.stride}");
    }

    [Fact]
    public void Escape_pauses_the_level_and_stops_its_time_and_escape_again_resumes_it()
    {
        var g = new ShippedGameRun(scene: LevelCatalog.MeadowScene);
        g.Step(10);
        g.input.Tap("escape");
        g.Step(2);
        Assert.True(g.Object("PausePanel").ActiveSelf);
        Assert.Equal(0f, g.world.Time.TimeScale);
        // Taken once the pause is up. The 120 frames that follow are two seconds of stepping, yet
        // the game time and the beetle must match exactly, with no tolerance.
        double frozen = g.world.Time.GameTime;
        var beetle = g.world.FindAllWithTag("Enemy")[0].Transform.Position;
        g.Step(120);
        Assert.Equal(frozen, g.world.Time.GameTime);
        Assert.Equal(beetle, g.world.FindAllWithTag("Enemy")[0].Transform.Position);

        g.input.Tap("escape");
        g.Step(2);
        Assert.False(g.Object("PausePanel").ActiveSelf);
        Assert.Equal(1f, g.world.Time.TimeScale);

        // Time slowed by something else is left alone while no pause is up.
        g.world.Time.TimeScale = 0.5f;
        // Ten frames give the pause code the chance to write the time scale back to 1, which it
        // must not do.
        g.Step(10);
        Assert.Equal(0.5f, g.world.Time.TimeScale);
    }

    [Fact]
    public void The_follow_camera_pulls_in_before_a_mushroom_rather_than_looking_through_its_cap()
    {
        var g = new ShippedGameRun(scene: LevelCatalog.MeadowScene);
        g.Step(5);
        var mushroom = g.world.Find("Mushroom")!;
        var at = mushroom.Transform.Position;
        var hero = g.Hero;
        // The hero just ahead of the mushroom, facing away from it: the camera's place is behind the cap.
        hero.Transform.Position = new System.Numerics.Vector3(at.X, 0.1f, at.Z + 2.5f);
        g.Step(30);
        var cam = g.world.FindWithTag("MainCamera")!.Transform.Position;
        // Negative means the camera is on the hero's side of the stalk. With the mushroom at z 10
        // the hero stands at 12.5, and a camera at 11 gives -1.
        float behind = at.Z - cam.Z;
        Assert.True(behind < 0f, $"the camera stands {behind:0.00} behind the mushroom's stalk (hero at {hero.Transform.Position}, camera at {cam})");
    }

    [Theory]
    [InlineData("Eat {2} flies {", "Eat {2} flies {")]
    [InlineData("{Defeat} {0} of {1}!", "{Defeat} 1 of 3!")]
    [InlineData("{0}/{1} {{kept}} }", "1/3 {{kept}} }")]
    public void A_designers_objective_text_with_braces_shows_as_written(string text, string shown)
    {
        var g = ShippedGameRun.Playing("Level 1");
        var hud = g.Object("GameController").GetComponent<HeroHud>()!;
        // With the list per level empty, the text shown is the one set in killObjective.
        hud.killObjectiveByLevel = [];
        hud.killObjective = text;
        // This is the 1 that {0} turns into. Only {0} and {1} are filled in; string.Format would
        // throw on a lone brace and turn {{ into {.
        Silkfang.Game.Level.LevelManager.ins!.LevelTargets = 1;
        g.Step(3);
        Assert.Equal(shown, g.Object("ObjectiveText").GetComponent<UiText>()!.text);
    }
}
