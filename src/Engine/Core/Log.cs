namespace Silkfang.Engine;

/// <summary>Plain log lines. Tests read <see cref="Lines"/>; the desktop host adds sinks.</summary>
public sealed class Log
{
    const int MaxKept = 20000;
    readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Called for every line written (console, log file).</summary>
    public event Action<string>? Written;

    public void Write(string line)
    {
        if (lines.Count >= MaxKept) lines.RemoveRange(0, MaxKept / 2);
        lines.Add(line);
        Written?.Invoke(line);
    }

    public bool Contains(string line) => lines.Contains(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
    public void Clear() => lines.Clear();
}
