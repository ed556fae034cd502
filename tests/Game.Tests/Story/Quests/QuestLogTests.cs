/*
 * Exercises the quest log and the code around it on a small scripted world built fresh by StoryRig
 * for each case. The tests write slots and counters directly or go through AddQuest, Progress and
 * Clear, then compare the slot array, the counters and the lines written to the world's log. The
 * path they follow is take, count, hand in: QuestClear on the database pays the rewards, and Clear
 * on the log frees the slot and marks the quest as done. Later classes look at the same log
 * through its own window, the canvas window, a quest giver and the world's quest log service.
 * Input, time and drawing move only when the rig steps, so a change has to be stepped before its
 * effect on screen is read.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Story;

public class QuestLogTests
{
    /// <summary>
    /// The rows also fix the order of the checks. Adding 4 to a full log that holds 4 gives false,
    /// so the duplicate test comes before the full test; -2 on a full log gives false too, so the
    /// range test does as well. True needs a valid id, not yet held, and no slot left at 0.
    /// </summary>
    public static TheoryData<int[], int, int[], bool, string?> Additions => new()
    {
        // slots before, id added, slots after, result ("full"), log line
        { [0, 0, 0, 0, 0], 3, [3, 0, 0, 0, 0], false, null },
        { [2, 5, 0, 0, 0], 1, [2, 5, 1, 0, 0], false, null },
        { [2, 5, 0, 0, 0], 5, [2, 5, 0, 0, 0], false, "You Already Accept this Quest" },
        { [1, 2, 3, 4, 5], 6, [1, 2, 3, 4, 5], true, "Full" },
        { [1, 2, 3, 4, 5], 4, [1, 2, 3, 4, 5], false, "You Already Accept this Quest" },
        // Ids outside the database are refused, and that is not "full".
        { [1, 0, 0, 0, 0], 0, [1, 0, 0, 0, 0], false, "Quest 0 is not in the quest database (1 to 6); not taken" },
        { [1, 0, 0, 0, 0], 7, [1, 0, 0, 0, 0], false, "Quest 7 is not in the quest database (1 to 6); not taken" },
        { [1, 2, 3, 4, 5], -2, [1, 2, 3, 4, 5], false, "Quest -2 is not in the quest database (1 to 6); not taken" },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Taking_a_quest_fills_the_first_empty_slot_and_true_means_the_log_was_full(int[] before, int id, int[] after, bool full, string? line)
    {
        var rig = new StoryRig();
        // The spread copies the row, so the log moves ids about in its own array and the expected
        // data stays as written.
        rig.log.questSlot = [.. before];
        // Counted after the rig is built, so lines written during its set-up are not taken for
        // output of AddQuest.
        int lines = rig.world.Log.Lines.Count;

        Assert.Equal(full, rig.log.AddQuest(id));
        Assert.Equal(after, rig.log.questSlot);
        var written = rig.world.Log.Lines.Skip(lines).ToList();
        if (line is null) Assert.Empty(written);
        else Assert.Equal([line], written);
    }

    /// <summary>
    /// Closing up keeps the order of taking and does not sort by id: [0, 3, 0, 2, 0] becomes [3, 2,
    /// 0, 0, 0]. Cancelling row 1 of [1, 2, 3, 4, 0] empties the place of quest 2, and 3 and 4 each
    /// move up one.
    /// </summary>
    public static TheoryData<int[], int, int[]> Cancels => new()
    {
        // slots, row cancelled (-1: only sort), slots after
        { [1, 2, 3, 4, 0], 1, [1, 3, 4, 0, 0] },
        { [1, 2, 3, 4, 5], 4, [1, 2, 3, 4, 0] },
        { [1, 2, 3, 4, 5], 0, [2, 3, 4, 5, 0] },
        { [0, 0, 1, 2, 0], -1, [1, 2, 0, 0, 0] },
        { [0, 3, 0, 2, 0], -1, [3, 2, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void Cancelling_closes_up_the_slots_in_order_and_forgets_the_progress(int[] before, int row, int[] after)
    {
        var rig = new StoryRig();
        rig.log.questSlot = [.. before];
        // Every held quest starts with a count of 2, so the zero read after the cancel can only
        // come from the cancel itself.
        foreach (int id in before) if (id > 0) rig.log.questProgress[id] = 2;
        // Read before the cancel, because afterwards the row holds the quest that moved up, or 0.
        int cancelled = row >= 0 ? before[row] : 0;

        if (row >= 0) rig.log.CancelSlot(row);
        else rig.log.SortQuest();

        Assert.Equal(after, rig.log.questSlot);
        if (cancelled > 0)
        {
            Assert.Equal(0, rig.log.questProgress[cancelled]);
            // False is the good result here: AddQuest returns true only when the log is full, and
            // the cancel has just made room.
            Assert.False(rig.log.AddQuest(cancelled));
            Assert.True(rig.log.CheckQuestSlot(cancelled)); // it can be taken again
        }
    }

    [Fact]
    public void A_quest_counts_up_to_its_finish_and_a_hand_in_raises_it_past_the_cleared_mark()
    {
        var rig = new StoryRig(finish: 5);
        // Quest 2 is in the database but in no slot, so Progress refuses it and leaves its counter
        // alone.
        Assert.False(rig.log.Progress(2)); // not held: nothing counts
        Assert.Equal(0, rig.log.questProgress[2]);

        rig.log.AddQuest(1);
        rig.log.AddQuest(2);
        int lines = rig.world.Log.Lines.Count;
        // Seven calls against a finish count of 5: the first five raise the counter and return
        // true, the last two return false and leave it at 5.
        var counted = Enumerable.Range(0, 7).Select(_ => rig.log.Progress(2)).ToArray();

        Assert.Equal([true, true, true, true, true, false, false], counted);
        Assert.Equal(5, rig.log.CheckQuestProgress(2));
        // The number is the slot index, not the quest id: quest 1 took slot 0, so quest 2 sits in
        // slot 1. The line is written on all seven calls, including the two that no longer count.
        Assert.Equal(Enumerable.Repeat("Quest Slot =1", 7), rig.world.Log.Lines.Skip(lines));
        Assert.Equal(0, rig.log.CheckQuestProgress(0));
        Assert.Equal(0, rig.log.CheckQuestProgress(3));

        // The hand-in has two halves. QuestClear pays the reward to the hero, here 30 experience,
        // and Clear then updates the log; neither call stands in for the other.
        rig.db.QuestClear(2, rig.hero);
        rig.log.Clear(2);

        // Clear adds 10 to the finished count: 5 + 10 = 15. The counter thus keeps the record of a
        // cleared quest after its slot is freed, while CheckQuestProgress reports 0 for a quest
        // that is not held.
        Assert.Equal(15, rig.log.questProgress[2]);
        Assert.True(rig.log.IsCleared(2));
        Assert.Equal([1, 0, 0, 0, 0], rig.log.questSlot);
        Assert.Equal(0, rig.log.CheckQuestProgress(2)); // no longer held
        Assert.Equal(30, rig.status.exp);
    }

    [Fact]
    public void The_counters_grow_to_the_database_and_keep_what_they_hold()
    {
        // The configure callback writes counter 3 before the rig's first step, so the value has to
        // survive the growth. 29 quests need 30 counters, because quest ids start at 1 and entry 0
        // is a blank.
        var rig = new StoryRig(quests: 29, configure: r => r.log.questProgress[3] = 2);
        Assert.Equal(30, rig.log.questProgress.Length);
        Assert.Equal(2, rig.log.questProgress[3]);

        // A log restored from a save made with a smaller database.
        rig.log.questProgress = [0, 4, 14];
        // Growing copies the old counters to the same indexes, since the index is the quest id; a
        // shift would hand one quest's progress to another.
        rig.log.FitToDatabase();
        Assert.Equal(30, rig.log.questProgress.Length);
        Assert.Equal([0, 4, 14], rig.log.questProgress[..3]);

        // Never shrunk.
        rig.log.questProgress = new int[40];
        rig.log.FitToDatabase();
        Assert.Equal(40, rig.log.questProgress.Length);
    }

    [Fact]
    public void A_progress_source_that_starts_before_the_hero_still_counts_on_a_large_database()
    {
        // Both start in the same frame; the source may run first and meet the hero's short default counters.
        var world = new World();
        var dbObj = world.CreateTemplate("db");
        var db = dbObj.AddComponent<QuestDataC>();
        // 26 entries make 25 the highest valid id, so the test uses the very last counter.
        db.questData = Enumerable.Range(0, 26).Select(_ => new QuestDataC.Quest { finishProgress = 2 }).ToArray();
        QuestStatC log;
        using (world.Batch())
        {
            world.CreateObject("Remains").AddComponent<QuestProgressiveC>().questId = 25;
            var hero = world.CreateObject("Spider");
            hero.Tag = "Player";
            log = hero.AddComponent<QuestStatC>();
            log.questDataBase = dbObj;
            // The slot is filled by hand because the quest must already be held when the progress
            // source starts.
            log.questSlot = [25, 0, 0, 0, 0];
        }
        world.Step(StoryRig.Frame);
        Assert.Equal(1, log.ProgressOf(25));
    }

    [Fact]
    public void The_carry_over_record_holds_both_arrays_with_their_sizes()
    {
        var rig = new StoryRig();
        rig.log.AddQuest(4);
        rig.log.Progress(4);
        // Saving the status also writes the quest log's arrays, so the test makes no call on the
        // log for it.
        rig.status.SaveData();

        var store = rig.world.Store;
        Assert.Equal(rig.log.questProgress.Length, store.GetInt("TempQuestSize"));
        // Counter keys end in the quest id and slot keys in the slot index, so quest 4 appears as
        // the key ending 4 here and as the value of slot 0 below.
        Assert.Equal(1, store.GetInt("TempQuestp4"));
        Assert.Equal(5, store.GetInt("TempQuestSlotSize"));
        Assert.Equal(4, store.GetInt("TempQuestslot0"));
        Assert.Equal(10, store.GetInt("PreviousSave"));
    }

    [Fact]
    public void A_log_without_a_database_says_so_once_and_takes_nothing()
    {
        var rig = new StoryRig(configure: r => r.log.questDataBase = null);
        Assert.False(rig.log.AddQuest(1));
        Assert.False(rig.log.AddQuest(2));
        Assert.False(rig.log.Progress(1));
        // Three refused calls share one message, so a log that is asked every frame does not flood
        // the output.
        Assert.Single(rig.world.Log.Lines, l => l.Contains("no quest database"));
    }
}

public class QuestWindowTests
{
    /// <summary>
    /// Counts are written straight into questProgress, which lets a case start at any progress,
    /// such as 5 of 5, without repeated Progress calls.
    /// </summary>
    static StoryRig Holding(params (int id, int progress)[] quests)
    {
        var rig = new StoryRig(finish: 5, setup: (i, q) => { q.questName = "Quest " + i; q.description = i == 2 ? "Kill slimes" : "Task " + i; });
        foreach (var (id, p) in quests)
        {
            rig.log.AddQuest(id);
            rig.log.questProgress[id] = p;
        }
        return rig;
    }

    [Fact]
    public void Key_q_opens_the_log_window_only_when_it_serves_and_only_while_time_runs()
    {
        var rig = Holding((2, 3));
        rig.Press("q");
        Assert.False(rig.log.menu); // the window manager's quest window serves

        rig.log.useLegacyUi = true;
        // A paused world blocks opening only. Once the window is open it has set the time scale to
        // 0 itself, and the last press below still closes it.
        rig.world.Time.TimeScale = 0; // another window has paused the game
        rig.Press("q");
        Assert.False(rig.log.menu);

        rig.world.Time.TimeScale = 1;
        rig.Press("q");
        Assert.True(rig.log.menu);
        Assert.Equal(0, rig.world.Time.TimeScale);
        Assert.False(rig.world.Input.PointerLocked);
        Assert.True(rig.world.Input.PointerVisible);

        rig.Press("q");
        Assert.False(rig.log.menu);
        Assert.Equal(1, rig.world.Time.TimeScale);
        Assert.True(rig.world.Input.PointerLocked);
        Assert.False(rig.world.Input.PointerVisible);
    }

    [Fact]
    public void The_log_window_lists_the_held_quests_and_cancels_a_row()
    {
        var rig = Holding((1, 0), (2, 3), (3, 5));
        rig.log.useLegacyUi = true;
        rig.Press("q");
        // The window is drawn anew as the world steps, so the commands read below belong to a
        // frame with the window open.
        rig.Step();
        var gui = rig.world.Gui;

        Assert.Equal(QuestStatC.WindowRect, gui.OfKind(GuiCommandKind.Box).Single(b => b.text == "Quest Log").rect);
        Assert.Equal(QuestStatC.CloseRect, gui.FindText("X").Single().rect);
        Assert.Equal(QuestStatC.NameRect(1), gui.FindLabel("Quest 2")!.Value.rect);
        // The row's texts end before its Cancel button.
        Assert.Equal(QuestStatC.DescriptionRect(1), gui.FindLabel("Kill slimes (3 / 5)")!.Value.rect);
        Assert.True(QuestStatC.DescriptionRect(1).xMax < QuestStatC.CancelRect(1).x);
        Assert.NotNull(gui.FindLabel("Task 3 (5 / 5)"));
        Assert.Equal([QuestStatC.CancelRect(0), QuestStatC.CancelRect(1), QuestStatC.CancelRect(2)],
            gui.FindText("Cancel").Select(c => c.rect));

        Assert.True(rig.world.ClickGui(QuestStatC.CancelRect(1).center.X, QuestStatC.CancelRect(1).center.Y) == "Cancel");
        // The click cancels quest 2 and quest 3 moves up to row 1. The drawn commands are still
        // the old ones until the next step, which is why the labels are checked only after it.
        Assert.Equal([1, 3, 0, 0, 0], rig.log.questSlot);
        Assert.Equal(0, rig.log.questProgress[2]);
        rig.Step();
        Assert.NotNull(gui.FindLabel("Task 3 (5 / 5)"));
        Assert.Equal(QuestStatC.NameRect(1), gui.FindLabel("Quest 3")!.Value.rect);

        Assert.True(rig.world.ClickGuiButton("X"));
        Assert.False(rig.log.menu);
        Assert.Equal(1, rig.world.Time.TimeScale);
    }

    [Fact]
    public void The_canvas_window_fills_its_rows_hides_empty_ones_and_closes()
    {
        var rig = Holding((2, 3), (4, 1));
        var window = rig.world.CreateObject("Quest Window");
        var ui = window.AddComponent<QuestUiCanvasC>();
        ui.database = rig.database;
        for (int k = 0; k < 5; k++)
        {
            ui.questName[k] = rig.world.CreateObject("name " + k).AddComponent<UiText>();
            ui.questDescription[k] = rig.world.CreateObject("desc " + k).AddComponent<UiText>();
            ui.cancelButton[k] = rig.world.CreateObject("cancel " + k);
        }

        ui.UpdateQuestDetails(); // no hero yet: nothing happens
        Assert.Equal("", ui.questName[0]!.text);

        ui.player = rig.hero;
        ui.UpdateQuestDetails();
        // An empty slot holds 0 and so shows the name of database entry 0, which the rig sets to
        // "-". The name stays visible while the description and the cancel button of that row are
        // hidden.
        Assert.Equal(["Quest 2", "Quest 4", "-", "-", "-"], ui.questName.Select(t => t!.text));
        Assert.Equal("Kill slimes (3 / 5)", ui.questDescription[0]!.text);
        Assert.Equal("Task 4 (1 / 5)", ui.questDescription[1]!.text);
        Assert.Equal([true, true, false, false, false], ui.questDescription.Select(t => t!.GameObject.ActiveSelf));
        Assert.Equal([true, true, false, false, false], ui.cancelButton.Select(b => b!.ActiveSelf));

        // CancelQuest refreshes the rows itself; no UpdateQuestDetails call is needed before the
        // texts are read.
        ui.CancelQuest(0);
        Assert.Equal([4, 0, 0, 0, 0], rig.log.questSlot);
        Assert.Equal(["Quest 4", "-", "-", "-", "-"], ui.questName.Select(t => t!.text));
        Assert.False(ui.cancelButton[1]!.ActiveSelf);

        // Sets the paused, free-pointer state of an open window by hand, so that CloseMenu has
        // something to undo.
        rig.world.Time.TimeScale = 0;
        rig.world.Input.SetPointerFree(true);
        ui.CloseMenu();
        Assert.Equal(1, rig.world.Time.TimeScale);
        Assert.False(window.ActiveSelf);
        Assert.True(rig.world.Input.PointerLocked);
    }
}

public class QuestRewardTests
{
    /// <summary>
    /// Only quest 2 is changed, and a finish count of 1 makes a single Progress call enough. Honey
    /// is listed twice on purpose, to show whether equal items stack.
    /// </summary>
    static StoryRig Rewarding() => new(finish: 1, setup: (i, q) =>
    {
        if (i != 2) return;
        q.questName = "Morning Dew";
        q.rewardCash = 80;
        q.rewardExp = 120;
        q.rewardItemID = [StoryRig.Honey, StoryRig.Dew, StoryRig.Honey];
        q.rewardEquipmentID = [StoryRig.Fang, StoryRig.Shell];
    });

    [Fact]
    public void A_hand_in_pays_cash_experience_items_and_equipment_into_the_heros_bag()
    {
        var rig = Rewarding();
        // The reward of 120 passes the 100 needed, so the hero reaches level 2 with 20 left over.
        rig.status.maxExp = 100;
        rig.log.AddQuest(2);
        rig.log.Progress(2);

        rig.db.QuestClear(2, rig.hero);
        rig.log.Clear(2);

        Assert.Equal(80, rig.bag.cash);
        Assert.Equal(2, rig.status.level);
        Assert.Equal(20, rig.status.exp);
        Assert.Equal([StoryRig.Honey, StoryRig.Dew, 0], rig.bag.itemSlot);
        Assert.Equal([2, 1, 0], rig.bag.itemQuantity);
        Assert.Equal([StoryRig.Fang, StoryRig.Shell], rig.bag.equipment);
        Assert.True(rig.log.IsCleared(2));
    }

    [Fact]
    public void A_hand_in_with_a_full_bag_still_clears_the_quest_and_logs_each_lost_reward()
    {
        var rig = Rewarding();
        // All three slots hold Pollen, id 3, so neither Honey nor Dew finds an empty slot or a
        // stack to join.
        rig.bag.itemSlot = [StoryRig.Pollen, 3, 3];
        rig.bag.itemQuantity = [1, 1, 1];
        rig.bag.equipment = [StoryRig.Fang, StoryRig.Fang];
        // High enough that 120 experience brings no new level, which keeps the exp value directly
        // comparable.
        rig.status.maxExp = 1000;
        rig.log.AddQuest(2);
        rig.log.Progress(2);
        var giver = rig.Giver("Ladybird", StoryRig.At(10), 2);
        rig.WalkTo(StoryRig.At(10));
        int lines = rig.world.Log.Lines.Count;

        rig.TalkThrough(giver.Dialogue!);

        Assert.True(giver.questFinish);
        Assert.True(rig.log.IsCleared(2));
        Assert.Equal(80, rig.bag.cash);
        Assert.Equal(120, rig.status.exp);
        var lost = rig.world.Log.Lines.Skip(lines).Where(l => l.Contains("the reward is lost")).ToList();
        // One line for each lost piece, in paying order: items first, then equipment. The second
        // Honey is reported again rather than merged with the first.
        Assert.Equal([
            "Quest \"Morning Dew\": no room for item 1; the reward is lost",
            "Quest \"Morning Dew\": no room for item 2; the reward is lost",
            "Quest \"Morning Dew\": no room for item 1; the reward is lost",
            "Quest \"Morning Dew\": no room for equipment 1; the reward is lost",
            "Quest \"Morning Dew\": no room for equipment 2; the reward is lost",
        ], lost);
        Assert.Contains("Clear", rig.world.Log.Lines.Skip(lines));
    }

    [Fact]
    public void A_hero_without_a_bag_gets_the_experience_and_the_rest_is_logged_as_lost()
    {
        var rig = Rewarding();
        rig.world.Destroy(rig.bag);
        rig.Step();
        rig.status.maxExp = 1000;
        rig.db.QuestClear(2, rig.hero);
        Assert.Equal(120, rig.status.exp);
        Assert.Contains(rig.world.Log.Lines, l => l == "Quest \"Morning Dew\": Spider has no bag; 80 cash lost");
        // Three items and two pieces of equipment make five. The cash line ends differently and is
        // not counted.
        Assert.Equal(5, rig.world.Log.Lines.Count(l => l.EndsWith("the reward is lost")));
    }
}

public class QuestLogServiceTests
{
    [Fact]
    public void The_heros_log_serves_the_world_and_hands_in_only_a_ready_quest()
    {
        var rig = new StoryRig(finish: 2);
        var service = rig.world.Services.Slot<IQuestLog>().Value;
        Assert.Same(rig.log, service);
        Assert.Same(rig.hero, service!.Hero);

        Assert.False(service.HandIn(3)); // not held
        service.AddQuest(3);
        service.Progress(3);
        Assert.False(service.HandIn(3)); // not ready
        Assert.Equal(1, service.CheckQuestProgress(3));
        service.Progress(3);
        // HandIn does both halves in one call, paying and clearing. Quest 3 pays 10 × 3 = 30 cash
        // into a bag that started at 0.
        Assert.True(service.HandIn(3));
        Assert.True(service.IsCleared(3));
        Assert.Equal(30, rig.bag.cash);
        Assert.Equal(30, rig.status.exp);
        Assert.False(service.HandIn(3)); // once

        rig.world.Destroy(rig.hero);
        rig.Step();
        // The slot empties when the hero is gone, so users of the service must expect null.
        Assert.Null(rig.world.Services.Slot<IQuestLog>().Value);
    }
}
