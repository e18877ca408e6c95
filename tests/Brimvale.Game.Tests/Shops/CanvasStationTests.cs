/*
 * Drives ShopCanvasC and CraftingCanvasC by calling their button methods directly and reading the
 * labels, panels, bag and cash that result. Shop builds a wired canvas shop for the shop tests,
 * while the station test wires its own. The helpers from ItemsWorld supply the inventory and
 * database, and bags are written as text such as 1x3,2x1, meaning id x quantity for successive
 * slots. References are set before the first frame is run, because the components work from them.
 */
using Brimvale.Engine.UI;
using Brimvale.Game.Tests.Items;

namespace Brimvale.Game.Tests.Shops;

/// <summary>The canvas shop and crafting station, on a bare world with only the labels and panels they write to.</summary>
public class CanvasStationTests
{
    private static Text Label(ItemsWorld w, string name) => w.World.CreateObject(name).AddComponent<Text>();

    /// <summary>
    /// Three goods share two rows, which gives two pages with one entry on the last. That leaves a
    /// row without goods for the paging test.
    /// </summary>
    private static ShopCanvasC Shop(ItemsWorld w)
    {
        var shop = w.World.CreateObject("ShopCanvas").AddComponent<ShopCanvasC>();
        shop.player = w.Inventory.GameObject;
        shop.database = w.Data.GameObject;
        shop.shopSlot = [new() { itemId = ItemsWorld.Potion }, new() { itemId = ItemsWorld.ManaPotion }, new() { itemId = ItemsWorld.Axe, itemType = ItType.Equipment }];
        shop.shupUi = [new() { itemNameText = Label(w, "Name0"), priceText = Label(w, "Price0") }, new() { itemNameText = Label(w, "Name1"), priceText = Label(w, "Price1") }];
        shop.buyConfirmation = new() { basePanel = w.World.CreateObject("BuyBox"), priceText = Label(w, "BuyPrice") };
        shop.sellConfirmation = new() { basePanel = w.World.CreateObject("SellBox"), priceText = Label(w, "SellPrice") };
        shop.buyErrorPanel = w.World.CreateObject("Error");
        shop.buyErrorText = Label(w, "ErrorText");
        shop.cashText = Label(w, "Cash");
        w.Data.usableItem[ItemsWorld.Potion].price = 50;
        // The paging test reads maxPage and the row labels right after this frame, so the goods,
        // labels and potion price must be in place before it.
        w.Frames(1);
        return shop;
    }

    [Fact]
    public void Pages_follow_the_list_and_a_button_past_the_end_of_the_last_page_does_nothing()
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        Assert.Equal(2, shop.maxPage);
        Assert.Equal("Potion", shop.shupUi[0].itemNameText!.text);
        Assert.Equal(": 50", shop.shupUi[0].priceText!.text);
        shop.NextPage();
        Assert.Equal("Axe", shop.shupUi[0].itemNameText!.text);
        Assert.Equal("", shop.shupUi[1].itemNameText!.text);
        // The second page starts at list index 2, so row 1 would mean index 3, past the last of
        // three goods.
        shop.ButtonClick(1);
        Assert.False(shop.buyConfirmation.basePanel!.ActiveSelf);
        shop.ButtonClick(0);
        Assert.True(shop.buyConfirmation.basePanel!.ActiveSelf);
        // pickupSlot holds the index in the whole list, not the row: one page of two rows plus row
        // 0 gives 2.
        Assert.Equal(2, shop.pickupSlot);
    }

    [Theory]
    [InlineData("3", 3, "$ : 150")]
    [InlineData("abc", 1, "$ : 50")]
    [InlineData("-5", 1, "$ : 50")]
    [InlineData("99999999999", 99, "$ : 4950")]
    public void A_typed_quantity_is_read_safely_and_the_total_shown(string typed, int quantity, string total)
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        w.SetBag("");
        // Enough for the dearest case, 99 x 50 = 4950, so lack of cash cannot decide the result.
        w.Inventory.cash = 10000;
        shop.ButtonClick(0);
        shop.OnQuantityTyped(typed);
        Assert.Equal(quantity, shop.pickupQuan);
        Assert.Equal(total, shop.buyConfirmation.priceText!.text);
        shop.ConfirmBuy();
        Assert.Equal($"1x{quantity}", w.Bag());
        Assert.Equal("$ : " + (10000 - 50 * quantity), shop.cashText!.text);
    }

    [Fact]
    public void The_canvas_shop_halves_the_sale_total_and_an_empty_slot_sells_nothing()
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        w.Data.usableItem[ItemsWorld.Potion].price = 15;
        w.SetBag("1x5");
        w.Inventory.cash = 0;
        shop.SwitchMode(ShopCanvasC.ModeSellItems);
        shop.ButtonClick(1);                       // an empty bag slot
        Assert.False(shop.sellConfirmation.basePanel!.ActiveSelf);
        shop.ButtonClick(0);
        shop.IncreaseQuantity(1);
        shop.IncreaseQuantity(1);
        Assert.Equal(3, shop.pickupQuan);
        shop.ConfirmSell();
        // Three potions at 15 make 45, and half of that rounds down to 22. Halving the price first
        // would give 7 x 3 = 21.
        Assert.Equal(22, w.Inventory.cash);
        Assert.Equal("1x2", w.Bag());
        shop.ButtonClick(0);
        shop.DecreaseQuantity(1);                  // from 1 to the stack
        Assert.Equal(2, shop.pickupQuan);
        shop.IncreaseQuantity(1);                  // at the stack: back to 1
        Assert.Equal(1, shop.pickupQuan);
    }

    [Fact]
    public void Buying_wraps_its_quantity_and_a_full_bag_shows_the_error_and_keeps_the_money()
    {
        using var w = new ItemsWorld();
        var shop = Shop(w);
        shop.ButtonClick(0);
        // When buying, the quantity runs in a ring from 1 to 99, while a sale is limited by the
        // stack.
        shop.DecreaseQuantity(1);
        Assert.Equal(99, shop.pickupQuan);
        shop.IncreaseQuantity(1);
        Assert.Equal(1, shop.pickupQuan);
        w.SetBag(ItemsWorld.FullBag);
        // One potion costs 50, so the purse is no obstacle and the full bag alone refuses the
        // purchase.
        w.Inventory.cash = 500;
        shop.ConfirmBuy();
        Assert.Equal(500, w.Inventory.cash);
        Assert.True(shop.buyErrorPanel!.ActiveSelf);
        Assert.Equal("Inventory Full", shop.buyErrorText!.text);
    }

    [Fact]
    public void The_canvas_station_shows_rows_with_held_quantities_and_crafts()
    {
        using var w = new ItemsWorld();
        var db = w.World.CreateObject("Recipes").AddComponent<CraftingDataC>();
        // The result's name and its item are separate: itemName appears in the message, and
        // gotItem decides what enters the bag. gotItem sets no quantity, and the bag at the end
        // shows that one is given.
        db.craftingData = [new CraftData { itemName = "Tonic", ingredient = [new Ingredients { itemId = 1, quantity = 2 }, new Ingredients { itemId = 2, quantity = 1 }], gotItem = new Ingredients { itemId = 4 } }];
        var station = w.World.CreateObject("CraftCanvas").AddComponent<CraftingCanvasC>();
        station.player = w.Inventory.GameObject;
        station.craftingDatabase = db.GameObject;
        station.itemDatabase = w.Data.GameObject;
        station.craftingListId = [0];
        station.ingredientUi = [new() { itemNameText = Label(w, "Row0") }, new() { itemNameText = Label(w, "Row1") }];
        station.gotItemText = Label(w, "Got");
        w.SetBag("1x3");
        w.Frames(1);
        // The list has one recipe, so button 3 points past it and must leave nothing selected.
        station.ButtonClick(3);
        Assert.Null(station.Selected);
        station.ButtonClick(0);
        // The row shows the needed quantity first and the held quantity in brackets. Potions are
        // covered with 3 for 2, but the second ingredient has 0 for 1 and gets the other colour.
        Assert.Equal("Potion x 2 (3)", station.ingredientUi[0].itemNameText!.text);
        Assert.Equal(station.haveAllItemColor, station.ingredientUi[0].itemNameText!.color);
        Assert.Equal(station.notEnoughtItemColor, station.ingredientUi[1].itemNameText!.color);
        station.CraftItem();
        Assert.Equal("Not enought items", station.gotItemText!.text);
        w.SetBag("1x3,2x1");
        station.CraftItem();
        Assert.Equal("You Got Tonic", station.gotItemText.text);
        // Potions go from 3 to 1 and the mana potion is used up, so its slot is free. itemQty1
        // then has to show the 1 potion left, not the 3 held before.
        Assert.Equal("1x1,4x1", w.Bag());
        Assert.Equal(1, station.itemQty1);
    }
}
