/*
 * Pins down how StatusC turns an incoming hit into lost health and an answer text. Fighter builds
 * a world with one target of 1000 health, and the tests then call OnDamage, OnMagicDamage or
 * TakeHit on it directly, with no projectile involved. The answer is the damage as a number, a
 * refusal word such as "Guard", or an empty string for an unknown element, so most checks compare
 * both the text and the health left. Death is followed through the same path: the status is
 * disabled at once, the kill is reported, and the object goes in the next step.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Tests.Core;

namespace Silkfang.Game.Tests.Combat;

public class DamageResolutionTests
{
    static (World world, StatusC status) Fighter(Action<StatusC>? setup = null, string tag = Tags.Enemy)
    {
        var world = new World();
        StatusC status;
        // The batch holds back waking until its end, so the values written here and in setup are
        // in place before StatusC first runs.
        using (world.Batch())
        {
            var go = world.CreateObject("Target");
            go.Tag = tag;
            status = go.AddComponent<StatusC>();
            status.maxHealth = 1000f;
            status.health = 1000;
            setup?.Invoke(status);
        }
        // One step lets the status wake and run a frame before a test hits it.
        world.Step(1f / 60f);
        return (world, status);
    }

    public static IEnumerable<object[]> Mitigation()
    {
        // kind, amount, element, def, addDef, buffDef, mdef, addMdef, buffMdef, effective, expected
        // The worked example: a carrier at 32 against def 5 with a 150 % element does 40.
        yield return new object[] { AtkType.Physic, 32, Elementala.Normal, 5, 0, 0, 0, 0, 0, 150, "40" };
        // Defence above the hit still does the minimum of 1.
        yield return new object[] { AtkType.Physic, 32, Elementala.Normal, 40, 0, 0, 0, 0, 0, 100, "1" };
        // Each element row scales after defence: 200, 100, 50, and immunity down to 1.
        yield return new object[] { AtkType.Physic, 110, Elementala.Fire, 10, 0, 0, 0, 0, 0, 200, "200" };
        // (110 - 10) * 100 / 100 = 100: a rate of 100 leaves the hit as defence left it.
        yield return new object[] { AtkType.Physic, 110, Elementala.Ice, 10, 0, 0, 0, 0, 0, 100, "100" };
        yield return new object[] { AtkType.Physic, 110, Elementala.Earth, 10, 0, 0, 0, 0, 0, 50, "50" };
        // A rate of 0 turns the remaining 100 into 0, which the minimum then raises to 1.
        yield return new object[] { AtkType.Physic, 110, Elementala.Lightning, 10, 0, 0, 0, 0, 0, 0, "1" };
        // t exactly 99 is still the minimum, 100 is one.
        yield return new object[] { AtkType.Physic, 100, Elementala.Normal, 1, 0, 0, 0, 0, 0, 1, "1" };
        // 101 - 1 leaves 100, and 1 % of that is exactly 1. The row above leaves 99, whose 1 %
        // rounds down to 0 and is lifted to the same answer.
        yield return new object[] { AtkType.Physic, 101, Elementala.Normal, 1, 0, 0, 0, 0, 0, 1, "1" };
        // Physical hits subtract the three physical parts and ignore magic defence.
        yield return new object[] { AtkType.Physic, 120, Elementala.Normal, 5, 3, 2, 50, 50, 50, 100, "110" };
        // Magic hits subtract the three magic parts and ignore physical defence.
        yield return new object[] { AtkType.Magic, 120, Elementala.Normal, 50, 50, 50, 5, 3, 2, 100, "110" };
        yield return new object[] { AtkType.Magic, 110, Elementala.Fire, 0, 0, 0, 10, 0, 0, 200, "200" };
        // The minimum of 1 holds on the magic path as well, so immunity does not mean zero damage.
        yield return new object[] { AtkType.Magic, 110, Elementala.Fire, 0, 0, 0, 10, 0, 0, 0, "1" };
    }

    [Theory, MemberData(nameof(Mitigation))]
    public void Defence_and_element_decide_the_damage(AtkType kind, int amount, Elementala element,
        int def, int addDef, int buffDef, int mdef, int addMdef, int buffMdef, int effective, string expected)
    {
        var (_, s) = Fighter(st =>
        {
            st.def = def; st.addDef = addDef; st.buffDef = buffDef;
            st.mdef = mdef; st.addMdef = addMdef; st.buffMdef = buffMdef;
            // Only the row of the element under test is changed, so reading a different row would
            // give a wrong number in the cases whose rate is not the default.
            st.elementEffective[(int)element].effective = effective;
        });
        string result = kind == AtkType.Magic ? s.OnMagicDamage(amount, (int)element) : s.OnDamage(amount, (int)element);
        Assert.Equal(expected, result);
        // The text and the health must agree: an answer of "40" has to leave 960.
        Assert.Equal(1000 - int.Parse(expected), s.health);
    }

    public static IEnumerable<object[]> Refusals()
    {
        // flags set (dodge, immortal, block, autoGuard), expected answer; the first that applies wins.
        yield return new object[] { true, true, true, 100, "Evaded" };
        // Each row clears the flag that won the row before, which shows the order: dodge, then
        // immortal, then the two kinds of guard.
        yield return new object[] { false, true, true, 100, "Invulnerable" };
        yield return new object[] { false, false, true, 100, "Guard" };
        // With block off, only autoGuard is left. Its draws stay below 100, so a chance of 100
        // guards on each hit and the row cannot fail by luck.
        yield return new object[] { false, false, false, 100, "Guard" };
    }

    [Theory, MemberData(nameof(Refusals))]
    public void Evasion_invulnerability_and_guard_take_nothing(bool dodge, bool immortal, bool block, int autoGuard, string expected)
    {
        // Both damage kinds must refuse alike, and a new fighter for each keeps the first answer
        // from touching the second.
        foreach (var magic in new[] { false, true })
        {
            var (_, s) = Fighter(st =>
            {
                st.dodge = dodge; st.immortal = immortal; st.block = block; st.hiddenStatus.autoGuard = autoGuard;
            });
            string result = magic ? s.OnMagicDamage(500, 0) : s.OnDamage(500, 0);
            Assert.Equal(expected, result);
            Assert.Equal(1000, s.health);
            Assert.False(s.dead);
        }
    }

    [Fact]
    public void Auto_guard_guards_about_as_often_as_its_chance()
    {
        // autoGuard 50 passes draws 0..50: 51 of every 100.
        var (_, s) = Fighter(st => { st.hiddenStatus.autoGuard = 50; st.health = 1000000; st.totalMaxHealth = 1000000; });
        int guards = 0;
        for (int i = 0; i < 2000; i++)
            if (s.OnDamage(1, 0) == "Guard") guards++;
        // 51 % of 2000 is 1020. The band of 120 either way is over five standard deviations (about
        // 22 each), so chance alone hardly ever breaks it.
        Assert.InRange(guards, 900, 1140);
    }

    [Fact]
    public void A_killing_hit_disables_the_fighter_runs_its_death_and_later_hits_echo_the_amount()
    {
        var (world, s) = Fighter(st => { st.health = 30; });
        // The spy must be in place before the killing hit, because the death is reported during
        // that call.
        var level = LevelServicesSpy.On(world);

        // The answer is the full 50 although only 30 health was left; health itself stops at 0.
        Assert.Equal("50", s.OnDamage(50, 0));
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
        Assert.False(s.Enabled);
        Assert.Same(s.GameObject, Assert.Single(level.kills));

        // Same frame, before the object goes: the answer is the incoming amount, nothing changes.
        Assert.Equal("77", s.OnDamage(77, 0));
        Assert.Equal("12", s.OnMagicDamage(12, 0));
        Assert.Equal(0, s.health);

        // Destruction waits for the step, which is why the hits above could still reach the dead
        // status.
        world.Step(1f / 60f);
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Fact]
    public void TakeHit_reports_the_damage_dealt_and_nothing_for_refusals_or_the_dead()
    {
        var (_, s) = Fighter(st => { st.def = 5; st.health = 30; });
        // 30 - 5 = 25 is dealt, which leaves 5 health for the killing hit below.
        Assert.Equal("25", s.TakeHit(30, 0, AtkType.Physic, out int dealt));
        Assert.Equal(25, dealt);
        s.block = true;
        Assert.Equal("Guard", s.TakeHit(30, 0, AtkType.Physic, out dealt));
        Assert.Equal(0, dealt);
        s.block = false;
        s.TakeHit(30, 0, AtkType.Physic, out _);
        Assert.True(s.dead);
        // The text echoes the incoming 30 while dealt stays 0, so a caller that needs real damage
        // must read dealt and not parse the text.
        Assert.Equal("30", s.TakeHit(30, 0, AtkType.Physic, out dealt));
        Assert.Equal(0, dealt);
    }

    /// <summary>
    /// One index past the end and one below zero: both must be caught before the table is read.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_element_outside_the_table_is_logged_and_not_applied(int element)
    {
        var (world, s) = Fighter();
        Assert.Equal("", s.OnDamage(50, element));
        Assert.Equal(1000, s.health);
        Assert.Contains(world.Log.Lines, l => l.Contains($"Element {element} is outside the element table"));
    }

    [Fact]
    public void Huge_amounts_saturate_instead_of_healing()
    {
        var (_, s) = Fighter(st => st.elementEffective[0].effective = 200);
        // In 32 bits int.MaxValue * 200 wraps to -200, and a negative result would add health. The
        // answer must stop at int.MaxValue instead.
        Assert.Equal(int.MaxValue.ToString(), s.OnDamage(int.MaxValue, 0));
        Assert.Equal(0, s.health);
        Assert.True(s.dead);
    }
}
