using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Scene trigger on one story flag having a chosen value.</summary>
public class SpawnConditionBool : Component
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
    public GameObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgPass = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    /// <summary>Hide the target whenever the test fails.</summary>
    public bool disableWhenFail;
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
        if (!ConditionActions.InRange(this, "boolId", boolId, StoryGlobals.BooleanCount)) return;
        if (EventSetting.globalBoolean[boolId] == condition) ConditionPass();
        else if (disableWhenFail && EngineObject.IsAlive(targetObject)) targetObject!.SetActive(false);
    }

    public void ConditionPass()
    {
        ConditionActions.Pass(this, (ConditionAction)eventAction, targetObject, sendMsgPass, ref warnedNoTemplate);
        if (destroyWhenPass) World.Destroy(GameObject);
        if (stopCheckingWhenPass) stop = true;
    }
}
