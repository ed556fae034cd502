namespace Silkfang.Game.Tests.Content;

/// <summary>Tests that weigh the whole process's managed memory run alone, with no other test allocating beside them.</summary>
[CollectionDefinition(nameof(AloneInTheProcess), DisableParallelization = true)]
public sealed class AloneInTheProcess;

/// <summary>Loading a level again and again must leave nothing of the earlier loads behind.</summary>
[Collection(nameof(AloneInTheProcess))]
public class ReloadTests
{
    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 3")]
    public void Two_hundred_reloads_leave_the_world_as_one_load_did(string level)
    {
        var g = ShippedGameRun.Playing(level);
        var progress = g.world.Services.Get<Silkfang.Engine.ILevelProgress>()!;
        string scene = progress.Levels.First(l => l.name == level).scene;

        void Reload(int times)
        {
            for (int i = 0; i < times; i++)
            {
                g.world.Scenes.LoadNow(scene);
                g.Step(2);
            }
        }

        Reload(1);
        int objectsAfterOne = g.world.Objects.Count;
        long memoryAfterOne = Settled();
        Reload(200);
        int objectsAfterMany = g.world.Objects.Count;
        long memoryAfterMany = Settled();

        Assert.Equal(objectsAfterOne, objectsAfterMany);
        // A leak of one monster's worth of objects per load would be megabytes by now.
        Assert.True(memoryAfterMany - memoryAfterOne < 2_000_000,
            $"managed memory grew from {memoryAfterOne:N0} to {memoryAfterMany:N0} bytes over 200 reloads");
    }

    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
