using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The ammunition readout on the heads-up canvas: a count, the ammunition's icon and an optional
/// backdrop. The last readout to start becomes the one the inventory talks to
/// (<see cref="Registry.showAmmo"/> on the world), so a scene can swap in its own.
/// </summary>
public sealed class ShowAmmoC : Component
{
    public Text? ammoQuantity;
    public Image? ammoSprite;
    public Image? backGround;

    /// <summary>Run-wide: the readout in use (World.Shared&lt;ShowAmmoC.Registry&gt;()).</summary>
    public sealed class Registry
    {
        public ShowAmmoC? showAmmo;
    }

    /// <summary>The readout in use, or null when there is none (or it was destroyed).</summary>
    public static ShowAmmoC? Current(GameWorld world)
    {
        var shown = world.Shared<Registry>().showAmmo;
        return shown.Exists() ? shown : null;
    }

    protected override void Start()
    {
        if (ammoQuantity is not null && ammoSprite is not null) World.Shared<Registry>().showAmmo = this;
    }

    protected override void OnDestroy()
    {
        var registry = World.Shared<Registry>();
        if (registry.showAmmo == this) registry.showAmmo = null;
    }

    public void OnOffShowing(bool s)
    {
        if (ammoQuantity.Exists()) ammoQuantity.GameObject.SetActive(s);
        if (ammoSprite.Exists()) ammoSprite.GameObject.SetActive(s);
        if (backGround.Exists()) backGround.GameObject.SetActive(s);
    }

    public void UpdateSprite(Sprite? s)
    {
        if (ammoSprite.Exists()) ammoSprite.sprite = s;
    }

    public void UpdateAmmo(int q)
    {
        if (ammoQuantity.Exists()) ammoQuantity.text = q.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
