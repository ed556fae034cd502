using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// Input for tests and replays: hold, release and tap keys, move and click the pointer, push sticks and touch.
/// Changes take effect when the world next steps (input is read at the start of a frame).
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> taps = new(StringComparer.Ordinal);
    readonly List<string> tapKeys = new();
    readonly HashSet<string> quick = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly Dictionary<int, Touch> fingers = new();
    readonly List<Touch> oneFrameTouches = new();
    readonly List<int> endedFingers = new();
    Vector2 pointer;
    float wheel;
    string typed = "";

    public bool Locked { get; private set; }
    public bool Visible { get; private set; } = true;

    /// <summary>Held from the next frame until released.</summary>
    public ScriptedInput Hold(string key) { held.Add(KeyNames.Normalize(key)); return this; }
    public ScriptedInput Release(string key) { held.Remove(KeyNames.Normalize(key)); return this; }
    public ScriptedInput ReleaseAll() { held.Clear(); taps.Clear(); quick.Clear(); return this; }

    /// <summary>Held for exactly one frame (down on the next frame, up on the one after).</summary>
    public ScriptedInput Tap(string key) { taps[KeyNames.Normalize(key)] = 0; return this; }

    /// <summary>Struck and let go between two frames (a touchpad tap): the next poll reports it pressed but not held.</summary>
    public ScriptedInput QuickTap(string key) { quick.Add(KeyNames.Normalize(key)); return this; }

    /// <summary>Moves the pointer there and taps the left button between two frames.</summary>
    public ScriptedInput QuickClick(float x, float y)
    {
        pointer = new Vector2(x, y);
        return QuickTap("mouse 0");
    }

    /// <summary>A gamepad axis ("gamepad left x") held at a value until changed.</summary>
    public ScriptedInput SetAxis(string axis, float value) { axes[axis] = value; return this; }

    public ScriptedInput MovePointer(float x, float y) { pointer = new Vector2(x, y); return this; }
    public ScriptedInput MovePointer(Vector2 p) { pointer = p; return this; }

    /// <summary>Moves the pointer there and clicks the left button for one frame.</summary>
    public ScriptedInput Click(float x, float y, int button = 0)
    {
        pointer = new Vector2(x, y);
        return Tap(button == 0 ? "mouse 0" : button == 1 ? "mouse 1" : "mouse 2");
    }

    public ScriptedInput Scroll(float notches) { wheel += notches; return this; }
    public ScriptedInput Type(string text) { typed += text; return this; }

    /// <summary>Puts a finger down; it reads Began next frame and Stationary or Moved after that until lifted.</summary>
    public ScriptedInput TouchDown(int fingerId, Vector2 at)
    {
        fingers[fingerId] = new Touch(fingerId, at, TouchPhase.Began);
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 to)
    {
        if (fingers.TryGetValue(fingerId, out var t))
        {
            t.deltaPosition = to - t.position;
            t.position = to;
            if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
            fingers[fingerId] = t;
        }
        return this;
    }

    public ScriptedInput TouchUp(int fingerId)
    {
        if (fingers.TryGetValue(fingerId, out var t)) { t.phase = TouchPhase.Ended; fingers[fingerId] = t; }
        return this;
    }

    /// <summary>A raw touch for one frame, exactly as given.</summary>
    public ScriptedInput AddTouch(Touch t) { oneFrameTouches.Add(t); return this; }

    void IInputBackend.Poll(InputState s)
    {
        foreach (var k in held) s.Held.Add(k);
        foreach (var k in quick) s.Pressed.Add(k);
        quick.Clear();
        tapKeys.Clear();
        tapKeys.AddRange(taps.Keys);
        foreach (var k in tapKeys)
        {
            if (taps[k] == 0) { s.Held.Add(k); taps[k] = 1; }
            else taps.Remove(k);
        }
        s.Pointer = pointer;
        s.Wheel = wheel;
        wheel = 0;
        s.Typed = typed;
        typed = "";
        s.Axes.Clear();
        foreach (var (k, v) in axes) s.Axes[k] = v;
        endedFingers.Clear();
        foreach (var (id, t) in fingers)
        {
            s.Touches.Add(t);
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) endedFingers.Add(id);
        }
        foreach (var id in endedFingers) fingers.Remove(id);
        endedFingers.Clear();
        endedFingers.AddRange(fingers.Keys);
        foreach (var id in endedFingers)
        {
            var t = fingers[id];
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            fingers[id] = t;
        }
        s.Touches.AddRange(oneFrameTouches);
        oneFrameTouches.Clear();
    }

    void IInputBackend.ApplyPointer(bool locked, bool visible)
    {
        Locked = locked;
        Visible = visible;
    }
}
