using System.Diagnostics;
using Silkfang.Engine;
using Silkfang.Game.Persistence;
using Xunit.Abstractions;

namespace Silkfang.Game.Tests.Persistence;

/// <summary>
/// Saving cut off by a killed process: a child process (this assembly run as a program, see <see cref="SaveSoak"/>)
/// saves a new generation of the whole record again and again and is killed at many moments, some of them while
/// its new store file is being written; every time, the store on disk holds the last whole save or the one in
/// flight, never a mix of two, and the slot loads.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = HeroKit.TempDir();

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Lanes of rounds run side by side, each with a store of its own, so the many kills cost a few seconds.
    const int Lanes = 3, RoundsPerLane = 5;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_old_record_or_the_new_one_never_a_mix()
    {
        int midWrite = 0;
        Parallel.For(0, Lanes, lane =>
        {
            var laneDir = Path.Combine(dir, "lane" + lane);
            Directory.CreateDirectory(laneDir);
            int cut = KillRounds(laneDir, new Random(21 + lane), lane);
            Interlocked.Add(ref midWrite, cut);
        });
        Say($"{midWrite} of {Lanes * RoundsPerLane} kills left a half-made store file behind");
    }

    int KillRounds(string laneDir, Random random, int lane)
    {
        string tmp = Path.Combine(laneDir, "store.txt.tmp");
        int midWrite = 0, last = 0;
        for (int round = 0; round < RoundsPerLane; round++)
        {
            using var child = Launch(laneDir);
            var printed = new List<int>();
            var ready = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (printed)
                {
                    if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
                    else if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) printed.Add(int.Parse(e.Data.AsSpan(6)));
                }
            };
            child.BeginOutputReadLine();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the saving child did not start");

            int wanted = random.Next(1, 12);
            var clock = Stopwatch.StartNew();
            while (Count(printed) < wanted && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.SpinWait(50);
            if (round % 2 == 0)
            {
                // Killed the moment its next store file appears: inside the write.
                while (!File.Exists(tmp) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.SpinWait(20);
                Thread.SpinWait(random.Next(0, 20000));
            }
            else Thread.Sleep(random.Next(0, 15));
            child.Kill();
            child.WaitForExit();
            bool cut = File.Exists(tmp);
            if (cut) midWrite++;
            int lastPrinted = Last(printed, last);

            var (world, hero) = SaveSoak.Start(laneDir);
            Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Store file", StringComparison.Ordinal));
            int g = SaveSoak.GenerationIn(world.Store);
            Assert.True(g == lastPrinted || g == lastPrinted + 1, $"lane {lane} round {round}: the slot holds generation {g}, the child last said it saved {lastPrinted}");
            AssertWhole(world.Store, g);

            var saves = hero.GetComponent<SaveLoadC>()!;
            saves.saveSlot = SaveSoak.Slot;
            saves.LoadData();
            var status = hero.GetComponent<Silkfang.Game.Combat.StatusC>()!;
            Assert.Equal(("Gen" + g, g), (status.characterName, status.atk));
            Say($"lane {lane} round {round}: killed after {Count(printed)} saves{(cut ? ", a new store file half made" : "")}; the slot holds generation {g}");
            last = g;
        }
        Assert.Empty(Directory.GetFiles(laneDir, "store.txt.corrupt*"));
        return midWrite;
    }

    void Say(string line)
    {
        lock (output) output.WriteLine(line);
    }

    /// <summary>Every key of the slot equals what a save of generation <paramref name="g"/> writes.</summary>
    static void AssertWhole(IKeyValueStore onDisk, int g)
    {
        var (world, hero) = SaveSoak.Start(null);
        var saves = hero.GetComponent<SaveLoadC>()!;
        saves.saveSlot = SaveSoak.Slot;
        SaveSoak.Stamp(world, hero, g);
        saves.SaveData();
        var expected = (KeyValueStore)world.Store;
        var keys = SlotInfo.KeysOf(expected, SaveSoak.Slot);
        Assert.True(keys.Count > 600, $"only {keys.Count} keys in a slot record");
        var differ = keys.Where(k => k != "SaveNumber" + SaveSoak.Slot && !Same(expected, onDisk, k)).ToList();
        Assert.True(differ.Count == 0, $"generation {g} is mixed with another in {differ.Count} keys: {string.Join(", ", differ.Take(10))}");
    }

    static bool Same(IKeyValueStore a, IKeyValueStore b, string key) =>
        a.GetInt(key) == b.GetInt(key) && a.GetString(key) == b.GetString(key)
        && BitConverter.SingleToInt32Bits(a.GetFloat(key)) == BitConverter.SingleToInt32Bits(b.GetFloat(key));

    static int Count(List<int> printed) { lock (printed) return printed.Count; }
    static int Last(List<int> printed, int before) { lock (printed) return printed.Count > 0 ? printed[^1] : before; }

    Process Launch(string laneDir)
    {
        string dll = typeof(SaveSoak).Assembly.Location;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(SaveSoak.Verb);
        psi.ArgumentList.Add(laneDir);
        var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) Say("child: " + e.Data); };
        child.BeginErrorReadLine();
        return child;
    }
}
