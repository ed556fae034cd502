/*
 * Dress gives a test hero known values in each part of the save record, and Describe turns a hero
 * and its world into lines of text that tests compare as plain strings. Current health, current
 * mana and position are not in that text, so tests check them on their own. TempDir and FileStore
 * put a store on disk, and a second FileStore call with the same directory opens the same
 * store.txt, which is how a test plays a later run of the game.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>
/// A hero dressed in every part of the record (status, bag, seven worn pieces, skills and shortcuts, quests,
/// story tables, position), and the check that another hero carries the same.
/// </summary>
public static class HeroKit
{
    // Gear and items of the spider's item database.
    public const int ObsidianFangs = 2, GreatStinger = 3, ChitinPlate = 8, StagCarapace = 9, DewPendant = 11, AcornCap = 13, HornedCrown = 14, SilkWraps = 15, MossTreads = 17;
    /// <summary>
    /// Items and gear are numbered apart: 2 is HoneyPotion here and ObsidianFangs above, so an id
    /// only has meaning with the call it goes to.
    /// </summary>
    public const int HoneyPotion = 2, SilkPellet = 12;

    public static readonly Vector3 Spot = new(4.5f, 0.05f, -3.25f);

    public static void Dress(TravelRun r)
    {
        var st = r.Status;
        st.characterName = "Wanda";
        st.level = 7;
        st.atk = 21;
        st.def = 13;
        st.matk = 9;
        st.mdef = 4;
        st.exp = 55;
        st.maxExp = 300;
        // The fraction shows how each record stores it: a slot save keeps 180, the carry-over
        // record 180.6.
        st.maxHealth = 180.6f;
        st.health = 90;
        st.maxMana = 140;
        st.mana = 12;
        st.statusPoint = 3;
        st.skillPoint = 2;

        var bag = r.Bag;
        bag.cash = 321;
        bag.AddItem(HoneyPotion, 5);
        bag.AddItem(SilkPellet, 30);
        // These pieces are worn without being put in the bag first, while the two AddEquipment
        // calls below leave theirs unworn, so both worn and carried gear get covered.
        bag.EquipItem(ObsidianFangs, 99);
        bag.EquipItem(ChitinPlate, 99);
        bag.EquipItem(DewPendant, 99);
        bag.EquipItem(AcornCap, 99);
        bag.EquipItem(SilkWraps, 99);
        bag.EquipItem(MossTreads, 99);
        bag.subWeaponEquip = GreatStinger;
        bag.AddEquipment(StagCarapace);
        bag.AddEquipment(HornedCrown);

        var skills = r.Skills;
        int[] learned = [1, 2, 3, 6];
        // CopyTo overwrites only the first four entries, so skills the hero started with would
        // stay behind them without this.
        Array.Clear(skills.skillListSlot);
        learned.CopyTo(skills.skillListSlot, 0);
        int[] shortcuts = [3, 1, 6, 0, 2, 0, 0, 0];
        shortcuts.CopyTo(skills.skill, 0);
        skills.AssignAllSkill();

        var q = r.Quests;
        q.questSlot = [2, 1, 0, 0, 0];
        // Progress is indexed by quest id, not by place in questSlot: quest 1 is at 2 and quest 2
        // at 1, while the slots list quest 2 first.
        q.questProgress[1] = 2;
        q.questProgress[2] = 1;

        // Story tables belong to the world, not the hero, which is why Describe needs both.
        var g = StoryGlobals.For(r.world);
        g.globalBoolean[7] = true;
        g.globalInt[12] = -44;
        g.eventVar[3] = 9;

        r.Hero.Transform.Position = Spot;
    }

    /// <summary>What a hero holds, written out so two heroes compare in one assertion that names the difference.</summary>
    public static string Describe(TravelRun r) => Describe(r.world, r.Hero);

    public static string Describe(World world, GameObject hero)
    {
        var st = hero.GetComponent<Silkfang.Game.Combat.StatusC>()!;
        var bag = hero.GetComponent<Silkfang.Game.Items.InventoryC>()!;
        var skills = hero.GetComponent<Silkfang.Game.Skills.SkillWindowC>()!;
        var quests = hero.GetComponent<QuestStatC>()!;
        var atk = hero.GetComponent<Silkfang.Game.Combat.AttackTriggerC>()!;
        var g = StoryGlobals.For(world);
        return string.Join("\n",
            $"name {st.characterName} id {st.characterId} level {st.level} atk {st.atk} def {st.def} matk {st.matk} mdef {st.mdef}",
            $"exp {st.exp}/{st.maxExp} maxHealth {st.maxHealth} maxMana {st.maxMana} points {st.statusPoint}/{st.skillPoint}",
            $"totals atk {st.addAtk} def+ {st.addDef} hp {st.totalMaxHealth} mp {st.totalMaxMana}",
            $"cash {bag.cash} items {Pairs(bag.itemSlot, bag.itemQuantity)} gear {string.Join(",", bag.equipment.Where(e => e != 0))}",
            $"worn {bag.weaponEquip} {bag.subWeaponEquip} {bag.armorEquip} {bag.accessoryEquip} {bag.hatEquip} {bag.glovesEquip} {bag.bootsEquip}",
            $"attack {atk.attackPrefab?.Name}",
            $"learned {string.Join(",", skills.skillListSlot.Where(s => s != 0))} shortcuts {string.Join(",", skills.skill)} on the controller {string.Join(",", atk.skill.Select(s => s.skillPrefab?.Name ?? "-"))}",
            $"quests {string.Join(",", quests.questSlot)} progress {string.Join(",", quests.questProgress)}",
            $"flags {string.Join(",", Enumerable.Range(0, g.globalBoolean.Length).Where(i => g.globalBoolean[i]))} ints {string.Join(",", Enumerable.Range(0, g.globalInt.Length).Where(i => g.globalInt[i] != 0).Select(i => i + "=" + g.globalInt[i]))} vars {string.Join(",", Enumerable.Range(0, g.eventVar.Length).Where(i => g.eventVar[i] != 0).Select(i => i + "=" + g.eventVar[i]))}");
    }

    /// <summary>
    /// Empty slots are dropped, so ids 2, 0, 12 with counts 5, 0, 30 give "2x5 12x30"; an item that
    /// only moved to another slot past a gap compares equal.
    /// </summary>
    static string Pairs(int[] ids, int[] qty) =>
        string.Join(" ", ids.Select((id, i) => (id, i)).Where(p => p.id != 0).Select(p => p.id + "x" + qty[p.i]));

    public static string TempDir()
    {
        // The fresh Guid keeps tests that run side by side out of each other's stores; the caller
        // deletes the directory.
        var dir = Path.Combine(Path.GetTempPath(), "silkfang-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static FileKeyValueStore FileStore(string dir, Log? log = null) => new(Path.Combine(dir, "store.txt"), log);
}
