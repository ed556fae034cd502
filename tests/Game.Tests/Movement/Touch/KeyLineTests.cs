using Silkfang.Game.Combat;
using Silkfang.Game.Persistence;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Movement;

/// <summary>The adventure's line of keys names what the keys do in play, so it is there only while a hero plays.</summary>
public sealed class KeyLineTests
{
    [Fact]
    public void The_key_line_steps_aside_for_the_game_over_panel_and_comes_back_with_the_retried_hero()
    {
        var g = new ShippedGameRun(4, AdventureRun.Field);
        g.Step(30);
        var keys = g.Object("KeysLine");
        Assert.True(keys.ActiveInHierarchy, "no key line in play");

        g.Hero.GetComponent<StatusC>()!.Death();
        var panel = g.world.FindObjectsOfType<GameOverC>().Single();
        for (int i = 0; i < 400 && !panel.menu; i++) g.Step();
        Assert.True(panel.menu, "the game-over panel never came up");
        g.Step();
        // "Esc save" under the panel is wrong: Escape quits to the title there.
        Assert.False(keys.ActiveInHierarchy, "the key line shows under the game-over panel");

        Assert.True(g.StepUntil(() => panel.Armed, 1f), "the game-over panel never armed");
        g.input.Tap("return");
        g.Step(3);
        Assert.NotNull(g.world.FindWithTag("Player"));
        Assert.True(keys.ActiveInHierarchy, "the key line stays away after the retry");
    }
}
