/*
 * Checks what Instantiate copies, shares or redirects when it clones a template or a live object.
 * Records, arrays and lists become the copy's own, references into the cloned tree point to the
 * matching part of the copy, and references to objects outside it stay as they are. The component
 * types here hold one field for each such case; the tests fill them, clone, and often change the
 * copy to see that the source stays the same. Templates themselves do not run and cannot be found
 * by name or tag.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

public class InstantiateTests
{
    public sealed class Stats
    {
        public int atk = 5;
        public int[] elements = { 100, 100, 100 };
        public Stats? nested;
    }

    /// <summary>
    /// Mixes fields that must be copied, redirected and kept. The private secret has no Serialized
    /// attribute, so it counts as runtime state: a copy gets the initial 7, not the template's
    /// value.
    /// </summary>
    public sealed class Carrier : Component
    {
        public Stats stats = new();
        public int[] hits = { 1, 2, 3 };
        public List<string> tags = new() { "a" };
        public Transform? attackPoint;   // inside the tree
        public Carrier? self;           // inside the tree
        public GameObject? effect;       // another template, outside
        public GameObject? owner;        // a scene object, outside
        int secret = 7;
        public int Secret => secret;
        public void SetSecret(int v) => secret = v;
    }

    [Fact]
    public void Copies_nested_records_arrays_and_lists_and_remaps_inner_references()
    {
        var world = new World();
        var owner = world.CreateObject("owner");
        var effect = world.CreateTemplate("spark");
        var template = world.CreateTemplate("bolt");
        var point = world.CreateTemplate("point");
        point.Transform.SetParent(template.Transform, false);
        point.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = template.AddComponent<Carrier>();
        c.attackPoint = point.Transform;
        // A component that refers to itself is an inner reference too; the copy must point to
        // itself and not back to the template.
        c.self = c;
        c.effect = effect;
        c.owner = owner;
        c.stats.nested = new Stats { atk = 9 };
        c.SetSecret(99);

        var copyGo = world.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var copy = copyGo.GetComponent<Carrier>()!;

        // Each write goes to a different level: a record, an array inside it, a record nested in
        // it, a plain array and a list. Any one still shared with the template would change the
        // values checked below.
        copy.stats.atk = 50;
        copy.stats.elements[0] = 0;
        copy.stats.nested!.atk = 1;
        copy.hits[0] = 42;
        copy.tags.Add("b");
        Assert.Equal(5, c.stats.atk);
        Assert.Equal(100, c.stats.elements[0]);
        Assert.Equal(9, c.stats.nested.atk);
        Assert.Equal(1, c.hits[0]);
        Assert.Single(c.tags);

        Assert.NotSame(point.Transform, copy.attackPoint);
        Assert.Same(copyGo.Transform, copy.attackPoint!.Parent);
        // The copy's position (10, 0, 0) plus the point's local (0, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.attackPoint.Position);
        Assert.Same(copy, copy.self);
        Assert.Same(effect, copy.effect);
        Assert.Same(owner, copy.owner);
        Assert.Equal(7, copy.Secret); // runtime state is fresh, not copied
        Assert.True(copyGo.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    /// <summary>
    /// A struct has no identity of its own, so the reference inside it must be redirected within
    /// the copied value, with the plain wait field kept next to it.
    /// </summary>
    public struct Waypoint { public Transform? at; public float wait; }
    /// <summary>
    /// Can point to itself. The copying has to remember records it has already met, or it would
    /// follow next without end.
    /// </summary>
    public sealed class Ring { public Ring? next; public int hp; }

    public sealed class Patrol : Component
    {
        public List<Transform> points = new();
        public GameObject[] parts = new GameObject[1];
        public Waypoint home;
        public Dictionary<string, GameObject> byName = new();
        public Ring ring = new();
    }

    [Fact]
    public void Inner_references_are_remapped_inside_lists_arrays_structs_dictionaries_and_self_referring_records()
    {
        var world = new World();
        var template = world.CreateTemplate("beetle");
        var leg = world.CreateTemplate("leg");
        leg.Transform.SetParent(template.Transform, false);
        var p = template.AddComponent<Patrol>();
        p.points.Add(leg.Transform);
        p.parts[0] = leg;
        p.home = new Waypoint { at = leg.Transform, wait = 2 };
        p.byName["leg"] = leg;
        p.ring.next = p.ring;

        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var cp = copy.GetComponent<Patrol>()!;
        // The leg made for this copy, against which each redirected reference is compared.
        var copiedLeg = copy.Transform.Children[0];
        Assert.Same(copiedLeg, cp.points[0]);
        Assert.Same(copiedLeg.GameObject, cp.parts[0]);
        Assert.Equal((copiedLeg, 2f), (cp.home.at, cp.home.wait));
        Assert.Same(copiedLeg.GameObject, cp.byName["leg"]);
        Assert.NotSame(p.ring, cp.ring);
        // The loop is closed within the copy: next leads to the copied ring, neither to the
        // template's nor to a second copy.
        Assert.Same(cp.ring, cp.ring.next);
        // The template's own list still holds its own leg, so redirecting did not write into the
        // source.
        Assert.Same(leg.Transform, p.points[0]);
    }

    public enum Kind { Bite, Sting }
    /// <summary>
    /// The steps list is readonly and starts with one entry, so a copy must end up with exactly the
    /// template's [1, 2], without the initial 1 left in front.
    /// </summary>
    public sealed class Tuning { public readonly List<int> steps = new() { 1 }; public float reach = 1f; public Kind kind; }

    public sealed class Volume : Component
    {
        public int damage = 3;
        public bool flinch;
        public Kind kind;
        public string label = "";
        public Vector3 offset;
        public Tuning tuning = new();
        public Volume? self;
        /// <summary>
        /// The attribute makes this private field part of what is copied, unlike Carrier.secret,
        /// which has none.
        /// </summary>
        [Serialized] int hidden;
        public int Hidden => hidden;
        public void Hide(int v) => hidden = v;
    }

    [Fact]
    public void Copy_after_copy_keeps_each_copys_own_references_and_every_plain_field()
    {
        // The world reuses its copying tables: nothing of one copy may leak into the next, from any template.
        var world = new World();
        var bite = world.CreateTemplate("bite");
        var v = bite.AddComponent<Volume>();
        (v.damage, v.flinch, v.kind, v.label, v.offset, v.self) = (9, true, Kind.Sting, "bite", new Vector3(1, 2, 3), v);
        v.tuning.reach = 2.5f;
        v.tuning.kind = Kind.Sting;
        v.tuning.steps.Add(2);
        v.Hide(41);
        var other = world.CreateTemplate("other");
        // Null on purpose: a reference left in the tables from the bite copy made just before
        // would show up here.
        other.AddComponent<Volume>().self = null;

        var copies = new List<Volume>();
        for (int i = 0; i < 3; i++)
        {
            // Copies of the two templates alternate, so each one is made right after a copy of the
            // other kind.
            copies.Add(world.Instantiate(bite, Vector3.Zero, Quaternion.Identity).GetComponent<Volume>()!);
            Assert.Null(world.Instantiate(other, Vector3.Zero, Quaternion.Identity).GetComponent<Volume>()!.self);
        }
        foreach (var c in copies)
        {
            Assert.Same(c, c.self);
            Assert.Equal((9, true, Kind.Sting, "bite", new Vector3(1, 2, 3), 41), (c.damage, c.flinch, c.kind, c.label, c.offset, c.Hidden));
            Assert.Equal((2.5f, Kind.Sting), (c.tuning.reach, c.tuning.kind));
            Assert.Equal(new[] { 1, 2 }, c.tuning.steps);
            Assert.NotSame(v.tuning, c.tuning);
        }
        // Changes one copy only; the second copy and the template must still have 2.5 and two
        // steps, where this one now has 7 and three.
        copies[0].tuning.reach = 7f;
        copies[0].tuning.steps.Add(3);
        Assert.Equal((2.5f, 2), (copies[1].tuning.reach, copies[1].tuning.steps.Count));
        Assert.Equal((2.5f, 2), (v.tuning.reach, v.tuning.steps.Count));
    }

    public sealed class Spawner : Component
    {
        public GameObject? next;
    }

    /// <summary>
    /// The other template lies outside the cloned tree, so next keeps pointing to the template
    /// itself. Following such references and cloning them would go from a to b and back for ever.
    /// </summary>
    [Fact]
    public void Templates_referring_to_each_other_in_a_cycle_work()
    {
        var world = new World();
        var a = world.CreateTemplate("a");
        var b = world.CreateTemplate("b");
        a.AddComponent<Spawner>().next = b;
        b.AddComponent<Spawner>().next = a;
        var copyA = world.Instantiate(a, Vector3.Zero, Quaternion.Identity);
        var copyB = world.Instantiate(copyA.GetComponent<Spawner>()!.next!, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, copyB.GetComponent<Spawner>()!.next);
        Assert.Equal("b", copyB.Name);
    }

    [Fact]
    public void Copying_a_live_object_runs_creation_on_the_copy_only()
    {
        var world = new World();
        var live = world.CreateObject("live");
        var p = live.AddComponent<Probe>();
        // Set after the original woke, so its own entries have an empty prefix. The copy's entries
        // begin with "orig", which shows that fields are copied before Awake runs on the copy.
        p.label = "orig";
        var copy = world.Instantiate(live, Vector3.One, Quaternion.Identity).GetComponent<Probe>()!;
        Assert.Equal("orig", copy.label);
        Assert.NotSame(p.journal, copy.journal);
        // The copy's journal is a copy of the original's, then its own creation steps.
        Assert.Equal(new[] { ".Awake", ".OnEnable", "orig.Awake", "orig.OnEnable" }, copy.journal);
        // Cloning ran nothing on the original and added nothing to its journal.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, p.journal);
    }

    [Fact]
    public void Templates_are_never_updated_or_found()
    {
        var world = new World();
        var t = world.CreateTemplate("ghost");
        t.Tag = "Enemy";
        var p = t.AddComponent<Probe>();
        world.Step(0.02f);
        // Not even Awake has run, neither when the component was added nor during the frame.
        Assert.Empty(p.journal);
        Assert.Null(world.Find("ghost"));
        Assert.Null(world.FindWithTag("Enemy"));
    }

    [Fact]
    public void A_scene_object_put_under_a_template_becomes_a_template_part()
    {
        var world = new World();
        world.Scenes.Register("level", w =>
        {
            var t = w.CreateTemplate("beetle");
            var point = w.CreateObject("AttackPoint");
            point.Tag = "Enemy";
            point.AddComponent<Probe>();
            // The point was an ordinary scene object until now, with a Probe already awake.
            // Joining the template must take it out of the lookups by name and tag.
            point.Transform.SetParent(t.Transform, false);
            point.Transform.LocalPosition = new Vector3(0, 0, 1);
            // Templates cannot be found by name, so the holder's field is the test's way back to
            // this one.
            w.CreateObject("holder").AddComponent<Carrier>().effect = t;
        });
        world.Scenes.LoadNow("level");
        world.Step(0.02f);
        // Taken before any copy is made, as the count that a freshly loaded level should have.
        int once = world.Objects.Count;
        Assert.Null(world.Find("AttackPoint"));
        Assert.Null(world.FindWithTag("Enemy"));

        var template = world.Find("holder")!.GetComponent<Carrier>()!.effect!;
        var copy = world.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copiedPoint = copy.Transform.Find("AttackPoint")!;
        // The copy's position (5, 0, 0) plus the point's local (0, 0, 1).
        Assert.Equal(new Vector3(5, 0, 1), copiedPoint.Position);
        Assert.True(copiedPoint.GameObject.ActiveInHierarchy);
        world.Step(0.02f);
        // The point is idle as a template part, but its copy is a normal scene object and gets its
        // updates.
        Assert.True(copiedPoint.GameObject.GetComponent<Probe>()!.updates > 0);

        // Each load builds the template and its point anew. The same count after five more loads
        // shows that neither these parts nor the copy made above pile up in the world.
        for (int i = 0; i < 5; i++) { world.Scenes.LoadNow("level"); world.Step(0.02f); }
        Assert.Equal(once, world.Objects.Count);
    }
}
