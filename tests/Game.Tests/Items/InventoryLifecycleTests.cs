/*
 * Checks how an inventory starts up, is saved and is loaded again, and how it copes with bad
 * records or a bad item database. Each test builds its own BagFixture, whose configure callback
 * sets the fields a designer would have filled in. Records pass through a KeyValueStore:
 * WriteRecord and SaveData fill it, ReadRecord loads it, and RecordKeys decides which key names
 * are used. After a load the tests look at the bag strings, the worn slots, the attack trigger,
 * the ammo counter and the stat totals, because a load has to bring all of them into line.
 */
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Persistence;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

public class InventoryLifecycleTests
{
    /// <summary>
    /// No test step calls EquipItem here, so the 6 attack, the 120 health and the changed attack
    /// prefab all have to come from start-up reading the preset fields.
    /// </summary>
    [Fact]
    public void When_first_enabled_the_designer_set_pieces_count_and_the_weapon_is_handed_over()
    {
        var f = new BagFixture(configure: b =>
        {
            b.inv.autoSetToAtkTrigger = true;
            b.inv.weaponEquip = Bow;
            b.inv.armorEquip = Shell;
            // The counter is expected to show this stack's quantity, 9, because the Bow shoots the
            // Arrow item.
            b.inv.itemSlot[0] = Arrow;
            b.inv.itemQuantity[0] = 9;
        });
        Assert.Equal(Bow, f.inv.weaponEquip);
        Assert.Same(f.arrowShot.Transform, f.atk.attackPrefab);
        Assert.Equal(6, f.stat.weaponAtk);
        Assert.Equal(120, f.stat.totalMaxHealth);
        Assert.Equal("", f.GearBag); // nothing was worn before, so nothing went to the bag
        // The counter registers in the same first frame; the inventory fills it a moment later.
        f.Step(4);
        Assert.True(f.ammo!.shown);
        Assert.Equal(9, f.ammo.count);
    }

    /// <summary>
    /// The totals follow weaponEquip alone, while the attack prefab changes only when
    /// autoSetToAtkTrigger is set. The Blade therefore adds its 10 attack although the fist stays
    /// armed.
    /// </summary>
    [Fact]
    public void Without_the_hand_over_flag_the_designer_weapon_counts_but_the_attack_stays()
    {
        var f = new BagFixture(configure: b => b.inv.weaponEquip = Blade);
        Assert.Equal(10, f.stat.weaponAtk);
        Assert.Same(f.fist.Transform, f.atk.attackPrefab);
    }

    /// <summary>
    /// Leaving out the fixture's own display makes the late one the only counter, so its 4 cannot
    /// have come from a fill done during start-up.
    /// </summary>
    [Fact]
    public void A_counter_that_registers_after_the_hero_is_filled_a_moment_later()
    {
        var f = new BagFixture(withDisplay: false, configure: b =>
        {
            b.inv.autoSetToAtkTrigger = true;
            b.inv.weaponEquip = Bow;
            b.inv.itemSlot[0] = Arrow;
            b.inv.itemQuantity[0] = 4;
        });
        // Created after the fixture is complete, so the hero is already running when this counter
        // appears.
        var late = new AmmoReadout(f.world, "LateCounter");
        f.Step(5);
        Assert.True(late.shown);
        Assert.Equal(4, late.count);
    }

    /// <summary>
    /// Writes one hero under two key schemes, then loads each into a fresh hero and applies the
    /// same checks, so a slot missing from either scheme fails.
    /// </summary>
    [Fact]
    public void A_save_slot_and_the_carry_over_record_bring_back_bags_cash_and_all_seven_slots()
    {
        var f = new BagFixture();
        f.Items((Potion, 3), (Arrow, 20));
        f.Gear(Carapace, Stick);
        foreach (int id in new[] { Bow, Shell, Ring, Helm, Mitts, Boots }) f.inv.EquipItem(id, 99);
        // Set as a field so that the Bow stays the main weapon; with the six pieces above, all
        // seven slots are now filled.
        f.inv.subWeaponEquip = Blade;
        f.inv.cash = 1234;
        var store = f.world.Store;
        f.inv.WriteRecord(store, RecordKeys.Slot(1));
        // Slot keys end with the bag index followed by the save slot: Item01 is index 0 in slot 1,
        // and ItemQty11 is index 1 in slot 1. Worn pieces carry only the slot number, and
        // carry-over keys take a Temp prefix and no slot number.
        Assert.Equal(Potion, store.GetInt("Item01"));
        Assert.Equal(20, store.GetInt("ItemQty11"));
        Assert.Equal(Helm, store.GetInt("HatEquip1"));
        f.stat.SaveData(); // the carry-over record
        Assert.Equal(Mitts, store.GetInt("TempGlovesEquip"));
        Assert.Equal(Arrow, store.GetInt("TempItem1"));

        foreach (var keys in new[] { RecordKeys.Slot(1), RecordKeys.CarryOver })
        {
            var g = new BagFixture();
            g.world.Store = store;
            g.inv.ReadRecord(store, keys);
            Assert.Equal("1x3 4x20", g.ItemBag);
            Assert.Equal("8 9", g.GearBag);
            Assert.Equal(1234, g.inv.cash);
            Assert.Equal((Bow, Blade, Shell, Ring, Helm, Mitts, Boots),
                (g.inv.weaponEquip, g.inv.subWeaponEquip, g.inv.armorEquip, g.inv.accessoryEquip, g.inv.hatEquip, g.inv.glovesEquip, g.inv.bootsEquip));
            Assert.Same(g.arrowShot.Transform, g.atk.attackPrefab);
            Assert.Equal(20, g.ammo!.count);
            // The totals count every loaded piece.
            Assert.Equal(6 + 2, g.stat.weaponAtk);
            // The Shell gives 5, and the Helm and Boots give the other 3 between them.
            Assert.Equal(5 + 2 + 1, g.stat.addDef);
            Assert.Equal(120, g.stat.totalMaxHealth);
            Assert.True(g.stat.hiddenStatus.doubleJump);
        }
    }

    /// <summary>
    /// The store lacks the hat and boots keys, and a missing key of that kind must leave the worn
    /// piece alone. A missing weapon key is different: it loads as 0, as the next test shows.
    /// </summary>
    [Fact]
    public void An_older_record_without_head_hands_and_feet_keeps_the_heros_own_pieces()
    {
        var store = new KeyValueStore();
        store.SetInt("WeaEquip0", Blade);
        store.SetInt("ArmoEquip0", Shell);
        var f = new BagFixture(configure: b => { b.inv.hatEquip = Helm; b.inv.bootsEquip = Boots; });
        f.inv.ReadRecord(store, RecordKeys.Slot(0));
        Assert.Equal(Helm, f.inv.hatEquip);
        Assert.Equal(Boots, f.inv.bootsEquip);
        Assert.Equal(Shell, f.inv.armorEquip);
        Assert.Equal(5 + 2 + 1, f.stat.addDef);
    }

    /// <summary>
    /// Only the armour key of slot 2 exists, so the weapon reads as 0 and the Bow must come off
    /// completely: attack prefab, ammo requirement, counter, model and attack total.
    /// </summary>
    [Fact]
    public void Loading_a_bare_hand_re_arms_the_fist_and_recomputes_the_totals()
    {
        var store = new KeyValueStore();
        store.SetInt("ArmoEquip2", Carapace);
        var f = new BagFixture();
        f.inv.EquipItem(Bow, 99);
        f.Step();
        f.inv.ReadRecord(store, RecordKeys.Slot(2));
        f.Step();
        Assert.Equal(0, f.inv.weaponEquip);
        Assert.Same(f.fist.Transform, f.atk.attackPrefab);
        Assert.Equal(0, f.atk.requireItemId);
        Assert.False(f.ammo!.shown);
        Assert.Empty(f.ShownModels());
        Assert.Equal(0, f.stat.weaponAtk);
        Assert.Equal(8, f.stat.addDef);
    }

    /// <summary>
    /// Each bad id sits at index 0 with a good one at index 1, so a load that stopped at the first
    /// bad entry would lose the Potion and the Helm.
    /// </summary>
    [Fact]
    public void A_record_with_ids_the_database_does_not_know_drops_them_and_keeps_the_rest()
    {
        var store = new KeyValueStore();
        store.SetInt("TempItem0", 500);
        store.SetInt("TempItemQty0", 3);
        store.SetInt("TempItem1", Potion);
        store.SetInt("TempItemQty1", 2);
        store.SetInt("TempEquipm0", -4);
        store.SetInt("TempEquipm1", Helm);
        store.SetInt("TempWeaEquip", 900);
        var f = new BagFixture();
        f.inv.ReadRecord(store, RecordKeys.CarryOver);
        Assert.Equal("1x2", f.ItemBag);
        Assert.Equal("4", f.GearBag);
        Assert.Equal(0, f.inv.weaponEquip);
        Assert.Contains(f.Log, l => l.Contains("item 500 x3", StringComparison.Ordinal));
        Assert.Contains(f.Log, l => l.Contains("equipment 900", StringComparison.Ordinal));
    }

    // An edited save: each stored value reads as the nearest one the game could have written, with a line.
    [Theory]
    [InlineData("Cash0", -300, "cash", 0, "\"Cash0\" of -300")]
    [InlineData("Cash0", int.MinValue, "cash", 0, "out of range")]
    [InlineData("ArmoEquip0", Blade, "armour", 0, "equipment 1 (\"Fang Blade\")")]   // a weapon's attack worn as armour
    [InlineData("AccEquip0", Mitts, "accessory", 0, "not worn there")]
    [InlineData("HatEquip0", Carapace, "headgear", 0, "not worn there")]
    [InlineData("GlovesEquip0", Ring, "gloves", 0, "not worn there")]
    [InlineData("BootsEquip0", Helm, "boots", 0, "not worn there")]
    [InlineData("SubEquip0", Shell, "reserve", 0, "not worn there")]
    [InlineData("WeaEquip0", Carapace, "weapon", 0, "not worn there")]
    [InlineData("ArmoEquip0", Shell, "armour", Shell, null)]
    public void Tampered_values_of_a_saved_record_read_as_the_nearest_valid_one(string key, int stored, string slot, int read, string? logged)
    {
        var store = new KeyValueStore();
        // The two Cash0 rows overwrite this 40 on the next line; in the other rows it is a valid
        // value that must not cause a log line.
        store.SetInt("Cash0", 40);
        store.SetInt(key, stored);
        var f = new BagFixture();
        f.inv.ReadRecord(store, RecordKeys.Slot(0));
        // The slot label of the row picks the field to compare; "weapon" takes the default arm.
        int got = slot switch
        {
            "cash" => f.inv.cash,
            "armour" => f.inv.armorEquip,
            "accessory" => f.inv.accessoryEquip,
            "headgear" => f.inv.hatEquip,
            "gloves" => f.inv.glovesEquip,
            "boots" => f.inv.bootsEquip,
            "reserve" => f.inv.subWeaponEquip,
            _ => f.inv.weaponEquip,
        };
        Assert.Equal(read, got);
        // Nothing of a dropped piece reaches the totals, and no other slot took it.
        Assert.Equal(read == Shell ? 5 : 0, f.stat.addDef);
        Assert.Equal(0, f.stat.weaponAtk);
        Assert.Equal(read == Shell ? Shell : 0, f.inv.armorEquip);
        // A null text marks the valid row, where no line starting with "Saved" may appear.
        if (logged is null) Assert.DoesNotContain(f.Log, l => l.StartsWith("Saved", StringComparison.Ordinal));
        else Assert.Contains(f.Log, l => l.StartsWith("Saved", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_whose_entry_0_is_not_blank_says_so()
    {
        var world = new World();
        // The entry is spoiled on the template before Instantiate, so the check that runs on the
        // live copy already sees it.
        var go = world.CreateTemplate("Db");
        var db = go.AddComponent<ItemDataC>();
        db.equipment[0] = new Equip(); // attack 5 would count for every empty slot
        world.Instantiate(go, default, System.Numerics.Quaternion.Identity);
        Assert.Contains(world.Log.Lines, l => l.Contains("equipment entry 0 should be blank", StringComparison.Ordinal));
        // The usable items were left alone, so the two tables must be judged separately.
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("usable entry 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two failed equips must give a single log line, so the message is not repeated on each call.
    /// </summary>
    [Fact]
    public void Without_a_database_equipping_is_skipped_with_one_line_and_the_bag_still_works()
    {
        var f = new BagFixture(configure: b => b.inv.database = null);
        f.inv.EquipItem(Blade, 99);
        f.inv.EquipItem(Bow, 99);
        Assert.Equal(0, f.inv.weaponEquip);
        Assert.Single(f.Log, l => l.Contains("has no item database", StringComparison.Ordinal));
        // The result is false although both potions went in, as the bag shows, so false does not
        // mean that nothing was added.
        Assert.False(f.inv.AddItem(Potion, 2));
        Assert.Equal("1x2", f.ItemBag);
    }
}
