using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Core;

/// <summary>The pressed look every on-screen button shares: a moment after a press, held on while presses keep coming.</summary>
public sealed class PressFlashTests
{
    sealed class Holder : Component { }

    // presses at these frames (60 a second), then the look at a frame: a lone press lasts a tenth of a second; a
    // second press inside it carries the look on from itself (a held button); real time counts with the game stopped.
    [Theory]
    [InlineData(false, 1f, new[] { 0 }, 4, true)]
    [InlineData(false, 1f, new[] { 0 }, 8, false)]
    [InlineData(false, 1f, new[] { 0, 3 }, 6, true)]
    [InlineData(false, 1f, new[] { 0, 3 }, 12, false)]
    [InlineData(true, 0f, new[] { 0 }, 4, true)]
    [InlineData(true, 0f, new[] { 0 }, 8, false)]
    public void The_pressed_look_lasts_a_moment_after_the_last_press(bool unscaled, float timeScale, int[] pressFrames, int atFrame, bool down)
    {
        var world = new World();
        world.Time.TimeScale = timeScale;
        var go = world.CreateObject("button");
        var image = go.AddComponent<UiScreenImage>();
        var holder = go.AddComponent<Holder>();
        Texture up = Texture.Solid("up", Color.White), pressed = Texture.Solid("down", Color.Black);
        image.texture = up;
        var flash = new PressFlash();
        world.Step(1f / 60f);
        for (int frame = 0; frame <= atFrame; frame++)
        {
            if (pressFrames.Contains(frame)) holder.RunRoutine(flash.Show(world, image, pressed, up, unscaled));
            world.Step(1f / 60f);
        }
        Assert.Same(down ? pressed : up, image.texture);
    }
}
