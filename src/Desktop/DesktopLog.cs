using Silkfang.Engine;

namespace Silkfang.Desktop;

/// <summary>
/// Sends the world's log lines to the console and to "log.txt" beside the store. The previous run's log is kept
/// as "log.prev.txt" so a crash report survives one restart.
/// </summary>
public sealed class DesktopLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";

    readonly StreamWriter? file;
    readonly Log log;
    readonly bool echo;

    public string? FilePath { get; }

    public DesktopLog(Log log, string dataDir, bool echoToConsole = true)
    {
        this.log = log;
        echo = echoToConsole;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"silkfang: log file \"{path}\" could not be opened ({ex.Message}); logging to the console only");
        }
        log.Written += OnLine;
    }

    void OnLine(string line)
    {
        if (echo) Console.WriteLine(line);
        if (file is null) return;
        try { file.WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        log.Written -= OnLine;
        file?.Dispose();
    }
}
