using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>
/// Everything the hero owns: the item bag (ids with counts), the equipment bag, the pieces worn in seven
/// slots, the cash and the weapon holders that show the worn weapon. Every change of worn equipment
/// recomputes the hero's equipment totals and hands the weapon's attack over to the attack controller.
/// Shops, crafting, pickups, rewards and saves all work through these operations.
/// </summary>
public partial class InventoryC : Component, IAttackInventory, Skills.IImmediateWindow
{
    /// <summary>The bag window is open.</summary>
    public bool menu;
    public bool itemMenu = true;
    public bool equipMenu;
    /// <summary>Usable item id per bag slot, 0 for empty.</summary>
    public int[] itemSlot = new int[16];
    /// <summary>Count per bag slot, beside <see cref="itemSlot"/>.</summary>
    public int[] itemQuantity = new int[16];
    /// <summary>Unworn equipment id per slot, 0 for empty; pieces do not stack.</summary>
    public int[] equipment = new int[8];
    /// <summary>When first enabled, wear the designer-set weapon again so its attack reaches the attack controller.</summary>
    public bool autoSetToAtkTrigger;
    public int weaponEquip;
    /// <summary>The bag window lets the player take the weapon off.</summary>
    public bool allowWeaponUnequip;
    /// <summary>Reserve weapon, exchanged with the worn one by <see cref="SwapWeapon"/>.</summary>
    public int subWeaponEquip;
    public int armorEquip;
    /// <summary>The headgear slot.</summary>
    public int hatEquip;
    public int glovesEquip;
    public int bootsEquip;
    public int accessoryEquip;
    /// <summary>Objects on the hero's body that show the weapon model (replaced by each new model).</summary>
    public GameObject?[] weapon = new GameObject?[1];
    /// <summary>The object carrying the <see cref="ItemDataC"/>.</summary>
    public GameObject? database;
    /// <summary>Bare-handed attack template, armed when no weapon is worn.</summary>
    public GameObject? fistPrefab;
    public int cash = 500;
    public GuiSkin? skin;
    public Rect windowRect = DefaultWindowRect;
    public bool useLegacyUi;

    /// <summary>Slot arguments of <see cref="EquipItem"/> for a piece that does not come from the bag.</summary>
    public const int FirstEnabledSlot = 9999;
    public const int LoadSlotOffset = 5;
    public const int SwapSlotOffset = 10;
    /// <summary>What the find operations add to the bag length when an id is absent.</summary>
    public const int NotFoundOffset = 50;
    public static readonly Rect DefaultWindowRect = new(260, 140, 280, 385);

    ItemDataC? data;
    GameObject? dataSource;
    StatusC? status;
    AttackTriggerC? attack;
    bool missingDatabaseLogged;

    /// <summary>The item database of <see cref="database"/>; null (logged once) when there is none.</summary>
    public ItemDataC? Data
    {
        get
        {
            if (data is not null && EngineObject.IsAlive(data) && ReferenceEquals(dataSource, database)) return data;
            dataSource = database;
            data = EngineObject.IsAlive(database) ? database!.GetComponent<ItemDataC>() : null;
            if (data is null && !missingDatabaseLogged)
            {
                missingDatabaseLogged = true;
                World.Log.Write($"Inventory of \"{GameObject.Name}\" has no item database: equipment is skipped");
            }
            return data;
        }
    }

    StatusC? Status => status is not null && EngineObject.IsAlive(status) ? status : status = GetComponent<StatusC>();
    AttackTriggerC? Attack => attack is not null && EngineObject.IsAlive(attack) ? attack : attack = GetComponent<AttackTriggerC>();

    protected override void Awake()
    {
        string who = $"InventoryC on \"{GameObject.Name}\"";
        if (itemSlot is null)
        {
            World.Log.Write(who + " has no itemSlot list; an empty bag of 16 slots stands in");
            itemSlot = new int[16];
        }
        if (itemQuantity is null || itemQuantity.Length != itemSlot.Length)
        {
            World.Log.Write(who + $" has {itemSlot.Length} item slots but {itemQuantity?.Length ?? 0} counts; the counts are fitted to the slots");
            Array.Resize(ref itemQuantity, itemSlot.Length);
        }
        if (equipment is null)
        {
            World.Log.Write(who + " has no equipment list; an empty bag of 8 slots stands in");
            equipment = new int[8];
        }
        if (weapon is null)
        {
            World.Log.Write(who + " has no weapon holders list; worn weapons are not shown");
            weapon = [];
        }
        status = GetComponent<StatusC>();
        attack = GetComponent<AttackTriggerC>();
        // The hero's carry-over record asks its inventory for bags, cash and worn pieces.
        CombatEvents.Of(World).SavingCarryOver.Add(WriteCarryOver);
    }

    protected override void OnDestroy() => CombatEvents.Of(World).SavingCarryOver.Remove(WriteCarryOver);

    void WriteCarryOver(StatusC hero, IKeyValueStore store)
    {
        if (hero.GameObject != GameObject) return;
        WriteRecord(store, Persistence.RecordKeys.CarryOver);
    }

    protected override void Start()
    {
        SettingEquipmentStatus();
        StartRoutine(DelayUpdateUI());
        if (autoSetToAtkTrigger)
        {
            int w = weaponEquip;
            weaponEquip = 0;
            EquipItem(w, FirstEnabledSlot);
        }
    }

    IEnumerator DelayUpdateUI()
    {
        // The counter registers when it is first enabled, possibly after the hero.
        yield return new WaitSeconds(0.05f);
        UpdateAmmoUI();
    }

    // ------------------------------------------------------------------ the item bag

    /// <summary>Adds <paramref name="quan"/> of usable item <paramref name="id"/>; true means the bag was full and nothing was added.</summary>
    public bool AddItem(int id, int quan)
    {
        if (id < 1 || quan < 1)
        {
            World.Log.Write($"AddItem: nothing added (item {id}, quantity {quan})");
            return false;
        }
        var db = EngineObject.IsAlive(database) ? Data : null;
        if (db is not null && db.Item(id) is null)
        {
            World.Log.Write($"AddItem: item {id} is not in the database; nothing added");
            return false;
        }
        bool full = true;
        var ids = itemSlot;
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                itemQuantity[i] = Sat((long)itemQuantity[i] + quan);
                full = false;
                break;
            }
            if (ids[i] == 0)
            {
                ids[i] = id;
                itemQuantity[i] = quan;
                full = false;
                break;
            }
        }
        if (full) World.Log.Write("Full");
        UpdateAmmoUI();
        return full;
    }

    /// <summary>Puts equipment <paramref name="id"/> into the first empty equipment slot; true means full, nothing added.</summary>
    public bool AddEquipment(int id)
    {
        var bag = equipment;
        for (int i = 0; i < bag.Length; i++)
        {
            if (bag[i] != 0) continue;
            bag[i] = id;
            return false;
        }
        World.Log.Write("Full");
        return true;
    }

    /// <summary>Takes <paramref name="amount"/> of <paramref name="id"/>; true when the item was held with at least one unit (more than is held empties the slot).</summary>
    public bool RemoveItem(int id, int amount)
    {
        int s = FindItemSlot(id);
        bool removed = false;
        if (s < itemSlot.Length)
        {
            if (itemQuantity[s] >= 1)
            {
                itemQuantity[s] = Sat((long)itemQuantity[s] - amount);
                removed = true;
            }
            if (itemQuantity[s] < 1)
            {
                itemSlot[s] = 0;
                itemQuantity[s] = 0;
                AutoSortItem();
            }
        }
        UpdateAmmoUI();
        return removed;
    }

    /// <summary>Takes one piece of <paramref name="id"/> out of the equipment bag; true when found.</summary>
    public bool RemoveEquipment(int id)
    {
        int s = FindEquipmentSlot(id);
        if (s >= equipment.Length) return false;
        equipment[s] = 0;
        AutoSortEquipment();
        return true;
    }

    /// <summary>
    /// A sale from bag slot <paramref name="slot"/>: takes <paramref name="amount"/> units, never more than the
    /// slot holds, and clears and sorts an emptied slot. Returns the units taken (0 for an empty or unknown slot
    /// or an amount below 1).
    /// </summary>
    public int TakeFromSlot(int slot, int amount)
    {
        if (slot < 0 || slot >= itemSlot.Length || slot >= itemQuantity.Length || itemSlot[slot] < 1 || itemQuantity[slot] < 1 || amount < 1)
            return 0;
        int taken = Math.Min(amount, itemQuantity[slot]);
        itemQuantity[slot] -= taken;
        if (itemQuantity[slot] < 1)
        {
            itemSlot[slot] = 0;
            itemQuantity[slot] = 0;
            AutoSortItem();
        }
        UpdateAmmoUI();
        return taken;
    }

    /// <summary>A sale from equipment bag slot <paramref name="slot"/>: empties it and sorts the bag; false when it held nothing.</summary>
    public bool TakeEquipmentAt(int slot)
    {
        if (slot < 0 || slot >= equipment.Length || equipment[slot] < 1) return false;
        equipment[slot] = 0;
        AutoSortEquipment();
        return true;
    }

    /// <summary>Type 0: the first slot holding <paramref name="id"/> has at least <paramref name="qty"/>; type 1: the piece is in the equipment bag.</summary>
    public bool CheckItem(int id, int type, int qty)
    {
        switch (type)
        {
            case (int)ItType.Usable:
                {
                    int s = FindItemSlot(id);
                    return s < itemSlot.Length && itemQuantity[s] >= qty;
                }
            case (int)ItType.Equipment:
                return FindEquipmentSlot(id) < equipment.Length;
            default:
                return false;
        }
    }

    /// <summary>First item slot holding <paramref name="id"/>, or the bag length + 50 when absent.</summary>
    public int FindItemSlot(int id)
    {
        int s = IndexOf(itemSlot, id);
        if (s >= 0) return s;
        World.Log.Write("No Item");
        return itemSlot.Length + NotFoundOffset;
    }

    /// <summary>First equipment slot holding <paramref name="id"/>, or the bag length + 50 when absent.</summary>
    public int FindEquipmentSlot(int id)
    {
        int s = IndexOf(equipment, id);
        if (s >= 0) return s;
        World.Log.Write("No Item");
        return equipment.Length + NotFoundOffset;
    }

    /// <summary>Units of <paramref name="id"/> in the first slot holding it (0 when absent); logs nothing.</summary>
    public int CountOf(int id)
    {
        int s = IndexOf(itemSlot, id);
        return s >= 0 ? itemQuantity[s] : 0;
    }

    static int IndexOf(int[] bag, int id)
    {
        for (int i = 0; i < bag.Length; i++) if (bag[i] == id) return i;
        return -1;
    }

    /// <summary>Uses one unit of the item in bag slot <paramref name="slot"/>: heals, raises base stats, sends its message.</summary>
    public void UseItem(int slot)
    {
        if (slot < 0 || slot >= itemSlot.Length)
        {
            World.Log.Write($"UseItem: there is no item slot {slot}");
            return;
        }
        var db = Data;
        if (db is null) return;
        int id = itemSlot[slot];
        var r = db.Item(id);
        if (r is null)
        {
            World.Log.Write($"UseItem: item {id} is not in the database");
            return;
        }
        if (r.unusable) return;
        var st = Status;
        if (st is not null)
        {
            st.Heal(r.hpRecover, r.mpRecover);
            // Base stats only: the totals follow at the next recomputation.
            st.atk = Sat((long)st.atk + r.atkPlus);
            st.def = Sat((long)st.def + r.defPlus);
            st.matk = Sat((long)st.matk + r.matkPlus);
            st.mdef = Sat((long)st.mdef + r.mdefPlus);
        }
        if (!string.IsNullOrEmpty(r.sendMsg)) GameObject.SendMessage(r.sendMsg);
        itemQuantity[slot]--;
        if (itemQuantity[slot] <= 0)
        {
            itemSlot[slot] = 0;
            itemQuantity[slot] = 0;
        }
        AutoSortItem();
    }

    /// <summary>Closes the gaps of the item bag, keeping the order.</summary>
    public void AutoSortItem()
    {
        Compact(itemSlot, itemQuantity);
        UpdateAmmoUI();
    }

    /// <summary>Closes the gaps of the equipment bag, keeping the order.</summary>
    public void AutoSortEquipment() => Compact(equipment, null);

    static void Compact(int[] ids, int[]? counts)
    {
        int write = 0;
        for (int read = 0; read < ids.Length; read++)
        {
            if (ids[read] == 0) continue;
            if (read != write)
            {
                ids[write] = ids[read];
                ids[read] = 0;
                if (counts is not null && read < counts.Length && write < counts.Length)
                {
                    counts[write] = counts[read];
                    counts[read] = 0;
                }
            }
            write++;
        }
        // An empty slot never keeps a count.
        if (counts is not null)
            for (int i = write; i < ids.Length && i < counts.Length; i++) counts[i] = 0;
    }

    // ------------------------------------------------------------------ the bag window

    Skills.HeroWindowKind Skills.IImmediateWindow.Kind => Skills.HeroWindowKind.Inventory;
    bool Skills.IImmediateWindow.InUse => useLegacyUi;
    bool Skills.IImmediateWindow.IsOpen => menu;

    /// <summary>Opens the bag window (while time runs) or closes it.</summary>
    public void OnOffMenu()
    {
        var time = World.Time;
        if (!menu && time.TimeScale != 0)
        {
            menu = true;
            ResetPosition();
            time.TimeScale = 0;
            World.Input.SetPointerFree(true);
        }
        else if (menu)
        {
            menu = false;
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
        }
    }

    /// <summary>Brings a window dragged off the screen back to its place.</summary>
    public void ResetPosition()
    {
        if (WindowPlace.OffScreen(windowRect, World.Screen)) windowRect = DefaultWindowRect;
    }

    internal static int Sat(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
}
