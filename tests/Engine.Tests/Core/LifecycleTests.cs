/*
 * Pins down when a World calls component callbacks: Awake and OnEnable as an object comes alive,
 * Start and the per-frame calls at a Step, and nothing while the object or component is switched
 * off. Each test builds its own World, attaches components that record what happens to them, moves
 * time on with Step and compares the record. Probe entries have the form label.Callback, so a
 * Probe left without a label writes entries that begin with a dot.
 */
using System.Numerics;

namespace Silkfang.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Keeps journal order and matches on the dot plus the name, so asking for "Update" takes
    /// "first.Update" but not "first.FixedUpdate" or "first.LateUpdate".
    /// </summary>
    static List<string> Only(List<string> journal, params string[] kinds) =>
        journal.Where(j => kinds.Any(k => j.EndsWith("." + k))).ToList();

    [Fact]
    public void Scene_runs_every_creation_step_before_any_first_enabled_step()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("Arena", w =>
        {
            foreach (var name in new[] { "a", "b", "c" })
            {
                var p = w.CreateObject(name).AddComponent<Probe>();
                // Label and journal are set after AddComponent, yet "a.Awake" is expected in the
                // shared list. That holds only if Awake waits until the scene builder has
                // returned; run inside AddComponent, it would write ".Awake" into the Probe's own
                // list.
                p.label = name;
                p.journal = journal;
            }
        });
        world.Scenes.LoadNow("Arena");
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake" }, Only(journal, "Awake", "Start"));
        world.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake", "a.Start", "b.Start", "c.Start" }, Only(journal, "Awake", "Start"));
    }

    [Fact]
    public void Designer_fields_set_inside_a_batch_are_seen_by_awake()
    {
        var world = new World();
        Probe p;
        // The batch holds Awake back until its Dispose at the closing brace, so the label given on
        // the last line inside is already there when Awake writes its entry.
        using (world.Batch())
        {
            p = world.CreateObject("x").AddComponent<Probe>();
            p.label = "late-label";
        }
        Assert.Contains("late-label.Awake", p.journal);
    }

    sealed class Spawnee : Component
    {
        public int power;
        /// <summary>
        /// Starts at -1 so that a Start that never ran can be told from one that saw a power of 0.
        /// </summary>
        public int powerAtStart = -1;
        protected override void Start() => powerAtStart = power;
    }

    [Fact]
    public void First_enabled_runs_after_the_spawners_next_lines()
    {
        var world = new World();
        var template = world.CreateTemplate("bolt");
        template.AddComponent<Spawnee>();
        var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Spawnee>()!;
        copy.power = 32; // as a spawner's Setting(...) call right after the spawn
        // Start runs here and not in Instantiate, so it copies the 32 set on the line before.
        world.Step(0.02f);
        Assert.Equal(32, copy.powerAtStart);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation()
    {
        var world = new World();
        var go = world.CreateObject("sleeper");
        // Must come before AddComponent: on an active object outside a batch, Awake would run
        // inside that call and the journal would not stay empty.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        world.Step(0.02f);
        Assert.Empty(p.journal);
        go.SetActive(true);
        // Awake and OnEnable run inside SetActive itself, in that order, while Start still waits
        // for the next Step. The whole journal is compared, so an extra entry fails too.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, p.journal);
        world.Step(0.02f);
        Assert.Contains(".Start", p.journal);
        // Two Steps have passed, but the one made while the object slept must not count.
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void Child_of_inactive_parent_gets_nothing_until_parent_wakes()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child");
        // The child is never switched off itself; it counts as inactive only through its parent,
        // which is what ActiveInHierarchy reports below.
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        world.Step(0.02f);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(p.journal);
        parent.SetActive(true);
        world.Step(0.02f);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void Components_of_one_object_run_in_add_order()
    {
        var world = new World();
        var journal = new List<string>();
        var go = world.CreateObject("o");
        foreach (var l in new[] { "first", "second", "third" })
        {
            var p = go.AddComponent<Probe>();
            p.label = l;
            p.journal = journal;
        }
        journal.Clear();
        world.Step(0.02f);
        // Start and other entries land in the same list during the Step, so only the Update ones
        // are compared.
        Assert.Equal(new[] { "first.Update", "second.Update", "third.Update" }, Only(journal, "Update"));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_callbacks()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<Probe>();
        var b = world.CreateObject("b").AddComponent<Probe>();
        // Covers both ways of being off: a is a disabled component on an active object, b an
        // enabled component on an inactive object.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal((0, 0, 0, 0), (a.updates, a.fixedUpdates, a.lateUpdates, a.guis));
        Assert.Equal((0, 0, 0, 0), (b.updates, b.fixedUpdates, b.lateUpdates, b.guis));
        Assert.DoesNotContain(".Start", a.journal);
        // Their fields and methods stay usable.
        a.Ping();
        Assert.Contains(".Ping", a.journal);
        a.Enabled = true;
        world.Step(0.02f);
        // Start was held back, not lost: it comes in the first Step after enabling, and the same
        // Step already delivers one Update.
        Assert.Contains(".Start", a.journal);
        Assert.Equal(1, a.updates);
    }

    [Fact]
    public void Disabling_calls_on_disable_and_re_enabling_does_not_start_twice()
    {
        var world = new World();
        var p = world.CreateObject("a").AddComponent<Probe>();
        world.Step(0.02f);
        // No Step lies between the two assignments, so a check of the flag once a frame would see
        // no change. The single OnDisable and the second OnEnable need the change to be noticed
        // when it is set.
        p.Enabled = false;
        p.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(1, p.journal.Count(j => j == ".Start"));
        Assert.Equal(2, p.journal.Count(j => j == ".OnEnable"));
        Assert.Equal(1, p.journal.Count(j => j == ".OnDisable"));
    }

    [Fact]
    public void Two_worlds_run_side_by_side_with_their_own_singles()
    {
        var key = new SingleKey<GameObject>("hero");
        var w1 = new World();
        var h1 = w1.CreateObject("h1");
        w1.SetSingle(key, h1);
        var w2 = new World();
        // The same key finds nothing here because the value is held by the world and not by the
        // key.
        Assert.Null(w2.GetSingle(key));
        // World.Current is the world built last until another one steps; the Step of w1 below
        // makes w1 current again.
        Assert.Same(w2, World.Current);
        w1.Step(0.02f);
        Assert.Same(w1, World.Current);
        Assert.Same(h1, World.Current.GetSingle(key));
    }
}
