/*
 * Tests the bag's two front ends against a hero from BagFixture: a canvas of icons, counts and a
 * tooltip, and an immediate-mode window drawn through world.Gui. The canvas tests build a
 * CanvasWindow, alter the inventory behind it, then call the window's own methods. The window
 * tests start from Legacy, which switches useLegacyUi on, and open the bag by key or OnOffMenu.
 * Cell counts and GUI commands are read after a Step, because a change to the inventory fields
 * does not redraw anything by itself. A new fixture per test keeps bag contents from carrying
 * over.
 */
using Silkfang.Engine;
using Silkfang.Game.Items;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

/// <summary>The bag's two windows over the bag fixture's hero.</summary>
public class InventoryWindowTests
{
    /// <summary>
    /// A canvas window wired by hand to the fixture's hero. The number of cells is set here and not
    /// taken from the bag, so a test can give the hero a bag smaller than the grid.
    /// </summary>
    sealed class CanvasWindow
    {
        public readonly BagFixture f = new();
        public readonly InventoryUiCanvasC w;
        public readonly GameObject tip;
        public readonly UiText tipName;
        public readonly UiImage[] icons;
        public readonly UiText[] counts;
        public readonly UiImage helm, weapon, reserve;

        public CanvasWindow(int cells = 16)
        {
            var world = f.world;
            // The window's references are in place before the batch ends and the first Step runs,
            // so its first frame finds the database, cells, tooltip and player set.
            using (world.Batch())
            {
                var root = world.CreateObject("BagWindow");
                root.AddComponent<Canvas>();
                w = root.AddComponent<InventoryUiCanvasC>();
                w.database = f.db.GameObject;
                tip = world.CreateObject("Tip");
                tip.AddComponent<UiRect>();
                tipName = world.CreateObject("TipName").AddComponent<UiText>();
                w.tooltip = tip;
                w.tooltipName = tipName;
                icons = Enumerable.Range(0, cells).Select(i => world.CreateObject("Icon" + i).AddComponent<UiImage>()).ToArray();
                counts = Enumerable.Range(0, cells).Select(i => world.CreateObject("Count" + i).AddComponent<UiText>()).ToArray();
                w.itemIcons = icons;
                w.itemQty = counts;
                w.equipmentIcons = Enumerable.Range(0, cells).Select(i => world.CreateObject("Gear" + i).AddComponent<UiImage>()).ToArray();
                helm = world.CreateObject("Helm").AddComponent<UiImage>();
                weapon = world.CreateObject("Weapon").AddComponent<UiImage>();
                reserve = world.CreateObject("Reserve").AddComponent<UiImage>();
                w.helmIcons = helm;
                w.weaponIcons = weapon;
                w.subWeaponIcons = reserve;
                w.player = f.hero;
                // The tooltip starts hidden, so a test that later finds it active knows a window
                // method opened it.
                tip.SetActive(false);
            }
            f.Step();
        }
    }

    [Fact]
    public void Canvas_swap_shows_the_weapon_that_went_into_reserve()
    {
        var c = new CanvasWindow();
        c.f.inv.EquipItem(Blade, 99);
        c.f.inv.subWeaponEquip = Bow;
        // No Step follows, so the swap itself has to fill the tooltip. The blade was in hand and
        // the bow in reserve; afterwards the tip names the blade, the weapon now in reserve.
        c.w.SwapWeapon();
        Assert.Equal((Bow, Blade), (c.f.inv.weaponEquip, c.f.inv.subWeaponEquip));
        Assert.True(c.tip.ActiveSelf);
        Assert.Equal("Fang Blade", c.tipName.text);
    }

    [Fact]
    public void Canvas_take_off_uses_the_slot_codes_and_an_empty_slot_changes_nothing()
    {
        var c = new CanvasWindow();
        c.f.inv.EquipItem(Helm, 99);
        c.f.inv.subWeaponEquip = Bow;
        // Tooltips and removal number the slots separately: headgear is 4 for ShowOnEquipTooltip
        // and 3 for UnEquip, so the two sets of constants cannot be interchanged.
        c.w.ShowOnEquipTooltip(InventoryUiCanvasC.TipHeadgear);
        Assert.True(c.tip.ActiveSelf);
        c.w.UnEquip(InventoryUiCanvasC.HeadgearCode);
        Assert.Equal(0, c.f.inv.hatEquip);
        Assert.Equal($"{Helm}", c.f.GearBag);
        Assert.Equal(Bow, c.f.inv.subWeaponEquip);   // code 3 is headgear, not the reserve weapon
        Assert.False(c.tip.ActiveSelf);              // its tooltip (code 4) is now empty

        // The gear bag is compared as text before and after, so an entry added or lost by either
        // call would show.
        string gear = c.f.GearBag;
        c.w.UnEquip(InventoryUiCanvasC.BootsCode);  // nothing worn there
        c.w.UnEquip(17);
        Assert.Equal(gear, c.f.GearBag);
    }

    [Fact]
    public void Canvas_shows_counts_only_above_zero_and_blank_cells_past_a_small_bag()
    {
        var c = new CanvasWindow();
        // Three item slots and one equipment slot stand behind 16 cells. Cell 2 has a slot holding
        // nothing and cell 10 has no slot at all; both must show an empty count, and cell 10 must
        // not read past the array.
        c.f.inv.itemSlot = [Potion, Arrow, 0];
        c.f.inv.itemQuantity = [3, 1, 0];
        c.f.inv.equipment = [Shell];
        c.f.Step();
        Assert.Equal(["3", "1", ""], c.counts.Take(3).Select(t => t.text));
        Assert.Equal("", c.counts[10].text);
        Assert.Same(c.f.arrowSprite, c.icons[1].sprite);
        Assert.Null(c.icons[5].sprite);
        // Using slot 0 takes one from its stack of 3, and the text follows on the next frame.
        c.w.UseItem(0);
        c.f.Step();
        Assert.Equal("2", c.counts[0].text);
        c.w.EquipItem(0);
        Assert.Equal(Shell, c.f.inv.armorEquip);
        Assert.False(c.tip.ActiveSelf); // the slot is empty after wearing the shell
    }

    // ---------------------------------------------------------------- the immediate-mode window

    static BagFixture Legacy()
    {
        // Selects the immediate-mode window but does not open it; each test opens it in the way it
        // needs.
        var f = new BagFixture();
        f.inv.useLegacyUi = true;
        return f;
    }

    [Fact]
    public void Key_i_opens_and_closes_the_window_and_it_does_not_open_while_time_stands()
    {
        var f = Legacy();
        // The tap lasts one frame and the second frame sees the key up, so the next tap counts as
        // a new press.
        f.input.Tap("i");
        f.Step(2);
        Assert.True(f.inv.menu);
        Assert.Equal(0, f.world.Time.TimeScale);
        Assert.True(f.world.Gui.HasText("Items"));
        f.input.Tap("i");
        f.Step(2);
        Assert.False(f.inv.menu);
        Assert.Equal(1, f.world.Time.TimeScale);
        Assert.True(f.world.Input.PointerLocked);
        // The open window stops time too, and the key still closed it above. A time scale of 0
        // therefore blocks opening but must not block closing.
        f.world.Time.TimeScale = 0;
        f.input.Tap("i");
        f.Step(2);
        Assert.False(f.inv.menu);
    }

    [Fact]
    public void Clicking_cells_uses_items_wears_equipment_and_an_empty_cell_does_nothing()
    {
        var f = Legacy();
        f.Items((Potion, 2));
        f.Gear(Shell);
        f.stat.health = 10;
        f.inv.OnOffMenu();
        f.Step();
        var r = f.inv.windowRect;
        // Clicks are offsets from windowRect, so they follow the window's position. Neighbouring
        // cells lie 60 apart, here at 55 and 115.
        f.world.ClickGui(r.x + 55, r.y + 140);       // cell 0: the potion
        Assert.Equal("1x1", f.ItemBag);
        f.world.ClickGui(r.x + 115, r.y + 140);      // cell 1: empty (entry 0 cannot be used)
        Assert.Equal("1x1", f.ItemBag);
        // On this page the same height means something else: y + 140 now hits the worn weapon and
        // y + 200 the armour, while the bag's gear starts at y + 260.
        Assert.True(f.world.ClickGuiButton("Equip"));
        f.world.ClickGui(r.x + 55, r.y + 260);       // equipment cell 0: the shell
        Assert.Equal(Shell, f.inv.armorEquip);
        f.inv.EquipItem(Blade, 99);
        f.Step();
        f.world.ClickGui(r.x + 125, r.y + 140);      // the weapon box: taking it off is not allowed
        Assert.Equal(Blade, f.inv.weaponEquip);
        // The click is repeated at the same point with just this flag changed, so the flag alone
        // decides whether the weapon comes off.
        f.inv.allowWeaponUnequip = true;
        f.world.ClickGui(r.x + 125, r.y + 140);
        Assert.Equal(0, f.inv.weaponEquip);
        f.world.ClickGui(r.x + 125, r.y + 200);      // the armour box
        Assert.Equal(0, f.inv.armorEquip);
        // The blade came off first and the shell second, which gives this order.
        Assert.Equal($"{Blade} {Shell}", f.GearBag);
    }

    [Fact]
    public void The_window_draws_no_more_cells_than_the_bag_has()
    {
        var f = Legacy();
        f.inv.itemSlot = [Potion, 0];
        f.inv.itemQuantity = [1, 0];
        f.inv.OnOffMenu();
        f.Step();
        // Cells are told from other buttons by their 50 by 50 size, which holds at the unscaled
        // 720 height. The empty slot still gets a cell, so a bag of two slots draws two.
        Assert.Equal(2, f.world.Gui.OfKind(GuiCommandKind.Button).Count(c => c.rect.width == 50 && c.rect.height == 50));
    }

    [Fact]
    public void At_a_larger_window_the_window_scales_with_the_height()
    {
        var f = Legacy();
        f.world.Screen.Width = 1920;
        f.world.Screen.Height = 1080;
        f.inv.OnOffMenu();
        f.Step();
        var window = f.world.Gui.OfKind(GuiCommandKind.Window).Single();
        // The scale is 1080 / 720 = 1.5, applied to position and size alike: the layout rectangle
        // (260, 140, 280, 385) becomes (390, 210, 420, 577.5), and a 50-unit cell becomes 75.
        Assert.Equal(new Rect(390, 210, 420, 577.5f), window.rect);
        var cell = f.world.Gui.OfKind(GuiCommandKind.Button).First(c => c.rect.width == 75);
        Assert.Equal(75, cell.rect.height);
    }

    // The window keeps its place in 720-high layout units, drawn 1.5 times larger on a 1080-high screen.
    [Theory]
    [InlineData(1280, 720, 1255, 140, true)]    // its corner 25 pixels from the right edge
    [InlineData(1280, 720, 1240, 140, false)]
    [InlineData(1920, 1080, 1270, 140, true)]   // drawn at 1905: off the right edge
    [InlineData(1920, 1080, 1200, 140, false)]  // drawn at 1800: still within reach
    [InlineData(1920, 1080, 260, 700, true)]    // drawn at 1050, 30 pixels from the bottom
    [InlineData(1920, 1080, -50, 140, true)]    // drawn at -75: past the left edge
    [InlineData(1920, 1080, -40, -40, false)]
    public void A_window_dragged_off_the_screen_comes_back_when_it_opens_at_any_window_size(int width, int height, float x, float y, bool reset)
    {
        var f = Legacy();
        f.world.Screen.Width = width;
        f.world.Screen.Height = height;
        var dragged = new Rect(x, y, InventoryC.DefaultWindowRect.width, InventoryC.DefaultWindowRect.height);
        f.inv.windowRect = dragged;
        // The position is checked in the opening call, with no frame needed. On a 1280 screen x =
        // 1240 leaves 40 pixels and stays, while 1255 leaves 25 and resets. At scale 1.5 a corner
        // at -40 is drawn at -60 and stays, while -50 is drawn at -75 and resets.
        f.inv.OnOffMenu();
        // A reset restores the whole default rectangle; otherwise the dragged one stays exactly as
        // it was, with no nudging towards the screen.
        Assert.Equal(reset ? InventoryC.DefaultWindowRect : dragged, f.inv.windowRect);
    }
}
