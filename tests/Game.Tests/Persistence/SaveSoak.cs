using System.Numerics;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Persistence;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>
/// The entry point of this assembly when it is run as a program: with "save-soak DIR" it plays the transfer
/// scene with its store in DIR and saves the hero into slot 2 over and over, each save a new generation of every
/// value of the record, printing "saved N" after each, until it is killed; with "weigh-reloads LEVEL" it weighs
/// reloads for <see cref="Content.ReloadTests"/>. The test host never calls it.
/// </summary>
public static class SaveSoak
{
    public const string Verb = "save-soak";
    public const int Slot = 1;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Content.ReloadTests.Verb) return Content.ReloadTests.Child(args[1]);
        if (args.Length != 2 || args[0] != Verb) return 2;
        var (world, hero) = Start(args[1]);
        var saves = hero.GetComponent<SaveLoadC>()!;
        saves.saveSlot = Slot;
        int gen = GenerationIn(world.Store);
        Console.Out.WriteLine("ready " + gen);
        Console.Out.Flush();
        while (true)
        {
            gen++;
            Stamp(world, hero, gen);
            saves.SaveData();
            Console.Out.WriteLine("saved " + gen);
            Console.Out.Flush();
        }
    }

    /// <summary>The transfer scene with its store on disk in <paramref name="dir"/> (in memory when null), its hero ready.</summary>
    public static (World world, GameObject hero) Start(string? dir)
    {
        var world = new World(seed: 1);
        if (dir is not null) world.Store = new FileKeyValueStore(Path.Combine(dir, "store.txt"), world.Log);
        world.Services.Set<IApplication>(new HeadlessApplication(world));
        ArenaScenes.Register(world);
        world.Scenes.LoadNow("TransferA");
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        return (world, world.FindWithTag("Player")!);
    }

    /// <summary>The generation the slot holds (0 when empty), read from its name.</summary>
    public static int GenerationIn(IKeyValueStore store)
    {
        string name = store.GetString(RecordKeys.Slot(Slot).Key("Name"));
        return name.StartsWith("Gen", StringComparison.Ordinal) && int.TryParse(name.AsSpan(3), out int g) ? g : 0;
    }

    /// <summary>Every part of the record set to values of generation <paramref name="g"/> alone.</summary>
    public static void Stamp(World world, GameObject hero, int g)
    {
        var st = hero.GetComponent<StatusC>()!;
        st.characterName = "Gen" + g;
        st.level = 1 + g % 40;
        st.atk = g;
        st.def = g + 1;
        st.matk = g + 2;
        st.mdef = g + 3;
        st.exp = g % 97;
        st.maxExp = 100 + g;
        st.maxHealth = 100 + g;
        st.health = 50 + g % 50;
        st.maxMana = 60 + g;
        st.statusPoint = g % 11;
        st.skillPoint = g % 13;

        var bag = hero.GetComponent<InventoryC>()!;
        bag.cash = g * 3;
        for (int i = 0; i < bag.itemSlot.Length; i++)
        {
            bag.itemSlot[i] = 1 + (g + i) % 12;
            bag.itemQuantity[i] = 1 + (g + i) % 9;
        }
        for (int i = 0; i < bag.equipment.Length; i++) bag.equipment[i] = i < 4 ? ((g + i) % 2 == 0 ? 9 : 10) : 0;
        bool even = g % 2 == 0;
        bag.weaponEquip = even ? 2 : 3;
        bag.subWeaponEquip = even ? 3 : 2;
        bag.armorEquip = even ? 8 : 9;
        bag.accessoryEquip = even ? 11 : 12;
        bag.hatEquip = even ? 13 : 14;
        bag.glovesEquip = even ? 15 : 16;
        bag.bootsEquip = even ? 17 : 18;

        var skills = hero.GetComponent<SkillWindowC>()!;
        for (int i = 0; i < skills.skillListSlot.Length; i++) skills.skillListSlot[i] = i < 8 ? 1 + (g + i) % 8 : 0;
        for (int i = 0; i < skills.skill.Length; i++) skills.skill[i] = 1 + (g * 3 + i) % 8;

        var quests = hero.GetComponent<QuestStatC>()!;
        for (int i = 0; i < quests.questProgress.Length; i++) quests.questProgress[i] = g + i;
        quests.questSlot = [1 + g % 2, 0, 0, 0, 0];

        var globals = StoryGlobals.For(world);
        for (int i = 0; i < globals.globalInt.Length; i++) globals.globalInt[i] = g * 7 + i;
        for (int i = 0; i < globals.globalBoolean.Length; i++) globals.globalBoolean[i] = (g + i) % 3 == 0;
        for (int i = 0; i < globals.eventVar.Length; i++) globals.eventVar[i] = g - i;

        hero.Transform.Position = new Vector3(g % 13 - 6, 0.05f, g % 7 - 3);
    }
}
