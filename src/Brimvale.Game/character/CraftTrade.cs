namespace Brimvale.Game;

/// <summary>The crafting rules both crafting windows share: the ingredient check and the craft itself.</summary>
public static class CraftTrade
{
    public const string NotEnough = "Not enought items", InventoryFull = "Inventory Full", CannotCraft = "This cannot be crafted";

    /// <summary>
    /// Whether the inventory holds every ingredient. An item named twice in a recipe is needed twice
    /// over, so the quantities of repeated ingredients are added up before they are checked.
    /// </summary>
    public static bool CheckIngredients(InventoryC inv, CraftData recipe)
    {
        if (CraftingDataC.Problem(recipe) is not null) return false;
        foreach (var need in Needs(recipe))
            if (!inv.CheckItem(need.Key.id, (int)need.Key.type, need.Value)) return false;
        return true;
    }

    /// <summary>Each (kind, id) a recipe takes with the total it takes.</summary>
    public static Dictionary<(ItType type, int id), int> Needs(CraftData recipe)
    {
        var needs = new Dictionary<(ItType, int), int>();
        foreach (var g in recipe.ingredient ?? [])
        {
            var key = (g.itemType, g.itemId);
            needs[key] = Saturating.Add(needs.GetValueOrDefault(key), g.quantity);
        }
        return needs;
    }

    /// <summary>How many of an ingredient the inventory holds (bag stacks, or carried pieces).</summary>
    public static int Held(InventoryC inv, Ingredients g)
        => g.itemType == ItType.Equipment ? inv.equipment.Count(e => e == g.itemId) : inv.QuantityHeld(g.itemId);

    /// <summary>
    /// Checks and crafts: the result goes in first, and only when it fits are the ingredients taken.
    /// Answers the message to show: "Not enought items", "Inventory Full" or "You Got " and the name.
    /// </summary>
    public static string Craft(InventoryC inv, CraftData recipe)
    {
        if (CraftingDataC.Problem(recipe) is not null) return CannotCraft;
        if (!CheckIngredients(inv, recipe)) return NotEnough;
        var got = recipe.gotItem;
        // A result the database lacks would add nothing and still take the ingredients.
        if (inv.Data is { } db && !(got.itemType == ItType.Equipment ? db.IsEquipmentId(got.itemId) : db.IsUsableId(got.itemId))) return CannotCraft;
        bool full = got.itemType == ItType.Equipment ? inv.AddEquipment(got.itemId) : inv.AddItem(got.itemId, got.quantity);
        if (full) return InventoryFull;
        foreach (var g in recipe.ingredient)
        {
            if (g.itemType == ItType.Equipment)
                for (int n = 0; n < g.quantity; n++) inv.RemoveEquipment(g.itemId);
            else inv.RemoveItem(g.itemId, g.quantity);
        }
        return "You Got " + recipe.itemName;
    }
}
