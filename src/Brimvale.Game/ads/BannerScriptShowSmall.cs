using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>The banner requester: asks the live banner controller to show its banner 1, 2 and 6 seconds after start.</summary>
public sealed class BannerScriptShowSmall : Component
{
    protected override void Start()
    {
        Invoke(nameof(ShowBannerSmallTop), 1f);
        Invoke(nameof(ShowBannerSmallTop), 2f);
        Invoke(nameof(ShowBannerSmallTop), 6f);
    }

    public void ShowBannerSmallTop()
    {
        var banner = World.Shared<AdsShared>().bannerInstance;
        if (banner.IsAlive()) banner.ToggleMRecVisibility();
        else Log.Info("No banner controller to show a banner");
    }
}
