using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Story;
using Xunit.Abstractions;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// Random play: keys, axes, pointer moves and clicks anywhere, frame after frame. The game must never throw, never
/// put an object at a non-finite position, and never leave a freeze flag set. Every run is recorded: one that
/// fails writes its replay file (named in the failure) to be watched with --replay and debugged.
/// </summary>
public sealed class Monkey
{
    static readonly string[] Keys =
    [
        "w", "a", "s", "d", "up", "down", "left", "right", "space", "left shift", "left ctrl", "left alt",
        "mouse 0", "mouse 1", "1", "2", "q", "f", "c", "e", "h", "p", "m", "r", "escape", "return",
        "joystick button 0", "joystick button 1", "joystick button 2", "joystick button 3", "joystick button 4",
        "joystick button 5", "joystick button 7",
    ];

    static readonly string[] Axes = ["gamepad left x", "gamepad left y", "gamepad right x", "gamepad right y"];

    /// <summary>Frame times a stalling, racing or suspended machine hands the game, beside the usual 1/60 s.</summary>
    public static readonly float[] OddFrameTimes = [0f, 1e-6f, 0.1f, 0.5f];
    /// <summary>Time scales set from outside between frames; NaN and -1 must read as stopped.</summary>
    public static readonly float[] OddTimeScales = [0f, 0.25f, 4f, float.NaN, -1f, 1f];

    public string scene = LevelCatalog.MenuScene;
    public int seed = 1;
    public int frames = 20_000;
    /// <summary>Mixes odd frame times and time-scale changes into the play.</summary>
    public bool oddTiming;
    /// <summary>Readies the world before the first scene loads (tests plant faults here).</summary>
    public Action<World>? prepare;
    /// <summary>
    /// Controls the monkey keeps its hands off, by object name: each scene that loads has them put away (hidden,
    /// so neither a click nor the keys' navigation reach them), to keep a run in the part of the game it is for.
    /// </summary>
    public string[] keepOut = [];
    /// <summary>Where a failing run writes its replay: the temp folder unless a test gives one of its own.</summary>
    public string? replayFolder;

    public ShippedGameRun? Game { get; private set; }
    public int Frame { get; private set; }
    /// <summary>The scenes the run has been in, in the order it first came to each.</summary>
    public List<string> Visited { get; } = new();
    /// <summary>The replay file a failing run wrote, or null.</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>Plays; a failure throws, naming the scene, seed, frame and the replay file it wrote.</summary>
    public void Run()
    {
        var g = Game = new ShippedGameRun(seed, scene, world =>
        {
            world.Scenes.Loaded += name =>
            {
                if (!Visited.Contains(name)) Visited.Add(name);
                if (keepOut.Length > 0) PutAway(world);
            };
            prepare?.Invoke(world);
        }, record: true);
        var rng = new Random(seed);
        var input = g.input;
        try
        {
            for (Frame = 0; Frame < frames; Frame++)
            {
                int roll = rng.Next(100);
                if (roll < 12) input.Hold(Keys[rng.Next(Keys.Length)]);
                else if (roll < 26) input.Release(Keys[rng.Next(Keys.Length)]);
                else if (roll < 30) input.Tap(Keys[rng.Next(Keys.Length)]);
                else if (roll < 36) input.SetAxis(Axes[rng.Next(Axes.Length)], (float)(rng.NextDouble() * 2 - 1));
                else if (roll < 40) input.Click(rng.Next(g.world.Screen.Width), rng.Next(g.world.Screen.Height));
                else if (roll < 44) input.MovePointer(rng.Next(g.world.Screen.Width), rng.Next(g.world.Screen.Height));
                else if (roll < 45) input.ReleaseAll();
                float dt = ShippedGameRun.Frame;
                if (oddTiming)
                {
                    int odd = rng.Next(100);
                    if (odd < 8) dt = OddFrameTimes[rng.Next(OddFrameTimes.Length)];
                    else if (odd < 10) g.world.Time.TimeScale = OddTimeScales[rng.Next(OddTimeScales.Length)];
                }
                g.StepBy(dt);
                if (Frame % 50 == 0 || oddTiming) Check(g);
            }
            input.ReleaseAll();
            g.Step();
            Check(g);
        }
        catch (Exception ex) when (ex is not ReplayWritten)
        {
            // The process id keeps two test runs on one machine (the temp folder is shared) off each other's file.
            string name = $"silkfang-monkey-{scene}-{seed}{(oddTiming ? "-odd" : "")}-{Environment.ProcessId}.replay";
            ReplayPath = Path.Combine(replayFolder ?? Path.GetTempPath(), name);
            File.WriteAllText(ReplayPath, g.FinishRecording());
            throw new ReplayWritten($"scene {scene} seed {seed} frame {Frame} ({g.Scene}); replay it with --replay \"{ReplayPath}\": {ex}", ex);
        }
    }

    void PutAway(World world)
    {
        foreach (var o in world.Objects)
            if (!o.IsDestroyed && !o.IsTemplate && Array.IndexOf(keepOut, o.Name) >= 0) o.SetActive(false);
    }

    static bool AnyCraftingMenu(World world) => world.FindObjectsOfType<Silkfang.Game.Items.CraftingC>().Any(c => c.uiPage != 0);

    // The panel shop and the crafting panels freeze the world while open, as a sequence does.
    static bool AnyPanelWindow(World world) =>
        world.FindObjectsOfType<Silkfang.Game.Items.ShopCanvasC>().Any(s => s.menuPanel is { ActiveInHierarchy: true })
        || world.FindObjectsOfType<Silkfang.Game.Items.CraftingCanvasC>().Any(c => c.window is { ActiveInHierarchy: true });

    /// <summary>A monkey failure, with the replay file that shows it.</summary>
    public sealed class ReplayWritten(string message, Exception inner) : Exception(message, inner);

    void Check(ShippedGameRun g)
    {
        // A scene's short sequences hold the world and the camera while they run, a steed holds its rider, an open
        // classic shop its customer and an open panel shop or bench the world; a freeze flag up with none of them
        // holding it is one left behind.
        if (GlobalConditionC.freezePlayer && !g.world.FindObjectsOfType<Silkfang.Game.Movement.MountControllerC>().Any(m => m.onRiding))
            throw new InvalidOperationException($"the rider's freeze is set in {g.Scene} with no one riding");
        if (GlobalConditionC.interacting && !g.world.FindObjectsOfType<Silkfang.Game.Items.ShopC>().Any(s => s.menu) && !AnyCraftingMenu(g.world))
            throw new InvalidOperationException($"the trading flag is set in {g.Scene} with no shop or bench open");
        if (((GlobalConditionC.freezeAll && !AnyPanelWindow(g.world)) || GlobalConditionC.freezeCam || EventActivator.onInteracting)
            && !g.world.FindObjectsOfType<EventActivator>().Any(a => a.HoldsFreeze))
            throw new InvalidOperationException($"a freeze flag is set in {g.Scene} with no sequence holding it");
        foreach (var o in g.world.Objects)
        {
            if (o.IsDestroyed) continue;
            var p = o.Transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new InvalidOperationException($"\"{o.Name}\" at {p} in {g.Scene}");
        }
    }
}

/// <summary>Each scene is its own class so they run side by side.</summary>
public abstract class MonkeyTestsBase(ITestOutputHelper output)
{
    protected Monkey Run(string scene, int seed, bool oddTiming = false, int frames = 20_000, string[]? keepOut = null)
    {
        var m = new Monkey { scene = scene, seed = seed, oddTiming = oddTiming, frames = frames, keepOut = keepOut ?? [] };
        try { m.Run(); }
        catch (Monkey.ReplayWritten ex)
        {
            output.WriteLine("Monkey failure: " + ex.Message);
            throw new Xunit.Sdk.XunitException(ex.Message);
        }
        var g = m.Game!;
        string where = $"scene {scene} seed {seed} (ended in {g.Scene})";
        output.WriteLine($"{where}: {frames} frames, game time {g.world.Time.GameTime:0.0} s, {g.world.Objects.Count} objects; in {string.Join(", ", m.Visited)}");
        return m;
    }
}

public sealed class MenuMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_menu(int seed) => Run(LevelCatalog.MenuScene, seed);
}

public sealed class MeadowMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_meadow(int seed) => Run(LevelCatalog.MeadowScene, seed);
}

public sealed class GroveMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_grove(int seed) => Run(LevelCatalog.GroveScene, seed);
}

/// <summary>Random play on a machine that stalls and races: frame times of 0, a microsecond, 0.1 s and 0.5 s, and time scales of 0, 0.25, 4, NaN and -1 set between frames.</summary>
public sealed class OddTimingMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory]
    [InlineData("Level_Meadow", 12)]
    [InlineData("Level_Meadow", 13)]
    [InlineData("Level_Grove", 14)]
    public void Random_input_with_odd_frame_times_and_time_scales(string scene, int seed) => Run(scene, seed, oddTiming: true, frames: 6_000);
}

/// <summary>The same in the menu, the longest of these runs: a class of its own, so it runs beside the levels' ones.</summary>
public sealed class OddTimingMenuMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory]
    [InlineData("Menu", 11)]
    public void Random_input_with_odd_frame_times_and_time_scales(string scene, int seed) => Run(scene, seed, oddTiming: true, frames: 6_000);
}

/// <summary>
/// The adventure: its title screen, Silkhollow and Bramble Reach, each started as the shipped game starts it. The
/// title's way back to the level shell (and its Quit) is out of the monkey's reach: one key or click there would
/// spend the run in the levels, which have monkeys of their own.
/// </summary>
public sealed class TitleMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    static readonly string[] AdventureScenes = ["Title", "Village", "WildField", "Ending"];

    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_on_the_title(int seed)
    {
        var m = Run("Title", seed, keepOut: ["MenuButton", "QuitButton"]);
        Assert.All(m.Visited, s => Assert.Contains(s, AdventureScenes));
    }
}

public sealed class VillageMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_village(int seed) => Run("Village", seed);
}

public sealed class WildFieldMonkeyTests(ITestOutputHelper output) : MonkeyTestsBase(output)
{
    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void Random_input_in_the_wild_field(int seed) => Run("WildField", seed);
}
