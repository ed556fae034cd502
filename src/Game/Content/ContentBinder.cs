/*
 * Fills the fields of game objects from parsed content nodes through reflection. ContentMembers
 * maps each type's writable names to accessors; BindFields looks every key up there and TryConvert
 * turns the node into a value, recursing through records, arrays and lists. What depends on other
 * objects is queued in Pending, and ordinary property values wait in Late. So the order is: bind
 * everything, then call ResolvePending, or call ResolveOne for each reference and finish with
 * RunLate. Conversions that fail report a Problem and return false, and the caller then skips the
 * store.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>A designer field of a type: a public field (or a [Serialized] one) or a public settable property.</summary>
public sealed class ContentMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }
    /// <summary>A property may act on other fields when set (a slider's value moves its fill), so it is set last.</summary>
    public bool IsProperty { get; init; }
}

/// <summary>The designer fields of every type, looked up by name; built once per type, at load time only.</summary>
public static class ContentMembers
{
    /// <summary>
    /// Shared by all binders. GetOrAdd may run its factory twice when two threads ask for a new
    /// type together, but only one map is kept, and no map changes after it is returned.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> cache = new();

    /// <summary>
    /// Walks from the type itself up through its bases. TryAdd keeps the first entry, so a member
    /// of a derived type hides one of the same name in a base, and a field wins over a property of
    /// the same name in one type.
    /// </summary>
    public static IReadOnlyDictionary<string, ContentMember> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // Stopping before EngineObject keeps the engine's own members out of reach of content
        // files.
        for (var cur = t; cur is not null && cur != typeof(object) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            // Component itself offers just one name, "enabled"; its fields and other properties
            // are skipped below, while types derived from it are read in full.
            bool engineBase = cur == typeof(Component);
            // DeclaredOnly with a walk over the bases is needed because reflection on a derived
            // type does not return the private fields of its base types, and those may be marked
            // [Serialized].
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields and constants cannot be designer values, and the
                // compiler-generated test drops the backing fields of auto properties, which are
                // reached through the property instead.
                if (engineBase || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                var field = f;
                map.TryAdd(f.Name, new ContentMember { Name = f.Name, Type = f.FieldType, Get = field.GetValue, Set = field.SetValue });
            }
            foreach (var p in cur.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // Both accessors must be public: the getter is needed to fetch the current value
                // for editing in place, the setter to store the result. Indexers have no single
                // value to name.
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true }) continue;
                if (engineBase && p.Name != nameof(Component.Enabled)) continue;
                var prop = p;
                // Names are compared by exact case, so the engine's property is entered in lower
                // case: "enabled" matches and "Enabled" does not.
                string name = engineBase ? "enabled" : p.Name;
                map.TryAdd(name, new ContentMember { Name = name, Type = p.PropertyType, Get = prop.GetValue, Set = prop.SetValue, IsProperty = true });
            }
        }
        return map;
    });
}

/// <summary>A reference written in a file, filled in once every object of its file exists.</summary>
internal sealed record PendingReference(Type Type, ContentNode Node, string Where, GameObject? Owner, Action<object?> Assign)
{
    /// <summary>
    /// One counter for all binders, so Order can be compared between references written by
    /// different files. Interlocked keeps the numbers distinct across threads.
    /// </summary>
    static long written;

    /// <summary>When the value was written: a template built on another writes its base first, and the later write wins.</summary>
    public long Order { get; } = Interlocked.Increment(ref written);
}

/// <summary>
/// Turns content values into field values: numbers, words, vectors, colours, enumerations, records, arrays and
/// lists, clips and sounds by name, UI actions, and references to objects, components and templates. Every
/// value that does not fit is reported with its file, line and field and left as it was.
/// </summary>
internal sealed class ContentBinder
{
    public required ContentReport Report { get; init; }
    public required string File { get; init; }
    public required ContentLibrary Library { get; init; }
    /// <summary>
    /// Filled by Defer, ConvertClip and ConvertAction. ResolvePending empties it, but ResolveOne
    /// leaves the entry in place, so a caller that resolves one by one has to keep track of what is
    /// done.
    /// </summary>
    public List<PendingReference> Pending { get; } = [];
    /// <summary>Property values, set once every reference of the file is filled in.</summary>
    public List<Action> Late { get; } = [];
    /// <summary>What "$scene" stands for in a text: the name of the scene being built.</summary>
    public string SceneName { get; init; } = "";

    public void Problem(ContentNode node, string where, string message) => Report.Add(File, node.Line, where, message);

    // ---------------------------------------------------------------- fields

    /// <summary>Sets the fields named in <paramref name="map"/> on <paramref name="target"/>.</summary>
    public void BindFields(object target, ContentNode map, string where, GameObject? owner)
    {
        // A key with nothing after it leaves the whole object at its current values; it does not
        // reset them.
        if (map.IsNull) return;
        if (!map.IsMap)
        {
            Problem(map, where, $"expected the fields of {TypeName(target.GetType())} as \"name: value\" lines, found {Describe(map)}");
            return;
        }
        var members = ContentMembers.Of(target.GetType());
        // Null unless the target brings its own designer names, in which case unknown keys get a
        // second chance below instead of an immediate report.
        var names = target as IDesignerNames;
        List<(ContentNode key, ContentNode value)>? byDesignerName = null;
        foreach (var (keyNode, value) in map.Entries)
        {
            string key = keyNode.Text!;
            if (!members.TryGetValue(key, out var m))
            {
                if (names is not null) (byDesignerName ??= []).Add((keyNode, value));
                else Problem(keyNode, where, $"{TypeName(target.GetType())} has no field \"{key}\"");
                continue;
            }
            // The location grows with each level, so a problem deep inside reads like
            // "where.slots[2].damage".
            BindMember(target, m, value, where + "." + key, owner);
        }
        // Names that depend on the other fields (an event step's by its type) are read once those are set.
        if (byDesignerName is null) return;
        foreach (var (keyNode, value) in byDesignerName)
        {
            string key = keyNode.Text!;
            // The name FieldFor returns must itself be in the member map, so a translated name
            // cannot reach a member that a plain key could not.
            if (names!.FieldFor(key) is { } field && members.TryGetValue(field, out var m))
                BindMember(target, m, value, where + "." + key, owner);
            else
                Problem(keyNode, where, $"{TypeName(target.GetType())} has no field \"{key}\" ({names.DescribeNames()})");
        }
    }

    /// <summary>
    /// Reads the current value, converts the node against it and stores the result. A reference
    /// goes to Pending, a property value to Late, and a plain field is set at once.
    /// </summary>
    void BindMember(object target, ContentMember m, ContentNode value, string where, GameObject? owner)
    {
        object? current;
        // A property getter that throws arrives as TargetInvocationException. It counts as having
        // no current value, so the conversion starts from a new object instead of stopping the
        // load.
        try { current = m.Get(target); }
        catch (TargetInvocationException) { current = null; }
        // A null reference is not queued: TryConvert turns it into null straight away, so writing
        // nothing after the name clears the field without any lookup.
        if (IsReference(m.Type) && !value.IsNull)
        {
            Defer(m.Type, value, where, owner, v => Assign(target, m, v, value, where));
            return;
        }
        // The last argument serves values that only turn out to be deferred during conversion,
        // such as a clip given by name. Those come back with changed false, as do lists and
        // records edited in place, and then nothing is stored here.
        if (TryConvert(m.Type, value, current, where, owner, out var converted, out bool changed, (v) => Assign(target, m, v, value, where)) && changed)
        {
            // The value is converted now, so its problems are reported in file order; only the
            // setter call waits.
            if (m.IsProperty) Late.Add(() => Assign(target, m, converted, value, where));
            else Assign(target, m, converted, value, where);
        }
    }

    void Assign(object target, ContentMember m, object? v, ContentNode node, string where)
    {
        // Reflection wraps an exception thrown by a setter in TargetInvocationException, so the
        // inner message is the useful one. ArgumentException means the value does not fit the
        // member's type. Other exceptions are passed on to the caller.
        try { m.Set(target, v); }
        catch (Exception ex) when (ex is TargetInvocationException or ArgumentException)
        {
            Problem(node, where, "the value was refused: " + (ex.InnerException ?? ex).Message);
        }
    }

    // ---------------------------------------------------------------- values

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/>. Records, arrays and lists already present in
    /// <paramref name="current"/> are edited in place (so their defaults stay); <paramref name="changed"/> says
    /// whether the result must be stored back. <paramref name="assignLater"/> stores a reference found later.
    /// </summary>
    public bool TryConvert(Type type, ContentNode node, object? current, string where, GameObject? owner,
        out object? value, out bool changed, Action<object?>? assignLater = null)
    {
        value = current;
        changed = true;
        // For a nullable type, null is a valid value of its own; anything else is read as the
        // underlying type. Boxing a nullable gives a box of the underlying type or null, so
        // current needs no conversion.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            if (node.IsNull) { value = null; return true; }
            type = nullable;
        }
        // Strings are left out because a null text becomes "" in TryConvertCore. A null for a
        // value type also goes on, to be judged by that type's own parser.
        if (node.IsNull && !type.IsValueType && type != typeof(string)) { value = null; return true; }
        bool plain = IsPlainData(type);
        // The memo spares parsing again when one node is bound many times. The type must match,
        // since the same node may be read as an int for one field and a float for another. A hit
        // returns with changed still true, so the value is stored.
        if (plain && node.Memo is { } memo && memo.type == type)
        {
            value = memo.value;
            return true;
        }
        if (plain)
        {
            // Only successes are remembered, so a bad value is reported again each time it is
            // bound.
            if (!TryConvertCore(type, node, current, where, owner, out value, out changed, assignLater)) return false;
            node.Memo = (type, value);
            return true;
        }
        // Other results are not remembered: a text may depend on SceneName, and records, lists and
        // actions are mutable or tied to an owner, so sharing one result would link unrelated
        // objects.
        return TryConvertCore(type, node, current, where, owner, out value, out changed, assignLater);
    }

    /// <summary>
    /// Types whose result depends on nothing but the node. Anything added here must not depend on
    /// the owner, the location or the scene name, and must be harmless to share as one boxed value.
    /// </summary>
    static bool IsPlainData(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect);

    /// <summary>
    /// The order of the tests matters. Vectors and List&lt;&gt; live in System namespaces, so they
    /// must be handled before the test that refuses System types, and the record case comes last
    /// because it accepts whatever is left.
    /// </summary>
    bool TryConvertCore(Type type, ContentNode node, object? current, string where, GameObject? owner,
        out object? value, out bool changed, Action<object?>? assignLater)
    {
        value = current;
        changed = true;

        // Reached mainly for entries of arrays and lists, since BindMember defers reference fields
        // itself. Without assignLater there is no place to store the object once it is found.
        if (IsReference(type))
        {
            if (assignLater is null)
            {
                Problem(node, where, $"a reference to {TypeName(type)} cannot stand here");
                return false;
            }
            Defer(type, node, where, owner, assignLater);
            // There is no value yet. True with changed false tells the caller to leave its slot
            // alone until the reference is resolved.
            changed = false;
            return true;
        }
        if (type == typeof(string))
        {
            if (!node.IsScalar) return Fail(node, where, "a text", out value);
            // Only an unquoted $scene is replaced; in quotes it stays as those six characters.
            value = node.IsNull ? "" : !node.Quoted && node.Text == "$scene" ? SceneName : node.Text;
            return true;
        }
        if (type == typeof(bool))
        {
            if (node.IsScalar && TryBool(node.Text!, out bool b)) { value = b; return true; }
            return Fail(node, where, "true or false", out value);
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            // All whole-number types are parsed as long and then narrowed, so 300 for a byte
            // parses but overflows in ChangeType and gets the message about fitting. "1.5" fails
            // the parse itself.
            if (node.IsScalar && long.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
            {
                try { value = System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { return Fail(node, where, $"a whole number that fits a {TypeName(type)}", out value); }
            }
            return Fail(node, where, "a whole number", out value);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (node.IsScalar && TryNumber(node.Text!, out double d))
            {
                value = type == typeof(float) ? (object)(float)d : d;
                return true;
            }
            return Fail(node, where, "a number", out value);
        }
        if (type.IsEnum) return ConvertEnum(type, node, where, out value);
        // Set stores the value and returns true, so the && chain builds the vector only after
        // Floats has succeeded. The cases below work the same way.
        if (type == typeof(Vector2)) return Floats(node, 2, where, out var f2, out value) && Set(out value, new Vector2(f2[0], f2[1]));
        if (type == typeof(Vector3)) return Floats(node, 3, where, out var f3, out value) && Set(out value, new Vector3(f3[0], f3[1], f3[2]));
        if (type == typeof(Vector4)) return Floats(node, 4, where, out var f4, out value) && Set(out value, new Vector4(f4[0], f4[1], f4[2], f4[3]));
        // A rotation is written as three angles, not as four quaternion components.
        if (type == typeof(Quaternion)) return Floats(node, 3, where, out var e, out value) && Set(out value, MathX.Euler(e[0], e[1], e[2]));
        if (type == typeof(Color)) return ConvertColor(node, where, out value);
        if (type == typeof(Rect)) return Floats(node, 4, where, out var r, out value) && Set(out value, new Rect(r[0], r[1], r[2], r[3]));
        if (type == typeof(AnimationClip)) return ConvertClip(node, where, owner, assignLater, out value, out changed);
        if (type == typeof(AudioClip)) return ConvertSound(node, where, out value);
        if (type == typeof(UiAction)) return ConvertAction(node, where, owner, out value);
        if (typeof(Texture).IsAssignableFrom(type)) return ConvertTexture(type, node, where, out value);
        if (type == typeof(Sprite))
        {
            // A sprite accepts every texture form and takes its name from the texture made for it.
            if (!ConvertTexture(typeof(Texture), node, where, out var t)) return false;
            value = new Sprite((Texture)t!, null, ((Texture)t!).Name);
            return true;
        }
        if (typeof(UiEvent).IsAssignableFrom(type) && node.IsList)
        {
            // The existing event object is reused, so code that already holds it sees the new
            // actions. The written list replaces the old actions entirely. A UiEvent written as a
            // map skips this branch and is bound as a record.
            var ev = current as UiEvent ?? (UiEvent?)Activator.CreateInstance(type);
            if (ev is null) return Fail(node, where, "a list of actions", out value);
            ev.actions.Clear();
            AddActions(ev.actions, node, where, owner);
            value = ev;
            // A reused event is already in its field; only a new one has to be stored.
            changed = current is null;
            return true;
        }
        if (type.IsArray) return ConvertArray(type, node, current as Array, where, owner, out value, out changed);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(type, node, current as IList, where, owner, out value, out changed);
        // These types have no fields to fill by name or cannot be created here, so they are
        // refused before the record case tries to.
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type))
        {
            Problem(node, where, $"a {TypeName(type)} cannot be written in a content file");
            return false;
        }
        // A record: its fields by name, edited in place so unnamed fields keep their defaults.
        if (!node.IsMap) return Fail(node, where, $"the fields of {TypeName(type)} as \"name: value\" lines", out value);
        object record;
        // The type must match exactly. If current is of a derived type, a new record of the
        // declared type takes its place.
        if (current is not null && current.GetType() == type) record = current;
        else
        {
            // A type without a parameterless constructor raises MissingMethodException and is
            // created without running any constructor, so its field initializers do not run and
            // unnamed fields are zero or null.
            try { record = Activator.CreateInstance(type) ?? RuntimeHelpers.GetUninitializedObject(type); }
            catch (MissingMethodException) { record = RuntimeHelpers.GetUninitializedObject(type); }
        }
        if (type.IsValueType)
        {
            // A struct is edited as a boxed copy and stored back; it may not hold references.
            BindFields(record, node, where, owner);
            // The caller copies this box into the field or slot. A reference resolved later would
            // be written to the box, not to that copy, which is the reason for the rule above.
            // changed stays true so that the copy happens.
            value = record;
            return true;
        }
        BindFields(record, node, where, owner);
        value = record;
        // False when the existing record was edited. Bad fields inside were reported by BindFields
        // and do not make the record as a whole fail.
        changed = !ReferenceEquals(record, current);
        return true;
    }

    static bool Set(out object? value, object v) { value = v; return true; }

    /// <summary>
    /// Reports and returns false in one expression, so a converter can end with "return Fail(...)".
    /// The null in value is not meant to be stored.
    /// </summary>
    bool Fail(ContentNode node, string where, string expected, out object? value)
    {
        Problem(node, where, $"expected {expected}, found {Describe(node)}");
        value = null;
        return false;
    }

    public static string Describe(ContentNode n) => n.Kind switch
    {
        NodeKind.Scalar => n.IsNull ? "nothing" : $"\"{Short(n.Text!)}\"",
        NodeKind.Map => "a block of fields",
        _ => "a list",
    };

    /// <summary>
    /// Up to 40 characters are kept whole; longer texts become 37 characters and three dots, again
    /// 40 in all.
    /// </summary>
    static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Builds the designer's name for a type, recursing into elements and arguments:
    /// List&lt;int&gt; becomes "List&lt;whole number&gt;" and float[] becomes "number[]".
    /// </summary>
    public static string TypeName(Type t) => t.IsArray ? TypeName(t.GetElementType()!) + "[]"
        : t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">"
        : t == typeof(int) ? "whole number" : t == typeof(float) ? "number" : t == typeof(bool) ? "true/false" : t == typeof(string) ? "text" : t.Name;

    /// <summary>
    /// Only the listed spellings count, so "ON" and "1" are refused. On false, b means nothing.
    /// </summary>
    public static bool TryBool(string s, out bool b)
    {
        switch (s)
        {
            case "true": case "True": case "TRUE": case "yes": case "Yes": case "on": b = true; return true;
            case "false": case "False": case "FALSE": case "no": case "No": case "off": b = false; return true;
            default: b = false; return false;
        }
    }

    /// <summary>
    /// The invariant culture keeps "0.5" the same on every machine. Exponents such as "1e3" are
    /// accepted, NaN and infinities are not, so they cannot spread through positions and sizes.
    /// </summary>
    public static bool TryNumber(string s, out double d) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d);

    /// <summary>
    /// Reads exactly count numbers into f, or one number for all of them. The array is complete
    /// only when true is returned; after a bad entry it is partly filled.
    /// </summary>
    bool Floats(ContentNode node, int count, string where, out float[] f, out object? value)
    {
        f = new float[count];
        value = null;
        // This holds for each caller: a rotation of 90 means 90 on all three angles, and a render
        // size of 256 means 256 by 256.
        if (node.IsScalar && TryNumber(node.Text!, out double one))
        {
            // One number fills every component: "size: 0.4" is a 0.4 cube.
            for (int i = 0; i < count; i++) f[i] = (float)one;
            return true;
        }
        if (!node.IsList || node.Items.Count != count)
        {
            Problem(node, where, $"expected a list of {count} numbers like [{string.Join(", ", Enumerable.Repeat("0", count))}], found {Describe(node)}");
            return false;
        }
        for (int i = 0; i < count; i++)
        {
            var item = node.Items[i];
            if (!item.IsScalar || !TryNumber(item.Text!, out double d))
            {
                // Reported against the entry instead of the list, so the line shown is that of the
                // bad number. Reading stops at the first one.
                Problem(item, where, $"expected a number, found {Describe(item)}");
                return false;
            }
            f[i] = (float)d;
        }
        return true;
    }

    bool ConvertColor(ContentNode node, string where, out object? value)
    {
        value = null;
        // Length 7 is "#" with six digits, length 9 adds two for alpha. A text of the right length
        // with bad digits falls through to the colour names and ends in the general message.
        if (node.IsScalar && node.Text!.StartsWith('#') && (node.Text.Length == 7 || node.Text.Length == 9)
            && uint.TryParse(node.Text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint hex))
        {
            // Adds full alpha so both forms share one layout: "#ff8000" is read as 0xff8000,
            // becomes 0xff8000ff, and gives red 1, green 128/255, blue 0 and alpha 1.
            if (node.Text.Length == 7) hex = (hex << 8) | 0xFF;
            value = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            return true;
        }
        if (node.IsList && node.Items.Count is 3 or 4)
        {
            var c = new float[4];
            // Alpha starts at 1, so a list of three numbers is opaque. The numbers are passed on
            // without clamping to 0 to 1.
            c[3] = 1f;
            for (int i = 0; i < node.Items.Count; i++)
            {
                var item = node.Items[i];
                if (!item.IsScalar || !TryNumber(item.Text!, out double d)) return Fail(item, where, "a number from 0 to 1", out value);
                c[i] = (float)d;
            }
            value = new Color(c[0], c[1], c[2], c[3]);
            return true;
        }
        // Names are the public static fields of Color, matched by exact case. The type check keeps
        // out static fields that hold something else.
        if (node.IsScalar && typeof(Color).GetField(node.Text!, BindingFlags.Public | BindingFlags.Static) is { } named && named.FieldType == typeof(Color))
        {
            value = named.GetValue(null);
            return true;
        }
        return Fail(node, where, "a colour: [r, g, b], [r, g, b, a] from 0 to 1, \"#rrggbb\" or a colour name", out value);
    }

    bool ConvertEnum(Type type, ContentNode node, string where, out object? value)
    {
        value = null;
        if (node.IsScalar && !node.IsNull)
        {
            // Exact case is tried first, so members that differ only by case stay distinct.
            // TryParse also accepts numbers, and IsDefined turns away those without a member.
            // Flags skip that test because a combination such as "A, B" need not be a member
            // itself.
            if (Enum.TryParse(type, node.Text, ignoreCase: false, out var e) && (type.IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(type, e!)))
            {
                value = e;
                return true;
            }
            // The second try forgives case but accepts only defined members, for flags too.
            if (Enum.TryParse(type, node.Text, ignoreCase: true, out e) && Enum.IsDefined(type, e!))
            {
                value = e;
                return true;
            }
        }
        if (node.IsList && type.IsDefined(typeof(FlagsAttribute)))
        {
            // Members are combined by OR: [A, B] with the values 1 and 4 gives 5, and an empty
            // list gives 0. One unknown entry fails the whole value.
            long bits = 0;
            foreach (var item in node.Items)
            {
                if (!item.IsScalar || !Enum.TryParse(type, item.Text, ignoreCase: true, out var part)) return Fail(item, where, OneOf(type), out value);
                bits |= System.Convert.ToInt64(part, CultureInfo.InvariantCulture);
            }
            value = Enum.ToObject(type, bits);
            return true;
        }
        return Fail(node, where, OneOf(type), out value);
    }

    static string OneOf(Type enumType) => "one of " + string.Join(", ", Enum.GetNames(enumType));

    /// <summary>
    /// A list replaces the array and sets its length; a map edits single entries and can only
    /// lengthen it. A map needs an existing array, otherwise it is reported as not being a list.
    /// </summary>
    bool ConvertArray(Type type, ContentNode node, Array? current, string where, GameObject? owner, out object? value, out bool changed)
    {
        var et = type.GetElementType()!;
        changed = true;
        value = current;
        if (node.IsMap && current is not null)
        {
            // "0: {...}" edits one entry of an array that has its size in code (skill slots).
            var arr = current;
            foreach (var (k, v) in node.Entries)
            {
                // NumberStyles.None refuses signs and spaces, so index cannot be negative.
                if (!int.TryParse(k.Text, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                {
                    Problem(k, where, $"expected an entry number, found \"{k.Text}\"");
                    continue;
                }
                if (index >= arr.Length)
                {
                    // Arrays cannot grow, so a longer copy takes over: key 5 on an array of length
                    // 3 gives length 6, with entries 3 and 4 at their defaults. This is why the
                    // result is returned as changed.
                    var grown = Array.CreateInstance(et, index + 1);
                    Array.Copy(arr, grown, arr.Length);
                    arr = grown;
                }
                BindSlot(et, arr, index, v, $"{where}[{index}]", owner);
            }
            value = arr;
            return true;
        }
        if (!node.IsList) return Fail(node, where, "a list", out value);
        // The old array keeps its length and slots, but records taken over from it are the same
        // objects and are edited in place. Entries past the end of the written list are dropped.
        var result = Array.CreateInstance(et, node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
        {
            // Entries start from the existing one at the same place, so a record keeps its code defaults.
            if (current is not null && i < current.Length && !et.IsValueType) result.SetValue(current.GetValue(i), i);
            BindSlot(et, result, i, node.Items[i], $"{where}[{i}]", owner);
        }
        value = result;
        return true;
    }

    /// <summary>
    /// Converts one entry against what the slot holds now. On failure the slot keeps that value; a
    /// deferred reference is stored later through the callback, which holds on to this array and
    /// index.
    /// </summary>
    void BindSlot(Type et, Array arr, int index, ContentNode item, string where, GameObject? owner)
    {
        if (TryConvert(et, item, arr.GetValue(index), where, owner, out var v, out bool ch, x => arr.SetValue(x, index)) && ch)
            arr.SetValue(v, index);
    }

    bool ConvertList(Type type, ContentNode node, IList? current, string where, GameObject? owner, out object? value, out bool changed)
    {
        var et = type.GetGenericArguments()[0];
        if (!node.IsList)
        {
            changed = false;
            return Fail(node, where, "a list", out value);
        }
        // An existing list object is kept and refilled. Unlike an array, its old entries are gone
        // before the new ones are read, so records in a list start from a new object, not from the
        // old entry.
        var list = current ?? (IList)Activator.CreateInstance(type)!;
        changed = current is null;
        list.Clear();
        // Actions have their own reader, which leaves out a bad entry instead of holding its
        // place.
        if (et == typeof(UiAction))
        {
            AddActions((List<UiAction>)list, node, where, owner);
            value = list;
            return true;
        }
        for (int i = 0; i < node.Items.Count; i++)
        {
            // A placeholder goes in first and at fixes its position, so a reference resolved later
            // lands in the right slot and the indexes match the file. An entry that fails keeps
            // its placeholder.
            int at = list.Count;
            list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
            if (TryConvert(et, node.Items[i], null, $"{where}[{i}]", owner, out var v, out bool ch, x => list[at] = x) && ch) list[at] = v;
        }
        value = list;
        return true;
    }

    // ---------------------------------------------------------------- textures

    /// <summary>
    /// A texture written as a colour (a solid one), as {solid: colour, size: [w, h], name}, {disc: colour, size:
    /// n}, a bordered panel {frame: colour, border: colour, edge: n, size: [w, h]} or, for a camera to draw
    /// into, {render: [w, h], name}.
    /// </summary>
    bool ConvertTexture(Type type, ContentNode node, string where, out object? value)
    {
        value = null;
        // Without a name the texture is called after the field that holds it.
        string name = node.Str("name") ?? where;
        if (!node.IsMap)
        {
            // A bare colour gives a solid texture, which cannot fill a field that a camera draws
            // into.
            if (type == typeof(RenderTexture)) return Fail(node, where, "{render: [width, height], name: ...}", out value);
            if (!ConvertColor(node, where, out var c)) return false;
            value = Texture.Solid(name, (Color)c!);
            return true;
        }
        // The first key found decides the form, in the order render, solid, disc, frame; keys that
        // belong to the other forms are not looked at.
        if (node["render"] is { } render)
        {
            if (!Floats(render, 2, where + ".render", out var wh, out _)) return false;
            // Fractions are cut off and each side is at least 1, so 0.5 becomes 1.
            value = new RenderTexture(name, Math.Max(1, (int)wh[0]), Math.Max(1, (int)wh[1]));
            return true;
        }
        if (type == typeof(RenderTexture)) return Fail(node, where, "{render: [width, height], name: ...}", out value);
        if (node["solid"] is { } solid)
        {
            if (!ConvertColor(solid, where + ".solid", out var c)) return false;
            int w = 4, h = 4;
            // A bad size is reported by Floats but does not fail the texture; the 4 by 4 default
            // stays.
            if (node["size"] is { } size && Floats(size, 2, where + ".size", out var s, out _)) { w = Math.Max(1, (int)s[0]); h = Math.Max(1, (int)s[1]); }
            value = Texture.Solid(name, (Color)c!, w, h);
            return true;
        }
        if (node["disc"] is { } disc)
        {
            if (!ConvertColor(disc, where + ".disc", out var c)) return false;
            int n = 32;
            // A disc takes a single whole number as its size, at least 2. Anything else leaves it
            // at 32.
            if (node["size"] is { IsScalar: true } size && int.TryParse(size.Text, CultureInfo.InvariantCulture, out int sz)) n = Math.Max(2, sz);
            value = Texture.Disc(name, (Color)c!, n);
            return true;
        }
        if (node["frame"] is { } frame)
        {
            if (!ConvertColor(frame, where + ".frame", out var fill)) return false;
            var border = Color.White;
            // A bad border colour fails the whole texture, while a missing one leaves the border
            // white.
            if (node["border"] is { } b) { if (!ConvertColor(b, where + ".border", out var bc)) return false; border = (Color)bc!; }
            int w = 64, h = 32, edge = 2;
            if (node["size"] is { } size && Floats(size, 2, where + ".size", out var s, out _)) { w = Math.Max(1, (int)s[0]); h = Math.Max(1, (int)s[1]); }
            // Limited to 0 to 64, so an edge of 100 becomes 64.
            if (node["edge"] is { IsScalar: true } e && int.TryParse(e.Text, CultureInfo.InvariantCulture, out int ev)) edge = Math.Clamp(ev, 0, 64);
            value = Texture.Frame(name, (Color)fill!, border, w, h, edge);
            return true;
        }
        return Fail(node, where, "a texture: a colour, {solid: colour}, {disc: colour}, {frame: colour, border: colour} or {render: [width, height]}", out value);
    }

    // ---------------------------------------------------------------- clips and sounds

    bool ConvertClip(ContentNode node, string where, GameObject? owner, Action<object?>? assignLater, out object? value, out bool changed)
    {
        changed = true;
        value = null;
        if (node.IsMap)
        {
            value = ClipFrom(node, where);
            return value is not null;
        }
        if (!node.IsScalar) return Fail(node, where, "the name of a clip or a clip as {name, length, pose}", out value);
        // A clip by name is one of the owner's (or its root's) animation clips, known once all its components exist.
        if (assignLater is null) return Fail(node, where, "a clip written out in full", out value);
        // The AnimationClip type sends ResolveOne to FindClip, which searches from the owner,
        // instead of looking for an object of that name.
        Pending.Add(new PendingReference(typeof(AnimationClip), node, where, owner, assignLater));
        changed = false;
        return true;
    }

    /// <summary>A clip written out: name, length in seconds, pose kind, wrap mode and amplitude.</summary>
    public AnimationClip? ClipFrom(ContentNode node, string where)
    {
        // These starting values hold for keys that are missing or fail to convert; a bad value is
        // reported and the clip is still made.
        string name = node.Str("name") ?? "";
        float length = 1f;
        var pose = PoseKind.None;
        // Null means no wrap mode was set, so the pose can choose one after the loop. Choosing
        // inside the loop would depend on the order of the keys.
        WrapMode? wrap = null;
        float amplitude = 1f;
        foreach (var (k, v) in node.Entries)
        {
            object? o;
            switch (k.Text)
            {
                // Already read above; listed here so it is not reported as unknown.
                case "name": break;
                case "length":
                    if (TryConvert(typeof(float), v, null, where + ".length", null, out o, out _)) length = (float)o!;
                    break;
                case "pose":
                    if (TryConvert(typeof(PoseKind), v, null, where + ".pose", null, out o, out _)) pose = (PoseKind)o!;
                    break;
                case "wrap":
                    if (TryConvert(typeof(WrapMode), v, null, where + ".wrap", null, out o, out _)) wrap = (WrapMode)o!;
                    break;
                case "amplitude":
                    if (TryConvert(typeof(float), v, null, where + ".amplitude", null, out o, out _)) amplitude = (float)o!;
                    break;
                default:
                    Problem(k, where, $"a clip has no field \"{k.Text}\" (name, length, pose, wrap, amplitude)");
                    break;
            }
        }
        // Poses that play through once unless told otherwise; the others loop.
        wrap ??= pose is PoseKind.Attack or PoseKind.Hurt or PoseKind.Jump or PoseKind.Cast or PoseKind.Guard or PoseKind.Dodge ? WrapMode.Once
            : pose == PoseKind.Death ? WrapMode.ClampForever : pose == PoseKind.None ? WrapMode.Default : WrapMode.Loop;
        return new AnimationClip(name, length, pose, wrap.Value) { amplitude = amplitude };
    }

    /// <summary>
    /// Looked up at once, since sounds come from the library and not from objects still to be
    /// built.
    /// </summary>
    bool ConvertSound(ContentNode node, string where, out object? value)
    {
        value = null;
        if (!node.IsScalar) return Fail(node, where, "the name of a sound", out value);
        var clip = Library.Sound(node.Text!);
        if (clip is null)
        {
            Problem(node, where, $"no sound named \"{node.Text}\" in the sound list");
            return false;
        }
        value = clip;
        return true;
    }

    // ---------------------------------------------------------------- UI actions

    void AddActions(List<UiAction> into, ContentNode list, string where, GameObject? owner)
    {
        // A bad action is reported and left out, so later ones move up in the list, while the
        // index in the location still counts entries as written.
        for (int i = 0; i < list.Items.Count; i++)
        {
            if (ConvertAction(list.Items[i], $"{where}[{i}]", owner, out var a) && a is UiAction action) into.Add(action);
        }
    }

    /// <summary>
    /// An action: "call: Type.Method" (or "routine:") on an object, with an optional argument, or "setActive:
    /// true/false" on an object. The target is filled in once every object exists; the argument is read as the
    /// type the method takes.
    /// </summary>
    bool ConvertAction(ContentNode node, string where, GameObject? owner, out object? value)
    {
        value = null;
        if (!node.IsMap) return Fail(node, where, "an action such as {call: Type.Method, on: Object}", out value);
        var a = new UiAction();
        string? method = null;
        Type? componentType = null;
        // Kept until every key is read, because the argument's type depends on the method and the
        // keys may come in any order.
        ContentNode? on = null, arg = null;
        foreach (var (k, v) in node.Entries)
        {
            switch (k.Text)
            {
                case "call":
                case "routine":
                    a.kind = k.Text == "call" ? UiActionKind.Call : UiActionKind.StartRoutine;
                    if (!v.IsScalar || v.IsNull) return Fail(v, where, "Type.Method or Method", out value);
                    method = v.Text!;
                    // The last dot separates the method, so "Shop.Menu.Open" is method "Open" on
                    // type "Shop.Menu". Without a dot there is no type, and the action targets the
                    // GameObject itself.
                    int dot = method.LastIndexOf('.');
                    if (dot > 0)
                    {
                        componentType = Library.Types.Find(method[..dot], out var why);
                        if (componentType is null) { Problem(v, where, why!); return false; }
                        method = method[(dot + 1)..];
                    }
                    a.method = method;
                    break;
                case "setActive":
                    a.kind = UiActionKind.SetActive;
                    // The value of setActive is itself the argument, so a separate "arg" is not
                    // read for this kind.
                    a.argKind = UiArgKind.Bool;
                    if (!v.IsScalar || !TryBool(v.Text!, out a.boolArg)) return Fail(v, where, "true or false", out value);
                    break;
                case "on":
                case "target":
                    on = v;
                    break;
                case "arg":
                    arg = v;
                    break;
                case "dynamic":
                    // Only a true value has an effect. If "arg" is written as well, SetArgument
                    // runs after the loop and replaces this kind with that of the argument.
                    if (v.IsScalar && TryBool(v.Text!, out bool dyn) && dyn) a.argKind = UiArgKind.Dynamic;
                    break;
                default:
                    Problem(k, where, $"an action has no key \"{k.Text}\" (call, routine, setActive, on, arg, dynamic)");
                    break;
            }
        }
        if (method is null && a.kind != UiActionKind.SetActive) return Fail(node, where, "\"call:\", \"routine:\" or \"setActive:\"", out value);
        if (on is null) return Fail(node, where, "\"on:\" naming the object the action works on", out value);
        if (arg is not null && a.kind != UiActionKind.SetActive && !SetArgument(a, arg, componentType, where)) return false;

        // The type asked for decides what ResolveOne picks from the object found: the named
        // component or the object itself.
        var targetType = componentType ?? typeof(GameObject);
        // The action is returned now and gets its target later. The method check waits as well, so
        // it is reported only when a target was found, and the target stays set even then.
        Pending.Add(new PendingReference(targetType, on, where + ".on", owner, t =>
        {
            a.target = t as EngineObject;
            if (componentType is not null && method is not null && t is not null && !HasMethod(componentType, method))
                Problem(on, where, $"{componentType.Name} has no public method \"{method}\"");
        }));
        value = a;
        return true;
    }

    static bool HasMethod(Type t, string name)
    {
        // Actions pass at most one argument, so overloads with more parameters do not count.
        // Inherited public methods do.
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == name && m.GetParameters().Length <= 1) return true;
        return false;
    }

    bool SetArgument(UiAction a, ContentNode arg, Type? componentType, string where)
    {
        // The method's parameter decides how the argument reads; without a type, the text decides.
        Type? want = null;
        // Takes the first public method of that name with one parameter. If none is found, want
        // stays null and the text decides as it does without a type.
        if (componentType is not null)
            foreach (var m in componentType.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (m.Name == a.method && m.GetParameters().Length == 1) { want = m.GetParameters()[0].ParameterType; break; }
        if (!arg.IsScalar) { Problem(arg, where + ".arg", $"expected one value, found {Describe(arg)}"); return false; }
        string text = arg.Text!;
        // Without a type the order is whole number, number, true/false, text: 3 is an int, 3.5 a
        // float, yes a bool. Int must come before float, because TryNumber accepts 3 too. Quotes
        // keep any of them as text.
        if (want == typeof(int) || (want is null && !arg.Quoted && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out a.intArg)) { Problem(arg, where + ".arg", $"expected a whole number, found {Describe(arg)}"); return false; }
            a.argKind = UiArgKind.Int;
        }
        else if (want == typeof(float) || (want is null && !arg.Quoted && TryNumber(text, out _)))
        {
            if (!TryNumber(text, out double d)) { Problem(arg, where + ".arg", $"expected a number, found {Describe(arg)}"); return false; }
            a.floatArg = (float)d;
            a.argKind = UiArgKind.Float;
        }
        else if (want == typeof(bool) || (want is null && !arg.Quoted && TryBool(text, out _)))
        {
            if (!TryBool(text, out a.boolArg)) { Problem(arg, where + ".arg", $"expected true or false, found {Describe(arg)}"); return false; }
            a.argKind = UiArgKind.Bool;
        }
        else
        {
            // Also used when the parameter is of some type other than int, float or bool; the
            // action then carries the plain text.
            a.stringArg = !arg.Quoted && text == "$scene" ? SceneName : text;
            a.argKind = UiArgKind.String;
        }
        return true;
    }

    // ---------------------------------------------------------------- references

    /// <summary>Objects, transforms and components are references: written as names, resolved when the file is built.</summary>
    public static bool IsReference(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    /// <summary>
    /// Queues a name for lookup. Null does not get this far from BindMember or TryConvert, since
    /// both settle it first. A map or list is reported and nothing is queued, so the field keeps
    /// its value.
    /// </summary>
    void Defer(Type type, ContentNode node, string where, GameObject? owner, Action<object?> assign)
    {
        if (!node.IsScalar)
        {
            Problem(node, where, $"expected the name or path of an object, found {Describe(node)}");
            return;
        }
        Pending.Add(new PendingReference(type, node, where, owner, assign));
    }

    /// <summary>Fills in every reference through <paramref name="find"/>; names that lead nowhere are reported and left empty.</summary>
    public void ResolvePending(Func<string, GameObject?, (GameObject? found, string? why)> find)
    {
        // References found while resolving (none today) would be appended; walk by index.
        for (int i = 0; i < Pending.Count; i++) ResolveOne(Pending[i], find);
        // Emptied so that a second call does not assign the same references again. Late properties
        // follow, because their setters may use the references just filled in.
        Pending.Clear();
        RunLate();
    }

    /// <summary>Fills in one reference (a build resolving several files' references in the order they were written).</summary>
    public void ResolveOne(PendingReference p, Func<string, GameObject?, (GameObject? found, string? why)> find)
    {
        {
            // Clip names are looked up on the owner and its parents and never reach find.
            if (p.Type == typeof(AnimationClip))
            {
                var clip = FindClip(p.Owner, p.Node.Text!);
                if (clip is null) Problem(p.Node, p.Where, $"no clip named \"{p.Node.Text}\" on {p.Owner?.Name ?? "this object"} or its root");
                else p.Assign(clip);
                return;
            }
            string text = p.Node.Text!;
            string path = text;
            string? componentName = null;
            // Text after "#" names a component: "Door#Light[1]" looks up "Door" and then picks the
            // component "Light[1]" on it. Without "#" the field's type alone decides.
            int hash = text.IndexOf('#');
            if (hash >= 0)
            {
                path = text[..hash];
                componentName = text[(hash + 1)..];
            }
            var (go, why) = find(path, p.Owner);
            if (go is null)
            {
                Problem(p.Node, p.Where, why ?? $"nothing named \"{path}\" in this file or among the templates");
                return;
            }
            // find may return an object together with a message; the message is reported and the
            // object is still used.
            if (why is not null) Problem(p.Node, p.Where, why);
            object? target = Pick(go, p.Type, componentName, out string? pickWhy);
            if (target is null)
            {
                Problem(p.Node, p.Where, pickWhy!);
                return;
            }
            p.Assign(target);
        }
    }

    /// <summary>Sets the property values held back for the references.</summary>
    public void RunLate()
    {
        // Runs in the order the values were bound, within this binder. An action must not add to
        // Late, because changing a list during foreach throws. After ResolveOne this has to be
        // called separately.
        foreach (var late in Late) late();
        Late.Clear();
    }

    /// <summary>
    /// Chooses what a reference of this type gets from the object. Null comes with a reason in why,
    /// which ResolveOne reports.
    /// </summary>
    object? Pick(GameObject go, Type type, string? componentName, out string? why)
    {
        why = null;
        if (componentName is not null)
        {
            int index = 0;
            int br = componentName.IndexOf('[');
            // "Light[1]" has its bracket at 5, so one character is parsed and index becomes 1 with
            // the name "Light". If the brackets hold no number, the name is left whole for the
            // type lookup and index is 0.
            if (br > 0 && componentName.EndsWith(']') && int.TryParse(componentName.AsSpan(br + 1, componentName.Length - br - 2), CultureInfo.InvariantCulture, out index))
                componentName = componentName[..br];
            var ct = Library.Types.Find(componentName, out why);
            if (ct is null) return null;
            int seen = 0;
            foreach (var c in go.Components)
                if (ct.IsInstanceOfType(c) && seen++ == index)
                {
                    // The named component must also fit the field; otherwise the search ends here
                    // and does not try the next one.
                    if (type.IsInstanceOfType(c)) return c;
                    why = $"{ct.Name} is not a {TypeName(type)}";
                    return null;
                }
            why = $"\"{go.Name}\" has no {componentName}{(index > 0 ? $"[{index}]" : "")}";
            return null;
        }
        // A field of the general EngineObject type gets the object itself, not one of its
        // components.
        if (type == typeof(GameObject) || type == typeof(EngineObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        // With no component named, the first one that fits wins, so an object with several needs
        // the "#" form to reach the others.
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c)) return c;
        why = $"\"{go.Name}\" has no {TypeName(type)}";
        return null;
    }

    /// <summary>
    /// Tries the owner and then every parent up to the top, so the nearest clip of that name wins.
    /// Levels without an Animation are passed over, and a null owner gives null.
    /// </summary>
    static AnimationClip? FindClip(GameObject? owner, string name)
    {
        for (var t = owner?.Transform; t is not null; t = t.Parent)
        {
            var anim = t.GameObject.GetComponent<Animation>();
            var clip = anim?.GetClip(name);
            if (clip is not null) return clip;
        }
        return null;
    }
}
