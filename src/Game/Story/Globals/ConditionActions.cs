using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>Actions shared by both spawn conditions (their own EvAction enums carry the same values).</summary>
internal enum ConditionAction
{
    Spawn = 0,
    Enable = 1,
    Disable = 2,
    Delete = 3,
    None = 4,
    /// <summary>A value scene data should not hold; does nothing.</summary>
    Unknown = -1,
}

/// <summary>Steps shared by the condition triggers.</summary>
internal static class ConditionActions
{
    /// <summary>
    /// A table index from scene data outside the table switches the trigger off with a log line instead of
    /// reading past the end.
    /// </summary>
    public static bool InRange(Component trigger, string field, int index, int size)
    {
        if ((uint)index < (uint)size) return true;
        trigger.World.Log.Write($"{trigger.GetType().Name} on \"{trigger.GameObject.Name}\": {field} {index} is outside 0..{size - 1}; trigger switched off");
        trigger.Enabled = false;
        return false;
    }

    /// <summary>A copy of the template at the trigger's pose; a missing template is logged once and skipped.</summary>
    public static GameObject? Spawn(Component trigger, GameObject? template, ref bool warned)
    {
        if (!EngineObject.IsAlive(template))
        {
            if (!warned) trigger.World.Log.Write($"{trigger.GetType().Name} on \"{trigger.GameObject.Name}\": no target object to spawn");
            warned = true;
            return null;
        }
        var t = trigger.Transform;
        return trigger.World.Instantiate(template!, t.Position, t.Rotation);
    }

    /// <summary>The pass of both spawn conditions, by action; the trigger's own clean-up follows in the caller.</summary>
    public static void Pass(Component trigger, ConditionAction action, GameObject? target, string message, ref bool warned)
    {
        bool hasMessage = !string.IsNullOrEmpty(message);
        bool hasTarget = EngineObject.IsAlive(target);
        switch (action)
        {
            case ConditionAction.Spawn:
                var copy = Spawn(trigger, target, ref warned);
                if (copy is not null && hasMessage) copy.SendMessage(message);
                break;
            case ConditionAction.Enable:
                if (!hasTarget) break;
                target!.SetActive(true);
                if (hasMessage) target.SendMessage(message);
                break;
            case ConditionAction.Disable:
                if (!hasTarget) break;
                // The target hears the message while it is still shown.
                if (hasMessage) target!.SendMessage(message);
                target!.SetActive(false);
                break;
            case ConditionAction.Delete:
                if (hasTarget) trigger.World.Destroy(target);
                break;
            case ConditionAction.None:
                if (hasTarget && hasMessage) target!.SendMessage(message);
                break;
        }
    }
}

/// <summary>
/// What the story-variable triggers share: when they test (at start, every frame until passed) and what a
/// pass does (the chosen action on the target, the message, removing or stopping the trigger).
/// </summary>
public abstract class StoryConditionTrigger : Component
{
    public GameObject? targetObject;
    public string sendMsgPass = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool stopCheckingWhenPass = true;
    public bool destroyWhenPass;
    /// <summary>Set after a pass when stopCheckingWhenPass: no more tests every frame.</summary>
    public bool stop;
    /// <summary>Designer's note; never read.</summary>
    public string note = "";

    bool warnedNoTemplate;

    /// <summary>The action a pass performs on the target.</summary>
    private protected abstract ConditionAction PassAction { get; }

    protected override void Start()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void Update()
    {
        if (keepUpdate && !stop) CheckCondition();
    }

    public abstract void CheckCondition();

    public void ConditionPass()
    {
        ConditionActions.Pass(this, PassAction, targetObject, sendMsgPass, ref warnedNoTemplate);
        if (destroyWhenPass) World.Destroy(GameObject);
        if (stopCheckingWhenPass) stop = true;
    }
}
