/*
 * Checks the shop and crafting station by calling the same methods their windows' clicks would
 * reach, without drawing or pointer input. Each test builds its own ItemsWorld, puts a station
 * object in it, runs one frame before using it, and then compares the station's selection with the
 * bag and cash. Bags are written as item id, "x", quantity, so "1x3,2x1" is three of item 1 and
 * one of item 2.
 */
using Brimvale.Game.Tests.Items;

namespace Brimvale.Game.Tests.Shops;

/// <summary>The windows' clicks land only on entries that exist, also on a short last page.</summary>
public class StationWindowTests
{
    /// <summary>
    /// The references and offers are assigned before the single frame runs, so the component
    /// already has them when it is first updated. Three offers make row 2 the last valid one.
    /// </summary>
    private static ShopC Shop(ItemsWorld w)
    {
        var shop = w.World.CreateObject("Shop").AddComponent<ShopC>();
        shop.player = w.Inventory.GameObject;
        shop.database = w.Data.GameObject;
        shop.itemShopSlot = [ItemsWorld.Potion, ItemsWorld.ManaPotion, ItemsWorld.Tonic];
        w.Frames(1);
        return shop;
    }

    [Fact]
    public void A_shop_click_past_the_end_of_the_offers_or_the_bag_opens_nothing()
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        shop.ChooseRow(5);
        Assert.False(shop.buywindow);
        shop.ChooseRow(2);
        Assert.True(shop.buywindow);
        Assert.Equal(2, shop.select);

        w.SetBag("1x3,2x1");
        shop.ShowPage("SellItems");
        // Pages count from 0 and hold eight rows, so with a MaxPage of 2 the second NextPage must
        // stop at page 1. Row 7 there is slot 1 × 8 + 7 = 15.
        Assert.Equal(2, shop.MaxPage);
        shop.NextPage();
        shop.NextPage();
        Assert.Equal(1, shop.page);
        shop.ChooseRow(7);        // bag slot 15: empty
        shop.ChooseRow(12);       // no such row
        Assert.False(shop.sellwindow);
        shop.PreviousPage();
        shop.ChooseRow(1);
        Assert.True(shop.sellwindow);
        Assert.Equal(1, shop.select);
    }

    [Fact]
    public void Selling_from_the_window_clamps_the_typed_quantity_to_the_stack()
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        w.Data.usableItem[ItemsWorld.Potion].price = 15;
        w.SetBag("1x2");
        w.Inventory.cash = 0;
        shop.ShowPage("SellItems");
        shop.ChooseRow(0);
        // The typed number is larger than an int can hold (2147483647), so the quantity has to
        // survive overflow as well as be cut to the two potions held.
        shop.text = "99999999999";
        Assert.Equal(2, shop.Quantity());
        shop.Confirm();
        Assert.Equal(14, w.Inventory.cash);   // 2 × (15 / 2)
        Assert.Equal("", w.Bag());
    }

    [Theory]
    [InlineData(1, 1)]      // plus wraps 99 → 1 when buying
    [InlineData(-1, 98)]
    public void The_quantity_buttons_wrap_at_the_ends(int step, int expected)
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        shop.ChooseRow(0);
        // From 99 the step of -1 gives a plain 98, while the later step down from 1 covers the
        // other wrap, to 99.
        shop.text = "99";
        shop.StepQuantity(step);
        Assert.Equal(expected, shop.Quantity());
        shop.text = "1";
        shop.StepQuantity(-1);
        Assert.Equal(99, shop.Quantity());
    }

    [Fact]
    public void A_recipe_click_past_the_end_of_the_station_list_keeps_the_choice()
    {
        using var w = new ItemsWorld();
        var db = w.World.CreateObject("Recipes").AddComponent<CraftingDataC>();
        db.craftingData =
        [
            new CraftData { itemName = "A", ingredient = [new Ingredients { itemId = 1 }], gotItem = new Ingredients { itemId = 2 } },
            new CraftData { itemName = "B", ingredient = [new Ingredients { itemId = 2 }], gotItem = new Ingredients { itemId = 4 } },
        ];
        var station = w.World.CreateObject("Forge").AddComponent<CraftingC>();
        station.player = w.Inventory.GameObject;
        station.craftingDatabase = db.GameObject;
        station.craftingListId = [1, 0, 7];   // 7 is not a recipe: left out
        w.Frames(1);
        // The station lists recipes in the order of its ids, not of the database, so row 1 is "A".
        // Rows 2 and 9 leave that choice standing, and crafting then turns one item 1 into one
        // item 2.
        Assert.Equal(["B", "A"], station.craftingData.Select(r => r.itemName));
        station.ChooseRecipe(1);
        station.ChooseRecipe(2);
        station.ChooseRecipe(9);
        Assert.Equal(1, station.selection);
        w.SetBag("1x1");
        station.CraftItem();
        Assert.Equal("You Got A", station.showError);
        Assert.Equal("2x1", w.Bag());
    }
}
