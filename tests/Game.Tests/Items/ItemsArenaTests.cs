/*
 * Plays the items arena through scripted keys and checks the game's real item database and monster
 * drop tables. ItemsYard loads the scene and moves the spider; its helpers change a position or a
 * key and then step the world, since effects appear only as frames pass. ItemsArenaTests compares
 * the inventory, worn models and bite damage before and after such actions.
 * SpiderItemDatabaseTests only reads the database from a loaded yard. ShippedDropTests uses no
 * yard: it kills many copies of each monster in a world of its own and counts what falls.
 */
using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;

namespace Silkfang.Game.Tests.Items;

/// <summary>The items yard in a headless world at 60 frames a second, with scripted keys.</summary>
public sealed class ItemsYard
{
    /// <summary>
    /// Length of one step in seconds; Bites also divides by it to turn seconds into frames, so 6
    /// seconds is about 360 steps.
    /// </summary>
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly ScriptedInput input;

    /// <summary>
    /// The scene is looked up by name, so Register has to come before LoadNow. The two steps let
    /// the loaded objects start before a test reads them. The seed fixes random results such as
    /// cash amounts and loot.
    /// </summary>
    public ItemsYard(int seed = 7)
    {
        world = new World(seed: seed);
        input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("ItemsArena");
        Step(2);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Looked up by tag on each access, so Inv and Db, which build on it, follow the current hero
    /// object.
    /// </summary>
    public GameObject Hero => world.FindWithTag("Player")!;
    public InventoryC Inv => Hero.GetComponent<InventoryC>()!;
    public ItemDataC Db => Inv.Data!;

    /// <summary>
    /// The steps after the tap let the game act on the key before the next tap or assertion.
    /// </summary>
    public void Tap(string key)
    {
        input.Tap(key);
        Step(2);
    }

    /// <summary>Puts the spider at a point, facing +z, and lets the triggers see it.</summary>
    public void Place(Vector3 at, float yaw = 0)
    {
        Hero.Transform.Position = at;
        Hero.Transform.Rotation = MathX.Euler(0, yaw, 0);
        Step(3);
    }

    /// <summary>
    /// Destroyed objects can still be listed, so they are filtered out; First throws if no live
    /// object has the name.
    /// </summary>
    public GameObject Named(string name) => world.Objects.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>The damage of every bite the middle target takes while the spider bites for a few seconds.</summary>
    public List<int> Bites(float seconds = 6f)
    {
        // The middle target is the one whose X lies nearest 0, in line with the spot where the
        // spider is held below.
        var target = world.Objects.Where(o => o.Name == "Target" && !o.IsDestroyed)
            .OrderBy(o => MathF.Abs(o.Transform.Position.X)).First().GetComponent<TrainingDummyC>()!;
        var got = new List<int>();
        // Starting from the current count keeps hits of an earlier call out of this result, as one
        // test calls Bites twice on the same yard.
        int seen = target.hits;
        input.Hold("left ctrl");
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            // Stay in reach: the forward step of each bite must not carry the spider into the target.
            if (i % 20 == 0) { Hero.Transform.Position = new Vector3(0, 0.05f, 4.3f); Hero.Transform.Rotation = Quaternion.Identity; }
            Step();
            // Hits are sampled once per frame, and each change adds one entry holding the latest
            // damage.
            if (target.hits != seen)
            {
                seen = target.hits;
                got.Add(target.lastHit);
            }
        }
        input.Release("left ctrl");
        // Hits landing in these 60 frames are not recorded; the pause lets a running attack end
        // before the next keys are pressed.
        Step(60);
        return got;
    }

    public string[] WornModels() => Inv.weapon.Where(h => h is not null && !h.IsDestroyed && h.ActiveSelf).Select(h => h!.Name).ToArray();
}

public class ItemsArenaTests
{
    /// <summary>
    /// Takes the sorted element at Count / 2, the upper middle for an even count: 3, 5, 7, 9 gives
    /// 7. An empty list throws, so callers check the number of hits first.
    /// </summary>
    static int Median(List<int> xs) => xs.Order().ElementAt(xs.Count / 2);

    [Fact]
    public void The_spider_picks_up_items_money_and_equipment_by_walking_onto_them()
    {
        var y = new ItemsYard();
        // The hero may start with cash and items, so the checks compare with these starting
        // values.
        int cash = y.Inv.cash;
        int dew = y.Inv.CountOf(1);
        y.Place(new Vector3(-4, 0.05f, -6));
        Assert.Equal(dew + 1, y.Inv.CountOf(1));
        y.Place(new Vector3(0, 0.05f, -6));
        Assert.InRange(y.Inv.cash - cash, 10, 49);
        y.Place(new Vector3(4, 0.35f, -8));
        Assert.Contains(1, y.Inv.equipment);
        Assert.DoesNotContain(y.world.Objects, o => o.Name == "Iron Fangs pickup" && !o.IsDestroyed);
    }

    [Fact]
    public void A_worn_weapon_shows_on_the_fangs_and_its_attack_sets_what_a_bite_does()
    {
        var y = new ItemsYard();
        // The bare bite is measured first, as the yardstick for the weapon's damage below.
        var bare = y.Bites();
        Assert.True(bare.Count >= 4, $"only {bare.Count} bites landed");
        Assert.Empty(y.WornModels());

        // The stinger from the bag, worn with the panel's keys: Tab past the items to it, G to wear it.
        Assert.Equal(3, y.Inv.equipment[0]);
        // The panel lists filled item slots before equipment, so one Tab per filled slot lands on
        // the first piece of gear.
        int rows = y.Inv.itemSlot.Count(i => i != 0);
        for (int i = 0; i < rows; i++) y.Tap("tab");
        y.Tap("g");
        Assert.Equal(3, y.Inv.weaponEquip);
        Assert.Equal(["GreatStingerModel"], y.WornModels());
        Assert.Equal("StingerSlam", y.Hero.GetComponent<AttackTriggerC>()!.attackPrefab!.Name);

        var heavy = y.Bites();
        Assert.True(heavy.Count >= 3, $"only {heavy.Count} strikes landed");
        // The median keeps one unusually high or low hit from deciding the comparison.
        Assert.True(Median(heavy) > 2 * Median(bare), $"bare {string.Join(",", bare)} heavy {string.Join(",", heavy)}");

        // Off again: the bare bite is back.
        y.Tap("t");
        Assert.Equal(0, y.Inv.weaponEquip);
        Assert.Empty(y.WornModels());
        Assert.Equal("SpiderBite", y.Hero.GetComponent<AttackTriggerC>()!.attackPrefab!.Name);
    }

    [Fact]
    public void A_broken_loot_crate_drops_what_its_table_rolls_and_the_spider_can_take_it()
    {
        // The seed fixes the crate's rolls; the NotEmpty check needs a seed at which at least one
        // entry wins.
        var y = new ItemsYard(seed: 11);
        var crate = y.Named("Loot crate");
        var at = crate.Transform.Position;
        crate.GetComponent<StatusC>()!.TakeHit(999, 0, Silkfang.Game.Core.AtkType.Physic, out _);
        y.Step(3);
        // Only pickups within 2.5 units of the crate count, which leaves out those laid elsewhere
        // in the yard. ToList fixes the set before the spider starts collecting and destroying
        // them.
        var dropped = y.world.Objects.Where(o => !o.IsDestroyed && o.GetComponentInChildren<PickupC>() is not null
            && Vector3.Distance(o.Transform.Position, at) < 2.5f).ToList();
        Assert.NotEmpty(dropped);
        // Loot may be money, an item or a piece of gear, so growth in any one of the three is
        // accepted.
        int cash = y.Inv.cash, held = y.Inv.itemSlot.Count(i => i != 0), gear = y.Inv.equipment.Count(i => i != 0);
        foreach (var d in dropped) y.Place(d.Transform.Position with { Y = 0.05f });
        Assert.True(y.Inv.cash > cash || y.Inv.itemSlot.Count(i => i != 0) > held || y.Inv.equipment.Count(i => i != 0) > gear);
        Assert.All(dropped, d => Assert.True(d.IsDestroyed));
    }
}

public class SpiderItemDatabaseTests
{
    [Fact]
    public void The_database_has_twenty_usable_items_and_sixteen_pieces_covering_every_slot_and_weapon_class()
    {
        var db = new ItemsYard().Db;
        // Entry 0 of both tables is the blank that an empty slot points to, so the checks on real
        // entries skip it.
        var usable = db.usableItem.Skip(1).ToList();
        var gear = db.equipment.Skip(1).ToList();
        Assert.True(db.usableItem[0].IsBlank && db.equipment[0].IsBlank);
        Assert.True(usable.Count >= 20, $"{usable.Count} usable items");
        Assert.True(gear.Count >= 16, $"{gear.Count} pieces of equipment");
        Assert.All(usable, u =>
        {
            Assert.False(string.IsNullOrEmpty(u.itemName));
            Assert.False(string.IsNullOrEmpty(u.description), u.itemName);
            Assert.True(u.price > 0 && u.icon is not null && u.iconSprite is not null && u.model is not null, u.itemName);
        });
        Assert.All(gear, g => Assert.True(g.price > 0 && g.icon is not null && g.model is not null && g.description.Length > 0, g.itemName));
        // Compares with every value of EqType, so a new equipment type fails here until the
        // database has a piece for it.
        Assert.Equal(Enum.GetValues<EqType>().Order(), gear.Select(g => g.EquipmentType).Distinct().Order());

        // Kinds of usable item the spider needs: health, mana, a cure, ammunition, ingredients, keys.
        Assert.Contains(usable, u => u.hpRecover > 0);
        Assert.Contains(usable, u => u.mpRecover > 0);
        Assert.Contains(usable, u => u.sendMsg == "CurePoison");
        var weapons = gear.Where(g => g.EquipmentType == EqType.Weapon).ToList();
        // requireItemId indexes the usable items, and at least one weapon must need an item that
        // cannot be used by hand, as ammunition is.
        Assert.Contains(weapons, w => w.requireItemId > 0 && db.usableItem[w.requireItemId].unusable);

        // Every weapon class has weapons with their own attack, model and clips.
        Assert.Equal([1, 2, 3, 4], weapons.Select(w => w.weaponType).Distinct().Order());
        Assert.All(weapons, w => Assert.True(w.attackPrefab is not null && w.model is not null && w.attackCombo.Length > 0 && w.attackCombo[0] is not null, w.itemName));
        // Equal counts mean that no two weapons share an attack prefab name; the next line does
        // the same for the names of all gear.
        Assert.Equal(weapons.Count, weapons.Select(w => w.attackPrefab!.Name).Distinct().Count());
        Assert.Equal(gear.Count, gear.Select(g => g.itemName).Distinct().Count());
    }
}

public class ShippedDropTests
{
    // Monster, seed, what its remains leave at that seed (pickup names in the order they fell).
    public static TheoryData<string, string[]> Monsters => new()
    {
        { "Beetle", ["DewDropPickup", "CashPickup", "ShellShardPickup"] },
        { "Wasp", ["NectarPickup", "CashPickup", "WaspStingerPickup"] },
        { "Spitter", ["AntidotePickup", "CashPickup", "VenomSacPickup"] },
        { "Stag King", ["StagAntlerPickup", "SilkPursePickup", "HoneyPotionPickup", "ObsidianFangsPickup"] },
    };

    /// <summary>
    /// The drop table sits on the death body named by the monster's StatusC, not on the monster.
    /// Names and order must match the row exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Monsters))]
    public void Every_shipped_monster_leaves_remains_that_roll_its_drop_table(string monster, string[] table)
    {
        var world = new World(seed: 1);
        var library = Silkfang.Game.Content.ContentLibrary.For(world);
        var template = library.Template(world, monster)!;
        var husk = template.GetComponent<StatusC>()!.deathBody!;
        var drops = husk.GetComponent<DropItemC>()!;
        Assert.Equal(table, drops.itemDropSetting.Select(d => d.itemPrefab!.Name));
        Assert.All(drops.itemDropSetting, d => Assert.NotNull(d.itemPrefab!.GetComponentInChildren<PickupC>()));

        // Over many falls each entry drops about as often as its chance says.
        var counts = table.ToDictionary(n => n, _ => 0);
        // At a chance of one half, 400 falls give a standard error of 0.025, so the 0.1 tolerance
        // below is four times that.
        const int falls = 400;
        for (int i = 0; i < falls; i++)
        {
            // Objects past this count are taken as belonging to this fall, which relies on new
            // objects being added at the end of the list.
            var before = world.Objects.Count;
            var fallen = world.Instantiate(template, new System.Numerics.Vector3(i * 3f, 0, 0), System.Numerics.Quaternion.Identity);
            world.Step(1f / 60f);
            fallen.GetComponent<StatusC>()!.TakeHit(100000, 0, Silkfang.Game.Core.AtkType.Physic, out _);
            // The frames after the blow give the remains time to appear and roll their table
            // before anything is counted.
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            foreach (var o in world.Objects.Skip(before))
                if (!o.IsDestroyed && counts.ContainsKey(o.Name)) counts[o.Name]++;
        }
        foreach (var d in drops.itemDropSetting)
        {
            // A roll of 0 to 99 wins when it is at or below the chance, so 20 gives 21 in 100. Min
            // keeps a chance of 100 from being expected more than once per fall.
            double expected = Math.Min(100, d.dropChance + 1) / 100.0;
            Assert.InRange(counts[d.itemPrefab!.Name] / (double)falls, expected - 0.1, expected + 0.1);
        }
    }
}
