using Silkfang.Engine;
using Silkfang.Game.Skills;

namespace Silkfang.Game.Story;

/// <summary>
/// The quest window on a canvas: five rows of quest name, description with progress, and a cancel button.
/// The window manager spawns it, tells it who the hero is, shows it and calls <see cref="UpdateQuestDetails"/>;
/// its own close button calls <see cref="CloseMenu"/>.
/// </summary>
public class QuestUiCanvasC : Component, IHeroWindow
{
    public UiText?[] questName = new UiText?[5];
    public UiText?[] questDescription = new UiText?[5];
    public GameObject?[] cancelButton = new GameObject?[5];
    /// <summary>The hero carrying the quest log; set by the window manager.</summary>
    public GameObject? player;
    /// <summary>The object carrying the quest database; the hero's quest log's when empty.</summary>
    public GameObject? database;
    /// <summary>The database found on <see cref="database"/>.</summary>
    public QuestDataC? db;

    bool warned;

    void IHeroWindow.SetHero(GameObject hero) => player = hero;

    void IHeroWindow.OnWindowShown() => UpdateQuestDetails();

    /// <summary>Fills the rows from the hero's quest log: empty rows show the placeholder's name only.</summary>
    public void UpdateQuestDetails()
    {
        if (!EngineObject.IsAlive(player)) return;
        var log = player!.GetComponent<QuestStatC>();
        // Without its own database the window reads the one the hero's log counts by.
        db = QuestDataC.On(database) ?? (log is not null ? QuestDataC.On(log.questDataBase) : null);
        if (db is null || log is null)
        {
            if (!warned) World.Log.Write($"QuestUiCanvasC on \"{Name}\": " + (db is null ? "no quest database" : $"{player.Name} has no quest log"));
            warned = true;
            return;
        }
        var slots = log.questSlot ?? [];
        int rows = questName?.Length ?? 0;
        for (int k = 0; k < rows; k++)
        {
            int id = k < slots.Length ? slots[k] : 0;
            var q = db.Get(id) ?? db.Get(0);
            var nameText = questName![k];
            if (EngineObject.IsAlive(nameText)) nameText!.text = q?.questName ?? "";
            var descText = questDescription is not null && k < questDescription.Length ? questDescription[k] : null;
            bool held = id >= 1;
            if (EngineObject.IsAlive(descText))
            {
                descText!.text = q is null ? "" : QuestStatC.DescriptionLine(q, log.ProgressOf(id));
                descText.GameObject.SetActive(held);
            }
            var cancel = cancelButton is not null && k < cancelButton.Length ? cancelButton[k] : null;
            if (EngineObject.IsAlive(cancel)) cancel!.SetActive(held);
        }
    }

    /// <summary>The cancel button of row (slot) <paramref name="qid"/>: gives the quest up and refills the rows.</summary>
    public void CancelQuest(int qid)
    {
        var log = EngineObject.IsAlive(player) ? player!.GetComponent<QuestStatC>() : null;
        if (log is null) return;
        log.CancelSlot(qid);
        UpdateQuestDetails();
    }

    /// <summary>The close button: game time runs again and the window hides.</summary>
    public void CloseMenu()
    {
        World.Time.TimeScale = 1;
        World.Input.SetPointerFree(false);
        GameObject.SetActive(false);
    }
}
