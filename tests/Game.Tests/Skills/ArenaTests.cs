using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Hud;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

public class ArenaTests
{
    [Fact]
    public void Keys_open_one_window_at_a_time_and_time_stops_while_one_is_open()
    {
        var a = new ArenaRun();
        var ui = a.Windows;
        a.Tap("k");
        Assert.True(ui.sk!.ActiveSelf);
        Assert.Equal(0f, a.world.Time.TimeScale);
        a.Tap("c");
        Assert.False(ui.sk.ActiveSelf);
        Assert.True(ui.st!.ActiveSelf);
        Assert.Equal(0f, a.world.Time.TimeScale);
        a.Tap("c");
        Assert.False(ui.st.ActiveSelf);
        Assert.Equal(1f, a.world.Time.TimeScale);
    }
}
