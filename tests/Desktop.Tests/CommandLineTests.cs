/*
 * Starts the game through GameProcess.Run with real arguments and no window, then judges the run
 * by its exit code, its two output streams and, in two tests, the log it leaves in the data
 * folder. Tests that need files give them fresh names under the temp folder and remove them in a
 * finally block, so they share no state and can run in any order. The exact codes expected are 0
 * for success, 1 for a failed content check, 2 for a refused scene, replay or link loop, 3 for no
 * window and 4 for a data folder that cannot be made.
 */
namespace Silkfang.Desktop.Tests;

/// <summary>Bad command lines are refused before any window opens, with a message that names the problem.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with text that must appear somewhere in stderr, so a row may
    /// hold only a fragment, such as "must end in .png". The first row spells out the scene list in
    /// full and has to change along with it. 99999999999 does not fit in an int, which must be
    /// reported as a range problem, unlike "ten", which is no number at all.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--scene", "Nowhere"], "unknown scene \"Nowhere\". Scenes: Menu, Level_Meadow, Level_Grove, Ending, Title, Village, WildField, Arena" },
        { ["--scene", ""], "--scene needs a scene name" },
        { ["--frames", "0"], "--frames must be at least 1 (got 0)" },
        { ["--frames", "ten"], "--frames needs a whole number (got \"ten\")" },
        { ["--frames", "99999999999"], "--frames is too large: at most 2147483647 (got 99999999999)" },
        { ["--seed", "-99999999999"], "--seed is too small: at least -2147483648 (got -99999999999)" },
        { ["--frames"], "--frames" },
        { ["--seed", "1.5"], "--seed needs a whole number (got \"1.5\")" },
        { ["--screenshot", "shot.jpg"], "must end in .png" },
        { ["--windowed", "--fullscreen"], "--windowed and --fullscreen cannot be used together" },
        { ["--crowd", "-5"], "--crowd must be at least 0 (got -5)" },
        { ["--crowd", "20001"], "--crowd must be at most 20000 (got 20001)" },
        { ["--bogus"], "'--bogus'" },
        { ["--headless"], "--headless plays a replay without a window; it needs --replay FILE" },
        { ["--replay", "no-such-run.replay"], "--replay \"no-such-run.replay\" does not exist" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refused_arguments_exit_non_zero_with_a_clear_message(string[] args, string message)
    {
        var data = Path.Combine(Path.GetTempPath(), "silkfang-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The data folder is appended last, so in the row with a bare --frames the next token
            // is --data-dir, not the end of the line.
            var r = GameProcess.Run([.. args, "--data-dir", data], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.NotEqual(0, r.ExitCode);
            Assert.Contains(message, r.Stderr);
            // A .NET crash also exits non-zero, so the exit code alone could not tell a refusal
            // from an unhandled exception.
            Assert.DoesNotContain("Unhandled exception", r.Stderr);
        }
        finally
        {
            // The test never makes this folder itself, and a refused run may end before creating
            // it; Directory.Delete throws on a missing path.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The level and SkillsArena patterns may match anywhere in the output, while the four
    /// adventure scenes must each fill a whole line: (?m) ties ^ and $ to line ends, so extra words
    /// after a description fail, and \s* before $ absorbs a carriage return.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var r = GameProcess.Run(["--help"], window: false, timeout: TimeSpan.FromSeconds(30));
        Assert.Equal(0, r.ExitCode);
        foreach (var opt in new[] { "--scene", "--frames", "--screenshot", "--seed", "--data-dir", "--windowed", "--fullscreen", "--content-dir", "--check-content", "--touch", "--version" })
            Assert.Contains(opt, r.Stdout);
        // The scenes --scene takes, each with what it holds.
        Assert.Matches(@"Level_Meadow\s+Level 1 and Level 2", r.Stdout);
        Assert.Matches(@"Level_Grove\s+Level 3", r.Stdout);
        Assert.Matches(@"SkillsArena\s+a test arena", r.Stdout);
        // The adventure's scenes say what a player finds there; only the arenas are test arenas.
        foreach (var (scene, holds) in new[]
        {
            ("Title", "the adventure's title screen"),
            ("Village", "Silkhollow, the village"),
            ("WildField", "Bramble Reach, the wild field"),
            ("Ending", "the ending, after the last level"),
        })
            Assert.Matches($@"(?m)^\s+{scene}\s+{System.Text.RegularExpressions.Regex.Escape(holds)}\s*$", r.Stdout);
    }

    [Fact]
    public void Version_prints_the_game_version_and_exits_zero()
    {
        var r = GameProcess.Run(["--version"], window: false, timeout: TimeSpan.FromSeconds(30));
        Assert.Equal(0, r.ExitCode);
        // Only the start is anchored, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", r.Stdout.Trim());
    }

    [Fact]
    public void A_data_dir_that_cannot_be_made_says_why_in_plain_words()
    {
        // GetTempFileName creates the file on disk, so the "saves" path below it has a plain file
        // as its parent. The message must name that file, not the longer path that was asked for.
        var file = Path.GetTempFileName();
        try
        {
            var r = GameProcess.Run(["--data-dir", Path.Combine(file, "saves"), "--frames", "1"], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.Equal(4, r.ExitCode);
            Assert.Contains($"\"{file}\" is a file, so no folder can be made inside it", r.Stderr);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_run_that_opens_no_window_adds_to_the_last_log_instead_of_starting_a_new_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "silkfang-keeplog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The unknown scene ends the run before a window opens. The old text must still stand
            // at the front of log.txt and no log.prev.txt may appear, which rules out both
            // overwriting the log and moving it aside.
            File.WriteAllText(Path.Combine(data, "log.txt"), "the run a player wants to report\n");
            var r = GameProcess.Run(["--scene", "Nowhere", "--data-dir", data], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.Equal(2, r.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.StartsWith("the run a player wants to report", log);
            Assert.False(File.Exists(Path.Combine(data, "log.prev.txt")));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_instead_of_crashing()
    {
        // On other systems the test returns at once and counts as passed, because the display
        // variables set below steer window creation only on Linux.
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(Path.GetTempPath(), "silkfang-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This relies on no X server answering at display 1999.
            var r = GameProcess.Run(["--frames", "1", "--data-dir", data], window: false, timeout: TimeSpan.FromSeconds(30),
                env: new Dictionary<string, string?> { ["DISPLAY"] = ":1999", ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(3, r.ExitCode);
            Assert.Contains("no window could be opened", r.Stderr);
            // The log has its own wording with a capital N, and Assert.Contains is case-sensitive,
            // so both texts are checked separately. Reading the file also fails the test if the
            // run left no log.
            Assert.Contains("No window could be opened", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // Here the file is itself the data folder, not its parent, and a different message is
        // expected.
        var file = Path.GetTempFileName();
        try
        {
            var r = GameProcess.Run(["--data-dir", file, "--frames", "1"], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.NotEqual(0, r.ExitCode);
            Assert.Contains("is a file, not a folder", r.Stderr);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// In the messages {0} is the data folder as passed and {1} is the link "a". For "a" the two
    /// are the same path; for "a/saves" the message must point at the link above the folder.
    /// </summary>
    [Theory]
    [InlineData("a", "\"{0}\" is a symbolic link loop")]
    [InlineData("a/saves", "lies under \"{1}\", a symbolic link loop")]
    public void A_data_dir_that_is_a_symbolic_link_loop_is_reported_as_one(string under, string message)
    {
        // Creating symbolic links on Windows usually needs extra rights, so the test does nothing
        // there.
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "silkfang-loop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // A link may point at a path that does not exist yet, so "a" can be made first; the
            // next line closes the loop.
            File.CreateSymbolicLink(Path.Combine(root, "a"), Path.Combine(root, "b"));
            File.CreateSymbolicLink(Path.Combine(root, "b"), Path.Combine(root, "a"));
            string dataDir = Path.Combine(root, under);
            var r = GameProcess.Run(["--data-dir", dataDir, "--frames", "1"], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(string.Format(message, dataDir, Path.Combine(root, "a")), r.Stderr);
            Assert.DoesNotContain("is a file", r.Stderr);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Check_content_passes_the_shipped_files_and_fails_a_broken_folder_listing_each_problem()
    {
        var r = GameProcess.Run(["--check-content"], window: false, timeout: TimeSpan.FromSeconds(60));
        // Passes both streams as the failure message, so a failing run shows which content
        // problems were found.
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Assert.Contains("Content check: every file is sound", r.Stdout);

        var broken = Path.Combine(Path.GetTempPath(), "silkfang-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(broken, "scenes"));
            // The misspelt component sits on the fifth line of this text, which is the 5 in the
            // expected "Menu.yaml:5". Adding or removing a line before it changes that number.
            File.WriteAllText(Path.Combine(broken, "scenes", "Menu.yaml"), "scene: Menu\nobjects:\n  - name: Title\n    components:\n      UiTextt: {}\n");
            var b = GameProcess.Run(["--check-content", "--content-dir", broken], window: false, timeout: TimeSpan.FromSeconds(60));
            Assert.Equal(1, b.ExitCode);
            // Problems are listed on stdout, under a path starting with "content/" even though the
            // folder checked has another name.
            Assert.Contains("content/scenes/Menu.yaml:5: Title: no component named \"UiTextt\"", b.Stdout);
            Assert.DoesNotContain("Unhandled exception", b.Stderr);
        }
        finally
        {
            if (Directory.Exists(broken)) Directory.Delete(broken, recursive: true);
        }
    }

    /// <summary>
    /// The rows fail at successive stages: a foreign version, a wrong first line, and a seed that
    /// is not a number in a file whose header and version are right.
    /// </summary>
    [Theory]
    [InlineData("silkfang-replay 1\ngame\tsomething else\nseed\t1\nscene\tMenu\n", "was recorded by another version of the game (something else)")]
    [InlineData("silkfang-store 1\nend 0 811c9dc5\n", "is not a replay file")]
    [InlineData("silkfang-replay 1\ngame\t{0}\nseed\tone\n", "is damaged at line 3: a bad seed")]
    public void A_damaged_or_foreign_replay_file_is_refused_with_a_clear_message(string contents, string message)
    {
        var file = Path.Combine(Path.GetTempPath(), "silkfang-bad-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            File.WriteAllText(file, contents.Replace("{0}", Silkfang.Game.Core.GameDigest.Version, StringComparison.Ordinal));
            var r = GameProcess.Run(["--replay", file, "--headless"], window: false, timeout: TimeSpan.FromSeconds(30));
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(message, r.Stderr);
            Assert.DoesNotContain("Unhandled exception", r.Stderr);
        }
        finally { File.Delete(file); }
    }
}
