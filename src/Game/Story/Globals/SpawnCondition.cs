using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Scene trigger on one story variable compared with a value.</summary>
public class SpawnCondition : Component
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
    public GameObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgPass = "";
    public ConditionsChecker condition = ConditionsChecker.GreaterOrEqual;
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    /// <summary>Set after a pass when stopCheckingWhenPass: no more tests every frame.</summary>
    public bool stop;
    /// <summary>Designer's note; never read.</summary>
    public string note = "";

    bool warnedNoTemplate;

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate && !stop) CheckCondition();
    }

    public void CheckCondition()
    {
        if (!ConditionActions.InRange(this, "varId", varId, StoryGlobals.IntCount)) return;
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

    public void ConditionPass()
    {
        ConditionActions.Pass(this, (ConditionAction)eventAction, targetObject, sendMsgPass, ref warnedNoTemplate);
        if (destroyWhenPass) World.Destroy(GameObject);
        if (stopCheckingWhenPass) stop = true;
    }
}
