using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Front;

namespace Silkfang.Game.Items;

/// <summary>
/// What the shop keeper and the crafting bench share: a trigger volume the hero walks into, the prompt drawn while
/// the hero is in range and the window is closed, the Interact press that opens it, and the hero's bag.
/// </summary>
public abstract class StationC : Component
{
    /// <summary>Prompt drawn while the hero is in range and the window is closed.</summary>
    public Texture? button;
    /// <summary>Caption written over the prompt.</summary>
    public string promptText = "";
    public GameObject? player;
    /// <summary>The hero stands in the trigger volume.</summary>
    public bool enter;
    /// <summary>The station opens on its own Interact press (off: something else opens it).</summary>
    public bool activateSelf = true;

    protected readonly ItemGui ui = new();
    BoundPrompt? promptShown;
    GameObject? bagOwner;
    InventoryC? bag;

    /// <summary>The hero's bag, looked up again only when the hero changes.</summary>
    protected InventoryC? Bag
    {
        get
        {
            if (!EngineObject.IsAlive(player)) return null;
            if (!ReferenceEquals(bagOwner, player) || !EngineObject.IsAlive(bag))
            {
                bagOwner = player;
                bag = player!.GetComponent<InventoryC>();
            }
            return bag;
        }
    }

    /// <summary>Whether <paramref name="go"/> walking in is the hero this station serves.</summary>
    protected virtual bool Serves(GameObject go) => go.CompareTag(Tags.Player);

    /// <summary>Whether <paramref name="go"/> walking out takes the hero out of range.</summary>
    protected virtual bool Leaves(GameObject go) => go.CompareTag(Tags.Player);

    /// <summary>Opens the window, or closes it (the Interact press).</summary>
    protected abstract void Use();

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!Serves(go)) return;
        player = go;
        enter = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Leaves(other.GameObject)) enter = false;
    }

    protected override void Update()
    {
        if (enter && activateSelf && World.Input.GetButtonDown(GameActions.Interact)) Use();
    }

    /// <summary>The GUI pass's start: the station's skin, the layout, and its box and button styles.</summary>
    protected (GuiStyle box, GuiStyle btn) BeginGui(GuiSkin? skin)
    {
        var gui = World.Gui;
        if (skin is not null) gui.Skin = skin;
        ui.Begin(World);
        var sk = gui.Skin;
        return (ui.Panel(sk.box, sk.fontSize), ui.Style(sk.button, sk.fontSize));
    }

    /// <summary>The prompt, while the hero is in range and the game runs.</summary>
    protected void DrawPrompt()
    {
        if (enter && activateSelf && button is not null && World.Time.TimeScale != 0)
            ui.Prompt(button, BoundPrompt.Of(ref promptShown, promptText, World.Input));
    }
}
