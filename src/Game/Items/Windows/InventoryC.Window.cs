/*
 * Draws and runs the bag window in immediate mode, so the window is rebuilt from the bag's own
 * fields on each GUI pass. Update only watches the key, and KeyToggle changes menu, the time scale
 * and the pointer together. While menu is set, OnGui places the window, and its DrawWindow
 * callback draws one page, whose clicks go straight to UseItem, EquipItem or UnEquip. The styles
 * must exist before the callback runs, so OnGui builds them first.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Items;

/// <summary>
/// The bag's immediate-mode window, used when <see cref="useLegacyUi"/> is set: a draggable window with an item
/// page (4 x 4 cells) and an equipment page (weapon and armour boxes and 8 cells), switched by two side
/// buttons. Key "i" opens and closes it; game time stops while it is open.
/// </summary>
public partial class InventoryC
{
    public const int WindowId = 5401;
    public const int ItemCells = 16, EquipmentCells = 8;

    readonly ItemGui bagUi = new();
    Action<int>? drawWindow;
    /// <summary>
    /// Built together on the first pass with the window open; countStyle being null stands for all
    /// four.
    /// </summary>
    GuiStyle? countStyle, cashStyle, tipStyle, captionStyle;

    protected override void Update()
    {
        if (useLegacyUi && World.Input.GetButtonDown(GameActions.BagWindow)) KeyToggle();
    }

    // The key opens as OnOffMenu does, but leaves a window the player dragged where it is.
    void KeyToggle()
    {
        var time = World.Time;
        // Opening needs running time, so the key does nothing while something else holds the time
        // scale at 0. Closing sets the scale to 1, not to an earlier value.
        if (!menu && time.TimeScale != 0)
        {
            menu = true;
            time.TimeScale = 0;
            World.Input.SetPointerFree(true);
            bagUi.Reset();
        }
        else if (menu)
        {
            menu = false;
            time.TimeScale = 1;
            World.Input.SetPointerFree(false);
        }
    }

    protected override void OnGui()
    {
        if (!menu) return;
        var gui = World.Gui;
        if (skin is not null) gui.Skin = skin;
        bagUi.Begin(World);
        if (countStyle is null)
        {
            var white = new Color(0.95f, 0.95f, 0.92f);
            countStyle = GuiStyle.Text(14, white, TextAnchor.LowerRight);
            countStyle.fontStyle = FontStyle.Bold;
            cashStyle = GuiStyle.Text(18, new Color(1f, 0.85f, 0.45f), TextAnchor.UpperLeft);
            cashStyle.fontStyle = FontStyle.Bold;
            tipStyle = GuiStyle.Text(15, white, TextAnchor.UpperLeft, wordWrap: true);
            tipStyle.normal.background = Texture.Solid("bag tooltip", new Color(0.02f, 0.02f, 0.04f, 0.85f));
            captionStyle = GuiStyle.Text(17, white, TextAnchor.UpperLeft);
        }
        var sk = gui.Skin;
        // Kept in a field so that each pass hands over the same delegate instead of allocating a
        // new one.
        drawWindow ??= DrawWindow;
        var moved = gui.Window(WindowId, bagUi.R(windowRect), drawWindow, itemMenu ? "Items" : "Equipment", bagUi.Panel(sk.window, sk.fontSize));
        float s = bagUi.S;
        // The dragged position comes back in scaled units and is divided by the scale before it is
        // stored: at scale 1.5, x 300 is kept as 200. Width and height stay as they were, so only
        // the position can change.
        windowRect = new Rect(moved.x / s, moved.y / s, windowRect.width, windowRect.height);

        var btn = bagUi.Style(sk.button, sk.fontSize);
        float x = windowRect.x, y = windowRect.y;
        if (bagUi.Button(bagUi.R(x - 50, y + 105, 50, 100), "Item", btn)) { itemMenu = true; equipMenu = false; }
        if (bagUi.Button(bagUi.R(x - 50, y + 225, 50, 100), "Equip", btn)) { equipMenu = true; itemMenu = false; }
        // KeyToggle would open a closed window, so the menu test lets Back only close it.
        if (bagUi.Back && menu) KeyToggle();
    }

    void DrawWindow(int id)
    {
        var gui = World.Gui;
        var sk = gui.Skin;
        var btn = bagUi.Style(sk.button, sk.fontSize);
        var db = Data;
        if (db is not null)
        {
            // itemMenu alone picks the page, as it does the title in OnGui.
            if (itemMenu) ItemPage(db, btn);
            else EquipmentPage(db, btn);
        }
        // After the cells, so the keys start on the first cell.
        if (bagUi.Button(bagUi.R(250, 2, 30, 30), "X", btn)) OnOffMenu();
        gui.Label(bagUi.R(20, 355, 150, 50), bagUi.Label("$ ", cash), bagUi.Style(cashStyle!));
        // Read after the page is drawn, because the cells supply the tooltip text.
        if (gui.Tooltip.Length > 0) gui.Label(bagUi.R(20, 30, 240, 70), gui.Tooltip, bagUi.Style(tipStyle!));
        // Comes last so that the buttons get the mouse before dragging does.
        gui.DragWindow();
    }

    void ItemPage(ItemDataC db, GuiStyle btn)
    {
        var gui = World.Gui;
        // Never more cells than the bag has.
        int n = Math.Min(ItemCells, Math.Min(itemSlot.Length, itemQuantity.Length));
        for (int k = 0; k < n; k++)
        {
            // Four cells to a row, 60 apart: cell 6 is row 1, column 2, drawn at x 150, y 175.
            int r = k / 4, c = k % 4;
            var rec = db.Item(itemSlot[k]);
            var content = new GuiContent("", rec?.icon, bagUi.Tip(rec, rec?.itemName, rec?.description));
            // The button stands first in the condition so that empty and unusable cells are drawn
            // too; only their clicks are dropped.
            if (bagUi.Button(bagUi.R(30 + 60 * c, 115 + 60 * r, 50, 50), content, btn) && rec is not null && !rec.unusable) UseItem(k);
            if (k < itemQuantity.Length && itemQuantity[k] > 0)
                gui.Label(bagUi.R(58 + 60 * c, 143 + 60 * r, 24, 22), bagUi.Number(itemQuantity[k]), bagUi.Style(countStyle!));
        }
    }

    void EquipmentPage(ItemDataC db, GuiStyle btn)
    {
        var gui = World.Gui;
        gui.Label(bagUi.R(20, 130, 150, 50), "Weapon", bagUi.Style(captionStyle!));
        var w = db.Gear(weaponEquip);
        // UnEquip takes the piece's id, not a slot code, and an id of 0 means nothing is worn. The
        // weapon also needs allowWeaponUnequip; the armour below does not.
        if (bagUi.Button(bagUi.R(100, 115, 50, 50), new GuiContent("", w?.icon, bagUi.Tip(w, w?.itemName, w?.description)), btn)
            && allowWeaponUnequip && weaponEquip > 0)
            UnEquip(weaponEquip);
        gui.Label(bagUi.R(20, 190, 150, 50), "Armor", bagUi.Style(captionStyle!));
        var a = db.Gear(armorEquip);
        if (bagUi.Button(bagUi.R(100, 175, 50, 50), new GuiContent("", a?.icon, bagUi.Tip(a, a?.itemName, a?.description)), btn)
            && armorEquip > 0)
            UnEquip(armorEquip);
        // Pieces past the eighth cell are not shown on this page.
        int n = Math.Min(EquipmentCells, equipment.Length);
        for (int k = 0; k < n; k++)
        {
            int r = k / 4, c = k % 4;
            var rec = db.Gear(equipment[k]);
            var content = new GuiContent("", rec?.icon, bagUi.Tip(rec, rec?.itemName, rec?.description));
            if (bagUi.Button(bagUi.R(30 + 60 * c, 235 + 60 * r, 50, 50), content, btn)) EquipItem(equipment[k], k);
        }
    }
}
