using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Silkfang.Engine;

/// <summary>Types kept by reference when an object tree is copied (textures, clips, databases shared by all copies).</summary>
public interface ISharedReference { }

/// <summary>Deep copy of an object tree for Instantiate: components, public fields, nested records, arrays and
/// lists; references into the copied tree are remapped, references outside it are kept. A world keeps one and
/// reuses its scratch tables, and fields that need no remapping (numbers, flags, names, plain structs) are
/// copied by a method made once per type, so a copy allocates only the objects it makes.</summary>
internal sealed class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> componentFields = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> valueFields = new();
    static readonly ConcurrentDictionary<Type, FieldPlan> componentPlans = new();
    static readonly ConcurrentDictionary<Type, FieldPlan> recordPlans = new();
    static readonly ConcurrentDictionary<Type, FieldPlan> reflectedComponentPlans = new();
    static readonly ConcurrentDictionary<Type, FieldPlan> reflectedRecordPlans = new();

    /// <summary>
    /// Whether plain fields are copied by an emitted method. A native build cannot make code at run time: there every
    /// field is copied through reflection, slower per copy but the same copy.
    /// </summary>
    internal bool Emit { get; init; } = RuntimeFeature.IsDynamicCodeSupported;

    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly List<GameObject> sources = new();
    readonly List<GameObject> copies = new();
    readonly List<(Component src, Component dst)> pairs = new();
    bool busy;

    /// <summary>A type's fields split into those copied as they are, in one compiled step, and the rest.</summary>
    sealed class FieldPlan
    {
        public Action<object, object>? plain;
        public FieldInfo[] deep = [];
    }

    static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && !NeedsDeepCopy(t));

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only asked to emit where the runtime supports dynamic code (Emit).")]
    static FieldPlan MakePlan(Type type, FieldInfo[] fields, bool emit)
    {
        var plan = new FieldPlan();
        if (!emit)
        {
            plan.deep = fields;
            return plan;
        }
        var plain = new List<FieldInfo>();
        var deep = new List<FieldInfo>();
        foreach (var f in fields) (IsPlain(f.FieldType) && !f.IsInitOnly ? plain : deep).Add(f);
        plan.deep = deep.ToArray();
        if (plain.Count == 0) return plan;
        if (type.IsValueType)
        {
            // Boxed structs are copied whole by the caller; a plan for them keeps every field on the slow path.
            plan.deep = fields;
            return plan;
        }
        // Straight field-to-field stores, emitted once: no boxing and no reflection per copy.
        var method = new DynamicMethod("Copy " + type.Name, null, [typeof(object), typeof(object)], typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.DeclareLocal(type);
        il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc_1);
        foreach (var f in plain)
        {
            il.Emit(OpCodes.Ldloc_1);
            il.Emit(OpCodes.Ldloc_0);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        plan.plain = method.CreateDelegate<Action<object, object>>();
        return plan;
    }

    FieldPlan ComponentPlan(Type t) => Emit
        ? componentPlans.GetOrAdd(t, static type => MakePlan(type, ComponentFields(type), emit: true))
        : reflectedComponentPlans.GetOrAdd(t, static type => MakePlan(type, ComponentFields(type), emit: false));

    FieldPlan RecordPlan(Type t) => Emit
        ? recordPlans.GetOrAdd(t, static type => MakePlan(type, AllFields(type), emit: true))
        : reflectedRecordPlans.GetOrAdd(t, static type => MakePlan(type, AllFields(type), emit: false));

    public static FieldInfo[] ComponentFields(Type t) => componentFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    static FieldInfo[] AllFields(Type t) => valueFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    public GameObject Clone(World world, GameObject source)
    {
        // A constructor that copies another template while this copy is being made gets a cloner of its own.
        if (busy) return new Cloner { Emit = Emit }.Clone(world, source);
        busy = true;
        try { return CloneTree(world, source); }
        finally { Done(); }
    }

    // Ready for the next copy, whatever became of this one.
    void Done()
    {
        busy = false;
        map.Clear();
        sources.Clear();
        copies.Clear();
        pairs.Clear();
    }

    GameObject CloneTree(World world, GameObject source)
    {
        Collect(source, sources);
        foreach (var s in sources)
        {
            var c = world.NewObject(s.Name, template: false);
            c.Tag = s.Tag;
            c.Layer = s.Layer;
            c.activeSelf = s.activeSelf;
            c.Transform.CopyLocalsFrom(s.Transform);
            map[s] = c;
            map[s.Transform] = c.Transform;
            copies.Add(c);
        }
        for (int i = 1; i < sources.Count; i++)
        {
            var parent = (Transform)map[sources[i].Transform.Parent!];
            parent.AttachChildRaw(copies[i].Transform);
        }
        for (int i = 0; i < sources.Count; i++)
        {
            foreach (var sc in sources[i].components)
            {
                if (sc.destroyed) continue;
                var dc = (Component)Activator.CreateInstance(sc.GetType())!;
                dc.EnabledRaw = sc.EnabledRaw;
                map[sc] = dc;
                pairs.Add((sc, dc));
                copies[i].Attach(dc, activate: false);
            }
        }
        foreach (var (src, dst) in pairs)
        {
            var plan = ComponentPlan(src.GetType());
            plan.plain?.Invoke(src, dst);
            foreach (var f in plan.deep) f.SetValue(dst, Copy(f.GetValue(src)));
        }
        return copies[0];
    }

    /// <summary>
    /// Makes <paramref name="copy"/>, an earlier copy of <paramref name="template"/>, as a new copy would be: names,
    /// tags, layers, local poses and every designer field set from the template again (nested records and arrays
    /// of the same size refilled in place, references into the tree remapped). False, with nothing changed, when
    /// the two trees no longer have the same objects and components.
    /// </summary>
    public bool Renew(GameObject template, GameObject copy)
    {
        if (busy) return false;
        busy = true;
        try
        {
            Collect(template, sources);
            Collect(copy, copies);
            if (sources.Count != copies.Count) return false;
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                var c = copies[i];
                if (s.Transform.Children.Count != c.Transform.Children.Count || s.components.Count != c.components.Count) return false;
                for (int k = 0; k < s.components.Count; k++)
                {
                    var sc = s.components[k];
                    var dc = c.components[k];
                    if (sc.destroyed || dc.destroyed || sc.GetType() != dc.GetType()) return false;
                    map[sc] = dc;
                    pairs.Add((sc, dc));
                }
                map[s] = c;
                map[s.Transform] = c.Transform;
            }
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                var c = copies[i];
                c.Name = s.Name;
                c.Tag = s.Tag;
                c.Layer = s.Layer;
                // The root's own activity is its shelf's to set; its parts come back as the template's are.
                if (i > 0) c.activeSelf = s.activeSelf;
                c.Transform.CopyLocalsFrom(s.Transform);
            }
            foreach (var (src, dst) in pairs)
            {
                dst.EnabledRaw = src.EnabledRaw;
                var plan = ComponentPlan(src.GetType());
                plan.plain?.Invoke(src, dst);
                foreach (var f in plan.deep) f.SetValue(dst, Refill(f.GetValue(src), f.GetValue(dst)));
            }
            return true;
        }
        finally { Done(); }
    }

    // The template's value for a field, written into the copy's own object where one of the same kind is there.
    object? Refill(object? value, object? existing)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is Delegate || value is Type) return value;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (value is ISharedReference || value is World) return value;
        if (existing is null || ReferenceEquals(existing, value) || existing.GetType() != type || type.IsValueType) return Copy(value);
        if (value is Array arr)
        {
            var mine = (Array)existing;
            var et = type.GetElementType()!;
            if (mine.Length != arr.Length || !IsPlain(et)) return Copy(value);
            Array.Copy(arr, mine, arr.Length);
            return mine;
        }
        if (value is IEnumerable || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return Copy(value);
        var plan = RecordPlan(type);
        plan.plain?.Invoke(value, existing);
        foreach (var f in plan.deep) f.SetValue(existing, Refill(f.GetValue(value), f.GetValue(existing)));
        return existing;
    }

    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].destroyed) Collect(kids[i].GameObject, into);
    }

    object? Copy(object? value)
    {
        if (value is null) return null;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string || value is Delegate || value is Type) return value;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (value is ISharedReference || value is World) return value;
        if (type.IsValueType)
        {
            if (!NeedsDeepCopy(type)) return value;
            object boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in AllFields(type)) f.SetValue(boxed, Copy(f.GetValue(value)));
            return boxed;
        }
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[value] = copy;
            var et = type.GetElementType()!;
            if (et.IsPrimitive || et.IsEnum || et == typeof(string) || (et.IsValueType && !NeedsDeepCopy(et)))
                Array.Copy(arr, copy, arr.Length);
            else
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Copy(arr.GetValue(i)), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(Copy(item));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict) copy[Copy(e.Key)!] = Copy(e.Value);
            return copy;
        }
        if (value is IEnumerator || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
        // A nested record: copy every field.
        object obj = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = obj;
        var plan = RecordPlan(type);
        plan.plain?.Invoke(value, obj);
        foreach (var f in plan.deep) f.SetValue(obj, Copy(f.GetValue(value)));
        return obj;
    }

    static readonly ConcurrentDictionary<Type, bool> deepStructs = new();

    static bool NeedsDeepCopy(Type valueType) => deepStructs.GetOrAdd(valueType, static t =>
    {
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        foreach (var f in AllFields(t))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum) continue;
            if (ft.IsValueType) { if (NeedsDeepCopy(ft)) return true; continue; }
            if (ft == typeof(string)) continue;
            return true;
        }
        return false;
    });
}
