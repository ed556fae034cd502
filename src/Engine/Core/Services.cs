namespace Silkfang.Engine;

/// <summary>
/// The services of one world, by type: platform services (level progress, advertising, application) and
/// the game's own (the level's outcome, the kill counter...). A component resolves the slot of a service
/// once, when it is created, and reads <see cref="ServiceSlot{T}.Value"/> when it needs it, so it does not
/// matter which of the two was created first. Also holds the world's event objects (<see cref="GetOrAdd{T}"/>).
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> slots = new();
    readonly Dictionary<Type, object> shared = new();

    /// <summary>The slot of service <typeparamref name="T"/>, made empty on first ask; the same object ever after.</summary>
    public ServiceSlot<T> Slot<T>() where T : class
    {
        if (slots.TryGetValue(typeof(T), out var s)) return (ServiceSlot<T>)s;
        var slot = new ServiceSlot<T>();
        slots[typeof(T)] = slot;
        return slot;
    }

    /// <summary>Makes <paramref name="service"/> the provider of <typeparamref name="T"/>, replacing any other.</summary>
    public void Set<T>(T service) where T : class => Slot<T>().Provide(service);

    /// <summary>The provider of <typeparamref name="T"/>; null when there is none or it was destroyed.</summary>
    public T? Get<T>() where T : class => slots.TryGetValue(typeof(T), out var s) ? ((ServiceSlot<T>)s).Value : null;

    public bool TryGet<T>(out T service) where T : class
    {
        service = Get<T>()!;
        return service is not null;
    }

    public void Remove<T>() where T : class
    {
        if (slots.TryGetValue(typeof(T), out var s)) ((ServiceSlot<T>)s).Clear();
    }

    /// <summary>
    /// The world's one <typeparamref name="T"/>, made on first ask: the per-world event objects
    /// (<c>CombatEvents.Of(world)</c>) and other state one world shares between its subsystems.
    /// </summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (shared.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = new T();
        shared[typeof(T)] = made;
        return made;
    }
}

/// <summary>
/// Where one service of a world is provided. Resolved once by each user; the provider may come, go and
/// change behind it. A provider that is a destroyed component reads as absent.
/// </summary>
public sealed class ServiceSlot<T> : ISharedReference where T : class
{
    T? value;

    internal ServiceSlot() { }

    /// <summary>The provider, or null when none is there (or it was destroyed).</summary>
    public T? Value => value is EngineObject { destroyed: true } ? null : value;

    public bool HasValue => Value is not null;

    /// <summary>Makes <paramref name="service"/> the provider, replacing any other.</summary>
    public void Provide(T service) => value = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Provides <paramref name="service"/> only when the slot is empty (first come, like a single instance).</summary>
    public bool TryProvide(T service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (HasValue) return ReferenceEquals(Value, service);
        value = service;
        return true;
    }

    /// <summary>Empties the slot when <paramref name="service"/> is its provider (a provider leaving).</summary>
    public void Withdraw(T service)
    {
        if (ReferenceEquals(value, service)) value = null;
    }

    public void Clear() => value = null;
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
