using Silkfang.Engine;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Items;

/// <summary>
/// The bag on a retained panel: item icons with counts, equipment icons, the seven worn-slot icons, the cash,
/// a tooltip and two tabs. Every icon is a control bound in scene data to one of its operations. The window
/// manager spawns it, tells it who the hero is and shows it; its close button calls <see cref="CloseMenu"/>.
/// </summary>
public class InventoryUiCanvasC : Component, IHeroWindow
{
    public GameObject? player;
    public UiText? moneyText;
    public UiImage?[] itemIcons = new UiImage?[16];
    public UiText?[] itemQty = new UiText?[16];
    public UiImage?[] equipmentIcons = new UiImage?[16];
    public UiImage? weaponIcons, subWeaponIcons, armorIcons, accIcons, helmIcons, glovesIcons, bootsIcons;
    public GameObject? tooltip;
    public UiImage? tooltipIcon;
    public UiText? tooltipName, tooltipText1, tooltipText2, tooltipText3;
    public GameObject? usableTab, equipmentTab;
    public GameObject? database;
    public ItemDataC? db;

    /// <summary>Take-off codes of <see cref="UnEquip"/> (the worn slot's type).</summary>
    public const int WeaponCode = 0, ArmorCode = 1, AccessoryCode = 2, HeadgearCode = 3, GlovesCode = 4, BootsCode = 5;
    /// <summary>Tooltip codes of <see cref="ShowOnEquipTooltip"/>: the reserve weapon has one of its own.</summary>
    public const int TipWeapon = 0, TipArmor = 1, TipAccessory = 2, TipReserve = 3, TipHeadgear = 4, TipGloves = 5, TipBoots = 6;

    int shownCash = int.MinValue;
    int[] shownCounts = [];

    InventoryC? Bag => EngineObject.IsAlive(player) ? player!.GetComponent<InventoryC>() : null;

    void IHeroWindow.SetHero(GameObject hero) => player = hero;

    void IHeroWindow.OnWindowShown()
    {
        shownCash = int.MinValue;
        Array.Fill(shownCounts, int.MinValue);
        Refresh();
    }

    protected override void Start()
    {
        db = EngineObject.IsAlive(database) ? database!.GetComponent<ItemDataC>() : null;
        // Without its own database the window reads the one the hero's bag is counted by.
        if (db is null && Bag is { } bag) db = bag.Data;
    }

    protected override void Update()
    {
        ItemTooltip.Follow(tooltip, World);
        Refresh();
    }

    /// <summary>Shows the bags, the worn pieces and the cash as they are now.</summary>
    public void Refresh()
    {
        var bag = Bag;
        if (bag is null) return;
        db ??= bag.Data;
        if (db is null) return;
        int n = Math.Min(itemIcons?.Length ?? 0, bag.itemSlot.Length);
        for (int i = 0; i < n; i++) Paint(itemIcons![i], db.Item(bag.itemSlot[i]));
        // Cells past the bag show nothing.
        for (int i = n; i < (itemIcons?.Length ?? 0); i++) Paint(itemIcons![i], (Usable?)null);
        if (itemQty is not null)
        {
            if (shownCounts.Length != itemQty.Length) { shownCounts = new int[itemQty.Length]; Array.Fill(shownCounts, int.MinValue); }
            for (int i = 0; i < itemQty.Length; i++)
            {
                int count = i < bag.itemQuantity.Length && i < bag.itemSlot.Length ? bag.itemQuantity[i] : 0;
                if (count == shownCounts[i] || !EngineObject.IsAlive(itemQty[i])) continue;
                shownCounts[i] = count;
                itemQty[i]!.text = count == 0 ? "" : TradeRules.Show(count);
            }
        }
        int m = Math.Min(equipmentIcons?.Length ?? 0, bag.equipment.Length);
        for (int i = 0; i < m; i++) Paint(equipmentIcons![i], db.Gear(bag.equipment[i]));
        for (int i = m; i < (equipmentIcons?.Length ?? 0); i++) Paint(equipmentIcons![i], (Equip?)null);
        Paint(weaponIcons, db.Gear(bag.weaponEquip));
        Paint(subWeaponIcons, db.Gear(bag.subWeaponEquip));
        Paint(armorIcons, db.Gear(bag.armorEquip));
        Paint(accIcons, db.Gear(bag.accessoryEquip));
        Paint(helmIcons, db.Gear(bag.hatEquip));
        Paint(glovesIcons, db.Gear(bag.glovesEquip));
        Paint(bootsIcons, db.Gear(bag.bootsEquip));
        if (bag.cash != shownCash && EngineObject.IsAlive(moneyText))
        {
            shownCash = bag.cash;
            moneyText!.text = TradeRules.Show(bag.cash);
        }
    }

    static void Paint(UiImage? icon, Usable? r)
    {
        if (!EngineObject.IsAlive(icon)) return;
        icon!.sprite = r?.iconSprite;
        icon.color = r?.iconSprite is null ? Color.Clear : r.spriteColor;
    }

    static void Paint(UiImage? icon, Equip? r)
    {
        if (!EngineObject.IsAlive(icon)) return;
        icon!.sprite = r?.iconSprite;
        icon.color = r?.iconSprite is null ? Color.Clear : r.spriteColor;
    }

    // ------------------------------------------------------------------ using and wearing

    public void UseItem(int itemSlot)
    {
        var bag = Bag;
        if (bag is null) return;
        bag.UseItem(itemSlot);
        ShowItemTooltip(itemSlot);
    }

    public void EquipItem(int itemSlot)
    {
        var bag = Bag;
        if (bag is null || itemSlot < 0 || itemSlot >= bag.equipment.Length) return;
        bag.EquipItem(bag.equipment[itemSlot], itemSlot);
        ShowEquipmentTooltip(itemSlot);
    }

    /// <summary>Takes off the piece worn in the slot of take-off code <paramref name="type"/>; an empty slot changes nothing.</summary>
    public void UnEquip(int type)
    {
        var bag = Bag;
        if (bag is null || type < WeaponCode || type > BootsCode) return;
        int id = bag.WornIn((EqType)type);
        if (id == 0) return;
        bag.UnEquip(id);
        ShowOnEquipTooltip(TipCodeOf(type));
    }

    /// <summary>The tooltip code of the same worn slot as take-off code <paramref name="type"/>.</summary>
    public static int TipCodeOf(int type) => type switch
    {
        WeaponCode => TipWeapon,
        ArmorCode => TipArmor,
        AccessoryCode => TipAccessory,
        HeadgearCode => TipHeadgear,
        GlovesCode => TipGloves,
        BootsCode => TipBoots,
        _ => -1,
    };

    public void SwapWeapon()
    {
        var bag = Bag;
        if (bag is null) return;
        bag.SwapWeapon();
        ShowOnEquipTooltip(TipReserve);
    }

    // ------------------------------------------------------------------ tooltips

    public void ShowItemTooltip(int slot)
    {
        var bag = Bag;
        if (!EngineObject.IsAlive(tooltip) || bag is null || db is null) return;
        if (slot < 0 || slot >= bag.itemSlot.Length || bag.itemSlot[slot] < 1) { HideTooltip(); return; }
        var r = db.Item(bag.itemSlot[slot]);
        if (r is null) { HideTooltip(); return; }
        Tip.Show(World, r);
    }

    public void ShowEquipmentTooltip(int slot)
    {
        var bag = Bag;
        if (!EngineObject.IsAlive(tooltip) || bag is null || db is null) return;
        if (slot < 0 || slot >= bag.equipment.Length || bag.equipment[slot] < 1) { HideTooltip(); return; }
        ShowGear(bag.equipment[slot]);
    }

    /// <summary>The tooltip of the piece worn in the slot of tooltip code <paramref name="type"/>.</summary>
    public void ShowOnEquipTooltip(int type)
    {
        var bag = Bag;
        if (!EngineObject.IsAlive(tooltip) || bag is null || db is null) return;
        int id = type switch
        {
            TipWeapon => bag.weaponEquip,
            TipArmor => bag.armorEquip,
            TipAccessory => bag.accessoryEquip,
            TipReserve => bag.subWeaponEquip,
            TipHeadgear => bag.hatEquip,
            TipGloves => bag.glovesEquip,
            TipBoots => bag.bootsEquip,
            _ => 0,
        };
        if (id < 1) { HideTooltip(); return; }
        ShowGear(id);
    }

    void ShowGear(int id)
    {
        var r = db!.Gear(id);
        if (r is null) { HideTooltip(); return; }
        Tip.Show(World, r);
    }

    ItemTooltipPanel Tip => new(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3);

    public void HideTooltip()
    {
        if (EngineObject.IsAlive(tooltip)) tooltip!.SetActive(false);
    }

    public void OpenUsableTab()
    {
        if (EngineObject.IsAlive(usableTab)) usableTab!.SetActive(true);
    }

    public void OpenEquipmentTab()
    {
        if (EngineObject.IsAlive(usableTab)) usableTab!.SetActive(false);
        if (EngineObject.IsAlive(equipmentTab)) equipmentTab!.SetActive(true);
    }

    /// <summary>The close button: game time runs again, the pointer is locked, the window hides.</summary>
    public void CloseMenu()
    {
        HideTooltip();
        ItemWindowPause.Release(World);
        GameObject.SetActive(false);
    }
}
