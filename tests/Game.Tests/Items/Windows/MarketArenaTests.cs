using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Items;

/// <summary>The market square from its content files, at 60 frames a second, played with keys and pad buttons only.</summary>
public sealed class MarketSquare
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input;

    public MarketSquare(string scene = "MarketArena", int width = 1280, int height = 720)
    {
        world = new World(seed: 3);
        world.Screen.Width = width;
        world.Screen.Height = height;
        input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow(scene);
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public GameObject Hero => world.FindWithTag("Player")!;
    public InventoryC Bag => Hero.GetComponent<InventoryC>()!;

    /// <summary>A key or pad button pressed for one frame, then a frame with it up.</summary>
    public void Press(string key)
    {
        input.Tap(key);
        Step(2);
    }

    public void Type(string text)
    {
        input.Type(text);
        Step(2);
    }

    /// <summary>Puts the spider in front of a stall or bench (facing it) and lets the trigger see it.</summary>
    public void StandAt(float x, float z, float yaw)
    {
        Hero.Transform.Position = new Vector3(x, 0.05f, z);
        Hero.Transform.Rotation = MathX.Euler(0, yaw, 0);
        Step(4);
    }

    public T Window<T>(string name) where T : Component =>
        world.Objects.First(o => o.Name == name && !o.IsDestroyed && o.GetComponent<T>() is not null).GetComponent<T>()!;

    public GameObject Panel(GameObject root, string path) => root.Transform.Find(path)!.GameObject;

    public UiSelectable? Chosen(GameObject window) => window.GetComponent<Silkfang.Game.Level.MenuNavigation>()!.Selected;
}

public class MarketArenaTests
{
    [Fact]
    public void The_panel_shop_is_worked_with_keys_only()
    {
        var m = new MarketSquare();
        var shop = m.Window<ShopCanvasC>("StallWindow");
        m.StandAt(6, 3.4f, 0);
        m.Press("e");
        Assert.True(shop.menuPanel!.ActiveSelf);
        Assert.Equal(0, m.world.Time.TimeScale);
        Assert.True(GlobalConditionC.freezeAll);
        Assert.Equal("Dew Drop", shop.shupUi[0].itemNameText!.text);

        // The first press shows the choice on the Buy tab; down walks the tabs into the rows.
        m.Press("down");
        Assert.Equal("Buy", m.Chosen(shop.GameObject)!.Name);
        for (int i = 0; i < 3; i++) m.Press("down");
        Assert.Equal("Row0", m.Chosen(shop.GameObject)!.Name);
        Assert.True(shop.tooltip!.ActiveSelf);                 // the chosen row shows its tooltip
        Assert.Equal("Dew Drop", shop.tooltipName!.text);
        m.Press("return");
        Assert.True(shop.buyConfirmation.basePanel!.ActiveSelf);
        Assert.False(shop.shopPanel!.ActiveSelf);

        // Up adds 10, left takes 1: 10 dew drops at 15.
        m.Press("up");
        m.Press("left");
        Assert.Equal(10, shop.pickupQuan);
        Assert.Equal("150", shop.buyConfirmation.priceText!.text);
        int dew = m.Bag.CountOf(1);
        m.Press("return");
        Assert.Equal(450, m.Bag.cash);
        Assert.Equal(dew + 10, m.Bag.CountOf(1));
        Assert.False(shop.buyConfirmation.basePanel.ActiveSelf);
        Assert.True(shop.shopPanel.ActiveSelf);

        // Typed digits replace the quantity; Enter ends the typing and buys.
        Assert.Equal("Row0", m.Chosen(shop.GameObject)!.Name);   // the choice is back on the row bought from
        m.Press("return");
        Assert.True(shop.buyConfirmation.basePanel.ActiveSelf);
        m.Type("4");
        m.Type("0");
        Assert.Equal("40", shop.buyConfirmation.inputField!.text);
        m.Press("return");
        Assert.Equal(450, m.Bag.cash);                         // 40 x 15 is more than 450: nothing bought
        Assert.True(shop.buyErrorPanel!.ActiveSelf);
        Assert.Equal("Not Enough Cash", shop.buyErrorText!.text);
        m.Press("return");                                     // OK
        Assert.False(shop.buyErrorPanel.ActiveSelf);

        // Sell items: to the tab, Enter, the first bag slot; Escape backs out of the confirmation.
        m.Press("up");
        m.Press("up");
        m.Press("up");
        Assert.Equal("SellItems", m.Chosen(shop.GameObject)!.Name);
        m.Press("return");
        Assert.Equal(ShopCanvasC.SellItems, shop.mode);
        Assert.Equal("Dew Drop x 14", shop.shupUi[0].itemNameText!.text);
        m.Press("down");
        m.Press("down");
        Assert.Equal("Row0", m.Chosen(shop.GameObject)!.Name);
        m.Press("return");
        Assert.True(shop.sellConfirmation.basePanel!.ActiveSelf);
        m.Press("escape");
        Assert.False(shop.sellConfirmation.basePanel.ActiveSelf);
        Assert.Equal(14, m.Bag.CountOf(1));

        // Escape on the list closes the shop and gives time back.
        m.Press("escape");
        Assert.False(shop.menuPanel.ActiveSelf);
        Assert.Equal(1, m.world.Time.TimeScale);
        Assert.False(GlobalConditionC.freezeAll);
    }

    [Fact]
    public void The_crafting_panels_are_worked_with_the_pad_only()
    {
        var m = new MarketSquare();
        var loom = m.Window<CraftingCanvasC>("LoomWindow");
        m.StandAt(6, -3.4f, 180);
        m.Press("e");
        Assert.True(loom.menuPanel!.ActiveSelf);
        Assert.Equal(0, m.world.Time.TimeScale);
        Assert.Equal("Honey Potion", loom.craftMenuUi[0].itemNameText!.text);

        m.Press("down");                                       // the d-pad: shows the choice on the first recipe
        Assert.Equal("Row0", m.Chosen(loom.GameObject)!.Name);
        m.Press("joystick button 0");
        Assert.True(loom.ingredientPanel!.ActiveSelf);
        Assert.Equal("Dew Drop x 2 (4)", loom.ingredientUi[0].itemNameText!.text);
        Assert.Equal("Glow Moss x 1 (3)", loom.ingredientUi[1].itemNameText!.text);
        m.Press("down");
        m.Press("down");
        Assert.Equal("Craft", m.Chosen(loom.GameObject)!.Name);
        m.Press("joystick button 0");
        Assert.Equal("You Got Honey Potion", loom.gotItemText!.text);
        Assert.True(loom.gotItemText.GameObject.ActiveSelf);
        Assert.Equal(2, m.Bag.CountOf(1));
        Assert.Equal(1, m.Bag.CountOf(2));

        m.Press("joystick button 1");                          // B: back to the list
        Assert.True(loom.menuPanel.ActiveSelf);
        Assert.False(loom.ingredientPanel.ActiveSelf);
        m.Press("joystick button 1");                          // B: close
        Assert.False(loom.window!.ActiveSelf);
        Assert.Equal(1, m.world.Time.TimeScale);
    }

    [Fact]
    public void The_bag_panel_is_worked_with_keys_only()
    {
        var m = new MarketSquare();
        m.Hero.GetComponent<Silkfang.Game.Combat.StatusC>()!.health = 20;
        m.Press("i");
        var bag = m.Window<InventoryUiCanvasC>("InventoryWindow");
        Assert.True(bag.GameObject.ActiveSelf);
        Assert.Equal(0, m.world.Time.TimeScale);
        Assert.Equal("4", bag.itemQty[0]!.text);
        Assert.Equal("600", bag.moneyText!.text);

        m.Press("down");
        Assert.Equal("Cell0", m.Chosen(bag.GameObject)!.Name);
        Assert.True(bag.tooltip!.ActiveSelf);
        Assert.Equal("Dew Drop", bag.tooltipName!.text);
        m.Press("return");
        Assert.Equal(3, m.Bag.CountOf(1));
        Assert.Equal("3", bag.itemQty[0]!.text);
        Assert.Equal(50, m.Hero.GetComponent<Silkfang.Game.Combat.StatusC>()!.health);

        // To the equipment tab and wear the spare stinger.
        m.Press("up");
        Assert.Equal("EquipmentTab", m.Chosen(bag.GameObject)!.Name);
        m.Press("return");
        Assert.False(bag.usableTab!.ActiveSelf);
        m.Press("down");
        Assert.Equal("Cell0", m.Chosen(bag.GameObject)!.Name);
        m.Press("return");
        Assert.Equal(3, m.Bag.weaponEquip);                    // the great stinger
        Assert.Equal([13, 1], m.Bag.equipment.Where(e => e != 0));   // the iron fangs went back into the bag

        m.Press("escape");
        Assert.False(bag.GameObject.ActiveSelf);
        Assert.Equal(1, m.world.Time.TimeScale);
    }

    public enum Tip { StallItem, StallGear, LoomItem, LoomGear, BagItem, BagGear }

    [Theory]
    [InlineData(Tip.StallItem)]
    [InlineData(Tip.StallGear)]
    [InlineData(Tip.LoomItem)]
    [InlineData(Tip.LoomGear)]
    [InlineData(Tip.BagItem)]
    [InlineData(Tip.BagGear)]
    public void Every_item_window_s_tooltip_shows_that_item_s_picture_name_and_description(Tip which)
    {
        var m = new MarketSquare();
        var db = m.world.Find("Market Items")!.GetComponent<ItemDataC>()!;
        bool gear = which is Tip.StallGear or Tip.LoomGear or Tip.BagGear;
        const int GearId = 6, ItemId = 3;
        int id = gear ? GearId : ItemId;
        (GameObject? tip, UiImage? icon, UiText? name, UiText? line1, UiText? line3) panel;
        switch (which)
        {
            case Tip.StallItem or Tip.StallGear:
                var shop = m.Window<ShopCanvasC>("StallWindow");
                m.StandAt(6, 3.4f, 0);
                m.Press("e");
                int row = Array.FindIndex(shop.shopSlot, e => e.itemId == id && (e.itemType == ItType.Equipment) == gear);
                shop.ShowTooltip(row);
                panel = (shop.tooltip, shop.tooltipIcon, shop.tooltipName, shop.tooltipText1, shop.tooltipText3);
                break;
            case Tip.LoomItem or Tip.LoomGear:
                var loom = m.Window<CraftingCanvasC>("LoomWindow");
                m.StandAt(6, -3.4f, 180);
                m.Press("e");
                loom.craftingData[0].gotItem = new Ingredients { itemId = id, itemType = gear ? ItType.Equipment : ItType.Usable };
                loom.ShowTooltip(0);
                panel = (loom.tooltip, loom.tooltipIcon, loom.tooltipName, loom.tooltipText1, loom.tooltipText3);
                break;
            default:
                m.Press("i");
                var bag = m.Window<InventoryUiCanvasC>("InventoryWindow");
                if (gear)
                {
                    m.Bag.equipment[0] = id;
                    bag.ShowEquipmentTooltip(0);
                }
                else
                {
                    m.Bag.itemSlot[1] = id;
                    bag.ShowItemTooltip(1);
                }
                panel = (bag.tooltip, bag.tooltipIcon, bag.tooltipName, bag.tooltipText1, bag.tooltipText3);
                break;
        }

        // An item and a piece of gear may share a number: the panel reads the kind the window holds.
        var (want, d1, d3, picture) = gear
            ? (db.Gear(id)!.itemName, db.Gear(id)!.description, db.Gear(id)!.description3, db.Gear(id)!.iconSprite)
            : (db.Item(id)!.itemName, db.Item(id)!.description, db.Item(id)!.description3, db.Item(id)!.iconSprite);
        Assert.NotEqual(db.Item(id)!.itemName, db.Gear(id)!.itemName);
        Assert.True(panel.tip!.ActiveSelf);
        Assert.Equal(want, panel.name!.text);
        Assert.Equal(d1, panel.line1!.text);
        Assert.Equal(d3, panel.line3!.text);
        Assert.Equal(picture!.name, panel.icon!.sprite?.name);  // the bag reads its own copy of the database
    }

    [Fact]
    public void Left_and_right_walk_the_bag_panels_row_not_the_tab_bar_above_it()
    {
        var m = new MarketSquare();
        m.Press("i");
        var bag = m.Window<InventoryUiCanvasC>("InventoryWindow");
        m.Press("down");
        Assert.Equal("Cell0", m.Chosen(bag.GameObject)!.Name);
        m.Press("right");
        Assert.Equal("Cell1", m.Chosen(bag.GameObject)!.Name);
        m.Press("right");
        Assert.Equal("Cell2", m.Chosen(bag.GameObject)!.Name);
        m.Press("left");
        m.Press("left");
        Assert.Equal("Cell0", m.Chosen(bag.GameObject)!.Name);
        // Up from the grid still reaches the tabs.
        m.Press("up");
        Assert.Equal("EquipmentTab", m.Chosen(bag.GameObject)!.Name);
        m.Press("left");
        Assert.Equal("ItemsTab", m.Chosen(bag.GameObject)!.Name);
    }

    [Fact]
    public void The_classic_bag_keeps_the_choice_an_arrow_shows_while_the_freed_pointer_settles()
    {
        var m = new MarketSquare("MarketArenaClassic");
        int dew = m.Bag.CountOf(1);
        // A window opened and shut leaves the pointer locked to play, as it is after every window.
        m.Press("i");
        m.Press("i");
        m.Step(30);
        m.input.MovePointer(640, 360);
        m.Press("i");
        m.Press("down");
        // The desktop puts the freed pointer back a frame later: the window's jump, not the player's hand.
        m.input.MovePointer(210, 540);
        m.Step();
        m.Press("return");
        Assert.Equal(dew - 1, m.Bag.CountOf(1));

        // Once it has settled, the mouse takes over: Enter presses nothing.
        m.Step(20);
        m.input.MovePointer(260, 500);
        m.Step();
        m.Press("return");
        Assert.Equal(dew - 1, m.Bag.CountOf(1));
    }

    [Fact]
    public void The_classic_windows_are_worked_with_keys_only()
    {
        var m = new MarketSquare("MarketArenaClassic");
        var keeper = m.world.Objects.First(o => o.Name == "Seed Merchant").GetComponent<ShopC>()!;
        m.StandAt(-6, 3.4f, 0);
        Assert.True(keeper.enter);
        m.Press("e");
        Assert.True(keeper.menu);
        m.Press("down");                                       // shows the choice: Buy
        m.Press("return");
        Assert.True(keeper.shopItem);
        m.Press("down");                                       // the first cell of the list
        m.Press("return");
        Assert.True(keeper.buywindow);
        m.Type("3");
        Assert.Equal("3", keeper.text);
        int dew = m.Bag.CountOf(1);
        m.Press("return");
        Assert.Equal(dew + 3, m.Bag.CountOf(1));
        Assert.Equal(600 - 45, m.Bag.cash);
        m.Press("escape");
        Assert.False(keeper.menu);
        Assert.Equal(1, m.world.Time.TimeScale);

        // The bag window on "i", walked to the first cell and used.
        m.Press("i");
        Assert.True(m.Bag.menu);
        m.Press("down");
        m.Press("return");
        Assert.Equal(dew + 2, m.Bag.CountOf(1));
        m.Press("escape");
        Assert.False(m.Bag.menu);

        // The workbench: the first recipe, then Craft.
        var bench = m.world.Objects.First(o => o.Name == "Workbench").GetComponent<CraftingC>()!;
        m.StandAt(-6, -3.4f, 180);
        m.Press("e");
        Assert.Equal(1, bench.uiPage);
        m.Press("down");
        m.Press("return");
        Assert.Equal(2, bench.uiPage);
        m.Press("down");
        m.Press("return");
        Assert.Equal("You Got Honey Potion", bench.showError);
        m.Press("escape");
        m.Press("escape");
        Assert.Equal(0, bench.uiPage);
        Assert.Equal(1, m.world.Time.TimeScale);
    }
}

/// <summary>The panel shop's confirmations offer a quantity only for what is traded in numbers.</summary>
public sealed class ShopQuantityTests
{
    static bool Says(MarketSquare m, string text) => m.world.Ui.Texts().Any(t => t == text);

    [Fact]
    public void A_piece_of_equipment_is_confirmed_without_quantity_steps_and_an_item_with_them()
    {
        var m = new MarketSquare();
        var shop = m.Window<ShopCanvasC>("StallWindow");
        m.StandAt(6, 3.4f, 0);
        m.Press("e");
        m.Bag.AddEquipment(2);

        // A dew drop comes in numbers: the quantity, its steps and their keys show.
        shop.ButtonClick(0);
        m.Step(2);
        Assert.True(shop.buyConfirmation.basePanel!.ActiveSelf);
        Assert.True(Says(m, "Quantity") && Says(m, "+") && Says(m, "1"), "a usable item's quantity is not shown");
        shop.CancelConfirmation();

        // A piece of gear (the next page's third row) goes one at a time: no quantity, no steps that do nothing.
        shop.NextPage();
        shop.ButtonClick(2);
        m.Step(2);
        Assert.True(shop.buyConfirmation.basePanel.ActiveSelf);
        Assert.NotEqual(ItType.Usable, shop.shopSlot[shop.pickupSlot].itemType);
        Assert.False(Says(m, "Quantity") || Says(m, "+") || Says(m, "-"), "the gear's confirmation offers quantity steps");
        m.Press("return");
        Assert.Contains(shop.shopSlot[shop.pickupSlot].itemId, m.Bag.equipment);
        shop.CancelConfirmation();

        // Selling: items by number, gear one at a time.
        shop.SwitchMode(ShopCanvasC.SellItems);
        shop.ButtonClick(0);
        m.Step(2);
        Assert.True(shop.sellConfirmation.basePanel!.ActiveSelf);
        Assert.True(Says(m, "Quantity"), "selling items shows no quantity");
        shop.CancelConfirmation();
        shop.SwitchMode(ShopCanvasC.SellEquipment);
        shop.ButtonClick(0);
        m.Step(2);
        Assert.True(shop.sellConfirmation.basePanel.ActiveSelf);
        Assert.False(Says(m, "Quantity") || Says(m, "+"), "selling a piece of gear offers quantity steps");
    }
}
