using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>
/// A pad player talks, trades and checks in Silkhollow with the pad alone: the right trigger is the talk button,
/// and the prompts name it while the pad is what the player plays with.
/// </summary>
public sealed class PadTalkTests
{
    const string Trigger = "joystick button 11";

    // Silkhollow after its opening, paged through with the pad's A.
    static ShippedGameRun Village()
    {
        var g = new ShippedGameRun(4, AdventureRun.Village);
        g.Step(3);
        var opening = g.world.Find("Opening")!.GetComponent<EventActivator>()!;
        for (int i = 0; i < 1200 && (i < 5 || opening.InRun); i++)
        {
            if (i % 20 == 0) g.input.Tap("joystick button 0");
            g.Step();
        }
        g.Step(60);
        return g;
    }

    static void StandAt(ShippedGameRun g, Vector3 at)
    {
        g.Hero.Transform.Position = at;
        g.Step(3);
    }

    static void Tap(ShippedGameRun g, string key)
    {
        g.input.Tap(key);
        g.Step(2);
    }

    static Vector3 ByOrb(ShippedGameRun g) => g.world.Find("Grandmother Orb")!.Transform.Position + new Vector3(0, 0, -1.5f);

    public static TheoryData<string> Places => ["talk", "stall", "forge", "bench"];

    [Theory]
    [MemberData(nameof(Places))]
    public void The_right_trigger_talks_trades_and_crafts_where_the_key_would(string opens)
    {
        var g = Village();
        // Grandmother Orb's quest talk, Mossback's stall (the classic window), Old Chitin's forge (the shop
        // panels), the weaver's bench: where the adventure's run through stands for each.
        StandAt(g, opens switch
        {
            "talk" => ByOrb(g),
            "stall" => new Vector3(-14.2f, 0, 0),
            "forge" => new Vector3(-14.2f, 0, -10),
            _ => new Vector3(-14.2f, 0, 10),
        });
        bool Open() => opens switch
        {
            "talk" => g.world.Find("Grandmother Orb")!.GetComponent<DialogueC>()!.s > 0,
            "stall" => g.world.Find("Mossback's Stall")!.GetComponent<ShopC>()!.menu,
            "forge" => g.world.Find("ForgeWindow")!.GetComponent<ShopCanvasC>()!.menuPanel!.ActiveSelf,
            _ => g.world.Find("BenchWindow")!.GetComponent<CraftingCanvasC>()!.window!.ActiveInHierarchy,
        };
        Assert.False(Open(), $"the {opens} was open before the trigger");
        Tap(g, Trigger);
        Assert.True(Open(), $"the right trigger at the {opens} opened nothing");
    }

    [Fact]
    public void The_prompts_name_the_pad_button_while_the_pad_plays_and_the_key_once_the_keyboard_does()
    {
        var g = Village();
        StandAt(g, new Vector3(-14.2f, 0, 0));
        string Stall() => string.Join(" | ", g.world.Gui.Commands.Where(c => c.kind == GuiCommandKind.Label).Select(c => c.text));
        // The opening was paged with the pad: the stall's prompt names the trigger.
        Assert.True(g.world.Gui.FindLabel("Press RT to trade with Mossback") is not null, Stall());

        Tap(g, "left shift");
        Assert.True(g.world.Gui.FindLabel("Press E to trade with Mossback") is not null, Stall());

        // The right stick alone (a look around) hands the prompts back to the pad.
        g.input.SetAxis("gamepad right x", 0.8f);
        g.Step();
        g.input.SetAxis("gamepad right x", 0f);
        g.Step(2);
        Assert.True(g.world.Gui.FindLabel("Press RT to trade with Mossback") is not null, Stall());

        // Orb's prompt likewise, and a rebound trigger is the one it names.
        StandAt(g, ByOrb(g));
        Assert.NotNull(g.world.Gui.FindLabel("[RT]  Talk"));
        g.world.Input.Rebind("Interact", "positive", "joystick button 10", pad: true);
        g.Step(2);
        Assert.NotNull(g.world.Gui.FindLabel("[LT]  Talk"));
    }
}
