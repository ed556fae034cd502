/*
 * Measures three story workloads, each in its own World built once by Setup, so no benchmark
 * touches the state of another. Every world gets a quest template from Database and a tagged
 * player from Hero. The talk and log frames only step worlds that Setup left open, while the quest
 * benchmark calls the log directly and must undo its own count before it returns.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;

namespace Silkfang.Benchmarks;

/// <summary>
/// Quests and talks: a frame with a character's talk open while its page is revealed (the window drawn, a
/// character added every few frames), a frame with the quest log's window open on five held quests, and a
/// quest taken, counted to its finish and handed in.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StoryBench
{
    World talk = null!, window = null!, quests = null!;
    DialogueC talker = null!;
    QuestStatC log = null!;

    /// <summary>
    /// Makes count + 1 quests so that ids 1 to count are valid indexes: a count of 3 gives indexes
    /// 0 to 3.
    /// </summary>
    static GameObject Database(World world, int count)
    {
        var t = world.CreateTemplate("Quest Database");
        var db = t.AddComponent<QuestDataC>();
        db.questData = Enumerable.Range(0, count + 1)
            .Select(i => new QuestDataC.Quest { questName = "Quest " + i, description = "Task " + i, finishProgress = 3, rewardCash = 10, rewardExp = 5 })
            .ToArray();
        return t;
    }

    static QuestStatC Hero(World world, GameObject database)
    {
        var hero = world.CreateObject("Spider");
        hero.Tag = "Player";
        hero.AddComponent<StatusC>().maxExp = int.MaxValue;
        var cc = hero.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        var log = hero.AddComponent<QuestStatC>();
        log.questDataBase = database;
        return log;
    }

    [GlobalSetup]
    public void Setup()
    {
        talk = new World(seed: 4);
        talk.Input.UseScripted();
        var db = Database(talk, 3);
        using (talk.Batch())
        {
            Hero(talk, db);
            var npc = talk.CreateObject("Old Moth");
            var box = npc.AddComponent<BoxCollider>();
            box.size = new Vector3(3, 3, 3);
            box.isTrigger = true;
            talker = npc.AddComponent<DialogueC>();
            talker.textWindow = Texture.Solid("window", Color.Black);
            talker.message = [new TextDialogue("Old Moth: Hm? Who is it? Speak up, dear.", "My wings are old and my ears are older.",
                "Tell the glowworm I will sleep tonight.", "And mind the wasps by the stump.")];
        }
        for (int i = 0; i < 3; i++) talk.Step(1f / 60f);
        talker.Talking();

        window = new World(seed: 5);
        window.Input.UseScripted();
        var wdb = Database(window, 8);
        QuestStatC wlog;
        using (window.Batch()) wlog = Hero(window, wdb);
        window.Step(1f / 60f);
        // Five of the eight quests are taken and counted once, 1 of the 3 needed, so the window
        // lists unfinished quests.
        for (int id = 1; id <= 5; id++) { wlog.AddQuest(id); wlog.Progress(id); }
        wlog.OnOffMenu();
        window.Step(1f / 60f);

        quests = new World(seed: 6);
        var qdb = Database(quests, 3);
        using (quests.Batch()) log = Hero(quests, qdb);
        quests.Step(1f / 60f);
    }

    /// <summary>A frame of the talk; a complete page starts revealing again so every frame reveals.</summary>
    [Benchmark]
    public void TalkFrame()
    {
        // The check comes before the step, so a page completed in one frame is revealing again in
        // the next. Page 0 is the sole page and is replayed directly instead of advancing the
        // talk.
        if (!talker.begin)
        {
            var p = talker.message[0];
            talker.AnimateText(p.textLine1, p.textLine2, p.textLine3, p.textLine4);
        }
        talk.Step(1f / 60f);
    }

    [Benchmark]
    public void QuestLogWindowFrame() => window.Step(1f / 60f);

    /// <summary>
    /// The three Progress calls match finishProgress = 3, the count the hand-in needs. Clearing
    /// questProgress[2] afterwards lets the next invocation count from 0 again, and returning the
    /// result keeps the work observable to the benchmark runner.
    /// </summary>
    [Benchmark]
    public bool TakeCountHandIn()
    {
        log.AddQuest(2);
        log.Progress(2);
        log.Progress(2);
        log.Progress(2);
        bool done = log.HandIn(2);
        log.questProgress[2] = 0;
        return done;
    }
}
