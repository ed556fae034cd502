using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>One thing wrong with a content file: where it is (file, line, object and field) and what is wrong.</summary>
public sealed record ContentProblem(string File, int Line, string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {Where}: {Message}";
}

/// <summary>
/// Collects the problems found while reading and building content. Each is written to the world's log as one
/// line the moment it is found (once per place and message), and the build goes on without that value.
/// </summary>
public sealed class ContentReport
{
    public const string Prefix = "Content: ";
    readonly List<ContentProblem> problems = [];
    readonly HashSet<ContentProblem> seen = [];

    public ContentReport(Log? log = null) => Log = log;

    public Log? Log { get; set; }
    public IReadOnlyList<ContentProblem> Problems => problems;
    public bool Ok => problems.Count == 0;

    public void Add(string file, int line, string where, string message)
    {
        var p = new ContentProblem(file, line, where, message);
        if (!seen.Add(p)) return;
        problems.Add(p);
        Log?.Write(Prefix + p);
    }

    public void AddRange(IEnumerable<ContentProblem> list)
    {
        foreach (var p in list) Add(p.File, p.Line, p.Where, p.Message);
    }
}
