using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Movement;
using Silkfang.Game.Tests.Content;

namespace Silkfang.Game.Tests.Movement;

/// <summary>The target lock in the shipped first level: picking, the camera keeping both in view, the bite, letting go.</summary>
public class TargetLockTests
{
    static (ShippedGameRun g, TargetLockC lockOn, ARPGcameraC cam, GameObject beetle) Meadow()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var beetle = g.world.FindAllWithTag("Enemy").OrderBy(b => Vector3.Distance(b.Transform.Position, new Vector3(-6, 0, -8))).First();
        // The spider stands four steps south of a beetle, the camera looking east, away from it.
        var hero = g.Hero;
        hero.Transform.Position = beetle.Transform.Position + new Vector3(0, 0, -4);
        var cam = g.world.FindWithTag("MainCamera")!.GetComponent<ARPGcameraC>()!;
        cam.x = 90f;
        g.Step();
        return (g, hero.GetComponent<TargetLockC>()!, cam, beetle);
    }

    static float BearingTo(GameObject from, GameObject to)
    {
        var d = to.Transform.Position - from.Transform.Position;
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    static bool OnScreen(World world, Vector3 point)
    {
        var cam = Camera.Main(world)!;
        var s = cam.WorldToGuiPoint(point);
        return s.Z > 0 && s.X >= 0 && s.X <= world.Screen.Width && s.Y >= 0 && s.Y <= world.Screen.Height;
    }

    [Fact]
    public void Tab_locks_the_beetle_and_the_camera_swings_round_to_keep_spider_and_beetle_in_view()
    {
        var (g, lockOn, cam, beetle) = Meadow();
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.x, BearingTo(g.Hero, beetle))) > 80f, "the camera starts looking away from the beetle");
        float side = cam.targetSide;

        g.input.Tap("tab");
        g.Step(2);
        Assert.Same(beetle, lockOn.Target);
        Assert.True(g.Object("Lock marker").ActiveSelf, "a marker shows over the locked beetle");

        g.Step(60);
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.x, BearingTo(g.Hero, beetle))) < 8f, $"camera yaw {cam.x}, beetle at {BearingTo(g.Hero, beetle)}");
        Assert.True(OnScreen(g.world, beetle.Transform.Position + new Vector3(0, 0.5f, 0)), "the beetle is in view");
        Assert.True(OnScreen(g.world, g.Hero.Transform.Position + new Vector3(0, 0.6f, 0)), "the spider is in view");
        Assert.NotEqual(side, cam.targetSide);

        g.input.Tap("tab");
        g.Step(2);
        Assert.Null(lockOn.Target);
        Assert.False(g.Object("Lock marker").ActiveSelf);
        Assert.Equal(side, cam.targetSide);
    }

    [Fact]
    public void A_bite_turns_to_the_locked_beetle_at_once_and_its_fall_passes_the_lock_to_a_beetle_near_or_lets_go()
    {
        var (g, lockOn, cam, beetle) = Meadow();
        var others = g.world.FindAllWithTag("Enemy").Where(b => b != beetle).ToArray();
        foreach (var b in others) b.Transform.Position = new Vector3(40, 0, 40);
        lockOn.Lock(beetle);
        var status = beetle.GetComponent<StatusC>()!;
        int before = status.health;

        g.input.Hold("left ctrl");
        g.Step(2);
        Assert.True(MathF.Abs(MathX.DeltaAngle(g.Hero.Transform.EulerAngles.Y, BearingTo(g.Hero, beetle))) < 2f,
            $"spider faces {g.Hero.Transform.EulerAngles.Y}, beetle at {BearingTo(g.Hero, beetle)}");
        // Walk in and bite until it falls, a second beetle waiting six steps off: the lock goes to it.
        g.input.Hold("w");
        Assert.True(g.StepUntil(() => status.health < before, 3f), "the bite lands on the locked beetle");
        others[0].Transform.Position = g.Hero.Transform.Position + new Vector3(6, 0, 0);
        Assert.True(g.StepUntil(() => status.dead, 10f), $"the beetle falls (health {status.health})");
        g.input.ReleaseAll();
        g.Step(2);
        Assert.Same(others[0], lockOn.Target);
        Assert.True(g.Object("Lock marker").ActiveSelf);

        // The last one near falls with nothing else close: the lock lets go and the camera takes its place again.
        others[0].GetComponent<StatusC>()!.OnDamage(100000, 0);
        g.Step(2);
        Assert.Null(lockOn.Target);
        Assert.False(g.Object("Lock marker").ActiveSelf);
    }

    [Fact]
    public void Nothing_in_reach_locks_nothing_and_a_monster_in_view_beats_a_nearer_one_behind()
    {
        var g = ShippedGameRun.Playing("Level 1");
        var lockOn = g.Hero.GetComponent<TargetLockC>()!;
        var cam = g.world.FindWithTag("MainCamera")!.GetComponent<ARPGcameraC>()!;
        var beetles = g.world.FindAllWithTag("Enemy");
        // Far from every beetle: nothing to lock, but the camera turns toward the nearest one so it can be found.
        g.Hero.Transform.Position = new Vector3(25, 0, -25);
        cam.x = 0f;
        g.Step();
        var nearest = beetles.OrderBy(b => Vector3.Distance(b.Transform.Position, g.Hero.Transform.Position)).First();
        g.input.Tap("tab");
        g.Step(2);
        Assert.Null(lockOn.Target);
        Assert.True(MathF.Abs(MathX.DeltaAngle(cam.x, BearingTo(g.Hero, nearest))) < 3f, $"camera yaw {cam.x}, nearest beetle at {BearingTo(g.Hero, nearest)}");

        // One beetle close behind, one farther ahead: the one in view is picked.
        g.Hero.Transform.Position = Vector3.Zero;
        beetles[0].Transform.Position = new Vector3(0, 0, -3);
        beetles[1].Transform.Position = new Vector3(0, 0, 9);
        beetles[2].Transform.Position = new Vector3(30, 0, 30);
        cam.x = 0f;
        Assert.Same(beetles[1], lockOn.Pick());
        cam.x = 180f;
        Assert.Same(beetles[0], lockOn.Pick());
    }
}
