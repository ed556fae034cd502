/*
 * Puts edited, missing or non-finite values into the key-value store and checks what the menu, the
 * hero and the level make of them. Each test writes the store first and builds the objects
 * afterwards, because they take their values from it as they start. The value used must fall in
 * range, and in the tests that call Told a log line must appear exactly when the stored value was
 * replaced. The shop tests use the Menu helper, and the score test uses LevelScene.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

/// <summary>A save edited by hand is outside input: every value the level shell reads back lands in its designed range.</summary>
public class StoredValuesTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Matches only the start of the line, so it finds a report about the key whatever the rest of
    /// the line says about the value.
    /// </summary>
    static bool Told(World w, string key) => w.Log.Lines.Any(l => l.StartsWith($"Stored \"{key}\"", StringComparison.Ordinal));

    [Theory]
    // stored price, price read, score before, score after one purchase (-1: refused, score kept)
    [InlineData(-100, 50, 50, 0)]
    [InlineData(0, 50, 50, 0)]
    [InlineData(int.MinValue, 50, 10, -1)]
    [InlineData(2_000_000_000, 1600, 1600, 0)]
    [InlineData(400, 400, 400, 0)]
    public void An_edited_price_reads_in_range_and_a_purchase_never_adds_score(int stored, int read, int score, int after)
    {
        var store = new KeyValueStore();
        // Marks the store as already set up, so the menu reads the edited price instead of writing
        // its first-start values over it.
        store.SetInt(UpgradeKeys.Initialised, 1);
        store.SetFloat(UpgradeKeys.AttackLevel, 0.1f);
        store.SetInt(UpgradeKeys.AttackPrice, stored);
        store.SetInt("TotalScore", score);
        var m = new Menu(store);
        Assert.Equal(read, m.menu.Priceattack);
        Assert.Equal("$ " + read, m.prices[0].text);
        Assert.Equal(stored != read, Told(m.world, UpgradeKeys.AttackPrice));

        m.Buy(0);
        // -1 stands for a refused purchase: int.MinValue reads as 50, a score of 10 cannot pay
        // that, and 10 remains. A price of 2,000,000,000 reads as 1600 and takes a score of 1600
        // down to 0.
        Assert.Equal(after < 0 ? score : after, store.GetInt("TotalScore"));
        Assert.True(store.GetInt("TotalScore") <= score);
    }

    [Fact]
    public void A_lost_price_is_not_a_free_upgrade()
    {
        var store = new KeyValueStore();
        store.SetInt(UpgradeKeys.Initialised, 1);
        store.SetInt("TotalScore", 30);
        var m = new Menu(store);
        // The price is absent, not zero. Read as 50 it is above the score of 30, so all five
        // attempts are refused.
        for (int i = 0; i < 5; i++) m.Buy(2);
        Assert.Equal(30, store.GetInt("TotalScore"));
        Assert.Equal("$ 50", m.prices[2].text);
        Assert.Contains(m.world.Log.Lines, l => l == $"Stored \"{UpgradeKeys.HealthPrice}\" is missing; read as 50");
    }

    [Theory]
    // stored fraction, the hero's attack, extra health
    [InlineData(1e9f, 11, 187)]
    [InlineData(float.PositiveInfinity, 11, 187)]
    [InlineData(-3f, 0, 0)]
    [InlineData(float.NaN, 0, 0)]
    [InlineData(0.7f, 7, 119)]
    public void An_edited_upgrade_level_gives_at_most_five_purchases_worth(float stored, int atk, int extraHealth)
    {
        var world = new World();
        world.Store.SetFloat(UpgradeKeys.AttackLevel, stored);
        world.Store.SetFloat(UpgradeKeys.HealthLevel, stored);
        StatusC status;
        // The stored keys are wired inside the batch, and the upgraded stats are there as soon as
        // it closes; the asserts below run without a step.
        using (world.Batch())
        {
            var go = world.CreateObject("Spider");
            status = go.AddComponent<StatusC>();
            status.health = 100;
            status.maxHealth = 100f;
            var power = go.AddComponent<PAttackPower>();
            power.atkC = UpgradeKeys.AttackLevel; power.DefC = UpgradeKeys.DefenceLevel; power.HelthC = UpgradeKeys.HealthLevel;
        }
        // Attack is ten times the level and extra health 170 times: 0.7 gives 7 and 119. Huge
        // levels count as 1.1, giving 11 and 187; negative ones and NaN count as 0.
        Assert.Equal(atk, status.atk);
        Assert.Equal(100 + extraHealth, status.health);
        Assert.Equal(100f + extraHealth, status.maxHealth);
        // Written as a negated range because every comparison with NaN is false; testing for below
        // 0 or above 1.2 would miss it.
        Assert.Equal(!(stored >= 0f && stored <= 1.2f), Told(world, UpgradeKeys.AttackLevel));
    }

    [Theory]
    [InlineData(-500, 150)]   // read as 0: three kills bank 150
    [InlineData(100, 250)]
    public void A_negative_score_reads_as_zero_and_a_win_banks_from_there(int stored, int banked)
    {
        var s = new LevelScene();
        // Stored before Build, so the level finds the edited score when it starts.
        s.world.Store.SetInt("TotalScore", stored);
        s.Build(argument: "0", target: 3);
        s.Step(2);
        Assert.Equal(stored < 0 ? "0" : stored.ToString(), s.successScore.text);
        // Sets the kill count straight to the target of 3, which wins the level without any
        // enemies; the run below leaves time for the score to be banked.
        s.Counter.LevelTargets = 3;
        s.Step();
        s.Run(2.6);
        Assert.Equal(banked, s.world.Store.GetInt("TotalScore"));
        Assert.Equal(banked.ToString(), s.successScore.text);
        Assert.Equal(stored < 0, Told(s.world, "TotalScore"));
    }

    [Theory]
    // stored "Active", the button that unlocks (0-2)
    [InlineData(-7, 0)]
    [InlineData(99, 2)]
    [InlineData(1, 1)]
    public void A_stored_level_index_out_of_range_reads_as_the_nearest_level(int stored, int unlocked)
    {
        var world = new World();
        LevelCatalog.Register(world);
        world.Store.SetInt(LevelSelection.ActiveKey, stored);
        var buttons = new UiButton[3];
        using (world.Batch())
        {
            for (int i = 0; i < 3; i++)
            {
                var go = world.CreateObject("Level button " + i);
                buttons[i] = go.AddComponent<UiButton>();
                // Starts locked, so a button that ends up interactable was unlocked by its
                // LevelSelection.
                buttons[i].interactable = false;
                go.AddComponent<LevelSelection>().MyIndex = i;
            }
        }
        world.Step(Frame);
        // Compares all three buttons in order, so exactly one may be unlocked: 99 gives false,
        // false, true.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == unlocked), buttons.Select(b => b.interactable));
        Assert.Equal(stored != unlocked, Told(world, LevelSelection.ActiveKey));
    }
}
