using System.Numerics;
using BenchmarkDotNet.Attributes;
using Silkfang.Arenas;
using Silkfang.Engine;
using Silkfang.Game.Movement;

namespace Silkfang.Benchmarks;

/// <summary>
/// One frame of each ride arena in play: the spider riding the beetle steed at a trot, the spider swimming
/// under the pond (fog and light switched), and the dragonfly flying the sky course.
/// </summary>
[MemoryDiagnoser]
public class RideFrameBench
{
    const float Frame = 1f / 60f;
    World riding = null!, swimming = null!, flying = null!;
    MountControllerC steed = null!;
    GameObject swimmer = null!, dragonfly = null!;

    static World Load(string scene)
    {
        var w = new World();
        ArenaScenes.Register(w);
        w.Scenes.LoadNow(scene);
        return w;
    }

    static void Step(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Frame);
    }

    [GlobalSetup]
    public void Setup()
    {
        riding = Load("MountArena");
        var keys = riding.Input.UseScripted();
        steed = riding.FindObjectOfType<MountControllerC>()!;
        Step(riding, 5);
        steed.GetOn(riding.FindWithTag("Player")!.Transform);
        Step(riding, 60);
        keys.Hold("w");
        Step(riding, 30);

        swimming = Load("WaterArena");
        var swimKeys = swimming.Input.UseScripted();
        swimKeys.Hold("w");
        var water = swimming.FindObjectOfType<UnderwaterC>()!;
        for (int i = 0; i < 900 && !water.onUnderwater; i++) swimming.Step(Frame);
        swimmer = swimming.FindWithTag("Player")!;

        flying = Load("SkyArena");
        flying.Input.UseScripted().Hold("w");
        dragonfly = flying.FindWithTag("Player")!;
        Step(flying, 30);
    }

    [Benchmark]
    public void RidingTheSteed()
    {
        // Back to the middle of the meadow before the wall.
        if (steed.Transform.Position.LengthSquared() > 400f) steed.Transform.Position = new Vector3(0, 0.05f, 0);
        riding.Step(Frame);
    }

    [Benchmark]
    public void SwimmingUnderThePond()
    {
        // Stay deep in the pond, clear of the far side.
        var p = swimmer.Transform.Position;
        if (p.Z > 6f || p.Y > -1.5f) swimmer.Transform.Position = new Vector3(0, -3f, -4f);
        swimming.Step(Frame);
    }

    [Benchmark]
    public void FlyingTheCourse()
    {
        if (dragonfly.Transform.Position.LengthSquared() > 90f * 90f) dragonfly.Transform.Position = new Vector3(0, 16f, -40f);
        flying.Step(Frame);
    }
}
