namespace Silkfang.Engine;

/// <summary>Plain log lines. Tests read <see cref="Lines"/>; the desktop host adds sinks.</summary>
public sealed class Log
{
    const int MaxKept = 20000;
    readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Called for every line written (console, log file).</summary>
    public event Action<string>? Written;

    /// <summary>
    /// Appends a line. Control characters and the characters that change the direction of text are written as
    /// codes: a name, an address or any other outside text in the line can neither start a forged line nor
    /// make the rest of it read backwards.
    /// </summary>
    public void Write(string line)
    {
        line = LogText.Escape(line ?? "");
        if (lines.Count >= MaxKept) lines.RemoveRange(0, MaxKept / 2);
        lines.Add(line);
        Written?.Invoke(line);
    }

    public bool Contains(string line) => lines.Contains(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
    public void Clear() => lines.Clear();
}

/// <summary>Makes outside text safe inside one log line.</summary>
public static class LogText
{
    /// <summary>True for the characters that turn or embed the direction of the text after them.</summary>
    public static bool ChangesDirection(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');

    static bool NeedsCode(char c) => char.IsControl(c) || ChangesDirection(c);

    /// <summary>The text with control and direction characters written as \uXXXX.</summary>
    public static string Escape(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++) if (NeedsCode(text[i])) { first = i; break; }
        if (first < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsCode(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
