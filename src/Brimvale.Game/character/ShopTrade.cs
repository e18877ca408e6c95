using System.Globalization;

namespace Brimvale.Game;

/// <summary>
/// The money rules both shop windows share: the typed quantity, buying and selling. Totals are
/// worked in 64 bits and never below zero, so no quantity or price can make a purchase pay the
/// player or a sale wrap the purse around.
/// </summary>
public static class ShopTrade
{
    public const int MinQuantity = 1, MaxQuantity = 99;

    public const string NotEnoughCash = "Not Enough Cash", InventoryFull = "Inventory Full", NothingToSell = "Nothing to sell", NotForSale = "Not for sale";

    /// <summary>
    /// The quantity a player typed: "" is 1, anything that is not a whole number is 1, values below
    /// 1 become 1 and values above 99 (however long) become 99.
    /// </summary>
    public static int ParseQuantity(string? text)
    {
        var s = (text ?? "").Trim();
        if (s.Length == 0) return MinQuantity;
        bool negative = s[0] == '-';
        var digits = s[0] is '-' or '+' ? s[1..] : s;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit)) return MinQuantity;
        if (negative) return MinQuantity;
        digits = digits.TrimStart('0');
        if (digits.Length == 0) return MinQuantity;
        if (digits.Length > 3) return MaxQuantity;
        return ClampQuantity(int.Parse(digits, CultureInfo.InvariantCulture));
    }

    public static int ClampQuantity(int q) => Math.Clamp(q, MinQuantity, MaxQuantity);

    /// <summary>A record's price as the shop uses it: a negative price in content counts as free, never as a gift of money.</summary>
    public static int PriceOf(ItemDataC db, ItType type, int id)
        => Math.Max(0, type == ItType.Equipment ? db.Equipment(id).price : db.Usable(id).price);

    /// <summary>What buying costs: price × quantity for items, the price for equipment (always one).</summary>
    public static long Total(ItemDataC db, ItType type, int id, int quantity)
        => type == ItType.Equipment ? PriceOf(db, type, id) : (long)PriceOf(db, type, id) * ClampQuantity(quantity);

    /// <summary>
    /// Buys <paramref name="quantity"/> of an offer. Answers null on success, else the text to show
    /// ("Not Enough Cash", "Inventory Full"); on failure nothing changes.
    /// </summary>
    public static string? Buy(InventoryC inv, ItemDataC db, ItType type, int id, int quantity, out long total)
    {
        quantity = type == ItType.Equipment ? 1 : ClampQuantity(quantity);
        total = Total(db, type, id, quantity);
        bool valid = id > 0 && (type == ItType.Equipment ? db.IsEquipmentId(id) : db.IsUsableId(id));
        if (!valid) return NotForSale;
        if (inv.cash < total) return NotEnoughCash;
        bool full = type == ItType.Equipment ? inv.AddEquipment(id) : inv.AddItem(id, quantity);
        if (full) return InventoryFull;
        inv.cash = Saturating.Clamp(inv.cash - total);
        return null;
    }

    /// <summary>
    /// Sells up to <paramref name="quantity"/> from bag slot <paramref name="slot"/> (clamped to the
    /// stack held) and answers the money paid. The canvas shop pays (price × q) / 2, the
    /// immediate-mode one q × (price / 2). An empty slot, or one outside the bag, pays nothing.
    /// </summary>
    public static int SellItem(InventoryC inv, ItemDataC db, int slot, int quantity, bool halveTotal)
    {
        if ((uint)slot >= (uint)inv.itemSlot.Length || slot >= inv.itemQuantity.Length) return 0;
        int id = inv.itemSlot[slot], held = inv.itemQuantity[slot];
        if (id <= 0 || held <= 0) return 0;
        int q = Math.Clamp(quantity, 1, held);
        int price = PriceOf(db, ItType.Usable, id);
        long paid = halveTotal ? (long)price * q / 2 : (long)q * (price / 2);
        inv.itemQuantity[slot] = held - q;
        if (inv.itemQuantity[slot] <= 0)
        {
            inv.itemSlot[slot] = 0;
            inv.itemQuantity[slot] = 0;
            inv.AutoSortItem();
        }
        inv.UpdateAmmoUI();
        inv.cash = Saturating.Clamp((long)inv.cash + paid);
        return (int)Math.Min(paid, int.MaxValue);
    }

    /// <summary>Sells the equipment in carried slot <paramref name="slot"/> for half its price; an empty slot pays nothing.</summary>
    public static int SellEquipment(InventoryC inv, ItemDataC db, int slot)
    {
        if ((uint)slot >= (uint)inv.equipment.Length) return 0;
        int id = inv.equipment[slot];
        if (id <= 0) return 0;
        int paid = PriceOf(db, ItType.Equipment, id) / 2;
        inv.equipment[slot] = 0;
        inv.AutoSortEquipment();
        inv.cash = Saturating.Add(inv.cash, paid);
        return paid;
    }

    /// <summary>What selling would pay, for the confirmation (same rounding as the sale).</summary>
    public static long SaleValue(ItemDataC db, ItType type, int id, int quantity, bool halveTotal)
    {
        int price = PriceOf(db, type, id);
        if (type == ItType.Equipment) return price / 2;
        return halveTotal ? (long)price * quantity / 2 : (long)quantity * (price / 2);
    }
}
