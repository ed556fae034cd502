/*
 * Checks what wearing, taking off and swapping equipment does to the bag, the hero's totals, the
 * attack controller, the animation drivers and the weapon models. Tests act through InventoryC and
 * then read the other components, because a single EquipItem call feeds them all. Contributions
 * and Extras flatten the figures into one string each, so a comparison also catches a value that
 * should not have moved. EquipItem's second argument is the bag slot the piece leaves; 99 lies
 * outside the bag, so the piece is worn without emptying a slot.
 */
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Items;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

public class EquipTests
{
    /// <summary>
    /// The left part is what the equipment adds, the right part the totals. They are not built
    /// alike: addAtk contains the hero's base attack of 5, while addDef leaves out the base defence
    /// of 3 and reads 0 with nothing worn.
    /// </summary>
    static string Contributions(StatusC s) =>
        $"atk {s.weaponAtk} def {s.addDef} matk {s.weaponMatk} mdef {s.addMdef} hp {s.addHP} mp {s.addMP} | " +
        $"total atk {s.addAtk} maxhp {s.totalMaxHealth} maxmp {s.totalMaxMana}";

    /// <summary>
    /// Resistances come from eqResist, the equipment's share alone. The flag prints as "True" or
    /// "False", and expected strings must use that spelling.
    /// </summary>
    static string Extras(StatusC s) =>
        $"poison {s.eqResist.poisonResist} web {s.eqResist.webResist} stun {s.eqResist.stunResist} | " +
        $"jump2 {s.hiddenStatus.doubleJump} guard {s.hiddenStatus.autoGuard} drain {s.hiddenStatus.drainTouch} mp- {s.hiddenStatus.mpReduce}";

    /// <summary>
    /// Follows the base values BagFixture gives the hero (attack 5, health 100, mana 50) and has to
    /// change with them.
    /// </summary>
    const string Bare = "atk 0 def 0 matk 0 mdef 0 hp 0 mp 0 | total atk 5 maxhp 100 maxmp 50";
    const string NoExtras = "poison 0 web 0 stun 0 | jump2 False guard 0 drain 0 mp- 0";

    // Piece, its slot, the contributions while it is worn alone, the resistances and hidden abilities.
    public static TheoryData<int, EqType, string, string> Slots => new()
    {
        { Blade, EqType.Weapon, "atk 10 def 0 matk 0 mdef 0 hp 0 mp 0 | total atk 15 maxhp 100 maxmp 50", NoExtras },
        { Shell, EqType.Armor, "atk 0 def 5 matk 0 mdef 0 hp 20 mp 0 | total atk 5 maxhp 120 maxmp 50", NoExtras },
        { Ring, EqType.Accessory, Bare, "poison 30 web 5 stun 0 | jump2 False guard 10 drain 4 mp- 20" },
        { Helm, EqType.Headgear, "atk 0 def 2 matk 0 mdef 3 hp 0 mp 0 | total atk 5 maxhp 100 maxmp 50", NoExtras },
        { Mitts, EqType.Gloves, "atk 2 def 0 matk 1 mdef 0 hp 0 mp 0 | total atk 7 maxhp 100 maxmp 50", NoExtras },
        { Boots, EqType.Boots, "atk 0 def 1 matk 0 mdef 0 hp 0 mp 10 | total atk 5 maxhp 100 maxmp 60", "poison 0 web 0 stun 0 | jump2 True guard 0 drain 0 mp- 0" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_slot_wears_its_piece_from_the_bag_and_gives_it_back_with_the_totals(int id, EqType slot, string worn, string extras)
    {
        var f = new BagFixture();
        // The second entry only fills the bag so that order shows; in this table its id, 5, is the
        // Mitts.
        f.Gear(id, Silk);
        Assert.Equal(Bare, Contributions(f.stat));

        f.inv.EquipItem(id, 0);
        Assert.Equal(id, f.inv.WornIn(slot));
        Assert.Equal("5", f.GearBag);
        Assert.Equal(worn, Contributions(f.stat));
        Assert.Equal(extras, Extras(f.stat));

        // The piece comes back at the end, not in its old slot: for the Blade the bag goes "1 5",
        // "5", "5 1".
        f.inv.UnEquip(id);
        Assert.Equal(0, f.inv.WornIn(slot));
        Assert.Equal($"5 {id}", f.GearBag);
        Assert.Equal(Bare, Contributions(f.stat));
        Assert.Equal(NoExtras, Extras(f.stat));
    }

    [Fact]
    public void Every_worn_slot_adds_up_and_the_reserve_weapon_adds_nothing()
    {
        var f = new BagFixture();
        // Attack is 10 + 1 = 11, or 16 with the base 5; defence is 5 + 2 + 1 = 8; poison
        // resistance is 30 from the Ring and 15 from the Bracer.
        foreach (int id in new[] { Blade, Shell, Ring, Helm, Bracer, Boots }) f.inv.EquipItem(id, 99);
        f.inv.subWeaponEquip = Bow;
        // The reserve was written straight to the field, so the sums must be recomputed by hand;
        // without this call the Bow's 6 attack could not have shown up in any case.
        f.inv.SettingEquipmentStatus();
        Assert.Equal("atk 11 def 8 matk 0 mdef 3 hp 20 mp 10 | total atk 16 maxhp 120 maxmp 60", Contributions(f.stat));
        Assert.Equal("poison 45 web 5 stun 50 | jump2 True guard 10 drain 4 mp- 20", Extras(f.stat));
        // The fighter's own resistances add to the equipment's.
        Assert.Equal(45, f.stat.totalResist.poisonResist);
    }

    [Fact]
    public void Wearing_armour_over_armour_puts_the_old_piece_at_the_end_of_the_bag()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Shell, 99);
        // Allowed only while the Shell's 20 extra health is worn; it sets up the drop to 100
        // below.
        f.stat.health = 120;
        f.Gear(Carapace, Helm, Ring);
        // The Carapace leaves slot 0 first, the others move up, and the Shell joins behind them: 8
        // 4 7 becomes 4 7 3.
        f.inv.EquipItem(Carapace, 0);
        Assert.Equal(Carapace, f.inv.armorEquip);
        Assert.Equal("4 7 3", f.GearBag);
        Assert.Equal(8, f.stat.addDef);
        // The shell's health bonus is gone and health is held at the new maximum.
        Assert.Equal(100, f.stat.totalMaxHealth);
        Assert.Equal(100, f.stat.health);
    }

    [Fact]
    public void Wearing_over_a_full_bag_is_refused_when_the_old_piece_has_nowhere_to_go()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Shell, 99);
        // Eight pieces fill the bag, and none of them is the Carapace.
        f.Gear(Helm, Ring, Mitts, Boots, Bow, Stick, Blade, Helm);

        f.inv.EquipItem(Carapace, 99); // from a shop or a reward, not from the bag
        Assert.Equal(Shell, f.inv.armorEquip);
        Assert.Equal("4 7 5 6 2 9 1 4", f.GearBag);
        Assert.Equal(5, f.stat.addDef);
        Assert.Contains(f.Log, l => l.StartsWith("Full: no room in the bag for \"Shell\"", StringComparison.Ordinal));

        // From the bag itself there is room: the slot it leaves.
        f.Gear(Carapace, Ring, Mitts, Boots, Bow, Stick, Blade, Helm);
        // Seven pieces remain once the Carapace has left slot 0, so the Shell takes the eighth
        // place.
        f.inv.EquipItem(Carapace, 0);
        Assert.Equal(Carapace, f.inv.armorEquip);
        Assert.Equal("7 5 6 2 9 1 4 3", f.GearBag);

        // An empty slot takes nothing off, so a full bag does not matter.
        f.Gear(Helm, Ring, Mitts, Boots, Bow, Stick, Blade, Helm);
        f.inv.EquipItem(Bracer, 99);
        Assert.Equal(Bracer, f.inv.glovesEquip);
    }

    [Fact]
    public void Taking_off_into_a_full_bag_changes_nothing()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Helm, 99);
        f.Gear(Helm, Ring, Mitts, Boots, Bow, Stick, Blade, Shell);
        // The refusal comes before any change: the Helm stays worn and its 2 defence still counts.
        f.inv.UnEquip(Helm);
        Assert.Equal(Helm, f.inv.hatEquip);
        Assert.Equal(2, f.stat.addDef);
        Assert.Contains("Full", f.Log);
    }

    [Fact]
    public void A_weapon_hands_its_attack_template_class_sound_and_combo_to_the_attack_controller()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Blade, 99);
        var a = f.atk;
        Assert.Same(f.bladeHit.Transform, a.attackPrefab);
        Assert.Equal(1, a.weaponType);
        Assert.Equal(0, a.requireItemId);
        Assert.Equal("", a.requireItemName); // the blank record's name
        Assert.Equal(f.bladeCombo, a.attackCombo);
        // Same clips, separate array: changing the controller's combo leaves the database record
        // as it was.
        Assert.NotSame(f.db.equipment[Blade].attackCombo, a.attackCombo);
        // Each combo clip must also be known to the hero's Animation under its own name, placed on
        // layer 15.
        Assert.All(f.bladeCombo, c => Assert.Equal(15, f.player[c.name].layer));
        Assert.True(a.canBlock);
        Assert.Equal(0.2f, a.attackSpeed);
        Assert.Equal(0.1f, a.atkDelay1);
        Assert.False(f.ammo!.shown);

        // A weapon without its own template keeps the one armed before it.
        f.inv.EquipItem(Stick, 99);
        Assert.Same(f.bladeHit.Transform, a.attackPrefab);
        Assert.Equal(3, a.weaponType);
        // ... and without combo clips it keeps the combo and timings too.
        Assert.Equal(f.bladeCombo, a.attackCombo);
        Assert.Equal(0.2f, a.attackSpeed);
    }

    [Fact]
    public void A_ranged_weapon_arms_its_projectile_and_shows_its_ammunition()
    {
        var f = new BagFixture();
        // The arrows sit in slot 1 behind the potion, so the counter has to find them by id.
        f.Items((Potion, 1), (Arrow, 12));
        f.inv.EquipItem(Bow, 99);
        var a = f.atk;
        Assert.Same(f.arrowShot.Transform, a.attackPrefab);
        Assert.Equal(Arrow, a.requireItemId);
        // The name and the counter's icon come from usable record 4, to which the Bow's
        // requireItemId points.
        Assert.Equal("Arrow", a.requireItemName);
        Assert.Equal(whileAtk.WalkFree, a.whileAttack);
        Assert.Equal([f.bowShot], a.attackCombo);
        Assert.True(f.ammo!.shown);
        Assert.Same(f.arrowSprite, f.ammo.sprite);
        Assert.Equal(12, f.ammo.count);

        f.inv.RemoveItem(Arrow, 1);
        // No frame is stepped in between: RemoveItem itself updates the counter.
        Assert.Equal(11, f.ammo.count);

        // Back to a melee weapon: the counter goes away.
        f.inv.EquipItem(Blade, 99);
        Assert.False(f.ammo.shown);
        Assert.Equal(0, a.requireItemId);
    }

    [Fact]
    public void A_swing_with_the_bow_spends_an_arrow_and_without_arrows_it_is_refused()
    {
        var f = new BagFixture();
        f.Items((Arrow, 1));
        f.inv.EquipItem(Bow, 99);
        var input = f.input;
        input.Hold("left ctrl");
        // Three frames cover the Bow's attackDelay of 0.05 s, and the only arrow is gone by then.
        f.Step(3);
        Assert.Equal("", f.ItemBag);
        Assert.Equal(0, f.ammo!.count);
        // The key is still held, and a second is longer than the Bow's attackSpeed of 0.5 s, so
        // another swing is tried with no arrow left.
        f.Step(60);
        Assert.Contains("Require Arrow", f.Log);
    }

    [Fact]
    public void An_unset_later_combo_clip_is_left_out_of_the_combo()
    {
        var f = new BagFixture();
        f.inv.EquipItem(GapBlade, 99);
        // Three entries with a null in the middle become two. The clip after the gap must still be
        // registered, which the layer check below confirms.
        Assert.Equal([f.bladeCombo[0], f.bladeCombo[2]], f.atk.attackCombo);
        Assert.Equal(15, f.player[f.bladeCombo[2].name].layer);
    }

    [Fact]
    public void Any_piece_with_a_run_clip_changes_the_heros_run()
    {
        var f = new BagFixture();
        // Taken before the change, to show that only the run clip is replaced.
        var idle = f.clips!.idle;
        f.inv.EquipItem(Shell, 99);
        Assert.Same(f.shellRun, f.clips.run);
        Assert.Same(idle, f.clips.idle);
    }

    [Fact]
    public void An_animator_hero_gets_the_weapon_stance_and_the_whole_combo()
    {
        // The same Gap Blade that loses its empty entry on a clip-driven hero keeps all three
        // entries here.
        var f = new BagFixture(mecanim: true);
        f.inv.EquipItem(GapBlade, 99);
        Assert.Equal(3, f.atk.attackCombo.Length); // the animator plays states by name; empty entries stay
        Assert.Null(f.atk.attackCombo[1]);
        f.inv.EquipItem(Bow, 99);
        // The Bow's weaponType reaches the Animator as the integer parameter the fixture declared.
        Assert.Equal(2, f.animator!.GetInteger("weaponType"));
        Assert.Equal(whileAtk.WalkFree, f.atk.whileAttack);
        Assert.Equal(0.5f, f.atk.attackSpeed);
        // Armour does not touch the weapon's timings.
        f.inv.EquipItem(Shell, 99);
        Assert.Equal(0.5f, f.atk.attackSpeed);
    }

    [Fact]
    public void The_model_goes_to_every_holder_or_only_the_first_and_no_model_leaves_the_old_one()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Blade, 99);
        f.Step();
        Assert.Equal(["BladeModel", "BladeModel"], f.ShownModels());
        // The holder array now points at the copies of the model, no longer at the holders the
        // fixture put there.
        Assert.All(f.inv.weapon, h => Assert.Equal("BladeModel", h!.Name));

        f.inv.EquipItem(Stick, 99); // no model
        f.Step();
        Assert.Equal(["BladeModel", "BladeModel"], f.ShownModels());

        f.inv.EquipItem(Bow, 99); // first holder only
        f.Step();
        Assert.Equal(["BowModel"], f.ShownModels());
        // The second entry stays in the array but is switched off, so code that walks the holders
        // still finds two.
        Assert.False(f.inv.weapon[1]!.ActiveSelf);
        // The copy sits where the holder sat.
        var at = f.inv.weapon[0]!.Transform.LocalPosition;
        // The expected point is the first holder's offset from the head. A small tolerance absorbs
        // float rounding, and the actual position is printed on failure.
        Assert.True(System.Numerics.Vector3.Distance(new(-0.2f, 0, 0.1f), at) < 1e-4f, at.ToString());
        Assert.Equal("Head", f.inv.weapon[0]!.Transform.Parent!.Name);
    }

    [Fact]
    public void Taking_the_weapon_off_arms_the_fist_and_keeps_the_last_combo_and_timings()
    {
        var f = new BagFixture();
        f.Items((Arrow, 5));
        f.inv.EquipItem(Bow, 99);
        // Template, weapon class, ammunition and model go back to the unarmed state; combo, attack
        // speed and movement mode stay the Bow's.
        f.inv.UnEquip(Bow);
        f.Step();
        var a = f.atk;
        Assert.Same(f.fist.Transform, a.attackPrefab);
        Assert.Equal(0, a.weaponType);
        Assert.Equal(0, a.requireItemId);
        Assert.Equal("", a.requireItemName);
        Assert.False(f.ammo!.shown);
        Assert.Empty(f.ShownModels());
        Assert.Equal([f.bowShot], a.attackCombo);
        Assert.Equal(0.5f, a.attackSpeed);
        Assert.Equal(whileAtk.WalkFree, a.whileAttack);
        Assert.Equal("2", f.GearBag);
        Assert.Equal(0, f.stat.weaponAtk);
    }

    // Worn, reserve, bag before; worn, reserve, bag after; whether the fist is armed.
    public static TheoryData<int, int, bool, int, int, bool> Swaps => new()
    {
        { Blade, Bow, false, Bow, Blade, false },
        { Blade, 0, false, 0, Blade, true },
        { Blade, 0, true, 0, Blade, true },   // a full bag does not stop an empty hand
        { 0, Bow, true, Bow, 0, false },
        { Blade, Bow, true, Bow, Blade, false },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void Swapping_exchanges_hand_and_reserve_and_leaves_the_bag(int worn, int reserve, bool fullBag, int wornAfter, int reserveAfter, bool fist)
    {
        var f = new BagFixture();
        f.inv.EquipItem(worn, 99);
        f.inv.subWeaponEquip = reserve;
        // Eight pieces leave no free slot, which a swap does not need because it never passes
        // through the bag.
        if (fullBag) f.Gear(Helm, Ring, Mitts, Boots, Stick, Stick, Shell, Helm);
        else f.Gear(Helm);
        string bag = f.GearBag;

        f.inv.SwapWeapon();
        f.Step();
        Assert.Equal(wornAfter, f.inv.weaponEquip);
        Assert.Equal(reserveAfter, f.inv.subWeaponEquip);
        Assert.Equal(bag, f.GearBag);
        // Checked both ways: the fist must be armed when the hand ends up empty and must not be
        // when it holds a weapon.
        Assert.Equal(fist, ReferenceEquals(f.fist.Transform, f.atk.attackPrefab));
        // An empty hand reads the blank record at index 0, so this line covers that case too.
        Assert.Equal(f.db.equipment[wornAfter].attack, f.stat.weaponAtk);
        if (fist) Assert.Empty(f.ShownModels());
    }

    [Fact]
    public void The_r_key_swaps_through_the_attack_controller()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Blade, 99);
        f.inv.subWeaponEquip = Bow;
        var input = f.input;
        input.Tap("r");
        // One tap and one frame must give the same exchange as a direct SwapWeapon call.
        f.Step();
        Assert.Equal(Bow, f.inv.weaponEquip);
        Assert.Equal(Blade, f.inv.subWeaponEquip);
    }

    [Fact]
    public void Unknown_ids_change_nothing_and_are_logged()
    {
        var f = new BagFixture();
        f.inv.EquipItem(Blade, 99);
        // Written past the inventory's checks so that SwapWeapon is the one to meet the unknown
        // id; the table ends at 11.
        f.inv.subWeaponEquip = 77;
        f.inv.EquipItem(55, 99);
        f.inv.UnEquip(56);
        f.inv.SwapWeapon();
        // Hand and reserve are both as before, so the swap is refused before either side of the
        // exchange is written.
        Assert.Equal(Blade, f.inv.weaponEquip);
        Assert.Equal(77, f.inv.subWeaponEquip);
        Assert.Contains("EquipItem: equipment 55 is not in the database", f.Log);
        Assert.Contains("UnEquip: equipment 56 is not in the database", f.Log);
        Assert.Contains(f.Log, l => l.StartsWith("SwapWeapon: reserve weapon 77", StringComparison.Ordinal));
    }
}
