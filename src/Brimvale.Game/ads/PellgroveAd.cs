/*
 * Inherits the button wiring and store-page opening, supplying only the lookup key.
 */
namespace Brimvale.Game;

/// <summary>Cross-promotion of Pellgrove.</summary>
public sealed class PellgroveAd : CrossPromotionAd
{
    protected override string PromotedApp => "Pellgrove";
}
