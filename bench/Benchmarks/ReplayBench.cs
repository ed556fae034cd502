using BenchmarkDotNet.Attributes;
using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Core;

namespace Silkfang.Benchmarks;

/// <summary>
/// What recording a run costs a frame: one headless frame of the meadow at dusk, the hero walking and turning,
/// with and without every frame's input written to a replay.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ReplayBench
{
    World world = null!;
    ScriptedInput input = null!;
    ReplayRecorder? recorder;
    int frame;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(seed: 5);
        input = world.Input.UseScripted();
        ShippedGame.Register(world);
        world.Services.Get<ILevelProgress>()!.SetCurrent("Level 2");
        if (Recording)
        {
            recorder = new ReplayRecorder(world, TextWriter.Null, ReplayRecorder.HeaderOf(world, GameDigest.Version, 5, LevelCatalog.MeadowScene), input);
            world.Input.Backend = recorder;
        }
        world.Scenes.LoadNow(LevelCatalog.MeadowScene);
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        // A key and the stick change now and then, as under a player's hands.
        if (++frame % 30 == 0) input.Tap("space");
        input.SetAxis("gamepad right x", (frame % 120) / 120f - 0.5f);
        recorder?.BeginFrame(1f / 60f);
        world.Step(1f / 60f);
    }
}
