using Silkfang.Engine;
using Silkfang.Game.Story;
using Silkfang.Game.Core;

namespace Silkfang.Game.Combat;

// The on-screen action prompt: while something is in reach ("Talk", "Check", ...) a button with its
// caption sits near the bottom of the screen, led by the bound interact key ("[E]  Talk"), as the quest givers'
// prompts are. A click or a touch on it does what that key does.
public partial class AttackTriggerC
{
    /// <summary>Size of the action prompt in pixels; a longer caption widens it.</summary>
    public const float PromptWidth = 160f, PromptHeight = 48f;
    /// <summary>Room kept on each side of the caption inside the prompt.</summary>
    const float PromptPadding = 14f;

    string? captionFor, captionPattern, captionMeasured;
    Silkfang.Game.Front.BoundPrompt? captionShown;
    float captionWidth = PromptWidth;

    /// <summary>
    /// The caption as shown: the interact key the binding table holds, then the offer's own text; a caption that
    /// names its keys itself ("[{Interact}] ...", "[E] ...") is shown as written. Made again only when the offer
    /// or the bindings change.
    /// </summary>
    public string PromptCaption
    {
        get
        {
            if (!ReferenceEquals(captionFor, buttonText))
            {
                captionFor = buttonText;
                captionPattern = buttonText.Contains('[') ? buttonText : "[{" + GameActions.Interact + "}]  " + buttonText;
            }
            return Silkfang.Game.Front.BoundPrompt.Of(ref captionShown, captionPattern, World.Input);
        }
    }

    /// <summary>Where the action prompt is drawn: on the prompt row, centred above the HUD's bottom lines.</summary>
    public Rect PromptRect
    {
        get
        {
            // In the GUI's layout units, as the prompt draws.
            var gui = World.Gui;
            gui.ScaleTo(Layout.ReferenceHeight);
            string caption = PromptCaption;
            if (!ReferenceEquals(captionMeasured, caption))
            {
                captionMeasured = caption;
                var style = gui.Skin.button;
                float size = style.fontSize > 0 ? style.fontSize : gui.Skin.fontSize;
                captionWidth = MathF.Max(PromptWidth, MathF.Ceiling(TextMetrics.Width(caption, size, style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic) + 2 * PromptPadding));
            }
            return Layout.PromptRow(gui.Width, gui.Height, captionWidth, PromptHeight);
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
        bool pressed = gui.Button(PromptRect, PromptCaption);
        gui.Depth = depth;
        if (pressed) Interact();
    }
}
