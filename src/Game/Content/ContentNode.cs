namespace Silkfang.Game.Content;

public enum NodeKind { Scalar, Map, List }

/// <summary>
/// One value of a content file as the designer wrote it: a scalar, a mapping (keys in file order) or a list,
/// with the line it starts on, so every problem can name its place.
/// </summary>
public sealed class ContentNode
{
    public NodeKind Kind { get; }
    public int Line { get; }
    /// <summary>The scalar's text ("" for an empty value); null for maps and lists.</summary>
    public string? Text { get; }
    /// <summary>True when the scalar was quoted: "null" in quotes is the word, not nothing.</summary>
    public bool Quoted { get; }
    public List<KeyValuePair<ContentNode, ContentNode>> Entries { get; } = [];
    public List<ContentNode> Items { get; } = [];

    /// <summary>The value this node last read as, for a type whose values are plain data (numbers, vectors,
    /// colours): a scene built again reads it without parsing. One reference, so threads may share it.</summary>
    internal (Type type, object? value)? Memo;

    ContentNode(NodeKind kind, int line, string? text = null, bool quoted = false)
    {
        Kind = kind;
        Line = line;
        Text = text;
        Quoted = quoted;
    }

    public static ContentNode Scalar(string text, int line = 0, bool quoted = false) => new(NodeKind.Scalar, line, text, quoted);
    public static ContentNode Map(int line = 0) => new(NodeKind.Map, line);
    public static ContentNode List(int line = 0) => new(NodeKind.List, line);

    public bool IsMap => Kind == NodeKind.Map;
    public bool IsList => Kind == NodeKind.List;
    public bool IsScalar => Kind == NodeKind.Scalar;
    /// <summary>An empty or "~"/"null" scalar.</summary>
    public bool IsNull => Kind == NodeKind.Scalar && !Quoted && (Text!.Length == 0 || Text == "~" || Text == "null" || Text == "Null" || Text == "NULL");

    /// <summary>The value under <paramref name="key"/> of a mapping, or null.</summary>
    public ContentNode? this[string key]
    {
        get
        {
            if (Kind != NodeKind.Map) return null;
            foreach (var e in Entries) if (e.Key.Text == key) return e.Value;
            return null;
        }
    }

    public string? Str(string key) => this[key] is { IsScalar: true, IsNull: false } n ? n.Text : null;

    public override string ToString() => Kind switch
    {
        NodeKind.Scalar => Text!,
        NodeKind.Map => "{" + string.Join(", ", Entries.Select(e => e.Key.Text + ": " + e.Value)) + "}",
        _ => "[" + string.Join(", ", Items) + "]",
    };
}

/// <summary>Raised for text that is not a well-formed content file; carries the line where reading stopped.</summary>
public sealed class ContentSyntaxException(string message, int line) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>Reads the text of a content file into <see cref="ContentNode"/>s.</summary>
public static class ContentReader
{
    public static ContentNode Read(string text) => ContentText.Read(text);
}
