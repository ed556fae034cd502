/*
 * Checks flying monsters, respawning, monster gravity and villagers that stop blocking the hero.
 * Tests build their objects in a PatrolFixture, run it for a set time and look at the state just
 * before and just after the moment a change is due, so both early and late changes fail. The wasp
 * tests share the Wasp helper and follow one cycle: dive, touch down, a short pause on the ground,
 * then a climb once the target is far enough away. During dive, pause and climb the brain is
 * frozen, and it is freed at the end of the landing and at the top.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Ai;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Ai;

/// <summary>Marks copies of a respawned monster so the test can find them.</summary>
public sealed class Respawned : Component { }

public class FlightAndRespawnTests
{
    /// <summary>
    /// Builds brain, motor and flight on one object inside a single batch, so the settings are in
    /// place before any frame runs. The speed of 0 means that a change of height comes from the
    /// flight or the motor.
    /// </summary>
    static (AIsetC ai, FlyingEnemyC fly, CharacterMotorC motor) Wasp(PatrolFixture f, Vector3 at)
    {
        AIsetC ai;
        FlyingEnemyC fly;
        CharacterMotorC motor;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Wasp");
            go.Transform.Position = at;
            go.AddComponent<CharacterController>();
            go.AddComponent<StatusC>();
            ai = go.AddComponent<AIsetC>();
            ai.TagDetection = "Player";
            ai.speed = 0f; // it dives and climbs in place; the chase is the brain's business
            motor = go.AddComponent<CharacterMotorC>();
            fly = go.AddComponent<FlyingEnemyC>();
        }
        return (ai, fly, motor);
    }

    [Fact]
    public void A_wasp_dives_onto_a_near_target_lands_and_frees_its_brain()
    {
        var f = new PatrolFixture(new Vector3(5, 0, 0), ground: true);
        var (ai, fly, motor) = Wasp(f, new Vector3(0, 8, 0));
        f.world.Step(PatrolFixture.Frame);
        Assert.False(motor.Enabled); // airborne from the start
        Assert.Same(f.hero.Transform, fly.target); // taken from the brain's search
        Assert.Equal((FlyingEnemyC.Descending, true), (fly.flying, ai.freeze));
        float y0 = fly.Transform.Position.Y;
        f.Run(0.25f);
        // 0.25 s are 15 frames, so the dive covers 8 * 0.25 = 2 units.
        Assert.InRange(y0 - fly.Transform.Position.Y, 1.9f, 2.1f); // 8 u/s
        // The motor coming back on marks the touch-down. The landing is not over yet: the brain
        // stays frozen and onGround stays false until the pause ends.
        f.RunUntil(() => motor.Enabled, 2f);
        Assert.True(ai.freeze);
        Assert.False(fly.onGround);
        f.Run(0.38f);
        Assert.True(ai.freeze);
        // Brings the time since touch-down to about 0.43 s, so the pause must end between 0.38 s
        // and there.
        f.Run(0.05f);
        Assert.Equal((FlyingEnemyC.Hovering, true, false), (fly.flying, fly.onGround, ai.freeze));
    }

    [Theory]
    [InlineData(8.4f, false)]
    [InlineData(8.5f, true)]
    public void A_landed_wasp_climbs_only_when_the_target_is_far_enough(float away, bool climbs)
    {
        var f = new PatrolFixture(new Vector3(4, 0, 0), ground: true);
        var (ai, fly, motor) = Wasp(f, new Vector3(0, 3, 0));
        f.RunUntil(() => fly.onGround, 3f);
        var ground = fly.Transform.Position;
        // The distance is set from where the wasp actually landed, not from where it started,
        // because a tenth of a unit decides between the two rows.
        f.hero.Transform.Position = new Vector3(ground.X + away, 0, ground.Z);
        f.world.Step(PatrolFixture.Frame);
        Assert.Equal(climbs ? FlyingEnemyC.Climbing : FlyingEnemyC.Hovering, fly.flying);
        Assert.Equal(!climbs, motor.Enabled);
        Assert.Equal(!climbs, fly.onGround);
        // Below the threshold the wasp stays down with its motor on, so there is no climb to
        // follow.
        if (!climbs) return;
        Assert.True(ai.freeze);
        f.RunUntil(() => fly.flying == FlyingEnemyC.Hovering, 2f);
        // The climb is 7 units high, and the extra 0.2 allows for the last frame carrying it past
        // the top.
        Assert.InRange(fly.Transform.Position.Y - ground.Y, 7f, 7.2f);
        Assert.False(ai.freeze);
    }

    [Fact]
    public void A_target_that_flees_as_the_wasp_touches_down_gets_one_clean_climb()
    {
        // The dive presses into the ground frame after frame; a landing per touch would undo the climb.
        var f = new PatrolFixture(new Vector3(4, 0, 0), ground: true);
        var (ai, fly, motor) = Wasp(f, new Vector3(0, 3, 0));
        f.world.Step(PatrolFixture.Frame);
        f.RunUntil(() => motor.Enabled, 3f);
        // The hero leaves during the landing pause, while the wasp still rests against the floor.
        // At 30 units it is also too far away to draw a new dive after the climb.
        f.hero.Transform.Position = new Vector3(30, 0, 0);
        f.RunUntil(() => fly.flying == FlyingEnemyC.Climbing, 1f);
        // currentHeight is read as the climb starts and serves as the base for measuring its 7
        // units.
        float from = fly.currentHeight;
        f.Run(1.5f);
        // A landing repeated during the climb would show here as onGround or an enabled motor, and
        // the height would fall short.
        Assert.Equal((FlyingEnemyC.Hovering, false, false, false), (fly.flying, fly.onGround, motor.Enabled, ai.freeze));
        Assert.InRange(fly.Transform.Position.Y - from, 7f, 7.2f);
    }

    [Fact]
    public void A_flyer_without_a_brain_says_so_and_stays_put()
    {
        var f = new PatrolFixture(new Vector3(1, 0, 0));
        FlyingEnemyC fly;
        using (f.world.Batch()) fly = f.world.CreateObject("Moth").AddComponent<FlyingEnemyC>();
        // The target is handed over directly and stands one unit away, so a missing target cannot
        // be the reason for staying in Hovering.
        fly.target = f.hero.Transform;
        f.Run(0.5f);
        Assert.Contains(f.world.Log.Lines, l => l.Contains("Moth") && l.Contains("AIsetC"));
        Assert.Equal(FlyingEnemyC.Hovering, fly.flying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_respawn_comes_three_seconds_later_in_the_square_off_its_point(int seed)
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80), seed);
        var points = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var p = f.world.CreateObject("Spawn" + i);
            p.Tag = "SpawnPoint";
            // The points lie at X -20, 0 and 20, and a square reaches 10 further along X and Z.
            // The X ranges -20 to -10, 0 to 10 and 20 to 30 do not overlap, so a position belongs
            // to one point at most.
            p.Transform.Position = new Vector3(-20 + 20 * i, 1, 5 * i);
            p.Transform.Rotation = MathX.Euler(0, 90 * i, 0);
            points.Add(p);
        }
        var beetle = f.world.CreateTemplate("Beetle");
        beetle.AddComponent<Respawned>();
        GameObject respawner;
        using (f.world.Batch())
        {
            respawner = f.world.CreateObject("Beetle remains");
            respawner.AddComponent<RespawnMonsterC>().enemy = beetle;
        }
        f.Run(2.95f);
        // The template carries Respawned as well, so this also shows that the search does not
        // return templates.
        Assert.Empty(f.world.FindObjectsOfType<Respawned>());
        f.Run(0.1f);
        var copy = Assert.Single(f.world.FindObjectsOfType<Respawned>()).GameObject;
        Assert.Equal("Beetle", copy.Name);
        var at = copy.Transform.Position;
        // The square follows the world axes even though the points are turned: the one at (0, 1,
        // 5) covers X 0 to 10 and Z 5 to 15. Single fails if the copy lies in none of the squares.
        var point = points.Single(p => p.Transform.Position.Z <= at.Z && at.Z <= p.Transform.Position.Z + 10
                                       && p.Transform.Position.X <= at.X && at.X <= p.Transform.Position.X + 10);
        Assert.Equal(point.Transform.Position.Y, at.Y);
        // Equal rotations give a dot product of 1. The points differ by 90 degrees or more, which
        // gives about 0.71 or less, so taking another point's rotation would fail.
        Assert.True(Quaternion.Dot(point.Transform.Rotation, copy.Transform.Rotation) > 0.9999f);
        f.Run(0.9f);
        Assert.False(respawner.IsDestroyed);
        // The runs add up to 3.95 s at the check before and 4.1 s here, which brackets the removal
        // at four seconds, one second after the copy appears.
        f.Run(0.15f);
        Assert.True(respawner.IsDestroyed);
    }

    [Fact]
    public void Without_spawn_points_nothing_respawns_and_the_remains_go_after_four_seconds()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var beetle = f.world.CreateTemplate("Beetle");
        beetle.AddComponent<Respawned>();
        GameObject respawner;
        using (f.world.Batch())
        {
            respawner = f.world.CreateObject("Beetle remains");
            respawner.AddComponent<RespawnMonsterC>().enemy = beetle;
        }
        // The remains keep the same four seconds as after a successful respawn, so a missing spawn
        // point neither hastens nor prevents their removal.
        f.Run(3.95f);
        Assert.False(respawner.IsDestroyed);
        f.Run(0.1f);
        Assert.True(respawner.IsDestroyed);
        Assert.Empty(f.world.FindObjectsOfType<Respawned>());
        Assert.Contains(f.world.Log.Lines, l => l.Contains("SpawnPoint"));
    }

    [Fact]
    public void Monster_gravity_falls_steadily_and_knock_ups_are_refused_while_one_runs_or_when_stable()
    {
        // There is no floor in this yard and the grubs start 50 up, so nothing cuts the falls
        // short.
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        MonGravity g, stable;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Grub");
            go.Transform.Position = new Vector3(0, 50, 0);
            go.AddComponent<CharacterController>();
            g = go.AddComponent<MonGravity>();
            var other = f.world.CreateObject("Rock grub");
            other.Transform.Position = new Vector3(10, 50, 0);
            other.AddComponent<CharacterController>();
            stable = other.AddComponent<MonGravity>();
            stable.stability = true;
        }
        f.world.Step(PatrolFixture.Frame);
        float y = g.Transform.Position.Y;
        f.Run(1f);
        Assert.InRange(y - g.Transform.Position.Y, 6.9f, 7.1f); // no acceleration

        g.BounceUp(6f, 0.5f, 2f);
        // Comes while the first knock-up is still running. Had it been accepted, the force would
        // read 20 and the back force 20 instead of 6 and 2.
        g.BounceUp(20f, 5f, 20f);
        stable.BounceUp(6f, 0.5f, 2f);
        Assert.Equal((true, 6f, 2f), (g.bounce, g.boucingForce, g.backForce));
        Assert.False(stable.bounce);
        y = g.Transform.Position.Y;
        f.Run(0.3f);
        Assert.True(g.Transform.Position.Y > y); // lifted
        // 0.6 s after the knock-up its 0.5 s are over. The height is read afresh below, so only
        // plain falling is measured: 7 * 0.5 = 3.5 units.
        f.Run(0.3f);
        Assert.False(g.bounce);
        y = g.Transform.Position.Y;
        f.Run(0.5f);
        Assert.InRange(y - g.Transform.Position.Y, 3.4f, 3.6f);
    }

    [Fact]
    public void The_hero_walks_through_a_villager_from_a_fifth_of_a_second_on()
    {
        var f = new PatrolFixture(new Vector3(0, 0, 80));
        var heroBody = f.hero.GetComponent<Collider>()!;
        StoryGlobals.For(f.world).registeredPlayer = f.hero;
        Collider villager;
        using (f.world.Batch())
        {
            var go = f.world.CreateObject("Villager");
            villager = go.AddComponent<CapsuleCollider>();
            go.AddComponent<IgnorePlayerCollisionC>();
        }
        // The checks at 0.15 s and 0.25 s bracket the fifth of a second. The first one also proves
        // that the pair did collide to begin with.
        f.Run(0.15f);
        Assert.False(f.world.Physics.GetIgnoreCollision(heroBody, villager));
        f.Run(0.1f);
        Assert.True(f.world.Physics.GetIgnoreCollision(heroBody, villager));
    }
}
