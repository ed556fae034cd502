using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;
using Silkfang.Game.Movement;
using Silkfang.Game.Visuals;

namespace Silkfang.Game.Level;

/// <summary>When a tutorial hint comes up.</summary>
public enum HintCue
{
    /// <summary><see cref="TutorialHint.value"/> seconds after the level starts.</summary>
    Start = 0,
    /// <summary>A monster first comes within <see cref="TutorialHint.value"/> units of the hero.</summary>
    FoeNear = 1,
    /// <summary>A monster near the hero first winds up a blow.</summary>
    FoeWindsUp = 2,
    /// <summary>The hero's health first falls below <see cref="TutorialHint.value"/> of its maximum.</summary>
    HeroHurt = 3,
    /// <summary>The first monster falls.</summary>
    FirstKill = 4,
    /// <summary>The hero first locks a target.</summary>
    Locked = 5,
    /// <summary>After the first kill, no monster is left within <see cref="TutorialHint.value"/> units of the hero.</summary>
    FoesFar = 6,
}

/// <summary>One hint of a level's coach: its cue, the cue's number and the line shown.</summary>
public sealed class TutorialHint
{
    public HintCue when;
    public float value;
    public string text = "";
}

/// <summary>
/// Teaches a first level as it is played: each hint comes once, on its cue (the level starting, a monster
/// coming close, a first wind-up, the hero hurt, the first kill, the first lock), and shows for a few
/// seconds in the coach box; hints due together wait their turn. Nothing more shows once the level is
/// decided.
/// </summary>
public sealed class TutorialCoach : Component
{
    public TutorialHint[] hints = [];
    /// <summary>The coach box (shown and hidden as a whole) and the text in it.</summary>
    public GameObject? box;
    public UiText? text;
    public float showSeconds = 5f;
    /// <summary>Quiet seconds between two hints.</summary>
    public float gap = 0.6f;
    /// <summary>How near the hero a wind-up must be to count.</summary>
    public float windUpNear = 6f;

    /// <summary>The hint showing now, or null.</summary>
    public TutorialHint? Showing { get; private set; }

    bool[] given = [];
    readonly Queue<TutorialHint> due = new();
    readonly List<GameObject> foes = new();
    float started, shownAt, quietUntil;
    int killsAtStart = -1;

    protected override void Awake()
    {
        hints = DesignerData.List(this, hints, nameof(hints));
        given = new bool[hints.Length];
    }

    protected override void Start()
    {
        started = World.Time.GameTimeF;
        if (box is not null && box) box.SetActive(false);
    }

    protected override void Update()
    {
        var ctl = AnimalGameController.ins;
        if (ctl is not null && ctl.Outcome != LevelOutcome.None)
        {
            Hide();
            return;
        }
        Watch();
        float now = World.Time.GameTimeF;
        if (Showing is not null && now - shownAt >= showSeconds)
        {
            Hide();
            quietUntil = now + gap;
        }
        if (Showing is null && due.Count > 0 && now >= quietUntil) Show(due.Dequeue());
    }

    void Watch()
    {
        // Once every hint is given there is nothing left to watch; the crowd is measured only while a hint still
        // waits on how near the monsters are.
        bool waiting = false, needFoes = false;
        for (int i = 0; i < hints.Length; i++)
        {
            if (given[i] || hints[i] is not { } h) continue;
            waiting = true;
            if (h.when is HintCue.FoeNear or HintCue.FoeWindsUp or HintCue.FoesFar) needFoes = true;
        }
        if (!waiting) return;
        var hero = World.FindWithTag(Tags.Player);
        var status = hero?.GetComponent<StatusC>();
        float elapsed = World.Time.GameTimeF - started;
        float nearest = float.MaxValue;
        bool windUp = false;
        if (hero is not null && needFoes)
        {
            World.FindAllWithTag(Tags.Enemy, foes);
            foreach (var f in foes)
            {
                if (!f.ActiveInHierarchy || f.GetComponent<StatusC>() is { dead: true }) continue;
                var d = f.Transform.Position - hero.Transform.Position;
                float flat = new Vector2(d.X, d.Z).Length();
                nearest = MathF.Min(nearest, flat);
                if (flat <= windUpNear && f.GetComponent<AttackTelegraph>() is { WindingUp: true }) windUp = true;
            }
            foes.Clear();
        }
        var counter = LevelManager.ins;
        if (counter is not null && killsAtStart < 0) killsAtStart = counter.LevelTargets;
        bool killed = counter is not null && counter.LevelTargets > killsAtStart;
        bool locked = hero?.GetComponent<TargetLockC>() is { Locked: true };

        for (int i = 0; i < hints.Length; i++)
        {
            if (given[i] || hints[i] is not { } h) continue;
            bool cue = h.when switch
            {
                HintCue.Start => elapsed >= h.value,
                HintCue.FoeNear => nearest <= h.value,
                HintCue.FoeWindsUp => windUp,
                HintCue.HeroHurt => status is not null && status.maxHealth > 0 && status.health < status.maxHealth * h.value,
                HintCue.FirstKill => killed,
                HintCue.Locked => locked,
                HintCue.FoesFar => killed && nearest > h.value && nearest < float.MaxValue,
                _ => false,
            };
            if (!cue) continue;
            given[i] = true;
            due.Enqueue(h);
        }
    }

    void Show(TutorialHint h)
    {
        Showing = h;
        shownAt = World.Time.GameTimeF;
        if (text is not null && text) text.text = h.text;
        if (box is not null && box) box.SetActive(true);
    }

    void Hide()
    {
        Showing = null;
        if (box is not null && box && box.ActiveSelf) box.SetActive(false);
    }
}
