using Brimvale.Engine;
using Brimvale.Engine.Platform;

namespace Brimvale.Game;

/// <summary>
/// The rewarded video: a video watched to the end adds <see cref="RewardCoins"/> to "coins" and
/// confirms it with a toast; closing it early pays nothing. A finished ad is paid once, however
/// many of these components are live.
/// </summary>
public sealed class RewardedVideoScript : Component
{
    public const int RewardCoins = 1000;
    public const string RewardToast = "Coin Has been Added";

    public IAdManager? manager;

    protected override void Start()
    {
        manager = World.GetSystem<PlatformServices>().Ads.CreateManager();
        manager.RewardedLoaded += OnLoaded;
        manager.RewardedFailedToLoad += OnFailedToLoad;
        manager.RewardedCompleted += OnCompleted;
        manager.RewardedClosed += OnClosed;
        manager.EnableReturnToAppAds(true);
    }

    public void ShowRewardedAd() => manager?.ShowAd(AdType.Rewarded);

    private void OnLoaded() => Log.Info("Ready");

    private void OnFailedToLoad(AdError error) => Log.Error(error.Message);

    private void OnClosed() => Log.Info("User are not rewarded");

    private void OnCompleted(AdReward reward)
    {
        if (!World.Shared<AdsShared>().paidRewards.Add(reward.AdId)) return;
        Log.Info("User reward earned");
        var prefs = World.Prefs;
        prefs.AddIntSaturating(ProgressRecords.Coins, RewardCoins); // stops at the largest int, never wraps
        _ShowAndroidToastMessage(RewardToast);
    }

    public void _ShowAndroidToastMessage(string message) => AndroidToastBridge.Show(World, message);

    protected override void OnDestroy()
    {
        if (manager is null) return;
        manager.RewardedLoaded -= OnLoaded;
        manager.RewardedFailedToLoad -= OnFailedToLoad;
        manager.RewardedCompleted -= OnCompleted;
        manager.RewardedClosed -= OnClosed;
        manager.Dispose();
    }
}
