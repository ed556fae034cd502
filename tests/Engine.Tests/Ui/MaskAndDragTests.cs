using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>A mask clips what its children draw and where they take the pointer; a held pointer that moves becomes a drag.</summary>
public class MaskAndDragTests
{
    const float Dt = 1f / 60f;

    sealed class DragSpy : Component, IUiDragHandler
    {
        public readonly List<string> seen = new();
        public void OnBeginDrag(Vector2 from) => seen.Add($"begin {from.X:0}");
        public void OnDrag(Vector2 at) => seen.Add($"drag {at.X:0}");
        public void OnEndDrag(Vector2 at) => seen.Add($"end {at.X:0}");
    }

    static GameObject Element(World w, GameObject? parent, string name, Rect at)
    {
        var go = w.CreateObject(name);
        if (parent is not null) go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UiRect>().Place(at);
        return go;
    }

    /// <summary>A canvas with a 200 × 100 window at (100, 100) and, inside it, a button at (250, 110) half out of it.</summary>
    static (World w, ScriptedInput input, GameObject window, UiButton button, List<string> clicks) Window()
    {
        var w = new World();
        var input = w.Input.UseScripted();
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var window = Element(w, canvas, "Window", new Rect(100, 100, 200, 100));
        window.AddComponent<UiImage>();
        window.AddComponent<UiRectMask>();
        var b = Element(w, window, "Button", new Rect(250, 110, 100, 40));
        b.AddComponent<UiImage>();
        var button = b.AddComponent<UiButton>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        return (w, input, window, button, clicks);
    }

    [Fact]
    public void A_masked_child_is_drawn_through_the_window_and_takes_the_pointer_only_inside_it()
    {
        var (w, _, window, button, clicks) = Window();
        var list = w.Ui.BuildDrawList().ToList();
        int i = list.IndexOf(button.GetComponent<UiImage>()!);
        Assert.True(w.Ui.TryGetClip(i, out var clip));
        Assert.Equal(new Rect(100, 100, 200, 100), clip);
        Assert.False(w.Ui.TryGetClip(list.IndexOf(window.GetComponent<UiImage>()!), out _), "the window itself is not clipped");

        w.ClickUi(320, 120);   // on the button, but outside the window
        Assert.Empty(clicks);
        w.ClickUi(280, 120);   // the part that shows
        Assert.Single(clicks);

        // Moved wholly out of view it is not drawn at all, and the key walker would skip it.
        button.GetComponent<UiRect>()!.Place(new Rect(400, 110, 100, 40));
        Assert.DoesNotContain(button.GetComponent<UiImage>()!, w.Ui.BuildDrawList());
        Assert.True(UiRectMask.Hides(button));
        window.GetComponent<UiRectMask>()!.Enabled = false;
        Assert.Contains(button.GetComponent<UiImage>()!, w.Ui.BuildDrawList());
        Assert.False(UiRectMask.Hides(button));
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_drags_the_handler_above_and_the_button_under_it_loses_its_click()
    {
        var (w, input, window, button, clicks) = Window();
        var spy = window.AddComponent<DragSpy>();
        // A small wobble stays a click.
        input.MovePointer(260, 120).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(260 - UiSystem.DragThreshold + 2, 120);
        w.Step(Dt);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(["click"], clicks);
        Assert.Empty(spy.seen);

        // Past the threshold the window takes it, even though the button moved along under the pointer.
        input.MovePointer(260, 120).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(240, 120);
        w.Step(Dt);
        Assert.True(w.Ui.Dragging);
        Assert.False(button.IsPressed);
        input.MovePointer(200, 120);
        w.Step(Dt);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(["begin 260", "drag 240", "drag 200", "end 200"], spy.seen);
        Assert.Single(clicks);
        Assert.False(w.Ui.Dragging);
    }

    [Fact]
    public void A_slider_inside_a_drag_area_keeps_its_own_drag_and_a_removed_handler_ends_the_drag()
    {
        var (w, input, window, _, _) = Window();
        var spy = window.AddComponent<DragSpy>();
        var s = Element(w, window, "Slider", new Rect(110, 160, 100, 20));
        s.AddComponent<UiImage>();
        var slider = s.AddComponent<UiSlider>();
        input.MovePointer(110, 170).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(185, 170);
        w.Step(Dt);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Empty(spy.seen);

        input.MovePointer(150, 130).Hold("mouse 0");
        w.Step(Dt);
        input.MovePointer(120, 130);
        w.Step(Dt);
        spy.Enabled = false;
        input.MovePointer(100, 130);
        w.Step(Dt);
        Assert.False(w.Ui.Dragging);
        input.Release("mouse 0");
        w.Step(Dt);
        Assert.Equal(["begin 150", "drag 120"], spy.seen);
    }
}
