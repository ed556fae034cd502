using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

/// <summary>
/// The arithmetic of a hit, kept apart from the components so that every carrier, area and hazard
/// resolves damage the same way. All sums are 32-bit with truncating division; intermediate products
/// are widened so a huge designer value saturates instead of wrapping to a negative hit.
/// </summary>
public static class DamageRules
{
    /// <summary>Result texts a fighter answers with besides a number.</summary>
    public const string Evaded = "Evaded";
    public const string Invulnerable = "Invulnerable";
    public const string Guard = "Guard";

    /// <summary>The side rule: "Player" attacks hurt "Enemy"; "Enemy" attacks hurt "Player" and "Ally".</summary>
    public static bool IsValidTarget(string? shooterTag, string? targetTag)
    {
        if (shooterTag == Tags.Player) return targetTag == Tags.Enemy;
        if (shooterTag == Tags.Enemy) return targetTag == Tags.Player || targetTag == Tags.Ally;
        return false;
    }

    /// <summary>The carrier's roll: spread r2 in [100 - variance, 100 + variance) times (power + weapon roll r1).</summary>
    public static int RollTotal(Rng rng, int playerAttack, int damage, int damageMax, int variance)
    {
        int r1 = rng.Range(damage, damageMax);
        int r2 = rng.Range(100 - variance, 100 + variance);
        return Saturate((long)r2 * ((long)playerAttack + r1) / 100);
    }

    /// <summary>A second spread on an already rolled amount (areas and heals): r in [100 - variance, 100 + variance).</summary>
    public static int Spread(Rng rng, int amount, int variance)
    {
        int r = rng.Range(100 - variance, 100 + variance);
        return Saturate((long)r * amount / 100);
    }

    /// <summary>Defence then the element percentage; any hit that gets this far does at least 1.</summary>
    public static int Mitigate(int amount, int defence, int effective)
    {
        long reduced = (long)amount - defence;
        long t = effective * reduced;
        return t > 99 ? Saturate(t / 100) : 1;
    }

    /// <summary>A critical doubles the carrier's stored damage; it stops at the int ceiling.</summary>
    public static int Double(int value) => Saturate((long)value * 2);

    /// <summary>Health a drain returns: the percent of the damage dealt, at least 1.</summary>
    public static int DrainAmount(int dealt, int drainPercent) =>
        Math.Max(1, Saturate((long)dealt * drainPercent / 100));

    public static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    static readonly string[] smallNumbers = BuildSmall();

    static string[] BuildSmall()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Decimal text of a hit; the common small amounts come from a table so hits do not allocate.</summary>
    public static string Text(int value) =>
        value >= 0 && value < smallNumbers.Length ? smallNumbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
