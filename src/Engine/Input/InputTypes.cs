using System.Collections.Concurrent;
using System.Numerics;

namespace Silkfang.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels, origin top left, y down.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;

    public Touch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default, int tapCount = 1)
    {
        this.fingerId = fingerId; this.position = position; this.phase = phase; deltaPosition = delta; this.tapCount = tapCount;
    }
}

/// <summary>
/// What a backend reports each frame. The engine clears <see cref="Held"/>, <see cref="Pressed"/>,
/// <see cref="Touches"/>, <see cref="Wheel"/>, <see cref="Typed"/> and <see cref="PointerDelta"/> before polling;
/// the pointer position and gamepad axes persist until the backend changes them.
/// </summary>
public sealed class InputState
{
    /// <summary>Key names held down now: "a", "space", "left shift", "mouse 0", "joystick button 0"...</summary>
    public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys and buttons that went down at some moment since the last poll, held now or not: a tap on a touchpad
    /// or a key struck and let go between two frames is here but not in <see cref="Held"/>.
    /// </summary>
    public readonly HashSet<string> Pressed = new(StringComparer.Ordinal);
    /// <summary>Pointer in pixels, origin top left.</summary>
    public Vector2 Pointer;
    /// <summary>Pointer motion this frame when the backend measures it itself (locked cursor); else null and the engine differences positions.</summary>
    public Vector2? PointerDelta;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float Wheel;
    /// <summary>Gamepad axes by name ("gamepad left x", "gamepad left y" (up positive), "gamepad right x", "gamepad right y"), in [-1, 1].</summary>
    public readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    public readonly List<Touch> Touches = new();
    /// <summary>Characters typed this frame (for text fields); control keys come through <see cref="Held"/>.</summary>
    public string Typed = "";
}

/// <summary>Feeds the input of a world: the desktop host polls the window, tests use <see cref="ScriptedInput"/>.</summary>
public interface IInputBackend
{
    /// <summary>Called at the start of every frame; writes the current device state.</summary>
    void Poll(InputState state);
    /// <summary>The game locked or freed, showed or hid the pointer.</summary>
    void ApplyPointer(bool locked, bool visible);
}

/// <summary>Key codes for code that lists keys; each maps to an input key name.</summary>
public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
    Mouse0 = 323, Mouse1, Mouse2,
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
}

/// <summary>The canonical key names ("left shift", "up", "mouse 0"), with the aliases players and designers type.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, string> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["enter"] = "return", ["esc"] = "escape", ["spacebar"] = " ", ["leftshift"] = "left shift",
        ["rightshift"] = "right shift", ["shift"] = "left shift", ["leftctrl"] = "left ctrl", ["left control"] = "left ctrl",
        ["rightctrl"] = "right ctrl", ["right control"] = "right ctrl", ["ctrl"] = "left ctrl", ["leftalt"] = "left alt",
        ["rightalt"] = "right alt", ["alt"] = "left alt", ["uparrow"] = "up", ["downarrow"] = "down",
        ["leftarrow"] = "left", ["rightarrow"] = "right", ["up arrow"] = "up", ["down arrow"] = "down",
        ["left arrow"] = "left", ["right arrow"] = "right", ["del"] = "delete", ["mouse0"] = "mouse 0",
        ["mouse1"] = "mouse 1", ["mouse2"] = "mouse 2",
    };

    // Read on every key query of every frame, by every world at once in the tests: lock-free once a name is known.
    static readonly ConcurrentDictionary<string, string> normalised = new(StringComparer.Ordinal);
    static int remembered;

    /// <summary>Lower-case canonical name; unknown names pass through lower-cased and trimmed.</summary>
    public static string Normalize(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (normalised.TryGetValue(name, out var done)) return done;
        string n = name.Trim().ToLowerInvariant();
        if (n.Length == 0 && name.Length > 0) n = "space";
        if (aliases.TryGetValue(n, out var a)) n = a == " " ? "space" : a;
        if (n.StartsWith("alpha", StringComparison.Ordinal) && n.Length == 6 && char.IsDigit(n[5])) n = n[5..];
        if (n.StartsWith("keypad", StringComparison.Ordinal) && n.Length == 7 && char.IsDigit(n[6])) n = "[" + n[6] + "]";
        // Bounded, so names made up at run time cannot grow it without end.
        if (Volatile.Read(ref remembered) < 4096 && normalised.TryAdd(name, n)) Interlocked.Increment(ref remembered);
        return n;
    }

    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "",
        KeyCode.Backspace => "backspace", KeyCode.Tab => "tab", KeyCode.Return => "return", KeyCode.Escape => "escape",
        KeyCode.Space => "space", KeyCode.Delete => "delete",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => Digit[(int)key - (int)KeyCode.Alpha0],
        >= KeyCode.A and <= KeyCode.Z => Letter[(int)key - (int)KeyCode.A],
        KeyCode.UpArrow => "up", KeyCode.DownArrow => "down", KeyCode.RightArrow => "right", KeyCode.LeftArrow => "left",
        >= KeyCode.F1 and <= KeyCode.F12 => Fn[(int)key - (int)KeyCode.F1],
        KeyCode.RightShift => "right shift", KeyCode.LeftShift => "left shift",
        KeyCode.RightControl => "right ctrl", KeyCode.LeftControl => "left ctrl",
        KeyCode.RightAlt => "right alt", KeyCode.LeftAlt => "left alt",
        >= KeyCode.Mouse0 and <= KeyCode.Mouse2 => Mouse[(int)key - (int)KeyCode.Mouse0],
        >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton11 => Pad[(int)key - (int)KeyCode.JoystickButton0],
        _ => key.ToString().ToLowerInvariant(),
    };

    static readonly string[] Digit = Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Letter = Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString()).ToArray();
    static readonly string[] Fn = Enumerable.Range(1, 12).Select(i => "f" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Mouse = ["mouse 0", "mouse 1", "mouse 2"];
    static readonly string[] Pad = Enumerable.Range(0, 12).Select(i => "joystick button " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
