/*
 * Holds a practice target that measures the damage it takes and a panel that shows the player's
 * gear, bag and last bite. The target compares its health with the previous frame's value, and the
 * panel picks the most recently struck target. Update handles the keys and keeps the selection
 * within rows, while OnGui hashes what it watches and rebuilds the cached strings only when the
 * hash changes. Both methods refill the shared rows list, so an index into it holds only until the
 * next CollectRows.
 */
using System.Text;
using Silkfang.Engine;
using Silkfang.Game.Combat;
using Silkfang.Game.Items;
using Silkfang.Game.Core;

namespace Silkfang.Arenas;

/// <summary>
/// A training target: takes every hit (no defence, health far beyond any bite), remembers the last one and
/// fills up again after a moment without hits.
/// </summary>
public sealed class TrainingDummyC : Component
{
    public float refillAfter = 2f;
    /// <summary>Health taken by the last hit, and when it landed (game time).</summary>
    public int lastHit;
    /// <summary>
    /// Negative means not hit yet; Update then skips the refill and LastStruck passes over this
    /// target.
    /// </summary>
    public double lastHitTime = -1;
    public int hits;

    StatusC? status;
    /// <summary>
    /// Health at the end of the previous update, the baseline for spotting a hit.
    /// </summary>
    int seen;

    protected override void Start()
    {
        status = GetComponent<StatusC>();
        if (status is not null) seen = status.health;
    }

    /// <summary>
    /// A fall in health since the last update is taken as one hit: 1000 down to 940 records 60.
    /// Several blows between two updates are therefore counted as one, with their damage summed.
    /// </summary>
    protected override void Update()
    {
        var s = status;
        if (s is null) return;
        double now = World.Time.GameTime;
        if (s.health < seen)
        {
            lastHit = seen - s.health;
            lastHitTime = now;
            hits++;
        }
        // Runs after the hit test, so a new hit first renews lastHitTime and postpones the refill.
        if (lastHitTime >= 0 && now - lastHitTime > refillAfter) s.health = s.totalMaxHealth;
        // Stored after the refill, so the next hit is measured from full health and not from the
        // old, lower value.
        seen = s.health;
    }
}

/// <summary>
/// The items yard's panel: what the spider wears and carries, its totals and cash, the last bite on a target,
/// and what is left of the weapon's ammunition; Tab walks the bag, G uses or wears the chosen entry, T takes the weapon off.
/// </summary>
public sealed class ItemsArenaPanelC : Component
{
    /// <summary>Names of the weapon classes the spider's weapons use.</summary>
    public string[] weaponClasses = ["bare fangs", "fangs", "heavy", "ranged", "venom"];

    /// <summary>
    /// While this is null the panel neither reads keys nor draws. The status and attack components
    /// are optional, and only their own parts are left out.
    /// </summary>
    InventoryC? inv;
    StatusC? stat;
    AttackTriggerC? atk;
    TrainingDummyC[] dummies = [];
    /// <summary>
    /// Index into rows, not a bag slot; the pair stored in that row names the slot.
    /// </summary>
    int selected;
    bool ammoShown;
    int ammoCount;
    int signature = int.MinValue;
    string worn = "", stats = "", last = "", ammoText = "";
    readonly StringBuilder sb = new();
    readonly List<string> bagLines = new();
    // Bag rows, in the order Tab walks them: item slots first, then equipment slots.
    readonly List<(bool gear, int slot)> rows = new();
    /// <summary>
    /// Index into bagLines, which also holds headings, so it can be larger than selected. It is -1
    /// when no line is chosen.
    /// </summary>
    int selectedLine = -1;
    GuiStyle? title, text, chosen, help;

    const string Controls = "Tab: choose   G: use or wear   T: take off the weapon   R: swap weapons   Left click: bite";

    protected override void Awake()
    {
        title = GuiStyle.Text(20, new Color(1f, 0.9f, 0.6f));
        title.fontStyle = FontStyle.Bold;
        text = GuiStyle.Text(17, new Color(0.95f, 0.95f, 0.92f));
        chosen = GuiStyle.Text(17, new Color(1f, 0.85f, 0.3f));
        chosen.fontStyle = FontStyle.Bold;
        help = GuiStyle.Text(16, new Color(0.95f, 0.95f, 0.9f));
    }

    protected override void Start()
    {
        var hero = World.FindWithTag("Player");
        if (hero is null)
        {
            World.Log.Write("Items yard: no \"Player\" in the scene");
            return;
        }
        inv = hero.GetComponent<InventoryC>();
        stat = hero.GetComponent<StatusC>();
        atk = hero.GetComponent<AttackTriggerC>();
        dummies = World.FindObjectsOfType<TrainingDummyC>();
    }


    protected override void Update()
    {
        var bagOf = inv;
        // Keys are ignored while time is stopped, though OnGui goes on drawing.
        if (bagOf is null || World.Time.TimeScale == 0) return;
        var input = World.Input;
        // Rows are gathered afresh before the keys are read, since the bag may have changed since
        // they were last filled.
        CollectRows(bagOf);
        if (input.GetKeyDown("tab") && rows.Count > 0) selected = (selected + 1) % rows.Count;
        // Tab wraps from the last row to the first, but a shrunken bag needs this clamp: with
        // selected at 3 and three rows left it becomes 2, and with none it becomes 0. The lookup
        // under G relies on it.
        if (selected >= rows.Count) selected = Math.Max(0, rows.Count - 1);
        if (input.GetKeyDown("g") && rows.Count > 0)
        {
            var (gear, slot) = rows[selected];
            // Equipment is worn by item id together with its bag slot, whereas an item is used by
            // slot alone.
            if (gear) bagOf.EquipItem(bagOf.equipment[slot], slot);
            else bagOf.UseItem(slot);
        }
        if (input.GetKeyDown("t") && bagOf.weaponEquip != 0) bagOf.UnEquip(bagOf.weaponEquip);
    }

    void CollectRows(InventoryC bagOf)
    {
        rows.Clear();
        for (int i = 0; i < bagOf.itemSlot.Length; i++) if (bagOf.itemSlot[i] != 0) rows.Add((false, i));
        for (int i = 0; i < bagOf.equipment.Length; i++) if (bagOf.equipment[i] != 0) rows.Add((true, i));
    }

    /// <summary>
    /// Returns the living target with the latest hit, or null if none has been hit. On equal times
    /// the earlier one in the array stays.
    /// </summary>
    TrainingDummyC? LastStruck()
    {
        TrainingDummyC? best = null;
        foreach (var d in dummies)
            if (EngineObject.IsAlive(d) && d.lastHitTime >= 0 && (best is null || d.lastHitTime > best.lastHitTime)) best = d;
        return best;
    }

    /// <summary>
    /// Sums up bag, gear, totals, selection and ammunition in one hash. HashCode is seeded per
    /// process, so the result may be compared only within a run and must not be saved. A target's
    /// hit count is included so that a second bite with equal damage still registers; -1 stands for
    /// no target.
    /// </summary>
    int Signature(InventoryC b, TrainingDummyC? struck)
    {
        var h = new HashCode();
        foreach (int x in b.itemSlot) h.Add(x);
        foreach (int x in b.itemQuantity) h.Add(x);
        foreach (int x in b.equipment) h.Add(x);
        h.Add(b.weaponEquip); h.Add(b.subWeaponEquip); h.Add(b.armorEquip); h.Add(b.hatEquip);
        h.Add(b.glovesEquip); h.Add(b.bootsEquip); h.Add(b.accessoryEquip); h.Add(b.cash);
        if (stat is not null)
        {
            h.Add(stat.health); h.Add(stat.totalMaxHealth); h.Add(stat.mana); h.Add(stat.totalMaxMana);
            h.Add(stat.addAtk); h.Add(stat.addDef); h.Add(stat.addMatk); h.Add(stat.poison);
        }
        h.Add(struck?.hits ?? -1); h.Add(selected); h.Add(ammoShown); h.Add(ammoCount);
        return h.ToHashCode();
    }

    /// <summary>
    /// Turns the current state into the strings OnGui draws. It reads rows, ammoShown and
    /// ammoCount, so the caller must refresh those first.
    /// </summary>
    void Rebuild(InventoryC b, ItemDataC db, TrainingDummyC? struck)
    {
        sb.Clear();
        Line("Weapon", b.weaponEquip, db, withClass: true);
        Line("Reserve", b.subWeaponEquip, db, withClass: true);
        Line("Armour", b.armorEquip, db);
        Line("Head", b.hatEquip, db);
        Line("Gloves", b.glovesEquip, db);
        Line("Boots", b.bootsEquip, db);
        Line("Charm", b.accessoryEquip, db);
        worn = sb.ToString();

        sb.Clear();
        if (stat is not null)
        {
            sb.Append("ATK ").Append(stat.addAtk).Append("   DEF ").Append(stat.def + stat.addDef)
              .Append("   MATK ").Append(stat.addMatk).Append("   MDEF ").Append(stat.mdef + stat.addMdef).Append('\n');
            sb.Append("Health ").Append(stat.health).Append(" / ").Append(stat.totalMaxHealth)
              .Append("   Mana ").Append(stat.mana).Append(" / ").Append(stat.totalMaxMana);
            if (stat.poison) sb.Append("   POISONED");
            sb.Append('\n');
        }
        sb.Append("Cash ").Append(b.cash);
        stats = sb.ToString();

        last = struck is null ? "Last bite: bite a target" : "Last bite: " + struck.lastHit + " damage";
        ammoText = ammoShown && atk is not null ? atk.requireItemName + " left: " + ammoCount : "";

        bagLines.Clear();
        // Stays -1 if selected lies past the rows, as it can just after the last entry is used up,
        // until the next Update clamps it.
        selectedLine = -1;
        bool header = false;
        for (int r = 0; r < rows.Count; r++)
        {
            var (gear, slot) = rows[r];
            if (r == 0 && !gear) bagLines.Add("Items");
            // The heading goes in before the first equipment row. Rows list items first, so one
            // flag is enough; a bag with two items and one piece of gear gives five lines.
            if (gear && !header)
            {
                bagLines.Add("Equipment");
                header = true;
            }
            // Taken before the entry is added, so the count equals the index that entry is about
            // to get.
            if (r == selected) selectedLine = bagLines.Count;
            string mark = r == selected ? "> " : "   ";
            bagLines.Add(gear ? mark + db.GearName(b.equipment[slot])
                : mark + db.ItemName(b.itemSlot[slot]) + "  x" + b.itemQuantity[slot]);
        }
        if (rows.Count == 0) bagLines.Add("(empty: pick things up)");
    }

    /// <summary>
    /// Appends one gear slot to the shared builder, such as "Weapon: NAME (fangs)  ATK +5" for
    /// weapon type 1. Id 0 or an unknown id prints a dash, and bonuses of zero are left out.
    /// </summary>
    void Line(string slot, int id, ItemDataC db, bool withClass = false)
    {
        sb.Append(slot).Append(": ");
        var r = db.Gear(id);
        if (id == 0 || r is null) { sb.Append("-\n"); return; }
        sb.Append(r.itemName);
        if (withClass)
        {
            var classes = weaponClasses;
            // A type outside the list of names prints no class instead of failing.
            if (r.weaponType >= 0 && classes is not null && r.weaponType < classes.Length) sb.Append(" (").Append(classes[r.weaponType]).Append(')');
        }
        if (r.attack != 0) sb.Append("  ATK +").Append(r.attack);
        if (r.magicAttack != 0) sb.Append("  MATK +").Append(r.magicAttack);
        if (r.defense != 0) sb.Append("  DEF +").Append(r.defense);
        if (r.hpBonus != 0) sb.Append("  HP +").Append(r.hpBonus);
        sb.Append('\n');
    }

    protected override void OnGui()
    {
        var b = inv;
        var db = b?.Data;
        if (b is null || db is null) return;
        var struck = LastStruck();
        // The worn weapon's ammunition, as the HUD counter shows it.
        int need = atk is null ? 0 : atk.requireItemId;
        // Both ammunition fields must be set before Signature and Rebuild, which read them. An id
        // below 1 means the weapon needs none, and the counter is hidden.
        ammoShown = need >= 1;
        ammoCount = ammoShown ? b.CountOf(need) : 0;
        int sig = Signature(b, struck);
        if (sig != signature)
        {
            signature = sig;
            // Rows must match the bag as it is now, because a key press in Update may have changed
            // it after they were collected.
            CollectRows(b);
            Rebuild(b, db, struck);
        }

        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        float w = gui.Width, h = gui.Height;
        gui.Box(new Rect(12, 12, 430, 300), "");
        gui.Label(new Rect(24, 18, 400, 28), "Worn", title);
        gui.Label(new Rect(24, 48, 410, 190), worn, text);
        gui.Label(new Rect(24, 212, 410, 70), stats, text);
        gui.Label(new Rect(24, 276, 410, 26), last, chosen);
        if (ammoText.Length > 0)
        {
            gui.Box(new Rect(12, 318, 300, 36), "");
            gui.Label(new Rect(24, 324, 290, 26), ammoText, chosen);
        }

        // The bag sits under the minimap in the top right corner.
        float bx = w - 352, by = MathF.Round(h * 0.4f);
        const float row = 21f;
        // The box grows with the list: five lines give 48 + 5 * 21 = 153. Its width of 340 at w -
        // 352 leaves a margin of 12.
        gui.Box(new Rect(bx, by, 340, 48 + bagLines.Count * row), "");
        gui.Label(new Rect(bx + 12, by + 6, 320, 28), "Bag", title);
        for (int i = 0; i < bagLines.Count; i++)
        {
            // Headings are told apart by their exact text. Entries carry a marker or spaces in
            // front, so an item that happens to be named "Items" is not drawn as a heading.
            bool head = bagLines[i] is "Items" or "Equipment";
            gui.Label(new Rect(bx + 12, by + 36 + i * row, 320, row + 2), bagLines[i], i == selectedLine ? chosen : head ? title : text);
        }

        gui.Box(new Rect(12, h - 44, w - 24, 34), "");
        gui.Label(new Rect(24, h - 38, w - 48, 26), Controls, help);
    }
}
