/*
 * Runs one crafting station, from its trigger volume to the finished craft, with a window drawn
 * afresh on each GUI pass. Entering the volume records the player and registers an activator;
 * ActivateCrafting then toggles the window through OnOffMenu, which also switches the pause, the
 * cursor and the shared interacting flag. While it is open, Update feeds input to nav, and OnGUI
 * has DrawWindow draw from page, selection and showError and hand presses to ChooseRecipe,
 * CraftItem and the paging methods. LoadRecipes must have filled craftingData before anything can
 * be listed: Start calls it, and opening calls it again if the list is still empty.
 */
using System.Globalization;
using Brimvale.Engine.Gui;
using Brimvale.Engine.Input;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// A crafting station in the world: E inside its trigger volume opens the "Crafting Menu" window
/// (pausing the game). The left column lists the station's recipes (<see cref="craftingListId"/>,
/// indices into the <see cref="CraftingDataC"/> database), the right one the chosen recipe's
/// ingredients with how many the player holds, and "Craft" makes it. Mouse, arrows or the left
/// stick and Return (pad A) work it; Escape or pad B closes it. The rules are <see cref="CraftTrade"/>'s.
/// </summary>
public sealed class CraftingC : Component
{
    /// <summary>
    /// Listed in this order. The default is three zeros, so a station left at it lists recipe 0
    /// three times.
    /// </summary>
    public int[] craftingListId = new int[3];
    public CraftData[] craftingData = [];
    public GameObject? itemDatabase;
    public GameObject? craftingDatabase;
    public GameObject? player;
    public GuiSkin? uiSkin;
    public Sprite? button;
    public ItemDataC? itemdb;
    public CraftingDataC? craftdb;
    public int uiPage;
    public int page;
    public int maxPage = 1;
    /// <summary>
    /// Index into the whole of craftingData, not into the current page, so turning pages keeps the
    /// chosen recipe.
    /// </summary>
    public int selection;
    /// <summary>
    /// Message at the foot of the window, "You Got ..." as well as refusals; it stays until another
    /// recipe is chosen, another craft is tried or the window is reopened.
    /// </summary>
    public string showError = "";
    public bool enter;
    public int itemQty1;
    public int itemQty2;
    public int itemQty3;
    public int itemQty4;
    public int itemQty5;
    /// <summary>
    /// When false, entering registers no activator and ActivateCrafting does nothing, but a direct
    /// call to OnOffMenu can still open the window.
    /// </summary>
    public bool activateSelf = true;

    /// <summary>
    /// Handed to the player's AttackTriggerC along with this object. The text is the name of the
    /// ActivateCrafting method, so keep the two in step when renaming.
    /// </summary>
    public const string OpenMessage = "ActivateCrafting";
    public const int RecipesPerPage = 8;

    /// <summary>The window is open.</summary>
    public bool menu;

    /// <summary>
    /// Kept after the first OnGUI, since converting the method to a delegate on every pass would
    /// allocate each time.
    /// </summary>
    private Action<int>? drawWindow;
    private readonly WindowNavigation nav = new() { home = 1 }; // after the close button

    public const float WindowWidth = 640f, WindowHeight = 440f;

    public RectF WindowRect => new((World.Screen.Width - WindowWidth) / 2f, (World.Screen.Height - WindowHeight) / 2f, WindowWidth, WindowHeight);

    /// <summary>
    /// Falls back to the shared main player when the recorded one is unset or gone, and stores that
    /// one in player. Null when there is no player or it carries no inventory, so callers must
    /// check.
    /// </summary>
    private InventoryC? Inv
    {
        get
        {
            if (!player.Exists() && World.Shared<GlobalConditions>().mainPlayer is { } main && main.Exists()) player = main;
            return player.Exists() ? player.GetComponent<InventoryC>() : null;
        }
    }

    /// <summary>
    /// Turns every collider on this object into a trigger, solid ones included, because the station
    /// opens only through the trigger callbacks below.
    /// </summary>
    protected override void Awake()
    {
        foreach (var c in GameObject.GetComponents<Collider>()) c.isTrigger = true;
    }

    protected override void Start() => LoadRecipes();

    /// <summary>Fills <see cref="craftingData"/> from the database by <see cref="craftingListId"/>; an index the database lacks is left out with a warning.</summary>
    public void LoadRecipes()
    {
        if (craftingDatabase.Exists()) craftdb = craftingDatabase.GetComponent<CraftingDataC>();
        // The scene is searched only if the assigned object gave no database; one found by an
        // earlier call is kept.
        craftdb ??= World.FindObjectOfType<CraftingDataC>();
        if (itemDatabase.Exists()) itemdb = itemDatabase.GetComponent<ItemDataC>();
        itemdb ??= Inv?.Data ?? World.FindObjectOfType<ItemDataC>();
        var list = new List<CraftData>();
        foreach (int index in craftingListId ?? [])
        {
            // A recipe the database refused is blank but not null, so it stays in the list and
            // crafting it answers "This cannot be crafted".
            if (craftdb?.Recipe(index) is { } recipe) list.Add(recipe);
            else Log.Warning($"{this}: recipe {index} is not in the crafting database; left out");
        }
        craftingData = list.ToArray();
        // Rounds up: 8 recipes give 15 / 8 = 1 page, 9 give 16 / 8 = 2. An empty list still counts
        // as one page.
        maxPage = Math.Max(1, (craftingData.Length + RecipesPerPage - 1) / RecipesPerPage);
        // A reload may shorten the list. With no recipes this gives 0, which Selected still
        // answers with null.
        selection = Math.Clamp(selection, 0, Math.Max(0, craftingData.Length - 1));
    }

    // ---- the trigger volume ----------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        enter = true;
        player = other.GameObject;
        if (activateSelf) other.GameObject.GetComponent<AttackTriggerC>()?.GetActivator(GameObject, OpenMessage, "Craft");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(StatusC.PlayerTag)) return;
        enter = false;
        other.GameObject.GetComponent<AttackTriggerC>()?.RemoveActivator(GameObject);
        // Left open, the window would hold the game paused for a station the player is no longer
        // at.
        if (menu) OnOffMenu();
    }

    /// <summary>
    /// Toggles, so a second activation closes the window. The enter check ignores a call that comes
    /// after the player has left.
    /// </summary>
    public void ActivateCrafting()
    {
        if (enter && activateSelf) OnOffMenu();
    }

    /// <summary>Opens the window (refused while the game is paused by something else) or closes it.</summary>
    public void OnOffMenu()
    {
        var input = World.Input;
        var conditions = World.Shared<GlobalConditions>();
        // Must be tested before the time scale: opening sets the scale to 0, so the other order
        // would refuse to close the window.
        if (menu)
        {
            menu = false;
            conditions.interacting = false;
            // Closing writes fixed values, scale 1 and a locked, hidden cursor; the state before
            // opening is not remembered.
            Time.TimeScale = 1f;
            input.CursorLock = CursorLockMode.Locked;
            input.CursorVisible = false;
        }
        else if (Time.TimeScale != 0f)
        {
            // Tries again when indices are set but the earlier load found none of them, for
            // instance because no database was in the scene yet.
            if (craftingData.Length == 0 && (craftingListId?.Length ?? 0) > 0) LoadRecipes();
            menu = true;
            showError = "";
            conditions.interacting = true;
            Time.TimeScale = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
            nav.Reset();
        }
    }

    /// <summary>
    /// Without this, disabling the station with its window open would leave the time scale at 0 and
    /// the interacting flag set.
    /// </summary>
    protected override void OnDisable()
    {
        if (menu) OnOffMenu();
    }

    protected override void Update()
    {
        if (!menu) return;
        // Returns at once so that nav takes no input for a window that has just closed.
        if (World.Input.GetButtonDown("Cancel")) { OnOffMenu(); return; }
        nav.ReadInput(World.Input);
    }

    // ---- choosing and crafting ----------------------------------------------------------------------

    /// <summary>A recipe button of the current page: recipe page × 8 + b; past the end of the list it does nothing.</summary>
    public void ChooseRecipe(int b)
    {
        if (b < 0 || b >= RecipesPerPage) return;
        int index = page * RecipesPerPage + b;
        // The last page may be part full: with 10 recipes, button 1 of page 1 is index 9, while
        // button 2 would be index 10 and is ignored.
        if (index >= craftingData.Length) return;
        selection = index;
        showError = "";
    }

    public void NextPage() { if (page < maxPage - 1) page++; }
    public void PreviousPage() { if (page > 0) page--; }

    /// <summary>The chosen recipe, or null when the station has none.</summary>
    public CraftData? Selected => (uint)selection < (uint)craftingData.Length ? craftingData[selection] : null;

    /// <summary>
    /// Only tests, taking nothing from the bag. A failure sets showError, but a success leaves the
    /// old message standing.
    /// </summary>
    public bool CheckIngredients()
    {
        var inv = Inv;
        if (inv is null || Selected is not { } recipe) return false;
        bool ok = CraftTrade.CheckIngredients(inv, recipe);
        if (!ok) showError = CraftTrade.NotEnough;
        return ok;
    }

    /// <summary>The "Craft" button: checks, then makes the chosen recipe (see <see cref="CraftTrade.Craft"/>).</summary>
    public void CraftItem()
    {
        var inv = Inv;
        if (inv is null || Selected is not { } recipe) return;
        showError = CraftTrade.Craft(inv, recipe);
    }

    /// <summary>
    /// Copies the held counts of the first five ingredients into the public itemQty fields; a
    /// missing ingredient or inventory counts as 0.
    /// </summary>
    private void RefreshHeld()
    {
        var inv = Inv;
        var g = Selected?.ingredient ?? [];
        int Held(int i) => inv is not null && i < g.Length ? CraftTrade.Held(inv, g[i]) : 0;
        itemQty1 = Held(0); itemQty2 = Held(1); itemQty3 = Held(2); itemQty4 = Held(3); itemQty5 = Held(4);
    }

    // ---- drawing --------------------------------------------------------------------------------------

    protected override void OnGUI()
    {
        if (!menu) return;
        drawWindow ??= DrawWindow;
        var gui = Gui;
        if (uiSkin is not null) gui.Skin = uiSkin;
        // Drawn before the window so that it dims the game behind it and not the window itself.
        gui.Box(new RectF(0, 0, World.Screen.Width, World.Screen.Height), "", dimStyle);
        gui.Window(41, WindowRect, drawWindow, "Crafting Menu", windowStyle);
    }

    private readonly GuiStyle dimStyle = new() { backgroundColor = new Color(0f, 0f, 0f, 0.45f) };
    private readonly GuiStyle windowStyle = new()
    {
        background = GuiSprites.Panel, backgroundColor = new Color(0.12f, 0.14f, 0.15f, 0.97f), textColor = new Color(0.6f, 0.9f, 1f),
        fontSize = 22, bold = true, alignment = TextAnchor.UpperCenter, padding = 8f,
    };
    private readonly GuiStyle recipeStyle = new()
    {
        background = GuiSprites.Button, backgroundColor = new Color(0.22f, 0.26f, 0.28f), hoverBackgroundColor = new Color(0.3f, 0.36f, 0.4f),
        textColor = Color.White, fontSize = 17, alignment = TextAnchor.MiddleLeft, padding = 12f,
    };
    private readonly GuiStyle chosenStyle = new()
    {
        background = GuiSprites.Button, backgroundColor = new Color(0.2f, 0.55f, 0.65f), hoverBackgroundColor = new Color(0.25f, 0.62f, 0.72f),
        textColor = Color.White, bold = true, fontSize = 17, alignment = TextAnchor.MiddleLeft, padding = 12f,
    };
    private readonly GuiStyle craftStyle = new()
    {
        background = GuiSprites.Button, backgroundColor = new Color(0.85f, 0.6f, 0.22f), hoverBackgroundColor = new Color(0.95f, 0.7f, 0.3f),
        textColor = Color.White, bold = true, fontSize = 19, alignment = TextAnchor.MiddleCenter,
    };
    private readonly GuiStyle headStyle = new() { textColor = new Color(0.6f, 0.9f, 1f), fontSize = 18, bold = true, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle haveStyle = new() { textColor = new Color(0.55f, 0.95f, 0.55f), fontSize = 17, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle lackStyle = new() { textColor = new Color(1f, 0.5f, 0.45f), fontSize = 17, alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle messageStyle = new() { textColor = new Color(1f, 0.9f, 0.55f), fontSize = 17, bold = true, alignment = TextAnchor.MiddleCenter, wordWrap = true };
    private readonly GuiStyle pageStyle = new() { textColor = Color.White, fontSize = 16, alignment = TextAnchor.MiddleCenter };

    /// <summary>
    /// The single | is deliberate: || would skip nav.Control whenever the mouse pressed the button,
    /// and nav would miss that control in this pass.
    /// </summary>
    private bool Pressed(GuiSystem gui, RectF r, GuiContent content, GuiStyle? style = null) => gui.Button(r, content, style) | nav.Control(gui, r);

    public static readonly RectF CloseRect = new(WindowWidth - 40, 8, 30, 26);
    /// <summary>
    /// Window coordinates. The eighth button ends at 50 + 7 * 40 + 34 = 364, just above the page
    /// row at 384, so raising RecipesPerPage needs a new layout.
    /// </summary>
    public static RectF RecipeRect(int b) => new(20, 50 + b * 40, 250, 34);
    public static readonly RectF CraftRect = new(330, 330, 240, 44);
    public static readonly RectF PrevRect = new(20, 384, 44, 28), NextRect = new(226, 384, 44, 28);

    private void DrawWindow(int id)
    {
        var gui = Gui;
        nav.Begin();
        bool close = Pressed(gui, CloseRect, "X");
        int chosen = -1;
        for (int b = 0; b < RecipesPerPage; b++)
        {
            int index = page * RecipesPerPage + b;
            if (index >= craftingData.Length) break;
            var recipe = craftingData[index];
            // A recipe without a name of its own is listed under the name of the item it makes.
            string name = string.IsNullOrEmpty(recipe.itemName) ? ResultName(recipe) : recipe.itemName;
            if (Pressed(gui, RecipeRect(b), name, index == selection ? chosenStyle : recipeStyle)) chosen = b;
        }
        if (maxPage > 1)
        {
            // The recipe buttons above are already drawn by now, so a new page's recipes appear
            // from the next pass.
            if (Pressed(gui, PrevRect, "<")) PreviousPage();
            gui.Label(new RectF(70, 384, 150, 28), $"{page + 1} / {maxPage}", pageStyle);
            if (Pressed(gui, NextRect, ">")) NextPage();
        }
        RefreshHeld();
        bool craft = false;
        if (Selected is { } sel)
        {
            float x = 300;
            gui.Label(new RectF(x, 50, 320, 30), "Needs", headStyle);
            var inv = Inv;
            var ingredients = sel.ingredient ?? [];
            var needs = inv is null ? [] : CraftTrade.Needs(sel);
            for (int i = 0; i < ingredients.Length && i < CraftingDataC.MaxIngredients; i++)
            {
                var g = ingredients[i];
                int held = inv is null ? 0 : CraftTrade.Held(inv, g);
                // Compares with the total over all rows naming the same item. If two rows need 2
                // and 1 of it and the player holds 2, both are coloured as lacking, since 3 are
                // needed.
                bool enough = held >= needs.GetValueOrDefault((g.itemType, g.itemId), g.quantity);
                string line = $"{NameOf(g)} x {g.quantity.ToString(CultureInfo.InvariantCulture)} ({held.ToString(CultureInfo.InvariantCulture)})";
                gui.Label(new RectF(x + 10, 84 + i * 32, 320, 30), line, enough ? haveStyle : lackStyle);
            }
            gui.Label(new RectF(x, 250, 320, 30), "Makes", headStyle);
            gui.Label(new RectF(x + 10, 282, 320, 30), $"{ResultName(sel)} x {sel.gotItem?.quantity.ToString(CultureInfo.InvariantCulture)}", haveStyle);
            craft = Pressed(gui, CraftRect, "Craft", craftStyle);
        }
        gui.Label(new RectF(290, 384, 330, 40), showError, messageStyle);
        nav.End();
        // Choosing, crafting and closing wait until nav.End, so the selection and the window state
        // do not change while the controls are being drawn.
        if (chosen >= 0) ChooseRecipe(chosen);
        if (craft) CraftItem();
        if (close) OnOffMenu();
    }

    /// <summary>
    /// Equipment and usable items have separate id ranges in the database, so the kind decides
    /// which lookup the id goes to.
    /// </summary>
    private string NameOf(Ingredients g)
    {
        if (itemdb is null) return "?";
        return g.itemType == ItType.Equipment ? itemdb.Equipment(g.itemId).itemName : itemdb.Usable(g.itemId).itemName;
    }

    private string ResultName(CraftData recipe) => recipe.gotItem is { } got ? NameOf(got) : "";
}
