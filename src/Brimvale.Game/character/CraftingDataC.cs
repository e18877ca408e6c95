namespace Brimvale.Game;

/// <summary>
/// The crafting recipes, on the database object; the crafting windows read them. A recipe the
/// windows could not show or craft safely (more than five ingredients, a quantity below 1, no
/// result) is refused when the content is built: it is reported and kept as a blank recipe that
/// crafts nothing, so the others still work.
/// </summary>
public sealed class CraftingDataC : Component
{
    /// <summary>The windows have five ingredient rows.</summary>
    public const int MaxIngredients = 5;

    private CraftData[] recipes = [new(), new(), new()];

    public CraftData[] craftingData
    {
        get => recipes;
        set
        {
            var list = value ?? [];
            var problems = new List<string>();
            var kept = new CraftData[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                string? problem = Problem(list[i]);
                if (problem is null) { kept[i] = list[i]; continue; }
                problems.Add($"recipe {i} '{list[i]?.itemName}' {problem}");
                kept[i] = new CraftData { itemName = list[i]?.itemName ?? "", ingredient = [], gotItem = new Ingredients { itemId = 0, quantity = 0 } };
            }
            recipes = kept;
            // The good recipes are in place; the throw is how the content check hears of the rest.
            if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems) + " (refused: crafts nothing)");
        }
    }

    /// <summary>Why a recipe cannot be crafted, or null when it can.</summary>
    public static string? Problem(CraftData? recipe)
    {
        if (recipe is null) return "is empty";
        var ingredients = recipe.ingredient ?? [];
        if (ingredients.Length > MaxIngredients) return $"has {ingredients.Length} ingredients; at most {MaxIngredients}";
        for (int i = 0; i < ingredients.Length; i++)
        {
            var g = ingredients[i];
            if (g is null) return $"has no ingredient {i}";
            if (g.itemId <= 0) return $"ingredient {i} names no item (id {g.itemId})";
            if (g.quantity < 1) return $"ingredient {i} needs {g.quantity}; at least 1";
        }
        if (recipe.gotItem is not { } got || got.itemId <= 0) return "makes nothing (gotItem id below 1)";
        if (got.quantity < 1) return $"makes {got.quantity}; at least 1";
        return null;
    }

    /// <summary>The recipe at <paramref name="index"/>, or null when there is none.</summary>
    public CraftData? Recipe(int index) => (uint)index < (uint)recipes.Length ? recipes[index] : null;
}
