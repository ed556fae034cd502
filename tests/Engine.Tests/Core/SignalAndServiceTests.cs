/*
 * Covers two ways for parts of the engine to reach each other: signals, which call a list of
 * listeners, and service slots, which hold one provider per interface and world. A Signal is built
 * without a world, so its listener errors are handled by the current world, the one built last in
 * these tests. Both drop a component once it is destroyed, and the tests let a Step pass after
 * Destroy before they check that.
 */
namespace Silkfang.Engine.Tests;

public class SignalTests
{
    sealed class Listener : Component
    {
        public readonly List<int> heard = new();
        public void Hear(int v) => heard.Add(v);
    }

    [Fact]
    public void Every_listener_hears_in_the_order_added_and_a_removed_one_no_more()
    {
        var signal = new Signal<int>("Test");
        var order = new List<string>();
        Action<int> a = v => order.Add("a" + v), b = v => order.Add("b" + v), c = v => order.Add("c" + v);
        signal.Add(a);
        signal.Add(b);
        signal.Add(c);
        signal.Raise(1);
        Assert.True(signal.Remove(b));
        // The listener is already gone, so a second removal reports false and leaves the list as
        // it is.
        Assert.False(signal.Remove(b));
        signal.Raise(2);
        Assert.Equal(new[] { "a1", "b1", "c1", "a2", "c2" }, order);
        Assert.Equal(2, signal.Count);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_raise_take_effect_at_once_for_removal_and_next_time_for_adding()
    {
        var signal = new Signal();
        var order = new List<string>();
        Action late = () => order.Add("late");
        // Declared empty first because the lambda below captures the variable; it is assigned
        // before the first Raise, which is when the lambda reads it.
        Action? second = null;
        Action first = () =>
        {
            order.Add("first");
            // In the first raise, second is still waiting for its turn and must be skipped. In the
            // second raise it is no longer in the list, so the call finds nothing to remove.
            signal.Remove(second!);
            signal.Add(late);
        };
        second = () => order.Add("second");
        signal.Add(first);
        signal.Add(second);

        signal.Raise();
        Assert.Equal(new[] { "first" }, order);
        order.Clear();
        signal.Raise();
        // The late listener added by the first raise hears this one; the copy added now hears the next.
        Assert.Equal(new[] { "first", "late" }, order);
        // One entry for first and two for late: the same delegate added twice is kept twice.
        Assert.Equal(3, signal.Count);
    }

    [Fact]
    public void A_listener_on_a_destroyed_component_is_skipped_and_dropped()
    {
        var world = new World();
        var signal = new Signal<int>();
        var kept = world.CreateObject("Kept").AddComponent<Listener>();
        var gone = world.CreateObject("Gone").AddComponent<Listener>();
        // The delegate's target is the Listener component itself, which ties the entry in the
        // signal to an object that can be destroyed.
        signal.Add(kept.Hear);
        signal.Add(gone.Hear);
        signal.Raise(1);
        world.Destroy(gone.GameObject);
        world.Step(0.02f);

        signal.Raise(2);
        Assert.Equal(new[] { 1, 2 }, kept.heard);
        Assert.Equal(new[] { 1 }, gone.heard);
        // Nobody called Remove; the count falls to one because the raise dropped the dead
        // listener.
        Assert.Equal(1, signal.Count);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear_when_the_world_goes_on_after_errors()
    {
        // With rethrowing off, a listener's exception goes to this world's log and its
        // ExceptionCount, and the raise carries on with the next listener.
        var world = new World { RethrowExceptions = false };
        var signal = new Signal<int>("FighterDied");
        var heard = new List<int>();
        signal.Add(_ => throw new InvalidOperationException("broken listener"));
        signal.Add(heard.Add);

        signal.Raise(7);

        Assert.Equal(new[] { 7 }, heard);
        // The signal's name goes into the log line, so the entry says which signal had the broken
        // listener.
        Assert.Contains(world.Log.Lines, l => l.Contains("listener of FighterDied") && l.Contains("broken listener"));
        Assert.Equal(1, world.ExceptionCount);
    }

    [Fact]
    public void A_throwing_listener_fails_a_headless_world_loudly()
    {
        // The world is not used by name but is needed: building it makes it current, and with its
        // default settings a listener's exception is thrown on, wrapped in an
        // EngineCallbackException.
        _ = new World();
        var signal = new Signal<int>("HitLanded");
        signal.Add(_ => throw new InvalidOperationException("broken listener"));
        var ex = Assert.Throws<EngineCallbackException>(() => signal.Raise(1));
        Assert.Contains("listener of HitLanded", ex.Message);
    }

    [Fact]
    public void Raising_with_listeners_allocates_nothing()
    {
        var world = new World();
        var one = new Signal<int>();
        var two = new Signal<object, int>();
        var none = new Signal();
        var listener = world.CreateObject("L").AddComponent<Listener>();
        int sum = 0;
        one.Add(listener.Hear);
        one.Add(v => sum += v);
        two.Add((o, v) => sum += v);
        none.Add(() => sum++);
        // Hear runs 1001 times, once in the warm-up and 1000 times in the loop, so room for 2000
        // keeps the growth of the list out of the measurement.
        listener.heard.Capacity = 2000;
        // Created before measuring and used for every raise, so the loop makes no object of its
        // own.
        var payload = new object();
        // Warm up the calls once so no first-call work is counted.
        one.Raise(0); two.Raise(payload, 0); none.Raise();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            one.Raise(i);
            two.Raise(payload, i);
            none.Raise();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the lambdas really ran: 499500 from each of the two value signals and 1001
        // from the one without a value give 1000001.
        Assert.True(sum > 0);
    }
}

public class ServiceSlotTests
{
    interface IScore { int Points { get; } }

    /// <summary>
    /// Offers itself once, in Awake, and ignores the answer, so a keeper that finds the slot taken
    /// stays outside it without an error.
    /// </summary>
    sealed class ScoreKeeper : Component, IScore
    {
        public int Points => 5;
        protected override void Awake() => World.Services.Slot<IScore>().TryProvide(this);
    }

    /// <summary>
    /// An implementation that is no component: it has no lifetime in a world, so it leaves a slot
    /// only by Withdraw or by being replaced.
    /// </summary>
    sealed class Plain(int points) : IScore
    {
        public int Points { get; } = points;
    }

    [Fact]
    public void A_slot_resolved_before_its_provider_exists_sees_the_provider_once_it_comes()
    {
        var world = new World();
        var slot = world.Services.Slot<IScore>();
        Assert.Null(slot.Value);
        Assert.Null(world.Services.Get<IScore>());

        // Awake runs inside AddComponent here, so the slot is filled without a Step.
        var keeper = world.CreateObject("Keeper").AddComponent<ScoreKeeper>();

        // A slot is one lasting object per interface and world, so code may fetch it early, keep
        // it and read Value later.
        Assert.Same(slot, world.Services.Slot<IScore>());
        Assert.Same(keeper, slot.Value);
        Assert.Same(keeper, world.Services.Get<IScore>());
    }

    [Fact]
    public void The_first_provider_keeps_the_slot_until_it_is_destroyed_then_the_next_one_takes_it()
    {
        var world = new World();
        var slot = world.Services.Slot<IScore>();
        var first = world.CreateObject("First").AddComponent<ScoreKeeper>();
        var second = world.CreateObject("Second").AddComponent<ScoreKeeper>();
        Assert.Same(first, slot.Value);

        world.Destroy(first.GameObject);
        world.Step(0.02f);
        // The slot does not fall back to second, which made its one attempt while first held the
        // place. It stays empty until somebody offers again, as third does in its Awake.
        Assert.Null(slot.Value);
        Assert.False(slot.HasValue);

        var third = world.CreateObject("Third").AddComponent<ScoreKeeper>();
        Assert.Same(third, slot.Value);
        Assert.NotSame(second, slot.Value);
    }

    [Fact]
    public void Provide_replaces_withdraw_leaves_only_for_its_own_provider()
    {
        var world = new World();
        var slot = world.Services.Slot<IScore>();
        var a = new Plain(1);
        var b = new Plain(2);
        Assert.True(slot.TryProvide(a));
        Assert.False(slot.TryProvide(b));
        // Offering the provider that already holds the slot counts as success, while b was refused
        // just before.
        Assert.True(slot.TryProvide(a));
        // Set replaces whoever holds the slot, unlike TryProvide, which gives way to the present
        // holder.
        world.Services.Set<IScore>(b);
        Assert.Same(b, slot.Value);
        // By now a has been replaced, so its withdrawal must not empty a slot that belongs to b.
        slot.Withdraw(a);
        Assert.Same(b, slot.Value);
        slot.Withdraw(b);
        Assert.Null(slot.Value);
    }

    [Fact]
    public void Each_world_has_its_own_services_and_shared_objects()
    {
        var w1 = new World();
        var w2 = new World();
        w1.Services.Set<IScore>(new Plain(1));
        Assert.Null(w2.Services.Get<IScore>());
        // The first call creates the list and the second returns the same one; the next line shows
        // that another world gets its own.
        Assert.Same(w1.Services.GetOrAdd<List<int>>(), w1.Services.GetOrAdd<List<int>>());
        Assert.NotSame(w1.Services.GetOrAdd<List<int>>(), w2.Services.GetOrAdd<List<int>>());
    }
}
