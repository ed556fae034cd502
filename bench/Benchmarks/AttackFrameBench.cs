/*
 * Builds two worlds that are alike except that in one the hero has triggered a skill aimed at the
 * mouse, then times a frame of each. Build makes both, so a change to the scene reaches both and
 * the gap between the two results stays the cost of aiming. Setup must finish before either
 * benchmark, since each steps its own world further and never rebuilds it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Benchmarks;

/// <summary>One frame of a hero standing ready, and of a hero holding up a ground-skill marker (ray cast each frame).</summary>
[MemoryDiagnoser, MedianColumn]
public class AttackFrameBench
{
    World idle = null!, aiming = null!;

    static World Build(bool aim)
    {
        var world = new World();
        world.Input.UseScripted();
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        for (int i = 0; i < 200; i++)
        {
            var rock = world.CreateObject("Rock" + i);
            // Twenty columns by ten rows, 6 apart: rock 0 lands at x -60, z -30 and rock 199 at x
            // 54, z 24.
            rock.Transform.Position = new Vector3(i % 20 * 6 - 60, 0.5f, i / 20 * 6 - 30);
            rock.AddComponent<BoxCollider>();
        }
        var cam = world.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 10));

        var marker = world.CreateTemplate("Marker");
        marker.AddComponent<Projector>();
        var volume = world.CreateTemplate("Rain");
        volume.AddComponent<BulletStatusC>();

        AttackTriggerC atk;
        using (world.Batch())
        {
            var hero = world.CreateObject("Hero");
            hero.AddComponent<StatusC>();
            hero.AddComponent<Animation>();
            atk = hero.AddComponent<AttackTriggerC>();
            atk.skillAimProjector = marker.Transform;
            atk.skill[0] = new SkillSetting { skillPrefab = volume.Transform, skillAnimation = new AnimationClip("cast", 0.5f), skillSpawn = BSpawnType.AtMouse };
        }
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        // Both worlds run the same twenty frames; the trigger falls halfway, once the hero has run
        // ten of them, and the other ten pass before timing begins.
        if (aim) atk.TriggerSkill(0);
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
        return world;
    }

    [GlobalSetup]
    public void Setup()
    {
        idle = Build(aim: false);
        aiming = Build(aim: true);
    }

    [Benchmark(Baseline = true)]
    public void IdleHeroFrame() => idle.Step(1f / 60f);

    [Benchmark]
    public void AimingHeroFrame() => aiming.Step(1f / 60f);
}
