using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Silkfang.Engine;

/// <summary>
/// Copies of short-lived templates (strike volumes) kept for reuse. <see cref="Take"/> hands out a copy as
/// Instantiate would; when that copy is destroyed (at once or after a delay, by anyone) it is put away instead,
/// inactive, and the next <see cref="Take"/> of its template makes it new: every designer field set again from
/// the template, its start run again at the point a new copy's would run, its colliders new to physics. Only
/// templates made wholly of <see cref="ReusableCopyAttribute"/> components are shelved; any other is copied as
/// usual. A caller takes from the shelf only what nothing keeps a reference to once it is destroyed. A scene
/// load destroys the put-away copies with the rest.
/// </summary>
public sealed class CopyShelf
{
    readonly World world;
    readonly Dictionary<GameObject, Stack<GameObject>> resting = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, bool> reusable = new(ReferenceEqualityComparer.Instance);
    static readonly ConcurrentDictionary<Type, bool> reusableTypes = new();

    internal CopyShelf(World world) => this.world = world;

    /// <summary>Copies put away and waiting, over all templates (for tools and tests).</summary>
    public int Resting
    {
        get
        {
            int n = 0;
            foreach (var s in resting.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>A copy of <paramref name="template"/> at the given pose, as <see cref="World.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/> makes one.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (template is null || template.IsDestroyed) throw new ArgumentException("Instantiate of a missing template");
        // While a scene is being built, creation steps wait for the batch: a plain copy takes part in that.
        if (world.InBatch || !Reusable(template)) return world.Instantiate(template, position, rotation);
        if (resting.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed) continue;
                if (world.Revive(copy, template, position, rotation)) return copy;
                // Its shape changed while it was out (a part destroyed or added): it goes, and a new copy stands in.
                copy.shelvedFrom = null;
                world.DestroyImmediate(copy);
            }
        }
        var made = world.Instantiate(template, position, rotation);
        made.shelvedFrom = template;
        return made;
    }

    /// <summary>A scene load has destroyed every put-away copy, and the next scene builds its templates anew.</summary>
    internal void Clear()
    {
        resting.Clear();
        reusable.Clear();
    }

    internal void PutAway(GameObject copy)
    {
        var template = copy.shelvedFrom!;
        if (template.IsDestroyed) { copy.shelvedFrom = null; world.DestroyImmediate(copy); return; }
        if (!resting.TryGetValue(template, out var stack)) resting[template] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    bool Reusable(GameObject template)
    {
        if (reusable.TryGetValue(template, out bool known)) return known;
        bool ok = TreeReusable(template);
        reusable[template] = ok;
        return ok;
    }

    static bool TreeReusable(GameObject go)
    {
        foreach (var c in go.components)
            if (!c.IsDestroyed && !TypeReusable(c.GetType())) return false;
        foreach (var child in go.Transform.Children)
            if (!child.IsDestroyed && !TreeReusable(child.GameObject)) return false;
        return true;
    }

    static bool TypeReusable(Type t) =>
        reusableTypes.GetOrAdd(t, static type => type.GetCustomAttribute<ReusableCopyAttribute>(inherit: false) is not null);
}
