/*
 * Drives the skill tree window through its refresh, entry click and shortcut choice, and checks
 * the result on the hero. TreeRig wraps a SkillRig, puts the window and a hidden shortcut panel
 * under one canvas, hands over the hero and runs a frame. Tests then set the hero's level, points
 * or learned skills directly, and refresh the tree where the locks matter. Learned skills live in
 * the skill list's skillListSlot, while its skill array holds what sits on the shortcuts.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

/// <summary>A skill rig with a tree window on its own canvas: one entry per case, a shortcut panel with four icons.</summary>
sealed class TreeRig
{
    public readonly SkillRig rig;
    public readonly SkillTreeCanvasC tree;
    public readonly GameObject panel;
    public readonly UiImage[] icons = new UiImage[4];

    public TreeRig(params SkillSlot[] slots)
    {
        rig = new SkillRig();
        var w = rig.world;
        var root = w.CreateObject("Tree");
        root.AddComponent<Canvas>();
        root.AddComponent<UiRect>().Stretch();
        tree = root.AddComponent<SkillTreeCanvasC>();
        tree.skillSlots = slots;
        panel = w.CreateObject("ShortcutPanel");
        panel.Transform.SetParent(root.Transform, false);
        var pr = panel.AddComponent<UiRect>();
        // The edge test depends on this size, because it decides how far the panel must be pushed
        // back.
        pr.Place(new Rect(0, 0, 300, 80));
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = w.CreateObject("Icon" + i);
            ic.Transform.SetParent(panel.Transform, false);
            icons[i] = ic.AddComponent<UiImage>();
        }
        // Hidden at the start, so a test that finds it active knows the click opened it.
        panel.SetActive(false);
        tree.shortcutPanel = panel;
        tree.shortcutIcons = icons;
        tree.SetHero(rig.hero);
        rig.Step();
    }
}

public class SkillTreeTests
{
    /// <summary>
    /// The defaults give an entry that a level 1 hero can unlock for one point with no
    /// prerequisites, so each test names only the condition it is about.
    /// </summary>
    static SkillSlot Entry(int id, int level = 1, int points = 1, params int[] needs) =>
        new() { skillId = id, unlockLevel = level, skPointUse = points, unlockConditionId = needs };

    [Theory]
    // level, learned skills, expected locked: an entry of level 5 needing skills 3 and 4.
    [InlineData(4, new[] { 3, 4 }, true)]
    [InlineData(5, new[] { 3 }, true)]
    [InlineData(5, new[] { 4 }, true)]
    [InlineData(5, new[] { 4, 3 }, false)]
    [InlineData(9, new[] { 3, 4, 7 }, false)]
    public void An_entry_unlocks_once_the_level_and_every_prerequisite_are_met(int level, int[] known, bool locked)
    {
        var t = new TreeRig(Entry(6, level: 5, needs: [3, 4]));
        t.rig.stat.level = level;
        // Learned skills go into the list in the order given. The row with 4 before 3 therefore
        // shows that the order of learning does not matter, and the row with 7 that extra skills
        // do no harm.
        for (int i = 0; i < known.Length; i++) t.rig.list.skillListSlot[i] = known[i];
        t.tree.Refresh();
        Assert.Equal(locked, t.tree.skillSlots[0].locked);
    }

    [Fact]
    public void An_entry_without_conditions_unlocks_at_the_first_refresh_and_is_never_locked_again()
    {
        // A null prerequisite list has to count as no prerequisites.
        var slot = new SkillSlot { skillId = 2, unlockConditionId = null! };
        var t = new TreeRig(slot);
        t.tree.Refresh();
        Assert.False(slot.locked);
        // Level 0 is below what the entry needed when it unlocked, so a refresh that worked the
        // lock out afresh from the level could close it again.
        t.rig.stat.level = 0;
        t.tree.Refresh();
        Assert.False(slot.locked);
    }

    [Theory]
    // points held, price, skill already known (by a level grant), learned afterwards, points left, log line
    [InlineData(2, 2, false, true, 0, false)]
    [InlineData(1, 2, false, false, 1, true)]
    [InlineData(3, 1, true, true, 3, false)]
    public void Learning_spends_the_price_once_and_never_for_a_known_skill(int points, int price, bool known, bool learned, int left, bool refused)
    {
        var t = new TreeRig(Entry(5, points: price));
        t.rig.stat.skillPoint = points;
        // No refresh or frame follows this, so the click itself has to notice that the skill is
        // known. It then marks the entry learned and leaves all 3 points, where a purchase would
        // leave 2.
        if (known) t.rig.list.skillListSlot[0] = 5;
        t.tree.ButtonSkillClick(0);
        Assert.Equal(learned, t.rig.list.HaveSkill(5));
        Assert.Equal(learned, t.tree.skillSlots[0].learned);
        Assert.Equal(left, t.rig.stat.skillPoint);
        Assert.Equal(refused, t.rig.Log.Contains(SkillTreeCanvasC.NotEnoughPoints));
    }

    [Fact]
    public void An_entry_with_no_skill_or_a_locked_entry_costs_nothing()
    {
        // Three clicks are tried: an entry whose skill id is 0, one locked until level 9, and
        // index 7, which is outside the two entries and must be logged, not thrown. The 4 points
        // would cover either price, so a shortage cannot be what stops a purchase.
        var t = new TreeRig(Entry(0), Entry(3, level: 9));
        t.rig.stat.skillPoint = 4;
        t.tree.Refresh();
        t.tree.ButtonSkillClick(0);
        t.tree.ButtonSkillClick(1);
        t.tree.ButtonSkillClick(7);
        Assert.Equal(4, t.rig.stat.skillPoint);
        Assert.False(t.rig.list.HaveSkill(3));
        Assert.Contains("Skill tree has no entry 7", t.rig.Log);
    }

    [Fact]
    public void A_learned_entry_opens_the_shortcut_panel_at_the_pointer_and_puts_the_skill_on_the_chosen_shortcut()
    {
        var t = new TreeRig(Entry(4));
        t.rig.list.skillListSlot[0] = 4;
        // The skill is learned and already on shortcut 0, and AssignAllSkill passes that on to the
        // attack controller. This gives the panel an icon to show and the later move something to
        // clear.
        t.rig.list.skill[0] = 4;
        t.rig.list.AssignAllSkill();
        t.tree.Refresh();
        t.rig.input.MovePointer(200, 150);
        t.rig.Step();
        t.tree.ButtonSkillClick(0);
        Assert.True(t.panel.ActiveSelf);
        Assert.Equal(new Vector2(200, 150), t.panel.GetComponent<UiRect>()!.ScreenRect.position);
        Assert.Same(t.rig.data.skill[4].iconSprite, t.icons[0].sprite);
        Assert.Null(t.icons[1].sprite);
        // Choosing shortcut 2 moves the skill instead of adding it twice: the list goes from 4, 0,
        // 0 to 0, 0, 4, and the controller's record for shortcut 0 becomes empty.
        t.tree.SetSlot(2);
        Assert.False(t.panel.ActiveSelf);
        Assert.Equal([0, 0, 4], t.rig.list.skill.Take(3).ToArray());
        Assert.True(t.rig.atk.skill[0].IsEmpty);
    }

    [Fact]
    public void The_shortcut_panel_stays_on_screen_near_the_right_and_bottom_edges()
    {
        var t = new TreeRig(Entry(4));
        t.rig.list.skillListSlot[0] = 4;
        t.tree.Refresh();
        // Only 10 pixels remain to the right and below the pointer on a 1280 by 720 screen. The
        // panel is pulled back to 1280 - 300 = 980 and 720 - 80 = 640, keeping its full size.
        t.rig.input.MovePointer(1270, 710);
        t.rig.Step();
        t.tree.ButtonSkillClick(0);
        var r = t.panel.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(new Rect(980, 640, 300, 80), r);
    }
}
