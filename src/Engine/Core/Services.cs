namespace Silkfang.Engine;

/// <summary>Platform services of one world, by interface type (level progress, advertising, application...).</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public bool TryGet<T>(out T service) where T : class
    {
        service = Get<T>()!;
        return service is not null;
    }
    public void Remove<T>() => services.Remove(typeof(T));
}

/// <summary>Key of a per-world single instance (the game's "static" references).</summary>
public sealed class SingleKey<T> where T : class
{
    // One counter for all key types: a static in the generic class would restart at 0 for each T and let
    // keys of different types share a slot.
    internal readonly int id = SingleKeyIds.Next();
    public readonly string Name;
    public SingleKey(string name) => Name = name;
}

internal static class SingleKeyIds
{
    static int counter;
    internal static int Next() => Interlocked.Increment(ref counter) - 1;
}

/// <summary>Screen size in pixels; origin top left, y down.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Physical pixels per logical pixel of the GUI.</summary>
    public float Dpi { get; set; } = 96f;
}
