/*
 * Checks what a trade does to cash, bag and windows in the keeper's immediate-mode shop and in the
 * panel shop. Each test builds its own ShopFixture, sets the bag, opens a shop, drives it by
 * method calls, GUI clicks or key taps, and compares the result. Where the shops differ, in how
 * they treat bad quantities and how they round a sale, each has its own expected values. Pause,
 * freeze and the registered hero are global state, so opening and closing are checked as pairs.
 * Input given through text or keys needs a Step before its effect can be read.
 */
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

/// <summary>Buying and selling in both shops, through the player's own controls where the shop has them.</summary>
public class ShopTests
{
    const float Frame = 1f / 60f;

    // ---------------------------------------------------------------- typed quantities

    // Typed text, quantity before it, quantity after it.
    [Theory]
    [InlineData("250", 1, 250)]
    [InlineData("30000000", 1, 30000000)]
    [InlineData("99999999999999999999", 1, int.MaxValue)]
    [InlineData("-99999999999999999999", 1, int.MinValue)]
    [InlineData("", 7, 7)]
    [InlineData("abc", 7, 7)]
    [InlineData("12a", 7, 7)]
    [InlineData("-5", 7, -5)]
    [InlineData("-", 7, 7)]
    [InlineData(" 42 ", 7, 42)]
    public void A_typed_quantity_is_a_whole_number_held_to_32_bits_or_nothing(string text, int before, int after)
    {
        // A failed parse leaves the earlier quantity alone, so "12a" keeps 7. A negative number
        // still parses, because the lower bound of 1 is applied by the shops and not by the
        // parser.
        int q = before;
        if (TradeRules.TryQuantity(text, out int n)) q = n;
        Assert.Equal(after, q);
    }

    // ---------------------------------------------------------------- buying, the panel shop

    // Typed quantity, cash, whether the bag is full of other things; then cash after, potions held, error shown.
    public static TheoryData<string, int, bool, int, int, string> PanelBuys => new()
    {
        { "250", 10000, false, 5000, 250, "" },                    // 250 x 20
        { "30000000", 10000, false, 10000, 0, "Not Enough Cash" }, // 600 000 000 in 64 bits, never wrapped
        { "99999999999999999999", 10000, false, 10000, 0, "Not Enough Cash" }, // the largest quantity, still refused
        { "", 10000, false, 9980, 1, "" },                         // empty counts as 1
        { "abc", 10000, false, 9940, 3, "" },                      // not a number: the 3 stepped before stays
        { "-5", 10000, false, 9980, 1, "" },                       // below 1 is 1
        { "3", 50, false, 50, 0, "Not Enough Cash" },              // 60 > 50
        { "3", 60, false, 0, 3, "" },                              // exactly enough
        { "3", 10000, true, 10000, 0, "Inventory Full" },          // no room, cash kept
    };

    /// <summary>
    /// Cost is quantity times 20 and must be worked out in 64 bits. The twenty nines are held to
    /// 2147483647, which costs 42949672940; in 32 bits that product would wrap to -20 and pass the
    /// cash check.
    /// </summary>
    [Theory]
    [MemberData(nameof(PanelBuys))]
    public void Panel_shop_buys_what_is_typed_when_cash_and_room_allow(string typed, int cash, bool full, int cashAfter, int potions, string error)
    {
        var f = new ShopFixture(cash);
        if (full) f.FillBag();
        f.panel.OpenShop();
        f.panel.SwitchMode(ShopCanvasC.Buy);
        f.panel.ButtonClick(0);
        // A fresh choice starts at 1, so this makes it 3. That is the quantity left standing when
        // the typed text is not a number: 3 x 20 = 60, and 9940 remains of 10000.
        f.panel.QuantityPlus(2);
        f.panel.QuantityInput(typed);
        f.panel.ShopBuy();
        Assert.Equal(cashAfter, f.inv.cash);
        Assert.Equal(potions, f.inv.CountOf(Potion));
        Assert.Equal(error.Length > 0, f.errorPanel.ActiveSelf);
        if (error.Length > 0) Assert.Equal(error, f.error.text);
        // The confirmation closes after each purchase, and the list is back.
        Assert.False(f.buyPanel.ActiveSelf);
        Assert.True(f.listPanel.ActiveSelf);
    }

    [Fact]
    public void A_full_bag_still_takes_more_of_an_item_it_holds()
    {
        var f = new ShopFixture(1000);
        f.FillBag();
        // Only the id is replaced. The slot keeps the quantity of 1 that FillBag gave it, so
        // buying 3 makes 4, and no free slot is needed.
        f.inv.itemSlot[5] = Potion;
        f.panel.OpenShop();
        f.panel.SwitchMode(ShopCanvasC.Buy);
        f.panel.ButtonClick(0);
        f.panel.QuantityInput("3");
        f.panel.ShopBuy();
        Assert.Equal(4, f.inv.itemQuantity[5]);
        Assert.Equal(940, f.inv.cash);
        Assert.False(f.errorPanel.ActiveSelf);
    }

    [Fact]
    public void Panel_shop_buys_one_piece_of_equipment_at_its_price_and_an_empty_row_opens_nothing()
    {
        var f = new ShopFixture(100);
        f.panel.OpenShop();
        f.panel.SwitchMode(ShopCanvasC.Buy);
        f.panel.ButtonClick(3);
        Assert.True(f.buyPanel.ActiveSelf);
        // Equipment is bought singly, so the quantity field is hidden and the price shown is that
        // of one piece.
        Assert.False(f.buyField.GameObject.ActiveSelf);
        Assert.Equal("40", f.buyPrice.text);
        f.panel.QuantityInput("5"); // ignored for a piece: one is bought
        f.panel.ShopBuy();
        Assert.Equal(60, f.inv.cash);
        Assert.Equal($"{Blade}", f.bag.GearBag);

        f.panel.ButtonClick(6); // an empty entry of the stock
        Assert.False(f.buyPanel.ActiveSelf);
        Assert.True(f.listPanel.ActiveSelf);
        // Clicking the empty entry must also drop the earlier choice. If the blade were still
        // selected, this call would buy a second one and leave 20.
        f.panel.ShopBuy();
        Assert.Equal(60, f.inv.cash);
        Assert.Equal($"{Blade}", f.bag.GearBag);
    }

    // ---------------------------------------------------------------- buying, the keeper's window

    // Quantity text, cash, full bag; then cash after, potions held, the error box's text ("" for none).
    public static TheoryData<string, int, bool, int, int, string> KeeperBuys => new()
    {
        { "250", 10000, false, 5000, 250, "" },
        { "30000000", 10000, false, 10000, 0, "Not Enough Cash" },
        { "99999999999999999999", 10000, false, 10000, 0, "Not Enough Cash" },
        { "", 10000, false, 10000, 0, "" },       // an empty field blocks the trade
        { "abc", 10000, false, 9940, 3, "" },     // not a number: the quantity before (3) stays
        { "-5", 10000, false, 10000, 0, "" },     // below 1 blocks the trade
        { "3", 50, false, 50, 0, "Not Enough Cash" },
        { "3", 60, false, 0, 3, "" },
        { "3", 10000, true, 10000, 0, "Inventory Full" },
    };

    /// <summary>
    /// Unlike the panel shop, which raises an empty or negative quantity to 1, the keeper makes no
    /// trade for them. Its window closes all the same, and no error appears.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeeperBuys))]
    public void Keeper_buys_through_its_window_when_cash_and_room_allow(string typed, int cash, bool full, int cashAfter, int potions, string error)
    {
        var f = new ShopFixture(cash);
        if (full) f.FillBag();
        var w = f.world;
        f.keeper.OpenShop();
        // The window's buttons can be clicked only once a frame has drawn them, hence a Step
        // between opening and clicking.
        f.Step();
        Assert.True(w.ClickGuiButton("Buy"));   // the main box
        // Cells are clicked by screen position, so a change to the window's layout means changing
        // these coordinates here and in the selling test.
        w.ClickGui(315, 280);                   // the first cell of the list: potions
        Assert.True(f.keeper.buywindow);
        // The 3 gets a frame of its own so that the window takes it as its quantity before the
        // tested text arrives. Without that frame "abc" would have no 3 to fall back on.
        f.keeper.text = "3";
        f.Step();
        f.keeper.text = typed;
        f.Step();
        Assert.True(w.ClickGuiButton("Buy"));   // the box's Buy
        Assert.Equal(cashAfter, f.inv.cash);
        Assert.Equal(potions, f.inv.CountOf(Potion));
        Assert.False(f.keeper.buywindow);
        Assert.Equal(error.Length > 0, f.keeper.buyerror);
        if (error.Length > 0)
        {
            // The error box is drawn in the frame after the refused purchase; only then can its
            // text be found and its OK button clicked.
            f.Step();
            Assert.True(w.Gui.HasText(error));
            Assert.True(w.ClickGuiButton("OK"));
            Assert.False(f.keeper.buyerror);
        }
    }

    // ---------------------------------------------------------------- selling

    // Unit price, held, asked; then cash gained by the keeper's rule and by the panel's rule, units left.
    [Theory]
    [InlineData(5, 3, 3, 6, 7, 0)]      // 3 x (5/2) against (3 x 5)/2
    [InlineData(15, 3, 5, 21, 22, 0)]   // asks 5 of 3: sells the 3 held
    [InlineData(15, 4, 2, 14, 15, 2)]
    [InlineData(1, 2, 2, 0, 1, 0)]
    public void Selling_pays_half_the_price_by_each_shops_rule_for_no_more_than_is_held(int price, int held, int asked, int keeperPay, int panelPay, int left)
    {
        // The keeper rounds each unit down and the panel rounds the total. For 3 silk at 15 the
        // keeper pays 3 x 7 = 21, while the panel pays 45 / 2 = 22. At price 1 the keeper pays
        // nothing for two units and the panel pays 1.
        var k = new ShopFixture(0);
        k.bag.db.usableItem[Silk].price = price;
        k.bag.Items((Silk, held));
        k.keeper.itemInven = true;
        // The third argument is the pay for one unit, already halved by the caller. The asked
        // quantity goes in unreduced, so holding it to what the slot contains is left to ShopSell.
        k.keeper.ShopSell(Silk, 0, price / 2, asked);
        Assert.Equal(keeperPay, k.inv.cash);
        Assert.Equal(left, k.inv.CountOf(Silk));

        var p = new ShopFixture(0);
        p.bag.db.usableItem[Silk].price = price;
        p.bag.Items((Silk, held));
        p.panel.OpenShop();
        p.panel.SwitchMode(ShopCanvasC.SellItems);
        p.panel.ButtonClick(0);
        p.panel.QuantityInput(asked.ToString());
        // The panel limits the quantity as it is typed, before the sale: asking 5 of 3 already
        // reads 3 here.
        Assert.Equal(Math.Min(asked, held), p.panel.pickupQuan);
        p.panel.ShopSell();
        Assert.Equal(panelPay, p.inv.cash);
        Assert.Equal(left, p.inv.CountOf(Silk));
    }

    // A quantity below one, or a slot that holds nothing, sells nothing: no units come back into the bag for it.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, -3)]
    [InlineData(1, 2)]
    [InlineData(-1, 2)]
    public void The_keeper_sells_nothing_for_a_quantity_below_one_or_an_empty_slot(int slot, int asked)
    {
        // Slot 1 is empty and slot -1 lies outside the bag. A quantity of -3 is the telling case:
        // simply multiplied and subtracted, it would cost the hero 6 cash and turn 3 silk into 6.
        var f = new ShopFixture(100);
        f.bag.Items((Silk, 3));
        f.keeper.itemInven = true;
        f.keeper.ShopSell(Silk, slot, 2, asked);
        Assert.Equal(100, f.inv.cash);
        Assert.Equal($"{Silk}x3", f.bag.ItemBag);
    }

    [Fact]
    public void Equipment_sells_one_piece_for_half_its_price_in_both_shops()
    {
        var k = new ShopFixture(0);
        k.bag.Gear(Helm, Shell);
        k.keeper.itemInven = false;
        // For equipment the slot decides what is sold: the id passed is 0, yet the shell in slot 1
        // goes and the helm in slot 0 stays. 25 / 2 rounds down to 12.
        k.keeper.ShopSell(0, 1, 25 / 2, 1);
        Assert.Equal(12, k.inv.cash);
        Assert.Equal($"{Helm}", k.bag.GearBag);

        var p = new ShopFixture(0);
        p.bag.Gear(Helm, Shell);
        p.panel.OpenShop();
        p.panel.SwitchMode(ShopCanvasC.SellEquipment);
        p.panel.ButtonClick(1);
        Assert.Equal("12", p.sellPrice.text);
        p.panel.ShopSell();
        Assert.Equal(12, p.inv.cash);
        Assert.Equal($"{Helm}", p.bag.GearBag);
    }

    [Fact]
    public void A_sale_from_a_slot_that_emptied_meanwhile_pays_nothing_and_takes_nothing_else()
    {
        var f = new ShopFixture(0);
        f.bag.Items((Silk, 4), (Potion, 2));
        f.panel.OpenShop();
        f.panel.SwitchMode(ShopCanvasC.SellItems);
        f.panel.ButtonClick(0);
        f.panel.QuantityInput("4");
        // The silk is used up while the confirmation is open: the potions move into slot 0.
        f.inv.RemoveItem(Silk, 4);
        // The sale must compare the slot with the item that was chosen. Going by slot number
        // alone, it would take the 2 potions and pay 2 x 20 / 2 = 20.
        f.panel.ShopSell();
        Assert.Equal(0, f.inv.cash); // the potions now in the slot were never chosen: nothing is sold
        Assert.Equal($"{Potion}x2", f.bag.ItemBag);

        // The same change with nothing to move up, so the chosen slot is now empty. The sale must
        // cope with that, and still close the confirmation.
        var g = new ShopFixture(0);
        g.bag.Items((Silk, 4));
        g.panel.OpenShop();
        g.panel.SwitchMode(ShopCanvasC.SellItems);
        g.panel.ButtonClick(0);
        g.inv.RemoveItem(Silk, 4);
        g.panel.ShopSell();
        Assert.Equal(0, g.inv.cash);
        Assert.False(g.sellPanel.ActiveSelf);
    }

    [Fact]
    public void Keeper_sells_through_its_grid_and_box()
    {
        var f = new ShopFixture(0);
        f.bag.Items((Silk, 3));
        var w = f.world;
        f.keeper.OpenShop();
        f.Step();
        Assert.True(w.ClickGuiButton("Sell"));
        w.ClickGui(315, 280);           // the first cell of the item grid
        Assert.True(f.keeper.sellwindow);
        f.keeper.text = "2";
        f.Step();
        // The main box and the confirmation both label a button "Sell". This click has to reach
        // the confirmation, which the cash and the remaining silk below confirm.
        Assert.True(w.ClickGuiButton("Sell"));
        Assert.Equal(2 * (5 / 2), f.inv.cash);
        Assert.Equal(1, f.inv.CountOf(Silk));
        Assert.False(f.keeper.sellwindow);
    }

    // ---------------------------------------------------------------- quantities of the panel shop

    // Mode, units held (sell), quantity before, step; quantity after.
    [Theory]
    [InlineData(ShopCanvasC.Buy, 0, 95, "up", 1)]
    [InlineData(ShopCanvasC.Buy, 0, 1, "down", 99)]
    [InlineData(ShopCanvasC.Buy, 0, 98, "right", 99)]
    [InlineData(ShopCanvasC.Buy, 0, 1, "left", 99)]
    [InlineData(ShopCanvasC.SellItems, 4, 4, "right", 1)]
    [InlineData(ShopCanvasC.SellItems, 4, 1, "left", 4)]
    [InlineData(ShopCanvasC.SellItems, 4, 1, "up", 4)]
    [InlineData(ShopCanvasC.SellItems, 4, 4, "down", 1)]
    [InlineData(ShopCanvasC.SellItems, 4, 2, "left", 1)]
    public void Arrow_keys_step_the_quantity_with_wrap_and_clamp(int mode, int held, int before, string key, int after)
    {
        // Left and right step by one and wrap in both modes: with 4 held, 4 goes to 1 and 1 goes
        // to 4. Up and down take larger steps. They wrap when buying, where 95 up gives 1 and 1
        // down gives 99, but stop at the ends when selling, where 1 up gives the 4 held.
        var f = new ShopFixture(0);
        f.bag.Items((Silk, held), (Potion, 1));
        f.panel.OpenShop();
        f.panel.SwitchMode(mode);
        // Row 0 is the potion in the buy list and the silk in the sell list, which is why the
        // expected prices below use 20 and 5.
        f.panel.ButtonClick(mode == ShopCanvasC.Buy ? 0 : 0);
        f.panel.pickupQuan = before;
        // The tap is read in the next frame, and must work even though the open shop holds the
        // time scale at 0.
        f.bag.input.Tap(key);
        f.Step();
        Assert.Equal(after, f.panel.pickupQuan);
        var field = mode == ShopCanvasC.Buy ? f.buyField : f.sellField;
        Assert.Equal(after.ToString(), field.text);
        var price = mode == ShopCanvasC.Buy ? f.buyPrice.text : f.sellPrice.text;
        // A sale shows half of the total, rounded down after multiplying: 1 silk shows 5 / 2 = 2,
        // and 4 show 20 / 2 = 10.
        Assert.Equal(mode == ShopCanvasC.Buy ? (after * 20).ToString() : (after * 5 / 2).ToString(), price);
    }

    // ---------------------------------------------------------------- list, pages, opening

    [Fact]
    public void Pages_follow_the_list_of_the_mode_and_switching_mode_starts_on_page_one()
    {
        var f = new ShopFixture(0);
        // Silk sits in the even slots and potions in the odd ones, so the name in a row tells
        // which slot it shows.
        f.bag.Items(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? Silk : Potion, 3)).ToArray());
        f.panel.OpenShop();
        f.panel.SwitchMode(ShopCanvasC.SellItems);
        Assert.Equal(2, f.panel.maxPage);
        // The page index counts from 0 and its text from 1. Row 1 of the second page is slot 8 + 1
        // = 9, a potion, and row 7 is slot 15.
        f.panel.NextPage();
        Assert.Equal("2", f.pageText.text);
        Assert.Equal("Potion x 3", f.rows[1].itemNameText!.text);
        f.panel.ButtonClick(7);
        Assert.Equal(15, f.panel.pickupSlot);
        Assert.True(f.sellPanel.ActiveSelf);
        f.panel.CancelConfirmation();
        f.panel.NextPage(); // the last page: stays
        Assert.Equal(1, f.panel.page);

        f.panel.SwitchMode(ShopCanvasC.Buy);
        Assert.Equal(0, f.panel.page);
        Assert.Equal("1", f.pageText.text);
        Assert.Equal("Potion", f.rows[0].itemNameText!.text);
        Assert.Equal(": 20", f.rows[0].priceText!.text);
        // Row 6 last showed the silk of slot 14. An empty stock entry must clear both text and
        // icon, or the old goods would remain on display.
        Assert.Equal("", f.rows[6].itemNameText!.text);
        Assert.Null(f.rows[6].itemIcons!.sprite);
        Assert.Equal("$ : 0", f.cash.text);
    }

    /// <summary>
    /// Both shops stop time, but they mark it with different flags: the panel sets freezeAll and
    /// frees the pointer, the keeper sets interacting. Each must undo its own on closing, or the
    /// hero would stay locked after leaving.
    /// </summary>
    [Fact]
    public void Opening_stops_time_and_freezes_the_world_and_closing_gives_both_back()
    {
        var f = new ShopFixture();
        f.panel.OpenShop();
        Assert.Equal(0, f.world.Time.TimeScale);
        Assert.True(GlobalConditionC.freezeAll);
        Assert.True(f.menuPanel.ActiveSelf);
        Assert.False(f.world.Input.PointerLocked);
        f.panel.CloseMenu();
        Assert.Equal(1, f.world.Time.TimeScale);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.True(f.world.Input.PointerLocked);

        f.keeper.OpenShop();
        Assert.True(f.keeper.menu);
        Assert.True(GlobalConditionC.interacting);
        Assert.Equal(0, f.world.Time.TimeScale);
        f.keeper.OnOffMenu();
        Assert.False(GlobalConditionC.interacting);
        Assert.Equal(1, f.world.Time.TimeScale);
    }

    [Fact]
    public void A_shop_without_a_hero_logs_and_stays_closed()
    {
        var f = new ShopFixture();
        f.world.Destroy(f.bag.hero);
        f.Step();
        // The stored reference is cleared as well, so that opening has to look for a hero and
        // finds none. A refused opening must leave the time scale at 1, since no window is there
        // to restore it.
        f.keeper.player = null;
        f.keeper.OpenShop();
        Assert.False(f.keeper.menu);
        Assert.Equal(1, f.world.Time.TimeScale);
        Assert.Contains(f.bag.Log, l => l.Contains("no hero to trade with", StringComparison.Ordinal));
        f.panel.player = null;
        f.panel.OpenShop();
        Assert.False(f.menuPanel.ActiveSelf);
        // Called although the menu never opened, to show that a sale without a hero returns
        // instead of throwing.
        f.panel.ShopSell();
        Assert.Contains(f.bag.Log, l => l.Contains("no hero to buy from", StringComparison.Ordinal));
    }

    [Fact]
    public void Keeper_opens_on_e_inside_its_volume_before_or_after_the_hero_steps_in()
    {
        var f = new ShopFixture();
        var w = f.world;
        // Opened from a button before the hero entered: the registered hero trades.
        f.keeper.OpenShop();
        Assert.Same(f.bag.hero, f.keeper.player);
        f.keeper.OnOffMenu();
        // Set directly in place of walking the hero into the volume. The keeper already has its
        // hero from the earlier opening, and the key must still open the shop.
        f.keeper.enter = true;
        f.bag.input.Tap("e");
        f.Step(2);
        Assert.True(f.keeper.menu);
        // While the shop holds the pause no other window opens, and the key closes it again.
        Assert.Equal(0, w.Time.TimeScale);
        // Time is stopped here, so this also shows that the key is read while the game is paused.
        f.bag.input.Tap("e");
        f.Step();
        Assert.False(f.keeper.menu);
    }

    [Fact]
    public void The_keeper_window_draws_no_more_cells_than_the_bag_or_the_stock_holds()
    {
        var f = new ShopFixture();
        // Both arrays are replaced together to keep ids and quantities the same length. Three
        // slots are fewer than the grid would otherwise show, so drawing must stop at the array's
        // end.
        f.inv.itemSlot = [Silk, 0, 0];
        f.inv.itemQuantity = [2, 0, 0];
        f.keeper.itemShopSlot = [Potion];
        f.keeper.OpenShop();
        f.Step();
        Assert.True(f.world.ClickGuiButton("Sell"));
        f.Step();
        // Cells are told from the window's other buttons by their 50 by 50 size. Empty slots count
        // too: one silk and two empty slots give 3.
        int cells = f.world.Gui.OfKind(GuiCommandKind.Button).Count(c => c.rect.width == 50 && c.rect.height == 50);
        Assert.Equal(3, cells);
        // Closing and reopening brings back the main box, where "Buy" can be clicked. The stock
        // has one entry, so one cell is expected.
        f.keeper.OnOffMenu();
        f.keeper.OpenShop();
        f.Step();
        Assert.True(f.world.ClickGuiButton("Buy"));
        f.Step();
        cells = f.world.Gui.OfKind(GuiCommandKind.Button).Count(c => c.rect.width == 50 && c.rect.height == 50);
        Assert.Equal(1, cells);
    }
}
