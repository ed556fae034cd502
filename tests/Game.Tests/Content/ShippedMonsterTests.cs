using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;

namespace Silkfang.Game.Tests.Content;

/// <summary>The grove's monsters, met one at a time by a hero who stands still: each hunts the player with its own attack.</summary>
public class ShippedMonsterTests
{
    static ShippedGameRun Grove()
    {
        var g = ShippedGameRun.Playing("Level 3");
        return g;
    }

    static GameObject Monster(ShippedGameRun g, string name) =>
        g.world.FindAllWithTag("Enemy").First(e => e.Name.StartsWith(name, StringComparison.Ordinal));

    /// <summary>Puts the hero <paramref name="away"/> in front of the monster and steps until <paramref name="clone"/> appears.</summary>
    static float TimeUntilSpawned(ShippedGameRun g, GameObject monster, float away, string clone, float within)
    {
        var at = monster.Transform.Position;
        g.Hero.Transform.Position = new Vector3(at.X, 0.1f, at.Z + away);
        float start = g.world.Time.GameTimeF;
        for (int i = 0; i < (int)(within / ShippedGameRun.Frame); i++)
        {
            g.Step();
            if (g.world.Find(clone) is not null) return g.world.Time.GameTimeF - start;
        }
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData("Beetle", 1.6f, "BeetleBite", 0.45f)]
    [InlineData("Wasp", 1.6f, "WaspSting", 0.7f)]
    [InlineData("Spitter", 8f, "AcidGlob", 0.7f)]
    [InlineData("Stag King", 2.6f, "KingBite", 0.7f)]
    public void Each_monster_hunts_the_player_and_strikes_with_its_own_attack(string name, float away, string attack, float cast)
    {
        var g = Grove();
        var monster = Monster(g, name);
        var ai = monster.GetComponent<MonsterAiBase>();
        Assert.NotNull(ai);
        // The basic monster hunts by its tag; the advanced one (the beetle) hunts players and allies by design.
        if (ai is AIsetC basic) Assert.Equal("Player", basic.TagDetection);
        else Assert.IsType<AIsetAdvanceC>(ai);

        float t = TimeUntilSpawned(g, monster, away, attack, 4f);
        Assert.True(t < 4f, $"{name} never struck");
        // Noticed, turned, and struck after the cast time, not on the first frame.
        Assert.True(t >= cast, $"{name} struck after {t:0.00} s");
        Assert.NotEqual(AIState.Idle, ai!.followState);
    }

    [Fact]
    public void The_stag_king_shows_his_stamp_on_the_ground_before_it_lands()
    {
        var g = Grove();
        var king = Monster(g, "Stag King");
        float warned = TimeUntilSpawned(g, king, 2.6f, "StampWarning", 12f);
        Assert.True(warned < 12f, "no stamp warning within 12 s");
        float landed = TimeUntilSpawned(g, king, 2.6f, "KingStamp", 3f);
        Assert.InRange(landed, 0.9f, 1.3f); // the wind-up the ring stands for
        Assert.Null(g.world.Find("StampWarning"));
    }

    [Fact]
    public void Beetles_roam_their_patch_while_no_hero_is_near()
    {
        var g = ShippedGameRun.Playing("Level 1");
        g.Hero.Transform.Position = new Vector3(0f, 0.1f, -40f); // far out of sight
        var beetles = g.world.FindAllWithTag("Enemy");
        var start = beetles.Select(b => b.Transform.Position).ToArray();
        g.Step(60 * 8);
        float most = 0f;
        for (int i = 0; i < beetles.Length; i++)
        {
            Assert.Equal(AIState.Idle, beetles[i].GetComponent<AIsetAdvanceC>()!.followState);
            var moved = beetles[i].Transform.Position - start[i];
            moved.Y = 0;
            most = MathF.Max(most, moved.Length());
        }
        Assert.InRange(most, 0.5f, 12f);
    }
}
