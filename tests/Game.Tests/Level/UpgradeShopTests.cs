/*
 * Checks the upgrade shop from purchase to effect: what the menu charges and stores, and what a
 * hero in a later world makes of it. Menu builds a world with the shop wired up, and
 * StoredValuesTests uses it too. Its three rows are attack, defence and health, in that order in
 * every array and in Buy. The key-value store is the only link between shop and hero, so both
 * sides must use the same UpgradeKeys. Tests that cross a restart save the store to a file and
 * open it again through a second store object.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

/// <summary>The menu's upgrade rows, wired as the shipped menu wires them.</summary>
internal sealed class Menu
{
    public readonly World world;
    public readonly HeadlessAdvertising ads;
    public readonly HeadlessApplication app;
    /// <summary>
    /// Assigned within the constructor's batch, as are the score, sliders and sources below; null!
    /// only quiets the compiler until then.
    /// </summary>
    public SpiderMenu menu = null!;
    public UiImage[] bars = new UiImage[3];
    public UiText[] prices = new UiText[3];
    public UiText score = null!;
    public UiSlider music = null!, sound = null!;
    public AudioSource musicSource = null!, soundSource = null!;

    public Menu(IKeyValueStore? store = null)
    {
        world = new World(store);
        ads = AdsRequests.Ready(world);
        app = (HeadlessApplication)world.Services.Get<IApplication>()!;
        // The batch holds back start-up until it closes, so the menu finds its keys, bars and
        // texts wired when it first reads the store. Adding SpiderMenu outside it would let the
        // menu start with empty fields.
        using (world.Batch())
        {
            world.CreateObject("Ads Hub").AddComponent<Allads>();
            for (int i = 0; i < 3; i++)
            {
                bars[i] = world.CreateObject("Bar" + i).AddComponent<UiImage>();
                prices[i] = world.CreateObject("Price" + i).AddComponent<UiText>();
            }
            score = world.CreateObject("Score").AddComponent<UiText>();
            music = world.CreateObject("MusicSlider").AddComponent<UiSlider>();
            sound = world.CreateObject("SoundSlider").AddComponent<UiSlider>();
            musicSource = world.CreateObject("Music Source").AddComponent<AudioSource>();
            soundSource = world.CreateObject("Click Sound").AddComponent<AudioSource>();
            menu = world.CreateObject("Menu").AddComponent<SpiderMenu>();
            // The menu is given the names of its store entries as strings. A key swapped here
            // would make one row charge or raise another, and the hero would then read the wrong
            // upgrade.
            menu._atkBar = UpgradeKeys.AttackLevel; menu._DefBar = UpgradeKeys.DefenceLevel; menu._HelBar = UpgradeKeys.HealthLevel;
            menu.atkPoints = UpgradeKeys.AttackPrice; menu.defPoints = UpgradeKeys.DefencePrice; menu.helthPoints = UpgradeKeys.HealthPrice;
            menu._StartGame = UpgradeKeys.Initialised;
            menu._AttackBar = bars[0]; menu._DefenceBar = bars[1]; menu._HealthBar = bars[2];
            menu._Priceattack = prices[0]; menu._PriceDefence = prices[1]; menu._PriceHealth = prices[2];
            menu._TotalScore = score;
            menu.MusicSlider = music; menu.VlumeSlider = sound;
            menu.MusicSource = musicSource; menu.VolumeSurce = soundSource;
        }
        // One frame runs before a test looks, so the bars and texts already show the stored
        // values.
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Presses the row's button as a click would. Any row other than 0 or 1 buys health, so a wrong
    /// index does not fail here.
    /// </summary>
    public void Buy(int row)
    {
        if (row == 0) menu.ButtonPriceAttack();
        else if (row == 1) menu.ButtonPriceDefence();
        else menu.ButtonPriceHealth();
    }

    /// <summary>
    /// Indexed by row, like bars, prices and Buy; the order here and in PriceKeys must stay in step
    /// with theirs.
    /// </summary>
    public static readonly string[] LevelKeys = [UpgradeKeys.AttackLevel, UpgradeKeys.DefenceLevel, UpgradeKeys.HealthLevel];
    public static readonly string[] PriceKeys = [UpgradeKeys.AttackPrice, UpgradeKeys.DefencePrice, UpgradeKeys.HealthPrice];
}

public class UpgradeShopTests
{
    [Fact]
    public void First_start_sets_every_upgrade_to_its_first_price_and_level()
    {
        var m = new Menu();
        var st = m.world.Store;
        Assert.Equal(1, st.GetInt(UpgradeKeys.Initialised));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(50, st.GetInt(Menu.PriceKeys[i]));
            Assert.Equal(0.1f, st.GetFloat(Menu.LevelKeys[i]));
            Assert.Equal("$ 50", m.prices[i].text);
            Assert.Equal(0.1f, m.bars[i].fillAmount);
        }
        Assert.Equal("0", m.score.text);
    }

    [Theory]
    [InlineData(0, 49)]
    [InlineData(1, 0)]
    [InlineData(2, -5)]
    public void A_purchase_short_of_score_changes_nothing(int row, int score)
    {
        var store = new KeyValueStore();
        // Only the score is stored, so the menu goes through its first start and sets each price
        // to 50, while the score must come through unchanged. 49 is the nearest score that cannot
        // pay.
        store.SetInt("TotalScore", score);
        var m = new Menu(store);
        m.Buy(row);
        // The store keeps even the -5 as it was; only the text shows it as 0.
        Assert.Equal(score, store.GetInt("TotalScore"));
        Assert.Equal(50, store.GetInt(Menu.PriceKeys[row]));
        Assert.Equal(0.1f, store.GetFloat(Menu.LevelKeys[row]));
        Assert.Equal("$ 50", m.prices[row].text);
        Assert.Equal(0.1f, m.bars[row].fillAmount);
        Assert.Equal(Math.Max(0, score).ToString(), m.score.text); // a negative stored score shows as 0
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_purchases_double_the_price_and_the_sixth_is_refused(int row)
    {
        var store = new KeyValueStore();
        // The sum is 3150. The five purchases cost 1550 and leave 1600, exactly the price then
        // shown, so the sixth can be refused only because the row is full, not for lack of score.
        store.SetInt("TotalScore", 50 + 100 + 200 + 400 + 800 + 1600);
        var m = new Menu(store);
        // price paid, stored level afterwards, price text afterwards, score left
        (int paid, float level, string text)[] expected =
        [
            (50, 0.3f, "$ 100"), (100, 0.5f, "$ 200"), (200, 0.7f, "$ 400"), (400, 0.9f, "$ 800"), (800, 1.1f, "$ 1600"),
        ];
        int left = store.GetInt("TotalScore");
        // Follows the stored level with the same float additions the shop is expected to make,
        // starting from the first-start level of 0.1.
        float sum = 0.1f;
        foreach (var (paid, level, text) in expected)
        {
            m.Buy(row);
            left -= paid;
            sum += 0.2f;
            Assert.Equal(left, store.GetInt("TotalScore"));
            Assert.Equal(left.ToString(), m.score.text);
            // Compares the bits, so the level must come from adding 0.2f step by step; a level
            // worked out as 0.1f + n * 0.2f may round differently. The next line checks the plain
            // decimal value with a tolerance.
            Assert.Equal(BitConverter.SingleToInt32Bits(sum), BitConverter.SingleToInt32Bits(store.GetFloat(Menu.LevelKeys[row])));
            Assert.Equal(level, store.GetFloat(Menu.LevelKeys[row]), 5);
            Assert.Equal(paid * 2, store.GetInt(Menu.PriceKeys[row]));
            Assert.Equal(text, m.prices[row].text);
        }
        // The stored level is 1.1 after five purchases, but the bar stops at full.
        Assert.Equal(1f, m.bars[row].fillAmount);
        Assert.Equal(1600, left);

        m.Buy(row);
        Assert.Equal(1600, store.GetInt("TotalScore"));
        Assert.Equal(1600, store.GetInt(Menu.PriceKeys[row]));
        Assert.Equal("$ 1600", m.prices[row].text);
        // The other rows are untouched.
        for (int other = 0; other < 3; other++)
            if (other != row) Assert.Equal(50, store.GetInt(Menu.PriceKeys[other]));
    }

    [Fact]
    public void Prices_levels_and_score_survive_a_restart()
    {
        // The random folder name keeps test runs that overlap from sharing a store file.
        var dir = Path.Combine(Path.GetTempPath(), "silkfang-shop-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "store.txt");
        try
        {
            var first = new FileKeyValueStore(file);
            first.SetInt("TotalScore", 400);
            var m = new Menu(first);
            // Attack costs 50 and then 100, health 50: together 200 of the 400. The next prices
            // are therefore 200 for attack and 100 for health, with defence still at 50.
            m.Buy(0); m.Buy(0); m.Buy(2);
            // Must come before the second store opens the file, which is its only source for these
            // values.
            first.Save();

            var again = new Menu(new FileKeyValueStore(file));
            Assert.Equal("$ 200", again.prices[0].text);
            Assert.Equal("$ 50", again.prices[1].text);
            Assert.Equal("$ 100", again.prices[2].text);
            Assert.Equal("200", again.score.text);
            Assert.Equal(0.5f, again.bars[0].fillAmount, 6);
            // Exact equality on floats: the level has to survive being written as text and read
            // back without losing a bit.
            Assert.Equal(0.1f + 0.2f + 0.2f, again.menu.AttackPoints);
            Assert.Equal(0.1f + 0.2f, again.menu.HealthPoints);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Volumes_follow_the_sliders_every_frame()
    {
        var m = new Menu();
        m.music.value = 0.8f;
        m.sound.value = 0.25f;
        // The sliders were moved after the menu's first frame, so this step is what carries their
        // values to the audio sources.
        m.world.Step(1f / 60f);
        Assert.Equal(0.8f, m.musicSource.volume);
        Assert.Equal(0.25f, m.soundSource.volume);
    }

    [Fact]
    public void Play_asks_for_the_direct_interstitial_then_loads_the_level()
    {
        var m = new Menu();
        // A stand-alone scene with a single object; finding that object later proves the level was
        // loaded.
        m.world.Scenes.Register("Level_Meadow", w => w.CreateObject("MeadowRoot"));
        m.menu.Play("Level_Meadow");
        // Checked before the next step: the advertisement is requested within Play itself, while
        // the new scene is looked for only after a step.
        Assert.Equal(["Initialize", "Direct: CreateInterstitial", "Direct: LoadFullScreen"], m.ads.Requests);
        m.world.Step(1f / 60f);
        Assert.NotNull(m.world.Find("MeadowRoot"));
    }

    [Fact]
    public void Quit_and_link_go_to_the_application()
    {
        var m = new Menu();
        m.menu.LinkButton("https://example.com");
        m.menu.Exit();
        Assert.Equal(["https://example.com"], m.app.OpenedUrls);
        Assert.True(m.app.QuitRequested);
    }
}

public class HeroUpgradeTests
{
    /// <summary>
    /// Builds a hero whose stats come from the given store. The stored levels replace the attack
    /// and defence passed in, while the extra health is added to both health and maxHealth. The
    /// stats are final when the batch closes, so callers may read them without a step.
    /// </summary>
    static StatusC HeroIn(IKeyValueStore store, int atk = 3, int def = 2, int health = 100, float maxHealth = 100f)
    {
        var world = new World(store);
        StatusC status;
        using (world.Batch())
        {
            var go = world.CreateObject("Spider");
            go.Tag = "Player";
            status = go.AddComponent<StatusC>();
            status.atk = atk; status.def = def; status.health = health; status.maxHealth = maxHealth;
            var power = go.AddComponent<PAttackPower>();
            power.atkC = UpgradeKeys.AttackLevel; power.DefC = UpgradeKeys.DefenceLevel; power.HelthC = UpgradeKeys.HealthLevel;
        }
        return status;
    }

    [Theory]
    // purchases of each upgrade, base attack and defence, extra health
    [InlineData(0, 1, 17)]
    [InlineData(1, 3, 51)]
    [InlineData(2, 5, 85)]
    [InlineData(3, 7, 119)]
    [InlineData(4, 9, 153)]
    [InlineData(5, 11, 187)]
    public void Bought_upgrades_become_the_next_levels_base_stats(int purchases, int stat, int extraHealth)
    {
        var dir = Path.Combine(Path.GetTempPath(), "silkfang-upg-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "store.txt");
        try
        {
            var store = new FileKeyValueStore(file);
            // 1550 pays for five purchases of one row (50 + 100 + 200 + 400 + 800), so three times
            // that covers the largest case for all three rows.
            store.SetInt("TotalScore", 3 * 1550);
            var m = new Menu(store);
            for (int i = 0; i < purchases; i++) { m.Buy(0); m.Buy(1); m.Buy(2); }
            store.Save();

            // The base of 12 and 9 matches no expected stat, which shows that upgrades replace it.
            // Two purchases give level 0.5: attack and defence 5, and 85 extra health.
            var hero = HeroIn(new FileKeyValueStore(file), atk: 12, def: 9);
            Assert.Equal(stat, hero.atk);
            Assert.Equal(stat, hero.def);
            Assert.Equal(100 + extraHealth, hero.health);
            Assert.Equal(100f + extraHealth, hero.maxHealth);
            // totalMaxHealth is read only after a frame has run, unlike the stats above.
            hero.World.Step(1f / 60f);
            Assert.Equal(100 + extraHealth, hero.totalMaxHealth);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_hero_before_the_menu_ever_ran_gets_zero_attack_and_defence_and_no_health()
    {
        // With no stored levels each upgrade counts as 0: attack and defence are replaced by 0,
        // and health keeps its base. 80 and 90 differ, so a mix-up of health and maxHealth would
        // show.
        var hero = HeroIn(new KeyValueStore(), atk: 6, def: 4, health: 80, maxHealth: 90f);
        Assert.Equal((0, 0, 80, 90f), (hero.atk, hero.def, hero.health, hero.maxHealth));
    }

    [Fact]
    public void Health_bar_shows_health_over_max_clamped()
    {
        var store = new KeyValueStore();
        // Level 0.1 adds 17, so the hero starts at 117 of 117 and the bar is full.
        store.SetFloat(UpgradeKeys.HealthLevel, 0.1f);
        var hero = HeroIn(store);
        var bar = hero.World.CreateObject("HeroHealthFill").AddComponent<UiImage>();
        hero.GetComponent<PAttackPower>()!.PlayerHealthBar = bar;
        hero.World.Step(1f / 60f);
        Assert.Equal(1f, bar.fillAmount);
        hero.health = 58;
        hero.World.Step(1f / 60f);
        Assert.Equal(58f / 117f, bar.fillAmount);
        // 58 over 50 would be 1.16; the bar must stop at 1.
        hero.maxHealth = 50f;
        hero.World.Step(1f / 60f);
        Assert.Equal(1f, bar.fillAmount);
    }
}
