using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Combat;

/// <summary>
/// Damage popups put away once they have risen, per template, and handed out again for the next hit: a fight
/// makes a popup for every blow, and a popup taken from the shelf is made new without building an object.
/// Only a template that is a single object carrying nothing but its <see cref="DamagePopupC"/> is shelved;
/// any other is copied as usual. Nothing holds a popup past the frame it is made in, so a put-away one is
/// never seen again by anyone but the shelf.
/// </summary>
public sealed class PopupShelf
{
    readonly Dictionary<GameObject, Stack<DamagePopupC>> resting = new(ReferenceEqualityComparer.Instance);

    bool watching;

    public static PopupShelf Of(World world)
    {
        var shelf = world.Services.GetOrAdd<PopupShelf>();
        // Asked for at every strike: the watch is set up apart, so a call that finds it set builds nothing.
        if (!shelf.watching) shelf.Watch(world);
        return shelf;
    }

    void Watch(World world)
    {
        watching = true;
        // A scene load destroys the resting popups, and the next scene builds its templates anew.
        world.Scenes.Loaded += _ => resting.Clear();
    }

    /// <summary>A popup of <paramref name="template"/> at the given pose, fresh as a new copy; null when it carries no <see cref="DamagePopupC"/>.</summary>
    public DamagePopupC? Take(World world, GameObject template, Vector3 position, Quaternion rotation)
    {
        var source = Shelvable(template);
        if (source is not null && resting.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var popup = stack.Pop();
                // A scene load destroys the resting popups with everything else.
                if (!EngineObject.IsAlive(popup)) continue;
                popup.Renew(source, position, rotation);
                return popup;
            }
        }
        var copy = world.Instantiate(template, position, rotation).GetComponent<DamagePopupC>();
        if (copy is not null && source is not null) copy.shelf = (this, template);
        return copy;
    }

    internal void PutAway(GameObject template, DamagePopupC popup)
    {
        popup.GameObject.SetActive(false);
        if (!resting.TryGetValue(template, out var stack)) resting[template] = stack = new Stack<DamagePopupC>();
        stack.Push(popup);
    }

    static DamagePopupC? Shelvable(GameObject template)
    {
        var list = template.Components;
        if (list.Count != 1 || template.Transform.Children.Count != 0) return null;
        return list[0] as DamagePopupC;
    }
}
