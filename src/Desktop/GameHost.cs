using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Content;

namespace Silkfang.Desktop;

/// <summary>
/// The game in a window: one world frame per presented frame, painted by the renderer and the GUI painter.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Silkfang";
    public const float MaxFrameTime = 0.1f;
    public const int ExitNoWindow = 3, ExitDataDir = 4, ExitReplayDiffers = 5, ExitScreenshot = 6;
    const string FullscreenKey = "Desktop.Fullscreen";
    const string FontSizesKey = "Desktop.FontSizes";
    const string RendererKey = "Desktop.Renderer";

    readonly LaunchOptions options;
    readonly World world;
    readonly DesktopLog log;
    readonly FrameStats stats = new();
    FontBank? fonts;
    TextureCache? textures;
    SceneRenderer? renderer;
    GuiPainter? gui;
    RaylibInput? input;
    RaylibAudio? audio;
    Silkfang.Game.Level.AutoPilot? pilot;
    int windowedW = DefaultWidth, windowedH = DefaultHeight;

    readonly IApplication app;
    readonly int seed;
    // A replay played in the window, or the recording of this run.
    readonly ReplayFile? replayFile;
    readonly ReplayPlayer? player;
    ReplayRecorder? recorder;

    GameHost(LaunchOptions options, World world, DesktopLog log, IApplication app, int seed, ReplayFile? replayFile = null, ReplayPlayer? player = null)
    {
        this.app = app;
        this.options = options;
        this.world = world;
        this.log = log;
        this.seed = seed;
        this.replayFile = replayFile;
        this.player = player;
    }

    /// <summary>Start-up to exit. Returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        if (options.ContentDir is not null) ContentPaths.Override = options.ContentDir;
        if (options.CheckContent) return ContentCheck.Print(SceneCatalog.CheckContent(), Console.Out);
        if (options.ReplayPath is not null) return RunReplay(options);
        // The demo plays in a folder of its own, so its purchases and wins never reach the player's save.
        using var demoFolder = options.DataDir is null && options.AutoPlay ? DemoFolder.Create() : null;
        string dataDir = options.DataDir ?? demoFolder?.Path ?? FileKeyValueStore.DefaultDataDir();
        if (DataFolder.Problem(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"silkfang: the data folder {problem}");
            return ExitDataDir;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"silkfang: the data folder \"{dataDir}\" could not be created: {DataFolder.WhyNotCreated(dataDir, ex)}");
            return ExitDataDir;
        }

        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed: seed) { RethrowExceptions = false };
        using var log = new DesktopLog(world.Log, dataDir);
        world.Store = new FileKeyValueStore(Path.Combine(dataDir, "store.txt"), world.Log);
        // The display is opened on another thread while the world gets ready. The renderer the last run's window
        // had decides multisampling for this one; only when there is none yet is the graphics driver asked before
        // the window opens (the window's own renderer is checked again either way).
        string? remembered = world.Store.GetString(RendererKey);
        if (string.IsNullOrWhiteSpace(remembered)) remembered = null;
        var display = Task.Run(() => DisplayCheck.Run(askRenderer: remembered is null));
        var app = new DesktopApplication(world);
        world.Services.Set<IApplication>(app);
        // Only the scene names now: the level list is read once the window is up, when the content is warm.
        SceneCatalog.RegisterScenes(world);

        string asked = options.Scene ?? SceneCatalog.DefaultScene;
        if (SceneCatalog.Resolve(world, asked) is not { } scene)
        {
            Console.Error.WriteLine($"silkfang: unknown scene \"{asked}\". Scenes: {string.Join(", ", SceneCatalog.Names(world))}");
            return LaunchParser.ExitBadArguments;
        }

        using var host = new GameHost(options, world, log, app, seed) { dataDirInUse = dataDir, rendererLastRun = remembered };
        StartupClock.Mark("world ready");
        return host.Loop(scene, display.Result);
    }

    /// <summary>
    /// Plays a recorded run back, in the window or headless, from the recorded seed, start and saved game (kept in
    /// memory: the player's own save and log are left alone), and says whether it ends as the recording did.
    /// </summary>
    static int RunReplay(LaunchOptions options)
    {
        ReplayFile file;
        try { file = ReplayFile.Load(options.ReplayPath!, GameDigest.Version); }
        catch (ReplayRefused ex)
        {
            Console.Error.WriteLine("silkfang: " + ex.Message);
            return LaunchParser.ExitBadArguments;
        }
        var (world, player) = Replays.Prepare(file, SceneCatalog.RegisterAll, load: false);
        world.RethrowExceptions = false;
        if (!world.Scenes.Exists(file.Header.Scene))
        {
            Console.Error.WriteLine($"silkfang: the replay starts in scene \"{file.Header.Scene}\", which this game does not have");
            return LaunchParser.ExitBadArguments;
        }
        using var log = new DesktopLog(world.Log, dataDir: null);
        if (!file.Complete) world.Log.Write($"The recording was cut short after {file.Frames.Count} frames; playing those");
        if (options.Headless)
        {
            // The world holds what the recording's did (the header's options, applied by Prepare), nothing more.
            world.Scenes.LoadNow(file.Header.Scene);
            string digest = Replays.PlayToEnd(world, player);
            return Report(world, file, player, digest);
        }
        using var host = new GameHost(options, world, log, world.Services.Get<IApplication>()!, file.Header.Seed, file, player);
        return host.Loop(file.Header.Scene, DisplayCheck.Run(askRenderer: true));
    }

    static int Report(World world, ReplayFile file, ReplayPlayer player, string digest)
    {
        string verdict = Replays.Verdict(file, player, digest, out bool same);
        world.Log.Write(verdict);
        return same ? 0 : ExitReplayDiffers;
    }

    /// <summary>Whether a window can open, and the renderer it will get (asked before it opens).</summary>
    readonly record struct DisplayCheck(bool Available, string Why, string? Renderer, double Milliseconds)
    {
        public static DisplayCheck Run(bool askRenderer)
        {
            long start = Stopwatch.GetTimestamp();
            StartupClock.Mark("display asked");
            if (!DisplayProbe.Available(out var why)) return new DisplayCheck(false, why, null, 0);
            string? renderer = askRenderer ? GraphicsProbe.RendererOnDisplay(DisplayProbe.Display) : null;
            StartupClock.Mark("renderer known");
            return new DisplayCheck(true, "", renderer, FrameStats.Ms(Stopwatch.GetTimestamp() - start));
        }
    }

    int Loop(string scene, DisplayCheck screen)
    {
        if (!screen.Available)
        {
            world.Log.Write($"No window could be opened ({screen.Why}); exiting");
            Console.Error.WriteLine($"silkfang: no window could be opened: {screen.Why}");
            return ExitNoWindow;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var stored = new StoredDisplaySettings(world);
        var flags = ConfigFlags.ResizableWindow | (stored.VSync ? ConfigFlags.VSyncHint : 0);
        string? probed = screen.Renderer ?? rendererLastRun;
        double probeMs = screen.Milliseconds;
        // Multisampling is nearly free on a graphics card but multiplies the work of a software rasteriser.
        bool multisample = !GraphicsProbe.IsSoftware(probed);
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // The content files are read and the loader readied on another thread while the window opens, and the
        // text sizes the last run used (or the menu's) are rasterised meanwhile.
        warmUp = ContentWarmUp.Start(ContentLibrary.Shared, scene, SceneCatalog.RegisterAll);
        var (regular, bold) = FontBank.FindSystemFont();
        fonts = new FontBank(regular, bold);
        var learned = FontBank.ParseSizes(world.Store.GetString(FontSizesKey));
        fonts.Prepare(learned.Count > 0 ? learned : FontBank.MenuSizes);
        long windowStart = Stopwatch.GetTimestamp();
        StartupClock.Mark("window asked");
        var (startW, startH) = player is null ? stored.WindowSize : (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(startW, startH, Title);
        double windowMs = FrameStats.Ms(Stopwatch.GetTimestamp() - windowStart);
        StartupClock.Mark("window open");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            world.Log.Write("No window could be opened (is a display available?); exiting");
            Console.Error.WriteLine("silkfang: no window could be opened; is a display (X11/Wayland) available?");
            return ExitNoWindow;
        }
        log.StartRun();
        string? current = GraphicsProbe.CurrentRenderer();
        string glRenderer = current ?? probed ?? "unknown";
        if (current is not null && player is null && current != rendererLastRun) world.Store.SetString(RendererKey, current);
        if (multisample && GraphicsProbe.IsSoftware(glRenderer))
        {
            GraphicsProbe.DisableMultisampling();
            multisample = false;
        }
        string beforehand = screen.Renderer is null && rendererLastRun is not null
            ? "renderer known from the last run"
            : string.Format(CultureInfo.InvariantCulture, "renderer asked beforehand in {0:0} ms", probeMs);
        world.Log.Write(string.Format(CultureInfo.InvariantCulture,
            "Renderer: {0}; multisampling {1}; window ready {2:0} ms after process start, {3:0} ms to open ({4})",
            glRenderer, multisample ? "on" : "off", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, windowMs, beforehand));
        if (!multisample && current is not null && !GraphicsProbe.IsSoftware(current))
            world.Log.Write("The renderer now draws on a graphics card; multisampling comes on from the next start");
        SetIcon();
        // Ctrl+C in the terminal ends the run like closing the window: the store is saved on the way out. So does
        // the system asking the game to close (a log-out, a service manager, kill): a game started in the
        // background by a script may not hear Ctrl+C at all, as such a shell has it ignored.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; interrupted = true; };
        using var closeAsked = CloseRequests();
        // Escape belongs to the game (save menu), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var display = new DesktopDisplay(world, this);
        world.Services.Set<IDisplaySettings>(display);
        // A size kept from a larger display comes back as the default one.
        var (fitW, fitH) = display.Largest;
        if (startW > fitW || startH > fitH) Raylib.SetWindowSize(Math.Min(DefaultWidth, fitW), Math.Min(DefaultHeight, fitH));
        windowedW = Raylib.GetScreenWidth();
        windowedH = Raylib.GetScreenHeight();

        bool startFull = options.Fullscreen ?? world.Store.GetInt(FullscreenKey) == 1;
        if (startFull) SetFullscreen(true, remember: false);

        world.Log.Write("Font: " + fonts.Description);
        textures = new TextureCache();
        gui = new GuiPainter(world, fonts, textures);
        input = new RaylibInput(world);
        audio = new RaylibAudio(world);
        if (options.AutoPlay)
        {
            // The devices stay unread: the pilot's scripted keys are the only input.
            pilot = new Silkfang.Game.Level.AutoPilot(world, world.Input.UseScripted());
            world.Log.Write(options.DataDir is null
                ? "Demo mode: the spider plays by itself, in the temporary data folder \"" + dataDirInUse + "\" (the saved game is left alone)"
                : "Demo mode: the spider plays by itself");
        }

        // The touch controls follow the menu's choice, or are on for this run from the command line (a replay
        // has readied its world as the recording did).
        if (player is null)
        {
            Silkfang.Game.Movement.TouchControls.Install(world);
            if (options.Touch) Silkfang.Game.Movement.TouchControls.Force(world, true);
        }

        if (player is not null)
        {
            // The recorded input only, read as the recording read it; the window shows the recorded screen size.
            world.Input.Backend = player;
            replayFile!.Header.ApplyInput(world);
            Raylib.SetWindowSize(Math.Max(640, world.Screen.Width), Math.Max(360, world.Screen.Height));
        }
        else UpdateScreen();
        if (options.RecordPath is not null) StartRecording(options.RecordPath, scene);
        LevelCatalog.Register(world);
        if (options.Crowd > 0)
            world.Scenes.Loaded += name =>
            {
                int added = Silkfang.Game.Diagnostics.CrowdField.Add(world, options.Crowd, spareHero: true);
                if (added > 0) world.Log.Write($"Crowd: {added} extra monsters in \"{name}\"; the hero cannot die");
            };
        // Problems with the saved game or a page reach the player on screen, not only the log (a replay has the
        // banner only if its recording did).
        if (player is null) Silkfang.Game.Front.NoticeBanner.Install(world);
        StartupClock.Mark("painters ready");
        world.Scenes.LoadNow(scene);
        StartupClock.Mark("scene loaded");

        long startTicks = Stopwatch.GetTimestamp();
        int frame = 0;
        int limit = Math.Min(options.Frames ?? int.MaxValue, player?.FrameCount ?? int.MaxValue);
        while (!Raylib.WindowShouldClose() && frame < limit)
        {
            // Ctrl+C or a request to close ends the run after one more frame, the last (the screenshot asked for is of it).
            bool last = frame + 1 >= limit || interrupted;
            RunFrame(stats, record: options.Perf && last, screenshot: last ? options.ScreenshotPath : null);
            if (frame++ == 0)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                world.Log.Write(string.Format(CultureInfo.InvariantCulture, "First frame presented {0:0} ms after process start", sinceStart.TotalMilliseconds));
                if (options.Perf)
                {
                    StartupClock.Mark("first frame");
                    world.Log.Write(StartupClock.Describe());
                }
            }
            if (frame == 120 && options.Frames is null && !options.Perf && display.VSync) CapIfNoVsync();
            // Start-up leaves the garbage of reading the content behind: once the first picture is up (the frames of
            // start-up are slow anyway), one compacting collection hands that memory back.
            if (frame >= 3 && !settled && (warmUp?.IsCompleted ?? true))
            {
                settled = true;
                fonts.Settle();
                ContentLibrary.Shared.ForgetParsedFiles();
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.Trim();
            }
            if (frame == 60 && options.Perf) LogMemory();
            if (player is null && app.QuitRequested || last) break;
        }
        int code = screenshotFailed ? ExitScreenshot : 0;
        if (recorder is not null || player is not null)
        {
            string digest = GameDigest.Of(world);
            if (recorder is not null)
            {
                recorder.Finish(digest);
                world.Log.Write($"Recorded {recorder.Frames} frames to \"{options.RecordPath}\": digest {digest}");
                recorder = null;
            }
            if (player is not null && code == 0) code = Report(world, replayFile!, player, digest);
        }
        // The next start rasterises these sizes while its window opens.
        if (player is null && fonts is not null) world.Store.SetString(FontSizesKey, fonts.SizesUsed);
        SaveBeforeExit();
        if (options.Perf && player is null) MeasureAgainstBareLoop(scene);
        world.Log.Write(string.Format(CultureInfo.InvariantCulture, "Exit after {0} frames ({1:0.0} s)", frame, FrameStats.Ms(Stopwatch.GetTimestamp() - startTicks) / 1000.0));
        return code;
    }

    /// <summary>From here on every frame's input and frame time go to the replay file; a file that cannot be made is said once.</summary>
    void StartRecording(string path, string scene)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            var header = ReplayRecorder.HeaderOf(world, GameDigest.Version, seed, scene);
            header.Options[Replays.TouchOption] = options.Touch ? "on" : "saved";
            header.Options[Replays.NoticesOption] = "on";
            recorder = new ReplayRecorder(world, writer, header, world.Input.Backend);
            world.Input.Backend = recorder;
            world.Log.Write($"Recording to \"{path}\"");
        }
        catch (Exception ex) when (DiskFileSystem.IsDiskFailure(ex))
        {
            world.Log.Write($"Recording to \"{path}\" could not start: {ex.Message}; playing without a recording");
        }
    }

    /// <summary>The last word on the store: one attempt whatever its back-off, and one line if it fails.</summary>
    void SaveBeforeExit()
    {
        if (world.Store.Flush()) return;
        string why = world.Store is FileKeyValueStore f ? f.SaveProblem : "the store refused the write";
        world.Log.Write($"Progress of this run could not be saved before exit: {why}");
    }

    /// <summary>The system's request to close (SIGTERM), taken as Ctrl+C is, where the platform has it.</summary>
    PosixSignalRegistration? CloseRequests()
    {
        try { return PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; interrupted = true; }); }
        catch (PlatformNotSupportedException) { return null; }
    }

    /// <summary>
    /// Some drivers (and virtual displays) ignore the vsync request and the loop would spin as fast as it can; a
    /// player's machine then gets a frame cap at the display's refresh rate instead.
    /// </summary>
    void CapIfNoVsync()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hz <= 0 || hz > 360) hz = 60;
        double ms = stats.MedianFrame(60, 120);
        if (ms <= 0 || ms >= 600.0 / hz) return;
        Raylib.SetTargetFPS(hz);
        world.Log.Write(string.Format(CultureInfo.InvariantCulture, "Vsync is not in effect (frames took {0:0.0} ms); frame rate capped at {1}", ms, hz));
    }

    /// <summary>One world frame: input and step, then the scene and the GUI painted and presented.</summary>
    void RunFrame(FrameStats into, bool record, string? screenshot)
    {
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        HandleWindowKeys();
        float dt;
        if (player is not null)
        {
            // Each frame steps the recorded frame time, whatever the window's own pace.
            if (!player.Next(world, out dt)) dt = 0f;
        }
        else
        {
            UpdateScreen();
            dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
        }
        pilot?.Tick();
        recorder?.BeginFrame(dt);
        world.Step(dt);
        long t1 = Stopwatch.GetTimestamp();

        Raylib.BeginDrawing();
        if (record) gui!.Recorder.Clear();
        gui!.Recorder.On = record;
        // The renderer is made for the first scene that has something for it (the menu has not).
        if (renderer is null && SceneRenderer.HasWork(world)) renderer = new SceneRenderer(world, textures!);
        if (renderer is not null) Guarded("Renderer", drawScene ??= renderer.Draw);
        else SceneRenderer.DrawBackdrop(world);
        Guarded("GUI painter", paintGui ??= gui.Paint);
        gui.Recorder.On = false;
        if (screenshot is not null) WriteScreenshot(screenshot);
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        into.Add(t1 - t0, t2 - t1, t3 - t2, t3 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    /// <summary>
    /// After the run: blocks of game frames alternate with blocks of a bare Raylib loop that draws the last game
    /// frame's primitives again, so both see the same machine load; medians of each are logged.
    /// </summary>
    void MeasureAgainstBareLoop(string scene)
    {
        string active = world.Scenes.ActiveName;
        world.Log.Write(stats.Summary(active == scene ? "Scene \"" + scene + "\" (whole run)" : "Run from \"" + scene + "\" to \"" + active + "\" (whole run)"));
        const int Rounds = 8, Block = 60;
        var game = new FrameStats(Rounds * Block);
        var bare = new FrameStats(Rounds * Block);
        // Processor time of the whole process (the software rasteriser's threads too) per frame: what a frame
        // costs the machine, less swayed than the frame time by whatever else the machine is doing.
        var self = Process.GetCurrentProcess();
        TimeSpan gameCpu = TimeSpan.Zero;
        int gameFrames = 0;
        renderer ??= new SceneRenderer(world, textures!);
        var sideMs = new List<double>(Rounds * Block);
        var collectMs = new List<double>(Rounds * Block);
        var mainMs = new List<double>(Rounds * Block);
        for (int r = 0; r < Rounds && !Raylib.WindowShouldClose(); r++)
        {
            self.Refresh();
            var cpu0 = self.TotalProcessorTime;
            for (int i = 0; i < Block; i++)
            {
                RunFrame(game, record: i == Block - 1, screenshot: null);
                collectMs.Add(renderer!.LastCollectMs);
                sideMs.Add(renderer.LastSideMs);
                mainMs.Add(renderer.LastMainMs);
            }
            self.Refresh();
            gameCpu += self.TotalProcessorTime - cpu0;
            gameFrames += Block;
            renderer!.RunBareLoop(Block, gui, bare);
        }
        world.Log.Write(game.Summary("Scene \"" + world.Scenes.ActiveName + "\" (interleaved)", skip: 0));
        world.Log.Write(string.Format(CultureInfo.InvariantCulture,
            "Last frame painted {0} parts in {1} draw calls, {2} triangles; processor time {3:0.0} ms a frame (all threads)",
            renderer!.LastPartsDrawn, renderer.LastDrawCalls, renderer.LastTriangles, gameFrames > 0 ? gameCpu.TotalMilliseconds / gameFrames : 0));
        world.Log.Write(string.Format(CultureInfo.InvariantCulture,
            "Side views (minimap, drawn every other frame), last drawn: {0} parts, {1} triangles; sent in {2:0.00} ms a frame (mean) against the main view's {3:0.00} ms, after {4:0.00} ms gathering the scene (medians)",
            renderer.LastSideParts, renderer.LastSideTriangles, sideMs.Count > 0 ? sideMs.Average() : 0, Median(mainMs), Median(collectMs)));
        world.Log.Write(bare.Summary("Bare Raylib loop, same primitives (interleaved)", skip: 0));
    }

    /// <summary>Where the process's memory is, once start-up has settled: all of it, the managed heap, the text atlases.</summary>
    void LogMemory()
    {
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        world.Log.Write(string.Format(CultureInfo.InvariantCulture,
            "Memory after 60 frames: {0:0.0} MB resident; managed heap {1:0.0} MB in use, {2:0.0} MB committed; text atlases {3:0.0} MB",
            self.WorkingSet64 / 1048576.0, gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0, fonts!.AtlasBytes / 1048576.0));
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    readonly HashSet<string> reported = new();
    // Start-up's leftovers (the warm-up's parsed content, text sizes rasterised ahead) are let go once, after it.
    Task? warmUp;
    bool settled;
    volatile bool interrupted;
    string dataDirInUse = "";
    // The renderer the last run's window had, from the store (null on a first start).
    string? rendererLastRun;

    /// <summary>The window's icon: a small dark spider on an amber disc, drawn at start-up.</summary>
    static void SetIcon()
    {
        const int S = 64;
        var img = Raylib.GenImageColor(S, S, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, S / 2, S / 2, S / 2 - 1, new Raylib_cs.Color(236, 170, 60, 255));
        var ink = new Raylib_cs.Color(28, 24, 34, 255);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                int y = 22 + i * 7;
                Raylib.ImageDrawLineEx(ref img, new System.Numerics.Vector2(S / 2, y), new System.Numerics.Vector2(S / 2 + side * 18, y - 6 + i * 3), 3, ink);
                Raylib.ImageDrawLineEx(ref img, new System.Numerics.Vector2(S / 2 + side * 18, y - 6 + i * 3), new System.Numerics.Vector2(S / 2 + side * 26, y + 4 + i * 3), 3, ink);
            }
        Raylib.ImageDrawCircle(ref img, S / 2, 36, 11, ink);
        Raylib.ImageDrawCircle(ref img, S / 2, 22, 7, ink);
        Raylib.ImageDrawCircle(ref img, S / 2 - 3, 20, 2, new Raylib_cs.Color(230, 50, 40, 255));
        Raylib.ImageDrawCircle(ref img, S / 2 + 3, 20, 2, new Raylib_cs.Color(230, 50, 40, 255));
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }
    Action? drawScene, paintGui;

    /// <summary>A fault while painting costs that frame's picture, not the game: it is logged once and play goes on.</summary>
    void Guarded(string what, Action paint)
    {
        try { paint(); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Leave no texture target or scissor half open for the rest of the frame.
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            Raylib.EndMode3D();
            string line = $"{what} failed: {ex.GetType().Name}: {ex.Message}";
            if (reported.Count < 64 && reported.Add(line)) world.Log.Write(line + " (later repeats are not logged)");
        }
    }

    /// <summary>Writes the frame drawn so far (before it is presented) as a PNG.</summary>
    void WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed($"the screenshot's folder for \"{path}\" could not be made: {DataFolder.WhyNotCreated(Path.GetDirectoryName(Path.GetFullPath(path)) ?? path, ex)}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path) && File.Exists(path);
        Raylib.UnloadImage(image);
        if (ok) world.Log.Write($"Screenshot written to \"{path}\" ({image.Width}x{image.Height})");
        else ScreenshotFailed($"the screenshot could not be written to \"{path}\"");
    }

    bool screenshotFailed;

    /// <summary>A screenshot asked for on the command line that is not on disk fails the run: a script must not read an old one.</summary>
    void ScreenshotFailed(string why)
    {
        screenshotFailed = true;
        world.Log.Write(char.ToUpperInvariant(why[0]) + why[1..]);
        try { Console.Error.WriteLine("silkfang: " + why); }
        catch (IOException) { }
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            SetFullscreen(!IsFullscreen, remember: true);
    }

    bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on the current monitor: no video-mode switch, so toggling is instant.</summary>
    void SetFullscreen(bool on, bool remember)
    {
        if (on == IsFullscreen) return;
        if (on) { windowedW = Raylib.GetScreenWidth(); windowedH = Raylib.GetScreenHeight(); }
        Raylib.ToggleBorderlessWindowed();
        if (!on) Raylib.SetWindowSize(windowedW, windowedH);
        if (remember) world.Store.SetInt(FullscreenKey, on ? 1 : 0);
        world.Log.Write(on ? "Fullscreen on" : "Fullscreen off");
    }

    void UpdateScreen()
    {
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        world.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
    }

    public void Dispose()
    {
        audio?.Dispose();
        renderer?.Dispose();
        gui?.Dispose();
        textures?.Dispose();
        fonts?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>The display settings applied to the window as the player changes them, and kept in the store.</summary>
    sealed class DesktopDisplay(World world, GameHost host) : StoredDisplaySettings(world)
    {
        public override bool Fullscreen
        {
            get => host.IsFullscreen;
            set => host.SetFullscreen(value, remember: true);
        }

        public override bool VSync
        {
            get => base.VSync;
            set
            {
                base.VSync = value;
                if (value) { Raylib.SetWindowState(ConfigFlags.VSyncHint); Raylib.SetTargetFPS(0); }
                else { Raylib.ClearWindowState(ConfigFlags.VSyncHint); Raylib.SetTargetFPS(0); }
                world.Log.Write(value ? "Vsync on" : "Vsync off");
            }
        }

        public (int width, int height) Largest
        {
            get
            {
                int m = Raylib.GetCurrentMonitor();
                int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
                return w > 0 && h > 0 ? (w, h) : (int.MaxValue, int.MaxValue);
            }
        }

        protected override (int width, int height) LargestSize => Largest;

        public override void SetWindowSize(int width, int height)
        {
            base.SetWindowSize(width, height);
            if (host.IsFullscreen) { host.windowedW = width; host.windowedH = height; }
            else Raylib.SetWindowSize(width, height);
            world.Log.Write($"Window size {width} x {height}");
        }
    }
}
