using Brimvale.Engine;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>
/// The banner controller: one live instance (the newest); it shows its top banner on a schedule
/// after start and whenever a medium rectangle is put away. The SDK key and ad-unit id are platform
/// settings (platform.json), not fields of this component.
/// </summary>
public sealed class bannerscriptNew : Component
{
    /// <summary>Size of the banner created at start.</summary>
    public AdSize bannerSize = AdSize.Banner;

    public IAdView? TopLeft;
    public IAdManager? manager;

    protected override void Start()
    {
        Invoke(nameof(ToggleMRecVisibility), 2f);
        Invoke(nameof(ToggleMRecVisibility), 3f);
        Invoke(nameof(ToggleMRecVisibility), 5f);
        var shared = World.Shared<AdsShared>();
        if (shared.bannerInstance.IsAlive() && shared.bannerInstance != this)
        {
            Destroy(this);
            return;
        }
        var previous = shared.bannerInstance;
        shared.bannerInstance = this;
        // Nothing else hands the controller a manager or creates its banner, so it does both itself.
        manager = World.GetSystem<PlatformServices>().Ads.CreateManager();
        if (previous?.TopLeft is { } kept)
        {
            // The last scene's banner is still up (it is shown when its controller goes): take it
            // over rather than stack a second one on it at every return to the menu.
            TopLeft = kept;
            TopLeft.SetPosition(AdPosition.TopCenter);
            TopLeft.SetActive(true);
        }
        else CreateBannerTopLeft(bannerSize);
    }

    public void CreateBannerTopLeft(AdSize size)
    {
        HideBannerTopLeft();
        if (manager is null) return;
        TopLeft = manager.GetAdView(size);
        TopLeft.SetPosition(AdPosition.TopCenter);
        TopLeft.SetActive(true);
    }

    public void ShowBannerTopLeft() => TopLeft?.SetActive(true);

    public void HideBannerTopLeft() => TopLeft?.SetActive(false);

    public void hidebannerMax() => HideBannerTopLeft();

    /// <summary>Despite the name, shows the banner.</summary>
    public void ToggleMRecVisibility() => ShowBannerTopLeft();

    protected override void OnDestroy()
    {
        ShowBannerTopLeft();
        manager?.Dispose();
    }
}
