using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>What an event dialogue tells once the player has read it: the event step that showed it.</summary>
public interface IDialogueStep
{
    /// <summary>The text was read: hide the dialogue and go on with the event.</summary>
    void FinishDialogue();
}

/// <summary>
/// An event's line of dialogue, revealed a character at a time into a UI text in unscaled time. The first
/// press of the talk key ("e"), Return, "Fire1" or "Jump" shows the whole text; the next tells the event step
/// that it was read. Showing and hiding the dialogue means activating and deactivating this object.
/// </summary>
public class AnimateText : Component
{
    /// <summary>The event step to tell once the text was read; forgotten after it was told.</summary>
    public IDialogueStep? source;
    /// <summary>Where the text is written; the text on this object when empty.</summary>
    public UiText? textUI;
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    /// <summary>The full text.</summary>
    public string wordComplete = "";
    /// <summary>The text revealed so far.</summary>
    public string showText = "";
    /// <summary>Next character.</summary>
    public int i;

    // The press that started this text (an event step run on the talk key) is not also the first read.
    int startedFrame = -1;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(textUI)) textUI = GetComponent<UiText>();
        begin = true;
    }

    /// <summary>Starts revealing <paramref name="strComplete"/> from its first character.</summary>
    public void StartAnimate(string strComplete)
    {
        if (!EngineObject.IsAlive(textUI)) textUI = GetComponent<UiText>();
        i = 0;
        wordComplete = strComplete ?? "";
        showText = "";
        begin = true;
        wait = 0;
        startedFrame = World.Time.FrameCount;
    }

    /// <summary>
    /// Shows the line: activates this object and reveals <paramref name="text"/>; <paramref name="step"/> is
    /// told once it was read. The entry point of an event's dialogue step.
    /// </summary>
    public void Open(string text, IDialogueStep? step)
    {
        GameObject.SetActive(true);
        source = step;
        StartAnimate(text);
    }

    /// <summary>Hides the line: deactivated, it reads no more keys.</summary>
    public void Close()
    {
        source = null;
        begin = false;
        GameObject.SetActive(false);
    }

    /// <summary>True once the whole text is shown.</summary>
    public bool Complete => !begin;

    protected override void Update()
    {
        if (!EngineObject.IsAlive(textUI)) return;
        var input = World.Input;
        if (World.Time.FrameCount != startedFrame
            && (input.GetButtonDown(GameActions.Interact) || input.GetKeyDown("return") || input.GetButtonDown("Fire1") || input.GetButtonDown("Jump")))
            DoneText();
        if (begin)
        {
            string full = wordComplete ?? "";
            if (wait >= delay)
            {
                if (i < full.Length)
                {
                    i++;
                    showText = full[..i];
                }
                wait = 0;
                if (i >= full.Length) begin = false;
            }
            else wait += World.Time.UnscaledDeltaTime;
        }
        if (!ReferenceEquals(textUI!.text, showText)) textUI.text = showText;
    }

    /// <summary>Shows the whole text at once; when it already is, tells the event step it was read.</summary>
    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete ?? "";
            i = showText.Length;
            begin = false;
            return;
        }
        var step = source;
        source = null;
        if (step is EngineObject gone && !EngineObject.IsAlive(gone)) return;
        step?.FinishDialogue();
    }

    /// <summary>Lets game time run again and stops the reveal after 1.5 s.</summary>
    public void Baga() => StartRoutine(BagaRoutine());

    IEnumerator BagaRoutine()
    {
        World.Time.TimeScale = 1;
        yield return new WaitSeconds(1.5f);
        begin = false;
    }
}
