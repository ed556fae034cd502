using System.Diagnostics;
using System.Globalization;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// Loading a level again and again must leave nothing of the earlier loads behind. The reloads are weighed in a
/// process of their own (this assembly run as a program, see <see cref="Child"/>): its managed memory is theirs
/// alone, while the other tests go on beside it instead of waiting for it at the end of the run.
/// </summary>
public class ReloadTests
{
    public const string Verb = "weigh-reloads";

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 3")]
    public void Two_hundred_reloads_leave_the_world_as_one_load_did(string level)
    {
        var (code, output) = RunChild(level);
        Assert.True(code == 0, $"the weighing process ended with {code}:\n{output}");
        var figures = output.Split('\n').FirstOrDefault(l => l.StartsWith("weighed ", StringComparison.Ordinal))?.Split(' ');
        Assert.True(figures is { Length: 5 }, "no figures from the weighing process:\n" + output);
        int objectsAfterOne = int.Parse(figures[1], CultureInfo.InvariantCulture), objectsAfterMany = int.Parse(figures[2], CultureInfo.InvariantCulture);
        long memoryAfterOne = long.Parse(figures[3], CultureInfo.InvariantCulture), memoryAfterMany = long.Parse(figures[4], CultureInfo.InvariantCulture);

        Assert.Equal(objectsAfterOne, objectsAfterMany);
        // A leak of one monster's worth of objects per load would be megabytes by now.
        Assert.True(memoryAfterMany - memoryAfterOne < 2_000_000,
            $"managed memory grew from {memoryAfterOne:N0} to {memoryAfterMany:N0} bytes over 200 reloads");
    }

    /// <summary>
    /// In the weighing process: plays <paramref name="level"/>, reloads it once and then 200 times, and prints
    /// "weighed OBJECTS-AFTER-ONE OBJECTS-AFTER-MANY MEMORY-AFTER-ONE MEMORY-AFTER-MANY".
    /// </summary>
    public static int Child(string level)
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
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"weighed {objectsAfterOne} {objectsAfterMany} {memoryAfterOne} {memoryAfterMany}"));
        return 0;
    }

    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    static (int code, string output) RunChild(string level)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ReloadTests).Assembly.Location);
        psi.ArgumentList.Add(Verb);
        psi.ArgumentList.Add(level);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill();
            child.WaitForExit();
            throw new TimeoutException("the weighing process did not end:\n" + output.Result + error.Result);
        }
        child.WaitForExit();
        return (child.ExitCode, output.Result + error.Result);
    }
}
