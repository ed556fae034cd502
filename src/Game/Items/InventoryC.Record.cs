using Silkfang.Engine;
using Silkfang.Game.Persistence;

namespace Silkfang.Game.Items;

public partial class InventoryC
{
    /// <summary>Writes cash, both bags and the seven worn slots into one record of the store.</summary>
    public void WriteRecord(IKeyValueStore store, RecordKeys keys)
    {
        store.SetInt(keys.Key("Cash"), cash);
        for (int i = 0; i < itemSlot.Length; i++)
        {
            store.SetInt(keys.Key("Item", i), itemSlot[i]);
            store.SetInt(keys.Key("ItemQty", i), i < itemQuantity.Length ? itemQuantity[i] : 0);
        }
        for (int i = 0; i < equipment.Length; i++) store.SetInt(keys.Key("Equipm", i), equipment[i]);
        store.SetInt(keys.Key("WeaEquip"), weaponEquip);
        store.SetInt(keys.Key("SubEquip"), subWeaponEquip);
        store.SetInt(keys.Key("ArmoEquip"), armorEquip);
        store.SetInt(keys.Key("AccEquip"), accessoryEquip);
        store.SetInt(keys.Key("HatEquip"), hatEquip);
        store.SetInt(keys.Key("GlovesEquip"), glovesEquip);
        store.SetInt(keys.Key("BootsEquip"), bootsEquip);
    }

    /// <summary>
    /// Restores cash, bags and worn pieces from one record: the saved weapon is worn again (a saved 0 leaves
    /// the hand bare), headgear, gloves and boots keep the hero's own when the record has none of them, and
    /// the equipment totals are recomputed at the end. The record is outside input (a save edited by hand):
    /// a negative cash reads as 0, and ids the database does not know, or a piece saved in a slot of another
    /// kind, are dropped; each with a log line.
    /// </summary>
    public void ReadRecord(IKeyValueStore store, RecordKeys keys)
    {
        var db = Data;
        cash = store.GetInt(keys.Key("Cash"));
        if (cash < 0)
        {
            World.Log.Write($"Saved \"{keys.Key("Cash")}\" of {cash} is out of range; read as 0");
            cash = 0;
        }
        for (int i = 0; i < itemSlot.Length; i++)
        {
            int id = store.GetInt(keys.Key("Item", i));
            int qty = store.GetInt(keys.Key("ItemQty", i));
            if (id != 0 && (id < 0 || (db is not null && db.Item(id) is null) || qty < 1))
            {
                World.Log.Write($"Saved item slot {i} holds item {id} x{qty}, which cannot be carried; the slot is emptied");
                id = 0;
            }
            itemSlot[i] = id;
            itemQuantity[i] = id == 0 ? 0 : qty;
        }
        for (int i = 0; i < equipment.Length; i++) equipment[i] = KnownGear(db, store.GetInt(keys.Key("Equipm", i)), "equipment bag slot " + i);
        Compact(itemSlot, itemQuantity);
        AutoSortEquipment();

        weaponEquip = 0;
        subWeaponEquip = KnownGear(db, store.GetInt(keys.Key("SubEquip")), "reserve weapon", EqType.Weapon);
        armorEquip = KnownGear(db, store.GetInt(keys.Key("ArmoEquip")), "armour", EqType.Armor);
        accessoryEquip = KnownGear(db, store.GetInt(keys.Key("AccEquip")), "accessory", EqType.Accessory);
        // Records written before these slots were kept leave the hero's own pieces on.
        if (store.HasKey(keys.Key("HatEquip"))) hatEquip = KnownGear(db, store.GetInt(keys.Key("HatEquip")), "headgear", EqType.Headgear);
        if (store.HasKey(keys.Key("GlovesEquip"))) glovesEquip = KnownGear(db, store.GetInt(keys.Key("GlovesEquip")), "gloves", EqType.Gloves);
        if (store.HasKey(keys.Key("BootsEquip"))) bootsEquip = KnownGear(db, store.GetInt(keys.Key("BootsEquip")), "boots", EqType.Boots);

        int w = KnownGear(db, store.GetInt(keys.Key("WeaEquip")), "weapon", EqType.Weapon);
        if (w == 0) ArmFist();
        else EquipItem(w, equipment.Length + LoadSlotOffset);
        SettingEquipmentStatus();
        UpdateAmmoUI();
    }

    /// <summary>A saved piece as it may be kept: known to the database and, for a worn slot, of that slot's kind.</summary>
    int KnownGear(ItemDataC? db, int id, string what, EqType? worn = null)
    {
        if (id == 0) return 0;
        var r = id > 0 ? db?.Gear(id) : null;
        if (id > 0 && db is null) return id;
        if (r is null)
        {
            World.Log.Write($"Saved {what} is equipment {id}, which the database does not know; it is dropped");
            return 0;
        }
        if (worn is { } kind && r.EquipmentType != kind)
        {
            // A piece cannot be worn where its kind does not go: an armour's defence counted as a weapon's.
            World.Log.Write($"Saved {what} is equipment {id} (\"{r.itemName}\"), which is not worn there; it is dropped");
            return 0;
        }
        return id;
    }
}
