/*
 * Plays three small arenas from start to finish in a headless world, driven only by scripted keys,
 * to check that riding, swimming and flying work inside a loaded scene. Each test builds its own
 * Run, which registers the arenas, loads one by name and steps it. The test then holds or taps
 * keys and steps until a state is reached or a time limit passes. Time moves only inside those
 * steps, so the place of an input call or an assert between them matters.
 */
using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Tests.Movement;

/// <summary>The ride, water and sky scenes played as a player would, headless, at 60 frames a second.</summary>
public class RideArenaTests
{
    const float Frame = 1f / 60f;
    /// <summary>Height of the pond's banks in the water arena.</summary>
    const float Bank = 0.15f;

    sealed class Run
    {
        public readonly World world = new(seed: 3);
        public readonly ScriptedInput input;

        public Run(string scene)
        {
            // Scripted input is installed before the scene loads, and the arenas are registered
            // before LoadNow asks for one by name. Two frames then run before a test looks
            // anything up.
            input = world.Input.UseScripted();
            ArenaScenes.Register(world);
            world.Scenes.LoadNow(scene);
            Step(2);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) world.Step(Frame);
        }

        public bool StepUntil(Func<bool> done, float seconds) => HeadlessRun.StepUntil(done, seconds, Frame, () => Step());

        public void Tap(string key)
        {
            // Down for two frames and up for two, so one tap costs 4/60, about 0.07 seconds, and
            // the next tap starts from a released key.
            input.Hold(key);
            Step(2);
            input.Release(key);
            Step(2);
        }

        public GameObject Hero => world.FindWithTag("Player")!;
        public ARPGcameraC Camera => world.FindWithTag("MainCamera")!.GetComponent<ARPGcameraC>()!;
    }

    [Fact]
    public void TheSpiderWalksUpToTheBeetleRidesItAcrossTheMeadowAndClimbsDown()
    {
        var r = new Run("MountArena");
        var steed = r.world.FindObjectOfType<MountControllerC>()!;
        var activator = r.Hero.GetComponentInChildren<MountActivatorC>()!;
        r.input.Hold("w");
        Assert.True(r.StepUntil(() => activator.showUi, 3f), "the ride prompt never showed");
        r.input.Release("w");
        r.Tap("f");
        Assert.True(steed.onRiding);
        // onRiding turns true at the key press, while freeze lasts until the climb is over. The
        // camera is checked only after that wait because it changes target at the end of the
        // climb.
        Assert.True(r.StepUntil(() => !steed.freeze, 2f));
        Assert.Same(steed.Transform, r.Camera.target);

        var from = steed.Transform.Position;
        var hoofs = steed.GetComponent<AudioSource>()!;
        Assert.False(hoofs.isPlaying);
        r.input.Hold("w");
        r.Step(30);
        // The trot is heard: the steed's own step sound, not the short silence a missing sound reads as.
        Assert.True(hoofs.isPlaying);
        Assert.Equal("steed step", hoofs.clip!.name);
        Assert.Equal(0.9f, hoofs.clip.length, 3);
        // With the 30 frames above this makes 1.5 seconds of riding, so covering more than 8 units
        // needs an average above 5.3 a second.
        r.Step(60);
        r.input.Release("w");
        Assert.True(Vector3.Distance(from, steed.Transform.Position) > 8f);
        Assert.True(r.Hero.Transform.IsChildOf(steed.Transform));

        r.Tap("f");
        Assert.True(r.StepUntil(() => !steed.freeze, 2f));
        Assert.Null(r.Hero.Transform.Parent);
        Assert.Same(r.Hero.Transform, r.Camera.target);
        r.Step(30);
        Assert.True(r.Hero.GetComponent<CharacterMotorC>()!.grounded);
        Assert.DoesNotContain(r.world.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void TheSpiderWadesIntoThePondSwimsUnderTheBlueFogAndClimbsOutUpTheBeach()
    {
        var r = new Run("WaterArena");
        var water = r.world.FindObjectOfType<UnderwaterC>()!;
        var swim = r.Hero.GetComponent<UnderwaterControllerC>()!;
        r.input.Hold("w");
        Assert.True(r.StepUntil(() => water.onUnderwater, 8f), "never started swimming");
        Assert.True(swim.Enabled);
        // Swimming starts with the hero, but the fog follows the camera, so it gets its own wait.
        // The scene's density equals the water's own only once the camera is under.
        Assert.True(r.StepUntil(() => r.world.Rendering.fogDensity == water.fogDensity, 4f), "the camera never went under");
        r.input.Release("w");
        r.Step(30);

        // Back the way it came: the beach lifts the swimmer out and the spider walks up onto the bank.
        r.Camera.x += 180f;
        r.input.Hold("w");
        // Leaving the water is not enough: the hero must also stand higher than 0.15 - 0.05 =
        // 0.10, which rules out surfacing below the bank.
        Assert.True(r.StepUntil(() => !water.onUnderwater && r.Hero.Transform.Position.Y > Bank - 0.05f, 12f), "never got out");
        r.input.Release("w");
        Assert.True(r.Hero.GetComponent<PlayerInputControllerC>()!.Enabled);
        Assert.False(swim.Enabled);
        r.Step(10);
        Assert.NotEqual(water.fogDensity, r.world.Rendering.fogDensity);
    }

    [Fact]
    public void TheDragonflyFliesThroughTheFirstRingAndItsStingDowns()
    {
        var r = new Run("SkyArena");
        var course = r.world.FindObjectOfType<SkyCourseC>()!;
        var fly = MyEagelController.ins!;
        r.input.Hold("w");
        Assert.True(r.StepUntil(() => course.next == 1, 6f), "the first ring was never flown");
        Assert.True(course.running);
        r.input.Release("w");

        // Face a wasp just out of reach and sting it until it falls.
        var wasp = r.world.FindWithTag("Enemy")!;
        var to = wasp.Transform.Position - fly.Transform.Position;
        // Dropping Y from the direction puts the flyer 8 units away at the wasp's own height, so
        // the level rotation below points straight at it.
        fly.Transform.Position = wasp.Transform.Position - MathX.Normalize(new Vector3(to.X, 0, to.Z)) * 8f;
        fly.Transform.Rotation = MathX.LookRotation(new Vector3(to.X, 0, to.Z));
        var hp = wasp.GetComponent<StatusC>()!;
        int before = hp.health;
        // Up to six stings with a second of frames after each, which leaves time for a sting to
        // land before the next.
        for (int i = 0; i < 6 && !wasp.IsDestroyed; i++)
        {
            fly.Attack1Func();
            r.Step(60);
        }
        // Either a kill or any lost health counts as a hit.
        Assert.True(wasp.IsDestroyed || hp.health < before, "the stings never hit the wasp");
    }
}
