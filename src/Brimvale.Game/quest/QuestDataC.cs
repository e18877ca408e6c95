using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The scene's quest database: the quest definitions by id (entry 0 is "no quest") and the
/// payment of their rewards. It never touches the log; givers pair <see cref="QuestClear"/> with
/// <see cref="QuestStatC.Clear"/>.
/// </summary>
public sealed class QuestDataC : Component
{
    /// <summary>One quest definition, filled in by the level designer.</summary>
    public sealed class Quest
    {
        public string questName = "";
        public Sprite? icon;
        public string description = "";
        public int finishProgress = 5;
        public int rewardCash = 100;
        public int rewardExp = 100;
        public int[] rewardItemID = [];
        public int[] rewardEquipmentID = [];
    }

    /// <summary>The item database object (the quest code does not read it).</summary>
    public GameObject? itemData;
    public Quest[] questData = [new(), new(), new()];

    /// <summary>The record of a usable id (1 and up, inside the table), else null.</summary>
    public Quest? Get(int id) => id > 0 && id < questData.Length ? questData[id] : null;

    /// <summary>
    /// True when the player's bag has room for every reward item and piece of equipment of the
    /// quest. A full bag would otherwise swallow the rewards, so givers check this first and keep
    /// the quest open until there is room.
    /// </summary>
    public bool RewardsFit(int id, GameObject? player)
    {
        var q = Get(id);
        if (q is null) return true;
        var inv = player.Exists() ? player.GetComponent<InventoryC>() : null;
        if (inv is null) return true;
        var newStacks = new HashSet<int>();
        foreach (int item in q.rewardItemID ?? [])
            if (item > 0 && inv.FindItemSlot(item) >= inv.itemSlot.Length) newStacks.Add(item);
        int freeItems = 0;
        foreach (int slot in inv.itemSlot) if (slot == 0) freeItems++;
        int freeEquip = 0;
        foreach (int slot in inv.equipment) if (slot == 0) freeEquip++;
        int equips = 0;
        foreach (int eq in q.rewardEquipmentID ?? []) if (eq > 0) equips++;
        return newStacks.Count <= freeItems && equips <= freeEquip;
    }

    /// <summary>Pays quest <paramref name="id"/>'s rewards to <paramref name="player"/>: money, experience, items, equipment.</summary>
    public void QuestClear(int id, GameObject? player)
    {
        var q = Get(id);
        if (q is null)
        {
            Log.Warning($"Quest {id} is not in the quest database; nothing paid");
            return;
        }
        if (!player.Exists()) return;
        var inv = player.GetComponent<InventoryC>();
        var status = player.GetComponent<StatusC>();
        // Earned money stops at the largest int instead of wrapping negative.
        if (inv is not null) inv.cash = (int)Math.Clamp((long)inv.cash + q.rewardCash, int.MinValue, int.MaxValue);
        status?.gainEXP(q.rewardExp);
        if (inv is null) return;
        foreach (int item in q.rewardItemID ?? []) inv.AddItem(item, 1);
        foreach (int eq in q.rewardEquipmentID ?? []) inv.AddEquipment(eq);
    }
}
