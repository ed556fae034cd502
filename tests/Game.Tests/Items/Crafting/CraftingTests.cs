/*
 * Runs the same recipes through two crafting stations, one drawn with the immediate GUI and one on
 * a canvas, and checks that they count, take and hand out items alike. CraftFixture puts both on
 * one recipe database and one hero's bags, and its Craft method drives either station and returns
 * the message it shows. Opening a station also touches state outside it, the world's time scale
 * and the flags of GlobalConditionC, so several tests check that state after opening, closing or
 * refusing.
 */
using Silkfang.Engine;
using Silkfang.Game.Items;
using Silkfang.Game.Story;
using static Silkfang.Game.Tests.Items.BagFixture;

namespace Silkfang.Game.Tests.Items;

/// <summary>
/// Both crafting stations over one recipe database and the bag fixture's hero (tagged "Player"). The canvas
/// station has its panels built: 8 recipe rows, 5 ingredient rows, the result text.
/// </summary>
public sealed class CraftFixture
{
    public readonly BagFixture bag;
    public readonly CraftingDataC recipes;
    public readonly CraftingC bench;
    public readonly CraftingCanvasC panel;
    public readonly GameObject listPanel, ingredientPanel;
    public readonly UiText result, pageText;

    /// <summary>
    /// U and E make ingredient lines for the two tables. The id alone is not enough: U(3) is a
    /// Tonic, E(3) is a Shell.
    /// </summary>
    public static Ingredients U(int id, int qty = 1) => new() { itemId = id, quantity = qty };
    public static Ingredients E(int id, int qty = 1) => new() { itemId = id, itemType = ItType.Equipment, quantity = qty };

    public CraftFixture(params CraftData[] book)
    {
        // The tag is set in the hook, and so before the fixture's first frame.
        bag = new BagFixture(configure: f => f.hero.Tag = "Player");
        var w = bag.world;
        bag.Items();
        bag.Gear();
        using (w.Batch())
        {
            var dbObj = w.CreateObject("Recipes");
            recipes = dbObj.AddComponent<CraftingDataC>();
            recipes.craftingData = book;
            // Both stations list every recipe in book order, so a row or selection number equals
            // the index in `book`, as long as the canvas is on its first page.
            var ids = Enumerable.Range(0, book.Length).ToArray();

            bench = w.CreateObject("Bench").AddComponent<CraftingC>();
            bench.itemDatabase = bag.db.GameObject;
            bench.craftingDatabase = dbObj;
            bench.craftingListId = ids;

            var root = w.CreateObject("CraftCanvas");
            root.AddComponent<Canvas>();
            panel = root.AddComponent<CraftingCanvasC>();
            panel.itemDatabase = bag.db;
            panel.craftingDatabase = recipes;
            panel.craftingListId = ids;
            listPanel = w.CreateObject("List");
            ingredientPanel = w.CreateObject("Ingredients");
            result = w.CreateObject("Result").AddComponent<UiText>();
            pageText = w.CreateObject("Page").AddComponent<UiText>();
            panel.menuPanel = listPanel;
            panel.ingredientPanel = ingredientPanel;
            panel.gotItemText = result;
            panel.pageText = pageText;
            // The number of rows is the canvas's page size: ten recipes over 8 rows make two
            // pages.
            panel.craftMenuUi = Rows(w, "Recipe", 8);
            panel.ingredientUi = Rows(w, "Ingredient", 5);
            // White is the colour for a line that is covered; it has to differ from the red of a
            // line that falls short, or the colour checks would prove nothing.
            panel.haveAllItemColor = Color.White;
            // Panels and result text start hidden, so finding one active later shows that the
            // station itself brought it up.
            listPanel.SetActive(false);
            ingredientPanel.SetActive(false);
            result.GameObject.SetActive(false);
        }
        bag.Step(2);
    }

    static CraftingButton[] Rows(World w, string name, int n) => Enumerable.Range(0, n).Select(i => new CraftingButton
    {
        itemIcons = w.CreateObject(name + "Icon" + i).AddComponent<UiImage>(),
        itemNameText = w.CreateObject(name + "Text" + i).AddComponent<UiText>(),
    }).ToArray();

    /// <summary>Crafts recipe <paramref name="index"/> on one station and returns the message it shows.</summary>
    public string Craft(bool canvas, int index)
    {
        // The canvas is driven as a player would: open, pick a row, craft. Its result object stays
        // inactive when ingredients are missing, so its active flag is tested before the text is
        // believed.
        if (canvas)
        {
            panel.OpenCraftMenu();
            panel.ButtonClick(index);
            panel.CraftItem();
            return result.GameObject.ActiveSelf ? result.text : "";
        }
        // The bench takes its selection directly instead of through a click. Its showError carries
        // the success message as well as the failures. OnOffMenu is a toggle and nothing here
        // closes the menu, so tests call Craft once per fixture.
        bench.OnOffMenu();
        bench.selection = index;
        bench.Craft();
        return bench.showError;
    }
}

public class CraftingTests
{
    /// <summary>
    /// The result comes first and the ingredients after it; with none listed, `takes` is an empty
    /// array and the recipe is free.
    /// </summary>
    static CraftData R(string name, Ingredients got, params Ingredients[] takes) => new() { itemName = name, gotItem = got, ingredient = takes };
    static Ingredients U(int id, int q = 1) => CraftFixture.U(id, q);
    static Ingredients E(int id, int q = 1) => CraftFixture.E(id, q);

    /// <summary>
    /// Tests refer to recipes by position, so a new one belongs at the end. The records are shared
    /// by every test that uses the book and must not be changed by one.
    /// </summary>
    static readonly CraftData[] Book =
    [
        R("Potion", U(Potion), U(Silk, 2), E(Shell)),           // 0: two silk and a shell
        R("Helm", E(Helm), E(Shell, 2), U(Silk)),               // 1: an equipment line asking 2 takes one piece
        R("Double", U(Ether), U(Silk, 2), U(Silk, 2)),          // 2: silk listed twice: needs 4
        R("Two shells", U(Tonic), E(Shell), E(Shell)),          // 3: a shell listed twice: needs two pieces
        R("Respin", U(Silk), U(Silk, 2)),                       // 4: the result is its own ingredient
        R("Free", U(Antidote, 2)),                              // 5: no ingredients at all
    ];

    // Station, recipe, item bag before ("id x count"), equipment bag before; message, item bag after, equipment after.
    public static TheoryData<bool, int, string, string, string, string, string> Cases()
    {
        var cases = new TheoryData<bool, int, string, string, string, string, string>();
        foreach (bool canvas in new[] { false, true })
        {
            // The one expectation that differs between stations: the canvas shows no message when
            // something is missing, the bench writes this text, which is compared character for
            // character.
            string missing = canvas ? "" : "Not enought items";
            // Two silk and one shell are used up exactly, so both bags lose those slots and only
            // the potion is left.
            cases.Add(canvas, 0, "5x2", "3", "You Got Potion", "1x1", "");
            cases.Add(canvas, 0, "5x1", "3", missing, "5x1", "3");
            cases.Add(canvas, 0, "5x2", "", missing, "5x2", "");
            cases.Add(canvas, 1, "5x1", "3", "You Got Helm", "", "4");
            // Two silk would satisfy either line alone, but the lines are summed: 2 + 2 = 4. The
            // two shell lines of recipe 3 work the same way and need two pieces.
            cases.Add(canvas, 2, "5x2", "", missing, "5x2", "");
            cases.Add(canvas, 2, "5x4", "", "You Got Double", "2x1", "");
            cases.Add(canvas, 3, "", "3", missing, "", "3");
            cases.Add(canvas, 3, "", "3 3", "You Got Two shells", "3x1", "");
            // The result joins the silk being spent: 3 + 1 - 2 = 2.
            cases.Add(canvas, 4, "5x3", "", "You Got Respin", "5x2", "");
            cases.Add(canvas, 5, "", "", "You Got Free", "7x2", "");
            // A full bag: a result not held yet has no room and nothing is taken; one already held stacks.
            cases.Add(canvas, 0, "5x2 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1", "3", "Inventory Full",
                "5x2 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1", "3");
            // In the refused case above, the spent silk would have freed a slot, so room is judged
            // before ingredients leave. Here the potion is already held and grows from 1 to 2, and
            // the silk's slot closes.
            cases.Add(canvas, 0, "5x2 1x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1", "3", "You Got Potion",
                "1x2 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1 2x1", "");
        }
        return cases;
    }

    static (int, int)[] Parse(string bag) => bag.Length == 0 ? [] : bag.Split(' ').Select(p =>
    {
        var xs = p.Split('x');
        return (int.Parse(xs[0]), int.Parse(xs[1]));
    }).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Crafting_takes_the_sum_of_what_a_recipe_lists_and_makes_its_result_first(bool canvas, int recipe, string items, string gear, string message, string itemsAfter, string gearAfter)
    {
        var f = new CraftFixture(Book);
        f.bag.Items(Parse(items));
        // Empty text becomes an empty array, because int.Parse would throw on the empty piece
        // Split returns.
        f.bag.Gear(gear.Length == 0 ? [] : gear.Split(' ').Select(int.Parse).ToArray());
        Assert.Equal(message, f.Craft(canvas, recipe));
        Assert.Equal(itemsAfter, f.bag.ItemBag);
        Assert.Equal(gearAfter, f.bag.GearBag);
    }

    [Fact]
    public void Canvas_ingredient_rows_show_need_and_held_in_the_colour_of_enough()
    {
        var f = new CraftFixture(Book);
        // One silk against a need of two, and exactly the one shell needed: one row falls short
        // and the other is covered.
        f.bag.Items((Silk, 1));
        f.bag.Gear(Shell);
        f.panel.OpenCraftMenu();
        Assert.Equal("Potion", f.panel.craftMenuUi[0].itemNameText!.text);
        // Six recipes fill rows 0 to 5, so the last row stays blank.
        Assert.Equal("", f.panel.craftMenuUi[7].itemNameText!.text);
        f.panel.ButtonClick(0);
        Assert.True(f.ingredientPanel.ActiveSelf);
        Assert.False(f.listPanel.ActiveSelf);
        var rows = f.panel.ingredientUi;
        // A row reads "name x needed (held)", hence needed 2, held 1.
        Assert.Equal("Silk x 2 (1)", rows[0].itemNameText!.text);
        Assert.Equal(Color.Red, rows[0].itemNameText!.color);
        Assert.Equal("Shell x 1 (1)", rows[1].itemNameText!.text);
        Assert.Equal(Color.White, rows[1].itemNameText!.color);
        Assert.Equal("", rows[2].itemNameText!.text);
        f.panel.CraftItem();
        Assert.False(f.result.GameObject.ActiveSelf);
        // The silk is topped up behind the open panel; the second CraftItem succeeds without
        // reopening it, so holdings are counted anew at the click.
        f.bag.Items((Silk, 2));
        f.panel.CraftItem();
        // Crafting refreshes the rows: both ingredients are spent, and the shell row, white
        // before, turns red.
        Assert.Equal("Silk x 2 (0)", rows[0].itemNameText!.text);
        Assert.Equal("Shell x 1 (0)", rows[1].itemNameText!.text);
        Assert.Equal(Color.Red, rows[1].itemNameText!.color);
    }

    [Fact]
    public void A_recipe_with_more_ingredients_than_rows_shows_the_rows_that_fit()
    {
        // Six ingredients against five rows. The antidote has no row, yet it is still required and
        // taken: only the tonic is left in the bag.
        var many = R("Big", U(Tonic), U(Silk), U(Potion), U(Ether), U(Arrow), U(Bell), U(Antidote));
        var f = new CraftFixture(many);
        f.bag.Items((Silk, 1), (Potion, 1), (Ether, 1), (Arrow, 1), (Bell, 1), (Antidote, 1));
        Assert.Equal("You Got Big", f.Craft(canvas: true, 0));
        // Row 4 is the last one and shows the fifth ingredient.
        Assert.Equal("Bell x 1 (0)", f.panel.ingredientUi[4].itemNameText!.text);
        Assert.Equal("3x1", f.bag.ItemBag);
    }

    [Fact]
    public void Recipe_ids_outside_the_database_are_logged_and_left_out()
    {
        var f = new CraftFixture(Book);
        var w = f.bag.world;
        CraftingC station;
        using (w.Batch())
        {
            station = w.CreateObject("Bench2").AddComponent<CraftingC>();
            station.itemDatabase = f.bag.db.GameObject;
            station.craftingDatabase = f.recipes.GameObject;
            // Unknown ids are dropped and the rest keep their order, so positions no longer match
            // ids: recipe 4 is at 0 and recipe 0 at 1.
            station.craftingListId = [4, 99, -1, 0];
        }
        f.bag.Step();
        Assert.Equal(["Respin", "Potion"], station.craftingData.Select(r => r.itemName));
        // The station holds the database's own record, so a change to either is seen through both.
        Assert.Same(Book[4], station.craftingData[0]);
        Assert.Contains(f.bag.Log, l => l.Contains("recipe 99 is not in the recipe database", StringComparison.Ordinal));
        Assert.Contains(f.bag.Log, l => l.Contains("recipe -1 is not in the recipe database", StringComparison.Ordinal));
    }

    [Fact]
    public void Canvas_pages_through_ten_recipes_and_a_row_past_the_end_does_nothing()
    {
        var book = Enumerable.Range(0, 10).Select(i => R("R" + i, U(Potion))).ToArray();
        var f = new CraftFixture(book);
        Assert.Equal(2, f.panel.maxPage);
        f.panel.OpenCraftMenu();
        f.panel.NextPage();
        // `page` counts from 0 while the label counts from 1. cPage is the first recipe on the
        // page, so row 1 shows recipe 8 + 1 = 9 and row 2 is past the end.
        Assert.Equal((1, 8, "2"), (f.panel.page, f.panel.cPage, f.pageText.text));
        Assert.Equal("R9", f.panel.craftMenuUi[1].itemNameText!.text);
        Assert.Equal("", f.panel.craftMenuUi[2].itemNameText!.text);
        // Already on the last page, so the number stays at 1.
        f.panel.NextPage();
        Assert.Equal(1, f.panel.page);
        // Row 3 here would be recipe 8 + 3 = 11 of a book that ends at 9, so no ingredient page
        // opens.
        f.panel.ButtonClick(3);
        Assert.Equal(0, f.panel.uiPage);
        Assert.False(f.ingredientPanel.ActiveSelf);
        // The immediate station lists the first nine only.
        f.panel.CloseMenu();
        f.bag.Step();
        f.bench.OnOffMenu();
        // The GUI is drawn during a frame, so one must pass before its text can be searched.
        f.bag.Step();
        Assert.True(f.bag.world.Gui.HasText("R8"));
        Assert.False(f.bag.world.Gui.HasText("R9"));
    }

    [Fact]
    public void Immediate_station_opens_on_e_in_range_stops_time_and_crafts_from_its_pages()
    {
        var f = new CraftFixture(Book);
        var w = f.bag.world;
        f.bag.Items((Silk, 2));
        f.bag.Gear(Shell);
        // Range and player are set by hand instead of walking the hero up to the bench.
        f.bench.enter = true;
        f.bench.player = f.bag.hero;
        f.bag.input.Tap("e");
        f.bag.Step(2);
        // uiPage is 0 when closed, 1 for the recipe list and 2 for one recipe's ingredients.
        Assert.Equal(1, f.bench.uiPage);
        Assert.Equal(0, w.Time.TimeScale);
        Assert.True(GlobalConditionC.interacting);
        Assert.True(w.ClickGuiButton("Potion"));
        Assert.Equal(2, f.bench.uiPage);
        // Held amounts in ingredient order: two silk, one shell. They drop to 0 and 0 after the
        // craft, so the page recounts.
        Assert.Equal((2, 1), (f.bench.itemQty1, f.bench.itemQty2));
        // Time scale is 0, yet the world still runs a frame and draws the page.
        w.Step(1f / 60);
        Assert.True(w.Gui.HasText("(2)"));
        Assert.True(w.ClickGuiButton("Craft"));
        Assert.Equal("You Got Potion", f.bench.showError);
        Assert.Equal((0, 0), (f.bench.itemQty1, f.bench.itemQty2));
        Assert.True(w.ClickGuiButton("X"));
        Assert.Equal(1, f.bench.uiPage);
        // X only goes back from the recipe to the list; the key then closes the list and lets time
        // run again.
        f.bag.input.Tap("e");
        f.bag.Step(2);
        Assert.Equal(0, f.bench.uiPage);
        Assert.Equal(1, w.Time.TimeScale);
        Assert.False(GlobalConditionC.interacting);
        // At time scale 0 it does not open.
        w.Time.TimeScale = 0;
        f.bench.OnOffMenu();
        Assert.Equal(0, f.bench.uiPage);
    }

    [Fact]
    public void A_station_whose_hero_has_no_inventory_logs_and_stays_closed()
    {
        var f = new CraftFixture(Book);
        var w = f.bag.world;
        // The tag and mainPlayer both move to an object without an inventory, and each station's
        // own player field is cleared so that it has to look again.
        f.bag.hero.Tag = "Untagged";
        var other = w.CreateObject("Statue");
        other.Tag = "Player";
        GlobalConditionC.mainPlayer = other;
        f.bench.player = null;
        f.bench.OnOffMenu();
        Assert.Equal(0, f.bench.uiPage);
        f.panel.player = null;
        f.panel.OpenCraftMenu();
        // A refused opening must leave the game running: nothing frozen and time scale still 1.
        Assert.False(GlobalConditionC.freezeAll);
        Assert.Equal(1, w.Time.TimeScale);
        // One line from each station.
        Assert.Equal(2, f.bag.Log.Count(l => l.Contains("\"Statue\" has no inventory", StringComparison.Ordinal)));
    }
}
