using Brimvale.Engine.Content;
using Brimvale.Engine.Physics;

namespace Brimvale.Game;

/// <summary>A fixed hazard (spikes, a fire pit): hurts the player once each time it steps in.</summary>
public sealed class DamageAreaC : Component
{
    public int damage = 50;

    /// <summary>Popup shown on the player at each hurt; none when empty.</summary>
    public Template? Popup;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(CombatTags.Player)) return;
        var status = go.GetComponent<StatusC>();
        if (status is null) return;
        string text = status.OnDamage(damage, (int)Elementala.Normal);
        if (Popup is null) return;
        var popup = World.Spawn(Popup, go.Transform.Position, Transform.Rotation).GetComponent<DamagePopupC>();
        if (popup is null) return;
        popup.damage = text;
        popup.SetColor(BulletStatusC.Red);
    }
}
