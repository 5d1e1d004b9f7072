using Kestrune.Masterdata;
using Kestrune.Server.Features.Quests;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;

namespace Kestrune.Server.Features.Shop;

/// <summary>
/// What the home shop counts for the quests. Every settlement counts its units toward "sell N of an item" (a daily
/// quest only the units that sold on today's game day), raises "sell one unit worth P or more" to the best unit
/// price it booked and "earn G in one day" to what the shop has taken on today's game day (units that sold on an
/// earlier day count for that day, not today). Paying the register
/// raises "reach shop level L"; post-login's sales-level rise raises "raise an item's sales level". A lineup the
/// shelf editor places (an update that does not ask to be skipped and stocks a shelf afresh) counts one "put items
/// on display". Every shop answer stores the rating of what is on display (the header's figure) and raises "reach
/// display rank R" to its rank. The answers of the calls that settle carry the quests section.
/// </summary>
internal static class ShopQuests
{
    public const string Section = "quests";

    public static void CountSales(ApiCall call, PlayerState state, ShelfSettlement settlement)
    {
        ArgumentNullException.ThrowIfNull(settlement);
        if (settlement.Sales.Count == 0) return;
        foreach (var sale in settlement.Sales.Where(s => s.Units > 0))
        {
            // A daily quest counts the units that sold today; a main quest every unit.
            QuestProgress.Count(call, state, QuestConditionType.SellItemCount, sale.ItemId, sale.Units, QuestType.Main);
            var today = sale.SaleMoments().Count(moment => GameDay.Of(moment) == call.Today);
            if (today > 0) QuestProgress.Count(call, state, QuestConditionType.SellItemCount, sale.ItemId, today, QuestType.Daily);
            QuestProgress.Reach(call, state, QuestConditionType.SellItemForHighestPrice, 0, sale.UnitPrice);
        }
        QuestProgress.Reach(call, state, QuestConditionType.EarnCrownsInOneDay, 0, DailySales.SalesOn(call.Db, call.Account.Id, call.Today));
    }

    public static void CountShopLevel(ApiCall call, PlayerState state)
    {
        if (state.User is { } user) QuestProgress.Reach(call, state, QuestConditionType.GetShopLevel, 0, user.shop_level);
    }

    public static void CountSalesLevels(ApiCall call, PlayerState state)
    {
        foreach (var item in (state.Items ?? []).ToList())
        {
            QuestProgress.Reach(call, state, QuestConditionType.IncreaseItemSellingLevel, item.item_id, item.interval_level);
        }
    }

    /// <summary>Stores the rating of what is on display now (the header shows it) and raises "reach display rank R" to
    /// its rank.</summary>
    public static void CountDisplay(ApiCall call, PlayerState state)
    {
        var effects = ShopSettlement.Effects(call.Master, state);
        var rating = ShelfRules.DisplayRating(state.Shelves ?? [], call.NowSeconds,
            id => DecorationEffectRules.GetItemSellPrice(effects, call.Master, id));
        if (state.DisplayItemRank?.rating != rating) state.DisplayItemRank = new UserDatas.DisplayItemRank { rating = rating };
        if (ShelfRules.DisplayRankId(call.Master.displayItemRankList, rating) is { } rank)
        {
            QuestProgress.Reach(call, state, QuestConditionType.ReachDisplayItemRank, 0, rank);
        }
    }

    public static void CountPlacement(ApiCall call, PlayerState state) =>
        QuestProgress.Count(call, state, QuestConditionType.PutOnSaleAnyItem, 0, 1);
}
