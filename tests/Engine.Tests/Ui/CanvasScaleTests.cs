using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>A canvas laid out for a reference height keeps its controls' share of the screen at any size.</summary>
public class CanvasScaleTests
{
    static (World w, UiRect box, UiButton button, Receiver r) Panel(int width, int height, float reference)
    {
        var w = new World();
        w.Screen.Width = width;
        w.Screen.Height = height;
        var root = w.CreateObject("Root");
        root.AddComponent<Canvas>().referenceHeight = reference;
        root.AddComponent<UiRect>().Stretch();
        var box = w.CreateObject("Box");
        box.Transform.SetParent(root.Transform, false);
        var rect = box.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(1, 0);   // top right
        rect.pivot = new Vector2(1, 0);
        rect.anchoredPosition = new Vector2(-20, 20);
        rect.sizeDelta = new Vector2(200, 100);
        box.AddComponent<UiImage>();
        var r = box.AddComponent<Receiver>();
        var b = box.AddComponent<UiButton>();
        b.onClick.Add(UiAction.Call(r, nameof(Receiver.Hit)));
        return (w, rect, b, r);
    }

    sealed class Receiver : Component
    {
        public int hits;
        public void Hit() => hits++;
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1060, 20, 200, 100, 1f)]
    [InlineData(1280, 720, 720f, 1060, 20, 200, 100, 1f)]
    [InlineData(1920, 1080, 720f, 1590, 30, 300, 150, 1.5f)]
    [InlineData(2560, 1080, 720f, 2230, 30, 300, 150, 1.5f)]
    [InlineData(1920, 1080, 0f, 1700, 20, 200, 100, 1f)]
    public void Offsets_and_sizes_scale_with_the_screen_height(int width, int height, float reference, float x, float y, float w, float h, float scale)
    {
        var (world, box, _, _) = Panel(width, height, reference);
        Assert.Equal(new Rect(x, y, w, h), box.ScreenRect);
        Assert.Equal(scale, box.Scale);
        _ = world;
    }

    [Fact]
    public void A_scaled_control_takes_the_click_where_it_is_drawn_and_moves_to_a_screen_point()
    {
        var (world, box, _, r) = Panel(1920, 1080, 720);
        world.ClickUi(1740, 100);
        Assert.Equal(1, r.hits);
        world.ClickUi(1560, 100); // left of the scaled box
        Assert.Equal(1, r.hits);
        box.SetScreenPosition(new Vector2(600, 300)); // the pivot (top right) lands there
        Assert.Equal(new Rect(300, 300, 300, 150), box.ScreenRect);
        box.Place(new Rect(30, 60, 90, 45));
        Assert.Equal(new Rect(30, 60, 90, 45), box.ScreenRect);
        Assert.Equal(new Vector2(60, 30), box.sizeDelta);
    }
}
