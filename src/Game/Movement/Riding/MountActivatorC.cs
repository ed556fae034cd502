using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Movement;

/// <summary>
/// On the hero (or a child of it at chest height): looks straight ahead for a creature tagged "Mount"
/// within reach, shows the ride prompt, and seats the hero on it when "f" is pressed.
/// </summary>
public class MountActivatorC : Component
{
    public const string Prompt = "Press [F] to ride.";
    // The same, naming the key the player has bound to riding.
    readonly Silkfang.Game.Front.BoundPrompt prompt = new("Press [{Ride}] to ride.");
    public const string RideKey = "f";

    public float checkDistance = 1.5f;
    /// <summary>The rider; the activator's root object when left empty.</summary>
    public Transform? player;
    public bool showUi;
    public GuiStyle? textStyle;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = Transform.Root;
        if (textStyle is null)
        {
            // No style from the designer: one that reads across the bottom of any scene.
            textStyle = GuiStyle.Text(24, new Color(1f, 0.95f, 0.75f), TextAnchor.MiddleCenter);
            textStyle.fontStyle = FontStyle.Bold;
        }
    }

    protected override void Update()
    {
        if (GlobalConditionC.freezePlayer) return;
        if (World.Input.GetButtonDown(GameActions.Ride)) ActivateMount();
        showUi = LookAhead(out var hit) && hit.collider!.CompareTag(Tags.Mount);
    }

    bool LookAhead(out RaycastHit hit) =>
        World.Physics.Raycast(Transform.Position, Transform.Forward, out hit, checkDistance) && hit.collider is not null;

    /// <summary>Gets on the mount straight ahead, if there is one within reach.</summary>
    public void ActivateMount()
    {
        if (!LookAhead(out var hit))
        {
            // The same key boards a flyer beside the hero: that press was not meant for a steed.
            if (!EngineObject.IsAlive(player) || !FlyingMountC.TakesRidePress(World, player!.GameObject))
                World.Log.Write("Nothing to ride within reach");
            return;
        }
        var target = hit.collider!.GameObject;
        World.Log.Write(target.Name);
        if (!target.CompareTag(Tags.Mount)) return;
        var mount = target.GetComponent<MountControllerC>() ?? target.GetComponentInParent<MountControllerC>();
        if (mount is null)
        {
            World.Log.Write($"\"{target.Name}\" is tagged \"Mount\" but has no MountControllerC");
            return;
        }
        if (!EngineObject.IsAlive(player)) player = Transform.Root;
        mount.GetOn(player!);
        showUi = false;
    }

    protected override void OnGui()
    {
        if (!showUi || GlobalConditionC.freezePlayer) return;
        // The prompt of a mount in reach belongs to the world: under every panel and window.
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        var screen = (Width: (int)gui.Width, Height: (int)gui.Height);
        int depth = gui.Depth;
        gui.Depth = Gui.WorldDepth;
        gui.Label(Layout.PromptRow(screen.Width, screen.Height, 500, 50), prompt.For(World.Input), textStyle);
        gui.Depth = depth;
    }
}
