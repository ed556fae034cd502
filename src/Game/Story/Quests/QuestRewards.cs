using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Where a quest's cash, items and equipment go: the hero's bag.</summary>
internal readonly struct QuestRewards
{
    readonly GameObject hero;

    QuestRewards(GameObject hero) => this.hero = hero;

    public static QuestRewards Of(GameObject hero) => new(hero);

    public void AddCash(int amount)
    {
        if (amount != 0) hero.World.Log.Write($"{hero.Name} has no bag; {amount} cash lost");
    }

    /// <summary>False when the item did not fit.</summary>
    public bool AddItem(int id) => false;

    /// <summary>False when the piece did not fit.</summary>
    public bool AddEquipment(int id) => false;
}
