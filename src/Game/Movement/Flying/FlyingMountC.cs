using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>
/// The flying creature as a steed the hero boards in a field scene. Parked, it waits on the ground; the hero
/// walks up and presses F: the hero is set aside (out of play, its camera off), the creature rises to its
/// cruising height and the player flies it with its own controller, camera and buttons. Over one of the
/// <see cref="landingSpots"/> F brings it down: the hero steps off there and the creature parks beside it, ready
/// to be boarded again. It never leaves <see cref="areaMin"/>..<see cref="areaMax"/>; should it be lost in the air,
/// the hero comes back at the spot it last took off from.
/// </summary>
public sealed class FlyingMountC : Component
{
    /// <summary>The prompts as written; shown with the key the player has bound to riding.</summary>
    public const string BoardPrompt = "Press [{Ride}] to fly.";
    public const string LandPrompt = "Press [{Ride}] to land here.";
    readonly Silkfang.Game.Front.BoundPrompt boardPrompt = new(BoardPrompt), landPrompt = new(LandPrompt);

    /// <summary>The creature's controller (the one on this object when not set).</summary>
    public MyEagelController? flyer;
    /// <summary>The camera that chases the creature in flight (shown only while it flies).</summary>
    public GameObject? chaseCamera;
    /// <summary>The flight's buttons and booster bar (shown only while it flies).</summary>
    public GameObject? flightControls;
    /// <summary>How near (flat distance) the hero must stand to board.</summary>
    public float boardDistance = 3.5f;
    /// <summary>The height the creature flies at.</summary>
    public float cruiseHeight = 14f;
    /// <summary>Seconds the climb and the descent take.</summary>
    public float riseTime = 1.2f;
    /// <summary>The flat corners of the sky it may fly in.</summary>
    public Vector2 areaMin = new(-50, -50), areaMax = new(50, 50);
    /// <summary>Where it may land: the hero steps off on the spot, the creature parks <see cref="parkOffset"/> from it.</summary>
    public Transform?[] landingSpots = [];
    /// <summary>How near (flat distance) a landing spot must be to land on it.</summary>
    public float landingRadius = 5f;
    public Vector3 parkOffset = new(2.2f, 0.9f, 0);
    public GuiStyle? textStyle;

    /// <summary>The hero is on it, in the air or climbing or coming down.</summary>
    public bool Flying { get; private set; }
    /// <summary>Climbing or coming down: the controls wait.</summary>
    public bool Moving { get; private set; }
    /// <summary>The hero set aside while it flies.</summary>
    public GameObject? Rider { get; private set; }
    /// <summary>The landing spot under it now (in flight), or null.</summary>
    public Transform? SpotBelow { get; private set; }

    Transform? takeOffSpot;
    Transform? heroCamera;
    string parkedTag = "Untagged";
    bool canBoard;
    int boardedFrame = -1;

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(flyer)) flyer = GetComponent<MyEagelController>();
        landingSpots = DesignerData.List(this, landingSpots, nameof(landingSpots));
    }

    protected override void Start()
    {
        if (flyer is null) World.Log.Write($"FlyingMountC on \"{Name}\" has no flying creature; nobody can board it");
        textStyle ??= PromptStyle();
        Park();
    }

    static GuiStyle PromptStyle()
    {
        var s = GuiStyle.Text(24, new Color(1f, 0.95f, 0.75f), TextAnchor.MiddleCenter);
        s.fontStyle = FontStyle.Bold;
        return s;
    }

    /// <summary>On the ground, waiting: not the player, its controls, camera and buttons off.</summary>
    void Park()
    {
        if (GameObject.Tag == Tags.Player) GameObject.Tag = parkedTag;
        if (EngineObject.IsAlive(flyer)) flyer!.Enabled = false;
        if (EngineObject.IsAlive(chaseCamera)) chaseCamera!.SetActive(false);
        if (EngineObject.IsAlive(flightControls)) flightControls!.SetActive(false);
    }

    protected override void Update()
    {
        if (Flying)
        {
            if (!Moving && (!EngineObject.IsAlive(flyer) || flyer!.GetComponent<StatusC>() is { dead: true })) { Lost(); return; }
            if (Moving || GlobalConditionC.WorldHeld(World)) return;
            KeepInside();
            SpotBelow = NearestSpot();
            if (SpotBelow is not null && World.Input.GetButtonDown(GameActions.Ride)) StartRoutine(Land(SpotBelow));
            return;
        }
        var hero = World.FindWithTag(Tags.Player);
        canBoard = CanBoard(hero);
        if (World.Input.GetButtonDown(GameActions.Ride) && WouldBoard(hero)) Board(hero!);
    }

    /// <summary>Whether a ride press now would take <paramref name="hero"/> up: the one rule the steed's look-out asks too.</summary>
    bool WouldBoard(GameObject? hero) =>
        !Flying && EngineObject.IsAlive(flyer) && World.Time.TimeScale != 0 && CanBoard(hero);

    bool CanBoard(GameObject? hero) =>
        hero is not null && !GlobalConditionC.freezePlayer && !GlobalConditionC.freezeAll && !GlobalConditionC.interacting
        && Flat(hero.Transform.Position - Transform.Position).Length() <= boardDistance;

    /// <summary>
    /// Whether a flyer of the world takes this frame's ride press from <paramref name="hero"/> (boards it), whichever
    /// of the two updates first: the steed's look-out then has nothing to say about it.
    /// </summary>
    public static bool TakesRidePress(World world, GameObject hero)
    {
        if (world.Time.TimeScale == 0) return false;
        foreach (var flyer in world.FindObjectsOfType<FlyingMountC>())
        {
            if (flyer.Flying && flyer.Rider == hero && flyer.boardedFrame == world.Time.FrameCount) return true;
            if (flyer.Enabled && flyer.GameObject.ActiveInHierarchy && flyer.WouldBoard(hero)) return true;
        }
        return false;
    }

    /// <summary>Takes <paramref name="hero"/> up: the hero leaves play and the creature climbs to its cruising height.</summary>
    public void Board(GameObject hero)
    {
        if (Flying || !EngineObject.IsAlive(flyer)) return;
        Flying = true;
        canBoard = false;
        Rider = hero;
        boardedFrame = World.Time.FrameCount;
        takeOffSpot = NearestSpotTo(hero.Transform.Position);
        heroCamera = AttackTriggerC.Maincam;
        hero.SetActive(false);
        if (EngineObject.IsAlive(heroCamera)) heroCamera!.GameObject.SetActive(false);
        parkedTag = GameObject.Tag == Tags.Player ? "Untagged" : GameObject.Tag;
        GameObject.Tag = Tags.Player;
        if (EngineObject.IsAlive(chaseCamera))
        {
            chaseCamera!.SetActive(true);
            if (chaseCamera.GetComponent<ChaseCameraC>() is { } chase) chase.target = Transform;
        }
        if (EngineObject.IsAlive(flightControls)) flightControls!.SetActive(true);
        var level = Transform.Rotation;
        var e = MathX.ToEuler(level);
        Transform.Rotation = MathX.Euler(0, e.Y, 0);
        StartRoutine(Climb());
    }

    IEnumerator Climb()
    {
        Moving = true;
        var from = Transform.Position;
        var to = new Vector3(from.X, cruiseHeight, from.Z);
        yield return Glide(from, to);
        Moving = false;
        if (EngineObject.IsAlive(flyer)) flyer!.Enabled = true;
    }

    IEnumerator Land(Transform spot)
    {
        Moving = true;
        if (EngineObject.IsAlive(flyer)) flyer!.Enabled = false;
        var from = Transform.Position;
        var to = spot.Position + MathX.Rotate(spot.Rotation, parkOffset);
        yield return Glide(from, to);
        SetDown(spot);
        Moving = false;
    }

    IEnumerator Glide(Vector3 from, Vector3 to)
    {
        float t = 0f;
        while (t < riseTime)
        {
            t += World.Time.DeltaTime;
            float k = MathX.Clamp01(riseTime > 0 ? t / riseTime : 1f);
            k = k * k * (3f - 2f * k);
            Transform.Position = Vector3.Lerp(from, to, k);
            yield return null;
        }
        Transform.Position = to;
    }

    /// <summary>The hero steps off on <paramref name="spot"/> and the creature parks beside it.</summary>
    void SetDown(Transform spot)
    {
        var hero = Rider;
        Rider = null;
        Flying = false;
        SpotBelow = null;
        GameObject.Tag = parkedTag;
        Park();
        if (EngineObject.IsAlive(heroCamera)) heroCamera!.GameObject.SetActive(true);
        if (!EngineObject.IsAlive(hero)) return;
        hero!.Transform.Position = spot.Position;
        hero.Transform.Rotation = spot.Rotation;
        hero.SetActive(true);
        // The follow camera was off while the creature flew: it picks the hero up where it now stands.
        if (EngineObject.IsAlive(heroCamera) && heroCamera!.GameObject.GetComponent<IFollowCamera>() is { } follow) follow.SetFollowTarget(hero.Transform);
    }

    /// <summary>The creature is gone or down in the air: the hero is back where it took off.</summary>
    void Lost()
    {
        World.Log.Write($"The flying creature \"{Name}\" was lost in flight; the rider is set down where it took off");
        var spot = takeOffSpot;
        if (spot is not null && EngineObject.IsAlive(spot)) SetDown(spot);
        else if (EngineObject.IsAlive(Rider))
        {
            var hero = Rider!;
            Rider = null;
            Flying = false;
            if (EngineObject.IsAlive(heroCamera)) heroCamera!.GameObject.SetActive(true);
            hero.SetActive(true);
        }
    }

    void KeepInside()
    {
        var p = Transform.Position;
        var kept = new Vector3(MathX.Clamp(p.X, areaMin.X, areaMax.X), cruiseHeight, MathX.Clamp(p.Z, areaMin.Y, areaMax.Y));
        if (kept != p) Transform.Position = kept;
    }

    Transform? NearestSpot()
    {
        Transform? best = null;
        float bestD = landingRadius;
        foreach (var s in landingSpots)
        {
            if (!EngineObject.IsAlive(s)) continue;
            float d = Flat(s!.Position - Transform.Position).Length();
            if (d <= bestD) { bestD = d; best = s; }
        }
        return best;
    }

    Transform? NearestSpotTo(Vector3 at)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var s in landingSpots)
        {
            if (!EngineObject.IsAlive(s)) continue;
            float d = Flat(s!.Position - at).Length();
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    protected override void OnGui()
    {
        if (GlobalConditionC.freezeAll) return;
        var input = World.Input;
        string? prompt = Flying ? (!Moving && SpotBelow is not null ? landPrompt.For(input) : null) : canBoard ? boardPrompt.For(input) : null;
        if (prompt is null) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Label(Layout.PromptRow(gui.Width, gui.Height, 500, 50), prompt, textStyle);
    }
}
