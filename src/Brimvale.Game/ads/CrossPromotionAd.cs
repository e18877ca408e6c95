using Brimvale.Engine;
using Brimvale.Engine.Platform;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// A cross-promotion button: a click opens another app's store page, built from the store-page
/// prefix and that app's identifier in the platform settings (under <see cref="PromotedApp"/>).
/// </summary>
public abstract class CrossPromotionAd : Component
{
    public Button? tarrowinad;

    /// <summary>The key of the promoted app in the settings' crossPromotion table.</summary>
    protected abstract string PromotedApp { get; }

    protected override void Start()
    {
        if (tarrowinad.Exists()) tarrowinad.onClick.AddListener(ADUpdate);
    }

    public void ADUpdate()
    {
        var platform = World.GetSystem<PlatformServices>();
        var settings = platform.Settings;
        if (!settings.CrossPromotion.TryGetValue(PromotedApp, out var appId))
        {
            Log.Warning($"No store link configured for {PromotedApp}");
            return;
        }
        platform.Urls.OpenUrl(settings.StorePage(appId));
    }
}
