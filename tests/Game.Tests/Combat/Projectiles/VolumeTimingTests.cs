/*
 * Checks how long attacks and helper components wait, move, act and last when the world is
 * advanced frame by frame. Each test sets up a fresh Arena, fires or creates the object under
 * test, and then alternates Run or Step with asserts placed just before and just after an expected
 * moment. Where the exact moment matters, RunUntil returns the time at which a condition came
 * true. Its upper limits leave some frames of slack, because waits can end only on a frame.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Combat;

// Movers, spawners, heals, regeneration and the helpers: what they do on their own, frame by frame.
public class VolumeTimingTests
{
    [Fact]
    public void A_straight_mover_flies_its_speed_along_its_rotation_and_expires_after_its_duration()
    {
        var a = new Arena();
        var t = a.World.CreateTemplate("Bolt");
        t.AddComponent<BulletStatusC>();
        t.AddComponent<Rigidbody>();
        var mover = t.AddComponent<BulletShotC>();
        mover.Speed = 20f;
        mover.duration = 1f;
        // Facing +X (a quarter turn about Y).
        var go = a.Fire(t, Vector3.Zero, MathX.Euler(0, 90, 0), 1, 1, Tags.Player, null);
        // The body turns kinematic only once the world has stepped, so this check has to come
        // before the first Step.
        Assert.True(go.GetComponent<Rigidbody>()!.isKinematic is false);
        // Thirty frames are about half a second, and 20 units a second for that time gives the 10
        // units expected along X.
        a.Step(30);
        Assert.True(go.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(10f, go.Transform.Position.X, 1);
        Assert.Equal(0f, go.Transform.Position.Z, 2);
        // The time returned counts from the shot, including the half second already flown, so it
        // is compared with the whole duration.
        double gone = a.RunUntil(() => go.IsDestroyed, 2f);
        Assert.InRange(gone, 1.0, 1.0 + 2 * Arena.Frame);
    }

    [Fact]
    public void A_delayed_mover_waits_then_flies_for_its_duration()
    {
        var a = new Arena();
        var go = a.Fire(AttackTemplates.DelayedOrb(a.World, a.Popup), Vector3.Zero, 10, Tags.Player, null);
        var mover = go.GetComponent<DelayBulletMove>()!;
        // These values are set on the live copy, which works because no frame has run since the
        // shot and the mover has yet to start its wait.
        mover.delay = 1f;
        mover.duration = 1f;
        mover.speed = 20f;
        a.Run(0.9f);
        Assert.False(mover.moving);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        double start = a.RunUntil(() => mover.moving, 1f);
        Assert.InRange(start, 1.0, 1.0 + 2 * Arena.Frame);
        // Half a second at 20 units a second is 10 units. A frame more or less shifts that by
        // about a third of a unit, so the check rounds to whole units.
        a.Run(0.5f);
        Assert.Equal(10f, go.Transform.Position.Z, 0);
        // The end comes at 2 s, the 1 s delay plus the 1 s duration, so the duration counts from
        // the start of the flight and not from the shot.
        double gone = a.RunUntil(() => go.IsDestroyed, 2f);
        Assert.InRange(gone, 2.0, 2.0 + 3 * Arena.Frame);
    }

    [Fact]
    public void An_attached_volume_rides_on_its_shooter_at_the_shooters_depth()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, 5));
        var t = AttackTemplates.SwordAura(a.World, a.Popup);
        var ride = t.GetComponent<BulletSetParentC>()!;
        ride.setRotation = true;
        ride.rotationSetTo = new Vector3(0, 90, 0);
        // Fired at depth 7 while the hero stands at 5: X and Y are kept and only Z is taken from
        // the shooter, giving (1, 2, 5).
        var go = a.Fire(t, new Vector3(1, 2, 7), 10, Tags.Player, hero.GameObject);
        a.Step();
        Assert.Same(hero.Transform, go.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 5), go.Transform.Position);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 1);
        // No frame runs between this move and the next check, so the volume follows through its
        // parent link alone: 1 + 3 = 4.
        hero.Transform.Position += new Vector3(3, 0, 0);
        Assert.Equal(4f, go.Transform.Position.X, 3);
        double gone = a.RunUntil(() => go.IsDestroyed, 2f);
        Assert.InRange(gone, 1.0, 1.0 + 2 * Arena.Frame);
        // Removing the attached volume must not take its parent with it.
        Assert.False(hero.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_multiple_spawner_releases_three_shots_about_half_a_second_apart_with_its_casters_power()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        var meteor = AttackTemplates.Meteor(a.World, a.Popup);
        var m = meteor.GetComponent<BulletStatusC>()!;
        // With no damage of its own, the meteor's total equals the attack power it was given, so
        // 30 can come only from the caster.
        m.damage = m.damageMax = 0;
        m.variance = 0;
        // The two powers differ, 30 and 7, so that a meteor given the second one would be noticed.
        var rain = a.Fire(AttackTemplates.MeteorRain(a.World, a.Popup, meteor), Vector3.Zero, Quaternion.Identity, 30, 7, Tags.Player, hero.GameObject);
        var spawner = rain.GetComponent<BulletMultipleSpawnC>()!;

        var releases = new List<double>();
        // A meteor stays in the world for many frames, so the set makes sure each is recorded
        // once, on the frame it is first seen.
        var seen = new HashSet<BulletStatusC>();
        // 150 frames are about 2.5 s, long enough after the third release for an unwanted fourth
        // to be counted.
        for (int i = 0; i < 150; i++)
        {
            a.Step();
            foreach (var c in a.World.FindObjectsOfType<BulletStatusC>())
                if (c.GameObject.Name == "Meteor" && seen.Add(c))
                {
                    releases.Add(a.World.Time.GameTime);
                    // Both powers are the carrier's own: a magic meteor still gets the caster's 30.
                    Assert.Equal(30, c.playerAttack);
                    Assert.Equal(30, c.totalDamage);
                    Assert.Same(hero.GameObject, c.shooter);
                    Assert.Equal(Tags.Player, c.shooterTag);
                    Assert.Contains(c.Transform.Position.Y, new[] { 8f });
                }
        }
        Assert.Equal(3, releases.Count);
        // The windows widen from one release to the next, because each wait can overrun by a frame
        // and the overruns add up.
        Assert.InRange(releases[0], 0.5, 0.56);
        Assert.InRange(releases[1], 1.0, 1.1);
        Assert.InRange(releases[2], 1.5, 1.65);
        Assert.True(rain.IsDestroyed);
        Assert.Equal(3, spawner.sp);
    }

    [Fact]
    public void A_multiple_spawner_without_spawn_points_releases_nothing_and_says_so()
    {
        var a = new Arena();
        var t = AttackTemplates.MeteorRain(a.World, a.Popup);
        t.GetComponent<BulletMultipleSpawnC>()!.randomSpawnPoint = Array.Empty<Transform?>();
        a.Fire(t, Vector3.Zero, 10, Tags.Player, null);
        // Two seconds go past the time of the third release, so the single log line also shows
        // that the message is not repeated for each one.
        a.Run(2f);
        Assert.Equal(0, a.Count("Meteor"));
        Assert.Single(a.World.Log.Lines, l => l.Contains("has no spawn point"));
    }

    [Fact]
    public void A_child_takes_damage_and_side_from_its_master()
    {
        var a = new Arena();
        var master = a.Fire(AttackTemplates.Fireball(a.World, a.Popup), Vector3.Zero, 50, Tags.Enemy, null);
        var t = a.World.CreateTemplate("Child");
        t.AddComponent<BulletStatusC>();
        t.AddComponent<BulletChildGetDamageC>().master = master;
        // The child is instantiated and not fired, so nobody hands it a power or a side; both must
        // come from its master.
        var child = a.World.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        a.Step();
        var cc = child.GetComponent<BulletStatusC>()!;
        // The comparison is with the master's own total instead of a fixed number, so it holds
        // whatever damage the fireball works out.
        Assert.Equal(master.GetComponent<BulletStatusC>()!.totalDamage, cc.totalDamage);
        Assert.Equal(Tags.Enemy, cc.shooterTag);
    }

    /// <summary>
    /// The bounds follow a percentage from 100 - variance up to, but not including, 100 + variance.
    /// For variance 15 that is 85 to 114 percent. For 40 at the held variance of 100 it is 0 to 199
    /// percent, and 40 * 199 / 100 = 79.6 is cut to 79.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 99, 100)] // variance 0 is raised to 1 first
    [InlineData(100, 15, 85, 114)]
    [InlineData(40, 150, 0, 79)] // variance above 100 is held at 100
    public void A_heal_spreads_its_amount_and_heals_the_caster(int hpRestore, int variance, int min, int max)
    {
        // One roll could land in range by luck, so each case is repeated with twenty seeds, every
        // time in a new world.
        for (int seed = 0; seed < 20; seed++)
        {
            var a = new Arena();
            a.World.Random.Reseed(seed);
            // The low health and high maximum leave room for the largest heal, so the sum checked
            // below is never cut off at the top.
            var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero, s => { s.health = 10; s.maxHealth = 2000f; });
            var t = AttackTemplates.HealBrave(a.World, a.Popup);
            var heal = t.GetComponent<HealingSkillC>()!;
            heal.hpRestore = hpRestore;
            heal.variance = variance;
            heal.buffs = HealingSkillC.buff.None;
            var go = a.Fire(t, Vector3.Zero, 0, Tags.Player, hero.GameObject);
            var copy = go.GetComponent<HealingSkillC>()!;
            a.Step();
            // The copy's hpRestore now holds the rolled amount, and the health gained and the
            // popup text must both match it.
            Assert.InRange(copy.hpRestore, min, max);
            Assert.Equal(10 + copy.hpRestore, hero.health);
            Assert.Equal(Math.Clamp(variance, 1, 100), copy.variance);
            Assert.Equal(new[] { copy.hpRestore.ToString() }, a.PopupTexts());
            Assert.Same(hero.GameObject, copy.target);
            Assert.True(go.IsDestroyed);
        }
    }

    [Fact]
    public void A_buff_only_skill_starts_the_buff_without_a_popup()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero, s => s.atk = 10);
        var t = AttackTemplates.HealBrave(a.World, a.Popup);
        var heal = t.GetComponent<HealingSkillC>()!;
        // A zero amount turns the healing off, and the popup with it. The kind of buff is left as
        // the template sets it.
        heal.hpRestore = 0;
        heal.statusAmount = 50;
        heal.statusDuration = 2f;
        a.Fire(t, Vector3.Zero, 0, Tags.Player, hero.GameObject);
        a.Step();
        Assert.True(hero.brave);
        // addAtk holds the full attack and not just the bonus: 10 + 50 = 60, falling back to 10
        // once the 2 s are over.
        Assert.Equal(60, hero.addAtk);
        Assert.Empty(a.Popups());
        a.Run(2.1f);
        Assert.False(hero.brave);
        Assert.Equal(10, hero.addAtk);
    }

    [Fact]
    public void A_heal_whose_caster_is_gone_is_logged_and_still_removed()
    {
        var a = new Arena();
        var noStatus = a.World.CreateObject("Eagle");
        // Both ways of lacking a status are tried in the same world, no caster at all and a caster
        // without StatusC, so the log must end with one line for each.
        foreach (var owner in new GameObject?[] { null, noStatus })
        {
            var go = a.Fire(AttackTemplates.HealBrave(a.World, a.Popup), Vector3.Zero, 0, Tags.Player, owner);
            a.Step(2);
            Assert.True(go.IsDestroyed);
        }
        Assert.Equal(2, a.World.Log.Lines.Count(l => l.Contains("heal skipped")));
        Assert.Empty(a.Popups());
    }

    /// <summary>
    /// The component's own default of 3 percent is used. 400 gives 12, while 50 gives 1.5, which is
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(400, 12)]
    public void Mana_regeneration_restores_its_percent_every_three_seconds(int maxMana, int step)
    {
        var a = new Arena();
        var s = a.Fighter("Hero", Tags.Player, Vector3.Zero, st => { st.maxMana = maxMana; st.mana = 0; });
        s.GameObject.AddComponent<HpMpRegenC>();
        // The checks stand just before and just after the 3 s mark, so a restore that comes early
        // or late is caught.
        a.Run(2.9f);
        Assert.Equal(0, s.mana);
        a.Run(0.2f);
        Assert.Equal(step, s.mana);
        a.Run(3f);
        Assert.Equal(2 * step, s.mana);
    }

    [Fact]
    public void Health_regeneration_stops_at_the_total_and_its_timer_stands_while_full()
    {
        var a = new Arena();
        // Ten percent of 100 would lift 95 to 105, so the first restore has to stop at the total.
        var s = a.Fighter("Hero", Tags.Player, Vector3.Zero, st => { st.maxHealth = 100f; st.health = 95; });
        var regen = s.GameObject.AddComponent<HpMpRegenC>();
        regen.hpRegen = 10;
        regen.mpRegen = 0;
        a.Run(3.2f);
        Assert.Equal(100, s.health);
        // If the timer kept running while health is full, these 2 s would make the next restore
        // fall inside the 2.9 s wait below.
        a.Run(2f);
        Assert.Equal(0f, regen.hpTime);
        // A hit starts the clock again from zero.
        s.health = 50;
        a.Run(2.9f);
        Assert.Equal(50, s.health);
        a.Run(0.2f);
        Assert.Equal(60, s.health);
    }

    [Fact]
    public void Remains_give_the_hero_experience()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        a.Step();
        // The remains are given no reference to the hero and must find him themselves. Of the 120
        // experience, 100 pays for level 2 and 20 is left over.
        a.World.Instantiate(AttackTemplates.Remains(a.World, 120), Vector3.Zero, Quaternion.Identity);
        a.Step();
        Assert.Equal(2, hero.level);
        Assert.Equal(20, hero.exp);
    }

    [Fact]
    public void Motion_helpers_spin_bob_set_rotation_and_expire()
    {
        var a = new Arena();
        GameObject spin, bob, turn, timed;
        // All four objects are set up in one batch and then run on the same clock, so each Run
        // below serves all of them.
        using (a.World.Batch())
        {
            spin = a.World.CreateObject("Spin");
            spin.AddComponent<RotateObjectC>().rotateY = 90f;
            bob = a.World.CreateObject("Bob");
            bob.AddComponent<UpDownObjectC>();
            turn = a.World.CreateObject("Turn");
            turn.AddComponent<AutoSetRotation>().rotationSet = new Vector3(0, 45, 0);
            timed = a.World.CreateObject("Timed");
            timed.AddComponent<DestroyObjectC>().duration = 1.5f;
        }
        a.Run(1f);
        Assert.Equal(90f, spin.Transform.EulerAngles.Y, 0);
        // Rises 5 units a second for about a second, then sinks.
        Assert.InRange(bob.Transform.Position.Y, 4.8f, 5.1f);
        Assert.Equal(45f, turn.Transform.EulerAngles.Y, 1);
        Assert.False(timed.IsDestroyed);
        // Together with the first second this makes 1.55 s, just past the 1.5 s duration.
        a.Run(0.55f);
        Assert.True(timed.IsDestroyed);
        // At 2 s in total the object has risen for one second and sunk for one at the same speed,
        // so it is back near its starting height.
        a.Run(0.45f);
        Assert.InRange(bob.Transform.Position.Y, -0.5f, 0.5f);
    }

    [Fact]
    public void An_unparented_light_survives_on_its_own_until_the_hero_is_gone()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(2, 0, 0));
        GameObject light;
        using (a.World.Batch())
        {
            light = a.World.CreateObject("Light");
            // The light starts as a child, 3 above a hero at X 2. Coming loose must keep its world
            // position, which is (2, 3, 0).
            light.Transform.SetParent(hero.Transform, false);
            light.Transform.LocalPosition = new Vector3(0, 3, 0);
            light.AddComponent<Unparent>();
        }
        a.Step();
        Assert.Null(light.Transform.Parent);
        Assert.Equal(new Vector3(2, 3, 0), light.Transform.Position);
        Assert.Same(hero.GameObject, light.GetComponent<Unparent>()!.player);
        // The light is no longer a child, so it does not go with the hero's hierarchy. It must
        // notice by itself that its player is gone, and gets two frames to do so.
        a.World.Destroy(hero.GameObject);
        a.Step(2);
        Assert.True(light.IsDestroyed);
    }
}
