/*
 * Checks that a log file can fail, fill up or reach its cap without ever throwing into the caller.
 * Each test writes through a LogFile in a temporary folder of its own, then reads the files back
 * and looks at Open, Problem and the Stopped event. The file is disposed before it is read, so
 * that what was written is on disk.
 */
namespace Silkfang.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-log-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(dir, "log.txt");
    string PrevPath => Path.Combine(dir, "log.prev.txt");

    public LogFileTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind rather than failing
    /// a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_disk_that_fills_up_stops_the_file_once_and_nothing_throws_not_even_closing()
    {
        // A line with its newline takes 40 bytes, so 100 bytes have room for two lines and run out
        // in the third.
        var disk = new FaultyDisk { fault = FaultyDisk.Fault.Full, freeBytes = 100 };
        var told = new List<string>();
        var file = new LogFile(LogPath, PrevPath, disk);
        file.Stopped += told.Add;
        for (int i = 0; i < 50; i++) file.Write($"line {i} of a run on a disk that fills up");
        file.Dispose();

        // One notice for 50 writes and a Dispose: the later writes must not report the same
        // trouble again.
        Assert.Single(told);
        Assert.Contains("No space left on device", told[0]);
        Assert.False(file.Open);
        Assert.StartsWith("line 0 of a run", File.ReadAllText(LogPath));
    }

    [Fact]
    public void The_file_stops_at_its_size_cap_with_a_last_line_saying_so()
    {
        var told = new List<string>();
        var file = new LogFile(LogPath, PrevPath, cap: 4096);
        file.Stopped += told.Add;
        for (int i = 0; i < 2000; i++) file.Write($"Exception in Probe on \"Beetle\" Update: the same fault, frame {i}");
        file.Dispose();

        var text = File.ReadAllText(LogPath);
        // The 200 characters above the cap leave room for the closing notice, which is written
        // after the cap is reached.
        Assert.InRange(text.Length, 3500, 4096 + 200);
        // The text ends in a newline, so Split leaves an empty last piece and the last real line
        // is the one before it.
        Assert.StartsWith("The log file reached its size cap of 4 KB", text.Split('\n')[^2]);
        Assert.Single(told);
    }

    [Fact]
    public void The_previous_run_is_kept_beside_and_a_log_that_cannot_be_opened_says_why()
    {
        File.WriteAllText(LogPath, "the run before\n");
        using (var file = new LogFile(LogPath, PrevPath)) file.Write("this run");
        Assert.Equal("the run before\n", File.ReadAllText(PrevPath));
        Assert.Equal("this run\n", File.ReadAllText(LogPath));

        // The folder "missing" does not exist, so opening fails; the constructor must still return
        // an object that takes writes and keeps the reason in Problem.
        var stuck = new LogFile(Path.Combine(dir, "missing", "log.txt"), PrevPath);
        stuck.Write("goes nowhere, quietly");
        stuck.Dispose();
        Assert.False(stuck.Open);
        Assert.Contains("could not be opened", stuck.Problem);
    }
}
