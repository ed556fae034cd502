using System.Collections;
using System.Text;
using Silkfang.Engine;

namespace Silkfang.Game.Story;

/// <summary>
/// Ambient speech typed into a UI text: the text and its further sections, each word-wrapped to a width and
/// revealed a character at a time in game time, with a message once every section is done.
/// </summary>
public class Typewriter : Component
{
    /// <summary>Other text outputs; kept for scene data, not written.</summary>
    public Component? guiTextComponent;
    public Component? textMesh;
    /// <summary>Characters per line (at least 1).</summary>
    public int textWidth = 60;
    /// <summary>The first section.</summary>
    public string text = "";
    public string[] additionalTextSections = [];
    /// <summary>Game seconds between sections.</summary>
    public float delayBetweenTextSections;
    public bool breakOnWholeWords = true;
    public bool animated = true;
    /// <summary>Reveal speed (at least 1), read anew for every character.</summary>
    public float charactersPerSecond = 20f;
    public bool startAutomatically;
    /// <summary>Receives the completion message; this object when empty.</summary>
    public GameObject? onCompleteTarget;
    public string onCompleteEvent = "";
    public string onCompleteArgs = "";
    public List<string> lines = new();
    public bool animating;
    public bool finished;
    public bool usingGUIText = true;
    /// <summary>The first section followed by the additional ones.</summary>
    public string[] textSections = [];
    /// <summary>Where the text is written.</summary>
    public UiText? LevelIns;

    Routine? writing;
    bool sectionsGathered;

    public bool Completed => finished;
    public bool Active => animating;

    protected override void Start()
    {
        GatherSections();
        if (startAutomatically) Write();
    }

    void GatherSections()
    {
        sectionsGathered = true;
        var sections = new string[1 + (additionalTextSections?.Length ?? 0)];
        sections[0] = text ?? "";
        for (int k = 1; k < sections.Length; k++) sections[k] = additionalTextSections![k - 1] ?? "";
        textSections = sections;
    }

    /// <summary>Starts writing from the first section; a writing still running is stopped first.</summary>
    public void Write()
    {
        if (!sectionsGathered) GatherSections();
        if (writing is not null && !writing.IsDone) writing.Stop();
        writing = StartRoutine(Writing());
    }

    /// <summary>Stops the writing where it is; the text does not count as finished.</summary>
    public void Stop()
    {
        writing?.Stop();
        writing = null;
        animating = false;
    }

    IEnumerator Writing()
    {
        var sections = textSections ?? [];
        for (int k = 0; k < sections.Length; k++)
        {
            if (string.IsNullOrEmpty(sections[k])) continue;
            string formatted = FormatText(sections[k]);
            if (animated)
            {
                animating = true;
                for (int n = 1; n <= formatted.Length && animating; n++)
                {
                    Show(formatted[..n]);
                    yield return new WaitSeconds(1f / MathF.Max(1f, float.IsFinite(charactersPerSecond) ? charactersPerSecond : 1f));
                }
            }
            else
            {
                if (!usingGUIText) World.Log.Write("Writing Down Line");
                Show(formatted);
            }
            yield return new WaitSeconds(delayBetweenTextSections);
        }
        if (!string.IsNullOrEmpty(onCompleteEvent))
        {
            var target = EngineObject.IsAlive(onCompleteTarget) ? onCompleteTarget! : GameObject;
            if (target.HasReceiver(onCompleteEvent)) target.SendMessage(onCompleteEvent, onCompleteArgs);
            else World.Log.Write($"Typewriter on \"{Name}\": nothing on \"{target.Name}\" receives \"{onCompleteEvent}\"");
        }
        finished = true;
    }

    void Show(string s)
    {
        if (EngineObject.IsAlive(LevelIns)) LevelIns!.text = s;
    }

    /// <summary>
    /// Cuts <paramref name="text"/> into lines of at most <see cref="textWidth"/> characters joined by line
    /// breaks: at the last space within each width (the space ends the line) when breaking on whole words,
    /// otherwise at every width.
    /// </summary>
    public string FormatText(string text)
    {
        finished = false;
        lines.Clear();
        text ??= "";
        int width = Math.Max(1, textWidth);
        int at = 0;
        while (at < text.Length)
        {
            int rest = text.Length - at;
            if (!breakOnWholeWords)
            {
                int take = Math.Min(width, rest);
                lines.Add(text.Substring(at, take));
                at += take;
                continue;
            }
            if (rest < width)
            {
                lines.Add(text[at..]);
                break;
            }
            int space = text.LastIndexOf(' ', at + width - 1, width);
            int len = space >= at ? space - at + 1 : width;
            lines.Add(text.Substring(at, len));
            at += len;
        }
        var sb = new StringBuilder(text.Length + lines.Count);
        for (int k = 0; k < lines.Count; k++)
        {
            if (k > 0) sb.Append('\n');
            sb.Append(lines[k]);
        }
        return sb.ToString();
    }
}
