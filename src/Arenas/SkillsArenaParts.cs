using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Arenas;

/// <summary>Keeps a few monsters in the yard: a fallen one comes back at its point after a while.</summary>
public sealed class ArenaSpawner : Component
{
    public GameObject? template;
    public Vector3[] points = [];
    public float respawnSeconds = 5f;

    GameObject?[] alive = [];
    float[] wait = [];

    protected override void Start()
    {
        if (!EngineObject.IsAlive(template))
        {
            World.Log.Write("ArenaSpawner on \"" + GameObject.Name + "\" has no monster template; nothing spawns");
            return;
        }
        alive = new GameObject?[points.Length];
        wait = new float[points.Length];
        for (int i = 0; i < points.Length; i++) Spawn(i);
    }

    void Spawn(int i)
    {
        alive[i] = World.Instantiate(template!, points[i], MathX.Euler(0, 180, 0));
        wait[i] = 0;
    }

    protected override void Update()
    {
        for (int i = 0; i < alive.Length; i++)
        {
            if (EngineObject.IsAlive(alive[i])) continue;
            wait[i] += World.Time.DeltaTime;
            if (wait[i] >= respawnSeconds) Spawn(i);
        }
    }
}

/// <summary>A fallen spider is back after a moment: the yard is built anew, as a level's retry does.</summary>
public sealed class ArenaRetry : Component
{
    public GameObject? hero;
    public float delay = 2.5f;
    float wait;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(hero)) hero = World.FindWithTag("Player");
    }

    protected override void Update()
    {
        if (EngineObject.IsAlive(hero)) return;
        wait += World.Time.UnscaledDeltaTime;
        if (wait < delay || World.Scenes.LoadPending) return;
        World.Time.TimeScale = 1f;
        World.Scenes.Load(World.Scenes.ActiveName);
    }
}

/// <summary>One line of key hints at the bottom of the screen while the game runs.</summary>
public sealed class ArenaHintLine : Component
{
    public string line = "";
    /// <summary>Pixels from the bottom edge to the line's top.</summary>
    public float fromBottom = 124;
    GuiStyle? style;

    protected override void Awake()
    {
        style = GuiStyle.Text(15, new Color(0.95f, 0.95f, 0.9f), TextAnchor.MiddleCenter);
        style.normal.background = Texture.Solid("HintBack", new Color(0f, 0f, 0f, 0.5f));
    }

    protected override void OnGui()
    {
        if (World.Time.TimeScale == 0 || line.Length == 0) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Label(new Rect(gui.Width / 2f - 340, gui.Height - fromBottom, 680, 24), line, style);
    }
}

/// <summary>
/// The yard plays with its own base attack and defence rather than the upgrades bought in the menu (which the
/// shipped spider takes when it is made).
/// </summary>
public sealed class ArenaBaseStats : Component
{
    public int atk = 8;
    public int def = 4;

    protected override void Start()
    {
        var st = GetComponent<Silkfang.Game.Combat.StatusC>();
        if (st is null) return;
        st.atk = atk;
        st.def = def;
        st.CalculateStatus();
    }
}
