/*
 * A click only logs a warning unless the CrossPromotion settings contain "Tarrowin".
 */
namespace Brimvale.Game;

/// <summary>Cross-promotion of Tarrowin.</summary>
public sealed class TarrowinAd : CrossPromotionAd
{
    protected override string PromotedApp => "Tarrowin";
}
