using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Movement;

namespace Silkfang.Game.Level;

/// <summary>
/// The spider plays itself, through the same keys and stick a player uses: in the menu it declines the ad
/// question and presses Play; in a level it turns the camera toward the nearest monster, walks up and bites
/// (with a web shot now and then from range); in the rescue it follows the path to the captive once no monster
/// is close; in a short scene it reads each line; on a result panel it waits a moment and presses Enter (next level or retry). Call
/// <see cref="Tick"/> once before every world step. It drives the demo mode and the play-through tests.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>The hero's web shot slot, fired whenever it is ready.</summary>
    const int WebSlot = 0;

    /// <summary>Seconds a menu or result panel stays on screen before the pilot answers it.</summary>
    public float panelPause = 2.5f;
    /// <summary>Seconds between upgrade purchases in the menu.</summary>
    public float buyPause = 0.8f;
    /// <summary>Bite when the target is this close and roughly ahead.</summary>
    public float biteReach = 2.6f;
    /// <summary>Stop walking when the target is this close.</summary>
    public float standOff = 1.7f;
    /// <summary>Fire a web at a monster between these distances when the web is ready.</summary>
    public float webFrom = 5f, webTo = 11f;
    /// <summary>During a rescue, monsters farther than this from the hero are left alone.</summary>
    public float rescueFightRange = 7f;
    /// <summary>Seconds the pilot reads a line of a scene before it goes on (a press shows the rest, the next closes it).</summary>
    public float linePause = 0.8f;
    /// <summary>Whether to use the web shot at all (the play-through test bites only).</summary>
    public bool useWeb = true;
    /// <summary>A monster with at least this much health is worth a web shot even at close quarters.</summary>
    public const float BigFoeHealth = 100f;

    readonly World world;
    readonly ScriptedInput input;
    readonly List<GameObject> foes = new();
    string scene = "";
    int upgradeTurn;
    float sceneTime, panelTime, lineTime;

    public AutoPilot(World world, ScriptedInput input)
    {
        this.world = world;
        this.input = input;
    }

    /// <summary>Reads the scene and sets this frame's keys and stick.</summary>
    public void Tick()
    {
        float dt = world.Time.UnscaledDeltaTime;
        if (world.Scenes.ActiveName != scene)
        {
            scene = world.Scenes.ActiveName;
            sceneTime = 0f; panelTime = 0f;
            Idle();
        }
        sceneTime += dt;

        if (scene == LevelCatalog.MenuScene) { Menu(); return; }
        // The ending: read it a moment, then Enter goes back to the menu.
        if (scene == LevelCatalog.EndingScene)
        {
            Idle();
            if (sceneTime >= panelPause + 1f) { input.Tap("return"); sceneTime = 0f; }
            return;
        }
        if (Shown("SuccessPanel") || Shown("FailPanel") || Shown("PausePanel"))
        {
            Idle();
            panelTime += dt;
            if (panelTime >= panelPause) { input.Tap("return"); panelTime = 0f; }
            return;
        }
        panelTime = 0f;
        // A short scene holds the world: read each line once it is shown, as a player would.
        if (Story.StoryGlobals.For(world).onInteracting)
        {
            Idle();
            lineTime += dt;
            if (lineTime >= linePause) { input.Tap("return"); lineTime = 0f; }
            return;
        }
        lineTime = 0f;
        // Once the level is decided the pilot waits for its panel, as a player would.
        if (Level.AnimalGameController.ins is { Outcome: not Level.LevelOutcome.None }) { Idle(); return; }
        Play();
    }

    static readonly string[] Upgrades = ["HealthUpgrade", "AttackUpgrade", "DefenceUpgrade"];

    void Menu()
    {
        if (sceneTime < panelPause) return;
        // Escape answers the ad question with No.
        if (Shown("ConsentPanel")) { input.Tap("escape"); sceneTime = 0f; return; }
        // Show the pad's choice (it rests on Play), as a pad player would see the menu.
        if (world.Find("SpiderMenu")?.GetComponent<MenuNavigation>() is { Showing: false }) { input.Tap("down"); return; }
        // Spend the banked score one upgrade at a time, then Enter plays the first level not yet won.
        if (BuyOne()) { sceneTime = panelPause - buyPause; return; }
        input.Tap("return");
        sceneTime = 0f;
    }

    /// <summary>Clicks an upgrade the score pays for, with the pointer as a player does (so a recording of the demo replays).</summary>
    bool BuyOne()
    {
        var menu = world.Find("SpiderMenu")?.GetComponent<Level.SpiderMenu>();
        if (menu is null) return false;
        int[] prices = [menu.PriceHealth, menu.Priceattack, menu.PriceDefence];
        UiImage?[] bars = [menu._HealthBar, menu._AttackBar, menu._DefenceBar];
        for (int i = 0; i < Upgrades.Length; i++)
        {
            int k = (upgradeTurn + i) % Upgrades.Length;
            if (prices[k] > menu.TotalScore || bars[k] is not { } bar || bar.fillAmount >= 1f) continue;
            var rect = world.Find(Upgrades[k])?.GetComponent<UiRect>();
            if (rect is null) continue;
            var r = rect.ScreenRect;
            input.Click(r.x + r.width / 2f, r.y + r.height / 2f);
            upgradeTurn = k + 1;
            return true;
        }
        return false;
    }

    void Play()
    {
        var hero = world.FindWithTag("Player");
        if (hero is null) { Idle(); return; }
        var at = hero.Transform.Position;

        GameObject? foe = NearestFoe(at, out float foeDist);
        var captive = world.Find("CaptiveSpider");
        bool rescue = captive is not null && captive.ActiveInHierarchy;
        GameObject? target = foe;
        float dist = foeDist;
        if (rescue && (foe is null || foeDist > rescueFightRange))
        {
            target = captive;
            dist = Flat(captive!.Transform.Position - at).Length();
        }
        if (target is null) { Idle(); return; }

        var to = Flat(target.Transform.Position - at);
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var cam = world.FindWithTag("MainCamera")?.GetComponent<ARPGcameraC>();
        float have = cam?.x ?? hero.Transform.EulerAngles.Y;
        float delta = MathX.DeltaAngle(have, want);
        input.SetAxis("gamepad right x", MathX.Clamp(delta / 20f, -1f, 1f));

        bool fighting = ReferenceEquals(target, foe);
        float stop = fighting ? standOff : 1f;
        if (dist > stop) input.Hold("w"); else input.Release("w");
        bool ahead = MathF.Abs(delta) < 35f;
        if (fighting && dist < biteReach && ahead) input.Hold("left ctrl"); else input.Release("left ctrl");
        // Web from range as a monster closes in, and in melee against a big one, whose swings it stops.
        bool big = target.GetComponent<StatusC>() is { maxHealth: >= BigFoeHealth };
        if (useWeb && fighting && ahead && dist < webTo && (dist > webFrom || big) && WebReady(hero)) input.Tap("q");
    }

    GameObject? NearestFoe(Vector3 at, out float best)
    {
        world.FindAllWithTag("Enemy", foes);
        GameObject? nearest = null;
        best = float.MaxValue;
        foreach (var f in foes)
        {
            if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is not { dead: false }) continue;
            float d = Flat(f.Transform.Position - at).Length();
            if (d < best) { best = d; nearest = f; }
        }
        foes.Clear();
        return nearest;
    }

    static bool WebReady(GameObject hero)
    {
        var a = hero.GetComponent<Combat.AttackTriggerC>();
        return a is not null && WebSlot < a.skillCoolDown.Length && a.skillCoolDown[WebSlot] == 0 && !a.isCasting && !a.skillAim;
    }

    bool Shown(string name)
    {
        var go = world.Find(name);
        return go is not null && go.ActiveInHierarchy;
    }

    void Idle()
    {
        input.Release("w");
        input.Release("left ctrl");
        input.SetAxis("gamepad right x", 0f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
