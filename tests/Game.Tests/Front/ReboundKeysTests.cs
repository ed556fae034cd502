/*
 * Rebinds an action in a running scene, then checks that the new key works or that prompts and
 * hints name it. The runs store an ad consent answer during setup, so that question does not hold
 * the screen. After a rebind a few frames are stepped so that the texts are drawn again before
 * they are read. The window and flying tests tap the shipped key first and expect nothing, then
 * tap the new one.
 */
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Items;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>The classic stall, bench and bag answer the keys the player bound on the options screen, not the shipped ones.</summary>
public sealed class ReboundKeysTests
{
    public static TheoryData<string, string, string, string> Windows => new()
    {
        { "stall", GameActions.Interact, "e", "t" },
        { "bench", GameActions.Interact, "e", "t" },
        { "bag", GameActions.BagWindow, "i", "b" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_classic_window_opens_on_the_rebound_key_only(string window, string action, string shipped, string rebound)
    {
        var g = new ShippedGameRun(1, "MarketArenaClassic", w =>
        {
            // The arena scenes have to be registered during setup, because the run is told to
            // start in one of them.
            ArenaScenes.Register(w);
            w.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
        });
        g.Step(10);
        var shop = g.world.FindObjectsOfType<ShopC>().First();
        var bench = g.world.FindObjectsOfType<CraftingC>().First();
        var bag = g.Hero.GetComponent<InventoryC>()!;
        // The three windows show that they are open in different ways, so the check is wrapped in
        // one delegate. The bench counts as open on uiPage 1.
        Func<bool> open = window switch
        {
            "stall" => () => shop.shopMain,
            "bench" => () => bench.uiPage == 1,
            _ => () => bag.menu,
        };
        // Setting enter by hand stands in for walking the hero up to the stall or the bench. The
        // bag needs no place to stand.
        if (window == "stall") shop.enter = true;
        if (window == "bench") bench.enter = true;
        var row = GameActions.Rows.First(r => r.Action == action);
        Assert.True(g.world.Input.Rebind(action, row.FirstSlot, rebound));
        g.Step(2);
        // The stall's and the bench's prompts name the new key.
        if (window != "bag")
            Assert.Contains(g.world.Gui.Commands, c => c.text == $"Press {rebound.ToUpperInvariant()} to {(window == "stall" ? "trade" : "craft")}");

        g.input.Tap(shipped);
        g.Step(3);
        // The shipped key has to be tried first. Once the rebound key had opened the window, a tap
        // of the old one could no longer show that it does nothing.
        Assert.False(open(), $"the {window} opened on the shipped {shipped}");
        g.input.Tap(rebound);
        g.Step(3);
        Assert.True(open(), $"the {window} did not open on {rebound}");
    }
    [Fact]
    public void The_talk_prompt_names_the_rebound_key()
    {
        // The opening seen already, so nothing holds the screen.
        var g = new ShippedGameRun(1, "Village", w =>
        {
            w.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
            Silkfang.Game.Story.StoryGlobals.For(w).globalBoolean[1] = true;
        });
        var orb = g.world.Find("Grandmother Orb")!;
        Assert.True(g.world.Input.Rebind(GameActions.Interact, "positive", "t"));
        g.Step(2);
        var giver = orb.GetComponent<Silkfang.Game.Story.QuestClientC>()!;
        // The hero walks up to her (her talk volume reaches 2.5 from her).
        g.Hero.Transform.Position = orb.Transform.Position + new System.Numerics.Vector3(0, 0.05f, -2f);
        g.Step(5);
        Assert.True(giver.thisActive, "the hero is not in Orb's reach");
        Assert.Contains(g.world.Gui.Commands, c => c.text == "[T]  Talk");
    }
    [Fact]
    public void Flying_boosts_on_the_rebound_sprint_key_and_the_hint_names_it()
    {
        var g = new ShippedGameRun(1, "WildField", w => w.Store.SetInt(HeadlessAdvertising.ConsentKey, 0));
        g.Step(30);
        g.world.FindObjectsOfType<Silkfang.Game.Movement.FlyingMountC>().First().Board(g.Hero);
        g.Step(90);
        var pilot = g.world.FindObjectsOfType<Silkfang.Game.Movement.MyEagelController>().First();
        Assert.True(g.world.Input.Rebind(GameActions.Sprint, "positive", "v"));
        g.Step(2);
        Assert.Contains("V boost", g.world.Find("Flight hint")!.GetComponent<UiText>()!.text);

        // A tap flips isSpeedUp and does not hold it on, so the test compares with the value from
        // before: Shift must leave it alone and V must turn it over.
        bool before = pilot.isSpeedUp;
        g.input.Tap("left shift");
        g.Step(3);
        Assert.Equal(before, pilot.isSpeedUp);
        g.input.Tap("v");
        g.Step(3);
        Assert.NotEqual(before, pilot.isSpeedUp);
    }
}
