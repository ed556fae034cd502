/*
 * Tests the combo, skill casting, ground aim, guard and interaction classes one at a time. A
 * PlainHero stands in for the controller: it is passed in for the roles the parts ask for, holds
 * the state they share, such as casting, comboStep and aiming, and lists the requested swings and
 * hits in order in asked. Tests call a part directly, move time on with StepFor, and compare that
 * state, the list and the world's log.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Tests.Combat;

// The attack controller's parts on a plain hero body, without the controller itself.

public class ComboRunnerTests
{
    [Fact]
    public void Two_steps_hit_after_their_delay_and_the_last_one_pauses_for_its_clip()
    {
        var h = new PlainHero();
        var combo = new ComboRunner(h, h);

        combo.Begin();
        // Begin takes effect in the call itself: flags, control and the swing request are in place
        // before any frame, while the hit waits for its delay.
        Assert.True(h.casting && h.attacking && combo.Running);
        Assert.False(h.status.canControl);
        Assert.Equal(new[] { "swing bite1 step 0" }, h.asked);
        h.StepFor(0.1f);
        Assert.Equal("hit Bite at 0,0 12/4 drain", h.asked[^1]);
        Assert.Equal(1, h.comboStep);
        h.StepFor(0.15f);
        Assert.False(h.casting);
        Assert.True(h.status.canControl);

        combo.Begin();
        h.StepFor(0.1f);
        // The second of two steps wraps the counter back to 0 and brings on the final pause, which
        // the first step did not have.
        Assert.Equal(0, h.comboStep);
        Assert.True(h.finalPause);
        // Brackets the end of the pause: still on 0.65 seconds after Begin, over by 0.75.
        h.StepFor(0.55f);
        Assert.True(h.finalPause);
        h.StepFor(0.1f);
        Assert.False(h.finalPause || h.casting);
        Assert.Equal(2, h.asked.Count(a => a.StartsWith("hit", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(0.6f, 0)]
    public void A_swing_after_the_reset_window_starts_the_combo_over(float after, int step)
    {
        var h = new PlainHero { comboStep = 1 };
        // The reset window is counted from nextFire. Setting it to now makes `after` the waiting
        // time: 0.4 seconds keeps step 1, 0.6 falls back to step 0.
        h.nextFire = (float)h.world.Time.GameTime;
        h.StepFor(after);
        new ComboRunner(h, h).Begin();
        // Swing names count from 1 and steps from 0, so step 1 asks for "bite2".
        Assert.Equal($"swing bite{step + 1} step {step}", h.asked[0]);
    }

    [Theory]
    [InlineData("no clip", "Please assign attack animation in Attack Combo", 1)]
    [InlineData("no ammunition", "Require Silk thread", 0)]
    [InlineData("dodging", null, 1)]
    public void A_refused_step_holds_nothing_and_keeps_the_ammunition(string why, string? line, int ammoLeft)
    {
        var h = new PlainHero { ammoItem = 7, ammoName = "Silk thread", ammo = 1 };
        if (why == "no clip") h.combo = [null];
        if (why == "no ammunition") h.ammo = 0;
        if (why == "dodging") h.status.dodge = true;

        new ComboRunner(h, h).Begin();
        // Longer than the 0.1 seconds a hit takes in the combo test, so a refused step that still
        // landed later would be caught.
        h.StepFor(0.3f);

        // The refusal has to come before anything is spent or held: no swing, no lost control and,
        // with one thread in stock, still one afterwards.
        Assert.Empty(h.asked);
        Assert.False(h.casting || h.attacking);
        Assert.True(h.status.canControl);
        Assert.Equal(why == "no ammunition" ? 0 : ammoLeft, h.ammo);
        if (line is not null) Assert.Contains(line, h.world.Log.Lines);
    }

    [Theory]
    [InlineData(whileAtk.MeleeFwd, false, true)]
    [InlineData(whileAtk.Immobile, false, false)]
    [InlineData(whileAtk.WalkFree, true, false)]
    public void The_body_rule_holds_the_hero_or_steps_it_for_a_fifth_of_a_second(whileAtk rule, bool control, bool dash)
    {
        var h = new PlainHero { whileAttack = rule };
        new ComboRunner(h, h).Begin();
        Assert.Equal((control, dash), (h.status.canControl, h.dashing));
        // Just over the fifth of a second that the forward step lasts; the other two rules do not
        // step at all.
        h.StepFor(0.21f);
        Assert.False(h.dashing);
    }
}

public class SkillCasterTests
{
    /// <summary>
    /// The caster and the test share one GroundAim, so the test can see what the caster raised and
    /// for which shortcut.
    /// </summary>
    static (PlainHero h, GroundAim aim, SkillCaster caster) Caster()
    {
        var h = new PlainHero();
        var aim = new GroundAim(h, h);
        return (h, aim, new SkillCaster(h, h, aim, h));
    }

    /// <summary>
    /// A cost of 30 less 25 percent is 22.5 and becomes 22; 10 less 33 percent is 6.7 and becomes
    /// 6. At 150 percent the cost stops at 0 instead of turning negative and giving mana back.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(25, 30, 22)]
    [InlineData(33, 10, 6)]
    [InlineData(100, 10, 0)]
    [InlineData(150, 10, 0)]
    public void Mana_saving_takes_its_percentage_off_truncated(int reduce, int cost, int expected) =>
        Assert.Equal(expected, SkillCaster.ManaCost(cost, reduce));

    [Fact]
    public void A_cast_spends_mana_spawns_its_hits_in_order_and_cools_down_whole_seconds()
    {
        var (h, _, caster) = Caster();
        var s = h.Skill("Venom", mana: 30, cast: 0.3f, delay: 0.2f, coolDown: 2);
        s.multipleHit = [new SkillAdditionHit { skillPrefab = h.world.CreateTemplate("Splash").Transform, castTime = 0.1f, skillDelay = 0.1f }];
        h.shortcuts[1] = s;
        h.comboStep = 2;

        caster.Trigger(1, blocked: false);
        // Mana is paid and the combo counter cleared at the start of the cast, before any hit is
        // out.
        Assert.Equal((70, 0, true), (h.status.mana, h.comboStep, h.casting));
        // The times add up: first hit at 0.3, then 0.2 of delay and 0.1 of cast time put Splash at
        // 0.6, and its own 0.1 delay ends the cast at 0.7. The checks fall at 0.25, 0.31, 0.61 and
        // 0.71.
        h.StepFor(0.25f);
        Assert.DoesNotContain(h.asked, a => a.StartsWith("hit", StringComparison.Ordinal));
        h.StepFor(0.06f);
        Assert.Equal("hit Venom at 0,0 12/4", h.asked[^1]);
        h.StepFor(0.3f);
        Assert.Equal("hit Splash at 0,0 12/4", h.asked[^1]);
        h.StepFor(0.1f);
        Assert.False(h.casting);
        Assert.Equal(2, h.cooldowns[1]);

        // The clock fills to a second, and the frame after it the count drops.
        h.clock[1] = 0;
        caster.TickCooldowns(0.5f);
        caster.TickCooldowns(0.5f);
        Assert.Equal(2, h.cooldowns[1]);
        caster.TickCooldowns(0.5f);
        // The third tick takes one off the count and restarts the clock at 0; none of that tick's
        // half second is carried over.
        Assert.Equal((1, 0f), (h.cooldowns[1], h.clock[1]));
    }

    [Theory]
    [InlineData("weapon", "Cannot Use Skill with this Weapon", 100)]
    [InlineData("cooling", "This Skill is not Ready", 100)]
    [InlineData("poor", null, 5)]
    [InlineData("silenced", null, 90)]
    public void A_refused_cast_spends_only_what_its_rule_says(string why, string? line, int manaLeft)
    {
        var (h, _, caster) = Caster();
        h.shortcuts[0] = h.Skill("Web");
        // Both fields are needed: the flag turns the weapon rule on, and the type asks for one the
        // plain hero does not hold.
        if (why == "weapon") { h.shortcuts[0].requireWeapon = true; h.shortcuts[0].requireWeaponType = 2; }
        if (why == "cooling") h.cooldowns[0] = 1;
        if (why == "poor") h.status.mana = 5;
        // Silence is the one refusal here that still costs mana: 100 falls to 90 although no hit
        // follows.
        if (why == "silenced") h.status.silence = true;

        caster.Cast(0);
        h.StepFor(1f);

        Assert.Equal(manaLeft, h.status.mana);
        Assert.False(h.casting);
        Assert.DoesNotContain(h.asked, a => a.StartsWith("hit", StringComparison.Ordinal));
        if (line is not null) Assert.Contains(line, h.world.Log.Lines);
    }

    [Fact]
    public void A_ground_shortcut_raises_the_marker_and_a_second_press_lowers_it()
    {
        var (h, aim, caster) = Caster();
        h.shortcuts[2] = h.Skill("Rain", spawn: BSpawnType.AtMouse);

        // No marker is assigned yet, so the press logs the hint and leaves the aim down. The order
        // matters: the marker made below lets the same press succeed.
        caster.Trigger(2, blocked: false);
        Assert.Contains("Please assign skillAimProjector to aim skills", h.world.Log.Lines);
        Assert.False(h.aiming);

        h.marker = h.world.CreateObject("Marker").Transform;
        caster.Trigger(2, blocked: false);
        Assert.True(h.aiming && aim.RaisedFor(2) && h.marker.GameObject.ActiveSelf);
        Assert.Equal(2, h.selected);
        caster.Trigger(2, blocked: false);
        Assert.False(h.aiming || h.marker.GameObject.ActiveSelf);
        // While blocked, a press that would otherwise raise the marker does nothing.
        caster.Trigger(2, blocked: true);
        Assert.False(h.aiming);
        // A shortcut number outside the range is logged rather than thrown.
        caster.Trigger(5, blocked: false);
        Assert.Contains("No skill shortcut 5", h.world.Log.Lines);
    }
}

public class GroundAimTests
{
    [Theory]
    [InlineData(10f, true, false)]
    [InlineData(30f, false, true)]
    public void Fire_casts_within_range_and_takes_the_marker_down_beyond_it(float z, bool casts, bool lowered)
    {
        var h = new PlainHero();
        var cam = h.GroundAndCamera();
        var cursor = h.world.CreateObject("Marker");
        var projector = cursor.AddComponent<Projector>();
        // The alpha of 0.4 is there to show that colouring the marker green or red changes the hue
        // and keeps its transparency.
        projector.color = new Color(1, 1, 1, 0.4f);
        h.marker = cursor.Transform;
        var aim = new GroundAim(h, h);
        aim.Raise(1);
        cam.LookAt(new Vector3(0, 0, z));

        // The first Update, without fire, works out point, distance and colour from where the
        // camera now looks; it returns true just when a cast should start.
        Assert.False(aim.Update(fire: false, cancel: false));
        Assert.Equal(z, h.aimPoint.Z, 2);
        Assert.Equal(z, h.aimDistance, 2);
        Assert.Equal((casts ? Color.Green : Color.Red).WithAlpha(0.4f), projector.color);
        Assert.Equal(GroundAim.MarkerHeight, cursor.Transform.Position.Y, 3);

        Assert.Equal(casts, aim.Update(fire: true, cancel: false));
        // Within range the aim is still up after Update returns true, so lowering it is left to
        // the caller. Beyond range Update lowers it itself.
        Assert.Equal(lowered, !h.aiming);
    }

    [Theory]
    [InlineData("sky")]
    [InlineData("busy")]
    [InlineData("recovering")]
    public void No_cast_without_ground_under_the_ray_or_while_the_hero_is_busy(string why)
    {
        var h = new PlainHero();
        var cam = h.GroundAndCamera();
        var aim = new GroundAim(h, h);
        aim.Raise(0);
        cam.LookAt(why == "sky" ? new Vector3(0, 40, 5) : new Vector3(0, 0, 5));
        if (why == "busy") h.casting = true;
        if (why == "recovering") h.nextFire = (float)h.world.Time.GameTime + 1;

        Assert.False(aim.Update(fire: true, cancel: false));
        // A refused fire keeps the aim up, so the player can try again; cancel takes it down even
        // while the hero is busy or recovering.
        Assert.True(h.aiming);
        Assert.False(aim.Update(fire: false, cancel: true));
        Assert.False(h.aiming || aim.RaisedFor(0));
    }
}

public class AttackGuardTests
{
    /// <summary>
    /// Stamina must exceed the cost of 30, not just equal it: 31 pays and leaves 1, 30 is refused
    /// and stays 30. While dodging even 100 is refused, and nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(100, false, true, 70)]
    [InlineData(31, false, true, 1)]
    [InlineData(30, false, false, 30)]
    [InlineData(100, true, false, 100)]
    public void The_guard_is_paid_with_more_stamina_than_it_costs_and_never_while_dodging(int stamina, bool dodging, bool raised, int left)
    {
        var h = new PlainHero();
        var gauge = new FakeGauge { GuardStamina = stamina, IsDodging = dodging };
        var clips = h.go.AddComponent<Animation>();
        var clip = new AnimationClip("block", 1f);

        Assert.Equal(raised, new AttackGuard().TryRaise(gauge, 30, h.status, clip, clips));

        Assert.Equal(left, gauge.GuardStamina);
        // Recovery is restarted once for a raised guard and not for a refused one; the clip is
        // likewise added on success alone.
        Assert.Equal(raised ? 1 : 0, gauge.restarts);
        Assert.Equal(raised, clips.Has("block"));
        // The block flag is read after a frame, unlike the stamina, which is checked straight
        // after the call.
        h.Step();
        Assert.Equal(raised, h.status.block);
    }

    [Fact]
    public void Without_a_stamina_gauge_there_is_no_guard()
    {
        var h = new PlainHero();
        Assert.False(new AttackGuard().TryRaise(null, 30, h.status, null, null));
    }

    sealed class FakeGauge : IGuardStamina
    {
        public int restarts;
        public int GuardStamina { get; set; }
        public bool IsDodging { get; set; }
        public void RestartStaminaRecovery() => restarts++;
    }
}

public class InteractionTests
{
    [Fact]
    public void The_last_offer_is_kept_until_its_own_volume_is_left_and_the_key_sends_its_message()
    {
        var h = new PlainHero();
        var reach = new Interaction(h);
        var sign = h.world.CreateObject("Sign");
        var probe = sign.AddComponent<MessageProbe>();
        var elder = h.world.CreateObject("Elder");

        reach.Offer(elder, "Talking", "Talk");
        reach.Offer(sign, "Talking", "Check");
        // The sign has replaced the elder by now, so leaving the elder's volume must not clear the
        // sign's offer.
        reach.Withdraw(elder);
        Assert.Equal((sign, "Talking", "Check", true), (h.offered, h.message, h.caption, h.prompting));

        reach.Interact(h.status);
        // The frozen hero's second press sends nothing, which is why the probe holds a single
        // message.
        h.status.freeze = true;
        reach.Interact(h.status);
        Assert.Equal(new[] { "Talking" }, probe.got);

        reach.Withdraw(sign);
        Assert.Equal((null, "", "", false), (h.offered, h.message, h.caption, h.prompting));
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("time stopped", false)]
    [InlineData("event freeze", false)]
    [InlineData("object gone", false)]
    public void The_prompt_shows_only_while_something_is_in_reach_and_the_game_runs(string why, bool visible)
    {
        var h = new PlainHero();
        var reach = new Interaction(h);
        var sign = h.world.CreateObject("Sign");
        reach.Offer(sign, "Talking", "Check");
        if (why == "time stopped") h.world.Time.TimeScale = 0;
        // The object is destroyed without being withdrawn, so the prompt has to notice by itself
        // that its target is gone; the step lets the destruction take effect.
        if (why == "object gone") { h.world.Destroy(sign); h.Step(); }
        Assert.Equal(visible, reach.PromptVisible(h.world, frozen: why == "event freeze"));
    }
}
