using System.Text.RegularExpressions;

namespace Silkfang.Desktop.Tests;

/// <summary>
/// One demo run in the window, recorded, from the menu into the first level: ended by asking the game to close once
/// the meadow has loaded, so it lasts as long as the demo needs on this machine rather than a frame count guessed for
/// all of them.
/// </summary>
public sealed class DemoInTheWindow : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "silkfang-demo-" + Guid.NewGuid().ToString("N"));
    public string Shot => Path.Combine(Dir, "demo.png");
    public string Data => Path.Combine(Dir, "data");
    public string Replay => Path.Combine(Dir, "demo.replay");
    public const string MeadowLoaded = "Scene \"Level_Meadow\" loaded";

    readonly Lazy<GameProcess.Result> run;

    public DemoInTheWindow()
    {
        Directory.CreateDirectory(Dir);
        // The demo needs about 5 s of game time to reach the level; the frames are only a bound (6,000 give that
        // even at 1,000 fps) for where that request cannot be sent.
        run = new(() => GameProcess.Run(
            ["--autoplay", "--frames", "6000", "--record", Replay, "--screenshot", Shot, "--data-dir", Data, "--seed", "3", "--windowed"],
            window: true, timeout: TimeSpan.FromMinutes(6), stopAt: MeadowLoaded));
    }

    public GameProcess.Result Run => run.Value;

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The demo in a real window: it plays from the menu into the first level, and its recording replays headless.</summary>
public sealed class DemoWindowTests(DemoInTheWindow demo) : IClassFixture<DemoInTheWindow>
{
    [WindowFact]
    public void The_game_opens_on_its_menu_and_the_demo_plays_into_the_first_level()
    {
        var r = demo.Run;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(demo.Data, "log.txt"));
        Assert.True(log.IndexOf("Scene \"Menu\" loaded", StringComparison.Ordinal) is >= 0 and var menu
            && log.IndexOf(DemoInTheWindow.MeadowLoaded, StringComparison.Ordinal) > menu, "menu first, then the meadow:\n" + log);
        Assert.DoesNotContain("Exception", log);
        var png = Png.Read(demo.Shot);
        Assert.True(png.Pixels.Distinct().Count() > 50, "the screenshot is (nearly) a single colour");
        // The answered consent question and the level reached are kept for the next start.
        var store = File.ReadAllText(Path.Combine(demo.Data, "store.txt"));
        Assert.Contains("Ads.Consent", store);
    }

    [WindowFact]
    public void The_demo_recorded_in_the_window_replays_headless_to_the_same_digest()
    {
        // The demo answers the ad question, buys nothing (no score yet) and plays into the first level.
        var rec = demo.Run;
        Assert.True(rec.ExitCode == 0, $"exit {rec.ExitCode}\n{rec.Stdout}\n{rec.Stderr}");
        var recorded = Regex.Match(rec.Stdout, @"Recorded (\d+) frames to .*: digest ([0-9a-f]{16})");
        Assert.True(recorded.Success, rec.Stdout);
        Assert.Contains(DemoInTheWindow.MeadowLoaded, rec.Stdout);

        var before = File.ReadAllText(Path.Combine(demo.Data, "store.txt"));
        var play = GameProcess.Run(["--replay", demo.Replay, "--headless"], window: false, timeout: TimeSpan.FromMinutes(2),
            env: new Dictionary<string, string?> { ["SILKFANG_DATA_DIR"] = demo.Data });
        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}\n{play.Stdout}\n{play.Stderr}");
        var replayed = Regex.Match(play.Stdout, @"Replay of (\d+) frames ends as recorded: digest ([0-9a-f]{16})");
        Assert.True(replayed.Success, play.Stdout);
        Assert.Equal((recorded.Groups[1].Value, recorded.Groups[2].Value), (replayed.Groups[1].Value, replayed.Groups[2].Value));
        // The replay kept the saved game in memory: the player's files are as the recording left them.
        Assert.Equal(before, File.ReadAllText(Path.Combine(demo.Data, "store.txt")));
        Assert.False(File.Exists(Path.Combine(demo.Data, "log.prev.txt")), "the replay left the player's log alone");
    }
}
