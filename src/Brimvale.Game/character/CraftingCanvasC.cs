/*
 * Drives a canvas crafting page by writing into text and image elements assigned from outside, any
 * of which may be absent. LoadRecipes fills the list at Start and draws the first page; NextPage
 * and PreviousPage move page and cPage together and redraw the buttons. ButtonClick sets
 * selection, which RefreshIngredients turns into rows, and CraftItem crafts that selection and
 * refreshes the rows again. Nothing is redrawn between these calls, so code that changes the
 * inventory elsewhere has to call RefreshIngredients itself. Pausing and the cursor are not
 * handled here.
 */
using System.Globalization;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The canvas form of a crafting station: a page of recipe buttons (<see cref="craftMenuUi"/>), the
/// chosen recipe's ingredient rows (<see cref="ingredientUi"/>: name, " x " and the quantity needed,
/// the quantity held in brackets, coloured by whether there is enough) and a craft button calling
/// <see cref="CraftItem"/>. The rules are <see cref="CraftTrade"/>'s.
/// </summary>
public sealed class CraftingCanvasC : Component
{
    public int[] craftingListId = new int[3];
    /// <summary>
    /// The length of this array is the page size; a null entry takes up its place but shows
    /// nothing.
    /// </summary>
    public CraftingButton[] craftMenuUi = [new(), new(), new(), new(), new(), new(), new(), new()];
    public CraftingButton[] ingredientUi = [new(), new(), new(), new(), new()];
    public Text? pageText;
    public GameObject? menuPanel;
    public GameObject? ingredientPanel;
    public Text? gotItemText;
    public CraftData[] craftingData = [];
    public GameObject? itemDatabase;
    public GameObject? craftingDatabase;
    public GameObject? player;
    public GameObject? tooltip;
    public Image? tooltipIcon;
    public Text? tooltipName;
    public Text? tooltipText1;
    public Text? tooltipText2;
    public Text? tooltipText3;
    public int uiPage;
    public int page;
    public int maxPage = 1;
    /// <summary>
    /// Starts at -1, so Selected is null and CraftItem does nothing until a recipe button is
    /// clicked.
    /// </summary>
    public int selection = -1;
    /// <summary>
    /// Index of the first recipe on the page, page * PerPage: with 8 buttons, page 1 starts at 8.
    /// RefreshMenu reads this while ButtonClick works from page, so the two must change together.
    /// </summary>
    public int cPage;
    public int itemQty1;
    public int itemQty2;
    public int itemQty3;
    public int itemQty4;
    public int itemQty5;
    public Color haveAllItemColor = new(0.55f, 0.95f, 0.55f);
    public Color notEnoughtItemColor = new(1f, 0.5f, 0.45f);

    private ItemDataC? itemdb;

    /// <summary>
    /// Adopts the shared main player when none is set or the old one is gone; null if that player
    /// has no inventory.
    /// </summary>
    private InventoryC? Inv
    {
        get
        {
            if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
            return player.Exists() ? player.GetComponent<InventoryC>() : null;
        }
    }

    protected override void Start() => LoadRecipes();

    /// <summary>Fills <see cref="craftingData"/> from the database by <see cref="craftingListId"/>; missing indices are left out with a warning.</summary>
    public void LoadRecipes()
    {
        // An assigned database object is final: if it lacks the component, the scene is not
        // searched and every index is reported missing.
        var craftdb = craftingDatabase.Exists() ? craftingDatabase.GetComponent<CraftingDataC>() : World.FindObjectOfType<CraftingDataC>();
        itemdb = itemDatabase.Exists() ? itemDatabase.GetComponent<ItemDataC>() : Inv?.Data ?? World.FindObjectOfType<ItemDataC>();
        var list = new List<CraftData>();
        foreach (int index in craftingListId ?? [])
        {
            if (craftdb?.Recipe(index) is { } recipe) list.Add(recipe);
            else Log.Warning($"{this}: recipe {index} is not in the crafting database; left out");
        }
        craftingData = list.ToArray();
        int perPage = Math.Max(1, craftMenuUi?.Length ?? 0);
        // Rounds up: 16 recipes on 8 buttons give 2 pages, 17 give 3, and an empty list gives 1.
        maxPage = Math.Max(1, craftingData.Length / perPage + (craftingData.Length % perPage != 0 ? 1 : 0));
        // A reload may leave fewer pages than before, so page is pulled back into range before
        // cPage is worked out from it.
        page = Math.Clamp(page, 0, maxPage - 1);
        cPage = page * perPage;
        RefreshMenu();
    }

    /// <summary>
    /// At least 1, so that a missing or empty button array cannot cause a division by zero.
    /// </summary>
    private int PerPage => Math.Max(1, craftMenuUi?.Length ?? 0);

    public void NextPage() { if (page < maxPage - 1) { page++; cPage = page * PerPage; } RefreshMenu(); }
    public void PreviousPage() { if (page > 0) { page--; cPage = page * PerPage; } RefreshMenu(); }

    /// <summary>Recipe button <paramref name="b"/>: recipe page × 8 + b and its ingredients; past the end of the list it does nothing.</summary>
    public void ButtonClick(int b)
    {
        if (b < 0 || b >= PerPage) return;
        int index = page * PerPage + b;
        if (index >= craftingData.Length) return;
        selection = index;
        // The message belongs to the craft before, so it is cleared when another recipe is chosen.
        if (gotItemText is not null) gotItemText.text = "";
        if (ingredientPanel.Exists()) ingredientPanel.SetActive(true);
        RefreshIngredients();
    }

    /// <summary>
    /// The cast turns a negative selection into a huge number, so one comparison rejects both -1
    /// and an index past the end.
    /// </summary>
    public CraftData? Selected => (uint)selection < (uint)craftingData.Length ? craftingData[selection] : null;

    /// <summary>The craft button: check, craft, and show the message and the new quantities.</summary>
    public void CraftItem()
    {
        var inv = Inv;
        if (inv is null || Selected is not { } recipe) return;
        string message = CraftTrade.Craft(inv, recipe);
        if (gotItemText is not null) gotItemText.text = message;
        // Must follow the craft, which may have taken ingredients and so changed both the counts
        // and the colours.
        RefreshIngredients();
    }

    private void RefreshMenu()
    {
        for (int b = 0; b < (craftMenuUi?.Length ?? 0); b++)
        {
            var ui = craftMenuUi![b];
            if (ui is null) continue;
            // Buttons past the end of the list get no recipe and are blanked, which clears what a
            // fuller page left there.
            int index = cPage + b;
            var recipe = index < craftingData.Length ? craftingData[index] : null;
            if (ui.itemNameText is not null) ui.itemNameText.text = recipe?.itemName ?? "";
            var (icon, tint) = recipe?.gotItem is { } got ? IconOf(got) : (null, Color.Clear);
            // With no icon the image is made fully transparent, so an empty slot shows nothing.
            if (ui.itemIcons is not null) { ui.itemIcons.sprite = icon; ui.itemIcons.color = icon is null ? Color.Clear : tint; }
        }
        if (pageText is not null) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Rewrites the ingredient rows of the chosen recipe; rows beyond its ingredients are blank.</summary>
    public void RefreshIngredients()
    {
        var inv = Inv;
        var recipe = Selected;
        var ingredients = recipe?.ingredient ?? [];
        // Totals per item, so an ingredient listed twice, 2 and 1, is coloured as enough only when
        // 3 are held.
        var needs = recipe is null ? [] : CraftTrade.Needs(recipe);
        // One place for each itemQty field. Rows beyond the fifth are still drawn, but their
        // counts are not stored.
        int[] held = new int[5];
        for (int i = 0; i < (ingredientUi?.Length ?? 0); i++)
        {
            var ui = ingredientUi![i];
            var g = i < ingredients.Length ? ingredients[i] : null;
            int have = g is not null && inv is not null ? CraftTrade.Held(inv, g) : 0;
            // Stored before the null check on the row, so the itemQty fields are right even where
            // a row has no element.
            if (i < held.Length) held[i] = have;
            if (ui is null) continue;
            if (ui.itemNameText is not null)
            {
                ui.itemNameText.text = g is null ? "" : $"{NameOf(g)} x {g.quantity.ToString(CultureInfo.InvariantCulture)} ({have.ToString(CultureInfo.InvariantCulture)})";
                if (g is not null) ui.itemNameText.color = have >= needs.GetValueOrDefault((g.itemType, g.itemId), g.quantity) ? haveAllItemColor : notEnoughtItemColor;
            }
            var (icon, tint) = g is null ? (null, Color.Clear) : IconOf(g);
            if (ui.itemIcons is not null) { ui.itemIcons.sprite = icon; ui.itemIcons.color = icon is null ? Color.Clear : tint; }
        }
        (itemQty1, itemQty2, itemQty3, itemQty4, itemQty5) = (held[0], held[1], held[2], held[3], held[4]);
    }

    private string NameOf(Ingredients g)
    {
        if (itemdb is null) return "";
        return g.itemType == ItType.Equipment ? itemdb.Equipment(g.itemId).itemName : itemdb.Usable(g.itemId).itemName;
    }

    /// <summary>
    /// The sprite and its tint come from the same database entry; the kind picks the table, as
    /// equal ids can mean different items.
    /// </summary>
    private (Sprite? icon, Color tint) IconOf(Ingredients g)
    {
        if (itemdb is null) return (null, Color.Clear);
        if (g.itemType == ItType.Equipment) { var e = itemdb.Equipment(g.itemId); return (e.iconSprite, e.spriteColor); }
        var u = itemdb.Usable(g.itemId);
        return (u.iconSprite, u.spriteColor);
    }
}
