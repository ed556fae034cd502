/*
 * Checks how SkillWindowC learns skills, puts them on shortcuts and runs its classic window. Three
 * pieces of state must stay in step: the learned ids in skillListSlot, the shortcut ids in
 * list.skill, and the records and cool-downs on the attack side (r.atk) that the ids select from
 * the catalogue r.data. Id 0 means no skill throughout. Each test builds its own SkillRig, whose
 * configure callback sets the fields before the shortcuts are first filled.
 */
using Silkfang.Engine;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Skills;

public class SkillListTests
{
    [Fact]
    public void Learning_fills_the_list_front_to_back_once_and_shows_the_notice_for_ten_and_a_half_seconds()
    {
        var r = new SkillRig();
        r.list.AddSkill(5);
        // A repeated id must not take a second slot, so slot 1 stays 0.
        r.list.AddSkill(5);
        Assert.Equal(5, r.list.skillListSlot[0]);
        Assert.Equal(0, r.list.skillListSlot[1]);
        Assert.True(r.list.showSkillLearned);
        Assert.Equal("You Learned  S5", r.list.NoticeText);
        r.Step();
        Assert.True(r.world.Gui.HasText("You Learned  S5"));
        // These two waits bracket the 10.5 second limit: after one frame and 10.3 seconds the
        // notice still shows, and 0.3 seconds later, at about 10.6, it is gone.
        r.StepFor(10.3f);
        Assert.True(r.list.showSkillLearned);
        r.StepFor(0.3f);
        Assert.False(r.list.showSkillLearned);
    }

    [Fact]
    public void A_full_list_learns_nothing_and_an_id_outside_the_catalogue_is_logged_and_not_learned()
    {
        // Neither entry is 0, so there is no free slot: skill 3 is dropped and the list neither
        // grows nor loses an entry.
        var r = new SkillRig(configure: x => x.list.skillListSlot = [1, 2]);
        r.list.AddSkill(3);
        Assert.Equal([1, 2], r.list.skillListSlot);
        r.list.skillListSlot = new int[4];
        r.list.AddSkill(99);
        r.list.AddSkill(-1);
        Assert.All(r.list.skillListSlot, id => Assert.Equal(0, id));
        Assert.Contains("Skill id 99 is not in the skill catalogue; read as no skill", r.Log);
    }

    [Theory]
    // Grants (level 2 -> skill 4) and (level 5 -> skill 6): what each level-up reaches.
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 4 })]
    [InlineData(3, new[] { 4 })]
    [InlineData(5, new[] { 4, 6 })]
    public void Level_up_grants_each_skill_once_at_the_first_level_that_reaches_it(int toLevel, int[] learned)
    {
        var r = new SkillRig(configure: x => x.list.learnSkill =
            [new SkillWindowC.LearnSkillLV { level = 2, skillId = 4 }, new SkillWindowC.LearnSkillLV { level = 5, skillId = 6 }]);
        r.stat.maxExp = 10;
        // Handing over the current maxExp gains one level per pass, so toLevel 5 takes four passes
        // from level 1. Level 2 grants skill 4 and level 5 grants skill 6; the passes between must
        // not grant skill 4 again.
        for (int lv = 1; lv < toLevel; lv++) r.stat.gainEXP(r.stat.maxExp);
        Assert.Equal(toLevel, r.stat.level);
        Assert.Equal(learned, r.list.skillListSlot.Where(id => id != 0).ToArray());
    }

    [Fact]
    public void Moving_a_cooling_skill_carries_its_cool_down_and_empties_the_old_shortcut()
    {
        var r = new SkillRig(configure: x => x.list.skill = [4, 0, 0, 0, 0, 0, 0, 0]);
        r.atk.skillCoolDown[0] = 7;
        // Skill 4 already sits on shortcut 0 with 7 left to cool, so this is a move. Id, record
        // and cool-down must all leave shortcut 0, and the 7 must arrive on shortcut 2, or moving
        // a skill would be a way to skip its wait.
        r.list.AssignSkillByID(2, 4);
        Assert.Equal(0, r.list.skill[0]);
        Assert.True(r.atk.skill[0].IsEmpty);
        Assert.Equal(0, r.atk.skillCoolDown[0]);
        Assert.Equal(4, r.list.skill[2]);
        Assert.Same(r.data.skill[4].skillPrefab, r.atk.skill[2].skillPrefab);
        Assert.Equal(7, r.atk.skillCoolDown[2]);
    }

    /// <summary>
    /// Each row sets one cause alone. Here the cool-down is on the shortcut being assigned to,
    /// unlike the move above, where it is on the one being left.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(0, true)]
    public void A_shortcut_still_cooling_or_a_running_cast_refuses_the_assignment(int coolDown, bool casting)
    {
        var r = new SkillRig(configure: x => x.list.skill = [1, 0, 0, 0, 0, 0, 0, 0]);
        r.atk.skillCoolDown[0] = coolDown;
        r.atk.isCasting = casting;
        r.list.AssignSkillByID(0, 2);
        Assert.Equal(1, r.list.skill[0]);
        Assert.Same(r.data.skill[1].skillPrefab, r.atk.skill[0].skillPrefab);
        Assert.Equal(1, r.Count(SkillWindowC.NotReady));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(100)]
    public void A_shortcut_index_outside_the_shortcuts_changes_nothing(int slot)
    {
        var r = new SkillRig();
        r.list.AssignSkillByID(slot, 3);
        Assert.All(r.list.skill, id => Assert.Equal(0, id));
        // An index out of range is ignored silently; the not-ready notice belongs to cooling and
        // casting.
        Assert.DoesNotContain(SkillWindowC.NotReady, r.Log);
    }

    [Fact]
    public void Filling_all_shortcuts_copies_the_listed_records_deeply_and_blank_record_zero_elsewhere()
    {
        var r = new SkillRig(configure: x => x.list.skill = [3, 0, 0, 0, 0, 0, 0, 0]);
        // No assign call is needed here: the rig comes back with the shortcuts already filled from
        // list.skill.
        var shortcut = r.atk.skill[0];
        Assert.Same(r.data.skill[3].skillPrefab, shortcut.skillPrefab);
        Assert.Equal(3, shortcut.manaCost);
        Assert.All(r.atk.skill.Skip(1), s => Assert.True(s.IsEmpty));
        // Each shortcut has its own follow-up records: editing one leaves the catalogue alone.
        Assert.NotSame(r.data.skill[3].multipleHit[0], shortcut.multipleHit[0]);
        shortcut.multipleHit[0].castTime = 9f;
        Assert.Equal(0.3f, r.data.skill[3].multipleHit[0].castTime, 4);
        // The name and the description stay the shortcut's own.
        Assert.Equal("", shortcut.skillName);
    }

    [Fact]
    public void Stale_ids_from_a_save_read_as_no_skill_and_shortcut_lists_of_different_lengths_are_walked_to_the_shorter()
    {
        var r = new SkillRig(configure: x =>
        {
            // With automatic filling off, only the explicit AssignAllSkill below copies records.
            // The attack side gets three shortcuts against five ids, so ids 5 and 6 have no record
            // to fill and must simply stay in the list.
            x.list.autoAssignSkill = false;
            x.atk.skill = [new(), new(), new()];
        });
        r.list.skill = [2, 42, 1, 5, 6];
        r.list.AssignAllSkill();
        Assert.Equal([2, 0, 1, 5, 6], r.list.skill);
        Assert.Same(r.data.skill[2].skillPrefab, r.atk.skill[0].skillPrefab);
        Assert.True(r.atk.skill[1].IsEmpty);
        Assert.Same(r.data.skill[1].skillPrefab, r.atk.skill[2].skillPrefab);
        Assert.Contains("Skill id 42 is not in the skill catalogue; read as no skill", r.Log);
        // Index 3 lies inside the five ids but outside the three attack shortcuts, so the
        // assignment is refused and id 5 stays.
        r.list.AssignSkillByID(3, 4);
        Assert.Equal(5, r.list.skill[3]);
    }

    [Fact]
    public void The_classic_window_puts_a_chosen_learned_skill_on_a_shortcut_and_an_empty_row_empties_it()
    {
        var r = new SkillRig(configure: x =>
        {
            x.list.useLegacyUi = true;
            x.list.skillListSlot = [3, 6, 0, 0, 0];
            x.list.skill = [1, 0, 0, 0, 0, 0, 0, 0];
        });
        r.Tap("k");
        Assert.True(r.list.menu);
        Assert.Equal(0f, r.world.Time.TimeScale);
        // Shortcut 2 of the page, then the second learned row.
        var w = r.list.windowRect;
        // Click points are offsets from the window's corner, so they hold wherever the window is
        // placed. The second shortcut gives skillSelect 1, as the index counts from 0.
        Assert.True(r.world.ClickGui(w.x + 130 + 40, w.y + 45 + 40) is not null);
        Assert.True(r.list.skillListPage);
        Assert.Equal(1, r.list.skillSelect);
        r.Step();
        Assert.True(r.world.Gui.HasText("MP : 6"));
        // The second learned row holds skill 6, which goes to the selected shortcut 1; the window
        // then returns to its shortcut page.
        r.world.ClickGui(w.x + 30 + 25, w.y + 120 + 25);
        Assert.Equal(6, r.list.skill[1]);
        Assert.True(r.list.shortcutPage);
        // Rows past the end of the five-entry list stay blank; page 2 shows nothing at all.
        r.list.page = r.list.pageMultiply;
        r.list.shortcutPage = false;
        r.list.skillListPage = true;
        r.Step();
        Assert.DoesNotContain(r.world.Gui.Commands, c => c.text.StartsWith("MP", StringComparison.Ordinal));
        r.list.page = 0;
        r.Step();
        r.world.ClickGui(w.x + 30 + 25, w.y + 240 + 25);
        r.list.skillSelect = 0;
        // The second argument is a row of the learned list, not a skill id as in AssignSkillByID.
        // Row 4 holds 0, so shortcut 0 loses skill 1 and its record becomes blank.
        r.list.AssignSkill(0, 4);
        Assert.Equal(0, r.list.skill[0]);
        Assert.True(r.atk.skill[0].IsEmpty);
    }

    [Fact]
    public void The_classic_window_stays_shut_while_another_window_holds_the_game_stopped()
    {
        var r = new SkillRig(configure: x => x.list.useLegacyUi = true);
        // A stopped clock is all the window sees of another open window, so setting the time scale
        // is enough to play that part.
        r.world.Time.TimeScale = 0;
        r.Tap("k");
        Assert.False(r.list.menu);
        r.world.Time.TimeScale = 1;
        r.Tap("k");
        // The second tap must undo what opening did: time runs again and the pointer is locked
        // back to play.
        r.Tap("k");
        Assert.False(r.list.menu);
        Assert.Equal(1f, r.world.Time.TimeScale);
        Assert.True(r.world.Input.PointerLocked);
    }
}
