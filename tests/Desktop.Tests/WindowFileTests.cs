namespace Silkfang.Desktop.Tests;

/// <summary>
/// What the game in a real window leaves on disk: its log and the player's save, with a demo, a second run and a
/// second copy running meanwhile. A class of its own so these runs go side by side with the picture checks.
/// </summary>
public sealed class WindowFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-files-" + Guid.NewGuid().ToString("N"));

    public WindowFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_demo_plays_in_a_folder_of_its_own_and_leaves_the_players_save_alone()
    {
        // The player's save and log, where the game would find them without --data-dir.
        var home = Path.Combine(dir, "player");
        Directory.CreateDirectory(home);
        const string save = "TotalScore\ti\t1234\n";
        File.WriteAllText(Path.Combine(home, "store.txt"), save);
        File.WriteAllText(Path.Combine(home, "log.txt"), "the player's own log\n");
        // Ended once the demo has answered the ad question (a write to its store), or at 300 frames.
        var r = GameProcess.Run(["--autoplay", "--frames", "300", "--windowed"], window: true, timeout: TimeSpan.FromMinutes(3),
            env: new Dictionary<string, string?> { ["SILKFANG_DATA_DIR"] = home, ["XDG_DATA_HOME"] = home }, stopAt: "Ads: SetUserConsent");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Equal(save, File.ReadAllText(Path.Combine(home, "store.txt")));
        Assert.Equal("the player's own log\n", File.ReadAllText(Path.Combine(home, "log.txt")));
        Assert.False(File.Exists(Path.Combine(home, "log.prev.txt")), "the demo rotated the player's log");
        var said = System.Text.RegularExpressions.Regex.Match(r.Stdout, "temporary data folder \"([^\"]+)\"");
        Assert.True(said.Success, "the demo names its folder:\n" + r.Stdout);
        Assert.False(Directory.Exists(said.Groups[1].Value), "the demo's folder is removed when it ends");
    }

    [WindowFact]
    public void A_second_run_keeps_the_previous_log_beside_the_new_one()
    {
        var data = Path.Combine(dir, "data");
        Assert.Equal(0, GameProcess.Run(["--frames", "2", "--data-dir", data], window: true).ExitCode);
        File.AppendAllText(Path.Combine(data, "log.txt"), "marker of the first run\n");
        Assert.Equal(0, GameProcess.Run(["--frames", "2", "--data-dir", data], window: true).ExitCode);

        Assert.Contains("marker of the first run", File.ReadAllText(Path.Combine(data, "log.prev.txt")));
        Assert.DoesNotContain("marker of the first run", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    [WindowFact]
    public void A_second_copy_running_meanwhile_leaves_the_first_ones_log_alone()
    {
        var data = Path.Combine(dir, "data");
        var log = Path.Combine(data, "log.txt");
        // The first copy plays until the test asks it to close (the frames are only a bound), so it is still
        // running when the second copy starts and ends, however fast or slow the machine.
        using var first = GameProcess.StartUntil(["--frames", "100000", "--data-dir", data], window: true, "First frame presented", TimeSpan.FromSeconds(60));
        Assert.True(first.Saw("First frame presented"), "the first copy did not present a frame:\n" + first.Output);
        // The line reaches the terminal a moment before the log file.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !Shared(log).Contains("First frame presented", StringComparison.Ordinal)) Thread.Sleep(20);
        Assert.Contains("First frame presented", Shared(log));

        var second = GameProcess.Run(["--frames", "2", "--data-dir", data], window: true);
        Assert.Equal(0, second.ExitCode);
        first.AskToClose();
        var done = first.Finish(TimeSpan.FromSeconds(120));
        Assert.Equal(0, done.ExitCode);
        // The first copy logged on to its own end: the request, not its frame bound, ended it.
        Assert.Matches(@"Exit after \d+ frames", File.ReadAllText(log));
        Assert.DoesNotContain("Exit after 100000 frames", File.ReadAllText(log));
        Assert.False(File.Exists(Path.Combine(data, "log.prev.txt")), "the second copy pushed the first one's log aside");
        var other = File.ReadAllText(Path.Combine(data, "log.other.txt"));
        Assert.Contains("Another copy of the game is running", other);
        Assert.Contains("Exit after 2 frames", other);
    }

    static string Shared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }
}
