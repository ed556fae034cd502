using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Story;

/// <summary>
/// Runs its actions when the fighter it watches falls (a boss's end starts the sequence that follows it): the
/// fighter's object goes at the end of that frame, so what comes next lives here. Fires once.
/// </summary>
public sealed class FallenTriggerC : Component
{
    public StatusC? fighter;
    /// <summary>What runs when it falls (start a sequence, show a panel).</summary>
    public UiEvent onFallen = new();

    /// <summary>True once the fighter has fallen and the actions ran.</summary>
    public bool Fired { get; private set; }

    protected override void Awake()
    {
        onFallen = DesignerData.Record(this, onFallen, nameof(onFallen));
        CombatEvents.Of(World).FighterDied.Add(OnFighterDied);
    }

    protected override void Start()
    {
        if (fighter is null) World.Log.Write($"FallenTriggerC on \"{Name}\" watches no fighter; it never fires");
    }

    protected override void OnDestroy() => CombatEvents.Of(World).FighterDied.Remove(OnFighterDied);

    void OnFighterDied(StatusC who)
    {
        if (Fired || !ReferenceEquals(who, fighter)) return;
        Fired = true;
        onFallen.Invoke();
    }
}
