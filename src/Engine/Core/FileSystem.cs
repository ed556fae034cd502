namespace Silkfang.Engine;

/// <summary>
/// The few file operations the store and the log file need. The disk itself on desktop; tests stand in a
/// disk that fills up, refuses writes or vanishes, so every failure path can be walked without a real one.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);
    bool DirectoryExists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>A new (or emptied) file to write.</summary>
    Stream Create(string path);
    /// <summary>A file to write at its end (made when missing).</summary>
    Stream Append(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    void Move(string from, string to, bool overwrite);
    void Delete(string path);
    void CreateDirectory(string path);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    // Unbuffered: every write reaches the system at once, so a failing disk is seen where it happens and no
    // buffered remainder is left to fail again when the file is closed.
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>The failures a disk reports: the ones the game handles instead of crashing.</summary>
    public static bool IsDiskFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;
}
