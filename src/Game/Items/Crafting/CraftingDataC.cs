using Silkfang.Engine;

namespace Silkfang.Game.Items;

/// <summary>An ingredient or a result of a recipe: a usable item or a piece of equipment, and how many.</summary>
public sealed class Ingredients
{
    public int itemId = 1;
    public ItType itemType = ItType.Usable;
    /// <summary>Units of a usable item; equipment is always one piece.</summary>
    public int quantity = 1;
}

/// <summary>One recipe: its name, what it takes and what it makes.</summary>
public sealed class CraftData
{
    public string itemName = "";
    public Ingredients[] ingredient = [new(), new()];
    public Ingredients gotItem = new();
}

/// <summary>The recipe database on a database object; a recipe id is an index into <see cref="craftingData"/>.</summary>
public class CraftingDataC : Component
{
    public CraftData[] craftingData = [new(), new(), new()];

    /// <summary>The recipe of <paramref name="id"/>, or null when there is none.</summary>
    public CraftData? Recipe(int id) =>
        craftingData is not null && id >= 0 && id < craftingData.Length ? craftingData[id] : null;
}

/// <summary>
/// Checking and carrying out a recipe against a bag. A recipe that names one item on several lines needs the
/// sum of those lines (and one piece per equipment line), so it can never be made from less than it takes.
/// </summary>
public static class CraftingRules
{
    public const string NotEnoughItems = "Not enought items";
    public const string InventoryFull = "Inventory Full";
    public const string YouGot = "You Got ";

    public enum Outcome { Crafted, Full }

    /// <summary>True when the bag holds everything the recipe takes.</summary>
    public static bool CanCraft(InventoryC bag, CraftData recipe)
    {
        var list = recipe.ingredient;
        if (list is null) return true;
        for (int i = 0; i < list.Length; i++)
        {
            var ing = list[i];
            if (ing is null) continue;
            // Only the first line of each item adds the lines up; later lines of it were counted there.
            if (SeenBefore(list, i)) continue;
            long needed = Needed(list, i);
            if (ing.itemType == ItType.Equipment)
            {
                if (Pieces(bag.equipment, ing.itemId) < needed) return false;
            }
            else if (!bag.CheckItem(ing.itemId, (int)ItType.Usable, (int)Math.Min(needed, int.MaxValue))) return false;
        }
        return true;
    }

    static bool SeenBefore(Ingredients[] list, int i)
    {
        var ing = list[i];
        for (int j = 0; j < i; j++)
            if (list[j] is { } o && o.itemId == ing.itemId && o.itemType == ing.itemType) return true;
        return false;
    }

    static long Needed(Ingredients[] list, int i)
    {
        var ing = list[i];
        long sum = 0;
        for (int j = i; j < list.Length; j++)
            if (list[j] is { } o && o.itemId == ing.itemId && o.itemType == ing.itemType)
                sum += ing.itemType == ItType.Equipment ? 1 : Math.Max(0, o.quantity);
        return sum;
    }

    static int Pieces(int[] bag, int id)
    {
        int n = 0;
        foreach (int e in bag) if (e == id) n++;
        return n;
    }

    /// <summary>Makes the result first, then takes the ingredients; a full bag for the result takes nothing.</summary>
    public static Outcome Exchange(InventoryC bag, CraftData recipe)
    {
        var got = recipe.gotItem;
        if (got is not null)
        {
            bool full = got.itemType == ItType.Equipment ? bag.AddEquipment(got.itemId) : bag.AddItem(got.itemId, got.quantity);
            if (full) return Outcome.Full;
        }
        if (recipe.ingredient is not null)
            foreach (var ing in recipe.ingredient)
            {
                if (ing is null) continue;
                if (ing.itemType == ItType.Equipment) bag.RemoveEquipment(ing.itemId);
                else bag.RemoveItem(ing.itemId, ing.quantity);
            }
        return Outcome.Crafted;
    }

    /// <summary>Units held of a usable ingredient (its first slot), or 1 / 0 for a piece of equipment.</summary>
    public static int Held(InventoryC bag, Ingredients ing) =>
        ing.itemType == ItType.Equipment ? (Array.IndexOf(bag.equipment, ing.itemId) >= 0 ? 1 : 0) : bag.CountOf(ing.itemId);

    /// <summary>
    /// The offered recipes of a station: one per listed id, the database's own record. Ids outside the
    /// database are logged and left out.
    /// </summary>
    public static CraftData[] Offered(Component station, int[]? ids, CraftingDataC? db)
    {
        if (ids is null || ids.Length == 0) return [];
        if (db is null)
        {
            station.World.Log.Write($"{station.GetType().Name} on \"{station.Name}\": no recipe database; no recipes offered");
            return [];
        }
        var list = new List<CraftData>(ids.Length);
        foreach (int id in ids)
        {
            var r = db.Recipe(id);
            if (r is null) station.World.Log.Write($"{station.GetType().Name} on \"{station.Name}\": recipe {id} is not in the recipe database; skipped");
            else list.Add(r);
        }
        return list.ToArray();
    }
}
