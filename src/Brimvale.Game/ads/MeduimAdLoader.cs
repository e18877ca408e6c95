using Brimvale.Engine;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>
/// The medium-rectangle loader: the first one lives to the end of the run and keeps one hidden
/// medium rectangle at the bottom left that showers bring up; a later one removes itself before it
/// creates a view of its own.
/// </summary>
public sealed class MeduimAdLoader : Component
{
    public IAdManager? manager;
    public IAdView? MediumRectangle;

    protected override void Start()
    {
        Invoke(nameof(HideMrec), 0.5f);
        World.KeepAcrossLoads(GameObject);
        var shared = World.Shared<AdsShared>();
        if (shared.mrecInstance.IsAlive() && shared.mrecInstance != this)
        {
            // Kept across loads above: a holder with nothing else on it would pile up, one per visit.
            if (GameObject.ComponentCount <= 1 && GameObject.Transform.ChildCount == 0) Destroy(GameObject);
            else Destroy(this);
            return;
        }
        shared.mrecInstance = this;
        manager = World.GetSystem<PlatformServices>().Ads.CreateManager();
        CreateBannerMediumRectangle(AdSize.MediumRectangle);
    }

    public void CreateBannerMediumRectangle(AdSize size)
    {
        HideBannerMediumRectangle();
        if (manager is null) return;
        MediumRectangle = manager.GetAdView(AdSize.MediumRectangle);
        MediumRectangle.SetPosition(AdPosition.BottomLeft);
        MediumRectangle.SetActive(false);
    }

    public void ShowBannerMediumRectangle() => MediumRectangle?.SetActive(true);
    public void ShowMrec() => ShowBannerMediumRectangle();
    public void HideBannerMediumRectangle() => MediumRectangle?.SetActive(false);
    public void HideMrec() => HideBannerMediumRectangle();

    protected override void OnDestroy() => manager?.Dispose();
}
