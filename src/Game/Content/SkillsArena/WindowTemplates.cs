/*
 * Builds the hero's windows in code as template objects: the HUD, the status panel, the quest
 * window and the skill tree. Each public builder starts from Root, lays out boxes, texts and
 * buttons with the UiKit helpers, and hands the widgets to a controller component on the root by
 * filling its fields. Buttons call the controller through UiAction with a method name and, where
 * needed, an index, so a position in an array here is the identity the controller receives.
 * Children made later draw over earlier ones, so the order of creation is part of the layout.
 * Parts that depend on the state of play start hidden or empty.
 */
using System.Globalization;
using System.Numerics;
using Silkfang.Engine;
using Silkfang.Game.Hud;
using Silkfang.Game.Level;
using Silkfang.Game.Skills;
using static Silkfang.Game.Content.UiKit;

namespace Silkfang.Game.Content;

/// <summary>
/// The hero's retained windows as templates for the window manager: the HUD (bars, level, shortcut bar with
/// cool-downs, ammunition), the status panel and the skill tree. Sized to read at 1280 x 720 and larger;
/// each window can be walked with the keys or a pad like the menu.
/// </summary>
public static class WindowTemplates
{
    static readonly Color Gold = new(1f, 0.85f, 0.45f);
    static readonly Color Faint = new(0.75f, 0.78f, 0.85f);
    static readonly Color Health = new(0.85f, 0.2f, 0.2f), Mana = new(0.25f, 0.45f, 0.95f), Exp = new(0.95f, 0.8f, 0.25f);

    /// <summary>
    /// Makes a template whose canvas fills the screen. The HUD passes 10 and the three windows pass
    /// 20, so an open window sorts in front of the bars.
    /// </summary>
    static GameObject Root(World world, string name, int order)
    {
        var t = world.CreateTemplate(name);
        t.AddComponent<Canvas>().sortingOrder = order;
        t.AddComponent<UiRect>().Stretch();
        return t;
    }

    // ------------------------------------------------------------------ HUD

    public static GameObject Hud(World world)
    {
        var root = Root(world, "HeroHudCanvas", 10);
        // The controller sits on the root, and the widgets made below are stored in its fields; a
        // widget that is drawn but not assigned would never change.
        var bars = root.AddComponent<HealthBarCanvasC>();

        // The columns add up inside the 400 x 112 panel: the badge spans 10 to 84, the captions
        // start at 94, and the bars run from 130 to 386.
        var panel = Box(root, "BarsPanel", TopLeft, new Vector2(16, 16), new Vector2(400, 112), new Color(0.05f, 0.06f, 0.09f, 0.72f)).GameObject;
        var badge = Box(panel, "LevelBadge", TopLeft, new Vector2(10, 10), new Vector2(74, 92), new Color(0.18f, 0.14f, 0.26f, 0.95f)).GameObject;
        Text(badge, "LvCaption", "LEVEL", TopCentre, new Vector2(0, 6), new Vector2(70, 20), fontSize: 14).color = Faint;
        bars.lvText = Text(badge, "LvText", "1", TopCentre, new Vector2(0, 28), new Vector2(70, 56), fontSize: 40, style: FontStyle.Bold);
        bars.lvText.color = Gold;

        Text(panel, "HpCaption", "HP", TopLeft, new Vector2(94, 10), new Vector2(36, 26), fontSize: 16, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        bars.hpBar = Bar(panel, "HpBar", TopLeft, new Vector2(130, 10), new Vector2(256, 26), Health);
        // The figures are a child of the bar and the same 256 x 26, so they stay centred on it if
        // the bar is moved.
        bars.hpText = Text(bars.hpBar.GameObject, "HpText", "", Centre, Vector2.Zero, new Vector2(256, 26), fontSize: 17, style: FontStyle.Bold);
        Text(panel, "MpCaption", "MP", TopLeft, new Vector2(94, 44), new Vector2(36, 26), fontSize: 16, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        bars.mpBar = Bar(panel, "MpBar", TopLeft, new Vector2(130, 44), new Vector2(256, 26), Mana);
        bars.mpText = Text(bars.mpBar.GameObject, "MpText", "", Centre, Vector2.Zero, new Vector2(256, 26), fontSize: 17, style: FontStyle.Bold);
        Text(panel, "ExpCaption", "EXP", TopLeft, new Vector2(94, 78), new Vector2(36, 20), fontSize: 13, align: TextAnchor.MiddleLeft);
        bars.expBar = Bar(panel, "ExpBar", TopLeft, new Vector2(130, 82), new Vector2(256, 12), Exp, 0f);

        // The shortcut bar: eight slots, key number, icon, and the seconds left over a dark cover.
        const float slot = 64, gap = 10;
        // Eight slots of 64 and seven gaps of 10 make 582. The bar's box adds 10 of padding on
        // each side, giving 602 x 84.
        float width = 8 * slot + 7 * gap;
        var bar = Box(root, "ShortcutBar", BottomCentre, new Vector2(0, -16), new Vector2(width + 20, slot + 20), new Color(0.05f, 0.06f, 0.09f, 0.6f)).GameObject;
        var shortcuts = new SkillShortCutUI[8];
        for (int i = 0; i < 8; i++)
        {
            // Slots step by 74: the first starts at 10 and the eighth at 528, ending at 592, which
            // leaves the same padding of 10 on the right.
            var frame = Box(bar, "Shortcut" + (i + 1), TopLeft, new Vector2(10 + i * (slot + gap), 10), new Vector2(slot, slot), new Color(0.16f, 0.17f, 0.22f, 0.95f)).GameObject;
            // Fully transparent, so an empty slot shows its frame and no white square until a
            // skill icon is put in.
            var icon = Box(frame, "Icon", Centre, Vector2.Zero, new Vector2(slot - 6, slot - 6), Color.Clear);
            var cover = Box(frame, "CoolDownBackground", Centre, Vector2.Zero, new Vector2(slot, slot), new Color(0f, 0f, 0f, 0.68f)).GameObject;
            var secs = Text(frame, "CoolDownText", "", Centre, Vector2.Zero, new Vector2(slot, slot), fontSize: 30, style: FontStyle.Bold);
            secs.color = Gold;
            // A slot starts with no cool-down running, so the dark cover and the seconds are both
            // switched off. They are separate objects and have to be switched separately.
            cover.SetActive(false);
            secs.GameObject.SetActive(false);
            // Made after the cover, so the key number stays readable while the slot is darkened.
            Text(frame, "Key", (i + 1).ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(3, 1), new Vector2(18, 18), fontSize: 14, style: FontStyle.Bold);
            // Index i holds the slot for key i + 1; the same numbering from 0 is used by the
            // shortcut buttons of the skill tree.
            shortcuts[i] = new SkillShortCutUI { skillIcon = icon, coolDownBackground = cover, coolDownText = secs };
        }
        bars.skillShortcuts = shortcuts;

        // Half the slots' width plus 80 gives an offset of 371 from the middle. The shortcut bar
        // with its padding ends at 301, so the ammunition box stands to its right at the same
        // height.
        var ammo = Box(root, "AmmoBox", BottomCentre, new Vector2(width / 2 + 80, -16), new Vector2(96, slot + 20), new Color(0.05f, 0.06f, 0.09f, 0.35f)).GameObject;
        var show = ammo.AddComponent<ShowAmmoC>();
        show.backGround = ammo.GetComponent<UiImage>();
        show.ammoSprite = Box(ammo, "AmmoIcon", TopCentre, new Vector2(0, 8), new Vector2(40, 40), Color.Clear);
        show.ammoQuantity = Text(ammo, "AmmoCount", "0", BottomCentre, new Vector2(0, -4), new Vector2(90, 30), fontSize: 22, style: FontStyle.Bold);
        // Shown by the inventory once a weapon that needs ammunition is worn.
        show.ammoQuantity.GameObject.SetActive(false);
        return root;
    }

    // ------------------------------------------------------------------ status panel

    public static GameObject StatusPanel(World world)
    {
        var root = Root(world, "StatusCanvas", 20);
        var (_, box) = Modal(root, "StatusWindow", new Vector2(480, 520));
        // Added before the buttons are made, because the Close and upgrade actions need the
        // component they call.
        var w = root.AddComponent<StatusWindowCanvasC>();
        Text(box, "Title", "Status", TopCentre, new Vector2(0, 12), new Vector2(300, 40), fontSize: 30, style: FontStyle.Bold).color = Gold;
        var close = Button(box, "Close", "X", TopRight, new Vector2(-12, 12), new Vector2(44, 44), null, UiAction.Call(w, nameof(StatusWindowCanvasC.CloseMenu)));
        w.charName = Text(box, "Name", "", TopCentre, new Vector2(0, 56), new Vector2(400, 30), fontSize: 22);

        // This running height is shared by the two local functions below: Row draws at y and then
        // moves it on by 40, while Up reads it without changing it.
        float y = 100;
        // Adds one line of the panel and returns its value text. The columns are caption at 40,
        // value from 220 to 300, total from 306 to 386. The total is created on request and is
        // null otherwise, so rows such as Level discard it.
        UiText Row(string caption, out UiText? total, bool withTotal = false)
        {
            Text(box, caption + "Caption", caption, TopLeft, new Vector2(40, y), new Vector2(180, 34), fontSize: 21, align: TextAnchor.MiddleLeft).color = Faint;
            var v = Text(box, caption + "Value", "", TopLeft, new Vector2(220, y), new Vector2(80, 34), fontSize: 22, align: TextAnchor.MiddleRight, style: FontStyle.Bold);
            total = withTotal ? Text(box, caption + "Total", "", TopLeft, new Vector2(306, y), new Vector2(80, 34), fontSize: 20, align: TextAnchor.MiddleLeft) : null;
            if (total is not null) total.color = Gold;
            y += 40;
            return v;
        }
        // Must be called right after the Row it belongs to, because y has already moved on. Attack
        // is drawn at 140 and leaves y at 180, so its button lands at 180 - 40 + 2 = 142, which
        // centres 30 pixels of height in a row of 34. The id tells UpgradeStatus which value to
        // raise.
        UiButton Up(int id) => Button(box, "Up" + id, "+", TopLeft, new Vector2(396, y - 40 + 2), new Vector2(44, 30), null, UiAction.Call(w, nameof(StatusWindowCanvasC.UpgradeStatus), id));

        w.lv = Row("Level", out _);
        // The out argument writes straight into the controller's field, so value and total are
        // both wired in one call.
        w.atk = Row("Attack", out w.totalAtk, true);
        w.atkUpButton = Up(StatusPoints.Attack);
        w.def = Row("Defence", out w.totalDef, true);
        w.defUpButton = Up(StatusPoints.Defence);
        w.matk = Row("Magic attack", out w.totalMatk, true);
        w.matkUpButton = Up(StatusPoints.MagicAttack);
        w.mdef = Row("Magic defence", out w.totalMdef, true);
        w.mdefUpButton = Up(StatusPoints.MagicDefence);
        // A small break between the values that can be raised and the progress figures: the fifth
        // row ends the first group at y = 300, and Experience starts at 310.
        y += 10;
        w.exp = Row("Experience", out _);
        w.nextLv = Row("Next level in", out _);
        w.stPoint = Row("Status points", out _);
        // The gains are written out as fixed text, not read from the status rules, so this
        // sentence has to be changed by hand whenever those amounts change.
        Text(box, "Hint", "+ spends a point: defence adds 5 health, magic attack adds 3 mana", BottomCentre, new Vector2(0, -14), new Vector2(440, 40), fontSize: 15).color = Faint;

        var keys = root.AddComponent<MenuNavigation>();
        keys.root = box;
        // Walking the window with keys or a pad prefers the first upgrade button over Close, which
        // was created earlier.
        keys.preferred = w.atkUpButton;
        _ = close;
        return root;
    }

    // ------------------------------------------------------------------ quest window

    public static GameObject QuestWindow(World world, GameObject questDatabase)
    {
        var root = Root(world, "QuestCanvas", 20);
        var (_, box) = Modal(root, "QuestWindow", new Vector2(640, 500));
        var q = root.AddComponent<Story.QuestUiCanvasC>();
        // The controller gets the database object itself, so quest names and descriptions come
        // from there and the texts below can start empty.
        q.database = questDatabase;
        Text(box, "Title", "Quests", TopCentre, new Vector2(0, 12), new Vector2(300, 40), fontSize: 30, style: FontStyle.Bold).color = Gold;
        var close = Button(box, "Close", "X", TopRight, new Vector2(-12, 12), new Vector2(44, 44), null, UiAction.Call(q, nameof(Story.QuestUiCanvasC.CloseMenu)));
        // The number of rows drawn sizes the three arrays as well, so they stay in step. At 80
        // pixels a row, the fifth starts at 390 and ends at 462 in a window 500 high; more rows
        // need a taller window.
        const int rows = 5;
        q.questName = new UiText?[rows];
        q.questDescription = new UiText?[rows];
        q.cancelButton = new GameObject?[rows];
        // One row for each k: the same index links the name, the description, the button and the
        // number passed to CancelQuest.
        for (int k = 0; k < rows; k++)
        {
            float y = 70 + k * 80;
            Box(box, "Row" + k, TopCentre, new Vector2(0, y), new Vector2(600, 72), new Color(1f, 1f, 1f, 0.05f));
            q.questName[k] = Text(box, "QuestName" + k, "", TopLeft, new Vector2(32, y + 6), new Vector2(440, 30), fontSize: 21, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
            var d = Text(box, "QuestText" + k, "", TopLeft, new Vector2(32, y + 36), new Vector2(440, 30), fontSize: 17, align: TextAnchor.MiddleLeft);
            d.color = Faint;
            q.questDescription[k] = d;
            // Stored as the GameObject and not the UiButton, so the controller can switch the
            // whole button, label included, on or off.
            q.cancelButton[k] = Button(box, "Cancel" + k, "Give up", TopRight, new Vector2(-32, y + 18), new Vector2(110, 36), null,
                UiAction.Call(q, nameof(Story.QuestUiCanvasC.CancelQuest), k)).GameObject;
        }
        var keys = root.AddComponent<MenuNavigation>();
        keys.root = box;
        // Close is preferred, so key or pad control does not begin on a button that gives up a
        // quest.
        keys.preferred = close;
        return root;
    }

    // ------------------------------------------------------------------ skill tree

    /// <summary>Where an entry of the tree stands: column (0 to 3, halves allowed) and row.</summary>
    public sealed record TreeEntry(int skillId, float column, int row, int level, int points, params int[] needs);

    /// <summary>
    /// Each row reads skill, column, row, needed level, cost in points, then the skills that must
    /// come first. Spiderlings stands at column 1.5 in row 2, needs level 5, costs 2 points and
    /// follows WebTrap and PoisonFang. Half columns centre a skill between two neighbours, as
    /// WebShot at 0.5 over columns 0 and 1. The position in this array becomes the button and slot
    /// index, so reordering it renumbers both.
    /// </summary>
    public static readonly TreeEntry[] SpiderTree =
    [
        new(SpiderSkills.WebShot, 0.5f, 0, 1, 1),
        new(SpiderSkills.VenomBurst, 2.5f, 0, 1, 1),
        new(SpiderSkills.SilkShield, 0, 1, 2, 1, SpiderSkills.WebShot),
        new(SpiderSkills.WebTrap, 1, 1, 3, 1, SpiderSkills.WebShot),
        new(SpiderSkills.PoisonFang, 2, 1, 2, 1, SpiderSkills.VenomBurst),
        new(SpiderSkills.LeapingStrike, 3, 1, 3, 1, SpiderSkills.VenomBurst),
        new(SpiderSkills.HealingCocoon, 0, 2, 4, 1, SpiderSkills.SilkShield),
        new(SpiderSkills.Spiderlings, 1.5f, 2, 5, 2, SpiderSkills.WebTrap, SpiderSkills.PoisonFang),
    ];

    /// <summary>
    /// Builds the tree window in layers: links, then entries, then the shortcut panel, then the
    /// tooltip on top. The catalogue must hold a record and icons for each entry's skillId, because
    /// they are looked up without a check.
    /// </summary>
    public static GameObject SkillTree(World world, SpiderSkills.Catalogue catalogue, TreeEntry[] entries)
    {
        var root = Root(world, "SkillTreeCanvas", 20);
        var (_, box) = Modal(root, "SkillTreeWindow", new Vector2(900, 600));
        var tree = root.AddComponent<SkillTreeCanvasC>();
        // The header keeps its middle free: the "You Learned" notice shows there while the tree is open.
        Text(box, "Title", "Skill Tree", TopLeft, new Vector2(24, 12), new Vector2(300, 40), fontSize: 30, align: TextAnchor.MiddleLeft, style: FontStyle.Bold).color = Gold;
        Button(box, "Close", "X", TopRight, new Vector2(-12, 12), new Vector2(44, 44), null, UiAction.Call(tree, nameof(SkillTreeCanvasC.CloseMenu)));
        Text(box, "PointsCaption", "Skill points", TopLeft, new Vector2(24, 54), new Vector2(120, 30), fontSize: 20, align: TextAnchor.MiddleLeft).color = Faint;
        tree.skillPointText = Text(box, "Points", "0", TopLeft, new Vector2(146, 54), new Vector2(60, 30), fontSize: 24, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        tree.skillPointText.color = Gold;
        Text(box, "Hint", "Click a skill to learn it with skill points; click a learned skill to put it on a shortcut (keys 1 to 8).",
            BottomCentre, new Vector2(0, -12), new Vector2(860, 26), fontSize: 16).color = Faint;

        const float icon = 72, colW = 200, rowH = 160, left = 150, top = 96;
        // Turns a tree position into the centre of its icon, in pixels from the window's top left.
        // Column 0.5, row 0 gives 150 + 100 = 250 and 96 + 36 = 132; columns are 200 apart and
        // rows 160.
        Vector2 Spot(float col, int row) => new(left + col * colW, top + row * rowH + icon / 2);

        // Links first, so the icons draw over them: down from the prerequisite, across, down into the entry.
        var linkColor = new Color(0.55f, 0.5f, 0.7f, 0.9f);
        // Draws one three-part link for each prerequisite, so Spiderlings gets two.
        foreach (var e in entries)
            foreach (int need in e.needs)
            {
                // Find returns null when the prerequisite is not in this tree. The link is then
                // left out, but the tooltip still names the skill and the slot still requires it.
                var parent = Array.Find(entries, p => p.skillId == need);
                if (parent is null) continue;
                // For WebShot to SilkShield, a starts 76 below the centre (250, 132), at (250,
                // 208), and b ends 40 above (150, 292), at (150, 252). The crossing runs halfway
                // between them, at y = 230.
                var a = Spot(parent.column, parent.row) + new Vector2(0, icon / 2 + 40);
                var b = Spot(e.column, e.row) - new Vector2(0, icon / 2 + 4);
                float midY = (a.Y + b.Y) / 2;
                Line(box, a, new Vector2(a.X, midY), linkColor);
                // When both skills share a column, as SilkShield and HealingCocoon do, this part
                // has no length and shows as a 4 x 4 square hidden in the straight line.
                Line(box, new Vector2(a.X, midY), new Vector2(b.X, midY), linkColor);
                Line(box, new Vector2(b.X, midY), b, linkColor);
            }

        var slots = new SkillSlot[entries.Length];
        // One tooltip serves all the entries, so it has to exist before the loop that hands it to
        // each button.
        var tip = Tooltip(box);
        UiButton? first = null;
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var record = catalogue.data.skill[e.skillId];
            // The slot carries the rules for learning (level, cost, prerequisites), while the
            // button further down carries what is drawn. They are joined by the index i alone.
            slots[i] = new SkillSlot { skillName = record.skillName, skillId = e.skillId, unlockLevel = e.level, skPointUse = e.points, unlockConditionId = e.needs };
            var c = Spot(e.column, e.row);
            var node = Child(box, "Entry" + i);
            // Spot gives a centre, so half the icon is taken off to get the top left corner.
            At(node, TopLeft, c - new Vector2(icon / 2, icon / 2), new Vector2(icon, icon));
            // Ten pixels larger than the icon and made before it, so a green rim of 5 pixels shows
            // around a learned skill.
            var mark = Box(node, "Learned", Centre, Vector2.Zero, new Vector2(icon + 10, icon + 10), new Color(0.35f, 0.85f, 0.4f, 0.95f)).GameObject;
            // Blocks clicks so that the picture itself receives the pointer, for the button and
            // for the hover events added to it below.
            var pic = Box(node, "Icon", Centre, Vector2.Zero, new Vector2(icon, icon), Color.White, blocksClicks: true);
            var button = pic.GameObject.AddComponent<UiButton>();
            button.onClick.Add(UiAction.Call(tree, nameof(SkillTreeCanvasC.ButtonSkillClick), i));
            // Keeps the first button made as the starting point for the keys; it stays null if the
            // tree has no entries.
            first ??= button;
            var b = pic.GameObject.AddComponent<SkillButtonCanvasC>();
            b.buttonId = i;
            b.iconImageObj = pic;
            b.icon = catalogue.icons[e.skillId].sprite;
            b.iconLocked = catalogue.icons[e.skillId].locked;
            b.skillName = record.skillName;
            b.description = record.description;
            // The invariant culture keeps the decimal point the same on every system: a cool-down
            // of 1.5 reads "1.5 s" even where a comma is usual.
            b.description2 = "Mana " + record.manaCost.ToString(CultureInfo.InvariantCulture) + "   Cool-down " + record.coolDown.ToString(CultureInfo.InvariantCulture) + " s";
            b.description3 = Needs(catalogue, e);
            b.skillTree = tree;
            b.learnedMark = mark;
            (b.tooltip, b.tooltipIcon, b.tooltipName, b.tooltipText1, b.tooltipText2, b.tooltipText3) = tip;
            var hover = pic.GameObject.AddComponent<UiPointerEvents>();
            hover.onPointerEnter.Add(UiAction.Call(b, nameof(SkillButtonCanvasC.ShowSkillTooltip)));
            hover.onPointerExit.Add(UiAction.Call(b, nameof(SkillButtonCanvasC.HideTooltip)));
            Text(node, "Name", record.skillName, BottomCentre, new Vector2(0, 28), new Vector2(190, 24), fontSize: 18, style: FontStyle.Bold);
            b.stateText = Text(node, "State", "", BottomCentre, new Vector2(0, 50), new Vector2(190, 22), fontSize: 15);
            b.stateText.color = Faint;
            // Hidden at the start; the button component holds the mark and can show it once the
            // skill is learned.
            mark.SetActive(false);
        }
        // Assigned after the loop, in the order of entries, so the i passed to ButtonSkillClick
        // finds its own slot.
        tree.skillSlots = slots;

        // The shortcut choice: eight buttons showing what each shortcut holds now.
        var panel = Box(box, "ShortcutPanel", TopLeft, Vector2.Zero, new Vector2(8 * 62 + 20, 140), new Color(0.1f, 0.11f, 0.16f, 0.98f), blocksClicks: true).GameObject;
        var pr = panel.GetComponent<UiRect>()!;
        // With the pivot at zero, the panel's position means its top left corner, which makes it
        // simple to place beside a skill.
        pr.pivot = Vector2.Zero;
        Text(panel, "Caption", "Put on shortcut", TopLeft, new Vector2(12, 6), new Vector2(300, 28), fontSize: 19, align: TextAnchor.MiddleLeft, style: FontStyle.Bold).color = Gold;
        Button(panel, "Back", "Back", TopRight, new Vector2(-10, 6), new Vector2(80, 30), null, UiAction.Call(tree, nameof(SkillTreeCanvasC.CloseShortcutPanel)));
        var icons = new UiImage[8];
        for (int s = 0; s < 8; s++)
        {
            // The buttons are 56 wide and 62 apart, so the eighth ends at 500 in a panel of 516.
            // SetSlot receives 0 to 7, while the labels below read 1 to 8.
            var sb = Button(panel, "Shortcut" + (s + 1), "", TopLeft, new Vector2(10 + s * 62, 44), new Vector2(56, 56), null, UiAction.Call(tree, nameof(SkillTreeCanvasC.SetSlot), s));
            icons[s] = Box(sb.GameObject, "Icon", Centre, Vector2.Zero, new Vector2(48, 48), Color.Clear);
            Text(panel, "Key" + (s + 1), (s + 1).ToString(CultureInfo.InvariantCulture), TopLeft, new Vector2(10 + s * 62, 104), new Vector2(56, 24), fontSize: 17, style: FontStyle.Bold);
        }
        tree.shortcutIcons = icons;
        tree.shortcutPanel = panel;
        // Closed until a shortcut is being chosen. It lies inside the window's box, so it would
        // cover part of the tree if left on.
        panel.SetActive(false);
        // The tooltip draws in front of the panel and the icons.
        tip.panel.Transform.SetParent(null, false);
        // Taking the tooltip out and putting it back makes it the last child of the box, and so
        // the last drawn. False keeps its local layout instead of preserving its place on screen.
        tip.panel.Transform.SetParent(box.Transform, false);

        var keys = root.AddComponent<MenuNavigation>();
        keys.root = box;
        keys.overlay = panel;
        keys.preferred = first;
        return root;
    }

    /// <summary>
    /// Builds the tooltip's last line. Spiderlings gives "Needs level 5", then the recorded names
    /// of its two prerequisites set off by commas, then "Costs 2 points"; a cost of 1 uses the
    /// singular.
    /// </summary>
    static string Needs(SpiderSkills.Catalogue catalogue, TreeEntry e)
    {
        string s = "Needs level " + e.level.ToString(CultureInfo.InvariantCulture);
        foreach (int id in e.needs) s += ", " + catalogue.data.skill[id].skillName;
        return s + "   Costs " + e.points.ToString(CultureInfo.InvariantCulture) + (e.points == 1 ? " point" : " points");
    }

    /// <summary>
    /// Draws a straight link as a filled rectangle, so the two ends must share an x or a y; a
    /// slanted pair would fill the whole area between them. The box grows by 2 on each side, so
    /// (250, 208) to (250, 230) becomes 4 x 26 at (248, 206).
    /// </summary>
    static void Line(GameObject parent, Vector2 a, Vector2 b, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(2, 2);
        var size = Vector2.Abs(b - a) + new Vector2(4, 4);
        var go = Child(parent, "Link");
        // The pivot is moved to the top left before the position is set, so min below is the
        // corner of the rectangle.
        At(go, TopLeft, Vector2.Zero, size).pivot = Vector2.Zero;
        go.GetComponent<UiRect>()!.anchoredPosition = min;
        var img = go.AddComponent<UiImage>();
        img.color = color;
        // Links are decoration and must not catch the pointer meant for the icons.
        img.raycastTarget = false;
    }

    /// <summary>
    /// Makes the one hidden tooltip and returns its parts, so that each skill button can fill in
    /// the icon and texts when the pointer enters. The three texts take the description, the mana
    /// and cool-down line, and the needs line.
    /// </summary>
    static (GameObject panel, UiImage icon, UiText name, UiText t1, UiText t2, UiText t3) Tooltip(GameObject box)
    {
        var panel = Box(box, "Tooltip", TopLeft, Vector2.Zero, new Vector2(340, 150), new Color(0.02f, 0.02f, 0.04f, 0.95f)).GameObject;
        // The position is the top left corner, as for the shortcut panel.
        panel.GetComponent<UiRect>()!.pivot = Vector2.Zero;
        var icon = Box(panel, "TipIcon", TopLeft, new Vector2(10, 10), new Vector2(48, 48), Color.White);
        var name = Text(panel, "TipName", "", TopLeft, new Vector2(68, 10), new Vector2(262, 30), fontSize: 21, align: TextAnchor.MiddleLeft, style: FontStyle.Bold);
        name.color = Gold;
        var t1 = Text(panel, "TipText1", "", TopLeft, new Vector2(68, 40), new Vector2(262, 48), fontSize: 15, align: TextAnchor.UpperLeft);
        var t2 = Text(panel, "TipText2", "", TopLeft, new Vector2(10, 92), new Vector2(320, 22), fontSize: 15, align: TextAnchor.MiddleLeft);
        var t3 = Text(panel, "TipText3", "", TopLeft, new Vector2(10, 116), new Vector2(320, 26), fontSize: 14, align: TextAnchor.MiddleLeft);
        t2.color = t3.color = Faint;
        panel.SetActive(false);
        return (panel, icon, name, t1, t2, t3);
    }
}
