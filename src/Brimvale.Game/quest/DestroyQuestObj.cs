namespace Brimvale.Game;

public enum EvqAction { Delete = 0, Disable = 1 }

/// <summary>Items a <see cref="DestroyQuestObj"/> takes back from the player.</summary>
public sealed class RemoveQItem
{
    public int itemId = 1;
    public int quantity = 1;
}

/// <summary>
/// Removes a quest object, and takes back its quest items, once the quest is no longer in the
/// player's log. It acts once: taking the items again every frame would empty stacks the player
/// earned in other ways.
/// </summary>
public sealed class DestroyQuestObj : Component
{
    public int dontHaveQuestId = 1;
    public GameObject? questObject;
    public EvqAction eventAction = EvqAction.Delete;
    public bool keepUpdate = true;
    public GameObject? player;
    public QuestStatC? qstat;
    public RemoveQItem[] removeQuestItem = [];

    private bool done;

    protected override void Start()
    {
        var store = World.Shared<GlobalConditions>();
        player = store.mainPlayer.Exists() ? store.mainPlayer : World.FindWithTag(StatusC.PlayerTag);
        if (!player.Exists()) return;
        qstat = player.GetComponent<QuestStatC>();
        if (qstat is not null && !qstat.CheckQuestSlot(dontHaveQuestId)) ActionToObject();
    }

    protected override void Update()
    {
        if (!keepUpdate || done) return;
        if (!player.Exists())
        {
            var main = World.Shared<GlobalConditions>().mainPlayer;
            if (!main.Exists()) return;
            player = main;
            qstat = player.GetComponent<QuestStatC>();
        }
        if (qstat is not null && !qstat.CheckQuestSlot(dontHaveQuestId)) ActionToObject();
    }

    public void ActionToObject()
    {
        if (done) return;
        done = true;
        var inv = player.Exists() ? player.GetComponent<InventoryC>() : null;
        if (inv is not null)
            foreach (var r in removeQuestItem ?? [])
                if (r is not null) inv.RemoveItem(r.itemId, r.quantity);
        if (!questObject.Exists()) return;
        if (eventAction == EvqAction.Delete) Destroy(questObject);
        else questObject.SetActive(false);
    }
}
