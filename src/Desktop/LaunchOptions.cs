using System.CommandLine;

namespace Silkfang.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>True forces fullscreen, false forces a window, null keeps the player's last choice.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>Print frame timing medians on exit and time a bare draw loop of the same primitives.</summary>
    public bool Perf { get; init; }
    /// <summary>The spider plays itself (menu, fights, rescue, result panels) instead of reading the devices.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Extra monsters added to every level scene that loads (stress runs, with --perf).</summary>
    public int Crowd { get; init; }
    /// <summary>On-screen touch controls for this run (the mouse stands in for a finger), whatever the menu's choice.</summary>
    public bool Touch { get; init; }
    /// <summary>Folder of the game's content files instead of the one shipped beside the program.</summary>
    public string? ContentDir { get; init; }
    /// <summary>Validate every content file, print the problems and exit (non-zero when there are any).</summary>
    public bool CheckContent { get; init; }
    /// <summary>Write the seed, the start and every frame's input and frame time to this replay file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this replay file instead of the devices.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Play the replay without a window, as fast as it steps.</summary>
    public bool Headless { get; init; }
}

/// <summary>Outcome of reading the command line: options to run with, or an exit code (help shown, bad value).</summary>
public readonly record struct ParsedLaunch(LaunchOptions? Options, int ExitCode);

public static class LaunchParser
{
    public const int ExitBadArguments = 2;
    /// <summary>Beyond this a crowd is a memory test, not a frame-rate one.</summary>
    public const int CrowdLimit = 20_000;

    /// <summary>Reads the arguments. Help goes to <paramref name="output"/>, errors to <paramref name="error"/>.</summary>
    public static ParsedLaunch Parse(string[] args, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Start in the scene NAME instead of the default one", HelpName = "NAME" };
        var frames = WholeNumber("--frames", "Exit after N frames", min: 1);
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame to PATH before exiting", HelpName = "PATH" };
        var seed = WholeNumber("--seed", "Seed of the game's random numbers, so runs repeat", min: int.MinValue);
        var dataDir = new Option<string>("--data-dir") { Description = "Folder of the saved game (store.txt) and the log file", HelpName = "PATH" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles while playing)" };
        var perf = new Option<bool>("--perf") { Description = "Print frame timing medians on exit" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Demo mode: the spider plays the game by itself (in a temporary data folder unless --data-dir is given)" };
        var crowd = WholeNumber("--crowd", "Add N extra monsters to each level that loads (stress runs, with --perf)", min: 0, max: CrowdLimit);
        var touch = new Option<bool>("--touch") { Description = "On-screen touch controls: a stick and buttons, the mouse as a finger" };
        var contentDir = new Option<string>("--content-dir") { Description = "Folder of the game's scenes, templates and databases (for designers)", HelpName = "PATH" };
        var checkContent = new Option<bool>("--check-content") { Description = "Check every content file, list the problems and exit (1 when there are any)" };
        var record = new Option<string>("--record") { Description = "Record the run (seed, start, every frame's input and frame time) to FILE", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play back a recorded run from FILE and print its digest", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "With --replay: play it back without a window" };

        scene.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--scene needs a scene name");
        });
        screenshot.Validators.Add(r =>
        {
            var p = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(p)) r.AddError("--screenshot needs a file path");
            else if (!p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot writes a PNG; the path must end in .png (got \"{p}\")");
            else if (p.IndexOfAny(Path.GetInvalidPathChars()) >= 0) r.AddError($"--screenshot path \"{p}\" is not a valid path");
        });
        contentDir.Validators.Add(r =>
        {
            var p = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(p)) r.AddError("--content-dir needs a folder path");
            else if (!Directory.Exists(p)) r.AddError($"--content-dir \"{p}\" is not a folder");
        });
        record.Validators.Add(r =>
        {
            var p = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(p)) r.AddError("--record needs a file path");
            else if (Directory.Exists(p)) r.AddError($"--record \"{p}\" is a folder, not a file");
        });
        replay.Validators.Add(r =>
        {
            var p = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(p)) r.AddError("--replay needs a file path");
            else if (!File.Exists(p)) r.AddError($"--replay \"{p}\" does not exist");
        });
        dataDir.Validators.Add(r =>
        {
            var p = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(p)) r.AddError("--data-dir needs a folder path");
            else if (DataFolder.Problem(p) is { } problem) r.AddError("--data-dir " + problem);
        });

        var root = new RootCommand("Silkfang: a spider hero's action RPG.")
        {
            scene, frames, screenshot, seed, dataDir, windowed, fullscreen, perf, autoplay, contentDir, checkContent, touch, record, replay, headless, crowd,
        };

        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together");
            bool replaying = r.GetValue(replay) is not null;
            if (replaying && r.GetValue(record) is not null) r.AddError("--record and --replay cannot be used together");
            // A replay starts as its recording did and is driven by its recorded input.
            if (replaying && r.GetValue(scene) is not null) r.AddError("--scene cannot be used with --replay: the replay starts in its own scene");
            if (replaying && r.GetValue(seed) is not null) r.AddError("--seed cannot be used with --replay: the replay has its own seed");
            if (replaying && r.GetValue(autoplay)) r.AddError("--autoplay cannot be used with --replay: the replay plays its recorded input");
            if (replaying && r.GetValue(touch)) r.AddError("--touch cannot be used with --replay: the replay sets up the touch controls as its recording did");
            if (r.GetValue(headless) && !replaying) r.AddError("--headless plays a replay without a window; it needs --replay FILE");
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("silkfang: " + e.Message);
            error.WriteLine("Try 'silkfang --help' for the list of options.");
            return new ParsedLaunch(null, ExitBadArguments);
        }
        if (result.Action is not null)
        {
            int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            // Help ends with the scenes --scene starts in, and the level each one holds.
            if (result.Action is System.CommandLine.Help.HelpAction) SceneCatalog.WriteList(output);
            return new ParsedLaunch(null, code);
        }

        bool? full = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null;
        return new ParsedLaunch(new LaunchOptions
        {
            Scene = result.GetValue(scene),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            Fullscreen = full,
            Perf = result.GetValue(perf),
            AutoPlay = result.GetValue(autoplay),
            Crowd = result.GetValue(crowd) ?? 0,
            Touch = result.GetValue(touch),
            ContentDir = result.GetValue(contentDir),
            CheckContent = result.GetValue(checkContent),
            RecordPath = result.GetValue(record),
            ReplayPath = result.GetValue(replay),
            Headless = result.GetValue(headless),
        }, 0);
    }

    /// <summary>An optional integer option whose bad values get a plain message (not a type name).</summary>
    static Option<int?> WholeNumber(string name, string description, int min, int max = int.MaxValue) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
            {
                // Digits the game cannot hold are a number all the same: say which way it is out of reach.
                if (System.Numerics.BigInteger.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var big))
                    r.AddError(big > 0 ? $"{name} is too large: at most {int.MaxValue} (got {text})" : $"{name} is too small: at least {Math.Max(min, int.MinValue)} (got {text})");
                else r.AddError($"{name} needs a whole number (got \"{text}\")");
                return null;
            }
            if (n < min)
            {
                r.AddError($"{name} must be at least {min} (got {n})");
                return null;
            }
            if (n > max)
            {
                r.AddError($"{name} must be at most {max} (got {n})");
                return null;
            }
            return n;
        },
    };
}
