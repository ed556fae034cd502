/*
 * Checks monster timing and choices: combos, idle patrol, switching between close and long range,
 * periodic skills, and a crowd chasing one hero. Most tests place the hero through MonsterFixture,
 * configure one monster in a setup callback, run for a set time and compare states or logged
 * spawns. The distance between hero and monster picks the case, so several tests set the monster's
 * speed to zero to keep it fixed. The crowd test builds its own world and looks only for faults
 * and idle monsters.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Ai;

public class MonsterAdvancedTests
{
    [Fact]
    public void Combo_spawns_on_each_step_then_rests_and_restarts()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) =>
            a.attackAnimation = new[] { AnimationClip.Attack("a1"), AnimationClip.Attack("a2"), AnimationClip.Attack("a3") });
        f.RunUntil(() => ai.attacking);
        double t0 = f.world.Time.GameTime;
        f.Run(2.4f);
        var times = f.spawns.Select(s => Math.Round(s.time - t0, 2)).ToArray();
        // Strikes come 0.3 s after the attack starts and then 0.6 s apart. The gap before the
        // fourth is 0.8 s, as the combo has ended and a new one begins after a rest.
        Assert.Equal(new[] { 0.3, 0.9, 1.5, 2.3 }, times);
    }

    [Fact]
    public void A_target_that_steps_well_back_restarts_the_combo()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) =>
            a.attackAnimation = new[] { AnimationClip.Attack("a1"), AnimationClip.Attack("a2"), AnimationClip.Attack("a3") });
        f.RunUntil(() => ai.attacking);
        // The first strike falls at 0.3 s and the second at 0.9 s, so the hero steps back between
        // the two.
        f.Run(0.35f);
        Assert.Equal(1, ai.c);
        f.hero.Transform.Position = new Vector3(0, 0, 2.6f); // more than 2 + 0.55 from the monster
        // The run ends at about 0.65 s, before the second strike would have been due, so the
        // monster has broken off and not merely finished.
        f.Run(0.3f);
        Assert.Equal(0, ai.c);
        Assert.Equal(AIState.Moving, ai.followState);
    }

    [Fact]
    public void Wandering_patrol_turns_and_walks_while_idle()
    {
        // At 60 units the hero is too far off to be noticed, which leaves the monster idle and
        // free to patrol.
        var f = new MonsterFixture(new Vector3(0, 0, 60));
        var ai = f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) => a.patrolSetting.enable = true);
        f.Run(1.6f);
        Assert.Equal(1, ai.patrolState);
        var before = ai.Transform.Position;
        f.Run(1.0f);
        // One second of walking covers about 4 units. The position is taken after the walk has
        // begun, so the turn before it does not count.
        Assert.InRange(Vector3.Distance(before, ai.Transform.Position), 3.8f, 4.2f);
        f.Run(0.6f);
        // The walk has ended by now, and patrolling must not have changed the follow state, which
        // is still Idle.
        Assert.Equal(0, ai.patrolState);
        Assert.Equal(AIState.Idle, ai.followState);
    }

    /// <summary>
    /// The switch point is 5.5 and belongs to long range: 5.5 takes the set with approach distance
    /// 12, and 5.49 the one with 2.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 1)]
    [InlineData(5.49f, 0)]
    [InlineData(9f, 1)]
    public void Mode_switch_has_no_hysteresis(float distance, int mode)
    {
        var f = new MonsterFixture(new Vector3(0, 0, distance));
        var close = f.world.CreateObject("claws");
        var longRange = f.world.CreateObject("spitter");
        // The setup callback fills this in, so it can be read only once f.Monster has returned.
        AiAdvanceSwitchModeC sw = null!;
        var ai = f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) =>
        {
            a.speed = 0;
            sw = a.GameObject.AddComponent<AiAdvanceSwitchModeC>();
            sw.closeRangeSet = new AiModeSet { approachDistance = 2, speed = 0 };
            sw.longRangeSet = new AiModeSet { approachDistance = 12, speed = 0, attackCast = 0.6f };
            sw.closeRangeweaponMesh = close;
            sw.longRangeweaponMesh = longRange;
        });
        f.world.Step(MonsterFixture.Frame);
        f.world.Step(MonsterFixture.Frame);
        Assert.Equal(mode, sw.m);
        Assert.Equal(mode == 1 ? 12f : 2f, ai.approachDistance);
        // Meshes change only on a switch; a monster that starts close keeps what the scene shows.
        if (mode == 1) Assert.Equal((true, false), (longRange.ActiveSelf, close.ActiveSelf));
        Assert.Same(ai.Transform, ai.attackPoint); // an unset point keeps the AI's own
    }

    /// <summary>
    /// Skills reuse the fixture's attack template, so that their casts show up in f.spawns like
    /// ordinary strikes.
    /// </summary>
    static GameObject SkillTemplate(MonsterFixture f) => f.attack;

    [Theory]
    [InlineData(3f, false, 1)]    // near, free: cast
    [InlineData(5f, false, 0)]    // beyond skillDistance 4.5
    [InlineData(3f, true, 0)]     // silenced
    public void Periodic_skills_cast_only_when_allowed(float distance, bool silenced, int expectedCasts)
    {
        var f = new MonsterFixture(new Vector3(0, 0, distance));
        var ai = f.Monster<AIsetC>(Vector3.Zero, (a, s) =>
        {
            a.speed = 0;
            a.approachDistance = 0.1f; // keep it from attacking so only the skill spawns
            var skills = a.GameObject.AddComponent<MonsterSkillC>();
            skills.skillSet = new[] { new MonsterSkillC.SkillSetting { skillPrefab = SkillTemplate(f), castTime = 0.5f, delayTime = 1f, spawnAtPlayer = true } };
            s.silence = silenced;
        });
        // This stops just before the first attempt at 3.5 s, so anything spawned by now would be
        // an ordinary attack or a skill cast too early.
        f.Run(3.4f);
        Assert.Empty(f.spawns);
        f.Run(0.7f); // first attempt at 1.5 + 2 s, spawn 0.5 s later
        Assert.Equal(expectedCasts, f.spawns.Count);
        if (expectedCasts > 0)
        {
            // With spawnAtPlayer set, the skill appears on the hero, 3 units away from the monster
            // that casts it.
            Assert.Equal(f.hero.Transform.Position, f.spawns[0].carrier!.Transform.Position);
            Assert.InRange(f.spawns[0].time, 3.95, 4.1);
        }
    }

    [Fact]
    public void Many_monsters_chase_one_hero_without_faults()
    {
        var world = new World();
        var ground = world.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(400, 1, 400);
        // The box is 1 high and centred at -0.5, which puts its upper face at height 0. The hero
        // and the monsters start at height 1, above it.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = world.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<CharacterController>();
        var attack = world.CreateTemplate("Claw");
        attack.AddComponent<SphereCollider>().isTrigger = true;
        attack.AddComponent<BulletStatusC>();
        attack.AddComponent<DestroyObjectC>().duration = 0.3f;
        var monsters = new List<AIsetC>();
        using (world.Batch())
        {
            for (int i = 0; i < 200; i++)
            {
                // The angle step is close to the golden angle, so neighbours in the count land far
                // apart around the hero. The radius cycles through 4 to 9; monster 7, for example,
                // starts at 5.
                float a = i * 2.39996f, r = 4 + (i % 6);
                var go = world.CreateObject("Beetle" + i);
                go.Transform.Position = new Vector3(MathF.Cos(a) * r, 1, MathF.Sin(a) * r);
                go.AddComponent<CharacterController>();
                go.AddComponent<StatusC>().immortal = true;
                var ai = go.AddComponent<AIsetC>();
                ai.TagDetection = "Player";
                ai.bulletPrefab = attack;
                monsters.Add(ai);
            }
        }
        hero.GetComponent<CharacterController>()!.Move(Vector3.Zero);
        // Ten seconds of play at 60 steps per second give the crowd time to close in and press
        // against each other.
        for (int i = 0; i < 600; i++) world.Step(1f / 60f);
        Assert.Equal(0, world.ExceptionCount);
        foreach (var m in monsters)
        {
            // A single bad division in movement or collision would leave a NaN or infinite
            // position without throwing, so the exception count alone would miss it.
            Assert.True(MathX.IsFinite(m.Transform.Position), m.Name);
            Assert.NotEqual(AIState.Idle, m.followState);
        }
    }
}
