using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// Sends the world's log lines to the console and to "log.txt" beside the store. Only a run that opens its window
/// starts a new log: the run before it is kept as "log.prev.txt". A run that ends before its window opens (no
/// display, a bad argument) adds its lines to the end of the last log instead, so it never pushes out the log of
/// a run a player may want to report. While one copy of the game runs it holds the log; a second copy started
/// meanwhile writes "log.other.txt" and leaves the first one's log alone. A log file that cannot be written
/// (a full disk) is given up once, with one line saying why; the game goes on logging to the console.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";
    public const string OtherFileName = "log.other.txt";
    public const string LockFileName = "log.lock";
    /// <summary>Lines kept before the log file is chosen; a run that logs more before its window opens keeps the first ones.</summary>
    const int EarlyLinesKept = 4000;

    readonly Log log;
    readonly string? dataDir;
    readonly IFileSystem? fileSystem;
    readonly long cap;
    readonly bool echo;
    readonly List<string> early = new();
    LogFile? file;
    FileStream? held;
    bool chosen;

    public string? FilePath => file is { Open: true } ? file.Path : null;
    /// <summary>True when another running copy of the game holds the log (this run writes <see cref="OtherFileName"/>).</summary>
    public bool Second { get; private set; }

    /// <summary>Without a <paramref name="dataDir"/> (a replay) the lines go to the console only, and the player's log is left alone.</summary>
    public DesktopLog(Log log, string? dataDir, bool echoToConsole = true, IFileSystem? fileSystem = null, long cap = LogFile.DefaultCap)
    {
        this.log = log;
        this.dataDir = dataDir;
        this.fileSystem = fileSystem;
        this.cap = cap;
        echo = echoToConsole;
        log.Written += OnLine;
    }

    /// <summary>The window is open: this run's log starts here, the last one kept as the previous log.</summary>
    public void StartRun() => Choose(newRun: true);

    void Choose(bool newRun)
    {
        if (chosen || dataDir is null) return;
        chosen = true;
        Second = !Hold();
        string path = Path.Combine(dataDir, Second ? OtherFileName : FileName);
        // A second copy's own file is made afresh; only the copy that holds the log keeps the one before.
        string? previous = !newRun ? null : Second ? null : Path.Combine(dataDir, PreviousFileName);
        if (Second && newRun) TryDelete(path);
        file = new LogFile(path, previous, fileSystem, cap);
        if (!file.Open) Tell(file.Problem);
        file.Stopped += Tell;
        if (Second && newRun) file.Write($"Another copy of the game is running and keeps \"{FileName}\"; this copy logs here");
        foreach (var line in early) file.Write(line);
        early.Clear();
    }

    /// <summary>Takes the data folder's log lock for this run; false when another running copy has it.</summary>
    bool Hold()
    {
        try
        {
            held = new FileStream(Path.Combine(dataDir!, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return true; }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex)) { }
    }

    void Tell(string why)
    {
        try { Console.Error.WriteLine($"silkfang: {why}; logging to the console only"); }
        catch (IOException) { }
    }

    void OnLine(string line)
    {
        if (echo)
        {
            try { Console.WriteLine(line); }
            catch (IOException) { }
        }
        if (file is not null) file.Write(line);
        else if (!chosen && dataDir is not null && early.Count < EarlyLinesKept) early.Add(line);
    }

    public void Dispose()
    {
        // A run that never opened its window adds its lines to the last log.
        Choose(newRun: false);
        log.Written -= OnLine;
        file?.Dispose();
        held?.Dispose();
    }
}
