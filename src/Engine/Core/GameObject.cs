namespace Silkfang.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    // What its components listen for, together, and how many of them are colliders: asked for every mover of
    // a crowd every frame, so kept here instead of walking the components each time.
    internal Hooks hookUnion;
    internal int colliderCount;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool isTemplate;
    internal bool keepOnLoad;
    internal bool pendingDestroy;
    internal long serial;
    /// <summary>The template this copy came from when a <see cref="CopyShelf"/> made it: destroying it puts it away.</summary>
    internal GameObject? shelvedFrom;
    /// <summary>Put away by its shelf, inactive, until the shelf makes it new.</summary>
    internal bool onShelf;
    string tag = "Untagged";
    string name;

    internal GameObject(World world, string name, bool template)
    {
        World = world;
        this.name = name;
        isTemplate = template;
        Transform = new Transform(this);
    }

    public World World { get; }
    public Transform Transform { get; }
    public override string Name { get => name; set => name = value ?? ""; }
    public int Layer { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "Untagged";
            if (value == tag) return;
            string old = tag;
            tag = value;
            if (!isTemplate) World.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself and under active parents (templates never are).</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    /// <summary>A template lives outside the scene: it is never updated, only copied.</summary>
    public bool IsTemplate => Transform.Root.GameObject.isTemplate;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    internal void OnHierarchyChanged()
    {
        if (destroyed) return;
        // A scene object put under a template becomes one of the template's parts.
        if (!isTemplate && IsTemplate) World.AdoptIntoTemplate(this);
        else World.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsTemplate) return false;
        var p = Transform.Parent;
        return p is null || p.GameObject.activeInHierarchy;
    }

    internal bool ComputeActiveInHierarchyDeep()
    {
        if (!activeSelf || IsTemplate) return false;
        var p = Transform.Parent;
        return p is null || p.GameObject.ComputeActiveInHierarchyDeep();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c, bool activate = true)
    {
        c.gameObject = this;
        c.hooks = HookCache.Of(c.GetType());
        components.Add(c);
        hookUnion |= c.hooks;
        if (c is Collider) colliderCount++;
        if (!isTemplate && !destroyed) World.OnComponentAdded(c, activate);
    }

    /// <summary>A component left: what the rest listen for, and count, again.</summary>
    internal void ComponentRemoved(Component c)
    {
        if (c is Collider) colliderCount--;
        Hooks all = 0;
        for (int i = 0; i < components.Count; i++) all |= components[i].hooks;
        hookUnion = all;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        return result.ToArray();
    }

    /// <summary>First match on this object or its descendants, depth first; inactive children skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a foreach over the read-only list would box its enumerator at every call.
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].GameObject;
            if (go.destroyed || (!includeInactive && !go.activeSelf)) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), for a caller that keeps its list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].GameObject;
            if (go.destroyed || (!includeInactive && !go.activeSelf)) continue;
            go.CollectInChildren(result, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Delivers a named message at once to every component (disabled ones too) with a public method of that name.</summary>
    public void SendMessage(string message, object? arg = null)
    {
        if (destroyed) return;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            var invoker = MessageCache.Find(c.GetType(), message);
            if (invoker is null) continue;
            World.Guard(c, message, invoker, arg);
        }
    }

    /// <summary>True when some component of this object (disabled ones too) would receive the named message.</summary>
    public bool HasReceiver(string message)
    {
        if (destroyed || string.IsNullOrEmpty(message)) return false;
        foreach (var c in components)
            if (!c.destroyed && MessageCache.Find(c.GetType(), message) is not null) return true;
        return false;
    }

    /// <summary>SendMessage to this object and every descendant.</summary>
    public void BroadcastMessage(string message, object? arg = null)
    {
        SendMessage(message, arg);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.BroadcastMessage(message, arg);
    }
}
