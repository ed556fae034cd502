using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Items;
using Silkfang.Game.Story;

namespace Silkfang.Game.Persistence;

/// <summary>
/// The hero's save slots. When the hero starts in a scene the title screen asked to load, it restores the slot
/// chosen there and moves on to the saved scene; Escape (the pause button) opens the save menu, whose "Save Game" writes the whole
/// hero into the slot and whose "Load Game" brings the slot back in the middle of play. Loading always ends
/// with the equipment totals recomputed, and the hero stands where it was saved once the saved scene and its
/// spawn points have run. The slot save answers no named message: "SaveData" refreshes only the carry-over record.
/// </summary>
public sealed class SaveLoadC : Component
{
    /// <summary>Load the chosen slot whenever the component starts.</summary>
    public bool autoLoad;
    /// <summary>The hero; the object tagged "Player" when not set.</summary>
    public GameObject? player;
    /// <summary>The save menu is open.</summary>
    public bool menu;
    /// <summary>The position being restored.</summary>
    public Vector3 lastPosition;
    /// <summary>The follow camera's transform.</summary>
    public Transform? mainCam;
    /// <summary>The active slot, 0 to 2.</summary>
    public int saveSlot;
    /// <summary>Looks of the menu (a plain one when empty).</summary>
    public GuiSkin? skin;

    /// <summary>How long the "Game saved" line stays under the menu, in unscaled seconds.</summary>
    public const float NoticeSeconds = 2.5f;

    readonly List<GameObject> found = new();
    string notice = "";
    float noticeUntil;
    bool pausedLastFrame;
    int chosen = -1;

    IKeyValueStore Store => World.Store;

    GameObject? Hero
    {
        get
        {
            if (EngineObject.IsAlive(player)) return player;
            player = GameObject.CompareTag(Tags.Player) ? GameObject : World.FindWithTag(Tags.Player);
            return player;
        }
    }

    protected override void Start()
    {
        _ = Hero;
        saveSlot = Store.GetInt(SaveKeys.SaveSlot);
        if (!SaveKeys.IsSlot(saveSlot))
        {
            World.Log.Write($"Stored save slot {saveSlot} is not 0, 1 or 2; slot 0 is used");
            saveSlot = 0;
        }
        if (Store.GetInt(SaveKeys.Loadgame) == SaveKeys.LoadRequest || autoLoad) LoadGame();
        if (!autoLoad) Store.SetInt(SaveKeys.Loadgame, 0);
    }

    // ------------------------------------------------------------------ saving

    /// <summary>Writes the whole hero into slot <see cref="saveSlot"/> and makes its spot the checkpoint.</summary>
    [NotAMessage]
    public void SaveData()
    {
        var hero = Hero;
        var status = hero?.GetComponent<StatusC>();
        if (hero is null || status is null)
        {
            World.Log.Write("Nothing saved: no hero with a status to save");
            return;
        }
        int s = saveSlot;
        var k = RecordKeys.Slot(s);
        var store = Store;
        var at = hero.Transform.Position;
        store.SetInt(k.Key(SaveKeys.PreviousSave), SaveKeys.Marker);
        store.SetString(k.Key("Name"), status.characterName ?? "");
        SaveKeys.SetCheckpoint(store, at);
        HeroRecord.WriteStatus(store, s, status);
        hero.GetComponent<InventoryC>()?.WriteRecord(store, k);
        HeroRecord.WriteProgress(store, k, hero);
        HeroRecord.WriteGlobals(store, s, StoryGlobals.For(World));
        int index = World.Scenes.ActiveIndex;
        string scene = World.Scenes.ActiveName;
        store.SetInt(k.Key("Scene"), index);
        World.Log.Write($"Scene {index} ({scene})");
        store.SetString(k.Key(SlotInfo.SceneNameKey), scene);
        store.SetString(k.Key(SlotInfo.PlaceKey), PlaceNameC.Of(World));
        store.SetFloat(k.Key("PlayerX"), at.X);
        store.SetFloat(k.Key("PlayerY"), at.Y);
        store.SetFloat(k.Key("PlayerZ"), at.Z);
        int count = store.GetInt(SaveKeys.SaveCount) + 1;
        store.SetInt(SaveKeys.SaveCount, count);
        store.SetInt(k.Key(SlotInfo.SaveNumberKey), count);
        World.Log.Write("Saved");
        // On disk now, so the notice tells the truth; a store that cannot write says why and keeps trying.
        Say(store.Flush() ? $"Game saved in slot {s + 1}" : $"Saved, but not yet on disk: {Problem(store)}");
    }

    static string Problem(IKeyValueStore store) =>
        store is FileKeyValueStore f && f.SaveProblem.Length > 0 ? f.SaveProblem : "the save file could not be written";

    // ------------------------------------------------------------------ loading

    /// <summary>Restores slot <see cref="saveSlot"/> with full health and mana and goes to its scene (the title screen's continue).</summary>
    [NotAMessage]
    public void LoadGame() => Load(inGame: false);

    /// <summary>The in-game load: the saved health, full mana; a rider is set down first.</summary>
    [NotAMessage]
    public void LoadData() => Load(inGame: true);

    void Load(bool inGame)
    {
        int s = saveSlot;
        var k = RecordKeys.Slot(s);
        var store = Store;
        if (!SaveKeys.IsSlot(s))
        {
            World.Log.Write($"Save slot {s} is not 0, 1 or 2; nothing loaded");
            return;
        }
        if (store.GetInt(k.Key(SaveKeys.PreviousSave)) < 1)
        {
            World.Log.Write($"Save slot {s + 1} holds no saved game; nothing loaded");
            Say($"Slot {s + 1} is empty");
            return;
        }
        if (store.GetInt(k.Key("PlayerLevel")) < 1)
        {
            World.Log.Write($"Save slot {s + 1} holds a hero of level {store.GetInt(k.Key("PlayerLevel"))}; nothing loaded");
            Say($"Slot {s + 1} cannot be loaded");
            return;
        }
        var hero = inGame ? World.FindWithTag(Tags.Player) ?? Hero : Hero;
        var status = hero?.GetComponent<StatusC>();
        if (hero is null || status is null)
        {
            World.Log.Write("Nothing loaded: no hero with a status to load into");
            return;
        }
        player = hero;
        var flow = SceneFlow.Of(World);
        // The scene to go to, checked before anything changes.
        string? scene = SlotInfo.SceneOf(World, store, s);
        if (scene is null)
        {
            World.Log.Write($"Save slot {s + 1} names a place this game does not have (scene {store.GetInt(k.Key("Scene"))}, \"{store.GetString(k.Key(SlotInfo.SceneNameKey))}\"); nothing loaded");
            Say($"Slot {s + 1} cannot be loaded");
            return;
        }

        HeroRecord.ReadStatus(store, s, status, inGame);
        status.CalculateStatus();
        if (inGame)
        {
            var cam = World.FindWithTag(Tags.MainCamera);
            cam?.GetComponent<IFollowCamera>()?.SetFollowTarget(hero.Transform);
            mainCam = cam?.Transform ?? mainCam;
        }
        // Cash, bags and the seven worn pieces; the totals are recomputed and the weapon (or the fist) armed.
        var inventory = hero.GetComponent<InventoryC>();
        inventory?.ReadRecord(store, k);
        World.Input.SetPointerFree(false);
        HeroRecord.ReadProgress(store, k, hero, World.Log);
        HeroRecord.ReadGlobals(store, s, StoryGlobals.For(World));
        status.CalculateStatus();
        if (!inGame)
        {
            status.health = status.totalMaxHealth;
            status.mana = status.totalMaxMana;
        }
        else
        {
            var minimap = World.FindWithTag(Tags.Minimap);
            minimap?.GetComponent<IMinimapTarget>()?.SetMinimapTarget(hero.Transform);
            if (GlobalConditionC.freezePlayer) hero.Transform.Root.GameObject.SendMessage("Deactivate");
            World.FindAllWithTag(Tags.Mount, found);
            foreach (var m in found) m.SendMessage("DestroySelf");
        }

        lastPosition = new Vector3(store.GetFloat(k.Key("PlayerX")), store.GetFloat(k.Key("PlayerY")) + 0.5f, store.GetFloat(k.Key("PlayerZ")));
        hero.Transform.Position = lastPosition;
        flow.onLoadGame = true;
        World.Scenes.Load(scene);
        StartRoutine(PlaceAfterLoad(hero, scene));
        World.Log.Write("Loaded");
        Say($"Slot {s + 1} loaded");
    }

    // The saved scene is built at the end of this frame and its spawn points run at the start of the next;
    // the hero is put back on its saved spot after them.
    IEnumerator PlaceAfterLoad(GameObject hero, string scene)
    {
        yield return null;
        while (World.Scenes.LoadPending) yield return null;
        if (!EngineObject.IsAlive(hero) || World.Scenes.ActiveName != scene) yield break;
        hero.Transform.Position = lastPosition;
        SaveKeys.SetCheckpoint(Store, lastPosition);
    }

    // ------------------------------------------------------------------ the menu

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetButtonDown(GameActions.Pause))
        {
            // Escape that just closed a window (game time was stopped) does not open the menu as well.
            if (menu || !pausedLastFrame) OnOffMenu();
        }
        if (!menu) return;
        if (input.GetKeyDown("up") || input.GetKeyDown("down")) chosen = chosen == 0 ? 1 : 0;
        if (chosen >= 0 && (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0"))) Press(chosen);
        else if (input.GetKeyDown("joystick button 1")) OnOffMenu();
    }

    protected override void LateUpdate() => pausedLastFrame = World.Time.TimeScale == 0;

    /// <summary>Opens the menu (only while game time runs) or closes it.</summary>
    public void OnOffMenu()
    {
        var time = World.Time;
        if (!menu)
        {
            if (time.TimeScale == 0) return;
            menu = true;
            chosen = -1;
            time.TimeScale = 0;
            World.Input.SetPointerFree(true);
        }
        else
        {
            menu = false;
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
        }
    }

    void Press(int button)
    {
        if (button == 0) SaveData(); else LoadData();
        if (menu) OnOffMenu();
    }

    void Say(string text)
    {
        notice = text;
        noticeUntil = (float)World.Time.UnscaledTime + NoticeSeconds;
    }

    public static Rect BoxRect(float w) => new(w / 2 - 110, 230, 220, 200);
    // Wide enough for "> Load Game", the caption an arrow gives the chosen button.
    public static Rect SaveRect(float w) => new(w / 2 - 75, 285, 150, 40);
    public static Rect LoadRect(float w) => new(w / 2 - 75, 365, 150, 40);
    public static Rect CloseRect(float w) => new(w / 2 + 55, 235, 30, 30);

    protected override void OnGui()
    {
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        float w = gui.Width;
        if (skin is not null) gui.Skin = skin;
        if (notice.Length > 0 && World.Time.UnscaledTime < noticeUntil)
        {
            // On its own dark strip: over the bright web or the sky the pale words were hard to read.
            var at = NoticeRect(w, menu);
            gui.DrawTexture(at, NoticeBack);
            gui.Label(at, notice, NoticeStyle);
        }
        if (!menu) return;
        gui.Box(BoxRect(w), "Menu");
        if (gui.Button(SaveRect(w), chosen == 0 ? "> Save Game" : "Save Game")) { Press(0); return; }
        if (gui.Button(LoadRect(w), chosen == 1 ? "> Load Game" : "Load Game")) { Press(1); return; }
        if (gui.Button(CloseRect(w), "X")) OnOffMenu();
    }

    /// <summary>Where the save and load notices show: under the menu while it is open, high in the middle after.</summary>
    public static Rect NoticeRect(float w, bool menuOpen) => new(w / 2 - 200, menuOpen ? 440 : 180, 400, 30);

    GuiStyle? noticeStyle;
    GuiStyle NoticeStyle => noticeStyle ??= GuiStyle.Text(18, new Color(1f, 0.92f, 0.7f), TextAnchor.MiddleCenter);
    Texture? noticeBack;
    Texture NoticeBack => noticeBack ??= Texture.Solid("save notice", new Color(0.05f, 0.05f, 0.08f, 0.85f));
}
