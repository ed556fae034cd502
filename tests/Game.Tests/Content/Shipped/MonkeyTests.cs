/*
 * Plays the shipped game with seeded random input, looking for exceptions, broken positions and
 * freeze flags left up. Run builds a ShippedGameRun, draws at most one input action per frame,
 * steps the world and hands it to CheckPositions every 50 frames and once more at the end. The
 * sealed classes only choose the scene and the seeds. One seed feeds both the world and the input
 * choices, so a reported scene, seed and frame can be played again.
 */
using Silkfang.Game.Content;
using Silkfang.Game.Story;
using Xunit.Abstractions;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// Random play: keys, axes, pointer moves and clicks anywhere, for 20,000 frames per scene and seed. The game
/// must never throw, never put an object at a non-finite position, and never leave a freeze flag set.
/// Each scene is its own class so the three run side by side.
/// </summary>
public abstract class MonkeyTestsBase(ITestOutputHelper output)
{
    /// <summary>
    /// At the fixed step of 1/60 s this is about 333 seconds of play for each seed.
    /// </summary>
    const int Frames = 20_000;

    static readonly string[] Keys =
    [
        "w", "a", "s", "d", "up", "down", "left", "right", "space", "left shift", "left ctrl", "left alt",
        "mouse 0", "mouse 1", "1", "2", "q", "f", "c", "e", "h", "p", "m", "r", "escape", "return",
        "joystick button 0", "joystick button 1", "joystick button 2", "joystick button 3", "joystick button 4",
        "joystick button 5", "joystick button 7",
    ];

    static readonly string[] Axes = ["gamepad left x", "gamepad left y", "gamepad right x", "gamepad right y"];

    protected void Run(string scene, int seed)
    {
        var g = new ShippedGameRun(seed, scene);
        var rng = new Random(seed);
        var input = g.input;
        // Declared outside the try so that the catch can report the frame that failed.
        int frame = 0;
        try
        {
            for (frame = 0; frame < Frames; frame++)
            {
                int roll = rng.Next(100);
                // The bounds are running totals out of 100: hold 12, release 14, tap 4, axis 6,
                // click 4, pointer 4, release all 1. A roll of 45 to 99 does nothing, so held keys
                // get time to act.
                if (roll < 12) input.Hold(Keys[rng.Next(Keys.Length)]);
                else if (roll < 26) input.Release(Keys[rng.Next(Keys.Length)]);
                else if (roll < 30) input.Tap(Keys[rng.Next(Keys.Length)]);
                else if (roll < 36) input.SetAxis(Axes[rng.Next(Axes.Length)], (float)(rng.NextDouble() * 2 - 1));
                else if (roll < 40) input.Click(rng.Next(g.world.Screen.Width), rng.Next(g.world.Screen.Height));
                else if (roll < 44) input.MovePointer(rng.Next(g.world.Screen.Width), rng.Next(g.world.Screen.Height));
                else if (roll < 45) input.ReleaseAll();
                g.Step();
                if (frame % 50 == 0) CheckPositions(g, scene, seed, frame);
            }
            // One more frame with the keys let go, then a last check. The loop has ended, so a
            // failure here is reported as frame 20000.
            input.ReleaseAll();
            g.Step();
            CheckPositions(g, scene, seed, frame);
        }
        catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
        {
            // Failed checks pass by the filter because they already name scene, seed and frame.
            // Other exceptions get those here, with g.Scene added since play may have moved on
            // from the starting scene.
            output.WriteLine($"Monkey failure: scene {scene}, seed {seed}, frame {frame}, now in {g.Scene}");
            throw new Xunit.Sdk.XunitException($"scene {scene} seed {seed} frame {frame} ({g.Scene}): {ex}");
        }
        string where = $"scene {scene} seed {seed} (ended in {g.Scene})";
        output.WriteLine($"{where}: {Frames} frames, game time {g.world.Time.GameTime:0.0} s, {g.world.Objects.Count} objects, screen {g.world.Screen.Width}x{g.world.Screen.Height}");
        Assert.False(GlobalConditionC.freezeAll, "freezeAll left set: " + where);
        Assert.False(GlobalConditionC.freezePlayer, "freezePlayer left set: " + where);
        Assert.False(GlobalConditionC.freezeCam, "freezeCam left set: " + where);
        Assert.False(GlobalConditionC.interacting, "interacting left set: " + where);
    }

    static void CheckPositions(ShippedGameRun g, string scene, int seed, int frame)
    {
        // No shipped scene runs a scripted event, so a freeze flag that is ever up is one left behind.
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || GlobalConditionC.freezeCam || GlobalConditionC.interacting)
            throw new Xunit.Sdk.XunitException($"scene {scene} seed {seed} frame {frame}: a freeze flag is set in {g.Scene}");
        foreach (var o in g.world.Objects)
        {
            // A destroyed object can still be in the list, and its position no longer matters.
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new Xunit.Sdk.XunitException($"scene {scene} seed {seed} frame {frame}: \"{o.Name}\" at {p} in {g.Scene}");
        }
    }
}

public sealed class MenuMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    /// <summary>
    /// Each seed is a test case of its own, so one failing seed does not keep the others from
    /// running.
    /// </summary>
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_menu(int seed) => Run(LevelCatalog.MenuScene, seed);
}

public sealed class MeadowMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_meadow(int seed) => Run(LevelCatalog.MeadowScene, seed);
}

public sealed class GroveMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_grove(int seed) => Run(LevelCatalog.GroveScene, seed);
}
