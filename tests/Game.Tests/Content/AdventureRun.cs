using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Movement;
using Silkfang.Game.Skills;
using Silkfang.Game.Story;

namespace Silkfang.Game.Tests.Content;

/// <summary>
/// The adventure in a headless world, played with the keys, the mouse and the pad as a player would: walking is
/// turning the camera toward a spot with the right stick and holding W until the hero stands there.
/// </summary>
public sealed class AdventureRun
{
    /// <summary>The run steps at 30 frames a second: coarse enough to stay quick, fine enough for the fights.</summary>
    public const float Frame = 1f / 30f;
    public const string Title = "Title", Village = "Village", Field = "WildField";
    // The tale's quests and the items the run handles.
    public const int BeetleQuest = 1, EggQuest = 2;
    public const int HoneyPotion = 2, SpiderSilk = 13, ShellShard = 14, ChitinPlate = 8, AcornCap = 13, DewPendant = 11, VenomBurst = 2;
    // The story's flags: the opening seen, the Mantis fallen, the homecoming seen, the Mantis met.
    public const int OpeningFlag = 1, MantisFallenFlag = 2, HomecomingFlag = 3, MantisMetFlag = 4;

    public readonly ShippedGameRun game;
    public World world => game.world;
    public ScriptedInput input => game.input;

    /// <summary>A run from <paramref name="scene"/>; with <paramref name="record"/> its input is recorded for a replay.</summary>
    public AdventureRun(int seed = 4, string scene = Title, bool record = false) => game = new ShippedGameRun(seed, scene, null, record);

    public string Scene => game.Scene;
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) game.StepBy(Frame);
    }

    public bool StepUntil(Func<bool> done, float seconds) => HeadlessRun.StepUntil(done, seconds, Frame, () => Step());

    public GameObject? HeroOrNull => world.FindWithTag("Player");
    public GameObject Hero => HeroOrNull ?? throw new InvalidOperationException("no hero in " + Scene);
    public StatusC Status => Hero.GetComponent<StatusC>()!;
    public InventoryC Bag => Hero.GetComponent<InventoryC>()!;
    public QuestStatC Quests => Hero.GetComponent<QuestStatC>()!;
    public SkillWindowC Skills => Hero.GetComponent<SkillWindowC>()!;
    public StoryGlobals Story => StoryGlobals.For(world);

    /// <summary>An object by name, hidden ones included.</summary>
    public GameObject Object(string name) => game.Object(name);

    public T One<T>() where T : Component => world.FindObjectsOfType<T>().First();

    /// <summary>The control a window's key and pad navigation has chosen.</summary>
    public UiSelectable? Chosen(GameObject window) => window.GetComponent<Silkfang.Game.Level.MenuNavigation>()?.Selected;

    /// <summary>A key or pad button struck for a frame, then a frame with it up.</summary>
    public void Press(string key)
    {
        input.Tap(key);
        Step(2);
    }

    public void Type(string text)
    {
        input.Type(text);
        Step(2);
    }

    /// <summary>Clicks a control where it is drawn, as the mouse does.</summary>
    public void Click(string name) => Click(Object(name).GetComponent<UiRect>()!.ScreenRect);

    public void Click(Rect r)
    {
        input.Click(r.center.X, r.center.Y);
        Step(2);
    }

    ARPGcameraC? Camera => world.FindWithTag("MainCamera")?.GetComponent<ARPGcameraC>();

    /// <summary>
    /// Walks to within <paramref name="near"/> of <paramref name="to"/> (flat distance): the right stick turns the
    /// camera, and the hero with it, toward the spot, and W walks. Fails the test when the hero does not get there.
    /// </summary>
    public void WalkTo(Vector3 to, float near = 1.2f, float seconds = 20f, string? what = null)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            var hero = HeroOrNull;
            if (hero is null) break;
            var d = to - hero.Transform.Position;
            d.Y = 0;
            if (d.Length() <= near) { Idle(); Step(); return; }
            float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float have = Camera?.x ?? hero.Transform.EulerAngles.Y;
            float turn = MathX.DeltaAngle(have, want);
            input.SetAxis("gamepad right x", MathX.Clamp(turn / 20f, -1f, 1f));
            if (MathF.Abs(turn) < 50f) input.Hold("w"); else input.Release("w");
            Step();
        }
        Idle();
        var at = HeroOrNull?.Transform.Position;
        throw new Xunit.Sdk.XunitException($"never reached {what ?? to.ToString()} (stands at {at}) in {Scene}");
    }

    public void WalkTo(string name, float near = 1.2f, float seconds = 20f) => WalkTo(Object(name).Transform.Position, near, seconds, name);

    /// <summary>Walks toward <paramref name="to"/> until <paramref name="done"/> (a pad's scene change, a trigger's start).</summary>
    public void WalkUntil(Vector3 to, Func<bool> done, float seconds = 20f, string? what = null)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames && !done(); i++)
        {
            if (HeroOrNull is { } hero)
            {
                var d = to - hero.Transform.Position;
                float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                float turn = MathX.DeltaAngle(Camera?.x ?? hero.Transform.EulerAngles.Y, want);
                input.SetAxis("gamepad right x", MathX.Clamp(turn / 20f, -1f, 1f));
                if (MathF.Abs(turn) < 50f) input.Hold("w"); else input.Release("w");
            }
            Step();
        }
        Idle();
        if (!done()) throw new Xunit.Sdk.XunitException($"walking to {what ?? to.ToString()} never got there (stands at {HeroOrNull?.Transform.Position}) in {Scene}");
        Step();
    }

    /// <summary>
    /// Flies the creature over <paramref name="to"/> with its keys (A and D turn it, W flies on) and lands there on F.
    /// </summary>
    public void FlyTo(FlyingMountC flyer, Vector3 to, float seconds = 40f)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            var d = to - flyer.Transform.Position;
            d.Y = 0;
            if (d.Length() < 2f && !flyer.Moving) break;
            float want = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float turn = MathX.DeltaAngle(flyer.Transform.EulerAngles.Y, want);
            if (turn > 6f) input.Hold("d"); else input.Release("d");
            if (turn < -6f) input.Hold("a"); else input.Release("a");
            if (MathF.Abs(turn) < 45f && d.Length() > 2f) input.Hold("w"); else input.Release("w");
            Step();
        }
        foreach (var k in new[] { "w", "a", "d" }) input.Release(k);
        Step(3);
        Assert.True(flyer.SpotBelow is not null, $"the flyer is over no landing place at {flyer.Transform.Position}");
        Press("f");
        Assert.True(StepUntil(() => !flyer.Flying, 3f), "the flyer never landed");
        Step(2);
    }

    /// <summary>Drinks an item from the bag window as a player does: I, the arrows to its cell, Enter, Escape.</summary>
    public void Drink(int itemId)
    {
        int cell = Array.IndexOf(Bag.itemSlot, itemId);
        if (cell < 0) throw new Xunit.Sdk.XunitException($"no item {itemId} in the bag");
        int had = Bag.CountOf(itemId);
        Press("i");
        var window = One<InventoryUiCanvasC>().GameObject;
        for (int k = 0; k <= cell; k++) Press("down");
        Assert.Equal("Cell" + cell, Chosen(window)?.Name);
        Press("return");
        Assert.Equal(had - 1, Bag.CountOf(itemId));
        Press("escape");
    }

    /// <summary>The pickups a fall left on the ground near <paramref name="near"/> (coins and items alike).</summary>
    public List<GameObject> DropsNear(Vector3 near, float within)
    {
        var found = new List<GameObject>();
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || o.IsTemplate || !o.ActiveInHierarchy || o.Transform.Parent is not null) continue;
            if (o.GetComponentInChildren<AddItemC>() is null && o.GetComponentInChildren<AddCashC>() is null) continue;
            var d = o.Transform.Position - near;
            d.Y = 0;
            if (d.Length() <= within) found.Add(o);
        }
        return found;
    }

    /// <summary>What a failed step says: where the hero is, what holds the world, the log's last lines.</summary>
    public string Dump()
    {
        var hero = HeroOrNull;
        var foes = world.FindAllWithTag("Enemy").Where(f => f.ActiveInHierarchy && f.GetComponent<StatusC>() is { dead: false })
            .Select(f => $"{f.Name}@{f.Transform.Position.X:0},{f.Transform.Position.Z:0}");
        return $"in {Scene} hero {(hero is null ? "none" : hero.Transform.Position.ToString())} hp {(hero is null ? 0 : Status.health)}"
            + $" timeScale {world.Time.TimeScale} freezeAll {GlobalConditionC.freezeAll} freezePlayer {GlobalConditionC.freezePlayer}"
            + $" interacting {GlobalConditionC.interacting} story {Story.onInteracting}\nfoes {string.Join(" ", foes)}\n"
            + string.Join("\n", world.Log.Lines.TakeLast(10));
    }

    public void Idle()
    {
        input.Release("w");
        input.Release("s");
        input.SetAxis("gamepad right x", 0f);
    }

    /// <summary>Talks with a character on E until the talk is over.</summary>
    public void TalkThrough(string character)
    {
        var d = Object(character).GetComponent<DialogueC>()!;
        Press("e");
        Assert.True(d.s > 0, character + " did not start talking");
        for (int n = 0; n < 40 && d.s != 0; n++) Press("e");
        Assert.Equal(0, d.s);
        Step(2);
    }

    /// <summary>Goes through the lines of a running scene on Enter, until the scene ends.</summary>
    public void WatchScene(EventActivator scene, float seconds = 40f)
    {
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames && scene.InRun; i++)
        {
            if (i % 20 == 0) input.Tap("return");
            Step();
        }
        Assert.False(scene.InRun, $"the scene on \"{scene.Name}\" never ended");
        Step(2);
    }

    /// <summary>
    /// Fights as the demo pilot does (turns toward the nearest monster, walks up and bites) until <paramref name="done"/>;
    /// without its web, whose key opens the quest window here.
    /// </summary>
    public bool FightUntil(Func<bool> done, float seconds, bool drink = false)
    {
        var pilot = new Silkfang.Game.Level.AutoPilot(world, input) { useWeb = false, panelPause = float.MaxValue };
        int n = (int)(seconds / Frame);
        for (int i = 0; i < n && !done(); i++)
        {
            if (drink && HeroOrNull is not null && Status.health < Status.totalMaxHealth * 0.4f && Bag.CountOf(HoneyPotion) > 0)
            {
                input.ReleaseAll();
                input.SetAxis("gamepad right x", 0f);
                Drink(HoneyPotion);
            }
            pilot.Tick();
            Step();
        }
        input.ReleaseAll();
        input.SetAxis("gamepad right x", 0f);
        return done();
    }
}
