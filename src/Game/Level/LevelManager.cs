using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Level;

/// <summary>Counts kills toward the level's target and declares success when it is met.</summary>
public sealed class LevelManager : Component, IKillCounter
{
    public const int ScorePerKill = 50;

    static readonly SingleKey<LevelManager> insKey = new("LevelManager.ins");
    public static LevelManager? ins
    {
        get => World.Current.GetSingle(insKey);
        set => World.Current.SetSingle(insKey, value);
    }

    /// <summary>Kills so far; every death of an "Enemy" adds one.</summary>
    public int LevelTargets;
    public int TotalTargets;
    public bool LevelEnd;
    public float TimeDelayEvent;
    public UiEvent StartFunc = new();

    // Fallen monsters reach the counter through the world's services; the first counter serves them.
    protected override void Awake() => World.Services.Slot<IKillCounter>().TryProvide(this);

    /// <summary>A monster fell: one more toward the target.</summary>
    public void CountKill(GameObject fallen) => LevelTargets++;

    protected override void Start()
    {
        if (ins is null) ins = this;
        StartRoutine(Wait_StartFunc());
    }

    IEnumerator Wait_StartFunc()
    {
        yield return new WaitSeconds(TimeDelayEvent);
        StartFunc?.Invoke();
    }

    protected override void Update() => TargetUpdates();

    public void TargetUpdates()
    {
        if (LevelTargets < TotalTargets || LevelEnd) return;
        var controller = AnimalGameController.ins;
        if (controller is not null) controller.LevelUp(true);
        else World.Log.Write("LevelManager: target reached but the level has no AnimalGameController");
        LevelEnd = true;
        // Also after the hero has fallen: a target met by a last bite still in the air, an ally or a pet wins.
        SetTotalScore();
    }

    /// <summary>Banks 50 per kill counted so far.</summary>
    public void SetTotalScore()
    {
        var store = World.Store;
        int kills = Math.Max(0, LevelTargets);
        int add = kills > int.MaxValue / ScorePerKill ? int.MaxValue : kills * ScorePerKill;
        store.SetInt(AnimalGameController.TotalScoreKey, ScoreBank.Add(StoredValues.Score(World), add));
    }
}
