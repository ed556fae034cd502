using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>A folder of content files: the shipped game's "content" or the test arenas' "arenas".</summary>
public sealed record ContentRoot(string Name, string Path);

/// <summary>A parsed content file, or the reason it could not be read.</summary>
public sealed class ContentFile
{
    public required string DisplayPath { get; init; }
    public required string FullPath { get; init; }
    public required ContentRoot Root { get; init; }
    public ContentNode? Node { get; init; }
    public ContentProblem? Problem { get; init; }
}

/// <summary>
/// Every content file of the game, read once per process and looked up by kind and name: scenes
/// (scenes/NAME.yaml), templates (any file under templates/, several per file), databases
/// (databases/NAME.yaml) and scene parts included by scenes (parts/...). Builds scenes and templates into a
/// world; a bad file is reported line by line and never stops the game.
/// </summary>
public sealed class ContentLibrary
{
    public const string Extension = ".yaml";
    readonly List<ContentRoot> roots;
    readonly ConcurrentDictionary<string, ContentFile> files = new(StringComparer.Ordinal);
    readonly object gate = new();
    Dictionary<string, (ContentFile file, ContentNode def)>? templateIndex;
    List<ContentProblem>? indexProblems;
    readonly ConcurrentDictionary<string, AudioClip?> sounds = new(StringComparer.Ordinal);
    readonly ConditionalWeakTable<World, Dictionary<string, GameObject>> templateCache = new();

    public ContentLibrary(params ContentRoot[] roots) : this((IEnumerable<ContentRoot>)roots) { }

    public ContentLibrary(IEnumerable<ContentRoot> roots) => this.roots = roots.ToList();

    public IReadOnlyList<ContentRoot> Roots => roots;
    public ContentTypes Types { get; init; } = ContentTypes.Shared;

    static ContentLibrary? shared;
    static readonly object sharedGate = new();

    /// <summary>The game's own content, found beside the program or in the checkout (see <see cref="ContentPaths"/>).</summary>
    public static ContentLibrary Shared
    {
        get
        {
            lock (sharedGate) return shared ??= new ContentLibrary(ContentPaths.DefaultRoots());
        }
        set { lock (sharedGate) shared = value; }
    }

    /// <summary>The library a world builds from: its own when one was set, else the shared one.</summary>
    public static ContentLibrary For(World world) => world.Services.Get<ContentLibrary>() ?? Shared;

    // ---------------------------------------------------------------- files

    public ContentRoot? RootNamed(string name) => roots.FirstOrDefault(r => r.Name == name);

    /// <summary>The file at <paramref name="relative"/> (with '/' between folders) under <paramref name="root"/>, read once.</summary>
    public ContentFile File(ContentRoot root, string relative)
    {
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root.Path, relative));
        return files.GetOrAdd(full, f => Read(root, f));
    }

    static ContentFile Read(ContentRoot root, string full)
    {
        string display = root.Name + "/" + System.IO.Path.GetRelativePath(root.Path, full).Replace('\\', '/');
        string text;
        try { text = System.IO.File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new ContentFile
            {
                DisplayPath = display, FullPath = full, Root = root,
                Problem = new ContentProblem(display, 0, "", ex is FileNotFoundException or DirectoryNotFoundException ? "the file is missing" : "the file cannot be read: " + ex.Message),
            };
        }
        try
        {
            var node = ContentReader.Read(text);
            if (!node.IsMap)
                return new ContentFile { DisplayPath = display, FullPath = full, Root = root, Problem = new ContentProblem(display, node.Line, "", "not a content file: expected \"key: value\" lines at the top") };
            return new ContentFile { DisplayPath = display, FullPath = full, Root = root, Node = node };
        }
        catch (ContentSyntaxException ex)
        {
            return new ContentFile { DisplayPath = display, FullPath = full, Root = root, Problem = new ContentProblem(display, ex.Line, "", "not a content file: " + ex.Message) };
        }
    }

    /// <summary>Forgets every file read so far (a designer's edit is seen at the next load).</summary>
    public void Reload()
    {
        lock (gate)
        {
            files.Clear();
            templateIndex = null;
            indexProblems = null;
            sounds.Clear();
            soundDefs = null;
        }
    }

    /// <summary>
    /// Lets go of the parsed files and the template index (their nodes take some twenty times the text's size),
    /// keeping the sounds made from them: the next scene load reads what it needs again. Start-up parses every
    /// template ahead to build the first scene fast; after that the copy would sit unused until a scene loads.
    /// </summary>
    public void ForgetParsedFiles()
    {
        lock (gate)
        {
            files.Clear();
            templateIndex = null;
            indexProblems = null;
        }
    }

    IEnumerable<(ContentRoot root, string relative)> FilesUnder(string folder, bool recursive)
    {
        foreach (var root in roots)
        {
            string dir = System.IO.Path.Combine(root.Path, folder);
            if (!Directory.Exists(dir)) continue;
            var found = Directory.GetFiles(dir, "*" + Extension, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
            Array.Sort(found, StringComparer.Ordinal);
            foreach (var f in found) yield return (root, System.IO.Path.GetRelativePath(root.Path, f).Replace('\\', '/'));
        }
    }

    /// <summary>Every content file of every root, for the check.</summary>
    public IEnumerable<ContentFile> AllFiles()
    {
        foreach (var root in roots)
        {
            if (!Directory.Exists(root.Path)) continue;
            var found = Directory.GetFiles(root.Path, "*" + Extension, SearchOption.AllDirectories);
            Array.Sort(found, StringComparer.Ordinal);
            foreach (var f in found) yield return File(root, System.IO.Path.GetRelativePath(root.Path, f));
        }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Scene names of one root (or all), from the files in its scenes folder.</summary>
    public IReadOnlyList<string> SceneNames(string? rootName = null)
    {
        var names = new List<string>();
        foreach (var (root, rel) in FilesUnder("scenes", recursive: false))
            if (rootName is null || root.Name == rootName)
                names.Add(System.IO.Path.GetFileNameWithoutExtension(rel));
        return names;
    }

    /// <summary>What scene <paramref name="name"/> holds in a player's words (its "about" line), or null when it says nothing.</summary>
    public string? SceneAbout(string name) => SceneFile(name)?.Node?.Str("about");

    ContentFile? SceneFile(string name)
    {
        foreach (var root in roots)
            if (System.IO.File.Exists(System.IO.Path.Combine(root.Path, "scenes", name + Extension)))
                return File(root, "scenes/" + name + Extension);
        return null;
    }

    /// <summary>Registers the scenes of <paramref name="rootName"/> (all roots when null) with the world, <paramref name="first"/> in that order before the rest.</summary>
    public void RegisterScenes(World world, string? rootName = null, IEnumerable<string>? first = null)
    {
        var all = SceneNames(rootName);
        var ordered = new List<string>();
        if (first is not null) foreach (var n in first) if (all.Contains(n) && !ordered.Contains(n)) ordered.Add(n);
        foreach (var n in all) if (!ordered.Contains(n)) ordered.Add(n);
        foreach (var name in ordered)
        {
            string scene = name;
            world.Scenes.Register(scene, w => BuildScene(w, scene));
        }
    }

    /// <summary>Builds scene <paramref name="name"/> into the world (inside its scene load); problems go to its log.</summary>
    public ContentReport BuildScene(World world, string name, ContentReport? report = null)
    {
        report ??= new ContentReport(world.Log);
        ClearTemplates(world);
        var file = SceneFile(name);
        if (file is null)
        {
            report.Add("scenes/" + name + Extension, 0, "", "the scene file is missing");
            return report;
        }
        new ContentBuild(this, world, report, templateMode: false).Scene(file, name);
        return report;
    }

    /// <summary>
    /// Builds the scene part at <paramref name="path"/> (parts/...) into the world as a scene including it would
    /// (scenes built in code, tests): its references reach its own objects and the world's objects by name.
    /// </summary>
    public ContentReport BuildPart(World world, string path, string sceneName = "", ContentReport? report = null)
    {
        report ??= new ContentReport(world.Log);
        var root = roots.Count > 0 ? roots[0] : new ContentRoot(ContentPaths.Shipped, "");
        var file = Part(path, root);
        if (file is null)
        {
            report.Add(path, 0, "", "the scene part is missing");
            return report;
        }
        new ContentBuild(this, world, report, templateMode: false).Part(file, sceneName);
        return report;
    }

    // ---------------------------------------------------------------- templates

    Dictionary<string, (ContentFile file, ContentNode def)> TemplateIndex()
    {
        lock (gate)
        {
            if (templateIndex is not null) return templateIndex;
            var index = new Dictionary<string, (ContentFile, ContentNode)>(StringComparer.Ordinal);
            var problems = new List<ContentProblem>();
            foreach (var (root, rel) in FilesUnder("templates", recursive: true))
            {
                var file = File(root, rel);
                if (file.Node is null) { problems.Add(file.Problem!); continue; }
                var list = file.Node["templates"];
                if (list is null || !list.IsList)
                {
                    problems.Add(new ContentProblem(file.DisplayPath, file.Node.Line, "", "a template file holds \"templates:\" followed by a list of objects"));
                    continue;
                }
                foreach (var def in list.Items)
                {
                    string? name = def.IsMap ? def.Str("name") ?? def.Str("use") : null;
                    if (name is null)
                    {
                        problems.Add(new ContentProblem(file.DisplayPath, def.Line, "", "a template needs a name"));
                        continue;
                    }
                    if (index.TryGetValue(name, out var other))
                        problems.Add(new ContentProblem(file.DisplayPath, def.Line, name, $"a template of this name is already in {other.Item1.DisplayPath}:{other.Item2.Line}; this one is ignored"));
                    else index[name] = (file, def);
                }
            }
            indexProblems = problems;
            return templateIndex = index;
        }
    }

    public IReadOnlyCollection<string> TemplateNames => TemplateIndex().Keys;

    internal bool TryTemplateDefinition(string name, out ContentFile file, out ContentNode def)
    {
        if (TemplateIndex().TryGetValue(name, out var entry))
        {
            (file, def) = entry;
            return true;
        }
        file = null!;
        def = null!;
        return false;
    }

    internal void ReportIndexProblems(ContentReport report)
    {
        TemplateIndex();
        if (indexProblems is not null) report.AddRange(indexProblems);
    }

    /// <summary>
    /// The template <paramref name="name"/> in this world, built from its file the first time the current scene
    /// asks for it; null (and a problem) when no file defines it.
    /// </summary>
    public GameObject? Template(World world, string name, ContentReport? report = null)
    {
        var cache = templateCache.GetOrCreateValue(world);
        if (cache.TryGetValue(name, out var built) && built) return built;
        report ??= new ContentReport(world.Log);
        ReportIndexProblems(report);
        if (!TryTemplateDefinition(name, out var file, out var def)) return null;
        return new ContentBuild(this, world, report, templateMode: true).Template(file, def, name, cache);
    }

    /// <summary>A fresh template built from its file, not shared with the scene (tests that change one).</summary>
    public GameObject? NewTemplate(World world, string name, ContentReport? report = null)
    {
        report ??= new ContentReport(world.Log);
        if (!TryTemplateDefinition(name, out var file, out var def)) return null;
        var cache = new Dictionary<string, GameObject>(templateCache.GetOrCreateValue(world));
        cache.Remove(name);
        return new ContentBuild(this, world, report, templateMode: true).Template(file, def, name, cache);
    }

    internal Dictionary<string, GameObject> TemplatesOf(World world) => templateCache.GetOrCreateValue(world);

    /// <summary>Templates are built anew for every scene, as the scene's own objects.</summary>
    public void ClearTemplates(World world) => templateCache.GetOrCreateValue(world).Clear();

    // ---------------------------------------------------------------- scene parts

    internal ContentFile? Part(string path, ContentRoot preferred)
    {
        foreach (var root in roots.OrderBy(r => r == preferred ? 0 : 1))
            if (System.IO.File.Exists(System.IO.Path.Combine(root.Path, path))) return File(root, path);
        return null;
    }

    // ---------------------------------------------------------------- databases

    ContentFile? DatabaseFile(string name)
    {
        foreach (var root in roots)
            if (System.IO.File.Exists(System.IO.Path.Combine(root.Path, "databases", name + Extension)))
                return File(root, "databases/" + name + Extension);
        return null;
    }

    /// <summary>
    /// The entries of database <paramref name="name"/> (databases/NAME.yaml, "entries:" a list of records), each
    /// read into a new <typeparamref name="T"/>; a missing or broken file gives what could be read and a problem.
    /// </summary>
    public List<T> Database<T>(string name, ContentReport report) where T : class, new()
    {
        var result = new List<T>();
        var node = DatabaseNode(name, report, out var file);
        if (node is null || file is null) return result;
        var entries = node["entries"];
        if (entries is null || !entries.IsList)
        {
            report.Add(file.DisplayPath, node.Line, name, "a database holds \"entries:\" followed by a list");
            return result;
        }
        var binder = new ContentBinder { Report = report, File = file.DisplayPath, Library = this };
        for (int i = 0; i < entries.Items.Count; i++)
        {
            var entry = new T();
            binder.BindFields(entry, entries.Items[i], $"{name}[{i}]", null);
            result.Add(entry);
        }
        foreach (var p in binder.Pending) binder.Problem(p.Node, p.Where, "a database entry cannot refer to objects");
        binder.RunLate();
        return result;
    }

    /// <summary>The top of database <paramref name="name"/>, for databases with more than a list of entries.</summary>
    public ContentNode? DatabaseNode(string name, ContentReport report, out ContentFile? file)
    {
        file = DatabaseFile(name);
        if (file is null)
        {
            report.Add("databases/" + name + Extension, 0, "", "the database file is missing");
            return null;
        }
        if (file.Node is null)
        {
            report.Add(file.Problem!.File, file.Problem.Line, file.Problem.Where, file.Problem.Message);
            return null;
        }
        var declared = file.Node.Str("database");
        if (declared != name)
            report.Add(file.DisplayPath, file.Node.Line, "", $"expected \"database: {name}\" at the top");
        return file.Node;
    }

    /// <summary>Binds the fields of database <paramref name="name"/>'s "values:" block onto <paramref name="target"/>.</summary>
    public void BindDatabase(string name, object target, ContentReport report)
    {
        var node = DatabaseNode(name, report, out var file);
        if (node is null || file is null) return;
        var values = node["values"];
        if (values is null)
        {
            report.Add(file.DisplayPath, node.Line, name, "a settings database holds \"values:\" followed by its fields");
            return;
        }
        var binder = new ContentBinder { Report = report, File = file.DisplayPath, Library = this };
        binder.BindFields(target, values, name, null);
        foreach (var p in binder.Pending) binder.Problem(p.Node, p.Where, "a database entry cannot refer to objects");
        binder.RunLate();
    }

    // ---------------------------------------------------------------- sounds

    /// <summary>The sound named <paramref name="name"/> in databases/Sounds.yaml, synthesised once and shared by every world.</summary>
    public AudioClip? Sound(string name) => sounds.GetOrAdd(name, n =>
    {
        foreach (var def in SoundDefs()) if (def.name == n) return def.Make();
        return null;
    });

    List<SoundDef>? soundDefs;

    List<SoundDef> SoundDefs()
    {
        lock (gate)
        {
            if (soundDefs is not null) return soundDefs;
            var report = new ContentReport();
            soundDefs = Database<SoundDef>("Sounds", report);
            SoundProblems = report.Problems;
            return soundDefs;
        }
    }

    public IReadOnlyList<ContentProblem> SoundProblems { get; private set; } = [];
}
