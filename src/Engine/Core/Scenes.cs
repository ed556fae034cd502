namespace Silkfang.Engine;

/// <summary>Scenes registered by name and build index; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<(string name, Action<World> build)> scenes = new();
    string? pending;

    internal SceneManager(World world) => this.world = world;

    public int Count => scenes.Count;
    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    public bool LoadPending => pending is not null;

    /// <summary>Raised after a scene has been built (its objects created and awake).</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> build)
    {
        int i = IndexOf(name);
        if (i >= 0) scenes[i] = (name, build);
        else scenes.Add((name, build));
    }

    /// <summary>What builds the scene of that name (tests wrap it), or null.</summary>
    public Action<World>? Builder(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? scenes[i].build : null;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++) if (scenes[i].name == name) return i;
        return -1;
    }

    public string? NameOf(int index) => index >= 0 && index < scenes.Count ? scenes[index].name : null;
    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Asks for a scene load at the end of this frame; an unknown name logs a line and changes nothing.</summary>
    public bool Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            world.Log.Write($"Scene \"{name}\" is not registered; load ignored");
            return false;
        }
        pending = name;
        return true;
    }

    public bool Load(int index)
    {
        var name = NameOf(index);
        if (name is null)
        {
            world.Log.Write($"Scene index {index} is not registered; load ignored");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads at once (start-up and tests): non-kept objects go, the scene is built, all creation steps run.</summary>
    public bool LoadNow(string name)
    {
        if (IndexOf(name) < 0)
        {
            world.Log.Write($"Scene \"{name}\" is not registered; load ignored");
            return false;
        }
        pending = null;
        DoLoad(name);
        return true;
    }

    internal void ProcessPending()
    {
        if (pending is null) return;
        var name = pending;
        pending = null;
        DoLoad(name);
    }

    void DoLoad(string name)
    {
        world.Enter();
        world.DestroySceneObjects();
        int index = IndexOf(name);
        ActiveName = name;
        ActiveIndex = index;
        using (world.Batch())
        {
            try { scenes[index].build(world); }
            catch (Exception ex) { world.ReportException(null, $"building scene \"{name}\"", ex); }
        }
        world.Log.Write($"Scene \"{name}\" loaded");
        Loaded?.Invoke(name);
    }
}
