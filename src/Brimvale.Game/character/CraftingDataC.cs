namespace Brimvale.Game;

/// <summary>The crafting recipes, on the database object; the crafting window reads them.</summary>
public sealed class CraftingDataC : Component
{
    public CraftData[] craftingData = [new(), new(), new()];
}
