using System.Globalization;
using Silkfang.Engine;

namespace Silkfang.Game.Level;

/// <summary>
/// The level shell's stored values read as outside input: a save edited by hand (or damaged) can hold any
/// number, and each one is read as the nearest value of its designed range, with a log line saying so.
/// </summary>
internal static class StoredValues
{
    /// <summary>The dearest price: the fifth purchase doubles the first price five times.</summary>
    public const int MaxPrice = SpiderMenu.FirstPrice << 5;

    /// <summary>The fraction five purchases reach, summed in single precision as the purchases store it.</summary>
    public static readonly float MaxLevel = FiveStepsUp();

    static float FiveStepsUp()
    {
        float level = SpiderMenu.FirstLevel;
        for (int i = 0; i < 5; i++) level += SpiderMenu.LevelStep;
        return level;
    }

    /// <summary>The banked score: never below 0.</summary>
    public static int Score(World world)
    {
        int score = world.Store.GetInt(AnimalGameController.TotalScoreKey);
        if (score >= 0) return score;
        Report(world, AnimalGameController.TotalScoreKey, score.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    /// <summary>An upgrade's price: between the first price and the dearest (a lost price is not a free upgrade).</summary>
    public static int Price(World world, string key)
    {
        int price = world.Store.GetInt(key);
        if (price >= SpiderMenu.FirstPrice && price <= MaxPrice) return price;
        if (!world.Store.HasKey(key))
        {
            world.Log.Write($"Stored \"{key}\" is missing; read as {SpiderMenu.FirstPrice.ToString(CultureInfo.InvariantCulture)}");
            return SpiderMenu.FirstPrice;
        }
        int valid = Math.Clamp(price, SpiderMenu.FirstPrice, MaxPrice);
        Report(world, key, price.ToString(CultureInfo.InvariantCulture), valid.ToString(CultureInfo.InvariantCulture));
        return valid;
    }

    /// <summary>An upgrade's bought level as a fraction: from 0 (never bought, never started) to five purchases.</summary>
    public static float Level(World world, string key)
    {
        float level = world.Store.GetFloat(key);
        if (level >= 0f && level <= MaxLevel) return level;
        float valid = float.IsNaN(level) ? 0f : Math.Clamp(level, 0f, MaxLevel);
        Report(world, key, level.ToString("R", CultureInfo.InvariantCulture), valid.ToString("R", CultureInfo.InvariantCulture));
        return valid;
    }

    /// <summary>A stored level index: one of the <paramref name="count"/> levels there are.</summary>
    public static int LevelIndex(World world, string key, int count)
    {
        int index = world.Store.GetInt(key);
        if (count <= 0 || (index >= 0 && index < count)) return index;
        int valid = Math.Clamp(index, 0, count - 1);
        Report(world, key, index.ToString(CultureInfo.InvariantCulture), valid.ToString(CultureInfo.InvariantCulture));
        return valid;
    }

    static void Report(World world, string key, string stored, string read) =>
        world.Log.Write($"Stored \"{key}\" of {stored} is out of range; read as {read}");
}
