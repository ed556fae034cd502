/*
 * Runs the game as a process of its own in a real window for a fixed number of frames, then judges
 * the run by what it leaves behind: exit code, output, screenshot, log and store. Each test gets a
 * fresh instance of the class, so the constructor gives it an empty temporary folder and Dispose
 * removes that folder afterwards. Most tests hand the game a data folder and a picture path inside
 * it, wait for the process to end, and only then read the files. Pixel checks go through Png,
 * whose indexer gives a colour that Near can compare channel by channel.
 */
namespace Silkfang.Desktop.Tests;

/// <summary>The game in a real window (under Xvfb on a server): it runs and paints what it was asked to.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so tests running side by side never share a log
    /// or a store.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "silkfang-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as a file still held open, leaves the folder behind instead of
        // failing a test that has passed; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Arena_runs_120_frames_and_writes_a_screenshot_of_the_window()
    {
        // Nothing here creates the "shots" folder, so the test also needs the game to make the
        // missing folder before it writes the picture.
        var shot = Path.Combine(dir, "shots", "arena.png");
        var data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--scene", "Arena", "--frames", "120", "--screenshot", shot, "--data-dir", data, "--seed", "7", "--windowed"], window: true);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + r.Stdout + r.Stderr);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A window that was only cleared, or that shows a few flat colours, stays at or below 50
        // distinct colours and fails here.
        Assert.True(png.Pixels.Distinct().Count() > 50, "the screenshot is (nearly) a single colour");
        // Sky above, ground below: the top and bottom rows of the picture differ.
        Assert.NotEqual(png[640, 5], png[640, 715]);

        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Scene \"Arena\" loaded", log);
        Assert.Contains("Exit after 120 frames", log);
        Assert.DoesNotContain("Exception", log);
        // A software rasteriser (as under Xvfb) is told from its own name and spared multisampling.
        var renderer = System.Text.RegularExpressions.Regex.Match(log, "Renderer: (.*); multisampling (on|off)");
        Assert.True(renderer.Success, "no renderer line in the log:\n" + log);
        // On any other renderer, multisampling may be on or off; the log only has to say which.
        if (renderer.Groups[1].Value.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)) Assert.Equal("off", renderer.Groups[2].Value);
    }

    /// <summary>
    /// The renderer the last window had decides multisampling before the next window opens, so the driver is not
    /// asked first; a memory that no longer holds (a graphics card named, a software renderer drawing) is set right
    /// by the window's own renderer, in this run and in the store.
    /// </summary>
    [WindowFact]
    public void The_next_start_opens_its_window_on_the_renderer_the_last_one_had()
    {
        // All three runs share this folder, because the store one run leaves is what the next one
        // starts from.
        var data = Path.Combine(dir, "data");
        var store = Path.Combine(data, "store.txt");
        // Group 1 is the renderer's name, group 2 the multisampling state, and group 3 how the
        // renderer was learned before the window opened.
        var pattern = new System.Text.RegularExpressions.Regex(@"Renderer: (.*); multisampling (on|off); window ready \d+ ms after process start, \d+ ms to open \((.*)\)");
        (string? stored, string how)[] starts =
        {
            (null, "renderer asked beforehand in"),
            (null, "renderer known from the last run"),
            ("Made-up Graphics Card 9000", "renderer known from the last run"),
        };
        // The order matters: the first run finds no store, the second finds the one the first
        // wrote, and the third finds a false name put there by the test.
        foreach (var (stored, how) in starts)
        {
            // Null keeps the store as the previous run left it. Otherwise the whole file is
            // replaced, so the made-up name is the only entry the game can read.
            if (stored is not null) File.WriteAllText(store, "silkfang-store 1\ns\tDesktop.Renderer\t" + stored + "\n");
            var r = GameProcess.Run(["--scene", "ArenaCheck", "--frames", "3", "--data-dir", data], window: true);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            var line = pattern.Match(File.ReadAllText(Path.Combine(data, "log.txt")));
            Assert.True(line.Success, "no renderer line in the log:\n" + r.Stdout);
            string renderer = line.Groups[1].Value;
            Assert.StartsWith(how, line.Groups[3].Value);
            if (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)) Assert.Equal("off", line.Groups[2].Value);
            // In the third run this holds only if the game has replaced the made-up name with the
            // one its window reported.
            Assert.Contains("s\tDesktop.Renderer\t" + renderer + "\n", File.ReadAllText(store));
        }
    }

    /// <summary>
    /// The calibration scene puts flat colours at known places: a mirrored picture, an upside-down GUI or a
    /// minimap facing the wrong way shows up as the wrong colour at one of these points.
    /// </summary>
    [WindowFact]
    public void Calibration_scene_puts_each_colour_where_the_game_asked()
    {
        var shot = Path.Combine(dir, "check.png");
        var r = GameProcess.Run(["--scene", "ArenaCheck", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")], window: true);
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        // The points are fixed pixels, symmetric where that helps: red at x 874 and blue at x 406
        // both lie 234 from the centre column 640, so a mirrored picture swaps them.
        var png = Png.Read(shot);
        (int x, int y, int rgb, string what)[] expected =
        {
            (874, 360, 0xFF0000, "red block on the right (+X)"),
            (406, 360, 0x0000FF, "blue block on the left (-X)"),
            (640, 126, 0xFFFFFF, "white block above (+Y)"),
            (1088, 87, 0xFF00FF, "magenta block north (+Z) in the top half of the minimap"),
            (1165, 164, 0x00FFFF, "cyan block east (+X) in the right half of the minimap"),
            (70, 50, 0x00FF00, "GUI box at the top left (y down)"),
            (215, 50, 0xFF8000, "GUI box of depth 0 in front of the later one of depth 1"),
            (270, 50, 0x8000FF, "GUI box of depth 1 where nothing covers it"),
            (70, 670, 0xFFFF00, "retained-UI image anchored to the bottom left"),
            (100, 660, 0xFFFF00, "retained-UI image over a world overlay of the immediate GUI"),
            (145, 635, 0xFF0080, "a world overlay where no panel covers it"),
            (100, 122, 0xFFFFFF, "a camera's texture shown by the GUI, upright: white block in its top half"),
            (100, 168, 0x4D0000, "a camera's texture shown by the GUI, upright: its background in the bottom half"),
        };
        // Every misplaced colour is collected before the assertion, so a single run shows the
        // whole pattern, such as left and right exchanged, and not just its first point.
        var wrong = expected.Where(e => !Near(png[e.x, e.y], e.rgb))
            .Select(e => $"{e.what}: pixel ({e.x}, {e.y}) is {png[e.x, e.y]:X6}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// Compares blue, green and red in turn, each allowed to differ by 12 of 255. For 0x4D0000 a
    /// red from 0x41 to 0x59 passes, while one channel that is 13 off fails the pixel. Bits above
    /// the lowest 24 are ignored.
    /// </summary>
    static bool Near(int a, int b)
    {
        for (int shift = 0; shift <= 16; shift += 8)
            if (Math.Abs((a >> shift & 0xFF) - (b >> shift & 0xFF)) > 12) return false;
        return true;
    }

    [WindowFact]
    public void Fullscreen_fills_the_display_and_a_window_does_not()
    {
        var full = Path.Combine(dir, "full.png");
        var windowed = Path.Combine(dir, "windowed.png");
        var data = Path.Combine(dir, "data");
        // Both runs use the same data folder, fullscreen first, so the windowed run must get its
        // own size even after a fullscreen one.
        var r1 = GameProcess.Run(["--frames", "10", "--fullscreen", "--screenshot", full, "--data-dir", data], window: true);
        var r2 = GameProcess.Run(["--frames", "10", "--windowed", "--screenshot", windowed, "--data-dir", data], window: true);
        Assert.True(r1.ExitCode == 0 && r2.ExitCode == 0, r1.Stderr + r2.Stderr);

        var f = Png.Read(full);
        // The display's size is known only under Xvfb; on a real screen the test can ask no more
        // than that the picture is at least as large as the window.
        if (GameProcess.UsesXvfb) Assert.Equal((GameProcess.DisplayWidth, GameProcess.DisplayHeight), (f.Width, f.Height));
        else Assert.True(f.Width >= 1280 && f.Height >= 720, $"fullscreen is only {f.Width}x{f.Height}");
        var w = Png.Read(windowed);
        Assert.Equal((1280, 720), (w.Width, w.Height));
    }

    [WindowFact]
    public void A_scene_name_in_any_case_starts_it_and_a_screenshot_that_cannot_be_written_fails_the_run()
    {
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(dir, "not-a-folder");
        // An ordinary file stands where the screenshot's folder would have to be, so the write
        // must fail whatever rights the user has.
        File.WriteAllText(file, "");
        var r = GameProcess.Run(["--scene", "level_GROVE", "--frames", "3", "--screenshot", Path.Combine(file, "shot.png"), "--data-dir", data], window: true);
        // The failed screenshot decides the exit code, yet the log below shows that the scene had
        // loaded, under its registered spelling and not the one typed.
        Assert.Equal(6, r.ExitCode);
        Assert.Contains($"\"{file}\" is a file, not a folder", r.Stderr);
        Assert.Contains("Scene \"Level_Grove\" loaded", File.ReadAllText(Path.Combine(data, "log.txt")));
    }
}
