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
        // The yard's own numbers, whatever the menu's upgrades are.
        Assert.Equal(8, a.Hero.GetComponent<StatusC>()!.atk);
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

    [Fact]
    public void The_pointer_settling_after_a_window_opens_keeps_the_choice_the_arrows_show()
    {
        var a = new ArenaRun();
        // A window opened and shut leaves the pointer locked to play, as it is after every window.
        a.Tap("c");
        a.Tap("c");
        a.Step(30);
        a.input.MovePointer(640, 360);
        a.Tap("c");
        var nav = a.Windows.st!.GetComponent<Silkfang.Game.Level.MenuNavigation>()!;
        a.Tap("down");
        Assert.True(nav.Showing);
        Assert.Equal("AtkUp", nav.Selected!.Name);

        // The desktop puts the freed pointer back a frame later: the window's jump, not the player's hand.
        a.input.MovePointer(210, 540);
        a.Step();
        Assert.True(nav.Showing);
        a.Tap("down");
        Assert.True(nav.Showing);
        Assert.Equal("DefUp", nav.Selected!.Name);

        // Once it has settled, moving the mouse hands the window back to the pointer.
        a.Step(20);
        a.input.MovePointer(260, 500);
        a.Step();
        Assert.False(nav.Showing);
    }

    [Fact]
    public void The_quest_window_opens_on_q_with_the_held_quest_and_its_progress()
    {
        var a = new ArenaRun();
        a.Tap("q");
        Assert.True(a.Windows.qu!.ActiveSelf);
        a.Step();
        Assert.NotNull(a.world.Ui.FindText("Beetle Hunt"));
        Assert.NotNull(a.world.Ui.FindText("Defeat beetles in the yard (0 / 5)"));
    }

    [Fact]
    public void The_classic_windows_are_worked_with_the_keys_and_escape_goes_back()
    {
        var a = new ArenaRun(ArenaRun.ClassicScene);
        var st = a.Hero.GetComponent<StatusC>()!;

        // Status: the first press shows the choice on X, down reaches the first "+", Enter spends a point.
        var status = a.Hero.GetComponent<StatusWindowC>()!;
        a.Tap("c");
        a.Tap("down");
        a.Tap("down");
        int atk = st.atk, points = st.statusPoint;
        a.Tap("return");
        Assert.Equal((atk + 1, points - 1), (st.atk, st.statusPoint));
        a.Tap("escape");
        Assert.False(status.show);
        Assert.Equal(1f, a.world.Time.TimeScale);

        // Skill window: a shortcut chosen with the keys opens the list; Escape steps back, then closes.
        var skills = a.Hero.GetComponent<SkillWindowC>()!;
        a.Tap("k");
        a.Tap("down");
        a.Tap("down");
        a.Tap("return");
        Assert.True(skills.skillListPage);
        a.Tap("escape");
        Assert.True(skills.menu);
        Assert.True(skills.shortcutPage);
        a.Tap("escape");
        Assert.False(skills.menu);
        Assert.Equal(1f, a.world.Time.TimeScale);

        // Quest log: Escape closes it; Enter on the chosen X does too.
        var log = a.Hero.GetComponent<Silkfang.Game.Story.QuestStatC>()!;
        a.Tap("q");
        a.Tap("escape");
        Assert.False(log.menu);
        a.Tap("q");
        a.Tap("down");
        a.Tap("return");
        Assert.False(log.menu);
        Assert.Equal(1f, a.world.Time.TimeScale);
    }

    [Fact]
    public void The_classic_arena_opens_the_immediate_windows_on_the_same_keys()
    {
        var a = new ArenaRun(ArenaRun.ClassicScene);
        Assert.Null(a.Hero.GetComponent<UiMasterC>());
        a.Tap("k");
        Assert.True(a.Hero.GetComponent<SkillWindowC>()!.menu);
        a.Tap("k");
        a.Tap("c");
        Assert.True(a.Hero.GetComponent<StatusWindowC>()!.show);
        a.Tap("c");
        a.Tap("q");
        Assert.True(a.Hero.GetComponent<Silkfang.Game.Story.QuestStatC>()!.menu);
        a.Tap("q");
        // The on-screen bag button opens the bag's own window.
        a.All<OpenGuiButtonC>().Single(b => b.open == OpenGuiButtonC.GuiType.Inventory).Open();
        Assert.True(a.Hero.GetComponent<Silkfang.Game.Items.InventoryC>()!.menu);
    }

    // A pad player has no C, K, I or Q: the pad's Back steps through the classic windows one at a time, closing
    // the last, and B closes the open one (once: the window's own walk and the step-through do not both answer).
    [Fact]
    public void The_pad_s_back_steps_through_the_classic_windows_and_b_closes_them()
    {
        var a = new ArenaRun(ArenaRun.ClassicScene);
        var status = a.Hero.GetComponent<StatusWindowC>()!;
        var skills = a.Hero.GetComponent<SkillWindowC>()!;
        var bag = a.Hero.GetComponent<Silkfang.Game.Items.InventoryC>()!;
        var log = a.Hero.GetComponent<Silkfang.Game.Story.QuestStatC>()!;
        (bool, bool, bool, bool) Open() => (status.show, skills.menu, bag.menu, log.menu);
        var steps = new[] { (true, false, false, false), (false, true, false, false), (false, false, true, false), (false, false, false, true), (false, false, false, false) };
        foreach (var expected in steps)
        {
            a.Tap("joystick button 6");
            Assert.Equal(expected, Open());
            Assert.Equal(expected == steps[^1] ? 1f : 0f, a.world.Time.TimeScale);
        }
        a.Tap("joystick button 6");
        a.Tap("joystick button 1");
        Assert.Equal((false, false, false, false), Open());
        Assert.Equal(1f, a.world.Time.TimeScale);
    }

    // The classic windows keep their place in 720-high layout units; on a 1080-high screen they are drawn 1.5
    // times larger, so a window left at x 1270 sits at 1905 pixels, past the grip of a 1920-wide screen.
    [Theory]
    [InlineData("k", 1270f, 140f, true)]
    [InlineData("k", 1200f, 140f, false)]
    [InlineData("k", 200f, 700f, true)]
    [InlineData("c", 1270f, 140f, true)]
    [InlineData("c", -50f, 140f, true)]
    [InlineData("c", 1200f, 600f, false)]
    public void A_classic_window_left_off_a_large_screen_comes_back_when_it_opens(string key, float x, float y, bool reset)
    {
        var a = new ArenaRun(ArenaRun.ClassicScene);
        a.world.Screen.Width = 1920;
        a.world.Screen.Height = 1080;
        var skills = a.Hero.GetComponent<SkillWindowC>()!;
        var status = a.Hero.GetComponent<StatusWindowC>()!;
        Rect home = key == "k" ? skills.windowRect : status.windowRect;
        var left = new Rect(x, y, home.width, home.height);
        if (key == "k") skills.windowRect = left; else status.windowRect = left;
        a.Tap(key);
        var now = key == "k" ? skills.windowRect : status.windowRect;
        Assert.Equal(reset ? (home.x, home.y) : (x, y), (now.x, now.y));
    }
}
