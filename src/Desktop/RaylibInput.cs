using System.Numerics;
using System.Text;
using Raylib_cs;
using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad of the window, reported to the engine under its key names. The mouse's
/// left button doubles as a finger while the machine has no touch screen.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    const float StickDeadZone = 0.12f;

    static readonly (KeyboardKey key, string name)[] Keys = BuildKeys();
    static readonly Dictionary<int, string> KeyByCode = Keys.ToDictionary(k => (int)k.key, k => k.name);
    static readonly (MouseButton button, string name)[] MouseButtons =
    {
        (MouseButton.Left, "mouse 0"), (MouseButton.Right, "mouse 1"), (MouseButton.Middle, "mouse 2"),
    };
    // Face buttons in the engine's order: 0 bottom (Jump), 1 right (Fire2), 2 left (Fire1), 3 top; the triggers
    // (which the platform reads as pressed past a tenth of their pull) are 10 and 11.
    static readonly (GamepadButton button, string name)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, "joystick button 0"), (GamepadButton.RightFaceRight, "joystick button 1"),
        (GamepadButton.RightFaceLeft, "joystick button 2"), (GamepadButton.RightFaceUp, "joystick button 3"),
        (GamepadButton.LeftTrigger1, "joystick button 4"), (GamepadButton.RightTrigger1, "joystick button 5"),
        (GamepadButton.MiddleLeft, "joystick button 6"), (GamepadButton.MiddleRight, "joystick button 7"),
        (GamepadButton.LeftThumb, "joystick button 8"), (GamepadButton.RightThumb, "joystick button 9"),
        (GamepadButton.LeftTrigger2, "joystick button 10"), (GamepadButton.RightTrigger2, "joystick button 11"),
        (GamepadButton.LeftFaceUp, "up"), (GamepadButton.LeftFaceDown, "down"),
        (GamepadButton.LeftFaceLeft, "left"), (GamepadButton.LeftFaceRight, "right"),
    };

    readonly StringBuilder typed = new();
    // Fingers of the last frame by the platform's id, to tell a finger that came down from one that moved or lifted.
    readonly Dictionary<int, Vector2> fingers = new(), seen = new();
    bool locked;
    int settle;

    public RaylibInput(World world)
    {
        world.Input.SimulateTouchWithMouse = true;
        world.Input.Backend = this;
        MouseStrikes.Install();
        if (!MouseStrikes.Available) world.Log.Write($"Input: clicks shorter than a frame may be missed ({MouseStrikes.Problem})");
    }

    public void Poll(InputState state)
    {
        foreach (var (key, name) in Keys)
            if (Raylib.IsKeyDown(key)) state.Held.Add(name);
        foreach (var (button, name) in MouseButtons)
            if (Raylib.IsMouseButtonDown(button)) state.Held.Add(name);
        // Presses between frames, let go again or not: the window's queue of struck keys and the mouse's count.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (KeyByCode.TryGetValue(code, out var struck)) state.Pressed.Add(struck);
        for (int b = 0; b < MouseButtons.Length; b++)
            if (MouseStrikes.TakeStrike(b)) state.Pressed.Add(MouseButtons[b].name);

        if (locked)
        {
            // Locking warps the pointer to the window's middle: that jump is not the player turning the camera.
            state.PointerDelta = settle > 0 ? Vector2.Zero : Raylib.GetMouseDelta();
            if (settle > 0) settle--;
            state.Pointer = new Vector2(Raylib.GetScreenWidth() * 0.5f, Raylib.GetScreenHeight() * 0.5f);
        }
        else state.Pointer = Raylib.GetMousePosition();
        state.Wheel = Raylib.GetMouseWheelMove();

        PollGamepad(state);
        PollTouches(state);

        int cp = Raylib.GetCharPressed();
        // A held backspace repeats as typed '\b' characters (its first press arrives as the key going down).
        bool repeat = Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        if (cp != 0 || repeat)
        {
            typed.Clear();
            if (repeat) typed.Append('\b');
            for (; cp != 0; cp = Raylib.GetCharPressed())
                if (cp >= 32 && cp != 127) typed.Append(char.ConvertFromUtf32(cp));
            state.Typed = typed.ToString();
        }
    }

    static void PollGamepad(InputState state)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            if (state.Axes.Count > 0) state.Axes.Clear();
            return;
        }
        foreach (var (button, name) in PadButtons)
            if (Raylib.IsGamepadButtonDown(pad, button)) state.Held.Add(name);
        state.Axes["gamepad left x"] = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        // Raylib's stick y grows downwards; the engine wants up positive.
        state.Axes["gamepad left y"] = -Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        state.Axes["gamepad right x"] = Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        state.Axes["gamepad right y"] = -Dead(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
    }

    /// <summary>
    /// Every finger the platform reports, with its phase. A desktop reports the held left button as one touch at
    /// the pointer: that is left to the engine, whose mouse finger already stands in for it.
    /// </summary>
    void PollTouches(InputState state)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), 10);
        if (n == 1 && Raylib.IsMouseButtonDown(MouseButton.Left)
            && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), Raylib.GetMousePosition()) < 1f) n = 0;
        seen.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !seen.TryAdd(id, p)) continue;
            var phase = !fingers.TryGetValue(id, out var was) ? TouchPhase.Began : was != p ? TouchPhase.Moved : TouchPhase.Stationary;
            state.Touches.Add(new Touch(id, p, phase, phase == TouchPhase.Began ? Vector2.Zero : p - was));
        }
        foreach (var (id, p) in fingers)
            if (!seen.ContainsKey(id)) state.Touches.Add(new Touch(id, p, TouchPhase.Ended));
        fingers.Clear();
        foreach (var (id, p) in seen) fingers[id] = p;
    }

    static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    public void ApplyPointer(bool locked, bool visible)
    {
        if (locked && !this.locked) settle = 2;
        this.locked = locked;
        if (locked) Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }

    static (KeyboardKey, string)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, string)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, ((char)('a' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, ((char)('0' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, "[" + (char)('0' + i) + "]"));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, "f" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        list.AddRange(new (KeyboardKey, string)[]
        {
            (KeyboardKey.Space, "space"), (KeyboardKey.Enter, "return"), (KeyboardKey.KpEnter, "enter"),
            (KeyboardKey.Escape, "escape"), (KeyboardKey.Backspace, "backspace"), (KeyboardKey.Tab, "tab"),
            (KeyboardKey.Delete, "delete"), (KeyboardKey.Insert, "insert"), (KeyboardKey.Home, "home"),
            (KeyboardKey.End, "end"), (KeyboardKey.PageUp, "page up"), (KeyboardKey.PageDown, "page down"),
            (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
            (KeyboardKey.LeftShift, "left shift"), (KeyboardKey.RightShift, "right shift"),
            (KeyboardKey.LeftControl, "left ctrl"), (KeyboardKey.RightControl, "right ctrl"),
            (KeyboardKey.LeftAlt, "left alt"), (KeyboardKey.RightAlt, "right alt"),
            (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "="), (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."),
            (KeyboardKey.Slash, "/"), (KeyboardKey.Semicolon, ";"), (KeyboardKey.Apostrophe, "'"),
            (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"), (KeyboardKey.Backslash, "\\"),
            (KeyboardKey.Grave, "`"), (KeyboardKey.KpAdd, "[+]"), (KeyboardKey.KpSubtract, "[-]"),
            (KeyboardKey.KpMultiply, "[*]"), (KeyboardKey.KpDivide, "[/]"), (KeyboardKey.KpDecimal, "[.]"),
        });
        return list.ToArray();
    }
}
