using Silkfang.Game.Skills;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Skills;

/// <summary>
/// The hero's four window buttons in Silkhollow: one click opens the window and the next closes it, whether or not
/// the mouse also makes a finger (as it does in the desktop window, where one press must not count twice).
/// </summary>
public class ScreenButtonClickTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_window_button_opens_its_window_and_the_next_closes_it(bool mouseMakesAFinger)
    {
        var r = new AdventureRun(scene: AdventureRun.Village);
        r.world.Input.SimulateTouchWithMouse = mouseMakesAFinger;
        r.Step(5);
        r.WatchScene(r.Object("Opening").GetComponent<EventActivator>()!);
        var buttons = r.world.FindObjectsOfType<OpenGuiButtonC>();
        Assert.Equal(4, buttons.Length);
        foreach (var b in buttons)
        {
            r.Click(b.ButtonRect);
            r.Step(2);
            Assert.True(r.world.Time.TimeScale == 0f, $"{b.open}: the window opened (and holds the world)");
            r.Click(b.ButtonRect);
            r.Step(2);
            Assert.True(r.world.Time.TimeScale == 1f, $"{b.open}: the window closed again");
        }
    }
}
