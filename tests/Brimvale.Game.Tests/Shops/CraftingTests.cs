/*
 * Checks crafting at three levels: CraftTrade working on an inventory, ContentCheck reading
 * recipes from a folder, and CraftingDataC taking them in code. Item, Gear and Recipe build the
 * data, and the bag is compared as text before and after a craft. The common rule is that a
 * refused craft leaves the ingredients where they were. Success and refusal are told apart by the
 * message Craft returns.
 */
using Brimvale.Engine.Content;
using Brimvale.Game.Tests.Items;

namespace Brimvale.Game.Tests.Shops;

public class CraftingTests
{
    /// <summary>
    /// Usable items are stacked in the bag and equipment sits in its own array, so the item type
    /// decides where an id is looked for. Gear asks for one piece unless told otherwise.
    /// </summary>
    private static Ingredients Item(int id, int qty) => new() { itemId = id, itemType = ItType.Usable, quantity = qty };
    private static Ingredients Gear(int id, int qty = 1) => new() { itemId = id, itemType = ItType.Equipment, quantity = qty };

    private static CraftData Recipe(Ingredients got, params Ingredients[] from) => new() { itemName = "Thing", ingredient = from, gotItem = got };

    /// <summary>
    /// In the last row the bag is full and also lacks the ingredients. The answer names the missing
    /// items, so that check wins over the one for room.
    /// </summary>
    [Theory]
    [InlineData("1x3,2x2", "You Got Thing", "1x1,4x1")]             // 2 potions + 2 mana potions → a tonic
    [InlineData("1x1,2x2", "Not enought items", "1x1,2x2")]
    [InlineData(ItemsWorld.FullBag, "Not enought items", ItemsWorld.FullBag)]
    public void Crafting_takes_the_ingredients_and_gives_the_result(string bag, string message, string bagAfter)
    {
        using var w = new ItemsWorld();
        w.SetBag(bag);
        var recipe = Recipe(Item(ItemsWorld.Tonic, 1), Item(ItemsWorld.Potion, 2), Item(ItemsWorld.ManaPotion, 2));
        Assert.Equal(message, CraftTrade.Craft(w.Inventory, recipe));
        Assert.Equal(bagAfter, w.Bag());
    }

    [Fact]
    public void With_a_full_bag_the_result_does_not_fit_and_nothing_is_taken()
    {
        using var w = new ItemsWorld();
        // All 16 entries are taken. Using 2 of 5 potions and 2 of 5 mana potions empties neither
        // stack, so no slot is freed for the tonic.
        w.SetBag("1x5,2x5,7x1,8x1,9x1,10x1,11x1,12x1,13x1,14x1,15x1,16x1,17x1,18x1,19x1,20x1");
        var before = w.Bag();
        var recipe = Recipe(Item(ItemsWorld.Tonic, 1), Item(ItemsWorld.Potion, 2), Item(ItemsWorld.ManaPotion, 2));
        Assert.Equal("Inventory Full", CraftTrade.Craft(w.Inventory, recipe));
        Assert.Equal(before, w.Bag());

        var sword = Recipe(Gear(ItemsWorld.Axe), Item(ItemsWorld.Potion, 1));
        // The bag has the potion needed, but the axe belongs in the equipment array, which is
        // filled here.
        for (int i = 0; i < w.Inventory.equipment.Length; i++) w.Inventory.equipment[i] = ItemsWorld.Sword;
        Assert.Equal("Inventory Full", CraftTrade.Craft(w.Inventory, sword));
        Assert.Equal(before, w.Bag());
    }

    [Fact]
    public void Repeated_ingredients_and_equipment_quantities_are_counted_together()
    {
        using var w = new ItemsWorld();
        w.SetBag("1x3");
        Array.Clear(w.Inventory.equipment);
        w.Inventory.equipment[0] = ItemsWorld.Sword;
        // The potion is named twice: 2 + 2 are needed, 3 are held.
        var twice = Recipe(Item(ItemsWorld.Tonic, 1), Item(ItemsWorld.Potion, 2), Item(ItemsWorld.Potion, 2));
        Assert.False(CraftTrade.CheckIngredients(w.Inventory, twice));
        Assert.Equal("Not enought items", CraftTrade.Craft(w.Inventory, twice));
        Assert.Equal("1x3", w.Bag());

        // Equipment does not stack: a quantity of 2 means two array entries holding the same id.
        // One sword is therefore too few, and the craft succeeds once a second is added.
        var twoSwords = Recipe(Gear(ItemsWorld.Axe), Gear(ItemsWorld.Sword, 2));
        Assert.False(w.Inventory.CheckItem(ItemsWorld.Sword, 1, 2));
        Assert.Equal("Not enought items", CraftTrade.Craft(w.Inventory, twoSwords));
        w.Inventory.equipment[1] = ItemsWorld.Sword;
        Assert.Equal("You Got Thing", CraftTrade.Craft(w.Inventory, twoSwords));
        // Both swords are gone and the axe sits in the first entry.
        Assert.Equal([ItemsWorld.Axe, 0, 0, 0, 0, 0, 0, 0], w.Inventory.equipment);
    }

    [Fact]
    public void A_recipe_whose_result_the_database_lacks_takes_nothing()
    {
        using var w = new ItemsWorld();
        w.SetBag("1x3");
        // Id 400 has no entry in the database. The one potion needed is held, so the refusal comes
        // from the result, and it must come before anything is taken.
        Assert.Equal(CraftTrade.CannotCraft, CraftTrade.Craft(w.Inventory, Recipe(Item(400, 1), Item(ItemsWorld.Potion, 1))));
        Assert.Equal("1x3", w.Bag());
    }

    /// <summary>
    /// The first list has six entries, one over the limit, and leaves out quantity without a
    /// complaint about it. The second has a quantity below 1, reported with its zero-based
    /// position.
    /// </summary>
    [Theory]
    [InlineData("""[{"itemId": 1}, {"itemId": 1}, {"itemId": 2}, {"itemId": 2}, {"itemId": 3}, {"itemId": 4}]""", "has 6 ingredients; at most 5")]
    [InlineData("""[{"itemId": 1, "quantity": -3}]""", "ingredient 0 needs -3; at least 1")]
    public void The_content_check_refuses_recipes_it_cannot_craft(string ingredients, string error)
    {
        var dir = Path.Combine(Path.GetTempPath(), "brimvale-craft-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "templates"));
            File.WriteAllText(Path.Combine(dir, "build.json"), """{"scenes": ["Empty"]}""");
            File.WriteAllText(Path.Combine(dir, "scenes", "Empty.json"), """{"objects": []}""");
            // With three dollar signs, just triple braces insert a value, so the JSON's own braces
            // stay as text.
            File.WriteAllText(Path.Combine(dir, "templates", "Recipes.json"), $$$"""
                {"components": [{"type": "CraftingDataC", "craftingData": [
                  {"itemName": "Fine", "ingredient": [{"itemId": 1, "quantity": 2}], "gotItem": {"itemId": 2}},
                  {"itemName": "Bad", "ingredient": {{{ingredients}}}, "gotItem": {"itemId": 3}}]}]}
                """);
            var output = new StringWriter();
            Assert.Equal(1, ContentCheck.Run(dir, [typeof(CraftingDataC).Assembly], output));
            Assert.Contains("recipe 1 'Bad' " + error, output.ToString());
            // The valid recipe before the bad one must not be reported, which shows that recipes
            // are judged one by one.
            Assert.DoesNotContain("recipe 0", output.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_refused_recipe_stays_in_its_place_and_crafts_nothing()
    {
        using var w = new ItemsWorld();
        var db = w.World.CreateObject("Recipes").AddComponent<CraftingDataC>();
        var good = Recipe(Item(2, 1), Item(1, 1));
        // The second recipe has six ingredients. The assignment throws and yet keeps the list, so
        // recipe 0 stays usable and index 1 still points to the refused recipe.
        Assert.Throws<ArgumentException>(() => db.craftingData = [good, Recipe(Item(2, 1), Item(1, 1), Item(1, 1), Item(1, 1), Item(1, 1), Item(1, 1), Item(1, 1))]);
        Assert.Same(good, db.Recipe(0));
        // Nine potions would cover all six single ones, so the refusal below cannot come from a
        // shortage.
        w.SetBag("1x9");
        Assert.Equal(CraftTrade.CannotCraft, CraftTrade.Craft(w.Inventory, db.Recipe(1)!));
        Assert.Equal("1x9", w.Bag());
    }
}
