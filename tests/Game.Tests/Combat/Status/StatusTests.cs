/*
 * Checks the numbers a fighter carries and what happens when they run out: totals, experience,
 * status points, healing, falls, death and the saved carry-over record. Tests build a fighter with
 * raw values and step one frame, which computes the totals; after that they call StatusC directly
 * and read its fields, the world's log or its store. Death is followed through two channels, a
 * LevelServicesSpy and the FighterDied event, which have to be in place before the fatal call.
 * Destruction takes effect on the next step, so tests step once more before checking it.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Story;
using Silkfang.Game.Tests.Core;
using static Silkfang.Game.Tests.Combat.FighterFixture;

namespace Silkfang.Game.Tests.Combat;

public class StatusTests
{
    [Fact]
    public void First_enable_takes_the_character_name_and_computes_totals()
    {
        var world = new World();
        var s = Fighter(world, setup: f =>
        {
            f.characterName = "Cave Spider";
            f.atk = 7; f.weaponAtk = 3; f.matk = 2; f.weaponMatk = 4;
            // The total drops the fraction, 80.9 + 5 = 85.9 becoming 85, and the default pools of
            // 100 are cut to the new totals. Resistances add up across the two sets, 30 + 25 = 55
            // for poison.
            f.maxHealth = 80.9f; f.addHP = 5; f.maxMana = 40; f.addMP = 2;
            f.statusResist.poisonResist = 30; f.eqResist.poisonResist = 25; f.eqResist.stunResist = 100;
        });
        world.Step(Frame);
        Assert.Equal("Cave Spider", s.GameObject.Name);
        Assert.Equal(10, s.addAtk);
        Assert.Equal(6, s.addMatk);
        Assert.Equal(85, s.totalMaxHealth);
        Assert.Equal(42, s.totalMaxMana);
        // Pools are capped at the totals, never raised.
        Assert.Equal(85, s.health);
        Assert.Equal(42, s.mana);
        Assert.Equal(55, s.totalResist.poisonResist);
        Assert.Equal(100, s.totalResist.stunResist);
        Assert.Equal(0, s.totalResist.webResist);
    }

    [Theory]
    // gain, level, exp, maxExp, statusPoint, skillPoint
    [InlineData(99, 1, 99, 100, 0, 0)]
    [InlineData(100, 2, 0, 125, 5, 1)]
    [InlineData(300, 3, 75, 156, 10, 2)]
    [InlineData(100 + 125 + 156 + 195, 5, 0, 243, 20, 4)]
    public void Experience_climbs_as_many_levels_as_it_fills(int gain, int level, int exp, int maxExp, int stp, int skp)
    {
        var world = new World();
        var s = Fighter(world);
        world.Step(Frame);
        // Reaching the threshold exactly is enough to level, and what is left carries over: 300 -
        // 100 - 125 = 75, short of 156, gives level 3. A level adds 5 status points and 1 skill
        // point. The last row spends its 576 exactly and ends on 0.
        s.gainEXP(gain);
        Assert.Equal((level, exp, maxExp, stp, skp), (s.level, s.exp, s.maxExp, s.statusPoint, s.skillPoint));
    }

    [Fact]
    public void Three_hundred_experience_at_level_one_gives_level_three_with_full_pools()
    {
        // The pools start well below their maximum so that the refill is visible. Two levels add
        // 20 health and 10 mana each, giving 140 and 120.
        var world = new World();
        var s = Fighter(world, setup: f => { f.health = 30; f.mana = 12; });
        world.Step(Frame);
        int learnedAt = 0, learnCalls = 0;
        // The event fires once per gain with the level finally reached, not once per level
        // climbed, so a listener must cope with a jump from 1 to 3.
        CombatEvents.Of(world).LevelledUp.Add((f, lv) => { Assert.Same(s, f); learnedAt = lv; learnCalls++; });

        s.gainEXP(300);

        Assert.Equal(3, s.level);
        Assert.Equal(75, s.exp);
        Assert.Equal(156, s.maxExp);
        Assert.Equal(140f, s.maxHealth);
        Assert.Equal(120, s.maxMana);
        Assert.Equal(10, s.statusPoint);
        Assert.Equal(2, s.skillPoint);
        Assert.Equal((140, 140), (s.totalMaxHealth, s.health));
        Assert.Equal((120, 120), (s.totalMaxMana, s.mana));
        Assert.Equal(3, learnedAt);
        Assert.Equal(1, learnCalls);
    }

    [Fact]
    public void Thresholds_grow_by_a_quarter_truncated_and_stay_within_32_bits()
    {
        // 195 × 1.25 is 243.75 and becomes 243, and the next step works from that truncated value:
        // 243 × 1.25 = 303.75 gives 303.
        int[] expected = { 100, 125, 156, 195, 243, 303 };
        int m = 100;
        foreach (var e in expected) { Assert.Equal(e, m); m = StatusC.NextMaxExp(m); }
        // 17,179,870 × 125 overflows 32 bits; the result must still be the true quotient.
        Assert.Equal(21_474_837, StatusC.NextMaxExp(17_179_870));
        // The true result, 2,500,000,000, is beyond an int, so the threshold stops at the largest
        // value and does not wrap to a negative one that would be reached at once.
        Assert.Equal(int.MaxValue, StatusC.NextMaxExp(2_000_000_000));
        Assert.Equal(int.MaxValue, StatusC.NextMaxExp(int.MaxValue));
    }

    [Fact]
    public void A_threshold_below_one_levels_nothing_and_says_so()
    {
        var world = new World();
        // A threshold of 0 is met by any experience and a quarter more of 0 is still 0, so
        // climbing would have no end. The gain is kept, the level stays and the log names the
        // fighter.
        var s = Fighter(world, name: "Zero", setup: f => f.maxExp = 0);
        world.Step(Frame);
        s.gainEXP(50);
        Assert.Equal(1, s.level);
        Assert.Equal(50, s.exp);
        Assert.Contains("Zero: experience threshold 0 is below 1, no level-up", world.Log.Lines);
    }

    [Fact]
    public void A_threshold_that_no_longer_grows_ends_even_for_the_largest_gain()
    {
        var world = new World();
        // 2 × 1.25 truncates back to 2, so the threshold stands still. The largest int holds
        // 1,073,741,823 such steps with 1 left over, and the gain has to come to an end with
        // exactly that many levels.
        var s = Fighter(world, setup: f => f.maxExp = 2);
        world.Step(Frame);
        s.gainEXP(int.MaxValue);
        Assert.Equal(2, s.maxExp);
        Assert.True(s.exp < s.maxExp);
        Assert.Equal(1 + (int.MaxValue / 2), s.level);
        Assert.Equal(s.totalMaxHealth, s.health);
    }

    [Theory]
    // choice, atk, def, matk, mdef, maxHealth, maxMana, totalMaxHealth
    [InlineData(StatusC.SpendAttack, 1, 0, 0, 0, 100f, 100, 110)]
    [InlineData(StatusC.SpendDefence, 0, 1, 0, 0, 105f, 100, 115)]
    [InlineData(StatusC.SpendMagicAttack, 0, 0, 1, 0, 100f, 103, 110)]
    [InlineData(StatusC.SpendMagicDefence, 0, 0, 0, 1, 100f, 100, 110)]
    public void Spending_a_status_point(int choice, int atk, int def, int matk, int mdef, float maxHealth, int maxMana, int totalMaxHealth)
    {
        var world = new World();
        // addHP of 10 makes the total differ from the base, so the test sees that spending also
        // recomputes totals: defence brings 5 health, 105 + 10 = 115, and magic attack brings 3
        // mana.
        var s = Fighter(world, setup: f => { f.addHP = 10; f.statusPoint = 2; f.health = 60; });
        world.Step(Frame);

        Assert.True(s.SpendStatusPoint(choice));

        Assert.Equal((atk, def, matk, mdef), (s.atk, s.def, s.matk, s.mdef));
        Assert.Equal(maxHealth, s.maxHealth);
        Assert.Equal(maxMana, s.maxMana);
        Assert.Equal(totalMaxHealth, s.totalMaxHealth);
        Assert.Equal(1, s.statusPoint);
        // No weapon is set, so addAtk equals atk, provided the totals were recalculated by the
        // call.
        Assert.Equal(atk, s.addAtk);
        Assert.Equal(60, s.health); // a bigger total does not refill
    }

    [Fact]
    public void Spending_needs_a_point_and_a_known_choice()
    {
        var world = new World();
        var s = Fighter(world, name: "Hero", setup: f => f.statusPoint = 1);
        world.Step(Frame);
        // The fighter has a point to spend, so this refusal is due to the choice alone; it is
        // logged and costs nothing. The last call below has a valid choice and fails for want of a
        // point.
        Assert.False(s.SpendStatusPoint(7));
        Assert.Contains("Hero: unknown status point choice 7", world.Log.Lines);
        Assert.Equal(1, s.statusPoint);
        Assert.True(s.SpendStatusPoint(StatusC.SpendAttack));
        Assert.False(s.SpendStatusPoint(StatusC.SpendAttack));
        Assert.Equal((0, 1), (s.statusPoint, s.atk));
    }

    [Fact]
    public void Taking_off_equipment_caps_health_and_putting_it_back_does_not_refill()
    {
        var world = new World();
        var s = Fighter(world, setup: f => f.addHP = 30);
        world.Step(Frame);
        // The total is 130 but health starts at its default of 100 and is not raised to it, so it
        // is filled by hand to give the cap something to cut.
        s.health = s.totalMaxHealth;
        Assert.Equal(130, s.health);

        s.addHP = 0;
        // Changing addHP has no effect on the totals until this is called. Here it cuts health to
        // 100; after the bonus returns, the total is 130 again but health stays at 100.
        s.CalculateStatus();
        Assert.Equal((100, 100), (s.totalMaxHealth, s.health));

        s.addHP = 30;
        s.CalculateStatus();
        Assert.Equal((130, 100), (s.totalMaxHealth, s.health));
    }

    [Theory]
    // health, mana, hp, mp, health after, mana after
    [InlineData(50, 50, 30, 10, 80, 60)]
    [InlineData(90, 95, 30, 10, 100, 100)]
    [InlineData(50, 50, -70, -5, -20, 45)]
    [InlineData(50, 50, int.MaxValue, int.MaxValue, 100, 100)]
    public void Heal_caps_at_the_totals_and_has_no_floor(int health, int mana, int hp, int mp, int healthAfter, int manaAfter)
    {
        var world = new World();
        var s = Fighter(world, setup: f => { f.health = health; f.mana = mana; });
        world.Step(Frame);
        // Negative amounts go straight through, 50 - 70 = -20, so a caller who passes them must
        // deal with health below zero. With the largest int, a plain 32-bit sum would wrap
        // negative and slip under the cap; the result must be 100.
        s.Heal(hp, mp);
        Assert.Equal((healthAfter, manaAfter), (s.health, s.mana));
    }

    [Fact]
    public void A_long_fall_at_150_7_with_40_health_kills_without_setting_dead()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player", setup: f => { f.maxHealth = 150.7f; f.health = 40; });
        world.Step(Frame);
        var level = LevelServicesSpy.On(world);

        // The argument is a percentage of maximum health: 30 percent of 150.7 is 45.21, cut to 45.
        // That exceeds the 40 left, and health is stored as 0, not -5. Because dead stays false,
        // that flag alone does not tell whether a fighter has died.
        s.FallingDamage(30);

        Assert.Contains("Falling 45", world.Log.Lines);
        Assert.Equal(0, s.health);
        Assert.False(s.dead);
        Assert.Equal(new[] { true }, level.fails);
        Assert.Contains("This Object didn't assign the Death Body", world.Log.Lines);
        world.Step(Frame);
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_fall_that_leaves_health_only_hurts_and_frozen_worlds_ignore_falls()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player");
        world.Step(Frame);
        // 25 percent of 100 leaves 75, so no death follows.
        s.FallingDamage(25);
        Assert.Equal(75, s.health);
        Assert.Contains("Falling 25", world.Log.Lines);

        GlobalConditionC.freezeAll = true;
        // Under freezeAll the fall is dropped before it is logged, so the count of Falling lines
        // stays at 1.
        s.FallingDamage(90);
        Assert.Equal(75, s.health);
        Assert.Equal(1, world.Log.Lines.Count(l => l.StartsWith("Falling", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_enemy_death_counts_one_kill_and_goes_without_remains()
    {
        var world = new World();
        var s = Fighter(world, tag: "Enemy");
        world.Step(Frame);
        var level = LevelServicesSpy.On(world);
        var died = new List<StatusC>();
        // The assertion inside the handler fixes the order: the kill is already with the level
        // services when FighterDied is raised, so listeners may rely on it.
        CombatEvents.Of(world).FighterDied.Add(f => { Assert.Equal(new[] { s.GameObject }, level.kills); died.Add(f); });

        s.Death();
        Assert.False(s.GameObject.IsDestroyed); // still present until the end of the frame
        world.Step(Frame);

        Assert.Equal(new[] { s.GameObject }, level.kills);
        Assert.Empty(level.fails);
        Assert.Equal(new[] { s }, died);
        Assert.True(s.GameObject.IsDestroyed);
        Assert.Equal(1, world.Log.Count("This Object didn't assign the Death Body"));
    }

    [Fact]
    public void Death_sends_its_message_then_leaves_remains_at_the_fighters_pose()
    {
        var world = new World();
        var body = world.CreateTemplate("Corpse");
        var s = Fighter(world, tag: "Enemy", setup: f => { f.deathBody = body; f.sendMsgWhenDead = "OnBossDown"; });
        // The recorder has a method named like sendMsgWhenDead, which is how the message finds it
        // on the fighter's own object.
        var recorder = s.GameObject.AddComponent<MessageRecorder>();
        s.Transform.Position = new Vector3(4, 0, -2);
        s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Step(Frame);

        s.Death();

        Assert.Equal(new[] { "OnBossDown" }, recorder.received);
        // Looked up without a further step: the remains exist as soon as Death returns, at the
        // fighter's position and rotation.
        var corpse = world.Find("Corpse");
        Assert.NotNull(corpse);
        Assert.Equal(new Vector3(4, 0, -2), corpse!.Transform.Position);
        Assert.Equal(s.Transform.Rotation, corpse.Transform.Rotation);
        Assert.DoesNotContain("This Object didn't assign the Death Body", world.Log.Lines);
    }

    [Fact]
    public void A_fall_and_a_killing_blow_in_one_frame_run_death_once()
    {
        var world = new World();
        var body = world.CreateTemplate("GameOver");
        var s = Fighter(world, tag: "Player", setup: f => { f.health = 10; f.deathBody = body; });
        world.Step(Frame);
        var level = LevelServicesSpy.On(world);
        int deaths = 0;
        CombatEvents.Of(world).FighterDied.Add(_ => deaths++);

        // 50 percent of 100 is far more than the 10 health left, so this already runs Death. What
        // follows must not count another failure, raise the event again or leave a second body.
        s.FallingDamage(50);
        // The blow that follows in the same frame, as damage resolution delivers it.
        s.health = 0; s.Enabled = false; s.dead = true; s.Death();
        // A further fall on the dead fighter is ignored before logging, which is why Falling 50
        // appears once.
        s.FallingDamage(50);
        world.Step(Frame);

        Assert.Single(level.fails);
        Assert.Equal(1, deaths);
        Assert.Single(world.Objects, o => o.Name == "GameOver" && !o.IsDestroyed);
        Assert.Equal(1, world.Log.Count("Falling 50"));
    }

    [Fact]
    public void Death_with_no_level_controller_bound_still_destroys()
    {
        var world = new World();
        var hero = Fighter(world, tag: "Player");
        var ally = Fighter(world, tag: "Ally");
        world.Step(Frame);
        // No spy is installed here, so the level services are absent. The two tags, Player and
        // Ally, both have to get through Death to the destruction on the next step.
        hero.Death();
        ally.Death();
        world.Step(Frame);
        Assert.True(hero.GameObject.IsDestroyed);
        Assert.True(ally.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_carry_over_record_holds_the_status_then_the_marker()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player", setup: f =>
        {
            f.characterName = "Silkfang"; f.characterId = 2; f.level = 4;
            f.atk = 11; f.def = 12; f.matk = 13; f.mdef = 14; f.exp = 15; f.maxExp = 195;
            f.maxHealth = 160.5f; f.maxMana = 130; f.statusPoint = 3; f.skillPoint = 1;
        });
        world.Step(Frame);
        var order = new List<string>();
        var saving = CombatEvents.Of(world).SavingCarryOver;
        // While listeners run, the marker still reads 0; it becomes 10 after the last of them. A
        // marker of 10 therefore means that the whole record was written. Listeners are called in
        // the order in which they were added.
        saving.Add((hero, st) => { Assert.Same(s, hero); Assert.Equal(0, st.GetInt("PreviousSave")); order.Add("inventory"); });
        saving.Add((hero, st) => order.Add("quests"));
        saving.Add((hero, st) => order.Add("skills"));

        s.SaveData();

        var store = world.Store;
        Assert.Equal("Silkfang", store.GetString("TempName"));
        Assert.Equal(2, store.GetInt("TempID"));
        Assert.Equal(4, store.GetInt("TempPlayerLevel"));
        Assert.Equal((11, 12, 13, 14), (store.GetInt("TempPlayerATK"), store.GetInt("TempPlayerDEF"), store.GetInt("TempPlayerMATK"), store.GetInt("TempPlayerMDEF")));
        Assert.Equal((15, 195), (store.GetInt("TempPlayerEXP"), store.GetInt("TempPlayerMaxEXP")));
        // Read back as a float: the maximum keeps its half point here, whereas the totals drop
        // fractions.
        Assert.Equal(160.5f, store.GetFloat("TempPlayerMaxHP"));
        Assert.Equal(130, store.GetInt("TempPlayerMaxMP"));
        Assert.Equal((3, 1), (store.GetInt("TempPlayerSTP"), store.GetInt("TempPlayerSKP")));
        Assert.Equal(10, store.GetInt("PreviousSave"));
        Assert.Equal(new[] { "inventory", "quests", "skills" }, order);
        Assert.Equal("Saved", world.Log.Lines[^1]);
    }

    [Fact]
    public void The_save_message_reaches_the_status()
    {
        var world = new World();
        var s = Fighter(world, tag: "Player", setup: f => f.level = 6);
        world.Step(Frame);
        // The call goes by name without an argument, so renaming SaveData or giving it a parameter
        // would break senders that the compiler cannot check.
        s.GameObject.SendMessage("SaveData");
        Assert.Equal(6, world.Store.GetInt("TempPlayerLevel"));
        Assert.Contains("Saved", world.Log.Lines);
    }
}
