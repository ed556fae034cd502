/*
 * Runs the attack templates against fighters, walls and the hero in a stepped Arena, and checks
 * health, ailments, positions and times. A typical test places its fighters, steps once so they
 * are awake, adjusts a template, and spawns it with Arena.Fire, which rolls the damage from the
 * template's values. Changes meant for the roll must therefore be made on the template before
 * firing. Times from RunUntil are game times since the arena began, so they include that first
 * step. The Turret and Shots helpers serve the turret tests: one builds the scene, the other
 * records when bolts appear.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Combat;

// The hit volumes against fighters and walls on small fixtures, at the game's timings.
public class ProjectileHitTests
{
    /// <summary>
    /// The box is 1 deep and centred on the given point, so its near face lies half a unit in front
    /// of it.
    /// </summary>
    static GameObject Wall(Arena a, Vector3 at)
    {
        var wall = a.World.CreateObject("Wall");
        wall.Tag = Tags.Wall;
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 1);
        return wall;
    }

    [Fact]
    public void A_fireball_flies_into_an_enemy_and_burns_it_with_magic()
    {
        var a = new Arena();
        var enemy = a.Fighter("Enemy", Tags.Enemy, new Vector3(0, 0, 6), s =>
        {
            s.def = 500; // physical defence does not count against magic
            s.mdef = 2;
            s.elementEffective[(int)Elementala.Fire].effective = 200;
        });
        // The fighter wakes before the shot is spawned, so its collider is in the world when the
        // flight begins.
        a.Step();
        var t = AttackTemplates.Fireball(a.World, a.Popup);
        var c = t.GetComponent<BulletStatusC>()!;
        c.damage = c.damageMax = 10;
        c.variance = 0;
        // Strength 99 is there to expose a wrong pick: a magic carrier must use the 12, giving 12
        // + 10 = 22.
        var shot = a.Fire(t, Vector3.Zero, Quaternion.Identity, 99, 12, Tags.Player, null);
        double hit = a.RunUntil(() => shot.IsDestroyed, 1f);
        // 6 units minus the two radii at 20 units a second; contacts are found in the next physics step.
        Assert.InRange(hit, 0.24, 0.34);
        // 22 less 2 magic defence is 20, and the 200 % fire rate makes it 40, which leaves 960.
        Assert.Equal(1000 - (22 - 2) * 2, enemy.health);
    }

    [Fact]
    public void A_mover_stops_at_a_wall_with_its_effect_and_an_armed_bomb_explodes_there()
    {
        var a = new Arena();
        Wall(a, new Vector3(0, 0, 5));
        // Three units to the side is outside the bomb's flight path but inside its blast, so lost
        // health here can only come from the explosion at the wall.
        var nearWall = a.Fighter("Enemy", Tags.Enemy, new Vector3(3, 0, 4));
        var spark = AttackTemplates.HitSpark(a.World);
        a.Step();
        var t = AttackTemplates.Bomb(a.World, a.Popup, spark);
        var c = t.GetComponent<BulletStatusC>()!;
        c.hitEffect = spark;
        c.damage = c.damageMax = 30;
        c.variance = 0;
        var shot = a.Fire(t, Vector3.Zero, 0, Tags.Player, null);
        double stopped = a.RunUntil(() => shot.IsDestroyed, 2f);
        Assert.InRange(stopped, 0.2, 0.35);
        // Power 0 plus a fixed 30 meets no defence, so a single blast leaves 970. A second one
        // would show as 940.
        Assert.Equal(970, nearWall.health);
        // The wall spark and the blast effect.
        Assert.True(a.Count("HitSpark") >= 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_attached_volume_ends_at_a_wall_unless_it_penetrates(bool penetrate, bool ends)
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        Wall(a, new Vector3(0, 0, 1.5f));
        a.Step();
        var t = AttackTemplates.SwordAura(a.World, a.Popup);
        t.GetComponent<BulletSetParentC>()!.penetrate = penetrate;
        var aura = a.Fire(t, Vector3.Zero, 0, Tags.Player, hero.GameObject);
        // Contacts are found in a later physics step than the spawn, so a few frames are needed
        // before the wall can end the volume.
        a.Step(3);
        Assert.Equal(ends, aura.IsDestroyed);
        // The aura is attached to the hero, so ending it must remove the aura alone and not the
        // object that carries it.
        Assert.False(hero.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_enemy_area_pulses_four_times_over_its_life_hurting_the_hero_and_allies_but_never_its_caster()
    {
        var a = new Arena();
        // Four fighters stand inside the cloud, two on each side, and one stands eight units out.
        // The caster's own side is spared by its tag, the outsider by distance.
        var caster = a.Fighter("Caster", Tags.Enemy, new Vector3(1, 0, 0));
        var other = a.Fighter("Other", Tags.Enemy, new Vector3(-1, 0, 0));
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, 2));
        var ally = a.Fighter("Ally", Tags.Ally, new Vector3(0, 0, -2));
        var outside = a.Fighter("Outside", Tags.Player, new Vector3(0, 0, 8));
        a.Step();
        var t = AttackTemplates.PoisonCloud(a.World, a.Popup);
        var c = t.GetComponent<BulletStatusC>()!;
        c.damage = c.damageMax = 10;
        c.variance = 0; // clamped to 1 when enabled: the pulse spread is [99, 101)
        // Without poison, the only loss of health is from pulses, so each change seen below counts
        // as one pulse.
        t.GetComponent<AbnormalStatAttackC>()!.chance = 0;
        var cloud = a.Fire(t, Vector3.Zero, 0, Tags.Enemy, caster.GameObject);
        double t0 = a.World.Time.GameTime;

        var pulses = new List<double>();
        int last = hero.health;
        // The limit of four seconds keeps a cloud that never ends from hanging the test; the check
        // after the loop then fails.
        for (int i = 0; i < 60 * 4 && !cloud.IsDestroyed; i++)
        {
            a.Step();
            if (hero.health != last)
            {
                pulses.Add(a.World.Time.GameTime - t0);
                last = hero.health;
            }
        }
        Assert.Equal(4, pulses.Count);
        // The pulse frame adds no time, so each gap is a frame or two over a second.
        for (int i = 0; i < 4; i++) Assert.InRange(pulses[i], i * 1.0, i * 1.04 + 0.04);
        Assert.True(cloud.IsDestroyed);
        // 10 at 99 % rounds down to 9 and at 100 % stays 10, so four pulses take between 36 and
        // 40.
        Assert.InRange(hero.health, 1000 - 4 * 10, 1000 - 4 * 9);
        Assert.InRange(ally.health, 1000 - 4 * 10, 1000 - 4 * 9);
        Assert.Equal(1000, caster.health);
        Assert.Equal(1000, other.health);
        Assert.Equal(1000, outside.health);
    }

    [Fact]
    public void A_hero_area_hurts_monsters_only_and_poisons_only_what_it_really_hit()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(1, 0, 0));
        var ally = a.Fighter("Ally", Tags.Ally, new Vector3(-1, 0, 0));
        var monster = a.Fighter("Monster", Tags.Enemy, new Vector3(0, 0, 2));
        // The dodger stands as close to the cloud as the monster, so only the evaded hit sets the
        // two apart.
        var dodger = a.Fighter("Dodger", Tags.Enemy, new Vector3(0, 0, -2), s => s.dodge = true);
        a.Step();
        var t = AttackTemplates.PoisonCloud(a.World, a.Popup);
        // A certain chance takes luck out of it: if the dodger is not poisoned, the reason is that
        // nothing was dealt.
        t.GetComponent<AbnormalStatAttackC>()!.chance = 100;
        a.Fire(t, Vector3.Zero, 10, Tags.Player, hero.GameObject);
        // One step is enough because an area pulses as soon as it starts.
        a.Step();
        Assert.True(monster.health < 1000);
        Assert.True(monster.poison);
        Assert.False(dodger.poison);
        Assert.Contains("Evaded", a.PopupTexts());
        Assert.Equal(1000, hero.health);
        Assert.Equal(1000, ally.health);
    }

    [Fact]
    public void An_area_flinches_its_targets_when_its_carrier_says_so()
    {
        var a = new Arena();
        var monster = a.Fighter("Monster", Tags.Enemy, new Vector3(0, 0, 2));
        var probe = monster.GameObject.AddComponent<FlinchProbe>();
        // A second target the other way: each is told its own direction, though one box carries them all.
        var beside = a.Fighter("Beside", Tags.Enemy, new Vector3(-2, 0, 0)).GameObject.AddComponent<FlinchProbe>();
        a.Step();
        var t = AttackTemplates.PoisonCloud(a.World, a.Popup);
        t.GetComponent<BulletStatusC>()!.flinch = true;
        a.Fire(t, Vector3.Zero, 10, Tags.Player, null);
        a.Step();
        // The direction runs from the cloud's centre to the target and has length 1: a target at
        // (0, 0, 2) is told (0, 0, 1). Single also proves it was told only once.
        Assert.Equal(new Vector3(0, 0, 1), Assert.Single(probe.directions));
        Assert.Equal(new Vector3(-1, 0, 0), Assert.Single(beside.directions));
    }

    /// <summary>
    /// The chances 0 and 100 fix the outcome, so the guard is the only thing being tested.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void An_ailment_shot_inflicts_by_its_chance_even_when_the_hit_is_guarded(int chance, bool webbed)
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, 3), s => s.block = true);
        a.Step();
        var t = AttackTemplates.WebShot(a.World, a.Popup);
        t.GetComponent<AbnormalStatAttackC>()!.chance = chance;
        var shot = a.Fire(t, Vector3.Zero, 5, Tags.Enemy, null);
        a.RunUntil(() => shot.IsDestroyed, 1f);
        Assert.Equal(1000, hero.health);
        Assert.Contains("Guard", a.PopupTexts());
        // Unlike the area attack, the shot does not need damage to be dealt: health stays at 1000
        // and the web still takes hold.
        Assert.Equal(webbed, hero.web);
        // A web also freezes its victim, so the two flags must rise together.
        Assert.Equal(webbed, hero.freeze);
    }

    [Fact]
    public void An_ailment_shot_passes_allies_of_its_own_side()
    {
        var a = new Arena();
        // The monster stands right in the line of fire and shares the shooter's tag, so both the
        // damage and the ailment have to skip it.
        var monster = a.Fighter("Monster", Tags.Enemy, new Vector3(0, 0, 3));
        a.Step();
        a.Fire(AttackTemplates.WebShot(a.World, a.Popup), Vector3.Zero, 5, Tags.Enemy, null);
        a.Run(0.5f);
        Assert.False(monster.web);
        Assert.Equal(1000, monster.health);
    }

    [Fact]
    public void A_hazard_hurts_the_hero_on_every_entry_and_not_while_he_stands_in_it()
    {
        var a = new Arena();
        var lava = a.World.Instantiate(AttackTemplates.Hazard(a.World, 50), Vector3.Zero, Quaternion.Identity);
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, 10));
        // The monster stands in the hazard from the start, which shows that it is spared by its
        // tag and not by its place.
        var monster = a.Fighter("Monster", Tags.Enemy, Vector3.Zero);
        a.Step();
        hero.Transform.Position = Vector3.Zero;
        // A whole second inside costs 50 once. Damage on each frame of contact would have killed
        // the hero.
        a.Run(1f);
        Assert.Equal(950, hero.health);
        hero.Transform.Position = new Vector3(0, 0, 10);
        // The hero has to be outside for a physics step, or his return would not count as a new
        // entry.
        a.Step(2);
        hero.Transform.Position = Vector3.Zero;
        a.Step(2);
        Assert.Equal(900, hero.health);
        Assert.Equal(1000, monster.health);
        Assert.False(lava.IsDestroyed);
    }

    [Fact]
    public void A_hook_catches_an_enemy_ten_units_away_and_drags_it_in_for_about_half_a_second()
    {
        var a = new Arena();
        // No body on the hero: the catch is measured centre to centre and must be able to come within 1.
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero, collider: false);
        var wolf = a.Fighter("Wolf", Tags.Enemy, new Vector3(0, 0, 10), collider: false);
        // The hook moves its catch through this component and refuses to drag a target that lacks
        // it.
        wolf.GameObject.AddComponent<CharacterController>();
        a.Step();
        var t = AttackTemplates.HookShot(a.World, a.Popup);
        // The longer life keeps the hook's own timeout from ending the pull, so the end seen below
        // is the arrival.
        t.GetComponent<Hook>()!.duration = 3f;
        // Start right at the wolf so the catch distance is the full ten units.
        var hookObj = a.Fire(t, new Vector3(0, 0, 9.5f), 5, Tags.Player, hero.GameObject);
        var hook = hookObj.GetComponent<Hook>()!;
        double caught = a.RunUntil(() => hook.state == 1, 1f);
        Assert.True(caught > 0);
        Assert.Same(wolf.GameObject, hook.target);
        double done = a.RunUntil(() => hookObj.IsDestroyed, 2f);
        // From 10 units to within 1 is 9 units, and at 20 units a second that takes 0.45 s.
        Assert.InRange(done - caught, 0.40, 0.50);
        Assert.InRange(wolf.Transform.Position.Z, 0.5f, 1.4f);
        // The penetrating carrier hurt the catch but did not end the hook on contact.
        Assert.True(wolf.health < 1000);
    }

    [Fact]
    public void A_hook_vanishes_at_its_duration_even_while_pulling()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        // Fifty units would take about two and a half seconds to pull in, so the hook runs out of
        // time long before the wolf arrives.
        var wolf = a.Fighter("Wolf", Tags.Enemy, new Vector3(0, 0, 50), collider: false);
        wolf.GameObject.AddComponent<CharacterController>();
        a.Step();
        var hookObj = a.Fire(AttackTemplates.HookShot(a.World, a.Popup), new Vector3(0, 0, 49.5f), 5, Tags.Player, hero.GameObject);
        var hook = hookObj.GetComponent<Hook>()!;
        a.Run(0.5f);
        // The catch must already be in progress here, or the test would only show an empty hook
        // timing out.
        Assert.Equal(1, hook.state);
        double gone = a.RunUntil(() => hookObj.IsDestroyed, 2f);
        Assert.InRange(gone, 1.0, 1.1);
        // About a second of pulling at 20 units a second, then the wolf is free.
        Assert.InRange(wolf.Transform.Position.Z, 28f, 33f);
        float z = wolf.Transform.Position.Z;
        a.Run(0.5f);
        // Exact equality is meant: once the hook is gone nothing moves the wolf, not even for a
        // last frame.
        Assert.Equal(z, wolf.Transform.Position.Z);
    }

    [Fact]
    public void A_hook_without_a_mover_on_its_catch_says_so_and_does_not_drag()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        // The post has a body that can be caught but no CharacterController to move it with.
        var post = a.Fighter("Post", Tags.Enemy, new Vector3(0, 0, 5));
        a.Step();
        var t = AttackTemplates.HookShot(a.World, a.Popup);
        a.Fire(t, new Vector3(0, 0, 4.5f), 5, Tags.Player, hero.GameObject);
        a.Run(0.3f);
        Assert.Equal(5f, post.Transform.Position.Z);
        // The pull lasts for many frames, and Single requires the message to be logged once and
        // not repeated in each of them.
        Assert.Single(a.World.Log.Lines, l => l.Contains("has no CharacterController"));
    }

    [Fact]
    public void A_hook_stops_at_a_wall()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        Wall(a, new Vector3(0, 0, 4));
        a.Step();
        var hookObj = a.Fire(AttackTemplates.HookShot(a.World, a.Popup), Vector3.Zero, 5, Tags.Player, hero.GameObject);
        double gone = a.RunUntil(() => hookObj.IsDestroyed, 2f);
        // The lower bound shows that the hook really flew to the wall; the upper one shows that it
        // ended there and not at its duration.
        Assert.InRange(gone, 0.1, 0.25);
    }

    /// <summary>
    /// Builds a hero, an enemy off to one side and a turret cast by the hero at the origin. The
    /// turret settles after 1 s and lives 3 s more, so it ends at about 4 s. The setup action
    /// changes the template before the spawn, so the copy starts with those values.
    /// </summary>
    static (Arena a, StatusC hero, StatusC target, GameObject turret) Turret(Action<TurretC>? setup = null)
    {
        var a = new Arena();
        // Base and weapon powers differ widely, so a test can tell from a bolt's playerAttack
        // which of them was passed on.
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero, s => { s.atk = 7; s.matk = 3; s.weaponAtk = 50; });
        var target = a.Fighter("Target", Tags.Enemy, new Vector3(5, 0, 5));
        a.Step();
        var bolt = AttackTemplates.TurretBolt(a.World, a.Popup);
        var t = AttackTemplates.Turret(a.World, a.Popup, bolt);
        var tc = t.GetComponent<TurretC>()!;
        tc.startDelay = 1f;
        tc.duration = 3f;
        setup?.Invoke(tc);
        var turret = a.Fire(t, Vector3.Zero, hero.addAtk, Tags.Player, hero.GameObject);
        return (a, hero, target, turret);
    }

    /// <summary>
    /// Steps the arena for that many seconds and returns each new bolt with the time it appeared.
    /// The first frame has nothing to compare with, so bolts already in flight would count as
    /// shots: call it while none are out.
    /// </summary>
    static List<(double time, BulletStatusC carrier)> Shots(Arena a, float seconds)
    {
        // A bolt out now that was not out a frame ago is a shot (a spent bolt may come back as a later one).
        var seen = new HashSet<BulletStatusC>();
        var now = new HashSet<BulletStatusC>();
        var shots = new List<(double, BulletStatusC)>();
        // The two sets swap roles after each frame. A bolt missing for a single frame is forgotten
        // and counts again when it returns, which a set that only grows would miss.
        for (int i = 0; i < seconds * 60; i++)
        {
            a.Step();
            now.Clear();
            foreach (var c in a.World.FindObjectsOfType<BulletStatusC>())
                if (c.GameObject.Name == "TurretBolt" && now.Add(c) && !seen.Contains(c)) shots.Add((a.World.Time.GameTime, c));
            (seen, now) = (now, seen);
        }
        return shots;
    }

    [Fact]
    public void A_turret_settles_then_fires_bursts_with_its_casters_base_powers_until_its_time_is_up()
    {
        // Speed 0 keeps the turret where it was cast, so the delay alone decides when it settles.
        var (a, hero, target, turret) = Turret(t => { t.lockon = true; t.speed = 0f; });
        var tc = turret.GetComponent<TurretC>()!;
        var shots = Shots(a, 4.5f);
        Assert.Equal(1, tc.state);
        // It settles at 1 s; the first burst finds no target yet (the search runs in the next frame), so
        // firing starts after one pause. Then bursts of three, 0.2 s apart, 1 s between bursts, until 4 s.
        Assert.InRange(shots[0].time, 2.0, 2.1);
        Assert.InRange(shots[1].time - shots[0].time, 0.18, 0.24);
        Assert.InRange(shots[2].time - shots[1].time, 0.18, 0.24);
        // The 0.2 s pause after the third bolt and the 1 s between bursts add up to 1.2 s.
        Assert.InRange(shots[3].time - shots[2].time, 1.18, 1.26);
        // Two bursts fit, starting at about 2.0 and 3.6 s; the turret ends before a third could
        // begin.
        Assert.Equal(6, shots.Count);
        // The base atk, not the weapon-boosted total.
        Assert.All(shots, s => Assert.Equal(7, s.carrier.playerAttack));
        Assert.All(shots, s => Assert.Equal(Tags.Player, s.carrier.shooterTag));
        Assert.Same(target.Transform, tc.lockTarget);
        Assert.True(turret.IsDestroyed);
    }

    [Fact]
    public void A_turret_firing_burst_after_burst_builds_nothing_once_its_first_bolts_are_spent()
    {
        // Thirty seconds of life carries the turret well past the ten seconds run here.
        var (a, _, target, turret) = Turret(t => { t.speed = 0f; t.duration = 30f; });
        // A target that died would end the hits, and the count of allocated bytes would then cover
        // less than a full fight.
        target.maxHealth = target.health = 1_000_000;
        // The warm-up lets the first bolts be built, spent and made ready for reuse. Only after
        // that can firing go on without allocating.
        a.Run(5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.Run(5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(turret.IsDestroyed);
        // Without this check, a turret that never fired would also pass with zero bytes.
        Assert.True(target.health < target.maxHealth, "its bolts hit");
    }

    [Fact]
    public void A_turret_whose_caster_dies_stops_firing_but_keeps_turning_until_its_end()
    {
        var (a, hero, target, turret) = Turret(t => t.speed = 0f);
        var tc = turret.GetComponent<TurretC>()!;
        // At 1.5 s the turret has settled but has not fired, so no earlier bolt is in flight when
        // Shots begins.
        a.Run(1.5f);
        a.World.Destroy(hero.GameObject);
        a.Step();
        var after = Shots(a, 0.5f);
        Assert.Empty(after);
        target.Transform.Position = new Vector3(-5, 0, 0);
        a.Step();
        // Yaw 0 faces +Z and 90 faces +X, so a target at -X gives 270. Reaching it after one step
        // shows that tracking goes on without the caster.
        Assert.Equal(270f, turret.Transform.EulerAngles.Y, 1);
        double gone = a.RunUntil(() => turret.IsDestroyed, 3f);
        // The end stays at 1 s of settling plus 3 s of life: the caster's death neither shortens
        // nor extends it.
        Assert.InRange(gone, 3.9, 4.1);
    }

    [Fact]
    public void A_turret_whose_caster_is_gone_before_it_settles_removes_itself()
    {
        var (a, hero, _, turret) = Turret(t => t.speed = 0f);
        var vanish = AttackTemplates.HitSpark(a.World, "Vanish");
        // The effect is set on the live turret and not on its template, so only this one leaves a
        // "Vanish" behind.
        turret.GetComponent<TurretC>()!.destroyEffect = vanish;
        a.World.Destroy(hero.GameObject);
        double gone = a.RunUntil(() => turret.IsDestroyed, 3f);
        // The missing caster is noticed when the turret settles at 1 s, not at the moment the
        // caster is destroyed.
        Assert.InRange(gone, 1.0, 1.1);
        Assert.Contains(a.World.Log.Lines, l => l.Contains("its caster is gone"));
        Assert.Equal(1, a.Count("Vanish"));
    }

    [Fact]
    public void A_thrown_turret_settles_on_touching_a_wall()
    {
        // With a delay of 5 s, a turret that has settled after one second can only have done so by
        // touching the wall.
        var (a, _, _, turret) = Turret(t => { t.speed = 10f; t.startDelay = 5f; });
        Wall(a, new Vector3(0, 0, 3));
        var tc = turret.GetComponent<TurretC>()!;
        a.Run(1f);
        Assert.Equal(1, tc.state);
        float z = turret.Transform.Position.Z;
        a.Run(0.5f);
        // After settling it may not travel on into the wall; the small margin allows for rounding
        // in its position.
        Assert.True(turret.Transform.Position.Z <= z + 0.01f);
    }

    [Fact]
    public void A_turret_without_lock_on_fires_straight_ahead_with_no_target()
    {
        var (a, _, target, turret) = Turret(t => { t.lockon = false; });
        a.World.Destroy(target.GameObject);
        // A turret with lock-on fires its first bolt at about 2 s because it must find a target
        // first. A shot within this 1.5 s shows that no search is waited for.
        var shots = Shots(a, 1.5f);
        Assert.NotEmpty(shots);
        Assert.Equal(Vector3.Zero, turret.Transform.Position);
    }

    [Fact]
    public void A_frozen_world_keeps_the_turret_silent()
    {
        var (a, _, _, _) = Turret(t => t.speed = 0f);
        // The freeze begins after the spawn but before the turret has been stepped, so its whole
        // settling time falls under it.
        GlobalConditionC.freezeAll = true;
        var shots = Shots(a, 2f);
        Assert.Empty(shots);
    }

    [Fact]
    public void A_mine_bangs_when_the_hero_runs_into_it()
    {
        var a = new Arena();
        var mine = a.World.Instantiate(AttackTemplates.Mine(a.World), Vector3.Zero, Quaternion.Identity);
        a.Step();
        // The blast is the mine's first child and stays inactive until the mine goes off, so its
        // active flag tells whether the mine has been triggered.
        var blast = mine.Transform.GetChild(0).GameObject;
        Assert.False(blast.ActiveSelf);
        // The CharacterController added below serves as the hero's body, so the mine has to react
        // to a mover and not to a plain collider.
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -3), collider: false);
        var mover = hero.GameObject.AddComponent<CharacterController>();
        a.Step();
        // At 0.2 units a frame the hero covers the 3 units to the mine in 15 frames; 30 is a limit
        // in case nothing triggers.
        for (int i = 0; i < 30 && !blast.ActiveSelf; i++)
        {
            mover.Move(new Vector3(0, 0, 0.2f));
            a.Step();
        }
        Assert.True(blast.ActiveSelf);
        // The mesh is hidden but the object stays active, because switching it off now would take
        // the blast and the sound with it.
        Assert.False(mine.GetComponent<MeshRenderer>()!.visible);
        Assert.True(mine.GetComponent<AudioSource>()!.isPlaying);
        // Called directly here, Disable switches off the whole mine, including the blast under it.
        mine.GetComponent<Explosion>()!.Disable();
        Assert.False(mine.ActiveSelf);
    }
}
