using System.Numerics;

namespace Silkfang.Engine.Tests;

/// <summary>One pixel space, origin top left and y down, for the GUI, the pointer, touches and the retained UI.</summary>
public class ScreenSpaceTests
{
    const float Dt = 1f / 60f;

    sealed class TwoButtons : Component
    {
        public string fired = "";
        protected override void OnGui()
        {
            var g = World.Gui;
            if (g.Button(new Rect(0, 0, 100, 50), "top")) fired = "top";
            if (g.Button(new Rect(0, 550, 100, 50), "bottom")) fired = "bottom";
        }
    }

    static World Screen800x600()
    {
        var w = new World();
        w.Screen.Width = 800;
        w.Screen.Height = 600;
        return w;
    }

    [Theory]
    [InlineData(30f, 20f, "top")]
    [InlineData(30f, 580f, "bottom")]
    public void A_point_near_the_top_is_near_the_top_everywhere(float x, float y, string expected)
    {
        // Immediate-mode GUI.
        var gw = Screen800x600();
        gw.Input.UseScripted();
        var gui = gw.CreateObject("gui").AddComponent<TwoButtons>();
        gw.ClickGui(x, y);
        Assert.Equal(expected, gui.fired);

        // Retained UI, and the pointer and its stand-in touch read in the same frame.
        var uw = Screen800x600();
        var input = uw.Input.UseScripted();
        var canvas = uw.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        string clicked = "";
        foreach (var (name, at) in new[] { ("top", new Rect(0, 0, 100, 50)), ("bottom", new Rect(0, 550, 100, 50)) })
        {
            var go = uw.CreateObject(name);
            go.Transform.SetParent(canvas.Transform, false);
            go.AddComponent<UiRect>().Place(at);
            go.AddComponent<UiImage>();
            go.AddComponent<UiButton>().onClick.AddListener(() => clicked = name);
        }
        uw.Input.SimulateTouchWithMouse = true;
        input.MovePointer(x, y).Hold("mouse 0");
        uw.Step(Dt);
        Assert.Equal(new Vector2(x, y), uw.Input.PointerPosition);
        Assert.Equal(new Vector2(x, y), uw.Input.GetTouch(0).position);
        input.Release("mouse 0");
        uw.Step(Dt);
        Assert.Equal(expected, clicked);

        // A ray through the point leaves a level camera upwards for the top and downwards for the bottom.
        var cam = uw.CreateObject("cam").AddComponent<Camera>();
        var ray = cam.ScreenPointToRay(new Vector2(400, y));
        Assert.Equal(expected == "top", ray.direction.Y > 0);
    }

    [Fact]
    public void Touches_and_pointer_moves_down_the_screen_raise_y()
    {
        var w = Screen800x600();
        var input = w.Input.UseScripted();
        input.TouchDown(2, new Vector2(100, 100));
        input.MovePointer(100, 100);
        w.Step(Dt);
        input.TouchMove(2, new Vector2(100, 140));
        input.MovePointer(100, 140);
        w.Step(Dt);
        Assert.Equal(new Vector2(0, 40), w.Input.GetTouch(0).deltaPosition);
        Assert.Equal(new Vector2(0, 40), w.Input.PointerDelta);
        // The look axis is the one exception by design: moving the pointer down looks down.
        Assert.True(w.Input.GetAxis("Mouse Y") < 0);
    }
}
