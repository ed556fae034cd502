using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// Sends the world's log lines to the console and to "log.txt" beside the store. The previous run's log is kept
/// as "log.prev.txt" so a crash report survives one restart. A log file that cannot be written (a full disk)
/// is given up once, with one line saying why; the game goes on logging to the console.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";

    readonly LogFile? file;
    readonly Log log;
    readonly bool echo;

    public string? FilePath => file is { Open: true } ? file.Path : null;

    /// <summary>Without a <paramref name="dataDir"/> (a replay) the lines go to the console only, and the player's log is left alone.</summary>
    public DesktopLog(Log log, string? dataDir, bool echoToConsole = true, IFileSystem? fileSystem = null, long cap = LogFile.DefaultCap)
    {
        this.log = log;
        echo = echoToConsole;
        if (dataDir is not null)
        {
            file = new LogFile(Path.Combine(dataDir, FileName), Path.Combine(dataDir, PreviousFileName), fileSystem, cap);
            if (!file.Open) Tell(file.Problem);
            file.Stopped += Tell;
        }
        log.Written += OnLine;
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
        file?.Write(line);
    }

    public void Dispose()
    {
        log.Written -= OnLine;
        file?.Dispose();
    }
}
