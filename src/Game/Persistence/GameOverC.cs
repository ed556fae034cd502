using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Items;

namespace Silkfang.Game.Persistence;

/// <summary>
/// The game-over panel, on what the fallen hero leaves behind. After <see cref="delay"/> seconds it offers
/// "Retry" (the hero rebuilt from its carry-over record just above the last checkpoint) and "Quit Game" (back
/// to the title scene). Enter or the pad's A retries, Escape or B quits. The freed pointer often lands on the
/// buttons, so the panel arms <see cref="ArmSeconds"/> of real time after it shows: a bite click still held or
/// hammered as the hero falls never chooses for the player.
/// </summary>
public sealed class GameOverC : Component
{
    public float delay = 3f;
    /// <summary>The hero template rebuilt on retry.</summary>
    public GameObject? player;
    /// <summary>The panel is shown (runtime).</summary>
    public bool menu;
    /// <summary>Where the retry put the hero (runtime).</summary>
    public Vector3 lastPosition;
    public Transform? mainCam;
    /// <summary>Looks of the panel (a plain one when empty).</summary>
    public GuiSkin? skin;
    /// <summary>The scene "Quit Game" goes to.</summary>
    public string titleScene = "Title";

    /// <summary>How far above the checkpoint the rebuilt hero appears.</summary>
    public const float RetryLift = 0.2f;
    /// <summary>Real seconds between the panel showing and its buttons and keys taking a press.</summary>
    public const float ArmSeconds = 0.4f;

    double shownAt = double.PositiveInfinity;

    /// <summary>The panel is shown and takes presses (runtime).</summary>
    public bool Armed => menu && World.Time.UnscaledTime - shownAt >= ArmSeconds;

    protected override void Start() => StartRoutine(ShowAfterDelay());

    IEnumerator ShowAfterDelay()
    {
        yield return new WaitSeconds(delay);
        menu = true;
        shownAt = World.Time.UnscaledTime;
        World.Input.SetPointerFree(true);
    }

    protected override void Update()
    {
        if (!Armed) return;
        var input = World.Input;
        if (input.GetKeyDown("return") || input.GetKeyDown("joystick button 0")) LoadData();
        else if (input.GetKeyDown("escape") || input.GetKeyDown("joystick button 1")) QuitGame();
    }

    public static Rect BoxRect(float w, float h) => new(w / 2 - 100, h / 2 - 120, 200, 160);
    public static Rect RetryRect(float w, float h) => new(w / 2 - 80, h / 2 - 80, 160, 40);
    public static Rect QuitRect(float w, float h) => new(w / 2 - 80, h / 2 - 20, 160, 40);

    protected override void OnGui()
    {
        if (!menu) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        if (skin is not null) gui.Skin = skin;
        float w = gui.Width, h = gui.Height;
        gui.Box(BoxRect(w, h), "Game Over");
        // Unarmed buttons show dimmed and let a press through untaken; the press is spent, so holding it on
        // past the arming chooses nothing either.
        gui.Enabled = Armed;
        if (gui.Button(RetryRect(w, h), "Retry")) LoadData();
        else if (gui.Button(QuitRect(w, h), "Quit Game")) QuitGame();
        gui.Enabled = true;
    }

    /// <summary>
    /// The retry: with no hero left, the template is spawned just above the checkpoint and given back its
    /// carried status, bag, worn pieces, quests and skills; the panel goes either way. With no carry-over record
    /// the hero keeps its template's values. The story tables and the scene stay as they are.
    /// </summary>
    public void LoadData()
    {
        if (World.FindWithTag(Tags.Player) is not null)
        {
            World.Destroy(GameObject);
            return;
        }
        if (!EngineObject.IsAlive(player))
        {
            World.Log.Write($"Game-over panel \"{Name}\" has no hero template to rebuild; Retry does nothing");
            return;
        }
        var store = World.Store;
        lastPosition = SaveKeys.Checkpoint(store) + new Vector3(0, RetryLift, 0);
        var hero = World.Instantiate(player!, lastPosition, Transform.Rotation);
        var status = hero.GetComponent<StatusC>();
        bool carried = status is not null && status.LoadData();

        var cam = AttackTriggerC.Maincam ?? World.FindWithTag(Tags.MainCamera)?.Transform;
        var follow = cam?.GameObject.GetComponent<IFollowCamera>();
        if (follow is not null)
        {
            follow.SetFollowTarget(hero.Transform);
            mainCam = cam;
        }
        var keys = RecordKeys.CarryOver;
        if (carried) hero.GetComponent<InventoryC>()?.ReadRecord(store, keys);
        World.Input.SetPointerFree(false);
        World.FindWithTag(Tags.Minimap)?.GetComponent<IMinimapTarget>()?.SetMinimapTarget(hero.Transform);
        if (carried) HeroRecord.ReadProgress(store, keys, hero, World.Log);
        menu = false;
        World.Destroy(GameObject);
    }

    /// <summary>Leaves for the title scene with the carried camera removed; a title the game does not have logs and stays.</summary>
    public void QuitGame()
    {
        if (!World.Scenes.Exists(titleScene))
        {
            World.Log.Write($"Quit Game: the game has no scene \"{titleScene}\"; the panel stays");
            return;
        }
        var cam = World.FindWithTag(Tags.MainCamera);
        if (cam is not null) World.Destroy(cam);
        menu = false;
        World.Time.TimeScale = 1;
        World.Scenes.Load(titleScene);
    }
}
