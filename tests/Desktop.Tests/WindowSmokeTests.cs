namespace Silkfang.Desktop.Tests;

/// <summary>The game in a real window (under Xvfb on a server): it runs, paints and writes its files.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Arena_runs_120_frames_and_writes_a_screenshot_of_the_window()
    {
        var shot = Path.Combine(dir, "shots", "arena.png");
        var data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "7", "--windowed"], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Stdout + r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.Pixels.Distinct().Count() > 50, "the screenshot is (nearly) a single colour");
        // Sky above, ground below: the top and bottom rows of the picture differ.
        Assert.NotEqual(png[640, 5], png[640, 715]);

        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Scene \"Arena\" loaded", log);
        Assert.Contains("Exit after 120 frames", log);
        Assert.DoesNotContain("Exception", log);
    }

    [WindowFact]
    public void Fullscreen_fills_the_display_and_a_window_does_not()
    {
        var full = Path.Combine(dir, "full.png");
        var windowed = Path.Combine(dir, "windowed.png");
        var data = Path.Combine(dir, "data");
        var r1 = GameProcess.Run(["--frames", "10", "--fullscreen", "--screenshot", full, "--data-dir", data], window: true);
        var r2 = GameProcess.Run(["--frames", "10", "--windowed", "--screenshot", windowed, "--data-dir", data], window: true);
        Assert.True(r1.ExitCode == 0 && r2.ExitCode == 0, r1.Stderr + r2.Stderr);

        var f = Png.Read(full);
        if (GameProcess.UsesXvfb) Assert.Equal((GameProcess.DisplayWidth, GameProcess.DisplayHeight), (f.Width, f.Height));
        else Assert.True(f.Width >= 1280 && f.Height >= 720, $"fullscreen is only {f.Width}x{f.Height}");
        var w = Png.Read(windowed);
        Assert.Equal((1280, 720), (w.Width, w.Height));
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
}
