using System.Numerics;

namespace Silkfang.Engine;

/// <summary>Named axes, buttons, keys, touches and the pointer of one world, fed by a backend.</summary>
public sealed class Input
{
    readonly World world;
    internal Input(World world) => this.world = world;

    /// <summary>Smoothed value and button state of one named axis, rebuilt when the table changes.</summary>
    sealed class AxisRuntime
    {
        public readonly string name;
        public readonly List<InputAxis> entries = new();
        public float[] values = [];
        public float raw, value;
        public bool held, wasHeld;
        public AxisRuntime(string name) => this.name = name;
    }

    readonly InputState state = new();
    readonly HashSet<string> held = new(StringComparer.Ordinal), prevHeld = new(StringComparer.Ordinal);
    // Presses seen between two polls that are owed a frame of their own (reported held on the next frame).
    readonly HashSet<string> owed = new(StringComparer.Ordinal);
    readonly Dictionary<string, AxisRuntime> axes = new(StringComparer.Ordinal);
    readonly List<AxisRuntime> axisList = new();
    readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> virtualButtons = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly List<Touch> touches = new();
    InputBindings bindings = InputBindings.Defaults();
    IInputBackend? backend;
    Vector2 prevPointer, pointerDelta;
    bool pointerLocked, pointerVisible = true, firstPoll = true, mouseTouchDown, clickIsFinger, bindingsChosen;

    /// <summary>The device feed; null reads as nothing pressed. The desktop host sets the window's, tests a <see cref="ScriptedInput"/>.</summary>
    public IInputBackend? Backend
    {
        get => backend;
        set { backend = value; backend?.ApplyPointer(pointerLocked, pointerVisible); }
    }

    /// <summary>Installs a fresh scripted backend and returns it.</summary>
    public ScriptedInput UseScripted()
    {
        var s = new ScriptedInput();
        Backend = s;
        return s;
    }

    // ---------------------------------------------------------------- bindings

    /// <summary>The live input table. Change it through <see cref="SetBindings"/> or <see cref="Rebind"/>.</summary>
    public InputBindings Bindings { get { EnsureBindings(); return bindings; } }

    /// <summary>The player's saved bindings replace the defaults on first use (the host has put its store in place by then).</summary>
    void EnsureBindings()
    {
        if (bindingsChosen) return;
        bindings = DefaultBindings();
        axisList.Clear();
        LoadBindings();
    }

    /// <summary>
    /// The table a new player starts with and a reset goes back to: the engine's own until the game gives its
    /// table of every action. A saved table gains the actions it lacks from it.
    /// </summary>
    public Func<InputBindings> DefaultBindings { get; set; } = InputBindings.Defaults;

    public void SetBindings(InputBindings table)
    {
        bindingsChosen = true;
        bindings = table ?? DefaultBindings();
        RebuildAxes();
    }

    /// <summary>
    /// Points one key slot of the entry named <paramref name="axisName"/> that reads the keyboard (or, with
    /// <paramref name="pad"/>, the pad's buttons) at a new key; an empty key name clears the slot.
    /// </summary>
    public bool Rebind(string axisName, string slot, string keyName, bool pad = false)
    {
        string key = KeyNames.Normalize(keyName);
        if (key.Contains('|') || key.Contains('\n')) { world.Log.Write($"Input: key name \"{keyName}\" refused"); return false; }
        EnsureBindings();
        bool any = false;
        foreach (var e in bindings.Entries)
        {
            if (e.name != axisName || e.source != AxisSource.Keys || e.pad != pad) continue;
            switch (slot)
            {
                case "positive": e.positive = key; break;
                case "negative": e.negative = key; break;
                case "altPositive": e.altPositive = key; break;
                case "altNegative": e.altNegative = key; break;
                default: world.Log.Write($"Input: unknown binding slot \"{slot}\""); return false;
            }
            any = true;
            break;
        }
        if (!any) world.Log.Write($"Input: no key binding named \"{axisName}\"");
        else RebuildAxes();
        return any;
    }

    public void SaveBindings()
    {
        EnsureBindings();
        world.Store.SetString(InputBindings.StoreKey, bindings.Serialize());
        world.Store.Save();
    }

    /// <summary>Reads the saved table; a missing one keeps the current table, a corrupt one is logged and the defaults stay.</summary>
    public void LoadBindings()
    {
        bindingsChosen = true;
        if (!world.Store.HasKey(InputBindings.StoreKey)) return;
        var parsed = InputBindings.Parse(world.Store.GetString(InputBindings.StoreKey), out var error);
        if (parsed is null)
        {
            world.Log.Write($"Input: saved bindings unreadable ({error}); using the defaults");
            SetBindings(DefaultBindings());
            return;
        }
        parsed.AddMissing(DefaultBindings());
        SetBindings(parsed);
    }

    public void ResetBindings() => SetBindings(DefaultBindings());

    /// <summary>
    /// The first key, mouse button or pad button that went down this frame (for binding an action to it);
    /// false when none did.
    /// </summary>
    public bool TryGetStruckKey(out string key)
    {
        foreach (var k in held)
            if (!prevHeld.Contains(k)) { key = k; return true; }
        key = "";
        return false;
    }

    /// <summary>Counts the binding table's changes, so what names the bound keys knows when to read them again.</summary>
    public int BindingsVersion { get; private set; }

    void RebuildAxes()
    {
        BindingsVersion++;
        // Keep smoothing state across a rebind of the same names.
        var old = new Dictionary<string, AxisRuntime>(axes, StringComparer.Ordinal);
        axes.Clear();
        axisList.Clear();
        foreach (var e in bindings.Entries)
        {
            e.positive = KeyNames.Normalize(e.positive); e.negative = KeyNames.Normalize(e.negative);
            e.altPositive = KeyNames.Normalize(e.altPositive); e.altNegative = KeyNames.Normalize(e.altNegative);
            if (!axes.TryGetValue(e.name, out var rt))
            {
                rt = new AxisRuntime(e.name);
                if (old.TryGetValue(e.name, out var o)) { rt.value = o.value; rt.held = o.held; rt.wasHeld = o.wasHeld; }
                axes[e.name] = rt;
                axisList.Add(rt);
            }
            rt.entries.Add(e);
        }
        foreach (var rt in axisList) rt.values = new float[rt.entries.Count];
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Start of a frame: the backend's state becomes this frame's input.</summary>
    internal void BeginFrame(float unscaledDt)
    {
        EnsureBindings();
        if (axisList.Count == 0) RebuildAxes();
        state.Held.Clear();
        state.Pressed.Clear();
        state.Touches.Clear();
        state.Wheel = 0;
        state.Typed = "";
        state.PointerDelta = null;
        backend?.Poll(state);

        prevHeld.Clear();
        foreach (var k in held) prevHeld.Add(k);
        held.Clear();
        foreach (var k in state.Held) held.Add(KeyNames.Normalize(k));
        KeepEdges();
        if (PointerBlocked)
        {
            held.Remove("mouse 0"); held.Remove("mouse 1"); held.Remove("mouse 2");
            state.Touches.Clear();
            state.Wheel = 0;
        }

        pointerDelta = state.PointerDelta ?? (firstPoll ? Vector2.Zero : state.Pointer - prevPointer);
        if (!MathX.IsFinite(new Vector3(pointerDelta, 0))) pointerDelta = Vector2.Zero;
        prevPointer = state.Pointer;
        firstPoll = false;

        touches.Clear();
        touches.AddRange(state.Touches);
        NoteTouchInUse();
        NotePadInUse();
        clickIsFinger = false;
        if (SimulateTouchWithMouse && state.Touches.Count == 0) AddMouseTouch();

        foreach (var rt in axisList) StepAxis(rt, unscaledDt);
    }

    /// <summary>
    /// No press is lost between frames: a key or button struck and let go since the last poll reads as held for
    /// this frame (down now, up on the next); one let go and struck again reads as up now and down on the next.
    /// </summary>
    void KeepEdges()
    {
        foreach (var k in owed) held.Add(k);
        owed.Clear();
        foreach (var raw in state.Pressed)
        {
            var k = KeyNames.Normalize(raw);
            if (k.Length == 0) continue;
            // Up last frame: down this frame, whether it is still held or was already let go.
            if (!prevHeld.Contains(k)) { held.Add(k); continue; }
            // Held last frame and struck anew since: this frame shows it up, the next one down again.
            held.Remove(k);
            owed.Add(k);
        }
    }

    void AddMouseTouch()
    {
        bool down = held.Contains("mouse 0"), was = prevHeld.Contains("mouse 0");
        if (!down && !was) { mouseTouchDown = false; return; }
        TouchPhase phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended
            : pointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        if (phase == TouchPhase.Began) mouseTouchDown = clickIsFinger = true;
        if (!mouseTouchDown) return;
        touches.Add(new Touch(MouseTouchId, state.Pointer, phase, pointerDelta));
        if (phase == TouchPhase.Ended) mouseTouchDown = false;
    }

    void StepAxis(AxisRuntime rt, float dt)
    {
        float best = 0, bestRaw = 0;
        bool anyHeld = false;
        for (int i = 0; i < rt.entries.Count; i++)
        {
            var e = rt.entries[i];
            float v = rt.values[i], raw;
            switch (e.source)
            {
                case AxisSource.Keys:
                {
                    bool p = IsHeld(e.positive) || IsHeld(e.altPositive);
                    bool n = IsHeld(e.negative) || IsHeld(e.altNegative);
                    anyHeld |= p || n;
                    raw = (p ? 1f : 0f) - (n ? 1f : 0f);
                    if (raw != 0)
                    {
                        if (e.snap && v != 0 && MathF.Sign(v) != MathF.Sign(raw)) v = 0;
                        v = MathX.MoveTowards(v, raw, e.sensitivity * dt);
                    }
                    else v = MathX.MoveTowards(v, 0, e.gravity * dt);
                    break;
                }
                case AxisSource.MouseX: raw = v = pointerDelta.X * e.sensitivity; break;
                // The pointer's y grows downwards; moving the mouse up looks up.
                case AxisSource.MouseY: raw = v = -pointerDelta.Y * e.sensitivity; break;
                case AxisSource.Wheel: raw = v = state.Wheel * e.sensitivity; break;
                default:
                {
                    float a = state.Axes.TryGetValue(e.axis, out var av) && float.IsFinite(av) ? MathX.Clamp(av, -1f, 1f) : 0f;
                    if (MathF.Abs(a) < e.dead) a = 0;
                    raw = v = a;
                    anyHeld |= MathF.Abs(a) > 0.5f;
                    break;
                }
            }
            rt.values[i] = v;
            if (e.invert) { v = -v; raw = -raw; }
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
            if (MathF.Abs(raw) > MathF.Abs(bestRaw)) bestRaw = raw;
        }
        if (MathF.Abs(best) < 1e-6f) best = 0;
        rt.value = best;
        rt.raw = bestRaw;
        rt.wasHeld = rt.held;
        rt.held = anyHeld || (virtualButtons.TryGetValue(rt.name, out var vb) && vb);
    }

    bool IsHeld(string key) => key.Length != 0 && held.Contains(key);

    AxisRuntime? Axis(string name)
    {
        if (axisList.Count == 0) RebuildAxes();
        if (name is not null && axes.TryGetValue(name, out var rt)) return rt;
        if (name is not null && warned.Add(name)) world.Log.Write($"Input axis \"{name}\" is not set up");
        return null;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Smoothed axis in [-1, 1] (mouse axes are pointer deltas); a virtual axis takes its place while set.</summary>
    public float GetAxis(string name)
    {
        if (name is not null && virtualAxes.TryGetValue(name, out var v)) return v;
        return Axis(name!)?.value ?? 0f;
    }

    /// <summary>Unsmoothed axis: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name)
    {
        if (name is not null && virtualAxes.TryGetValue(name, out var v)) return v;
        return Axis(name!)?.raw ?? 0f;
    }

    /// <summary>Held: any key of the entry (either direction of an axis), or its virtual button.</summary>
    public bool GetButton(string name) => Axis(name)?.held ?? false;
    public bool GetButtonDown(string name) { var a = Axis(name); return a is not null && a.held && !a.wasHeld; }
    public bool GetButtonUp(string name) { var a = Axis(name); return a is not null && !a.held && a.wasHeld; }

    public bool GetKey(string keyName) => held.Contains(KeyNames.Normalize(keyName));
    public bool GetKeyDown(string keyName) { var k = KeyNames.Normalize(keyName); return held.Contains(k) && !prevHeld.Contains(k); }
    public bool GetKeyUp(string keyName) { var k = KeyNames.Normalize(keyName); return !held.Contains(k) && prevHeld.Contains(k); }
    public bool GetKey(KeyCode key) => GetKey(KeyNames.Of(key));
    public bool GetKeyDown(KeyCode key) => GetKeyDown(KeyNames.Of(key));
    public bool GetKeyUp(KeyCode key) => GetKeyUp(KeyNames.Of(key));

    public bool GetMouseButton(int button) => button is >= 0 and <= 2 && GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => button is >= 0 and <= 2 && GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => button is >= 0 and <= 2 && GetKeyUp(MouseKey(button));
    static string MouseKey(int b) => b == 0 ? "mouse 0" : b == 1 ? "mouse 1" : "mouse 2";

    public bool AnyKey => held.Count > 0;
    public bool AnyKeyDown { get { foreach (var k in held) if (!prevHeld.Contains(k)) return true; return false; } }

    /// <summary>
    /// True from the first finger the screen reports (not the mouse standing in for one) until a key, a button or the
    /// mouse is used again: what the player is playing with now.
    /// </summary>
    public bool TouchInUse { get; private set; }

    void NoteTouchInUse()
    {
        bool fingerDown = false;
        foreach (var t in state.Touches)
        {
            if (t.phase == TouchPhase.Began) { TouchInUse = true; return; }
            if (t.phase is TouchPhase.Moved or TouchPhase.Stationary) fingerDown = true;
        }
        if (TouchInUse && !fingerDown && (AnyKeyDown || pointerDelta.LengthSquared() > 4f || state.Wheel != 0)) TouchInUse = false;
    }

    /// <summary>
    /// True from a pad button pressed or a pad stick pushed until a key, the mouse, the wheel or a finger is used
    /// again: prompts then name the pad's button instead of the key. The d-pad reads as the arrow keys, so it
    /// changes nothing either way.
    /// </summary>
    public bool PadInUse { get; private set; }

    void NotePadInUse()
    {
        foreach (var k in held)
        {
            if (prevHeld.Contains(k)) continue;
            if (k.StartsWith("joystick button", StringComparison.Ordinal)) { PadInUse = true; return; }
        }
        foreach (var (name, value) in state.Axes)
            if (MathF.Abs(value) > 0.5f && name.StartsWith("gamepad", StringComparison.Ordinal)) { PadInUse = true; return; }
        if (!PadInUse) return;
        // A finger counts only as it lands: touch-in-use outlives the finger, and a stick push does not end it.
        if (state.Wheel != 0 || pointerDelta.LengthSquared() > 4f || FingerLanded()) { PadInUse = false; return; }
        foreach (var k in held)
            if (!prevHeld.Contains(k) && k is not ("up" or "down" or "left" or "right")) { PadInUse = false; return; }
    }

    bool FingerLanded()
    {
        foreach (var t in state.Touches) if (t.phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Characters typed this frame.</summary>
    public string InputString => state.Typed ?? "";

    // ---------------------------------------------------------------- virtual axes (on-screen sticks)

    /// <summary>An on-screen stick's value; while set it replaces the device axis of that name.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (name is null) return;
        virtualAxes[name] = float.IsFinite(value) ? MathX.Clamp(value, -1f, 1f) : 0f;
    }

    public void ClearVirtualAxis(string name) { if (name is not null) virtualAxes.Remove(name); }
    public bool HasVirtualAxis(string name) => name is not null && virtualAxes.ContainsKey(name);

    /// <summary>An on-screen button held for a named button ("Jump"); read from the next frame on.</summary>
    public void SetVirtualButton(string name, bool down) { if (name is not null) virtualButtons[name] = down; }

    // ---------------------------------------------------------------- pointer and touches

    /// <summary>Pointer in pixels, origin top left, y down.</summary>
    public Vector2 PointerPosition => state.Pointer;
    public Vector2 PointerDelta => pointerDelta;
    public float ScrollDelta => state.Wheel;

    public bool PointerLocked
    {
        get => pointerLocked;
        set { if (pointerLocked == value) return; pointerLocked = value; PointerLockChangedAt = world.Time.UnscaledTime; backend?.ApplyPointer(pointerLocked, pointerVisible); }
    }

    /// <summary>Unscaled time the pointer was last locked or freed (the platform moves it by itself just after).</summary>
    public double PointerLockChangedAt { get; private set; } = double.NegativeInfinity;

    public bool PointerVisible
    {
        get => pointerVisible;
        set { if (pointerVisible == value) return; pointerVisible = value; backend?.ApplyPointer(pointerLocked, pointerVisible); }
    }

    /// <summary>Frees and shows the pointer (a window opens) or locks and hides it (play resumes).</summary>
    public void SetPointerFree(bool free)
    {
        PointerLocked = !free;
        PointerVisible = free;
    }

    /// <summary>While set, the game sees no mouse buttons, wheel or touches (a full-screen ad takes them).</summary>
    public bool PointerBlocked { get; set; }

    public const int MouseTouchId = 1;

    /// <summary>Desktop stand-in for a touch screen: the left button acts as finger <see cref="MouseTouchId"/> when there are no real touches.</summary>
    public bool SimulateTouchWithMouse { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// The left button went down this frame and is not also a finger that began in <see cref="Touches"/>: a screen
    /// control that answers both fingers and clicks takes this, so one click presses it once.
    /// </summary>
    public bool ClickApartFromTouches => GetMouseButtonDown(0) && !clickIsFinger;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => index >= 0 && index < touches.Count ? touches[index] : default;

    /// <summary>True when the primary button went down this frame, or a touch began.</summary>
    internal bool PressedThisFrame(out Vector2 at)
    {
        if (GetKeyDown("mouse 0")) { at = state.Pointer; return true; }
        foreach (var t in state.Touches)
            if (t.phase == TouchPhase.Began) { at = t.position; return true; }
        at = state.Pointer;
        return false;
    }

    internal bool ReleasedThisFrame(out Vector2 at)
    {
        if (GetKeyUp("mouse 0")) { at = state.Pointer; return true; }
        foreach (var t in state.Touches)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) { at = t.position; return true; }
        at = state.Pointer;
        return false;
    }

    /// <summary>
    /// Every point held down now: the primary button's, then each finger still on the screen (a thumb on a
    /// button while another steers a stick). Fills <paramref name="into"/> and returns how many it holds.
    /// </summary>
    internal int HeldPoints(Span<Vector2> into)
    {
        int n = 0;
        if (n < into.Length && held.Contains("mouse 0")) into[n++] = state.Pointer;
        foreach (var t in state.Touches)
        {
            if (n >= into.Length) break;
            if (t.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) into[n++] = t.position;
        }
        return n;
    }

    /// <summary>Primary button or a touch held (positions of the first such).</summary>
    internal bool PrimaryHeld(out Vector2 at)
    {
        if (held.Contains("mouse 0")) { at = state.Pointer; return true; }
        foreach (var t in state.Touches)
            if (t.phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) { at = t.position; return true; }
        at = state.Pointer;
        return false;
    }
}
