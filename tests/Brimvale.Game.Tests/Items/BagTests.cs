namespace Brimvale.Game.Tests.Items;

public class BagTests
{
    /// <summary>
    /// One bag operation on a starting bag: "add ID QTY", "remove ID QTY", "use SLOT", "sort",
    /// "check ID TYPE QTY". The answer column is the operation's bool (blank for void ones).
    /// </summary>
    [Theory]
    [InlineData("1x3", "add 1 2", "1x5", "False")]
    [InlineData("1x3", "add 2 1", "1x3,2x1", "False")]
    [InlineData("1x1,0,3x3", "add 3 3", "1x1,3x3,3x3", "False")]          // an empty slot before the stack starts a second stack
    [InlineData("1x3", "add 1 -5", "", "False")]                         // a negative quantity empties and compacts
    [InlineData("1x3,2x1", "add 1 -3", "2x1", "False")]
    [InlineData(ItemsWorld.FullBag, "add 1 1", ItemsWorld.FullBag, "True")]   // full: nothing added, answers true
    [InlineData(ItemsWorld.FullBag, "add 7 2", "5x1,6x1,7x3,8x1,9x1,10x1,11x1,12x1,13x1,14x1,15x1,16x1,17x1,18x1,19x1,20x1", "False")]
    [InlineData("1x3", "add 99 1", "1x3", "False")]                      // an id the database lacks is no item
    [InlineData("1x3", "add 0 4", "1x3", "False")]
    [InlineData("1x3", "remove 1 10", "", "True")]                      // more than held: true and emptied (callers check first)
    [InlineData("1x3", "remove 1 1", "1x2", "True")]
    [InlineData("1x3", "remove 2 1", "1x3", "False")]
    [InlineData("1x1,2x1,3x1", "remove 2 1", "1x1,3x1", "True")]
    [InlineData("1x0,2x1", "remove 1 1", "2x1", "False")]                // an empty stack was not held
    [InlineData("1x2", "use 0", "1x1", "")]
    [InlineData("2x1,1x2", "use 0", "1x2", "")]
    [InlineData("0,1x2", "use 0", "0,1x2", "")]                           // an empty slot does nothing
    [InlineData("3x1", "use 0", "3x1", "")]                               // a quest item cannot be used
    [InlineData("1x2", "use 40", "1x2", "")]
    [InlineData("0,1x1,0,2x2,0,4x1", "sort", "1x1,2x2,4x1", "")]
    [InlineData("1x2,0,1x3", "check 1 0 5", "1x2,0,1x3", "True")]          // every stack counts
    [InlineData("1x2", "check 1 0 3", "1x2", "False")]
    [InlineData("1x2", "check 1 7 1", "1x2", "False")]
    public void Bag_operations(string before, string op, string after, string answer)
    {
        using var w = new ItemsWorld();
        w.SetBag(before);
        var a = op.Split(' ');
        int Arg(int i) => int.Parse(a[i]);
        string result = a[0] switch
        {
            "add" => w.Inventory.AddItem(Arg(1), Arg(2)).ToString(),
            "remove" => w.Inventory.RemoveItem(Arg(1), Arg(2)).ToString(),
            "use" => Do(() => w.Inventory.UseItem(Arg(1))),
            "sort" => Do(w.Inventory.AutoSortItem),
            "check" => w.Inventory.CheckItem(Arg(1), Arg(2), Arg(3)).ToString(),
            _ => throw new ArgumentException(op),
        };
        Assert.Equal(answer, result);
        Assert.Equal(after, w.Bag());
    }

    private static string Do(Action a) { a(); return ""; }

    [Fact]
    public void Using_a_potion_heals_by_its_amount_capped_and_a_tonic_raises_base_attack()
    {
        using var w = new ItemsWorld();
        w.SetBag("1x2,4x1");
        w.Status.health = 30;
        w.Inventory.UseItem(0);
        Assert.Equal(80, w.Status.health);
        w.Inventory.UseItem(0);
        Assert.Equal(100, w.Status.health);
        Assert.Equal("4x1", w.Bag());

        int before = w.Status.addAtk;
        w.Inventory.UseItem(0);
        Assert.Equal(2, w.Status.atk);
        Assert.Equal(before, w.Status.addAtk);   // the total follows at the next recomputation
        w.Status.CalculateStatus();
        Assert.Equal(before + 2, w.Status.addAtk);
    }

    [Fact]
    public void An_item_message_goes_out_after_its_stack_shrank()
    {
        using var w = new ItemsWorld();
        var reader = w.Inventory.GameObject.AddComponent<ScrollReader>();
        w.SetBag("6x2,1x1");
        w.Inventory.UseItem(0);
        Assert.Equal(1, reader.seenQuantity);
        Assert.Equal("6x1,1x1", w.Bag());
    }

    private sealed class ScrollReader : Component
    {
        public int seenQuantity = -1;
        public void ReadScroll() => seenQuantity = GetComponent<InventoryC>()!.QuantityHeld(ItemsWorld.Scroll);
    }

    [Fact]
    public void Bad_ids_from_content_or_a_save_become_empty_slots_with_a_warning()
    {
        using var w = new ItemsWorld(inv =>
        {
            inv.itemSlot[0] = 77; inv.itemQuantity[0] = 3;
            inv.equipment[0] = -4;
            inv.armorEquip = 500;
        });
        Assert.Equal(0, w.Inventory.itemSlot[0]);
        Assert.Equal(0, w.Inventory.equipment[0]);
        Assert.Equal(0, w.Inventory.armorEquip);
        Assert.True(w.Log.Any("usable item id 77 is outside"));
    }

    [Fact]
    public void Failed_lookups_answer_the_length_plus_50()
    {
        using var w = new ItemsWorld();
        Assert.Equal(16 + 50, w.Inventory.FindItemSlot(9));
        Assert.Equal(8 + 50, w.Inventory.FindEquipmentSlot(9));
        Assert.True(w.Log.Contains("No Item"));
    }
}
