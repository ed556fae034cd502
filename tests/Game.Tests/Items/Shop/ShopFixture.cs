/*
 * Builds one small world in which both shops can trade with the same hero. The constructor takes
 * the world, hero and item database from a BagFixture, prices the goods, registers the hero in the
 * static GlobalConditionC, then creates the keeper and the panel shop and wires the panel's
 * widgets by hand. Tests act on the keeper or panel and read the outcome from the public widgets,
 * from inv and from bag. Input and drawing advance only when Step runs frames.
 */
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

/// <summary>
/// The bag fixture's hero (tagged "Player", registered as the main player) beside both shops over its database:
/// the immediate-mode keeper sells potions, arrows and silk, and the blade, the shell and the helm; the panel
/// shop sells the same with built panels (8 rows, confirmations, error panel, tooltip). Prices: potion 20,
/// arrow 2, silk 5, tonic 15; blade 40, shell 25, helm 10.
/// </summary>
public sealed class ShopFixture
{
    public readonly BagFixture bag;
    public readonly ShopC keeper;
    public readonly ShopCanvasC panel;
    public readonly GameObject menuPanel, listPanel, errorPanel, buyPanel, sellPanel, tooltip;
    public readonly UiText cash, error, pageText, buyPrice, sellPrice;
    public readonly UiInputField buyField, sellField;
    public readonly ShopButton[] rows;

    public World world => bag.world;
    public InventoryC inv => bag.inv;

    /// <summary>
    /// Prices and cash are in place before either shop exists. A test that needs another price,
    /// such as silk at 15, changes the database entry after construction.
    /// </summary>
    public ShopFixture(int cash = 500)
    {
        bag = new BagFixture(configure: f => f.hero.Tag = "Player");
        var w = bag.world;
        var db = bag.db;
        db.usableItem[Potion].price = 20;
        db.usableItem[Arrow].price = 2;
        db.usableItem[Silk].price = 5;
        db.usableItem[Tonic].price = 15;
        db.equipment[Blade].price = 40;
        db.equipment[Shell].price = 25;
        db.equipment[Helm].price = 10;
        // The registered hero is static, so a second ShopFixture in one test replaces the first
        // one's hero. Tests that build two finish with the first before creating the second.
        GlobalConditionC.mainPlayer = bag.hero;
        inv.cash = cash;
        // Called with no arguments, so each test starts from a bag that holds only what the test
        // puts there.
        bag.Items();
        bag.Gear();

        using (w.Batch())
        {
            var keeperObj = w.CreateObject("Keeper");
            keeper = keeperObj.AddComponent<ShopC>();
            keeper.database = db.GameObject;
            // Id 0 stands for an empty slot, here as in the bag's own item array.
            keeper.itemShopSlot = [Potion, Arrow, Silk, 0, 0, 0, 0, 0];
            keeper.equipmentShopSlot = [Blade, Shell, Helm, 0, 0, 0, 0, 0];

            var root = w.CreateObject("ShopCanvas");
            root.AddComponent<Canvas>();
            root.AddComponent<UiRect>().Stretch();
            panel = root.AddComponent<ShopCanvasC>();
            panel.database = db;
            menuPanel = Child(root, "Menu");
            listPanel = Child(menuPanel, "List");
            // Eight rows make one page, so the sixteen item slots of the bag fill exactly two
            // pages when selling.
            rows = new ShopButton[8];
            for (int i = 0; i < 8; i++)
            {
                var row = Child(listPanel, "Row" + i);
                rows[i] = new ShopButton
                {
                    itemIcons = row.AddComponent<UiImage>(),
                    itemNameText = Child(row, "Name").AddComponent<UiText>(),
                    priceText = Child(row, "Price").AddComponent<UiText>(),
                };
            }
            panel.shupUi = rows;
            this.cash = Child(menuPanel, "Cash").AddComponent<UiText>();
            pageText = Child(menuPanel, "Page").AddComponent<UiText>();
            errorPanel = Child(menuPanel, "Error");
            error = Child(errorPanel, "Text").AddComponent<UiText>();
            buyPanel = Child(menuPanel, "BuyConfirm");
            buyPrice = Child(buyPanel, "Price").AddComponent<UiText>();
            buyField = Child(buyPanel, "Field").AddComponent<UiInputField>();
            sellPanel = Child(menuPanel, "SellConfirm");
            sellPrice = Child(sellPanel, "Price").AddComponent<UiText>();
            sellField = Child(sellPanel, "Field").AddComponent<UiInputField>();
            tooltip = Child(menuPanel, "Tooltip");
            panel.menuPanel = menuPanel;
            panel.shopPanel = listPanel;
            panel.buyErrorPanel = errorPanel;
            panel.cashText = this.cash;
            panel.buyErrorText = error;
            panel.pageText = pageText;
            panel.tooltip = tooltip;
            panel.tooltipName = Child(tooltip, "Name").AddComponent<UiText>();
            panel.buyConfirmation = new ConfirmationUI { basePanel = buyPanel, priceText = buyPrice, inputField = buyField };
            panel.sellConfirmation = new ConfirmationUI { basePanel = sellPanel, priceText = sellPrice, inputField = sellField };
            // Tests choose goods by row: 0 potion, 1 arrow, 2 silk, 3 blade, 4 shell, and 5 to 7
            // are empty entries. Reordering this list changes what ButtonClick(0), (3) and (6)
            // pick.
            panel.shopSlot = [Good(Potion), Good(Arrow), Good(Silk), Good(Blade, ItType.Equipment), Good(Shell, ItType.Equipment), new(), new(), new()];
            // The list panel is not hidden on its own, since it is a child of the menu panel and
            // goes out of sight with it.
            foreach (var p in new[] { menuPanel, errorPanel, buyPanel, sellPanel, tooltip }) p.SetActive(false);
        }
        bag.Step(2);
    }

    /// <summary>
    /// Items and equipment are numbered in separate tables, so an equipment id must come with its
    /// type or it would be looked up among the usable items.
    /// </summary>
    public static ShopBuyInfo Good(int id, ItType type = ItType.Usable) => new() { itemId = id, itemType = type };

    static GameObject Child(GameObject parent, string name)
    {
        var go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>();
        return go;
    }

    public void Step(int frames = 1) => bag.Step(frames);

    /// <summary>Fills every item slot with tonics, one each (tonic is on sale nowhere), so a new item finds no room.</summary>
    public void FillBag() => bag.Items(Enumerable.Range(0, 16).Select(_ => (Tonic, 1)).ToArray());
}
