using System.Numerics;

namespace Silkfang.Engine;

/// <summary>
/// One running game: the objects of the current scene and those kept across loads, and the systems that drive
/// them. Headless with an in-memory store when made with <c>new World()</c>. Nothing here is process-wide.
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? current;

    /// <summary>The world most recently created, entered or stepped on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world on this thread");
    public static World? CurrentOrNull => current;

    readonly List<GameObject> objects = new();
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    readonly List<Component> updaters = new(), lateUpdaters = new(), fixedUpdaters = new(), guiDrawers = new();
    List<Component> pendingStart = new(), startSwap = new();
    List<GameObject> destroyQueue = new(), destroyingObjects = new();
    readonly List<(EngineObject target, double at)> delayedDestroys = new();
    List<Component> destroyComponentQueue = new(), destroyingComponents = new();
    readonly List<Component> deferredAwake = new();
    readonly List<IFrameTicked> frameTicked = new();
    object?[] singles = new object?[16];
    // Designer fields already told missing, by component type, field and object name.
    internal readonly HashSet<(Type, string, string)> designerGaps = new();
    long nextSerial;
    double fixedAccumulator;
    // Instantiate's scratch tables, kept between copies.
    readonly Cloner cloner = new();
    int batchDepth;
    bool listsDirty;

    public World(IKeyValueStore? store = null, int seed = 12345)
    {
        current = this;
        Log = new Log();
        Random = new Rng(seed);
        Store = store ?? new KeyValueStore();
        Time = new Time();
        Screen = new Screen();
        Services = new ServiceRegistry();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Copies = new CopyShelf(this);
        Physics = new PhysicsWorld(this);
        Input = new Input(this);
        Gui = new Gui(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderSettings();
        Rendering.Views = new ViewVolumes(this);
        Services.Set<ILevelProgress>(new LevelProgress(this));
        Services.Set<IAdvertising>(new HeadlessAdvertising(this));
        Services.Set<IApplication>(new HeadlessApplication(this));
        Services.Set<IDisplaySettings>(new StoredDisplaySettings(this));
    }

    public Time Time { get; }
    public Log Log { get; }
    public Rng Random { get; }
    public IKeyValueStore Store { get; set; }
    public Screen Screen { get; }
    public ServiceRegistry Services { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    /// <summary>Copies of short-lived templates kept for reuse (strike volumes).</summary>
    public CopyShelf Copies { get; }
    public PhysicsWorld Physics { get; }
    public Input Input { get; }
    public Gui Gui { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    /// <summary>Fog, ambient light and the lists of lights and cameras the renderer reads.</summary>
    public RenderSettings Rendering { get; }

    /// <summary>Headless worlds let a thrown exception out of Step (tests see it); the desktop logs and goes on.</summary>
    public bool RethrowExceptions { get; set; } = true;
    public int ExceptionCount { get; private set; }
    public bool Stepping { get; private set; }

    /// <summary>Live objects in creation order (templates excluded).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public void Enter() => current = this;

    // ---------------------------------------------------------------- single instances

    public T? GetSingle<T>(SingleKey<T> key) where T : class
    {
        if (key.id >= singles.Length) return null;
        var v = singles[key.id] as T;
        if (v is EngineObject eo && eo.destroyed) return null;
        return v;
    }

    public void SetSingle<T>(SingleKey<T> key, T? value) where T : class
    {
        if (key.id >= singles.Length) Array.Resize(ref singles, Math.Max(singles.Length * 2, key.id + 1));
        singles[key.id] = value;
    }

    /// <summary>Drops every single instance (a new game starts clean).</summary>
    public void ClearSingles() => Array.Clear(singles);

    // ---------------------------------------------------------------- objects

    internal GameObject NewObject(string name, bool template)
    {
        var go = new GameObject(this, name, template);
        if (!template)
        {
            go.serial = nextSerial++;
            objects.Add(go);
            if (go.Tag != "Untagged") OnTagChanged(go, "Untagged");
        }
        return go;
    }

    /// <summary>
    /// A scene object parented under a template leaves the scene and becomes a template part: copied with the
    /// template, never updated, found or counted, and nothing a scene load has to clean up.
    /// </summary>
    internal void AdoptIntoTemplate(GameObject go)
    {
        if (go.isTemplate || go.destroyed) return;
        Routines.StopAllOf(go);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.enabledState) { c.enabledState = false; Guard(c, "OnDisable", static x => x.CallOnDisable()); }
            deferredAwake.Remove(c);
            NoteDestroyed(c);
        }
        go.isTemplate = true;
        go.activeInHierarchy = false;
        if (byTag.TryGetValue(go.Tag, out var list)) list.Remove(go);
        objects.Remove(go);
        listsDirty = true;
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) AdoptIntoTemplate(kids[i].GameObject);
    }

    /// <summary>A new, active, empty object in the current scene.</summary>
    public GameObject CreateObject(string name = "GameObject")
    {
        Enter();
        var go = NewObject(name, template: false);
        go.activeInHierarchy = true;
        return go;
    }

    /// <summary>A template: kept outside the scene, never updated, only copied by Instantiate.</summary>
    public GameObject CreateTemplate(string name) => NewObject(name, template: true);

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>Deep-copies the object tree and runs the copies' creation steps.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Enter();
        if (template is null || template.destroyed) throw new ArgumentException("Instantiate of a missing template");
        var copy = cloner.Clone(this, template);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        RefreshActivation(copy);
        return copy;
    }

    public T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation) where T : Component
    {
        var go = Instantiate(templateComponent.GameObject, position, rotation);
        int index = templateComponent.GameObject.components.IndexOf(templateComponent);
        return (T)go.components[index];
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0)
    {
        if (target is null || target.destroyed) return;
        if (target is Transform t) target = t.GameObject;
        if (delay > 0 && float.IsFinite(delay))
        {
            delayedDestroys.Add((target, Time.GameTime + delay));
            return;
        }
        QueueDestroy(target);
    }

    void QueueDestroy(EngineObject target)
    {
        if (target is GameObject go)
        {
            if (go.pendingDestroy) return;
            go.pendingDestroy = true;
            destroyQueue.Add(go);
        }
        else if (target is Component c && !destroyComponentQueue.Contains(c))
            destroyComponentQueue.Add(c);
    }

    /// <summary>Destroys at once (editor-style clean-up and tests); callbacks still run.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        if (target is Transform t) target = t.GameObject;
        if (target is GameObject go) DestroyTree(go);
        else if (target is Component c) DestroyComponent(c);
        listsDirty = true;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        if (go is null) return;
        go.Transform.Root.GameObject.keepOnLoad = true;
    }

    /// <summary>First active object with that name, in creation order; "a/b" finds child b of a.</summary>
    public GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        int slash = name.IndexOf('/');
        string first = slash < 0 ? name : name[..slash];
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy || go.Name != first) continue;
            if (slash < 0) return go;
            var t = go.Transform.Find(name[(slash + 1)..]);
            if (t is not null && t.GameObject.activeInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>First active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag is null || !byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (!go.destroyed && go.activeInHierarchy) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (tag is null || !byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        var result = new List<GameObject>(list.Count);
        foreach (var go in list)
            if (!go.destroyed && go.activeInHierarchy) result.Add(go);
        return result.ToArray();
    }

    /// <summary>Allocation-free form of FindAllWithTag.</summary>
    public int FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        if (tag is null || !byTag.TryGetValue(tag, out var list)) return 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // A crowd's objects lie far apart: ask for those a few ahead (see Dispatch).
            if (i + 8 < n) MemoryHints.Prefetch(list[i + 8]);
            var go = list[i];
            if (!go.destroyed && go.activeInHierarchy) into.Add(go);
        }
        return into.Count;
    }

    /// <summary>First live, enabled component of that type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var go in objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>The world's objects with that tag, in creation order (inactive ones too); null when there are none.</summary>
    internal List<GameObject>? TaggedObjects(string tag) =>
        byTag.TryGetValue(tag, out var list) && list.Count > 0 ? list : null;

    internal void OnTagChanged(GameObject go, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var oldList)) oldList.Remove(go);
        if (go.destroyed) return;
        if (!byTag.TryGetValue(go.Tag, out var list)) byTag[go.Tag] = list = new List<GameObject>();
        int i = list.Count;
        while (i > 0 && list[i - 1].serial > go.serial) i--;
        list.Insert(i, go);
    }

    // ---------------------------------------------------------------- batches and activation

    public readonly struct BatchScope : IDisposable
    {
        readonly World world;
        internal BatchScope(World w) { world = w; w.batchDepth++; }
        public void Dispose() => world.EndBatch();
    }

    internal bool InBatch => batchDepth > 0;

    /// <summary>While a batch is open, creation steps wait; on close they all run, in creation order (scene building).</summary>
    public BatchScope Batch() => new(this);

    void EndBatch()
    {
        if (--batchDepth > 0) return;
        // Objects made during the batch become active in hierarchy first, then every creation step runs.
        foreach (var go in objects)
            if (!go.destroyed && !go.isTemplate) go.activeInHierarchy = go.ComputeActiveInHierarchyDeep();
        var list = deferredAwake.ToArray();
        deferredAwake.Clear();
        foreach (var c in list) ActivateComponent(c);
    }

    internal void OnComponentAdded(Component c, bool activate)
    {
        Enter();
        RegisterHooks(c);
        if (!activate) return;
        if (batchDepth > 0) { deferredAwake.Add(c); return; }
        ActivateComponent(c);
    }

    void ActivateComponent(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, "Awake", static x => x.CallAwake());
            if (c.destroyed) return;
        }
        RefreshEnabled(c);
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (c.destroyed) return;
        bool should = c.EnabledRaw && c.awoken && c.gameObject.activeInHierarchy && !c.gameObject.destroyed;
        if (should == c.enabledState) return;
        c.enabledState = should;
        if (should)
        {
            Guard(c, "OnEnable", static x => x.CallOnEnable());
            if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
        }
        else Guard(c, "OnDisable", static x => x.CallOnDisable());
    }

    /// <summary>Recomputes activity for an object's subtree after SetActive, reparenting or instantiation.</summary>
    internal void RefreshActivation(GameObject root)
    {
        if (root.isTemplate && ReferenceEquals(root.Transform.Root, root.Transform)) return;
        bool now = root.ComputeActiveInHierarchy();
        if (now == root.activeInHierarchy && (now ? AllAwake(root) : true))
        {
            // By index: a foreach over the read-only list would box its enumerator at every call.
            var children = root.Transform.Children;
            for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
            return;
        }
        root.activeInHierarchy = now;
        if (!now) Routines.StopAllOf(root);
        if (batchDepth > 0 && now)
        {
            foreach (var c in root.components) if (!c.awoken && !deferredAwake.Contains(c)) deferredAwake.Add(c);
        }
        else
        {
            int n = root.components.Count;
            for (int i = 0; i < n && i < root.components.Count; i++)
            {
                var c = root.components[i];
                if (now) ActivateComponent(c); else RefreshEnabled(c);
            }
        }
        var kids = root.Transform.Children;
        for (int i = 0; i < kids.Count; i++) RefreshActivation(kids[i].GameObject);
    }

    static bool AllAwake(GameObject go)
    {
        foreach (var c in go.components) if (!c.awoken && !c.destroyed) return false;
        return true;
    }

    // ---------------------------------------------------------------- hooks

    void RegisterHooks(Component c)
    {
        c.hookSerial = nextHookSerial++;
        var h = c.hooks;
        if ((h & Hooks.Update) != 0) updaters.Add(c);
        if ((h & Hooks.Late) != 0) lateUpdaters.Add(c);
        if ((h & Hooks.Fixed) != 0) fixedUpdaters.Add(c);
        if ((h & Hooks.Gui) != 0) guiDrawers.Add(c);
    }

    // ---------------------------------------------------------------- exceptions

    internal void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { ReportException(c, what, ex); }
    }

    internal void Guard(Component c, string what, Action<Component, object?> call, object? arg)
    {
        try { call(c, arg); }
        catch (Exception ex) { ReportException(c, what, ex); }
    }

    internal void ReportException(Component? c, string what, Exception ex)
    {
        ExceptionCount++;
        string who = c is null ? "" : $"{c.GetType().Name} on \"{(c.gameObject is null ? "?" : c.gameObject.Name)}\" ";
        Log.Write($"Exception in {who}{what}: {ex.GetType().Name}: {ex.Message}");
        if (RethrowExceptions) throw new EngineCallbackException($"{who}{what}", ex);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Step(float deltaSeconds)
    {
        Enter();
        if (Stepping) throw new InvalidOperationException("World.Step is not re-entrant");
        Stepping = true;
        try { RunFrame(deltaSeconds); }
        finally
        {
            Stepping = false;
            Time.InFixedStep = false;
        }
    }

    void RunFrame(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = dt;
        t.UnscaledTime += dt;
        float scaled = dt * t.TimeScale;
        t.DeltaTime = scaled;
        t.GameTime += scaled;

        Input.BeginFrame(dt);
        TickFrameServices();
        Ui.ProcessInput();

        if (t.TimeScale > 0)
        {
            fixedAccumulator += scaled;
            float fdt = t.FixedDeltaTime;
            int steps = 0;
            while (fixedAccumulator + 1e-5 >= fdt)
            {
                fixedAccumulator -= fdt;
                if (++steps > 10) { fixedAccumulator = 0; break; }
                RunPendingStarts();
                t.InFixedStep = true;
                t.DeltaTime = fdt;
                t.FixedTime += fdt;
                t.FixedStepCount++;
                Dispatch(fixedUpdaters, static c => c.CallFixedUpdate(), "FixedUpdate");
                Physics.Step(fdt);
                Routines.ResumeFixed();
                t.InFixedStep = false;
                t.DeltaTime = scaled;
            }
            if (fixedAccumulator < 0) fixedAccumulator = 0;
        }

        RunPendingStarts();
        Dispatch(updaters, static c => c.CallUpdate(), "Update");
        Routines.ResumeFramePhase();
        Dispatch(lateUpdaters, static c => c.CallLateUpdate(), "LateUpdate");
        Gui.BeginPass();
        Dispatch(guiDrawers, static c => c.CallOnGui(), "OnGui");
        Gui.EndPass();
        Routines.ResumeEndOfFrame();
        Audio.EndFrame();
        EndOfFrame();
    }

    /// <summary>Runs <paramref name="t"/> at the start of every frame, after input (platform callbacks land here).</summary>
    public void AddFrameTick(IFrameTicked t) { if (t is not null && !frameTicked.Contains(t)) frameTicked.Add(t); }
    public void RemoveFrameTick(IFrameTicked t) => frameTicked.Remove(t);

    // Right after input is read, before the retained UI takes its clicks.
    void TickFrameServices()
    {
        for (int i = 0; i < frameTicked.Count; i++) frameTicked[i].Tick(this);
    }

    void Dispatch(List<Component> list, Action<Component> call, string what)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // A crowd's components lie far apart in memory: the ones a few calls ahead are asked for early (the
            // component, then its object, then that object's transform), so their loads overlap the calls before
            // them instead of stalling each call in turn.
            if (i + 8 < n) MemoryHints.Prefetch(list[i + 8]);
            if (i + 4 < n) MemoryHints.Prefetch(list[i + 4].gameObject);
            if (i + 2 < n) MemoryHints.Prefetch(list[i + 2].gameObject?.Transform);
            if (!c.started || !c.enabledState || c.destroyed) continue;
            try { call(c); }
            catch (Exception ex) { ReportException(c, what, ex); }
        }
    }

    void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            (pendingStart, startSwap) = (startSwap, pendingStart);
            foreach (var c in startSwap)
            {
                c.startQueued = false;
                if (c.started || c.destroyed || !c.enabledState) continue;
                c.started = true;
                Guard(c, "Start", static x => x.CallStart());
            }
            startSwap.Clear();
        }
    }

    void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = delayedDestroys[i];
                if (target.destroyed) { delayedDestroys.RemoveAt(i); continue; }
                if (Time.GameTime + 1e-5 >= at) { delayedDestroys.RemoveAt(i); QueueDestroy(target); }
            }
        }
        // Callbacks of a destruction may destroy more; take them in the same frame.
        for (int guard = 0; guard < 8 && (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0); guard++)
        {
            (destroyingComponents, destroyComponentQueue) = (destroyComponentQueue, destroyingComponents);
            foreach (var c in destroyingComponents) DestroyComponent(c);
            destroyingComponents.Clear();
            (destroyingObjects, destroyQueue) = (destroyQueue, destroyingObjects);
            foreach (var go in destroyingObjects)
            {
                if (go.shelvedFrom is not null && !go.destroyed && go.Transform.Parent is null) PutAway(go);
                else DestroyTree(go);
            }
            destroyingObjects.Clear();
            listsDirty = true;
        }
        Scenes.ProcessPending();
        if (listsDirty) Compact();
        Routines.Compact();
        if (Store.Dirty && Store is FileKeyValueStore) Store.Save();
    }

    // A shelf's copy, destroyed: it goes inactive (its OnDisable runs, its routines stop, its colliders leave the
    // physics) and waits for its template's next copy. What was still to be destroyed of it later is dropped.
    void PutAway(GameObject go)
    {
        go.pendingDestroy = false;
        if (go.onShelf) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (InTree(delayedDestroys[i].target, go)) delayedDestroys.RemoveAt(i);
        go.SetActive(false);
        go.onShelf = true;
        Copies.PutAway(go);
    }

    static bool InTree(EngineObject target, GameObject root)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    /// <summary>
    /// A put-away copy made new from <paramref name="template"/> at the given pose: false when it no longer has the
    /// template's shape, or while a scene is being built (its creation steps would wait for the batch).
    /// </summary>
    internal bool Revive(GameObject copy, GameObject template, Vector3 position, Quaternion rotation)
    {
        Enter();
        if (!copy.onShelf || !cloner.Renew(template, copy)) return false;
        ResetStarts(copy);
        copy.onShelf = false;
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        // As a new copy: enabled now, started at the next start point.
        copy.SetActive(template.activeSelf);
        return true;
    }

    static void ResetStarts(GameObject go)
    {
        foreach (var c in go.components)
        {
            c.started = false;
            // Physics meets it as a new collider: a new place in its order and no pairs of its last life.
            if (c is Collider col) col.order = 0;
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) ResetStarts(kids[i].GameObject);
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledState) { c.enabledState = false; Guard(c, "OnDisable", static x => x.CallOnDisable()); }
        if (c.awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
        c.destroyed = true;
        NoteDestroyed(c);
        Routines.StopAll(c);
        if (c.gameObject.components.Remove(c)) c.gameObject.ComponentRemoved(c);
        listsDirty = true;
    }

    void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        var kids = go.Transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].GameObject);
        Routines.StopAllOf(go);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.enabledState) { c.enabledState = false; Guard(c, "OnDisable", static x => x.CallOnDisable()); }
        }
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (c.awoken) Guard(c, "OnDestroy", static x => x.CallOnDestroy());
            c.destroyed = true;
            NoteDestroyed(c);
        }
        go.Transform.DetachForDestroy();
        go.destroyed = true;
        NoteDestroyed(go);
        go.Transform.destroyed = true;
        go.activeInHierarchy = false;
        if (byTag.TryGetValue(go.Tag, out var list)) list.Remove(go);
    }

    // The oldest object and hooked component destroyed (or taken into a template) since the last compaction: the
    // lists keep creation order, so only their tails from there on need a look (the short-lived strikes and
    // popups are the newest).
    long oldestDestroyedObject = long.MaxValue, oldestDestroyedHook = long.MaxValue;
    long nextHookSerial;

    void NoteDestroyed(GameObject go) { if (go.serial < oldestDestroyedObject) oldestDestroyedObject = go.serial; }

    void NoteDestroyed(Component c) { if (c.hookSerial < oldestDestroyedHook) oldestDestroyedHook = c.hookSerial; }

    void Compact()
    {
        listsDirty = false;
        long fromObject = oldestDestroyedObject, fromHook = oldestDestroyedHook;
        oldestDestroyedObject = oldestDestroyedHook = long.MaxValue;
        if (fromObject != long.MaxValue)
        {
            int w = FirstAtOrAfter(objects, fromObject);
            for (int i = w; i < objects.Count; i++)
                if (!objects[i].destroyed) objects[w++] = objects[i];
            objects.RemoveRange(w, objects.Count - w);
        }
        if (fromHook == long.MaxValue) return;
        CompactHooked(updaters, fromHook);
        CompactHooked(lateUpdaters, fromHook);
        CompactHooked(fixedUpdaters, fromHook);
        CompactHooked(guiDrawers, fromHook);
    }

    static int FirstAtOrAfter(List<GameObject> list, long serial)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].serial < serial) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    static void CompactHooked(List<Component> list, long fromHook)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].hookSerial < fromHook) lo = mid + 1; else hi = mid;
        }
        int w = lo;
        for (int i = lo; i < list.Count; i++)
            if (!list[i].destroyed && !list[i].gameObject.isTemplate) list[w++] = list[i];
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Scene load: every object not kept goes, at once, with its callbacks.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.destroyed || go.Transform.Parent is not null) continue;
            if (!go.keepOnLoad) DestroyTree(go);
        }
        destroyQueue.RemoveAll(static g => g.destroyed);
        delayedDestroys.RemoveAll(static d => d.target.destroyed);
        Copies.Clear();
        Compact();
        Routines.Compact();
    }
}

/// <summary>An exception thrown by game code inside an engine callback (headless worlds rethrow it).</summary>
public sealed class EngineCallbackException(string where, Exception inner)
    : Exception($"Exception in {where}: {inner.Message}", inner);
