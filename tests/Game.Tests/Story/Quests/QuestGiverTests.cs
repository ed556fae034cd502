/*
 * Plays quest givers, giver chains, counting sources and quest scenery through StoryRig, which
 * supplies the world, the hero, his quest log and the key presses. A test places objects, walks
 * the hero into range and presses "e". The giver picks a talk from the quest's state, and the
 * talk's end message, TakeQuest or FinishQuest, is what changes the log. QuestTriggerC does the
 * same for a row of givers, passing the hero on once a quest is cleared. Sources and scenery read
 * or raise the progress kept in the same log.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Story.StoryRig;

namespace Silkfang.Game.Tests.Story;

public class QuestGiverTests
{
    public enum State { Offered, Running, Ready, Cleared, ClearedAtPlusNine }

    /// <summary>
    /// The end message drives the quest: only the offer and the hand-in carry one, so repeating the
    /// running or cleared talk leaves the log as it is.
    /// </summary>
    public static TheoryData<State, string, string> Talks => new()
    {
        // where the hero stands in quest 2 (finish 3), first page, end message
        { State.Offered, "offer 1", "TakeQuest" },
        { State.Running, "still going", "" },
        { State.Ready, "well done", "FinishQuest" },
        { State.Cleared, "thanks again", "" },
        { State.ClearedAtPlusNine, "thanks again", "" },
    };

    [Theory]
    [MemberData(nameof(Talks))]
    public void The_giver_plays_the_talk_of_the_quests_state(State state, string firstLine, string endMessage)
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        switch (state)
        {
            // With finish 3, a held quest at 2 is still running and at 3 is ready to hand in. The
            // two cleared states, 12 and 13, are recognised from the progress alone, without the
            // quest being in a slot.
            case State.Running: rig.log.AddQuest(2); rig.log.questProgress[2] = 2; break;
            case State.Ready: rig.log.AddQuest(2); rig.log.questProgress[2] = 3; break;
            case State.Cleared: rig.log.questProgress[2] = 13; break;
            case State.ClearedAtPlusNine: rig.log.questProgress[2] = 12; break;
        }
        rig.WalkTo(At(10));
        // Taken after the walk, so that only lines logged by the key press are searched for
        // "Already Clear".
        int lines = rig.world.Log.Lines.Count;
        rig.Press("e");

        var d = giver.Dialogue!;
        Assert.Equal(1, d.s);
        Assert.Equal(firstLine, d.wordComplete[0]);
        Assert.Equal(endMessage, d.sendMessageWhenDone);
        bool cleared = state is State.Cleared or State.ClearedAtPlusNine;
        Assert.Equal(cleared, rig.world.Log.Lines.Skip(lines).Contains("Already Clear"));
    }

    [Fact]
    public void One_press_of_the_talk_key_turns_one_page_of_a_giver()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        rig.WalkTo(At(10));
        Assert.False(rig.attack.showButton); // its dialogue leaves the talk key to the giver

        // The first press opens page 1 and starts revealing it, the second completes the text on
        // the same page, and the third turns to page 2. Here s is the page number and begin is
        // true while the text is still being revealed.
        rig.Press("e");
        var d = giver.Dialogue!;
        Assert.Equal(1, d.s);
        Assert.True(d.begin); // not completed by a second path in the same press
        rig.Press("e");
        Assert.False(d.begin);
        Assert.Equal(1, d.s);
        rig.Press("e");
        Assert.Equal(2, d.s);
        Assert.Equal("offer 2", d.wordComplete[0]);
    }

    [Fact]
    public void The_prompt_shows_in_range_but_not_over_the_talk_or_while_the_world_is_frozen()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        rig.Step();
        Assert.Empty(rig.world.Gui.OfKind(GuiCommandKind.Texture));

        rig.WalkTo(At(10));
        var prompt = rig.world.Gui.OfKind(GuiCommandKind.Texture).Single();
        // The y of the prompt works out at 720 - 125 - 80 = 515. The later checks look for this
        // rectangle and not for an empty list, so they hold even if other textures are drawn.
        Assert.Equal(new Rect(510, 720 - 125 - 80, 260, 80), prompt.rect);
        Assert.NotNull(rig.world.Gui.FindLabel("[E]  Talk"));

        rig.Press("e");
        Assert.DoesNotContain(rig.world.Gui.OfKind(GuiCommandKind.Texture), c => c.rect == prompt.rect);

        rig.TalkThrough(giver.Dialogue!);
        // One more frame after the talk lets the interface be drawn again before the prompt is
        // looked for.
        rig.Step();
        Assert.Contains(rig.world.Gui.OfKind(GuiCommandKind.Texture), c => c.rect == prompt.rect);
        GlobalConditionC.interacting = true;
        rig.Step();
        Assert.DoesNotContain(rig.world.Gui.OfKind(GuiCommandKind.Texture), c => c.rect == prompt.rect);
    }

    [Fact]
    public void The_end_of_the_offer_takes_the_quest_and_tells_the_giver()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        giver.sendMsgWhenTakeQuest = "Taken";
        // The probe sits on the giver's own object, because that is where sendMsgWhenTakeQuest is
        // delivered.
        var probe = giver.GameObject.AddComponent<StoryProbe>();
        rig.WalkTo(At(10));

        // One press opens the talk and each of the two pages takes two more: 1 + 2 * 2 = 5.
        Assert.Equal(5, rig.TalkThrough(giver.Dialogue!)); // open, then complete and turn each of two pages
        Assert.True(rig.log.CheckQuestSlot(2));
        Assert.True(giver.acceptQuest);
        Assert.Equal(["Taken"], probe.got);
        // The talk holds the world's time while it is open, so ending it has to bring the scale
        // back to 1.
        Assert.Equal(1, rig.world.Time.TimeScale);

        // The hero has not left and come back, yet the giver has already moved from the offer to
        // the running talk.
        rig.Press("e");
        Assert.Equal("still going", giver.Dialogue!.wordComplete[0]);
    }

    [Fact]
    public void A_full_log_shows_the_error_box_for_a_second_and_the_offer_can_be_made_again()
    {
        var rig = new StoryRig();
        // The log has five slots and these ids fill them, so the offer of quest 2 finds no room
        // when its talk ends.
        foreach (int id in new[] { 1, 3, 4, 5, 6 }) rig.log.AddQuest(id);
        var giver = rig.Giver("Weaver", At(10), 2);
        giver.sendMsgWhenTakeQuest = "Taken";
        var probe = giver.GameObject.AddComponent<StoryProbe>();
        rig.WalkTo(At(10));
        rig.TalkThrough(giver.Dialogue!);

        // A refused quest leaves no trace but the box: it is not in the log, the giver does not
        // count it as accepted and "Taken" is not sent.
        Assert.True(giver.showError);
        Assert.False(rig.log.CheckQuestSlot(2));
        Assert.False(giver.acceptQuest);
        Assert.Empty(probe.got);
        var gui = rig.world.Gui;
        Assert.Equal(new Rect(125, 500, 500, 200), gui.FindLabel("Quest Full...")!.Value.rect);
        Assert.Equal(new Rect(590, 620, 80, 30), gui.FindText("OK").Single().rect);

        rig.Press("e"); // the talk key waits while the box is up
        Assert.Equal(0, giver.Dialogue!.s);

        rig.Step(64);
        Assert.False(giver.showError);
        Assert.False(gui.HasText("Quest Full..."));

        // Cancelling slot 0 drops quest 1, the first one added, and makes room. The offer then
        // plays again, and a single "Taken" shows that the refused attempt sent none.
        rig.log.CancelSlot(0);
        rig.TalkThrough(giver.Dialogue!);
        Assert.True(rig.log.CheckQuestSlot(2));
        Assert.Equal(["Taken"], probe.got);
    }

    [Fact]
    public void The_OK_button_closes_the_error_box_early()
    {
        var rig = new StoryRig();
        foreach (int id in new[] { 1, 3, 4, 5, 6 }) rig.log.AddQuest(id);
        var giver = rig.Giver("Weaver", At(10), 2);
        rig.WalkTo(At(10));
        rig.TalkThrough(giver.Dialogue!);
        // No step follows the click, so the box has to be closed by the click itself and not by
        // its timer.
        Assert.True(rig.world.ClickGuiButton("OK"));
        Assert.False(giver.showError);
    }

    [Fact]
    public void A_quest_given_by_an_event_after_coming_near_still_plays_the_offer_and_counts_as_taken()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        giver.sendMsgWhenTakeQuest = "Taken";
        var probe = giver.GameObject.AddComponent<StoryProbe>();
        rig.WalkTo(At(10));
        // The quest enters the log after the hero came near, and the giver's next talk does not
        // take it into account.
        rig.log.AddQuest(2); // an event's step

        rig.Press("e");
        Assert.Equal("offer 1", giver.Dialogue!.wordComplete[0]);
        rig.TalkThrough(giver.Dialogue!);
        Assert.True(giver.acceptQuest);
        Assert.False(giver.showError);
        Assert.Equal(["Taken"], probe.got);
        // Quest 2 fills one slot only: the offer's end found it already held, counted it as taken
        // and did not add it a second time.
        Assert.Equal([2, 0, 0, 0, 0], rig.log.questSlot);
    }

    [Fact]
    public void Only_the_hero_leaving_ends_the_talk_state()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        rig.WalkTo(At(10));
        var beetle = rig.world.CreateObject("Beetle");
        beetle.Tag = "Enemy";
        beetle.AddComponent<SphereCollider>().radius = 0.3f;
        // A collider with a kinematic body lets the beetle enter and leave the giver's volume like
        // a moving character while its position is set by hand.
        beetle.AddComponent<Rigidbody>().isKinematic = true;
        beetle.Transform.Position = At(10.5f);
        // Two frames after each move let both the entering at 10.5 and the leaving towards 30 be
        // noticed. Without them the beetle might never have counted as inside, and the check would
        // prove nothing.
        rig.Step(2);
        beetle.Transform.Position = At(30);
        rig.Step(2);
        Assert.True(giver.thisActive);
        // The flag alone is not enough evidence, so the key is pressed as well: the talk must
        // still open after the beetle has gone.
        rig.Press("e");
        Assert.Equal(1, giver.Dialogue!.s);

        rig.TalkThrough(giver.Dialogue!);
        rig.WalkAway();
        Assert.False(giver.thisActive);
        Assert.False(giver.enter);
    }

    [Fact]
    public void A_giver_without_a_dialogue_says_so_instead_of_failing()
    {
        var rig = new StoryRig();
        var go = rig.Volume("Mute", At(10));
        go.AddComponent<QuestClientC>().questData = rig.database;
        rig.WalkTo(At(10));
        rig.Press("e");
        // The second press checks that the complaint about the missing dialogue is logged once and
        // not for each press.
        rig.Press("e");
        Assert.Single(rig.world.Log.Lines, l => l.Contains("no DialogueC"));
    }
}

public class QuestChainTests
{
    /// <summary>
    /// Two givers stand at the same place with quests 3 and 4, in that order. They have no volume
    /// of their own, so the hero's coming and going is noticed by the chain's volume, and questStep
    /// is the index of the giver who speaks.
    /// </summary>
    static (StoryRig rig, QuestTriggerC chain, QuestClientC first, QuestClientC second) Chain()
    {
        var rig = new StoryRig();
        var first = rig.Giver("Scout A", At(10), 3, ownVolume: false);
        var second = rig.Giver("Scout B", At(10), 4, ownVolume: false);
        var point = rig.Volume("Ant Scout", At(10));
        var chain = point.AddComponent<QuestTriggerC>();
        chain.questClients = [first.GameObject, second.GameObject];
        return (rig, chain, first, second);
    }

    [Fact]
    public void Entering_skips_the_givers_whose_quests_are_cleared()
    {
        var (rig, chain, _, second) = Chain();
        // 13 counts as cleared with finish 3, so entering moves questStep from 0 to 1.
        rig.log.questProgress[3] = 13;
        rig.WalkTo(At(10));
        Assert.Equal(1, chain.questStep);
        Assert.True(second.enter);
        // A chain is talked to through the hero's action button, so the button must show. A lone
        // giver keeps it hidden and handles the key itself.
        Assert.True(rig.attack.showButton);
        Assert.Equal("Talk", rig.attack.buttonText);

        // Now both quests are cleared. Entering again must leave questStep at 1, the last index,
        // since a 2 would point outside the list.
        rig.log.questProgress[4] = 13;
        rig.WalkAway();
        Assert.False(rig.attack.showButton);
        rig.WalkTo(At(10));
        Assert.Equal(1, chain.questStep); // never past the last
    }

    [Fact]
    public void Handing_in_through_the_chain_opens_the_next_quest()
    {
        var (rig, chain, first, second) = Chain();
        rig.WalkTo(At(10));
        rig.TalkThrough(first.Dialogue!); // the offer, through the hero's action button
        Assert.True(rig.log.CheckQuestSlot(3));
        Assert.False(first.trigger); // driven by the chain from now on

        // Three counts bring quest 3 to its finish of 3, which changes the first giver's talk from
        // running to "well done".
        rig.log.Progress(3);
        rig.log.Progress(3);
        rig.log.Progress(3);
        rig.Press("e"); // "well done", revealing
        rig.Press("e"); // complete
        Assert.Equal(0, chain.questStep);
        rig.Press("e"); // dismissed: handed in, and the chain moves on in the same press
        Assert.True(first.questFinish);
        Assert.True(rig.log.IsCleared(3));
        Assert.Equal(1, chain.questStep);
        // Just one giver may be entered at a time. If the first kept its flag, the next press
        // could reach both, which the s of 0 at the end also guards against.
        Assert.False(first.enter);
        Assert.True(second.enter);

        rig.Press("e");
        Assert.Equal("offer 1", second.Dialogue!.wordComplete[0]);
        Assert.Equal(0, first.Dialogue!.s);
    }

    [Fact]
    public void A_chain_with_a_missing_giver_logs_it_and_stays_quiet()
    {
        var (rig, chain, first, _) = Chain();
        chain.questClients = [first.GameObject, null];
        // Clearing quest 3 makes the chain move to index 1 on entering, which is the missing
        // giver.
        rig.log.questProgress[3] = 13;
        rig.WalkTo(At(10));
        // Called directly, as there may be no button to press for a missing giver. The null entry
        // must lead to a log line and not to an exception.
        chain.Talking();
        Assert.Contains(rig.world.Log.Lines, l => l.Contains("quest giver 1 is missing"));
    }
}

public class QuestSourceTests
{
    [Fact]
    public void A_touched_source_counts_a_held_quest_and_is_used_up_but_stays_at_the_finish()
    {
        var rig = new StoryRig(finish: 1);
        var dew = rig.Volume("Dewdrop", At(10));
        dew.AddComponent<QuestProgressiveC>().type = QuestProgressiveC.progressType.Trigger;
        var dew2 = rig.Volume("Dewdrop", At(20));
        dew2.AddComponent<QuestProgressiveC>().type = QuestProgressiveC.progressType.Trigger;

        rig.WalkTo(At(10));
        // A source is used up only when it has counted something, so touching it without the quest
        // does not waste it.
        Assert.False(dew.IsDestroyed); // quest 1 not held: nothing counted

        rig.log.AddQuest(1);
        // The hero is already standing in the volume, and the source counts on entering, so he has
        // to leave and come back after taking the quest.
        rig.WalkAway();
        rig.WalkTo(At(10));
        Assert.True(dew.IsDestroyed);
        Assert.Equal(1, rig.log.ProgressOf(1));

        // With finish 1 the quest is full after one dewdrop. The second source neither raises the
        // count to 2 nor disappears.
        rig.WalkTo(At(20)); // at the finish already
        Assert.False(dew2.IsDestroyed);
        Assert.Equal(1, rig.log.ProgressOf(1));
    }

    [Fact]
    public void Remains_count_when_they_appear_and_a_hero_without_a_log_counts_nothing()
    {
        var rig = new StoryRig(finish: 3);
        var remains = rig.world.CreateTemplate("Beetle Remains");
        remains.AddComponent<QuestProgressiveC>().questId = 2;
        rig.log.AddQuest(2);
        // The type keeps its default, which counts on appearing: two copies give 2 although the
        // hero touches neither of them.
        rig.world.Instantiate(remains, At(5), Quaternion.Identity);
        rig.world.Instantiate(remains, At(6), Quaternion.Identity);
        rig.Step();
        Assert.Equal(2, rig.log.ProgressOf(2));

        // Only the log component is removed, the hero stays. Nothing is asserted afterwards, so
        // this part passes as long as the new remains do not throw.
        rig.world.Destroy(rig.log);
        rig.Step();
        rig.world.Instantiate(remains, At(7), Quaternion.Identity);
        rig.Step();
    }

    /// <summary>
    /// The lower bound is included and the upper one is not: 2 and 4 pass, 1 and 5 fail. A quest
    /// that is not held fails even at 3, which lies inside the range.
    /// </summary>
    public static TheoryData<bool, int, bool> Ranges => new()
    {
        // held, progress, passes [2, 5)
        { true, 1, false }, { true, 2, true }, { true, 3, true }, { true, 4, true }, { true, 5, false },
        { false, 0, false }, { false, 3, false },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Quest_scenery_acts_once_at_start_for_progress_in_its_range(bool held, int progress, bool passes)
    {
        // A finish of 9 lies above every progress value tested, so the finish plays no part in the
        // result.
        var rig = new StoryRig(finish: 9);
        if (held) rig.log.AddQuest(1);
        // The progress has to be in place before the scenery is created, because scenery tests it
        // once at its start and does not look again.
        rig.log.questProgress[1] = progress;
        var chestTemplate = rig.world.CreateTemplate("Reward Chest");
        var marker = rig.world.CreateObject("Marker");
        var gate = rig.world.CreateObject("Gate");
        // The gate starts hidden and the marker starts shown, so each of them changes only if its
        // scenery acted.
        gate.SetActive(false);
        var rubble = rig.world.CreateObject("Rubble");
        // Creates one scenery object per way of acting, with the same range and place, so that one
        // step covers all four. The place matters for Instantiate, whose copy appears where the
        // scenery stands.
        SpawnFromQuestC Scenery(SpawnFromQuestC.SpawmQType by, GameObject target)
        {
            var s = rig.world.CreateObject("Scenery " + by).AddComponent<SpawnFromQuestC>();
            s.progressAbove = 2;
            s.progressBelow = 5;
            s.by = by;
            s.spawnObject = target;
            s.Transform.Position = At(3);
            return s;
        }
        Scenery(SpawnFromQuestC.SpawmQType.Instantiate, chestTemplate);
        Scenery(SpawnFromQuestC.SpawmQType.Active, gate);
        Scenery(SpawnFromQuestC.SpawmQType.Deactivate, marker);
        Scenery(SpawnFromQuestC.SpawmQType.Destroy, rubble);
        rig.Step();

        var chests = rig.world.Objects.Where(o => o.Name == "Reward Chest").ToList();
        Assert.Equal(passes ? 1 : 0, chests.Count);
        if (passes) Assert.Equal(At(3), chests[0].Transform.Position);
        Assert.Equal(passes, gate.ActiveSelf);
        Assert.Equal(!passes, marker.ActiveSelf);
        Assert.Equal(passes, rubble.IsDestroyed);
    }

    [Fact]
    public void A_talk_can_count_a_quest_through_its_end_message()
    {
        // A character's talk ends with "Spawn" on a switched-off scenery component, which copies a counting
        // token only while the quest is held and not yet told.
        var rig = new StoryRig(finish: 1);
        var token = rig.world.CreateTemplate("Told");
        token.AddComponent<QuestProgressiveC>().questId = 5;
        var moth = rig.Talker("Old Moth", At(10), new TextDialogue("The beetles are gone?"));
        moth.sendMessageWhenDone = "Spawn";
        var scenery = moth.GameObject.AddComponent<SpawnFromQuestC>();
        // Switched off, the component does not act at its own start, but the "Spawn" message from
        // the end of the talk still reaches it.
        scenery.Enabled = false;
        scenery.questId = 5;
        // The first talk finds progress 0, which is below 1, and spawns a token that raises it to
        // 1. The second talk finds 1, which is no longer below 1, and spawns nothing.
        scenery.progressBelow = 1;
        scenery.spawnObject = token;
        rig.log.AddQuest(5);

        rig.WalkTo(At(10));
        rig.TalkThrough(moth);
        rig.Step();
        Assert.Equal(1, rig.log.ProgressOf(5));
        rig.TalkThrough(moth);
        rig.Step();
        Assert.Equal(1, rig.log.ProgressOf(5));
        // The progress alone would not show a second token, since a quest at its finish of 1 is
        // not counted further. The number of tokens does.
        Assert.Single(rig.world.Objects, o => o.Name == "Told");
    }
}

public class GiverUnderWindowTests
{
    [Fact]
    public void A_giver_opens_no_talk_while_another_window_holds_the_pause()
    {
        var rig = new StoryRig();
        var giver = rig.Giver("Weaver", At(10), 2);
        rig.log.useLegacyUi = true;
        rig.WalkTo(At(10));
        // Opening the log stops the world's time, and that pause is what keeps the giver from
        // talking although the hero is in range.
        rig.Press("q");
        Assert.True(rig.log.menu);
        Assert.Empty(rig.world.Gui.OfKind(GuiCommandKind.Texture)); // no talk prompt under the log

        rig.Press("e");
        Assert.Equal(0, giver.Dialogue!.s);
        rig.Press("q");
        // The press made under the log was dropped, not saved up: the talk opens only with a new
        // press once the time scale is back at 1.
        Assert.Equal(1, rig.world.Time.TimeScale);
        rig.Press("e");
        Assert.Equal(1, giver.Dialogue!.s);
    }
}
