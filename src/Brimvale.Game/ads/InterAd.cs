/*
 * Connects buttons to interstitial ads through a manager that Start obtains, clicks use and
 * OnDestroy disposes.
 */
using Brimvale.Engine;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>Interstitial buttons: each button in <see cref="AdsBtn"/> shows an interstitial when clicked.</summary>
public sealed class InterAd : Component
{
    public Button?[] AdsBtn = [];
    public IAdManager? manager;

    protected override void Start()
    {
        // Array slots may be null; those failing Exists get no listener.
        foreach (var b in AdsBtn)
            if (b.Exists()) b.onClick.AddListener(ShowInterstitial);
        manager = World.GetSystem<PlatformServices>().Ads.CreateManager();
    }

    /// <summary>
    /// Does nothing while manager is still null, as before Start.
    /// </summary>
    public void ShowInterstitial() => manager?.ShowAd(AdType.Interstitial);

    protected override void OnDestroy() => manager?.Dispose();
}
