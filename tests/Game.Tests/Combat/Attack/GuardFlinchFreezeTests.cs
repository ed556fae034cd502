/*
 * Checks what interrupts or forbids the hero's attack: the guard on Fire2, the knock-back after a
 * hit, and the conditions that freeze the hero. Every test builds its own HeroRig, sets the state
 * in question, then presses scripted buttons or calls the attack component directly and steps
 * frames. A refused action must also cost nothing, so stamina, mana and hits are checked next to
 * the state flags.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

public class GuardTests
{
    /// <summary>
    /// The price is 30 and the comparison is strict: 30 is refused and left whole, while 31 pays
    /// and leaves 1. Stamina recovery is restarted only when the guard really goes up.
    /// </summary>
    [Theory]
    [InlineData(25, false, 25)]
    [InlineData(30, false, 30)] // more than the price is needed
    [InlineData(31, true, 1)]
    public void A_guard_costs_its_stamina_and_needs_more_than_that(int stamina, bool guards, int left)
    {
        var rig = new HeroRig(r => r.stamina.stamina = stamina);
        rig.Hold(Fire2);
        rig.Step();

        Assert.Equal(guards, rig.stat.block);
        Assert.Equal(left, rig.stamina.stamina);
        Assert.Equal(guards ? 1 : 0, rig.stamina.recoveryRestarts);
    }

    [Fact]
    public void Hits_are_guarded_while_the_guard_is_up_and_land_after_it()
    {
        var rig = new HeroRig();
        rig.Hold(Fire2);
        rig.Step();
        // Released at once so that the button cannot raise a new guard when this one runs out. The
        // clock starts after the frame that raised it.
        rig.Release(Fire2);
        double t0 = rig.Now;

        // The same hit of 30 is dealt twice: here it returns "Guard" and health stays at 100, and
        // after the guard has dropped it must take health.
        Assert.Equal("Guard", rig.stat.OnDamage(30, 0));
        Assert.Equal(100, rig.stat.health);

        // No swing while the guard holds.
        rig.Hold(Fire1);
        rig.Step();
        Assert.False(rig.atk.isCasting);
        // Fire must not stay held, or a swing would start as soon as the guard ends.
        rig.Release(Fire1);

        // Without a guard clip the guard holds for the default 0.75 s.
        rig.StepUntil(() => !rig.stat.block);
        Assert.InRange(rig.Now - t0, 0.75 - Frame, 0.75 + Frame);
        Assert.NotEqual("Guard", rig.stat.OnDamage(30, 0));
        Assert.True(rig.stat.health < 100);
    }

    [Fact]
    public void A_weapon_guard_clip_plays_and_holds_the_guard_for_its_length()
    {
        // Equipment hands over a clip the hero's clip player has never seen.
        var rig = new HeroRig(r => r.atk.blockingAnimation = new AnimationClip("parry", 0.5f));
        rig.Hold(Fire2);
        rig.Step();
        rig.Release(Fire2);
        double t0 = rig.Now;

        Assert.True(rig.stat.block);
        Assert.True(rig.clips.IsPlaying("parry"));
        Assert.Equal(StatusC.GuardAnimationLayer, rig.clips["parry"].layer);
        // The clip's 0.5 s replaces the default hold of 0.75 s; one frame of tolerance either way
        // cannot confuse the two.
        rig.StepUntil(() => !rig.stat.block);
        Assert.InRange(rig.Now - t0, 0.5 - Frame, 0.5 + Frame);
    }

    [Theory]
    [InlineData("dodging")]
    [InlineData("cannot block")]
    [InlineData("touch play")]
    [InlineData("aiming")]
    public void No_guard_when_the_rules_forbid_it(string why)
    {
        var rig = new HeroRig(r =>
        {
            // The aiming case needs both a marker and a skill placed at the mouse. The other cases
            // get the same setup but never trigger the skill.
            r.atk.skillAimProjector = r.world.CreateTemplate("Marker").Transform;
            var aimed = r.Skill("Rain");
            aimed.skillSpawn = Silkfang.Game.Skills.BSpawnType.AtMouse;
            r.atk.skill[0] = aimed;
        });
        switch (why)
        {
            case "dodging": rig.stamina.dodging = true; break;
            case "cannot block": rig.atk.canBlock = false; break;
            case "touch play": rig.atk.mobileMode = true; break;
            // Aiming is confirmed before the guard is tried; otherwise this case could go on to
            // test a hero who was not aiming at all.
            case "aiming": rig.atk.TriggerSkill(0); Assert.True(rig.atk.skillAim); break;
        }
        rig.Hold(Fire2);
        rig.Step();
        Assert.False(rig.stat.block, why);
        // Full stamina shows that the price was not taken and then wasted on a refused guard.
        Assert.Equal(100, rig.stamina.stamina);
    }
}

public class FlinchTests
{
    /// <summary>
    /// Shared by the tests, which is harmless to the counts: Voices looks up the clip's name in the
    /// audio record of its own rig's world.
    /// </summary>
    static readonly AudioClip Ouch = AudioClip.Silence("ouch", 0.2f);

    /// <summary>
    /// Sets both a voice and a hurt clip, so a test can tell a hit that is only heard from one that
    /// also knocks the hero back.
    /// </summary>
    static HeroRig Rig(whileAtk rule) => new(r =>
    {
        r.atk.whileAttack = rule;
        r.atk.sound.hurtVoice = Ouch;
        r.atk.hurt = new AnimationClip("hurt", 0.3f);
    });

    [Theory]
    [InlineData(whileAtk.Immobile, false)]
    [InlineData(whileAtk.MeleeFwd, false)]
    [InlineData(whileAtk.WalkFree, true)]
    public void A_hit_during_a_swing_knocks_back_only_when_the_body_is_free(whileAtk rule, bool knocked)
    {
        var rig = Rig(rule);
        rig.Hold(Fire1);
        rig.Step();
        Assert.True(rig.atk.isCasting);

        // Sent by name, so the method must keep the name Flinch and accept a Vector3. The voice is
        // expected under all three rules, the knock-back and its clip only under WalkFree.
        rig.hero.SendMessage("Flinch", Vector3.UnitX);
        Assert.Equal(1, rig.Voices(Ouch));
        Assert.Equal(knocked, rig.atk.flinch);
        Assert.Equal(knocked, rig.clips.IsPlaying("hurt"));
    }

    [Fact]
    public void A_knock_back_locks_attack_input_for_a_fifth_of_a_second()
    {
        var rig = Rig(whileAtk.Immobile);
        rig.hero.SendMessage("Flinch", Vector3.UnitZ);
        Assert.True(rig.atk.flinch);
        Assert.False(rig.stat.canControl);

        // Held through the whole knock-back. The swing is refused at 0.15 s, and once flinch
        // clears the same press needs one more frame to be seen.
        rig.Hold(Fire1);
        rig.StepFor(0.15f);
        Assert.False(rig.atk.isCasting);
        Assert.Equal(0, rig.hits.Count);

        rig.StepUntil(() => !rig.atk.flinch);
        Assert.True(rig.stat.canControl);
        rig.Step();
        Assert.True(rig.atk.isCasting);
    }

    [Fact]
    public void Touch_and_skill_buttons_wait_for_the_knock_back_too()
    {
        var rig = Rig(whileAtk.Immobile);
        rig.atk.skill[0] = rig.Skill("Bolt");
        rig.atk.Flinch(Vector3.UnitZ);
        rig.atk.TriggerAttack();
        rig.atk.TriggerSkill(0);
        Assert.False(rig.atk.isCasting);
        // Mana still at 100 shows that the skill was refused before its cost was taken. After the
        // knock-back the same call starts the cast at once, without a step.
        Assert.Equal(100, rig.stat.mana);

        rig.StepUntil(() => !rig.atk.flinch);
        rig.atk.TriggerSkill(0);
        Assert.True(rig.atk.isCasting);
    }

    [Fact]
    public void A_second_hit_extends_the_knock_back()
    {
        var rig = Rig(whileAtk.Immobile);
        rig.atk.Flinch(Vector3.UnitZ);
        rig.StepFor(0.15f);
        rig.atk.Flinch(Vector3.UnitZ);
        // 0.25 s after the first hit its own 0.2 s would be over, so flinch can only still be set
        // because the second hit restarted the time. The next 0.12 s take it past 0.2 s from that
        // second hit.
        rig.StepFor(0.1f);
        Assert.True(rig.atk.flinch);
        rig.StepFor(0.12f);
        Assert.False(rig.atk.flinch);
    }

    [Fact]
    public void Knock_backs_one_after_another_build_nothing_once_the_first_has_run_and_a_hero_put_away_mid_knock_back_comes_back_in_control()
    {
        // No voice: the test audio keeps a record of every sound played.
        var rig = new HeroRig(r => r.atk.hurt = new AnimationClip("hurt", 0.3f));
        // Covers both a fresh knock-back and one extended 0.1 s in; the closing 0.25 s outlast the
        // second. The first run below is not measured, as it may build what the five measured runs
        // reuse.
        void KnockAndRecover()
        {
            rig.atk.Flinch(Vector3.UnitZ);
            rig.StepFor(0.1f);
            rig.atk.Flinch(Vector3.UnitZ);
            rig.StepFor(0.25f);
            Assert.False(rig.atk.flinch);
        }
        KnockAndRecover();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) KnockAndRecover();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Deactivating the hero ends its knock-back; active again, it is not left flinching.
        rig.atk.Flinch(Vector3.UnitZ);
        // Switched off and on with no frame between, so the knock-back has no time to run out by
        // itself: deactivation has to clear flinch and give control back.
        rig.hero.SetActive(false);
        rig.hero.SetActive(true);
        Assert.False(rig.atk.flinch);
        Assert.True(rig.stat.canControl);
    }

    /// <summary>
    /// The two rules are independent: riding keeps the voice but stops the knock-back, while health
    /// 0 silences the voice and still sets flinch.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 1)] // riding: the voice only
    [InlineData(false, 0, 0)] // no voice from the dead
    public void Voice_and_knock_back_rules(bool freezePlayer, int health, int voices)
    {
        var rig = Rig(whileAtk.Immobile);
        GlobalConditionC.freezePlayer = freezePlayer;
        rig.stat.health = health;
        rig.atk.Flinch(Vector3.UnitZ);
        Assert.Equal(voices, rig.Voices(Ouch));
        Assert.Equal(!freezePlayer, rig.atk.flinch);
    }
}

public class FreezeTests
{
    /// <summary>
    /// These names must match the cases in Apply. A name without a case would change nothing, and
    /// the hero would then swing and fail the test.
    /// </summary>
    public static TheoryData<string> Blocks() => ["freezeAll", "freezePlayer", "stat.freeze", "freeze", "time stop", "notActive", "guarding"];

    static void Apply(HeroRig rig, string what)
    {
        switch (what)
        {
            case "freezeAll": GlobalConditionC.freezeAll = true; break;
            case "freezePlayer": GlobalConditionC.freezePlayer = true; break;
            case "stat.freeze": rig.stat.freeze = true; break;
            case "freeze": rig.atk.freeze = true; break;
            // Game time stands still from here on, but the test steps by frame count and so still
            // ends.
            case "time stop": rig.world.Time.TimeScale = 0; break;
            case "notActive": rig.atk.notActive = true; break;
            case "guarding": rig.stat.block = true; break;
        }
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Frozen_heroes_neither_swing_nor_cast_from_keys_or_buttons(string what)
    {
        var rig = new HeroRig(r =>
        {
            r.atk.skill[0] = r.Skill("Bolt");
            r.atk.skill[1] = r.Skill("Rain");
            r.atk.skill[1].skillSpawn = Silkfang.Game.Skills.BSpawnType.AtMouse;
            r.atk.skillAimProjector = r.world.CreateTemplate("Marker").Transform;
        });
        // Applied once the rig has run its first frame, so each condition has to stop a hero who
        // is already set up.
        Apply(rig, what);

        // Tries each way in: the held button, a key, the touch button, a plain skill and an aimed
        // one. The closing 30 frames are 0.5 s, longer than the 0.3 s cast time, so an action that
        // had slipped through would have had time to show.
        rig.Hold(Fire1);
        rig.Step(5);
        rig.Tap("1");
        rig.atk.TriggerAttack();
        rig.atk.TriggerSkill(0);
        rig.atk.TriggerSkill(1);
        rig.Step(30);

        Assert.False(rig.atk.isCasting, what);
        Assert.False(rig.atk.skillAim, what);
        Assert.Equal(0, rig.hits.Count);
        Assert.Equal(100, rig.stat.mana);
    }
}
