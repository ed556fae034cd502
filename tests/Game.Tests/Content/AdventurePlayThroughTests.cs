using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Skills;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Content;

/// <summary>The whole adventure, from the title's new game to the end of the tale and back, played headless.</summary>
public sealed class AdventurePlayThroughTests
{
    [Fact]
    public void The_tale_is_played_from_a_new_game_to_its_end_and_continued_from_the_slot_with_everything_kept()
    {
        // The menu's Adventure button leads to the title.
        var r = new AdventureRun(scene: "Menu");
        r.Step(5);
        if (r.Object("ConsentPanel").ActiveInHierarchy) r.Press("escape");   // no to the ad question
        r.Click("AdventureButton");
        Assert.True(r.StepUntil(() => r.Scene == AdventureRun.Title && !r.world.Scenes.LoadPending, 2f), r.Dump());
        r.Step(3);

        // ---------------------------------------------------------------- a new game with a name
        r.Click("NewGameButton");
        r.Click("Slot1Button");
        r.Click("NameField");
        for (int i = 0; i < 8; i++) r.Press("backspace");
        r.Type("Weaver");
        r.Press("return");
        r.Click("StartButton");
        Assert.True(r.StepUntil(() => r.Scene == AdventureRun.Village && r.HeroOrNull is not null, 2f), $"now in {r.Scene}: " + string.Join("\n", r.world.Log.Lines.TakeLast(12)));
        r.Step(3);
        Assert.Equal("Weaver", r.Status.characterName);

        // ---------------------------------------------------------------- the opening: Grandmother Orb wakes the hero
        var opening = r.Object("Opening").GetComponent<EventActivator>()!;
        Assert.True(opening.InRun);
        Assert.True(GlobalConditionC.freezeAll);
        r.Step(30);
        Assert.Equal("Grandmother Orb", r.Object("SpeakerName").GetComponent<UiText>()!.text);
        r.WatchScene(opening);
        Assert.True(r.Story.globalBoolean[AdventureRun.OpeningFlag]);
        Assert.False(GlobalConditionC.freezeAll);

        // ---------------------------------------------------------------- Orb's quest: the beetles of the Reach
        r.WalkTo("Grandmother Orb", near: 2.6f);
        r.TalkThrough("Grandmother Orb");
        Assert.True(r.Quests.CheckQuestSlot(AdventureRun.BeetleQuest), "Orb's quest was taken");

        // ---------------------------------------------------------------- Mossback's stall: silk and shards (the classic window)
        var mossback = r.Object("Mossback's Stall").GetComponent<ShopC>()!;
        r.WalkTo(new Vector3(-14.2f, 0, 0), near: 0.6f);
        Assert.True(mossback.enter, "in front of Mossback's stall");
        int cash = r.Bag.cash;
        r.Press("e");
        Assert.True(mossback.menu);
        r.Press("down");
        r.Press("return");
        Assert.True(mossback.shopItem);
        r.Press("down");
        Assert.Equal(0, mossback.select);
        r.Press("return");
        Assert.True(mossback.buywindow);
        r.Type("3");
        r.Press("return");
        Assert.Equal(3, r.Bag.CountOf(AdventureRun.SpiderSilk));
        // The list shows its choice again from the first cell; the shards are the next one.
        string st() => $"menu {mossback.menu} item {mossback.shopItem} buy {mossback.buywindow} sel {mossback.select}";
        var trace = new List<string> { st() };
        r.Press("down"); trace.Add(st());
        r.Press("right"); trace.Add(st());
        r.Press("return"); trace.Add(st());
        Assert.True(mossback.select == 1, string.Join(" | ", trace));
        r.Type("5");
        r.Press("return");
        Assert.Equal(5, r.Bag.CountOf(AdventureRun.ShellShard));
        Assert.Equal(cash - 3 * 5 - 5 * 8, r.Bag.cash);
        r.Press("escape");
        trace.Add(st());
        Assert.False(mossback.menu, string.Join(" | ", trace));
        Assert.True(r.world.Time.TimeScale == 1f, string.Join(" | ", trace));

        // ---------------------------------------------------------------- Old Chitin's forge: an acorn cap (the shop panels), worn at once
        var forge = r.Object("ForgeWindow").GetComponent<ShopCanvasC>()!;
        r.WalkTo(new Vector3(-14.2f, 0, -10), near: 0.6f);
        r.Press("e");
        Assert.True(forge.menuPanel!.ActiveSelf);
        r.Press("down");
        for (int i = 0; i < 3; i++) r.Press("down");
        Assert.Equal("Acorn Cap", forge.shupUi[0].itemNameText!.text);
        Assert.NotNull(r.world.Ui.FindText("Old Chitin's Forge"));
        // The window buttons, drawn over every panel, step aside while a trade holds the world.
        var statusButton = r.Object("OpenStatusButton").GetComponent<UiScreenImage>()!;
        Assert.False(statusButton.Enabled);
        r.Press("return");
        Assert.True(forge.buyConfirmation.basePanel!.ActiveSelf);
        cash = r.Bag.cash;
        r.Press("return");
        Assert.Equal(cash - 80, r.Bag.cash);
        Assert.Contains(AdventureRun.AcornCap, r.Bag.equipment);
        r.Press("escape");
        Assert.False(forge.menuPanel.ActiveSelf);
        Assert.Equal(1f, r.world.Time.TimeScale);
        Assert.True(statusButton.Enabled);

        // ---------------------------------------------------------------- the weaver's bench: a chitin plate from the silk and the shards
        var bench = r.Object("BenchWindow").GetComponent<CraftingCanvasC>()!;
        r.WalkTo(new Vector3(-14.2f, 0, 10), near: 0.6f);
        r.Press("e");
        Assert.True(bench.menuPanel!.ActiveSelf);
        Assert.Equal("Chitin Plate", bench.craftMenuUi[0].itemNameText!.text);
        Assert.NotNull(r.world.Ui.FindText("The Weaver's Bench"));
        r.Press("down");
        r.Press("return");
        Assert.True(bench.ingredientPanel!.ActiveSelf);
        r.Press("down");
        r.Press("down");
        Assert.Equal("Craft", r.Chosen(bench.GameObject)?.Name);
        r.Press("return");
        Assert.Equal("You Got Chitin Plate", bench.gotItemText!.text);
        Assert.Equal(0, r.Bag.CountOf(AdventureRun.SpiderSilk));
        Assert.Equal(0, r.Bag.CountOf(AdventureRun.ShellShard));
        Assert.Contains(AdventureRun.ChitinPlate, r.Bag.equipment);
        r.Press("escape");
        r.Press("escape");
        Assert.False(bench.window!.ActiveSelf);

        // ---------------------------------------------------------------- the bag: the plate is worn
        r.Press("i");
        var bagWindow = r.One<InventoryUiCanvasC>();
        Assert.True(bagWindow.GameObject.ActiveSelf);
        r.Press("down");
        r.Press("up");
        Assert.Equal("EquipmentTab", r.Chosen(bagWindow.GameObject)?.Name);
        Assert.True(bagWindow.Transform.Find("Window/Box/ItemsTab/Shown")!.GameObject.ActiveSelf);
        r.Press("return");
        // The open tab is the marked one.
        Assert.True(bagWindow.Transform.Find("Window/Box/EquipmentTab/Shown")!.GameObject.ActiveSelf);
        Assert.False(bagWindow.Transform.Find("Window/Box/ItemsTab/Shown")!.GameObject.ActiveSelf);
        int plateCell = Array.IndexOf(r.Bag.equipment, AdventureRun.ChitinPlate);
        for (int i = 0; i <= plateCell; i++) r.Press(i == 0 ? "down" : "right");
        Assert.Equal("Cell" + plateCell, r.Chosen(bagWindow.GameObject)?.Name);
        r.Press("return");
        Assert.Equal(AdventureRun.ChitinPlate, r.Bag.armorEquip);
        r.Press("escape");
        Assert.False(bagWindow.GameObject.ActiveSelf);

        // ---------------------------------------------------------------- the skill tree: the first skill point buys the venom burst
        r.Press("k");
        var tree = r.One<SkillTreeCanvasC>();
        Assert.True(tree.GameObject.ActiveSelf);
        Assert.Equal(1, r.Status.skillPoint);
        var walked = new List<string>();
        for (int i = 0; i < 4 && r.Chosen(tree.GameObject)?.Name != "EntryIcon1"; i++) { r.Press("down"); walked.Add(r.Chosen(tree.GameObject)?.Name ?? "-"); }
        Assert.True(r.Chosen(tree.GameObject)?.Name == "EntryIcon1", string.Join(" ", walked));
        r.Press("return");
        Assert.Equal(0, r.Status.skillPoint);
        Assert.True(r.Skills.HaveSkill(AdventureRun.VenomBurst));
        r.Press("escape");
        Assert.False(tree.GameObject.ActiveSelf);
        Assert.Equal(1f, r.world.Time.TimeScale);

        // ---------------------------------------------------------------- the beetle steed: F on, a trot round the paddock, F off
        var steed = r.Object("Beetle Steed").GetComponent<Silkfang.Game.Movement.MountControllerC>()!;
        var lookout = r.Hero.GetComponentInChildren<MountActivatorC>()!;
        r.WalkTo(new Vector3(14, 0, -17f), near: 0.8f);
        // Up to the steed until the ride prompt shows, as a player walks up to it.
        r.WalkUntil(steed.Transform.Position, () => lookout.showUi, 5f, "the ride prompt");
        r.Press("f");
        Assert.True(steed.onRiding, string.Join("\n", r.world.Log.Lines.TakeLast(4)));
        var steedFrom = steed.Transform.Position;
        r.WalkTo(new Vector3(14, 0, -10), near: 1f);
        Assert.True(Vector3.Distance(steedFrom, steed.Transform.Position) > 6f, "the steed carried the hero");
        r.Press("f");
        r.Step(30);
        Assert.False(steed.onRiding);

        // ---------------------------------------------------------------- the pond: down the beach and swimming
        var swim = r.Hero.GetComponent<Silkfang.Game.Movement.UnderwaterControllerC>()!;
        r.WalkTo(new Vector3(11, 0, 0), near: 0.8f);
        r.WalkTo(new Vector3(11, 0, 9), near: 1f);
        Assert.True(swim.Enabled, "swimming in the pond at " + r.Hero.Transform.Position);
        r.WalkTo(new Vector3(11, 0, -1), near: 1f);
        r.Step(10);
        Assert.False(swim.Enabled, "out of the pond at " + r.Hero.Transform.Position);

        // ---------------------------------------------------------------- Scout Pip's quest, and out of the east gate
        r.WalkTo("Scout Pip", near: 2.6f);
        r.TalkThrough("Scout Pip");
        Assert.True(r.Quests.CheckQuestSlot(AdventureRun.EggQuest), "Pip's quest was taken");

        // ---------------------------------------------------------------- the touch controls come with a finger, and go with a key
        r.Press("t");
        Assert.False(Silkfang.Game.Movement.TouchControls.IsOn(r.world), "a keyboard player's T is no touch switch");
        r.input.TouchDown(9, new Vector2(640, 200));
        r.Step(2);
        r.input.TouchUp(9);
        r.Step(2);
        Assert.True(Silkfang.Game.Movement.TouchControls.IsOn(r.world));
        r.Press("t");
        Assert.False(Silkfang.Game.Movement.TouchControls.IsOn(r.world));

        // ---------------------------------------------------------------- the quest window on Q lists both; the status window on its button
        var windows = r.Hero.GetComponent<UiMasterC>()!;
        r.Press("q");
        Assert.True(windows.qu!.ActiveSelf);
        Assert.NotNull(r.world.Ui.FindText("Thorns on the Path"));
        Assert.NotNull(r.world.Ui.FindText("The Lost Egg Sac"));
        r.Press("q");
        Assert.False(windows.qu.ActiveSelf);
        r.Click(r.Object("OpenStatusButton").GetComponent<OpenGuiButtonC>()!.ButtonRect);
        r.Step(2);
        Assert.True(windows.st!.ActiveSelf);
        Assert.Equal(0f, r.world.Time.TimeScale);
        r.Press("escape");
        Assert.False(windows.st.ActiveSelf);
        Assert.Equal(1f, r.world.Time.TimeScale);
        r.WalkTo(new Vector3(28, 0, -14), near: 1f);
        r.WalkUntil(r.Object("Gate to the Reach").Transform.Position, () => r.Scene == AdventureRun.Field && r.HeroOrNull is not null, what: "the east gate");
        r.Step(5);
        Assert.Equal("Weaver", r.Status.characterName);
        Assert.Equal(AdventureRun.ChitinPlate, r.Bag.armorEquip);

        // ---------------------------------------------------------------- Bramble Reach: Tegg joins, three beetles fall, their drops are picked up
        var tegg = r.Object("Tegg");
        Assert.True(Vector3.Distance(tegg.Transform.Position, r.Hero.Transform.Position) < 6f, "Tegg stands at the hero's side");
        // What the fallen leave is banked by walking over it, during the fight or after it.
        int before = r.Bag.cash + r.Bag.itemQuantity.Sum();
        var fallen = new List<Vector3>();
        Action<Silkfang.Game.Combat.StatusC> fell = who => { if (!who.GameObject.CompareTag("Player")) fallen.Add(who.Transform.Position); };
        Silkfang.Game.Combat.CombatEvents.Of(r.world).FighterDied.Add(fell);
        Assert.True(r.FightUntil(() => r.Quests.CheckQuestProgress(AdventureRun.BeetleQuest) >= 3, 90f), $"three beetles fell ({r.Quests.CheckQuestProgress(AdventureRun.BeetleQuest)}) " + r.Dump());
        Silkfang.Game.Combat.CombatEvents.Of(r.world).FighterDied.Remove(fell);
        Assert.True(r.HeroOrNull is not null, "the hero stands after the beetles");
        var drops = fallen.SelectMany(at => r.DropsNear(at, 3f)).Distinct().ToList();
        foreach (var drop in drops)
            if (!drop.IsDestroyed) r.WalkUntil(drop.Transform.Position, () => drop.IsDestroyed || !drop.ActiveInHierarchy, 10f, drop.Name);
        r.Step(5);
        Assert.True(r.Bag.cash + r.Bag.itemQuantity.Sum() > before, "the drops went into the bag: " + r.Dump());

        // ---------------------------------------------------------------- the old dragonfly: up to the Needle for the egg sac, and back to the roost
        var dragonfly = r.Object("Old Dragonfly").GetComponent<FlyingMountC>()!;
        r.WalkTo(r.Object("Roost Spot").Transform.Position, near: 1f, what: "the roost");
        r.Press("f");
        Assert.True(dragonfly.Flying, "the hero boarded the dragonfly");
        Assert.True(r.Object("Flight controls").ActiveSelf);
        Assert.True(r.StepUntil(() => !dragonfly.Moving, 3f));
        r.FlyTo(dragonfly, r.Object("Needle Top").Transform.Position);
        Assert.True(r.Hero.Transform.Position.Y > 13f, "the hero stands on top of the Needle");
        r.WalkTo(r.Object("EggSac").Transform.Position, near: 0.5f, what: "the egg sac");
        r.Step(3);
        Assert.Equal(1, r.Quests.CheckQuestProgress(AdventureRun.EggQuest));
        r.WalkTo(dragonfly.Transform.Position, near: 2.5f, what: "the dragonfly");
        r.Press("f");
        Assert.True(dragonfly.Flying, "boarded again on the Needle");
        Assert.True(r.StepUntil(() => !dragonfly.Moving, 3f));
        r.FlyTo(dragonfly, r.Object("Roost Spot").Transform.Position);
        Assert.True(r.Hero.Transform.Position.Y < 1f);

        // ---------------------------------------------------------------- home through the corner pad: both quests handed in
        r.WalkUntil(r.Object("Gate to Silkhollow").Transform.Position, () => r.Scene == AdventureRun.Village && r.HeroOrNull is not null, 30f, "the pad home");
        r.Step(5);
        Assert.False(r.Object("Opening").GetComponent<EventActivator>()!.InRun, "the opening plays once");
        int cashBefore = r.Bag.cash, honeyBefore = r.Bag.CountOf(AdventureRun.HoneyPotion);
        r.WalkTo("Scout Pip", near: 2.6f);
        r.TalkThrough("Scout Pip");
        Assert.False(r.Quests.CheckQuestSlot(AdventureRun.EggQuest), "Pip's quest was handed in");
        Assert.Contains(AdventureRun.DewPendant, r.Bag.equipment);
        r.WalkTo(new Vector3(3, 0, -2), near: 1.5f, what: "the square, round the pond");
        r.WalkTo("Grandmother Orb", near: 2.6f);
        r.TalkThrough("Grandmother Orb");
        Assert.False(r.Quests.CheckQuestSlot(AdventureRun.BeetleQuest), "Orb's quest was handed in");
        Assert.Equal(honeyBefore + 2, r.Bag.CountOf(AdventureRun.HoneyPotion));
        Assert.Equal(cashBefore + 60 + 80, r.Bag.cash);

        // ---------------------------------------------------------------- back to the Reach, on the dragonfly to the ring field, saved at the briar stone
        r.WalkTo(new Vector3(3, 0, -2), near: 1.5f, what: "the square, round the pond");
        r.WalkTo(new Vector3(28, 0, -14), near: 1f);
        r.WalkUntil(r.Object("Gate to the Reach").Transform.Position, () => r.Scene == AdventureRun.Field && r.HeroOrNull is not null, what: "the east gate");
        r.Step(5);
        // A fall here brings the hero back as it came in (the story keeps what it learned meanwhile).
        string cameIn = HeroOnly(r);
        dragonfly = r.Object("Old Dragonfly").GetComponent<FlyingMountC>()!;
        r.WalkTo(r.Object("Roost Spot").Transform.Position, near: 1f, what: "the roost");
        r.Press("f");
        Assert.True(r.StepUntil(() => dragonfly.Flying && !dragonfly.Moving, 3f));
        r.FlyTo(dragonfly, r.Object("Ring Field").Transform.Position);
        var stone = r.Object("Briar Stone");
        r.WalkTo(stone.Transform.Position, near: 1f, what: "the briar stone");
        r.Press("e");
        var saving = stone.GetComponent<EventActivator>()!;
        Assert.True(saving.InRun, "E at the stone saves: " + r.Dump());
        r.WatchScene(saving);
        Assert.Contains("Saved", r.world.Log.Lines);

        // ---------------------------------------------------------------- the ring's mouth: the Mantis wakes (a cut-scene), and the hero falls to it
        var meeting = r.Object("Ring Mouth").GetComponent<EventActivator>()!;
        r.WalkUntil(r.Object("Ring Mouth").Transform.Position, () => meeting.InRun, 15f, "the ring's mouth");
        r.Step(20);
        Assert.Equal("Thorn Mantis", r.Object("SpeakerName").GetComponent<UiText>()!.text);
        r.WatchScene(meeting);
        Assert.True(r.Story.globalBoolean[AdventureRun.MantisMetFlag]);
        var mantis = r.Object("Thorn Mantis");
        var mantisStatus = mantis.GetComponent<Silkfang.Game.Combat.StatusC>()!;
        r.WalkUntil(mantis.Transform.Position, () => Vector3.Distance(r.Hero.Transform.Position, mantis.Transform.Position) < 3.5f, 10f, "the Mantis");
        Assert.True(r.StepUntil(() => r.HeroOrNull is null, 120f), "the Mantis felled the idle hero: " + r.Dump());
        Assert.True(r.StepUntil(() => r.One<Silkfang.Game.Persistence.GameOverC>().Armed, 6f), "the game-over panel");

        // ---------------------------------------------------------------- retry: back at the stone as it was saved, and the Mantis falls
        r.Click(Silkfang.Game.Persistence.GameOverC.RetryRect(1280, 720));
        r.Step(3);
        Assert.Equal(AdventureRun.Field, r.Scene);
        Assert.True(Vector3.Distance(r.Hero.Transform.Position, stone.Transform.Position) < 2f, "the retry wakes at the stone: " + r.Hero.Transform.Position);
        Assert.Equal(cameIn, HeroOnly(r));
        Assert.True(r.Story.globalBoolean[AdventureRun.MantisMetFlag]);
        Assert.False(meeting.InRun);
        // Into the ring, so the Mantis is the nearest foe the pilot turns to.
        r.WalkUntil(mantis.Transform.Position, () => Vector3.Distance(r.Hero.Transform.Position, mantis.Transform.Position) < 4f, 10f, "the Mantis");
        Assert.True(r.FightUntil(() => mantisStatus.dead || mantis.IsDestroyed, 120f, drink: true), $"the Mantis fell ({mantisStatus.health} of {mantisStatus.maxHealth} left): " + r.Dump());

        // ---------------------------------------------------------------- the victory, the homecoming, the end of the tale, and the title
        var victory = r.Object("Victory").GetComponent<EventActivator>()!;
        Assert.True(r.StepUntil(() => victory.InRun, 2f));
        r.WatchScene(victory);
        Assert.True(r.StepUntil(() => r.Scene == AdventureRun.Village && r.HeroOrNull is not null, 3f), r.Dump());
        var home = r.Object("Homecoming").GetComponent<EventActivator>()!;
        r.Step(3);
        Assert.True(home.InRun, "the homecoming plays");
        r.WatchScene(home);
        Assert.True(r.Story.globalBoolean[AdventureRun.HomecomingFlag]);
        Assert.True(r.Object("EndPanel").ActiveSelf);
        string ended = Journey(r);
        r.Click("EndTitleButton");
        Assert.True(r.StepUntil(() => r.Scene == AdventureRun.Title, 2f));
        r.Step(3);

        // ---------------------------------------------------------------- continue from the slot: the same hero with everything it earned
        r.Click("ContinueButton");
        Assert.True(r.StepUntil(() => r.Scene == AdventureRun.Village && r.HeroOrNull is not null, 3f), r.Dump());
        r.Step(5);
        Assert.Equal(ended, Journey(r));
        Assert.False(r.Object("Opening").GetComponent<EventActivator>()!.InRun);
        Assert.False(home.InRun);
        // The tale's scenes and creatures are whole: no part of them reported a missing clip or reference.
        Assert.DoesNotContain(r.world.Log.Lines, l => l.Contains(" has no ", StringComparison.Ordinal) || l.Contains(" clip", StringComparison.Ordinal));
    }

    /// <summary>What the journey holds: the hero's name, level, bag, worn pieces, skills and quests, and the story's flags.</summary>
    static string Journey(AdventureRun r) => Persistence.HeroKit.Describe(r.world, r.Hero);

    /// <summary>The journey less the story's flags.</summary>
    static string HeroOnly(AdventureRun r) => string.Join("\n", Journey(r).Split('\n')[..^1]);
}
