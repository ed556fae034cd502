/*
 * Times one frame of a crowd fight that never runs down. Setup puts the hero on a wide ground box,
 * builds one attack template that all the monsters share, and creates the monsters around the hero
 * in a batch. It then plays 120 frames, so Frame starts from a fight under way and continues it on
 * each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;

namespace Silkfang.Benchmarks;

/// <summary>One frame of 200 monsters chasing and striking one hero on a flat field.</summary>
[MemoryDiagnoser]
public class MonstersBench
{
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = world.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<CharacterController>();
        // The hero and the monsters are immortal, so deaths do not shrink the load between
        // measurements.
        hero.AddComponent<StatusC>().immortal = true;
        var attack = world.CreateTemplate("Claw");
        attack.AddComponent<SphereCollider>().isTrigger = true;
        attack.AddComponent<BulletStatusC>();
        attack.AddComponent<DestroyObjectC>().duration = 0.3f;
        using (world.Batch())
        {
            for (int i = 0; i < 200; i++)
            {
                // Each monster is turned about 137.5 degrees from the one before, and the radius
                // cycles from 4 to 9: i = 7 gives r = 5.
                float a = i * 2.39996f, r = 4 + (i % 6);
                var go = world.CreateObject("Beetle" + i);
                go.Transform.Position = new Vector3(MathF.Cos(a) * r, 1, MathF.Sin(a) * r);
                go.AddComponent<CharacterController>();
                go.AddComponent<StatusC>().immortal = true;
                var ai = go.AddComponent<AIsetC>();
                ai.TagDetection = "Player";
                ai.bulletPrefab = attack;
            }
        }
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
