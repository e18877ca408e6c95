namespace Brimvale.Game;

/// <summary>Run-wide ad state: World.Shared&lt;AdsShared&gt;().</summary>
public sealed class AdsShared
{
    /// <summary>The live banner controller; the newest one that started.</summary>
    public bannerscriptNew? bannerInstance;

    /// <summary>The live medium-rectangle loader; the first one, which survives scene loads.</summary>
    public MeduimAdLoader? mrecInstance;

    /// <summary>Rewarded ads already paid, so two live reward components pay a finished ad once.</summary>
    public readonly HashSet<int> paidRewards = new();
}
