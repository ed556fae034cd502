/*
 * Checks the arithmetic of DamageRules without a world: who may hurt whom, the damage roll, the
 * drain amount and doubling. Rolls draw from an Rng with a fixed seed, so a run repeats exactly.
 * The shared themes are integer division that rounds down, and odd input that must give a usable
 * number instead of an exception.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Combat;

public class DamageRulesTests
{
    /// <summary>
    /// The rule is not symmetric: an Enemy hurts an Ally, but an Ally as shooter does not hurt an
    /// Enemy.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy", true)]
    [InlineData("Player", "Ally", false)]
    [InlineData("Player", "Player", false)]
    [InlineData("Enemy", "Player", true)]
    [InlineData("Enemy", "Ally", true)]
    [InlineData("Enemy", "Enemy", false)]
    [InlineData("Ally", "Enemy", false)]
    [InlineData("", "Enemy", false)]
    [InlineData("Player", "Wall", false)]
    public void Side_rule(string shooter, string target, bool hurts) =>
        Assert.Equal(hurts, DamageRules.IsValidTarget(shooter, target));

    [Fact]
    public void Roll_without_spread_is_power_plus_weapon()
    {
        var rng = new Rng(7);
        // damage == damageMax fixes r1, variance 0 fixes r2 at 100.
        Assert.Equal(32, DamageRules.RollTotal(rng, 20, 12, 12, 0));
    }

    [Fact]
    public void Roll_stays_inside_its_ranges_and_a_reversed_range_takes_the_lower_bound()
    {
        var rng = new Rng(3);
        int min = int.MaxValue, max = int.MinValue;
        // Two of the 300 pairs of r1 and r2 give 25 and two give 44, so 5000 rolls all but surely
        // meet both ends.
        for (int i = 0; i < 5000; i++)
        {
            int v = DamageRules.RollTotal(rng, 20, 10, 20, 15);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        // r1 in [10, 20), r2 in [85, 115): 85 * 30 / 100 = 25 up to 114 * 39 / 100 = 44.
        Assert.Equal(25, min);
        Assert.Equal(44, max);
        // A designer's damageMax below damage or a negative variance never throws.
        Assert.Equal(30, DamageRules.RollTotal(rng, 20, 10, 5, 0));
        // variance -5: the spread range [105, 95) is reversed and gives 105.
        Assert.Equal(31, DamageRules.RollTotal(rng, 20, 10, 10, -5));
    }

    /// <summary>
    /// 19 * 10 / 100 rounds down to 1, while 5 * 10 / 100 gives 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 1)]
    [InlineData(250, 10, 25)]
    [InlineData(19, 10, 1)]
    [InlineData(100, 100, 100)]
    public void Drain_is_a_percent_of_dealt_damage_and_at_least_one(int dealt, int percent, int heal) =>
        Assert.Equal(heal, DamageRules.DrainAmount(dealt, percent));

    /// <summary>
    /// int.MaxValue / 2 + 1 is the smallest value whose double no longer fits, by exactly one.
    /// </summary>
    [Fact]
    public void Doubling_saturates() => Assert.Equal(int.MaxValue, DamageRules.Double(int.MaxValue / 2 + 1));
}
