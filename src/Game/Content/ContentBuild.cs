/*
 * Builds game objects from parsed content nodes through three entry points: Scene, Part and
 * Template. These make a binder for the file being read, create objects and write their plain
 * values at once, while references wait in the binders as pending entries. Nested includes, base
 * templates and child objects are reached by recursion through Include, ApplyWithBase, Build and
 * Apply. Resolve must come last in each entry point, because it looks up the waiting names among
 * finished objects. Find serves both stages, walking the growing tree during the build and using
 * name indexes once Resolve has begun. Problems go to the shared report and the build carries on
 * with what remains.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Content;

/// <summary>
/// Builds the objects of one scene, or of one template, from their definitions: name, tag, layer, active flag,
/// transform, a drawn shape, a UI rectangle, components with their fields, children and model parts, and
/// copies of templates with their changes. References are filled in once every object of the build exists.
/// </summary>
internal sealed class ContentBuild
{
    readonly ContentLibrary library;
    readonly World world;
    readonly ContentReport report;
    /// <summary>
    /// When true, Build creates template objects instead of live ones, and Find leaves out the
    /// world's other top objects.
    /// </summary>
    readonly bool templateMode;
    /// <summary>
    /// Top objects of this build, in build order, from which Find starts its search. An object
    /// placed under another with "parent" is not listed here; it is reached through that parent.
    /// </summary>
    readonly List<GameObject> roots = [];
    /// <summary>
    /// One entry for each call to Binder, so a part included twice has two. Resolve goes through
    /// this list, and a binder left out of it would keep its references unfilled.
    /// </summary>
    readonly List<ContentBinder> binders = [];
    string sceneName = "";
    Dictionary<string, GameObject>? templates;

    public ContentBuild(ContentLibrary library, World world, ContentReport report, bool templateMode)
    {
        this.library = library;
        this.world = world;
        this.report = report;
        this.templateMode = templateMode;
    }

    /// <summary>
    /// The scene name is copied into the binder here, so Scene and Part set sceneName before they
    /// ask for a binder. Problems are filed under the path of the file given, which is why included
    /// parts and base templates get binders of their own.
    /// </summary>
    ContentBinder Binder(ContentFile file)
    {
        var b = new ContentBinder { Report = report, File = file.DisplayPath, Library = library, SceneName = sceneName };
        binders.Add(b);
        return b;
    }

    /// <summary>
    /// Apply reports a key that is not in this set and skips it. The keys "use", "parent" and
    /// "keep" pass this check but have no case in Apply's switch, since Build, ApplyWithBase and
    /// TopObject read them. A new key needs an entry here as well as code that handles it.
    /// </summary>
    static readonly HashSet<string> ObjectKeys =
    [
        "name", "use", "tag", "layer", "active", "position", "at", "rotation", "turn", "scale", "lookAt", "parent", "keep",
        "shape", "size", "color", "offset", "unlit", "castShadows", "rect", "components", "children", "model",
    ];

    static readonly string[] RendererKeys = ["shape", "size", "color", "offset", "unlit", "castShadows"];

    // ---------------------------------------------------------------- scenes

    public void Scene(ContentFile file, string name)
    {
        sceneName = name;
        // A file without a node carries the problem that stopped it from being read; that is
        // passed on with its own file and line, and nothing is built.
        if (file.Node is null)
        {
            report.Add(file.Problem!.File, file.Problem.Line, file.Problem.Where, file.Problem.Message);
            return;
        }
        var top = file.Node;
        var b = Binder(file);
        // The first pass handles settings and reports unknown keys, so rendering, time scale and
        // pointer state are in place before the first object is built, wherever they stand in the
        // file.
        foreach (var (k, v) in top.Entries)
        {
            switch (k.Text)
            {
                case "scene":
                    // A wrong name is reported but does not stop the load; the name passed in
                    // stays the scene's name.
                    if (v.Text != name) b.Problem(v, "scene", $"the file is scenes/{name}{ContentLibrary.Extension} but names the scene \"{v.Text}\"");
                    break;
                case "rendering":
                    b.BindFields(world.Rendering, v, "rendering", null);
                    break;
                case "timeScale":
                    // A value that cannot be converted leaves the time scale as it was.
                    if (b.TryConvert(typeof(float), v, null, "timeScale", null, out var ts, out _)) world.Time.TimeScale = (float)ts!;
                    break;
                case "pointerFree":
                    if (b.TryConvert(typeof(bool), v, null, "pointerFree", null, out var pf, out _)) world.Input.SetPointerFree((bool)pf!);
                    break;
                case "about":
                    if (!v.IsScalar || v.IsNull) b.Problem(v, "about", "the scene's \"about\" is a line of text (what the scene holds, for the scene list)");
                    break;
                case "include":
                // Left to the second pass; these cases are here so that the default does not
                // report the two keys as unknown.
                case "objects":
                    break;
                default:
                    b.Problem(k, "", $"a scene has no key \"{k.Text}\" (scene, about, rendering, timeScale, pointerFree, include, objects)");
                    break;
            }
        }
        // Objects in file order, with each included part where the "include" line stands.
        foreach (var (k, v) in top.Entries)
        {
            // Each top-level key starts with an empty chain, so the same part may be included by
            // two separate lines and is then built twice.
            if (k.Text == "include") Include(file, v, b, []);
            else if (k.Text == "objects") Objects(v, b, "objects", file, []);
        }
        Resolve();
    }

    /// <summary>One scene part on its own, into a scene built elsewhere.</summary>
    public void Part(ContentFile file, string scene)
    {
        sceneName = scene;
        var b = Binder(file);
        Include(file, ContentNode.Scalar(file.DisplayPath[(file.Root.Name.Length + 1)..], 0), b, []);
        Resolve();
    }

    /// <summary>
    /// The chain holds the full paths of the parts now being read, from the outermost inwards. If A
    /// includes B and B includes A, the second attempt to add A fails and is reported instead of
    /// recursing for ever.
    /// </summary>
    void Include(ContentFile from, ContentNode list, ContentBinder b, HashSet<string> chain)
    {
        // A single path is treated as a list of one, so "include: x" and a list of paths take the
        // same way through.
        foreach (var item in list.IsList ? list.Items : [list])
        {
            if (!item.IsScalar || item.IsNull) { b.Problem(item, "include", "expected the path of a scene part, such as parts/level-hud.yaml"); continue; }
            // The path is looked up from the root of the including file, not from the folder that
            // file is in.
            var part = library.Part(item.Text!, from.Root);
            if (part is null) { b.Problem(item, "include", $"no scene part \"{item.Text}\""); continue; }
            if (!chain.Add(part.FullPath)) { b.Problem(item, "include", $"\"{item.Text}\" includes itself"); continue; }
            if (part.Node is null) { report.Add(part.Problem!.File, part.Problem.Line, part.Problem.Where, part.Problem.Message); continue; }
            // A binder for the part makes its problems and pending references count as the part's
            // own, not the including file's.
            var pb = Binder(part);
            foreach (var (k, v) in part.Node.Entries)
            {
                switch (k.Text)
                {
                    case "part": break;
                    case "include": Include(part, v, pb, chain); break;
                    case "objects": Objects(v, pb, "objects", part, chain); break;
                    default: pb.Problem(k, "", $"a scene part has no key \"{k.Text}\" (part, include, objects)"); break;
                }
            }
            // Taken off again once the part is done, so a later sibling may include it once more;
            // what is refused is a part inside itself.
            chain.Remove(part.FullPath);
        }
    }

    void Objects(ContentNode list, ContentBinder b, string where, ContentFile file, HashSet<string> chain)
    {
        if (!list.IsList) { b.Problem(list, where, "expected a list of objects (lines starting with \"- \")"); return; }
        foreach (var def in list.Items)
        {
            if (!def.IsMap) { b.Problem(def, where, "expected an object (\"name: ...\" and its fields)"); continue; }
            // "- include: parts/x.yaml" builds a part's objects at this place in the list.
            if (def.Entries.Count == 1 && def.Entries[0].Key.Text == "include")
            {
                // This applies when "include" is the sole key of the entry. With other keys beside
                // it the entry is built as an object, and Apply reports "include" as an unknown
                // key.
                Include(file, def.Entries[0].Value, b, chain);
                continue;
            }
            // "- edit: Path" changes an object built above (by an included part): its components and children.
            if (def["edit"] is { } edit)
            {
                // The search runs while the scene is still being built, so it sees what stands
                // above this line. No owner is given, so paths starting with "./" are refused. If
                // several objects share the name, the first is changed and the hint that Find
                // returns is not reported.
                var (target, why) = edit.IsScalar && !edit.IsNull ? Find(edit.Text!, null) : (null, "expected the path of an object built above");
                if (target is null) { b.Problem(edit, "edit", why ?? $"nothing named \"{edit.Text}\" above this line"); continue; }
                // The entries are copied without "edit", which Apply would otherwise report as an
                // unknown key; the parsed definition itself is left unchanged.
                var changes = ContentNode.Map(def.Line);
                foreach (var e in def.Entries) if (e.Key.Text != "edit") changes.Entries.Add(e);
                try { Apply(target, changes, b, edit.Text!, merge: true); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { b.Problem(def, edit.Text!, "could not be changed: " + ex.Message); }
                continue;
            }
            GameObject? go;
            // Whatever a file holds, the scene goes on: an object that cannot be built is reported and skipped.
            try { go = TopObject(def, b); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                b.Problem(def, def.Str("name") ?? def.Str("use") ?? "object", "could not be built: " + ex.Message);
                continue;
            }
            // Null means that the object went under a parent, where Find reaches it through that
            // parent's root.
            if (go is not null) roots.Add(go);
        }
    }

    /// <summary>
    /// Returns the object when it belongs among the roots, and null when "parent" placed it under
    /// another one. Exceptions are left to Objects, which reports them and goes on with the next
    /// entry.
    /// </summary>
    GameObject? TopObject(ContentNode def, ContentBinder b)
    {
        string label = def.Str("name") ?? def.Str("use") ?? "object";
        // A kept object (music that plays on across scenes) is built once; later loads find the one still alive.
        var keep = def["keep"];
        bool kept = keep is not null && keep.IsScalar && ContentBinder.TryBool(keep.Text!, out bool k) && k;
        // A kept object that is found is returned as it stands, without applying the definition
        // again, so its present state survives the load. The caller adds it to the roots, which
        // lets references in this scene find it by name.
        if (kept)
        {
            // The scene's own objects are gone by now: one of this name still here was kept from an earlier scene.
            foreach (var o in world.Objects)
                if (!o.IsDestroyed && o.Transform.Parent is null && o.Name == label) return o;
        }
        Transform? parent = null;
        var parentNode = def["parent"];
        if (parentNode is not null && !parentNode.IsNull)
        {
            // Only objects already built can be found here, so a parent has to stand above its
            // child in the scene. If it is missing, the problem is reported and the object is
            // built as a top object instead.
            var (p, why) = Find(parentNode.Text ?? "", null);
            if (p is null) b.Problem(parentNode, label + ".parent", why ?? $"no object \"{parentNode.Text}\" above this one in the scene");
            else parent = p.Transform;
        }
        var go = Build(def, b, parent, label);
        if (go is not null && kept) world.DontDestroyOnLoad(go);
        return parent is null ? go : null;
    }

    // ---------------------------------------------------------------- templates

    public GameObject? Template(ContentFile file, ContentNode def, string name, Dictionary<string, GameObject> cache)
    {
        templates = cache;
        var b = Binder(file);
        var go = world.CreateTemplate(name);
        // Registered before its fields are filled, so templates may refer to each other in a cycle.
        cache[name] = go;
        // As a root, the template is the first thing Find meets for its own name, and its children
        // can be found by name below it.
        roots.Add(go);
        // Starting the chain with the template's own name catches "use" lines that lead back to
        // it, directly or through other bases.
        var chain = new HashSet<string> { name };
        // If filling fails partway, the problem is reported and the template is still resolved and
        // returned with whatever was written so far.
        try { ApplyWithBase(go, def, b, name, chain); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { b.Problem(def, name, "could not be built: " + ex.Message); }
        Resolve();
        return go;
    }

    /// <summary>A template built on another ("use: Base"): the base's definition first, then this one's changes.</summary>
    void ApplyWithBase(GameObject go, ContentNode def, ContentBinder b, string where, HashSet<string> chain)
    {
        // Recursion reaches the deepest base first. If Boss uses Elite and Elite uses Enemy, then
        // Enemy is written onto the object, then Elite, then Boss, so the nearest definition has
        // the last word.
        var use = def["use"];
        bool merged = false;
        if (use is not null && !use.IsNull)
        {
            string baseName = use.Text ?? "";
            if (!chain.Add(baseName)) b.Problem(use, where + ".use", $"\"{baseName}\" is built on itself");
            else if (!library.TryTemplateDefinition(baseName, out var baseFile, out var baseDef)) b.Problem(use, where + ".use", $"no template named \"{baseName}\"");
            else
            {
                // The base is read through a binder for its own file, while "where" still names
                // the object being built.
                ApplyWithBase(go, baseDef, Binder(baseFile), where, chain);
                merged = true;
            }
        }
        // Merging depends on a base having been written. If the base was missing or circular, the
        // object has no parts yet and the definition is applied as a first one.
        Apply(go, def, b, where, merge: merged);
    }

    // ---------------------------------------------------------------- objects

    GameObject? Build(ContentNode def, ContentBinder b, Transform? parent, string where)
    {
        // A child of a template has to be a template too, even when the build itself is for a
        // scene.
        bool asTemplate = templateMode || (parent is not null && parent.GameObject.IsTemplate);
        var use = def["use"];
        string? name = def.Str("name");
        GameObject go;
        bool merge = false;
        if (use is not null && !use.IsNull)
        {
            string templateName = use.Text ?? "";
            if (asTemplate)
            {
                go = world.CreateTemplate(name ?? templateName);
                if (parent is not null) go.Transform.SetParent(parent, false);
                // Inside a template, "use" writes the used definition onto a new template object,
                // then the local changes; no finished template is copied as in a scene. The object
                // has its parent before any field is written.
                ApplyWithBase(go, def, b, where, []);
                return go;
            }
            var template = library.Template(world, templateName, report);
            if (template is null)
            {
                b.Problem(use, where + ".use", $"no template named \"{templateName}\"");
                // A plain object takes the place of the missing template, so the definition's own
                // fields and children are still built and can be referred to.
                go = world.CreateObject(name ?? templateName);
            }
            else
            {
                go = world.Instantiate(template);
                merge = true;
            }
        }
        else go = asTemplate ? world.CreateTemplate(name ?? DefaultName(def)) : world.CreateObject(name ?? DefaultName(def));
        // The parent comes before the fields because Apply writes local position, rotation and
        // scale, and then turns the object towards a world point, which depends on where the
        // parent stands.
        if (parent is not null) go.Transform.SetParent(parent, false);
        Apply(go, def, b, where, merge);
        return go;
    }

    /// <summary>
    /// An object with no name is called after its shape, so "shape: Cube" gives "Cube"; with no
    /// shape either it is "GameObject".
    /// </summary>
    static string DefaultName(ContentNode def) => def.Str("shape") ?? "GameObject";

    /// <summary>
    /// Writes a definition onto an object. With <paramref name="merge"/> the object already has parts (a copy of a
    /// template): a component it has is changed rather than added again, and a child of the same name is
    /// changed rather than built anew.
    /// </summary>
    void Apply(GameObject go, ContentNode def, ContentBinder b, string where, bool merge)
    {
        // Both lists are taken before anything is added, so that what this definition adds is not
        // mistaken for parts the object already had. Without merge they are empty, and components
        // and children are made new.
        var existingComponents = merge ? go.Components.ToList() : [];
        var existingChildren = merge ? go.Transform.Children.Select(static t => t.GameObject).ToList() : [];
        bool? active = null;
        ContentNode? rect = null, components = null, lookAt = null;
        var childLists = new List<ContentNode>();
        ContentNode? renderer = null;

        // Simple values are written in file order, so where "position" and "at" both appear the
        // later one wins. The rest is held back and handled below in a fixed order, whatever its
        // place in the file.
        foreach (var (k, v) in def.Entries)
        {
            string key = k.Text!;
            if (!ObjectKeys.Contains(key))
            {
                b.Problem(k, where, $"an object has no key \"{key}\"{Suggest(key)}");
                continue;
            }
            object? o;
            switch (key)
            {
                case "name":
                    if (v.IsScalar && !v.IsNull) go.Name = v.Text!;
                    break;
                case "tag":
                    if (b.TryConvert(typeof(string), v, null, where + ".tag", go, out o, out _)) go.Tag = (string)o!;
                    break;
                case "layer":
                    if (b.TryConvert(typeof(int), v, null, where + ".layer", go, out o, out _)) go.Layer = (int)o!;
                    break;
                case "active":
                    if (b.TryConvert(typeof(bool), v, null, where + ".active", go, out o, out _)) active = (bool)o!;
                    break;
                case "position":
                case "at":
                    if (b.TryConvert(typeof(Vector3), v, null, where + "." + key, go, out o, out _)) go.Transform.LocalPosition = (Vector3)o!;
                    break;
                case "rotation":
                case "turn":
                    if (b.TryConvert(typeof(Vector3), v, null, where + "." + key, go, out o, out _)) go.Transform.LocalRotation = MathX.Euler((Vector3)o!);
                    break;
                case "scale":
                    if (b.TryConvert(typeof(Vector3), v, null, where + ".scale", go, out o, out _)) go.Transform.LocalScale = (Vector3)o!;
                    break;
                case "rect":
                    rect = v;
                    break;
                case "lookAt":
                    lookAt = v;
                    break;
                case "components":
                    components = v;
                    break;
                case "children":
                case "model":
                    // "children" and "model" are built the same way, and an object may have both;
                    // their lists are then built in the order written.
                    childLists.Add(v);
                    break;
                case "shape":
                case "size":
                case "color":
                case "offset":
                case "unlit":
                case "castShadows":
                    // The drawing keys are gathered into one map so that a single MeshRenderer
                    // receives them together. One of them is enough to bring the renderer about,
                    // even "color" without "shape". The map takes the line of the first such key.
                    renderer ??= ContentNode.Map(k.Line);
                    renderer.Entries.Add(new(k, v));
                    break;
            }
        }

        // Turned to face a point in the world, once it stands where it was placed.
        if (lookAt is not null && b.TryConvert(typeof(Vector3), lookAt, null, where + ".lookAt", go, out var point, out _))
            go.Transform.LookAt((Vector3)point!);
        if (rect is not null) Rect(go, rect, b, where);
        if (components is not null) Components(go, components, b, where, existingComponents);
        if (renderer is not null)
        {
            var mr = (merge ? go.GetComponent<MeshRenderer>() : null) ?? go.AddComponent<MeshRenderer>();
            b.BindFields(mr, renderer, where + ".shape", go);
        }
        // An existing child is matched by one definition at most. If a template has two children
        // named "Arm", the first "Arm" entry changes the first, the second entry changes the
        // second, and a third builds a new child.
        var matched = new HashSet<GameObject>();
        foreach (var list in childLists)
        {
            if (!list.IsList) { b.Problem(list, where, "expected a list of child objects (lines starting with \"- \")"); continue; }
            foreach (var childDef in list.Items)
            {
                if (!childDef.IsMap) { b.Problem(childDef, where, "expected a child object"); continue; }
                string? childName = childDef.Str("name");
                GameObject? existing = null;
                // A child definition with "use" is built anew even if a child of its name exists,
                // because it asks for a copy of a template and not for a change.
                if (merge && childName is not null && childDef["use"] is null)
                    existing = existingChildren.FirstOrDefault(c => c.Name == childName && !matched.Contains(c));
                string childWhere = where + "/" + (childName ?? childDef.Str("use") ?? DefaultName(childDef));
                if (existing is not null)
                {
                    matched.Add(existing);
                    Apply(existing, childDef, b, childWhere, merge: true);
                }
                else Build(childDef, b, go.Transform, childWhere);
            }
        }
        // Set last, so "active: false" takes effect after the components and children have been
        // added, and not while they are being made.
        if (active is bool a) go.SetActive(a);
    }

    static string Suggest(string key) => key switch
    {
        "pos" or "location" => " (position or at)",
        "rot" or "euler" => " (rotation or turn)",
        "component" => " (components)",
        "child" or "parts" => " (children or model)",
        "colour" => " (color)",
        _ => "",
    };

    /// <summary>
    /// Brings the map form and the list form to one list of type and fields, then changes a
    /// matching component from "existing" or adds a new one. An entry that fails is reported and
    /// the others still go through.
    /// </summary>
    void Components(GameObject go, ContentNode node, ContentBinder b, string where, List<Component> existing)
    {
        var entries = new List<(ContentNode key, ContentNode fields)>();
        if (node.IsMap) foreach (var e in node.Entries) entries.Add((e.Key, e.Value));
        else if (node.IsList)
        {
            // A list allows two components of one kind: "- AudioSource: {...}" twice.
            foreach (var item in node.Items)
            {
                if (item.IsMap && item.Entries.Count == 1) entries.Add((item.Entries[0].Key, item.Entries[0].Value));
                else if (item.IsScalar && !item.IsNull) entries.Add((item, ContentNode.Map(item.Line)));
                else b.Problem(item, where, "expected one component as \"Type: {fields}\"");
            }
        }
        else { b.Problem(node, where, "expected the components as \"Type: {fields}\" lines"); return; }

        foreach (var (keyNode, fields) in entries)
        {
            string key = keyNode.Text!;
            int index = 0;
            int br = key.IndexOf('[');
            // "AudioSource[1]" picks the second existing AudioSource: the bracket is at 11 and the
            // length is 14, so one character, "1", is parsed and the key becomes "AudioSource". If
            // the number does not parse, the index is 0 and the key keeps its brackets for the
            // type lookup. Without brackets the index is 0, the first one.
            if (br > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(br + 1, key.Length - br - 2), out index)) key = key[..br];
            var type = library.Types.Find(key, out var why);
            if (type is null)
            {
                b.Problem(keyNode, where, why!);
                continue;
            }
            Component? c = null;
            // Counts matching components only, since the type test comes first in the condition.
            // Derived types match as well, so a base type's name can pick a derived component.
            // With index 1 and two matches, the first raises the count to 1 and the second is
            // taken. If there are too few matches, a new component is added.
            int seen = 0;
            foreach (var e in existing)
                if (type.IsInstanceOfType(e) && seen++ == index) { c = e; break; }
            if (c is null)
            {
                try { c = go.AddComponent(type); }
                catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or MissingMethodException)
                {
                    b.Problem(keyNode, where, $"{key} cannot be added: {ex.Message}");
                    continue;
                }
            }
            b.BindFields(c, fields, where + "." + key, go);
        }
    }

    /// <summary>
    /// X runs from left to right and Y from top to bottom, so the bottom edge is 1. Names are
    /// matched with case, and both spellings of centre are accepted.
    /// </summary>
    static readonly Dictionary<string, Vector2> Anchors = new(StringComparer.Ordinal)
    {
        ["TopLeft"] = new(0, 0), ["TopCentre"] = new(0.5f, 0), ["TopCenter"] = new(0.5f, 0), ["TopRight"] = new(1, 0),
        ["MiddleLeft"] = new(0, 0.5f), ["Centre"] = new(0.5f, 0.5f), ["Center"] = new(0.5f, 0.5f), ["MiddleRight"] = new(1, 0.5f),
        ["BottomLeft"] = new(0, 1), ["BottomCentre"] = new(0.5f, 1), ["BottomCenter"] = new(0.5f, 1), ["BottomRight"] = new(1, 1),
    };

    /// <summary>
    /// The UI rectangle shorthand: "rect: stretch" fills the parent; "rect: {stretch: [l, t, r, b]}" fills it
    /// less margins; "rect: {anchor: TopLeft, offset: [x, y], size: [w, h]}" pins the same point of element and
    /// parent together (anchor and pivot alike), moved by the offset.
    /// </summary>
    void Rect(GameObject go, ContentNode node, ContentBinder b, string where)
    {
        // A rectangle the object already has is changed, so a template copy keeps the values that
        // this definition does not mention.
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        if (node.IsScalar && node.Text == "stretch") { r.Stretch(); return; }
        if (!node.IsMap) { b.Problem(node, where + ".rect", "expected \"stretch\" or {anchor, offset, size}"); return; }
        // Keys take effect in the order written. "anchor" sets the pivot too, so a different
        // "pivot" has to follow it; written before, it would be overwritten.
        foreach (var (k, v) in node.Entries)
        {
            object? o;
            switch (k.Text)
            {
                case "stretch":
                    // A yes or no is tried first: true stretches without margins and false leaves
                    // the rectangle as it is. Otherwise the value is read as four margins in the
                    // order left, top, right, bottom.
                    if (v.IsScalar && ContentBinder.TryBool(v.Text!, out bool s)) { if (s) r.Stretch(); }
                    else if (b.TryConvert(typeof(Vector4), v, null, where + ".rect.stretch", go, out o, out _))
                    {
                        var m = (Vector4)o!;
                        r.Stretch(m.X, m.Y, m.Z, m.W);
                    }
                    break;
                case "anchor":
                    Vector2 a;
                    // A known name gives the point directly, and anything else is read as a pair
                    // of numbers. If that fails too, the anchors and pivot keep their values.
                    if (v.IsScalar && Anchors.TryGetValue(v.Text!, out a)) { }
                    else if (b.TryConvert(typeof(Vector2), v, null, where + ".rect.anchor", go, out o, out _)) a = (Vector2)o!;
                    else break;
                    r.anchorMin = r.anchorMax = r.pivot = a;
                    break;
                case "pivot":
                    if (b.TryConvert(typeof(Vector2), v, null, where + ".rect.pivot", go, out o, out _)) r.pivot = (Vector2)o!;
                    break;
                case "offset":
                    if (b.TryConvert(typeof(Vector2), v, null, where + ".rect.offset", go, out o, out _)) r.anchoredPosition = (Vector2)o!;
                    break;
                case "size":
                    if (b.TryConvert(typeof(Vector2), v, null, where + ".rect.size", go, out o, out _)) r.sizeDelta = (Vector2)o!;
                    break;
                default:
                    b.Problem(k, where + ".rect", $"a rect has no key \"{k.Text}\" (anchor, offset, size, pivot, stretch)");
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- references

    void Resolve()
    {
        // Every object exists now: names are looked up in an index made once rather than by a walk each.
        resolving = true;
        // Indexes are dropped so that the first lookup builds them from the finished tree.
        // Shallowest and KeptRoot use them from here on because "resolving" stays set.
        names = null;
        worldRoots = null;
        // In the order they were written across the files: a template built on another writes its base's values
        // first, so its own win. Resolving may build further templates (in builds of their own).
        var all = new List<(ContentBinder binder, PendingReference reference)>();
        // References from every binder are put in one list before sorting, as a base and the
        // template built on it have separate binders and would otherwise be filled in binder by
        // binder.
        foreach (var b in binders)
            foreach (var p in b.Pending) all.Add((b, p));
        all.Sort(static (x, y) => x.reference.Order.CompareTo(y.reference.Order));
        foreach (var (b, p) in all)
        {
            // A reference that throws is reported under its file, and the ones after it are still
            // filled in.
            try { b.ResolveOne(p, Find); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { report.Add(b.File, 0, "", "references could not be filled in: " + ex.Message); }
        }
        // A second loop, so that a binder's late work starts after the references of all binders
        // have been tried, not just its own.
        foreach (var b in binders)
        {
            b.Pending.Clear();
            try { b.RunLate(); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { report.Add(b.File, 0, "", "references could not be filled in: " + ex.Message); }
        }
    }

    /// <summary>
    /// An object by its name or path ("HUD/HeroHealthFill Back/HeroHealthFill"): among this build's objects
    /// first, then the objects kept from an earlier scene, then the templates.
    /// </summary>
    (GameObject? found, string? why) Find(string path, GameObject? owner)
    {
        // The result has three forms: an object alone, an object with a text that warns of an
        // ambiguous name, or null with the reason. A caller therefore has to test the object, not
        // the text, to know whether the search succeeded.
        if (path.Length == 0) return (null, "an empty name refers to nothing");
        // "." is the object itself and "./Cap" its child: a copy's own parts, whatever else shares their names.
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            if (owner is null) return (null, $"\"{path}\" needs an object to start from");
            var at = owner.Transform;
            // The leading "." is skipped, so "." alone takes no step and gives the owner. Empty
            // steps are passed over, which makes "./Cap/" the same as "./Cap". Among children of
            // the same name the first is taken.
            foreach (var step in path.Split('/').Skip(1))
            {
                if (step.Length == 0) continue;
                Transform? child = null;
                foreach (var c in at.Children) if (c.GameObject.Name == step) { child = c; break; }
                if (child is null) return (null, $"\"{owner.Name}\" has no child \"{step}\" on the way to \"{path}\"");
                at = child;
            }
            return (at.GameObject, null);
        }
        if (path == "$scene") return (null, "\"$scene\" is a text, not an object");
        var parts = path.Split('/');
        GameObject? start = null;
        string? why = null;
        // The first name: a top object of this build, else the shallowest object of that name below one.
        foreach (var r in roots) if (r && r.Name == parts[0]) { start = r; break; }
        if (start is null)
        {
            var matches = Shallowest(parts[0]);
            // The warning is given for a bare name only. If "Handle" lies under Door and then
            // under Chest at the same depth, Door's is used and the text suggests "Chest/Handle".
            // A longer path also starts from the first match, but without a warning.
            if (matches is { Count: > 1 } && parts.Length == 1)
                why = $"several objects are named \"{parts[0]}\"; the first is used (write its path, such as {Parent(matches[1].Transform)}/{parts[0]}, to pick another)";
            if (matches is { Count: > 0 }) start = matches[0];
        }
        // Left out for templates, whose references would otherwise depend on which objects
        // happened to be in the world when they were built.
        if (start is null && !templateMode) start = KeptRoot(parts[0]);
        // Templates are tried last and for a bare name only, so a path such as "Enemy/Gun" does
        // not lead into one. Asking the library may cause that template to be built now.
        if (start is null && parts.Length == 1)
        {
            var t = library.Template(world, parts[0], report);
            if (t is not null) return (t, null);
        }
        if (start is null) return (null, $"nothing named \"{parts[0]}\" in this {(templateMode ? "template" : "scene")} or among the templates");
        var cur = start.Transform;
        // From the start each step goes to a direct child, with no return to another start: if the
        // first "HUD" has no "Bar", a second "HUD" is not tried. When "HUD/Bar/Fill" fails at its
        // last step, the message says that "HUD/Bar" has no child "Fill".
        for (int i = 1; i < parts.Length; i++)
        {
            Transform? next = null;
            foreach (var c in cur.Children) if (c.GameObject.Name == parts[i]) { next = c; break; }
            if (next is null) return (null, $"\"{string.Join('/', parts, 0, i)}\" has no child \"{parts[i]}\"");
            cur = next;
        }
        return (cur.GameObject, why);
    }

    static string Parent(Transform t) => t.Parent?.GameObject.Name ?? "";

    /// <summary>
    /// False while objects are being added, when an index would soon be out of date; true from
    /// Resolve on, when the build's tree is complete.
    /// </summary>
    bool resolving;
    /// <summary>
    /// For each name, the objects at the smallest depth where it occurs below the roots.
    /// </summary>
    Dictionary<string, List<GameObject>>? names;
    /// <summary>
    /// The first living top object for each name, in world order.
    /// </summary>
    Dictionary<string, GameObject>? worldRoots;

    /// <summary>The objects of that name nearest the top below the build's top objects, in the order a walk meets them.</summary>
    List<GameObject>? Shallowest(string name)
    {
        // Both ways give the same answer: the index serves many lookups after one walk, while the
        // search below walks the current tree anew for each call.
        if (resolving)
        {
            if (names is null)
            {
                names = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
                var depthOf = new Dictionary<string, int>(StringComparer.Ordinal);
                var frontier = new List<Transform>();
                foreach (var r in roots) if (r) frontier.AddRange(r.Transform.Children);
                // Goes down level by level, noting the depth at which a name is first met. With
                // "Eye" twice at depth 2 and once at depth 3, the list holds the two from depth 2
                // and the deeper one is left out.
                for (int depth = 1; frontier.Count > 0; depth++)
                {
                    var next = new List<Transform>();
                    foreach (var t in frontier)
                    {
                        string n = t.GameObject.Name;
                        if (!depthOf.TryGetValue(n, out int d)) { depthOf[n] = depth; names[n] = [t.GameObject]; }
                        else if (d == depth) names[n].Add(t.GameObject);
                        next.AddRange(t.Children);
                    }
                    frontier = next;
                }
            }
            return names.TryGetValue(name, out var found) ? found : null;
        }
        // Stops at the first level with a match, so deeper objects of the same name are not
        // returned.
        var level = new List<Transform>();
        foreach (var r in roots) if (r) level.AddRange(r.Transform.Children);
        while (level.Count > 0)
        {
            var matches = level.Where(t => t.GameObject.Name == name).Select(static t => t.GameObject).ToList();
            if (matches.Count > 0) return matches;
            level = level.SelectMany(static t => t.Children).ToList();
        }
        return null;
    }

    /// <summary>A top object of the world that this build did not make (kept from an earlier scene, or built in code).</summary>
    GameObject? KeptRoot(string name)
    {
        // The index also holds this build's own top objects, but Find gets here only after its
        // search of the roots has failed for the name.
        if (resolving)
        {
            if (worldRoots is null)
            {
                worldRoots = new Dictionary<string, GameObject>(StringComparer.Ordinal);
                // TryAdd keeps the first object of a name, which matches the plain walk below that
                // returns the first one it meets.
                foreach (var o in world.Objects)
                    if (!o.IsDestroyed && o.Transform.Parent is null) worldRoots.TryAdd(o.Name, o);
            }
            return worldRoots.TryGetValue(name, out var kept) ? kept : null;
        }
        foreach (var o in world.Objects)
            if (!o.IsDestroyed && o.Name == name && o.Transform.Parent is null) return o;
        return null;
    }
}
