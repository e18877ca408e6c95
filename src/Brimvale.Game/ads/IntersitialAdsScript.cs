using Brimvale.Engine;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>An interstitial on request, for controls bound to <see cref="ShowIntersialCode"/>.</summary>
public sealed class IntersitialAdsScript : Component
{
    public IAdManager? manager;

    protected override void Start() => manager = World.GetSystem<PlatformServices>().Ads.CreateManager();

    public void ShowIntersialCode() => manager?.ShowAd(AdType.Interstitial);

    protected override void OnDestroy() => manager?.Dispose();
}
