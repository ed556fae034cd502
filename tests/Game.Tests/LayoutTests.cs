/*
 * Reads the repository's folders from disk and fails when a file's namespace does not match its
 * place, or when a test folder has no source folder of the same path. Both tests locate the
 * repository through Root and gather the offenders before asserting, so one run lists them
 * together. A new project is covered by the namespace check once it has a row in the projects
 * table.
 */
using System.Text.RegularExpressions;

namespace Silkfang.Game.Tests;

/// <summary>
/// The layout tells the architecture: each folder holds one namespace (the project's, and in the game its
/// subsystem's), and tests sit in the folders of the code they test.
/// </summary>
public partial class LayoutTests
{
    // Project folder, its namespace, and whether its first-level folders are subsystems with their own namespace.
    static readonly (string folder, string ns, bool bySubsystem)[] projects =
    [
        ("src/Engine", "Silkfang.Engine", false),
        ("src/Game", "Silkfang.Game", true),
        ("src/Arenas", "Silkfang.Arenas", false),
        ("src/Desktop", "Silkfang.Desktop", false),
        ("tests/Engine.Tests", "Silkfang.Engine.Tests", false),
        ("tests/Game.Tests", "Silkfang.Game.Tests", true),
        ("tests/Desktop.Tests", "Silkfang.Desktop.Tests", false),
        ("bench/Benchmarks", "Silkfang.Benchmarks", true),
    ];

    /// <summary>
    /// Matches a file-scoped namespace at the start of a line. A block-bodied namespace does not
    /// match, so such a file is reported as "(none)".
    /// </summary>
    [GeneratedRegex(@"^namespace ([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file. It throws when
    /// there is none, since missing project folders are skipped and the namespace check could
    /// otherwise pass without reading a file.
    /// </summary>
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Silkfang.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Silkfang.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The separators on both sides make this match whole folder names: bin is left out, cabin is
    /// not.
    /// </summary>
    static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"));

    [Fact]
    public void Every_file_is_in_the_namespace_of_its_project_and_subsystem()
    {
        var root = Root();
        var wrong = new List<string>();
        foreach (var (folder, ns, bySubsystem) in projects)
        {
            var projectDir = Path.Combine(root, folder);
            if (!Directory.Exists(projectDir)) continue;
            foreach (var file in Sources(projectDir))
            {
                var parts = Path.GetRelativePath(projectDir, file).Split(Path.DirectorySeparatorChar);
                // Only the first folder counts: Items/Windows/A.cs in src/Game expects
                // Silkfang.Game.Items. A file directly in the project folder has one part and
                // expects the project's own namespace.
                string expected = bySubsystem && parts.Length > 1 ? ns + "." + parts[0] : ns;
                var m = NamespaceLine().Match(File.ReadAllText(file));
                string actual = m.Success ? m.Groups[1].Value : "(none)";
                if (actual != expected) wrong.Add($"{folder}/{string.Join('/', parts)}: {actual}, expected {expected}");
            }
        }
        Assert.True(wrong.Count == 0, "Files outside their folder's namespace:\n" + string.Join('\n', wrong));
    }

    [Theory]
    [InlineData("src/Game", "tests/Game.Tests")]
    [InlineData("src/Engine", "tests/Engine.Tests")]
    public void Tests_mirror_the_folders_of_the_code_they_test(string code, string testProject)
    {
        var root = Root();
        var source = Path.Combine(root, code);
        var tests = Path.Combine(root, testProject);
        // Folders with no C# file directly inside are passed over, though their subfolders are
        // still checked. The comparison runs one way: a source folder without tests is no stray.
        var strays = Directory.EnumerateDirectories(tests, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(tests, d))
            .Where(d => !d.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Where(d => Directory.EnumerateFiles(Path.Combine(tests, d), "*.cs").Any())
            .Where(d => !Directory.Exists(Path.Combine(source, d)))
            .ToList();
        Assert.True(strays.Count == 0, "Test folders with no source folder of that name:\n" + string.Join('\n', strays));
    }
}
