namespace Kestrune;

/// <summary>Who performs a market purchase: the market itself against the server, or the first-run tutorial locally.</summary>
public interface IMarketItemPurchaser
{
    /// <summary>Buys <paramref name="selectedItemCount"/> units; none when the purchase failed and nothing changed.</summary>
    Task<MarketModel.MarketOfferUpdate?> RequestPurchase(MarketOffer selectedMarketOffer, int selectedItemCount);
}
