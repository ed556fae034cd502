using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Persistence;

/// <summary>The run's scene-flow state shared by every spawn point of a world.</summary>
public sealed class SceneFlow
{
    public static SceneFlow Of(World world) => world.Services.GetOrAdd<SceneFlow>();

    /// <summary>A saved game is being loaded: the next spawn point leaves the hero where the load put it.</summary>
    public bool onLoadGame;
}

/// <summary>Keeps its object (the hero, its follow camera) across every later scene load.</summary>
public sealed class DontDestroyOnloadC : Component
{
    protected override void Awake() => World.DontDestroyOnLoad(GameObject);
}

/// <summary>
/// A scene's hero placer. When the scene starts with no hero it spawns <see cref="player"/> here; a hero
/// carried in from another scene is moved to the object its status names (its <c>spawnPointName</c>), unless a
/// saved game is being loaded. Either way the spot becomes the checkpoint, the hero's carry-over record is
/// written (so a retry never rebuilds a hero of an earlier game) and the carried camera is the only one. A spawn
/// point in a scene that is already being left does nothing.
/// </summary>
public sealed class SpawnPlayerC : Component
{
    /// <summary>The hero template spawned when no hero was carried in.</summary>
    public GameObject? player;
    /// <summary>The follow camera found (runtime).</summary>
    public Transform? mainCam;

    /// <summary>Raised by the title screen's continue and by the loaders; lowered by the first spawn point that runs.</summary>
    public static bool onLoadGame
    {
        get => SceneFlow.Of(World.Current).onLoadGame;
        set => SceneFlow.Of(World.Current).onLoadGame = value;
    }

    readonly List<GameObject> cameras = new();

    protected override void Start()
    {
        // The scene is being left already (a loaded game moves on to its own scene): the next one places the hero.
        if (World.Scenes.LoadPending) return;
        var flow = SceneFlow.Of(World);
        var hero = World.FindWithTag(Tags.Player);
        if (hero is null)
        {
            if (!EngineObject.IsAlive(player))
            {
                World.Log.Write($"Spawn point \"{Name}\" has no hero template and no hero came in; nobody is placed");
                return;
            }
            hero = World.Instantiate(player!, Transform.Position, Transform.Rotation);
            var cam = World.FindWithTag(Tags.MainCamera);
            var follow = cam?.GetComponent<IFollowCamera>();
            if (follow is not null)
            {
                follow.SetFollowTarget(hero.Transform);
                mainCam = cam!.Transform;
            }
            SaveKeys.SetCheckpoint(World.Store, hero.Transform.Position);
            World.Input.SetPointerFree(false);
            hero.GetComponent<StatusC>()?.SaveData();
            return;
        }

        var status = hero.GetComponent<StatusC>();
        string wanted = status?.spawnPointName ?? "";
        var spot = wanted.Length > 0 ? World.Find(wanted) : null;
        // A saved game being loaded has put the hero where it was saved.
        if (!flow.onLoadGame)
        {
            if (spot is not null)
            {
                var root = hero.Transform.Root;
                root.Position = spot.Transform.Position;
                root.Rotation = spot.Transform.Rotation;
            }
            else World.Log.Write($"No spawn point named \"{wanted}\" in scene \"{World.Scenes.ActiveName}\"; the hero stays where it came in");
        }
        SaveKeys.SetCheckpoint(World.Store, hero.Transform.Position);
        flow.onLoadGame = false;
        status?.SaveData();

        var carried = AttackTriggerC.Maincam;
        if (carried is null) return;
        mainCam = carried;
        World.FindAllWithTag(Tags.MainCamera, cameras);
        foreach (var cam in cameras)
            if (!ReferenceEquals(cam, carried.GameObject)) World.Destroy(cam);
    }
}

/// <summary>
/// A trigger volume that takes the hero to another scene, to the spawn point named there. Mounts are
/// removed first (the rider gets off); a teleporter naming a scene the game does not have logs and stays.
/// </summary>
public sealed class TeleporterC : Component
{
    public string teleportToMap = "Level1";
    public string spawnPointName = "PlayerSpawn1";
    /// <summary>The teleporter works while the hero rides.</summary>
    public bool allowMountEnter = true;

    readonly List<GameObject> mounts = new();
    bool warned;

    protected override void OnTriggerEnter(Collider other)
    {
        var hero = other.GameObject;
        if (!hero.CompareTag(Tags.Player)) return;
        if (!allowMountEnter && GlobalConditionC.freezePlayer) return;
        if (!Leads()) return;
        var status = hero.GetComponent<StatusC>();
        if (status is not null) status.spawnPointName = spawnPointName;
        GetOff(hero);
        ChangeMap();
    }

    bool Leads()
    {
        if (World.Scenes.Exists(teleportToMap)) return true;
        if (!warned) World.Log.Write($"Teleporter \"{Name}\" leads to scene \"{teleportToMap}\", which the game does not have; it stays shut");
        warned = true;
        return false;
    }

    // A rider is set down before its mount is sent away, so the hero does not arrive still riding.
    static void GetOff(GameObject hero)
    {
        if (!GlobalConditionC.freezePlayer) return;
        var root = hero.Transform.Root;
        if (!ReferenceEquals(root, hero.Transform)) root.GameObject.SendMessage("Deactivate");
    }

    /// <summary>Removes the mounts and loads <see cref="teleportToMap"/>.</summary>
    public void ChangeMap()
    {
        if (!Leads()) return;
        World.FindAllWithTag(Tags.Mount, mounts);
        foreach (var m in mounts) m.SendMessage("DestroySelf");
        World.Scenes.Load(teleportToMap);
    }
}

/// <summary>
/// A trigger volume that makes the spot where the hero touched it the checkpoint a retry starts from, and says so
/// on the screen for a moment.
/// </summary>
public sealed class CheckPointC : Component
{
    /// <summary>The hero that touched it (runtime).</summary>
    public GameObject? player;
    /// <summary>Shown for <see cref="noticeSeconds"/> when the hero passes (nothing when empty).</summary>
    public string notice = "Checkpoint";
    public float noticeSeconds = 2f;

    float noticeUntil = -1f;
    GuiStyle? style;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        player = other.GameObject;
        SaveData();
        noticeUntil = (float)World.Time.UnscaledTime + noticeSeconds;
    }

    protected override void OnGui()
    {
        if (string.IsNullOrEmpty(notice) || World.Time.UnscaledTime >= noticeUntil) return;
        style ??= GuiStyle.Text(22, new Color(0.75f, 1f, 0.6f), TextAnchor.MiddleCenter);
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Label(new Rect(gui.Width / 2f - 150, 150, 300, 36), notice, style);
    }

    /// <summary>Writes the checkpoint position from <see cref="player"/>.</summary>
    public void SaveData()
    {
        if (!EngineObject.IsAlive(player)) return;
        var store = World.Store;
        store.SetInt(SaveKeys.PreviousSave, SaveKeys.Marker);
        SaveKeys.SetCheckpoint(store, player!.Transform.Position);
        World.Log.Write("Saved");
    }
}
