using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>Turns the server's market list into offers and orders them for one shop.</summary>
public static class MarketService
{
    /// <summary>The grade that sorts crowns (and anything that is not an alchemy item) before every item.</summary>
    public const int NonAlchemyItemGrade = 999;

    /// <summary>The master row of the record: a video row for a video offer, else a gold row, matched on lineup and item.</summary>
    public static MarketLineupItem? GetLineupItem(MarketItemApiData apiItem)
    {
        ArgumentNullException.ThrowIfNull(apiItem);
        var master = MasterData.Instance ?? throw new InvalidOperationException("Market offers need the master data.");
        return apiItem.is_movie_reward
            ? master.rewardLineupItemList.FirstOrDefault(r => r.lineup_item_id == apiItem.lineup_item_id && r.item_id == apiItem.item_id)
            : master.lineupItemList.FirstOrDefault(r => r.lineup_item_id == apiItem.lineup_item_id && r.item_id == apiItem.item_id);
    }

    /// <summary>The offer of one record, or none (logged) when the master data has no row for it.</summary>
    public static MarketOffer? GetMarketOffer(MarketItemApiData apiItem)
    {
        ArgumentNullException.ThrowIfNull(apiItem);
        var identifier = new MarketOfferIdentifier(apiItem.market_id, apiItem.lineup_item_id, apiItem.is_movie_reward);
        var row = GetLineupItem(apiItem);
        if (row is null)
        {
            // A record the master data does not know cannot be priced or shown; the rest of the market still works.
            Log.Error($"No master lineup row for market offer {identifier.IsSeenByPlayerKey} (item {apiItem.item_id}).");
            return null;
        }
        BaseItemData item = apiItem.lineup_type == MarketLineupType.Crowns
            ? new BaseItemData(BaseItemType.Gold)
            : BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, apiItem.item_id);
        var isNew = !LocalDataWrapper.GetBool(identifier.IsSeenByPlayerKey);
        if (row is RewardMarketLineupItem video)
        {
            return new MarketOfferAdReward(item, identifier, isNew, row.priority, apiItem.stock, video.market_item_unit);
        }
        return new MarketOfferBuyWithGold(item, identifier, isNew, row.priority, apiItem.stock,
            DecorationEffectService.ApplyMarketItemPriceEffect(apiItem.price, apiItem.market_id),
            DecorationEffectService.ApplyMarketItemStockEffect(row.market_item_stock, apiItem.market_id));
    }

    public static int DisplayGrade(MarketOffer offer) => offer.ItemData is AlchemyItemData item ? item.Grade : NonAlchemyItemGrade;

    /// <summary>One shop's offers: grade descending (crowns first), then priority descending, ties in list order.</summary>
    public static List<MarketOffer> OrderForShop(IEnumerable<MarketOffer> offers, ShopType shop) =>
        offers.Where(o => o.OfferIdentifier.MarketId == shop)
            .OrderByDescending(DisplayGrade)
            .ThenByDescending(o => o.Priority)
            .ToList();

    /// <summary>The largest count of a gold offer the player may pick now.</summary>
    public static int MaxPurchasableCount(MarketOfferBuyWithGold offer, long freeGold)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var owned = offer.ItemData is AlchemyItemData item ? item.OwnedItemCount : 0;
        return MarketRules.MaxPurchasableCount(offer.CurrentStock, freeGold, offer.GoldPrice, owned);
    }
}
