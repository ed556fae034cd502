/*
 * These tests pin down the save record: the keys a save writes, what a load restores, and what
 * happens to sizes, ids, slots and scenes that do not fit. Most of them save from a TravelRun,
 * change the running hero or the stored keys, load, and compare. Two records share one store: slot
 * keys, written by SaveLoadC and ending in the slot digit, and carry-over keys starting with Temp,
 * written by the hero's status. A hero reads the requested slot and load request from the store as
 * it starts, so tests put them there before that. The menu tests at the end read the GUI commands
 * of a frame instead.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Persistence;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

public sealed class SaveRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a directory of its own.
    /// </summary>
    readonly string dir = HeroKit.TempDir();

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, and a leftover directory
        // cannot clash with a later one because its name is unique.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// No separator stands between index and slot, yet the key stays readable because a slot is one
    /// digit: in Item111 the last 1 is the slot and 11 the index.
    /// </summary>
    [Theory]
    [InlineData(2, "Item", 0, "Item02")]
    [InlineData(2, "ItemQty", 15, "ItemQty152")]
    [InlineData(1, "Item", 11, "Item111")]
    [InlineData(0, "GlobalBool", 299, "GlobalBool2990")]
    public void Slot_array_keys_put_the_index_then_the_slot(int slot, string name, int index, string key) =>
        Assert.Equal(key, RecordKeys.Slot(slot).Key(name, index));

    [Fact]
    public void A_slot_save_writes_every_key_of_the_record_and_the_carry_over_keeps_its_own_names()
    {
        var r = new TravelRun("TransferB");
        HeroKit.Dress(r);
        r.Saves.saveSlot = 2;
        r.Saves.SaveData();
        var s = r.world.Store;
        // Sixteen bag slots: Item02 .. Item152 and their counts.
        for (int i = 0; i < 16; i++)
        {
            Assert.True(s.HasKey("Item" + i + "2"), "Item" + i + "2");
            Assert.True(s.HasKey("ItemQty" + i + "2"), "ItemQty" + i + "2");
        }
        // Item162 would be index 16 in slot 2, one past the last bag slot.
        Assert.False(s.HasKey("Item162"));
        Assert.Equal("Wanda", s.GetString("Name2"));
        Assert.Equal(10, s.GetInt("PreviousSave2"));
        Assert.Equal(180, s.GetInt("PlayerMaxHP2"));
        Assert.Equal(HeroKit.AcornCap, s.GetInt("HatEquip2"));
        // The scene is stored both by index and by name, so a load can still find it after the
        // indices change.
        Assert.Equal(r.world.Scenes.IndexOf("TransferB"), s.GetInt("Scene2"));
        Assert.Equal("TransferB", s.GetString("SceneName2"));
        Assert.Equal("Stone Garden", s.GetString("Place2"));
        Assert.Equal(HeroKit.Spot, SaveKeys.Checkpoint(s));
        Assert.Equal(HeroKit.Spot.X, s.GetFloat("PlayerX2"));
        Assert.Contains("Saved", r.world.Log.Lines);

        // This is the status component's own SaveData, which writes the Temp keys; the call on
        // Saves above wrote the slot.
        r.Status.SaveData();
        Assert.Equal("Wanda", s.GetString("TempName"));
        Assert.Equal(r.Status.characterId, s.GetInt("TempID"));
        Assert.Equal(180.6f, s.GetFloat("TempPlayerMaxHP"));
        Assert.Equal(HeroKit.MossTreads, s.GetInt("TempBootsEquip"));
        // 3 is the first shortcut Dress sets, while the first learned skill is 1, so the SkillList
        // keys hold the shortcuts.
        Assert.Equal(3, s.GetInt("TempSkillList0"));
        Assert.Equal(2, s.GetInt("TempQuestslot0"));
    }

    [Fact]
    public void A_full_record_comes_back_through_a_file_store_into_a_fresh_world_in_its_scene_and_spot()
    {
        var saved = new TravelRun("TransferB", HeroKit.FileStore(dir));
        HeroKit.Dress(saved);
        saved.Saves.saveSlot = 1;
        saved.Saves.SaveData();
        saved.Step();
        string before = HeroKit.Describe(saved);

        // A new run of the game: the store read back from its file, the hero starting in another scene and asked to load.
        var store = HeroKit.FileStore(dir);
        // Slot and request must be in the store before the hero starts, so the run below begins
        // without a scene and TransferA is loaded afterwards.
        store.SetInt(SaveKeys.SaveSlot, 1);
        store.SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequest);
        var r = new TravelRun(null, store);
        r.world.Scenes.LoadNow("TransferA");
        // The hero starts in TransferA, so reaching TransferB shows that the record chose the
        // scene.
        Assert.True(r.StepUntil(() => r.Scene == "TransferB", 1f));
        r.Step(3);

        // Whole numbers of maximum health; full health and mana once the worn pieces count.
        Assert.Equal(before.Replace("maxHealth 180.6", "maxHealth 180"), HeroKit.Describe(r));
        Assert.Equal(r.Status.totalMaxHealth, r.Status.health);
        Assert.Equal(r.Status.totalMaxMana, r.Status.mana);
        // The hero is put down 0.5 above the saved spot. The 0.6 allowance accepts both a hero
        // still at that height and one that has dropped the 0.5 to the ground.
        Assert.True(Vector3.Distance(HeroKit.Spot + new Vector3(0, 0.5f, 0), r.Hero.Transform.Position) < 0.6f, r.Hero.Transform.Position.ToString());
        // The request is used up by the load; left standing, it would make the next hero that
        // starts load again.
        Assert.Equal(0, store.GetInt(SaveKeys.Loadgame));
        Assert.Single(r.world.FindAllWithTag("MainCamera"));
        Assert.Contains("Loaded", r.world.Log.Lines);
    }

    /// <summary>
    /// The fraction is cut, not rounded: 142.6 comes back as 142.
    /// </summary>
    [Theory]
    [InlineData(140f, 140f)]
    [InlineData(142.6f, 142f)]
    public void Loading_keeps_maximum_health_as_a_whole_number(float saved, float loaded)
    {
        var r = new TravelRun("TransferA");
        r.Status.maxHealth = saved;
        r.Saves.SaveData();
        // A value unlike either expected one, so a load that does nothing fails the test.
        r.Status.maxHealth = 10;
        r.Saves.LoadData();
        Assert.Equal(loaded, r.Status.maxHealth);
    }

    /// <summary>
    /// LoadGame fills health and mana to their totals. LoadData brings back the saved health of 37
    /// but sets mana to maxMana, not to the saved 5. Finding 37 in the second half also shows that
    /// LoadGame did not write the filled health back to the slot.
    /// </summary>
    [Fact]
    public void The_title_load_fills_health_and_mana_and_the_in_game_load_keeps_the_saved_health()
    {
        var r = new TravelRun("TransferA");
        r.Status.health = 37;
        r.Status.mana = 5;
        r.Saves.SaveData();

        r.Saves.LoadGame();
        Assert.Equal((r.Status.totalMaxHealth, r.Status.totalMaxMana), (r.Status.health, r.Status.mana));
        r.Step(3);

        r.Saves.LoadData();
        Assert.Equal(37, r.Status.health);
        Assert.Equal(r.Status.maxMana, r.Status.mana);
    }

    /// <summary>
    /// Flags are only ever switched on by a load, so flag 40, stored as 0, stays true. Integers and
    /// event variables are overwritten, so the zeros set after the save turn back into 17 and -3.
    /// </summary>
    [Fact]
    public void A_stored_flag_of_0_does_not_clear_a_flag_set_in_the_running_game_and_variables_are_copied()
    {
        var r = new TravelRun("TransferA");
        var g = StoryGlobals.For(r.world);
        g.globalInt[5] = 17;
        g.eventVar[19] = -3;
        r.Saves.SaveData();
        g.globalBoolean[40] = true;
        g.globalInt[5] = 0;
        g.eventVar[19] = 0;
        r.Saves.LoadData();
        Assert.True(g.globalBoolean[40]);
        Assert.Equal(17, g.globalInt[5]);
        Assert.Equal(-3, g.eventVar[19]);
    }

    /// <summary>
    /// Each row gives a size key of slot 0, the number put there and the log line expected; an
    /// empty string means no line is looked for.
    /// </summary>
    public static TheoryData<string, int, string> StoredSizes => new()
    {
        // A quest size above the entries leaves the rest 0.
        { "QuestSize0", 8, "" },
        { "QuestSize0", -5, "Saved size \"QuestSize0\" is -5; read as 0" },
        { "QuestSlotSize0", int.MaxValue, $"Saved size \"QuestSlotSize0\" is {int.MaxValue}; read as {HeroRecord.MaxStoredLength}" },
    };

    [Theory]
    [MemberData(nameof(StoredSizes))]
    public void Stored_sizes_are_outside_input(string key, int size, string logged)
    {
        var r = new TravelRun("TransferA");
        r.Saves.SaveData();
        var s = r.world.Store;
        s.SetInt(key, size);
        // Questp10 is the counter at index 1 in slot 0, not the one at index 10.
        s.SetInt("Questp10", 4);
        r.Saves.LoadData();
        var q = r.Quests;
        if (logged.Length > 0) Assert.Contains(logged, r.world.Log.Lines);
        if (key == "QuestSize0")
        {
            // The counters always cover the quest list again, whatever the record said.
            Assert.Equal(Math.Max(Math.Max(size, 0), q.Database!.Count), q.questProgress.Length);
            // Counter 1 is read only when the stored size reaches it: size 8 gives 4, while -5
            // counts as 0 entries and leaves 0.
            Assert.Equal(size > 1 ? 4 : 0, q.ProgressOf(1));
            Assert.All(q.questProgress.Skip(2), p => Assert.Equal(0, p));
        }
        else Assert.Equal(HeroRecord.MaxStoredLength, q.questSlot.Length);
    }

    [Fact]
    public void Ids_the_databases_do_not_know_read_as_0_with_a_line_each()
    {
        var r = new TravelRun("TransferA");
        r.Saves.SaveData();
        var s = r.world.Store;
        s.SetInt("Questslot00", 77);
        // Skill00 is the first learned skill, while SkillList10 below is the second shortcut: the
        // Skill keys fill skillListSlot and the SkillList keys fill skill.
        s.SetInt("Skill00", 500);
        s.SetInt("SkillList10", -2);
        r.Saves.LoadData();
        Assert.Equal(0, r.Quests.questSlot[0]);
        Assert.Equal(0, r.Skills.skillListSlot[0]);
        Assert.Equal(0, r.Skills.skill[1]);
        Assert.Contains(r.world.Log.Lines, l => l.Contains("quest 77"));
        Assert.Contains("Skill id 500 is not in the skill catalogue; read as no skill", r.world.Log.Lines);
        Assert.Contains("Skill id -2 is not in the skill catalogue; read as no skill", r.world.Log.Lines);
    }

    [Fact]
    public void Skill_arrays_take_the_heros_lengths_cut_or_padded()
    {
        var r = new TravelRun("TransferA");
        var s = r.world.Store;
        r.Saves.SaveData();
        // Indices 8 and 9 lie past the hero's eight shortcuts, so these two must be ignored and
        // not lengthen the array.
        s.SetInt("SkillList80", 2);
        s.SetInt("SkillList90", 3);
        // With the keys from index 2 up gone, the rest of the learned list has to read as 0. The 6
        // put at index 5 below would survive if missing keys were skipped.
        for (int i = 2; i < 30; i++) s.DeleteKey("Skill" + i + "0");
        r.Skills.skillListSlot[5] = 6;
        r.Saves.LoadData();
        Assert.Equal(8, r.Skills.skill.Length);
        Assert.Equal(30, r.Skills.skillListSlot.Length);
        Assert.Equal(0, r.Skills.skillListSlot[5]);
    }

    /// <summary>
    /// Keys count slots from 0 and messages from 1, so PreviousSave1 goes with "Save slot 2".
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "PreviousSave1", 0, "Save slot 2 holds no saved game; nothing loaded" },
        { "PlayerLevel1", 0, "Save slot 2 holds a hero of level 0; nothing loaded" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_slot_that_holds_no_hero_is_refused_by_both_loads_and_by_auto_load(string key, int value, string logged)
    {
        var r = new TravelRun("TransferA");
        r.Saves.saveSlot = 1;
        r.Saves.SaveData();
        r.world.Store.SetInt(key, value);
        // Set after the save, so a load that went through would put the older attack back.
        r.Status.atk = 99;
        string scene = r.Scene;
        r.Saves.LoadGame();
        r.Saves.LoadData();
        r.world.Store.SetInt(SaveKeys.SaveSlot, 1);
        r.Saves.autoLoad = true;
        // The copy starts during the steps below, so its autoLoad and the stored slot have to be
        // set before them.
        var fresh = r.world.Instantiate(r.Hero, Vector3.Zero, Quaternion.Identity);
        fresh.GetComponent<SaveLoadC>()!.autoLoad = true;
        r.Step(2);
        Assert.Equal(99, r.Status.atk);
        Assert.False(r.world.Scenes.LoadPending);
        Assert.Equal(scene, r.Scene);
        // One line each from LoadGame, LoadData and the copy's auto load.
        Assert.Equal(3, r.world.Log.Lines.Count(l => l == logged));
    }

    /// <summary>
    /// Status and SaveLoadC both have a method called SaveData, but the message must reach only the
    /// first: Temp keys appear, slot keys do not, and the checkpoint stays put when the hero has
    /// moved.
    /// </summary>
    [Fact]
    public void The_SaveData_message_refreshes_only_the_carry_over_record()
    {
        var r = new TravelRun("TransferA");
        var s = r.world.Store;
        r.Status.atk = 11;
        r.Hero.SendMessage("SaveData");
        Assert.Equal(11, s.GetInt("TempPlayerATK"));
        Assert.False(s.HasKey("PreviousSave0"));
        Assert.False(s.HasKey("PlayerATK0"));
        var checkpoint = SaveKeys.Checkpoint(s);
        r.Hero.Transform.Position = new Vector3(5, 0, 5);
        r.Hero.SendMessage("SaveData");
        Assert.Equal(checkpoint, SaveKeys.Checkpoint(s));
    }

    /// <summary>
    /// The columns are the stored request, autoLoad, whether the hero loads, and the request left
    /// afterwards. With both set, the hero loads but the request stays at 10; a load by request
    /// alone clears it to 0.
    /// </summary>
    [Theory]
    [InlineData(10, false, true, 0)]
    [InlineData(0, true, true, 0)]
    [InlineData(10, true, true, 10)]
    [InlineData(0, false, false, 0)]
    public void A_hero_starting_in_a_scene_loads_when_asked_or_by_auto_load(int loadgame, bool autoLoad, bool loads, int loadgameAfter)
    {
        var r = new TravelRun("TransferB");
        r.Saves.saveSlot = 2;
        r.Status.atk = 44;
        r.Saves.SaveData();
        var s = r.world.Store;
        s.SetInt(SaveKeys.SaveSlot, 2);
        s.SetInt(SaveKeys.Loadgame, loadgame);
        // The template is fetched first, and the old hero is destroyed and a frame stepped, so
        // that the new hero starts without another beside it.
        var template = r.Object("PlayerSpawnPointC").GetComponent<SpawnPlayerC>()!.player!;
        r.world.Destroy(r.Hero);
        r.Step();
        var hero = r.world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        hero.GetComponent<SaveLoadC>()!.autoLoad = autoLoad;
        r.Step(3);
        Assert.Equal(2, hero.GetComponent<SaveLoadC>()!.saveSlot);
        // 44 comes from the slot and 4 from the untouched template. The slot number is taken from
        // the store in both cases.
        Assert.Equal(loads ? 44 : 4, hero.GetComponent<Silkfang.Game.Combat.StatusC>()!.atk);
        Assert.Equal(loadgameAfter, s.GetInt(SaveKeys.Loadgame));
    }

    [Fact]
    public void A_stored_slot_outside_0_to_2_is_read_as_slot_0()
    {
        // Started without a scene so that the bad slot number is in the store before a hero reads
        // it.
        var r = new TravelRun(null);
        r.world.Store.SetInt(SaveKeys.SaveSlot, 7);
        r.world.Scenes.LoadNow("TransferA");
        r.Step(2);
        Assert.Equal(0, r.Saves.saveSlot);
        Assert.Contains("Stored save slot 7 is not 0, 1 or 2; slot 0 is used", r.world.Log.Lines);
    }

    [Fact]
    public void A_slot_caption_follows_a_changed_name_or_level()
    {
        var info = new SlotInfo { name = "Tovira", level = 3 };
        Assert.Equal("Tovira\nLevel 3", info.Caption);
        // The caption is kept and handed out as the same string until name or level changes, so
        // reading it again builds no new one.
        Assert.Same(info.Caption, info.Caption);
        info.level = 4;
        Assert.Equal("Tovira\nLevel 4", info.Caption);
        info.name = "Ash";
        Assert.Equal("Ash\nLevel 4", info.Caption);
    }

    [Fact]
    public void The_saved_scene_is_found_by_its_name_when_the_build_indices_have_moved()
    {
        var r = new TravelRun("TransferB");
        r.Saves.SaveData();
        var s = r.world.Store;
        // Index and name now disagree, and the name wins. An unknown name falls back to the index,
        // and when neither leads to a scene the answer is null.
        s.SetInt("Scene0", r.world.Scenes.IndexOf("TransferA"));
        Assert.Equal("TransferB", SlotInfo.SceneOf(r.world, s, 0));
        s.SetString("SceneName0", "Gone");
        Assert.Equal("TransferA", SlotInfo.SceneOf(r.world, s, 0));
        s.SetInt("Scene0", 9999);
        Assert.Null(SlotInfo.SceneOf(r.world, s, 0));
        // With no scene to go to, LoadData has to leave the hero alone, so the 50 set after the
        // save stays.
        r.Status.atk = 50;
        r.Saves.LoadData();
        Assert.Equal(50, r.Status.atk);
        Assert.False(r.world.Scenes.LoadPending);
    }

    [Fact]
    public void Escape_opens_the_save_menu_only_while_the_game_runs_and_closes_it_again()
    {
        var r = new TravelRun("TransferA");
        var saves = r.Saves;
        r.input.Tap("escape");
        r.Step(2);
        Assert.True(saves.menu);
        // The open menu stops time and frees the pointer so its buttons can be clicked; closing it
        // has to undo both.
        Assert.Equal(0, r.world.Time.TimeScale);
        Assert.False(r.world.Input.PointerLocked);
        var gui = r.world.Gui.Commands;
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Box && c.text == "Menu" && c.rect == SaveLoadC.BoxRect(1280));
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Button && c.text == "Save Game" && c.rect == SaveLoadC.SaveRect(1280));
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Button && c.text == "Load Game" && c.rect == SaveLoadC.LoadRect(1280));
        Assert.Contains(gui, c => c.kind == GuiCommandKind.Button && c.text == "X" && c.rect == SaveLoadC.CloseRect(1280));
        r.input.Tap("escape");
        r.Step(2);
        Assert.False(saves.menu);
        Assert.Equal(1, r.world.Time.TimeScale);
        Assert.True(r.world.Input.PointerLocked);

        // A window holds the game stopped: Escape closes it and does not open the menu over it.
        r.Hero.GetComponent<Silkfang.Game.Skills.UiMasterC>()!.Toggle(Silkfang.Game.Skills.HeroWindowKind.Status);
        r.Step(2);
        Assert.Equal(0, r.world.Time.TimeScale);
        r.input.Tap("escape");
        r.Step(2);
        // Time was already stopped by the window, so this Escape belongs to the window; OnOffMenu
        // below opens the menu without that check.
        Assert.False(saves.menu);
        saves.OnOffMenu();
        Assert.True(saves.menu);
        r.Click(SaveLoadC.CloseRect(1280));
        Assert.False(saves.menu);
    }

    [Fact]
    public void The_in_game_load_goes_back_to_the_saved_scene_and_spot_past_its_spawn_point()
    {
        var r = new TravelRun("TransferB");
        var spot = new Vector3(-4, 0.05f, 9);
        r.Hero.Transform.Position = spot;
        // An ordinary arrival would place the hero at this spawn point, so the load has to win
        // over it.
        r.Status.spawnPointName = "PlayerSpawnPointC";
        r.Saves.SaveData();
        r.Walk(r.Object("GateToHollow").Transform.Position);
        Assert.Equal("TransferA", r.Scene);
        r.Saves.LoadData();
        Assert.True(r.StepUntil(() => r.Scene == "TransferB" && !r.world.Scenes.LoadPending, 1f));
        r.Step(2);
        Assert.True(Vector3.Distance(spot + new Vector3(0, 0.5f, 0), r.Hero.Transform.Position) < 0.6f, r.Hero.Transform.Position.ToString());
        Assert.True(Vector3.Distance(r.Hero.Transform.Position, SaveKeys.Checkpoint(r.world.Store)) < 0.6f);
        // The flag is static and shared by all worlds in the process, so one left true would reach
        // later scene loads and other tests.
        Assert.False(SpawnPlayerC.onLoadGame);
    }
}

/// <summary>The save menu's buttons hold their captions, the arrow's mark included.</summary>
public sealed class SaveMenuLookTests
{
    // The shipped field in play with the save menu opened, as Escape opens it.
    static Silkfang.Game.Tests.Content.ShippedGameRun MenuOpen()
    {
        var g = new Silkfang.Game.Tests.Content.ShippedGameRun(4, Silkfang.Game.Tests.Content.AdventureRun.Field);
        // The field runs for thirty frames before Escape, and the three after it let the menu
        // draw.
        g.Step(30);
        g.input.Tap("escape");
        g.Step(3);
        return g;
    }

    [Fact]
    public void Each_save_menu_button_holds_its_caption_plain_and_chosen()
    {
        var g = MenuOpen();
        var seen = new List<string>();
        var problems = new List<string>();
        void Check()
        {
            // The kind test covers all four captions, as "or" joins only the patterns after "is".
            // A chosen button carries "> ", which makes its caption wider.
            foreach (var c in g.world.Gui.Commands.Where(c => c.kind == GuiCommandKind.Button && c.text is "Save Game" or "Load Game" or "> Save Game" or "> Load Game"))
            {
                seen.Add(c.text);
                // Ink gives the extent of the drawn words, bold included; only left and right
                // edges are compared with the button.
                var ink = TextMetrics.Ink(c.text, c.rect, c.fontSize, c.alignment, c.wordWrap, c.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
                if (ink.xMin < c.rect.xMin || ink.xMax > c.rect.xMax)
                    problems.Add($"\"{c.text}\" runs from {ink.xMin:0} to {ink.xMax:0}, its button from {c.rect.xMin:0} to {c.rect.xMax:0}");
            }
        }
        Check();
        // Two presses of down bring the choice to both buttons, and each is also seen plain.
        for (int i = 0; i < 2; i++)
        {
            g.input.Tap("down");
            g.Step(2);
            Check();
        }
        // Without these two checks the test would pass with no chosen button ever measured.
        Assert.Contains("> Save Game", seen);
        Assert.Contains("> Load Game", seen);
        Assert.True(problems.Count == 0, string.Join('\n', problems.Distinct()));
    }

    // Pale words straight on the world: over the great web or the sky "Game saved in slot 1" could hardly be read.
    [Fact]
    public void The_save_notice_sits_on_a_dark_strip_over_the_world()
    {
        var g = MenuOpen();
        g.input.Tap("down");
        g.Step(2);
        g.input.Tap("return");
        g.Step(3);
        // Copied to a list because the position of the notice among the commands is needed below.
        var commands = g.world.Gui.Commands.ToList();
        int label = commands.FindIndex(c => c.kind == GuiCommandKind.Label && c.text?.StartsWith("Game saved", StringComparison.Ordinal) == true);
        Assert.True(label >= 0, "no save notice shows");
        var words = TextMetrics.Ink(commands[label].text, commands[label].rect, commands[label].fontSize, commands[label].alignment, false);
        // Only commands before the label count, since a texture drawn later would cover the words.
        // The strip must enclose the words on all four sides, and its first pixel stands for its
        // colour: 0.1 in each channel with alpha 0.85 passes, as the sum 0.3 is under 0.5.
        bool backed = commands.Take(label).Any(c => c.kind == GuiCommandKind.Texture && c.texture is not null
            && c.rect.xMin <= words.xMin && c.rect.xMax >= words.xMax && c.rect.yMin <= words.yMin && c.rect.yMax >= words.yMax
            && c.texture.GetPixels() is [var p, ..] && p.a >= 0.8f && p.r + p.g + p.b < 0.5f);
        Assert.True(backed, "the save notice has no dark strip under its words");
    }
}
