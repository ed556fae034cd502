using System.Collections;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>One page of a character's talk: four lines.</summary>
public sealed class TextDialogue
{
    public string textLine1 = "";
    public string textLine2 = "";
    public string textLine3 = "";
    public string textLine4 = "";

    public TextDialogue() { }

    public TextDialogue(string l1, string l2 = "", string l3 = "", string l4 = "")
    {
        textLine1 = l1 ?? "";
        textLine2 = l2 ?? "";
        textLine3 = l3 ?? "";
        textLine4 = l4 ?? "";
    }
}

/// <summary>
/// A character who talks: pages of four lines in a window at the bottom of the screen, each revealed a
/// character at a time in unscaled time while the game is paused. The hero and the character turn toward
/// each other, and when the last page is dismissed the end message goes to this object (a quest giver
/// takes or finishes its quest on it).
/// </summary>
public class DialogueC : Component
{
    public TextDialogue[] message = [new TextDialogue()];
    /// <summary>The model that turns toward the hero; this object when empty.</summary>
    public Transform? mainModel;
    public Texture? textWindow;
    /// <summary>The hero is in range.</summary>
    public bool enter;
    /// <summary>The window is shown.</summary>
    public bool showGui;
    /// <summary>Number of the page shown, from 1; 0 while not talking.</summary>
    public int s;
    public GameObject? player;
    /// <summary>The last page was dismissed.</summary>
    public bool talkFinish;
    public string sendMessageWhenDone = "";
    public GuiStyle? textStyle;
    /// <summary>The four lines as revealed so far.</summary>
    public string[] str = ["", "", "", ""];
    /// <summary>Line being revealed (0..3).</summary>
    public int line;
    /// <summary>Unscaled seconds since the last character.</summary>
    public float wait;
    /// <summary>Unscaled seconds per character.</summary>
    public float delay = 0.05f;
    /// <summary>A page is being revealed.</summary>
    public bool begin;
    /// <summary>Next character of the current line.</summary>
    public int i;
    /// <summary>The full lines of the page.</summary>
    public string[] wordComplete = ["", "", "", ""];
    /// <summary>Pause by stopping game time; otherwise by the world's freeze flag.</summary>
    public bool freezeTime = true;
    public bool lookAtNpc;
    public bool npcLookPlayer;
    /// <summary>The turning toward each other is in progress.</summary>
    public bool rot;
    /// <summary>Kept for scene data; not read.</summary>
    public bool activateSelf = true;

    public const string TalkMessage = "Talking";
    public const string TalkCaption = "Talk";

    // Which pause this talk set, so closing it lifts only that one.
    bool pausedTime, pausedWorld, freedPointer;
    bool warnedNoWindow;

    /// <summary>Turning speed of the hero and the character toward each other.</summary>
    const float TurnRate = 8f;

    static bool Alive(EngineObject? o) => EngineObject.IsAlive(o);

    GameObject? Hero => player.Alive();

    int PageCount => message?.Length ?? 0;

    // ---------------------------------------------------------------- range

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        s = 0;
        talkFinish = false;
        player = go;
        enter = true;
        // A quest giver watching this same volume turns the pages on the talk key itself; a second path
        // through the hero's action button would turn two pages per press.
        if (GivenByOwnVolume) return;
        go.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, TalkMessage, TalkCaption);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        bool talking = s > 0 || showGui;
        s = 0;
        enter = false;
        go.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        // Only a talk this character opened is closed here: an event that carries the hero out of range
        // keeps its own pause.
        if (talking) CloseTalk();
    }

    bool GivenByOwnVolume
    {
        get
        {
            var giver = GetComponent<QuestClientC>();
            return giver is not null && giver.trigger;
        }
    }

    // ---------------------------------------------------------------- pages

    /// <summary>The hero's action button: opens the talk (not while the game is paused or frozen) or turns a page.</summary>
    public void Talking()
    {
        if (!Alive(player)) player = GlobalConditionC.mainPlayer;
        if (s == 0 && Alive(player) && GlobalConditionC.WorldHeld(World)) return;
        NextPage();
    }

    /// <summary>
    /// Completes the page being revealed, or shows the next page, or after the last page closes the talk and
    /// sends the end message. Does nothing out of range or while an event holds the interaction.
    /// </summary>
    public void NextPage()
    {
        if (!enter || StoryGlobals.For(World).onInteracting) return;
        if (s == 0 && Alive(player)) StartRoutine(ForceRotation());
        if (begin)
        {
            for (int k = 0; k < 4; k++) str[k] = wordComplete[k];
            begin = false;
            return;
        }
        s++;
        if (s <= PageCount)
        {
            if (freezeTime)
            {
                World.Time.TimeScale = 0;
                pausedTime = true;
            }
            else
            {
                GlobalConditionC.freezeAll = true;
                pausedWorld = true;
            }
            talkFinish = false;
            World.Input.SetPointerFree(true);
            freedPointer = true;
            showGui = true;
            var page = message[s - 1] ?? new TextDialogue();
            AnimateText(page.textLine1, page.textLine2, page.textLine3, page.textLine4);
            return;
        }
        showGui = false;
        talkFinish = true;
        CloseTalk();
        if (!string.IsNullOrEmpty(sendMessageWhenDone)) GameObject.SendMessage(sendMessageWhenDone);
    }

    /// <summary>Closes the window and lifts the pause this talk set.</summary>
    public void CloseTalk()
    {
        showGui = false;
        begin = false;
        if (pausedTime) World.Time.TimeScale = 1;
        if (pausedWorld) GlobalConditionC.freezeAll = false;
        if (freedPointer) World.Input.SetPointerFree(false);
        pausedTime = pausedWorld = freedPointer = false;
        s = 0;
    }

    /// <summary>Starts revealing four lines from the first character.</summary>
    public void AnimateText(string l1, string l2, string l3, string l4)
    {
        wordComplete[0] = l1 ?? "";
        wordComplete[1] = l2 ?? "";
        wordComplete[2] = l3 ?? "";
        wordComplete[3] = l4 ?? "";
        for (int k = 0; k < 4; k++) str[k] = "";
        line = 0;
        i = 0;
        begin = true;
    }

    /// <summary>True while the page shown is complete (every line revealed).</summary>
    public bool PageComplete => showGui && !begin;

    protected override void Update()
    {
        // Enter presses the window's Next as the talk key does (the opening's talk taught it); when the talk key
        // is Enter itself, that press has already turned its page.
        var input = World.Input;
        if (showGui && s > 0 && input.GetKeyDown("return") && !input.GetButtonDown(GameActions.Interact)) NextPage();
        if (begin) Reveal();
        if (rot) Turn(World.Time.UnscaledDeltaTime * TurnRate);
    }

    // One character per tick, a tick when the wait reaches the delay; an empty line costs one tick.
    void Reveal()
    {
        if (wait >= delay)
        {
            string full = wordComplete[line] ?? "";
            if (i < full.Length)
            {
                str[line] = full[..(i + 1)];
                i++;
            }
            wait = 0;
            if (i >= full.Length)
            {
                if (line < 3)
                {
                    line++;
                    i = 0;
                }
                else begin = false;
            }
        }
        else wait += World.Time.UnscaledDeltaTime;
    }

    // ---------------------------------------------------------------- window

    public static Rect WindowRect(int w, int h) => new(w / 2 - 308, h - 255, 615, 220);
    public static Rect LineRect(int w, int h, int k) => new(w / 2 - 263, h - 220 + 30 * k, 500, 200);
    public static Rect NextRect(int w, int h) => new(w / 2 + 160, h - 100, 100, 30);

    protected override void OnGui()
    {
        if (!Alive(player) || !showGui || s > PageCount) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        int w = (int)gui.Width, h = (int)gui.Height;
        if (textWindow is not null) gui.DrawTexture(WindowRect(w, h), textWindow);
        else
        {
            if (!warnedNoWindow) World.Log.Write($"DialogueC on \"{Name}\": no window picture; a plain box stands in");
            warnedNoWindow = true;
            gui.Box(WindowRect(w, h), "");
        }
        for (int k = 0; k < 4; k++) gui.Label(LineRect(w, h, k), str[k], textStyle);
        if (gui.Button(NextRect(w, h), "Next")) NextPage();
    }

    // ---------------------------------------------------------------- facing

    /// <summary>The hero and the character turn toward each other, then settle facing.</summary>
    public IEnumerator ForceRotation()
    {
        rot = true;
        // Scaled time: with the game paused this only ends once the window has closed.
        yield return new WaitSeconds(freezeTime ? 0.1f : 1f);
        if (lookAtNpc) LookAtMe();
        if (npcLookPlayer) LookPlayer();
        rot = false;
    }

    Transform Model => Alive(mainModel) ? mainModel! : Transform;

    /// <summary>The hero turns to face the character, keeping its own height.</summary>
    public void LookAtMe()
    {
        var hero = Hero;
        if (hero is null) return;
        var root = hero.Transform.Root;
        if (Facing(root.Position, Model.Position) is { } q) root.Rotation = q;
    }

    /// <summary>The character turns to face the hero, keeping its own height.</summary>
    public void LookPlayer()
    {
        var hero = Hero;
        if (hero is null) return;
        var model = Model;
        if (Facing(model.Position, hero.Transform.Position) is { } q) model.Rotation = q;
    }

    void Turn(float t)
    {
        var hero = Hero;
        if (hero is null) return;
        var model = Model;
        if (lookAtNpc)
        {
            var root = hero.Transform.Root;
            if (Facing(root.Position, model.Position) is { } q) root.Rotation = MathX.Slerp(root.Rotation, q, t);
        }
        if (npcLookPlayer && Facing(model.Position, hero.Transform.Position) is { } m)
            model.Rotation = MathX.Slerp(model.Rotation, m, t);
    }

    /// <summary>The rotation at <paramref name="from"/> that faces <paramref name="to"/> taken at the same height; none when they stand on one spot.</summary>
    static Quaternion? Facing(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        if (d.LengthSquared() < 1e-8f) return null;
        return MathX.LookRotation(d, MathX.Up);
    }
}
