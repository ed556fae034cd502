using System.Text;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Front;

/// <summary>
/// A line of key hints that names the keys the player has bound: the text on its object is a pattern where
/// "{Web}" stands for the action's first key, "{pad:Web}" for its pad button and "{move}" for the four movement
/// keys ("WASD"). Written again whenever the binding table changes (the options screen rebinds while a level runs).
/// </summary>
public sealed class KeyHintText : Component
{
    /// <summary>The pattern; empty takes the text the object starts with.</summary>
    public string format = "";

    UiText? text;
    int shownVersion = -1;

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        if (string.IsNullOrEmpty(format) && text is not null) format = text.text ?? "";
        Refresh();
    }

    protected override void Update()
    {
        if (World.Input.BindingsVersion != shownVersion) Refresh();
    }

    void Refresh()
    {
        if (text is null || string.IsNullOrEmpty(format)) return;
        var table = World.Input.Bindings;
        shownVersion = World.Input.BindingsVersion;
        text.text = Fill(format, table);
    }

    /// <summary>
    /// The pattern with every token replaced by the keys <paramref name="table"/> binds; an unknown token stays as
    /// written. With <paramref name="pad"/> an action's token names its pad button, or its key when the pad has none.
    /// </summary>
    public static string Fill(string? pattern, InputBindings table, bool pad = false)
    {
        if (string.IsNullOrEmpty(pattern)) return "";
        var sb = new StringBuilder(pattern.Length + 16);
        int i = 0;
        while (i < pattern.Length)
        {
            int open = pattern.IndexOf('{', i);
            int close = open < 0 ? -1 : pattern.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(pattern, i, pattern.Length - i); break; }
            sb.Append(pattern, i, open - i);
            string token = pattern[(open + 1)..close];
            sb.Append((pad ? PadFirst(token, table) : null) ?? Token(token, table) ?? pattern[open..(close + 1)]);
            i = close + 1;
        }
        return sb.ToString();
    }

    static string? Token(string token, InputBindings table)
    {
        if (token == "move") return Move(table);
        bool pad = token.StartsWith("pad:", StringComparison.Ordinal);
        string action = pad ? token[4..] : token;
        var row = GameActions.Rows.FirstOrDefault(r => r.Action == action);
        if (row is null) return null;
        var entry = table.KeysOf(action, pad);
        if (entry is null) return Unbound;
        string key = pad ? entry.positive : First(entry, row);
        return string.IsNullOrEmpty(key) ? Unbound : Short(key, pad);
    }

    static string? PadFirst(string token, InputBindings table)
    {
        if (token == "move" || token.StartsWith("pad:", StringComparison.Ordinal)) return null;
        var entry = GameActions.Rows.Any(r => r.Action == token) ? table.KeysOf(token, pad: true) : null;
        return string.IsNullOrEmpty(entry?.positive) ? null : Short(entry.positive, pad: true);
    }

    const string Unbound = "(no key)";

    // The key a player reads first for the action: the options screen's first column, else its second.
    static string First(InputAxis entry, GameActions.Row row)
    {
        string a = entry.KeyIn(row.FirstSlot), b = entry.KeyIn(row.SecondSlot);
        return a.Length > 0 ? a : b;
    }

    // The hint's order: W A S D.
    static readonly GameActions.Row[] MoveRows = [GameActions.MoveForward, GameActions.MoveLeft, GameActions.MoveBack, GameActions.MoveRight];

    static string Move(InputBindings table)
    {
        string[] keys = new string[4];
        int k = 0;
        foreach (var row in MoveRows)
        {
            var e = table.KeysOf(row.Action);
            keys[k++] = e is null ? "" : Short(First(e, row), pad: false);
        }
        // "WASD" when each is a letter, "Up/Left/Down/Right" otherwise.
        return keys.All(x => x.Length == 1) ? string.Concat(keys) : string.Join('/', keys.Select(x => x.Length == 0 ? "-" : x));
    }

    // The hint line's short names: "click", "Shift", "X" for the pad's X.
    static string Short(string key, bool pad) => key switch
    {
        "" => Unbound,
        "mouse 0" => "click",
        "mouse 1" => "right-click",
        "mouse 2" => "middle-click",
        "left shift" or "right shift" => "Shift",
        "left ctrl" or "right ctrl" => "Ctrl",
        "left alt" or "right alt" => "Alt",
        _ => pad && GameActions.Show(key) is var s && s.StartsWith("Pad ", StringComparison.Ordinal) ? s[4..] : GameActions.Show(key),
    };
}

/// <summary>
/// A prompt that names a bound key ("Press [{Ride}] to ride."), the pad's button while the pad is the input in use,
/// written again only when the binding table or the input in use changes, so a prompt drawn every frame costs nothing.
/// </summary>
public sealed class BoundPrompt(string pattern)
{
    int version = -1;
    bool pad;
    string text = "";

    public string Pattern => pattern;

    /// <summary>A designer's text with its keys named, through <paramref name="cache"/> (made again when the text changes).</summary>
    public static string Of(ref BoundPrompt? cache, string? designerText, Input input)
    {
        if (string.IsNullOrEmpty(designerText)) return designerText ?? "";
        if (cache is null || !ReferenceEquals(cache.Pattern, designerText)) cache = new BoundPrompt(designerText);
        return cache.For(input);
    }

    public string For(Input input)
    {
        if (input.BindingsVersion != version || input.PadInUse != pad)
        {
            var table = input.Bindings;
            version = input.BindingsVersion;
            pad = input.PadInUse;
            text = KeyHintText.Fill(pattern, table, pad);
        }
        return text;
    }
}
