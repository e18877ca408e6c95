/*
 * Checks the trading rules in ShopTrade without a shop screen: reading a typed quantity, buying,
 * and selling items and equipment. Each trade test sets prices, bag and cash on an ItemsWorld,
 * makes the trade, and compares the purse and what is carried. Buy returns null on success or an
 * error text, while the sell methods return the amount paid, with 0 for nothing sold. Throughout,
 * a refused trade changes neither money nor goods, and cash stays within the int range.
 */
using Brimvale.Game.Tests.Items;

namespace Brimvale.Game.Tests.Shops;

public class ShopTradeTests
{
    /// <summary>
    /// Text that is not a whole number gives 1, and whole numbers are brought into 1 to 99, even
    /// those too long for an int. The sign of a long number still counts: 99999999999 gives 99 and
    /// its negative gives 1. Spaces around the digits, leading zeros and a plus sign are accepted,
    /// but exponents and decimals are not.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("", 1)]
    [InlineData("abc", 1)]
    [InlineData("0", 1)]
    [InlineData("-5", 1)]
    [InlineData("99999999999", 99)]
    [InlineData("-99999999999", 1)]
    [InlineData("100", 99)]
    [InlineData(" 7 ", 7)]
    [InlineData("007", 7)]
    [InlineData("+4", 4)]
    [InlineData("1e3", 1)]
    [InlineData("3.5", 1)]
    [InlineData("٣", 1)]   // a digit of another script is not a quantity
    public void The_typed_quantity_is_read_safely_and_kept_within_1_to_99(string typed, int quantity)
        => Assert.Equal(quantity, ShopTrade.ParseQuantity(typed));

    /// <summary>Potions at 50: what a typed quantity buys and costs, starting from $10000.</summary>
    [Theory]
    [InlineData("3", 3, 150)]
    [InlineData("abc", 1, 50)]
    [InlineData("0", 1, 50)]
    [InlineData("-5", 1, 50)]
    [InlineData("99999999999", 99, 4950)]
    public void Buying_potions_costs_price_times_quantity_and_never_pays_the_player(string typed, int added, int spent)
    {
        using var w = new ItemsWorld();
        w.Data.usableItem[ItemsWorld.Potion].price = 50;
        w.SetBag("");
        w.Inventory.cash = 10000;
        // The typed text passes through ParseQuantity first, as -5 would otherwise be a negative
        // quantity. It buys 1 potion for 50 instead.
        Assert.Null(ShopTrade.Buy(w.Inventory, w.Data, ItType.Usable, ItemsWorld.Potion, ShopTrade.ParseQuantity(typed), out long total));
        Assert.Equal(spent, total);
        Assert.Equal(10000 - spent, w.Inventory.cash);
        Assert.Equal($"1x{added}", w.Bag());
    }

    [Theory]
    [InlineData(int.MaxValue, 99)]   // 32-bit price × quantity would wrap below zero and pay out
    [InlineData(-50, 3)]             // a negative price in content is free, not a gift
    public void Prices_that_would_overflow_or_are_negative_never_raise_the_cash(int price, int quantity)
    {
        using var w = new ItemsWorld();
        w.Data.usableItem[ItemsWorld.Potion].price = price;
        w.Inventory.cash = 1000;
        // The result is ignored on purpose: the purchase may be refused or go through, as long as
        // the purse does not grow.
        ShopTrade.Buy(w.Inventory, w.Data, ItType.Usable, ItemsWorld.Potion, quantity, out _);
        Assert.True(w.Inventory.cash <= 1000);
    }

    /// <summary>
    /// The price is 3 x 15 = 45. A purse of 40 is refused, 45 is exactly enough and ends at 0, and
    /// with 500 the full bag is the sole obstacle.
    /// </summary>
    [Theory]
    [InlineData(40, "1x1", ShopTrade.NotEnoughCash, 40, "1x1")]
    [InlineData(45, "", null, 0, "1x3")]
    [InlineData(500, ItemsWorld.FullBag, ShopTrade.InventoryFull, 500, ItemsWorld.FullBag)]
    public void Buying_3_potions_at_15(int cash, string bag, string? error, int cashAfter, string bagAfter)
    {
        using var w = new ItemsWorld();
        w.Data.usableItem[ItemsWorld.Potion].price = 15;
        w.SetBag(bag);
        w.Inventory.cash = cash;
        Assert.Equal(error, ShopTrade.Buy(w.Inventory, w.Data, ItType.Usable, ItemsWorld.Potion, 3, out _));
        Assert.Equal(cashAfter, w.Inventory.cash);
        Assert.Equal(bagAfter, w.Bag());
    }

    [Fact]
    public void Equipment_is_bought_one_at_a_time_and_a_full_list_keeps_the_money()
    {
        using var w = new ItemsWorld();
        w.Data.equipment[ItemsWorld.Axe].price = 200;
        w.Inventory.cash = 1000;
        // Five are asked for, but the total of 200 is the price of one axe.
        Assert.Null(ShopTrade.Buy(w.Inventory, w.Data, ItType.Equipment, ItemsWorld.Axe, 5, out long total));
        Assert.Equal(200, total);
        Assert.Equal(800, w.Inventory.cash);
        for (int i = 0; i < w.Inventory.equipment.Length; i++) w.Inventory.equipment[i] = ItemsWorld.Sword;
        Assert.Equal(ShopTrade.InventoryFull, ShopTrade.Buy(w.Inventory, w.Data, ItType.Equipment, ItemsWorld.Axe, 1, out _));
        Assert.Equal(800, w.Inventory.cash);
    }

    /// <summary>Selling from bag slot SLOT, quantity Q, potions at 15; the canvas shop halves the total, the window halves the price.</summary>
    [Theory]
    [InlineData("1x2", 0, 3, true, 15, "")]            // 3 of a stack of 2 sells 2
    [InlineData("1x5", 0, 3, true, 22, "1x2")]
    [InlineData("1x5", 0, 3, false, 21, "1x2")]
    [InlineData("0,1x5", 0, 3, false, 0, "0,1x5")]      // an empty slot pays nothing
    [InlineData("1x5", 40, 3, false, 0, "1x5")]         // nor does one outside the bag
    [InlineData("1x0", 0, 1, false, 0, "1x0")]          // nor an empty stack
    [InlineData("1x5,2x1", 0, 0, false, 7, "1x4,2x1")]  // at least one goes
    public void Selling_items(string bag, int slot, int quantity, bool halveTotal, int paid, string bagAfter)
    {
        using var w = new ItemsWorld();
        w.Data.usableItem[ItemsWorld.Potion].price = 15;
        w.SetBag(bag);
        w.Inventory.cash = 100;
        // The order of halving matters for odd prices. Three potions at 15 pay 45 / 2 = 22 when
        // the total is halved, but 3 x 7 = 21 when the price is halved first. A quantity of 3 from
        // a stack of 2 is cut to 2 and pays 30 / 2 = 15.
        Assert.Equal(paid, ShopTrade.SellItem(w.Inventory, w.Data, slot, quantity, halveTotal));
        Assert.Equal(100 + paid, w.Inventory.cash);
        Assert.Equal(bagAfter, w.Bag());
    }

    [Fact]
    public void Selling_equipment_pays_half_and_an_empty_carried_slot_pays_nothing()
    {
        using var w = new ItemsWorld();
        w.Data.equipment[ItemsWorld.Axe].price = 261;
        Array.Clear(w.Inventory.equipment);
        w.Inventory.equipment[0] = ItemsWorld.Sword;
        w.Inventory.equipment[1] = ItemsWorld.Axe;
        w.Inventory.cash = 0;
        // Half of 261 rounds down to 130. The first sale empties entry 1, so selling it again pays
        // 0, as does index 99 beyond the array.
        Assert.Equal(130, ShopTrade.SellEquipment(w.Inventory, w.Data, 1));
        Assert.Equal(0, ShopTrade.SellEquipment(w.Inventory, w.Data, 1));
        Assert.Equal(0, ShopTrade.SellEquipment(w.Inventory, w.Data, 99));
        Assert.Equal(130, w.Inventory.cash);
        // The sold entry becomes 0 and the sword before it keeps its place.
        Assert.Equal([ItemsWorld.Sword, 0, 0, 0, 0, 0, 0, 0], w.Inventory.equipment);
    }

    [Fact]
    public void A_sale_at_the_top_of_the_purse_stops_there()
    {
        using var w = new ItemsWorld();
        w.Data.usableItem[ItemsWorld.Potion].price = int.MaxValue;
        w.SetBag("1x99");
        // There is room for just 5 more, while half of 99 times the largest int is far beyond an
        // int. The total must be worked out in a wider type and the purse capped, or the cash
        // would wrap.
        w.Inventory.cash = int.MaxValue - 5;
        ShopTrade.SellItem(w.Inventory, w.Data, 0, 99, halveTotal: true);
        Assert.Equal(int.MaxValue, w.Inventory.cash);
    }
}
