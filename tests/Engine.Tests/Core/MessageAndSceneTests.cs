/*
 * Tests three things: messages sent to an object by method name, scene switching, and the cost of
 * repeated messages. SendMessage calls the matching public methods on the components at once, so
 * those tests need no Step. Scenes are registered as builder functions; LoadNow builds one
 * immediately, while Load only asks for the switch, which then happens within the next Step.
 */
namespace Silkfang.Engine.Tests;

public class MessageTests
{
    /// <summary>
    /// A second kind of receiver beside Probe: its Hit takes a float where Probe's takes an int,
    /// and its private Secret must not be reachable by name.
    /// </summary>
    public sealed class Other : Component
    {
        public readonly List<string> got = new();
        public void Ping() => got.Add("Ping");
        public void Hit(float amount) => got.Add($"Hit({amount})");
        void Secret() => got.Add("Secret");
        public void Touch() => Secret();
    }

    [Fact]
    public void Messages_reach_every_component_with_that_method_at_once()
    {
        var world = new World();
        var go = world.CreateObject("target");
        var p = go.AddComponent<Probe>();
        var o = go.AddComponent<Other>();
        p.Enabled = false; // disabled components still hear messages
        go.SendMessage("Ping");
        // One int argument has to suit both Hit methods; for Other it is converted to 5f, which
        // prints as "5".
        go.SendMessage("Hit", 5);
        // The Probe's journal also holds lifecycle entries such as ".Awake", so it is filtered
        // down to the messages.
        Assert.Equal(new[] { ".Ping", ".Hit(5)" }, p.journal.Where(j => j.Contains("Ping") || j.Contains("Hit")));
        Assert.Equal(new[] { "Ping", "Hit(5)" }, o.got);
    }

    [Theory]
    [InlineData("Nobody")]
    [InlineData("Secret")]   // not public: not a receiver
    [InlineData("")]
    public void No_receiver_is_no_error(string message)
    {
        var world = new World();
        var go = world.CreateObject("target");
        var o = go.AddComponent<Other>();
        go.SendMessage(message, 3);
        Assert.Empty(o.got);
    }

    [Fact]
    public void Zero_argument_receiver_ignores_the_argument()
    {
        var world = new World();
        var o = world.CreateObject("t").AddComponent<Other>();
        // Ping has no parameters, so the argument is dropped and the method still counts as a
        // match.
        o.GameObject.SendMessage("Ping", "unused");
        Assert.Equal(new[] { "Ping" }, o.got);
    }
}

public class SceneTests
{
    [Fact]
    public void Load_replaces_scene_objects_and_keeps_the_kept_ones_with_their_routines()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("One", w => w.CreateObject("one-thing").AddComponent<Probe>());
        world.Scenes.Register("Two", w =>
        {
            foreach (var n in new[] { "x", "y" })
            {
                var p = w.CreateObject(n).AddComponent<Probe>();
                p.label = n;
                // As the builder runs to its end before any Awake, label and journal are in place
                // in time and "x.Awake" lands in the shared list.
                p.journal = journal;
            }
        });
        world.Scenes.LoadNow("One");
        var hero = world.CreateObject("hero").AddComponent<Probe>();
        // The hero is made while scene One is active and would go with the other objects of One at
        // the switch without this call.
        world.DontDestroyOnLoad(hero.GameObject);
        hero.StartRoutine(hero.Ticker("tick"));
        var oneThing = world.Find("one-thing")!;

        Assert.True(world.Scenes.Load("Two"));
        Assert.Equal("One", world.Scenes.ActiveName); // takes effect at the end of the frame
        world.Step(0.02f);
        Assert.Equal("Two", world.Scenes.ActiveName);
        // The index follows the order of registration from zero: One is 0 and Two is 1.
        Assert.Equal(1, world.Scenes.ActiveIndex);
        // The local still holds the reference, so this goes through the == of GameObject, which
        // reports a destroyed object as null. Assert.Null would look at the bare reference and
        // fail.
        Assert.True(oneThing == null);
        Assert.True(hero != null);
        int ticks = hero.journal.Count(j => j == ".tick");
        world.Step(0.02f);
        // Exactly one more tick for one more Step shows that the routine lived through the switch
        // and was neither stopped nor started twice.
        Assert.Equal(ticks + 1, hero.journal.Count(j => j == ".tick"));
        Assert.Equal(new[] { "x.Awake", "y.Awake", "x.Start", "y.Start" },
            journal.Where(j => j.EndsWith("Awake") || j.EndsWith("Start")));
    }

    [Fact]
    public void Unknown_scene_logs_and_changes_nothing()
    {
        var world = new World();
        world.Scenes.Register("Menu", w => w.CreateObject("menu"));
        world.Scenes.LoadNow("Menu");
        Assert.False(world.Scenes.Load("Nowhere"));
        // Only one scene is registered, so index 7 is out of range; it returns false like the
        // unknown name instead of throwing.
        Assert.False(world.Scenes.Load(7));
        world.Step(0.02f);
        Assert.Equal("Menu", world.Scenes.ActiveName);
        Assert.NotNull(world.Find("menu"));
        Assert.Contains("Scene \"Nowhere\" is not registered; load ignored", world.Log.Lines);
    }

    [Fact]
    public void Find_with_tag_sees_active_objects_in_creation_order()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        var c = world.CreateObject("c");
        c.Tag = "Enemy";
        a.Tag = "Enemy";
        b.Tag = "Enemy";
        // The tag was given to c first, yet a is found, because creation order decides and not the
        // order of tagging.
        Assert.Same(a, world.FindWithTag("Enemy"));
        a.SetActive(false);
        Assert.Same(b, world.FindWithTag("Enemy"));
        Assert.Equal(new[] { b, c }, world.FindAllWithTag("Enemy"));
        b.Tag = "Ally";
        // Two reasons to be left out at once: a is inactive and b now has another tag, so c alone
        // remains.
        Assert.Equal(new[] { c }, world.FindAllWithTag("Enemy"));
    }
}

public class MessageLookupTests
{
    sealed class Counter : Component
    {
        public int ticks;
        public void Tick() => ticks++;
    }

    [Fact]
    public void Repeated_messages_allocate_nothing_once_the_lookup_is_cached()
    {
        var world = new World();
        var go = world.CreateObject("target");
        var c = go.AddComponent<Counter>();
        // Warms up a name that has a receiver and one that has none, so that both outcomes are
        // cached before measuring. These 100 ticks and the 1000 below make the 1100 checked later.
        for (int i = 0; i < 100; i++) { go.SendMessage("Tick"); go.SendMessage("Nobody"); }
        // The counter covers the current thread only, so tests running on other threads do not add
        // to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { go.SendMessage("Tick"); go.SendMessage("Nobody"); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1100, c.ticks);
        // A fresh method lookup per call would allocate far more than this over 2000 messages.
        Assert.True(allocated < 1024, $"{allocated} bytes for 2000 messages");
    }
}
