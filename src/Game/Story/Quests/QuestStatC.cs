using System.Globalization;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Persistence;
using Silkfang.Game.Skills;
using Silkfang.Game.Core;

namespace Silkfang.Game.Story;

/// <summary>
/// The hero's quest log: five slots holding the ids of the quests taken, and one progress counter per quest
/// id. A counter counts from 1 while its quest is held, reads as ready at the quest's finish count, and is
/// raised by 10 on hand-in (at least finish + 9 reads as cleared). The key "q" opens the log's own window
/// when <see cref="useLegacyUi"/> is set.
/// </summary>
public class QuestStatC : Component, IImmediateWindow, IQuestLog
{
    /// <summary>The object carrying the quest database.</summary>
    public GameObject? questDataBase;
    /// <summary>Progress counter per quest id.</summary>
    public int[] questProgress = new int[20];
    /// <summary>Quest ids held; 0 is an empty slot.</summary>
    public int[] questSlot = new int[5];
    /// <summary>The log's own window is open.</summary>
    public bool menu;
    /// <summary>The key "q" opens the log's own window (otherwise the window manager's quest window serves).</summary>
    public bool useLegacyUi;

    /// <summary>A cleared quest's counter is at least its finish count plus this.</summary>
    public const int ClearedMargin = 9;
    /// <summary>What a hand-in adds to the counter.</summary>
    public const int HandInRaise = 10;


    bool warnedNoDatabase;

    /// <summary>The quest database, or null (logged once).</summary>
    public QuestDataC? Database
    {
        get
        {
            var db = QuestDataC.On(questDataBase);
            if (db is null && !warnedNoDatabase)
            {
                warnedNoDatabase = true;
                World.Log.Write($"QuestStatC on \"{Name}\": no quest database; quests cannot be taken or counted");
            }
            return db;
        }
    }

    /// <summary>The record of a quest id, or null.</summary>
    public QuestDataC.Quest? Record(int id) => Database?.Get(id);

    protected override void Awake()
    {
        questSlot ??= new int[5];
        questProgress ??= [];
        if (QuestDataC.On(questDataBase) is not null) FitToDatabase();
        World.Services.Slot<IQuestLog>().TryProvide(this);
        // The hero's carry-over record (written by its status) holds the two arrays of the log.
        CombatEvents.Of(World).SavingCarryOver.Add(OnSavingCarryOver);
    }

    protected override void OnDestroy() => CombatEvents.Of(World).SavingCarryOver.Remove(OnSavingCarryOver);

    void OnSavingCarryOver(StatusC hero, IKeyValueStore store)
    {
        if (hero.GameObject == GameObject) WriteCarryOver(store);
    }

    protected override void Start() => FitToDatabase();

    /// <summary>
    /// Makes the progress counters cover every quest id of the database. The array only grows and keeps what
    /// it holds (a save loaded earlier, or one made with a smaller database). Run after loading the log too.
    /// </summary>
    public void FitToDatabase()
    {
        questProgress ??= [];
        questSlot ??= new int[5];
        var db = Database;
        if (db is null || questProgress.Length >= db.Count) return;
        var grown = new int[db.Count];
        Array.Copy(questProgress, grown, questProgress.Length);
        questProgress = grown;
    }

    /// <summary>The counter of a quest id; 0 for ids outside the counters.</summary>
    public int ProgressOf(int id) => questProgress is not null && id >= 0 && id < questProgress.Length ? questProgress[id] : 0;

    void SetProgress(int id, int value)
    {
        if (id < 0) return;
        if (questProgress is null || id >= questProgress.Length)
        {
            var grown = new int[Math.Max(id + 1, Database?.Count ?? 0)];
            if (questProgress is not null) Array.Copy(questProgress, grown, questProgress.Length);
            questProgress = grown;
        }
        questProgress[id] = value;
    }

    /// <summary>True when the quest's counter reads as cleared (handed in).</summary>
    public bool IsCleared(int id)
    {
        var q = Record(id);
        return q is not null && id != 0 && ProgressOf(id) >= q.finishProgress + ClearedMargin;
    }

    // ---------------------------------------------------------------- the log

    /// <summary>
    /// Takes quest <paramref name="id"/> into the first empty slot. True only when the log is full and the quest
    /// was not added; false when it was added, was already held, or is no quest of the database (logged).
    /// </summary>
    public bool AddQuest(int id)
    {
        var db = Database;
        if (db is null) return false;
        if (!db.IsQuestId(id))
        {
            World.Log.Write($"Quest {id} is not in the quest database (1 to {db.Count - 1}); not taken");
            return false;
        }
        for (int k = 0; k < questSlot.Length; k++)
        {
            if (questSlot[k] == id)
            {
                World.Log.Write("You Already Accept this Quest");
                return false;
            }
            if (questSlot[k] == 0)
            {
                questSlot[k] = id;
                return false;
            }
        }
        World.Log.Write("Full");
        return true;
    }

    /// <summary>True when <paramref name="id"/> is not 0 and some slot holds it.</summary>
    public bool CheckQuestSlot(int id)
    {
        if (id == 0 || questSlot is null) return false;
        foreach (int held in questSlot) if (held == id) return true;
        return false;
    }

    /// <summary>The progress of a held quest; 0 when the id is 0 or not held.</summary>
    public int CheckQuestProgress(int id) => CheckQuestSlot(id) ? ProgressOf(id) : 0;

    /// <summary>Counts one step of a held quest, never past its finish count; true when it counted.</summary>
    public bool Progress(int id)
    {
        if (id == 0 || questSlot is null) return false;
        bool counted = false;
        for (int k = 0; k < questSlot.Length; k++)
        {
            if (questSlot[k] != id) continue;
            var q = Record(id);
            if (q is not null && ProgressOf(id) < q.finishProgress)
            {
                SetProgress(id, ProgressOf(id) + 1);
                counted = true;
            }
            World.Log.Write(SlotLine(k));
        }
        return counted;
    }

    /// <summary>Marks a held quest cleared (its counter raised by 10) and frees its slot.</summary>
    public void Clear(int id)
    {
        if (id == 0 || questSlot is null) return;
        for (int k = 0; k < questSlot.Length; k++)
        {
            if (questSlot[k] != id) continue;
            SetProgress(id, ProgressOf(id) + HandInRaise);
            questSlot[k] = 0;
            SortQuest();
            World.Log.Write(SlotLine(k));
        }
    }

    GameObject IQuestLog.Hero => GameObject;

    /// <summary>
    /// Hands in a held quest that has reached its finish count: the database pays its rewards to this hero
    /// and the log clears it. False (nothing changes) when it is not held or not ready.
    /// </summary>
    public bool HandIn(int id)
    {
        var db = Database;
        var q = db?.Get(id);
        if (db is null || q is null || !CheckQuestSlot(id) || CheckQuestProgress(id) < q.finishProgress) return false;
        db.QuestClear(id, GameObject);
        Clear(id);
        return true;
    }

    static readonly string[] slotLines = Enumerable.Range(0, 8).Select(k => "Quest Slot =" + k.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The log line naming a slot the log touched.</summary>
    static string SlotLine(int k) => k < slotLines.Length ? slotLines[k] : "Quest Slot =" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gives up the quest in slot <paramref name="slot"/>: its counter goes back to 0 and the slots close up.</summary>
    public void CancelSlot(int slot)
    {
        if (questSlot is null || slot < 0 || slot >= questSlot.Length) return;
        int id = questSlot[slot];
        if (id > 0) SetProgress(id, 0);
        questSlot[slot] = 0;
        SortQuest();
    }

    /// <summary>Moves the held ids up over empty slots, keeping their order.</summary>
    public void SortQuest()
    {
        if (questSlot is null) return;
        for (int k = 0; k < questSlot.Length; k++)
        {
            if (questSlot[k] >= 1) continue;
            for (int j = k + 1; j < questSlot.Length; j++)
            {
                if (questSlot[j] < 1) continue;
                questSlot[k] = questSlot[j];
                questSlot[j] = 0;
                break;
            }
        }
    }

    /// <summary>"description (progress / finish)", the line a quest window shows under a held quest's name.</summary>
    public static string DescriptionLine(QuestDataC.Quest q, int progress) =>
        (q.description ?? "") + " (" + progress.ToString(CultureInfo.InvariantCulture) + " / " + q.finishProgress.ToString(CultureInfo.InvariantCulture) + ")";

    // ---------------------------------------------------------------- the log's own window

    HeroWindowKind IImmediateWindow.Kind => HeroWindowKind.Quest;

    /// <summary>While set, the window manager leaves the key "q" to this window.</summary>
    bool IImmediateWindow.InUse => useLegacyUi;
    bool IImmediateWindow.IsOpen => menu;

    protected override void Update()
    {
        if (useLegacyUi && World.Input.GetButtonDown(GameActions.QuestWindow)) OnOffMenu();
    }

    /// <summary>Opens the window (only while game time runs; it stops it) or closes it (game time runs again).</summary>
    public void OnOffMenu()
    {
        if (!menu)
        {
            if (World.Time.TimeScale == 0) return;
            menu = true;
            World.Time.TimeScale = 0;
            World.Input.SetPointerFree(true);
            return;
        }
        menu = false;
        World.Time.TimeScale = 1;
        World.Input.SetPointerFree(false);
    }

    public static readonly Rect WindowRect = new(260, 140, 280, 385);
    public static readonly Rect CloseRect = new(490, 142, 30, 30);
    // The row's texts end short of its Cancel button (and of the window's edge), so none runs under it.
    public static Rect NameRect(int k) => new(275, 185 + 60 * k, 170, 24);
    public static Rect DescriptionRect(int k) => new(275, 208 + 60 * k, 170, 36);
    public static Rect CancelRect(int k) => new(450, 195 + 60 * k, 64, 32);

    // The arrow keys and the pad walk the window's buttons; Escape or B goes back.
    readonly GuiKeyWalk keys = new();

    // Row texts, rebuilt only when what they show changes.
    readonly string[] rowText = new string[5];
    readonly (int id, int progress, int finish, string? description)[] rowKey = new (int, int, int, string?)[5];

    protected override void OnGui()
    {
        if (!menu) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        gui.Box(WindowRect, "Quest Log");
        keys.Begin(World);
        if (keys.Button(gui, CloseRect, "X") || keys.Back)
        {
            OnOffMenu();
            return;
        }
        var db = Database;
        if (db is null) return;
        int cancel = -1;
        int rows = Math.Min(5, questSlot.Length);
        for (int k = 0; k < rows; k++)
        {
            int id = questSlot[k];
            if (id <= 0) continue;
            var q = db.Get(id);
            if (q is null) continue;
            gui.Label(NameRect(k), q.questName ?? "");
            gui.Label(DescriptionRect(k), RowText(k, id, q));
            if (keys.Button(gui, CancelRect(k), "Cancel")) cancel = k;
        }
        // Cancelled after the rows are drawn: the slots close up, which must not shift rows mid-pass.
        if (cancel >= 0) CancelSlot(cancel);
    }

    string RowText(int k, int id, QuestDataC.Quest q)
    {
        var key = (id, ProgressOf(id), q.finishProgress, q.description);
        if (rowText[k] is null || rowKey[k] != key)
        {
            rowKey[k] = key;
            rowText[k] = DescriptionLine(q, key.Item2);
        }
        return rowText[k];
    }

    // ---------------------------------------------------------------- carry-over record

    /// <summary>Writes the two arrays with their sizes under the carry-over keys.</summary>
    public void WriteCarryOver(IKeyValueStore store) => HeroRecord.WriteQuests(store, RecordKeys.CarryOver, this);
}
