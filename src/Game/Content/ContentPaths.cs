namespace Silkfang.Game.Content;

/// <summary>
/// Where the content folders are at run time: the folder given with --content-dir (or SILKFANG_CONTENT_DIR),
/// else the copy the build puts beside the program, else the checkout the program was built from (found by
/// walking up to Silkfang.slnx from the program and from the working folder).
/// </summary>
public static class ContentPaths
{
    public const string EnvVar = "SILKFANG_CONTENT_DIR";
    public const string Shipped = "content";
    public const string Arenas = "arenas";

    /// <summary>The shipped content folder chosen on the command line; null for the usual search.</summary>
    public static string? Override { get; set; }

    /// <summary>The folder <paramref name="name"/> ("content" or "arenas"), or null when none is found.</summary>
    public static string? Find(string name)
    {
        if (name == Shipped)
        {
            var chosen = Override ?? Environment.GetEnvironmentVariable(EnvVar);
            if (!string.IsNullOrEmpty(chosen)) return Path.GetFullPath(chosen);
        }
        var beside = Path.Combine(AppContext.BaseDirectory, name);
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, name);
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Silkfang.slnx"))) return candidate;
            }
        }
        return null;
    }

    /// <summary>The shipped content and, where present, the test arenas.</summary>
    public static List<ContentRoot> DefaultRoots()
    {
        var roots = new List<ContentRoot>();
        // A missing shipped folder still names where it was looked for, so the problem says "missing".
        roots.Add(new ContentRoot(Shipped, Find(Shipped) ?? Path.Combine(AppContext.BaseDirectory, Shipped)));
        var arenas = Find(Arenas);
        if (arenas is not null) roots.Add(new ContentRoot(Arenas, arenas));
        return roots;
    }
}
