/*
 * Checks the title screen: choosing slots, creating a hero, continuing a save, and setting aside
 * saves that cannot be continued. Most tests fill the store through SavedSlot, open the scene
 * through Title, and then drive TitleC by its methods or by simulated keys, pad and clicks. The
 * slots have to be written before the title scene loads, because the title judges them as it
 * starts. LoadGame(slot) depends on the button before it: after StartGameButton it picks the slot
 * for a new game, after LoadGameButton it continues the save. Slots count from 0 in code and in
 * the keys but from 1 in captions and log lines, so slot 1 is "Slot2Button".
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Persistence;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Persistence;

public sealed class TitleTests
{
    /// <summary>The title scene, its world readied by <paramref name="prepare"/> (a saved slot, a changed list) before it starts.</summary>
    static TravelRun Title(Action<World>? prepare = null, Action<World>? afterBuild = null, IKeyValueStore? store = null)
    {
        // Started without a scene, so prepare can write to the store before the title first reads
        // it.
        var r = new TravelRun(null, store);
        prepare?.Invoke(r.world);
        if (afterBuild is not null)
        {
            // The registered builder is taken first and then wrapped under the same name, so
            // afterBuild can change the finished objects (a shorter character list, the classic
            // pages) before the title's first step.
            var build = r.world.Scenes.Builder("TransferTitle")!;
            r.world.Scenes.Register("TransferTitle", w => { build(w); afterBuild(w); });
        }
        r.world.Scenes.LoadNow("TransferTitle");
        r.Step(2);
        return r;
    }

    /// <summary>
    /// Also fails when the scene holds no title or more than one.
    /// </summary>
    static TitleC TitleOf(TravelRun r) => r.All<TitleC>().Single();

    /// <summary>A used slot as a save leaves it (the keys the title reads).</summary>
    static void SavedSlot(World w, int slot, string name, int level, int character = 0, string scene = "TransferB", string place = "Stone Garden", int number = 1)
    {
        var s = w.Store;
        // Gives each key its slot's number at the end: for slot 1 the name lies under "Name1" and
        // the character under "PlayerID1".
        var k = RecordKeys.Slot(slot);
        s.SetInt(k.Key("PreviousSave"), 10);
        s.SetString(k.Key("Name"), name);
        s.SetInt(k.Key("PlayerLevel"), level);
        s.SetInt(k.CharacterId, character);
        s.SetString(k.Key("SceneName"), scene);
        // The scene is stored by name and by index. A test that wants an unknown place has to
        // spoil both.
        s.SetInt(k.Key("Scene"), w.Scenes.IndexOf(scene));
        s.SetString(k.Key("Place"), place);
        // The highest number is the latest save, whatever the order of the slots: 6 in slot 2 wins
        // over 4 in slot 0.
        s.SetInt(k.Key("SaveNumber"), number);
    }

    /// <summary>
    /// Reads the panel's own switch, which is what the title flips when it changes page.
    /// </summary>
    static bool Shown(TravelRun r, string panel) => r.Object(panel).ActiveSelf;

    [Fact]
    public void With_one_character_the_arrows_do_nothing_and_with_two_they_stop_at_the_ends()
    {
        // Cut to the first character before the title counts the list, which is why maxChar comes
        // out as 1.
        var one = Title(afterBuild: w => { var c = w.Find("Characters")!.GetComponent<CharacterDataC>()!; c.player = [c.player[0]]; });
        var t1 = TitleOf(one);
        t1.StartGameButton();
        t1.LoadGame(0);
        var model = t1.showingModel;
        t1.NextCharacter();
        t1.PrevCharacter();
        Assert.Equal((1, 0), (t1.maxChar, t1.charSelect));
        Assert.Same(model, t1.showingModel);

        var r = Title();
        var t = TitleOf(r);
        t.StartGameButton();
        // Slot 0 is empty, so the creation page opens at once; a used slot would ask about
        // overwriting first.
        t.LoadGame(0);
        Assert.True(Shown(r, "CreatePanel"));
        Assert.Equal("Orb Weaver", r.Object("HeroName").GetComponent<UiText>()!.text);
        t.PrevCharacter();
        Assert.Equal(0, t.charSelect);
        t.NextCharacter();
        var scorpion = t.showingModel;
        Assert.Equal(1, t.charSelect);
        Assert.StartsWith("ScorpionShowcase", scorpion!.Name);
        Assert.Equal("Slow, armoured and hard-hitting.", r.Object("Line1").GetComponent<UiText>()!.text);
        Assert.Equal("Attack 7   Defence 5   Magic 2", r.Object("Line4").GetComponent<UiText>()!.text);
        t.NextCharacter();
        Assert.Equal(1, t.charSelect);
        // At the end of the list the very same model stays, so the press neither wraps round nor
        // builds the showcase again.
        Assert.Same(scorpion, t.showingModel);
        r.Step();
        // The predicate counts only the spinners sitting on the scorpion, so this asks for exactly
        // one on the shown model.
        Assert.Single(r.All<RotateObjectC>(), c => c.GameObject == scorpion);
        t.Back();
        r.Step();
        Assert.True(scorpion.IsDestroyed);
        Assert.True(Shown(r, "SlotPanel"));
    }

    [Fact]
    public void A_used_slot_in_a_new_game_asks_first_and_No_returns_to_the_main_page_without_a_change()
    {
        var r = Title(w => SavedSlot(w, 1, "Ada", 7));
        var t = TitleOf(r);
        // The whole store as text, so a change to any key between here and the end is noticed, not
        // only to those of slot 1.
        string before = ((KeyValueStore)r.world.Store).ToText();
        t.StartGameButton();
        t.LoadGame(1);
        Assert.True(Shown(r, "OverwritePanel"));
        Assert.False(Shown(r, "CreatePanel"));
        t.CancelOverwrite();
        Assert.True(Shown(r, "MenuPanel"));
        Assert.Equal(before, ((KeyValueStore)r.world.Store).ToText());
    }

    [Fact]
    public void A_new_game_starts_clean_with_the_chosen_hero_and_name_and_loads_no_slot()
    {
        var r = Title(w => SavedSlot(w, 1, "Ada", 7, character: 0));
        var t = TitleOf(r);
        var g = StoryGlobals.For(r.world);
        // Leftovers of an earlier game, put into the story and the load flag on purpose. Each must
        // be back at false or 0 once the new game runs, or it would begin with another game's
        // progress or load a slot.
        g.globalBoolean[3] = true;
        g.globalInt[8] = 4;
        g.eventVar[1] = 2;
        g.freezeAll = true;
        g.freezePlayer = true;
        r.world.Store.SetInt(SaveKeys.Loadgame, 10);
        t.StartGameButton();
        t.LoadGame(1);
        t.ConfirmOverwrite();
        t.NextCharacter();
        // The line break and the control character are dropped first, which leaves "Wanda of the
        // Long and Winding Dunes"; the cut to 25 characters then ends it at "Win". Cutting before
        // cleaning would give a shorter name.
        t.SetPlayerName("Wan\nda\u0007 of the Long and Winding Dunes");
        t.NewGame();
        // NewGame does not change the scene within the call, so the run is stepped until it has.
        Assert.True(r.StepUntil(() => r.Scene == "TransferA", 0.5f));
        r.Step(2);

        var s = r.world.Store;
        Assert.Equal((1, 0), (s.GetInt(SaveKeys.SaveSlot), s.GetInt(SaveKeys.Loadgame)));
        Assert.Equal(("Wanda of the Long and Win", 1), (r.Status.characterName, r.Status.characterId));
        Assert.Equal(TitleC.MaxNameLength, r.Status.characterName.Length);
        Assert.Equal(130f, r.Status.maxHealth);
        Assert.Equal(1, GlobalConditionC.playerId);
        Assert.Equal(r.Object("PlayerSpawnPointC").Transform.Position, r.Hero.Transform.Position);
        Assert.False(g.globalBoolean[3] || g.freezeAll || g.freezePlayer);
        Assert.Equal((0, 0), (g.globalInt[8], g.eventVar[1]));
        Assert.Equal("Wanda of the Long and Win", s.GetString("TempName"));
        Assert.Equal(1, s.GetInt("TempID"));
        // The slot's old save stays until the new game saves.
        Assert.Equal("Ada", s.GetString("Name1"));
        Assert.Single(r.world.FindAllWithTag("Player"));
    }

    [Fact]
    public void Continue_puts_the_hero_where_it_was_saved_in_the_saved_scene_with_a_clean_story_around_the_saved_one()
    {
        // Saved in the Stone Garden, away from its spawn point; the title hands every hero the spawn point's name.
        var store = new KeyValueStore();
        // The saving world and the title's world below share this one store, which is all that
        // passes between them.
        var saved = new TravelRun("TransferB", store);
        saved.Status.spawnPointName = "PlayerSpawnPointC";
        // Well away from the spawn point, so a hero placed by spawn point name instead of by the
        // save would miss the distance check.
        var spot = new Vector3(6, 0.05f, -7);
        saved.Hero.Transform.Position = spot;
        saved.Status.atk = 31;
        StoryGlobals.For(saved.world).globalBoolean[2] = true;
        saved.Saves.saveSlot = 2;
        saved.Saves.SaveData();

        var r = Title(store: store);
        var g = StoryGlobals.For(r.world);
        // Belongs to the title's world and not to the save. It must be gone after loading while
        // flag 2 must be there, so the story is cleared and then filled from the slot.
        g.globalBoolean[5] = true;
        g.freezeAll = true;
        var t = TitleOf(r);
        t.LoadGameButton();
        // Slots 0 and 1 are empty, and in load mode choosing them must do nothing, so the title is
        // still showing before slot 2 is tried.
        t.LoadGame(0);
        t.LoadGame(1);
        Assert.Equal("TransferTitle", r.Scene);
        t.LoadGame(2);
        Assert.True(r.StepUntil(() => r.Scene == "TransferB" && !r.world.Scenes.LoadPending, 1f), string.Join("\n", r.world.Log.Lines));
        r.Step(3);

        // The hero is set down 0.5 above the saved spot and may have begun to fall. One back on
        // the ground is 0.5 from the expected point, so the 0.6 allowance covers the whole drop
        // and little else.
        Assert.True(Vector3.Distance(spot + new Vector3(0, 0.5f, 0), r.Hero.Transform.Position) < 0.6f, r.Hero.Transform.Position.ToString());
        Assert.True(Vector3.Distance(r.Hero.Transform.Position, SaveKeys.Checkpoint(store)) < 0.6f);
        Assert.Equal(31, r.Status.atk);
        Assert.True(g.globalBoolean[2]);
        Assert.False(g.globalBoolean[5] || g.freezeAll);
        Assert.Equal((2, 0), (store.GetInt(SaveKeys.SaveSlot), store.GetInt(SaveKeys.Loadgame)));
        Assert.False(SpawnPlayerC.onLoadGame);
        Assert.Single(r.world.FindAllWithTag("MainCamera"));
    }

    [Fact]
    public void Continue_on_the_main_page_takes_the_latest_save_and_shows_what_it_holds()
    {
        var r = Title(w =>
        {
            // The later save is put in the higher slot with its own name, level and place, so the
            // button's line shows which slot it was read from.
            SavedSlot(w, 0, "Ada", 3, number: 4);
            SavedSlot(w, 2, "Bo", 9, scene: "TransferA", place: "Mossy Hollow", number: 6);
        });
        var t = TitleOf(r);
        Assert.True(r.Object("ContinueButton").ActiveSelf);
        Assert.Equal("Bo, Level 9, Mossy Hollow", r.Object("ContinueButton").Transform.Find("Detail")!.GameObject.GetComponent<UiText>()!.text);
        t.ContinueLatest();
        Assert.Equal(2, t.saveSlot);
        // No frame has been stepped since the call, so Leaving is set by ContinueLatest itself.
        Assert.True(t.Leaving);

        var empty = Title();
        Assert.False(empty.Object("ContinueButton").ActiveSelf);
    }

    /// <summary>
    /// Each row gives the stored name, the expected caption and the place. An empty name keeps its
    /// blank first line so the level stays on the second; control characters vanish, which joins
    /// the pieces to "Timmy"; 300 letters become 22 and three dots, 25 in all.
    /// </summary>
    public static TheoryData<string, string, string> Names => new()
    {
        { "Tovira", "Tovira\nLevel 7", "Stone Garden" },
        { "", "\nLevel 7", "Stone Garden" },
        { "Ti\u0000m\r\n\u0007my", "Timmy\nLevel 7", "Stone Garden" },
        { new string('W', 300), new string('W', 22) + "...\nLevel 7", "Stone Garden" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_used_slot_shows_its_name_level_and_place_and_never_a_garbled_line(string name, string caption, string place)
    {
        var r = Title(w => SavedSlot(w, 1, name, 7));
        TitleOf(r).LoadGameButton();
        Assert.Equal(caption, r.Object("Slot2Button").Transform.Find("Caption")!.GameObject.GetComponent<UiText>()!.text);
        Assert.Equal(place, r.Object("Slot2Button").Transform.Find("Place")!.GameObject.GetComponent<UiText>()!.text);
        Assert.Equal(TitleC.EmptySlotCaption, r.Object("Slot1Button").Transform.Find("Caption")!.GameObject.GetComponent<UiText>()!.text);
        // An empty slot keeps its place line but leaves it blank, so nothing from another slot can
        // show there.
        Assert.Equal("", r.Object("Slot1Button").Transform.Find("Place")!.GameObject.GetComponent<UiText>()!.text);
        // Loading offers the used slot only.
        Assert.False(r.Object("Slot1Button").GetComponent<UiButton>()!.interactable);
        Assert.True(r.Object("Slot2Button").GetComponent<UiButton>()!.interactable);
    }

    /// <summary>
    /// One row for each reason a save is refused, with the words the player and the log are given.
    /// The level and character are valid except where the row is about them.
    /// </summary>
    public static TheoryData<string, int, int, string> Damaged => new()
    {
        { "no hero", 0, 0, "it holds no hero (level 0)" },
        { "unknown character", 4, 7, "it was made with a character this game does not have (7)" },
        { "unknown place", 4, 0, "it names a place this game does not have" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_slot_that_cannot_be_continued_is_set_aside_whole_and_reported(string what, int level, int character, string why)
    {
        var r = Title(w =>
        {
            // The row's label also steers the set-up: only "unknown place" swaps the scene for one
            // that is not registered.
            SavedSlot(w, 0, "Ada", level, character, scene: what == "unknown place" ? "Gone" : "TransferA");
            if (what == "unknown place") w.Store.SetInt("Scene0", 999);
            // A key SavedSlot does not write. Finding it under the set-aside prefix shows that the
            // record is moved whole and not just the keys the title displays.
            w.Store.SetInt("Item30", 5);
        });
        var t = TitleOf(r);
        var s = r.world.Store;
        // No button has been pressed yet, so the check and the move both happen as the title
        // starts.
        Assert.False(t.Slots[0].used);
        Assert.False(s.HasKey("PreviousSave0"));
        Assert.Equal("Ada", s.GetString("SetAside1:Name0"));
        Assert.Equal(5, s.GetInt("SetAside1:Item30"));
        Assert.Equal(level, s.GetInt("SetAside1:PlayerLevel0"));
        Assert.Contains($"Slot 1 held a save that cannot be continued ({why}); it was set aside.", r.Object("Notice").GetComponent<UiText>()!.text);
        Assert.Contains(r.world.Log.Lines, l => l.StartsWith("Save slot 1 cannot be continued (" + why + ")", StringComparison.Ordinal));
        // After being set aside the slot must behave as an empty one: choosing it neither changes
        // the scene nor leaves a load waiting.
        t.LoadGameButton();
        t.LoadGame(0);
        Assert.Equal("TransferTitle", r.Scene);
        Assert.False(r.world.Scenes.LoadPending);
    }

    [Fact]
    public void Continuing_a_character_the_list_does_not_have_logs_and_stays_on_the_slots()
    {
        var r = Title(w => SavedSlot(w, 1, "Ada", 5));
        var t = TitleOf(r);
        t.LoadGameButton();
        // Spoiled only after the title has accepted the slot, so the check at the start cannot
        // catch it. LoadData has to test the character again itself before it leaves the scene.
        r.world.Store.SetInt("PlayerID1", 9);
        t.saveSlot = 1;
        t.LoadData();
        r.Step(2);
        Assert.Equal("TransferTitle", r.Scene);
        Assert.Null(r.HeroOrNull);
        Assert.True(Shown(r, "SlotPanel"));
        Assert.Contains("Save slot 2 cannot be continued (it was made with a character this game does not have (9)); the title stays", r.world.Log.Lines);
    }

    [Fact]
    public void The_classic_pages_start_a_new_game_and_ask_before_overwriting()
    {
        // The switch is set while the scene is built, so the title starts on the classic pages. In
        // the page numbers checked below, 0 is the main page, 2 the slots for a new game, 3 the
        // slots for loading, 4 the overwrite question and 5 the creation page.
        var r = Title(w => SavedSlot(w, 1, "Ada", 7), w => w.Find("Title")!.GetComponent<TitleC>()!.useLegacyUi = true);
        var t = TitleOf(r);
        string before = ((KeyValueStore)r.world.Store).ToText();
        // The classic rectangles are worked out from the screen's width, so the clicks have to use
        // the same width the run draws at.
        float w = 1280;
        r.Click(TitleC.MainButtonRect(w, 0));
        Assert.Equal(2, t.page);
        Assert.Contains(r.world.Gui.Commands, c => c.kind == GuiCommandKind.Button && c.text == "Ada\nLevel 7");
        r.Click(TitleC.SlotButtonRect(w, 1));
        Assert.Equal(4, t.page);
        r.Click(TitleC.NoRect(w));
        Assert.Equal(0, t.page);
        Assert.Equal(before, ((KeyValueStore)r.world.Store).ToText());

        r.Click(TitleC.MainButtonRect(w, 1));
        Assert.Equal(3, t.page);
        // Slot 0 is empty, so clicking it on the loading page leaves the page at 3.
        r.Click(TitleC.SlotButtonRect(w, 0));
        Assert.Equal(3, t.page);
        r.Click(TitleC.SlotCloseRect(w));
        r.Click(TitleC.MainButtonRect(w, 0));
        r.Click(TitleC.SlotButtonRect(w, 2));
        Assert.Equal(5, t.page);
        Assert.NotNull(t.showingModel);
        r.Click(TitleC.NameFieldRect);
        r.input.Type("Bo");
        r.Step(2);
        // Moves on from the first character, which is where the id of 1 checked at the end comes
        // from.
        r.Click(TitleC.NextRect(w));
        r.Click(TitleC.DoneRect);
        Assert.True(r.StepUntil(() => r.Scene == "TransferA", 0.5f));
        r.Step(2);
        // The click chose the suggested name: the typed letters replace it.
        Assert.Equal(("Bo", 1), (r.Status.characterName, r.Status.characterId));
        Assert.Equal(2, r.world.Store.GetInt(SaveKeys.SaveSlot));
    }

    [Fact]
    public void The_keys_and_the_pad_walk_the_pages_and_typing_a_name_keeps_the_keys_to_itself()
    {
        var r = Title();
        var t = TitleOf(r);
        var nav = r.All<MenuNavigation>().Single();
        // The first press down lands on "NewGameButton", and the Continue button is hidden because
        // no slot is used.
        r.input.Tap("down");
        r.Step(2);
        Assert.Equal("NewGameButton", nav.Selected!.Name);
        r.input.Tap("return");
        r.Step(2);
        Assert.True(Shown(r, "SlotPanel"));
        r.input.Tap("joystick button 1");
        r.Step(2);
        Assert.True(Shown(r, "MenuPanel"));

        t.StartGameButton();
        r.input.Tap("down");
        r.Step(2);
        r.input.Tap("return");
        r.Step(2);
        Assert.True(Shown(r, "CreatePanel"));
        // Button 5 goes to the next character, as button 1 goes back a page, so the pad needs no
        // selected button for either.
        r.input.Tap("joystick button 5");
        r.Step(2);
        Assert.Equal(1, t.charSelect);
        while (nav.Selected?.Name != "NameField")
        {
            r.input.Tap("down");
            r.Step(2);
        }
        r.input.Tap("return");
        r.Step(2);
        Assert.True(r.Object("NameField").GetComponent<UiInputField>()!.isFocused);
        // The key is held as well as typed. A menu that still listened to held keys during typing
        // could move off the field, so the selection is checked after the release.
        r.input.Hold("s").Type("s");
        r.Step(2);
        r.input.Release("s");
        Assert.Equal("NameField", nav.Selected!.Name);
        // The suggested name was chosen when the field took the focus: the first letter replaces it.
        Assert.Equal("s", t.charName);
        // Return ends the typing and is used up by that: the creation page must still be showing.
        // Only the escape after it goes back to the slots.
        r.input.Tap("return");
        r.Step(2);
        Assert.False(r.Object("NameField").GetComponent<UiInputField>()!.isFocused);
        Assert.True(Shown(r, "CreatePanel"));
        r.input.Tap("escape");
        r.Step(2);
        Assert.True(Shown(r, "SlotPanel"));
    }

    /// <summary>The creation page with the name field chosen by the keys, as a pad player reaches it.</summary>
    static (TravelRun r, TitleC t, UiInputField field, NamePickerC picker) AtTheNameField()
    {
        // Starts on a title with no saves, so LoadGame(0) opens the creation page without an
        // overwrite question.
        var r = Title();
        var t = TitleOf(r);
        var nav = r.All<MenuNavigation>().Single();
        t.StartGameButton();
        t.LoadGame(0);
        r.Step(2);
        while (nav.Selected?.Name != "NameField")
        {
            Press(r, "down");
            // Ends the loop with a message if the selection never arrives, where the test would
            // otherwise run for ever.
            Assert.True(r.world.Time.FrameCount < 200, "the keys never reached the name field");
        }
        return (r, t, r.Object("NameField").GetComponent<UiInputField>()!, r.All<NamePickerC>().Single());
    }

    /// <summary>
    /// Each tap gets two frames of its own, so seven times really is seven presses and not one long
    /// one.
    /// </summary>
    static void Press(TravelRun r, string key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            r.input.Tap(key);
            r.Step(2);
        }
    }

    [Fact]
    public void A_pad_player_names_the_hero_with_the_letters_on_the_screen_and_leaves_them_with_the_pad()
    {
        var (r, t, field, picker) = AtTheNameField();
        Assert.False(picker.Open);

        // A on the field opens the letters; that press is not a letter.
        Press(r, "joystick button 0");
        Assert.True(field.isFocused);
        Assert.True(picker.Open);
        Assert.Equal("Tovira", field.text);

        // "Tovira" has six letters, so the seventh press meets an empty name and must leave it
        // empty.
        Press(r, "joystick button 2", 7); // X takes the last letter off, and does nothing on an empty name
        Assert.Equal("", field.text);
        Press(r, "down");                 // the first press shows where the choice is: A
        Press(r, "joystick button 0");
        // Right moves the choice from A to B. Button 3 then changes the case but not the place, so
        // the next press adds "b" and the name reads "Ab".
        Press(r, "right");
        Press(r, "joystick button 3");    // Y: small letters
        Press(r, "joystick button 0");
        Press(r, "down", 2);
        Press(r, "right", 9);             // the row ends at its last key...
        Press(r, "left", 3);              // ...three back from it is the space
        Press(r, "joystick button 0");
        Assert.Equal("Ab ", field.text);
        Assert.Equal("Ab ", t.charName);

        // The last row's wide keys: from the third letter row down to "Aa", then along to "Done".
        Press(r, "down");
        Press(r, "right", 3);
        Press(r, "joystick button 0");
        Assert.False(field.isFocused);
        Assert.False(picker.Open);
        Assert.True(Shown(r, "CreatePanel"));

        // B ends the name as Escape does and keeps the page; B again steps back.
        Press(r, "joystick button 0");
        Assert.True(picker.Open);
        Press(r, "joystick button 1");
        Assert.False(field.isFocused);
        Assert.False(picker.Open);
        Assert.True(Shown(r, "CreatePanel"));
        Press(r, "joystick button 1");
        Assert.True(Shown(r, "SlotPanel"));
        Assert.Equal("Ab ", t.charName);

        // The page left while the letters show (its Back clicked) takes them along: the next visit starts without.
        t.LoadGame(0);
        r.Step(2);
        // Opens the letters by giving the field the focus, without a press, so that Back is called
        // while they are showing.
        field.ActivateInputField();
        r.Step(2);
        Assert.True(picker.Open);
        t.Back();
        t.LoadGame(0);
        Assert.False(picker.Open);
    }

    [Fact]
    public void On_the_keys_Enter_adds_the_letter_an_arrow_shows_and_otherwise_ends_the_name_within_its_limit()
    {
        var (r, t, field, picker) = AtTheNameField();
        Press(r, "return");
        Assert.True(picker.Open);
        // As with down on the pad, the first arrow only shows the choice at A and does not move
        // it, so the Enter that follows adds "A".
        Press(r, "up");                   // shows A
        Press(r, "return");
        Assert.True(field.isFocused);
        // The suggestion was chosen as the field took the focus: the grid's first letter replaces it, as a typed one would.
        Assert.Equal("A", field.text);

        // Typing hides the choice, so the next Enter ends the name as it always has.
        r.input.Type("z");
        r.Step(2);
        // Showing is about the highlighted choice and Open about the letters as a whole: typing
        // turns off the first, and the Enter after it closes the second.
        Assert.False(picker.Showing);
        Press(r, "return");
        Assert.False(field.isFocused);
        Assert.False(picker.Open);
        Assert.Equal("Az", t.charName);

        // A full name takes no more letters.
        Press(r, "return");
        Press(r, "up");
        // As many presses as the limit allows fill the name whether they follow "Az" or replace
        // it, so its length must come out at exactly the limit.
        for (int i = 0; i < TitleC.MaxNameLength; i++) picker.Press(0, 4);
        Assert.Equal(TitleC.MaxNameLength, field.text.Length);
        Assert.Equal(field.text, t.charName);
        Assert.True(field.isFocused);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        var r = Title();
        TitleOf(r).QuitGame();
        // The quit is only a request recorded by the application service, so the test can read it
        // back and carry on.
        Assert.True(r.world.Services.Get<IApplication>()!.QuitRequested);
    }
}

/// <summary>The Continue button's line (name, level, place) stays on the button, however long the hero's name.</summary>
public sealed class ContinueLineTests
{
    /// <summary>
    /// Both sizes have the same 16:9 shape, so what changes is the scale of the text and of the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    public void A_long_name_is_cut_so_the_level_and_place_stay_on_the_button(int w, int h)
    {
        var g = Silkfang.Game.Tests.Front.ShippedScreens.Open("title with a save", w, h);
        g.Step();
        var title = g.world.FindObjectsOfType<TitleC>().Single();
        var line = title.continueText!;
        var button = title.continueButton!.GetComponent<UiRect>()!.ScreenRect;
        var rect = line.GetComponent<UiRect>()!;
        // The font size is in the layout's units and the rectangle in screen pixels, so the size
        // is multiplied by the scale before the drawn width is measured.
        var ink = TextMetrics.Ink(line.text, rect.ScreenRect, line.fontSize * rect.Scale, line.alignment, line.wordWrap);
        Assert.True(ink.xMax <= button.xMax, $"\"{line.text}\" runs to {ink.xMax:0}, past the button's {button.xMax:0}");
        Assert.StartsWith("Tovira of the", line.text);
        Assert.EndsWith("..., Level 12, Stone Garden", line.text);
        // The cut must leave exactly three dots: a fourth would mean the mark was added to text
        // that already ended in one.
        Assert.DoesNotContain("....", line.text);
        // The game's fonts carry Latin-1 only: a sign past it (the ellipsis) showed as "?".
        Assert.All(line.text, c => Assert.True(c < 256, $"'{c}' has no glyph in the game's fonts"));
    }
}
