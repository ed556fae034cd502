/*
 * Drives the level carousel of the shipped menu by keys and by pointer. Completed levels are
 * written to the progress service before the menu scene is loaded, and the page it opens on and
 * the card texts are then read from the scene. The other tests press keys or drag and compare the
 * carousel's page with the selected control. Pages count from 0 while labels and level names count
 * from 1.
 */
using Silkfang.Engine;
using Silkfang.Game.Carousel;
using Silkfang.Game.Content;
using Silkfang.Game.Level;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Level;

/// <summary>The menu's level select: the carousel of the shipped menu.</summary>
public class LevelCarouselTests
{
    /// <summary>
    /// Two steps let the tap be handled and the menu settle before the caller reads it.
    /// </summary>
    static void Press(ShippedGameRun g, string key)
    {
        g.input.Tap(key);
        g.Step(2);
    }

    [Theory]
    [InlineData(0, 0, "Open: ready to play", "Locked: win Level 1 first")]
    [InlineData(1, 1, LevelCarousel.WonText, "Open: ready to play")]
    [InlineData(2, 2, LevelCarousel.WonText, LevelCarousel.WonText)]
    [InlineData(3, 2, LevelCarousel.WonText, LevelCarousel.WonText)]
    public void The_menu_opens_on_the_page_of_the_level_play_would_start_and_each_page_says_where_its_level_stands(int won, int page, string first, string second)
    {
        // Each row wins the first levels in order: none won opens page 0, one won opens page 1.
        // Three won stays on page 2, as there is no fourth page.
        var g = new ShippedGameRun();
        var progress = g.world.Services.Get<ILevelProgress>()!;
        for (int i = 1; i <= won; i++) progress.SetCompleted("Level " + i, true);
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step(2);
        var carousel = g.Object("LevelCarousel").GetComponent<PageCarousel>()!;
        Assert.Equal(page, carousel.Page);
        // Position equal to the page means the carousel opens in place, not sliding there.
        Assert.Equal(page, carousel.Position);
        Assert.Equal($"Level {page + 1} of 3", g.Object("LevelPageLabel").GetComponent<UiText>()!.text);
        string Status(int n) => g.Object($"Level{n}Page").GetComponentsInChildren<UiText>().First(t => t.Name == "Status").text;
        Assert.Equal((first, second), (Status(1), Status(2)));
    }

    [Fact]
    public void Keys_turn_the_pages_from_the_chosen_card_waiting_on_an_arrow_over_a_locked_level_and_enter_plays_the_card()
    {
        var g = new ShippedGameRun();
        Press(g, "escape"); // the ad question
        var nav = g.Object("SpiderMenu").GetComponent<MenuNavigation>()!;
        var carousel = g.Object("LevelCarousel").GetComponent<PageCarousel>()!;
        Press(g, "up");
        Assert.Equal("PlayButton", nav.Selected!.Name);
        Press(g, "up");
        Assert.Same(g.LevelButton(1), nav.Selected);

        var seen = new List<(int page, string chosen)>();
        foreach (var key in new[] { "right", "right", "left", "left" })
        {
            Press(g, key);
            // Page and choice are taken together after each key. On page 2 no arrow leads on, so
            // the choice falls to LevelPrevious and stays there on page 1, until page 0 has an
            // open level to choose.
            seen.Add((carousel.Page, nav.Selected!.Name));
        }
        // Levels 2 and 3 are locked: the choice waits on the arrow ahead, or behind at the last page.
        Assert.Equal([(1, "LevelNext"), (2, "LevelPrevious"), (1, "LevelPrevious"), (0, "Play")], seen);
        Assert.Same(g.LevelButton(1), nav.Selected);

        // Up and down skip the arrows and the cards out of view.
        Press(g, "up");
        Assert.Equal("SoundSlider", nav.Selected!.Name);
        Press(g, "down");
        Press(g, "down");
        Assert.Equal("PlayButton", nav.Selected!.Name);
        Press(g, "left");
        Assert.Equal("AdventureButton", nav.Selected!.Name);
        Press(g, "right");
        Press(g, "up");
        Assert.Same(g.LevelButton(1), nav.Selected);
        // Enter acts on the selected card, so level 1 must be both the scene loaded and the
        // current level.
        Press(g, "return");
        Assert.True(g.StepUntil(() => g.Scene == LevelCatalog.MeadowScene, 2f), $"now in {g.Scene}");
        Assert.Equal("Level 1", g.world.Services.Get<ILevelProgress>()!.CurrentLevelName);
    }

    [Fact]
    public void Dragging_the_cards_by_a_play_button_turns_the_page_without_playing()
    {
        var g = new ShippedGameRun();
        g.Click("NoButton");
        // Winning level 1 opens level 2 and makes the reloaded menu start on page 1, hence the
        // jump back to page 0 below.
        g.world.Services.Get<ILevelProgress>()!.SetCompleted("Level 1", true);
        g.world.Scenes.LoadNow(LevelCatalog.MenuScene);
        g.Step(2);
        var carousel = g.Object("LevelCarousel").GetComponent<PageCarousel>()!;
        carousel.GoTo(0, instant: true);
        g.Step(40);
        // Read after the carousel has come to rest, as the button moves with its page.
        var r = g.LevelButton(1).GetComponent<UiRect>()!.ScreenRect;
        g.input.MovePointer(r.center).Hold("mouse 0");
        g.Step();
        for (int i = 1; i <= 20; i++)
        {
            // 20 pixels to the left per step, 400 in all, so the carousel sees a drag and not one
            // jump.
            g.input.MovePointer(r.center.X - 20 * i, r.center.Y);
            g.Step();
        }
        g.input.Release("mouse 0");
        g.Step(60);
        // The press began on a play button; had the release counted as a click, the level would
        // have loaded.
        Assert.Equal(LevelCatalog.MenuScene, g.Scene);
        Assert.Equal(1, carousel.Page);
    }
}
