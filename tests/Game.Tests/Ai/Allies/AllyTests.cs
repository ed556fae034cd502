/*
 * Checks how allies follow, fight and die, and how a summoning object turns a template into a pet.
 * AllyField builds the world with a hero, allies and monsters, and its strike template writes each
 * spawn to a shared log, from which the tests read strike times. AllyTests drives that field by
 * running to a state, noting the time and comparing later events with it. PetTests uses its own
 * Summoner, where Cast places a summoning object, names its caster, steps once and reads the pet
 * from the caster's attack controller.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Tests.Ai;

/// <summary>A hero, an ally following it and monsters to fight, on open ground without colliders.</summary>
sealed class AllyField
{
    public const float Frame = 1f / 60f;
    public readonly World world = new();
    public readonly GameObject hero;
    public readonly GameObject strike;
    readonly SpawnLog spawnLog = new();
    public List<(double time, BulletStatusC? carrier, Vector3 at)> strikes => spawnLog.entries;

    public AllyField()
    {
        hero = world.CreateObject("Hero");
        hero.Tag = Tags.Player;
        strike = world.CreateTemplate("Sting");
        strike.AddComponent<BulletStatusC>();
        // Copies of this template report to the same log, which is how strikes gets its entries.
        // An ally given another attackPrefab leaves strikes empty unless that prefab is marked
        // too.
        strike.AddComponent<SpawnMark>().log = spawnLog;
    }

    /// <summary>
    /// The master, the strike and the caller's setup are all applied before the batch closes, so
    /// setup can override any default given here, such as clearing the master.
    /// </summary>
    public AIfriendC Ally(Vector3 at, Action<AIfriendC>? setup = null)
    {
        AIfriendC ally;
        using (world.Batch())
        {
            var go = world.CreateObject("Ladybird");
            go.Transform.Position = at;
            var s = go.AddComponent<StatusC>();
            s.atk = 7;
            s.matk = 3;
            ally = go.AddComponent<AIfriendC>();
            ally.master = hero.Transform;
            ally.attackPrefab = strike;
            setup?.Invoke(ally);
        }
        return ally;
    }

    public GameObject Monster(Vector3 at, string name = "Beetle")
    {
        var m = world.CreateObject(name);
        m.Tag = Tags.Enemy;
        m.Transform.Position = at;
        return m;
    }

    public void Run(float seconds)
    {
        // Rounding matters because a quotient such as 0.3 / (1/60) may land just under 18, and a
        // plain cast would then drop a frame and shift the timings.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public void RunUntil(Func<bool> done, float maxSeconds = 10f)
    {
        // The condition is tested before each step, so one that already holds costs no time. The
        // default limit of 10 s is about 600 steps.
        for (int i = 0; i < maxSeconds / Frame && !done(); i++) world.Step(Frame);
        Assert.True(done(), "condition not reached in time");
    }
}

public class AllyTests
{
    /// <summary>
    /// The limit is exclusive: at 31 units the ally is moved to 1.7 above its master within one
    /// step, while at exactly 30 it has only walked a little and is still beyond 29.
    /// </summary>
    [Theory]
    [InlineData(31f, true)]
    [InlineData(30f, false)]
    public void An_ally_left_far_behind_is_put_back_above_its_master(float behind, bool putBack)
    {
        var f = new AllyField();
        var ally = f.Ally(new Vector3(0, 0, -behind));
        f.world.Step(AllyField.Frame);
        if (putBack) Assert.Equal(new Vector3(0, 1.7f, 0), ally.Transform.Position);
        else Assert.True(ally.Transform.Position.Z < -29f);
        Assert.Equal(Tags.Ally, ally.Tag);
    }

    [Fact]
    public void Three_strike_run_spawns_on_schedule_and_looks_again_after_its_rest()
    {
        var f = new AllyField();
        var ally = f.Ally(new Vector3(0, 0, 1), a => a.attackAnimation = new[] { AnimationClip.Attack("s1"), AnimationClip.Attack("s2"), AnimationClip.Attack("s3") });
        f.Monster(new Vector3(0, 0, 3));
        // Waiting for the chase first makes sure that the pause seen next is the start of a strike
        // run, which gives t0 its meaning.
        f.RunUntil(() => ally.followState == AIStatef.Moving);
        f.RunUntil(() => ally.followState == AIStatef.Pausing);
        double t0 = f.world.Time.GameTime;
        f.Run(5.5f);
        // Times count from the start of the run: 0.5, then 0.5 + 0.8 + 0.5 = 1.8, then 3.1. The
        // last gap of 0.8 and the rest of 1.0 lead to 4.9. Rounding to two decimals hides float
        // noise.
        var times = f.strikes.Select(s => Math.Round(s.time - t0, 2)).ToArray();
        // 0.5 cast, 0.8 between strikes, 1.0 rest: the check at 4.9 starts the next run, which strikes at 5.4.
        Assert.Equal(new[] { 0.5, 1.8, 3.1, 5.4 }, times);
        // A strike carries the Player tag although the ally itself is tagged Ally, names the ally
        // as its shooter, and takes its attack from atk (7).
        Assert.All(f.strikes, s => Assert.Equal((Tags.Player, ally.GameObject, 7), (s.carrier!.shooterTag, s.carrier.shooter, s.carrier.playerAttack)));
        Assert.Equal(3, ally.continueAttack);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_during_the_cast_ends_the_run_unless_the_ally_is_stable(bool stable)
    {
        var f = new AllyField();
        var ally = f.Ally(new Vector3(0, 0, 1), a =>
        {
            a.attackAnimation = new[] { AnimationClip.Attack("s1"), AnimationClip.Attack("s2") };
            a.stability = stable;
        });
        f.Monster(new Vector3(0, 0, 3));
        f.RunUntil(() => ally.followState == AIStatef.Pausing, 3f);
        // The hit comes 0.3 s into the 0.5 s cast, before the first strike is due.
        f.Run(0.3f);
        ally.GameObject.SendMessage("Flinch", Vector3.Zero);
        Assert.Equal(stable ? AIStatef.Pausing : AIStatef.Moving, ally.followState);
        // This goes back to the start of the first run. The next 0.3 s reach 0.6, past the strike
        // due at 0.5, so a stable ally has struck once and a flinching one not at all.
        double t0 = f.world.Time.GameTime - 0.3;
        f.Run(0.3f);
        Assert.Equal(stable ? 1 : 0, f.strikes.Count);
        if (stable) return;
        // After the 0.2 s flinch the ally starts a fresh run; the cut run checks nothing after its rest, so no
        // second run overlaps the fresh one, and the end of its rest leaves the fresh run's freeze alone.
        f.Run(1.0f);
        // About 1.6 s have passed, between the fresh run's strikes at 1.02 and 2.32, so the ally
        // must still be held in place.
        Assert.True(ally.freeze);
        f.Run(0.9f);
        // Hit at 0.3, plus a 0.2 flinch and a 0.5 cast, makes 1.0, and a frame of delay gives
        // 1.02. The second strike follows 0.5 + 0.8 later.
        Assert.Equal(new[] { 1.02, 2.32 }, f.strikes.Select(x => Math.Round(x.time - t0, 2)));
    }

    [Fact]
    public void Strike_runs_dashes_and_flinches_one_after_another_build_nothing_once_two_rounds_have_run()
    {
        var f = new AllyField();
        // A strike made only of parts the copy shelf renews, as the shipped allies' are.
        var nip = f.world.CreateTemplate("Nip");
        nip.AddComponent<BulletStatusC>();
        nip.AddComponent<SphereCollider>().isTrigger = true;
        nip.AddComponent<DestroyObjectC>().duration = 0.2f;
        var ally = f.Ally(new Vector3(0, 0, 1), a =>
        {
            a.attackPrefab = nip;
            a.attackAnimation = new[] { AnimationClip.Attack("s1"), AnimationClip.Attack("s2") };
            a.attackType = AIatkType.MeleeDash;
        });
        f.Monster(new Vector3(0, 0, 3));
        f.RunUntil(() => ally.followState == AIStatef.Pausing);
        // Runs of two strikes, a hit and a second hit mid-flinch, and the runs that start after it.
        void Fight()
        {
            // Three seconds cover a run of two strikes. The second hit comes 0.1 s after the
            // first, inside the 0.2 s flinch, and the closing 0.5 s let the flinch end before the
            // check.
            f.Run(3f);
            ally.Flinch(Vector3.Zero);
            f.Run(0.1f);
            ally.Flinch(Vector3.Zero);
            f.Run(0.5f);
            Assert.False(ally.flinch);
        }
        // A cut run resting beside the fresh one: the sets both need are made in the first two rounds.
        Fight();
        Fight();
        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it. Anything allocated between the two readings, even in an added assertion,
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Fight();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without these two checks, an ally that had stopped fighting would also allocate nothing
        // and pass.
        Assert.True(ally.followState is AIStatef.Pausing or AIStatef.Moving, "still fighting");
        Assert.True(f.world.Copies.Resting > 0, "its strikes are put away and taken again");
    }

    [Fact]
    public void Chases_the_nearest_monster_and_goes_back_to_its_master_when_the_monster_falls()
    {
        var f = new AllyField();
        f.hero.Transform.Position = new Vector3(0, 0, -6);
        var ally = f.Ally(new Vector3(0, 0, -2));
        var far = f.Monster(new Vector3(0, 0, 12), "Far");
        // From the ally at z -2 this one is about 10.4 units away and the other 14, so the nearer
        // wins although it stands off to the side.
        var near = f.Monster(new Vector3(3, 0, 8), "Near");
        f.RunUntil(() => ally.followState == AIStatef.Moving);
        f.Run(1f);
        Assert.Same(near.Transform, ally.followTarget);
        f.world.Destroy(near);
        // Three frames are enough for the ally to drop a destroyed target and pick the next, or to
        // turn back to its master when none is left.
        f.Run(0.05f);
        Assert.Same(far.Transform, ally.followTarget);
        f.world.Destroy(far);
        f.Run(0.05f);
        Assert.Null(ally.followTarget);
        Assert.Equal(AIStatef.FollowMaster, ally.followState);
    }

    [Fact]
    public void A_resting_ally_follows_its_master_off_and_a_hit_with_no_monster_left_is_harmless()
    {
        var f = new AllyField();
        var ally = f.Ally(new Vector3(0, 0, 2));
        f.Run(0.2f);
        Assert.Equal(AIStatef.Idle, ally.followState);
        // The gap grows from 2 to 8 units, which makes the resting ally set off.
        f.hero.Transform.Position = new Vector3(0, 0, 10);
        f.Run(0.1f);
        Assert.Equal(AIStatef.FollowMaster, ally.followState);
        f.RunUntil(() => ally.followState == AIStatef.Idle);
        // The ally stops as soon as it is about 3 units from its master, so it must not end up
        // much closer or short of that distance.
        Assert.InRange(Vector3.Distance(ally.Transform.Position, f.hero.Transform.Position), 2.8f, 3.01f);

        ally.GameObject.SendMessage("Flinch", Vector3.Zero); // a late sting from a monster already gone
        // Half a second outlasts the flinch, so the ally has had time to recover and must be
        // resting again with no target.
        f.Run(0.5f);
        Assert.Equal(AIStatef.Idle, ally.followState);
        Assert.Equal(0, f.world.ExceptionCount);
    }

    [Fact]
    public void An_ally_dies_the_frame_its_master_is_gone()
    {
        var f = new AllyField();
        var ally = f.Ally(new Vector3(0, 0, 2));
        var noMaster = f.Ally(new Vector3(5, 0, 2), a => a.master = null);
        f.world.Step(AllyField.Frame);
        // The log line must match as a whole, because this overload looks for an equal entry and
        // not for part of one.
        Assert.Contains("Please Assign It's Master first", f.world.Log.Lines);
        Assert.True(noMaster.GameObject.IsDestroyed);
        f.world.Destroy(f.hero);
        f.world.Step(AllyField.Frame);
        // The ally outlives the first step after its master is destroyed and is gone after the
        // second.
        Assert.False(ally.GameObject.IsDestroyed);
        f.world.Step(AllyField.Frame);
        Assert.True(ally.GameObject.IsDestroyed);
    }
}

public class PetTests
{
    /// <summary>A caster with an attack controller, a pet template and a summoning template.</summary>
    sealed class Summoner
    {
        public readonly World world = new();
        public readonly GameObject caster;
        public readonly AttackTriggerC trigger;
        public readonly StatusC casterStatus;
        public readonly GameObject pet;
        public readonly GameObject summon;

        public Summoner(int casterLevel, Action<SpawnPetC>? setup = null)
        {
            using (world.Batch())
            {
                caster = world.CreateObject("Hero");
                caster.Transform.Position = new Vector3(2, 0, 2);
                caster.Transform.Rotation = MathX.Euler(0, 90, 0);
                casterStatus = caster.AddComponent<StatusC>();
                casterStatus.level = casterLevel;
                trigger = caster.AddComponent<AttackTriggerC>();
            }
            pet = world.CreateTemplate("Ladybird");
            var ps = pet.AddComponent<StatusC>();
            // This odd value lets the scaling test show that the pet's current health is not
            // filled up to its new maximum.
            ps.health = 40;
            pet.AddComponent<AIfriendC>();
            summon = world.CreateTemplate("Summon Ladybird");
            summon.AddComponent<BulletStatusC>();
            var sp = summon.AddComponent<SpawnPetC>();
            sp.petPrefab = pet;
            setup?.Invoke(sp);
        }

        public GameObject? Cast(Vector3 at)
        {
            // The caster must be named before the step, because the summoning object does its work
            // during it. The stray summon below skips this and gets no pet.
            var s = world.Instantiate(summon, at, Quaternion.Identity);
            s.GetComponent<BulletStatusC>()!.Setting(1, 1, Tags.Player, caster);
            world.Step(1f / 60f);
            return trigger.pet;
        }
    }

    static void Levelled(SpawnPetC sp)
    {
        sp.autoSetLvStatus = true;
        sp.minStatus = new StatusParam { atk = 10, def = 4, matk = 2, mdef = 1, maxHealth = 50, maxMana = 20 };
        sp.maxStatus = new StatusParam { atk = 200, def = 90, matk = 60, mdef = 30, maxHealth = 1000, maxMana = 400 };
    }

    /// <summary>
    /// The lower value is weighted by maxLevel - level, the upper by level - 1, both over maxLevel
    /// - 1. Each term is cut to a whole number before adding: at level 50, atk is 5 + 98 = 103,
    /// while one division of the sum would give 104. With maxLevel 1 the divisor would be zero, so
    /// the top values are expected directly.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 103, 519f, 207)]    // 10*50/99 + 200*49/99 = 5 + 98; 25 + 494; 10 + 197
    [InlineData(1, 100, 10, 50f, 20)]
    [InlineData(100, 100, 200, 1000f, 400)]
    [InlineData(150, 100, 200, 1000f, 400)]  // hero levels run past the pet's top
    [InlineData(7, 1, 200, 1000f, 400)]      // a one-level pet is at its top
    public void Pet_stats_scale_with_the_casters_level(int level, int maxLevel, int atk, float maxHealth, int maxMana)
    {
        var s = new Summoner(level, sp => { Levelled(sp); sp.maxLevel = maxLevel; });
        var pet = s.Cast(new Vector3(0, 1, 0))!;
        var st = pet.GetComponent<StatusC>()!;
        // Mana is expected twice because the pet starts with it full, unlike its health.
        Assert.Equal((atk, maxHealth, maxMana, maxMana), (st.atk, st.maxHealth, st.maxMana, st.mana));
        Assert.Equal(40, st.health); // health is left as it was
    }

    [Fact]
    public void A_second_summon_replaces_the_first_pet_and_follows_the_caster()
    {
        var s = new Summoner(1);
        var first = s.Cast(new Vector3(0, 1, 0))!;
        // The pet appears 0.3 above the summoning object. The tolerance allows for the walking it
        // does within the same step.
        Assert.InRange(Vector3.Distance(new Vector3(0, 1.3f, 0), first.Transform.Position), 0f, 0.1f); // then it walks
        Assert.Same(s.caster.Transform, first.GetComponent<AIfriendC>()!.master);
        var second = s.Cast(new Vector3(4, 1, 0))!;
        Assert.NotSame(first, second);
        // The first pet is already gone after the single step of the second cast, so the caster
        // does not end that step with two.
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Empty(s.world.FindObjectsOfType<SpawnPetC>()); // the summoning objects are gone
    }

    [Fact]
    public void A_summon_without_a_caster_logs_and_leaves_nothing_behind()
    {
        var s = new Summoner(1);
        var stray = s.world.Instantiate(s.summon, Vector3.Zero, Quaternion.Identity);
        s.world.Step(1f / 60f);
        Assert.True(stray.IsDestroyed);
        // The caster exists in this world too, but the summon was not told of it, so its pet slot
        // must stay empty.
        Assert.Null(s.trigger.pet);
        Assert.Contains(s.world.Log.Lines, l => l.Contains("no caster"));
    }
}
