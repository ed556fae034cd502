/*
 * Follows a skill from key press to cooldown through AttackTriggerC: mana is paid first, the cast
 * time passes, the volume spawns, follow-up hits run, and the cooldown starts at the last
 * recovery. WithBolt puts one castable skill in slot 0, and key "1" triggers it. Tests step the
 * world until a state changes and compare the time with sums of castTime and skillDelay, allowing
 * for whole frames. The rest covers refusals, mana cost, the camera lock and the allocation-free
 * repeat.
 */
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Combat.HeroRig;

namespace Silkfang.Game.Tests.Combat;

public class SkillCastTests
{
    /// <summary>
    /// The setup runs after the bolt is in slot 0 and while the rig is still being built, so it can
    /// change the skill or add objects the hero looks for. As the tests below show, a plain bolt
    /// costs 10 of 100 mana, hits after 0.3 s, recovers at 0.5 s and then cools down from 3.
    /// </summary>
    static HeroRig WithBolt(Action<HeroRig, SkillSetting>? setup = null) => new(r =>
    {
        var bolt = r.Skill("Bolt");
        r.atk.skill[0] = bolt;
        setup?.Invoke(r, bolt);
    });

    [Fact]
    public void Casts_one_after_another_build_nothing_once_the_first_has_run()
    {
        var rig = new HeroRig(r =>
        {
            // Volumes made only of parts the copy shelf renews, as the shipped skills' are; a follow-up hit too.
            Transform Volume(string name)
            {
                var v = r.world.CreateTemplate(name);
                v.AddComponent<BulletStatusC>();
                // The volumes must end by themselves, or no copy would be free for the next cast
                // to reuse.
                v.AddComponent<DestroyObjectC>().duration = 0.2f;
                return v.Transform;
            }
            // The zero cooldown lets casts follow each other directly. Leap lands at 0.2 s, Finish
            // at 0.2 + 0.1 + 0.2 = 0.5 s, and the hero recovers at 0.6 s.
            r.atk.skill[0] = new SkillSetting
            {
                skillName = "Leap",
                skillPrefab = Volume("Leap"),
                skillAnimation = r.castClip,
                manaCost = 10,
                castTime = 0.2f,
                skillDelay = 0.1f,
                coolDown = 0,
                whileAttack = whileAtk.MeleeFwd,
                multipleHit = [new SkillAdditionHit { skillPrefab = Volume("Finish"), castTime = 0.2f, skillDelay = 0.1f }],
            };
        });
        var atk = rig.atk;
        // Built once, outside Cast: a lambda written in the call would allocate a delegate on each
        // cast and spoil the measurement.
        Func<bool> recovered = () => !atk.isCasting;
        void Cast()
        {
            rig.stat.mana = rig.stat.maxMana;
            atk.TriggerSkill(0);
            Assert.True(atk.isCasting);
            Assert.True(rig.StepUntil(recovered));
            // Finish spawns near 0.5 s and lives 0.2 s, so it outlasts the recovery at 0.6 s. The
            // extra 0.3 s lets it go back on the shelf before the next cast.
            rig.StepFor(0.3f);
        }
        // A warm-up outside the measurement: the first cast may build copies and grow buffers, the
        // four after it may not.
        Cast();
        // Counts this thread's allocations only, so it covers the world because Step runs on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) Cast();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.world.Copies.Resting >= 2, "both hits are put away and taken again");
    }

    [Fact]
    public void A_cast_waits_its_cast_time_spawns_then_recovers_and_cools_down()
    {
        var rig = WithBolt((r, s) =>
        {
            s.whileAttack = whileAtk.Immobile;
            s.castEffect = r.world.CreateTemplate("Glow");
            r.stat.hiddenStatus.drainTouch = 30; // swings only
        });
        var atk = rig.atk;
        rig.Tap("1");
        // Read after Tap, so the times below count from the state in which the cast has just
        // begun.
        double t0 = rig.Now;

        Assert.True(atk.isCasting);
        // isCasting covers the whole skill, while onAttacking comes on only with the volume, as
        // checked after the spawn.
        Assert.False(atk.onAttacking);
        Assert.False(rig.stat.canControl);
        // The cost is taken at the start of the cast, not when the volume appears.
        Assert.Equal(90, rig.stat.mana);
        Assert.True(rig.clips.IsPlaying("cast"));
        Assert.NotNull(atk.castEff);
        Assert.Same(rig.hero.Transform, atk.castEff!.Transform.Parent);
        Assert.Equal((float)t0 + 0.2f, atk.nextFire, 3);

        rig.StepUntil(() => rig.hits.Count == 1);
        // A wait ends on a frame boundary, so the hit may come up to one frame late. The 1e-4
        // takes up rounding in the summed clock.
        Assert.InRange(rig.hits.entries[0].time - t0, 0.3 - 1e-4, 0.3 + Frame);
        Assert.True(atk.onAttacking);
        Assert.Equal(20, rig.Carrier(0).playerAttack);
        Assert.Equal(0, rig.Carrier(0).drainHp); // no drain on skills
        // The glow is checked one frame after the hit, by when its removal must have gone through.
        rig.Step();
        Assert.Null(atk.castEff);

        rig.StepUntil(() => !atk.isCasting);
        // Two waits, 0.3 + 0.2 s, each of which may run over by up to a frame.
        Assert.InRange(rig.Now - t0, 0.5 - 1e-4, 0.5 + 2 * Frame);
        Assert.Equal(3, atk.skillCoolDown[0]);
        Assert.True(rig.stat.canControl);
        Assert.False(atk.onAttacking);
    }

    [Fact]
    public void Follow_up_hits_come_in_order_each_after_its_own_cast_time()
    {
        var rig = WithBolt((r, s) => s.multipleHit =
        [
            new SkillAdditionHit { skillPrefab = r.Volume("Second").Transform, castTime = 0.1f, skillDelay = 0.1f },
            new SkillAdditionHit { skillPrefab = r.Volume("Third").Transform, castTime = 0.2f, skillDelay = 0.1f, skillAnimation = new AnimationClip("spin", 0.3f) },
        ]);
        var atk = rig.atk;
        rig.Tap("1");
        double t0 = rig.Now;
        rig.StepUntil(() => rig.hits.Count == 3);
        // Only the third hit names a clip of its own, so "spin" playing shows that a follow-up can
        // change the animation.
        Assert.True(rig.clips.IsPlaying("spin"));
        Assert.Equal(0, atk.skillCoolDown[0]); // the cooldown waits for the last recovery
        rig.StepUntil(() => !atk.isCasting);

        Assert.Equal(["Bolt", "Second", "Third"], rig.hits.Labels);
        var at = rig.hits.entries.Select(e => e.time - t0).ToArray();
        // Each hit comes after the previous hit's skillDelay plus its own castTime: 0.3, then 0.6,
        // then 0.9. The last delay of 0.1 brings recovery to 1.0.
        double[] expected = [0.3, 0.3 + 0.2 + 0.1, 0.6 + 0.1 + 0.2];
        // The allowance grows by a frame per hit, because each wait starts from the late end of
        // the one before.
        for (int i = 0; i < 3; i++) Assert.InRange(at[i], expected[i] - 1e-4, expected[i] + (i + 1) * Frame);
        Assert.InRange(rig.Now - t0, 1.0 - 1e-4, 1.0 + 4 * Frame);
        Assert.Equal(3, atk.skillCoolDown[0]);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Tags.Player, rig.Carrier(i).shooterTag));
    }

    /// <summary>
    /// The fraction is dropped from the cost, not from the discount: 10 × 75 / 100 = 7.5 becomes 7,
    /// whereas taking a truncated 2 off 10 would leave 8. A reduction above 100 stops at cost 0 and
    /// gives no mana back.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 90)]
    [InlineData(25, 10, 93)] // cost 7
    [InlineData(120, 10, 100)] // cost 0
    [InlineData(50, 15, 93)] // 50 × 15 / 100 = 7
    public void Mana_reduction_lowers_the_cost_truncating(int mpReduce, int cost, int manaLeft)
    {
        var rig = WithBolt((r, s) => s.manaCost = cost);
        rig.stat.hiddenStatus.mpReduce = mpReduce;
        rig.Tap("1");
        Assert.True(rig.atk.isCasting);
        Assert.Equal(manaLeft, rig.stat.mana);
    }

    /// <summary>
    /// Each row holds a name, a change to the hero, the expected log line or null, the mana left
    /// and whether the cast goes through. Cooldown and weapon are judged before mana is paid, so
    /// those refusals leave 100. Silence and a missing clip are judged after payment and leave 90.
    /// Too little mana is refused without a line and without spending the 9.
    /// </summary>
    public static TheoryData<string, Action<HeroRig>, string?, int, bool> Refusals() => new()
    {
        { "not enough mana", r => r.stat.mana = 9, null, 9, false },
        { "just enough mana", r => r.stat.mana = 10, null, 0, true },
        { "silenced", r => r.stat.silence = true, null, 90, false },
        { "cooling down", r => r.atk.skillCoolDown[0] = 2, "This Skill is not Ready", 100, false },
        { "wrong weapon", r => { r.atk.skill[0].requireWeapon = true; r.atk.skill[0].requireWeaponType = 2; r.atk.weaponType = 1; }, "Cannot Use Skill with this Weapon", 100, false },
        { "no cast clip", r => r.atk.skill[0].skillAnimation = null, "Please assign skill animation in Skill Animation", 90, false },
        { "right weapon", r => { r.atk.skill[0].requireWeapon = true; r.atk.skill[0].requireWeaponType = 2; r.atk.weaponType = 2; }, null, 90, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_cast_spends_only_what_the_rules_say(string why, Action<HeroRig> setup, string? line, int manaLeft, bool casts)
    {
        var rig = WithBolt();
        setup(rig);
        // Read after the setup, because the "cooling down" row sets it to 2.
        int coolBefore = rig.atk.skillCoolDown[0];
        rig.Tap("1");
        // Longer than the 0.5 s a bolt needs, so a cast that did start has also finished. A
        // running cooldown may drop meanwhile, which is why the check below accepts a lower value.
        rig.StepFor(1.5f);

        Assert.Equal(manaLeft, rig.stat.mana);
        Assert.Equal(casts ? 1 : 0, rig.hits.Count);
        if (line != null) Assert.Contains(line, rig.Log);
        // A refusal gives its own reason only. With a null line none of the three texts may
        // appear.
        foreach (var text in new[] { "This Skill is not Ready", "Cannot Use Skill with this Weapon", "Please assign skill animation in Skill Animation" })
            if (text != line) Assert.DoesNotContain(text, rig.Log);
        Assert.False(rig.atk.isCasting, why);
        if (!casts) Assert.True(rig.atk.skillCoolDown[0] <= coolBefore, "a refused cast starts no cooldown");
    }

    [Fact]
    public void The_cooldown_counts_whole_seconds_even_while_the_hero_is_frozen()
    {
        var rig = WithBolt();
        rig.Tap("1");
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.Equal(3, rig.atk.skillCoolDown[0]);

        // Both the global and the hero's own freeze are raised, and neither may hold the cooldown.
        GlobalConditionC.freezeAll = true;
        rig.stat.freeze = true;
        rig.StepFor(2.9f);
        Assert.True(rig.atk.skillCoolDown[0] > 0);
        // 2.9 + 0.25 = 3.15 s, just past three whole seconds; the check before it shows the
        // cooldown did not end early.
        rig.StepFor(0.25f);
        Assert.Equal(0, rig.atk.skillCoolDown[0]);

        // Both freezes must be lifted again, or the tap would be refused for a reason other than
        // the cooldown.
        GlobalConditionC.freezeAll = false;
        rig.stat.freeze = false;
        rig.Tap("1");
        Assert.True(rig.atk.isCasting);
    }

    [Fact]
    public void A_cast_during_cooldown_is_refused_and_time_stop_holds_the_cooldown()
    {
        var rig = WithBolt();
        rig.Tap("1");
        rig.StepUntil(() => !rig.atk.isCasting);
        rig.Tap("1");
        Assert.False(rig.atk.isCasting);
        Assert.Contains("This Skill is not Ready", rig.Log);

        // Unlike a freeze, a time scale of 0 stops the cooldown. Five seconds of frames would
        // otherwise more than use up the 3.
        rig.world.Time.TimeScale = 0;
        rig.StepFor(5f);
        Assert.Equal(3, rig.atk.skillCoolDown[0]);
    }

    [Fact]
    public void A_skill_sends_its_message_to_the_hero_and_breaks_the_combo()
    {
        var rig = WithBolt((r, s) => s.sendMsg = "Boost");
        var probe = rig.hero.AddComponent<MessageProbe>();
        rig.Hold(Fire1);
        // Waits for the first swing to finish with the combo at step 1. The key is then released
        // so that no second swing starts and the skill meets an idle hero.
        rig.StepUntil(() => rig.atk.c == 1 && !rig.atk.isCasting);
        rig.Release(Fire1);
        rig.Step();

        rig.Tap("1");
        Assert.Equal(["Boost"], probe.got);
        Assert.Equal(0, rig.atk.c);
    }

    [Fact]
    public void Skill_keys_skip_empty_shortcuts_and_casting()
    {
        var rig = WithBolt();
        rig.atk.skill[1] = rig.Skill("Nova", mana: 5);
        // Keys count from 1 and slots from 0, so "3" stands for slot 2, which is empty here.
        rig.Tap("3"); // empty shortcut
        Assert.False(rig.atk.isCasting);

        rig.Tap("2");
        Assert.Equal(1, rig.atk.skSelect);
        Assert.True(rig.atk.isCasting);
        rig.Tap("1"); // busy casting Nova
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.Equal(["Nova"], rig.hits.Labels);
        // 100 - 5: only Nova was paid for, as the key pressed during her cast was dropped and not
        // queued.
        Assert.Equal(95, rig.stat.mana);
    }

    /// <summary>
    /// The two numbers just outside the valid range 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_shortcut_outside_the_list_is_logged_and_ignored(int slot)
    {
        var rig = WithBolt();
        rig.atk.TriggerSkill(slot);
        Assert.Contains("No skill shortcut " + slot, rig.Log);
        Assert.False(rig.atk.isCasting);
        Assert.Equal(0, rig.world.ExceptionCount);
    }

    [Fact]
    public void A_cast_locks_the_follow_camera_until_the_volume_spawns()
    {
        FakeFollowCamera? cam = null;
        var rig = WithBolt((r, s) =>
        {
            // The camera is made in the setup callback, so it is there when the hero starts.
            var camObj = r.world.CreateObject("Camera");
            camObj.Tag = Tags.MainCamera;
            camObj.AddComponent<Camera>();
            cam = camObj.AddComponent<FakeFollowCamera>();
        });
        rig.Tap("1");
        Assert.True(cam!.lockOn);
        rig.StepUntil(() => rig.hits.Count == 1);
        Assert.False(cam.lockOn);
        // One lock for the whole cast, not one per frame.
        Assert.Equal(1, cam.locks);
    }

    [Fact]
    public void Without_a_follow_camera_a_cast_still_runs()
    {
        var rig = WithBolt();
        rig.Tap("1");
        rig.StepUntil(() => !rig.atk.isCasting);
        Assert.Equal(1, rig.hits.Count);
        Assert.Equal(0, rig.world.ExceptionCount);
    }
}
