using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Silkfang.Engine;

/// <summary>
/// A public method that named messages never reach, although its name may match one (a save that must only run
/// when called on purpose, beside a component on the same object that answers the message).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NotAMessageAttribute : Attribute { }

/// <summary>Named-message lookup, cached per component type and name; compiled once, never reflected per call.</summary>
internal static class MessageCache
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component, object?>?> cache = new();

    public static Action<Component, object?>? Find(Type type, string name) =>
        cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2, RuntimeFeature.IsDynamicCodeSupported));

    /// <summary>
    /// The call for a message, compiled where the runtime can make code, or a reflection call (a native build) that
    /// takes the same argument conversions and lets the method's own exception through unwrapped.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Compiles only where the runtime supports dynamic code.")]
    internal static Action<Component, object?>? Build(Type type, string name, bool compile)
    {
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || m.IsDefined(typeof(NotAMessageAttribute), true)) continue;
            int n = m.GetParameters().Length;
            if (n > 1) continue;
            // Prefer the one-argument form, which can take the message's argument.
            if (best is null || n == 1) best = m;
        }
        if (best is null) return null;
        var ps = best.GetParameters();
        if (!compile)
        {
            var method = best;
            if (ps.Length == 0) return (c, _) => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            var argType = ps[0].ParameterType;
            return (c, a) => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, [ArgumentConversion.To(a, argType)], null);
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var target = Expression.Convert(c, type);
        Expression call = ps.Length == 0
            ? Expression.Call(target, best)
            : Expression.Call(target, best, Expression.Call(typeof(ArgumentConversion).GetMethod(nameof(ArgumentConversion.As), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ps[0].ParameterType), a));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }
}
