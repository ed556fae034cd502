using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>
/// The game's dice, all drawn from the current world's seeded source so that a run repeats exactly.
/// Integers come from a half-open range; a percent roll draws r in [0, 99] and passes when r &lt;= chance.
/// </summary>
public static class GameRandom
{
    static Rng Source => World.Current.Random;

    /// <summary>Uniform integer in [a, b); a when b &lt;= a.</summary>
    public static int Range(int a, int b) => Source.Range(a, b);

    /// <summary>Uniform float in [a, b].</summary>
    public static float Range(float a, float b) => Source.Range(a, b);

    /// <summary>One draw in [0, 99].</summary>
    public static int Roll100() => Source.Range(0, 100);

    /// <summary>Draws r in [0, 99]; true when r &lt;= chance.</summary>
    public static bool Percent(int chance) => Roll100() <= chance;

    /// <summary>
    /// Resistance roll: the effect takes hold with chance (100 - resist). A chance of 0 or less fails
    /// without drawing, so full immunity never consumes a number from the sequence.
    /// </summary>
    public static bool PassesResistance(int resist) => PassesResistance(Source, resist);

    /// <summary>The resistance roll on a given world's source.</summary>
    public static bool PassesResistance(Rng source, int resist)
    {
        long chance = 100L - resist;
        if (chance <= 0) return false;
        return source.Range(0, 100) <= chance;
    }
}
