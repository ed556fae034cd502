using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;

namespace Silkfang.Game.Story;

/// <summary>
/// The quest database: one record per quest id (its index). Entry 0 is the placeholder of "no quest"; its
/// name is what the quest window shows on an empty row. Lives on a database object the hero and the quest
/// window refer to (a template, so scene loads keep it).
/// </summary>
public class QuestDataC : Component
{
    /// <summary>One quest.</summary>
    public sealed class Quest
    {
        public string questName = "";
        public Texture? icon;
        public string description = "";
        /// <summary>Progress count at which the quest can be handed in.</summary>
        public int finishProgress = 5;
        public int rewardCash = 100;
        public int rewardExp = 100;
        /// <summary>Each entry gives one unit of that usable item.</summary>
        public int[] rewardItemID = [];
        /// <summary>Each entry gives one piece of that equipment.</summary>
        public int[] rewardEquipmentID = [];
    }

    /// <summary>The item database; not read by the quest logic.</summary>
    public GameObject? itemData;
    public Quest[] questData = [new Quest(), new Quest(), new Quest()];

    /// <summary>Number of quest ids, the placeholder 0 included.</summary>
    public int Count => questData?.Length ?? 0;

    /// <summary>True for the ids of real quests: 1 up to the last entry.</summary>
    public bool IsQuestId(int id) => id >= 1 && id < Count;

    /// <summary>The record of an id (entry 0 included), or null outside the database or for a missing entry.</summary>
    public Quest? Get(int id) => id >= 0 && id < Count ? questData[id] : null;

    /// <summary>The database on a database object, or null.</summary>
    public static QuestDataC? On(GameObject? database) =>
        EngineObject.IsAlive(database) ? database!.GetComponent<QuestDataC>() : null;

    /// <summary>
    /// Pays the rewards of quest <paramref name="id"/> to <paramref name="player"/>, in order: cash, experience,
    /// each item, each piece of equipment. A reward that does not fit is lost, with one log line for each.
    /// </summary>
    public void QuestClear(int id, GameObject player)
    {
        var q = Get(id);
        if (q is null || id == 0)
        {
            World.Log.Write($"QuestDataC on \"{Name}\": no quest {id} to reward");
            return;
        }
        if (!EngineObject.IsAlive(player))
        {
            World.Log.Write($"Quest \"{q.questName}\": nobody to reward");
            return;
        }
        var bag = player.GetComponent<InventoryC>();
        if (bag is not null) bag.cash = (int)Math.Clamp((long)bag.cash + q.rewardCash, int.MinValue, int.MaxValue);
        else if (q.rewardCash != 0) World.Log.Write($"Quest \"{q.questName}\": {player.Name} has no bag; {q.rewardCash} cash lost");
        var status = player.GetComponent<StatusC>();
        if (status is not null) status.gainEXP(q.rewardExp);
        else if (q.rewardExp != 0) World.Log.Write($"Quest \"{q.questName}\": {player.Name} has no status; {q.rewardExp} experience lost");
        // The inventory answers true when the bag was full and nothing went in.
        foreach (int item in q.rewardItemID ?? [])
            if (bag is null || bag.AddItem(item, 1)) World.Log.Write($"Quest \"{q.questName}\": no room for item {item}; the reward is lost");
        foreach (int piece in q.rewardEquipmentID ?? [])
            if (bag is null || bag.AddEquipment(piece)) World.Log.Write($"Quest \"{q.questName}\": no room for equipment {piece}; the reward is lost");
    }
}
