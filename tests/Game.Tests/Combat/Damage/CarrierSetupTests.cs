/*
 * Checks what a spawned BulletStatusC takes from its template and from the Setting call that
 * follows the spawn. The tests build a template with CarrierTemplate, spawn a copy through
 * Arena.Fire, which rolls the damage at once, and read the copy's fields. The order that matters
 * is copy, roll, first frame: the first frame clamps variance but must leave the rolled total
 * alone.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Combat;

public class CarrierSetupTests
{
    static GameObject CarrierTemplate(Arena a, AtkType type, int damage, int damageMax, int variance)
    {
        var t = a.World.CreateTemplate("Shot");
        var c = t.AddComponent<BulletStatusC>();
        c.AttackType = type;
        c.damage = damage;
        c.damageMax = damageMax;
        c.variance = variance;
        c.Popup = a.Popup;
        return t;
    }

    [Theory]
    [InlineData(AtkType.Physic, 32)] // 20 + 12
    [InlineData(AtkType.Magic, 15)]  // 3 + 12
    public void Setting_takes_the_power_of_the_attack_kind_and_rolls_once(AtkType type, int expected)
    {
        var a = new Arena();
        var hero = a.World.CreateObject("Hero");
        var go = a.Fire(CarrierTemplate(a, type, 12, 12, 0), Vector3.Zero, Quaternion.Identity, 20, 3, Tags.Player, hero);
        var c = go.GetComponent<BulletStatusC>()!;
        Assert.Equal(expected, c.totalDamage);
        Assert.Equal(type == AtkType.Physic ? 20 : 3, c.playerAttack);
        Assert.Equal(Tags.Player, c.shooterTag);
        Assert.Same(hero, c.shooter);
        a.Step();
        Assert.Equal(expected, c.totalDamage);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(50, 50)]
    [InlineData(150, 100)]
    public void Variance_is_clamped_when_first_enabled_after_the_roll(int variance, int clamped)
    {
        var a = new Arena();
        // 90 power plus a fixed 10 makes 100, so the total reads directly as the spread
        // percentage. Had variance 0 been raised to 1 before the roll, 99 could come out.
        var go = a.Fire(CarrierTemplate(a, AtkType.Physic, 10, 10, variance), Vector3.Zero, Quaternion.Identity, 90, 0, Tags.Enemy, null);
        var c = go.GetComponent<BulletStatusC>()!;
        Assert.Equal(variance, c.variance);
        if (variance == 0) Assert.Equal(100, c.totalDamage); // the roll used the designer's 0: no spread at all
        a.Step();
        Assert.Equal(clamped, c.variance);
    }

    [Fact]
    public void The_template_keeps_its_bomb_setting_when_a_copy_explodes()
    {
        var a = new Arena();
        var t = CarrierTemplate(a, AtkType.Physic, 1, 1, 0);
        t.GetComponent<BulletStatusC>()!.bombHitSetting.enable = true;
        var go = a.Fire(t, Vector3.Zero, Quaternion.Identity, 1, 1, Tags.Player, null);
        // Exploding disarms the copy that explodes. If the setting object were shared, this would
        // disarm the template too, and copies spawned from it later would start out disarmed.
        go.GetComponent<BulletStatusC>()!.ExplosionDamage();
        Assert.False(go.GetComponent<BulletStatusC>()!.bombHitSetting.enable);
        Assert.True(t.GetComponent<BulletStatusC>()!.bombHitSetting.enable);
    }
}
