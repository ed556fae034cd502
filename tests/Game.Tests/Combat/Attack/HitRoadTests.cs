/*
 * Plays the slash and bite volumes from AttackTemplates through a real physics step between a hero
 * and a monster with a StatusC. Rig builds both inside the HeroRig callback, so the controller
 * starts with its slash and attack point in place. One test lets the controller spawn the volumes
 * from held input, the other places a bite on the hero by hand.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

/// <summary>The shipped swing and bite volumes between a hero and a monster standing in reach.</summary>
public class HitRoadTests
{
    static (HeroRig rig, StatusC enemy) Rig()
    {
        StatusC? enemy = null;
        var rig = new HeroRig(r =>
        {
            var popup = AttackTemplates.Popup(r.world).Transform;
            var slash = AttackTemplates.Slash(r.world, popup);
            // Without criticals a swing's damage does not hang on a lucky roll.
            slash.GetComponent<BulletStatusC>()!.criticalChance = 0;
            slash.AddComponent<HitProbe>().label = "Slash";
            r.atk.attackPrefab = slash.Transform;
            var point = r.world.CreateObject("AttackPoint");
            point.Transform.SetParent(r.hero.Transform, false);
            // Volumes start 1 ahead of the hero and the monster stands at 1.8, which leaves 0.8
            // between their centres.
            point.Transform.LocalPosition = new Vector3(0, 0, 1);
            r.atk.attackPoint = point.Transform;
            r.hero.AddComponent<CharacterController>();

            var monster = r.world.CreateObject("Beetle");
            monster.Tag = Tags.Enemy;
            monster.Transform.Position = new Vector3(0, 0, 1.8f);
            monster.AddComponent<BoxCollider>();
            enemy = monster.AddComponent<StatusC>();
            // Health must be able to fall three times in a row; a monster already at 0 could show
            // no further drop.
            enemy.maxHealth = 1000;
            enemy.health = 1000;
        });
        return (rig, enemy!);
    }

    [Fact]
    public void Each_swing_of_a_held_combo_lands_once_on_the_monster_in_reach()
    {
        var (rig, enemy) = Rig();
        var healthAfter = new List<int>();
        rig.Hold(Fire1);
        int seen = 0;
        rig.StepUntil(() =>
        {
            // Health is read only when volume number "seen" is destroyed and can do no more harm.
            // If the time limit runs out first, the list stays short and the count check fails.
            if (rig.hits.Count > seen && rig.hits.entries[seen].obj.IsDestroyed)
            {
                healthAfter.Add(enemy.health);
                seen++;
            }
            return seen == 3;
        }, 3f);

        Assert.Equal(3, healthAfter.Count);
        Assert.True(healthAfter[0] < 1000);
        Assert.True(healthAfter[1] < healthAfter[0]);
        Assert.True(healthAfter[2] < healthAfter[1]);
    }

    [Fact]
    public void A_monster_bite_that_flinches_knocks_the_idle_hero_back()
    {
        var (rig, enemy) = Rig();
        var popup = AttackTemplates.Popup(rig.world).Transform;
        var bite = AttackTemplates.Bite(rig.world, popup);
        var copy = rig.world.Instantiate(bite, rig.hero.Transform.Position, Quaternion.Identity);
        // The enemy side lets the bite hurt the player, and the monster is named as the shooter.
        copy.GetComponent<BulletStatusC>()!.Setting(10, 0, Tags.Enemy, enemy.GameObject);
        rig.Step(2);

        Assert.True(rig.stat.health < 100);
        Assert.True(rig.atk.flinch);
        // Flinching is a short state: a quarter of a second later it must have ended by itself.
        rig.StepFor(0.25f);
        Assert.False(rig.atk.flinch);
    }
}
