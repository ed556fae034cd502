using System.Collections.Concurrent;
using System.Reflection;

namespace Silkfang.Engine;

/// <summary>Engine callbacks a component type overrides.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    Late = 2,
    Fixed = 4,
    Gui = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
    CollisionEnter = 128,
    ControllerHit = 256,
}

/// <summary>
/// The callbacks of each component type, found once: the frame loop lists only the components that run each
/// phase, and contacts go only to the components that listen for them (a crowd touches the ground every frame).
/// </summary>
internal static class HookCache
{
    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        Hooks h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "LateUpdate")) h |= Hooks.Late;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.Fixed;
        if (Overrides(type, "OnGui")) h |= Hooks.Gui;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) h |= Hooks.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) h |= Hooks.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) h |= Hooks.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) h |= Hooks.CollisionEnter;
        if (Overrides(type, "OnControllerColliderHit", typeof(ControllerColliderHit))) h |= Hooks.ControllerHit;
        return h;
    });

    static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
