/*
 * Drives a page carousel frame by frame in a test world with scripted pointer, wheel and pad
 * input. CarouselRig builds the window, three pages, arrows and scroll bar, wires them to one
 * PageCarousel and runs a first frame. The tests act through the rig or straight on the carousel,
 * let frames pass with Step, Settle or Drag, and read back Page, Position, the label, the handle
 * and the recorded clicks. Page names the target as soon as a turn is asked for, while Position is
 * where the row stands, so checks on Position first let frames pass. The entrance tests also
 * sample CarouselPage.Shape directly, without a world.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Carousel;

namespace Silkfang.Game.Tests.Carousel;

/// <summary>
/// A carousel of three pages seen through a 300 × 100 window at (100, 100), arrows either side, a 300-pixel
/// scroll bar under it and a label; each page has a card with a button.
/// </summary>
sealed class CarouselRig
{
    /// <summary>
    /// One frame in seconds; frame counts in the tests are times in this unit, so Step(40) is about
    /// 0.67 seconds.
    /// </summary>
    public const float Dt = 1f / 60f;
    public readonly World world = new();
    public readonly ScriptedInput input;
    public readonly PageCarousel carousel;
    public readonly UiButton previous, next;
    public readonly UiButton[] buttons = new UiButton[3];
    public readonly CarouselPage[] pages = new CarouselPage[3];
    public readonly UiText label;
    public readonly List<string> clicks = new();

    public CarouselRig(PageEntrance entrance = PageEntrance.Rise)
    {
        input = world.Input.UseScripted();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var root = Element(canvas, "Carousel", new Rect(50, 80, 400, 160));
        using (world.Batch())
        {
            carousel = root.AddComponent<PageCarousel>();
            previous = Element(root, "Previous", new Rect(50, 100, 40, 100)).AddComponent<UiButton>();
            next = Element(root, "Next", new Rect(410, 100, 40, 100)).AddComponent<UiButton>();
            previous.GameObject.AddComponent<UiImage>();
            next.GameObject.AddComponent<UiImage>();
            previous.onClick.AddListener(carousel.Previous);
            next.onClick.AddListener(carousel.Next);
            var window = Element(root, "Window", new Rect(100, 100, 300, 100));
            window.AddComponent<UiImage>();
            window.AddComponent<UiRectMask>();
            window.AddComponent<CarouselDragArea>().carousel = carousel;
            var content = Element(window, "Pages", new Rect(100, 100, 300, 100));
            for (int i = 0; i < 3; i++)
            {
                // The pages start stacked on one rectangle and the carousel lays them out as a
                // row: with page 1 in the window, page 2's button stands to the right of it.
                var page = Element(content, "Page" + i, new Rect(100, 100, 300, 100));
                pages[i] = page.AddComponent<CarouselPage>();
                pages[i].entrance = entrance;
                var card = Element(page, "Card", new Rect(110, 110, 280, 80));
                card.AddComponent<UiImage>().color = new Color(0.1f, 0.1f, 0.1f, 0.9f);
                var b = Element(card, "Button", new Rect(300, 130, 80, 40));
                b.AddComponent<UiImage>();
                buttons[i] = b.AddComponent<UiButton>();
                // Each listener needs its own copy: a lambda over i itself would read it after the
                // loop, and every button would report "page 3".
                int n = i;
                buttons[i].onClick.AddListener(() => clicks.Add("page " + n));
            }
            var track = Element(root, "Track", new Rect(100, 210, 300, 10));
            track.AddComponent<UiImage>();
            track.AddComponent<CarouselScrollBar>().carousel = carousel;
            var handle = Element(track, "Handle", new Rect(100, 210, 100, 10));
            // The handle covers part of the track, and the scroll bar component sits on the track,
            // so the handle lets pointer hits through to it.
            handle.AddComponent<UiImage>().raycastTarget = false;
            label = Element(root, "Label", new Rect(100, 80, 300, 20)).AddComponent<UiText>();
            // The references are set before the batch closes and before the first Step, so the
            // carousel meets its first frame fully wired.
            carousel.viewport = window.GetComponent<UiRect>();
            carousel.content = content.GetComponent<UiRect>();
            carousel.previousButton = previous;
            carousel.nextButton = next;
            carousel.scrollTrack = track.GetComponent<UiRect>();
            carousel.scrollHandle = handle.GetComponent<UiRect>();
            carousel.pageLabel = label;
        }
        // This frame lets the tests read the label and the arrows' state for page 0 straight after
        // construction.
        Step();
    }

    /// <summary>
    /// Sets the parent first and then places the rectangle in canvas coordinates, not relative to
    /// the parent: a card at (110, 110) lies 10 pixels inside a page at (100, 100).
    /// </summary>
    GameObject Element(GameObject parent, string name, Rect at)
    {
        var go = world.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().Place(at);
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>Steps until the row rests on a page (at most two seconds).</summary>
    public void Settle()
    {
        // The cap is 120 frames of 1/60 second. Reaching it raises no error, so callers must check
        // the page or position afterwards to notice a row that did not come to rest.
        for (int i = 0; i < 120 && (carousel.Sliding || carousel.Dragging); i++) Step();
    }

    /// <summary>Holds the pointer at <paramref name="fromX"/> and moves it to <paramref name="toX"/> over <paramref name="frames"/> frames, then lets go.</summary>
    public void Drag(float fromX, float toX, int frames, float y = 150)
    {
        // The press gets a frame of its own at the starting point before any movement, so the
        // whole distance counts as dragging.
        input.MovePointer(fromX, y).Hold("mouse 0");
        Step();
        for (int i = 1; i <= frames; i++)
        {
            // Even steps that land exactly on toX in the last pass. The frame count sets the
            // speed: 60 pixels over 3 frames is 20 a frame, while 70 over 40 is under 2.
            input.MovePointer(fromX + (toX - fromX) * i / frames, y);
            Step();
        }
        input.Release("mouse 0");
        Step();
    }

    /// <summary>
    /// Gives the left edge of the page's button, not of the page: the button stands 200 pixels in,
    /// so a page resting at 100 gives 300.
    /// </summary>
    public float PageX(int i) => buttons[i].GetComponent<UiRect>()!.ScreenRect.x;
}

public class CarouselTurnTests
{
    [Fact]
    public void The_arrows_turn_one_page_and_stop_at_the_ends_with_the_label_and_arrows_saying_where_it_is()
    {
        var r = new CarouselRig();
        Assert.Equal((0, "1 / 3"), (r.carousel.Page, r.label.text));
        Assert.False(r.previous.interactable);
        Assert.True(r.next.interactable);

        r.world.ClickUi(r.next);
        Assert.Equal(1, r.carousel.Page);
        Assert.True(r.carousel.Sliding, "the row slides rather than jumping");
        r.Settle();
        Assert.Equal(1f, r.carousel.Position);
        // The second page's button now stands where the first one stood.
        Assert.Equal(300f, r.PageX(1), 1);
        Assert.Equal("2 / 3", r.label.text);

        // Two turns are asked for without a frame between them, and each counts from the target
        // page: 1 to 2, then 2 again because the row ends there.
        r.carousel.Next();
        r.carousel.Next();
        r.Settle();
        Assert.Equal(2, r.carousel.Page);
        Assert.False(r.next.interactable);
        Assert.True(r.previous.interactable);
        // A page below the range is clamped to 0, and Page says so before any frame has run.
        r.carousel.GoTo(-4);
        Assert.Equal(0, r.carousel.Page);
    }

    [Fact]
    public void Only_the_page_in_the_window_takes_clicks()
    {
        var r = new CarouselRig();
        r.carousel.GoTo(1, instant: true);
        r.Step(40); // its entrance has played
        // The middle of the button on the page in view, which covers 300 to 380 by 130 to 170.
        r.world.ClickUi(340, 150);
        Assert.Equal(["page 1"], r.clicks);
        // The third page's button lies right of the window: a click there lands on nothing.
        r.world.ClickUi(r.PageX(2) + 10, 150);
        Assert.Equal(["page 1"], r.clicks);
    }

    [Theory]
    // from, to, frames: a slow drag past half a page goes on, a short one comes back, a quick flick goes on,
    // a drag the other way goes back, and a drag past the first page gives at the edge and returns.
    [InlineData(0, 350f, 180f, 40, 1)]
    [InlineData(0, 350f, 280f, 40, 0)]
    [InlineData(0, 350f, 290f, 3, 1)]
    [InlineData(1, 200f, 360f, 40, 0)]
    [InlineData(0, 200f, 380f, 30, 0)]
    [InlineData(2, 200f, 100f, 30, 2)]
    public void A_drag_let_go_snaps_to_the_nearer_page_or_on_in_a_flick(int start, float fromX, float toX, int frames, int expected)
    {
        var r = new CarouselRig();
        r.carousel.GoTo(start, instant: true);
        r.Step();
        r.Drag(fromX, toX, frames);
        r.Settle();
        Assert.Equal(expected, r.carousel.Page);
        // An exact comparison: the slide has to end on the whole number itself, not merely close
        // to it.
        Assert.Equal(expected, r.carousel.Position);
        // The first three drags press at (350, 150), on page 0's button, so a drag that also
        // counted as a click would show here.
        Assert.Empty(r.clicks); // the button under the drag was not pressed
    }

    [Fact]
    public void Past_the_last_page_the_row_gives_only_a_share_of_the_drag()
    {
        var r = new CarouselRig();
        r.carousel.GoTo(2, instant: true);
        r.Step();
        r.input.MovePointer(300, 150).Hold("mouse 0");
        r.Step();
        r.input.MovePointer(150, 150);   // half a page further than there are pages
        r.Step();
        // The pointer moved 150 of 300 pixels, half a page, past the end. The expected value reads
        // edgeGive from the carousel, so the check follows a change of that setting.
        Assert.Equal(2f + 0.5f * r.carousel.edgeGive, r.carousel.Position, 3);
        r.input.Release("mouse 0");
        r.Step();
        r.Settle();
        Assert.Equal(2f, r.carousel.Position);
    }

    [Fact]
    public void The_scroll_bar_turns_to_the_page_pressed_and_its_handle_drags_the_pages()
    {
        var r = new CarouselRig();
        var handle = r.carousel.scrollHandle!;
        Assert.Equal(100f, handle.ScreenRect.width, 1);   // a third of the track for each of three pages
        // The track runs from 100 to 400, so 395 falls in its last third. The 100-pixel handle
        // then rests at 300, its right end on the track's end.
        r.world.ClickUi(395, 215);
        r.Settle();
        Assert.Equal(2, r.carousel.Page);
        Assert.Equal(300f, handle.ScreenRect.x, 1);

        // Take the handle by its middle and pull it to the track's middle: the pages follow, and let go they rest on page 2.
        r.input.MovePointer(350, 215).Hold("mouse 0");
        r.Step();
        r.input.MovePointer(300, 215);
        r.Step();
        r.input.MovePointer(250, 215);
        r.Step();
        Assert.True(r.carousel.Dragging);
        // The handle has 200 pixels of travel for two page turns, so 100 pixels to the left is one
        // page: 2 becomes 1. Taking hold must not move the row, or this would be off.
        Assert.Equal(1f, r.carousel.Position, 2);
        // Ten pixels more brings the row to about 0.9, so the release has a distance to snap back
        // over.
        r.input.MovePointer(240, 215);
        r.Step();
        r.input.Release("mouse 0");
        r.Step();
        r.Settle();
        Assert.Equal(1, r.carousel.Page);
    }

    [Fact]
    public void The_wheel_over_the_window_turns_a_page_a_notch_and_the_pad_shoulders_turn_it_anywhere()
    {
        var r = new CarouselRig();
        // (600, 400) is outside the window, so this notch must be ignored; the same notch at (250,
        // 150) turns forward.
        r.input.MovePointer(600, 400).Scroll(-1);
        r.Step();
        Assert.Equal(0, r.carousel.Page);
        r.input.MovePointer(250, 150).Scroll(-1);
        r.Step();
        Assert.Equal(1, r.carousel.Page);
        r.Step(10);
        r.input.Scroll(1);
        r.Step();
        Assert.Equal(0, r.carousel.Page);

        r.input.Tap("joystick button 5");
        r.Step(2);
        Assert.Equal(1, r.carousel.Page);
        r.input.Tap("joystick button 4");
        r.Step(2);
        Assert.Equal(0, r.carousel.Page);
    }

    [Fact]
    public void The_carousel_slides_in_a_paused_menu()
    {
        var r = new CarouselRig();
        // Game time stands still at scale 0. A slide measured in it would still be under way when
        // Settle gives up, and Position would not be 1.
        r.world.Time.TimeScale = 0f;
        r.carousel.Next();
        r.Settle();
        Assert.Equal(1f, r.carousel.Position);
        Assert.False(r.pages[1].Playing);
    }
}

public class CarouselEntranceTests
{
    /// <summary>
    /// Each kind listed gets its own run of the theory; a new entrance is not covered until it is
    /// added here.
    /// </summary>
    public static TheoryData<PageEntrance> Kinds => new() { PageEntrance.Rise, PageEntrance.Drop, PageEntrance.Fade, PageEntrance.Swing };

    [Theory, MemberData(nameof(Kinds))]
    public void Every_entrance_starts_hidden_away_from_its_place_and_ends_at_rest_fully_shown(PageEntrance kind)
    {
        var (move0, fade0) = CarouselPage.Shape(kind, 0f, 40f, 1);
        var (move1, fade1) = CarouselPage.Shape(kind, 1f, 40f, 1);
        Assert.Equal(0f, fade0, 3);
        Assert.Equal((Vector2.Zero, 1f), (move1, fade1));
        // Fade is left out of the distance check; the other kinds must start the full 40 pixels
        // away.
        if (kind != PageEntrance.Fade) Assert.Equal(40f, move0.Length(), 1);
        // Adding 0.05 repeatedly gathers rounding error, so the loop may miss exactly 1; that end
        // is checked by itself above. The samples hold the fade within 0 to 1 and allow no
        // overshoot beyond the starting distance.
        for (float t = 0; t <= 1f; t += 0.05f)
        {
            var (m, f) = CarouselPage.Shape(kind, t, 40f, 1);
            Assert.InRange(f, 0f, 1f);
            Assert.InRange(m.Length(), 0f, 40.01f);
        }
    }

    [Fact]
    public void Turning_to_a_page_plays_its_entrance_on_its_card_and_leaves_every_colour_as_it_was()
    {
        var r = new CarouselRig(PageEntrance.Drop);
        var card = r.pages[1].Card!;
        // Taken before the turn, as the place the card must come back to.
        var rest = card.anchoredPosition;
        var image = card.GetComponent<UiImage>()!;
        r.carousel.Next();
        r.Step(3);
        Assert.True(r.pages[1].Playing);
        // Y grows downwards, so above means a smaller value.
        Assert.True(card.anchoredPosition.Y < rest.Y, "the card falls in from above");
        Assert.True(image.color.a < 0.9f);
        // Turned again half-way through, and back: the entrance starts over from rest, and ends there.
        r.carousel.Previous();
        // An entrance that took the card's position in mid-fall as its resting place would end too
        // high, which the exact comparison with the saved position catches.
        r.carousel.Next();
        r.Step(60);
        Assert.False(r.pages[1].Playing);
        Assert.Equal(rest, card.anchoredPosition);
        // The card's own alpha is 0.9 and its button's is 1, so the fade has to give each image
        // back its own value rather than set both to 1.
        Assert.Equal(0.9f, image.color.a, 4);
        Assert.Equal(1f, r.buttons[1].GetComponent<UiImage>()!.color.a, 4);
    }
}
