/*
 * Times a frame in which two separate groups of AI run in one world. Setup lays out a distant grid
 * of walkers, each with its own four waypoints, and a ring of allies around the hero facing a ring
 * of targets. The allies share one attack template and have the hero as master. Setup plays 240
 * frames (four seconds) before Frame continues the same world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Benchmarks;

/// <summary>
/// One frame of a busy field: 200 idle monsters walking waypoints far from the hero, and 20 allies of the hero
/// going for 20 monsters standing near it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PatrolBench
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = world.CreateObject("Hero");
        hero.Tag = Tags.Player;
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<CharacterController>();
        var sting = world.CreateTemplate("Sting");
        sting.AddComponent<BulletStatusC>();
        sting.AddComponent<DestroyObjectC>().duration = 0.1f;
        using (world.Batch())
        {
            for (int i = 0; i < 200; i++)
            {
                // Rows of 20 at 8-unit spacing: walker 0 stands at (100, 100) and walker 199 at
                // (252, 172), so even the nearest is about 141 units from the hero.
                var home = new Vector3(100 + (i % 20) * 8, 1, 100 + (i / 20) * 8);
                var go = world.CreateObject("Walker" + i);
                go.Transform.Position = home;
                go.AddComponent<CharacterController>();
                go.AddComponent<StatusC>().immortal = true;
                go.AddComponent<AIsetC>().TagDetection = Tags.Player;
                var patrol = go.AddComponent<PatrollingAiWaypointC>();
                patrol.idleDuration = 0.5f;
                patrol.waypoints = new Transform?[4];
                for (int w = 0; w < 4; w++)
                {
                    var p = world.CreateObject("Point" + i + "-" + w);
                    // The offsets for w = 0 to 3 are (0, 0), (3, 0), (3, 3) and (0, 3), so the
                    // points taken in order trace a 3-unit square starting at home.
                    p.Transform.Position = home + new Vector3(w is 1 or 2 ? 3 : 0, 0, w >= 2 ? 3 : 0);
                    patrol.waypoints[w] = p.Transform;
                }
            }
            for (int i = 0; i < 20; i++)
            {
                // Twenty steps of 0.314 make about 6.28 radians, one full circle. Ally and target
                // i share the angle at radii 2 and 9, so each ally starts 7 units from its own
                // target.
                float a = i * 0.314f;
                var target = world.CreateObject("Dummy" + i);
                target.Tag = Tags.Enemy;
                target.Transform.Position = new Vector3(MathF.Cos(a) * 9, 1, MathF.Sin(a) * 9);
                // Targets that cannot die keep the allies occupied for the whole measurement.
                target.AddComponent<StatusC>().immortal = true;
                var go = world.CreateObject("Ladybird" + i);
                go.Transform.Position = new Vector3(MathF.Cos(a) * 2, 1, MathF.Sin(a) * 2);
                go.AddComponent<CharacterController>();
                go.AddComponent<StatusC>().immortal = true;
                var ally = go.AddComponent<AIfriendC>();
                ally.master = hero.Transform;
                ally.attackPrefab = sting;
            }
        }
        for (int i = 0; i < 240; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
