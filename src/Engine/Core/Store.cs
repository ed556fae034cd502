using System.Globalization;
using System.Text;

namespace Silkfang.Engine;

/// <summary>Persistent key-value store of ints, floats (bit-exact) and strings. Missing keys read as 0, 0.0 and "".</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes; a failure is logged, never thrown, and retried with a back-off.</summary>
    void Save();
    /// <summary>One write of pending changes now, whatever the back-off (on quitting). False when it failed.</summary>
    bool Flush();
    bool Dirty { get; }
}

/// <summary>The in-memory store; the file store builds on it.</summary>
public class KeyValueStore : IKeyValueStore
{
    protected enum Kind : byte { Int, Float, String }
    protected readonly record struct Entry(Kind Kind, int Int, float Float, string? Str);

    protected readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public bool Dirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Str! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    void Put(string key, Entry e)
    {
        if (key is null) return;
        if (entries.TryGetValue(key, out var old) && old.Equals(e) && (e.Kind != Kind.Float || BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(e.Float))) return;
        entries[key] = e;
        Changed();
    }

    void Changed()
    {
        Dirty = true;
        OnChanged();
    }

    /// <summary>A value really changed (not merely set to what it was).</summary>
    protected virtual void OnChanged() { }

    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && entries.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Changed();
    }

    public virtual void Save() => Dirty = false;

    public virtual bool Flush()
    {
        Save();
        return true;
    }

    public IReadOnlyCollection<string> Keys => entries.Keys;

    protected const string Header = "silkfang-store 1";
    protected const string HeaderFamily = "silkfang-store ";

    /// <summary>A store holding the entries of a text in the store file's format (a replay's saved game).</summary>
    public static KeyValueStore FromText(string text, out List<string> problems)
    {
        var store = new KeyValueStore();
        problems = new List<string>();
        Parse(new UTF8Encoding(false).GetBytes(text ?? ""), store.entries, problems, out bool foreign);
        if (foreign) store.entries.Clear();
        return store;
    }

    /// <summary>The entries in the store file's format (sorted, with a count and a check sum).</summary>
    public string ToText()
    {
        var body = new List<string>(entries.Count + 2) { Header };
        foreach (var (key, e) in entries.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            string v = e.Kind switch
            {
                Kind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
                Kind.Float => BitConverter.SingleToInt32Bits(e.Float).ToString("x8", CultureInfo.InvariantCulture),
                _ => Escape(e.Str!),
            };
            body.Add((e.Kind == Kind.Int ? "i" : e.Kind == Kind.Float ? "f" : "s") + "\t" + Escape(key) + "\t" + v);
        }
        var sb = new StringBuilder();
        foreach (var l in body) sb.Append(l).Append('\n');
        sb.Append("end ").Append((body.Count - 1).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Checksum(body!, body.Count)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads every entry line it can; damaged lines are named in <paramref name="problems"/> and skipped. Either
    /// line ending is read. Returns the number of damaged lines; <paramref name="foreign"/> is set for a file
    /// of another store version, which is not read at all.
    /// </summary>
    protected static int Parse(byte[] bytes, Dictionary<string, Entry> into, List<string> problems, out bool foreign)
    {
        foreign = false;
        var utf8 = new UTF8Encoding(false, true);
        var lines = new List<string?>();
        int start = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) start = 3; // a text editor's mark
        for (int i = start; i <= bytes.Length; i++)
        {
            if (i < bytes.Length && bytes[i] != (byte)'\n') continue;
            int len = i - start;
            if (len > 0 && bytes[start + len - 1] == (byte)'\r') len--;
            string? line;
            try { line = utf8.GetString(bytes, start, len); }
            catch (DecoderFallbackException) { line = null; }
            lines.Add(line);
            start = i + 1;
        }
        // The text after the last line break is an empty last line unless the file was cut short.
        if (lines.Count > 0 && lines[^1] == "") lines.RemoveAt(lines.Count - 1);

        int first = 0;
        if (lines.Count == 0 || lines[0] != Header)
        {
            string? head = lines.Count > 0 ? lines[0] : null;
            if (head is not null && head.StartsWith(HeaderFamily, StringComparison.Ordinal))
            {
                foreign = true;
                problems.Add($"it was written by another version of the game (\"{Printable(head)}\")");
                return 0;
            }
            problems.Add("line 1 is not the store's first line");
        }
        else first = 1;

        int damaged = 0, readEntries = 0;
        bool sawEnd = false;
        for (int i = first; i < lines.Count; i++)
        {
            var line = lines[i];
            int number = i + 1;
            if (line is null) { damaged++; problems.Add($"line {number} is not UTF-8 text; skipped"); continue; }
            if (line.Length == 0) continue;
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (sawEnd) { damaged++; problems.Add($"line {number} is a second end line; skipped"); continue; }
                sawEnd = true;
                var parts = line.Split(' ');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                {
                    damaged++;
                    problems.Add($"line {number} is a damaged end line; skipped");
                    continue;
                }
                if (damaged > 0) continue; // a damaged line already explains a mismatch
                if (count != readEntries) problems.Add($"the end line counts {count.ToString(CultureInfo.InvariantCulture)} entries but {readEntries.ToString(CultureInfo.InvariantCulture)} were read");
                else if (first == 1 && parts[2] != Checksum(lines, i)) problems.Add("the check sum does not match (the file was changed outside the game)");
                continue;
            }
            if (!TryParseEntry(line, out var key, out var entry, out var why))
            {
                damaged++;
                problems.Add($"line {number} is damaged ({why}); skipped");
                continue;
            }
            into[key] = entry;
            readEntries++;
        }
        if (!sawEnd) problems.Add("the end line is missing (the file was cut short)");
        return damaged;
    }

    static bool TryParseEntry(string line, out string key, out Entry entry, out string why)
    {
        key = "";
        entry = default;
        var f = line.Split('\t');
        if (f.Length != 3) { why = "not three tab-separated fields"; return false; }
        if (!TryUnescape(f[1], out key)) { why = "a bad escape in the key"; return false; }
        switch (f[0])
        {
            case "i":
                if (!int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var iv)) { why = "not a whole number"; return false; }
                entry = new Entry(Kind.Int, iv, 0, null); break;
            case "f":
                if (f[2].Length != 8 || !int.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) { why = "not a stored number"; return false; }
                entry = new Entry(Kind.Float, 0, BitConverter.Int32BitsToSingle(bits), null); break;
            case "s":
                if (!TryUnescape(f[2], out var sv)) { why = "a bad escape in the text"; return false; }
                entry = new Entry(Kind.String, 0, 0, sv); break;
            default:
                why = "an unknown kind of entry";
                return false;
        }
        why = "";
        return true;
    }

    /// <summary>A line's text safe for a log line: control characters shown as codes, cut short.</summary>
    static string Printable(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s.Length > 60 ? s[..60] : s)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        return sb.ToString();
    }

    internal static string Checksum(IReadOnlyList<string?> lines, int endIndex)
    {
        uint h = 2166136261;
        for (int i = 1; i < endIndex; i++)
        {
            foreach (char c in lines[i] ?? "") { h ^= c; h *= 16777619; }
            h ^= '\n'; h *= 16777619;
        }
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }

    /// <summary>Backslash escapes for the separators, control characters and every surrogate, so any string survives.</summary>
    internal static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            if (c == '\\') sb.Append("\\\\");
            else if (c < 0x20 || c == 0x7f || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    internal static bool TryUnescape(string s, out string result)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (i + 1 >= s.Length) { result = ""; return false; }
            char n = s[++i];
            if (n == '\\') sb.Append('\\');
            else if (n == 'u')
            {
                if (i + 4 >= s.Length) { result = ""; return false; }
                if (!int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code)) { result = ""; return false; }
                sb.Append((char)code);
                i += 4;
            }
            else { result = ""; return false; }
        }
        result = sb.ToString();
        return true;
    }
}

/// <summary>
/// The store on disk. Saves go to a temporary file that is renamed over the old one, so a crash mid-write
/// leaves the previous contents whole. A damaged file gives up only its damaged lines: every readable entry is
/// kept, each damaged line is logged, and the original is kept aside under a name of its own. A save that
/// fails (disk full, read-only folder) is logged once and retried a few seconds later or at the next change,
/// never every frame; its recovery is logged once too.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    /// <summary>Damaged lines logged one by one before the rest are only counted.</summary>
    const int DamagedLinesLogged = 20;

    /// <summary>A failed save is tried again after this long, whatever happens.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);
    /// <summary>A change tries a failed save again sooner, but not more often than this.</summary>
    public static readonly TimeSpan RetryOnChangeAfter = TimeSpan.FromSeconds(1);

    readonly Log? log;
    readonly IFileSystem fs;
    readonly TimeProvider clock;
    bool changedSinceAttempt;
    long lastAttempt;
    int failedAttempts;

    public string Path { get; }

    /// <summary>
    /// Empty when the file was read whole (or there was none); otherwise what became of it, for the player: it was
    /// kept aside and a new save started, or its damaged lines were skipped.
    /// </summary>
    public string LoadProblem { get; private set; } = "";

    /// <summary>True while the last save failed; <see cref="SaveProblem"/> says why.</summary>
    public bool Failing { get; private set; }
    public string SaveProblem { get; private set; } = "";
    /// <summary>Save attempts that failed since the last one that worked.</summary>
    public int FailedAttempts => failedAttempts;

    public FileKeyValueStore(string path, Log? log = null, IFileSystem? fileSystem = null, TimeProvider? clock = null)
    {
        Path = path;
        this.log = log;
        fs = fileSystem ?? DiskFileSystem.Instance;
        this.clock = clock ?? TimeProvider.System;
        Load();
    }

    /// <summary>The user's data folder: SILKFANG_DATA_DIR if set, else the platform's (XDG data dir on Linux).</summary>
    public static string DefaultDataDir()
    {
        var over = Environment.GetEnvironmentVariable("SILKFANG_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(over)) return over;
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(baseDir))
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "silkfang");
    }

    protected override void OnChanged() => changedSinceAttempt = true;

    // ---------------------------------------------------------------- reading

    void Load()
    {
        bool exists;
        try { exists = fs.FileExists(Path); }
        catch (Exception ex) when (DiskFailure(ex)) { exists = false; }
        if (!exists) return;

        byte[] bytes;
        try { bytes = fs.ReadAllBytes(Path); }
        catch (Exception ex) when (DiskFailure(ex))
        {
            string aside = SetAside();
            log?.Write($"Store file \"{Path}\" could not be read ({ex.Message}); kept aside as \"{aside}\", starting empty");
            LoadProblem = $"Your saved game could not be read. It is kept as \"{System.IO.Path.GetFileName(aside)}\" and a new one has started.";
            Dirty = true;
            return;
        }

        var problems = new List<string>();
        int damaged = Parse(bytes, entries, problems, out bool foreign);
        if (foreign)
        {
            entries.Clear();
            string aside = SetAside();
            log?.Write($"Store file \"{Path}\" could not be read ({problems[0]}); kept aside as \"{aside}\", starting empty");
            LoadProblem = $"Your saved game is from another version of the game. It is kept as \"{System.IO.Path.GetFileName(aside)}\" and a new one has started.";
            Dirty = true;
            return;
        }
        if (problems.Count == 0) return;
        foreach (var p in problems.Take(DamagedLinesLogged)) log?.Write($"Store file \"{Path}\": {p}");
        if (problems.Count > DamagedLinesLogged) log?.Write($"Store file \"{Path}\": {problems.Count - DamagedLinesLogged} more problems not listed");
        string readable = entries.Count == 1 ? "1 readable entry" : $"{entries.Count.ToString(CultureInfo.InvariantCulture)} readable entries";
        string skipped = damaged == 1 ? "1 damaged line skipped" : $"{damaged.ToString(CultureInfo.InvariantCulture)} damaged lines skipped";
        string keptAs = SetAside();
        log?.Write($"Store file \"{Path}\" could not be read whole ({skipped}); kept {readable}; the original is kept aside as \"{keptAs}\"");
        LoadProblem = damaged > 0
            ? $"Part of your saved game was damaged and is lost; the rest was kept. The file as it was is kept as \"{System.IO.Path.GetFileName(keptAs)}\"."
            : $"Your saved game was cut short or changed outside the game; all of it that could be read was kept. The file as it was is kept as \"{System.IO.Path.GetFileName(keptAs)}\".";
        // The readable entries are written back as a whole file at the next save.
        Dirty = true;
    }

    /// <summary>Moves the file on disk aside under a name no earlier set-aside file has. Returns that name, or why it could not.</summary>
    string SetAside()
    {
        if (!TrySetAside(out var where))
        {
            // Never write over a file that could be neither read whole nor kept.
            blocked = true;
            return where + "; nothing is saved over it in this run";
        }
        return where;
    }

    bool blocked;

    bool TrySetAside(out string where)
    {
        string stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string basis = Path + ".corrupt-" + stamp;
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string aside = n == 1 ? basis : basis + "-" + n.ToString(CultureInfo.InvariantCulture);
                if (fs.FileExists(aside) || fs.DirectoryExists(aside)) continue;
                fs.Move(Path, aside, overwrite: false);
                where = aside;
                return true;
            }
            where = "(not moved: too many set-aside files)";
        }
        catch (Exception ex) when (DiskFailure(ex)) { where = "(could not move: " + ex.Message + ")"; }
        return false;
    }

    // ---------------------------------------------------------------- writing

    /// <summary>Writes pending changes. While saves fail, a call only tries again once the back-off allows.</summary>
    public override void Save()
    {
        if (!Dirty) return;
        if (Failing)
        {
            var since = clock.GetElapsedTime(lastAttempt);
            bool due = since >= RetryAfter || (changedSinceAttempt && since >= RetryOnChangeAfter);
            if (!due) return;
        }
        Attempt();
    }

    /// <summary>One save attempt now, whatever the back-off (quitting). True when everything is on disk.</summary>
    public override bool Flush()
    {
        if (!Dirty) return true;
        return Attempt();
    }

    bool Attempt()
    {
        lastAttempt = clock.GetTimestamp();
        changedSinceAttempt = false;
        if (blocked)
        {
            Failing = true;
            SaveProblem = "the store file on disk could be neither read whole nor set aside";
            return false;
        }
        byte[] bytes = new UTF8Encoding(false).GetBytes(ToText());
        string tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) fs.CreateDirectory(dir);
            if (fs.DirectoryExists(Path)) throw new IOException($"a folder is in the way of the store file");
            using (var s = fs.Create(tmp))
            {
                s.Write(bytes, 0, bytes.Length);
                if (s is FileStream file) file.Flush(flushToDisk: true);
                else s.Flush();
            }
            fs.Move(tmp, Path, overwrite: true);
        }
        catch (Exception ex) when (DiskFailure(ex))
        {
            try { if (fs.FileExists(tmp)) fs.Delete(tmp); } catch (Exception e) when (DiskFailure(e)) { }
            failedAttempts++;
            SaveProblem = ex.Message;
            if (!Failing)
                log?.Write($"Store could not be saved to \"{Path}\": {ex.Message}; the changes are kept and saving is tried again every few seconds");
            Failing = true;
            return false;
        }
        Dirty = false;
        if (Failing)
        {
            string times = failedAttempts == 1 ? "1 failed attempt" : $"{failedAttempts.ToString(CultureInfo.InvariantCulture)} failed attempts";
            log?.Write($"Store saved to \"{Path}\" again after {times}");
        }
        Failing = false;
        failedAttempts = 0;
        SaveProblem = "";
        return true;
    }

    static bool DiskFailure(Exception ex) => DiskFileSystem.IsDiskFailure(ex);


}
