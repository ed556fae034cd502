using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Scene trigger on one story flag having a chosen value.</summary>
public class SpawnConditionBool : StoryConditionTrigger
{
    public enum EvAction
    {
        Spawn = 0,
        Enable = 1,
        Disable = 2,
        Delete = 3,
        None = 4,
    }

    /// <summary>Index into the story flags.</summary>
    public int boolId = 1;
    /// <summary>The value the flag must have.</summary>
    public bool condition = true;
    public EvAction eventAction = EvAction.Spawn;
    /// <summary>Hide the target whenever the test fails.</summary>
    public bool disableWhenFail;

    private protected override ConditionAction PassAction => (ConditionAction)eventAction;

    public override void CheckCondition()
    {
        if (!ConditionActions.InRange(this, "boolId", boolId, StoryGlobals.BooleanCount)) return;
        if (EventSetting.globalBoolean[boolId] == condition) ConditionPass();
        else if (disableWhenFail && EngineObject.IsAlive(targetObject)) targetObject!.SetActive(false);
    }
}
