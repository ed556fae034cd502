/*
 * Writes a handful of content files into a fresh temporary directory and builds worlds from them,
 * so that a test can state its content as text. The files are written first, then the library is
 * made over the directory, and each load creates a new world on that same library. Disposing
 * deletes the directory.
 */
using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Game.Tests.Content;

/// <summary>A content folder of a few files in a temporary directory, and worlds that build from it.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files. This
    /// property hides the framework's Path class, hence the full names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "silkfang-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder(params (string file, string text)[] files)
    {
        Directory.CreateDirectory(Path);
        foreach (var (file, text) in files) Write(file, text);
        // The name "content" is what problem lines start their file paths with, so expected texts
        // do not depend on the temporary directory.
        Library = new ContentLibrary(new ContentRoot("content", Path));
    }

    public ContentLibrary Library { get; }

    public void Write(string file, string text)
    {
        var full = System.IO.Path.Combine(Path, file);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        // Raw string literals carry the line endings of their source file; writing plain line
        // feeds gives the same content on every checkout.
        File.WriteAllText(full, text.Replace("\r\n", "\n"));
    }

    /// <summary>A world whose scenes are this folder's, with <paramref name="scene"/> loaded.</summary>
    public World Load(string scene)
    {
        var world = new World();
        world.Input.UseScripted();
        // The library has to be in the world's services and its scenes registered before the scene
        // can be loaded by name.
        world.Services.Set(Library);
        Library.RegisterScenes(world);
        world.Scenes.LoadNow(scene);
        return world;
    }

    public static string[] Problems(World world) =>
        world.Log.Lines.Where(static l => l.StartsWith(ContentReport.Prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
