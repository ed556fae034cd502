/*
 * Runs an immediate-mode shop in which a set of public flags decides what is shown and what kind
 * of goods is traded. OnOffMenu opens and closes it, holding game time from one call to the next,
 * and OpenShop is the entry that also brings up the main box. OnGui then draws a single window per
 * pass, chosen from the flags, and the buttons in that window change the flags for the next pass.
 * A clicked cell is remembered only as an index in select, so the trade boxes look the id up again
 * each time they are drawn. ShopBuy and ShopSell make the actual trade and rely on shopItem and
 * itemInven to know which half of the bag they work on.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Items;

/// <summary>
/// A shop keeper with a trigger volume. While the hero stands inside and presses "e", an immediate-mode shop
/// opens: a main box with Buy and Sell, buy lists of up to 8 usable items or 8 pieces of equipment, the sell
/// grids of the hero's bags, a price and quantity box and an error box. Game time stops while it is open.
/// Every change of bags and cash goes through the hero's <see cref="InventoryC"/>.
/// </summary>
public class ShopC : StationC
{
    /// <summary>
    /// Item ids on sale, one per cell. An id below 1 is drawn as an empty cell without price or
    /// tip, and cannot be bought.
    /// </summary>
    public int[] itemShopSlot = new int[8];
    public int[] equipmentShopSlot = new int[8];
    /// <summary>The object carrying the item database.</summary>
    public GameObject? database;
    /// <summary>
    /// True while the shop is open. OnOffMenu changes it together with the time hold and the
    /// interacting flag, so setting it alone would leave those behind.
    /// </summary>
    public bool menu;
    public bool shopMain;
    /// <summary>
    /// Besides choosing the buy list, this tells ShopBuy whether an id is a usable item or a piece
    /// of equipment; the two id spaces overlap.
    /// </summary>
    public bool shopItem;
    public bool shopEquip;
    /// <summary>
    /// The same switch for selling: ShopSell takes from the item slots when it is true and from the
    /// equipment slots otherwise.
    /// </summary>
    public bool itemInven;
    public bool equipInven;
    public bool sellwindow;
    public bool buywindow;
    public bool buyerror;
    public string buyErrorLog = NotEnoughCash;
    /// <summary>
    /// Index of the clicked cell in the list the flags point to, not an item id; it means nothing
    /// without those flags.
    /// </summary>
    public int select;
    /// <summary>
    /// Result of the last attempt to put goods into the bag: true means the bag refused them.
    /// </summary>
    public bool full;
    /// <summary>
    /// The quantity as a number, read from text by ParseQuantity; 0 stands for an empty field and
    /// stops an item trade.
    /// </summary>
    public int num = 1;
    public string text = "1";
    public GuiSkin? skin;

    /// <summary>
    /// ShopCanvasC shows these two messages as well, so a change of wording reaches both shops.
    /// </summary>
    public const string NotEnoughCash = "Not Enough Cash";
    public const string InventoryFull = "Inventory Full";
    /// <summary>Cells the sell grids and buy lists draw at most.</summary>
    public const int ItemCells = 16, EquipmentCells = 8, ShopEntries = 8;

    // The quantity shown has not been typed over since the box opened: the first digit replaces it.
    bool freshQuantity;
    GuiStyle? title, small, count, errorStyle, tipStyle;

    /// <summary>
    /// Looked up anew on each use, so a destroyed database gives null and OnGui closes the shop.
    /// </summary>
    ItemDataC? Db => EngineObject.IsAlive(database) ? database!.GetComponent<ItemDataC>() : null;
    // An open shop stays open when the hero steps out.
    protected override void Use() => OpenShop();

    /// <summary>Shows the main box and opens the shop, or closes it (the same as key "e").</summary>
    public void OpenShop()
    {
        // Set before the toggle so that an opening starts at the main box and not at the list
        // shown last time.
        shopMain = true;
        OnOffMenu();
    }

    /// <summary>Opens the shop while game time runs, or closes it.</summary>
    public void OnOffMenu()
    {
        // Closing is handled ahead of the time check below: the open shop itself keeps time
        // stopped, and with the order reversed it could not be closed.
        if (menu)
        {
            GlobalConditionC.interacting = false;
            menu = false;
            ItemWindowPause.Release(World);
            return;
        }
        // Time that already stands still belongs to some other pause, so the shop does not open on
        // top of it.
        if (World.Time.TimeScale == 0) return;
        // The hero and the bag are checked before anything is held or flagged, so a refusal leaves
        // the game running as it was.
        player = ItemWindowPause.FindHero(World, player);
        if (player is null || player.GetComponent<InventoryC>() is null)
        {
            World.Log.Write(player is null
                ? $"ShopC on \"{Name}\": no hero to trade with; the shop stays closed"
                : $"ShopC on \"{Name}\": \"{player.Name}\" has no inventory; the shop stays closed");
            return;
        }
        GlobalConditionC.interacting = true;
        menu = true;
        // The Buy and Sell buttons do not clear these, so an error or sell box left from an
        // earlier visit would otherwise cover the list.
        buyerror = false;
        sellwindow = false;
        shopItem = false;
        ui.Reset();
        ItemWindowPause.Hold(World);
    }

    /// <summary>Buys: <paramref name="price"/> is the whole cost, <paramref name="quan"/> the quantity (one piece of equipment).</summary>
    public void ShopBuy(int id, int slot, long price, int quan)
    {
        player = ItemWindowPause.FindHero(World, player);
        var bag = Bag;
        if (bag is null) return;
        // The price is already the total for all units. Cash equal to it is enough: 100 in the bag
        // pays a cost of 100 and leaves 0.
        if (bag.cash < price)
        {
            buyErrorLog = NotEnoughCash;
            buyerror = true;
            return;
        }
        // The goods go in before the money is taken, so a full bag ends the purchase with the cash
        // untouched.
        full = shopItem ? bag.AddItem(id, quan) : bag.AddEquipment(id);
        if (full)
        {
            buyErrorLog = InventoryFull;
            buyerror = true;
            return;
        }
        bag.cash = TradeRules.AddCash(bag.cash, -price);
    }

    /// <summary>Sells from bag slot <paramref name="slot"/>: <paramref name="price"/> is the value of one unit.</summary>
    public void ShopSell(int id, int slot, int price, int quan)
    {
        player = ItemWindowPause.FindHero(World, player);
        var bag = Bag;
        if (bag is null) return;
        // The goods leave the bag before any pay is added; when nothing could be taken, the method
        // returns without paying.
        if (!itemInven)
        {
            if (!bag.TakeEquipmentAt(slot)) return;
        }
        else
        {
            // Never more than the slot holds: the pay follows what was really sold.
            quan = bag.TakeFromSlot(slot, quan);
            if (quan < 1) return;
        }
        // The product is computed as a long so that a large quantity times a large price does not
        // overflow. Three units at 25 each add 75.
        bag.cash = TradeRules.AddCash(bag.cash, (long)quan * price);
    }

    /// <summary>Reads the quantity field: a whole number becomes the quantity, an empty field blocks the trade.</summary>
    void ParseQuantity()
    {
        // Text that is neither empty nor a valid quantity leaves num at its previous value.
        if (string.IsNullOrEmpty(text)) num = 0;
        else if (TradeRules.TryQuantity(text, out int n)) num = n;
    }

    // ------------------------------------------------------------------ drawing

    void Styles()
    {
        // The title style stands for the whole set: once it exists the others are taken to exist
        // too, so a new style must be created below this check.
        if (title is not null) return;
        var white = new Color(0.95f, 0.95f, 0.92f);
        title = GuiStyle.Text(20, new Color(1f, 0.85f, 0.45f), TextAnchor.UpperCenter);
        title.fontStyle = FontStyle.Bold;
        small = GuiStyle.Text(17, white, TextAnchor.MiddleLeft);
        count = GuiStyle.Text(14, white, TextAnchor.LowerRight);
        count.fontStyle = FontStyle.Bold;
        errorStyle = GuiStyle.Text(19, new Color(1f, 0.55f, 0.45f), TextAnchor.MiddleCenter, wordWrap: true);
        errorStyle.fontStyle = FontStyle.Bold;
        tipStyle = GuiStyle.Text(15, white, TextAnchor.UpperLeft, wordWrap: true);
        tipStyle.normal.background = Texture.Solid("shop tooltip", new Color(0.02f, 0.02f, 0.04f, 0.85f));
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        Styles();
        var (box, btn) = BeginGui(skin);
        float W = ui.W, H = ui.H;

        if (!menu)
        {
            DrawPrompt();
            return;
        }
        var bag = Bag;
        var db = Db;
        if (bag is null || db is null)
        {
            // The hero or the database went away while the shop was open: let the player out.
            OnOffMenu();
            return;
        }

        // The main box comes first and returns, so it hides whatever other flags are still set.
        if (shopMain)
        {
            gui.Box(ui.R(W / 2 - 140, 240, 280, 120), "", box);
            gui.Label(ui.R(W / 2 - 140, 248, 280, 30), "Shop", ui.Style(title!));
            if (ui.Button(ui.R(W / 2 - 100, 305, 80, 30), "Buy", btn)) ShowBuyList(items: true);
            if (ui.Button(ui.R(W / 2 + 35, 305, 80, 30), "Sell", btn)) ShowSellGrid(items: true);
            if (ui.Button(ui.R(W / 2 + 90, 245, 30, 30), "X", btn) || ui.Back) OnOffMenu();
            return;
        }

        // Boxes are tested before the lists they were opened from. The list flags stay set under a
        // box, so clearing buyerror, buywindow or sellwindow is enough to bring the list back.
        // With no flag left, the main box returns.
        if (buyerror) DrawError(W, btn, box);
        else if (buywindow) DrawBuyBox(db, W, btn, box);
        else if (sellwindow) DrawSellBox(bag, db, W, btn, box);
        else if (shopItem || shopEquip) DrawBuyList(bag, db, btn, box);
        else if (itemInven || equipInven) DrawSellGrid(bag, db, btn, box);
        else if (ui.Back) OnOffMenu();
        else shopMain = true;
    }

    /// <summary>
    /// Leaves just one of the four list flags on, which the drawing chain and the trade methods
    /// depend on; ShowSellGrid does the same for the bags.
    /// </summary>
    void ShowBuyList(bool items)
    {
        shopMain = false;
        shopItem = items;
        shopEquip = !items;
        itemInven = equipInven = false;
        ui.Reset();
    }

    void ShowSellGrid(bool items)
    {
        shopMain = false;
        itemInven = items;
        equipInven = !items;
        shopItem = shopEquip = false;
        ui.Reset();
    }

    void Tabs(float x, float y, GuiStyle btn, bool buying)
    {
        if (ui.Button(ui.R(x - 50, y + 105, 50, 100), "Item", btn)) { if (buying) ShowBuyList(true); else ShowSellGrid(true); }
        if (ui.Button(ui.R(x - 50, y + 225, 50, 100), "Equip", btn)) { if (buying) ShowBuyList(false); else ShowSellGrid(false); }
    }

    void DrawBuyList(InventoryC bag, ItemDataC db, GuiStyle btn, GuiStyle box)
    {
        var gui = World.Gui;
        const float x = 260, y = 140;
        gui.Box(ui.R(x, y, 280, 285), "", box);
        gui.Label(ui.R(x, y + 6, 280, 30), shopItem ? "Shop: items" : "Shop: equipment", ui.Style(title!));
        var stock = shopItem ? itemShopSlot : equipmentShopSlot;
        // A missing stock array counts as empty, and entries beyond the eighth are not drawn.
        int n = Math.Min(stock?.Length ?? 0, ShopEntries);
        string tip = "";
        for (int k = 0; k < n; k++)
        {
            int id = stock![k];
            // Four cells to a row: k = 5 gives row 1, column 1, which puts the cell at x 350, y
            // 315.
            int r = k / 4, c = k % 4;
            var (icon, name, desc, price) = Record(db, shopItem, id);
            var content = new GuiContent("", icon, id >= 1 ? ui.Tip(RecordOf(db, shopItem, id), name, desc) : "");
            var cell = ui.R(x + 30 + 60 * c, y + 115 + 60 * r, 50, 50);
            if (ui.Button(cell, content, btn))
            {
                // The quantity from the previous trade stays in the field; freshQuantity lets the
                // first typed digit replace it.
                select = k;
                buywindow = true;
                freshQuantity = true;
                ui.Reset();
            }
            if (id >= 1) gui.Label(ui.R(x + 30 + 60 * c, y + 150 + 60 * r, 50, 18), ui.Label("$", price), ui.Style(count!));
        }
        tip = gui.Tooltip;
        Tooltip(x, y, tip);
        gui.Label(ui.R(x + 20, y + 240, 240, 30), ui.Label("$ ", bag.cash), ui.Style(small!));
        if (ui.Button(ui.R(490, 142, 30, 30), "X", btn) || ui.Back) OnOffMenu();
        Tabs(x, y, btn, buying: true);
    }

    void DrawSellGrid(InventoryC bag, ItemDataC db, GuiStyle btn, GuiStyle box)
    {
        var gui = World.Gui;
        const float x = 260, y = 140;
        gui.Box(ui.R(x, y, 280, 385), "", box);
        gui.Label(ui.R(x, y + 6, 280, 30), itemInven ? "Items" : "Equipment", ui.Style(title!));
        var ids = itemInven ? bag.itemSlot : bag.equipment;
        // Slots beyond these limits are not drawn and so cannot be sold here.
        int n = Math.Min(ids.Length, itemInven ? ItemCells : EquipmentCells);
        for (int k = 0; k < n; k++)
        {
            int id = ids[k];
            int r = k / 4, c = k % 4;
            var (icon, name, desc, _) = Record(db, itemInven, id);
            var content = new GuiContent("", icon, id >= 1 ? ui.Tip(RecordOf(db, itemInven, id), name, desc) : "");
            if (ui.Button(ui.R(x + 30 + 60 * c, y + 115 + 60 * r, 50, 50), content, btn))
            {
                select = k;
                sellwindow = true;
                freshQuantity = true;
                ui.Reset();
            }
            // Only usable items carry a count, and the length check covers a quantity array
            // shorter than the slot array.
            if (itemInven && k < bag.itemQuantity.Length && bag.itemQuantity[k] > 0)
                gui.Label(ui.R(x + 60 + 60 * c, y + 145 + 60 * r, 24, 22), ui.Number(bag.itemQuantity[k]), ui.Style(count!));
        }
        Tooltip(x, y, gui.Tooltip);
        gui.Label(ui.R(x + 20, y + 345, 240, 30), ui.Label("$ ", bag.cash), ui.Style(small!));
        if (ui.Button(ui.R(490, 142, 30, 30), "X", btn) || ui.Back) OnOffMenu();
        Tabs(x, y, btn, buying: false);
    }

    void Tooltip(float x, float y, string tip)
    {
        if (string.IsNullOrEmpty(tip)) return;
        World.Gui.Label(ui.R(x + 20, y + 38, 240, 70), tip, ui.Style(tipStyle!));
    }

    void DrawBuyBox(ItemDataC db, float W, GuiStyle btn, GuiStyle box)
    {
        var stock = shopItem ? itemShopSlot : equipmentShopSlot;
        int id = stock is not null && select >= 0 && select < stock.Length ? stock[select] : 0;
        var (_, name, _, price) = Record(db, shopItem, id);
        // Clicking an empty cell also sets buywindow; this is where that ends, with the box closed
        // again before anything is drawn.
        if (id < 1 || name is null) { buywindow = false; return; }
        var gui = World.Gui;
        gui.Box(ui.R(W / 2 - 140, 230, 280, 120), "", box);
        PriceLine(W, name, price);
        // Must run before the button below, because it brings num up to date with the field and
        // the purchase uses num.
        if (shopItem) QuantityRow(W, btn, price);
        if (ui.Button(ui.R(W / 2 - 100, 285, 80, 30), "Buy", btn) || (!ui.Showing && Confirm()))
        {
            // With a quantity of 0 nothing is bought, yet the box still closes.
            if (shopItem) { if (num >= 1) ShopBuy(id, select, TradeRules.Cost(price, num), num); }
            else ShopBuy(id, select, price, 1);
            buywindow = false;
            ui.Reset();
        }
        else if (ui.Button(ui.R(W / 2 + 35, 285, 80, 30), "Cancel", btn) || ui.Back)
        {
            buywindow = false;
            ui.Reset();
        }
    }

    void DrawSellBox(InventoryC bag, ItemDataC db, float W, GuiStyle btn, GuiStyle box)
    {
        var ids = itemInven ? bag.itemSlot : bag.equipment;
        // The slot is read again on each pass, so a slot that has become empty gives an id below 1
        // and closes the box.
        int id = select >= 0 && select < ids.Length ? ids[select] : 0;
        var (_, name, _, price) = Record(db, itemInven, id);
        if (id < 1 || name is null) { sellwindow = false; return; }
        // Half the shop price, rounded down per unit: an item priced 15 sells for 7, and three of
        // them for 21.
        int value = price / 2;
        var gui = World.Gui;
        gui.Box(ui.R(W / 2 - 140, 230, 280, 120), "", box);
        PriceLine(W, name, value);
        if (itemInven) QuantityRow(W, btn, value);
        if (ui.Button(ui.R(W / 2 - 100, 285, 80, 30), "Sell", btn) || (!ui.Showing && Confirm()))
        {
            if (itemInven) { if (num >= 1) ShopSell(id, select, value, num); }
            else ShopSell(id, select, value, 1);
            sellwindow = false;
            ui.Reset();
        }
        else if (ui.Button(ui.R(W / 2 + 35, 285, 80, 30), "Cancel", btn) || ui.Back)
        {
            sellwindow = false;
            ui.Reset();
        }
    }

    void PriceLine(float W, string name, int price)
    {
        var gui = World.Gui;
        gui.Label(ui.R(W / 2 - 130, 233, 160, 24), name, ui.Style(small!));
        gui.Label(ui.R(W / 2 + 30, 233, 100, 24), ui.Label("Price ", price), ui.Style(small!));
    }

    // "Quantity", a field of two digits, and - / + for the keys and the pad; the total beside them.
    void QuantityRow(float W, GuiStyle btn, int unit)
    {
        var gui = World.Gui;
        gui.Label(ui.R(W / 2 - 130, 256, 80, 26), "Quantity", ui.Style(small!));
        // The text is rewritten along with num, since ParseQuantity reads the text again further
        // down and would undo a change made to num alone.
        if (ui.Button(ui.R(W / 2 - 48, 256, 26, 26), "-", btn)) { num = Math.Max(1, num - 1); text = TradeRules.Show(num); }
        text = gui.TextField(ui.R(W / 2 - 18, 256, 40, 26), text, 2, ui.Style(gui.Skin.textField, gui.Skin.fontSize));
        // Digits typed while the field is not focused go to it anyway: no click is needed to type a quantity.
        if (!gui.Commands[^1].focused) text = TypeInto(text);
        // An empty field counts as 0, so the first press gives 1; the upper limit of 99 matches
        // the two digits the field holds.
        if (ui.Button(ui.R(W / 2 + 26, 256, 26, 26), "+", btn)) { num = Math.Min(99, Math.Max(0, num) + 1); text = TradeRules.Show(num); }
        // Runs after the buttons, the field and the loose typing, so the total shown and the trade
        // use what this pass changed.
        ParseQuantity();
        if (num >= 1) gui.Label(ui.R(W / 2 + 58, 256, 80, 26), ui.Label("= ", TradeRules.Cost(unit, num)), ui.Style(small!));
    }

    void DrawError(float W, GuiStyle btn, GuiStyle box)
    {
        var gui = World.Gui;
        gui.Box(ui.R(W / 2 - 140, 230, 280, 120), "", box);
        gui.Label(ui.R(W / 2 - 130, 238, 260, 40), buyErrorLog, ui.Style(errorStyle!));
        if (ui.Button(ui.R(W / 2 - 40, 285, 80, 30), "OK", btn) || ui.Back || ui.Showing == false && Confirm())
        {
            // The list flags are untouched, so the player is back in the list where the purchase
            // was tried.
            buyerror = false;
            ui.Reset();
        }
    }

    /// <summary>
    /// Returns the field after this frame's keys. With a fresh "1" shown, typing 2 and 5 gives "2"
    /// and then "25"; a further 7 starts again at "7".
    /// </summary>
    string TypeInto(string field)
    {
        var input = World.Input;
        if (input.GetKeyDown("backspace") && field.Length > 0) field = field[..^1];
        foreach (char ch in input.InputString)
        {
            if (ch == '\b') { if (field.Length > 0) field = field[..^1]; continue; }
            if (ch is < '0' or > '9') continue;
            // The first digit replaces the quantity shown; a full field starts again with the new digit.
            field = freshQuantity || field.Length >= 2 ? ch.ToString() : field + ch;
            freshQuantity = false;
        }
        return field;
    }

    bool Confirm() => World.Input.GetKeyDown("return") || World.Input.GetKeyDown("joystick button 0");

    /// <summary>
    /// Hands the whole record to the tooltip builder, whereas Record below picks out the few values
    /// the windows draw.
    /// </summary>
    static object? RecordOf(ItemDataC db, bool usable, int id) => usable ? db.Item(id) : db.Gear(id);

    /// <summary>
    /// An id without a record gives a null name and a price of 0; the trade boxes test for the null
    /// name and close.
    /// </summary>
    static (Texture? icon, string? name, string desc, int price) Record(ItemDataC db, bool usable, int id)
    {
        if (usable)
        {
            var u = db.Item(id);
            return (u?.icon, u?.itemName, u?.description ?? "", u?.price ?? 0);
        }
        var e = db.Gear(id);
        return (e?.icon, e?.itemName, e?.description ?? "", e?.price ?? 0);
    }
}
