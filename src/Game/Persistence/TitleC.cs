using System.Collections;
using System.Numerics;
using System.Text;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;

namespace Silkfang.Game.Persistence;

/// <summary>
/// The title screen: a new game in a chosen slot (with an overwrite question for a used one) with a chosen
/// character and a typed name, continuing a saved slot, and the three slots with what each holds. Starting
/// spawns the chosen hero, tells it where to appear and loads the first scene; continuing also asks that
/// scene to load the slot. A new game and a continue first clear the story tables, so nothing of an earlier
/// run leaks in. A slot that cannot be continued is set aside and reported. Two presentations share this
/// logic: panels whose buttons call these operations, and the classic pages drawn by the component itself
/// (<see cref="useLegacyUi"/>, in TitleC.Legacy.cs).
/// </summary>
public sealed partial class TitleC : Component
{
    /// <summary>The "How to Play" picture of the classic pages.</summary>
    public Texture? tip;
    public string goToScene = "Field1";
    public string spawnPointName = "PlayerSpawnPointC";
    /// <summary>The object carrying the <see cref="CharacterDataC"/>.</summary>
    public GameObject? characterDatabase;
    /// <summary>Where the selection model stands; the title object when not set.</summary>
    public Transform? modelPosition;
    /// <summary>Classic page: 0 main, 1 how to play, 2 new-game slots, 3 load slots, 4 overwrite question, 5 character creation.</summary>
    public int page;
    public int saveSlot;
    public string charName = "Tovira";
    public int charSelect;
    public int maxChar = 1;
    public CharacterDataC? charData;
    public GameObject? showingModel;
    public GameObject? menuPanel, charSelectPanel, loadGamePanel, overwritePanel;
    public UiText?[] saveSlotText = new UiText?[3];
    public UiText?[] charDescriptionText = new UiText?[4];
    /// <summary>The title's own input object, destroyed when the game starts.</summary>
    public GameObject? eventSystemToDelete;
    public bool useLegacyUi;
    public Vector2 characterUiSize = new(400, 460);
    /// <summary>Panels: 0 choosing a slot for a new game, 1 choosing one to load.</summary>
    public int mode;

    // The panels' extras: what the three slots show besides their captions, the continue button, the
    // character's name and the name field, the how-to-play panel and a line for reports.
    public UiText?[] slotPlaceText = new UiText?[3];
    public UiButton?[] slotButtons = new UiButton?[3];
    public UiText? slotListTitle;
    public string newGameListTitle = "Choose a slot for the new game";
    public string loadListTitle = "Choose a saved game";
    public UiButton? continueButton;
    public UiText? continueText;

    // The Continue button's line, cut to its text's room (a 25-letter name and a long place ran past the button).
    static string FittedSummary(SlotInfo slot, UiText text)
    {
        var rect = text.GetComponent<UiRect>();
        if (rect is null) return slot.Summary;
        float room = rect.ScreenRect.width / rect.Scale;
        return slot.SummaryWithin(room, text.fontSize);
    }
    public UiText? characterNameText;
    public UiInputField? nameField;
    public GameObject? howToPlayPanel;
    public UiText? noticeText;
    public GuiSkin? skin;

    /// <summary>The longest name the fields take.</summary>
    public const int MaxNameLength = 25;

    /// <summary>What each slot holds, as last read.</summary>
    public SlotInfo[] Slots { get; } = new SlotInfo[SaveKeys.SlotCount];
    /// <summary>The game has been started or continued: the title is being left.</summary>
    public bool Leaving { get; private set; }

    readonly string[] designedCaptions = new string[SaveKeys.SlotCount];
    readonly List<string> reports = new();

    IKeyValueStore Store => World.Store;

    protected override void Start()
    {
        World.Input.SetPointerFree(true);
        World.Time.TimeScale = 1;
        charData = EngineObject.IsAlive(characterDatabase) ? characterDatabase!.GetComponent<CharacterDataC>() : null;
        if (charData is null) World.Log.Write($"Title \"{Name}\" has no character list: no game can be started");
        maxChar = charData?.Count ?? 0;
        if (!EngineObject.IsAlive(modelPosition)) modelPosition = Transform;
        saveSlotText ??= [];
        for (int i = 0; i < designedCaptions.Length; i++)
            designedCaptions[i] = i < saveSlotText.Length && EngineObject.IsAlive(saveSlotText[i]) ? saveSlotText[i]!.text : "- Empty Slot -";
        charName = CleanName(charName);
        if (EngineObject.IsAlive(nameField)) nameField!.text = charName;
        UpdateSaveData();
        if (!useLegacyUi) ShowPanel(menuPanel);
    }

    protected override void Update()
    {
        if (useLegacyUi || Leaving) return;
        var input = World.Input;
        if (World.Ui.FocusedField is { } typing)
        {
            // B ends a name as Escape does: a pad player picking letters has no Enter.
            if (input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) typing.DeactivateInputField();
            return;
        }
        if (input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) Back();
        if (Shown(charSelectPanel))
        {
            if (input.GetKeyDown("joystick button 4") || input.GetKeyDown("page up")) PrevCharacter();
            if (input.GetKeyDown("joystick button 5") || input.GetKeyDown("page down")) NextCharacter();
        }
    }

    // ------------------------------------------------------------------ slots

    /// <summary>
    /// Reads the three slots, sets aside those that cannot be continued (reporting each), writes the captions of
    /// used slots (empty ones keep their designed text), and refreshes the continue button.
    /// </summary>
    public void UpdateSaveData()
    {
        var store = Store;
        for (int i = 0; i < Slots.Length; i++)
        {
            var info = SlotInfo.Read(World, store, i, maxChar);
            if (info.used && info.damage is not null)
            {
                SlotInfo.SetAside(World, store, i, info.damage);
                Report($"Slot {i + 1} held a save that cannot be continued ({info.damage}); it was set aside.");
                info = SlotInfo.Read(World, store, i, maxChar);
            }
            Slots[i] = info;
            if (i < saveSlotText.Length && EngineObject.IsAlive(saveSlotText[i]))
                saveSlotText[i]!.text = info.used ? info.Caption : designedCaptions[i];
            if (i < slotPlaceText.Length && EngineObject.IsAlive(slotPlaceText[i]))
                slotPlaceText[i]!.text = info.used ? info.place : "";
            if (i < slotButtons.Length && EngineObject.IsAlive(slotButtons[i]))
                slotButtons[i]!.interactable = mode == 0 || info.used;
        }
        var latest = Latest();
        if (EngineObject.IsAlive(continueButton)) continueButton!.GameObject.SetActive(latest is not null);
        if (EngineObject.IsAlive(continueText)) continueText!.text = latest is null ? "" : FittedSummary(latest, continueText!);
    }

    /// <summary>The used slot saved last, or null when none is.</summary>
    public SlotInfo? Latest()
    {
        SlotInfo? best = null;
        foreach (var s in Slots)
            if (s is not null && s.CanContinue && (best is null || s.saveNumber > best.saveNumber)) best = s;
        return best;
    }

    void Report(string line)
    {
        reports.Add(line);
        if (EngineObject.IsAlive(noticeText)) noticeText!.text = string.Join("\n", reports);
    }

    /// <summary>What the title has reported since it started (slots set aside, games that could not start).</summary>
    public IReadOnlyList<string> Reports => reports;

    // ------------------------------------------------------------------ panels

    /// <summary>New game: the slot list, to choose where it will be saved.</summary>
    public void StartGameButton() => OpenSlotList(0);

    /// <summary>Load game: the slot list, to choose a saved game.</summary>
    public void LoadGameButton() => OpenSlotList(1);

    void OpenSlotList(int listMode)
    {
        mode = listMode;
        DropModel();
        ShowPanel(loadGamePanel);
        if (EngineObject.IsAlive(slotListTitle)) slotListTitle!.text = listMode == 0 ? newGameListTitle : loadListTitle;
        UpdateSaveData();
    }

    /// <summary>A slot's button: for a new game an empty slot goes to character creation and a used one asks first; for a load only a used slot loads.</summary>
    public void LoadGame(int id)
    {
        UpdateSaveData();
        if (!SaveKeys.IsSlot(id))
        {
            World.Log.Write($"Title: there is no save slot {id}");
            return;
        }
        bool used = Slots[id].used;
        if (mode == 0)
        {
            saveSlot = id;
            if (used) ShowPanel(overwritePanel);
            else OpenCreation();
            return;
        }
        if (!used) return;
        saveSlot = id;
        LoadData();
    }

    /// <summary>Yes to overwriting: on to character creation.</summary>
    public void ConfirmOverwrite() => OpenCreation();

    /// <summary>No to overwriting: back to the main page; nothing is written.</summary>
    public void CancelOverwrite() => ShowPanel(menuPanel);

    void OpenCreation()
    {
        ShowPanel(charSelectPanel);
        if (EngineObject.IsAlive(nameField)) nameField!.text = charName;
        SwitchModel();
        UpdateCharacterDescription();
    }

    public void ShowHowToPlay() => ShowPanel(howToPlayPanel);

    /// <summary>One step back: creation to the slots, any other page to the main one.</summary>
    public void Back()
    {
        if (Shown(charSelectPanel)) OpenSlotList(mode);
        else if (!Shown(menuPanel)) { DropModel(); ShowPanel(menuPanel); UpdateSaveData(); }
    }

    public void NextCharacter()
    {
        if (charSelect >= maxChar - 1) return;
        charSelect++;
        SwitchModel();
        UpdateCharacterDescription();
    }

    public void PrevCharacter()
    {
        if (charSelect <= 0) return;
        charSelect--;
        SwitchModel();
        UpdateCharacterDescription();
    }

    public void UpdateCharacterDescription()
    {
        var pd = charData?.At(charSelect);
        var d = pd?.description ?? new TextDialogue();
        string[] lines = [d.textLine1, d.textLine2, d.textLine3, d.textLine4];
        charDescriptionText ??= [];
        for (int i = 0; i < charDescriptionText.Length && i < lines.Length; i++)
            if (EngineObject.IsAlive(charDescriptionText[i])) charDescriptionText[i]!.text = lines[i] ?? "";
        if (EngineObject.IsAlive(characterNameText)) characterNameText!.text = pd?.playerName ?? "";
    }

    /// <summary>The shown model goes; the selected character's selection model, if it has one, is shown at <see cref="modelPosition"/>.</summary>
    public void SwitchModel()
    {
        DropModel();
        var model = charData?.At(charSelect)?.characterSelectModel;
        if (!EngineObject.IsAlive(model)) return;
        var at = EngineObject.IsAlive(modelPosition) ? modelPosition! : Transform;
        showingModel = World.Instantiate(model!, at.Position, at.Rotation);
    }

    void DropModel()
    {
        if (EngineObject.IsAlive(showingModel)) World.Destroy(showingModel);
        showingModel = null;
    }

    public void SetPlayerName(string val) => charName = CleanName(val);

    public void QuitGame()
    {
        var app = World.Services.Get<IApplication>();
        if (app is null) World.Log.Write("Quit: no application to quit");
        else app.Quit();
    }

    void ShowPanel(GameObject? panel)
    {
        foreach (var p in new[] { menuPanel, loadGamePanel, overwritePanel, charSelectPanel, howToPlayPanel })
            if (EngineObject.IsAlive(p) && !ReferenceEquals(p, panel) && p!.ActiveSelf) p.SetActive(false);
        if (EngineObject.IsAlive(panel) && !panel!.ActiveSelf) panel.SetActive(true);
        if (!ReferenceEquals(panel, charSelectPanel)) DropModel();
    }

    static bool Shown(GameObject? panel) => EngineObject.IsAlive(panel) && panel!.ActiveInHierarchy;

    /// <summary>A typed name as it is kept: no control characters, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(Math.Min(typed.Length, MaxNameLength));
        foreach (char c in typed)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') continue;
            if (sb.Length >= MaxNameLength) break;
            // A pair that would be cut in half is left out whole.
            if (char.IsHighSurrogate(c) && sb.Length + 2 > MaxNameLength) break;
            sb.Append(c);
        }
        return sb.ToString();
    }

    // ------------------------------------------------------------------ starting

    /// <summary>Continues the slot saved last.</summary>
    public void ContinueLatest()
    {
        UpdateSaveData();
        var latest = Latest();
        if (latest is null) return;
        saveSlot = latest.slot;
        LoadData();
    }

    /// <summary>
    /// Starts a new game in <see cref="saveSlot"/>: the story tables are cleared, the chosen character is spawned
    /// with the typed name, its carry-over record is written, and the first scene loads. The slot's old save
    /// stays until the first save of the new game.
    /// </summary>
    public void NewGame()
    {
        if (Leaving) return;
        var pd = Character(charSelect, "New game");
        if (pd is null || !CanGo()) return;
        Store.SetInt(SaveKeys.SaveSlot, saveSlot);
        Store.SetInt(SaveKeys.Loadgame, 0);
        PrepareRun(loading: false);
        int id = charSelect;
        string name = CleanName(charName);
        GlobalConditionC.playerId = id;
        Go(pd, hero =>
        {
            var status = hero.GetComponent<StatusC>();
            if (status is null) return;
            status.spawnPointName = spawnPointName;
            status.characterId = id;
            status.characterName = name;
            status.SaveData();
        });
    }

    /// <summary>Continues from <see cref="saveSlot"/>: the first scene loads and the hero restores the slot there.</summary>
    public void LoadData()
    {
        if (Leaving) return;
        var info = SlotInfo.Read(World, Store, saveSlot, maxChar);
        if (!info.used || info.damage is not null)
        {
            World.Log.Write($"Save slot {saveSlot + 1} cannot be continued ({info.damage ?? "it is empty"}); the title stays");
            Report($"Slot {saveSlot + 1} cannot be continued.");
            return;
        }
        var pd = Character(info.characterId, "Continue");
        if (pd is null || !CanGo()) return;
        Store.SetInt(SaveKeys.SaveSlot, saveSlot);
        PrepareRun(loading: true);
        Store.SetInt(SaveKeys.Loadgame, SaveKeys.LoadRequest);
        GlobalConditionC.playerId = info.characterId;
        Go(pd, hero =>
        {
            var status = hero.GetComponent<StatusC>();
            if (status is not null) status.spawnPointName = spawnPointName;
        });
    }

    PlayerData? Character(int index, string what)
    {
        var pd = charData?.At(index);
        if (pd is null)
        {
            World.Log.Write($"{what}: character {index} is not in the character list ({maxChar} characters); the title stays");
            Report($"Character {index} is not in this game.");
            return null;
        }
        if (!EngineObject.IsAlive(pd.playerPrefab))
        {
            World.Log.Write($"{what}: character \"{pd.playerName}\" has no hero template; the title stays");
            return null;
        }
        return pd;
    }

    bool CanGo()
    {
        if (World.Scenes.Exists(goToScene)) return true;
        World.Log.Write($"The first scene \"{goToScene}\" is not in the game; the title stays");
        Report($"The first scene \"{SlotInfo.Shown(goToScene)}\" is missing.");
        return false;
    }

    // Nothing of an earlier run leaks into this one: story tables, freezes and the spawn flag start clean.
    void PrepareRun(bool loading)
    {
        StoryGlobals.For(World).Reset();
        SceneFlow.Of(World).onLoadGame = loading;
        if (EngineObject.IsAlive(eventSystemToDelete)) World.Destroy(eventSystemToDelete);
    }

    void Go(PlayerData pd, Action<GameObject> setUp)
    {
        Leaving = true;
        DropModel();
        StartRoutine(SpawnAndLeave(pd.playerPrefab!, setUp));
    }

    // The hero is spawned at the very end of the frame, right before the first scene replaces this one, so its
    // first-enabled steps (its slot load, its windows) run in that scene and not here.
    IEnumerator SpawnAndLeave(GameObject template, Action<GameObject> setUp)
    {
        yield return new WaitEndOfFrame();
        var hero = World.Instantiate(template, Transform.Position, Transform.Rotation);
        setUp(hero);
        World.Scenes.Load(goToScene);
    }
}
