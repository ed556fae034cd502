/*
 * Brings shipped screens up one at a time and checks that their controls fit the window. The table
 * All pairs a scene with the steps that open a screen on it. Open finds a row by name, starts a
 * run on its scene, with the window size and stored consent set during setup, and then plays the
 * steps, while Names hands the row names to the theory. The layout test opens the named row afresh
 * at each size and passes the world to LayoutCheck. Several steps throw when their screen has not
 * come up, so that a different view is not measured in its place.
 */
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Front;
using Silkfang.Game.Items;
using Silkfang.Game.Movement;
using Silkfang.Game.Persistence;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Front;

/// <summary>
/// Every shipped screen, as a player opens it. A screen is a scene and the steps that bring it up; add a line here
/// for each new menu, panel or window.
/// </summary>
public static class ShippedScreens
{
    /// <summary>
    /// Open runs once the run has been built and must leave the world on the view to be measured.
    /// FreshStore leaves the consent answer unset, which is what makes the menu ask about ads.
    /// </summary>
    public sealed record Screen(string Name, string Scene, Action<ShippedGameRun> Open, bool FreshStore = false);

    static void Tap(ShippedGameRun g, string key, int frames = 3) { g.input.Tap(key); g.Step(frames); }
    /// <summary>
    /// First throws when the scene has no such object, so a row with the wrong scene fails in its
    /// own steps.
    /// </summary>
    static T One<T>(ShippedGameRun g) where T : class => g.world.FindObjectsOfType<T>().First();
    /// <summary>
    /// Opens the screen by its method and not by a button, so the same helper serves the menu and
    /// the pause panel. GameTab switches to the second page, where the erase question's button is.
    /// </summary>
    static void Options(ShippedGameRun g, bool gamePage)
    {
        var o = One<OptionsScreen>(g);
        o.Open();
        g.Step();
        if (gamePage) g.world.ClickUi(o.GameTab!);
        g.Step(2);
    }
    static void Overlay(ShippedGameRun g, string name)
    {
        g.world.Find(name)!.GetComponent<FrontOverlay>()!.Open();
        g.Step(2);
    }
    static void Pause(ShippedGameRun g) { g.Step(20); Tap(g, "escape"); }
    static void HoldQuests(ShippedGameRun g)
    {
        var log = g.Hero.GetComponent<QuestStatC>()!;
        var db = log.Database!;
        // Quest ids start at 1 and stop at 5 or at the end of the database: with a Count of 4,
        // quests 1 to 3 are added. Without any, the quest window would have no entries to lay out.
        for (int id = 1; id < db.Count && id <= 5; id++) log.AddQuest(id);
    }

    /// <summary>
    /// Names must be unique, since Open looks them up with Single and the theory uses them as its
    /// cases. The steps are delegates, so building the table starts no game. A row should step some
    /// frames before it acts, and some after, so that the scene and then the window have settled.
    /// </summary>
    public static readonly Screen[] All =
    [
        new("menu", "Menu", g => g.Step(5)),
        new("menu asking about ads", "Menu", g => g.Step(5), FreshStore: true),
        new("menu options: controls", "Menu", g => Options(g, gamePage: false)),
        new("menu options: sound and screen", "Menu", g => Options(g, gamePage: true)),
        new("menu options: erase question", "Menu", g => { Options(g, gamePage: true); g.world.ClickUi(One<OptionsScreen>(g).ResetButton!); g.Step(2); }),
        new("menu credits", "Menu", g => { Overlay(g, "Credits"); }),
        new("menu about page", "Menu", g => { Overlay(g, "About"); }),
        new("menu privacy page over the ad question", "Menu", g => { g.Step(3); Overlay(g, "Privacy"); }, FreshStore: true),
        new("level 1 in play", "Level_Meadow", g => g.Step(30)),
        new("level 1 with touch controls", "Level_Meadow", g => { Touch(g); g.Step(30); Shown(g, "Bite"); }),
        new("village with touch controls", "Village", g => { Village(g); Touch(g); g.Step(30); Shown(g, "Bite"); }),
        new("level 1 paused", "Level_Meadow", Pause),
        new("level 1 paused, options", "Level_Meadow", g => { Pause(g); Options(g, gamePage: false); }),
        new("level 1 won", "Level_Meadow", g =>
        {
            g.Step(10);
            // The level is won by dealing all enemies damage meant to exceed their health. The 240
            // frames after it give the result time to come up.
            foreach (var m in g.world.FindAllWithTag("Enemy")) m.GetComponent<StatusC>()!.OnDamage(100000, 0);
            g.Step(240);
        }),
        new("level 1 in a fight, a beetle locked and its bar shown", "Level_Meadow", g =>
        {
            g.Step(10);
            var beetle = g.world.FindAllWithTag("Enemy")[0];
            // The beetle is moved to the hero and locked by code, so that the bite lands at once.
            // The check below matters because a miss would leave the bar hidden and the row would
            // measure plain play.
            beetle.Transform.Position = g.Hero.Transform.Position + new System.Numerics.Vector3(0, 0, 1.5f);
            g.Hero.GetComponent<TargetLockC>()!.Lock(beetle);
            Tap(g, "mouse 0", 40);
            if (!g.Object("EnemyBarPanel").ActiveInHierarchy) throw new InvalidOperationException("the beetle's bar is not up");
        }),
        new("level 1 lost", "Level_Meadow", g => { g.Step(10); g.Hero.GetComponent<StatusC>()!.OnDamage(100000, 0); g.Step(240); }),
        new("level 3 in play", "Level_Grove", g => g.Step(30)),
        new("level 1, a beetle locked on", "Level_Meadow", g =>
        {
            g.Step(10);
            var beetle = g.world.FindAllWithTag("Enemy").First();
            // Here the lock comes from the Tab key, so the hero is placed three units short of the
            // beetle on z, at a facing of 0, before the key is tapped.
            Put(g, beetle.Transform.Position + new System.Numerics.Vector3(0, 0.05f, -3), 0);
            Tap(g, "tab", 20);
            if (g.Hero.GetComponent<TargetLockC>() is not { Locked: true }) throw new InvalidOperationException("nothing locked on");
        }),
        new("level 2 in play", "Level_Meadow", g => { Level(g, "Level 2"); g.Step(30); }),
        new("the ending", "Ending", g => { g.Step(30); Shown(g, "spider is free"); }),
        new("skills arena: skill tree", "SkillsArena", g => { g.Step(10); Tap(g, "k"); }),
        new("skills arena: status window", "SkillsArena", g => { g.Step(10); Tap(g, "c"); }),
        new("skills arena: quest window", "SkillsArena", g => { g.Step(10); HoldQuests(g); Tap(g, "q"); }),
        new("skills arena classic: status window", "SkillsArenaClassic", g => { g.Step(10); Tap(g, "c"); }),
        new("skills arena classic: skill window", "SkillsArenaClassic", g => { g.Step(10); Tap(g, "k"); }),
        new("story arena classic: quest log", "StoryArenaClassic", g => { g.Step(10); HoldQuests(g); Tap(g, "q"); }),
        new("items arena", "ItemsArena", g => g.Step(10)),
        new("market: shop", "MarketArena", g => { g.Step(10); One<ShopCanvasC>(g).OpenShop(); g.Step(3); }),
        new("market classic: shop", "MarketArenaClassic", g => { g.Step(10); One<ShopC>(g).OpenShop(); g.Step(3); }),
        new("market: crafting", "MarketArena", g => { g.Step(10); One<CraftingCanvasC>(g).OpenCraftMenu(); g.Step(3); }),
        new("market classic: crafting", "MarketArenaClassic", g => { g.Step(10); One<CraftingC>(g).OnOffMenu(); g.Step(3); }),
        new("market: bag", "MarketArena", g => { g.Step(10); Tap(g, "i"); }),
        new("market classic: bag", "MarketArenaClassic", g => { g.Step(10); Tap(g, "i"); }),
        new("title", "Title", g => g.Step(10)),
        new("title with a save", "Title", g => { SavedSlot(g); g.Step(10); }),
        new("title: a new game's slots", "Title", g => { SavedSlot(g); g.Step(5); One<TitleC>(g).StartGameButton(); g.Step(2); }),
        new("title: overwrite question", "Title", g => { SavedSlot(g); g.Step(5); One<TitleC>(g).StartGameButton(); One<TitleC>(g).LoadGame(1); g.Step(2); }),
        new("title: choosing the hero", "Title", g => { g.Step(5); One<TitleC>(g).StartGameButton(); One<TitleC>(g).LoadGame(0); g.Step(2); }),
        new("title: picking the name's letters", "Title", g =>
        {
            // Slot 0 has nothing saved, so LoadGame goes on to the hero and the name. The
            // overwrite row uses slot 1 after SavedSlot, and gets the question instead. The name
            // field must be active before Down brings up the letters.
            g.Step(5); One<TitleC>(g).StartGameButton(); One<TitleC>(g).LoadGame(0); g.Step(2);
            One<TitleC>(g).nameField!.ActivateInputField(); g.Step(3); Tap(g, "down");
            Assert.True(One<NamePickerC>(g).Open, "the letters are not up");
        }),
        new("title: how to play", "Title", g => { g.Step(5); One<TitleC>(g).ShowHowToPlay(); g.Step(2); }),
        new("transfer: save menu", "TransferA", g => { g.Step(10); Tap(g, "escape"); }),
        new("transfer: game over", "TransferA", g => { g.Step(10); g.Hero.GetComponent<StatusC>()!.Death(); g.Step(200); }),
        new("village: the opening", "Village", g => g.Step(150)),
        new("village in play", "Village", Village),
        new("village: Mossback's stall", "Village", g => { Village(g); One<ShopC>(g).OpenShop(); g.Step(3); }),
        new("village: Old Chitin's forge", "Village", g => { Village(g); One<ShopCanvasC>(g).OpenShop(); g.Step(3); }),
        new("village: the weaver's bench", "Village", g => { Village(g); One<CraftingCanvasC>(g).OpenCraftMenu(); g.Step(3); }),
        new("village: status window", "Village", g => { Village(g); Tap(g, "c"); }),
        new("village: skill tree", "Village", g => { Village(g); Tap(g, "k"); }),
        new("village: quest window", "Village", g => { Village(g); HoldQuests(g); Tap(g, "q"); }),
        new("village: bag", "Village", g => { Village(g); Tap(g, "i"); }),
        new("village: save menu", "Village", g => { Village(g); Tap(g, "escape"); }),
        new("village: talking with Grandmother Orb", "Village", g => { Village(g); StandBy(g, "Grandmother Orb"); Tap(g, "e", 30); }),
        new("story arena: talking with Mother Weaver", "StoryArena", g => { g.Step(10); StandBy(g, "Mother Weaver"); Tap(g, "e", 30); }),
        new("village: the prompt at Mossback's stall", "Village", g => { Village(g); StandBy(g, One<ShopC>(g).Name); }),
        new("village: the end of the tale", "Village", g => { Village(g); One<RunExitC>(g).Show(); g.Step(3); }),
        new("village: by Grandmother Orb", "Village", g => { Village(g); StandBy(g, "Grandmother Orb"); }),
        new("village: by the beetle steed", "Village", g => { Village(g); Put(g, new(14, 0.05f, -23), 0); Shown(g, "ride"); }),
        new("Bramble Reach in play", "WildField", g => g.Step(30)),
        new("Bramble Reach: by the dragonfly", "WildField", g => { g.Step(30); Put(g, new(-32.5f, 0.05f, -24), 90); Shown(g, "to fly"); }),
        new("Bramble Reach: flying", "WildField", g => { g.Step(30); One<FlyingMountC>(g).Board(g.Hero); g.Step(90); }),
        new("Bramble Reach: the Thorn Mantis wakes", "WildField", g => { MeetTheMantis(g); g.Step(60); Shown(g, "Thorn Mantis"); }),
        new("Bramble Reach: fighting the Thorn Mantis", "WildField", g =>
        {
            // Meeting the Mantis leaves its short scene running. That has to be read to its end
            // before the hero is placed for the fight.
            MeetTheMantis(g);
            ReadThrough(g, g.world.Find("Ring Mouth")!.GetComponent<EventActivator>()!);
            Put(g, new(26, 0.05f, 33), 30);
            g.Step(60);
        }),
        new("events arena: the chest's check prompt", "EventsArena", g => { g.Step(10); Put(g, new(-7.4f, 0.05f, 4), -90); Shown(g, "Check"); }),
    ];

    // The village once its opening scene has been read through.
    static void Village(ShippedGameRun g) => ReadThrough(g, g.world.Find("Opening")!.GetComponent<EventActivator>()!);

    // A short scene's lines gone through with Enter, and its last fade over.
    static void ReadThrough(ShippedGameRun g, EventActivator scene)
    {
        // Enter is tapped on every 20th frame, so the limit of 1200 frames allows 60 taps, and a
        // scene that never ends cannot hang the test. The first five frames run whatever InRun
        // says, since the scene may not have started yet.
        for (int i = 0; i < 1200 && (i < 5 || scene.InRun); i++)
        {
            if (i % 20 == 0) g.input.Tap("return");
            g.Step();
        }
        g.Step(60);
    }

    // The hero walks into the briar ring's mouth, which wakes the Mantis.
    static void MeetTheMantis(ShippedGameRun g)
    {
        g.Step(30);
        // The hero is put outside the mouth and walks in with W held, for 240 frames at most. W is
        // let go before the check, so he does not keep walking through the steps that follow.
        Put(g, new(22, 0.05f, 21), 0);
        var scene = g.world.Find("Ring Mouth")!.GetComponent<EventActivator>()!;
        g.input.Hold("w");
        for (int i = 0; i < 240 && !scene.InRun; i++) g.Step();
        g.input.Release("w");
        if (!scene.InRun) throw new InvalidOperationException("the Mantis never woke");
    }

    // Touch controls on, installed as the window installs them.
    static void Touch(ShippedGameRun g)
    {
        TouchControls.Install(g.world);
        // Force shows the controls although the run has had no touch, and it comes after Install
        // has put them in the world.
        TouchControls.Force(g.world, true);
    }

    // Another level of the same scene, as the menu's Play starts it.
    static void Level(ShippedGameRun g, string level)
    {
        var progress = g.world.Services.Get<ILevelProgress>()!;
        var info = progress.Levels.First(l => l.name == level);
        // The current level is set before the load because levels can share a scene. Level 1 and
        // Level 2 both use the meadow, and only this setting tells them apart.
        progress.SetCurrent(level);
        g.world.Scenes.LoadNow(info.scene);
        g.Step(2);
    }

    /// <summary>
    /// Moves the hero at once, with facing in degrees about the vertical axis. The three frames
    /// give prompts and triggers time to notice the new place.
    /// </summary>
    static void Put(ShippedGameRun g, System.Numerics.Vector3 at, float facing)
    {
        g.Hero.Transform.Position = at;
        g.Hero.Transform.EulerAngles = new System.Numerics.Vector3(0, facing, 0);
        g.Step(3);
    }

    // The window the screen is about is up (found by a word of its text).
    static void Shown(ShippedGameRun g, string word)
    {
        // Text can be drawn as a Gui command or by a Ui component, so both are searched, ignoring
        // case. A command may carry no text, and the comparison with true counts that as no match.
        if (!g.world.Gui.Commands.Any(c => c.text?.Contains(word, StringComparison.OrdinalIgnoreCase) == true)
            && !g.world.Ui.Texts().Any(t => t.Contains(word, StringComparison.OrdinalIgnoreCase)))
            throw new InvalidOperationException($"nothing on screen says \"{word}\"");
    }

    static void StandBy(ShippedGameRun g, string name)
    {
        var at = g.world.Find(name)!.Transform.Position;
        // Stands the hero 1.5 units from the object on z and, unlike Put, leaves his facing as it
        // was.
        g.Hero.Transform.Position = at + new System.Numerics.Vector3(0, 0, -1.5f);
        g.Step(3);
    }

    // A used second slot, as a save leaves it, read when the title starts.
    static void SavedSlot(ShippedGameRun g)
    {
        var s = g.world.Store;
        s.SetInt("PreviousSave1", 10);
        s.SetString("Name1", "Tovira of the Southern Webs");
        s.SetInt("PlayerLevel1", 12);
        s.SetString("SceneName1", "TransferB");
        // The index is looked up from the scene's name, so the two saved values agree even if the
        // list of scenes changes.
        s.SetInt("Scene1", g.world.Scenes.IndexOf("TransferB"));
        s.SetString("Place1", "Stone Garden");
        // The title is already running when a row's steps are played, so it has to read the slots
        // again to show what was just written.
        One<TitleC>(g).UpdateSaveData();
    }

    /// <summary>
    /// The shipped game brought up on the screen named <paramref name="name"/>, in a window of
    /// <paramref name="width"/> by <paramref name="height"/> (the run's own size when 0).
    /// </summary>
    public static ShippedGameRun Open(string name, int width = 0, int height = 0)
    {
        // Throws on an unknown name and also on one that two rows share.
        var screen = All.Single(s => s.Name == name);
        var g = new ShippedGameRun(1, screen.Scene, world =>
        {
            ArenaScenes.Register(world);
            // Only the width is tested, so a caller who gives one must give a height too. The size
            // is set during setup, before the row's steps open anything.
            if (width > 0)
            {
                world.Screen.Width = width;
                world.Screen.Height = height;
            }
            if (!screen.FreshStore) world.Store.SetInt(HeadlessAdvertising.ConsentKey, 0);
        });
        screen.Open(g);
        return g;
    }

    /// <summary>
    /// The theory is given names and not Screen records: xunit can serialize a string and list it
    /// as a case of its own, which it cannot do with a delegate.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var s in All) d.Add(s.Name);
        return d;
    }
}

/// <summary>Every shipped screen keeps its controls inside the window and apart, at every window size a player may have.</summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// From 800 by 450 up to 3840 by 2160. All are 16:9 but 1024 by 600, which is slightly narrower
    /// for its height.
    /// </summary>
    static readonly (int w, int h)[] Sizes = [(800, 450), (1024, 600), (1280, 720), (1920, 1080), (3840, 2160)];

    [Theory]
    [MemberData(nameof(ShippedScreens.Names), MemberType = typeof(ShippedScreens))]
    public void The_screen_fits_the_window_at_every_size(string name)
    {
        var problems = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            // The row is opened again for each size, because the size is fixed during setup and
            // the steps leave the world changed.
            var g = ShippedScreens.Open(name, w, h);
            g.Step();
            foreach (var p in LayoutCheck.Run(g.world)) problems.Add($"{w}x{h}: {p}");
        }
        // Problems are gathered over all the sizes before the check, so one failure shows the
        // whole picture. The size in front keeps the same problem at two sizes apart, Distinct
        // drops repeats within one size, and the list ends after 60 lines.
        Assert.True(problems.Count == 0, $"{name}:\n" + string.Join('\n', problems.Distinct().Take(60)));
    }
}
