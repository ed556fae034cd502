/*
 * Checks how a fighter's ailments, buffs and guard start, run and wear off, by applying them to a
 * StatusC in a headless world stepped frame by frame. A test usually configures the fighter in the
 * setup callback, steps one frame so its totals are computed, applies a condition and then runs up
 * to and past the moment it should end. Run rounds seconds to whole frames at 60 a second, so a
 * time such as 0.7 s stands for an exact frame, 42. The freeze switch in GlobalConditionC is
 * static, not held by a world, so the test that sets it also clears it.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Combat.FighterFixture;

namespace Silkfang.Game.Tests.Combat;

public class AilmentTests
{
    /// <summary>
    /// Web is the fallback: an id that matches none of the three named cases reads the web flag.
    /// Its case order mirrors SetResist, and the two must agree, or a test would set one resistance
    /// and read another ailment's flag.
    /// </summary>
    static bool Flag(StatusC s, int ailment) => ailment switch
    {
        StatusC.AilmentPoison => s.poison,
        StatusC.AilmentSilence => s.silence,
        StatusC.AilmentStun => s.stun,
        _ => s.web,
    };

    static void SetResist(Resist r, int ailment, int value)
    {
        switch (ailment)
        {
            case StatusC.AilmentPoison: r.poisonResist = value; break;
            case StatusC.AilmentSilence: r.silenceResist = value; break;
            case StatusC.AilmentStun: r.stunResist = value; break;
            default: r.webResist = value; break;
        }
    }

    public static TheoryData<int, int> AilmentsAndResistances()
    {
        var d = new TheoryData<int, int>();
        // Relies on the ailment ids running from 0 to 3 and yields 4 × 3 = 12 rows: no resistance,
        // half, and full immunity for each id.
        for (int id = 0; id < 4; id++)
            foreach (int r in new[] { 0, 50, 100 }) d.Add(id, r);
        // A resistance above 100 makes 100 - r negative (-50 here), and it has to behave as plain
        // immunity.
        d.Add(StatusC.AilmentStun, 150);
        return d;
    }

    [Theory]
    [MemberData(nameof(AilmentsAndResistances))]
    public void Resistance_gives_the_ailment_100_minus_r_chances_in_100(int ailment, int resist)
    {
        // The world and the twin share a seed, so the twin can foretell each roll as long as both
        // are drawn from equally often. An extra draw anywhere in the world would shift the
        // sequence and break the predictions.
        var world = new World(seed: 777);
        var twin = new Rng(777); // predicts the world's draws
        var fighters = new List<StatusC>();
        // Poison resistance goes in through the equipment set and the others through the status
        // set, so both sources are exercised. Setup runs before the first step, which is when the
        // totals that the roll uses are computed.
        for (int i = 0; i < 60; i++)
            fighters.Add(Fighter(world, setup: f => SetResist(ailment == StatusC.AilmentPoison ? f.eqResist : f.statusResist, ailment, resist)));
        world.Step(Frame);

        int held = 0;
        foreach (var f in fighters)
        {
            // The short circuit matters: at 100 or more the twin must not draw, because the world
            // does not either. At resistance 50 a roll of 50 still lets the ailment hold and 51
            // does not; at 0 the limit is 100, so no roll can fail.
            bool predicted = resist < 100 && twin.Range(0, 100) <= 100 - resist;
            f.ApplyAbnormalStat(ailment, 5f);
            // Comparing fighter by fighter pins the exact roll and its order, which the totals
            // checked after the loop could not do.
            Assert.Equal(predicted, Flag(f, ailment));
            if (Flag(f, ailment)) held++;
        }

        // At resistance 50 about 30 of the 60 should hold; the band of 15 to 45 is wide, and the
        // fixed seed makes the count the same on each run.
        if (resist == 0) Assert.Equal(60, held);
        else if (resist >= 100) Assert.Equal(0, held);
        else Assert.InRange(held, 15, 45);
        // Immunity draws nothing: the world's sequence is still in step with the twin.
        Assert.Equal(twin.Range(0, 100), world.Random.Range(0, 100));
    }

    [Theory]
    // maxHealth, damage per tick
    [InlineData(49f, 0)]
    [InlineData(300f, 6)]
    [InlineData(150.7f, 3)]
    public void Poison_takes_two_percent_of_the_base_maximum_per_tick(float maxHealth, int tick)
    {
        // The damage is two percent of maxHealth with the fraction dropped: 49 gives 0.98 and so
        // 0, 300 gives 6, 150.7 gives 3.014 and so 3. A small maximum can therefore carry a poison
        // that does no harm.
        var world = new World();
        var s = Fighter(world, setup: f => { f.maxHealth = maxHealth; f.health = 40; });
        world.Step(Frame);
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 2f);
        // A duration of 2 means two ticks 0.7 s apart, so the poison is over at 1.4 s. 1.41 s
        // rounds to 85 frames, one past the second tick at frame 84.
        Run(world, 1.41);
        Assert.Equal(40 - 2 * tick, s.health);
        Assert.False(s.poison);
    }

    [Fact]
    public void Poison_of_3_9_ticks_three_times_over_2_1_seconds()
    {
        var world = new World();
        var s = Fighter(world, setup: f => { f.maxHealth = 300f; f.health = 300; });
        world.Step(Frame);
        // The whole part of the duration is the number of ticks, not a time in seconds: 3.9 gives
        // 3 ticks, and 3 × 0.7 s ends the poison at 2.1 s.
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 3.9f);
        Assert.True(s.poison);

        var seen = new List<(int frame, int health)>();
        int last = s.health;
        // 240 frames are 4 s, longer than 3.9 s, so a fourth tick or a poison timed in seconds
        // would show up in the list.
        for (int frame = 1; frame <= 240; frame++)
        {
            world.Step(Frame);
            // Stores a frame only when health has changed, so the list holds the ticks themselves:
            // 300 loses 6 at frames 42, 84 and 126.
            if (s.health != last) { seen.Add((frame, s.health)); last = s.health; }
            if (frame == 126) Assert.False(s.poison); // 2.1 s
            if (frame == 125) Assert.True(s.poison);
        }
        Assert.Equal(new[] { (42, 294), (84, 288), (126, 282) }, seen);
    }

    [Fact]
    public void Poison_never_takes_the_last_point_of_health()
    {
        var world = new World();
        // Two percent of 500 is 10, more than the 7 health left, so the first tick has to stop at
        // 1. The two later ticks find health at 1 and must leave it there, while the poison still
        // runs its full three ticks.
        var s = Fighter(world, setup: f => { f.maxHealth = 500f; f.health = 7; });
        world.Step(Frame);
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 3f);
        Run(world, 0.7);
        Assert.Equal(1, s.health);
        Run(world, 1.4);
        Assert.Equal(1, s.health);
        Assert.False(s.poison);
        Assert.False(s.IsDying);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_poison_shorter_than_one_tick_wears_off_at_once(float dur)
    {
        var world = new World();
        var s = Fighter(world, setup: f => f.health = 50);
        world.Step(Frame);
        // 0.5, 0 and -3 all come to no ticks, and the flag must already be clear when the call
        // returns, with no step in between.
        s.ApplyAbnormalStat(StatusC.AilmentPoison, dur);
        Assert.False(s.poison);
        // Applying a normal poison straight afterwards shows that the empty one left nothing
        // behind to block it. One tick at the default maximum of 100 takes 2, from 50 to 48.
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 1f);
        Assert.True(s.poison);
        Run(world, 0.7);
        Assert.Equal(48, s.health);
        Assert.False(s.poison);
    }

    [Fact]
    public void A_running_poison_is_neither_stacked_nor_refreshed()
    {
        var world = new World();
        var s = Fighter(world, setup: f => f.health = 100);
        world.Step(Frame);
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 2f);
        Run(world, 0.7);
        // Arrives at 0.7 s, after the first tick and with one still to come. Stacking would take
        // more than 2 at the next tick, and refreshing would keep the poison going; instead health
        // goes 100, 98, 96 and stays there through the 3 s that follow.
        s.ApplyAbnormalStat(StatusC.AilmentPoison, 10f);
        Run(world, 0.7);
        Assert.Equal(96, s.health);
        Assert.False(s.poison);
        Run(world, 3);
        Assert.Equal(96, s.health);
    }

    [Fact]
    public void Effects_ride_on_the_fighter_with_their_own_or_the_fighters_rotation()
    {
        var world = new World();
        var poisonFx = world.CreateTemplate("PoisonFx");
        var silenceFx = world.CreateTemplate("SilenceFx");
        // The templates are turned about X and the fighter about Y, so the checks can tell which
        // rotation an effect took: poison keeps the template's own, silence takes the fighter's.
        var tplRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        poisonFx.Transform.Rotation = tplRot;
        silenceFx.Transform.Rotation = tplRot;
        var s = Fighter(world, setup: f => { f.poisonEffect = poisonFx; f.silenceEffect = silenceFx; });
        s.Transform.Position = new Vector3(1, 2, 3);
        s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        world.Step(Frame);

        s.ApplyAbnormalStat(StatusC.AilmentPoison, 1f);
        s.ApplyAbnormalStat(StatusC.AilmentSilence, 2f);
        var p = world.Find("PoisonFx")!;
        var q = world.Find("SilenceFx")!;
        Assert.Same(s.Transform, p.Transform.Parent);
        Assert.Same(s.Transform, q.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), p.Transform.Position);
        AssertRotation(tplRot, p.Transform.Rotation);
        AssertRotation(s.Transform.Rotation, q.Transform.Rotation);

        // Moving the fighter after the effects exist shows that they follow it as children and
        // were not just placed once at its position.
        s.Transform.Position = new Vector3(5, 2, 3);
        world.Step(Frame);
        Assert.Equal(5f, p.Transform.Position.X, 4);

        // Poison's single tick ends here and must take down its own effect alone. With the earlier
        // step, 1 + 42 + 78 = 121 frames have passed after the next run, just beyond silence's
        // 120.
        Run(world, 0.7);
        Assert.True(p.IsDestroyed);
        Assert.False(q.IsDestroyed);
        Assert.True(s.silence);
        Run(world, 1.3);
        Assert.True(q.IsDestroyed);
        Assert.False(s.silence);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute value of the dot
    /// product is compared. It is 1 for equal rotations, and the margin absorbs float rounding.
    /// </summary>
    static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    [Fact]
    public void Stun_and_web_share_freeze_and_whichever_ends_first_clears_it()
    {
        var world = new World();
        var stunFx = world.CreateTemplate("StunFx");
        var s = Fighter(world, setup: f => f.stunEffect = stunFx);
        world.Step(Frame);
        s.ApplyAbnormalStat(StatusC.AilmentStun, 1f);
        s.ApplyAbnormalStat(StatusC.AilmentWeb, 3f);
        Assert.True(s.stun && s.web && s.freeze);
        Assert.NotNull(world.Find("StunFx"));

        // The stun ends at 1 s and clears freeze although the web has 2 s left, so freeze is a
        // plain shared flag and not a count of the conditions that hold it.
        Run(world, 1);
        Assert.False(s.stun);
        Assert.False(s.freeze);
        Assert.True(s.web);
        Assert.Null(world.Find("StunFx"));

        // A new stun sets freeze again during the web. The 5 s stun after it is refused, so this
        // one still ends after 0.5 s; 1 + 0.5 + 1.5 s then brings the web to its own end at 3 s.
        s.ApplyAbnormalStat(StatusC.AilmentStun, 0.5f);
        Assert.True(s.freeze);
        s.ApplyAbnormalStat(StatusC.AilmentStun, 5f); // already stunned: no second stun
        Run(world, 0.5);
        Assert.False(s.stun);
        Run(world, 1.5);
        Assert.False(s.web);
        Assert.False(s.freeze);
    }

    [Theory]
    [InlineData(StatusC.AilmentPoison)]
    [InlineData(StatusC.AilmentSilence)]
    [InlineData(StatusC.AilmentStun)]
    [InlineData(StatusC.AilmentWeb)]
    public void No_ailment_takes_hold_on_anyone_while_the_hero_is_frozen(int ailment)
    {
        var world = new World();
        // Neither fighter has any resistance, so an ailment would be certain to hold; a refusal
        // can come only from the freeze.
        var hero = Fighter(world, tag: "Player");
        var monster = Fighter(world, tag: "Enemy");
        world.Step(Frame);
        GlobalConditionC.freezePlayer = true;
        hero.ApplyAbnormalStat(ailment, 3f);
        monster.ApplyAbnormalStat(ailment, 3f);
        Assert.False(Flag(hero, ailment));
        Assert.False(Flag(monster, ailment));
        // Buffs are not gated.
        monster.ApplyBuff(StatusC.BuffBrave, 3f, 5);
        Assert.True(monster.brave);

        // The same monster accepts the ailment once the switch is cleared, so the refused attempt
        // left no trace. Clearing it also matters to later tests, as the field is static.
        GlobalConditionC.freezePlayer = false;
        monster.ApplyAbnormalStat(ailment, 3f);
        Assert.True(Flag(monster, ailment));
    }

    [Fact]
    public void Unknown_ailment_and_buff_ids_change_nothing()
    {
        var world = new World();
        var s = Fighter(world);
        world.Step(Frame);
        // The values lie just outside the valid ranges, 0 to 3 for ailments and 1 to 4 for buffs.
        // Counting routines catches a timer started for an unknown id, even if it sets no flag.
        int routines = world.Routines.Count;
        s.ApplyAbnormalStat(4, 3f);
        s.ApplyAbnormalStat(-1, 3f);
        s.ApplyBuff(0, 3f, 10);
        s.ApplyBuff(5, 3f, 10);
        Assert.Equal(routines, world.Routines.Count);
        Assert.False(s.poison || s.silence || s.stun || s.web || s.freeze || s.brave || s.barrier || s.mbarrier || s.faith);
        Assert.Equal((0, 0, 0, 0), (s.buffAtk, s.buffDef, s.buffMatk, s.buffMdef));
    }
}

/// <summary>
/// Covers the stat buffs, the guard and the clips or animator bools that conditions drive. The
/// model helpers must be called before the condition starts, because they attach the model that it
/// will animate.
/// </summary>
public class BuffAndGuardTests
{
    public static TheoryData<string> Conditions => new() { "poison", "silence", "stun", "web", "barrier", "magic barrier", "brave", "faith", "guard" };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_condition_started_again_and_again_builds_nothing_once_the_first_has_run(string which)
    {
        var world = new World();
        var s = Fighter(world);
        world.Step(Frame);
        void Start()
        {
            switch (which)
            {
                case "poison": s.ApplyAbnormalStat(StatusC.AilmentPoison, 2f); break;
                case "silence": s.ApplyAbnormalStat(StatusC.AilmentSilence, 1f); break;
                case "stun": s.ApplyAbnormalStat(StatusC.AilmentStun, 1f); break;
                case "web": s.ApplyAbnormalStat(StatusC.AilmentWeb, 1f); break;
                case "barrier": s.ApplyBuff(StatusC.BuffBarrier, 1f, 5); break;
                case "magic barrier": s.ApplyBuff(StatusC.BuffMagicBarrier, 1f, 5); break;
                case "brave": s.ApplyBuff(StatusC.BuffBrave, 1f, 5); break;
                case "faith": s.ApplyBuff(StatusC.BuffFaith, 1f, 5); break;
                default: s.GuardUp(""); break;
            }
        }
        // Covers the flags of the nine conditions, so a round also fails if a condition leaves
        // some other flag set.
        bool On() => s.poison || s.silence || s.stun || s.web || s.barrier || s.mbarrier || s.brave || s.faith || s.block;
        // Started, started again while it holds (refused), and worn off.
        void Round()
        {
            Start();
            Assert.True(On());
            Run(world, 0.3);
            Start();
            // By now 1.8 s have passed since the first start. That outlasts the longest condition
            // here, the two-tick poison with 1.4 s, and would also expose a second start that had
            // been queued.
            Run(world, 1.5);
            Assert.False(On());
        }
        // One round runs outside the measurement, so first-use costs such as JIT compilation and
        // routines built once are already paid. The counter is per thread, which keeps tests on
        // other threads out of the figure.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    // id, addAtk, addMatk, buffDef, buffMdef while running (base atk 10, matk 8, amount 50)
    [InlineData(StatusC.BuffBarrier, 10, 8, 50, 0)]
    [InlineData(StatusC.BuffMagicBarrier, 10, 8, 0, 50)]
    [InlineData(StatusC.BuffBrave, 60, 8, 0, 0)]
    [InlineData(StatusC.BuffFaith, 10, 58, 0, 0)]
    public void A_buff_raises_its_amount_for_its_time_then_the_totals_fall_back(int id, int addAtk, int addMatk, int buffDef, int buffMdef)
    {
        var world = new World();
        var s = Fighter(world, setup: f => { f.atk = 10; f.matk = 8; });
        world.Step(Frame);

        s.ApplyBuff(id, 2f, 50);
        Assert.Equal((addAtk, addMatk, buffDef, buffMdef), (s.addAtk, s.addMatk, s.buffDef, s.buffMdef));
        Assert.Equal(id == 3 ? 50 : 0, s.buffAtk);
        Assert.Equal(id == 4 ? 50 : 0, s.buffMatk);
        Assert.Equal((id == 1, id == 2, id == 3, id == 4), (s.barrier, s.mbarrier, s.brave, s.faith));

        // 1.99 s rounds to 119 frames and 0.02 s to 1, so the two runs check the last frame of the
        // buff and then frame 120, exactly 2 s. The totals must drop there without a separate
        // recalculation by the test.
        Run(world, 1.99);
        Assert.True(s.barrier || s.mbarrier || s.brave || s.faith);
        Run(world, 0.02);
        Assert.Equal((10, 8, 0, 0, 0, 0), (s.addAtk, s.addMatk, s.buffAtk, s.buffDef, s.buffMatk, s.buffMdef));
        Assert.False(s.barrier || s.mbarrier || s.brave || s.faith);
    }

    [Fact]
    public void A_second_brave_during_the_first_changes_nothing_and_the_first_ends_on_time()
    {
        var world = new World();
        var s = Fighter(world, setup: f => f.atk = 10);
        world.Step(Frame);
        s.ApplyBuff(StatusC.BuffBrave, 2f, 30);
        Run(world, 1);
        // Half way through, a stronger and longer brave is refused: buffAtk stays 30 and addAtk 10
        // + 30 = 40. The long run at the end would reveal a late second ending that subtracted the
        // amount again.
        s.ApplyBuff(3, 10f, 50);
        Assert.Equal((30, 40), (s.buffAtk, s.addAtk));
        Run(world, 1);
        Assert.Equal((0, 10), (s.buffAtk, s.addAtk));
        Assert.False(s.brave);
        Run(world, 10);
        Assert.Equal(0, s.buffAtk);
    }

    [Fact]
    public void Guard_holds_for_three_quarters_of_a_second_and_a_second_guard_does_not_extend_it()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        world.Step(Frame);
        s.GuardUp("");
        Assert.True(s.block);
        Run(world, 0.5);
        // If this restarted the guard, it would hold until 1.25 s. The runs add up to 30 + 14 + 1
        // = 45 frames, which is 0.75 s from the first guard.
        s.GuardUp("");
        Run(world, 0.24);
        Assert.True(s.block);
        Run(world, 0.02);
        Assert.False(s.block);
    }

    [Fact]
    public void A_broken_guards_routine_does_not_end_the_next_guard()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        world.Step(Frame);
        s.GuardUp("");
        Run(world, 0.4);
        s.GuardBreak();
        Assert.False(s.block);
        // Starts at frame 24, while the first guard's time would still run to frame 45. The check
        // at frame 54 fails if that old timer clears the new block; the new guard has its own 45
        // frames.
        s.GuardUp("");
        Run(world, 0.5); // the first guard's 0.75 s are over
        Assert.True(s.block);
        Run(world, 0.26);
        Assert.False(s.block);
    }

    /// <summary>
    /// Gives the fighter a child model driven by an Animator. Block lasts 1.5 s, twice the default
    /// guard, so a test can tell the two lengths apart, and the bools are the ones that stun and
    /// web switch.
    /// </summary>
    static Animator AnimatorModel(World world, StatusC s)
    {
        var model = world.CreateObject("Model");
        model.Transform.SetParent(s.Transform, false);
        var animator = model.AddComponent<Animator>();
        animator.controller = new AnimatorController()
            .State("idle", AnimationClip.Idle())
            .State("Block", new AnimationClip("block", 1.5f, PoseKind.Guard))
            .Parameter("stun", AnimatorParameterType.Bool)
            .Parameter("struggle", AnimatorParameterType.Bool);
        s.mainModel = model;
        s.useMecanim = true;
        return animator;
    }

    /// <summary>
    /// The counterpart for models that play clips directly; useMecanim is left as it is, and the
    /// length of a guard comes from the clips passed in.
    /// </summary>
    static Animation ClipModel(World world, StatusC s, params AnimationClip[] clips)
    {
        var model = world.CreateObject("Model");
        model.Transform.SetParent(s.Transform, false);
        var anim = model.AddComponent<Animation>();
        anim.clips.AddRange(clips);
        s.mainModel = model;
        return anim;
    }

    /// <summary>The hero's animator driver as the guard sees it: records the states it is asked for and plays them.</summary>
    public sealed class RecordingAnimatorDriver : Component, IAttackAnimator
    {
        public readonly List<string> asked = new();
        public Animator? animator;
        /// <summary>
        /// Passing the request on makes the state really run, which the guard needs in order to
        /// take its length. With no animator set, the request is just recorded.
        /// </summary>
        public void AttackAnimation(string state) { asked.Add(state); animator?.Play(state); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Guard_on_an_animator_fighter_lasts_as_long_as_the_state_it_plays(bool hasDriver)
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        var animator = AnimatorModel(world, s);
        world.Step(Frame);
        var driver = hasDriver ? s.GameObject.AddComponent<RecordingAnimatorDriver>() : null;
        if (driver is not null) driver.animator = animator;

        // Sent by name, so it also proves that GuardUp can be reached as a message with a string
        // argument.
        s.GameObject.SendMessage("GuardUp", "Block");
        Assert.Equal(hasDriver ? new[] { "Block" } : Array.Empty<string>(), driver?.asked.ToArray() ?? Array.Empty<string>());
        Assert.Equal("Block", animator.CurrentStateName(0));
        // 1.45 s is 87 frames and the next run ends at 93, on either side of the 90 frames that
        // Block lasts. The default 0.75 s would have ended long before.
        Run(world, 1.45);
        Assert.True(s.block);
        Run(world, 0.1);
        Assert.False(s.block);
    }

    [Fact]
    public void Guard_with_the_clip_player_starts_the_clip_on_layer_10_for_its_length()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        var anim = ClipModel(world, s, AnimationClip.Idle(), new AnimationClip("Guard", 1.2f, PoseKind.Guard));
        world.Step(Frame);
        s.GuardUp("Guard");
        Assert.True(anim.IsPlaying("Guard"));
        Assert.Equal(StatusC.GuardAnimationLayer, anim["Guard"].layer);
        // The clip's 1.2 s are 72 frames; the checks fall at 69 and 75.
        Run(world, 1.15);
        Assert.True(s.block);
        Run(world, 0.1);
        Assert.False(s.block);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Guard_naming_a_clip_the_model_lacks_keeps_the_default_time(bool mecanim)
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        if (mecanim) AnimatorModel(world, s); else ClipModel(world, s, AnimationClip.Idle());
        world.Step(Frame);
        // Neither model has anything called Missing, so there is no length to read and the guard
        // falls back to 0.75 s: still up at frame 44, down at 45.
        s.GuardUp("Missing");
        Run(world, 0.74);
        Assert.True(s.block);
        Run(world, 0.02);
        Assert.False(s.block);
    }

    [Fact]
    public void Stun_and_web_hold_their_clips_on_layer_25_with_the_clip_player()
    {
        var world = new World();
        var s = Fighter(world);
        var stunClip = new AnimationClip("dizzy", 1f, PoseKind.Stun, WrapMode.Loop);
        var webClip = new AnimationClip("struggle", 1f, PoseKind.Stun, WrapMode.Loop);
        // Both clips loop, so they would not stop by themselves; the end of the condition has to
        // stop them.
        s.stunAnimation = stunClip;
        s.webbedUpAnimation = webClip;
        var anim = ClipModel(world, s, AnimationClip.Idle());
        world.Step(Frame);

        s.ApplyAbnormalStat(StatusC.AilmentStun, 1f);
        Assert.True(anim.IsPlaying("dizzy"));
        Assert.Equal(StatusC.HeldAnimationLayer, anim["dizzy"].layer);
        Run(world, 1);
        Assert.False(anim.IsPlaying("dizzy"));

        s.ApplyAbnormalStat(StatusC.AilmentWeb, 1f);
        Assert.True(anim.IsPlaying("struggle"));
        Run(world, 1);
        Assert.False(anim.IsPlaying("struggle"));
    }

    [Fact]
    public void Stun_and_web_set_their_animator_bools_while_they_hold()
    {
        var world = new World();
        var s = Fighter(world);
        var animator = AnimatorModel(world, s);
        // The stun clip is called dizzy but the bool is stun, so the animator path does not take
        // the bool's name from the clip.
        s.stunAnimation = new AnimationClip("dizzy", 1f);
        s.webbedUpAnimation = new AnimationClip("struggle", 1f);
        world.Step(Frame);
        s.ApplyAbnormalStat(StatusC.AilmentStun, 1f);
        s.ApplyAbnormalStat(StatusC.AilmentWeb, 2f);
        Assert.True(animator.GetBool("stun"));
        Assert.True(animator.GetBool("struggle"));
        // Unlike the shared freeze flag, each condition has its own bool, so the end of the stun
        // leaves struggle set until the web's 2 s are over.
        Run(world, 1);
        Assert.False(animator.GetBool("stun"));
        Assert.True(animator.GetBool("struggle"));
        Run(world, 1);
        Assert.False(animator.GetBool("struggle"));
    }
}
