using System.Collections;
using System.Reflection;
using Silkfang.Engine;
using Silkfang.Game.Content;

namespace Silkfang.Game.Tests.Content;

/// <summary>One designer field of a shipped scene or template, found by where it lives.</summary>
public sealed record DesignerField(string Scene, string Level, bool InTemplate, string ObjectPath, int ComponentIndex, string Component, string Field)
{
    public override string ToString() => $"{(InTemplate ? "template " : "")}\"{ObjectPath}\" {Component}#{ComponentIndex}.{Field}";

    /// <summary>What the field is, wherever it lives: copies of one object in other levels are the same case.</summary>
    public string Kind => $"{Component}.{Field} on {(InTemplate ? "template " : "")}{ObjectPath.Split('/')[^1].Split('#')[0]}";
}

/// <summary>
/// Builds a shipped level with one designer field emptied (a list, a record, a text or a clip left null in
/// the scene data) and plays it: the game must neither throw nor stop, and must say what is missing.
/// </summary>
public static class DesignerFieldSweep
{
    public static readonly string[] Levels = ["Menu", "Level 1", "Level 2", "Level 3"];

    static readonly Lazy<Dictionary<string, List<DesignerField>>> byLevel = new(() =>
    {
        var kinds = new HashSet<string>();
        var result = new Dictionary<string, List<DesignerField>>();
        foreach (var level in Levels)
            result[level] = Fields(level).Where(f => kinds.Add(f.Kind)).ToList();
        return result;
    });

    /// <summary>
    /// The level's cases: each kind of field once, in the first level that plays it; with <paramref name="of"/>,
    /// every <paramref name="of"/>-th of them from the <paramref name="part"/>-th on (a level with many is dealt to
    /// several classes, which run side by side).
    /// </summary>
    public static TheoryData<string> Cases(string level, int part = 0, int of = 1)
    {
        var data = new TheoryData<string>();
        var all = byLevel.Value[level];
        for (int i = part; i < all.Count; i += of) data.Add(all[i].ToString());
        return data;
    }

    public static DesignerField Case(string level, string name) => byLevel.Value[level].First(f => f.ToString() == name);

    /// <summary>Every emptiable field of every object and template in the level's scene.</summary>
    public static List<DesignerField> Fields(string level)
    {
        var found = new List<DesignerField>();
        // Walked as built, before any creation step, as the emptied runs will find it.
        List<(GameObject go, bool inTemplate, string path)> built = [];
        var g = Build(level, (w, _) => built = Walk(w).ToList());
        foreach (var (go, inTemplate, path) in built)
        {
            // Objects that wait inactive (the other variant of a scene) are played by their own level.
            if (!inTemplate && !go.ActiveInHierarchy) continue;
            for (int ci = 0; ci < go.Components.Count; ci++)
            {
                var c = go.Components[ci];
                foreach (var f in Emptiable(c.GetType()))
                    if (f.GetValue(c) is not null)
                        found.Add(new DesignerField(g.Scene, level, inTemplate, path, ci, c.GetType().Name, f.Name));
            }
        }
        return found;
    }

    /// <summary>The level built with <paramref name="field"/> emptied, ready to step.</summary>
    public static ShippedGameRun With(DesignerField field)
    {
        Component? emptied = null;
        var g = Build(field.Level, (w, scene) =>
        {
            emptied = Locate(w, field) ?? throw new InvalidOperationException("not found: " + field);
            emptied.GetType().GetField(field.Field, BindingFlags.Instance | BindingFlags.Public)!.SetValue(emptied, null);
        });
        found.AddOrUpdate(g.world, emptied!);
        return g;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Component> found = new();

    /// <summary>The component whose field <see cref="With"/> emptied, if it is still there.</summary>
    public static Component? Find(World world, DesignerField field) =>
        found.TryGetValue(world, out var c) && !c.IsDestroyed ? c : null;

    static Component? Locate(World w, DesignerField field)
    {
        foreach (var (go, inTemplate, path) in Walk(w))
        {
            if (inTemplate != field.InTemplate || path != field.ObjectPath || field.ComponentIndex >= go.Components.Count) continue;
            var c = go.Components[field.ComponentIndex];
            if (c.GetType().Name == field.Component) return c;
        }
        return null;
    }

    static ShippedGameRun Build(string level, Action<World, string> afterBuild)
    {
        var probe = new World();
        ShippedGame.Register(probe);
        string scene = level == "Menu" ? LevelCatalog.MenuScene : probe.Services.Get<ILevelProgress>()!.Levels.First(l => l.name == level).scene;
        return new ShippedGameRun(1, scene, w =>
        {
            var build = w.Scenes.Builder(scene)!;
            w.Scenes.Register(scene, x => { using (x.Batch()) { build(x); afterBuild(x, scene); } });
            if (level != "Menu") w.Services.Get<ILevelProgress>()!.SetCurrent(level);
        });
    }

    /// <summary>Scene objects first, then every template any component refers to, each with a path that finds it again.</summary>
    static IEnumerable<(GameObject go, bool inTemplate, string path)> Walk(World w)
    {
        var result = new List<(GameObject, bool, string)>();
        var seen = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        var templates = new List<GameObject>();
        void Visit(GameObject go, bool inTemplate, string path)
        {
            if (!seen.Add(go)) return;
            result.Add((go, inTemplate, path));
            foreach (var c in go.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                    Collect(f.GetValue(c), templates, 0);
            var kids = go.Transform.Children;
            var names = new Dictionary<string, int>();
            foreach (var k in kids)
            {
                int n = names.TryGetValue(k.Name, out var x) ? x + 1 : 0;
                names[k.Name] = n;
                Visit(k.GameObject, inTemplate, path + "/" + k.Name + "#" + n);
            }
        }
        var rootNames = new Dictionary<string, int>();
        foreach (var go in w.Objects.ToArray())
        {
            if (go.Transform.Parent is not null) continue;
            int n = rootNames.TryGetValue(go.Name, out var x) ? x + 1 : 0;
            rootNames[go.Name] = n;
            Visit(go, false, go.Name + "#" + n);
        }
        var templateNames = new Dictionary<string, int>();
        for (int i = 0; i < templates.Count; i++)
        {
            var t = templates[i].Transform.Root.GameObject;
            if (seen.Contains(t)) continue;
            int n = templateNames.TryGetValue(t.Name, out var x) ? x + 1 : 0;
            templateNames[t.Name] = n;
            Visit(t, true, t.Name + "#" + n);
        }
        return result;
    }

    static void Collect(object? v, List<GameObject> into, int depth)
    {
        if (v is null || depth > 3) return;
        GameObject? go = v switch { GameObject g => g, Component c => c.GameObject, Transform t => t.GameObject, _ => null };
        if (go is not null) { if (go.IsTemplate) into.Add(go); return; }
        if (v is string || v.GetType().IsPrimitive || v.GetType().IsEnum) return;
        if (v is IEnumerable list) { foreach (var e in list) Collect(e, into, depth + 1); return; }
        if (v.GetType().IsClass && v.GetType().Namespace?.StartsWith("Silkfang", StringComparison.Ordinal) == true && v is not EngineObject)
            foreach (var f in v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)) Collect(f.GetValue(v), into, depth + 1);
    }

    /// <summary>Fields a designer can leave empty: lists, records, texts, clips and sounds (not single object references).</summary>
    static IEnumerable<FieldInfo> Emptiable(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var ft = f.FieldType;
            if (f.IsInitOnly || ft.IsValueType) continue;
            if (typeof(EngineObject).IsAssignableFrom(ft) || typeof(Delegate).IsAssignableFrom(ft)) continue;
            if (ft.IsInterface) continue;
            yield return f;
        }
    }
}

