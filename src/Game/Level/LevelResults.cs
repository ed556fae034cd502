using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>
/// What a result panel says about the level just played, beside the banked total: the monsters defeated, the time
/// from the start to the outcome, and the score this level earned (both of a won level's banks). Each panel is
/// filled as it shows.
/// </summary>
public sealed class LevelResults : Component
{
    public AnimalGameController? controller;
    public GameObject? successPanel, failPanel;
    public UiText? successKills, successTime, successEarned;
    public UiText? failKills, failTime, failEarned;

    /// <summary>Monsters that fell in this level so far.</summary>
    public int Kills { get; private set; }
    /// <summary>Seconds of play from the level's start to its first outcome (or until now while undecided).</summary>
    public float Seconds => (decidedAt ?? World.Time.GameTimeF) - startedAt;
    /// <summary>Score the level has banked so far (the store's total now less the total at its start).</summary>
    public int Earned => Math.Max(0, StoredValues.Score(World) - scoreAtStart);

    float startedAt;
    float? decidedAt;
    int scoreAtStart;
    bool successFilled, failFilled;

    protected override void Awake() => CombatEvents.Of(World).FighterDied.Add(OnFighterDied);

    protected override void OnDestroy() => CombatEvents.Of(World).FighterDied.Remove(OnFighterDied);

    protected override void Start()
    {
        startedAt = World.Time.GameTimeF;
        scoreAtStart = StoredValues.Score(World);
    }

    void OnFighterDied(StatusC fighter)
    {
        if (fighter.GameObject.CompareTag(Tags.Enemy)) Kills++;
    }

    protected override void Update()
    {
        if (decidedAt is null && controller is not null && controller && controller.Outcome != LevelOutcome.None) decidedAt = World.Time.GameTimeF;
        if (!successFilled && Shown(successPanel)) { successFilled = true; Fill(successKills, successTime, successEarned); }
        if (!failFilled && Shown(failPanel)) { failFilled = true; Fill(failKills, failTime, failEarned); }
    }

    void Fill(UiText? kills, UiText? time, UiText? earned)
    {
        if (kills is not null && kills) kills.text = Kills.ToString(CultureInfo.InvariantCulture);
        if (time is not null && time) time.text = Clock(Seconds);
        if (earned is not null && earned) earned.text = "+" + Earned.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Minutes and seconds, "1:05" (hours as "1:02:05").</summary>
    public static string Clock(float seconds)
    {
        int s = float.IsFinite(seconds) && seconds > 0 ? (int)seconds : 0;
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    static bool Shown(GameObject? go) => go is not null && go && go.ActiveInHierarchy;
}
