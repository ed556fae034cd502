using Silkfang.Engine;

namespace Silkfang.Game.Core;

/// <summary>The game's dice rules on a world's seeded source (<c>World.Random</c>), so that a run repeats exactly.</summary>
public static class GameRandom
{
    /// <summary>
    /// Resistance roll: the effect takes hold with chance (100 - resist). A chance of 0 or less fails
    /// without drawing, so full immunity never consumes a number from the sequence.
    /// </summary>
    public static bool PassesResistance(Rng source, int resist)
    {
        long chance = 100L - resist;
        if (chance <= 0) return false;
        return source.Range(0, 100) <= chance;
    }
}
