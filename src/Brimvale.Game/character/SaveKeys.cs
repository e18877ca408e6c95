using System.Globalization;

namespace Brimvale.Game;

/// <summary>
/// Key names of one stored character: a save slot (base name, then the element index, then the
/// slot digit: "Item121" is element 12 of slot 1) or the retry snapshot ("Temp" first, no slot:
/// "TempItem12").
/// </summary>
public sealed class SaveKeys
{
    public const int SlotCount = 3;
    /// <summary>"PreviousSave" in a slot, "Loadgame" as a load request.</summary>
    public const int Marker = 10;
    public const string SaveSlot = "SaveSlot", Loadgame = "Loadgame", PreviousSave = "PreviousSave";

    /// <summary>Longest array a stored size may ask for; anything larger is a damaged value.</summary>
    public const int MaxStoredArray = 4096;

    private readonly string prefix, suffix;

    private SaveKeys(string prefix, string suffix)
    {
        this.prefix = prefix;
        this.suffix = suffix;
    }

    /// <summary>The slot number 0 to 2 these keys end in, or -1 for the retry snapshot.</summary>
    public int Slot { get; private init; } = -1;

    public static SaveKeys ForSlot(int slot)
    {
        if (!IsSlot(slot)) throw new ArgumentOutOfRangeException(nameof(slot), slot, "save slots are 0 to 2");
        return new SaveKeys("", slot.ToString(CultureInfo.InvariantCulture)) { Slot = slot };
    }

    public static SaveKeys Retry { get; } = new("Temp", "");

    public static bool IsSlot(int slot) => (uint)slot < SlotCount;

    public bool IsRetry => Slot < 0;

    public string Of(string baseName) => prefix + baseName + suffix;

    public string Of(string baseName, int index) => prefix + baseName + index.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>The character id: "PlayerID" in a slot, "TempID" in the snapshot.</summary>
    public string Id => IsRetry ? "TempID" : Of("PlayerID");
}
