using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Items;

/// <summary>One good on sale in a panel shop: a usable item or a piece of equipment; an id below 1 is an empty entry.</summary>
public sealed class ShopBuyInfo
{
    public int itemId;
    public ItType itemType = ItType.Usable;
}

/// <summary>One row of the panel shop's list.</summary>
public sealed class ShopButton
{
    public UiImage? itemIcons;
    public UiText? itemNameText;
    public UiText? priceText;
}

/// <summary>A confirmation panel of the panel shop: its price text and the quantity field.</summary>
public sealed class ConfirmationUI
{
    public GameObject? basePanel;
    public UiText? priceText;
    public UiInputField? inputField;
    /// <summary>Shows what is being bought or sold (optional).</summary>
    public UiText? nameText;
    /// <summary>
    /// The quantity's caption, steps, field and key hint (optional): shown only for what is traded in numbers, so
    /// a piece of equipment, which goes one at a time, offers no steps that do nothing.
    /// </summary>
    public GameObject? quantityRow;
}

/// <summary>
/// The shop on retained panels: a paged list of <see cref="ShopButton"/> rows in three modes (buy, sell items,
/// sell equipment), buy and sell confirmations with a quantity field and arrow-key stepping, a tooltip and an
/// error panel. Its operations are bound to the panels' controls in scene data.
/// </summary>
public class ShopCanvasC : Component
{
    public ShopBuyInfo[] shopSlot = [new(), new(), new(), new(), new(), new(), new(), new()];
    public ShopButton[] shupUi = [new(), new(), new(), new(), new(), new(), new(), new()];
    public GameObject? menuPanel, shopPanel, buyErrorPanel;
    public UiText? cashText, buyErrorText, pageText;
    public int maxPage = 1;
    public int page;
    public int cPage;
    public GameObject? tooltip;
    public UiImage? tooltipIcon;
    public UiText? tooltipName, tooltipText1, tooltipText2, tooltipText3;
    public ConfirmationUI buyConfirmation = new();
    public ConfirmationUI sellConfirmation = new();
    public ItemDataC? database;
    /// <summary>0 buy, 1 sell usable items, 2 sell equipment.</summary>
    public int mode;
    public GameObject? player;
    public int pickupSlot;
    public int pickupQuan = 1;

    public const int Buy = 0, SellItems = 1, SellEquipment = 2;
    /// <summary>Typed and stepped quantities of a purchase wrap within 1 to this.</summary>
    public const int MaxStepQuantity = 99;

    // What was chosen: a sale takes only that, never what moved into its slot since.
    int pickupId;

    InventoryC? Bag => EngineObject.IsAlive(player) ? player!.GetComponent<InventoryC>() : null;
    int RowsPerPage => shupUi?.Length ?? 0;

    protected override void Start()
    {
        player = GlobalConditionC.mainPlayer;
        ComputePages();
        UpdateUi();
    }

    protected override void Update()
    {
        ItemTooltip.Follow(tooltip, World);
        if (!Shown(buyConfirmation.basePanel) && !Shown(sellConfirmation.basePanel)) return;
        var input = World.Input;
        if (input.GetKeyDown("up")) QuantityPlus(10);
        if (input.GetKeyDown("right")) QuantityPlus(1);
        if (input.GetKeyDown("down")) QuantitySubtract(10);
        if (input.GetKeyDown("left")) QuantitySubtract(1);
        TypeQuantity(input);
    }

    static bool Shown(GameObject? go) => EngineObject.IsAlive(go) && go!.ActiveInHierarchy;

    static void SetActive(GameObject? go, bool on)
    {
        if (EngineObject.IsAlive(go) && go!.ActiveSelf != on) go.SetActive(on);
    }

    static void SetText(UiText? t, string s)
    {
        if (EngineObject.IsAlive(t)) t!.text = s;
    }

    // ------------------------------------------------------------------ opening

    /// <summary>Opens the shop: game time stops, the pointer is free, the world is frozen, the panel shows.</summary>
    public void OpenShop()
    {
        if (World.Time.TimeScale == 0) return;
        player = ItemWindowPause.FindHero(World, player);
        if (Bag is null)
        {
            World.Log.Write($"ShopCanvasC on \"{Name}\": " + (player is null ? "no hero to trade with" : $"\"{player.Name}\" has no inventory") + "; the shop stays closed");
            return;
        }
        ItemWindowPause.Hold(World);
        GlobalConditionC.freezeAll = true;
        SetActive(menuPanel, true);
        UpdateUi();
        ShowCash();
    }

    /// <summary>Closes the shop: game time runs again and the pointer is locked (the panels are hidden by their bindings).</summary>
    public void CloseMenu()
    {
        ItemWindowPause.Release(World);
        GlobalConditionC.freezeAll = false;
        HideTooltip();
    }

    // ------------------------------------------------------------------ pages

    int ListLength(int m)
    {
        var bag = Bag;
        return m switch
        {
            Buy => shopSlot?.Length ?? 0,
            SellItems => bag?.itemSlot.Length ?? 0,
            SellEquipment => bag?.equipment.Length ?? 0,
            _ => 0,
        };
    }

    void ComputePages()
    {
        int rows = RowsPerPage;
        maxPage = rows <= 0 ? 0 : (ListLength(mode) + rows - 1) / rows;
        World.Log.Write(TradeRules.Show(maxPage));
    }

    public void SwitchMode(int m)
    {
        mode = m;
        player = ItemWindowPause.FindHero(World, GlobalConditionC.mainPlayer ?? player);
        page = 0;
        cPage = 0;
        ComputePages();
        UpdateUi();
        SetText(pageText, "1");
        ShowCash();
    }

    public void NextPage() => TurnPage(1);
    public void PreviousPage() => TurnPage(-1);

    void TurnPage(int by)
    {
        TradeRules.TurnPage(ref page, ref cPage, maxPage, RowsPerPage, by);
        SetText(pageText, TradeRules.Show(page + 1));
        UpdateUi();
    }

    void ShowCash()
    {
        var bag = Bag;
        if (bag is not null) SetText(cashText, "$ : " + TradeRules.Show(bag.cash));
    }

    /// <summary>Fills the rows of the current page from the list of the current mode.</summary>
    public void UpdateUi()
    {
        var bag = Bag;
        if (bag is null || shupUi is null) return;
        for (int i = 0; i < shupUi.Length; i++)
        {
            var row = shupUi[i];
            if (row is null) continue;
            var (ok, id, usable, qty) = Entry(bag, cPage + i);
            Sprite? sprite = null;
            var tint = Color.White;
            string name = "", price = "";
            if (ok && database is not null)
            {
                var (icon, color, itemName, _, cost) = Look(usable, id);
                if (itemName is not null)
                {
                    sprite = icon;
                    tint = color;
                    name = mode == SellItems ? itemName + " x " + TradeRules.Show(qty) : itemName;
                    price = ": " + TradeRules.Show(mode == Buy ? cost : cost / 2);
                }
            }
            if (EngineObject.IsAlive(row.itemIcons))
            {
                row.itemIcons!.sprite = sprite;
                row.itemIcons.color = sprite is null ? Color.Clear : tint;
            }
            SetText(row.itemNameText, name);
            SetText(row.priceText, price);
        }
    }

    // The entry at a list index of the current mode: whether it holds something, its id, its kind, its count.
    (bool ok, int id, bool usable, int qty) Entry(InventoryC bag, int index)
    {
        if (index < 0) return (false, 0, true, 0);
        switch (mode)
        {
            case Buy:
                if (shopSlot is null || index >= shopSlot.Length || shopSlot[index] is null) return (false, 0, true, 0);
                var e = shopSlot[index];
                return (e.itemId >= 1, e.itemId, e.itemType == ItType.Usable, 1);
            case SellItems:
                if (index >= bag.itemSlot.Length) return (false, 0, true, 0);
                return (bag.itemSlot[index] >= 1, bag.itemSlot[index], true, index < bag.itemQuantity.Length ? bag.itemQuantity[index] : 0);
            case SellEquipment:
                if (index >= bag.equipment.Length) return (false, 0, false, 0);
                return (bag.equipment[index] >= 1, bag.equipment[index], false, 1);
        }
        return (false, 0, true, 0);
    }

    (Sprite? icon, Color color, string? name, Usable? usable, int price) Look(bool usable, int id)
    {
        if (database is null) return (null, Color.White, null, null, 0);
        if (usable)
        {
            var u = database.Item(id);
            return u is null ? (null, Color.White, null, null, 0) : (u.iconSprite, u.spriteColor, u.itemName, u, u.price);
        }
        var g = database.Gear(id);
        return g is null ? (null, Color.White, null, null, 0) : (g.iconSprite, g.spriteColor, g.itemName, null, g.price);
    }

    // ------------------------------------------------------------------ choosing and quantities

    /// <summary>Chooses row <paramref name="slot"/> of the current page and opens the matching confirmation.</summary>
    public void ButtonClick(int slot)
    {
        pickupSlot = cPage + slot;
        pickupQuan = 1;
        SetActive(buyErrorPanel, false);
        var bag = Bag;
        if (bag is null) return;
        var (ok, id, usable, _) = Entry(bag, pickupSlot);
        if (pickupSlot < 0 || pickupSlot >= ListLength(mode)) return;
        // An empty entry or cell opens nothing.
        if (!ok || Look(usable, id).name is null) return;
        var (_, _, itemName, _, price) = Look(usable, id);
        pickupId = id;
        SetText(mode == Buy ? buyConfirmation.nameText : sellConfirmation.nameText, itemName ?? "");
        HideTooltip();
        if (mode == Buy)
        {
            SetActive(shopPanel, false);
            SetActive(buyConfirmation.basePanel, true);
            if (EngineObject.IsAlive(buyConfirmation.inputField)) buyConfirmation.inputField!.GameObject.SetActive(usable);
            SetActive(buyConfirmation.quantityRow, usable);
            SetText(buyConfirmation.priceText, TradeRules.Show(price));
        }
        else
        {
            SetActive(shopPanel, false);
            SetActive(sellConfirmation.basePanel, true);
            if (EngineObject.IsAlive(sellConfirmation.inputField)) sellConfirmation.inputField!.GameObject.SetActive(mode == SellItems);
            SetActive(sellConfirmation.quantityRow, mode == SellItems);
            SetText(sellConfirmation.priceText, TradeRules.Show(price / 2));
        }
        ShowQuantity();
    }

    // Digits typed while the quantity field is not being edited start a new quantity in it: no click is
    // needed, and the "1" shown is replaced rather than added to.
    void TypeQuantity(Engine.Input input)
    {
        var field = Shown(buyConfirmation.basePanel) ? buyConfirmation.inputField : sellConfirmation.inputField;
        if (!EngineObject.IsAlive(field) || !field!.IsInteractable() || field.isFocused) return;
        var typed = input.InputString;
        int start = -1;
        for (int i = 0; i < typed.Length; i++) if (typed[i] is >= '0' and <= '9') { start = i; break; }
        if (start < 0) return;
        field.text = "";
        field.ActivateInputField();
        foreach (char c in typed.AsSpan(start)) if (c is >= '0' and <= '9') field.text += c;
    }

    (int count, int price, bool usable, bool ok) Chosen()
    {
        var bag = Bag;
        if (bag is null) return (0, 0, true, false);
        var (ok, id, usable, qty) = Entry(bag, pickupSlot);
        if (!ok) return (0, 0, usable, false);
        var look = Look(usable, id);
        return (qty, look.price, usable, look.name is not null);
    }

    public void QuantityPlus(int val)
    {
        int before = pickupQuan;
        pickupQuan = InventoryC.Sat((long)pickupQuan + val);
        var (count, price, usable, ok) = Chosen();
        if (mode == Buy)
        {
            if (pickupQuan > MaxStepQuantity) pickupQuan = 1;
            if (ok && usable) SetText(buyConfirmation.priceText, TradeRules.Show(TradeRules.Cost(price, pickupQuan)));
        }
        else if (mode == SellItems)
        {
            if (pickupQuan > count) pickupQuan = before == count ? 1 : count;
            if (ok) SetText(sellConfirmation.priceText, TradeRules.Show(TradeRules.SaleValueOfTotal(price, pickupQuan)));
        }
        ShowQuantity();
    }

    public void QuantitySubtract(int val)
    {
        int before = pickupQuan;
        pickupQuan = InventoryC.Sat((long)pickupQuan - val);
        var (count, price, usable, ok) = Chosen();
        if (mode == Buy)
        {
            if (pickupQuan < 1) pickupQuan = MaxStepQuantity;
            if (ok && usable) SetText(buyConfirmation.priceText, TradeRules.Show(TradeRules.Cost(price, pickupQuan)));
        }
        else if (mode == SellItems)
        {
            if (pickupQuan < 1) pickupQuan = before == 1 ? Math.Max(1, count) : 1;
            if (ok) SetText(sellConfirmation.priceText, TradeRules.Show(TradeRules.SaleValueOfTotal(price, pickupQuan)));
        }
        ShowQuantity();
    }

    /// <summary>A typed quantity: empty counts as 1, text that is no number keeps the quantity, a number too long is the largest there is.</summary>
    public void QuantityInput(string text)
    {
        if (string.IsNullOrEmpty(text)) pickupQuan = 1;
        else if (TradeRules.TryQuantity(text, out int n)) pickupQuan = n;
        var (count, price, usable, ok) = Chosen();
        if (mode == Buy)
        {
            if (pickupQuan < 1) pickupQuan = 1;
            if (ok && usable) SetText(buyConfirmation.priceText, TradeRules.Show(TradeRules.Cost(price, pickupQuan)));
        }
        else if (mode == SellItems)
        {
            if (pickupQuan > count) pickupQuan = count;
            if (pickupQuan < 1) pickupQuan = 1;
            if (ok) SetText(sellConfirmation.priceText, TradeRules.Show(TradeRules.SaleValueOfTotal(price, pickupQuan)));
        }
        ShowQuantity();
    }

    void ShowQuantity()
    {
        if (mode == SellEquipment) return;
        string q = TradeRules.Show(pickupQuan);
        if (EngineObject.IsAlive(buyConfirmation.inputField)) buyConfirmation.inputField!.text = q;
        if (EngineObject.IsAlive(sellConfirmation.inputField)) sellConfirmation.inputField!.text = q;
    }

    // ------------------------------------------------------------------ trading

    /// <summary>Carries out the confirmed purchase.</summary>
    public void ShopBuy()
    {
        player = ItemWindowPause.FindHero(World, player);
        var bag = Bag;
        if (bag is null)
        {
            World.Log.Write($"ShopCanvasC on \"{Name}\": no hero to sell to");
            return;
        }
        if (shopSlot is null || pickupSlot < 0 || pickupSlot >= shopSlot.Length || shopSlot[pickupSlot] is null || shopSlot[pickupSlot].itemId < 1)
        {
            CloseConfirmations();
            return;
        }
        var e = shopSlot[pickupSlot];
        bool usable = e.itemType == ItType.Usable;
        var look = Look(usable, e.itemId);
        if (look.name is null) { CloseConfirmations(); return; }
        long cost = usable ? TradeRules.Cost(look.price, pickupQuan) : look.price;
        CloseConfirmations();
        if (bag.cash < cost) { Error(ShopC.NotEnoughCash); return; }
        bool full = usable ? bag.AddItem(e.itemId, pickupQuan) : bag.AddEquipment(e.itemId);
        if (full) { Error(ShopC.InventoryFull); return; }
        bag.cash = TradeRules.AddCash(bag.cash, -cost);
        ShowCash();
        UpdateUi();
    }

    /// <summary>Carries out the confirmed sale: never more than the slot holds, nothing from a slot that is now empty.</summary>
    public void ShopSell()
    {
        player = ItemWindowPause.FindHero(World, player);
        var bag = Bag;
        if (bag is null)
        {
            World.Log.Write($"ShopCanvasC on \"{Name}\": no hero to buy from");
            return;
        }
        CloseConfirmations();
        long value = 0;
        if (mode == SellEquipment)
        {
            if (pickupSlot < 0 || pickupSlot >= bag.equipment.Length || bag.equipment[pickupSlot] < 1 || bag.equipment[pickupSlot] != pickupId) return;
            var g = database?.Gear(bag.equipment[pickupSlot]);
            if (g is null) return;
            value = g.price;
            bag.TakeEquipmentAt(pickupSlot);
        }
        else if (mode == SellItems)
        {
            if (pickupSlot < 0 || pickupSlot >= bag.itemSlot.Length || bag.itemSlot[pickupSlot] < 1 || bag.itemQuantity[pickupSlot] < 1
                || bag.itemSlot[pickupSlot] != pickupId) return;
            var u = database?.Item(bag.itemSlot[pickupSlot]);
            if (u is null) return;
            int taken = bag.TakeFromSlot(pickupSlot, pickupQuan);
            if (taken < 1) return;
            pickupQuan = taken;
            value = (long)taken * u.price;
        }
        else return;
        bag.cash = TradeRules.AddCash(bag.cash, value / 2);
        UpdateUi();
        ShowCash();
    }

    void Error(string message)
    {
        SetText(buyErrorText, message);
        SetActive(buyErrorPanel, true);
    }

    // After each buy or sell the list is back, whatever the bindings do.
    void CloseConfirmations()
    {
        var field = World.Ui.FocusedField;
        if (field is not null) field.DeactivateInputField();
        SetActive(buyConfirmation.basePanel, false);
        SetActive(sellConfirmation.basePanel, false);
        SetActive(shopPanel, true);
    }

    /// <summary>Hides the confirmations and shows the list again (the Cancel buttons).</summary>
    public void CancelConfirmation() => CloseConfirmations();

    // ------------------------------------------------------------------ tooltip

    public void ShowTooltip(int slot)
    {
        if (!EngineObject.IsAlive(tooltip)) return;
        var bag = Bag;
        if (bag is null) return;
        var (ok, id, usable, _) = Entry(bag, cPage + slot);
        if (!ok || database is null) return;
        var tip = new ItemTooltipPanel(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3);
        if (usable)
        {
            if (database.Item(id) is { } u) tip.Show(World, u);
        }
        else if (database.Gear(id) is { } g) tip.Show(World, g);
    }

    public void HideTooltip()
    {
        if (EngineObject.IsAlive(tooltip)) tooltip!.SetActive(false);
    }
}
