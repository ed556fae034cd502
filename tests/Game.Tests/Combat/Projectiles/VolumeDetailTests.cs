/*
 * Checks finer points of debris, turrets, hooks and the damage carrier by running a small
 * simulated world by hand. Each test builds its own Arena, so nothing carries over between tests.
 * Fighters and a template are set up first, then the attack is fired or instantiated, which yields
 * a live copy of the template. Step moves time on by frames and Run by seconds, and the asserts
 * then read the live copy, not the template.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Combat;

// Smaller behaviours of the volumes: the one push, the turret's search and aim, clips on the shooter.
public class VolumeDetailTests
{
    [Fact]
    public void A_debris_piece_gets_one_ordinary_push_along_its_own_backward_axis()
    {
        // Gravity is switched off on the template before the copy is made, so the push is left as
        // the source of speed.
        var a = new Arena();
        var t = AttackTemplates.Debris(a.World);
        t.GetComponent<Rigidbody>()!.useGravity = false;
        // Turned a quarter about Y: its own -Z points along world -X.
        var go = a.World.Instantiate(t, Vector3.Zero, MathX.Euler(0, 90, 0));
        var body = go.GetComponent<Rigidbody>()!;
        a.Step(3);
        // 300 / mass 2 over one 0.02 s step: 3 units a second, and no more pushes after that.
        Assert.Equal(-3f, body.velocity.X, 2);
        Assert.Equal(0f, body.velocity.Z, 2);
        // A push repeated on each physics step would add another 3 units a second every time, so
        // an unchanged -3 after ten more frames proves there was just one.
        a.Step(10);
        Assert.Equal(-3f, body.velocity.X, 2);
    }

    [Fact]
    public void A_turret_locks_onto_the_nearest_target_of_its_tag_and_keeps_it_when_all_leave()
    {
        var a = new Arena();
        // The distances from the turret make the choice clear: the friend is nearest at 1 but has
        // the wrong tag, then come the enemies at 4, 8 and 30.
        var near = a.Fighter("Near", Tags.Enemy, new Vector3(0, 0, 4));
        var far = a.Fighter("Far", Tags.Enemy, new Vector3(0, 0, -8));
        var friend = a.Fighter("Friend", Tags.Player, new Vector3(0, 0, 1));
        var outOfRange = a.Fighter("Away", Tags.Enemy, new Vector3(0, 0, 30));
        var go = a.World.CreateObject("Turret");
        var turret = go.AddComponent<TurretC>();
        a.Step();
        turret.FindClosestEnemy();
        Assert.Same(near.Transform, turret.lockTarget);
        // Now the enemies stand at 50, 60 and 30. The search finds nobody to lock onto, and it
        // must leave the old lock in place instead of clearing it or taking the one at 30.
        near.Transform.Position = new Vector3(0, 0, 50);
        far.Transform.Position = new Vector3(0, 0, 60);
        a.Step();
        turret.FindClosestEnemy();
        Assert.Same(near.Transform, turret.lockTarget);
        Assert.NotSame(friend.Transform, turret.lockTarget);
        Assert.NotSame(outOfRange.Transform, turret.lockTarget);
    }

    [Theory]
    [InlineData(0f, 0f)]    // same height: aims at the target itself
    [InlineData(2f, 0.8f)]  // more than 0.3 apart: aims a little higher
    public void A_settled_turret_aims_its_attack_point_at_the_target(float height, float raise)
    {
        var a = new Arena();
        var target = a.Fighter("Target", Tags.Enemy, new Vector3(0, height, 10));
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -5));
        var t = AttackTemplates.Turret(a.World, a.Popup);
        var tc = t.GetComponent<TurretC>()!;
        // With no speed the turret stays at the origin, so the expected direction can be worked
        // out from fixed points.
        tc.speed = 0f;
        tc.startDelay = 0.1f;
        tc.lockYAxis = true;
        tc.rotateSpeed = 40f;
        a.Step();
        var turret = a.Fire(t, Vector3.Zero, Quaternion.Identity, 1, 1, Tags.Player, hero.GameObject);
        // The turret starts out facing +X while the target lies along +Z, so the test can pass
        // only if the turret really turns.
        turret.Transform.Rotation = MathX.Euler(0, 90, 0);
        // Half a second covers the 0.1 s start delay and leaves about 0.4 s for turning.
        a.Run(0.5f);
        var copy = turret.GetComponent<TurretC>()!;
        // Only the yaw turns with the vertical lock; the attack point (the turret itself here) looks at the aim.
        var aim = new Vector3(0, height + raise, 10);
        var expected = MathX.Normalize(aim - turret.Transform.Position);
        // A dot product of 0.999 allows about 2.6 degrees of error. In the raised case, aiming at
        // height 2 instead of 2.8 over a distance of 10 would be about 4.3 degrees off, so a
        // missing raise fails here.
        Assert.True(Vector3.Dot(copy.attackPoint!.Forward, expected) > 0.999f);
    }

    [Fact]
    public void A_turret_waits_its_spawn_clip_before_the_start_delay()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero);
        var t = AttackTemplates.Turret(a.World, a.Popup);
        var anim = t.AddComponent<Animation>();
        // The clip lasts 0.8 s and the start delay is 0.5 s. Run one after the other they give 1.3
        // s; run side by side the turret would settle far too early.
        anim.AddClip(new AnimationClip("unfold", 0.8f, PoseKind.Spawn, WrapMode.Once));
        var tc = t.GetComponent<TurretC>()!;
        tc.speed = 0f;
        tc.spawnAnim = "unfold";
        tc.startDelay = 0.5f;
        a.Step();
        var turret = a.Fire(t, Vector3.Zero, 1, Tags.Player, hero.GameObject);
        var copy = turret.GetComponent<TurretC>()!;
        a.Step();
        Assert.True(turret.GetComponent<Animation>()!.IsPlaying("unfold"));
        // After about 1.2 s the clip is over but the delay is not, so the state must still be 0.
        a.Run(1.2f);
        Assert.Equal(0, copy.state);
        // The returned time includes the 1.2 s already run, which is why it is compared with the
        // full 1.3 s and not with the short rest.
        double settled = a.RunUntil(() => copy.state == 1, 1f);
        Assert.InRange(settled, 1.3, 1.4);
    }

    [Fact]
    public void A_hook_plays_its_pull_clip_on_the_shooters_model_above_other_layers()
    {
        var a = new Arena();
        // The setup callback below fills this in before Fighter returns, so the null is gone by
        // the time the model is read.
        GameObject model = null!;
        var hero = a.Fighter("Hero", Tags.Player, Vector3.Zero, s =>
        {
            model = a.World.CreateObject("Model");
            model.Transform.SetParent(s.Transform, false);
            var anim = model.AddComponent<Animation>();
            // The clip sits on the child model, not on the hero, so the hook has to reach it
            // through the shooter's mainModel.
            anim.AddClip(new AnimationClip("pull", 0.6f));
            s.mainModel = model;
        }, collider: false);
        var wolf = a.Fighter("Wolf", Tags.Enemy, new Vector3(0, 0, 5), collider: false);
        wolf.GameObject.AddComponent<CharacterController>();
        a.Step();
        // The hook starts half a unit in front of the wolf, so it makes contact within the four
        // frames that follow.
        a.Fire(AttackTemplates.HookShot(a.World, a.Popup, "pull"), new Vector3(0, 0, 4.5f), 1, Tags.Player, hero.GameObject);
        a.Step(4);
        var animation = model.GetComponent<Animation>()!;
        Assert.True(animation.IsPlaying("pull"));
        Assert.Equal(Hook.PullLayer, animation["pull"].layer);
    }

    [Fact]
    public void A_hook_from_a_shooter_without_status_still_flies_and_says_it_has_no_pull_clip()
    {
        var a = new Arena();
        // A plain object with no StatusC takes the place of the shooter.
        var eagle = a.World.CreateObject("Eagle");
        a.Step();
        var hook = a.Fire(AttackTemplates.HookShot(a.World, a.Popup, "pull"), Vector3.Zero, 1, Tags.Player, eagle);
        a.Run(0.5f);
        Assert.True(hook.Transform.Position.Z > 5f);
        // Exactly one line is expected although the hook flies for many frames, so the message
        // must not repeat.
        Assert.Single(a.World.Log.Lines, l => l.Contains("the shooter has no StatusC"));
    }

    [Fact]
    public void Deal_damage_only_hurts_without_drain_criticals_or_ending_the_carrier()
    {
        var a = new Arena();
        var hero = a.Fighter("Hero", Tags.Player, new Vector3(0, 0, -20), s => s.health = 100);
        var enemy = a.Fighter("Enemy", Tags.Enemy, new Vector3(0, 0, 20), s => s.def = 3);
        a.Step();
        var t = a.World.CreateTemplate("Far");
        var c = t.AddComponent<BulletStatusC>();
        // Equal lower and upper damage, with an attack power of 0 passed to Fire, fix the total at
        // 13.
        c.damage = c.damageMax = 13;
        c.variance = 0;
        // A certain critical and a full drain are set on purpose: if either took effect, the enemy
        // would lose more than 10 or the hero would rise above 100.
        c.criticalChance = 100;
        c.drainHp = 100;
        c.Popup = a.Popup;
        var shot = a.Fire(t, Vector3.Zero, 0, Tags.Player, hero.GameObject);
        var carrier = shot.GetComponent<BulletStatusC>()!;
        // The call is made directly, with the enemy 20 units away, so no contact is involved. The
        // 13 damage less 3 defence takes 10 from the enemy, while totalDamage keeps the 13 from
        // before defence.
        carrier.DealDamageOnly(enemy.Transform, true);
        Assert.Equal(990, enemy.health);
        Assert.Equal(100, hero.health);
        Assert.Equal(13, carrier.totalDamage);
        var popup = Assert.Single(a.Popups());
        Assert.Equal("10", popup.damage);
        Assert.Equal(enemy.Transform.Position, popup.Transform.Position);
        Assert.Equal(Color.Red, popup.fontStyle.normal.textColor);
        a.Step();
        Assert.False(shot.IsDestroyed);
    }
}
