using System.Globalization;
using System.Text;

namespace Silkfang.Engine;

public enum AxisSource { Keys, MouseX, MouseY, Wheel, Gamepad }

/// <summary>
/// One entry of the input table. Several entries may share a name ("Horizontal" from the keys and from a
/// gamepad stick); the axis reads the entry with the largest magnitude, the button is held if any entry is.
/// </summary>
public sealed class InputAxis
{
    public string name = "";
    public AxisSource source = AxisSource.Keys;
    public string positive = "", negative = "", altPositive = "", altNegative = "";
    /// <summary>Gamepad axis name for <see cref="AxisSource.Gamepad"/>.</summary>
    public string axis = "";
    /// <summary>Units per second the value moves towards the pressed direction (keys); scale per pixel (mouse).</summary>
    public float sensitivity = 3f;
    /// <summary>Units per second the value falls back to 0 when nothing is pressed (keys).</summary>
    public float gravity = 3f;
    public float dead = 0.001f;
    /// <summary>Pressing the opposite direction jumps the value to 0 first.</summary>
    public bool snap = true;
    public bool invert;
    /// <summary>The gamepad's buttons of an action (a rebind names the keyboard's or the pad's entry).</summary>
    public bool pad;

    public InputAxis Clone() => (InputAxis)MemberwiseClone();

    /// <summary>The key in the slot <see cref="Input.Rebind"/> names ("positive", "negative", "altPositive", "altNegative"); "" for any other.</summary>
    public string KeyIn(string slot) => slot switch
    {
        "positive" => positive, "negative" => negative, "altPositive" => altPositive, "altNegative" => altNegative, _ => "",
    };
}

/// <summary>The input table: named axes and buttons bound to keys, mouse and gamepad. Data; saved in the store.</summary>
public sealed class InputBindings
{
    public const string StoreKey = "Input.Bindings";

    public readonly List<InputAxis> Entries = new();

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.Keys("Horizontal", "right", "left", "d", "a");
        b.Keys("Vertical", "up", "down", "w", "s");
        b.Keys("Fire1", "left ctrl", "", "mouse 0", "", 1000f, 1000f);
        b.Keys("Fire2", "left alt", "", "mouse 1", "", 1000f, 1000f);
        b.Keys("Fire3", "left shift", "", "mouse 2", "", 1000f, 1000f);
        b.Keys("Jump", "space", "", "", "", 1000f, 1000f);
        b.Keys("Submit", "return", "", "joystick button 0", "", 1000f, 1000f);
        b.Keys("Cancel", "escape", "", "joystick button 1", "", 1000f, 1000f);
        b.Entries.Add(new InputAxis { name = "Mouse X", source = AxisSource.MouseX, sensitivity = 0.1f, dead = 0 });
        b.Entries.Add(new InputAxis { name = "Mouse Y", source = AxisSource.MouseY, sensitivity = 0.1f, dead = 0 });
        b.Entries.Add(new InputAxis { name = "Mouse ScrollWheel", source = AxisSource.Wheel, sensitivity = 0.1f, dead = 0 });
        // Gamepad: left stick moves, right stick looks, A jumps, X and B attack and guard.
        b.Pad("Horizontal", "gamepad left x");
        b.Pad("Vertical", "gamepad left y");
        b.Pad("Mouse X", "gamepad right x");
        b.Pad("Mouse Y", "gamepad right y");
        b.PadButton("Fire1", "joystick button 2");
        b.PadButton("Fire2", "joystick button 1");
        b.PadButton("Jump", "joystick button 0");
        // The rest of the hero's and the windows' actions, each a key and a pad button a player may rebind.
        // Target lock: Tab, or the right stick pressed in.
        b.Button("Lock", "tab", "joystick button 9");
        b.Button("Sprint", "left shift", "joystick button 8");
        b.Button("Dodge", "c", "joystick button 5");
        b.Button("Web", "q", "joystick button 3");
        b.Button("Venom", "f", "joystick button 4");
        // Talk or check: the right trigger, the one pad button play leaves free (A jumps, X bites, B guards).
        b.Button("Interact", "e", "joystick button 11");
        b.Button("Pause", "escape", "joystick button 7", "p");
        b.Button("Minimap", "m");
        b.Button("Help", "h");
        b.Button("Status", "c");
        b.Button("Skills", "k");
        b.Button("Quests", "q");
        b.Button("Bag", "i");
        // Ride a steed or fly: the left trigger, the other button play leaves free.
        b.Button("Ride", "f", "joystick button 10");
        b.Button("SwapWeapon", "r");
        return b;
    }

    /// <summary>An action with a keyboard entry (a key and a second key) and a pad entry.</summary>
    public InputBindings Button(string name, string key, string padButton = "", string secondKey = "") =>
        Keys(name, key, "", secondKey, "", 1000f, 1000f).PadButton(name, padButton);

    /// <summary>A button of keys (up to two) held by name; its value jumps to 1 while held.</summary>
    public InputBindings Keys(string name, string pos, string neg, string altPos, string altNeg, float sens = 3f, float grav = 3f)
    {
        Entries.Add(new InputAxis { name = name, positive = pos, negative = neg, altPositive = altPos, altNegative = altNeg, sensitivity = sens, gravity = grav });
        return this;
    }

    /// <summary>The pad's button for the action <paramref name="name"/>.</summary>
    public InputBindings PadButton(string name, string button)
    {
        Entries.Add(new InputAxis { name = name, positive = button, sensitivity = 1000f, gravity = 1000f, pad = true });
        return this;
    }

    /// <summary>The first entry of <paramref name="name"/> that reads keys from the keyboard (or the pad), or null.</summary>
    public InputAxis? KeysOf(string name, bool pad = false)
    {
        foreach (var e in Entries) if (e.name == name && e.source == AxisSource.Keys && e.pad == pad) return e;
        return null;
    }

    /// <summary>Adds each entry of <paramref name="defaults"/> that this table has no entry like (a game update's new action).</summary>
    public int AddMissing(InputBindings defaults)
    {
        int added = 0;
        foreach (var d in defaults.Entries)
        {
            bool found = false;
            foreach (var e in Entries) if (e.name == d.name && e.source == d.source && e.pad == d.pad) { found = true; break; }
            if (found) continue;
            Entries.Add(d.Clone());
            added++;
        }
        return added;
    }

    void Pad(string name, string axis) =>
        Entries.Add(new InputAxis { name = name, source = AxisSource.Gamepad, axis = axis, sensitivity = 1f, dead = 0.19f });

    public InputBindings Clone()
    {
        var b = new InputBindings();
        foreach (var e in Entries) b.Entries.Add(e.Clone());
        return b;
    }

    /// <summary>One line per entry, fields separated by '|'. Key names never hold '|' or line breaks.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        foreach (var e in Entries)
        {
            sb.Append(e.name).Append('|').Append(e.source).Append('|').Append(e.positive).Append('|').Append(e.negative).Append('|')
              .Append(e.altPositive).Append('|').Append(e.altNegative).Append('|').Append(e.axis).Append('|')
              .Append(e.sensitivity.ToString("R", CultureInfo.InvariantCulture)).Append('|')
              .Append(e.gravity.ToString("R", CultureInfo.InvariantCulture)).Append('|')
              .Append(e.dead.ToString("R", CultureInfo.InvariantCulture)).Append('|')
              .Append(e.snap ? '1' : '0').Append('|').Append(e.invert ? '1' : '0').Append('|').Append(e.pad ? '1' : '0').Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Parses a saved table; null (with the reason) when any line is malformed.</summary>
    public static InputBindings? Parse(string text, out string error)
    {
        error = "";
        var b = new InputBindings();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            if (raw.Length == 0) continue;
            var f = raw.Split('|');
            // Tables saved before the pad's entries were told apart have twelve fields.
            if (f.Length is not (12 or 13) || f[0].Length == 0 || !Enum.TryParse<AxisSource>(f[1], out var src)
                || !float.TryParse(f[7], NumberStyles.Float, CultureInfo.InvariantCulture, out var sens)
                || !float.TryParse(f[8], NumberStyles.Float, CultureInfo.InvariantCulture, out var grav)
                || !float.TryParse(f[9], NumberStyles.Float, CultureInfo.InvariantCulture, out var dead)
                || !float.IsFinite(sens) || !float.IsFinite(grav) || !float.IsFinite(dead))
            {
                error = $"line {lineNo}";
                return null;
            }
            b.Entries.Add(new InputAxis
            {
                name = f[0], source = src, positive = f[2], negative = f[3], altPositive = f[4], altNegative = f[5], axis = f[6],
                sensitivity = sens, gravity = grav, dead = dead, snap = f[10] == "1", invert = f[11] == "1",
                pad = f.Length > 12 ? f[12] == "1" : src == AxisSource.Keys && f[2].StartsWith("joystick", StringComparison.Ordinal),
            });
        }
        if (b.Entries.Count == 0) { error = "no entries"; return null; }
        return b;
    }
}
