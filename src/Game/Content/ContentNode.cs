using YamlDotNet.Core;
using YamlDotNet.Core.Events;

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

/// <summary>Reads the YAML text of a content file into <see cref="ContentNode"/>s (anchors and aliases included).</summary>
public static class ContentReader
{
    public static ContentNode Read(string text)
    {
        var parser = new Parser(new StringReader(text));
        var anchors = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        try
        {
            parser.Consume<StreamStart>();
            if (parser.Accept<StreamEnd>(out _)) return ContentNode.Map(1);
            parser.Consume<DocumentStart>();
            var root = ReadNode(parser, anchors);
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
                throw new ContentSyntaxException("a content file holds one document; a second one starts here", Line(parser.Current?.Start));
            return root;
        }
        catch (YamlException ex)
        {
            throw new ContentSyntaxException(Clean(ex.Message), (int)Math.Max(1, ex.Start.Line));
        }
    }

    static string Clean(string message)
    {
        // The library prefixes its own position; the problem line carries ours.
        int i = message.IndexOf("): ", StringComparison.Ordinal);
        return i >= 0 && message.StartsWith('(') ? message[(i + 3)..] : message;
    }

    static int Line(Mark? mark) => mark is null ? 0 : (int)mark.Value.Line;

    static ContentNode ReadNode(IParser parser, Dictionary<string, ContentNode> anchors)
    {
        if (parser.TryConsume<AnchorAlias>(out var alias))
        {
            if (anchors.TryGetValue(alias.Value.Value, out var target)) return target;
            throw new ContentSyntaxException($"no anchor named \"{alias.Value.Value}\" comes before this alias", Line(alias.Start));
        }
        if (parser.TryConsume<Scalar>(out var scalar))
        {
            var node = ContentNode.Scalar(scalar.Value, Line(scalar.Start), scalar.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded);
            if (!scalar.Anchor.IsEmpty) anchors[scalar.Anchor.Value] = node;
            return node;
        }
        if (parser.TryConsume<SequenceStart>(out var seqStart))
        {
            var node = ContentNode.List(Line(seqStart.Start));
            if (!seqStart.Anchor.IsEmpty) anchors[seqStart.Anchor.Value] = node;
            while (!parser.TryConsume<SequenceEnd>(out _)) node.Items.Add(ReadNode(parser, anchors));
            return node;
        }
        if (parser.TryConsume<MappingStart>(out var mapStart))
        {
            var node = ContentNode.Map(Line(mapStart.Start));
            if (!mapStart.Anchor.IsEmpty) anchors[mapStart.Anchor.Value] = node;
            List<KeyValuePair<ContentNode, ContentNode>>? merged = null;
            while (!parser.TryConsume<MappingEnd>(out _))
            {
                var key = ReadNode(parser, anchors);
                if (!key.IsScalar) throw new ContentSyntaxException("a key must be a plain word", key.Line);
                var value = ReadNode(parser, anchors);
                // "<<: *base" merges the mapping an anchor names, so a block of settings can be shared; keys
                // written beside it win.
                if (key.Text == "<<" && !key.Quoted)
                {
                    merged ??= [];
                    foreach (var src in value.IsList ? value.Items : [value])
                        if (src.IsMap) merged.AddRange(src.Entries);
                    continue;
                }
                node.Entries.Add(new(key, value));
            }
            if (merged is not null)
                foreach (var e in merged)
                    if (node[e.Key.Text!] is null) node.Entries.Add(e);
            return node;
        }
        var ev = parser.Current;
        throw new ContentSyntaxException($"unexpected {ev?.GetType().Name ?? "end of file"}", Line(ev?.Start));
    }
}
