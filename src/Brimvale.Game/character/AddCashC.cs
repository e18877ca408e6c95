using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>
/// Money lying in the world: the player walks into it and gets a random amount in
/// [<see cref="cashMin"/>, <see cref="cashMax"/>). It disappears after <see cref="duration"/> seconds
/// (0 or less: never).
/// </summary>
public sealed class AddCashC : Component
{
    public int cashMin;
    public int cashMax;
    public float duration = 30f;
    public GameObject? master;
    public Template? popup;

    private bool taken;

    protected override void Start() => PickupPopup.Arm(this, ref master, duration);

    protected override void OnTriggerEnter(Collider other)
    {
        if (taken || GameObject.IsDestroyRequested || !other.CompareTag(StatusC.PlayerTag)) return;
        if (other.GameObject.GetComponent<InventoryC>() is not { } inv) return;
        taken = true;
        // Money found never takes money away, and the purse stops at its top instead of wrapping.
        int amount = Math.Max(0, World.Random.Range(cashMin, cashMax));
        inv.cash = Saturating.Add(inv.cash, amount);
        if (popup is not null) PickupPopup.Show(World, popup, Transform, "Money " + amount);
        Destroy(master.Exists() ? master! : GameObject);
    }
}
