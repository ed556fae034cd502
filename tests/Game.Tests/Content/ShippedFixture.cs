using Silkfang.Engine;
using Silkfang.Game.Content;
using Silkfang.Game.Core;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Content;

/// <summary>The shipped game in a headless world, stepped at 60 frames a second with scripted input.</summary>
public sealed class ShippedGameRun
{
    public const float Frame = 1f / 60f;

    public readonly World world;
    public readonly ScriptedInput input;

    public ShippedGameRun(int seed = 1, string scene = ShippedGame.StartScene) : this(seed, scene, null) { }

    /// <summary>
    /// A run whose world <paramref name="prepare"/> sets up (a scene builder wrapped, a level chosen) before the
    /// first load; with <paramref name="record"/> every frame's input is recorded (see <see cref="FinishRecording"/>).
    /// </summary>
    public ShippedGameRun(int seed, string scene, Action<World>? prepare, bool record = false)
    {
        world = new World(seed: seed);
        input = world.Input.UseScripted();
        ShippedGame.Register(world);
        prepare?.Invoke(world);
        if (record)
        {
            recorder = new ReplayRecorder(world, recording, ReplayRecorder.HeaderOf(world, GameDigest.Version, seed, scene), input);
            world.Input.Backend = recorder;
        }
        world.Scenes.LoadNow(scene);
        Step();
    }

    readonly ReplayRecorder? recorder;
    readonly StringWriter recording = new();

    /// <summary>The replay of the run so far, ended with its digest (the run cannot go on recording after).</summary>
    public string FinishRecording()
    {
        recorder!.Finish(GameDigest.Of(world));
        return recording.ToString();
    }

    /// <summary>A run already playing <paramref name="level"/> (e.g. "Level 3") in its scene, two frames in.</summary>
    public static ShippedGameRun Playing(string level, int seed = 1)
    {
        var g = new ShippedGameRun(seed, LevelCatalog.MenuScene);
        var progress = g.world.Services.Get<ILevelProgress>()!;
        var info = progress.Levels.First(l => l.name == level);
        progress.SetCurrent(level);
        g.world.Scenes.LoadNow(info.scene);
        g.Step(2);
        return g;
    }

    public string Scene => world.Scenes.ActiveName;

    /// <summary>One frame of <paramref name="dt"/> seconds (the recording keeps it).</summary>
    public void StepBy(float dt)
    {
        recorder?.BeginFrame(dt);
        world.Step(dt);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            recorder?.BeginFrame(Frame);
            world.Step(Frame);
        }
    }

    public bool StepUntil(Func<bool> done, float seconds) => HeadlessRun.StepUntil(done, seconds, Frame, () => Step());

    /// <summary>An object by name, inactive ones included (panels wait hidden).</summary>
    public GameObject Object(string name) => HeadlessRun.Object(world, name);

    /// <summary>The Play button on the level carousel's page of level <paramref name="n"/>.</summary>
    public UiButton LevelButton(int n)
    {
        foreach (var b in Object($"Level{n}Page").GetComponentsInChildren<UiButton>()) return b;
        throw new InvalidOperationException($"the page of level {n} has no button");
    }

    public UiButton Button(string name) => Object(name).GetComponent<UiButton>() ?? throw new InvalidOperationException($"\"{name}\" is no button");

    /// <summary>Clicks a button the way a player does: through its click, which respects interactable.</summary>
    public void Click(string name)
    {
        Button(name).Click();
        Step();
    }

    public GameObject Hero => world.FindWithTag("Player") ?? throw new InvalidOperationException("no hero");

    public int Score => world.Store.GetInt(AnimalGameController.TotalScoreKey);

    /// <summary>
    /// Plays with the keys and the right stick, as the demo pilot does: turns the camera (and so the hero) toward
    /// the nearest monster, walks up to it and bites until it dies, one after another, until <paramref name="done"/>.
    /// </summary>
    public bool FightUntil(Func<bool> done, float seconds, bool useWeb = false, float rescueFightRange = 7f)
    {
        var pilot = new AutoPilot(world, input) { useWeb = useWeb, panelPause = float.MaxValue, rescueFightRange = rescueFightRange };
        int n = (int)(seconds / Frame);
        for (int i = 0; i < n && !done(); i++)
        {
            pilot.Tick();
            Step();
        }
        ReleaseAll();
        return done();
    }

    void ReleaseAll()
    {
        input.ReleaseAll();
        input.SetAxis("gamepad right x", 0f);
    }
}
