using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// Scene trigger on the older 20-variable table: when eventVar[eventId] reaches conditionValue it spawns,
/// shows or deletes an object and sends it a message. Its statics are the run's freeze flags and the
/// registered hero.
/// </summary>
public class GlobalConditionC : Component
{
    public enum EvAction
    {
        Spawn = 0,
        Enable = 1,
        Delete = 2,
        None = 3,
    }

    public int eventId = 1;
    public int conditionValue = 1;
    /// <summary>The object acted on; a template for Spawn.</summary>
    public GameObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    bool warnedNoTemplate;

    // ---------------------------------------------------------------- the run's shared state

    /// <summary>The hero registered by its attack controller; absent once destroyed.</summary>
    public static GameObject? mainPlayer
    {
        get => StoryGlobals.ins.registeredPlayer.Alive();
        set => StoryGlobals.ins.registeredPlayer = value;
    }

    /// <summary>The 20 variables this trigger tests.</summary>
    public static int[] eventVar => StoryGlobals.ins.eventVar;

    /// <summary>The world is paused for an event or a window.</summary>
    public static bool freezeAll { get => StoryGlobals.ins.freezeAll; set => StoryGlobals.ins.freezeAll = value; }

    /// <summary>The hero's own control is taken away (riding a mount).</summary>
    public static bool freezePlayer { get => StoryGlobals.ins.freezePlayer; set => StoryGlobals.ins.freezePlayer = value; }

    /// <summary>A shop or crafting interaction is open.</summary>
    public static bool interacting { get => StoryGlobals.ins.interacting; set => StoryGlobals.ins.interacting = value; }

    /// <summary>
    /// The world is held: an event or a window froze it, or its time stands still. Talks, quest givers, events,
    /// the lock-on and the flyer wait while it is; the touch layer steps aside.
    /// </summary>
    public static bool WorldHeld(World world) => StoryGlobals.For(world).freezeAll || world.Time.TimeScale == 0;

    /// <summary>The follow camera stops following.</summary>
    public static bool freezeCam { get => StoryGlobals.ins.freezeCam; set => StoryGlobals.ins.freezeCam = value; }

    /// <summary>Hero character index of the loaded save slot.</summary>
    public static int playerId { get => StoryGlobals.ins.playerId; set => StoryGlobals.ins.playerId = value; }

    // ---------------------------------------------------------------- trigger

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        if (!ConditionActions.InRange(this, "eventId", eventId, StoryGlobals.EventVarCount)) return;
        if (eventVar[eventId] < conditionValue) return;
        var action = eventAction switch
        {
            EvAction.Spawn => ConditionAction.Spawn,
            EvAction.Enable => ConditionAction.Enable,
            EvAction.Delete => ConditionAction.Delete,
            EvAction.None => ConditionAction.None,
            _ => ConditionAction.Unknown,
        };
        ConditionActions.Pass(this, action, targetObject, sendMsgTo, ref warnedNoTemplate);
        if (destroyWhenPass) World.Destroy(GameObject);
    }
}
