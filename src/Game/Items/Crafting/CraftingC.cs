/*
 * Runs a crafting bench as a small state machine on uiPage, drawn in immediate mode. Start
 * resolves the databases and builds the recipe array; Use leads to OnOffMenu, which opens or
 * closes the menu together with the pause and the interacting flag. OnGui draws the prompt, the
 * list or the detail page, and a chosen row sets selection, from which Chosen gives the recipe.
 * Craft checks the bag, lets CraftingRules do the exchange and then refreshes the held counts that
 * the detail page reads.
 */
using Silkfang.Engine;
using Silkfang.Game.Story;

namespace Silkfang.Game.Items;

/// <summary>
/// A crafting station with a trigger volume. While the hero stands inside and presses "e", an immediate-mode
/// menu lists up to 9 recipes; choosing one shows what it takes with the counts held, a Craft button and a
/// message line. Game time stops while it is open.
/// </summary>
public class CraftingC : StationC
{
    /// <summary>
    /// Recipe ids, read once in Start; a later change does not alter the offered recipes.
    /// </summary>
    public int[] craftingListId = new int[3];
    public CraftData[] craftingData = [];
    public GameObject? itemDatabase, craftingDatabase;
    public GuiSkin? uiSkin;
    public ItemDataC? itemdb;
    public CraftingDataC? craftdb;
    /// <summary>0 closed, 1 recipe list, 2 recipe detail.</summary>
    public int uiPage;
    /// <summary>
    /// Index of the first recipe listed, not a page number: row k shows craftingData[page + k].
    /// </summary>
    public int page;
    public int maxPage = 1;
    public int selection;
    /// <summary>
    /// Holds success as well as failure messages; an empty text draws nothing.
    /// </summary>
    public string showError = "";
    /// <summary>
    /// Held counts of the chosen recipe's ingredients, by position. They are a snapshot taken when
    /// a recipe is chosen and after Craft, not on each GUI pass.
    /// </summary>
    public int itemQty1, itemQty2, itemQty3, itemQty4, itemQty5;

    public const int RowsPerPage = 9, IngredientRows = 5;

    GuiStyle? title, row, message, missing;

    protected override void Start()
    {
        player = ItemWindowPause.FindHero(World, player);
        itemdb = EngineObject.IsAlive(itemDatabase) ? itemDatabase!.GetComponent<ItemDataC>() : null;
        craftdb = EngineObject.IsAlive(craftingDatabase) ? craftingDatabase!.GetComponent<CraftingDataC>() : null;
        craftingData = CraftingRules.Offered(this, craftingListId, craftdb);
        // Rounds up: 9 recipes give (9 + 8) / 9 = 1 page, 10 give 18 / 9 = 2, and none give 0.
        maxPage = (craftingData.Length + RowsPerPage - 1) / RowsPerPage;
    }

    // Only a hero with a bag can craft; only that hero walking out leaves the bench.
    protected override bool Serves(GameObject go) => base.Serves(go) && go.GetComponent<InventoryC>() is not null;

    protected override bool Leaves(GameObject go) => go == player;

    protected override void Use() => OnOffMenu();

    /// <summary>Opens the recipe list while game time runs, or closes the menu.</summary>
    public void OnOffMenu()
    {
        // Closing is handled before the time check, because the open menu itself holds time
        // stopped and could otherwise not be closed.
        if (uiPage == 1 || uiPage == 2)
        {
            GlobalConditionC.interacting = false;
            uiPage = 0;
            ItemWindowPause.Release(World);
            return;
        }
        if (World.Time.TimeScale == 0) return;
        // The hero is looked up again at each opening, since the one found in Start may be gone by
        // now.
        player = ItemWindowPause.FindHero(World, player);
        // Checked before anything is held or flagged, so a refused opening leaves nothing to undo.
        if (Bag is null)
        {
            World.Log.Write($"CraftingC on \"{Name}\": " + (player is null ? "no hero" : $"\"{player.Name}\" has no inventory") + "; the crafting menu stays closed");
            return;
        }
        GlobalConditionC.interacting = true;
        uiPage = 1;
        showError = "";
        ui.Reset();
        ItemWindowPause.Hold(World);
    }

    /// <summary>
    /// Null when selection is outside the offered recipes, which covers an empty station too;
    /// callers must test for it.
    /// </summary>
    CraftData? Chosen => selection >= 0 && selection < craftingData.Length ? craftingData[selection] : null;

    /// <summary>True when the hero holds everything the chosen recipe takes; else the message says so.</summary>
    public bool CheckIngredients()
    {
        var bag = Bag;
        var r = Chosen;
        if (bag is null || r is null) return false;
        // CanCraft adds up the lines that name the same item, so two lines of 3 need 6 units. A
        // missing bag or recipe returned false earlier without touching the message.
        if (CraftingRules.CanCraft(bag, r)) return true;
        showError = CraftingRules.NotEnoughItems;
        return false;
    }

    /// <summary>Makes the chosen recipe's result and takes its ingredients.</summary>
    public void AddandRemoveItem()
    {
        var bag = Bag;
        var r = Chosen;
        if (bag is null || r is null) return;
        // Does not check the ingredients itself, so CheckIngredients has to come first. Exchange
        // adds the result before it takes anything: the bag needs room for the result even if the
        // ingredients would free a slot, and on Full the ingredients stay.
        if (CraftingRules.Exchange(bag, r) == CraftingRules.Outcome.Full)
        {
            showError = CraftingRules.InventoryFull;
            return;
        }
        showError = CraftingRules.YouGot + r.itemName;
    }

    /// <summary>Counts held of the chosen recipe's first five ingredients.</summary>
    public void ShowItemQuantity()
    {
        var bag = Bag;
        var r = Chosen;
        if (bag is null || r?.ingredient is null) return;
        var list = r.ingredient;
        // Counts beyond the recipe's length keep their old values; the detail page stops at the
        // same length and does not read them.
        for (int k = 0; k < list.Length && k < IngredientRows; k++)
        {
            int held = list[k] is null ? 0 : CraftingRules.Held(bag, list[k]);
            switch (k)
            {
                case 0: itemQty1 = held; break;
                case 1: itemQty2 = held; break;
                case 2: itemQty3 = held; break;
                case 3: itemQty4 = held; break;
                case 4: itemQty5 = held; break;
            }
        }
    }

    int HeldOf(int k) => k switch { 0 => itemQty1, 1 => itemQty2, 2 => itemQty3, 3 => itemQty4, _ => itemQty5 };

    /// <summary>The Craft button: checks, makes the recipe when everything is there, and counts again.</summary>
    public void Craft()
    {
        if (CheckIngredients()) AddandRemoveItem();
        // Counts again after a refused craft as well, so the page matches the bag either way.
        ShowItemQuantity();
    }

    // ------------------------------------------------------------------ drawing

    void Styles()
    {
        // The styles are made on the first GUI pass, with title standing for all four; a style
        // added here must be set in the same run.
        if (title is not null) return;
        var white = new Color(0.95f, 0.95f, 0.92f);
        title = GuiStyle.Text(22, new Color(1f, 0.85f, 0.45f), TextAnchor.UpperCenter);
        title.fontStyle = FontStyle.Bold;
        row = GuiStyle.Text(17, white, TextAnchor.MiddleLeft);
        missing = GuiStyle.Text(17, new Color(1f, 0.5f, 0.42f), TextAnchor.MiddleLeft);
        message = GuiStyle.Text(18, new Color(0.75f, 0.95f, 0.6f), TextAnchor.UpperCenter, wordWrap: true);
        message.fontStyle = FontStyle.Bold;
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        Styles();
        var (box, btn) = BeginGui(uiSkin);
        float W = ui.W, H = ui.H;

        if (uiPage == 0)
        {
            DrawPrompt();
            return;
        }
        // A hero or bag lost while the menu is open closes it through OnOffMenu, so the pause and
        // the interacting flag are released too.
        if (Bag is null) { OnOffMenu(); return; }

        if (uiPage == 1)
        {
            gui.Box(ui.R(W / 2 - 215, 70, 430, 500), "", box);
            gui.Label(ui.R(W / 2 - 215, 76, 430, 30), "Crafting Menu", ui.Style(title!));
            for (int k = 0; k < RowsPerPage; k++)
            {
                int i = page + k;
                if (i < 0 || i >= craftingData.Length) break;
                if (ui.Button(ui.R(W / 2 - 175, 115 + 50 * k, 350, 40), craftingData[i].itemName, btn))
                {
                    // selection must be set before ShowItemQuantity, which counts for Chosen. The
                    // detail page itself is drawn from the next pass on.
                    selection = i;
                    ShowItemQuantity();
                    showError = "";
                    uiPage = 2;
                    ui.Reset();
                }
            }
            if (ui.Button(ui.R(W / 2 + 175, 75, 33, 33), "X", btn) || ui.Back) OnOffMenu();
            return;
        }

        var recipe = Chosen;
        // Falls back to the list when selection no longer names a recipe.
        if (recipe is null) { uiPage = 1; return; }
        gui.Box(ui.R(W / 2 - 200, 70, 400, 300), "", box);
        gui.Label(ui.R(W / 2 - 200, 80, 400, 30), recipe.itemName, ui.Style(title!));
        gui.Label(ui.R(W / 2 - 180, 120, 190, 24), "Takes", ui.Style(row!));
        gui.Label(ui.R(W / 2 + 10, 120, 60, 24), "Need", ui.Style(row!));
        gui.Label(ui.R(W / 2 + 70, 120, 80, 24), "Held", ui.Style(row!));
        var list = recipe.ingredient ?? [];
        for (int k = 0; k < list.Length && k < IngredientRows; k++)
        {
            var ing = list[k];
            if (ing is null) continue;
            float y = 150 + 22 * k;
            // An equipment line takes one piece whatever its quantity says, as CraftingRules
            // counts it; HeldOf gives 1 or 0 for it.
            int need = ing.itemType == ItType.Equipment ? 1 : ing.quantity;
            int held = HeldOf(k);
            var st = held >= need ? row! : missing!;
            string name = ing.itemType == ItType.Equipment ? itemdb?.GearName(ing.itemId) ?? "" : itemdb?.ItemName(ing.itemId) ?? "";
            gui.Label(ui.R(W / 2 - 180, y, 190, 22), name, ui.Style(st));
            gui.Label(ui.R(W / 2 + 10, y, 60, 22), ui.Number(ing.quantity), ui.Style(st));
            gui.Label(ui.R(W / 2 + 70, y, 80, 22), ui.Label("(", held, ")"), ui.Style(st));
        }
        if (ui.Button(ui.R(W / 2 - 60, 270, 120, 50), "Craft", btn)) Craft();
        if (showError.Length > 0) gui.Label(ui.R(W / 2 - 180, 326, 360, 40), showError, ui.Style(message!));
        // Leaves the detail page for the list, with the menu still open and time still stopped.
        // The message is cleared so that it does not show up under the next recipe.
        if (ui.Button(ui.R(W / 2 + 155, 75, 40, 40), "X", btn) || ui.Back)
        {
            showError = "";
            uiPage = 1;
            ui.Reset();
        }
    }
}
