namespace Silkfang.Engine;

/// <summary>A playable level: its name, the scene it runs in and the argument string that scene receives.</summary>
public sealed class LevelInfo
{
    public string name = "";
    public string scene = "";
    public string argument = "";
    /// <summary>Levels of one group follow each other in list order.</summary>
    public string group = "main";
    /// <summary>"level" for playable levels; groups may hold other kinds (cut scenes, menus).</summary>
    public string kind = "level";
    /// <summary>Name of the level that continues this one, or "".</summary>
    public string extension = "";

    public static LevelInfo Of(string name, string scene, string argument, string group = "main") =>
        new() { name = name, scene = scene, argument = argument, group = group };
}

/// <summary>The level-progress package: which level is played with what argument, completed flags, continuation and next level.</summary>
public interface ILevelProgress
{
    IReadOnlyList<LevelInfo> Levels { get; }
    void AddLevel(LevelInfo level);
    /// <summary>The argument string of the level being played ("" when none).</summary>
    string CurrentArgument { get; }
    string CurrentLevelName { get; }
    bool IsCompleted(string levelName);
    void SetCompleted(string levelName, bool completed);
    /// <summary>The current level names a continuation.</summary>
    bool HasExtension();
    /// <summary>The continuation exists and its scene can be loaded.</summary>
    bool CanContinue();
    void Continue();
    /// <summary>A later level of that kind in the current level's group.</summary>
    bool HasNext(string kind = "level");
    void LoadNext(string kind = "level");
    /// <summary>Makes a level current and loads its scene at the end of the frame; false (logged) when unknown.</summary>
    bool LoadLevel(string levelName);
    /// <summary>Makes a level current without loading (the scene is already up, or a test drives it).</summary>
    bool SetCurrent(string levelName);
}

/// <summary>Levels as data in this world; completed flags live in the key-value store.</summary>
public sealed class LevelProgress : ILevelProgress
{
    public const string CompletedKeyPrefix = "LevelProgress.Completed.";
    readonly World world;
    readonly List<LevelInfo> levels = new();
    LevelInfo? current;

    public LevelProgress(World world)
    {
        this.world = world;
        // A scene loaded by name (not through the package) still makes its level current.
        world.Scenes.Loaded += scene =>
        {
            if (current is not null && current.scene == scene) return;
            foreach (var l in levels) if (l.scene == scene) { current = l; return; }
        };
    }

    public IReadOnlyList<LevelInfo> Levels => levels;

    public void AddLevel(LevelInfo level)
    {
        if (level is null || string.IsNullOrEmpty(level.name)) { world.Log.Write("Level progress: a level without a name was skipped"); return; }
        if (Find(level.name) is not null) { world.Log.Write($"Level progress: level \"{level.name}\" is listed twice; the first stays"); return; }
        levels.Add(level);
    }

    LevelInfo? Find(string name)
    {
        foreach (var l in levels) if (l.name == name) return l;
        return null;
    }

    public string CurrentArgument => current?.argument ?? "";
    public string CurrentLevelName => current?.name ?? "";

    public bool IsCompleted(string levelName) => !string.IsNullOrEmpty(levelName) && world.Store.GetInt(CompletedKey(levelName)) == 1;

    // The menu asks after every level card each frame: each level's key is made once.
    readonly Dictionary<string, string> completedKeys = new(StringComparer.Ordinal);

    string CompletedKey(string levelName)
    {
        if (!completedKeys.TryGetValue(levelName, out var key)) completedKeys[levelName] = key = CompletedKeyPrefix + levelName;
        return key;
    }

    public void SetCompleted(string levelName, bool completed)
    {
        if (string.IsNullOrEmpty(levelName)) { world.Log.Write("Level progress: completed flag for a level without a name ignored"); return; }
        world.Store.SetInt(CompletedKey(levelName), completed ? 1 : 0);
        world.Store.Save();
    }

    public bool HasExtension() => current is not null && current.extension.Length > 0;

    public bool CanContinue()
    {
        if (!HasExtension()) return false;
        var next = Find(current!.extension);
        return next is not null && world.Scenes.Exists(next.scene);
    }

    public void Continue()
    {
        if (!CanContinue()) { world.Log.Write($"Level progress: \"{CurrentLevelName}\" cannot continue"); return; }
        LoadLevel(current!.extension);
    }

    LevelInfo? Next(string kind)
    {
        if (current is null) return null;
        int i = levels.IndexOf(current);
        for (int j = i + 1; j < levels.Count; j++)
            if (levels[j].group == current.group && levels[j].kind == kind) return levels[j];
        return null;
    }

    public bool HasNext(string kind = "level") => Next(kind ?? "level") is not null;

    public void LoadNext(string kind = "level")
    {
        var next = Next(kind ?? "level");
        if (next is null) { world.Log.Write($"Level progress: no next {kind} after \"{CurrentLevelName}\""); return; }
        LoadLevel(next.name);
    }

    public bool LoadLevel(string levelName)
    {
        var l = levelName is null ? null : Find(levelName);
        if (l is null) { world.Log.Write($"Level progress: unknown level \"{levelName}\""); return false; }
        if (!world.Scenes.Load(l.scene)) return false;
        current = l;
        return true;
    }

    public bool SetCurrent(string levelName)
    {
        var l = levelName is null ? null : Find(levelName);
        if (l is null) { world.Log.Write($"Level progress: unknown level \"{levelName}\""); return false; }
        current = l;
        return true;
    }
}
