/*
 * Tests how a BulletStatusC carrier turns an overlap into a result: who is hurt, for how much, and
 * what follows, such as popups, events, drain, flinch, blasts and kills. Most tests place fighters
 * in an Arena, step once so that they are in the world, fire a template built by Exact and step
 * again to let the overlap resolve. Unless a test changes it, a fighter has 1000 health and no
 * defence that shows, so health lost equals damage dealt. LevelServicesSpy records what the level
 * is told about hits, shakes and kills.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Tests.Core;

namespace Silkfang.Game.Tests.Combat;

/// <summary>Records the "Flinch" messages a fighter receives.</summary>
public sealed class FlinchProbe : Component
{
    public readonly List<Vector3> directions = new();
    /// <summary>
    /// The message finds this method by its name, so renaming it would leave the list empty without
    /// a compile error.
    /// </summary>
    public void Flinch(Vector3 dir) => directions.Add(dir);
}

public class CarrierHitTests
{
    // A carrier that rolls exactly its damage: damage == damageMax and no spread.
    static GameObject Exact(Arena a, int damage, Action<BulletStatusC>? setup = null, float radius = 0.5f, string name = "Shot")
    {
        var t = a.World.CreateTemplate(name);
        var c = t.AddComponent<BulletStatusC>();
        c.damage = c.damageMax = damage;
        c.variance = 0;
        c.Popup = a.Popup;
        var col = t.AddComponent<SphereCollider>();
        // A trigger reports overlaps without pushing the fighters, so they stay where the test put
        // them.
        col.isTrigger = true;
        col.radius = radius;
        // Runs last so that a test can override anything set above, even the popup template or the
        // damage.
        setup?.Invoke(c);
        return t;
    }

    [Fact]
    public void A_hero_hit_resolves_on_the_enemy_shows_the_result_and_ends_the_carrier()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -3));
        var enemy = a.Fighter("Wolf", Tags.Enemy, new Vector3(0, 0, 0), s =>
        {
            s.def = 5;
            // The fraction lets the hit check below show that maximum health is floored to 300 and
            // not rounded up to 301.
            s.maxHealth = 300.7f;
            s.health = 300;
            s.elementEffective[(int)Elementala.Fire].effective = 150;
        });
        var hits = new List<Hit>();
        CombatEvents.Of(a.World).HitLanded.Add(hits.Add);
        var level = LevelServicesSpy.On(a.World);
        // The fighters get a frame in the world before anything is fired at them.
        a.Step();

        // Setting(20, 3, "Player", hero) with r1 = 12 and r2 = 100: 32; against def 5 at 150 %: 40.
        var shot = a.Fire(Exact(a, 12, c => c.element = Elementala.Fire), Vector3.Zero, Quaternion.Identity, 20, 3, Tags.Player, hero.GameObject);
        // The total is settled when the carrier is fired, before it touches anyone: 12 of its own
        // plus 20 attack. The 3 does not count for this carrier.
        Assert.Equal(32, shot.GetComponent<BulletStatusC>()!.totalDamage);
        a.Step();

        // Defence comes off before the element applies: (32 - 5) × 150 / 100 = 40.5, truncated to
        // 40. The other order would give 48 - 5 = 43.
        Assert.Equal(260, enemy.health);
        var popup = Assert.Single(a.Popups());
        Assert.Equal("40", popup.damage);
        // The popup of a player's hit appears at the struck enemy; an enemy's hit shows its popup
        // at the carrier instead.
        Assert.Equal(enemy.Transform.Position, popup.Transform.Position);
        Assert.Equal(Color.White, popup.fontStyle.normal.textColor);
        var hit = Assert.Single(hits);
        Assert.Equal((hero.GameObject, 300, enemy.GameObject, "Wolf", 40, false),
            (hit.Shooter, hit.Status.FloorMaxHealth(), hit.Struck, hit.Struck.Name, hit.Dealt, hit.Critical));
        Assert.Same(enemy.GameObject, Assert.Single(level.enemies));
        Assert.True(shot.IsDestroyed);
    }

    /// <summary>
    /// The player's side hurts enemies only. The enemy side hurts the player and his allies but not
    /// its own. A carrier fired for "Ally" hurts no enemy.
    /// </summary>
    [Theory]
    [InlineData(Tags.Player, Tags.Enemy, true)]
    [InlineData(Tags.Player, Tags.Ally, false)]
    [InlineData(Tags.Player, Tags.Player, false)]
    [InlineData(Tags.Enemy, Tags.Player, true)]
    [InlineData(Tags.Enemy, Tags.Ally, true)]
    [InlineData(Tags.Enemy, Tags.Enemy, false)]
    [InlineData("Ally", Tags.Enemy, false)]
    public void The_side_rule_decides_who_is_hurt_and_a_miss_flies_on(string side, string targetTag, bool hurts)
    {
        var a = new Arena();
        var target = a.Fighter("Target", targetTag, Vector3.Zero);
        a.Step();
        var shot = a.Fire(Exact(a, 50), Vector3.Zero, 0, side, null);
        // More than one frame, so that a carrier which spared its target at first but hurt it
        // later would be caught.
        a.Step(3);
        Assert.Equal(hurts ? 950 : 1000, target.health);
        Assert.Equal(hurts, shot.IsDestroyed);
        Assert.Equal(hurts ? 1 : 0, a.Popups().Count);
    }

    [Fact]
    public void An_enemy_hit_shows_a_red_popup_at_the_carrier()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        a.Step();
        // Moved 0.4 off the hero, still within the 0.5 radius, so that the popup's position tells
        // the carrier's place from the hero's.
        var shot = a.Fire(Exact(a, 30), new Vector3(0.4f, 0, 0), 0, Tags.Enemy, null);
        a.Step();
        Assert.Equal(970, hero.health);
        var popup = Assert.Single(a.Popups());
        Assert.Equal("30", popup.damage);
        Assert.Equal(new Vector3(0.4f, 0, 0), popup.Transform.Position);
        Assert.Equal(Color.Red, popup.fontStyle.normal.textColor);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_penetrating_carrier_hits_each_fighter_once_however_long_it_stays_inside()
    {
        var a = new Arena();
        var e1 = a.Fighter("E1", Tags.Enemy, new Vector3(0, 0, 0));
        var e2 = a.Fighter("E2", Tags.Enemy, new Vector3(0.5f, 0, 0));
        a.Step();
        var shot = a.Fire(Exact(a, 10, c => c.penetrate = true, radius: 2f), Vector3.Zero, 0, Tags.Player, null);
        // A full second inside both fighters: a carrier that hit again on each frame would take
        // far more than 10 from them.
        a.Run(1f);
        Assert.Equal(990, e1.health);
        Assert.Equal(990, e2.health);
        Assert.False(shot.IsDestroyed);
    }

    [Fact]
    public void A_non_penetrating_carrier_spawned_over_two_enemies_hits_both_in_its_last_frame()
    {
        var a = new Arena();
        var e1 = a.Fighter("E1", Tags.Enemy, new Vector3(0, 0, 0));
        var e2 = a.Fighter("E2", Tags.Enemy, new Vector3(0.5f, 0, 0));
        a.Step();
        var shot = a.Fire(Exact(a, 10, radius: 2f), Vector3.Zero, 0, Tags.Player, null);
        a.Step();
        Assert.Equal(990, e1.health);
        Assert.Equal(990, e2.health);
        // The carrier ends only after the frame's overlaps are dealt with, which is why the second
        // enemy is hurt as well.
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Criticals_double_the_stored_damage_before_each_hit()
    {
        var a = new Arena();
        var level = LevelServicesSpy.On(a.World);
        var shakes = level.shakes;
        var enemies = new[]
        {
            a.Fighter("E1", Tags.Enemy, new Vector3(0, 0, 2)),
            a.Fighter("E2", Tags.Enemy, new Vector3(0, 0, 4)),
            a.Fighter("E3", Tags.Enemy, new Vector3(0, 0, 6)),
        };
        a.Step();
        // Penetration carries one shot through all three enemies. The chance of 150 is cut to 100,
        // as checked below, so each hit is critical.
        var t = Exact(a, 32, c => { c.penetrate = true; c.criticalChance = 150; });
        t.AddComponent<Rigidbody>();
        // Moves the carrier along the row and keeps it alive for 2 s, so its total can still be
        // read after the half second run.
        t.AddComponent<BulletShotC>().duration = 2f;
        var shot = a.Fire(t, Vector3.Zero, 0, Tags.Player, null);
        var carrier = shot.GetComponent<BulletStatusC>()!;
        a.Run(0.5f);

        // 32 doubles to 64 before the first hit, then 128, then 256.
        Assert.Equal(new[] { 936, 872, 744 }, enemies.Select(e => e.health));
        Assert.Equal(256, carrier.totalDamage);
        Assert.Equal(100, carrier.criticalChance);
        Assert.All(a.Popups(), p => Assert.True(p.critical));
        // Sorted by number because the order of popups is not part of the rule; sorted as text,
        // "128" would come before "64".
        Assert.Equal(new[] { "64", "128", "256" }, a.Popups().Select(p => p.damage).OrderBy(int.Parse));
        Assert.Equal(3, shakes.Count);
        Assert.All(shakes, s => Assert.Equal((0.5f, 0.35f), s));
    }

    [Fact]
    public void Enemy_attacks_are_never_critical()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        a.Step();
        // A chance of 100 would double a player's shot to 64. Here the hero loses the plain 32.
        var shot = a.Fire(Exact(a, 32, c => c.criticalChance = 100), Vector3.Zero, 0, Tags.Enemy, null);
        a.Step();
        Assert.Equal(968, hero.health);
        Assert.False(Assert.Single(a.Popups()).critical);
    }

    /// <summary>
    /// The heal is a percentage of the damage dealt: 250 at 10 % gives 25, and 5 at 10 % is only
    /// half a point but still heals 1. A blocking or dead target takes no damage, so nothing is
    /// drained, and 0 % heals nothing.
    /// </summary>
    public static IEnumerable<object[]> Drains()
    {
        // damage, drain percent, target setup, expected heal (0: no heal and no green popup)
        yield return new object[] { 5, 10, "plain", 1 };
        yield return new object[] { 250, 10, "plain", 25 };
        yield return new object[] { 250, 10, "guard", 0 };
        yield return new object[] { 250, 10, "dead", 0 };
        yield return new object[] { 250, 0, "plain", 0 };
    }

    [Theory, MemberData(nameof(Drains))]
    public void Drain_heals_the_shooter_from_damage_actually_dealt(int damage, int percent, string target, int heal)
    {
        var a = new Arena();
        // Starts at 100 so that there is room to heal, and stands 5 away, out of the shot's reach.
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -5), s => s.health = 100);
        var enemy = a.Fighter("Enemy", Tags.Enemy, Vector3.Zero, s =>
        {
            if (target == "guard") s.block = true;
            if (target == "dead") s.dead = true;
        });
        a.Step();
        a.Fire(Exact(a, damage, c => c.drainHp = percent), Vector3.Zero, 0, Tags.Player, hero.GameObject);
        a.Step();
        Assert.Equal(100 + heal, hero.health);
        // Told apart by colour, because the hit may show a popup of its own.
        var green = a.Popups().Where(p => p.fontStyle.normal.textColor == DamagePopupC.HealColor).ToList();
        if (heal == 0) Assert.Empty(green);
        else
        {
            var p = Assert.Single(green);
            Assert.Equal(heal.ToString(), p.damage);
            // The heal is shown above the shooter, not at the target.
            Assert.Equal(hero.Transform.Position + new Vector3(0, 0.75f, 0), p.Transform.Position);
        }
    }

    [Fact]
    public void Drain_is_skipped_for_a_shooter_without_status_or_one_that_is_gone_and_the_hit_still_lands()
    {
        var a = new Arena();
        var enemy = a.Fighter("Enemy", Tags.Enemy, Vector3.Zero);
        // A shooter without a StatusC, so there is no health to heal.
        var eagle = a.World.CreateObject("Eagle");
        var fallen = a.Fighter("Fallen", Tags.Player, new Vector3(0, 0, -9));
        a.Step();
        a.World.Destroy(fallen.GameObject);
        // The destruction has to go through first, so that the second shot is fired for a shooter
        // that is really gone.
        a.Step();
        var s1 = a.Fire(Exact(a, 100, c => c.drainHp = 50), Vector3.Zero, 0, Tags.Player, eagle);
        a.Step();
        var s2 = a.Fire(Exact(a, 100, c => c.drainHp = 50), Vector3.Zero, 0, Tags.Player, fallen.GameObject);
        a.Step();
        Assert.Equal(800, enemy.health);
        Assert.True(s1.IsDestroyed);
        Assert.True(s2.IsDestroyed);
        Assert.DoesNotContain(a.Popups(), p => p.fontStyle.normal.textColor == DamagePopupC.HealColor);
    }

    [Fact]
    public void Flinch_and_hit_effect_follow_a_hit()
    {
        var a = new Arena();
        var enemy = a.Fighter("Enemy", Tags.Enemy, new Vector3(0.5f, 0, 0));
        var probe = enemy.GameObject.AddComponent<FlinchProbe>();
        var spark = AttackTemplates.HitSpark(a.World);
        a.Step();
        a.Fire(Exact(a, 10, c => { c.flinch = true; c.hitEffect = spark; }), Vector3.Zero, 0, Tags.Player, null);
        a.Step();
        var dir = Assert.Single(probe.directions);
        // The direction points from the carrier to the struck fighter and is brought to length 1:
        // the enemy stands 0.5 along X.
        Assert.Equal(1f, dir.X, 4);
        var sparks = a.World.Objects.Where(o => o.Name == "HitSpark" && !o.IsDestroyed).ToList();
        // The effect appears at the carrier's position, not at the enemy's 0.5.
        Assert.Equal(Vector3.Zero, Assert.Single(sparks).Transform.Position);
    }

    [Fact]
    public void A_bomb_hits_its_target_twice_and_the_neighbours_once_then_never_again()
    {
        var a = new Arena();
        var first = a.Fighter("First", Tags.Enemy, new Vector3(0, 0, 0));
        var left = a.Fighter("Left", Tags.Enemy, new Vector3(-2, 0, 0));
        var right = a.Fighter("Right", Tags.Enemy, new Vector3(2, 0, 0));
        var far = a.Fighter("Far", Tags.Enemy, new Vector3(9, 0, 0));
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -2));
        var blast = AttackTemplates.HitSpark(a.World, "Blast");
        a.Step();
        var shot = a.Fire(Exact(a, 20, c =>
        {
            // Penetration keeps the carrier alive and inside its target after the blast, so the
            // run below can show that it does not go off again.
            c.penetrate = true;
            c.bombHitSetting = new BombHit { enable = true, bombRadius = 3f, bombEffect = blast };
        }), Vector3.Zero, 0, Tags.Player, hero.GameObject);
        a.RunUntil(() => first.health < 1000, 1f);
        Assert.Equal(1, a.Count("Blast"));
        a.Run(0.5f);
        // 20 from the direct hit and 20 from the blast, which includes the fighter that set it
        // off. Left and Right stand 2 away, inside the radius of 3, and take the blast only. Far
        // is at 9, and the hero is in range but on the shooter's side.
        Assert.Equal(960, first.health);
        Assert.Equal(980, left.health);
        Assert.Equal(980, right.health);
        Assert.Equal(1000, far.health);
        Assert.Equal(1000, hero.health);
        // The first blast switches the bomb off on this carrier, and that is what keeps it to one.
        Assert.False(shot.GetComponent<BulletStatusC>()!.bombHitSetting.enable);
    }

    [Fact]
    public void An_enemy_bomb_paints_its_blast_hits_red_and_spares_monsters()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, 0));
        var ally = a.Fighter("Ally", Tags.Ally, new Vector3(2, 0, 0));
        var monster = a.Fighter("Monster", Tags.Enemy, new Vector3(-2, 0, 0));
        a.Step();
        // No bombEffect is given, so the blast must also work without one.
        var shot = a.Fire(Exact(a, 20, c => c.bombHitSetting = new BombHit { enable = true, bombRadius = 3f }), new Vector3(0, 0, 0), 0, Tags.Enemy, monster.GameObject);
        a.Step();
        // Direct hit plus blast for the hero, blast alone for the ally. The monster stands just as
        // near but is on the carrier's own side.
        Assert.Equal(960, hero.health);
        Assert.Equal(980, ally.health);
        Assert.Equal(1000, monster.health);
        Assert.All(a.Popups(), p => Assert.Equal(Color.Red, p.fontStyle.normal.textColor));
    }

    [Theory]
    [InlineData("blast")]
    [InlineData("pulse")]
    public void A_blast_or_an_area_pulse_hits_a_fighter_once_for_each_of_its_colliders(string kind)
    {
        var a = new Arena();
        var twin = a.Fighter("Twin", Tags.Enemy, new Vector3(0, 0, 2));
        // Added to the collider the fighter already has, so a sphere query finds Twin twice and
        // Single once.
        twin.GameObject.AddComponent<BoxCollider>();
        var single = a.Fighter("Single", Tags.Enemy, new Vector3(0, 0, -2));
        a.Step();
        // The volume itself is too small to touch either fighter; only the sphere query reaches them.
        var t = Exact(a, 20, c => c.bombHitSetting = new BombHit { enable = kind == "blast", bombRadius = 4f }, radius: 0.1f);
        if (kind == "pulse")
        {
            var area = t.AddComponent<AreaDamageSkillC>();
            area.radius = 4f;
            // With duration 0 the area pulses once within the step; a further pulse would break
            // the ranges below.
            area.duration = 0;
        }
        var shot = a.Fire(t, Vector3.Zero, 0, Tags.Player, null);
        // Called directly, because the tiny volume touches nobody who could set it off.
        if (kind == "blast") shot.GetComponent<BulletStatusC>()!.ExplosionDamage();
        a.Step();

        // The pulse spreads 20 by [99, 101) per collider: 19 or 20 each.
        int low = kind == "blast" ? 20 : 19;
        // Twin loses 40 to the blast, or 38 to 40 to the pulse, since its two colliders are rolled
        // separately.
        Assert.InRange(twin.health, 1000 - 2 * 20, 1000 - 2 * low);
        Assert.InRange(single.health, 1000 - 20, 1000 - low);
    }

    [Fact]
    public void A_fighter_without_status_is_logged_and_the_carrier_stays()
    {
        var a = new Arena();
        var dummy = a.World.CreateObject("Dummy");
        dummy.Tag = Tags.Enemy;
        dummy.AddComponent<SphereCollider>();
        a.Step();
        var shot = a.Fire(Exact(a, 10), Vector3.Zero, 0, Tags.Player, null);
        // The second frame shows that the carrier outlives the contact and does not merely end
        // late.
        a.Step(2);
        Assert.False(shot.IsDestroyed);
        Assert.Contains(a.World.Log.Lines, l => l.Contains("\"Dummy\" is tagged \"Enemy\" but has no StatusC"));
    }

    [Fact]
    public void Without_a_popup_template_the_hit_still_lands_and_the_designer_is_told()
    {
        var a = new Arena();
        var enemy = a.Fighter("Enemy", Tags.Enemy, Vector3.Zero);
        a.Step();
        // Setup runs after Exact has filled in the popup, so this takes it away again.
        var shot = a.Fire(Exact(a, 10, c => c.Popup = null), Vector3.Zero, 0, Tags.Player, null);
        a.Step();
        Assert.Equal(990, enemy.health);
        Assert.True(shot.IsDestroyed);
        Assert.Contains(a.World.Log.Lines, l => l.Contains("has no Popup template"));
    }

    [Fact]
    public void A_kill_by_a_carrier_counts_once_and_a_second_collider_echoes_without_damage()
    {
        var a = new Arena();
        var level = LevelServicesSpy.On(a.World);
        var enemy = a.Fighter("Enemy", Tags.Enemy, Vector3.Zero, s => s.health = 10);
        // A second collider on the same fighter's object.
        enemy.GameObject.AddComponent<BoxCollider>();
        a.Step();
        // Penetration keeps the first contact from ending the carrier, so the second collider has
        // its turn.
        a.Fire(Exact(a, 50, c => c.penetrate = true), Vector3.Zero, 0, Tags.Player, null);
        a.Step();
        // The first contact takes the last 10 health and counts the kill. The second finds the
        // enemy dead, so it adds a popup but no kill, and health stays at 0.
        Assert.Single(level.kills);
        Assert.Equal(0, enemy.health);
        // The popup shows the full 50 rolled, not the 10 health that was left.
        Assert.Equal(new[] { "50", "50" }, a.PopupTexts());
    }
}
