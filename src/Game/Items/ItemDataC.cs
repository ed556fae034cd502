using Silkfang.Engine;

namespace Silkfang.Game.Items;

/// <summary>
/// The item database: usable items and equipment, each looked up by its id (the index into its array).
/// Entry 0 of each array is the blank record an empty bag cell or an empty worn slot stands for.
/// </summary>
public class ItemDataC : Component
{
    public Usable[] usableItem = [Usable.Blank(), new(), new()];
    public Equip[] equipment = [Equip.Blank(), new(), new()];

    protected override void Awake()
    {
        // A non-blank entry 0 is counted for every empty worn slot and drawn in every empty cell.
        if (usableItem is null || usableItem.Length == 0 || usableItem[0] is null)
            World.Log.Write($"Item database \"{GameObject.Name}\" has no usable entry 0; a blank one stands in");
        else if (!usableItem[0].IsBlank)
            World.Log.Write($"Item database \"{GameObject.Name}\": usable entry 0 should be blank (it stands for an empty cell)");
        if (equipment is null || equipment.Length == 0 || equipment[0] is null)
            World.Log.Write($"Item database \"{GameObject.Name}\" has no equipment entry 0; a blank one stands in");
        else if (!equipment[0].IsBlank)
            World.Log.Write($"Item database \"{GameObject.Name}\": equipment entry 0 should be blank (it counts for every empty worn slot)");
    }

    static readonly Usable blankUsable = Usable.Blank();
    static readonly Equip blankEquip = Equip.Blank();

    /// <summary>The usable record of <paramref name="id"/>, or null when the database has none.</summary>
    public Usable? Item(int id)
    {
        var a = usableItem;
        if (a is null || id < 0 || id >= a.Length) return id == 0 ? blankUsable : null;
        return a[id] ?? (id == 0 ? blankUsable : null);
    }

    /// <summary>The equipment record of <paramref name="id"/>, or null when the database has none.</summary>
    public Equip? Gear(int id)
    {
        var a = equipment;
        if (a is null || id < 0 || id >= a.Length) return id == 0 ? blankEquip : null;
        return a[id] ?? (id == 0 ? blankEquip : null);
    }

    /// <summary>Display name of usable item <paramref name="id"/> ("" when unknown).</summary>
    public string ItemName(int id) => Item(id)?.itemName ?? "";

    /// <summary>Display name of equipment <paramref name="id"/> ("" when unknown).</summary>
    public string GearName(int id) => Gear(id)?.itemName ?? "";

    public int UsableCount => usableItem?.Length ?? 0;
    public int EquipmentCount => equipment?.Length ?? 0;
}
