using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// The hero's own trigger for things it looks at: a short ray straight ahead finds an object tagged
/// "TriggerEvent", a prompt "[e] Check" shows while it does, and the key starts that object's sequence.
/// Put it on the hero (or a child at eye height) facing forward.
/// </summary>
public class PlayerActivateEvent : Component
{
    public string triggerKey = "e";
    public float checkDistance = 1.5f;
    /// <summary>The hero; the root of this object when empty.</summary>
    public Transform? player;
    /// <summary>Runtime: the ray finds something to check.</summary>
    public bool showUi;
    public GuiStyle? textStyle;
    /// <summary>Not read.</summary>
    public EventActivator? activateEvent;

    string promptFor = "", prompt = "";

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = Transform.Root;
    }

    protected override void Update()
    {
        if (StoryGlobals.For(World).freezeAll) return;
        if (!string.IsNullOrEmpty(triggerKey) && World.Input.GetKeyDown(triggerKey)) ActivateEvent();
        showUi = Looked() is not null;
    }

    /// <summary>Starts the sequence of the "TriggerEvent" object straight ahead, if there is one.</summary>
    public void ActivateEvent() => Looked()?.GetComponent<EventActivator>()?.ActivateTrigger();

    GameObject? Looked()
    {
        var t = Transform;
        if (!World.Physics.Raycast(t.Position, t.Forward, out var hit, checkDistance, PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide))
            return null;
        var go = hit.collider?.GameObject;
        return go is not null && go.CompareTag(Tags.TriggerEvent) ? go : null;
    }

    protected override void OnGui()
    {
        if (!showUi || StoryGlobals.For(World).freezeAll) return;
        if (!ReferenceEquals(promptFor, triggerKey))
        {
            promptFor = triggerKey;
            prompt = "[" + triggerKey + "] Check";
        }
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Label(Layout.PromptRow(gui.Width, gui.Height, 100, 50), prompt, textStyle);
    }
}
