/*
 * Pins down when destroyed objects and components leave a world and what is left behind. Each test
 * builds its own World, requests a destroy and drives frames with Step, because the request is
 * only carried out at the end of a frame. The C# reference outlives the engine object: it compares
 * equal to null, yet a dead Probe's journal can still be read, which is how the tests count calls
 * after death.
 */
namespace Silkfang.Engine.Tests;

public class DestroyTests
{
    static readonly SingleKey<Probe> heroKey = new("test hero");

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var world = new World();
        var victim = world.CreateObject("victim");
        var p = victim.AddComponent<Probe>();
        bool presentSameFrame = false;
        var killer = world.CreateObject("killer").AddComponent<ActionProbe>();
        // The destroy has to come from inside Update. Requested between frames, it could not show
        // that the victim is still found and alive for the rest of the frame that condemned it.
        killer.onUpdate = () =>
        {
            world.Destroy(victim);
            presentSameFrame = world.Find("victim") is not null && EngineObject.IsAlive(victim);
        };
        world.Step(0.02f);
        Assert.True(presentSameFrame);
        Assert.Contains(".OnDestroy", p.journal);
        Assert.False(EngineObject.IsAlive(p));
        Assert.Null(world.Find("victim"));
        Assert.True(victim == null);
        Assert.True(p == null);
    }

    /// <summary>
    /// Objects and components destroyed in a scattered order over several frames (the oldest, the newest, ones
    /// added meanwhile, lone components): the world keeps exactly the survivors, in creation order, and every
    /// survivor is called once per frame in each phase, no more, no less.
    /// </summary>
    [Fact]
    public void SurvivorsOfScatteredDestroysKeepTheirOrderAndTheirCalls()
    {
        var world = new World();
        var probes = new List<Probe>();
        void Add(string name)
        {
            var p = world.CreateObject(name).AddComponent<Probe>();
            p.label = name;
            probes.Add(p);
        }
        for (int i = 0; i < 30; i++) Add("o" + i);
        world.Step(0.02f);
        // The numbers index probes, which match the object names. 30, 31 and 32 do not exist at
        // the start: each is added by one wave and destroyed by the next.
        int[][] waves = [[0, 29, 14], [1, 2, 3, 28, 30], [15, 31], [5, 32]];
        for (int wave = 0; wave < waves.Length; wave++)
        {
            foreach (int i in waves[wave]) world.Destroy(probes[i].GameObject);
            Add("o" + probes.Count);
            // A lone component goes while its object stays.
            var extra = probes[6 + wave].GameObject.AddComponent<Probe>();
            world.Destroy(extra);
            world.Step(0.02f);
        }
        var live = probes.Where(p => EngineObject.IsAlive(p)).ToList();
        Assert.Equal(live.Select(p => p.GameObject), world.Objects);
        // The survivors have lived for different numbers of frames, so the counters are zeroed to
        // make three calls per phase the right answer for old and new alike.
        foreach (var p in live) p.updates = p.lateUpdates = p.guis = 0;
        for (int f = 0; f < 3; f++) world.Step(0.02f);
        Assert.All(live, p => Assert.Equal((3, 3, 3), (p.updates, p.lateUpdates, p.guis)));
        // 30 objects plus one per wave make 34; the waves remove 3 + 5 + 2 + 2 = 12, leaving 22.
        Assert.Equal(34 - 12, live.Count);
    }

    [Fact]
    public void Delayed_destroy_waits_that_much_game_time()
    {
        var world = new World();
        var go = world.CreateObject("bomb");
        world.Destroy(go, 1f);
        // 49 frames of 0.02 make 0.98 s, just short of the delay; the next frame reaches 1 s and
        // must be the one that destroys.
        for (int i = 0; i < 49; i++) world.Step(0.02f);
        Assert.True(go != null);
        world.Step(0.02f);
        Assert.True(go == null);
    }

    [Fact]
    public void Delayed_destroy_stalls_while_time_is_stopped()
    {
        var world = new World();
        var go = world.CreateObject("bomb");
        world.Destroy(go, 0.1f);
        world.Time.TimeScale = 0;
        // One second of real frame time passes, ten times the delay, but at scale 0 none of it
        // counts as game time.
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        Assert.True(go != null);
    }

    [Fact]
    public void Children_and_their_routines_go_with_the_parent()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        p.StartRoutine(p.Ticker("tick"));
        world.Step(0.02f);
        world.Destroy(parent);
        world.Step(0.02f);
        // Counted once the parent is gone, so ticks from the routine's start and its last living
        // frame are allowed; only a later one fails the test.
        int ticks = p.journal.Count(j => j == ".tick");
        world.Step(0.02f);
        Assert.True(child == null);
        Assert.Equal(ticks, p.journal.Count(j => j == ".tick"));
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Single_instances_to_a_destroyed_object_read_as_absent()
    {
        var world = new World();
        var hero = world.CreateObject("hero").AddComponent<Probe>();
        world.SetSingle(heroKey, hero);
        Assert.Same(hero, world.GetSingle(heroKey));
        world.Destroy(hero.GameObject);
        world.Step(0.02f);
        // Nobody cleared the key: the lookup itself must treat a dead instance as no instance.
        Assert.Null(world.GetSingle(heroKey));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var world = new World();
        var go = world.CreateObject("o");
        var a = go.AddComponent<Probe>();
        var b = go.AddComponent<Probe>();
        world.Destroy(a);
        world.Step(0.02f);
        Assert.True(a == null);
        // Both components have the same type, so the lookup must pass over the dead first one and
        // return the second.
        Assert.Same(b, go.GetComponent<Probe>());
        Assert.Equal(1, b.updates);
    }
}

/// <summary>
/// Runs a delegate from Update, letting a test act in the middle of a frame; with no delegate set
/// it does nothing.
/// </summary>
public sealed class ActionProbe : Component
{
    public Action? onUpdate;
    protected override void Update() => onUpdate?.Invoke();
}
