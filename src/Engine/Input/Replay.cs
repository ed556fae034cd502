using System.Globalization;
using System.Numerics;
using System.Text;

namespace Silkfang.Engine;

/// <summary>
/// What a run starts from, so a replay can start from the same: the game's build, the seed of its random
/// numbers, the first scene, the screen and the saved game as it was.
/// </summary>
public sealed class ReplayHeader
{
    public string Game = "";
    public int Seed;
    public string Scene = "";
    /// <summary>The platform the run said it was on ("Desktop", "Headless"): code may ask.</summary>
    public string Platform = "Headless";
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public float Dpi = 96f;
    /// <summary>The store's entries in the store file's format.</summary>
    public string Store = "";
    /// <summary>How the host readied the world besides the seed (command-line choices such as touch controls).</summary>
    public readonly SortedDictionary<string, string> Options = new(StringComparer.Ordinal);

    /// <summary>
    /// Option: the left mouse button also made a finger (a window without a touch screen). Those fingers are made
    /// after the input is read, so they are not in the frames: the replay makes them again, or a headless
    /// recording's clicks would land twice in a window.
    /// </summary>
    public const string MouseTouchOption = "mouse-touch";

    /// <summary>Readies the world's input as the recording's was.</summary>
    public void ApplyInput(World world) =>
        world.Input.SimulateTouchWithMouse = Options.TryGetValue(MouseTouchOption, out var on) && on == "on";
}

/// <summary>
/// The replay file: a header (format, build, seed, scene, screen, the saved game), then one line per frame with
/// its frame time and what changed in the input (keys down and up, axes, pointer, wheel, typed text, touches,
/// screen size), then an end line with the frame count, the run's digest and a check sum of everything above it.
/// Numbers are written as their bits, so a replay steps through exactly the recorded values.
/// </summary>
public static class ReplayFormat
{
    public const string Magic = "silkfang-replay";
    public const int Version = 1;
    public static string FirstLine => Magic + " " + Version.ToString(CultureInfo.InvariantCulture);

    internal static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    internal static bool TryBits(string s, out float f)
    {
        f = 0;
        if (s.Length != 8 || !int.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits)) return false;
        f = BitConverter.Int32BitsToSingle(bits);
        return true;
    }

    internal static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends a number's bits without making a string of them (a frame's line is built every frame).</summary>
    internal static StringBuilder AppendBits(this StringBuilder sb, float f) =>
        sb.Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(f):x8}");

    internal static StringBuilder AppendInt(this StringBuilder sb, int i) => sb.Append(CultureInfo.InvariantCulture, $"{i}");

    /// <summary>Check sum of the lines before the end line.</summary>
    internal sealed class Sum
    {
        ulong h = 14695981039346656037UL;
        public void Add(string line)
        {
            Add(line.AsSpan());
            End();
        }

        public void Add(ReadOnlySpan<char> part)
        {
            foreach (char c in part) { h ^= c; h *= 1099511628211UL; }
        }

        /// <summary>Ends a line.</summary>
        public void End() { h ^= '\n'; h *= 1099511628211UL; }
        public override string ToString() => h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>One frame of a replay: its frame time, the screen, and the input state the backend reports.</summary>
public sealed class ReplayFrame
{
    public float dt;
    /// <summary>The time scale the frame ran at, when it differs from the one the frame before ended with.</summary>
    public float? timeScale;
    public int width, height;
    public float dpi;
    public string[] down = [], up = [];
    /// <summary>Keys struck between two frames that the held keys do not show (let go already, or struck again).</summary>
    public string[] pressed = [];
    public (string axis, float value)[] axes = [];
    /// <summary>Axes the backend stopped reporting.</summary>
    public string[] axesGone = [];
    public Vector2? pointer;
    public Vector2? pointerDelta;
    public float wheel;
    public string typed = "";
    public Touch[] touches = [];
}

/// <summary>Why a replay file cannot be played, said plainly.</summary>
public sealed class ReplayRefused(string message) : Exception(message);

/// <summary>A replay read from its file, checked line by line.</summary>
public sealed class ReplayFile
{
    public ReplayHeader Header { get; } = new();
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>The digest the recording printed on exit; empty when the recording was cut short.</summary>
    public string RecordedDigest { get; private set; } = "";
    /// <summary>False when the file ends before its end line (the recording game stopped mid-run).</summary>
    public bool Complete { get; private set; }

    /// <summary>Reads a replay; a damaged file, or one from another build of the game, is refused with the reason.</summary>
    public static ReplayFile Load(string path, string thisGame)
    {
        string text;
        try { text = File.ReadAllText(path, new UTF8Encoding(false, true)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DecoderFallbackException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRefused($"replay file \"{path}\" could not be read: {ex.Message}");
        }
        return Parse(text, thisGame, path);
    }

    public static ReplayFile Parse(string text, string thisGame, string name = "replay")
    {
        var file = new ReplayFile();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        Exception Damaged(int line, string why) =>
            new ReplayRefused($"replay file \"{name}\" is damaged at line {ReplayFormat.Int(line + 1)}: {why}");

        if (count == 0 || !lines[0].StartsWith(ReplayFormat.Magic + " ", StringComparison.Ordinal))
            throw new ReplayRefused($"\"{name}\" is not a replay file");
        if (lines[0] != ReplayFormat.FirstLine)
            throw new ReplayRefused($"replay file \"{name}\" has format \"{lines[0][(ReplayFormat.Magic.Length + 1)..]}\"; this game reads format {ReplayFormat.Version}");

        var sum = new ReplayFormat.Sum();
        sum.Add(lines[0]);
        var store = new StringBuilder();
        var held = new HashSet<string>(StringComparer.Ordinal);
        int width = file.Header.ScreenWidth, height = file.Header.ScreenHeight;
        float dpi = file.Header.Dpi;
        bool sawGame = false;
        for (int i = 1; i < count; i++)
        {
            string line = lines[i];
            var f = line.Split('\t');
            switch (f[0])
            {
                case "game":
                    if (f.Length != 2) throw Damaged(i, "a bad game line");
                    file.Header.Game = f[1];
                    sawGame = true;
                    if (f[1] != thisGame)
                        throw new ReplayRefused($"replay file \"{name}\" was recorded by another version of the game ({f[1]}); this is {thisGame}");
                    break;
                case "seed":
                    if (f.Length != 2 || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out file.Header.Seed))
                        throw Damaged(i, "a bad seed");
                    break;
                case "scene":
                    if (f.Length != 2 || !KeyValueStore.TryUnescape(f[1], out var scene) || scene.Length == 0) throw Damaged(i, "a bad scene name");
                    file.Header.Scene = scene;
                    break;
                case "option":
                    if (f.Length != 3 || !KeyValueStore.TryUnescape(f[1], out var key) || !KeyValueStore.TryUnescape(f[2], out var value))
                        throw Damaged(i, "a bad option");
                    file.Header.Options[key] = value;
                    break;
                case "platform":
                    if (f.Length != 2 || !KeyValueStore.TryUnescape(f[1], out var platform)) throw Damaged(i, "a bad platform");
                    file.Header.Platform = platform;
                    break;
                case "screen":
                    if (f.Length != 4 || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out height) || !ReplayFormat.TryBits(f[3], out dpi))
                        throw Damaged(i, "a bad screen size");
                    file.Header.ScreenWidth = width; file.Header.ScreenHeight = height; file.Header.Dpi = dpi;
                    break;
                case "S":
                    if (f.Length < 2) throw Damaged(i, "a bad saved-game line");
                    store.Append(line, 2, line.Length - 2).Append('\n');
                    break;
                case "f":
                    if (!sawGame) throw new ReplayRefused($"replay file \"{name}\" does not say which version of the game recorded it");
                    file.Frames.Add(ParseFrame(f, held, ref width, ref height, ref dpi) ?? throw Damaged(i, "a bad frame"));
                    break;
                case "end":
                    if (f.Length != 4 || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                        throw Damaged(i, "a bad end line");
                    if (f[3] != sum.ToString()) throw new ReplayRefused($"replay file \"{name}\" is damaged: its check sum does not match");
                    if (frames != file.Frames.Count)
                        throw Damaged(i, $"it counts {ReplayFormat.Int(frames)} frames but holds {ReplayFormat.Int(file.Frames.Count)}");
                    if (i + 1 != count) throw Damaged(i + 1, "lines after the end line");
                    file.RecordedDigest = f[2];
                    file.Complete = true;
                    break;
                default:
                    throw Damaged(i, "an unknown line");
            }
            if (file.Complete) break;
            sum.Add(line);
        }
        if (!sawGame) throw new ReplayRefused($"replay file \"{name}\" does not say which version of the game recorded it");
        if (file.Header.Scene.Length == 0) throw new ReplayRefused($"replay file \"{name}\" does not name its first scene");
        file.Header.Store = store.ToString();
        return file;
    }

    static ReplayFrame? ParseFrame(string[] f, HashSet<string> held, ref int width, ref int height, ref float dpi)
    {
        if (f.Length < 2 || !ReplayFormat.TryBits(f[1], out float dt) || !float.IsFinite(dt) || dt < 0) return null;
        var fr = new ReplayFrame { dt = dt };
        List<string>? down = null, up = null;
        List<(string, float)>? axes = null;
        List<string>? gone = null, pressed = null;
        List<Touch>? touches = null;
        for (int k = 2; k < f.Length; k++)
        {
            string t = f[k];
            if (t.Length < 2 || t[1] != ' ' && t[0] is not ('+' or '-')) return null;
            switch (t[0])
            {
                case '+':
                    if (!KeyValueStore.TryUnescape(t[1..], out var dn) || !held.Add(dn)) return null;
                    (down ??= new()).Add(dn);
                    break;
                case '-':
                    if (!KeyValueStore.TryUnescape(t[1..], out var un) || !held.Remove(un)) return null;
                    (up ??= new()).Add(un);
                    break;
                default:
                    var p = t[2..].Split(' ');
                    switch (t[0])
                    {
                        case 'a':
                            if (p.Length != 2 || !KeyValueStore.TryUnescape(p[0], out var axis) || !ReplayFormat.TryBits(p[1], out var av)) return null;
                            (axes ??= new()).Add((axis, av));
                            break;
                        case 'A':
                            if (p.Length != 1 || !KeyValueStore.TryUnescape(p[0], out var lost)) return null;
                            (gone ??= new()).Add(lost);
                            break;
                        case 'k':
                            if (p.Length != 1 || !KeyValueStore.TryUnescape(p[0], out var struck)) return null;
                            (pressed ??= new()).Add(struck);
                            break;
                        case 'p':
                            if (p.Length != 2 || !ReplayFormat.TryBits(p[0], out var px) || !ReplayFormat.TryBits(p[1], out var py)) return null;
                            fr.pointer = new Vector2(px, py);
                            break;
                        case 'd':
                            if (p.Length != 2 || !ReplayFormat.TryBits(p[0], out var dx) || !ReplayFormat.TryBits(p[1], out var dy)) return null;
                            fr.pointerDelta = new Vector2(dx, dy);
                            break;
                        case 'w':
                            if (p.Length != 1 || !ReplayFormat.TryBits(p[0], out fr.wheel)) return null;
                            break;
                        case 'x':
                            if (p.Length != 1 || !ReplayFormat.TryBits(p[0], out var scale)) return null;
                            fr.timeScale = scale;
                            break;
                        case 't':
                            if (!KeyValueStore.TryUnescape(t[2..], out fr.typed)) return null;
                            break;
                        case 'T':
                            if (p.Length != 7 || !int.TryParse(p[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)
                                || !ReplayFormat.TryBits(p[1], out var tx) || !ReplayFormat.TryBits(p[2], out var ty)
                                || !int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int phase) || phase > (int)TouchPhase.Canceled
                                || !ReplayFormat.TryBits(p[4], out var tdx) || !ReplayFormat.TryBits(p[5], out var tdy)
                                || !int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out int taps)) return null;
                            (touches ??= new()).Add(new Touch(id, new Vector2(tx, ty), (TouchPhase)phase, new Vector2(tdx, tdy), taps));
                            break;
                        case 's':
                            if (p.Length != 3 || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                                || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || !ReplayFormat.TryBits(p[2], out dpi)) return null;
                            break;
                        default: return null;
                    }
                    break;
            }
        }
        fr.width = width; fr.height = height; fr.dpi = dpi;
        fr.down = down?.ToArray() ?? [];
        fr.up = up?.ToArray() ?? [];
        fr.axes = axes?.ToArray() ?? [];
        fr.axesGone = gone?.ToArray() ?? [];
        fr.pressed = pressed?.ToArray() ?? [];
        fr.touches = touches?.ToArray() ?? [];
        return fr;
    }
}

/// <summary>
/// Records a run: wraps the input backend, and every frame writes what the backend reported, with the frame time
/// the host stepped. A recording that cannot be written any more stops with one log line; the game goes on.
/// </summary>
public sealed class ReplayRecorder : IInputBackend, IDisposable
{
    readonly World world;
    readonly TextWriter? output;
    readonly ReplayFormat.Sum sum = new();
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly List<string> scratch = new();
    readonly StringBuilder line = new();
    Vector2 pointer;
    float dt, timeScale = 1f;
    int width, height;
    float dpi;
    bool finished;

    /// <summary>The backend the devices (or a scripted pilot) feed; the recorder passes its state on.</summary>
    public IInputBackend? Inner { get; set; }
    public int Frames { get; private set; }
    /// <summary>Why the recording stopped early, or empty.</summary>
    public string Problem { get; private set; } = "";

    public ReplayRecorder(World world, TextWriter output, ReplayHeader header, IInputBackend? inner)
    {
        this.world = world;
        this.output = output;
        Inner = inner;
        width = header.ScreenWidth; height = header.ScreenHeight; dpi = header.Dpi;
        Write(ReplayFormat.FirstLine);
        Write("game\t" + header.Game);
        Write("seed\t" + ReplayFormat.Int(header.Seed));
        Write("scene\t" + KeyValueStore.Escape(header.Scene));
        Write("platform\t" + KeyValueStore.Escape(header.Platform));
        foreach (var (key, value) in header.Options) Write("option\t" + KeyValueStore.Escape(key) + "\t" + KeyValueStore.Escape(value));
        Write("screen\t" + ReplayFormat.Int(width) + "\t" + ReplayFormat.Int(height) + "\t" + ReplayFormat.Bits(dpi));
        foreach (var s in header.Store.Split('\n'))
            if (s.Length > 0) Write("S\t" + s);
    }

    /// <summary>The header of a run about to start in <paramref name="world"/>.</summary>
    public static ReplayHeader HeaderOf(World world, string game, int seed, string scene) => new()
    {
        Game = game,
        Seed = seed,
        Scene = scene,
        Platform = world.Services.Get<IApplication>()?.Platform ?? "Headless",
        ScreenWidth = world.Screen.Width,
        ScreenHeight = world.Screen.Height,
        Dpi = world.Screen.Dpi,
        Store = world.Store is KeyValueStore kv ? kv.ToText() : "",
        Options = { [ReplayHeader.MouseTouchOption] = world.Input.SimulateTouchWithMouse ? "on" : "off" },
    };

    /// <summary>The host is about to step a frame of <paramref name="deltaSeconds"/>.</summary>
    public void BeginFrame(float deltaSeconds) => dt = deltaSeconds;

    public void Poll(InputState state)
    {
        Inner?.Poll(state);
        if (finished) return;
        line.Clear();
        line.Append("f\t").AppendBits(dt);
        // The time scale this frame runs at, when something changed it since the frame before.
        float scale = world.Time.TimeScale;
        if (BitConverter.SingleToInt32Bits(scale) != BitConverter.SingleToInt32Bits(timeScale))
        {
            timeScale = scale;
            line.Append("\tx ").AppendBits(scale);
        }
        var screen = world.Screen;
        if (screen.Width != width || screen.Height != height || screen.Dpi != dpi)
        {
            width = screen.Width; height = screen.Height; dpi = screen.Dpi;
            line.Append("\ts ").AppendInt(width).Append(' ').AppendInt(height).Append(' ').AppendBits(dpi);
        }
        // Strikes between frames that the held keys cannot tell: let go already, or struck again while held.
        scratch.Clear();
        foreach (var k in state.Pressed) if (!state.Held.Contains(k) || held.Contains(k)) scratch.Add(k);
        scratch.Sort(StringComparer.Ordinal);
        foreach (var k in scratch) line.Append("\tk ").Append(Spaceless(k));
        scratch.Clear();
        foreach (var k in held) if (!state.Held.Contains(k)) scratch.Add(k);
        scratch.Sort(StringComparer.Ordinal);
        foreach (var k in scratch) { held.Remove(k); line.Append("\t-").Append(Escaped(k)); }
        scratch.Clear();
        foreach (var k in state.Held) if (!held.Contains(k)) scratch.Add(k);
        scratch.Sort(StringComparer.Ordinal);
        foreach (var k in scratch) { held.Add(k); line.Append("\t+").Append(Escaped(k)); }
        scratch.Clear();
        foreach (var axis in axes.Keys) if (!state.Axes.ContainsKey(axis)) scratch.Add(axis);
        scratch.Sort(StringComparer.Ordinal);
        foreach (var axis in scratch) { axes.Remove(axis); line.Append("\tA ").Append(Spaceless(axis)); }
        foreach (var (axis, v) in state.Axes)
        {
            if (axes.TryGetValue(axis, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(v)) continue;
            axes[axis] = v;
            line.Append("\ta ").Append(Spaceless(axis)).Append(' ').AppendBits(v);
        }
        if (state.Pointer != pointer || Frames == 0)
        {
            pointer = state.Pointer;
            line.Append("\tp ").AppendBits(pointer.X).Append(' ').AppendBits(pointer.Y);
        }
        if (state.PointerDelta is { } d) line.Append("\td ").AppendBits(d.X).Append(' ').AppendBits(d.Y);
        if (state.Wheel != 0) line.Append("\tw ").AppendBits(state.Wheel);
        if (state.Typed.Length > 0) line.Append("\tt ").Append(KeyValueStore.Escape(state.Typed));
        foreach (var t in state.Touches)
            line.Append("\tT ").AppendInt(t.fingerId).Append(' ').AppendBits(t.position.X).Append(' ')
                .AppendBits(t.position.Y).Append(' ').AppendInt((int)t.phase).Append(' ')
                .AppendBits(t.deltaPosition.X).Append(' ').AppendBits(t.deltaPosition.Y).Append(' ')
                .AppendInt(t.tapCount);
        Frames++;
        WriteLine(line);
        // Flushed every second or so: a game that dies mid-run leaves a replay of all but its last moments.
        if (Frames % 60 == 0) Flush();
    }

    public void ApplyPointer(bool locked, bool visible) => Inner?.ApplyPointer(locked, visible);

    // Key and axis names escaped once each: a stick that moves every frame writes its name every frame.
    readonly Dictionary<string, string> escapedNames = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> spacelessNames = new(StringComparer.Ordinal);

    string Escaped(string name)
    {
        if (!escapedNames.TryGetValue(name, out var e)) escapedNames[name] = e = KeyValueStore.Escape(name);
        return e;
    }

    /// <summary>A name escaped to sit among space-separated numbers.</summary>
    string Spaceless(string name)
    {
        if (!spacelessNames.TryGetValue(name, out var e))
            spacelessNames[name] = e = KeyValueStore.Escape(name).Replace(" ", "\\u0020", StringComparison.Ordinal);
        return e;
    }

    /// <summary>Writes the end line with the run's digest and closes the file.</summary>
    public void Finish(string digest)
    {
        if (finished) return;
        finished = true;
        if (Problem.Length == 0)
        {
            try { output?.Write("end\t" + ReplayFormat.Int(Frames) + "\t" + digest + "\t" + sum + "\n"); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException) { Stop(ex); }
        }
        Flush();
        Dispose();
    }

    void WriteLine(StringBuilder text)
    {
        if (Problem.Length > 0 || output is null) return;
        try
        {
            output.Write(text);
            output.Write('\n');
            foreach (var chunk in text.GetChunks()) sum.Add(chunk.Span);
            sum.End();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { Stop(ex); }
    }

    void Write(string text)
    {
        if (Problem.Length > 0 || output is null) return;
        try
        {
            output.Write(text);
            output.Write('\n');
            sum.Add(text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { Stop(ex); }
    }

    void Flush()
    {
        if (Problem.Length > 0 || output is null) return;
        try { output.Flush(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { Stop(ex); }
    }

    void Stop(Exception ex)
    {
        Problem = ex.Message;
        world.Log.Write($"Recording stopped after {ReplayFormat.Int(Frames)} frames: {ex.Message}");
    }

    public void Dispose()
    {
        finished = true;
        try { output?.Dispose(); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { if (Problem.Length == 0) Stop(ex); }
    }
}

/// <summary>Plays a replay's input back: the host steps each frame with <see cref="Next"/>'s frame time.</summary>
public sealed class ReplayPlayer : IInputBackend
{
    readonly ReplayFile file;
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    Vector2 pointer;
    ReplayFrame? current;

    public ReplayPlayer(ReplayFile file) => this.file = file;

    public int Frame { get; private set; }
    public int FrameCount => file.Frames.Count;
    public bool Done => Frame >= file.Frames.Count;

    /// <summary>Readies the next frame: sets the screen as recorded; false when the replay is over.</summary>
    public bool Next(World world, out float dt)
    {
        dt = 0;
        if (Done) return false;
        current = file.Frames[Frame++];
        foreach (var k in current.up) held.Remove(k);
        foreach (var k in current.down) held.Add(k);
        foreach (var axis in current.axesGone) axes.Remove(axis);
        foreach (var (axis, v) in current.axes) axes[axis] = v;
        if (current.pointer is { } p) pointer = p;
        if (current.timeScale is { } scale) world.Time.TimeScale = scale;
        world.Screen.Width = current.width;
        world.Screen.Height = current.height;
        world.Screen.Dpi = current.dpi;
        dt = current.dt;
        return true;
    }

    public void Poll(InputState state)
    {
        foreach (var k in held) state.Held.Add(k);
        if (current is not null) foreach (var k in current.pressed) state.Pressed.Add(k);
        state.Axes.Clear();
        foreach (var (axis, v) in axes) state.Axes[axis] = v;
        state.Pointer = pointer;
        if (current is null) return;
        state.PointerDelta = current.pointerDelta;
        state.Wheel = current.wheel;
        state.Typed = current.typed;
        state.Touches.AddRange(current.touches);
    }

    public void ApplyPointer(bool locked, bool visible) { }
}
