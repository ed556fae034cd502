namespace Silkfang.Desktop;

/// <summary>Checks a data folder path before the game uses it, so a bad one is named for what it is.</summary>
public static class DataFolder
{
    /// <summary>Why <paramref name="path"/> cannot be the data folder, or null when it can (or can be created).</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a valid folder path";
        }
        // A link anywhere on the way that goes round in a circle (or nowhere) is reported as such.
        for (string? p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            FileSystemInfo info = new FileInfo(p);
            if (info.LinkTarget is null) continue;
            try
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is not null && !target.Exists)
                    return p == full ? $"\"{path}\" is a symbolic link to \"{target.FullName}\", which does not exist"
                                     : $"\"{path}\" lies under \"{p}\", a symbolic link to \"{target.FullName}\", which does not exist";
            }
            catch (IOException)
            {
                return p == full ? $"\"{path}\" is a symbolic link loop" : $"\"{path}\" lies under \"{p}\", a symbolic link loop";
            }
        }
        if (File.Exists(full) && !Directory.Exists(full)) return $"\"{path}\" is a file, not a folder";
        return null;
    }

    /// <summary>Why making the folder <paramref name="path"/> failed, in plain words.</summary>
    public static string WhyNotCreated(string path, Exception ex)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "it is not a valid folder path"; }
        // The nearest part of the path that is there already tells most failures apart.
        string? existing = full;
        while (!string.IsNullOrEmpty(existing) && !Directory.Exists(existing) && !File.Exists(existing)) existing = Path.GetDirectoryName(existing);
        if (existing == full && File.Exists(full)) return $"\"{existing}\" is a file, not a folder";
        if (existing is not null && File.Exists(existing)) return $"\"{existing}\" is a file, so no folder can be made inside it";
        if (ex is PathTooLongException) return "the path is too long for this system";
        if (ex is UnauthorizedAccessException)
            return existing is null ? "permission denied" : $"this user may not make folders in \"{existing}\" (permission denied)";
        int code = ex.HResult & 0xFFFF;
        if (ex is IOException && (code == 30 || code == 0x13)) return "the disk it is on is read-only";
        if (ex is IOException && (code == 28 || code == 0x70)) return "the disk it is on is full";
        return ex.Message;
    }
}

/// <summary>A fresh folder under the system's temporary folder for a demo run, removed again when the run ends.</summary>
public sealed class DemoFolder : IDisposable
{
    public string Path { get; }

    DemoFolder(string path) => Path = path;

    public static DemoFolder Create() =>
        new(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "silkfang-demo-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]));

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
