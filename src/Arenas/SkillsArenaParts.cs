using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Content;
using Silkfang.Game.Content.Shipped;
using Silkfang.Game.Story;

namespace Silkfang.Arenas;

/// <summary>The spider's body and its eight walking legs, built on the object (the shipped spider's model).</summary>
public sealed class SpiderBody : Component
{
    public float scale = 1f;
    public Color shell = new(0.16f, 0.13f, 0.2f);
    public Color stripe = new(0.95f, 0.62f, 0.12f);
    /// <summary>Walking legs (the hero); a spiderling's legs stay still.</summary>
    public bool walks = true;

    protected override void Awake()
    {
        Hero.BuildModel(GameObject, out var legs, out var rest, scale, shell, stripe);
        if (!walks) return;
        var driver = GetComponent<SpiderLegs>() ?? GameObject.AddComponent<SpiderLegs>();
        driver.legs = legs;
        driver.restEuler = rest;
    }
}

/// <summary>
/// Keeps a few of the shipped monsters in the yard: a fallen one comes back at its point after a while. Its
/// remains give the spider experience and count for a quest.
/// </summary>
public sealed class ArenaSpawner : Component
{
    /// <summary>Which shipped monster: beetle, wasp, spitter or boss.</summary>
    public string monster = "beetle";
    public Vector3[] points = [];
    public float respawnSeconds = 5f;
    public int expGain = 45;
    /// <summary>Quest counted by each kill (0 for none).</summary>
    public int questId;
    public GameObject? popup;

    GameObject? template;
    GameObject?[] alive = [];
    float[] wait = [];

    protected override void Start()
    {
        // The shipped monsters are still built by code; their templates are made once per scene.
        var popupTemplate = EngineObject.IsAlive(popup) ? popup! : AttackTemplates.Popup(World);
        var kit = Monsters.Build(World, popupTemplate.Transform);
        template = monster switch { "wasp" => kit.wasp, "spitter" => kit.spitter, "boss" => kit.boss, _ => kit.beetle };
        var remains = template.GetComponent<StatusC>()?.deathBody;
        if (remains is not null)
        {
            if (expGain > 0) remains.AddComponent<GainEXPC>().expGain = expGain;
            if (questId > 0) remains.AddComponent<QuestProgressiveC>().questId = questId;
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
        if (template is null) return;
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
        World.Gui.Label(new Rect(World.Screen.Width / 2f - 340, World.Screen.Height - fromBottom, 680, 24), line, style);
    }
}
