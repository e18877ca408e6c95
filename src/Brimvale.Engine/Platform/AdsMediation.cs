namespace Brimvale.Engine.Platform;

public enum AdType
{
    Interstitial,
    Rewarded,
}

public enum AdSize
{
    Banner,
    MediumRectangle,
}

public enum AdPosition
{
    TopCenter,
    BottomLeft,
}

/// <summary>Why an ad did not load.</summary>
public sealed record AdError(string Message);

/// <summary>A finished rewarded video. <see cref="AdId"/> tells one ad from the next, so a reward is paid once per ad.</summary>
public sealed record AdReward(int AdId);

/// <summary>The ad mediation SDK as the game sees it: a builder of managers.</summary>
public interface IAdsMediation
{
    /// <summary>A manager with the SDK's default settings; each component may keep its own.</summary>
    IAdManager CreateManager();
}

/// <summary>
/// One handle on the SDK. Full-screen ads show if one is ready (nothing happens otherwise); views stay
/// on screen until hidden. Rewarded events run on the main loop, never inside the call that caused them.
/// Disposing it lets the SDK forget the handle (its views and the return-to-app setting stay).
/// </summary>
public interface IAdManager : IDisposable
{
    void ShowAd(AdType type);
    IAdView GetAdView(AdSize size);
    void EnableReturnToAppAds(bool enabled);

    event Action? RewardedLoaded;
    event Action<AdError>? RewardedFailedToLoad;
    event Action<AdReward>? RewardedCompleted;
    event Action? RewardedClosed;
}

/// <summary>An ad that stays on screen (banner, medium rectangle), shown and hidden without being destroyed.</summary>
public interface IAdView
{
    AdSize Size { get; }
    AdPosition Position { get; }
    bool Active { get; }
    void SetPosition(AdPosition position);
    void SetActive(bool active);
}
