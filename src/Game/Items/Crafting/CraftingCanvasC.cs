/*
 * Drives a crafting menu whose panels are kept and refilled instead of redrawn. OpenCraftMenu
 * pauses the game and shows the recipe list; ButtonClick turns a row into selection and swaps to
 * the ingredient panel; CraftItem checks, exchanges and refills the rows. Refresh fills whichever
 * panel uiPage names, so uiPage, cPage and selection must be set before it runs. CloseMenu undoes
 * the pause and the freeze that opening put in place.
 */
using Silkfang.Engine;
using Silkfang.Game.Core;
using Silkfang.Game.Story;

namespace Silkfang.Game.Items;

/// <summary>One row of the crafting panels: an icon and a text.</summary>
public sealed class CraftingButton
{
    public UiImage? itemIcons;
    public UiText? itemNameText;
}

/// <summary>
/// The crafting station on retained panels: a paged recipe list of <see cref="CraftingButton"/> rows, an
/// ingredient panel of up to 5 rows coloured by what the hero holds, a Craft button, a result text and a
/// tooltip. Its operations are bound to the panels' controls in scene data.
/// </summary>
public class CraftingCanvasC : Component
{
    public int[] craftingListId = new int[3];
    /// <summary>
    /// The number of entries is the page size, since RowsPerPage reads this length.
    /// </summary>
    public CraftingButton[] craftMenuUi = [new(), new(), new(), new(), new(), new(), new(), new()];
    public CraftingButton[] ingredientUi = [new(), new(), new(), new(), new()];
    public UiText? pageText;
    public GameObject? menuPanel, ingredientPanel;
    /// <summary>The window's frame, shown while the menu is open (optional).</summary>
    public GameObject? window;
    public UiText? gotItemText;
    public CraftData[] craftingData = [];
    public ItemDataC? itemDatabase;
    public CraftingDataC? craftingDatabase;
    public GameObject? player;
    public GameObject? tooltip;
    public UiImage? tooltipIcon;
    public UiText? tooltipName, tooltipText1, tooltipText2, tooltipText3;
    /// <summary>0 recipe list, 1 ingredient panel.</summary>
    public int uiPage;
    /// <summary>
    /// page is the zero-based page number, cPage the index of its first recipe; with cPage at 8,
    /// row 2 stands for recipe 10.
    /// </summary>
    public int page, cPage;
    public int maxPage = 1;
    public int selection;
    public int itemQty1, itemQty2, itemQty3, itemQty4, itemQty5;
    /// <summary>
    /// Text colours of an ingredient row, for enough held and for too little.
    /// </summary>
    public Color haveAllItemColor = Color.Black;
    public Color notEnoughtItemColor = Color.Red;

    InventoryC? Bag => EngineObject.IsAlive(player) ? player!.GetComponent<InventoryC>() : null;
    int RowsPerPage => craftMenuUi?.Length ?? 0;

    protected override void Start()
    {
        if (!EngineObject.IsAlive(player)) player = World.FindWithTag(Tags.Player);
        craftingData = CraftingRules.Offered(this, craftingListId, craftingDatabase);
        int rows = RowsPerPage;
        // Rounds up: 17 recipes on 8 rows give (17 + 7) / 8 = 3 pages. Without rows the result is
        // 0, which also avoids a division by zero.
        maxPage = rows <= 0 ? 0 : (craftingData.Length + rows - 1) / rows;
        World.Log.Write(TradeRules.Show(maxPage));
    }

    protected override void Update()
    {
        ItemTooltip.Follow(tooltip, World);
    }

    /// <summary>
    /// Accepts null, so callers can pass gotItemText?.GameObject unchecked, and leaves an object
    /// alone that is already in the wanted state.
    /// </summary>
    static void SetActive(GameObject? go, bool on)
    {
        if (EngineObject.IsAlive(go) && go!.ActiveSelf != on) go.SetActive(on);
    }

    static void SetText(UiText? t, string s)
    {
        if (EngineObject.IsAlive(t)) t!.text = s;
    }

    /// <summary>Opens the recipe list: game time stops, the pointer is free, the world is frozen.</summary>
    public void OpenCraftMenu()
    {
        // Refuses while time stands still, whether another window or this menu stopped it, so a
        // second call does not hold the pause twice.
        if (World.Time.TimeScale == 0) return;
        if (!EngineObject.IsAlive(player)) player = ItemWindowPause.FindHero(World, null);
        // Tested before the pause and the freeze, so a refused opening changes neither.
        if (Bag is null)
        {
            World.Log.Write($"CraftingCanvasC on \"{Name}\": " + (player is null ? "no hero" : $"\"{player.Name}\" has no inventory") + "; the crafting menu stays closed");
            return;
        }
        ItemWindowPause.Hold(World);
        GlobalConditionC.freezeAll = true;
        // Set before Refresh, which would otherwise fill the ingredient rows if the menu was last
        // closed from that panel. page and cPage are kept, so the list reopens where it was left.
        uiPage = 0;
        SetActive(window, true);
        SetActive(ingredientPanel, false);
        SetActive(gotItemText?.GameObject, false);
        // The rows are filled before the panel is shown, so old contents do not appear.
        Refresh();
        SetActive(menuPanel, true);
    }

    /// <summary>
    /// Works from either panel, as it hides both. It does not test whether the menu is open: a call
    /// at any time releases the pause and clears freezeAll.
    /// </summary>
    public void CloseMenu()
    {
        ItemWindowPause.Release(World);
        GlobalConditionC.freezeAll = false;
        SetActive(menuPanel, false);
        SetActive(ingredientPanel, false);
        SetActive(window, false);
        HideTooltip();
    }

    /// <summary>Chooses recipe row <paramref name="slot"/> of the page and shows what it takes.</summary>
    public void ButtonClick(int slot)
    {
        selection = cPage + slot;
        // Blank rows at the end of the last page can still be clicked; the list then stays up.
        // selection keeps the bad index, which makes Chosen null, so crafting does nothing.
        if (selection < 0 || selection >= craftingData.Length) return;
        uiPage = 1;
        SetActive(menuPanel, false);
        SetActive(ingredientPanel, true);
        Refresh();
        SetActive(gotItemText?.GameObject, false);
        // The row under the pointer has just been hidden with its panel, so its tooltip is taken
        // down here.
        HideTooltip();
    }

    public void CloseIngredientPanel()
    {
        uiPage = 0;
        SetActive(menuPanel, true);
        SetActive(ingredientPanel, false);
        SetActive(gotItemText?.GameObject, false);
        Refresh();
    }

    public void NextPage() => TurnPage(1);
    public void PreviousPage() => TurnPage(-1);

    void TurnPage(int by)
    {
        // TurnPage gets page and cPage by reference, so the two change together; Refresh then
        // reads cPage.
        TradeRules.TurnPage(ref page, ref cPage, maxPage, RowsPerPage, by);
        // Counted from 1 for the player: page 0 is shown as 1.
        SetText(pageText, TradeRules.Show(page + 1));
        Refresh();
    }

    CraftData? Chosen => selection >= 0 && selection < craftingData.Length ? craftingData[selection] : null;

    void Refresh()
    {
        if (uiPage == 0)
        {
            if (craftMenuUi is null) return;
            for (int i = 0; i < craftMenuUi.Length; i++)
            {
                var row = craftMenuUi[i];
                if (row is null) continue;
                int k = cPage + i;
                // Rows past the last recipe get null here and are blanked below, so a short page
                // does not keep texts from the page before.
                var r = k >= 0 && k < craftingData.Length ? craftingData[k] : null;
                var (icon, tint) = r?.gotItem is { } got ? Icon(got) : (null, Color.White);
                Show(row, r is null ? null : icon, tint, r?.itemName ?? "");
            }
            return;
        }
        RefreshIngredients();
    }

    static void Show(CraftingButton row, Sprite? icon, Color tint, string text)
    {
        if (EngineObject.IsAlive(row.itemIcons))
        {
            row.itemIcons!.sprite = icon;
            // A row without a sprite gets a clear image, which hides it; giving it the tint would
            // leave a coloured area.
            row.itemIcons.color = icon is null ? Color.Clear : tint;
        }
        SetText(row.itemNameText, text);
    }

    (Sprite? icon, Color tint) Icon(Ingredients ing)
    {
        // No database, or an id it does not know, gives no icon, and the row shows its text alone.
        if (itemDatabase is null) return (null, Color.White);
        if (ing.itemType == ItType.Equipment)
        {
            var g = itemDatabase.Gear(ing.itemId);
            return g is null ? (null, Color.White) : (g.iconSprite, g.spriteColor);
        }
        var u = itemDatabase.Item(ing.itemId);
        return u is null ? (null, Color.White) : (u.iconSprite, u.spriteColor);
    }

    string NameOf(Ingredients ing) =>
        itemDatabase is null ? "" : ing.itemType == ItType.Equipment ? itemDatabase.GearName(ing.itemId) : itemDatabase.ItemName(ing.itemId);

    // Every ingredient row that fits: name x needed (held), coloured by whether enough is held.
    void RefreshIngredients()
    {
        var r = Chosen;
        if (ingredientUi is null) return;
        var list = r?.ingredient ?? [];
        var bag = Bag;
        for (int i = 0; i < ingredientUi.Length; i++)
        {
            var row = ingredientUi[i];
            if (row is null) continue;
            // Row i stands for ingredient i, the index that CheckEquipment and ShowItemQuantity
            // take below. Ingredients beyond the last row are not shown but are still checked and
            // taken when crafting.
            var ing = i < list.Length ? list[i] : null;
            if (ing is null || bag is null)
            {
                Show(row, null, Color.White, "");
                continue;
            }
            var (icon, tint) = Icon(ing);
            Show(row, icon, tint, "");
            bool enough;
            string line;
            if (ing.itemType == ItType.Equipment)
            {
                // Equipment counts as one piece per line whatever its quantity, so a held sword
                // reads "Sword x 1 (1)".
                string held = CheckEquipment(i);
                enough = held == "1";
                line = NameOf(ing) + " x 1 (" + held + ")";
            }
            else
            {
                // Needing 3 with 2 held reads "Herb x 3 (2)" and takes the colour for too little.
                int held = ShowItemQuantity(i);
                enough = held >= ing.quantity;
                line = NameOf(ing) + " x " + TradeRules.Show(ing.quantity) + " (" + TradeRules.Show(held) + ")";
            }
            SetText(row.itemNameText, line);
            if (EngineObject.IsAlive(row.itemNameText)) row.itemNameText!.color = enough ? haveAllItemColor : notEnoughtItemColor;
        }
    }

    /// <summary>Checks, makes the recipe when everything is there, and shows the rows again.</summary>
    public void CraftItem()
    {
        if (CheckIngredients()) AddandRemoveItem();
        // Runs after a refusal too. A refused craft writes no message here, and the row colours
        // tell what is lacking.
        RefreshIngredients();
    }

    public bool CheckIngredients()
    {
        var bag = Bag;
        var r = Chosen;
        return bag is not null && r is not null && CraftingRules.CanCraft(bag, r);
    }

    /// <summary>
    /// Does not test the ingredients, so CheckIngredients must pass first. When the bag has no room
    /// for the result, Exchange returns Full before taking anything, and the text says so.
    /// </summary>
    public void AddandRemoveItem()
    {
        var bag = Bag;
        var r = Chosen;
        if (bag is null || r is null) return;
        string result = CraftingRules.Exchange(bag, r) == CraftingRules.Outcome.Full
            ? CraftingRules.InventoryFull
            : CraftingRules.YouGot + r.itemName;
        SetText(gotItemText, result);
        SetActive(gotItemText?.GameObject, true);
    }

    /// <summary>Units held of usable ingredient <paramref name="b"/> of the chosen recipe.</summary>
    public int ShowItemQuantity(int b)
    {
        var bag = Bag;
        var list = Chosen?.ingredient;
        // A bad index or a missing bag, recipe or entry counts as nothing held, so callers need no
        // checks of their own.
        if (bag is null || list is null || b < 0 || b >= list.Length || list[b] is null) return 0;
        return bag.CountOf(list[b].itemId);
    }

    /// <summary>"1" when equipment ingredient <paramref name="b"/> is in the equipment bag, else "0".</summary>
    public string CheckEquipment(int b)
    {
        var bag = Bag;
        var list = Chosen?.ingredient;
        if (bag is null || list is null || b < 0 || b >= list.Length || list[b] is null) return "0";
        return Array.IndexOf(bag.equipment, list[b].itemId) >= 0 ? "1" : "0";
    }

    public void ShowTooltip(int slot)
    {
        if (!EngineObject.IsAlive(tooltip) || itemDatabase is null) return;
        int k = cPage + slot;
        // The slot is a row of the recipe list, and the tooltip describes what that recipe makes,
        // not what it takes. Blank rows and recipes without a result show none.
        if (k < 0 || k >= craftingData.Length || craftingData[k]?.gotItem is not { } got) return;
        var tip = new ItemTooltipPanel(tooltip, tooltipIcon, tooltipName, tooltipText1, tooltipText2, tooltipText3);
        if (got.itemType == ItType.Equipment)
        {
            // An id the database does not know leaves the tooltip as it was.
            if (itemDatabase.Gear(got.itemId) is { } g) tip.Show(World, g);
        }
        else if (itemDatabase.Item(got.itemId) is { } u) tip.Show(World, u);
    }

    public void HideTooltip()
    {
        if (EngineObject.IsAlive(tooltip)) tooltip!.SetActive(false);
    }
}
