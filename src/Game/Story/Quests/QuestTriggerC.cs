using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// A quest chain: several quest givers behind one talk point. The hero talks to the current giver through
/// the action button; once that giver's quest is handed in the chain moves on to the next, so one quest opens
/// the next. Entering the volume also skips givers whose quests were cleared elsewhere.
/// </summary>
public class QuestTriggerC : Component
{
    /// <summary>Objects each carrying a <see cref="QuestClientC"/>, in the order their quests open.</summary>
    public GameObject?[] questClients = new GameObject?[2];
    /// <summary>Index of the current giver.</summary>
    public int questStep;
    public bool enter;
    public GameObject? player;
    /// <summary>The current giver's database object.</summary>
    public GameObject? questData;

    bool warned;

    /// <summary>The giver at <paramref name="index"/>, or null (logged once).</summary>
    QuestClientC? Giver(int index)
    {
        var list = questClients ?? [];
        var go = index >= 0 && index < list.Length ? list[index] : null;
        var giver = EngineObject.IsAlive(go) ? go!.GetComponent<QuestClientC>() : null;
        if (giver is null && !warned)
        {
            warned = true;
            World.Log.Write($"QuestTriggerC on \"{Name}\": quest giver {index} is missing or has no QuestClientC");
        }
        return giver;
    }

    int Last => Math.Max(0, (questClients?.Length ?? 0) - 1);

    /// <summary>The giver the chain stands on.</summary>
    public QuestClientC? Current => Giver(questStep);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        player = go;
        CheckQuestSequence();
        var giver = Current;
        if (giver is not null)
        {
            giver.s = 0;
            giver.enter = true;
        }
        enter = true;
        go.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, DialogueC.TalkMessage, DialogueC.TalkCaption);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.Player)) return;
        var giver = Current;
        if (giver is not null)
        {
            giver.s = 0;
            giver.enter = false;
        }
        enter = false;
        go.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
    }

    /// <summary>Moves past every giver whose quest the hero has already cleared (never past the last).</summary>
    public void CheckQuestSequence()
    {
        var log = EngineObject.IsAlive(player) ? player!.GetComponent<QuestStatC>() : null;
        questStep = Math.Clamp(questStep, 0, Last);
        while (true)
        {
            var giver = Current;
            if (giver is null) return;
            questData = giver.questData;
            var q = QuestDataC.On(giver.questData)?.Get(giver.questId) ?? log?.Record(giver.questId);
            int counter = log?.ProgressOf(giver.questId) ?? 0;
            if (q is null || counter < q.finishProgress + QuestStatC.ClearedMargin) return;
            if (questStep >= Last) return;
            questStep++;
        }
    }

    /// <summary>The action button: talk to the current giver; a hand-in through it moves the chain on.</summary>
    public void Talking()
    {
        var giver = Current;
        if (giver is null || !EngineObject.IsAlive(player)) return;
        bool finished = giver.ActivateQuest(player!);
        if (!finished || questStep >= Last) return;
        giver.enter = false;
        questStep++;
        var next = Current;
        if (next is not null)
        {
            next.s = 0;
            next.enter = true;
            questData = next.questData;
        }
        enter = true;
    }
}
