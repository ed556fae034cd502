/*
 * Checks how monsters notice, chase, strike, flinch and give up, by stepping a small simulated
 * world at 60 frames a second. A test builds a MonsterFixture with a hero at a chosen spot, adds
 * AIsetC or AIsetAdvanceC monsters, runs frames and reads followState, the flags and the logged
 * spawns. The time checks share one rhythm: a strike spawns 0.7 s after its cast begins and a rest
 * of 0.9 s follows, so a round takes 1.6 s. Two tests also measure that repeated strikes and
 * flinches allocate no memory.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Ai;

public class MonsterAiTests
{
    [Theory]
    [InlineData(9.9f, 4.0f, false, AIState.Moving)]
    [InlineData(9.9f, 4.1f, false, AIState.Idle)]   // above the monster by more than 4: ignored
    [InlineData(10.0f, 0f, false, AIState.Idle)]    // detectRange is 10 once first enabled
    [InlineData(18f, 6f, true, AIState.Moving)]     // damaged: chases whatever the distance and height
    [InlineData(30f, 0f, true, AIState.Moving)]     // damaged: searches 10 + 20 + 3
    [InlineData(34f, 0f, true, AIState.Idle)]
    public void Notice_rule(float distance, float height, bool damaged, AIState expected)
    {
        var f = new MonsterFixture(new Vector3(distance, height, 0));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        // The first step runs with full health. The damaged rows start beyond 10, out of ordinary
        // notice, so only the second step, taken after the health drops, can start their chase.
        f.world.Step(MonsterFixture.Frame);
        if (damaged) ai.GetComponent<StatusC>()!.health -= 10;
        ai.speed = 0; // stand still so the distance stays as set
        f.world.Step(MonsterFixture.Frame);
        Assert.Equal(expected, ai.followState);
        Assert.Equal("Enemy", ai.GameObject.Tag);
        Assert.Equal((10f, 20f, 0.9f), (ai.detectRange, ai.lostSight, ai.attackDelay));
    }

    [Fact]
    public void Chases_then_strikes_on_the_clock_and_chains_while_the_target_stays()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 5));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        // This RunUntil gives up quietly after its time limit, so the checks that follow must
        // catch a monster that never arrived.
        f.RunUntil(() => ai.followState == AIState.Pausing);
        double reached = f.world.Time.GameTime;
        Assert.InRange(ai.Transform.Position.Z, 2.9f, 3.1f); // stopped at striking distance 2
        // The second spawn is due at 0.7 + 0.9 + 0.7 = 2.3 s and a third at 3.9 s, so 2.4 s must
        // show exactly two.
        f.Run(2.4f);
        Assert.Equal(2, f.spawns.Count);
        Assert.Equal(0.7, f.spawns[0].time - reached, 2);
        Assert.Equal(0.7 + 0.9 + 0.7, f.spawns[1].time - reached, 2);
        var carrier = f.spawns[0].carrier!;
        Assert.Equal(("Enemy", ai.GameObject), (carrier.shooterTag, carrier.shooter));
        // The fixture gives the monster atk 4, and the carrier must bring that value along.
        Assert.Equal(4, carrier.playerAttack);

        // The hero steps back: after the attack the monster chases again.
        f.hero.Transform.Position = new Vector3(0, 0, 8);
        // The hero is now about 5 units off, past the striking distance of 2 but inside the notice
        // range of 10. The last spawn came at 2.3 s and its rest ends near 3.2 s, so 2 s leave
        // ample room.
        f.RunUntil(() => ai.followState == AIState.Moving, 2f);
        Assert.Equal(AIState.Moving, ai.followState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Strike_after_strike_on_a_standing_target_builds_nothing_once_the_first_have_run(bool advanced)
    {
        // At 1.5 units the target is already inside striking distance, so no chase mixes into the
        // measurement.
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        // A bite that only carries the blow and goes when its time is up, as the shipped ones do.
        var bite = f.world.CreateTemplate("Bite");
        // The fixture's own template also carries a SpawnMark, which adds an entry to a growing
        // list for each copy. That would count as allocation, so this template goes without it.
        bite.AddComponent<BulletStatusC>();
        bite.AddComponent<DestroyObjectC>().duration = 0.1f;
        MonsterAiBase ai = advanced
            ? f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) =>
                a.attackAnimation = new[] { AnimationClip.Attack("a1"), AnimationClip.Attack("a2") })
            : f.Monster<AIsetC>(Vector3.Zero);
        ai.bulletPrefab = bite;
        // A whole round of strikes and rests first: what the monster keeps is made then.
        f.Run(6f);
        Assert.True(ai.attacking || ai.followState == AIState.Pausing);
        // The counter only grows, whatever the garbage collector does, and covers this thread
        // alone. Run is used rather than RunUntil because it needs no delegate, which could itself
        // allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(6f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(AIState.Pausing, ai.followState);
    }

    [Fact]
    public void A_target_beyond_lost_sight_is_given_up_with_a_full_heal()
    {
        // Six units is within notice, and speed 0 keeps the monster there, so moving the hero
        // alone sets the distance.
        var f = new MonsterFixture(new Vector3(0, 0, 6));
        var ai = f.Monster<AIsetC>(Vector3.Zero, (a, s) => a.speed = 0);
        f.Run(0.1f);
        Assert.Equal(AIState.Moving, ai.followState);
        var status = ai.GetComponent<StatusC>()!;
        status.health = 40;
        // 25 is past lostSight, which is 20, yet a damaged monster searches as far as 33. Staying
        // Idle over these six frames therefore also depends on the heal, since a monster still
        // hurt would notice the hero again.
        f.hero.Transform.Position = new Vector3(0, 0, 25);
        f.Run(0.1f);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.Equal(status.FloorMaxHealth(), status.health);
    }

    /// <summary>
    /// Packed among other monsters, a monster still takes the nearest hero or ally: never a fellow monster, the
    /// older of two at the same distance, and a newcomer only once it is strictly nearer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InACrowdTheNearestHeroOrAllyIsTheTargetAndTheOlderWinsATie(bool advanced)
    {
        // Hero and ally both stand 4 units away, on opposite sides. The fixture creates the hero
        // first, which makes it the older one and the winner of the tie.
        var f = new MonsterFixture(new Vector3(4, 0, 0));
        var ally = f.world.CreateObject("Ally");
        ally.Tag = "Ally";
        ally.Transform.Position = new Vector3(-4, 0, 0);
        ally.AddComponent<CapsuleCollider>().height = 8f;
        MonsterAiBase ai = advanced ? f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) => a.speed = 0) : f.Monster<AIsetC>(Vector3.Zero, (a, s) => a.speed = 0);
        for (int i = 0; i < 40; i++)
        {
            // The radii cycle through 1.5, 2.5, 3.5, 4.5 and 5.5, so 24 of the 40 crowd monsters
            // stand nearer than either valid target. For i = 7 the radius is 1.5 + 2 = 3.5.
            float a = i * 0.7f, r = 1.5f + i % 5;
            var other = f.Monster<AIsetC>(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), (m, s) => m.speed = 0, "Crowd" + i);
            other.GameObject.AddComponent<CapsuleCollider>();
        }
        f.world.Step(MonsterFixture.Frame);
        f.world.Step(MonsterFixture.Frame);
        Assert.Same(f.hero.Transform, ai.followTarget);

        // 3.9 against 4 is strictly nearer, which is what it takes to win the target over from the
        // hero.
        ally.Transform.Position = new Vector3(-3.9f, 0, 0);
        f.world.Step(MonsterFixture.Frame);
        Assert.Same(ally.Transform, ai.followTarget);

        // The ally steps out of reach: the last target stays until another is found.
        ally.Transform.Position = new Vector3(-60f, 0, 0);
        f.hero.Transform.Position = new Vector3(60f, 0, 0);
        f.world.Step(MonsterFixture.Frame);
        Assert.Same(ally.Transform, ai.followTarget);
    }

    [Fact]
    public void A_destroyed_target_sends_the_monster_back_to_idle()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        f.Run(0.2f);
        Assert.Equal(AIState.Pausing, ai.followState);
        // The hero goes while the first strike is still being cast. The whole round lasts 1.6 s
        // and 1.9 s have passed by the check, so the monster must have finished it, dropped its
        // freeze and found nothing to follow.
        f.world.Destroy(f.hero);
        f.Run(1.7f);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.False(ai.freeze);
    }

    [Theory]
    [InlineData(0.3f, false, 0)]  // a hit during the cast cancels the spawn
    [InlineData(0.8f, false, 1)]  // a hit after the spawn does not undo it
    [InlineData(0.3f, true, 1)]   // a steady monster never flinches
    public void Hits_cancel_only_the_cast(float hitAt, bool stability, int expectedSpawns)
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetC>(Vector3.Zero, (a, s) => a.stability = stability);
        f.RunUntil(() => ai.attacking);
        f.Run(hitAt);
        ai.GameObject.SendMessage("Flinch", Vector3.UnitZ);
        Assert.Equal(!stability, ai.flinch);
        Assert.Equal(stability ? AIState.Pausing : AIState.Moving, ai.followState);
        // Both parts add up to 1.0 s from the start of the cast. After a hit at 0.3 the flinch
        // ends at 0.5 and a fresh cast could not spawn before 1.2, so a spawn counted here can
        // only come from the first cast.
        f.Run(1.0f - hitAt);
        Assert.Equal(expectedSpawns, f.spawns.Count);
    }

    [Fact]
    public void Flinch_lasts_a_fifth_of_a_second_and_the_advanced_monster_slides_back()
    {
        // At 30 units the hero is out of notice, so whatever distance the monster covers comes
        // from the slide and not from a chase.
        var f = new MonsterFixture(new Vector3(0, 0, 30));
        var ai = f.Monster<AIsetAdvanceC>(Vector3.Zero, (a, s) => a.detectRange = 1);
        f.Run(0.1f);
        var start = ai.Transform.Position;
        ai.Flinch(Vector3.Zero);
        f.Run(0.1f);
        Assert.True(ai.flinch);
        f.Run(0.15f);
        Assert.False(ai.flinch);
        float slid = Vector3.Distance(start, ai.Transform.Position);
        // 6 * 0.2 = 1.2, and the margin of 0.1 is one frame of travel at that speed.
        Assert.InRange(slid, 1.1f, 1.3f); // 6 units/s for 0.2 s
    }

    [Fact]
    public void A_second_hit_mid_flinch_does_not_lengthen_it_and_hit_after_hit_builds_nothing()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 30));
        var ai = f.Monster<AIsetC>(Vector3.Zero, (a, s) => a.detectRange = 1);
        f.Run(0.1f);
        ai.Flinch(Vector3.Zero);
        f.Run(0.1f);
        ai.Flinch(Vector3.Zero);
        // The first hit's fifth of a second ends the flinch, the second's own end finds it over.
        f.Run(0.12f);
        Assert.False(ai.flinch);
        // Counted from the first hit, the second came at 0.1 s and its own timer ends at 0.3. This
        // run goes on to 0.42, so no timer is pending when the measurement starts.
        f.Run(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            ai.Flinch(Vector3.Zero);
            f.Run(0.1f);
            ai.Flinch(Vector3.Zero);
            // A round takes 0.4 s and its later timer ends at 0.3, so rounds do not overlap.
            f.Run(0.3f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(ai.flinch);
    }

    [Fact]
    public void Stun_chases_and_web_stops_attacks_until_released()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        var status = ai.GetComponent<StatusC>()!;
        f.Run(0.05f);
        status.freeze = true; // webbed
        f.Run(3f);
        int whileWebbed = f.spawns.Count;
        // A cast already under way when the web lands may still spawn once. The 3 s span more than
        // a full round, so a second spawn would mean that attacks go on.
        Assert.True(whileWebbed <= 1);
        f.Run(1f);
        Assert.Equal(whileWebbed, f.spawns.Count);
        status.freeze = false;
        f.Run(2f);
        Assert.True(f.spawns.Count > whileWebbed, "a released monster beside its target strikes again");

        status.stun = true;
        // Idle is forced by hand so that a single frame has to show the stun pushing the monster
        // out of it.
        ai.followState = AIState.Idle;
        f.world.Step(MonsterFixture.Frame);
        Assert.NotEqual(AIState.Idle, ai.followState);
    }

    [Fact]
    public void Freeze_all_stands_monsters_idle()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 5));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        // Set before the first step, so the monster never gets a frame in which to start the chase
        // that a hero at 5 units would otherwise cause. Its position can then be compared exactly.
        StoryGlobals.For(f.world).freezeAll = true;
        f.Run(2f);
        Assert.Equal(AIState.Idle, ai.followState);
        Assert.Empty(f.spawns);
        Assert.Equal(0f, ai.Transform.Position.Z);
    }

    [Theory]
    [InlineData(0f, false)]    // level with the attack point: aimed straight at the target
    [InlineData(0.31f, true)]  // raised by aimUpward
    public void Aim_raises_only_for_a_target_of_another_height(float targetHeight, bool raised)
    {
        var f = new MonsterFixture(new Vector3(0, targetHeight, 1.5f));
        var ai = f.Monster<AIsetC>(Vector3.Zero);
        f.RunUntil(() => ai.attacking);
        var dir = ai.attackPoint!.Forward;
        // For the height 0.31 the aim point is 1.11 up and 1.5 ahead, a unit direction of about
        // (0, 0.59, 0.80). Without the raise its Y would be about 0.20, far outside the tolerance
        // of 0.02.
        float expectedY = targetHeight + (raised ? 0.8f : 0f);
        var want = Vector3.Normalize(new Vector3(0, expectedY, 1.5f));
        Assert.True(Vector3.Distance(want, dir) < 0.02f, $"aim {dir} wanted {want}");
    }

    [Fact]
    public void Missing_templates_and_clips_are_logged_once_and_the_monster_goes_on()
    {
        var f = new MonsterFixture(new Vector3(0, 0, 1.5f));
        var ai = f.Monster<AIsetC>(Vector3.Zero, (a, s) =>
        {
            a.bulletPrefab = null;
            a.attackAnimation = AnimationClip.Attack();
            a.attackVoice = AudioClip.Silence("growl", 0.2f);
        });
        // Four seconds hold more than two rounds of 1.6 s, so a message logged per strike would be
        // counted more than once.
        f.Run(4f);
        Assert.Empty(f.spawns);
        Assert.Equal(1, f.world.Log.Count("Beetle: no attack template; the attack is skipped"));
        Assert.Equal(1, f.world.Log.Count("Beetle: monster has no audio source; its voice is skipped"));
        Assert.Equal(AIState.Pausing, ai.followState);
    }
}
