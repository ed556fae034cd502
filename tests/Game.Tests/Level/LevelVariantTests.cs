/*
 * Loads the shipped meadow scene with a given level argument and checks which variant is played,
 * by the controller's index, the objects present and the log.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

/// <summary>A scene's levels are found by name, and by the number stored progress hands over.</summary>
public sealed class LevelVariantTests
{
    /// <summary>
    /// A name and its number lead to the same variant: "dusk" and "1" both give index 1. "night"
    /// and "7" match nothing, so they fall back to index 0 and log one line.
    /// </summary>
    [Theory]
    [InlineData("dusk", 1, "Variant_1", null)]
    [InlineData("1", 1, "Variant_1", null)]
    [InlineData("day", 0, "Variant_0", null)]
    [InlineData("0", 0, "Variant_0", null)]
    [InlineData("night", 0, "Variant_0", "Level argument \"night\" names no level of this scene; playing \"day\"")]
    [InlineData("7", 0, "Variant_0", "Level argument \"7\" names no level of this scene; playing \"day\"")]
    public void The_argument_picks_the_meadows_level_by_name_or_number(string argument, int index, string active, string? line)
    {
        var world = new World(seed: 2);
        world.Input.UseScripted();
        ShippedGame.Register(world);
        var progress = world.Services.Get<ILevelProgress>()!;
        progress.AddLevel(LevelInfo.Of("Meadow " + argument, "Level_Meadow", argument, "Test"));
        // The current level is set before the scene loads, so the controller can read its argument
        // on starting.
        progress.SetCurrent("Meadow " + argument);
        world.Scenes.LoadNow("Level_Meadow");
        world.Step(1f / 60f);

        Assert.Equal(index, AnimalGameController.ins!.levelIndex);
        Assert.NotNull(world.Find(active));
        Assert.Null(world.Find(active == "Variant_0" ? "Variant_1" : "Variant_0"));
        if (line is null) Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Level argument", StringComparison.Ordinal));
        else Assert.Equal(1, world.Log.Count(line));
    }
}
