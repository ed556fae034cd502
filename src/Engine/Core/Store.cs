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
    /// <summary>Writes pending changes; a failure is logged, never thrown.</summary>
    void Save();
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
        Dirty = true;
    }

    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && entries.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Dirty = true;
    }

    public virtual void Save() => Dirty = false;

    public IReadOnlyCollection<string> Keys => entries.Keys;
}

/// <summary>
/// The store on disk. Saves go to a temporary file that is renamed over the old one, so a crash mid-write
/// leaves the previous contents whole. A corrupt file is moved aside and logged; the game starts empty.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    const string Header = "silkfang-store 1";
    readonly Log? log;

    public string Path { get; }

    /// <summary>Test seam: wraps the stream the save writes through (to simulate a crash mid-write).</summary>
    internal Func<Stream, Stream>? WrapStream { get; set; }

    public FileKeyValueStore(string path, Log? log = null)
    {
        Path = path;
        this.log = log;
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

    void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var text = File.ReadAllText(Path, new UTF8Encoding(false, true));
            if (!TryParse(text, entries)) throw new InvalidDataException("malformed contents");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or DecoderFallbackException or UnauthorizedAccessException)
        {
            entries.Clear();
            string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(Path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not move: " + moveEx.Message + ")"; }
            log?.Write($"Store file \"{Path}\" could not be read ({ex.Message}); kept aside as \"{aside}\", starting empty");
        }
    }

    static bool TryParse(string text, Dictionary<string, Entry> into)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2 || lines[0] != Header) return false;
        int count = -1;
        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count)) return false;
                if (parts[2] != Checksum(lines, i)) return false;
                break;
            }
            var f = line.Split('\t');
            if (f.Length != 3 || !TryUnescape(f[1], out var key)) return false;
            switch (f[0])
            {
                case "i":
                    if (!int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var iv)) return false;
                    parsed[key] = new Entry(Kind.Int, iv, 0, null); break;
                case "f":
                    if (!int.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
                    parsed[key] = new Entry(Kind.Float, 0, BitConverter.Int32BitsToSingle(bits), null); break;
                case "s":
                    if (!TryUnescape(f[2], out var sv)) return false;
                    parsed[key] = new Entry(Kind.String, 0, 0, sv); break;
                default: return false;
            }
        }
        if (count != parsed.Count) return false;
        foreach (var kv in parsed) into[kv.Key] = kv.Value;
        return true;
    }

    static string Checksum(string[] lines, int endIndex)
    {
        uint h = 2166136261;
        for (int i = 1; i < endIndex; i++)
        {
            foreach (char c in lines[i]) { h ^= c; h *= 16777619; }
            h ^= '\n'; h *= 16777619;
        }
        return h.ToString("x8", CultureInfo.InvariantCulture);
    }

    public override void Save()
    {
        if (!Dirty && File.Exists(Path)) return;
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        var body = new List<string>();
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
        foreach (var l in body) sb.Append(l).Append('\n');
        var all = new string[body.Count + 2];
        all[0] = Header;
        body.CopyTo(all, 1);
        sb.Append("end ").Append(body.Count.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Checksum(all, body.Count + 1)).Append('\n');

        string tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Stream s = WrapStream?.Invoke(fs) ?? fs;
                var bytes = new UTF8Encoding(false).GetBytes(sb.ToString());
                s.Write(bytes, 0, bytes.Length);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
            Dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Write($"Store could not be saved to \"{Path}\": {ex.Message}; previous contents kept");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Backslash escapes for the separators, control characters and every surrogate, so any string survives.</summary>
    static string Escape(string s)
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

    static bool TryUnescape(string s, out string result)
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
