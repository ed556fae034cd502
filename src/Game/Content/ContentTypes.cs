/*
 * Resolves the names written in content files to component types. Find answers from a cache of
 * earlier results; on a miss Look asks Index for the name table, built by reflection when first
 * needed, and narrows the matches to one component or a reason why there is none. AddAssembly
 * widens the search and drops both table and cache, so the next new lookup scans again.
 */
using System.Reflection;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>
/// The component types a file may name, by their class name (or full name where two share one): every
/// component of the engine, the game and the assemblies added with <see cref="AddAssembly"/>. Scanned once.
/// </summary>
public sealed class ContentTypes
{
    readonly object gate = new();
    readonly List<Assembly> assemblies = [typeof(Component).Assembly, typeof(ContentTypes).Assembly];
    Dictionary<string, List<Type>>? byName;
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Type? type, string? why)> found = new(StringComparer.Ordinal);

    public static ContentTypes Shared { get; } = new();

    public void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byName = null;
            // Cached failures have to go too, or a name looked up before its assembly was added
            // would stay unknown.
            found.Clear();
        }
    }

    Dictionary<string, List<Type>> Index()
    {
        lock (gate)
        {
            if (byName is not null) return byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                Type[] types;
                // When some types cannot load, the exception still carries those that did, with
                // null for the others, so the assembly's remaining components stay usable.
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(static t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.IsAbstract || t.IsGenericTypeDefinition || !t.IsPublic && !t.IsNestedPublic) continue;
                    // Enums are indexed too, but Look passes over them, so an enum sharing a
                    // component's name does not make it ambiguous.
                    if (!typeof(Component).IsAssignableFrom(t) && !t.IsEnum) continue;
                    Add(map, t.Name, t);
                    if (t.FullName is { } full) Add(map, full, t);
                }
            }
            // The map is not changed once stored, so Look can read it after the lock is released.
            return byName = map;
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        // A type without a namespace has equal Name and FullName; listed twice, it would look
        // ambiguous.
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The component type <paramref name="name"/> names, or null with the reason.</summary>
    public Type? Find(string name, out string? why)
    {
        if (found.TryGetValue(name, out var known))
        {
            why = known.why;
            return known.type;
        }
        var type = Look(name, out why);
        found[name] = (type, why);
        return type;
    }

    Type? Look(string name, out string? why)
    {
        why = null;
        if (Index().TryGetValue(name, out var list))
        {
            var components = list.Where(static t => typeof(Component).IsAssignableFrom(t)).ToList();
            if (components.Count == 1) return components[0];
            if (components.Count > 1)
            {
                why = $"\"{name}\" names several components ({string.Join(", ", components.Select(static t => t.FullName))}); write the full name";
                return null;
            }
        }
        why = $"no component named \"{name}\"";
        return null;
    }
}
