/*
 * Builds a playable quest clearing and registers it under two scene names that differ in how the
 * HUD and the quest log are shown. Build makes the ground and the databases first, then the hero,
 * the monsters, the speakers, the quest places and the scenery, because later steps take earlier
 * objects as arguments. Quest ids hold it together: one number is the row in QuestDatabase, the
 * quest a speaker offers, and the quest a QuestProgressiveC counts towards. Speakers stand in
 * trigger boxes made by Volume, and the models made through ModelRoot hang under a child named
 * "Model", which the talk code looks up. StoryArenaHelp draws the key hints.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Hud;
using Silkfang.Game.Items;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Content.StoryArena;

/// <summary>
/// A meadow clearing where the quests can be played: Mother Weaver wants the beetles gone, Dot the ladybird
/// wants morning dew, the ant scout sends the spider to the old stump, then against its wasps, then for silk
/// threads, the glowworm has news for the old moth, and a cricket chirps at anyone who comes near.
/// "StoryArena" shows the quests in the window manager's quest window, "StoryArenaClassic" in the quest
/// log's own window.
/// </summary>
public static class StoryArenaScene
{
    public const string Name = "StoryArena";
    public const string ClassicName = "StoryArenaClassic";
    /// <summary>
    /// Half the side of the playable square. The ground and the hedges are sized from it, but the
    /// characters, monsters and plants have fixed places and do not move with it.
    /// </summary>
    public const float Half = 30f;

    /// <summary>
    /// Each number is the position of the quest in the list made by QuestDatabase, where 0 is the
    /// free slot. Add new quests at the end of that list: inserting one in the middle shifts the
    /// later quests away from their numbers.
    /// </summary>
    public const int BeetleQuest = 1, DewQuest = 2, StumpQuest = 3, WaspQuest = 4, MothQuest = 5, ThreadQuest = 6;
    /// <summary>
    /// Positions in the usable items of ItemDatabase; 0 is the blank entry.
    /// </summary>
    public const int Honey = 1, Nectar = 2, Dewdrop = 3, Thread = 4;
    /// <summary>
    /// Positions in the equipment list, which is numbered separately: Honey and StagFang are both
    /// 1, so an id means nothing without knowing which list it belongs to.
    /// </summary>
    public const int StagFang = 1, BarkShell = 2, DewCharm = 3;

    /// <summary>
    /// Registers both scenes. Nothing is built here: the lambdas run Build later, on the world they
    /// are handed.
    /// </summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, w => Build(w, classic: false));
        world.Scenes.Register(ClassicName, w => Build(w, classic: true));
    }

    // ------------------------------------------------------------------ look

    static readonly Color Cream = new(0.98f, 0.95f, 0.86f);

    /// <summary>The talk window: dark silk with a pale woven border and a faint inner line.</summary>
    public static Texture TalkWindow(World world) => Texture.Generate("talk window", 308, 110, static (x, y) =>
    {
        // The lambda is static and cannot capture anything, so the size is repeated here. It must
        // match the 308 x 110 passed to Generate, or the border would be drawn in the wrong place.
        int w = 308, h = 110;
        // The distance in pixels to the nearest side, 0 on the outermost row. Distances 0 and 1
        // give the border, 4 gives the thin inner line, and the rest is filled; the pixel (3, 50)
        // has distance 3 and is plain silk.
        int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        if (edge < 2) return new Color(0.9f, 0.86f, 0.72f, 0.95f);
        if (edge == 4) return new Color(0.7f, 0.66f, 0.55f, 0.6f);
        // A faint gradient, from 0.1 at y = 0 to just under 0.13 at the last row. Without the cast
        // to float, the integer division would give 0 for every row and the window would be flat.
        float shade = 0.1f + 0.03f * (y / (float)h);
        return new Color(shade, shade * 0.95f, shade * 1.15f, 0.97f);
    });

    static GuiStyle TalkText() => GuiStyle.Text(20, Cream);

    // ------------------------------------------------------------------ the scene

    public static void Build(World world, bool classic)
    {
        // Sets normal speed first, whatever time scale was in force before the scene was built.
        world.Time.TimeScale = 1f;
        var rs = world.Rendering;
        rs.fog = true;
        // Linear fog starts at 30, is half strength at 60 and full at 90. The clearing's diagonal
        // is about 85, so the far corner is faint but not quite lost.
        rs.fogMode = FogMode.Linear;
        rs.fogStartDistance = 30f;
        rs.fogEndDistance = 90f;
        rs.fogColor = new Color(0.7f, 0.78f, 0.72f);
        rs.skyColor = new Color(0.5f, 0.68f, 0.86f);
        rs.ambientLight = new Color(0.4f, 0.42f, 0.4f);

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = 0.95f;

        Ground(world);
        // The two databases come before the hero and the speakers, who are given these same
        // objects.
        var quests = QuestDatabase(world);
        var items = ItemDatabase(world);
        // One popup template is shared by the hero's and the monsters' builders.
        var popup = AttackTemplates.Popup(world).Transform;
        // The spider starts a few steps in front of Mother Weaver.
        var hero = Hero.Build(world, new Vector3(-9, 0.05f, 1.5f), popup, null, null);
        // The quest log sits on the hero. It needs the database to turn quest ids into names,
        // goals and rewards.
        var log = hero.hero.AddComponent<QuestStatC>();
        log.questDataBase = quests;
        // Has to agree with the choice made in Windows below: the log draws its own window in the
        // classic scene and leaves that to the window manager in the other.
        log.useLegacyUi = classic;
        // The bag gets the item database so that the ids given as quest rewards can be looked up.
        var bag = hero.hero.AddComponent<InventoryC>();
        bag.database = items;
        bag.cash = 0;
        Windows(world, hero.hero, classic);

        var monsters = Monsters.Build(world, popup);
        // Sets up the remains of each kind before copies are placed. The last two arguments are
        // where replacements appear and how far they may scatter.
        Counting(world, monsters.beetle, BeetleQuest, new Vector3(18, 0, -8), 8f);
        Counting(world, monsters.wasp, WaspQuest, new Vector3(-22, 0, 16), 6f);
        // Three beetles, as many as the quest asks for, near the flat stones that Mother Weaver
        // mentions. More can be driven off later, because the remains bring back fresh ones.
        foreach (var (x, z) in new[] { (16f, -10f), (20f, -6f), (22f, -12f) }) Monsters.Place(world, monsters.beetle, null, x, z);
        // Two wasps near the old stump, matching the goal of the wasp quest.
        foreach (var (x, z) in new[] { (-20f, 14f), (-24f, 18f) }) Monsters.Place(world, monsters.wasp, null, x, z);

        // Generated once and shared by all the speakers below.
        var window = TalkWindow(world);
        // She stands 5 units from the hero's start, and her talk volume reaches 2.25 towards it,
        // so the game does not open inside a conversation.
        var weaver = Giver(world, "Mother Weaver", new Vector3(-9, 0, 6.5f), BeetleQuest, quests, window);
        // Uses the builder of the hero's own model, with other colours and 1.3 times the size.
        SpiderModel(weaver.GameObject, new Color(0.55f, 0.5f, 0.6f), new Color(0.95f, 0.95f, 1f), 1.3f);
        // Each speaker has four sets of pages: the offer, the reminder while the quest runs, the
        // thanks on completion, and the words for afterwards. Numbers and directions in the text
        // repeat what QuestDatabase and the positions in this method say, so change them together.
        Pages(weaver,
            offer: [
                P("Mother Weaver: Little one, come closer. My web is torn", "and my eggs lie bare in the grass."),
                P("Mother Weaver: Three beetles crash through the meadow,", "east of here, trampling every thread I spin."),
                P("Mother Weaver: Drive them off for me. Three will do.", "Come back and the silk-house will pay you well."),
            ],
            ongoing: [P("Mother Weaver: The beetles still crash about.", "East of here, by the flat stones. Three, little one.")],
            finish: [P("Mother Weaver: The meadow is quiet again.", "Take this honey and this stag fang, and my thanks.")],
            cleared: [P("Mother Weaver: My eggs sleep soundly now.", "The Old Moth by the hollow log would like to hear it.")]);

        var dot = Giver(world, "Dot the Ladybird", new Vector3(9, 0, 6), DewQuest, quests, window);
        // The model must be in place before Pages runs, because Pages looks up the "Model" child
        // and would find nothing.
        LadybirdModel(dot.GameObject);
        Pages(dot,
            offer: [
                P("Dot: Oh! A spider. Please don't eat me.", "I only want some morning dew."),
                P("Dot: The dewdrops shine on the clover to the south.", "Four of them, before the sun drinks them all?"),
            ],
            ongoing: [P("Dot: The dew is still out there, sparkling.", "Four drops. South, in the clover.")],
            finish: [P("Dot: Four shining drops! You are a kind spider.", "Here, nectar, and a charm I found in the grass.")],
            cleared: [P("Dot: The clover is dry now, but I am not thirsty.", "Thank you again, spider.")]);

        // The ant scout's chain: the stump, then its wasps, then the silk for the bridge.
        var scout = Volume(world, "Ant Scout", new Vector3(0, 0, 16), 3.5f);
        AntModel(scout);
        // The scout's volume carries the trigger that leads to three separate quest givers, since
        // one QuestClientC holds a single quest id.
        var chain = scout.AddComponent<QuestTriggerC>();
        // The first of three givers without a body of their own: they stand at the scout's
        // position and are reached through the trigger above.
        var stump = ChainGiver(world, "Scout: the stump", StumpQuest, quests, window,
            offer: [
                P("Ant Scout: Halt! Oh, a spider. Fine, you'll do.", "The colony needs eyes at the old stump, north-west."),
                P("Ant Scout: Go and see it for yourself.", "Stand on the stump, then come and tell me."),
            ],
            ongoing: [P("Ant Scout: The stump. North-west. Stand on it.", "Ants don't do this twice.")],
            finish: [P("Ant Scout: Wasps nesting at the stump? I knew it.", "Good work. Take this bark shell, you'll want it.")],
            cleared: [P("Ant Scout: The stump's been reported. Dismissed.")]);
        var wasps = ChainGiver(world, "Scout: the wasps", WaspQuest, quests, window,
            offer: [
                P("Ant Scout: Those wasps will raid our tunnels next.", "Two of them must go. Wings and all."),
            ],
            ongoing: [P("Ant Scout: Two wasps, spider. The stump, north-west.", "They sting. You bite. Simple.")],
            finish: [P("Ant Scout: The stump is ours again.", "The colony pays its debts. Here.")],
            cleared: [P("Ant Scout: Wasps gone. Good.")]);
        var threads = ChainGiver(world, "Scout: the threads", ThreadQuest, quests, window,
            offer: [
                P("Ant Scout: One more job. The creek bridge snapped.", "Your silk threads hang from the reeds to the west."),
                P("Ant Scout: Bring back three and we can tie it again.", ""),
            ],
            ongoing: [P("Ant Scout: Three threads. The reeds, to the west.")],
            finish: [P("Ant Scout: Strong silk. The bridge will hold now.", "You've earned your place by the colony, spider.")],
            cleared: [P("Ant Scout: Carry on, spider. The colony thanks you.")]);
        // Listed in the order of the story: stump, wasps, threads. The quest ids are 3, 4 and 6,
        // so the order of the chain comes from this array and not from the numbers.
        chain.questClients = [stump, wasps, threads];

        // This quest is offered here and counted at the Old Moth, at the other side of the
        // clearing; the two are linked by MothQuest alone.
        var glow = Giver(world, "Glowworm", new Vector3(18, 0, 14), MothQuest, quests, window);
        GlowwormModel(glow.GameObject);
        Pages(glow,
            offer: [
                P("Glowworm: Psst. The Old Moth worries about the beetles.", "Her hollow log is south-west, past the reeds."),
                P("Glowworm: Would you go and tell her the news?", "I would, but my light is too dim in the day."),
            ],
            ongoing: [P("Glowworm: Have you spoken to the Old Moth yet?", "South-west, the hollow log.")],
            finish: [P("Glowworm: She was glad? Then I am glad.", "Take some honey for your trouble.")],
            cleared: [P("Glowworm: I'll shine a little brighter tonight.")]);

        // The old moth only talks; telling her the news counts for the glowworm's quest.
        var moth = Volume(world, "Old Moth", new Vector3(-20, 0, -12), 3.5f);
        MothModel(moth);
        // A DialogueC without a QuestClientC: she can be talked to at any time, but offers no
        // quest.
        var mothTalk = moth.AddComponent<DialogueC>();
        mothTalk.textWindow = window;
        mothTalk.textStyle = TalkText();
        // Found after MothModel has made it. The model is turned apart from the object that holds
        // the trigger box.
        mothTalk.mainModel = moth.Transform.Find("Model");
        mothTalk.lookAtNpc = mothTalk.npcLookPlayer = true;
        mothTalk.message = [
            P("Old Moth: Hm? Who is it? Speak up, dear.", "My wings are old and my ears are older."),
            P("Old Moth: The beetles, you say? Driven off?", "Or soon to be. What a brave little spider."),
            P("Old Moth: Tell the glowworm I will sleep tonight.", "And mind the wasps by the stump."),
        ];
        // Sent by name when the last page is done. It is plain text, so renaming the receiving
        // method in SpawnFromQuestC would break the link without a compile error.
        mothTalk.sendMessageWhenDone = "Spawn";
        // An invisible marker: a copy of it counts one step of the moth quest and removes itself
        // after a second. Its QuestProgressiveC keeps the default type, unlike the stump and the
        // gathered things, which are set to Trigger.
        var told = world.CreateTemplate("Moth was told");
        told.AddComponent<QuestProgressiveC>().questId = MothQuest;
        told.AddComponent<DestroyObjectC>().duration = 1f;
        // Switched off so it does nothing when the scene starts; the talk's end message still reaches it.
        var tell = moth.AddComponent<SpawnFromQuestC>();
        tell.Enabled = false;
        tell.questId = MothQuest;
        // The quest needs 1 step, so the limit of 1 keeps a second talk from counting again.
        tell.progressBelow = 1;
        tell.spawnObject = told;

        // Quest places and things to gather.
        var stumpSpot = Volume(world, "Old Stump", new Vector3(-20, 0, 20), 2.2f);
        // Adds a solid stump inside the trigger box, so the spider can stand on it while touching
        // the box that counts the quest.
        StumpModel(stumpSpot);
        // Set to Trigger, so that entering the volume is what counts, not the mere presence of the
        // object.
        stumpSpot.AddComponent<QuestProgressiveC>().type = QuestProgressiveC.progressType.Trigger;
        stumpSpot.GetComponent<QuestProgressiveC>()!.questId = StumpQuest;
        // Five dewdrops for a quest that needs four, so one may be missed. They lie within the
        // clover that Scenery spreads to the south.
        foreach (var (x, z) in new[] { (-6f, -16f), (2f, -20f), (8f, -15f), (-12f, -20f), (14f, -22f) })
            Gatherable(world, "Dewdrop", new Vector3(x, 0.35f, z), DewQuest, MeshShape.Sphere, new Vector3(0.5f), new Color(0.6f, 0.85f, 1f, 0.85f));
        // Exactly three threads for a quest that needs three, so none can be spared. They hang
        // among the reeds at the western side.
        foreach (var (x, z) in new[] { (-26f, 2f), (-24f, -4f), (-27f, 8f) })
            Gatherable(world, "Silk Thread", new Vector3(x, 0.8f, z), ThreadQuest, MeshShape.Cylinder, new Vector3(0.08f, 1.4f, 0.08f), new Color(0.97f, 0.97f, 1f));

        // The cricket belongs to no quest; it shows the typed speech bubble by itself.
        Cricket(world, new Vector3(22, 0, -20));
        world.CreateObject("Help").AddComponent<StoryArenaHelp>();
        Scenery(world);
    }

    /// <summary>The HUD with its experience bar, and the quest window: the window manager's, or the log's own.</summary>
    static void Windows(World world, GameObject hero, bool classic)
    {
        // The classic scene puts a HealthBarC on the hero and returns, so the hero never gets both
        // kinds of HUD.
        if (classic)
        {
            var bars = hero.AddComponent<HealthBarC>();
            // The bars are one-colour textures, in the same red, blue and gold as the window
            // manager's HUD.
            bars.maxHpBar = Texture.Solid("HudFrame", new Color(0.05f, 0.06f, 0.09f, 0.75f));
            bars.hpBar = Texture.Solid("HudHealth", new Color(0.85f, 0.2f, 0.2f));
            bars.mpBar = Texture.Solid("HudMana", new Color(0.25f, 0.45f, 0.95f));
            bars.expBar = Texture.Solid("HudExp", new Color(0.95f, 0.8f, 0.25f));
            bars.textStyle = GuiStyle.Text(34, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleCenter);
            bars.textStyle.fontStyle = FontStyle.Bold;
            bars.hpTextStyle = GuiStyle.Text(14, Color.White, TextAnchor.MiddleCenter);
            bars.hpTextStyle.fontStyle = FontStyle.Bold;
            bars.player = hero;
            return;
        }
        var ui = hero.AddComponent<UiMasterC>();
        // An empty template: the manager is given an object to use for its event system, but
        // nothing is added to it here.
        ui.eventSystemPrefab = world.CreateTemplate("UiEvents");
        // The windows are fetched from the content library by name, so a name here must match the
        // one the library knows.
        ui.healthBarPrefab = ContentLibrary.For(world).Template(world, "HeroHudCanvas");
        ui.statusWindowPrefab = ContentLibrary.For(world).Template(world, "StatusCanvas");
        ui.questWindowPrefab = ContentLibrary.For(world).Template(world, "QuestWindow");
    }

    /// <summary>
    /// One page of talk of up to four lines. Lines left out become empty strings, not null.
    /// </summary>
    static TextDialogue P(string l1, string l2 = "", string l3 = "", string l4 = "") => new(l1, l2, l3, l4);

    /// <summary>
    /// Makes a speaker with a talk volume, a DialogueC for the pages and a QuestClientC for the
    /// quest. The caller must still add a model and then call Pages, in that order, to fill in the
    /// words.
    /// </summary>
    static QuestClientC Giver(World world, string name, Vector3 at, int questId, GameObject quests, Texture window)
    {
        var go = Volume(world, name, at, 4.5f);
        var d = go.AddComponent<DialogueC>();
        d.textWindow = window;
        d.textStyle = TalkText();
        // Speaker and hero turn to each other during the talk. The givers made by ChainGiver leave
        // this out, as they have no model.
        d.lookAtNpc = d.npcLookPlayer = true;
        var g = go.AddComponent<QuestClientC>();
        g.questId = questId;
        g.questData = quests;
        g.button = Texture.Solid("talk prompt", new Color(0.1f, 0.1f, 0.14f, 0.8f));
        g.textWindow = window;
        g.textStyle = GuiStyle.Text(22, Cream);
        // Shown when the log has no room for another quest. ChainGiver repeats the sentence, so
        // change both together.
        g.errorLog = "Your quest log is full. Finish or cancel a quest (Q) first.";
        return g;
    }

    /// <summary>
    /// Fills the four stages of a giver's talk and connects its model to the dialogue. It relies on
    /// the DialogueC that Giver adds, and on a model that was built before the call.
    /// </summary>
    static void Pages(QuestClientC g, TextDialogue[] offer, TextDialogue[] ongoing, TextDialogue[] finish, TextDialogue[] cleared)
    {
        g.talkText = offer;
        g.ongoingQuestText = ongoing;
        g.finishQuestText = finish;
        g.alreadyFinishText = cleared;
        var d = g.GetComponent<DialogueC>()!;
        d.mainModel = g.Transform.Find("Model");
    }

    /// <summary>
    /// Makes a giver for the scout's chain without collider or model, complete in one call. It
    /// would never notice the hero by itself; QuestTriggerC on the scout's volume leads to it.
    /// </summary>
    static GameObject ChainGiver(World world, string name, int questId, GameObject quests, Texture window,
        TextDialogue[] offer, TextDialogue[] ongoing, TextDialogue[] finish, TextDialogue[] cleared)
    {
        var go = world.CreateObject(name);
        // The scout's own position, written a second time; if the scout moves, this has to follow.
        go.Transform.Position = new Vector3(0, 0, 16);
        var d = go.AddComponent<DialogueC>();
        d.textWindow = window;
        d.textStyle = TalkText();
        var g = go.AddComponent<QuestClientC>();
        g.questId = questId;
        g.questData = quests;
        // Switches off the giver's own trigger, because the scout's volume decides which of the
        // three givers is due.
        g.trigger = false;
        g.textWindow = window;
        g.textStyle = GuiStyle.Text(22, Cream);
        g.errorLog = "Your quest log is full. Finish or cancel a quest (Q) first.";
        g.talkText = offer;
        g.ongoingQuestText = ongoing;
        g.finishQuestText = finish;
        g.alreadyFinishText = cleared;
        return go;
    }

    /// <summary>A talk volume that stands just clear of the ground (the cricket speaks to anything that comes in).</summary>
    static GameObject Volume(World world, string name, Vector3 at, float size)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 2.5f, size);
        // A box 2.5 high centred at 1.4 spans 0.15 to 2.65, so it does not touch the ground, whose
        // top is at 0. Centred any lower than 1.25 it would reach into the ground and could take
        // it for a visitor.
        box.center = new Vector3(0, 1.4f, 0);
        // A trigger reports what enters but does not stop it, so the hero can walk right up to the
        // speaker.
        box.isTrigger = true;
        return go;
    }

    /// <summary>Each copy of the monster leaves remains that count the quest and bring a fresh one back later.</summary>
    static void Counting(World world, GameObject monster, int questId, Vector3 spawnAt, float spread)
    {
        // Works on the shared monster and its remains, not on one copy. The monster must have a
        // StatusC with a deathBody, or the scene fails to build.
        var st = monster.GetComponent<StatusC>()!;
        var remains = st.deathBody!;
        // The remains do the counting, so the quest moves on when a monster has died and left them
        // behind.
        remains.AddComponent<QuestProgressiveC>().questId = questId;
        var back = remains.AddComponent<Silkfang.Game.Ai.RespawnMonsterC>();
        // The replacement is the same monster with the same remains, so the cycle of dying and
        // returning goes on for as long as the scene runs.
        back.enemy = monster;
        back.delay = 6f;
        back.randomPoint = spread;
        // The same word as the tag given to the point below; the object's own name is made from
        // the monster's and is different.
        back.pointName = "SpawnPoint";
        var point = world.CreateObject(monster.Name + " Spawn");
        point.Tag = "SpawnPoint";
        point.Transform.Position = spawnAt;
    }

    /// <summary>
    /// Makes a thing that counts for its quest when touched. The hero's bag is not involved: the
    /// quest measures progress, not items carried.
    /// </summary>
    static void Gatherable(World world, string name, Vector3 at, int questId, MeshShape shape, Vector3 size, Color color)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        // A touch radius of 0.9 is well beyond the visible shape, so running close by is enough; a
        // silk thread is just 0.08 thick.
        col.radius = 0.9f;
        var r = MeshRenderer.Add(go, shape, size, color);
        // Drawn without shading, so the small things stand out from the grass.
        r.unlit = true;
        var p = go.AddComponent<QuestProgressiveC>();
        p.questId = questId;
        p.type = QuestProgressiveC.progressType.Trigger;
        go.AddComponent<UpDownObjectC>();
    }

    // ------------------------------------------------------------------ databases

    static GameObject QuestDatabase(World world)
    {
        var t = world.CreateTemplate("Quest Database");
        var db = t.AddComponent<QuestDataC>();
        // The position in this list is the quest id, so it must follow the constants at the top of
        // the class. finishProgress has to be reachable with what Build places in the scene. An id
        // listed twice in a reward is given twice: the dew quest pays two nectars. A reward list
        // that is left out keeps its default.
        db.questData =
        [
            // Entry 0 is no quest: its name is what an empty row of the quest window shows.
            new() { questName = "Free slot", finishProgress = 0, rewardCash = 0, rewardExp = 0 },
            new()
            {
                questName = "Beetle Trouble", description = "Drive off beetles",
                finishProgress = 3, rewardCash = 120, rewardExp = 150, rewardItemID = [Honey], rewardEquipmentID = [StagFang],
            },
            new()
            {
                questName = "Morning Dew", description = "Gather dewdrops",
                finishProgress = 4, rewardCash = 60, rewardExp = 90, rewardItemID = [Nectar, Nectar], rewardEquipmentID = [DewCharm],
            },
            new()
            {
                questName = "The Old Stump", description = "Reach the stump",
                finishProgress = 1, rewardCash = 40, rewardExp = 60, rewardEquipmentID = [BarkShell],
            },
            new()
            {
                questName = "Wasps at the Stump", description = "Drive off wasps",
                finishProgress = 2, rewardCash = 150, rewardExp = 200, rewardItemID = [Honey, Honey],
            },
            new()
            {
                questName = "News for the Moth", description = "Tell the Old Moth",
                finishProgress = 1, rewardCash = 30, rewardExp = 50, rewardItemID = [Honey],
            },
            new()
            {
                questName = "Threads for the Bridge", description = "Fetch silk threads",
                finishProgress = 3, rewardCash = 90, rewardExp = 120, rewardItemID = [Nectar],
            },
        ];
        return t;
    }

    static GameObject ItemDatabase(World world)
    {
        var t = world.CreateTemplate("Item Database");
        var db = t.AddComponent<ItemDataC>();
        // The order must match Honey, Nectar, Dewdrop and Thread, with the blank entry at 0 so
        // that the id 0 means no item. Dewdrop and Silk Thread are marked unusable, so they cannot
        // be consumed like the other two.
        db.usableItem =
        [
            Usable.Blank(),
            new() { itemName = "Honey Drop", description = "Sweet and thick. Restores 40 health.", hpRecover = 40, price = 15 },
            new() { itemName = "Nectar", description = "Flower nectar. Restores 25 mana.", mpRecover = 25, price = 20 },
            new() { itemName = "Dewdrop", description = "A drop of morning dew.", unusable = true, price = 2 },
            new() { itemName = "Silk Thread", description = "Strong spider silk.", unusable = true, price = 3 },
        ];
        // The order must match StagFang, BarkShell and DewCharm, again after a blank entry at 0.
        // The fang gives no EquipmentType and takes the default, while the shell and the charm set
        // attack to 0 instead of leaving it to the default.
        db.equipment =
        [
            Equip.Blank(),
            new() { itemName = "Stag Fang", description = "A fang shed by a stag beetle.", attack = 6, price = 120 },
            new() { itemName = "Bark Shell", description = "Light armour of oak bark.", EquipmentType = EqType.Armor, attack = 0, defense = 4, price = 90 },
            new() { itemName = "Dew Charm", description = "A charm of frozen dew.", EquipmentType = EqType.Accessory, attack = 0, price = 80 },
        ];
        return t;
    }

    // ------------------------------------------------------------------ characters

    static void SpiderModel(GameObject npc, Color shell, Color stripe, float scale)
    {
        var model = Hero.BuildModel(npc, out _, out _, scale, shell, stripe);
        // Raises the body with its size, so that the feet still meet the ground: at scale 1.3 the
        // lift is 0.806.
        model.Transform.LocalPosition = new Vector3(0, 0.62f * scale, 0);
        // Models face +z, so half a turn makes her look towards -z, where the hero starts.
        npc.Transform.EulerAngles = new Vector3(0, 180, 0);
    }

    /// <summary>
    /// Turns the character and makes the empty pivot its parts hang from. The name "Model" is a
    /// contract: Pages and the moth's setup find the pivot by it.
    /// </summary>
    static GameObject ModelRoot(GameObject npc, float yaw = 180f)
    {
        npc.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return Look.Pivot(npc, "Model", Vector3.Zero);
    }

    static void LadybirdModel(GameObject npc)
    {
        var m = ModelRoot(npc);
        var red = new Color(0.85f, 0.12f, 0.1f);
        Look.Part(m, "Shell", MeshShape.Sphere, new Vector3(1.1f, 0.6f, 1.2f), red, new Vector3(0, 0.45f, 0));
        Look.Part(m, "Seam", MeshShape.Box, new Vector3(0.04f, 0.05f, 1.1f), Color.Black, new Vector3(0, 0.75f, 0));
        // Two pairs of spots, mirrored left and right across the seam.
        foreach (var (x, z) in new[] { (0.25f, 0.2f), (-0.25f, 0.2f), (0.3f, -0.25f), (-0.3f, -0.25f) })
            Look.Part(m, "Spot", MeshShape.Sphere, new Vector3(0.2f, 0.1f, 0.2f), Color.Black, new Vector3(x, 0.7f, z));
        Look.Part(m, "Head", MeshShape.Sphere, new Vector3(0.45f, 0.35f, 0.35f), new Color(0.08f, 0.08f, 0.08f), new Vector3(0, 0.35f, 0.6f));
        // s takes the values -1 and 1, so one line makes the left and the right eye. The ant, the
        // moth and the cricket use the same loop for their paired parts.
        for (int s = -1; s <= 1; s += 2)
            Look.Part(m, "Eye", MeshShape.Sphere, new Vector3(0.1f), Color.White, new Vector3(0.12f * s, 0.42f, 0.75f), unlit: true);
    }

    static void AntModel(GameObject npc)
    {
        var m = ModelRoot(npc);
        var body = new Color(0.35f, 0.18f, 0.1f);
        Look.Part(m, "Gaster", MeshShape.Sphere, new Vector3(0.6f, 0.5f, 0.8f), body, new Vector3(0, 0.55f, -0.55f));
        Look.Part(m, "Thorax", MeshShape.Sphere, new Vector3(0.35f, 0.3f, 0.55f), body, new Vector3(0, 0.6f, 0));
        Look.Part(m, "Head", MeshShape.Sphere, new Vector3(0.45f, 0.4f, 0.42f), body, new Vector3(0, 0.75f, 0.45f));
        for (int s = -1; s <= 1; s += 2)
        {
            Look.Part(m, "Antenna", MeshShape.Box, new Vector3(0.04f, 0.04f, 0.6f), body, new Vector3(0.12f * s, 1.05f, 0.7f), new Vector3(-35, 20 * s, 0));
            // Three legs a side, at z = 0.2, 0 and -0.2, turned by -25, 0 and 25 degrees times s,
            // so that they fan out and the two sides mirror each other.
            for (int i = 0; i < 3; i++)
                Look.Part(m, "Leg", MeshShape.Box, new Vector3(0.7f, 0.05f, 0.05f), body, new Vector3(0.35f * s, 0.35f, 0.2f - i * 0.2f), new Vector3(0, (i - 1) * 25f * s, -30f * s));
        }
    }

    static void GlowwormModel(GameObject npc)
    {
        var m = ModelRoot(npc);
        for (int i = 0; i < 5; i++)
        {
            // The fifth and last segment is the lamp: a bright colour and, below, no shading, so
            // it shines even on its dark side.
            var c = i == 4 ? new Color(0.8f, 1f, 0.4f) : new Color(0.4f, 0.36f, 0.22f);
            // Segments shrink from 0.42 to 0.34 and run from z = 0.6 back to -0.68, closer
            // together than their width, so they overlap into one body.
            Look.Part(m, "Segment", MeshShape.Sphere, new Vector3(0.42f - i * 0.02f), c, new Vector3(0, 0.22f, 0.6f - i * 0.32f), unlit: i == 4);
        }
        // The light hangs over the tail segment, at z = -0.7, and its range of 4 keeps it to the
        // ground nearby.
        var glow = Look.Pivot(m, "Glow", new Vector3(0, 0.4f, -0.7f));
        var l = glow.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = new Color(0.7f, 1f, 0.4f);
        l.intensity = 1.2f;
        l.range = 4f;
    }

    static void MothModel(GameObject npc)
    {
        // A quarter turn makes her face +x, towards the middle of the clearing from her place in
        // the west.
        var m = ModelRoot(npc, 90f);
        var fur = new Color(0.72f, 0.66f, 0.55f);
        // A capsule stands upright by itself; 90 degrees about x lays it along the body's length.
        Look.Part(m, "Body", MeshShape.Capsule, new Vector3(0.4f, 1.1f, 0.4f), fur, new Vector3(0, 0.55f, 0), new Vector3(90, 0, 0));
        Look.Part(m, "Head", MeshShape.Sphere, new Vector3(0.38f), fur, new Vector3(0, 0.6f, 0.6f));
        for (int s = -1; s <= 1; s += 2)
        {
            Look.Part(m, "Wing", MeshShape.Box, new Vector3(1.1f, 0.04f, 0.9f), new Color(0.82f, 0.76f, 0.62f), new Vector3(0.65f * s, 0.75f, -0.05f), new Vector3(0, 0, 18 * s));
            Look.Part(m, "Eye", MeshShape.Sphere, new Vector3(0.12f), new Color(0.1f, 0.1f, 0.12f), new Vector3(0.13f * s, 0.68f, 0.75f));
        }
        // The log is an object of its own, not part of the moth, so it stays put when she turns to
        // the hero.
        var log = npc.World.CreateObject("Hollow Log");
        log.Transform.Position = npc.Transform.Position + new Vector3(0, 0.6f, -2.2f);
        log.Transform.EulerAngles = new Vector3(0, 0, 90);
        MeshRenderer.Add(log, MeshShape.Cylinder, new Vector3(1.2f, 5f, 1.2f), new Color(0.42f, 0.3f, 0.2f));
        log.AddComponent<BoxCollider>().size = new Vector3(5f, 1.2f, 1.2f);
    }

    static void StumpModel(GameObject spot)
    {
        Look.Part(spot, "Stump", MeshShape.Cylinder, new Vector3(2.6f, 0.5f, 2.6f), new Color(0.45f, 0.32f, 0.2f), new Vector3(0, 0.25f, 0));
        // The rings are a disc 0.02 thick centred at 0.51, so they rest on the stump's top at 0.5
        // and do not flicker through it.
        Look.Part(spot, "Rings", MeshShape.Cylinder, new Vector3(2.2f, 0.02f, 2.2f), new Color(0.7f, 0.55f, 0.35f), new Vector3(0, 0.51f, 0));
        // This collider is not a trigger: it makes the stump solid, while the box from Volume goes
        // on noticing the hero.
        var col = spot.AddComponent<CapsuleCollider>();
        col.radius = 1.25f;
        col.height = 0.5f;
        col.center = new Vector3(0, 0.25f, 0);
    }

    static void Cricket(World world, Vector3 at)
    {
        var go = Volume(world, "Cricket", at, 6f);
        var m = ModelRoot(go, 200f);
        var green = new Color(0.35f, 0.55f, 0.2f);
        Look.Part(m, "Body", MeshShape.Capsule, new Vector3(0.45f, 1.2f, 0.45f), green, new Vector3(0, 0.45f, 0), new Vector3(90, 0, 0));
        Look.Part(m, "Head", MeshShape.Sphere, new Vector3(0.42f), green, new Vector3(0, 0.55f, 0.65f));
        for (int s = -1; s <= 1; s += 2)
            Look.Part(m, "Hind leg", MeshShape.Box, new Vector3(0.08f, 0.8f, 0.08f), green, new Vector3(0.3f * s, 0.55f, -0.3f), new Vector3(-50, 0, 0));

        // The bubble and the icon are separate objects in the world, placed from the same point as
        // the cricket, so its own turn of 200 degrees does not carry them round.
        var bubble = world.CreateObject("Cricket Bubble");
        bubble.Transform.Position = at + new Vector3(0, 1.7f, 0);
        // The bubble's tail in the world; the words sit on a panel on screen just above it.
        Look.Part(bubble, "Bubble tail", MeshShape.Sphere, new Vector3(0.28f), new Color(1f, 1f, 0.97f), Vector3.Zero, unlit: true);
        Look.Part(bubble, "Bubble tail tip", MeshShape.Sphere, new Vector3(0.14f), new Color(1f, 1f, 0.97f), new Vector3(0, -0.35f, 0), unlit: true);
        var icon = world.CreateObject("Cricket Icon");
        icon.Transform.Position = at + new Vector3(0, 1.8f, 0);
        icon.AddComponent<Billboard>().Enabled = false;
        Look.Part(icon, "Note", MeshShape.Sphere, new Vector3(0.3f), new Color(1f, 0.85f, 0.2f), Vector3.Zero, unlit: true);
        Look.Part(icon, "Stem", MeshShape.Box, new Vector3(0.06f, 0.5f, 0.06f), new Color(1f, 0.85f, 0.2f), new Vector3(0.13f, 0.25f, 0), unlit: true);

        var canvas = world.CreateObject("Cricket Speech");
        // Below the HUD's 10 and the windows' 20, so the speech never covers them.
        canvas.AddComponent<Canvas>().sortingOrder = 5;
        canvas.AddComponent<UiRect>().Stretch();
        var textGo = world.CreateObject("Cricket Text");
        textGo.Transform.SetParent(canvas.Transform, false);
        var rect = textGo.AddComponent<UiRect>();
        rect.sizeDelta = new Vector2(300, 64);
        // The pivot is the middle of the lower edge, so the panel extends upwards from the point
        // it is placed at.
        rect.pivot = new Vector2(0.5f, 1f);
        var panel = textGo.AddComponent<UiImage>();
        panel.color = new Color(1f, 1f, 0.97f, 0.92f);
        // The panel floats over the play area and must not catch clicks.
        panel.raycastTarget = false;
        var words = world.CreateObject("Words");
        words.Transform.SetParent(textGo.Transform, false);
        // The words fill the panel but keep a margin of 10 at the sides and 8 above and below.
        words.AddComponent<UiRect>().Stretch(10, 8, 10, 8);
        var text = words.AddComponent<UiText>();
        text.fontSize = 16;
        text.color = new Color(0.12f, 0.12f, 0.1f);
        // Joins the two halves of the bubble: the tail in the world gives the place, and the panel
        // on the canvas is put there, 16 pixels higher.
        var label = canvas.AddComponent<SpeechBubbleLabel>();
        label.bubble = bubble.Transform;
        label.panel = rect;
        label.offset = new Vector2(0, -16);

        // Types into the text made above, so the panel and its words have to be built first.
        var tw = go.AddComponent<Typewriter>();
        tw.LevelIns = text;
        tw.textWidth = 34;
        // The first sentence has 55 characters and takes about three seconds at this speed; at the
        // 60 a second set below it takes less than one.
        tw.charactersPerSecond = 18f;
        tw.delayBetweenTextSections = 1.2f;
        tw.text = "Chirp! A spider! Don't worry, I'm all legs and no meat.";
        tw.additionalTextSections = [
            "The wasps at the stump stole my best fiddle string.",
            "Hold Space and I'll talk faster. Crickets can, you know.",
        ];
        // Sits on the object with the cricket's trigger volume, so coming near can start the
        // speech. It is given both the bubble and the icon, to choose between them.
        var near = go.AddComponent<TalkWhenNear>();
        near.speechBubble = bubble.Transform;
        near.icon = icon.Transform;
        near.hideDelayAfterEndOfText = 2.5f;
        var fast = go.AddComponent<AccelerateTyping>();
        fast.keysToAccelerateTyping = [KeyCode.Space];
        fast.acceleratedCharactersPerSecond = 60f;
    }

    // ------------------------------------------------------------------ the clearing

    static void Ground(World world)
    {
        var ground = world.CreateObject("Ground");
        var col = ground.AddComponent<BoxCollider>();
        // One box of 66 x 66 carries the whole floor, with its top exactly at y = 0. The turf
        // tiles are there for their looks and have no colliders.
        col.size = new Vector3(Half * 2 + 6, 0.2f, Half * 2 + 6);
        col.center = new Vector3(0, -0.1f, 0);
        const int tiles = 8;
        // 66 divided by 8 is 8.25 a tile. Both numbers come from Half, so the turf always covers
        // the collider.
        float tile = (Half * 2 + 6) / tiles;
        for (int x = 0; x < tiles; x++)
            for (int z = 0; z < tiles; z++)
            {
                var t = world.CreateObject("Turf");
                t.Transform.SetParent(ground.Transform, false);
                // Centres the grid on the origin: tile 0 lies at -3.5 x 8.25 = -28.875, and its
                // outer edge is at -33, the edge of the ground.
                t.Transform.LocalPosition = new Vector3((x - (tiles - 1) * 0.5f) * tile, 0, (z - (tiles - 1) * 0.5f) * tile);
                MeshRenderer.Add(t, MeshShape.Plane, new Vector3(tile, 1, tile), (x + z) % 2 == 0 ? new Color(0.34f, 0.52f, 0.28f) : new Color(0.38f, 0.56f, 0.3f));
            }
        var stone = new Color(0.5f, 0.5f, 0.46f);
        (Vector3 pos, Vector3 size)[] walls =
        {
            (new Vector3(0, 1.1f, Half + 1), new Vector3(Half * 2 + 4, 2.2f, 1.5f)),
            (new Vector3(0, 1.1f, -Half - 1), new Vector3(Half * 2 + 4, 2.2f, 1.5f)),
            (new Vector3(Half + 1, 1.1f, 0), new Vector3(1.5f, 2.2f, Half * 2 + 2)),
            (new Vector3(-Half - 1, 1.1f, 0), new Vector3(1.5f, 2.2f, Half * 2 + 2)),
        };
        // The hedges are centred at 31 and 1.5 thick, so their inner face is at 30.25, just
        // outside Half. They stand from 0 to 2.2 and close off all four sides before the ground
        // ends at 33.
        foreach (var (pos, size) in walls) Look.Solid(world, "Hedge", pos, size, new Color(0.22f, 0.4f, 0.2f), tag: "Wall");
        _ = stone;
    }

    static void Scenery(World world)
    {
        // Clover to the south, reeds to the west, flat stones to the east.
        var rng = new Random(19);
        // The fixed seed gives the same meadow on each run. The clover and the reeds draw from one
        // sequence, so changing the number of clovers also moves the reeds.
        for (int i = 0; i < 24; i++)
        {
            var c = world.CreateObject("Clover");
            // Spreads x from -15 to 15 and z from -14 to -26, the area of the dewdrops.
            c.Transform.Position = new Vector3(rng.NextSingle() * 30 - 15, 0.05f, -14 - rng.NextSingle() * 12);
            MeshRenderer.Add(c, MeshShape.Cylinder, new Vector3(0.9f, 0.08f, 0.9f), new Color(0.25f, 0.5f, 0.22f));
        }
        for (int i = 0; i < 18; i++)
        {
            var r = world.CreateObject("Reed");
            // Spreads x from -28 to -23 and z from -8 to 12, around the three silk threads.
            // Neither reeds nor clovers get a collider, so the spider runs through them.
            r.Transform.Position = new Vector3(-28 + rng.NextSingle() * 5, 1.2f, -8 + rng.NextSingle() * 20);
            MeshRenderer.Add(r, MeshShape.Cylinder, new Vector3(0.12f, 2.4f, 0.12f), new Color(0.5f, 0.55f, 0.3f));
        }
        // The third number scales width, depth and the last placement value together, so the
        // stones do not look alike. They are solid and carry the same tag as the hedges.
        foreach (var (x, z, s) in new[] { (14f, -4f, 1.6f), (24f, -10f, 2f), (17f, -13f, 1.3f) })
            Look.Solid(world, "Flat Stone", new Vector3(x, 0.2f, z), new Vector3(s, 0.4f, s * 0.8f), new Color(0.55f, 0.55f, 0.52f), 20f * s, tag: "Wall");
    }
}

/// <summary>The control hints of the story arena.</summary>
public sealed class StoryArenaHelp : Component
{
    GuiStyle? style;

    /// <summary>
    /// The style is made once here and reused, because OnGui runs again for every redraw.
    /// </summary>
    protected override void Awake() => style = GuiStyle.Text(15, new Color(0.97f, 0.97f, 0.92f));

    /// <summary>
    /// The HUD panel ends at 16 + 400 = 416, so a label from 430 to 990 clears it by 14 pixels.
    /// Widening either one needs a look at the other.
    /// </summary>
    protected override void OnGui()
    {
        // Between the HUD's bars (top left) and the minimap (top right).
        World.Gui.Label(new Rect(430, 12, 560, 22),
            "E: talk, finish a line, next page    Q: quests    C: status    Space by the cricket: faster", style);
    }
}
