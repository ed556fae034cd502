/*
 * Drives the shipped game headless through ShippedGameRun and checks what a player hears and sees:
 * volume sliders reaching the audio and outliving a scene load, and leg motion following the walk
 * key. Each test builds its own run, so nothing carries over between them.
 */
using Silkfang.Engine;
using Silkfang.Game.Content.LevelData;
using Silkfang.Game.Content.Shipped;

namespace Silkfang.Game.Tests.Shipped;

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

        // Loading the menu again in the same world stands in for the next start. The fresh sliders
        // must show the kept values, and the second load must not leave two live music objects.
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step(2);
        Assert.Equal(0.2f, g.Object("SoundSlider").GetComponent<UiSlider>()!.value, 3);
        Assert.Equal(0.35f, g.Object("MusicSlider").GetComponent<UiSlider>()!.value, 3);
        Assert.Single(g.world.Objects, o => o.Name == MenuScene.MusicName && !o.IsDestroyed);
    }

    [Fact]
    public void The_spiders_legs_stride_while_it_walks_and_settle_when_it_stops()
    {
        var g = new ShippedGameRun(scene: LevelCatalog.MeadowScene);
        g.Step(30);
        var legs = g.Hero.GetComponent<SpiderLegs>()!;
        Assert.Equal(8, legs.legs.Length);
        Assert.True(legs.stride < 0.05f, $"standing stride {legs.stride}");

        g.input.Hold("w");
        g.Step(45);
        Assert.True(legs.stride > 0.8f, $"walking stride {legs.stride}");
        var a = legs.legs[0]!.LocalRotation;
        // Ten frames, about 0.17 seconds, must turn the first leg: stride measures strength, not
        // movement.
        g.Step(10);
        Assert.NotEqual(a, legs.legs[0]!.LocalRotation);

        g.input.Release("w");
        g.Step(60);
        Assert.True(legs.stride < 0.05f, $"stride after stopping {legs.stride}");
    }
}
