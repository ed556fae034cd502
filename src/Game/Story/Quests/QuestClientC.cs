using System.Collections;
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// A character who offers one quest. Talking to it plays one of four talks by where the hero stands in the
/// quest (offered, running, ready to hand in, cleared); the end of the offer takes the quest, the end of the
/// hand-in pays the rewards and clears it. Works in its own volume with the talk key, or behind a quest chain.
/// Needs a <see cref="DialogueC"/> on the same object.
/// </summary>
public class QuestClientC : Component
{
    public int questId = 1;
    /// <summary>The object carrying the quest database.</summary>
    public GameObject? questData;
    /// <summary>Talk prompt picture.</summary>
    public Texture? button;
    /// <summary>Background of the error box.</summary>
    public Texture? textWindow;
    /// <summary>The hero is in range.</summary>
    public bool enter;
    /// <summary>A talk is open.</summary>
    public bool showGui;
    /// <summary>The error box is shown.</summary>
    public bool showError;
    /// <summary>Page counter, reset whenever a talk ends.</summary>
    public int s;
    public GameObject? player;
    public TextDialogue[] talkText = [new TextDialogue(), new TextDialogue(), new TextDialogue()];
    public TextDialogue[] ongoingQuestText = [new TextDialogue()];
    public TextDialogue[] finishQuestText = [new TextDialogue()];
    public TextDialogue[] alreadyFinishText = [new TextDialogue()];
    public string errorLog = "Quest Full...";
    public GuiStyle? textStyle;
    /// <summary>The hero holds this quest.</summary>
    public bool acceptQuest;
    /// <summary>Watches its own volume; false once a quest chain drives it.</summary>
    public bool trigger = true;
    /// <summary>Kept for scene data; not read.</summary>
    public string showText = "";
    /// <summary>The hero stands in this giver's own volume.</summary>
    public bool thisActive;
    /// <summary>This giver's quest was handed in here.</summary>
    public bool questFinish;
    public string sendMsgWhenTakeQuest = "";
    public string sendMsgWhenQuestComplete = "";

    /// <summary>Caption drawn on the talk prompt picture.</summary>
    public string promptCaption = "[{Interact}]  Talk";
    Silkfang.Game.Front.BoundPrompt? captionShown;

    public const string TakeMessage = "TakeQuest";
    public const string FinishMessage = "FinishQuest";
    /// <summary>How long the error box stays up (game seconds).</summary>
    public const float ErrorSeconds = 1f;

    DialogueC? dialogue;
    bool warnedNoDialogue, warnedNoLog;
    GuiStyle? promptStyle;

    protected override void Awake() => dialogue = GetComponent<DialogueC>();

    /// <summary>The giver's dialogue, or null (logged once).</summary>
    public DialogueC? Dialogue
    {
        get
        {
            if (dialogue is null || dialogue.IsDestroyed) dialogue = GetComponent<DialogueC>();
            if (dialogue is null && !warnedNoDialogue)
            {
                warnedNoDialogue = true;
                World.Log.Write($"QuestClientC on \"{Name}\": no DialogueC on this object; the giver cannot talk");
            }
            return dialogue;
        }
    }

    QuestStatC? Log(GameObject? hero)
    {
        var log = EngineObject.IsAlive(hero) ? hero!.GetComponent<QuestStatC>() : null;
        if (log is null && EngineObject.IsAlive(hero) && !warnedNoLog)
        {
            warnedNoLog = true;
            World.Log.Write($"QuestClientC on \"{Name}\": {hero!.Name} carries no quest log");
        }
        return log;
    }

    // ---------------------------------------------------------------- own volume

    protected override void OnTriggerEnter(Collider other)
    {
        if (!trigger) return;
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        s = 0;
        player = go;
        acceptQuest = Log(go)?.CheckQuestSlot(questId) ?? false;
        enter = true;
        thisActive = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!trigger) return;
        // Only the hero leaving ends the talk state: a beetle or a web shot passing through does not.
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        s = 0;
        enter = false;
        showGui = false;
        World.Input.SetPointerFree(false);
        thisActive = false;
        showError = false;
    }

    protected override void Update()
    {
        if (World.Input.GetButtonDown(GameActions.Interact) && enter && thisActive && !showError) SetDialogue();
    }

    // ---------------------------------------------------------------- talks

    /// <summary>Picks the talk for the quest's state, hands it to the dialogue and turns its first page.</summary>
    public void SetDialogue()
    {
        var d = Dialogue;
        if (d is null) return;
        // A talk does not open under another window or an event: its close would lift their pause.
        if (d.s == 0 && Paused) return;
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        d.player = player;
        d.enter = true;
        var log = Log(player);
        var q = QuestDataC.On(questData)?.Get(questId) ?? log?.Record(questId);
        if (q is null || questId == 0)
        {
            World.Log.Write($"QuestClientC on \"{Name}\": quest {questId} is not in the quest database");
            return;
        }
        int progress = log?.CheckQuestProgress(questId) ?? 0;
        int finish = q.finishProgress;
        int counter = log?.ProgressOf(questId) ?? 0;
        if (counter >= finish + QuestStatC.ClearedMargin)
        {
            d.message = alreadyFinishText;
            d.sendMessageWhenDone = "";
            World.Log.Write("Already Clear");
        }
        else if (!acceptQuest)
        {
            d.message = talkText;
            d.sendMessageWhenDone = TakeMessage;
        }
        else if (progress < finish)
        {
            d.message = ongoingQuestText;
            d.sendMessageWhenDone = "";
        }
        else
        {
            d.message = finishQuestText;
            d.sendMessageWhenDone = FinishMessage;
        }
        d.NextPage();
    }

    /// <summary>End of the offer: the quest is taken, or the error box says the log is full.</summary>
    public void TakeQuest()
    {
        showGui = false;
        StartRoutine(TakeRoutine());
        World.Input.SetPointerFree(false);
        s = 0;
    }

    IEnumerator TakeRoutine()
    {
        var log = Log(player);
        if (log is null) yield break;
        bool full = log.AddQuest(questId);
        if (full)
        {
            showError = true;
            yield return new WaitSeconds(ErrorSeconds);
            showError = false;
            yield break;
        }
        acceptQuest = log.CheckQuestSlot(questId);
        if (!string.IsNullOrEmpty(sendMsgWhenTakeQuest)) GameObject.SendMessage(sendMsgWhenTakeQuest);
    }

    /// <summary>End of the hand-in: the rewards are paid and the quest is cleared in the log.</summary>
    public void FinishQuest()
    {
        showGui = false;
        var log = Log(player);
        var db = QuestDataC.On(questData) ?? log?.Database;
        if (log is not null && db is not null && EngineObject.IsAlive(player))
        {
            db.QuestClear(questId, player!);
            log.Clear(questId);
            World.Log.Write("Clear");
            questFinish = true;
            if (!string.IsNullOrEmpty(sendMsgWhenQuestComplete)) GameObject.SendMessage(sendMsgWhenQuestComplete);
        }
        World.Input.SetPointerFree(false);
        s = 0;
    }

    /// <summary>A quest chain starts a talk with this giver; returns whether its quest was handed in here.</summary>
    public bool ActivateQuest(GameObject p)
    {
        player = p;
        acceptQuest = Log(p)?.CheckQuestSlot(questId) ?? false;
        thisActive = false;
        trigger = false;
        SetDialogue();
        return questFinish;
    }

    /// <summary>Pays the rewards of a held quest that is ready, without clearing it from the log.</summary>
    public void CheckQuestCondition()
    {
        var log = Log(player);
        var db = QuestDataC.On(questData) ?? log?.Database;
        var q = db?.Get(questId);
        if (log is null || q is null || !EngineObject.IsAlive(player)) return;
        if (log.CheckQuestProgress(questId) >= q.finishProgress) db!.QuestClear(questId, player!);
    }

    public void CloseTalk()
    {
        showGui = false;
        World.Input.SetPointerFree(false);
        s = 0;
    }

    // ---------------------------------------------------------------- prompt and error box

    public static Rect PromptRect(int w, int h) => Layout.PromptRow(w, h, 260, 80);
    public static Rect ErrorWindowRect(int h) => new(80, h - 255, 615, 220);
    public static Rect ErrorTextRect(int h) => new(125, h - 220, 500, 200);
    public static Rect ErrorOkRect(int h) => new(590, h - 100, 80, 30);

    bool Paused => GlobalConditionC.WorldHeld(World);

    /// <summary>The talk prompt shows while the hero stands in range and nothing else holds the screen.</summary>
    public bool PromptVisible =>
        EngineObject.IsAlive(player) && enter && !showGui && !showError && thisActive
        && !GlobalConditionC.interacting && !Paused
        // The prompt would sit on top of the open talk window.
        && !(dialogue is not null && dialogue.showGui);

    protected override void OnGui()
    {
        if (!EngineObject.IsAlive(player)) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        int w = (int)gui.Width, h = (int)gui.Height;
        if (PromptVisible && button is not null)
        {
            var r = PromptRect(w, h);
            gui.DrawTexture(r, button);
            if (!string.IsNullOrEmpty(promptCaption))
            {
                promptStyle ??= GuiStyle.Text(22, Color.White, TextAnchor.MiddleCenter);
                gui.Label(r, Silkfang.Game.Front.BoundPrompt.Of(ref captionShown, promptCaption, World.Input), promptStyle);
            }
        }
        if (showError)
        {
            if (textWindow is not null) gui.DrawTexture(ErrorWindowRect(h), textWindow);
            else gui.Box(ErrorWindowRect(h), "");
            gui.Label(ErrorTextRect(h), errorLog, textStyle);
            if (gui.Button(ErrorOkRect(h), "OK")) showError = false;
        }
    }
}
