/*
 * Checks how the hero's inventory adds, removes, finds, sorts and uses items. Each test builds its
 * own BagFixture, writes the bags directly, calls the inventory and compares the bags as text,
 * which catches a wrong slot as well as a wrong count. Parse turns the "id x count" strings of the
 * tables into slots, and ItemBag turns slots back into text. Mind the returned flags: AddItem and
 * AddEquipment answer true when the bag is full, while RemoveItem and RemoveEquipment answer true
 * on success.
 */
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

public class BagTests
{
    /// <summary>
    /// Reads "1x4 3x3" as (1, 4), (3, 3). Empty text is handled first because Split would give one
    /// empty piece that int.Parse rejects; a gap written as "-" is not accepted either.
    /// </summary>
    static (int, int)[] Parse(string bag) => bag.Length == 0 ? [] : bag.Split(' ').Select(p =>
    {
        var xs = p.Split('x');
        return (int.Parse(xs[0]), int.Parse(xs[1]));
    }).ToArray();

    // Bag before, call, bag after, result, whether "Full" was logged.
    public static TheoryData<string, int, int, string, bool, bool> AddCases => new()
    {
        { "1x1 2x1 3x7", 3, 3, "1x1 2x1 3x10", false, false },      // stacks onto slot 2 whatever its count
        { "1x1 2x1", 4, 30, "1x1 2x1 4x30", false, false },         // first empty slot
        { "", 1, 1, "1x1", false, false },
        { "3x2147483647", 3, 5, "3x2147483647", false, false },     // a stack holds at the largest count
        { "1x1 2x1 3x1 4x1 5x1 6x1 1x1 2x1 3x1 4x1 5x1 6x1 1x1 2x1 3x1 4x1", 5, 2,
          "1x1 2x1 3x1 4x1 5x3 6x1 1x1 2x1 3x1 4x1 5x1 6x1 1x1 2x1 3x1 4x1", false, false }, // full bag that holds it still stacks
    };

    /// <summary>
    /// False is the good outcome here, but AddItem also answers false for arguments it rejects, so
    /// the bag text is what proves that something was added.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddCases))]
    public void Adding_stacks_or_takes_the_first_empty_slot(string before, int id, int qty, string after, bool full, bool logged)
    {
        var f = new BagFixture();
        f.Items(Parse(before));
        Assert.Equal(full, f.inv.AddItem(id, qty));
        Assert.Equal(after, f.ItemBag);
        Assert.Equal(logged, f.Log.Contains("Full"));
    }

    [Fact]
    public void A_full_bag_refuses_a_new_item_logs_Full_and_still_refreshes_the_counter()
    {
        var f = new BagFixture();
        // Slot 99 lies outside the bag, so the bow is worn without giving up a slot. Wearing it
        // makes arrows the item the counter follows.
        f.inv.EquipItem(Bow, 99);
        f.Items(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? Potion : Ether, 1)).ToArray());
        // The last of the 16 slots turns into 7 arrows, so the bag is full and holds no silk:
        // adding silk would need a slot of its own.
        f.inv.itemSlot[15] = Arrow;
        f.inv.itemQuantity[15] = 7;
        // After this the counter reads -1, so the 7 at the end can only have been written by the
        // refused AddItem call.
        f.ammo!.Forget();
        string before = f.ItemBag;

        Assert.True(f.inv.AddItem(Silk, 1));
        Assert.Equal(before, f.ItemBag);
        Assert.Contains("Full", f.Log);
        Assert.Equal(7, f.ammo.count);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 3)]
    [InlineData(Potion, 0)]
    [InlineData(Potion, -5)]
    [InlineData(99, 1)] // not in the database
    public void Nothing_is_added_for_a_blank_id_a_count_below_one_or_an_unknown_item(int id, int qty)
    {
        var f = new BagFixture();
        f.Items((Potion, 2));
        // False means "not full" here as well; the rejection shows in the unchanged bag and the
        // "AddItem: " log line.
        Assert.False(f.inv.AddItem(id, qty));
        Assert.Equal("1x2", f.ItemBag);
        Assert.Contains(f.Log, l => l.StartsWith("AddItem: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Equipment_fills_the_first_empty_slot_and_a_full_bag_refuses()
    {
        var f = new BagFixture();
        // The gap lies between two pieces, so filling it, "3 7 4", can be told from appending,
        // which would leave the gap.
        f.Gear(Shell, 0, Helm);
        Assert.False(f.inv.AddEquipment(Ring));
        Assert.Equal("3 7 4", f.GearBag);
        // Eight pieces occupy every equipment slot.
        f.Gear(1, 2, 3, 4, 5, 6, 7, 8);
        Assert.True(f.inv.AddEquipment(Ring));
        Assert.Equal("1 2 3 4 5 6 7 8", f.GearBag);
        Assert.Contains("Full", f.Log);
    }

    // Bag before, id, amount, result, bag after.
    public static TheoryData<string, int, int, bool, string> RemoveCases => new()
    {
        { "1x4 3x3 2x1", 3, 2, true, "1x4 3x1 2x1" },
        { "1x4 3x3 2x1", 3, 5, true, "1x4 2x1" },   // more than is held empties the slot, the rest moves up
        { "1x4 3x3 2x1", 3, 3, true, "1x4 2x1" },
        { "1x4 2x1", 3, 1, false, "1x4 2x1" },      // not held
    };

    [Theory]
    [MemberData(nameof(RemoveCases))]
    public void Removing_takes_from_the_first_stack_and_closes_the_gap(string before, int id, int amount, bool result, string after)
    {
        var f = new BagFixture();
        f.Items(Parse(before));
        Assert.Equal(result, f.inv.RemoveItem(id, amount));
        Assert.Equal(after, f.ItemBag);
        Assert.Equal(!result, f.Log.Contains("No Item"));
    }

    [Fact]
    public void Finding_an_absent_id_answers_past_the_bag_and_checks_read_both_bags()
    {
        var f = new BagFixture();
        f.Items((Potion, 3), (Arrow, 1));
        f.Gear(Shell, Helm);
        // The answers 66 and 58 lie beyond the 16 item slots and 8 equipment slots, so a caller
        // must compare the result with the bag's length before using it as an index.
        Assert.Equal(66, f.inv.FindItemSlot(Silk));
        Assert.Equal(58, f.inv.FindEquipmentSlot(Ring));
        Assert.Equal(1, f.inv.FindItemSlot(Arrow));
        Assert.Equal(1, f.inv.FindEquipmentSlot(Helm));

        // The second argument picks the bag, 0 for items and 1 for equipment; another kind, such
        // as 2, answers false even though the potion is held.
        Assert.True(f.inv.CheckItem(Potion, 0, 3));
        Assert.False(f.inv.CheckItem(Potion, 0, 4));
        Assert.False(f.inv.CheckItem(Silk, 0, 1));
        Assert.True(f.inv.CheckItem(Helm, 1, 3)); // quantity ignored for equipment
        Assert.False(f.inv.CheckItem(Ring, 1, 1));
        Assert.False(f.inv.CheckItem(Potion, 2, 1));
    }

    [Fact]
    public void Removing_equipment_takes_one_piece_and_keeps_the_order()
    {
        var f = new BagFixture();
        f.Gear(Shell, Helm, Shell, Ring);
        // Two shells are in the bag and only the first goes: 3 4 3 7 becomes 4 3 7.
        Assert.True(f.inv.RemoveEquipment(Shell));
        Assert.Equal("4 3 7", f.GearBag);
        Assert.False(f.inv.RemoveEquipment(Boots));
        Assert.Equal("4 3 7", f.GearBag);
    }

    [Fact]
    public void Sorting_closes_gaps_in_order_and_moves_the_counts_along()
    {
        var f = new BagFixture();
        f.Items((0, 0), (Potion, 2), (0, 0), (0, 0), (Arrow, 9), (Ether, 1));
        // Only the gaps close; nothing is ordered by id, so the arrows (4) stay ahead of the ether
        // (2).
        f.inv.AutoSortItem();
        Assert.Equal("1x2 4x9 2x1", f.ItemBag);
        f.Gear(0, Helm, 0, Ring, Shell);
        f.inv.AutoSortEquipment();
        Assert.Equal("4 7 3", f.GearBag);
    }

    [Fact]
    public void Using_heals_within_the_totals_and_spends_one_unit()
    {
        var f = new BagFixture();
        f.stat.health = 70;
        f.stat.mana = 10;
        f.Items((Potion, 2), (Ether, 1), (Arrow, 5));
        // 70 + 50 would be 120, but health is held at the total maximum of 100.
        f.inv.UseItem(0);
        Assert.Equal(100, f.stat.health);
        Assert.Equal("1x1 2x1 4x5", f.ItemBag);

        f.inv.UseItem(1); // the last ether: its slot closes
        Assert.Equal(40, f.stat.mana);
        Assert.Equal("1x1 4x5", f.ItemBag);

        // Slot 1 again, because the spent ether's slot closed and the arrows moved up into it.
        f.inv.UseItem(1); // arrows cannot be used
        f.inv.UseItem(5); // an empty cell stands for the blank, unusable record
        Assert.Equal("1x1 4x5", f.ItemBag);
        f.inv.UseItem(40);
        Assert.Contains("UseItem: there is no item slot 40", f.Log);
    }

    [Fact]
    public void A_tonic_raises_the_base_at_once_and_the_total_at_the_next_recomputation()
    {
        var f = new BagFixture();
        f.Items((Tonic, 1));
        int total = f.stat.addAtk;
        f.inv.UseItem(0);
        Assert.Equal(7, f.stat.atk);
        Assert.Equal(total, f.stat.addAtk);
        // Drinking raised the base from 5 to 7 but left the total alone. Wearing a piece
        // recomputes it: 7 + 2 from the Mitts = 9.
        f.inv.EquipItem(Mitts, 99);
        Assert.Equal(7 + 2, f.stat.addAtk);
    }

    [Fact]
    public void Using_an_item_with_a_message_sends_it_to_the_hero()
    {
        var f = new BagFixture();
        f.Items((Bell, 2));
        f.inv.UseItem(0);
        Assert.Equal(1, f.hero.GetComponent<BellListener>()!.rings);
        Assert.Equal("6x1", f.ItemBag);
    }

    [Fact]
    public void An_antidote_ends_a_poison_before_its_next_tick()
    {
        var f = new BagFixture();
        f.Items((Antidote, 1));
        f.stat.ApplyAbnormalStat(Silkfang.Game.Combat.StatusC.AilmentPoison, 10);
        f.Step(50); // one tick of 2
        Assert.True(f.stat.poison);
        Assert.Equal(98, f.stat.health);
        f.inv.UseItem(0);
        // Five more seconds at 98 health show that the ticking itself has ended, not just the
        // flag.
        f.Step(300);
        Assert.False(f.stat.poison);
        Assert.Equal(98, f.stat.health);
        Assert.Equal("", f.ItemBag);
    }
}
