/*
 * Builds a tree of ContentNodes in two passes. The constructor cuts the source into lines, drops
 * comments and blanks, and notes each line's indent and number. Read then descends recursively,
 * Block choosing Sequence, Mapping or Inline by the look of the current line. These share one line
 * cursor, which stands on the line to read when a block method starts and past everything it used
 * when it returns. Within a line, Value moves a character index of its own instead. Anchors are
 * collected along the way, so an alias finds only what came before it, and the first error throws
 * and ends the read.
 */
using System.Globalization;
using System.Text;

namespace Silkfang.Game.Content;

/// <summary>
/// Reads the plain YAML our content files are written in: blocks of "key: value" lines and "- " items by
/// indentation, [lists] and {blocks} on a line (or across lines until they close), quoted and plain words,
/// # comments, anchors (&amp;name), aliases (*name) and merges (&lt;&lt;: *name). Small and quick to start, so the
/// first scene loads no slower than one built in code; every node keeps its line.
/// </summary>
internal sealed class ContentText
{
    /// <summary>
    /// The text keeps its leading spaces, so an indent is also an index into it: text[indent..] is
    /// the line's content. Sequence rewrites an entry's indent when a mapping starts behind a dash.
    /// </summary>
    readonly List<(int indent, string text, int line)> lines = [];
    /// <summary>
    /// Filled as each anchored value is completed; a name used again replaces the earlier node for
    /// the aliases that follow.
    /// </summary>
    readonly Dictionary<string, ContentNode> anchors = new(StringComparer.Ordinal);
    int at;

    ContentText(string source)
    {
        int lineNo = 0;
        foreach (var raw in source.Split('\n'))
        {
            // Counted before anything is skipped, so blank and comment lines do not shift the
            // numbers in messages.
            lineNo++;
            var l = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (lineNo == 1 && l.Length > 0 && l[0] == '\uFEFF') l = l[1..];
            // Runs before comments are cut, so a control character inside a comment is refused as
            // well. Tabs pass here; the check below refuses one only straight after the leading
            // spaces.
            foreach (char ch in l)
                if (ch < ' ' && ch != '\t' || ch == '\u007F')
                    throw new ContentSyntaxException($"the text holds a control character (U+{(int)ch:X4}); this is not a text file", lineNo);
            string body = StripComment(l);
            if (body.Trim().Length == 0) continue;
            if (l == "---" || l == "...") continue;
            int indent = 0;
            while (indent < body.Length && body[indent] == ' ') indent++;
            if (indent < body.Length && body[indent] == '\t') throw new ContentSyntaxException("indent with spaces, not tabs", lineNo);
            lines.Add((indent, body.TrimEnd(), lineNo));
        }
    }

    public static ContentNode Read(string source)
    {
        var p = new ContentText(source);
        // A source with nothing but blanks and comments reads as an empty map, and Block can count
        // on having a line to look at.
        if (p.lines.Count == 0) return ContentNode.Map(1);
        var node = p.Block(p.lines[0].indent);
        // Block stops at the first line that does not belong to it. After "a: 1" at indent 0, a
        // line "b: 2" at indent 3 fits no open block, so it is left over and reported here instead
        // of being lost.
        if (p.at < p.lines.Count)
            throw new ContentSyntaxException("this line does not line up with the block above it; check its spaces", p.lines[p.at].line);
        return node;
    }

    /// <summary>
    /// Cuts at a # that starts the line or follows a space or tab, outside quotes: "tint: a#b"
    /// stays whole, while "hp: 5 # low" loses its end.
    /// </summary>
    static string StripComment(string l)
    {
        char quote = '\0';
        for (int i = 0; i < l.Length; i++)
        {
            char c = l[i];
            if (quote != '\0')
            {
                if (c == quote)
                {
                    // A doubled single quote stands for one quote character and leaves the text
                    // open, so a # further on is still part of it.
                    if (quote == '\'' && i + 1 < l.Length && l[i + 1] == '\'') { i++; continue; }
                    quote = '\0';
                }
                else if (c == '\\' && quote == '"') i++;
                continue;
            }
            // A quote opens only where a key or value can begin. The apostrophe in "don't" follows
            // a letter and is plain text, so a comment after it is still found.
            if ((c == '"' || c == '\'') && (i == 0 || " [{,:-".Contains(l[i - 1]))) quote = c;
            else if (c == '#' && (i == 0 || l[i - 1] == ' ' || l[i - 1] == '\t')) return l[..i];
        }
        return l;
    }

    // ---------------------------------------------------------------- blocks

    ContentNode Block(int indent)
    {
        var (ind, text, line) = lines[at];
        string body = text[ind..];
        // Items are tested first because "- hp: 5" would also pass as a key line, with "- hp" as
        // its key. Sequence and Mapping move the cursor themselves; a lone value is consumed here.
        if (IsItem(body)) return Sequence(ind);
        if (KeyEnd(body) >= 0) return Mapping(ind);
        at++;
        return Inline(body, line);
    }

    /// <summary>
    /// The dash needs a space or the line's end behind it, so "-5" stays a plain value.
    /// </summary>
    static bool IsItem(string body) => body == "-" || body.StartsWith("- ", StringComparison.Ordinal);

    ContentNode Sequence(int indent)
    {
        var seq = ContentNode.List(lines[at].line);
        while (at < lines.Count && lines[at].indent == indent && IsItem(lines[at].text[indent..]))
        {
            var (_, text, line) = lines[at];
            string rest = text[(indent + 1)..].TrimStart();
            if (rest.Length == 0)
            {
                at++;
                seq.Items.Add(Nested(indent, line));
                continue;
            }
            // "- key: value" opens a block whose lines line up with the key.
            int col = text.Length - rest.Length;
            string? anchor = null;
            if (rest.StartsWith('&'))
            {
                int space = rest.IndexOf(' ');
                string after = space < 0 ? "" : rest[(space + 1)..].TrimStart();
                string name = space < 0 ? rest[1..] : rest[1..space];
                if (after.Length == 0)
                {
                    // "- &name" with its block below.
                    at++;
                    var n = Nested(indent, line);
                    anchors[name] = n;
                    seq.Items.Add(n);
                    continue;
                }
                // An anchor before "key: value" names the whole mapping, so it is taken off here
                // and set once Mapping returns. Before any other value it stays in the text for
                // Value to handle.
                if (KeyEnd(after) >= 0 && after[0] is not ('[' or '{'))
                {
                    anchor = name;
                    col = text.Length - after.Length;
                    rest = after;
                }
            }
            if (KeyEnd(rest) >= 0 && rest[0] is not ('[' or '{'))
            {
                // Makes the rest of the item pass for a line of its own at the key's column. For "
                // - name: x" the text is 11 long and the rest 7, so col is 4: Mapping reads name
                // from this line, then takes the following lines indented by 4. Without the
                // rewrite its loop would see indent 2 and end at once.
                lines[at] = (col, text, line);
                var m = Mapping(col);
                if (anchor is not null) anchors[anchor] = m;
                seq.Items.Add(m);
                continue;
            }
            at++;
            seq.Items.Add(InlineWithContinuation(rest, line));
        }
        return seq;
    }

    /// <summary>
    /// Only a deeper line belongs to the parent. A bare "-" followed by another item at the same
    /// indent gives an empty scalar, which carries the parent's line.
    /// </summary>
    ContentNode Nested(int parentIndent, int line)
    {
        if (at < lines.Count && lines[at].indent > parentIndent) return Block(lines[at].indent);
        return ContentNode.Scalar("", line);
    }

    /// <summary>
    /// Ends at the first line with another indent and leaves it to the caller. A key written twice
    /// is kept twice in Entries, where the node's indexer finds the first.
    /// </summary>
    ContentNode Mapping(int indent)
    {
        var map = ContentNode.Map(lines[at].line);
        List<KeyValuePair<ContentNode, ContentNode>>? merged = null;
        while (at < lines.Count && lines[at].indent == indent)
        {
            var (_, text, line) = lines[at];
            string body = text[indent..];
            if (IsItem(body)) throw new ContentSyntaxException("a list item where a \"key: value\" line was expected", line);
            int end = KeyEnd(body);
            if (end < 0) throw new ContentSyntaxException($"expected \"key: value\", found \"{Short(body)}\"", line);
            var key = KeyNode(body[..end].TrimEnd(), line);
            string rest = body[(end + 1)..].Trim();
            // Moved on before the value is read, since Block and InlineWithContinuation both go on
            // from the following line.
            at++;
            ContentNode value;
            string? anchor = null;
            // An anchor alone after the key names the block below, so the rest is emptied to take
            // that branch. In "&name 5" the anchor is left for Value.
            if (rest.StartsWith('&') && !rest.Contains(' '))
            {
                anchor = rest[1..];
                rest = "";
            }
            if (rest.Length == 0)
            {
                // The value is the block below; a list may also stand at the key's own indent.
                if (at < lines.Count && (lines[at].indent > indent || lines[at].indent == indent && IsItem(lines[at].text[indent..])))
                    value = Block(lines[at].indent);
                else value = ContentNode.Scalar("", line);
            }
            else value = InlineWithContinuation(rest, line);
            if (anchor is not null) anchors[anchor] = value;
            if (key.Text == "<<" && !key.Quoted)
            {
                merged ??= [];
                foreach (var src in value.IsList ? value.Items : [value])
                    if (src.IsMap) merged.AddRange(src.Entries);
                continue;
            }
            map.Entries.Add(new(key, value));
        }
        // Applied after the map's own keys are in, so these win wherever the merge line stands,
        // and among sources the first wins. Merging {hp: 5, speed: 2} into a map with hp: 9 keeps
        // hp 9 and adds speed 2. A key with an empty value counts as present, since its node is
        // not null.
        if (merged is not null)
            foreach (var e in merged)
                if (map[e.Key.Text!] is null) map.Entries.Add(e);
        return map;
    }

    ContentNode KeyNode(string key, int line)
    {
        if (key.Length >= 2 && (key[0] == '"' || key[0] == '\''))
        {
            int i = 0;
            return ContentNode.Scalar(Quoted(key, ref i, line), line, quoted: true);
        }
        return ContentNode.Scalar(key, line);
    }

    /// <summary>Where the ":" of "key: value" is, outside quotes; -1 when the line is no such pair.</summary>
    static int KeyEnd(string body)
    {
        if (body.Length == 0 || body[0] is '[' or '{') return -1;
        char quote = '\0';
        int depth = 0;
        for (int i = 0; i < body.Length; i++)
        {
            char c = body[i];
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else if (c == '\\' && quote == '"') i++;
                continue;
            }
            if (c is '"' or '\'' && (i == 0 || depth > 0 && " [{,:".Contains(body[i - 1]))) { quote = c; continue; }
            // A colon inside brackets belongs to an inner pair, and one with no space or line end
            // behind it is part of the word: "hp: 5" gives 2, "12:30" gives -1.
            if (c is '[' or '{') depth++;
            else if (c is ']' or '}') depth--;
            else if (depth == 0 && c == ':' && (i + 1 == body.Length || body[i + 1] == ' ')) return i;
        }
        return -1;
    }

    /// <summary>A value on one line; a [list] or {block} that does not close there runs on over the next lines.</summary>
    ContentNode InlineWithContinuation(string text, int line)
    {
        // Needs a text that is not empty and the cursor already past its line. Lines are joined
        // only when a bracket opens the value, directly or after an anchor.
        if (text[0] is '[' or '{' || text.StartsWith('&') && text.Contains(" [") || text.StartsWith('&') && text.Contains(" {"))
        {
            var sb = new StringBuilder(text);
            // Takes the next lines whatever their indent: "[1," and "2]" become "[1, 2]". If the
            // bracket never closes, the lines run out and the error from Value names the opening
            // line.
            while (!Balanced(sb.ToString()) && at < lines.Count)
            {
                sb.Append(' ').Append(lines[at].text.Trim());
                at++;
            }
        return Inline(sb.ToString(), line);
        }
        return Inline(text, line);
    }

    static bool Balanced(string s)
    {
        int depth = 0;
        char quote = '\0';
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (quote != '\0') { if (c == quote) quote = '\0'; else if (c == '\\' && quote == '"') i++; continue; }
            if (c is '"' or '\'' && (i == 0 || " [{,:".Contains(s[i - 1]))) quote = c;
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}') depth--;
        }
        // Surplus closing brackets also end the joining; for "[1]]" Inline then reports the last
        // "]".
        return depth <= 0;
    }

    // ---------------------------------------------------------------- values on a line

    ContentNode Inline(string text, int line)
    {
        int i = 0;
        var node = Value(text, ref i, line, flow: false);
        Skip(text, ref i);
        if (i < text.Length) throw new ContentSyntaxException($"unexpected \"{Short(text[i..])}\" after the value", line);
        return node;
    }

    static void Skip(string s, ref int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
    }

    /// <summary>
    /// Reads the value at i and leaves i just behind it, which lets lists and blocks nest. With
    /// flow true, inside brackets, a comma or closing bracket ends a plain word.
    /// </summary>
    ContentNode Value(string s, ref int i, int line, bool flow)
    {
        Skip(s, ref i);
        if (i >= s.Length) return ContentNode.Scalar("", line);
        char c = s[i];
        if (c == '&')
        {
            int start = ++i;
            while (i < s.Length && s[i] != ' ' && s[i] != ',' && s[i] != ']' && s[i] != '}') i++;
            string name = s[start..i];
            var n = Value(s, ref i, line, flow);
            anchors[name] = n;
            return n;
        }
        if (c == '*')
        {
            int start = ++i;
            while (i < s.Length && s[i] != ' ' && s[i] != ',' && s[i] != ']' && s[i] != '}') i++;
            string name = s[start..i];
            if (!anchors.TryGetValue(name, out var target)) throw new ContentSyntaxException($"no anchor named \"{name}\" comes before this alias", line);
            // This is the anchored node itself, not a copy, so a change made to it shows wherever
            // the alias is used.
            return target;
        }
        if (c == '[')
        {
            i++;
            var list = ContentNode.List(line);
            Skip(s, ref i);
            if (i < s.Length && s[i] == ']') { i++; return list; }
            while (true)
            {
                list.Items.Add(Value(s, ref i, line, flow: true));
                Skip(s, ref i);
                if (i >= s.Length) throw new ContentSyntaxException("a list opened with \"[\" is not closed with \"]\"", line);
                // A comma before the closing bracket adds nothing: "[a, b,]" has two items, while
                // "[a,,b]" has three, the middle one empty.
                if (s[i] == ',') { i++; Skip(s, ref i); if (i < s.Length && s[i] == ']') { i++; return list; } continue; }
                if (s[i] == ']') { i++; return list; }
                throw new ContentSyntaxException($"expected \",\" or \"]\" in a list, found \"{Short(s[i..])}\"", line);
            }
        }
        if (c == '{')
        {
            i++;
            var map = ContentNode.Map(line);
            List<KeyValuePair<ContentNode, ContentNode>>? merged = null;
            Skip(s, ref i);
            if (i < s.Length && s[i] == '}') { i++; return map; }
            while (true)
            {
                Skip(s, ref i);
                ContentNode key;
                if (i < s.Length && s[i] is '"' or '\'') key = ContentNode.Scalar(Quoted(s, ref i, line), line, quoted: true);
                else
                {
                    // The colon ends a plain key only before a space, a comma, "}" or the end, so
                    // "{a:b}" is one key "a:b" with an empty value. A quoted key has no such need:
                    // {"a":1} gives a the value 1.
                    int start = i;
                    while (i < s.Length && !(s[i] == ':' && (i + 1 == s.Length || s[i + 1] is ' ' or ',' or '}')) && s[i] != ',' && s[i] != '}') i++;
                    key = ContentNode.Scalar(s[start..i].Trim(), line);
                }
                Skip(s, ref i);
                ContentNode value;
                if (i < s.Length && s[i] == ':')
                {
                    i++;
                    value = Value(s, ref i, line, flow: true);
                }
                else value = ContentNode.Scalar("", line);
                if (key.Text == "<<" && !key.Quoted)
                {
                    merged ??= [];
                    foreach (var src in value.IsList ? value.Items : [value]) if (src.IsMap) merged.AddRange(src.Entries);
                }
                else map.Entries.Add(new(key, value));
                Skip(s, ref i);
                if (i >= s.Length) throw new ContentSyntaxException("a block opened with \"{\" is not closed with \"}\"", line);
                if (s[i] == ',') { i++; Skip(s, ref i); if (i < s.Length && s[i] == '}') { i++; break; } continue; }
                if (s[i] == '}') { i++; break; }
                throw new ContentSyntaxException($"expected \",\" or \"}}\" in a block, found \"{Short(s[i..])}\"", line);
            }
            if (merged is not null)
                foreach (var e in merged) if (map[e.Key.Text!] is null) map.Entries.Add(e);
            return map;
        }
        if (c is '"' or '\'') return ContentNode.Scalar(Quoted(s, ref i, line), line, quoted: true);
        // Checked only outside brackets; inside them | and > begin an ordinary word.
        if (!flow && c is '|' or '>') throw new ContentSyntaxException("multi-line texts (| and >) are not used in content files; write the text in quotes", line);
        // A plain word runs to the end of the line, or in a list or block to the next "," "]" or "}".
        int from = i;
        if (flow) while (i < s.Length && s[i] != ',' && s[i] != ']' && s[i] != '}') i++;
        else i = s.Length;
        return ContentNode.Scalar(s[from..i].Trim(), line);
    }

    /// <summary>
    /// Expects i on the opening quote and leaves it just past the closing one. Backslash escapes
    /// count only in double quotes; in single quotes a doubled quote is the one special form, so
    /// 'it''s' gives it's.
    /// </summary>
    static string Quoted(string s, ref int i, int line)
    {
        char q = s[i++];
        var sb = new StringBuilder();
        while (true)
        {
            if (i >= s.Length) throw new ContentSyntaxException($"a text opened with {q} is not closed", line);
            char c = s[i++];
            if (c == q)
            {
                if (q == '\'' && i < s.Length && s[i] == '\'') { sb.Append('\''); i++; continue; }
                return sb.ToString();
            }
            if (c == '\\' && q == '"' && i < s.Length)
            {
                char e = s[i++];
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'u' when i + 4 <= s.Length && int.TryParse(s.AsSpan(i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                        sb.Append((char)code);
                        i += 4;
                        break;
                    default: throw new ContentSyntaxException($"unknown escape \\{e} in a quoted text", line);
                }
                continue;
            }
            sb.Append(c);
        }
    }

    /// <summary>
    /// Holds excerpts in messages to 30 characters: 27 of the text plus three dots.
    /// </summary>
    static string Short(string s) => s.Length <= 30 ? s : s[..27] + "...";
}
