/*
 * Builds a small level inside a world so that level tests can drive the controller and its helpers
 * without loading a shipped scene. A test constructs LevelScene, which readies the advertising
 * service and fetches level progress, then calls Build to register a level and create the objects.
 * Time moves only when the test calls Step or Run. Most fields are filled by Build and are null
 * until then. The tests read those fields directly, and check advertising calls through Asked and
 * Count.
 */
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Level;

namespace Silkfang.Game.Tests.Level;

internal static class AdsRequests
{
    /// <summary>How many times exactly this request was made.</summary>
    public static int Count(this IAdvertising ads, string request) => ads.Requests.Count(r => r == request);

    /// <summary>The stand-in mediation layer of a world, initialised as the consent step would.</summary>
    public static HeadlessAdvertising Ready(World world)
    {
        // The cast throws for any other implementation, so a world passed in must use the headless
        // service.
        var ads = (HeadlessAdvertising)world.Services.Get<IAdvertising>()!;
        ads.Initialize();
        return ads;
    }
}

/// <summary>A level scene in miniature: controller, hero, two variants with their start poses, panels and HUD parts.</summary>
internal sealed class LevelScene
{
    public const float Frame = 1f / 60f;
    /// <summary>Level variants (and start poses) in the scene.</summary>
    public const int Variants = 4;

    public readonly World world;
    public readonly ILevelProgress progress;
    public readonly HeadlessAdvertising ads;
    public AnimalGameController controller = null!;
    public StatusC hero = null!;
    public GameObject[] variants = null!;
    public Transform[] starts = null!;
    public GameObject success = null!, fail = null!, pause = null!, map = null!, enemyPanel = null!, webButton = null!;
    public Canvas touch = null!;
    public UiText successScore = null!, failScore = null!, enemyName = null!;
    public UiImage enemyBar = null!, webFill = null!;
    public UiButton webClick = null!;

    /// <summary>
    /// Services are resolved here, before Build, so a world passed in must already have them.
    /// Passing one in lets a caller keep its own reference to it while the scene is being built.
    /// </summary>
    public LevelScene(World? world = null)
    {
        this.world = world ?? new World();
        ads = AdsRequests.Ready(this.world);
        progress = this.world.Services.Get<ILevelProgress>()!;
    }

    /// <summary>Requests made of the mediation layer since it was initialised.</summary>
    public List<string> Asked => ads.Requests.Where(r => r != "Initialize").ToList();

    /// <summary>Registers services and builds the scene; <paramref name="target"/> puts a kill counter in every variant.</summary>
    public LevelScene Build(string argument = "0", int? target = null, Action<LevelScene>? extra = null, bool withHub = true, string levelName = "Level 1")
    {
        // The level is registered and made current before the controller exists, so its argument
        // is in place whenever the controller looks for it.
        progress.AddLevel(LevelInfo.Of(levelName, "Test level", argument, "Spider"));
        progress.SetCurrent(levelName);
        // Everything is created and wired in one batch, so the controller has its references
        // before the batch closes.
        using (world.Batch())
        {
            if (withHub) world.CreateObject("Ads Hub").AddComponent<Allads>();
            var heroGo = world.CreateObject("Spider");
            heroGo.Tag = "Player";
            hero = heroGo.AddComponent<StatusC>();
            hero.characterName = "Spider";

            starts = new Transform[Variants];
            variants = new GameObject[Variants];
            for (int i = 0; i < Variants; i++)
            {
                starts[i] = world.CreateObject("Start_" + i).Transform;
                // Each start differs in place and heading, so a pose tells which one was used:
                // index 2 lies at (24, 0, -12), turned 180 degrees.
                starts[i].SetPositionAndRotation(new Vector3(12 * i, 0, -6 * i), MathX.Euler(0, 90 * i, 0));
                variants[i] = world.CreateObject("Variant_" + i);
                // All variants begin switched off, so one found active later was switched on after
                // this point.
                variants[i].SetActive(false);
                if (target is int t)
                {
                    var lm = world.CreateObject("Counter_" + i);
                    // The counter hangs under its variant, so it is active in the hierarchy only
                    // while that variant is.
                    lm.Transform.SetParent(variants[i].Transform);
                    lm.AddComponent<LevelManager>().TotalTargets = t;
                }
            }

            success = Panel("SuccessPanel");
            fail = Panel("FailPanel");
            pause = Panel("PausePanel");
            map = world.CreateObject("Minimap");
            touch = world.CreateObject("TouchCanvas").AddComponent<Canvas>();
            touch.Enabled = false;
            successScore = world.CreateObject("SuccessScore").AddComponent<UiText>();
            failScore = world.CreateObject("FailScore").AddComponent<UiText>();
            enemyPanel = Panel("EnemyBarPanel");
            enemyBar = world.CreateObject("EnemyBarFill").AddComponent<UiImage>();
            enemyName = world.CreateObject("EnemyNameText").AddComponent<UiText>();
            webButton = world.CreateObject("WebButton");
            webFill = webButton.AddComponent<UiImage>();
            webFill.fillAmount = 1f;
            webClick = webButton.AddComponent<UiButton>();

            controller = world.CreateObject("GameController").AddComponent<AnimalGameController>();
            controller.PlayerPositions = starts;
            controller.Levels = variants;
            controller._player = heroGo;
            controller._successCanvas = success;
            controller._failCanvas = fail;
            controller._pauseCanvas = pause;
            controller.MapC = map;
            controller.MobileControl = touch;
            controller._SuccessScore = successScore;
            controller._FailScore = failScore;
            controller.isActiveEnemyBar = enemyPanel;
            controller.EnemyBar = enemyBar;
            controller.EnemyName = enemyName;
            controller.WebButtonC = webButton;
            // Runs last but still inside the batch: the callback can use the hero, panels and
            // controller, and what it adds is wired together with the rest.
            extra?.Invoke(this);
        }
        return this;
    }

    GameObject Panel(string name)
    {
        var go = world.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Follows the controller's levelIndex, so read it once the controller has picked a variant.
    /// Without a target given to Build there is no LevelManager to find, and the result is null.
    /// </summary>
    public LevelManager Counter => variants[controller.levelIndex].GetComponentInChildren<LevelManager>()!;

    /// <summary>
    /// The defaults give 30 of 40, a ratio of 0.75, so a bar showing it is neither empty nor full.
    /// </summary>
    public StatusC Enemy(string name, Vector3 at, int health = 30, float maxHealth = 40f)
    {
        var go = world.CreateObject(name);
        go.Tag = "Enemy";
        go.Transform.Position = at;
        var s = go.AddComponent<StatusC>();
        s.characterName = name;
        s.maxHealth = maxHealth;
        s.health = health;
        return s;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds)
    {
        // The small allowance absorbs rounding in the summed frame times: 0.1 seconds takes 6
        // frames, not a seventh because the sum fell a hair short. The loop relies on game time
        // advancing, so use Step where time is stopped.
        double end = world.Time.GameTime + seconds - 1e-6;
        while (world.Time.GameTime < end) world.Step(Frame);
    }
}
