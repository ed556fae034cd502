/*
 * Measures three combat costs in one shared world that Setup fills once. The dummy takes single
 * hits, the shots start in a grid far off on the negative x side, and the crowd stands on the
 * positive side around a poison cloud. Only the projectile benchmark steps the world; the other
 * two call the damage code directly. Template settings are changed before the copies are made, so
 * that the copies start with them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Benchmarks;

/// <summary>Combat hot paths: one resolved hit, a frame of flying projectiles, one area pulse over a crowd.</summary>
[MemoryDiagnoser]
public class HitsBench
{
    [Params(200)]
    public int Projectiles;

    World world = null!;
    StatusC target = null!;
    AreaDamageSkillC area = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var popup = AttackTemplates.Popup(world).Transform;
        using (world.Batch())
        {
            var go = world.CreateObject("Dummy");
            go.Tag = Tags.Enemy;
            target = go.AddComponent<StatusC>();
            target.def = 5;
            for (int i = 0; i < 20; i++)
            {
                var e = world.CreateObject("Crowd" + i);
                e.Tag = Tags.Enemy;
                // Five columns by four rows, 1.5 apart, spanning x 100 to 106 and z 0 to 4.5, so
                // the cloud placed at (103, 0, 2) sits near the middle.
                e.Transform.Position = new Vector3(100 + (i % 5) * 1.5f, 0, (i / 5) * 1.5f);
                var s = e.AddComponent<StatusC>();
                s.maxHealth = 1e9f;
                s.health = int.MaxValue;
                e.AddComponent<SphereCollider>();
            }
        }
        var fireball = AttackTemplates.Fireball(world, popup);
        fireball.GetComponent<BulletShotC>()!.duration = 1e6f;
        for (int i = 0; i < Projectiles; i++)
        {
            var shot = world.Instantiate(fireball, new Vector3(-100 - (i % 20) * 2f, 0, (i / 20) * 2f), Quaternion.Identity);
            shot.GetComponent<BulletStatusC>()!.Setting(10, 10, Tags.Player, null);
        }
        var cloud = AttackTemplates.PoisonCloud(world, popup);
        cloud.GetComponent<AreaDamageSkillC>()!.duration = 0;
        cloud.GetComponent<AbnormalStatAttackC>()!.chance = 0;
        var c = world.Instantiate(cloud, new Vector3(103, 0, 2), Quaternion.Identity);
        c.GetComponent<BulletStatusC>()!.Setting(10, 10, Tags.Player, null);
        c.GetComponent<BulletStatusC>()!.Popup = null;
        area = c.GetComponent<AreaDamageSkillC>()!;
        area.popup = null;
        area.delayPerHit = 1e6f;
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public string ResolveOneHit()
    {
        // Refilled before each hit, or the damage would add up from call to call and later calls
        // would hit a weaker dummy.
        target.health = 1000;
        return target.OnDamage(40, (int)Elementala.Normal);
    }

    [Benchmark]
    public void FrameOfFlyingProjectiles() => world.Step(1f / 60f);

    [Benchmark]
    public void AreaPulseOverTwentyFighters() => area.ApplyDamage();
}
