/*
 * Builds a world with a tagged hero for the patrol, flight and respawn tests and moves its time
 * forward in fixed 60 Hz frames. The seed makes random choices repeatable, and the floor is
 * optional because walkers and falling bodies are also tested without one.
 */
using System.Numerics;
using Silkfang.Engine;

namespace Silkfang.Game.Tests.Ai;

/// <summary>A flat yard with a hero and a few helpers for walkers, flyers and respawners.</summary>
public sealed class PatrolFixture
{
    public const float Frame = 1f / 60f;
    public readonly World world;
    public readonly GameObject hero;

    public PatrolFixture(Vector3 heroAt, int seed = 12345, bool ground = false)
    {
        world = new World(seed: seed);
        if (ground)
        {
            var floor = world.CreateObject("Floor");
            // The box is 1 high and centred at -0.5, so its top lies at height 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        }
        hero = world.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = heroAt;
        // Tall, so monster searches reach it across the heights the tests use.
        hero.AddComponent<CapsuleCollider>().height = 8f;
    }

    public Transform[] Waypoints(params Vector3[] at)
    {
        var list = new Transform[at.Length];
        for (int i = 0; i < at.Length; i++)
        {
            var w = world.CreateObject("Waypoint" + i);
            w.Transform.Position = at[i];
            list[i] = w.Transform;
        }
        return list;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// Fails the test when time runs out. The condition is called once more after the loop, so one
    /// with side effects must tolerate that extra call.
    /// </summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 20f)
    {
        for (int i = 0; i < maxSeconds / Frame && !done(); i++) world.Step(Frame);
        Assert.True(done(), "condition not reached in time");
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
