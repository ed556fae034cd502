using System.Globalization;
using System.Text;

namespace Silkfang.Engine;

/// <summary>
/// The run's log on disk. The previous run's file is kept beside it; the file stops growing at a size cap. A
/// write that fails (disk full, file gone) closes the file for the rest of the run: the failure is told once
/// through <see cref="Stopped"/> and nothing written to the log can ever throw.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>A run's log file stops at this size; a long soak or a fault that repeats cannot fill a disk.</summary>
    public const long DefaultCap = 8L * 1024 * 1024;

    readonly IFileSystem fs;
    readonly long cap;
    readonly UTF8Encoding utf8 = new(false);
    byte[] buffer = new byte[512];
    Stream? stream;
    long written;

    public string Path { get; }
    /// <summary>Why the file stopped taking lines (empty while it takes them).</summary>
    public string Problem { get; private set; } = "";
    public bool Open => stream is not null;

    /// <summary>Called once, with the reason, when the file stops taking lines.</summary>
    public event Action<string>? Stopped;

    /// <summary>
    /// Opens the run's log at <paramref name="path"/>. The file there is kept as <paramref name="previousPath"/>
    /// first; with no previous path the new lines go at the end of it instead, and nothing is moved.
    /// </summary>
    public LogFile(string path, string? previousPath, IFileSystem? fileSystem = null, long cap = DefaultCap)
    {
        Path = path;
        fs = fileSystem ?? DiskFileSystem.Instance;
        this.cap = cap;
        try
        {
            if (previousPath is null) stream = fs.Append(path);
            else
            {
                if (fs.FileExists(path)) fs.Move(path, previousPath, overwrite: true);
                stream = fs.Create(path);
            }
        }
        catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex))
        {
            stream = null;
            Problem = $"log file \"{path}\" could not be opened ({ex.Message})";
        }
    }

    /// <summary>Appends one line. Never throws.</summary>
    public void Write(string line)
    {
        if (stream is null) return;
        int max = utf8.GetMaxByteCount(line.Length) + 1;
        if (buffer.Length < max) buffer = new byte[Math.Max(max, buffer.Length * 2)];
        int n = utf8.GetBytes(line, 0, line.Length, buffer, 0);
        buffer[n++] = (byte)'\n';
        if (written + n > cap)
        {
            string note = $"The log file reached its size cap of {(cap / 1024).ToString(CultureInfo.InvariantCulture)} KB; later lines are not kept in it\n";
            var bytes = utf8.GetBytes(note);
            TryWrite(bytes, bytes.Length);
            Stop($"log file \"{Path}\" reached its size cap of {(cap / 1024).ToString(CultureInfo.InvariantCulture)} KB");
            return;
        }
        TryWrite(buffer, n);
    }

    void TryWrite(byte[] bytes, int count)
    {
        if (stream is null) return;
        try
        {
            stream.Write(bytes, 0, count);
            stream.Flush();
            written += count;
        }
        catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex))
        {
            Stop($"log file \"{Path}\" could not be written ({ex.Message})");
        }
    }

    void Stop(string why)
    {
        var s = stream;
        stream = null;
        // Closing a file whose last write failed may fail again: that is already told.
        try { s?.Dispose(); } catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex)) { }
        if (Problem.Length > 0) return;
        Problem = why;
        Stopped?.Invoke(why);
    }

    public void Dispose()
    {
        var s = stream;
        stream = null;
        try { s?.Dispose(); }
        catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex))
        {
            if (Problem.Length == 0) { Problem = $"log file \"{Path}\" could not be closed ({ex.Message})"; Stopped?.Invoke(Problem); }
        }
    }
}
