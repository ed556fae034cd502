using Silkfang.Engine;
using Silkfang.Game.Combat;

namespace Silkfang.Game.Level;

/// <summary>
/// The level HUD's enemy bar goes the moment the fighter it shows falls, instead of lingering over an empty bar
/// for the controller's five seconds; a later hit on another monster shows it again as before.
/// </summary>
public sealed class EnemyBarFollowsFighter : Component
{
    public AnimalGameController? controller;

    StatusC? shown;
    bool shownFell;

    protected override void Awake() => CombatEvents.Of(World).FighterDied.Add(OnFighterDied);

    protected override void OnDestroy() => CombatEvents.Of(World).FighterDied.Remove(OnFighterDied);

    void OnFighterDied(StatusC fighter)
    {
        if (ReferenceEquals(fighter, shown)) shownFell = true;
    }

    protected override void LateUpdate()
    {
        if (controller is null || !controller) return;
        // The fighter the bar is about: the one last hit. The killing hit shows it once more after its death.
        if (EngineObject.IsAlive(controller.MyEnemy) && controller.MyEnemy!.GetComponent<StatusC>() is { } s && !ReferenceEquals(s, shown))
        {
            shown = s;
            shownFell = s.dead;
        }
        if (shown is not null && (shownFell || shown.dead))
        {
            if (controller.isActiveEnemyBar is { } panel && panel && panel.ActiveSelf) panel.SetActive(false);
            shown = null;
            shownFell = false;
        }
    }
}
