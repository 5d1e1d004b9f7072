using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Server.Features.Quests;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Market;

/// <summary>
/// The three market shops. A shop is open when its market row is a default one or the player has cleared its
/// unlock event; it sells the offers of its open lineups (a lineup or offer row opens the same way): gold offers
/// from <c>lineupItemList</c> and video offers from <c>rewardLineupItemList</c>. The list carries each offer's
/// undiscounted <c>price</c>; the player pays <c>item_num</c> × the price after the decoration price effect of the
/// shop. Stock is kept per player and offer and is full again at the first call of each game day (05:00 JST):
/// a gold offer's <c>market_item_stock</c> after the stock effect, a video offer's <c>market_item_stock</c> views.
/// A purchase is refused when the shop or offer is closed, the count is below 1 or above the stock, the gold
/// does not cover it, or the owned count would pass 9999 (crowns by video have no cap). A video purchase
/// always takes one view and gives the offer's <c>market_item_unit</c> units, counted in video category 7.
/// A restock refills the shop's gold offers to their full stock (video offers never), paid with the shop's
/// <c>stock_gem</c> gems (free gems first) or a video of category 6. Every purchase counts one market purchase
/// toward the player's quests.
/// </summary>
internal static class MarketEndpoints
{
    public const string StockTable = "market_stock";

    /// <summary>The shop is closed, or the offer is not on sale there.</summary>
    public const int CaseNotOnSale = 10;
    /// <summary>The count is below 1 or above the stock left.</summary>
    public const int CaseOutOfStock = 11;
    /// <summary>Too little gold for the count.</summary>
    public const int CaseNotEnoughGold = 12;
    /// <summary>The owned count would pass the cap.</summary>
    public const int CaseOwnedMax = 13;
    /// <summary>Too few gems for a restock.</summary>
    public const int CaseNotEnoughGems = 14;
    /// <summary>Every gold offer of the shop is already full.</summary>
    public const int CaseNothingToRestock = 15;

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("market/market_items", ApiNumbers.MarketItems, List) { ChangesOnlyItsPlayer = true },
        new("market/market_items/purchase", ApiNumbers.MarketItemPurchase, Purchase) { ChangesOnlyItsPlayer = true },
        new("market/restock", ApiNumbers.MarketRestock, Restock) { ChangesOnlyItsPlayer = true },
        new("market/check_stock", ApiNumbers.MarketCheckStock, CheckStock) { ChangesOnlyItsPlayer = true },
    ];

    /// <summary>One offer on sale: its master row and whether it is a video offer.</summary>
    internal sealed record Offer(ShopType Market, MarketLineupItem Row, bool IsVideo)
    {
        public RewardMarketLineupItem? VideoRow => Row as RewardMarketLineupItem;
        public MarketLineupType LineupType => VideoRow?.market_lineup_type
            ?? MarketLineupType.Item;
    }

    private static ApiAnswer List(ApiCall call)
    {
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var offers = OpenOffers(call.Master, state);
        var stocks = Stocks(call, state, offers);
        return ApiAnswer.Later(() => new MarketItemResponse { market_items = [.. offers.Select(o => ApiData(call.Master, o, stocks[Key(o)]))] }, state.Stored("user"), call.Success());
    }

    private static ApiAnswer Purchase(ApiCall call)
    {
        var request = call.Read<MarketItemPurchaseRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var offer = OpenOffers(call.Master, state).FirstOrDefault(o =>
                (int)o.Market == request.market_id && o.Row.lineup_item_id == request.lineup_item_id && o.IsVideo == request.is_movie_reward)
            ?? throw call.Fail(CaseNotOnSale, $"offer {request.market_id}/{request.lineup_item_id} not on sale");
        var stock = Stocks(call, state, [offer])[Key(offer)];
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        var changed = new HashSet<string>(StringComparer.Ordinal);
        int bought;
        if (offer.IsVideo)
        {
            if (stock < 1) throw call.Fail(CaseOutOfStock, "video offer sold out");
            changed.Add(MovieRewards.Count(call, state, MovieRewardCategory.MarketBonusItems));
            var units = Math.Max(1, offer.VideoRow!.market_item_unit);
            var grant = offer.LineupType == MarketLineupType.Crowns
                ? new Grant(BaseItemType.Gold, 0, units)
                : new Grant(BaseItemType.Item, offer.Row.item_id, units);
            if (grant.Type == BaseItemType.Item && OwnedCount(state, offer.Row.item_id) >= Grants.OwnedItemMaxCount)
            {
                throw call.Fail(CaseOwnedMax, "item at the owned cap");
            }
            changed.UnionWith(Grants.Apply(state, call.Master, [grant]));
            bought = 1;
        }
        else
        {
            var count = request.item_num;
            if (count < 1 || count > stock) throw call.Fail(CaseOutOfStock, $"count {count} with stock {stock}");
            if (offer.LineupType == MarketLineupType.Crowns) throw call.Fail(CaseNotOnSale, "crowns are not sold for gold");
            var price = UnitPrice(call.Master, state, offer);
            var cost = MarketRules.GoldCost(count, price);
            if (cost > user.free_gold) throw call.Fail(CaseNotEnoughGold, $"needs {cost} gold");
            if (OwnedCount(state, offer.Row.item_id) + (long)count > Grants.OwnedItemMaxCount) throw call.Fail(CaseOwnedMax, "item would pass the owned cap");
            state.User = user.CloneWith(freeGold: user.free_gold - cost);
            changed.Add("user");
            changed.UnionWith(Grants.Apply(state, call.Master, [new Grant(BaseItemType.Item, offer.Row.item_id, count)]));
            bought = count;
        }
        SetStock(call, offer, stock - bought);
        CountPurchase(state, offer.Market);
        changed.Add("markets");
        changed.UnionWith(QuestProgress.Count(call, state, QuestConditionType.BuyInMarketAnyItem, 0, 1));
        changed.Add("items");
        changed.Add("user");
        state.Save();
        return ApiAnswer.Later(() => new MarketItemPurchaseResponse
        {
            market_item = ApiData(call.Master, offer, stock - bought),
        }, state.Stored([.. changed]), call.Success());
    }

    private static ApiAnswer Restock(ApiCall call)
    {
        var request = call.Read<MarketRestockRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        if (!IsMarketOpen(call.Master, state, request.market_id)) throw call.Fail(CaseNotOnSale, $"market {(int)request.market_id} is closed");
        var offers = OpenOffers(call.Master, state).Where(o => o.Market == request.market_id).ToList();
        var stocks = Stocks(call, state, offers);
        var refill = offers.Where(o => !o.IsVideo && stocks[Key(o)] < FullStock(call.Master, state, o)).ToList();
        if (refill.Count == 0) throw call.Fail(CaseNothingToRestock, "every gold offer is full");

        var changed = new HashSet<string>(StringComparer.Ordinal) { "user" };
        if (request.is_movie_reward)
        {
            changed.Add(MovieRewards.Count(call, state, MovieRewardCategory.MarketRestock));
        }
        else
        {
            var gems = call.Master.GetMarket(request.market_id).stock_gem;
            var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
            if (user.TotalGems < gems) throw call.Fail(CaseNotEnoughGems, $"needs {gems} gems");
            var fromFree = Math.Min(user.free_gem, gems);
            state.User = user.CloneWith(freeGem: user.free_gem - fromFree, paidGem: user.paid_gem - (gems - fromFree));
        }
        foreach (var offer in refill)
        {
            var full = FullStock(call.Master, state, offer);
            SetStock(call, offer, full);
            stocks[Key(offer)] = full;
        }
        state.Save();
        return ApiAnswer.Later(() => new MarketRestockResponse
        {
            market_items = [.. offers.Select(o => ApiData(call.Master, o, stocks[Key(o)]))],
        }, state.Stored([.. changed]), call.Success());
    }

    /// <summary>Whether any open offer of any shop has stock left today (the assistant's hint asks).</summary>
    private static ApiAnswer CheckStock(ApiCall call)
    {
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var offers = OpenOffers(call.Master, state);
        var stocks = Stocks(call, state, offers);
        return new ApiAnswer(new MarketCheckStockResponse { is_in_stock = offers.Any(o => !o.IsVideo && stocks[Key(o)] > 0) }, call.Success());
    }

    // ---- Rules ----

    private static HashSet<int> ClearedEvents(PlayerState state) => (state.Events ?? []).Select(e => e.event_id).ToHashSet();

    internal static bool IsMarketOpen(MasterDataTables master, PlayerState state, ShopType market)
    {
        var row = master.marketList.FirstOrDefault(m => m.market_id == (int)market);
        return row is not null && row.IsUnlockedFor(ClearedEvents(state));
    }

    /// <summary>The offers on sale for the player, shop by shop in id order, gold offers before video offers.</summary>
    internal static List<Offer> OpenOffers(MasterDataTables master, PlayerState state)
    {
        var cleared = ClearedEvents(state);
        bool Open(bool isDefault, int eventId) => isDefault || cleared.Contains(eventId);
        var offers = new List<Offer>();
        foreach (var market in master.marketList.OrderBy(m => m.market_id))
        {
            if (!market.IsUnlockedFor(cleared) || !Enum.IsDefined((ShopType)market.market_id)) continue;
            var lineups = master.marketLineupList.Where(l => l.market_id == market.market_id && Open(l.default_flag, l.unlock_event_id)).ToList();
            var goldLineups = lineups.Select(l => l.market_gold_lineup_id).ToHashSet();
            var videoLineups = lineups.Select(l => l.market_ad_lineup_id).ToHashSet();
            foreach (var row in master.lineupItemList.Where(r => goldLineups.Contains(r.market_lineup_id) && Open(r.default_flag, r.unlock_event_id)))
            {
                offers.Add(new Offer(market.ShopType, row, false));
            }
            foreach (var row in master.rewardLineupItemList.Where(r => videoLineups.Contains(r.market_lineup_id) && Open(r.default_flag, r.unlock_event_id)))
            {
                offers.Add(new Offer(market.ShopType, row, true));
            }
        }
        // One row per offer identity: the same lineup item listed by two open lineups is sold once.
        return offers.DistinctBy(Key).ToList();
    }

    private static EffectTable Effects(MasterDataTables master, PlayerState state) =>
        Shop.ShopSettlement.Effects(master, state);

    internal static int UnitPrice(MasterDataTables master, PlayerState state, Offer offer) =>
        DecorationEffectRules.ApplyMarketItemPriceEffect(Effects(master, state), offer.Row.market_item_price, (int)offer.Market);

    internal static int FullStock(MasterDataTables master, PlayerState state, Offer offer) => offer.IsVideo
        ? Math.Max(0, offer.Row.market_item_stock)
        : DecorationEffectRules.ApplyMarketItemStockEffect(Effects(master, state), offer.Row.market_item_stock, (int)offer.Market);

    private static int OwnedCount(PlayerState state, int itemId) => state.Items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;

    private static MarketItemApiData ApiData(MasterDataTables master, Offer offer, int stock) =>
        new(offer.Market, offer.Row.lineup_item_id, offer.Row.item_id, stock, offer.IsVideo ? 0 : offer.Row.market_item_price,
            offer.LineupType, offer.IsVideo, offer.VideoRow?.ad_times ?? 0);

    private static (int Market, int Lineup, bool Video) Key(Offer o) => ((int)o.Market, o.Row.lineup_item_id, o.IsVideo);

    /// <summary>Today's stock of each offer: the stored one when it was counted today, else full.</summary>
    private static Dictionary<(int, int, bool), int> Stocks(ApiCall call, PlayerState state, IReadOnlyCollection<Offer> offers)
    {
        var stored = call.Db.Query($"SELECT market_id, lineup_item_id, is_video, stock, game_day FROM {StockTable} WHERE account_id = $a;",
                r => (Key: (r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) != 0), Stock: r.GetInt32(3), Day: r.GetInt64(4)), ("$a", call.Account.Id))
            .ToDictionary(r => r.Key);
        var result = new Dictionary<(int, int, bool), int>();
        foreach (var offer in offers)
        {
            var key = Key(offer);
            result[key] = stored.TryGetValue(key, out var row) && row.Day == call.Today ? row.Stock : FullStock(call.Master, state, offer);
        }
        return result;
    }

    private static void SetStock(ApiCall call, Offer offer, int stock) =>
        call.Db.Write(
            $"""
            INSERT INTO {StockTable} (account_id, market_id, lineup_item_id, is_video, stock, game_day) VALUES ($a, $m, $l, $v, $s, $d)
            ON CONFLICT(account_id, market_id, lineup_item_id, is_video) DO UPDATE SET stock = excluded.stock, game_day = excluded.game_day;
            """,
            ("$a", call.Account.Id), ("$m", (int)offer.Market), ("$l", offer.Row.lineup_item_id), ("$v", offer.IsVideo ? 1 : 0),
            ("$s", Math.Max(0, stock)), ("$d", call.Today));

    private static void CountPurchase(PlayerState state, ShopType market)
    {
        var markets = state.Get<List<UserDatas.Market>>("markets") ?? [];
        var index = markets.FindIndex(m => m.market_id == market);
        var count = index < 0 ? 1 : markets[index].purchase_count + 1;
        var record = new UserDatas.Market { market_id = market, purchase_count = count };
        if (index < 0) markets.Add(record);
        else markets[index] = record;
        state.Set("markets", markets);
    }
}
