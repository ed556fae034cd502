using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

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
        cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    static Action<Component, object?>? Build(Type type, string name)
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
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var target = Expression.Convert(c, type);
        var ps = best.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(target, best)
            : Expression.Call(target, best, Expression.Call(typeof(MessageCache).GetMethod(nameof(Arg), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ps[0].ParameterType), a));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }

    static T Arg<T>(object? a)
    {
        if (a is T t) return t;
        if (a is null) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (a is IConvertible && typeof(IConvertible).IsAssignableFrom(target) && !target.IsEnum)
        {
            try { return (T)Convert.ChangeType(a, target, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception) { }
        }
        if (target.IsEnum && a is IConvertible)
        {
            try { return (T)Enum.ToObject(target, Convert.ToInt64(a, System.Globalization.CultureInfo.InvariantCulture)); }
            catch (Exception) { }
        }
        return default!;
    }
}
