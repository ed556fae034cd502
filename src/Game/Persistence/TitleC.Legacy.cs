/*
 * Draws the classic title as numbered pages and turns each click into a page change or a call to
 * the operations the panels also use. The page field is the only navigation state: 0 leads to 1, 2
 * or 3, a slot picked on 2 leads to 5 directly or through 4, and 5 starts the game. Slot captions
 * come from Slots, so UpdateSaveData runs on entering a slot page.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;

namespace Silkfang.Game.Persistence;

// The classic title pages, drawn by the component in every GUI pass while useLegacyUi is set.
public sealed partial class TitleC
{
    public const string EmptySlotCaption = "- Empty Slot -";

    /// <summary>
    /// Rows are 120 apart and 100 high, leaving a gap of 20: row 0 starts at 160, row 1 at 280, row
    /// 2 at 400.
    /// </summary>
    public static Rect MainButtonRect(float w, int row) => new(w - 420, 160 + row * 120, 280, 100);
    public static Rect SlotButtonRect(float w, int slot) => new(w / 2 - 200, 205 + slot * 110, 400, 100);
    public static Rect SlotCloseRect(float w) => new(w / 2 + 185, 175, 30, 30);
    public static Rect YesRect(float w) => new(w / 2 - 110, 260, 100, 40);
    public static Rect NoRect(float w) => new(w / 2 + 20, 260, 100, 40);
    public static readonly Rect NameFieldRect = new(120, 140, 220, 40);
    public static readonly Rect DoneRect = new(180, 400, 100, 40);
    public static Rect PrevRect(float w) => new(w / 2 - 110, 380, 50, 150);
    public static Rect NextRect(float w) => new(w / 2 + 190, 380, 50, 150);

    protected override void OnGui()
    {
        // Leaving is set before the hero spawns at the end of the frame, so later passes draw no
        // buttons for a game already starting.
        if (!useLegacyUi || Leaving) return;
        var gui = World.Gui;
        gui.ScaleTo(Layout.ReferenceHeight);
        if (skin is not null) gui.Skin = skin;
        float w = gui.Width, h = gui.Height;
        switch (page)
        {
            case 0:
                if (gui.Button(MainButtonRect(w, 0), "Start Game")) { page = 2; UpdateSaveData(); }
                if (gui.Button(MainButtonRect(w, 1), "Load Game")) { page = 3; UpdateSaveData(); }
                if (gui.Button(MainButtonRect(w, 2), "How to Play")) page = 1;
                break;
            case 1:
                gui.Box(new Rect(w / 2 - 250, 115, 400, 400), tip);
                if (gui.Button(new Rect(w - 280, h - 150, 250, 90), "Back")) page = 0;
                break;
            case 2:
            case 3:
                bool forNew = page == 2;
                gui.Box(new Rect(w / 2 - 250, 170, 500, 400), forNew ? "Select your slot" : "Menu");
                // Returning here keeps this pass from drawing slots for a page that was just left.
                if (gui.Button(SlotCloseRect(w), "X")) { page = 0; return; }
                for (int i = 0; i < SaveKeys.SlotCount; i++)
                {
                    var info = Slots[i];
                    // An entry stays null until UpdateSaveData has filled it, and counts as empty.
                    bool used = info is not null && info.used;
                    if (!gui.Button(SlotButtonRect(w, i), used ? info!.Caption : EmptySlotCaption)) continue;
                    saveSlot = i;
                    if (forNew)
                    {
                        page = used ? 4 : 5;
                        // Page 5 draws only text and a picture, so the model must be spawned on
                        // the way in, here and after Yes.
                        if (!used) SwitchModel();
                    }
                    else if (used) LoadData();
                    return;
                }
                break;
            case 4:
                gui.Box(new Rect(w / 2 - 150, 200, 300, 180), "Are you sure to overwrite this slot?");
                if (gui.Button(YesRect(w), "Yes")) { page = 5; SwitchModel(); }
                if (gui.Button(NoRect(w), "No")) page = 0;
                break;
            case 5:
                gui.Box(new Rect(80, 100, 300, 360), "Enter Your Name");
                var d = charData?.At(charSelect)?.description;
                if (d is not null)
                {
                    gui.Label(new Rect(100, 200, 300, 40), d.textLine1);
                    gui.Label(new Rect(100, 230, 300, 40), d.textLine2);
                    gui.Label(new Rect(100, 260, 300, 40), d.textLine3);
                    gui.Label(new Rect(100, 290, 300, 40), d.textLine4);
                }
                charName = gui.TextField(NameFieldRect, charName, MaxNameLength, chooseAllOnFocus: true);
                // If NewGame refuses, for want of a character or first scene, page 5 is drawn
                // again.
                if (gui.Button(DoneRect, "Done")) { NewGame(); return; }
                if (gui.Button(PrevRect(w), "<")) PrevCharacter();
                if (gui.Button(NextRect(w), ">")) NextCharacter();
                // Looked up again because the arrows may just have changed charSelect; the text
                // above follows in the next pass.
                var picture = charData?.At(charSelect)?.guiDescription;
                if (picture is not null) gui.DrawTexture(new Rect(w - characterUiSize.X - 5, 40, characterUiSize.X, characterUiSize.Y), picture);
                break;
        }
    }
}
