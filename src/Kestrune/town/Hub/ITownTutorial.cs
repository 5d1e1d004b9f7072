using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>What the first-run tutorial drives on the town square: the market building and the castle, and the
/// market and the quest board opened without their server requests.</summary>
public interface ITownTutorial
{
    /// <summary>The water shop of the market.</summary>
    IButtonDescription? RequestMarketButtonForTutorial();

    /// <summary>Opens the market on <paramref name="shopType"/> with these offers and purchaser (no market request);
    /// completes with its model as soon as these are set, before the market initialises.</summary>
    Task<IMarketTutorial> OpenMarket(ShopType shopType, IEnumerable<MarketItemApiData> marketItems, IMarketItemPurchaser purchaser);

    /// <summary>The castle (the quest board).</summary>
    IButtonDescription? RequestCastleButtonForTutorial();

    /// <summary>Opens the quest board on its main quests; completes as soon as that is set.</summary>
    Task OpenCastle();
}
