using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Tests.Level;

/// <summary>A hero's hit volume through the fighters and the level shell to a won level.</summary>
public class RoadOfOneAttackTests
{
    static GameObject Bite(World world, int damage)
    {
        var t = world.CreateTemplate("SpiderBite");
        var c = t.AddComponent<BulletStatusC>();
        c.damage = c.damageMax = damage;
        c.variance = 0;
        var col = t.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.6f;
        return t;
    }

    [Fact]
    public void A_bite_that_meets_the_kill_target_shows_the_bar_counts_the_kill_and_banks_both_stages()
    {
        var s = new LevelScene().Build(argument: "3", target: 1);
        var beetles = new List<StatusC>();
        for (int i = 0; i < 2; i++)
        {
            using (s.world.Batch())
            {
                var b = s.Enemy("Beetle", new Vector3(38 + 3 * i, 0, -18) /* near start pose 3 */, health: 30, maxHealth: 30f);
                b.GameObject.AddComponent<SphereCollider>().radius = 0.5f;
                beetles.Add(b);
            }
        }
        s.Step();
        var bite = Bite(s.world, 12);

        // First bite: 12 + 0 against def 0 leaves 30 - 12 = 18; the bar shows 18 / 30.
        var shot = s.world.Instantiate(bite, beetles[0].Transform.Position, Quaternion.Identity);
        shot.GetComponent<BulletStatusC>()!.Setting(0, 0, "Player", s.hero.GameObject);
        s.Step(2);
        Assert.Same(beetles[0].GameObject, s.controller.MyEnemy);
        Assert.Equal(18f / 30f, s.enemyBar.fillAmount, 5);
        Assert.Equal("Beetle", s.enemyName.text);
        Assert.True(s.enemyPanel.ActiveSelf);
        Assert.Equal(0, s.Counter.LevelTargets);

        // Second bite kills: one kill meets the target of 1.
        shot = s.world.Instantiate(bite, beetles[0].Transform.Position, Quaternion.Identity);
        shot.GetComponent<BulletStatusC>()!.Setting(20, 0, "Player", s.hero.GameObject);
        s.Step(2);
        Assert.True(beetles[0].GameObject.IsDestroyed);
        Assert.Equal(1, s.Counter.LevelTargets);
        Assert.True(s.Counter.LevelEnd);
        Assert.Equal(50, s.world.Store.GetInt("TotalScore"));
        s.Run(2.5);
        Assert.Equal(50 + 150, s.world.Store.GetInt("TotalScore"));
        Assert.True(s.success.ActiveSelf);
        // The dead enemy is let go; its bar goes 5 s after the killing hit.
        s.Run(2.6);
        Assert.False(s.enemyPanel.ActiveSelf);
    }
}
