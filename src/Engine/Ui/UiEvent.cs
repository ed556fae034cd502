using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Silkfang.Engine;

public enum UiActionKind
{
    /// <summary>Call a public method by name on the target component (or on every component of a target object that has it).</summary>
    Call,
    /// <summary>Activate or deactivate the target object (the bool argument).</summary>
    SetActive,
    /// <summary>Start a routine: the named method returns an IEnumerator run on the target component.</summary>
    StartRoutine,
}

public enum UiArgKind { None, Int, Float, String, Bool, Object, /// <summary>The value the event carries (slider value, edited text).</summary>
    Dynamic, /// <summary>The text of <see cref="UiAction.inputField"/> at the moment of the click.</summary>
    InputFieldText }

/// <summary>One designer-bound entry of a UI event list: a method with one fixed argument, an activation, or a routine by name.</summary>
public sealed class UiAction
{
    public UiActionKind kind;
    public EngineObject? target;
    public string method = "";
    public UiArgKind argKind;
    public int intArg;
    public float floatArg;
    public string stringArg = "";
    public bool boolArg;
    public EngineObject? objectArg;
    public UiInputField? inputField;

    public static UiAction Call(EngineObject target, string method) => new() { target = target, method = method };
    public static UiAction Call(EngineObject target, string method, int arg) => new() { target = target, method = method, argKind = UiArgKind.Int, intArg = arg };
    public static UiAction Call(EngineObject target, string method, float arg) => new() { target = target, method = method, argKind = UiArgKind.Float, floatArg = arg };
    public static UiAction Call(EngineObject target, string method, string arg) => new() { target = target, method = method, argKind = UiArgKind.String, stringArg = arg ?? "" };
    public static UiAction Call(EngineObject target, string method, bool arg) => new() { target = target, method = method, argKind = UiArgKind.Bool, boolArg = arg };
    public static UiAction CallWithObject(EngineObject target, string method, EngineObject? arg) => new() { target = target, method = method, argKind = UiArgKind.Object, objectArg = arg };
    /// <summary>Passes the event's own value (slider value, edited text).</summary>
    public static UiAction CallDynamic(EngineObject target, string method) => new() { target = target, method = method, argKind = UiArgKind.Dynamic };
    public static UiAction CallWithFieldText(EngineObject target, string method, UiInputField field) => new() { target = target, method = method, argKind = UiArgKind.InputFieldText, inputField = field };
    public static UiAction SetActive(GameObject target, bool active) => new() { kind = UiActionKind.SetActive, target = target, argKind = UiArgKind.Bool, boolArg = active };
    public static UiAction Routine(EngineObject target, string routine) => new() { kind = UiActionKind.StartRoutine, target = target, method = routine };
    public static UiAction Routine(EngineObject target, string routine, string arg) => new() { kind = UiActionKind.StartRoutine, target = target, method = routine, argKind = UiArgKind.String, stringArg = arg ?? "" };

    internal object? Argument(object? dynamic) => argKind switch
    {
        UiArgKind.Int => intArg,
        UiArgKind.Float => floatArg,
        UiArgKind.String => stringArg,
        UiArgKind.Bool => boolArg,
        UiArgKind.Object => objectArg,
        UiArgKind.Dynamic => dynamic,
        UiArgKind.InputFieldText => EngineObject.IsAlive(inputField) ? inputField!.text : "",
        _ => null,
    };
}

/// <summary>
/// A UI event: the designer's ordered action list (copied with the object) followed by code listeners.
/// A missing target or method writes a log line and the rest of the list still runs.
/// </summary>
public class UiEvent
{
    public List<UiAction> actions = new();
    readonly List<Action> listeners = new();

    public UiEvent Add(UiAction action) { actions.Add(action); return this; }
    public void AddListener(Action listener) { if (listener is not null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public virtual void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke() => InvokeCore(null);

    protected void InvokeCore(object? dynamic)
    {
        var world = World.CurrentOrNull;
        var list = actions;
        if (list is not null)
            for (int i = 0; i < list.Count; i++) if (list[i] is not null) UiInvoker.Run(world, list[i], dynamic);
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) when (world is not null) { world.ReportException(null, "UI listener", ex); }
        }
        InvokeTyped(dynamic);
    }

    protected virtual void InvokeTyped(object? dynamic) { }
}

/// <summary>A UI event carrying a value (slider value, edited text) that dynamic actions and typed listeners receive.</summary>
public sealed class UiEvent<T> : UiEvent
{
    readonly List<Action<T>> typed = new();

    public void AddListener(Action<T> listener) { if (listener is not null) typed.Add(listener); }
    public void RemoveListener(Action<T> listener) => typed.Remove(listener);
    public override void RemoveAllListeners() { base.RemoveAllListeners(); typed.Clear(); }

    public void Invoke(T value) => InvokeCore(value);

    protected override void InvokeTyped(object? dynamic)
    {
        var world = World.CurrentOrNull;
        var v = dynamic is T t ? t : default!;
        for (int i = 0; i < typed.Count; i++)
        {
            try { typed[i](v); }
            catch (Exception ex) when (world is not null) { world.ReportException(null, "UI listener", ex); }
        }
    }
}

/// <summary>Runs UI actions through delegates compiled once per (type, method, argument count).</summary>
internal static class UiInvoker
{
    static readonly ConcurrentDictionary<(Type, string, bool), Func<object, object?, object?>?> cache = new();

    public static void Run(World? world, UiAction a, object? dynamic)
    {
        if (a is null) return;
        if (!EngineObject.IsAlive(a.target))
        {
            world?.Log.Write($"UI action: the target of \"{(a.kind == UiActionKind.SetActive ? "SetActive" : a.method)}\" is missing");
            return;
        }
        if (a.kind == UiActionKind.SetActive)
        {
            var go = a.target as GameObject ?? (a.target as Component)?.GameObject;
            go?.SetActive(a.boolArg);
            return;
        }
        object? arg = a.Argument(dynamic);
        bool withArg = a.argKind != UiArgKind.None;
        bool any = false;
        if (a.target is Component c) any = RunOn(world, c, a, arg, withArg);
        else if (a.target is GameObject g)
        {
            foreach (var comp in g.Components.ToArray())
            {
                if (comp.IsDestroyed) continue;
                if (RunOn(world, comp, a, arg, withArg)) { any = true; if (a.kind == UiActionKind.StartRoutine) break; }
            }
        }
        if (!any) world?.Log.Write($"UI action: no method \"{a.method}\" on \"{a.target!.Name}\"");
    }

    static bool RunOn(World? world, Component c, UiAction a, object? arg, bool withArg)
    {
        var call = Find(c.GetType(), a.method, withArg) ?? Find(c.GetType(), a.method, !withArg);
        if (call is null) return false;
        object? result;
        try { result = call(c, arg); }
        catch (Exception ex)
        {
            if (world is null) throw;
            world.ReportException(c, $"UI action {a.method}", ex);
            return true;
        }
        if (a.kind == UiActionKind.StartRoutine)
        {
            if (result is IEnumerator routine) c.StartRoutine(routine);
            else world?.Log.Write($"UI action: \"{a.method}\" on \"{c.Name}\" is not a routine");
        }
        return true;
    }

    static Func<object, object?, object?>? Find(Type type, string name, bool withArg) =>
        string.IsNullOrEmpty(name) ? null : cache.GetOrAdd((type, name, withArg), static k => Build(k.Item1, k.Item2, k.Item3, RuntimeFeature.IsDynamicCodeSupported));

    /// <summary>
    /// The call for an action, compiled where the runtime can make code, or a reflection call (a native build) with
    /// the same argument conversion, letting the method's own exception through unwrapped.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Compiles only where the runtime supports dynamic code.")]
    internal static Func<object, object?, object?>? Build(Type type, string name, bool withArg, bool compile)
    {
        MethodInfo? m = null;
        foreach (var cand in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (cand.Name != name || cand.IsGenericMethodDefinition) continue;
            if (cand.GetParameters().Length == (withArg ? 1 : 0)) { m = cand; break; }
        }
        if (m is null) return null;
        var ps = m.GetParameters();
        if (!compile)
        {
            var method = m;
            if (ps.Length == 0) return (self, _) => method.Invoke(self, BindingFlags.DoNotWrapExceptions, null, null, null);
            var argType = ps[0].ParameterType;
            return (self, arg) => method.Invoke(self, BindingFlags.DoNotWrapExceptions, null, [ArgumentConversion.To(arg, argType)], null);
        }
        var self = Expression.Parameter(typeof(object), "self");
        var arg = Expression.Parameter(typeof(object), "arg");
        Expression call = ps.Length == 0
            ? Expression.Call(Expression.Convert(self, type), m)
            : Expression.Call(Expression.Convert(self, type), m,
                Expression.Call(typeof(ArgumentConversion).GetMethod(nameof(ArgumentConversion.As), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(ps[0].ParameterType), arg));
        Expression body = m.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<object, object?, object?>>(body, self, arg).Compile();
    }
}
