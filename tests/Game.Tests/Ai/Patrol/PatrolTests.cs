/*
 * Checks how walkers patrol: random walks, ordered and random waypoints, villagers, and a guide
 * that waits for the hero. Tests build a walker alone or beside an AIsetC brain in a
 * PatrolFixture, step the world and compare the state, wait and headToPoint of the walker. With a
 * brain present the patrol advances only while that brain is idle; without one it walks on its
 * own. The hero usually starts 80 units away, so it is noticed only when a test moves it closer.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Ai;

public class PatrolTests
{
    /// <summary>
    /// The clips are given to the brain alone, which lets a test see the patrol take them over from
    /// there.
    /// </summary>
    static (AIsetC ai, T patrol) PatrollingMonster<T>(PatrolFixture f, Action<T>? setup = null) where T : PatrolWalker, new()
    {
        AIsetC ai;
        T patrol;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Beetle");
            go.AddComponent<StatusC>();
            ai = go.AddComponent<AIsetC>();
            ai.TagDetection = "Player";
            ai.idleAnimation = AnimationClip.Idle("beetle-idle");
            ai.movingAnimation = AnimationClip.Run("beetle-run");
            patrol = go.AddComponent<T>();
            setup?.Invoke(patrol);
        }
        return (ai, patrol);
    }

    [Fact]
    public void Random_patrol_stands_turns_to_a_whole_degree_walks_and_stands_again()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var (ai, patrol) = PatrollingMonster<PatrollingAiC>(f);
        f.Run(1.9f);
        Assert.Equal(PatrolWalker.Standing, patrol.state);
        // The checks at 1.9 s and 2.05 s bracket a stand of two seconds.
        f.Run(0.15f);
        Assert.Equal(PatrolWalker.RandomWalk, patrol.state);
        float yaw = patrol.Transform.EulerAngles.Y;
        // The random turn is in whole degrees, so rounding the yaw must not change it beyond the
        // small error of converting from a rotation.
        Assert.Equal(MathF.Round(yaw), yaw, 2);
        Assert.Same(ai.idleAnimation, patrol.idleAnimation); // clips come from the brain
        var from = patrol.Transform.Position;
        f.Run(2.8f);
        Assert.Equal(PatrolWalker.RandomWalk, patrol.state);
        f.Run(0.3f);
        Assert.Equal(PatrolWalker.Standing, patrol.state);
        // The start was read up to 0.05 s into the walk, which is worth 0.2 units at 4 u/s. That
        // is why as little as 11.8 passes for a walk of 12.
        Assert.InRange(Vector3.Distance(from, patrol.Transform.Position), 11.8f, 12.2f); // 3 s at 4 u/s
    }

    public static TheoryData<string> PatrolKinds => new() { nameof(PatrollingAiC), nameof(PatrollingAiWaypointC) };

    [Theory]
    [MemberData(nameof(PatrolKinds))]
    public void Noticing_the_hero_suspends_the_patrol_and_idle_resumes_it_where_it_was(string kind)
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        // The two calls return tuples with different patrol types, and the cast gives both
        // branches one common type.
        var (ai, patrol) = kind == nameof(PatrollingAiC)
            ? ((AIsetC, PatrolWalker))PatrollingMonster<PatrollingAiC>(f)
            : PatrollingMonster<PatrollingAiWaypointC>(f);
        f.Run(2.5f);
        Assert.Equal(PatrolWalker.RandomWalk, patrol.state); // no waypoints: random walks for both
        ai.speed = 0; // the chase itself must not blur the patrol's footprint
        f.hero.Transform.Position = patrol.Transform.Position + new Vector3(0, 0, 5);
        f.world.Step(PatrolFixture.Frame);
        Assert.Equal(AIState.Moving, ai.followState);
        var (state, wait, at) = (patrol.state, patrol.wait, patrol.Transform.Position);
        // About half a second of the 3 s walk is used up by now. Two more seconds would plainly
        // show in wait and position if the patrol were still running.
        f.Run(2f);
        Assert.Equal((state, wait), (patrol.state, patrol.wait));
        Assert.Equal(at, patrol.Transform.Position);

        f.world.Destroy(f.hero); // target gone: the brain goes back to Idle
        f.Run(0.2f);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.Equal(PatrolWalker.RandomWalk, patrol.state);
        // wait grows only by the time since the brain went idle, at most about 0.2 s, and not by
        // the 2 s of the interruption.
        Assert.InRange(patrol.wait, wait + 0.1f, wait + 0.25f);
    }

    [Fact]
    public void Freeze_all_stands_the_random_patrol_but_only_holds_the_waypoint_walk()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var (_, random) = PatrollingMonster<PatrollingAiC>(f);
        var (_, waypoint) = PatrollingMonster<PatrollingAiWaypointC>(f);
        f.Run(2.5f);
        // State 1 is RandomWalk, which both kinds reach after 2.5 s when they have no waypoints.
        Assert.Equal((1, 1), (random.state, waypoint.state));
        float held = waypoint.wait;
        StoryGlobals.For(f.world).freezeAll = true;
        f.Run(0.5f);
        // The random patrol drops its walk and starts over from a stand with wait 0, while the
        // waypoint walker keeps state and wait and can go on from the same moment.
        Assert.Equal((0, 0f), (random.state, random.wait));
        Assert.Equal((1, held), (waypoint.state, waypoint.wait));
    }

    /// <summary>Records the waypoint picked at each new walk.</summary>
    static List<Transform> Visits(PatrolFixture f, WaypointWalker walker, int count)
    {
        var seen = new List<Transform>();
        int last = walker.state;
        // A visit is counted when the state changes to ToWaypoint, so the walker must be seen
        // standing between two walks; the short idle that Walker sets provides for that. The extra
        // call RunUntil makes at the end adds nothing, because last already holds the current
        // state.
        f.RunUntil(() =>
        {
            if (walker.state == PatrolWalker.ToWaypoint && last != PatrolWalker.ToWaypoint) seen.Add(walker.headToPoint!);
            last = walker.state;
            return seen.Count >= count;
        }, 60f);
        return seen;
    }

    static T Walker<T>(PatrolFixture f, Transform?[] waypoints, bool random, float idle = 0.1f) where T : WaypointWalker, new()
    {
        T w;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Walker");
            w = go.AddComponent<T>();
            w.waypoints = waypoints;
            w.randomWaypoints = random;
            w.speed = 6f;
            w.idleDuration = idle;
        }
        return w;
    }

    [Fact]
    public void Waypoints_in_order_wrap_around_and_empty_slots_are_passed_over()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var p = f.Waypoints(new(3, 0, 0), new(3, 0, 3), new(0, 0, 3));
        var walker = Walker<PatrollingAiWaypointC>(f, new Transform?[] { p[0], null, p[1], p[2] }, random: false);
        // Seven visits over three usable waypoints show the wrap twice. The seventh walk has only
        // just been picked, so the walker is still beside p[2], the end of the sixth.
        var seen = Visits(f, walker, 7);
        Assert.Equal(new[] { p[0], p[1], p[2], p[0], p[1], p[2], p[0] }, seen);
        // Each walk ended on its waypoint before the next began.
        Assert.InRange(PatrolFixture.Flat(walker.Transform.Position, p[2].Position), 0f, PatrolWalker.ArriveDistance + 0.01f);
    }

    [Fact]
    public void Random_waypoints_can_pick_the_same_one_twice_running()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var p = f.Waypoints(new(2, 0, 0), new(-2, 0, 0), new(0, 0, 2));
        var walker = Walker<NPCPatrollingC>(f, p, random: true, idle: 5f);
        // One frame lets the walker start up. After it the world stands still and the picks are
        // made by direct calls, so no walking takes part.
        f.world.Step(PatrolFixture.Frame);
        var seen = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            walker.RandomWaypoint();
            Assert.Equal(PatrolWalker.ToWaypoint, walker.state);
            seen.Add(walker.headToPoint!);
        }
        Assert.All(seen, w => Assert.Contains(w, p));
        // Zip pairs each pick with the next one. With even odds among three points, 40 picks
        // without a single repeat would have a chance of roughly one in seven million, and the
        // fixed seed gives the same picks on every run.
        Assert.Contains(seen.Zip(seen.Skip(1)), pair => pair.First == pair.Second);
        Assert.Equal(3, seen.Distinct().Count());
    }

    [Fact]
    public void A_walker_with_its_default_empty_slots_wanders_instead_of_crashing()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        NPCPatrollingC npc;
        using (f.world.Batch()) npc = f.world.CreateObject("Villager").AddComponent<NPCPatrollingC>();
        // The slots exist but hold nothing, so a check of the array length alone would send the
        // walker towards a null waypoint.
        Assert.Equal(3, npc.waypoints.Length);
        f.Run(2.1f);
        Assert.Equal(PatrolWalker.RandomWalk, npc.state);
    }

    [Fact]
    public void Villager_waypoints_under_the_walker_stay_put_and_freeze_stands_it()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        NPCPatrollingC npc;
        Transform a, b;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Villager");
            a = f.world.CreateObject("A").Transform;
            b = f.world.CreateObject("B").Transform;
            // Passing false keeps the local values. The walker stands at the origin, so these
            // local positions are the world positions as well.
            a.SetParent(go.Transform, false);
            b.SetParent(go.Transform, false);
            a.LocalPosition = new Vector3(4, 0, 0);
            b.LocalPosition = new Vector3(0, 0, 4);
            npc = go.AddComponent<NPCPatrollingC>();
            npc.waypoints = new Transform?[] { a, b };
            npc.randomWaypoints = false;
            npc.idleDuration = 0f;
        }
        f.Run(1f);
        // Waypoints still attached to the walker would move along with it and could never be
        // reached. They must therefore be detached and keep their world positions while it walks.
        Assert.Equal((new Vector3(4, 0, 0), new Vector3(0, 0, 4)), (a.Position, b.Position));
        Assert.Null(a.Parent);
        npc.freeze = true;
        var at = npc.Transform.Position;
        f.Run(0.5f);
        Assert.Equal((PatrolWalker.Standing, at), (npc.state, npc.Transform.Position));
    }

    [Fact]
    public void Guide_walks_on_while_the_hero_keeps_up_and_waits_while_it_lags()
    {
        var f = new PatrolFixture(new Vector3(0, 0, -5));
        // The guide starts at the origin, 5 units ahead of the hero. At the first waypoint it is
        // 15 units away from it, still under the limit of 25, so this leg runs without a stop.
        var p = f.Waypoints(new(0, 0, 10), new(10, 0, 10), new(10, 0, 0));
        PatrollingAiWaypointC guide;
        PlayerAhead ahead;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Firefly");
            var clips = go.AddComponent<Animation>();
            clips.AddClip(AnimationClip.Idle("firefly-hover"));
            clips.AddClip(AnimationClip.Walk("firefly-glide"));
            guide = go.AddComponent<PatrollingAiWaypointC>();
            guide.idleAnimation = clips.GetClip("firefly-hover");
            guide.movingAnimation = clips.GetClip("firefly-glide");
            guide.waypoints = p;
            guide.speed = 5f;
            ahead = go.AddComponent<PlayerAhead>();
        }
        // No brain beside it: a guide is never hostile and walks as if always idle.
        Assert.NotEqual("Enemy", guide.Tag);
        f.Run(0.1f);
        Assert.Equal(0f, guide.idleDuration); // the hero is near: no stop at waypoints
        Assert.Same(p[0], guide.headToPoint);
        Assert.True(guide.GetComponent<Animation>()!.IsPlaying("firefly-glide"));
        f.RunUntil(() => guide.headToPoint == p[1]);
        // A walker without a brain is a valid setup here and must not fill the log with warnings.
        Assert.DoesNotContain(f.world.Log.Lines, l => l.Contains("Firefly"));

        f.hero.Transform.Position = guide.Transform.Position + new Vector3(0, 0, -30);
        f.world.Step(PatrolFixture.Frame);
        // Past 25 units the walker is switched off and its idle time goes from 0 to 2, so the
        // guide holds its place at once, even in the middle of a leg.
        Assert.Equal((false, 2f), (guide.Enabled, guide.idleDuration));
        var waitingAt = guide.Transform.Position;
        f.Run(1f);
        Assert.Equal(waitingAt, guide.Transform.Position);

        // Exactly 25 away changes nothing.
        f.hero.Transform.Position = guide.Transform.Position + new Vector3(0, 0, -25);
        f.Run(0.5f);
        // The guide was waiting before, so at exactly 25 it goes on waiting. Only a distance below
        // the limit starts it again.
        Assert.False(guide.Enabled);

        f.hero.Transform.Position = guide.Transform.Position + new Vector3(0, 0, -3);
        f.world.Step(PatrolFixture.Frame);
        Assert.Equal((true, 0f), (guide.Enabled, guide.idleDuration));
        f.RunUntil(() => guide.headToPoint == p[2]);
        // Heading for p[0] again shows that the route wraps after the wait and that no waypoint
        // was lost through it.
        f.RunUntil(() => guide.headToPoint == p[0], 10f);
    }
}

public class PatrolLongFrameTests
{
    [Fact]
    public void A_walker_on_long_frames_still_arrives_instead_of_hopping_across_its_waypoint()
    {
        // 10 u/s on 0.1 s frames is a 1-unit stride; 2.5 away it would land 0.5 short, then 0.5 past, for ever.
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        // The second waypoint lies far off in the opposite direction. Arrival can then be read
        // from headToPoint switching to it, without measuring the position.
        var p = f.Waypoints(new(0, 0, 2.5f), new(0, 0, -40));
        PatrollingAiWaypointC walker;
        using (f.world.Batch())
        {
            walker = f.world.CreateObject("Walker").AddComponent<PatrollingAiWaypointC>();
            walker.waypoints = p;
            walker.speed = 10f;
            walker.idleDuration = 0f;
        }
        f.world.Step(0.1f);
        Assert.Same(p[0], walker.headToPoint);
        // Three strides of 1 unit are enough to cover 2.5, so ten frames leave a wide margin. A
        // walker that keeps hopping across would still head for p[0] when the loop ends and fail
        // the last check.
        for (int i = 0; i < 10 && walker.headToPoint == p[0]; i++) f.world.Step(0.1f);
        Assert.Same(p[1], walker.headToPoint);
    }
}
