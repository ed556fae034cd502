/*
 * Compares one entry of the run's shared variable table with a fixed number each time
 * CheckCondition runs, and calls the inherited ConditionPass when the comparison holds; PassAction
 * gives the base class the chosen action.
 */
namespace Silkfang.Game.Story;

/// <summary>Scene trigger on one story variable compared with a value.</summary>
public class SpawnCondition : StoryConditionTrigger
{
    public enum EvAction
    {
        Spawn = 0,
        Enable = 1,
        Disable = 2,
        Delete = 3,
        None = 4,
    }

    public enum ConditionsChecker
    {
        GreaterOrEqual = 0,
        Greater = 1,
        Equal = 2,
        LessOrEqual = 3,
        Less = 4,
        NotEqual = 5,
    }

    /// <summary>Index into the story variables.</summary>
    public int varId = 1;
    public int conditionValue = 1;
    public EvAction eventAction = EvAction.Spawn;
    public ConditionsChecker condition = ConditionsChecker.GreaterOrEqual;

    /// <summary>
    /// Casts by number, not by name, so the values of EvAction must stay in step with those of
    /// ConditionAction.
    /// </summary>
    private protected override ConditionAction PassAction => (ConditionAction)eventAction;

    public override void CheckCondition()
    {
        // Must precede the table read: globalInt has 300 entries, so a varId of 300 would throw
        // there.
        if (!ConditionActions.InRange(this, "varId", varId, StoryGlobals.IntCount)) return;
        // With the defaults, variable 1 at 0 does nothing and at 1 passes.
        if (Holds(EventSetting.globalInt[varId], condition, conditionValue)) ConditionPass();
    }

    /// <summary>The comparison of a variable with the trigger's value.</summary>
    public static bool Holds(int variable, ConditionsChecker condition, int value) => condition switch
    {
        ConditionsChecker.GreaterOrEqual => variable >= value,
        ConditionsChecker.Greater => variable > value,
        ConditionsChecker.Equal => variable == value,
        ConditionsChecker.LessOrEqual => variable <= value,
        ConditionsChecker.Less => variable < value,
        ConditionsChecker.NotEqual => variable != value,
        _ => false,
    };
}
