using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// An item lying in the world: the player walks into it to pick it up (equipment or a stack of
/// usable items). With a full bag it stays where it is. It disappears after <see cref="duration"/>
/// seconds (0 or less: never).
/// </summary>
public sealed class AddItemC : Component
{
    public int itemID;
    public int itemQuantity = 1;
    public string textPopup = "";
    public ItType itemType = ItType.Usable;
    public float duration = 30f;
    public GameObject? master;
    public Template? popup;

    // Two contacts in one physics step (a capsule and a foot, or two overlapping volumes) must not pay twice.
    private bool taken;

    protected override void Start() => PickupPopup.Arm(this, ref master, duration);

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || GameObject.IsDestroyRequested || !other.CompareTag(StatusC.PlayerTag)) return;
        if (other.GameObject.GetComponent<InventoryC>() is not { } inv) return;
        bool full = itemType == ItType.Equipment ? inv.AddEquipment(itemID) : inv.AddItem(itemID, Math.Max(1, itemQuantity));
        if (full) return;
        taken = true;
        if (popup is not null && !string.IsNullOrEmpty(textPopup)) PickupPopup.Show(World, popup, Transform, textPopup);
        Destroy(master.Exists() ? master! : GameObject);
    }
}
