/*
 * Drives the hero's attack with scripted buttons, one sixtieth of a second per frame, and checks
 * when swings start, which combo step follows and what refuses a swing. Every test builds its own
 * HeroRig, whose callback sets fields inside the creation batch, before the rig runs its first
 * frame; state changed later acts on a hero already running. The rig's hit log gets an entry when
 * a copy of a probed volume appears, so many tests step until a count is reached and read the
 * hero's state in that same frame.
 */
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

public class ComboTests
{
    [Fact]
    public void Held_fire_runs_the_combo_swing_by_swing_then_pauses_for_the_last_clip()
    {
        var rig = new HeroRig();
        var atk = rig.atk;
        rig.Hold(Fire1);
        rig.Step();
        // Taken after the frame that started the swing, so the first volume is due 0.1 s from
        // here.
        double t0 = rig.Now;

        // The swing starts in the frame the button is seen, on step 0, with its clip on the attack layer.
        Assert.True(atk.isCasting);
        Assert.True(atk.onAttacking);
        Assert.Equal(0, atk.c);
        Assert.True(rig.clips.IsPlaying("slash1"));
        Assert.Equal(AttackTriggerC.AttackAnimLayer, rig.clips["slash1"].layer);

        var cAfterHit = new List<int>();
        int lastCount = 0, frames = 0;
        // Four hits need about 1.3 s (0.1 + 0.25 + 0.25 + 0.7), roughly 80 frames. The cap of 200
        // ends the loop if swings stop coming, and the length check below then fails.
        while (rig.hits.Count < 4 && frames++ < 200)
        {
            rig.Step();
            Assert.True(rig.hits.Count - lastCount <= 1, "two swings in one frame");
            if (rig.hits.Count > lastCount) cAfterHit.Add(atk.c);
            if (rig.hits.Count == 3 && lastCount == 2) Assert.True(atk.atkDelay, "the last step starts the pause");
            lastCount = rig.hits.Count;
        }

        var at = rig.hits.entries.Select(e => e.time - t0).ToArray();
        Assert.Equal(4, at.Length);
        Assert.InRange(at[0], 0.1 - 1e-4, 0.1 + Frame);
        // The next swing may start attackSpeed after a volume appeared, plus the frame that sees it.
        Assert.InRange(at[1] - at[0], 0.25 - 1e-4, 0.25 + 1.5 * Frame);
        Assert.InRange(at[2] - at[1], 0.25 - 1e-4, 0.25 + 1.5 * Frame);
        // After the last step: the pause of its clip (0.6 s), then step 0 again.
        Assert.InRange(at[3] - at[2], 0.6 + 0.1 - 1e-4, 0.6 + 0.1 + 2.5 * Frame);
        // The step has already moved on when a volume appears: after the hits of steps 0, 1 and 2
        // it reads 1, 2 and, wrapped round, 0.
        Assert.Equal([1, 2, 0, 1], cAfterHit);
        Assert.Equal(["Swing", "Swing", "Swing", "Swing"], rig.hits.Labels);
    }

    [Fact]
    public void A_held_attack_swings_combo_after_combo_building_nothing_once_the_first_has_run()
    {
        // A swing volume made only of parts the copy shelf renews, as the shipped bite's is.
        var rig = new HeroRig(r =>
        {
            // It carries no HitProbe, whose entries would grow the hit list and count as allocated
            // memory. rig.hits therefore stays empty here, and combos are counted by their pauses.
            var bite = r.world.CreateTemplate("Bite");
            bite.AddComponent<BulletStatusC>();
            bite.AddComponent<DestroyObjectC>().duration = 0.2f;
            r.atk.attackPrefab = bite.Transform;
        });
        rig.Hold(Fire1);
        int combos = 0;
        bool wasPausing = false;
        // Three steps stepping forward, then the last clip's pause: a combo ends as its pause does.
        Func<bool> pauseEnded = () =>
        {
            // True only when the previous call saw a pause and this one does not. It remembers
            // that between calls, so it must be asked every frame, which StepUntil does before
            // each step.
            bool p = rig.atk.atkDelay, ended = wasPausing && !p;
            wasPausing = p;
            return ended;
        };
        void Combo()
        {
            Assert.True(rig.StepUntil(pauseEnded));
            combos++;
        }
        Combo();
        // The first combo stays outside the measurement because it may build copies that later
        // ones reuse. The delegate is also created once, above, so the four measured combos must
        // allocate zero bytes on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Combo();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, combos);
        Assert.True(rig.world.Copies.Resting > 0, "its bites are put away and taken again");
    }

    [Fact]
    public void Each_swing_hands_the_hero_totals_and_side_to_its_carrier()
    {
        var rig = new HeroRig(r => r.stat.hiddenStatus.drainTouch = 30);
        rig.Hold(Fire1);
        // Stops in the frame the volume appears, so carrier and attack point are compared before
        // either can move on.
        rig.StepUntil(() => rig.hits.Count == 1);

        var carrier = rig.Carrier(0);
        Assert.Equal(Tags.Player, carrier.shooterTag);
        Assert.Same(rig.hero, carrier.shooter);
        // 20 and 7 are the atk and matk the rig gave the hero. The carrier must show that 20 as
        // playerAttack and the drainTouch of 30 as drainHp.
        Assert.Equal(20, rig.atk.str);
        Assert.Equal(7, rig.atk.matk);
        Assert.Equal(20, carrier.playerAttack);
        Assert.Equal(30, carrier.drainHp);
        Assert.Equal(rig.atk.attackPoint!.Position, carrier.Transform.Position);
    }

    [Theory]
    [InlineData(0.3f, 1)] // back within half a second of nextFire: the combo goes on
    [InlineData(0.8f, 0)] // later: it starts over
    public void A_pause_after_a_swing_continues_or_restarts_the_combo(float after, int expectedStep)
    {
        var rig = new HeroRig();
        rig.Hold(Fire1);
        rig.Step();
        // Let go during the first swing, so that no second one starts and the step rests at 1.
        rig.Release(Fire1);
        Assert.True(rig.StepUntil(() => !rig.atk.isCasting));
        Assert.Equal(1, rig.atk.c);

        // The wait counts from nextFire, not from the end of the swing. With 0.3 the press lands a
        // frame or two later, still under 0.5, and step 1 is kept; with 0.8 the step falls back to
        // 0.
        rig.StepUntil(() => rig.Now > rig.atk.nextFire + after);
        rig.Hold(Fire1);
        rig.Step();

        Assert.True(rig.atk.isCasting);
        Assert.Equal(expectedStep, rig.atk.c);
    }

    [Fact]
    public void The_touch_button_swings_under_the_same_timing_as_fire()
    {
        var rig = new HeroRig(r => r.atk.mobileMode = true);
        rig.Hold(Fire1);
        // 30 frames are 0.5 s, well past the 0.1 s a swing needs to show its volume. Fire stays
        // held to the end, so the single hit below can only come from TriggerAttack.
        rig.Step(30);
        Assert.Equal(0, rig.hits.Count); // touch play: the button does nothing

        rig.atk.TriggerAttack();
        Assert.True(rig.atk.isCasting);
        rig.atk.TriggerAttack(); // still swinging: ignored
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.Equal(1, rig.hits.Count);

        rig.atk.TriggerAttack(); // nextFire has passed once the swing is done
        Assert.True(rig.atk.isCasting);
        Assert.Equal(1, rig.atk.c);
    }

    [Theory]
    [InlineData(whileAtk.MeleeFwd, false, true)]
    [InlineData(whileAtk.Immobile, false, false)]
    [InlineData(whileAtk.WalkFree, true, false)]
    public void The_body_rule_decides_control_during_a_swing(whileAtk rule, bool control, bool dash)
    {
        var rig = new HeroRig(r => r.atk.whileAttack = rule);
        rig.Hold(Fire1);
        rig.Step();
        Assert.Equal(control, rig.stat.canControl);
        Assert.Equal(dash, rig.atk.meleefwd);

        // Released first, or the held button could start another swing before the last check. 0.22
        // s rounds up to 14 frames, about 0.233 s, enough to outlast the forward step.
        rig.Release(Fire1);
        rig.StepFor(0.22f);
        Assert.False(rig.atk.meleefwd); // the forward step lasts 0.2 s
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.True(rig.stat.canControl);
    }

    /// <summary>
    /// 1 gives Immobile and 2 gives WalkFree; 0 and the out-of-range 7 both end as MeleeFwd.
    /// </summary>
    [Theory]
    [InlineData(2, whileAtk.WalkFree)]
    [InlineData(1, whileAtk.Immobile)]
    [InlineData(0, whileAtk.MeleeFwd)]
    [InlineData(7, whileAtk.MeleeFwd)]
    public void Equipment_sets_the_body_rule_by_number(int value, whileAtk expected)
    {
        var rig = new HeroRig();
        rig.atk.WhileAttackSet(value);
        Assert.Equal(expected, rig.atk.whileAttack);
    }

    [Fact]
    public void Ammunition_is_used_one_per_swing_and_its_lack_refuses_the_swing()
    {
        var rig = new HeroRig(r =>
        {
            r.atk.requireItemId = 5;
            r.atk.requireItemName = "Arrow";
            r.bag.items[5] = 2;
        });
        rig.Hold(Fire1);
        rig.StepUntil(() => rig.hits.Count == 2);
        // The bag went 2, 1, 0. RemoveItem succeeded both times, so the refusal must not be in the
        // log yet.
        Assert.Equal(0, rig.bag.items[5]);
        Assert.DoesNotContain("Require Arrow", rig.Log);

        // Fire is still held, but RemoveItem now finds a count below 1 and returns false. Two
        // seconds would be enough for several more swings.
        rig.StepFor(2f);
        Assert.Equal(2, rig.hits.Count);
        Assert.False(rig.atk.isCasting);
        Assert.Contains("Require Arrow", rig.Log);
    }

    [Fact]
    public void A_combo_step_without_clip_is_refused_before_any_ammunition_is_used()
    {
        var rig = new HeroRig(r =>
        {
            r.atk.attackCombo = [null, null];
            r.atk.requireItemId = 5;
            r.atk.requireItemName = "Arrow";
            r.bag.items[5] = 3;
        });
        rig.Hold(Fire1);
        // Ten frames are about 0.167 s, past the 0.1 s at which a started swing would have shown
        // its volume.
        rig.Step(10);

        Assert.Contains("Please assign attack animation in Attack Combo", rig.Log);
        Assert.Equal(3, rig.bag.items[5]);
        Assert.Equal(0, rig.hits.Count);
        Assert.False(rig.atk.isCasting);
    }

    [Fact]
    public void A_dodging_hero_does_not_swing()
    {
        var rig = new HeroRig();
        rig.stat.dodge = true;
        rig.Hold(Fire1);
        rig.Step(20);
        Assert.Equal(0, rig.hits.Count);
        Assert.False(rig.atk.isCasting);
    }

    [Fact]
    public void A_template_without_carrier_is_logged_and_left_unset()
    {
        // The volume keeps its HitProbe, so its appearance still counts as a hit although there is
        // no carrier to fill.
        var rig = new HeroRig(r => r.atk.attackPrefab = r.Volume("Decor", withCarrier: false).Transform);
        rig.Hold(Fire1);
        rig.StepUntil(() => rig.hits.Count == 1);
        rig.Step();
        Assert.Contains("Attack template \"Decor\" has no BulletStatusC", rig.Log);
        Assert.Equal(0, rig.world.ExceptionCount);
    }

    [Fact]
    public void The_animation_event_spawns_one_volume_with_fresh_totals()
    {
        var rig = new HeroRig();
        // Raised after the rig's first frame and then recalculated, so the carrier must show 33
        // and not the rig's 20. The volume appears within the call itself, with no button held and
        // no frame stepped, and no cast is started.
        rig.stat.atk = 33;
        rig.stat.CalculateStatus();
        rig.atk.SpawnAttackPrefab();

        Assert.Equal(1, rig.hits.Count);
        Assert.Equal(33, rig.Carrier(0).playerAttack);
        Assert.False(rig.atk.isCasting);
    }

    [Fact]
    public void The_swap_key_asks_the_bag_unless_a_cast_runs()
    {
        var rig = new HeroRig();
        rig.Tap("r");
        Assert.Equal(1, rig.bag.swaps);
        // Set by hand in place of a real cast; the count staying at 1 shows that the second press
        // was dropped.
        rig.atk.isCasting = true;
        rig.Tap("r");
        Assert.Equal(1, rig.bag.swaps);
    }
}
