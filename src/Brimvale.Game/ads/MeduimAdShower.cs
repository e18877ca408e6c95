using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// Placed on a panel that carries the medium rectangle: while the panel is enabled the rectangle
/// shows and the banner hides, and the other way round afterwards. Either ad may be missing.
/// </summary>
public sealed class MeduimAdShower : Component
{
    protected override void OnEnable()
    {
        var shared = World.Shared<AdsShared>();
        if (shared.mrecInstance.IsAlive()) shared.mrecInstance.ShowMrec();
        if (shared.bannerInstance.IsAlive()) shared.bannerInstance.HideBannerTopLeft();
    }

    protected override void OnDisable()
    {
        var shared = World.Shared<AdsShared>();
        if (shared.mrecInstance.IsAlive()) shared.mrecInstance.HideMrec();
        if (shared.bannerInstance.IsAlive()) shared.bannerInstance.ShowBannerTopLeft();
    }
}
