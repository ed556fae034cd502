using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>
/// Validates every content file: each reads as a content file of its folder's kind, every template and every
/// scene builds without a problem in a scratch world, and every database reads into the records its code
/// expects. Used by --check-content and by a test, so a broken file fails the build.
/// </summary>
public static class ContentCheck
{
    static readonly Dictionary<string, Type> databases = new(StringComparer.Ordinal) { ["Sounds"] = typeof(SoundDef) };
    static readonly object gate = new();

    /// <summary>Declares that code reads database <paramref name="name"/> as records of <paramref name="recordType"/>.</summary>
    public static void KnowDatabase(string name, Type recordType)
    {
        lock (gate) databases[name] = recordType;
    }

    /// <summary>
    /// Every problem of every file. <paramref name="setUp"/> readies a scratch world as the game would (services,
    /// scene list) before each scene is built in it.
    /// </summary>
    public static IReadOnlyList<ContentProblem> Run(ContentLibrary library, Action<World>? setUp = null)
    {
        var report = new ContentReport();
        foreach (var root in library.Roots)
            if (!Directory.Exists(root.Path)) report.Add(root.Name, 0, "", $"the {root.Name} folder is missing");

        // Every file reads, and says what it is in the words of its folder.
        foreach (var file in library.AllFiles())
        {
            if (file.Node is null) { report.Add(file.Problem!.File, file.Problem.Line, file.Problem.Where, file.Problem.Message); continue; }
            string rel = file.DisplayPath[(file.Root.Name.Length + 1)..];
            string folder = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
            string? expect = folder switch
            {
                "scenes" => "scene",
                "templates" => "templates",
                "databases" => "database",
                "parts" => "objects",
                _ => null,
            };
            if (expect is null) report.Add(file.DisplayPath, 1, "", "a content file belongs in scenes/, templates/, databases/ or parts/");
            else if (file.Node[expect] is null) report.Add(file.DisplayPath, file.Node.Line, "", $"a file in {folder}/ holds \"{expect}:\"");
        }
        library.ReportIndexProblems(report);

        // Every template builds alone.
        var scratch = NewWorld(setUp);
        foreach (var name in library.TemplateNames.OrderBy(static n => n, StringComparer.Ordinal))
            using (scratch.Batch()) library.NewTemplate(scratch, name, report);

        // Every scene builds in a world of its own.
        foreach (var scene in library.SceneNames())
        {
            var world = NewWorld(setUp);
            using (world.Batch()) library.BuildScene(world, scene, report);
            if (world.ExceptionCount > 0)
                report.Add("scenes/" + scene + ContentLibrary.Extension, 0, scene, $"{world.ExceptionCount} component(s) failed while the scene started; see the log");
        }

        // Every database reads into its records.
        KeyValuePair<string, Type>[] known;
        lock (gate) known = databases.ToArray();
        var read = typeof(ContentLibrary).GetMethod(nameof(ContentLibrary.Database))!;
        foreach (var file in library.AllFiles())
        {
            if (file.Node is null || !file.DisplayPath.Contains("/databases/", StringComparison.Ordinal)) continue;
            string name = Path.GetFileNameWithoutExtension(file.FullPath);
            var type = known.FirstOrDefault(k => k.Key == name).Value;
            if (type is null)
            {
                report.Add(file.DisplayPath, file.Node.Line, name, "no part of the game reads a database of this name");
                continue;
            }
            if (file.Node["entries"] is null) library.BindDatabase(name, Activator.CreateInstance(type)!, report);
            else read.MakeGenericMethod(type).Invoke(library, [name, report]);
        }
        return report.Problems;
    }

    static World NewWorld(Action<World>? setUp)
    {
        var world = new World(seed: 1) { RethrowExceptions = false };
        world.Input.UseScripted();
        setUp?.Invoke(world);
        return world;
    }

    /// <summary>Prints the problems (or that there are none) and gives the exit code: 0 when all is well, 1 otherwise.</summary>
    public static int Print(IReadOnlyList<ContentProblem> problems, TextWriter output)
    {
        foreach (var p in problems) output.WriteLine(p.ToString());
        output.WriteLine(problems.Count == 0 ? "Content check: every file is sound" : $"Content check: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
