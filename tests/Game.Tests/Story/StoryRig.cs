using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Story;

/// <summary>
/// A meadow for quest and dialogue tests: a quest database and an item database (templates, like the shipped
/// ones), and a hero tagged "Player" with a capsule, a status, an attack controller, a small bag (three item
/// slots, two equipment slots, no cash) and a quest log, standing at the origin.
/// Characters stand in trigger volumes away from it; <see cref="WalkTo"/> puts the hero somewhere and lets
/// physics see it. Stepped at 64 frames a second so unscaled waits add up exactly.
/// </summary>
public sealed class StoryRig
{
    public const float Frame = 1f / 64f;

    public readonly World world;
    public readonly ScriptedInput input;
    public readonly GameObject database;
    public readonly QuestDataC db;
    public readonly GameObject hero;
    public readonly StatusC status;
    public readonly AttackTriggerC attack;
    public readonly QuestStatC log;
    public readonly InventoryC bag;

    // Usable items and equipment of the item database.
    public const int Honey = 1, Dew = 2, Pollen = 3, Fang = 1, Shell = 2;

    /// <summary>Quest i (1..count) is "Quest i" with finish count <paramref name="finish"/>, unless <paramref name="setup"/> says otherwise.</summary>
    public StoryRig(int quests = 6, int finish = 3, Action<StoryRig>? configure = null, Action<int, QuestDataC.Quest>? setup = null)
    {
        world = new World();
        input = world.Input.UseScripted();
        database = world.CreateTemplate("Quest Database");
        db = database.AddComponent<QuestDataC>();
        db.questData = new QuestDataC.Quest[quests + 1];
        db.questData[0] = new QuestDataC.Quest { questName = "-" };
        for (int i = 1; i <= quests; i++)
        {
            var q = new QuestDataC.Quest
            {
                questName = "Quest " + i, description = "Task " + i, finishProgress = finish,
                rewardCash = 10 * i, rewardExp = 30,
            };
            setup?.Invoke(i, q);
            db.questData[i] = q;
        }

        var items = world.CreateTemplate("Item Database");
        var itemDb = items.AddComponent<ItemDataC>();
        itemDb.usableItem = [Usable.Blank(), new() { itemName = "Honey" }, new() { itemName = "Dew" }, new() { itemName = "Pollen" }];
        itemDb.equipment = [Equip.Blank(), new() { itemName = "Fang" }, new() { itemName = "Shell", EquipmentType = EqType.Armor }];

        using (world.Batch())
        {
            hero = world.CreateObject("Spider");
            hero.Tag = "Player";
            var cc = hero.AddComponent<CharacterController>();
            cc.radius = 0.4f;
            cc.height = 1f;
            cc.center = new Vector3(0, 0.5f, 0);
            status = hero.AddComponent<StatusC>();
            attack = hero.AddComponent<AttackTriggerC>();
            bag = hero.AddComponent<InventoryC>();
            bag.database = items;
            bag.itemSlot = new int[3];
            bag.itemQuantity = new int[3];
            bag.equipment = new int[2];
            bag.cash = 0;
            log = hero.AddComponent<QuestStatC>();
            log.questDataBase = database;
            configure?.Invoke(this);
        }
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>Taps a key: runs the frame that sees it go down and the frame it comes up in.</summary>
    public void Press(string key)
    {
        input.Tap(key);
        Step(2);
    }

    /// <summary>Moves the hero and runs two frames so the trigger volumes see where it stands.</summary>
    public void WalkTo(Vector3 at)
    {
        hero.Transform.Position = at;
        Step(2);
    }

    public void WalkAway() => WalkTo(new Vector3(0, 0, -40));

    /// <summary>An empty object with a box trigger volume of 3 m at <paramref name="at"/>.</summary>
    public GameObject Volume(string name, Vector3 at)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(3, 3, 3);
        box.isTrigger = true;
        return go;
    }

    /// <summary>A character who talks the given pages in its own volume.</summary>
    public DialogueC Talker(string name, Vector3 at, params TextDialogue[] pages)
    {
        var go = Volume(name, at);
        var d = go.AddComponent<DialogueC>();
        d.message = pages;
        d.textWindow = Texture.Solid("talk window", Color.Black);
        return d;
    }

    /// <summary>A quest giver of quest <paramref name="questId"/> in its own volume, one page per talk, "offer 1" and "offer 2" to offer.</summary>
    public QuestClientC Giver(string name, Vector3 at, int questId, bool ownVolume = true)
    {
        var go = ownVolume ? Volume(name, at) : world.CreateObject(name);
        go.Transform.Position = at;
        var d = go.AddComponent<DialogueC>();
        d.textWindow = Texture.Solid("talk window", Color.Black);
        var g = go.AddComponent<QuestClientC>();
        g.questId = questId;
        g.questData = database;
        g.trigger = ownVolume;
        g.button = Texture.Solid("talk prompt", Color.White);
        g.talkText = [new TextDialogue("offer 1"), new TextDialogue("offer 2")];
        g.ongoingQuestText = [new TextDialogue("still going")];
        g.finishQuestText = [new TextDialogue("well done")];
        g.alreadyFinishText = [new TextDialogue("thanks again")];
        return g;
    }

    /// <summary>Turns pages with the talk key until the talk is over (at most <paramref name="max"/> presses).</summary>
    public int TalkThrough(DialogueC d, int max = 20)
    {
        int presses = 0;
        do
        {
            Press("e");
            presses++;
        } while (d.s != 0 && presses < max);
        return presses;
    }

    public static Vector3 At(float x) => new(x, 0, 0);
}

/// <summary>Records the named messages that reach its object.</summary>
public sealed class StoryProbe : Component
{
    public readonly List<string> got = new();

    public void Taken() => got.Add("Taken");
    public void Completed() => got.Add("Completed");
    public void Done() => got.Add("Done");
    public void Heard(string arg) => got.Add("Heard " + arg);
}

/// <summary>An event step standing in for the sequencer: counts how often its dialogue was read.</summary>
public sealed class FakeDialogueStep : IDialogueStep
{
    public int finished;
    public void FinishDialogue() => finished++;
}
