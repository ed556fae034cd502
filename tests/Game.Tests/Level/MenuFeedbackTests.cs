/*
 * Drives the shipped menu with clicks and key taps and checks how it answers: shop messages and
 * colours, padlocks, the Play label and the key hints. Tests get their game from Menu, which
 * stores a score and completed levels and then reloads the menu scene so that it starts from them.
 * After an action they step a few frames where the menu needs time to react, then read texts,
 * colours, the selection or the current scene.
 */
using Silkfang.Engine;
using Silkfang.Game.Carousel;
using Silkfang.Game.Content;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Level;

/// <summary>The shipped menu answers every press: refused upgrades, locked levels, what Play plays, Enter on a slider.</summary>
public class MenuFeedbackTests
{
    /// <summary>The menu with the ad question answered, <paramref name="score"/> banked and <paramref name="won"/> levels won.</summary>
    static ShippedGameRun Menu(int score = 0, int won = 0)
    {
        var g = new ShippedGameRun();
        g.Click("NoButton");
        g.world.Store.SetInt(AnimalGameController.TotalScoreKey, score);
        var progress = g.world.Services.Get<ILevelProgress>()!;
        // Levels are numbered from 1, so won: 1 completes "Level 1" only and won: 0 completes
        // none.
        for (int i = 1; i <= won; i++) progress.SetCompleted("Level " + i, true);
        // The score and wins were written behind the menu's back; loading the scene again builds
        // it from the stored values.
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step(2);
        return g;
    }

    static string Text(ShippedGameRun g, string name) => g.Object(name).GetComponent<UiText>()!.text;

    [Fact]
    public void An_upgrade_the_score_cannot_pay_for_looks_refused_and_a_press_says_why_without_buying()
    {
        // A score of 20 lies below the first price of 50, so the upgrade is refused from the
        // start.
        var g = Menu(score: 20);
        var price = g.Object("AttackPrice").GetComponent<UiText>()!;
        var feedback = g.Object("SpiderMenu").GetComponent<UpgradeFeedback>()!;
        Assert.Equal("$ 50", price.text);
        // Comparing with the component's own colour keeps the test valid when the palette changes.
        Assert.Equal(feedback.refusedPrice, price.color);
        Assert.Equal(feedback.refusedButton, g.Object("AttackUpgrade").GetComponent<UiImage>()!.color);

        g.Click("AttackUpgrade");
        Assert.Equal("Not enough score for Attack: it costs 50 and you have 20. Win levels to bank more.", Text(g, "ShopMessage"));
        Assert.Equal(20, g.Score);
        Assert.Equal("$ 50", price.text);
        // The line clears after a while.
        g.Step(60 * 5);
        Assert.Equal("", Text(g, "ShopMessage"));
    }

    [Fact]
    public void A_purchase_says_what_it_bought_and_the_next_price_then_the_upgrade_turns_refused_when_it_runs_out_of_score()
    {
        // 120 covers the first attack upgrade at 50, and the 70 left falls short of the second at
        // 100, so a single purchase is enough to turn the price refused.
        var g = Menu(score: 120);
        var price = g.Object("AttackPrice").GetComponent<UiText>()!;
        var feedback = g.Object("SpiderMenu").GetComponent<UpgradeFeedback>()!;
        // Checked before buying, so the refused colour found later must come from the purchase.
        Assert.NotEqual(feedback.refusedPrice, price.color);

        g.Click("AttackUpgrade");
        Assert.Equal("Attack upgraded: 1 of 5. The next one costs 100.", Text(g, "ShopMessage"));
        Assert.Equal(70, g.Score);
        g.Step();
        // 100 for the next attack is beyond the 70 left; defence at 50 is not.
        Assert.Equal(feedback.refusedPrice, price.color);
        Assert.NotEqual(feedback.refusedPrice, g.Object("DefencePrice").GetComponent<UiText>()!.color);
    }

    [Fact]
    public void A_full_upgrade_says_it_is_at_its_top()
    {
        // A score this large pays for all five upgrades, so the sixth press is turned down for the
        // limit and not for the price.
        var g = Menu(score: 5000);
        for (int i = 0; i < 5; i++) g.Click("HealthUpgrade");
        // Taken after the fifth purchase, to show that the sixth press costs nothing.
        int left = g.Score;
        g.Click("HealthUpgrade");
        Assert.Equal("Health is as strong as it gets: all 5 upgrades bought.", Text(g, "ShopMessage"));
        Assert.Equal(left, g.Score);
        g.Step();
        Assert.Equal(g.Object("SpiderMenu").GetComponent<UpgradeFeedback>()!.refusedPrice, g.Object("HealthPrice").GetComponent<UiText>()!.color);
    }

    [Fact]
    public void A_locked_level_shows_a_padlock_and_what_opens_it_and_loses_both_once_opened()
    {
        var g = Menu();
        var card = g.Object("Level2Page");
        var lockIcon = card.Transform.Find("Card/Play/Lock")!.GameObject;
        Assert.True(lockIcon.ActiveSelf);
        Assert.Equal(LevelCarousel.LockedLabel, card.Transform.Find("Card/Play/Label")!.GameObject.GetComponent<UiText>()!.text);
        Assert.Equal("Locked: win Level 1 first", card.Transform.Find("Card/Status")!.GameObject.GetComponent<UiText>()!.text);

        // Menu starts a new game with its own world, so the card has to be looked up again; the
        // old reference belongs to the previous one.
        g = Menu(won: 1);
        card = g.Object("Level2Page");
        Assert.False(card.Transform.Find("Card/Play/Lock")!.GameObject.ActiveSelf);
        Assert.Equal(LevelCarousel.PlayLabel, card.Transform.Find("Card/Play/Label")!.GameObject.GetComponent<UiText>()!.text);
    }

    /// <summary>
    /// Pages count from 0 and level names from 1, so page 1 is "Level 2". Both levels share the
    /// meadow scene, which makes the variant index the proof that the right one started.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1", LevelCatalog.MeadowScene, 0)]
    [InlineData(1, "Level 2", LevelCatalog.MeadowScene, 1)]
    public void Play_plays_the_level_the_carousel_shows_as_its_card_does_and_a_locked_one_refuses(int turnTo, string level, string scene, int variant)
    {
        var g = Menu(won: 1);
        var carousel = g.Object("LevelCarousel").GetComponent<PageCarousel>()!;
        // It opens on the first level not won.
        Assert.Equal(1, carousel.Page);
        Assert.Equal("Play Level 2", Text(g, "PlayButton Label"));

        // On the locked third level Play says so and takes no press.
        carousel.GoTo(2, instant: true);
        // The label and button follow the carousel on a later frame, so a step is needed after
        // each GoTo before reading them.
        g.Step();
        Assert.Equal("Level 3 is locked", Text(g, "PlayButton Label"));
        Assert.False(g.Button("PlayButton").interactable);
        // Enter is tried as well as the button state, since a key press could start a level
        // without a click.
        g.input.Tap("return");
        g.Step(3);
        Assert.Equal(LevelCatalog.MenuScene, g.Scene);

        carousel.GoTo(turnTo, instant: true);
        g.Step();
        Assert.Equal("Play " + level, Text(g, "PlayButton Label"));
        g.Click("PlayButton");
        // The scene changes over several frames, so this waits, within a limit, for both the scene
        // and its controller before the index is read.
        Assert.True(g.StepUntil(() => g.Scene == scene && AnimalGameController.ins is not null, 2f), $"now in {g.Scene}");
        g.Step(2);
        Assert.Equal(level, g.world.Services.Get<ILevelProgress>()!.CurrentLevelName);
        Assert.Equal(variant, AnimalGameController.ins!.levelIndex);

        // The card's own button starts the same level the same way.
        g = Menu(won: 1);
        g.Object("LevelCarousel").GetComponent<PageCarousel>()!.GoTo(turnTo, instant: true);
        g.Step();
        // Calls the card button's Click directly, with no pointer involved; turnTo + 1 converts
        // the page index to the page's name.
        g.Object($"Level{turnTo + 1}Page").Transform.Find("Card/Play")!.GameObject.GetComponent<UiButton>()!.Click();
        Assert.True(g.StepUntil(() => g.Scene == scene && AnimalGameController.ins is not null, 2f), $"now in {g.Scene}");
        g.Step(2);
        Assert.Equal(level, g.world.Services.Get<ILevelProgress>()!.CurrentLevelName);
    }

    [Fact]
    public void Enter_on_a_chosen_slider_does_what_the_hint_says_it_goes_back_to_play_and_the_next_enter_plays()
    {
        var g = Menu();
        var nav = g.Object("SpiderMenu").GetComponent<MenuNavigation>()!;
        Assert.Equal(MenuKeysHint.NothingKeys, Text(g, "KeysHint"));
        // The frames after the tap give the menu time to handle the key and update its hint before
        // the next check.
        void Press(string key) { g.input.Tap(key); g.Step(2); }
        Press("down");
        Assert.Equal("PlayButton", nav.Selected!.Name);
        Assert.Equal(MenuKeysHint.ButtonKeys, Text(g, "KeysHint"));
        // The limit of 12 presses makes a menu with no reachable slider fail at the type check
        // below instead of looping forever.
        for (int i = 0; i < 12 && nav.Selected is not UiSlider; i++) Press("up");
        Assert.IsType<UiSlider>(nav.Selected);
        Assert.Equal(MenuKeysHint.SliderKeys, Text(g, "KeysHint"));

        // The first Enter only moves the selection from the slider back to Play, so the game must
        // still be in the menu; the second one starts the level.
        Press("return");
        Assert.Equal(LevelCatalog.MenuScene, g.Scene);
        Assert.Equal("PlayButton", nav.Selected!.Name);
        Assert.Equal(MenuKeysHint.ButtonKeys, Text(g, "KeysHint"));
        Press("return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene, 2f), $"now in {g.Scene}");
    }
}
