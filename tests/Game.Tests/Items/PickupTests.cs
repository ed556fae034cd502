/*
 * Checks what happens when a hero touches a pickup and what remains drop when they roll their
 * table. PickupYard wraps a BagFixture, parks the hero far away and builds pickups; a test places
 * them, steps once, moves the hero on and reads the bag, the popups and the log. DropTests works
 * in a bare world instead: it reseeds the random generator, creates a DropItemC and steps one
 * frame, in which the rolls happen. Its expected results depend on the order of random draws, so
 * an extra draw in the drop code changes them.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

/// <summary>A hero far from three pickups it can walk onto; popups are recorded by text.</summary>
sealed class PickupYard
{
    public readonly BagFixture f;
    public readonly GameObject popupTemplate;
    public World world => f.world;

    public PickupYard(Action<GameObject>? heroExtra = null)
    {
        f = new BagFixture(configure: b =>
        {
            var cc = b.hero.AddComponent<CharacterController>();
            cc.radius = 0.5f;
            cc.height = 1.2f;
            // A pickup answers only to an object with this tag that also has an inventory.
            b.hero.Tag = "Player";
            b.hero.Transform.Position = new Vector3(0, 0, -20);
            // Runs inside the fixture's configure step, so a test can give the hero further
            // components, such as a second collider.
            heroExtra?.Invoke(b.hero);
        });
        popupTemplate = world.CreateTemplate("Popup");
        popupTemplate.AddComponent<DamagePopupC>();
    }

    /// <summary>A pickup whose trigger sits on a child of its model, as shipped pickups do.</summary>
    public T Pickup<T>(Vector3 at, Action<T>? setup = null, bool withPopup = true) where T : PickupC, new()
    {
        var root = world.CreateObject(typeof(T).Name + "Model");
        root.Transform.Position = at;
        var child = world.CreateObject("Trigger");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<SphereCollider>().radius = 0.6f;
        var p = child.AddComponent<T>();
        // Set before setup runs, so a test's setup may still replace it.
        if (withPopup) p.popup = popupTemplate.Transform;
        setup?.Invoke(p);
        // The component sits on the child, so a test that needs the model reaches it through
        // Transform.Parent.
        return p;
    }

    /// <summary>
    /// Jumps straight to the point without walking; the two steps let the touch be noticed and its
    /// results appear.
    /// </summary>
    public void MoveHero(Vector3 to)
    {
        f.hero.Transform.Position = to;
        f.Step(2);
    }

    /// <summary>
    /// Popup text is read from the damage field, which holds a string and so carries item names as
    /// well as numbers.
    /// </summary>
    public string[] Popups() => world.Objects.Where(o => o.Name == "Popup" && !o.IsDestroyed)
        .Select(o => o.GetComponent<DamagePopupC>()!.damage).ToArray();

    /// <summary>
    /// Looks at the topmost object, so a pickup that destroyed only its trigger child would not
    /// count as gone. Where pickups sit in a group the topmost object is the group, so that test
    /// checks the parts directly.
    /// </summary>
    public static bool Gone(Component c) => c.GameObject.Transform.Root.GameObject.IsDestroyed;
}

public class PickupTests
{
    [Fact]
    public void An_item_pickup_gives_its_count_shows_its_text_and_removes_the_whole_pickup()
    {
        var y = new PickupYard();
        var p = y.Pickup<AddItemC>(new Vector3(0, 0.5f, 0), a => { a.itemID = Potion; a.itemQuantity = 3; a.textPopup = "Potion x3"; });
        y.f.Step();
        y.MoveHero(Vector3.Zero);
        Assert.Equal("1x3", y.f.ItemBag);
        Assert.Equal(["Potion x3"], y.Popups());
        Assert.True(PickupYard.Gone(p));
    }

    /// <summary>
    /// The count of 5 is ignored for equipment: one Helm, id 4, reaches the gear bag and nothing
    /// reaches the item bag.
    /// </summary>
    [Fact]
    public void An_equipment_pickup_gives_one_piece_whatever_its_count()
    {
        var y = new PickupYard();
        y.Pickup<AddItemC>(Vector3.Zero, a => { a.itemID = Helm; a.itemQuantity = 5; a.itemType = ItType.Equipment; });
        y.f.Step();
        y.MoveHero(Vector3.Zero);
        Assert.Equal("4", y.f.GearBag);
        Assert.Equal("", y.f.ItemBag);
    }

    [Fact]
    public void A_pickup_touched_with_a_full_bag_stays_and_is_taken_after_making_room()
    {
        var y = new PickupYard();
        // Eight pieces fill the gear bag, so the Ring finds no room.
        y.f.Gear(1, 2, 3, 4, 5, 6, 7, 8);
        var p = y.Pickup<AddItemC>(Vector3.Zero, a => { a.itemID = Ring; a.itemType = ItType.Equipment; a.textPopup = "Ring"; });
        y.f.Step();
        y.MoveHero(Vector3.Zero);
        Assert.False(PickupYard.Gone(p));
        Assert.Empty(y.Popups());
        Assert.Contains("Full", y.f.Log);

        y.f.inv.RemoveEquipment(Shell);
        // The hero steps off and on again to make a fresh touch now that there is room.
        y.MoveHero(new Vector3(0, 0, -20));
        y.MoveHero(Vector3.Zero);
        Assert.True(PickupYard.Gone(p));
        // Removing the Shell, id 3, closes its gap, and the Ring, id 7, goes in at the end.
        Assert.Equal("1 2 4 5 6 7 8 7", y.f.GearBag);
    }

    /// <summary>
    /// The sphere and the character controller both overlap the pickups on arrival, so each pickup
    /// may be touched twice in one step before it is gone. It must still pay out once.
    /// </summary>
    [Fact]
    public void A_hero_with_two_colliders_touching_in_one_step_takes_the_pickup_once()
    {
        var y = new PickupYard(hero => hero.AddComponent<SphereCollider>().radius = 0.7f);
        y.Pickup<AddItemC>(Vector3.Zero, a => { a.itemID = Potion; a.textPopup = "Potion"; });
        // The maximum is excluded, so 10 to 11 can only give 10 and the exact sum can be checked.
        var cash = y.Pickup<AddCashC>(new Vector3(0.3f, 0, 0), c => { c.cashMin = 10; c.cashMax = 11; });
        y.f.Step();
        int before = y.f.inv.cash;
        y.MoveHero(Vector3.Zero);
        Assert.Equal("1x1", y.f.ItemBag);
        Assert.Equal(before + 10, y.f.inv.cash);
        // Sorting makes the check independent of which pickup was handled first; reversed,
        // "Potion" comes before "Money 10".
        Assert.Equal(["Potion", "Money 10"], y.Popups().Order().Reverse().ToArray());
        Assert.True(PickupYard.Gone(cash));
    }

    /// <summary>
    /// Columns are min, max, then the lowest and highest amount allowed. A maximum at or below the
    /// minimum gives the minimum, so 40 and 12 yield 40.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 10, 10)]
    [InlineData(25, 25, 25, 25)] // an empty range gives the minimum
    [InlineData(40, 12, 40, 40)]
    [InlineData(10, 50, 10, 49)]
    public void Cash_is_drawn_from_min_up_to_but_not_including_max(int min, int max, int low, int high)
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 60; seed++)
        {
            var y = new PickupYard();
            // Reseeded after the yard is built, so draws made during set-up cannot shift the
            // amount.
            y.world.Random.Reseed(seed);
            y.Pickup<AddCashC>(Vector3.Zero, c => { c.cashMin = min; c.cashMax = max; });
            y.f.Step();
            int before = y.f.inv.cash;
            y.MoveHero(Vector3.Zero);
            int got = y.f.inv.cash - before;
            Assert.InRange(got, low, high);
            Assert.Equal(["Money " + got], y.Popups());
            seen.Add(got);
        }
        // Only the 10 to 49 row is wide enough to get here; its 60 draws must give more than 20
        // different amounts, which catches a draw that hardly varies.
        if (high - low > 20) Assert.True(seen.Count > 20, "cash amounts should spread over the range");
    }

    [Fact]
    public void Pickups_expire_after_their_duration_in_game_time_and_0_keeps_them()
    {
        var y = new PickupYard();
        var item = y.Pickup<AddItemC>(Vector3.Zero, a => { a.itemID = Potion; a.duration = 3; });
        var cash = y.Pickup<AddCashC>(new Vector3(5, 0, 0), c => c.duration = 3);
        var kept = y.Pickup<AddItemC>(new Vector3(10, 0, 0), a => { a.itemID = Potion; a.duration = 0; });
        y.f.Step();
        // With time stopped, 400 frames add no game time, so a timer that counted frames or real
        // time would remove the item here.
        y.world.Time.TimeScale = 0;
        y.f.Step(400);
        Assert.False(PickupYard.Gone(item));
        y.world.Time.TimeScale = 1;
        // At 60 frames a second this is about 3.08 seconds, just past the duration of 3.
        y.f.Step(185);
        Assert.True(PickupYard.Gone(item));
        Assert.True(PickupYard.Gone(cash)); // the whole cash pickup goes, not only its trigger
        y.f.Step(60 * 60);
        Assert.False(PickupYard.Gone(kept));
    }

    /// <summary>
    /// Covers both ways to have no popup, a missing template and an empty text. Both pickups lie
    /// within reach of the same move, and both items must arrive.
    /// </summary>
    [Fact]
    public void Without_a_popup_or_a_text_nothing_floats_but_the_item_is_taken()
    {
        var y = new PickupYard();
        var silent = y.Pickup<AddItemC>(Vector3.Zero, a => { a.itemID = Potion; a.textPopup = "Potion"; }, withPopup: false);
        var blank = y.Pickup<AddItemC>(new Vector3(0.2f, 0, 0), a => { a.itemID = Ether; a.textPopup = ""; });
        y.f.Step();
        y.MoveHero(Vector3.Zero);
        Assert.Empty(y.Popups());
        Assert.True(PickupYard.Gone(silent));
        Assert.True(PickupYard.Gone(blank));
        Assert.Equal(2, y.f.inv.itemSlot.Count(id => id != 0));
    }

    [Fact]
    public void A_pickup_that_names_its_own_top_leaves_the_group_it_was_placed_in()
    {
        var y = new PickupYard();
        var group = y.world.CreateObject("ItemRow");
        var p = y.Pickup<AddItemC>(Vector3.Zero, a => a.itemID = Potion);
        var top = p.Transform.Parent!;
        // The group is now the topmost object above the trigger, so removing everything up to the
        // top would take the whole row.
        top.SetParent(group.Transform, true);
        // Names the object to remove with the pickup, so the group and its other member survive.
        p.master = top;
        var other = y.Pickup<AddItemC>(new Vector3(8, 0, 0), a => a.itemID = Ether);
        other.Transform.Parent!.SetParent(group.Transform, true);
        y.f.Step();
        y.MoveHero(Vector3.Zero);
        Assert.True(top.GameObject.IsDestroyed);
        Assert.False(group.IsDestroyed);
        Assert.False(other.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Two wrong visitors come in turn: the monster has a collider but not the Player tag, and the
    /// decoy has the tag but no inventory. Neither takes the pickup, and the decoy leaves one log
    /// line.
    /// </summary>
    [Fact]
    public void Only_a_Player_with_an_inventory_takes_a_pickup()
    {
        var y = new PickupYard();
        var p = y.Pickup<AddItemC>(new Vector3(20, 0, 0), a => a.itemID = Potion);
        var monster = y.world.CreateObject("Beetle");
        monster.Tag = "Enemy";
        monster.Transform.Position = new Vector3(30, 0, 0);
        monster.AddComponent<CharacterController>();
        var decoy = y.world.CreateObject("Decoy");
        decoy.Tag = "Player";
        decoy.Transform.Position = new Vector3(40, 0, 0);
        decoy.AddComponent<SphereCollider>().radius = 0.5f;
        y.f.Step();

        // Both visitors start elsewhere and are moved in after a first step, so each arrival is a
        // new touch.
        monster.Transform.Position = new Vector3(20, 0, 0);
        y.f.Step(2);
        decoy.Transform.Position = new Vector3(20, 0, 0);
        y.f.Step(2);
        Assert.False(PickupYard.Gone(p));
        Assert.Single(y.f.Log, l => l == "\"Decoy\" touched pickup \"Trigger\" but has no inventory");
    }
}

public class DropTests
{
    /// <summary>
    /// Repeats the draw that decides the first table entry, a whole number from 0 to 99. It holds
    /// only while that roll is the first draw after reseeding.
    /// </summary>
    static int FirstRoll(int seed) => new Rng(seed).Range(0, 100);

    /// <summary>
    /// Tries seeds from 1 upward; a roll outside 0 to 99 would never be found and the loop would
    /// not end.
    /// </summary>
    static int SeedWhoseFirstRollIs(int roll)
    {
        for (int seed = 1; ; seed++) if (FirstRoll(seed) == roll) return seed;
    }

    static (World world, GameObject loot) Yard()
    {
        var world = new World();
        var loot = world.CreateTemplate("Loot");
        // The turn lets a later test see that dropped copies keep their template's rotation.
        loot.Transform.Rotation = MathX.Euler(0, 45, 0);
        return (world, loot);
    }

    /// <summary>
    /// Templates are not listed among the world's objects, so a losing roll counts 0 even though
    /// the Loot template exists.
    /// </summary>
    static GameObject[] Dropped(World world, string name = "Loot") => world.Objects.Where(o => o.Name == name).ToArray();

    static DropItemC Drop(World world, int seed, Vector3 at, params (GameObject template, int chance)[] table)
    {
        world.Random.Reseed(seed);
        var go = world.CreateObject("Remains");
        go.Transform.Position = at;
        var d = go.AddComponent<DropItemC>();
        // The table must be filled before the step below, since the component rolls in that frame.
        d.itemDropSetting = table.Select(t => new ItemDrop { itemPrefab = t.template, dropChance = t.chance }).ToArray();
        world.Step(1f / 60f);
        return d;
    }

    /// <summary>
    /// The seed is chosen so that the first roll equals the row's value. A chance of 20 wins on
    /// rolls 0 to 20, 99 already wins on all of them, and -1 on none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]    // 0 still drops on a roll of 0
    [InlineData(0, 1, false)]
    [InlineData(20, 20, true)]  // 20 gives 21 chances in 100
    [InlineData(20, 21, false)]
    [InlineData(99, 99, true)]
    [InlineData(100, 99, true)]
    [InlineData(-1, 0, false)]
    public void An_entry_drops_when_the_roll_is_at_or_below_its_chance(int chance, int roll, bool drops)
    {
        var (world, loot) = Yard();
        Drop(world, SeedWhoseFirstRollIs(roll), Vector3.Zero, (loot, chance));
        Assert.Equal(drops ? 1 : 0, Dropped(world).Length);
    }

    [Fact]
    public void Entries_roll_on_their_own_and_several_may_drop_scattered_toward_plus_x_and_z()
    {
        var (world, loot) = Yard();
        var coin = world.CreateTemplate("Coin");
        var at = new Vector3(4, 1, -2);
        // A chance of 100 wins on any roll, so all three entries drop and only the scatter is left
        // to chance.
        Drop(world, 7, at, (loot, 100), (coin, 100), (loot, 100));
        Assert.Equal(2, Dropped(world).Length);
        Assert.Single(Dropped(world, "Coin"));
        foreach (var o in Dropped(world).Concat(Dropped(world, "Coin")))
        {
            var d = o.Transform.Position - at;
            Assert.InRange(d.X, 0f, 1f);
            Assert.InRange(d.Z, 0f, 1f);
            // With no upward offset set, drops keep the height of the remains.
            Assert.Equal(0f, d.Y, 4);
        }
        Assert.Equal(45f, Dropped(world)[0].Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_seeded_world_drops_the_same_pickups_in_the_same_places()
    {
        string Run(int seed)
        {
            var (world, loot) = Yard();
            var coin = world.CreateTemplate("Coin");
            // Reseeding comes before the copy is made, so all its draws for rolls and offsets
            // start from a known state.
            world.Random.Reseed(seed);
            var go = world.CreateTemplate("Corpse");
            var d = go.AddComponent<DropItemC>();
            d.randomPosition = 2f;
            d.dropUpward = 0.5f;
            d.itemDropSetting = [new() { itemPrefab = loot, dropChance = 50 }, new() { itemPrefab = coin, dropChance = 60 }];
            var copy = world.Instantiate(go, new Vector3(1, 0, 1), Quaternion.Identity);
            world.Step(1f / 60f);
            return string.Join(" ", world.Objects.Where(o => o.Name is "Loot" or "Coin")
                .Select(o => $"{o.Name}({o.Transform.Position.X:0.00},{o.Transform.Position.Y:0.00},{o.Transform.Position.Z:0.00})"));
        }
        // Fixed seeds give fixed drops: a change of draw order or range shows up here.
        var runs = Enumerable.Range(1, 6).Select(Run).ToArray();
        // Running all seeds again in fresh worlds shows that no state carries over from one run to
        // the next.
        Assert.Equal(runs, Enumerable.Range(1, 6).Select(Run).ToArray());
        // Positions are the copy's place (1, 0, 1) plus an offset of up to 2 in x and z and 0.5
        // upward: the first Coin lies 0.66 and 1.88 away. Empty strings are seeds at which both
        // entries lost.
        Assert.Equal(
        [
            "Coin(1.66,0.50,2.88)",
            "Coin(2.66,0.50,2.75)",
            "Loot(1.58,0.50,1.64)",
            "",
            "Loot(1.82,0.50,2.67) Coin(2.85,0.50,2.68)",
            "",
        ], runs);
    }

    [Fact]
    public void A_winning_entry_without_a_template_is_logged_and_the_rest_still_drop()
    {
        var (world, loot) = Yard();
        // The broken entry comes first and is sure to win, so the Loot appears only if the loop
        // carries on after logging it.
        Drop(world, 3, Vector3.Zero, (null!, 100), (loot, 100));
        Assert.Single(Dropped(world));
        Assert.Contains(world.Log.Lines, l => l.Contains("entry 0 won but has no item template", StringComparison.Ordinal));
    }
}
