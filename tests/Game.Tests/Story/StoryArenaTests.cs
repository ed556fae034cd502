/*
 * Plays the story arena from start to finish with scripted keys, to show that the scene's
 * characters, triggers, quest log, bag and windows are wired together. ArenaPlay loads the scene,
 * finds the hero and its components, and offers the moves a player has: step, press, walk and
 * talk. A test walks the hero into a character's reach, talks until the dialogue ends, and then
 * reads the quest log and the bag. The order matters, because a key acts on whatever is in reach
 * at that moment.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Arenas;
using Silkfang.Game.Hud;
using Silkfang.Game.Items;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Story;

/// <summary>The story arena played with scripted keys: walking is done by placing the spider where it would walk to.</summary>
public sealed class ArenaPlay
{
    public const string Scene = "StoryArena", ClassicScene = "StoryArenaClassic";
    // The arena's quests and items.
    public const int BeetleQuest = 1, DewQuest = 2, StumpQuest = 3, WaspQuest = 4, MothQuest = 5;
    /// <summary>
    /// Nectar and BarkShell share the number 2 without clashing: one is an id in the bag's
    /// itemSlot, the other in its equipment, and the two are numbered separately.
    /// </summary>
    public const int Nectar = 2, BarkShell = 2, DewCharm = 3;

    public const float Frame = 1f / 60f;

    public readonly World world = new();
    public readonly ScriptedInput input;
    public readonly GameObject hero;
    public readonly QuestStatC log;
    public readonly InventoryC bag;
    public readonly StatusC status;

    public ArenaPlay(string scene = Scene)
    {
        // Input is scripted and the scenes are registered before the load, since LoadNow looks the
        // scene up by name. The five frames let the scene settle before the hero is looked up.
        input = world.Input.UseScripted();
        ArenaScenes.Register(world);
        world.Scenes.LoadNow(scene);
        Step(5);
        hero = world.FindWithTag("Player")!;
        log = hero.GetComponent<QuestStatC>()!;
        bag = hero.GetComponent<InventoryC>()!;
        status = hero.GetComponent<StatusC>()!;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Two frames let the game see the key go down and come up again, so that the next press of the
    /// same key is a new one.
    /// </summary>
    public void Press(string key)
    {
        input.Tap(key);
        Step(2);
    }

    public void WalkTo(float x, float z)
    {
        // Sets the position outright, so nothing on the way is touched; only triggers at the
        // target react, during the three frames that follow.
        hero.Transform.Position = new Vector3(x, 0.05f, z);
        Step(3);
    }

    public void WalkAway() => WalkTo(0, -26);

    /// <summary>
    /// Throws with the missing name, which tells more than a null reference later in a test.
    /// </summary>
    public GameObject Find(string name) => world.Find(name) ?? throw new InvalidOperationException(name + " is not in the arena");

    /// <summary>Talks with the character's dialogue on the talk key until the talk is over.</summary>
    public void TalkThrough(string character)
    {
        // The name only picks the dialogue to watch. The key press goes to whoever is in reach, so
        // the hero must already stand there, and the first assert catches a wrong place.
        var d = Find(character).GetComponent<DialogueC>()!;
        Press("e");
        Assert.True(d.s > 0, character + " did not start talking");
        // The limit of 30 presses makes a talk that never ends fail on the assert below instead of
        // hanging the run.
        for (int n = 0; n < 30 && d.s != 0; n++) Press("e");
        Assert.Equal(0, d.s);
    }
}

public class StoryArenaTests
{
    [Fact]
    public void Dew_for_the_ladybird_is_taken_gathered_handed_in_and_paid_into_the_bag()
    {
        var play = new ArenaPlay();
        var dot = play.Find("Dot the Ladybird");
        // The arena's hero may start with cash and experience, so rewards are checked as
        // differences.
        int cashBefore = play.bag.cash, expBefore = play.status.exp;
        var hud = play.hero.GetComponent<UiMasterC>()!.hp!.GetComponentInChildren<HealthBarCanvasC>()!;
        Assert.Equal(0f, hud.expBar!.fillAmount);

        play.WalkTo(dot.Transform.Position.X, dot.Transform.Position.Z - 1f);
        play.TalkThrough("Dot the Ladybird");
        Assert.True(play.log.CheckQuestSlot(ArenaPlay.DewQuest));
        Assert.Equal(0, play.log.CheckQuestProgress(ArenaPlay.DewQuest));

        // The list is fixed before any drop is picked up, so the index of the fifth drop stays
        // valid while the first four are destroyed.
        var drops = play.world.Objects.Where(o => o.Name == "Dewdrop").ToList();
        foreach (var drop in drops.Take(4))
        {
            var at = drop.Transform.Position;
            play.WalkTo(at.X, at.Z);
            Assert.True(drop.IsDestroyed);
        }
        Assert.Equal(4, play.log.CheckQuestProgress(ArenaPlay.DewQuest));
        var spare = drops[4];
        play.WalkTo(spare.Transform.Position.X, spare.Transform.Position.Z);
        // A drop is used up only when it counts: at 4 of 4 the fifth stays in the world.
        Assert.False(spare.IsDestroyed); // the quest is full; the last drop stays

        play.WalkTo(dot.Transform.Position.X, dot.Transform.Position.Z - 1f);
        play.TalkThrough("Dot the Ladybird");

        Assert.True(play.log.IsCleared(ArenaPlay.DewQuest));
        Assert.False(play.log.CheckQuestSlot(ArenaPlay.DewQuest));
        Assert.Equal(cashBefore + 60, play.bag.cash);
        Assert.Equal(expBefore + 90, play.status.exp);
        Assert.Equal(ArenaPlay.Nectar, play.bag.itemSlot[0]);
        Assert.Equal(2, play.bag.itemQuantity[0]);
        Assert.Contains(ArenaPlay.DewCharm, play.bag.equipment);
        // The HUD's experience bar shows the reward.
        play.Step();
        // Guards the comparisons of experience: a new level would take its cost off exp and break
        // the sum.
        Assert.True(expBefore + 90 < play.status.maxExp);
        Assert.Equal((float)play.status.exp / play.status.maxExp, hud.expBar!.fillAmount, 3);

        play.Press("e");
        Assert.Equal("Dot: The clover is dry now, but I am not thirsty.", dot.GetComponent<DialogueC>()!.wordComplete[0]);
    }

    [Fact]
    public void The_ant_scouts_chain_opens_the_wasp_quest_once_the_stump_is_reported()
    {
        var play = new ArenaPlay();
        var scout = play.Find("Ant Scout").Transform.Position;
        var chain = play.Find("Ant Scout").GetComponent<QuestTriggerC>()!;
        play.WalkTo(scout.X, scout.Z - 1f);
        play.TalkThrough("Scout Stump");
        Assert.True(play.log.CheckQuestSlot(ArenaPlay.StumpQuest));

        var stump = play.Find("Old Stump").Transform.Position;
        play.WalkTo(stump.X, stump.Z);
        Assert.Equal(1, play.log.CheckQuestProgress(ArenaPlay.StumpQuest));

        play.WalkTo(scout.X, scout.Z - 1f);
        play.TalkThrough("Scout Stump");
        Assert.True(play.log.IsCleared(ArenaPlay.StumpQuest));
        // Reporting the stump moves the chain on a step. The same spot then answers with "Scout
        // Wasps", so the next talk needs no walking.
        Assert.Equal(1, chain.questStep);
        Assert.Contains(ArenaPlay.BarkShell, play.bag.equipment);

        play.TalkThrough("Scout Wasps");
        Assert.True(play.log.CheckQuestSlot(ArenaPlay.WaspQuest));
    }

    [Fact]
    public void Telling_the_old_moth_counts_the_glowworms_quest_once()
    {
        var play = new ArenaPlay();
        var glow = play.Find("Glowworm").Transform.Position;
        play.WalkTo(glow.X, glow.Z - 1f);
        play.TalkThrough("Glowworm");
        Assert.True(play.log.CheckQuestSlot(ArenaPlay.MothQuest));

        var moth = play.Find("Old Moth").Transform.Position;
        play.WalkTo(moth.X + 1f, moth.Z);
        play.TalkThrough("Old Moth");
        play.Step(2);
        // A count of 1 also shows that the quest is still held, because a quest not in the log
        // reports 0.
        Assert.Equal(1, play.log.CheckQuestProgress(ArenaPlay.MothQuest));
        // Leaving and coming back makes the second talk a full new visit, and the count must still
        // be 1 after it.
        play.WalkAway();
        play.WalkTo(moth.X + 1f, moth.Z);
        play.TalkThrough("Old Moth");
        play.Step(2);
        Assert.Equal(1, play.log.CheckQuestProgress(ArenaPlay.MothQuest));
    }

    [Fact]
    public void The_cricket_chirps_when_the_spider_comes_near()
    {
        var play = new ArenaPlay();
        var cricket = play.Find("Cricket");
        var near = cricket.GetComponent<TalkWhenNear>()!;
        Assert.False(near.BubbleShown);
        play.WalkTo(cricket.Transform.Position.X - 2f, cricket.Transform.Position.Z);
        Assert.True(near.BubbleShown);
        var tw = cricket.GetComponent<Typewriter>()!;
        // Thirty frames are half a second. The text is typed out bit by bit, so only its beginning
        // is compared.
        play.Step(30);
        Assert.StartsWith("Chirp!", tw.LevelIns!.text);
    }

    [Fact]
    public void Key_q_opens_the_quest_window_with_the_taken_quests_and_a_row_can_be_given_up()
    {
        var play = new ArenaPlay();
        play.log.AddQuest(ArenaPlay.BeetleQuest);
        play.log.AddQuest(ArenaPlay.DewQuest);
        play.log.Progress(ArenaPlay.DewQuest);
        play.Press("q");

        var window = play.hero.GetComponent<UiMasterC>()!.qu!;
        Assert.True(window.ActiveSelf);
        Assert.Equal(0, play.world.Time.TimeScale);
        var ui = window.GetComponent<QuestUiCanvasC>()!;
        // Empty rows take the name of the arena database's entry 0, here "Free slot".
        Assert.Equal(["Beetle Trouble", "Morning Dew", "Free slot", "Free slot", "Free slot"], ui.questName.Select(t => t!.text));
        Assert.Equal("Gather dewdrops (1 / 4)", ui.questDescription[1]!.text);
        Assert.False(ui.cancelButton[2]!.ActiveSelf);

        // Clicks the real button, so the scene's wiring from button to row 0 is tested along with
        // the cancel. It works while the time scale is 0.
        ui.cancelButton[0]!.GetComponent<UiButton>()!.Click();
        Assert.Equal([ArenaPlay.DewQuest, 0, 0, 0, 0], play.log.questSlot);
        Assert.Equal("Morning Dew", ui.questName[0]!.text);

        play.Press("q");
        Assert.False(window.ActiveSelf);
        Assert.Equal(1, play.world.Time.TimeScale);
    }

    [Fact]
    public void The_classic_arena_opens_the_logs_own_window_on_q()
    {
        // In this scene the same key opens the window the quest log draws itself, so the test
        // reads drawn labels instead of canvas texts.
        var play = new ArenaPlay(ArenaPlay.ClassicScene);
        play.log.AddQuest(ArenaPlay.MothQuest);
        play.Press("q");
        Assert.True(play.log.menu);
        Assert.NotNull(play.world.Gui.FindLabel("Tell the Old Moth (0 / 1)"));
    }
}
