/*
 * Lets the player change bindings, mouse look, volumes and display settings, and erase progress,
 * with controls that are built once in code and stay hidden until Open. Each handler writes
 * straight to what owns the setting (the input table, the store, the audio or the display
 * service), and Refresh reads those owners back into labels and sliders, so the controls are only
 * a view. Binding a key spans several frames: Listen records the cell in the waiting field, Update
 * polls for a struck key, and Bind checks, applies and saves it. Close ends any wait and saves the
 * store.
 */
using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Level;
using static Silkfang.Game.Front.FrontBuild;

namespace Silkfang.Game.Front;

/// <summary>
/// The options screen, reached from the menu and the pause panel: every action's keys and pad button (the input
/// table, saved), the mouse's sensitivity and inverted look, music and sound with their values, fullscreen, vertical
/// sync, the window's size, and erasing the player's progress after a question. It sits on its own canvas in front of
/// the scene; while it shows it has the keys and the pad. Its controls are the kit's (content/templates/front.yaml).
/// </summary>
public sealed class OptionsScreen : Component, IScreenAbove
{
    /// <summary>Plays on every press of the screen's buttons.</summary>
    public AudioSource? clickSound;
    /// <summary>The scene the game goes to once progress is erased.</summary>
    public string menuScene = "Menu";

    /// <summary>The mouse look's speed: a factor of the table's own, from slow to fast.</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;
    /// <summary>
    /// The table's mouse sensitivity that the screen shows as 1.00x. The slider's factor is
    /// multiplied by it on the way in and divided out on the way back: 2x is stored as 0.2, and 0.2
    /// / 0.1 reads as 2x again.
    /// </summary>
    const float MouseBase = 0.1f;

    /// <summary>Store keys erased by "reset progress" keep these prefixes: the player's settings.</summary>
    public static readonly string[] SettingsKeys = ["Input.", "Audio.", "Desktop.", "Ads.", "TouchControls", "Options."];

    /// <summary>
    /// Null until Build has run, like the other controls exposed below; Build sets each of them
    /// once and they are then only shown, hidden or relabelled.
    /// </summary>
    public GameObject? Panel { get; private set; }
    public GameObject? ControlsPage { get; private set; }
    public GameObject? GamePage { get; private set; }
    public GameObject? Confirm { get; private set; }
    public UiText? Note { get; private set; }

    /// <summary>True while the screen shows, and in the frame it closed (the key that closed it is its own).</summary>
    public bool Showing => Panel is not null && Panel && Panel.ActiveSelf || closedFrame == World.Time.FrameCount;
    /// <summary>
    /// Frame in which a visible panel was last closed; -1 matches no frame, so Showing starts out
    /// false.
    /// </summary>
    int closedFrame = -1;
    /// <summary>The binding waiting for a key, as "action|slot|pad", or null.</summary>
    public string? Waiting => waiting is { } w ? w.row.Action + "|" + w.slot + "|" + (w.pad ? "pad" : "keys") : null;

    /// <summary>The cell buttons of the key table, by row and column (0 and 1 keys, 2 the pad).</summary>
    public readonly Dictionary<(int row, int column), UiButton> Cells = new();
    public UiSlider? Music { get; private set; }
    public UiSlider? Sound { get; private set; }
    public UiSlider? Sensitivity { get; private set; }
    public UiButton? InvertButton { get; private set; }
    public UiButton? FullscreenButton { get; private set; }
    public UiButton? VSyncButton { get; private set; }
    public UiButton? WindowSizeButton { get; private set; }
    public UiButton? ResetButton { get; private set; }
    public UiButton? BackButton { get; private set; }
    public UiButton? ControlsTab { get; private set; }
    public UiButton? GameTab { get; private set; }
    public UiButton? EraseButton { get; private set; }
    public UiButton? KeepButton { get; private set; }

    UiText? musicValue, soundValue, sensitivityValue;
    (GameActions.Row row, int index, string slot, bool pad, int column, int since)? waiting;
    MenuNavigation? navigation;
    bool built, openedThisFrame;
    /// <summary>
    /// Together with openedThisFrame this keeps the key press that opened the screen from also
    /// closing it; Update tests both.
    /// </summary>
    int openedFrame = -1;

    protected override void Awake()
    {
        // Registered for the component's whole life, not only while open; Showing is what tells
        // whether the screen is up at the moment.
        ScreensAbove.Of(World).Add(this);
        Build();
    }

    protected override void OnDestroy() => ScreensAbove.Of(World).Remove(this);

    // ---------------------------------------------------------------- building

    void Build()
    {
        // Both Awake and Open come here, so the flag keeps a second call from placing a second set
        // of controls. The buttons are given clickSound as it is at this moment; a sound assigned
        // after the build does not reach them.
        if (built) return;
        built = true;
        // An object that already has a canvas keeps that canvas with its own sorting order; 60 is
        // given only to one made here. In the same way the reference height is filled in only
        // where none is set.
        if (GetComponent<Canvas>() is null) GameObject.AddComponent<Canvas>().sortingOrder = 60;
        var canvas = GetComponent<Canvas>()!;
        if (canvas.referenceHeight <= 0) canvas.referenceHeight = FrontTheme.ReferenceHeight;
        if (GetComponent<UiRect>() is null) GameObject.AddComponent<UiRect>().Stretch();

        var kit = new FrontBuild(World);
        var root = GameObject;
        // Placed with no size and then stretched over the whole canvas, so the dim covers the
        // screen at any window shape.
        Panel = kit.Place(FrontTheme.Dim, root, "OptionsPanel", TopLeft, Vector2.Zero, Vector2.Zero);
        Panel.GetComponent<UiRect>()!.Stretch();
        var box = kit.Place(FrontTheme.Panel, Panel, "OptionsBox", Centre, Vector2.Zero, new Vector2(1180, 660));
        kit.Text(box, "Title", "Options", FrontTheme.Title, TopCentre, new Vector2(0, 12), new Vector2(600, 56), TextAnchor.MiddleCenter);
        ControlsTab = kit.Button(box, "ControlsTab", "Controls", TopLeft, new Vector2(24, 76), new Vector2(180, 44), () => ShowPage(controls: true), click: clickSound);
        GameTab = kit.Button(box, "GameTab", "Sound and screen", TopLeft, new Vector2(214, 76), new Vector2(220, 44), () => ShowPage(controls: false), click: clickSound);
        Note = kit.Text(box, "Note", "", FrontTheme.Small, TopLeft, new Vector2(450, 76), new Vector2(706, 44));
        Note.wordWrap = true;
        BackButton = kit.Button(box, "BackButton", "Back", BottomRight, new Vector2(-24, -20), new Vector2(200, 48), Close, FrontTheme.MainButton, clickSound);

        // Both pages lie in the same area of the box, and ShowPage keeps exactly one of them
        // active.
        ControlsPage = kit.Group(box, "ControlsPage");
        BuildControls(kit, ControlsPage);
        GamePage = kit.Group(box, "GamePage");
        BuildGame(kit, GamePage);

        // The question hangs on the root beside Panel, not inside it, so hiding Panel does not
        // hide it; Open and Close each switch it off themselves.
        Confirm = kit.Place(FrontTheme.Dim, root, "ConfirmReset", TopLeft, Vector2.Zero, Vector2.Zero);
        Confirm.GetComponent<UiRect>()!.Stretch();
        var ask = kit.Place(FrontTheme.Panel, Confirm, "ConfirmBox", Centre, Vector2.Zero, new Vector2(640, 280));
        kit.Text(ask, "Question", "Erase your progress?", FrontTheme.Heading, TopCentre, new Vector2(0, 24), new Vector2(560, 40), TextAnchor.MiddleCenter);
        var what = kit.Text(ask, "What", "Your banked score, upgrades and won levels go; your keys, sound and screen settings stay.",
            FrontTheme.TextLine, TopCentre, new Vector2(0, 76), new Vector2(560, 70), TextAnchor.MiddleCenter);
        what.wordWrap = true;
        EraseButton = kit.Button(ask, "EraseButton", "Erase progress", BottomCentre, new Vector2(-130, -28), new Vector2(220, 50), ResetProgress, click: clickSound);
        EraseButton.GetComponent<UiImage>()!.color = Colors.ButtonWaiting;
        KeepButton = kit.Button(ask, "KeepButton", "Keep it", BottomCentre, new Vector2(130, -28), new Vector2(220, 50), () => Confirm!.SetActive(false), FrontTheme.MainButton, clickSound);
        Confirm.SetActive(false);

        // A navigation component already on the object is reused. The preferred buttons are Back
        // for the screen and Keep it for the question, so neither preference points at erasing
        // progress.
        navigation = GetComponent<MenuNavigation>() ?? GameObject.AddComponent<MenuNavigation>();
        navigation.root = box;
        navigation.overlay = Confirm;
        navigation.preferred = BackButton;
        navigation.overlayPreferred = KeepButton;
        navigation.sliderStep = 0.05f;

        // Runs only after both pages exist, because it also refreshes every cell, slider and
        // label; that replaces the placeholder texts given while building. The panel is hidden
        // last and waits for Open.
        ShowPage(controls: true);
        Panel.SetActive(false);
    }

    /// <summary>
    /// Lays the actions out in two halves of the page, filled downwards and then across. Each half
    /// starts 567 to the right of the other and holds a label, two key cells and a pad cell.
    /// </summary>
    void BuildControls(FrontBuild kit, GameObject page)
    {
        var rows = GameActions.Rows;
        // Rounded up, so an odd count puts the extra row in the left half: 15 rows give 8 on the
        // left and 7 on the right.
        int perColumn = (rows.Count + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            float x = 24 + c * 567;
            kit.Text(page, "ActionHead" + c, "Action", FrontTheme.Small, TopLeft, new Vector2(x, 132), new Vector2(175, 28));
            kit.Text(page, "KeyHead" + c, "Key", FrontTheme.Small, TopLeft, new Vector2(x + 181, 132), new Vector2(120, 28), TextAnchor.MiddleCenter);
            kit.Text(page, "SecondHead" + c, "Second key", FrontTheme.Small, TopLeft, new Vector2(x + 307, 132), new Vector2(120, 28), TextAnchor.MiddleCenter);
            kit.Text(page, "PadHead" + c, "Pad", FrontTheme.Small, TopLeft, new Vector2(x + 433, 132), new Vector2(110, 28), TextAnchor.MiddleCenter);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // With 8 rows to a half, row 9 gets c = 1 and r = 1, which places it at x = 591 and y
            // = 204.
            int c = i / perColumn, r = i % perColumn;
            float x = 24 + c * 567, y = 166 + r * 38;
            kit.Text(page, "Action" + i, row.Label, FrontTheme.TextLine, TopLeft, new Vector2(x, y), new Vector2(175, 34)).fontSize = 18;
            // A copy for the click handlers: the loop variable is shared by all its turns, so a
            // handler that captured i would see its final value, rows.Count, when clicked.
            int index = i;
            Cells[(i, 0)] = Cell(kit, page, i, 0, new Vector2(x + 181, y), new Vector2(120, 34), () => Listen(index, 0));
            Cells[(i, 1)] = Cell(kit, page, i, 1, new Vector2(x + 307, y), new Vector2(120, 34), () => Listen(index, 1));
            // A row without a pad button gets a plain text here and no entry in Cells, which is
            // why Refresh looks cells up with TryGetValue.
            if (row.Pad) Cells[(i, 2)] = Cell(kit, page, i, 2, new Vector2(x + 433, y), new Vector2(110, 34), () => Listen(index, 2));
            else kit.Text(page, "Stick" + i, "Left stick", FrontTheme.Small, TopLeft, new Vector2(x + 433, y), new Vector2(110, 34), TextAnchor.MiddleCenter);
        }
        kit.Button(page, "ResetKeys", "Default keys", BottomLeft, new Vector2(591, -20), new Vector2(200, 48), ResetKeys, click: clickSound);
    }

    UiButton Cell(FrontBuild kit, GameObject page, int row, int column, Vector2 at, Vector2 size, Action onClick)
    {
        var b = kit.Button(page, "Key" + row + "_" + column, "", TopLeft, at, size, onClick, click: clickSound);
        if (b.GetComponentInChildren<UiText>() is { } t) t.fontSize = 16;
        return b;
    }

    void BuildGame(FrontBuild kit, GameObject page)
    {
        float labelX = 120, controlX = 460, valueX = 840;
        // The running top of the next line, shared by the local functions below: SliderRow and Row
        // each use it and then add 54. The order of their calls is therefore the order on the
        // page, from 150 for the first line to 528 for the eighth.
        float y = 150;
        void Label(string name, string text, float at) => kit.Text(page, name, text, FrontTheme.TextLine, TopLeft, new Vector2(labelX, at), new Vector2(320, 40));
        UiText Value(string name, float at) => kit.Text(page, name, "", FrontTheme.TextLine, TopLeft, new Vector2(valueX, at), new Vector2(120, 40));

        // A labelled slider with its value beside it, and a labelled button, each on the next line of the page.
        (UiSlider, UiText) SliderRow(string name, string label, float min, float max, float start, Action<float> onChange)
        {
            Label(name + "Label", label, y);
            // The listener is added after the slider has its start value, so building the page
            // does not run the handler and writes nothing to the store or the input table.
            var slider = kit.Slider(page, name + "Slider", TopLeft, new Vector2(controlX, y + 9), new Vector2(360, 22), min, max, start);
            slider.onValueChanged.AddListener(onChange);
            var value = Value(name + "Value", y);
            y += 54;
            return (slider, value);
        }
        UiButton Row(string name, string label, string shown, Action onClick, float width = 200)
        {
            Label(name + "Label", label, y);
            var b = kit.Button(page, name + "Button", shown, TopLeft, new Vector2(controlX, y - 2), new Vector2(width, 44), onClick, click: clickSound);
            y += 54;
            return b;
        }

        (Music, musicValue) = SliderRow("Music", "Music", 0, 1, VolumeMemory.MusicStart, SetMusic);
        (Sound, soundValue) = SliderRow("Sound", "Sound", 0, 1, VolumeMemory.SoundStart, SetSound);
        (Sensitivity, sensitivityValue) = SliderRow("Sensitivity", "Mouse sensitivity", MinSensitivity, MaxSensitivity, 1f, SetSensitivity);
        InvertButton = Row("Invert", "Invert mouse Y", "Off", ToggleInvert);
        FullscreenButton = Row("Fullscreen", "Fullscreen", "Off", ToggleFullscreen);
        VSyncButton = Row("VSync", "Vertical sync", "On", ToggleVSync);
        WindowSizeButton = Row("WindowSize", "Window size", "1280 x 720", NextWindowSize);
        ResetButton = Row("Reset", "Progress", "Reset progress...", AskReset, width: 240);
    }

    // ---------------------------------------------------------------- showing

    /// <summary>Shows the screen with the values as they are now.</summary>
    public void Open()
    {
        // Does nothing when Awake has already built the controls.
        Build();
        if (Panel is null) return;
        Panel.SetActive(true);
        Confirm?.SetActive(false);
        waiting = null;
        openedFrame = World.Time.FrameCount;
        openedThisFrame = true;
        // The screen opens on the key page each time, whichever page was showing when it closed.
        ShowPage(controls: true);
        Refresh();
        World.Input.SetPointerFree(true);
    }

    /// <summary>Closes the screen; what changed is saved.</summary>
    public void Close()
    {
        if (Panel is null) return;
        waiting = null;
        // Listen switches navigation off while a key is awaited; closing in the middle of that has
        // to switch it on again for the next visit.
        if (navigation is not null) navigation.Enabled = true;
        Confirm?.SetActive(false);
        // Noted only if the panel was really up. Otherwise a call on a hidden screen would make
        // Showing true for the rest of the frame.
        if (Panel.ActiveSelf) closedFrame = World.Time.FrameCount;
        Panel.SetActive(false);
        // The volume handlers only set values in the store; this call writes them out when the
        // player leaves.
        World.Store.Save();
    }

    FrontColors Colors => FrontTheme.Colors(World);

    /// <summary>
    /// Changing page also drops a binding that was waiting, so the cell loses its prompt and the
    /// next key struck is not bound to it.
    /// </summary>
    void ShowPage(bool controls)
    {
        ControlsPage?.SetActive(controls);
        GamePage?.SetActive(!controls);
        Tint(ControlsTab, controls ? Colors.ButtonMain : Colors.Button);
        Tint(GameTab, controls ? Colors.Button : Colors.ButtonMain);
        waiting = null;
        Say(controls ? "Click a key, then press the new key or button. Backspace clears it; Esc keeps the old one." : "");
        Refresh();
    }

    static void Tint(UiButton? b, Color c)
    {
        if (b is not null && b.GetComponent<UiImage>() is { } img) img.color = c;
    }

    /// <summary>
    /// Writes the single note line of the screen; each message replaces the last, and the colour is
    /// set every time so that a warning's tint does not stay on a later plain message.
    /// </summary>
    void Say(string text, bool warning = false)
    {
        if (Note is null) return;
        Note.text = text;
        Note.color = warning ? Colors.Warning : Colors.TextDim;
    }

    /// <summary>Every control shows the value it stands for.</summary>
    public void Refresh()
    {
        var table = World.Input.Bindings;
        var rows = GameActions.Rows;
        for (int i = 0; i < rows.Count; i++)
            for (int c = 0; c < 3; c++)
            {
                if (!Cells.TryGetValue((i, c), out var cell)) continue;
                // Only the cell that waits shows the prompt and the waiting colour; the others get
                // their bound key and the normal colour back, so one Refresh after clearing the
                // field is enough to end the prompt.
                bool listening = waiting is { } w && w.index == i && w.column == c;
                SetLabel(cell, listening ? "Press a key" : GameActions.Show(KeyAt(table, rows[i], c)));
                Tint(cell, listening ? Colors.ButtonWaiting : Colors.Button);
            }

        var store = World.Store;
        // HasKey separates a volume saved as 0, which must stay silent, from one never saved,
        // which takes the starting volume.
        float music = store.HasKey(VolumeMemory.MusicKey) ? Clamp01(store.GetFloat(VolumeMemory.MusicKey)) : VolumeMemory.MusicStart;
        float sound = store.HasKey(VolumeMemory.SoundKey) ? Clamp01(store.GetFloat(VolumeMemory.SoundKey)) : VolumeMemory.SoundStart;
        // Set without notifying: the change handlers would otherwise write the values just read
        // back to the store and the input table.
        Music?.SetValueWithoutNotify(music);
        Sound?.SetValueWithoutNotify(sound);
        Sensitivity?.SetValueWithoutNotify(SensitivityOf(table));
        // Takes its figures from the sliders, so it has to come after they are set.
        ShowValues();
        if (InvertButton is not null) SetLabel(InvertButton, InvertedOf(table) ? "On" : "Off");
        // Without a display service the three display controls show "-", and their handlers return
        // without doing anything.
        var display = World.Services.Get<IDisplaySettings>();
        if (FullscreenButton is not null) SetLabel(FullscreenButton, display is null ? "-" : display.Fullscreen ? "On" : "Off");
        if (VSyncButton is not null) SetLabel(VSyncButton, display is null ? "-" : display.VSync ? "On" : "Off");
        if (WindowSizeButton is not null)
        {
            var (w, h) = display?.WindowSize ?? (0, 0);
            SetLabel(WindowSizeButton, display is null ? "-" : w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        }
    }

    void ShowValues()
    {
        if (musicValue is not null && Music is not null) musicValue.text = Percent(Music.value);
        if (soundValue is not null && Sound is not null) soundValue.text = Percent(Sound.value);
        if (sensitivityValue is not null && Sensitivity is not null) sensitivityValue.text = Sensitivity.value.ToString("0.00", CultureInfo.InvariantCulture) + "x";
    }

    static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// A saved value that is NaN or infinite becomes full volume, since a clamp alone would not
    /// turn NaN into a usable number; 1.7 becomes 1 and -0.2 becomes 0.
    /// </summary>
    static float Clamp01(float v) => float.IsFinite(v) ? MathX.Clamp(v, 0f, 1f) : 1f;

    // The key columns show the row's two slots; the pad's column its one button.
    static string SlotOf(GameActions.Row row, int column) => column == 0 ? row.FirstSlot : column == 1 ? row.SecondSlot : "positive";

    /// <summary>
    /// Column 2 reads the action's pad entry, columns 0 and 1 its keyboard entry. An action without
    /// such an entry reads as empty, the same as a cleared slot.
    /// </summary>
    static string KeyAt(InputBindings table, GameActions.Row row, int column)
    {
        var e = table.KeysOf(row.Action, pad: column == 2);
        if (e is null) return "";
        return e.KeyIn(SlotOf(row, column));
    }

    // ---------------------------------------------------------------- binding keys

    void Listen(int index, int column)
    {
        var row = GameActions.Rows[index];
        string slot = SlotOf(row, column);
        // The frame is kept so that Update can ignore the click or press that chose this cell.
        // Choosing another cell while one waits simply replaces the wait.
        waiting = (row, index, slot, column == 2, column, World.Time.FrameCount);
        // Off while a key is awaited, so that arrows, Enter or pad buttons can be struck as
        // bindings without also moving through the menu.
        if (navigation is not null) navigation.Enabled = false;
        Say(column == 2 ? $"Press the pad button for {row.Label}. Esc keeps the old one." : $"Press the key for {row.Label}. Backspace clears it; Esc keeps the old one.");
        Refresh();
    }

    /// <summary>Binds the slot that waits to <paramref name="key"/> (empty clears it), saves the table and says what else uses the key.</summary>
    public bool Bind(string key)
    {
        if (waiting is not { } w) return false;
        // Cleared before any check, so a refused key ends the wait too; the player has to click
        // the cell again for another try.
        waiting = null;
        if (navigation is not null) navigation.Enabled = true;
        bool padKey = key.StartsWith("joystick button", StringComparison.Ordinal);
        // Keys and pad buttons must match their column: "joystick button 3" is refused in a key
        // cell and "space" in the pad's. The empty key is let through for both, as it clears the
        // slot.
        if (key.Length > 0 && padKey != w.pad)
        {
            Say(w.pad ? "That is not a pad button; the pad's column takes the pad's buttons." : "Pad buttons go in the pad's column.", warning: true);
            Refresh();
            return false;
        }
        var input = World.Input;
        if (!input.Rebind(w.row.Action, w.slot, key, w.pad))
        {
            Say("That key cannot be bound.", warning: true);
            Refresh();
            return false;
        }
        input.SaveBindings();
        string shown = GameActions.Show(key);
        // Skipped for the empty key, which would match every other action that has an unused slot.
        // A shared key is allowed and already saved at this point; the player is only told of it.
        var also = key.Length == 0 ? [] : OthersOn(input.Bindings, key, w.row);
        if (key.Length == 0) Say($"{w.row.Label}: cleared.");
        else if (also.Count > 0) Say($"{shown} is also {string.Join(", ", also)}: both answer it where both are played.", warning: true);
        else Say($"{w.row.Label}: {shown}.");
        Refresh();
        return true;
    }

    /// <summary>
    /// Labels of the other actions that hold the key in any of their three columns. The break lists
    /// an action once even if both its key slots hold the same key.
    /// </summary>
    static List<string> OthersOn(InputBindings table, string key, GameActions.Row except)
    {
        var list = new List<string>();
        foreach (var row in GameActions.Rows)
        {
            if (ReferenceEquals(row, except)) continue;
            for (int c = 0; c < 3; c++)
                if (KeyAt(table, row, c) == key) { list.Add(row.Label); break; }
        }
        return list;
    }

    void ResetKeys()
    {
        waiting = null;
        var input = World.Input;
        // The look settings stay as the player set them.
        float sens = SensitivityOf(input.Bindings);
        // Both look settings are read before the reset, because they live in the same table as the
        // keys, and are written into the table that input holds afterwards.
        bool inverted = InvertedOf(input.Bindings);
        input.ResetBindings();
        ApplyLook(input.Bindings, sens, inverted);
        input.SetBindings(input.Bindings);
        input.SaveBindings();
        Say("Every action is on its first keys again.");
        Refresh();
    }

    // ---------------------------------------------------------------- look, sound and screen

    static float SensitivityOf(InputBindings table)
    {
        // The first horizontal mouse entry speaks for the whole table, as ApplyLook gives all
        // mouse entries the same value. The factor is kept in the slider's range: 0.5 in the table
        // would be 5x and reads as 3x. A table without such an entry reads as 1x.
        foreach (var e in table.Entries)
            if (e.source == AxisSource.MouseX) return MathX.Clamp(e.sensitivity / MouseBase, MinSensitivity, MaxSensitivity);
        return 1f;
    }

    static bool InvertedOf(InputBindings table)
    {
        foreach (var e in table.Entries)
            if (e.source == AxisSource.MouseY) return e.invert;
        return false;
    }

    static void ApplyLook(InputBindings table, float sensitivity, bool inverted)
    {
        foreach (var e in table.Entries)
        {
            // Both mouse axes get the same speed; the speed of pad entries is left alone.
            if (e.source is AxisSource.MouseX or AxisSource.MouseY) e.sensitivity = MouseBase * sensitivity;
            // Looking up and down, from the mouse and from the pad's right stick alike.
            if (e.name == "Mouse Y" && e.source is AxisSource.MouseY or AxisSource.Gamepad) e.invert = inverted;
        }
    }

    void SetSensitivity(float v)
    {
        var input = World.Input;
        // ApplyLook always writes both look settings, so the one not being changed is read from
        // the table and passed back in. ToggleInvert does the same with the sensitivity.
        ApplyLook(input.Bindings, v, InvertedOf(input.Bindings));
        input.SetBindings(input.Bindings);
        input.SaveBindings();
        ShowValues();
    }

    void ToggleInvert()
    {
        var input = World.Input;
        bool now = !InvertedOf(input.Bindings);
        ApplyLook(input.Bindings, SensitivityOf(input.Bindings), now);
        input.SetBindings(input.Bindings);
        input.SaveBindings();
        Refresh();
    }

    void SetMusic(float v)
    {
        World.Store.SetFloat(VolumeMemory.MusicKey, v);
        // The music plays from its own sources (the menu's slider drives them there): each is set.
        foreach (var src in World.FindObjectsOfType<AudioSource>())
            if (src.channel == AudioChannel.Music) src.volume = v;
        // A menu in the scene has its own music slider; it is moved without notifying, so it
        // follows this one and its own change handler does not run.
        foreach (var menu in World.FindObjectsOfType<SpiderMenu>())
            if (EngineObject.IsAlive(menu.MusicSlider)) menu.MusicSlider!.SetValueWithoutNotify(v);
        ShowValues();
    }

    void SetSound(float v)
    {
        World.Store.SetFloat(VolumeMemory.SoundKey, v);
        // Sounds have one volume on the world's audio, so unlike the music no source has to be set
        // by itself.
        World.Audio.SoundVolume = v;
        foreach (var menu in World.FindObjectsOfType<SpiderMenu>())
            if (EngineObject.IsAlive(menu.VlumeSlider)) menu.VlumeSlider!.SetValueWithoutNotify(v);
        ShowValues();
    }

    void ToggleFullscreen()
    {
        if (World.Services.Get<IDisplaySettings>() is not { } d) return;
        d.Fullscreen = !d.Fullscreen;
        Refresh();
    }

    void ToggleVSync()
    {
        if (World.Services.Get<IDisplaySettings>() is not { } d) return;
        d.VSync = !d.VSync;
        Refresh();
    }

    void NextWindowSize()
    {
        if (World.Services.Get<IDisplaySettings>() is not { } d) return;
        var sizes = d.WindowSizes;
        if (sizes.Count == 0) return;
        // Stays -1 when the window has a size that is not in the list, and the next step then
        // picks the first size. With four sizes, index 3 wraps round to 0 as well.
        int at = -1;
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] == d.WindowSize) at = i;
        var next = sizes[(at + 1) % sizes.Count];
        d.SetWindowSize(next.width, next.height);
        Say(d.Fullscreen ? "The window takes this size when fullscreen is off." : "");
        Refresh();
    }

    // ---------------------------------------------------------------- progress

    void AskReset()
    {
        Confirm?.SetActive(true);
    }

    /// <summary>Erases the banked score, the upgrades, won levels and saved games; settings stay. The menu starts afresh.</summary>
    public void ResetProgress()
    {
        var store = World.Store;
        if (store is KeyValueStore kv)
        {
            // Works on a copy of the keys, so deleting cannot disturb the loop. Prefixes are
            // compared exactly, case included: "Audio.x" stays and "audio.x" is erased. A new
            // setting whose key has none of these prefixes would go with the progress.
            foreach (var key in kv.Keys.ToArray())
                if (!SettingsKeys.Any(p => key.StartsWith(p, StringComparison.Ordinal))) store.DeleteKey(key);
        }
        else World.Log.Write("Options: the store lists no keys; progress not erased");
        store.Save();
        World.Log.Write("Options: progress erased; settings kept");
        Close();
        // The time scale belongs to the world and not to a scene, so a slowed or stopped clock
        // would otherwise follow the game into the menu.
        World.Time.TimeScale = 1f;
        World.Scenes.Load(menuScene);
    }

    // ---------------------------------------------------------------- keys

    protected override void Update()
    {
        if (Panel is null || !Panel || !Panel.ActiveSelf) return;
        var input = World.Input;
        bool fresh = openedThisFrame;
        openedThisFrame = false;
        if (waiting is { } w)
        {
            // The press that chose the cell is not the key it is given.
            if (World.Time.FrameCount <= w.since + 1) return;
            // With a cell chosen in frame 100, frames 100 and 101 are ignored and 102 is the first
            // that can give a key.
            if (!input.TryGetStruckKey(out var key)) return;
            // Escape gives up in every column. Pad button 1 gives up only for a key cell; for a
            // pad cell it is a button like the others and gets bound.
            if (key == "escape" || key == "joystick button 1" && !w.pad) { waiting = null; if (navigation is not null) navigation.Enabled = true; Say(""); Refresh(); return; }
            // Both keys stand for clearing the slot, so neither can be bound from this screen.
            if (key is "backspace" or "delete") key = "";
            Bind(key);
            return;
        }
        // The first update after opening is skipped whatever its frame number, and so is any other
        // in the opening frame.
        if (fresh || World.Time.FrameCount == openedFrame) return;
        bool back = input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1");
        if (!back) return;
        // Goes back one step at a time: with the question up, the first press dismisses it and a
        // second one closes the screen.
        if (Confirm is not null && Confirm.ActiveSelf) Confirm.SetActive(false);
        else Close();
    }
}
