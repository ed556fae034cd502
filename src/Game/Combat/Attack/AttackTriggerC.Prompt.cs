using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

// The on-screen action prompt: while something is in reach ("Talk", "Check", ...) a button with its
// caption sits near the bottom of the screen. A click or a touch on it does what key "e" does.
public partial class AttackTriggerC
{
    /// <summary>Size of the action prompt in pixels.</summary>
    public const float PromptWidth = 160f, PromptHeight = 48f;

    /// <summary>Where the action prompt is drawn: on the prompt row, centred above the HUD's bottom lines.</summary>
    public Rect PromptRect
    {
        get
        {
            // In the GUI's layout units, as the prompt draws.
            var gui = World.Gui;
            gui.ScaleTo(Layout.ReferenceHeight);
            return Layout.PromptRow(gui.Width, gui.Height, PromptWidth, PromptHeight);
        }
    }

    /// <summary>The prompt shows while an object is in reach and the game is not paused by a window or an event.</summary>
    public bool PromptVisible =>
        showButton && actvateObj != null && World.Time.TimeScale != 0 && !GlobalConditionC.freezeAll;

    protected override void OnGui()
    {
        if (!PromptVisible) return;
        // The prompt of the thing in reach belongs to the world: under every panel and window, and a press on a
        // panel over it is the panel's.
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        int depth = gui.Depth;
        gui.Depth = Gui.WorldDepth;
        bool pressed = gui.Button(PromptRect, buttonText);
        gui.Depth = depth;
        if (pressed) Interact();
    }
}
