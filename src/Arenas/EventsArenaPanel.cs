/*
 * Shows the state of the events arena as one block of text. Each OnGui pass folds the watched
 * values into a number, compares it with the stored signature, and calls Describe only when they
 * differ; the cached text is drawn either way. Start finds the hero and the sequences, and both
 * are checked for being alive on later passes because they can be destroyed while the panel
 * remains.
 */
using System.Text;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Story;

namespace Silkfang.Arenas;

/// <summary>
/// The events arena's panel: what the sequences have given the spider (cash, points, bag, quests), the story
/// flags and variable they set, the time scale and freeze flags, and which sequence runs on which step.
/// Rebuilt only when something it shows changes.
/// </summary>
public sealed class EventsArenaPanel : Component
{
    public GameObject? hero;

    readonly StringBuilder sb = new();
    readonly List<EventActivator> sequences = new();
    string text = "";
    /// <summary>
    /// Starts at an extreme value so that the first pass finds a difference and builds the text.
    /// </summary>
    long signature = long.MinValue;
    GuiStyle? style, box;

    protected override void Awake()
    {
        style = GuiStyle.Text(15, new Color(0.95f, 0.95f, 0.9f), TextAnchor.UpperLeft, wordWrap: true);
        box = new GuiStyle(World.Gui.Skin.box);
    }

    /// <summary>
    /// A hero assigned beforehand wins; otherwise the registered player is used. The sequences are
    /// gathered once here, not searched for on every pass.
    /// </summary>
    protected override void Start()
    {
        if (!EngineObject.IsAlive(hero)) hero = StoryGlobals.For(World).registeredPlayer.Alive();
        sequences.AddRange(World.FindObjectsOfType<EventActivator>());
    }

    protected override void OnGui()
    {
        var h = hero.Alive();
        var bag = h?.GetComponent<InventoryC>();
        var status = h?.GetComponent<StatusC>();
        var log = h?.GetComponent<QuestStatC>();
        var g = StoryGlobals.For(World);
        // Missing components count as 0. The flags share one number, a bit each: flags 1 and 3
        // with the world frozen give 1 + 4 + 8 = 13. The time scale enters in hundredths, so 0.5
        // becomes 50.
        long sig = Mix(bag?.cash ?? 0, status?.skillPoint ?? 0, status?.statusPoint ?? 0, g.globalInt[1],
            (g.globalBoolean[1] ? 1 : 0) | (g.globalBoolean[2] ? 2 : 0) | (g.globalBoolean[3] ? 4 : 0)
            | (g.freezeAll ? 8 : 0) | (g.freezeCam ? 16 : 0) | (g.onInteracting ? 32 : 0),
            (int)(World.Time.TimeScale * 100));
        if (bag is not null) foreach (int id in bag.itemSlot) sig = sig * 31 + id;
        if (bag is not null) foreach (int id in bag.equipment) sig = sig * 31 + id;
        if (log is not null) foreach (int id in log.questSlot) sig = sig * 31 + id;
        // The added 1 separates a sequence on step 0, which gives 1, from one that is not running,
        // which gives 0.
        foreach (var a in sequences) sig = sig * 31 + (EngineObject.IsAlive(a) && a.InRun ? a.runEvent + 1 : 0);
        if (sig != signature)
        {
            signature = sig;
            text = Describe(bag, status, log, g);
        }
        var gui = World.Gui;
        gui.ScaleTo(Silkfang.Game.Core.Layout.ReferenceHeight);
        gui.Box(new Rect(gui.Width - 316, 290, 300, 210), "", box);
        gui.Label(new Rect(gui.Width - 306, 296, 284, 200), text, style);
    }

    /// <summary>
    /// Multiplying by 31 before each addition makes position matter: (1, 0) gives 16368 and (0, 1)
    /// gives 16338, so two values trading places still change the result.
    /// </summary>
    static long Mix(params int[] v)
    {
        long s = 17;
        foreach (int x in v) s = s * 31 + x;
        return s;
    }

    /// <summary>
    /// Rebuilds the text in the shared builder, so it must be cleared first. A missing bag or
    /// status prints zeros in the first line, while the bag and quest lines are left out entirely
    /// when their source is missing.
    /// </summary>
    string Describe(InventoryC? bag, StatusC? status, QuestStatC? log, StoryGlobals g)
    {
        sb.Clear();
        sb.Append("Cash ").Append(bag?.cash ?? 0)
          .Append("   skill points ").Append(status?.skillPoint ?? 0)
          .Append("   status points ").Append(status?.statusPoint ?? 0).Append('\n');
        var db = bag?.Data;
        if (bag is not null && db is not null)
        {
            sb.Append("Bag:");
            for (int i = 0; i < bag.itemSlot.Length; i++)
                if (bag.itemSlot[i] != 0) sb.Append(' ').Append(db.ItemName(bag.itemSlot[i])).Append(" x").Append(bag.itemQuantity[i]);
            for (int i = 0; i < bag.equipment.Length; i++)
                if (bag.equipment[i] != 0) sb.Append(", ").Append(db.GearName(bag.equipment[i]));
            sb.Append('\n');
        }
        if (log is not null)
        {
            sb.Append("Quests:");
            var qdb = log.Database;
            // Id 0 marks an empty slot. An id past the end of the database, or a missing database,
            // prints as a number such as #12 instead of failing.
            foreach (int id in log.questSlot)
                if (id != 0) sb.Append(' ').Append(qdb is not null && id < qdb.questData.Length ? qdb.questData[id].questName : "#" + id);
            sb.Append('\n');
        }
        sb.Append("Sign read ").Append(g.globalBoolean[1] ? "yes" : "no")
          .Append("   moth met ").Append(g.globalBoolean[2] ? "yes" : "no")
          .Append("   chest ").Append(g.globalBoolean[3] ? "open" : "shut").Append('\n');
        sb.Append("Lever pulled ").Append(g.globalInt[1]).Append(" times\n");
        sb.Append("Time scale ").Append(World.Time.TimeScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        if (g.freezeAll) sb.Append("   world frozen");
        if (g.freezeCam) sb.Append("   camera held");
        sb.Append('\n');
        // Steps is indexed only for a sequence that is alive and in a run.
        foreach (var a in sequences)
            if (EngineObject.IsAlive(a) && a.InRun)
                sb.Append("Running: ").Append(a.Name).Append(", step ").Append(a.runEvent).Append(' ').Append(a.Steps[a.runEvent].type).Append('\n');
        return sb.ToString();
    }
}
