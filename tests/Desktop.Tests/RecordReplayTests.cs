using System.Text.RegularExpressions;

namespace Silkfang.Desktop.Tests;

/// <summary>A run recorded in the window plays back headless to the same end.</summary>
public sealed class RecordReplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-replay-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static string Digest(string output, string pattern) =>
        Regex.Match(output, pattern + @"digest ([0-9a-f]{16})") is { Success: true } m ? m.Groups[1].Value : "";

    [WindowFact]
    public void The_demo_recorded_in_the_window_replays_headless_to_the_same_digest()
    {
        var file = Path.Combine(dir, "demo.replay");
        var data = Path.Combine(dir, "data");
        // The demo answers the ad question, buys nothing (no score yet) and plays into the first level.
        var rec = GameProcess.Run(["--autoplay", "--frames", "1500", "--record", file, "--data-dir", data, "--windowed"], window: true,
            timeout: TimeSpan.FromMinutes(5));
        Assert.True(rec.ExitCode == 0, $"exit {rec.ExitCode}\n{rec.Stdout}\n{rec.Stderr}");
        string recorded = Digest(rec.Stdout, "Recorded 1500 frames to .*: ");
        Assert.True(recorded.Length == 16, rec.Stdout);

        var before = File.ReadAllText(Path.Combine(data, "store.txt"));
        var play = GameProcess.Run(["--replay", file, "--headless"], window: false, timeout: TimeSpan.FromMinutes(2),
            env: new Dictionary<string, string?> { ["SILKFANG_DATA_DIR"] = data });
        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}\n{play.Stdout}\n{play.Stderr}");
        Assert.Equal(recorded, Digest(play.Stdout, "Replay of 1500 frames ends as recorded: "));
        // The replay kept the saved game in memory: the player's files are as the recording left them.
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "store.txt")));
        Assert.False(File.Exists(Path.Combine(data, "log.prev.txt")), "the replay left the player's log alone");
    }
}
