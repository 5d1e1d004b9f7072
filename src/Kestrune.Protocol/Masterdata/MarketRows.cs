using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

public sealed class MarketMasterData
{
    /// <summary>The <see cref="ShopType"/> number of the market.</summary>
    public int market_id { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }
    public int stock_gem { get; set; }

    [JsonIgnore] public ShopType ShopType => (ShopType)market_id;

    /// <summary>Open from the start, or once the player has cleared the unlocking event.</summary>
    public bool IsUnlockedFor(IEnumerable<int>? clearedEventIds) =>
        default_flag || (clearedEventIds != null && clearedEventIds.Contains(unlock_event_id));
}

public sealed class MarketLineup
{
    public int market_lineup_id { get; set; }
    public int market_id { get; set; }
    public int market_gold_lineup_id { get; set; }
    public int market_ad_lineup_id { get; set; }
    public int weight { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }
}

/// <summary>A gold offer of a market lineup.</summary>
public class MarketLineupItem
{
    public int lineup_item_id { get; set; }
    public int market_lineup_id { get; set; }
    public int item_id { get; set; }
    public int market_item_price { get; set; }
    public int market_item_stock { get; set; }
    public bool default_flag { get; set; }
    public int unlock_event_id { get; set; }
    public int priority { get; set; }

    /// <summary>Stock before the stock decoration effect, which the market applies itself.</summary>
    [JsonIgnore] public int ActualItemStock => market_item_stock;
}

/// <summary>A video offer of a market lineup.</summary>
public sealed class RewardMarketLineupItem : MarketLineupItem
{
    public MarketLineupType market_lineup_type { get; set; }
    public int ad_times { get; set; }
    public int market_item_unit { get; set; }
}

public sealed class AdLimit
{
    public MovieRewardCategory movie_reward_category_id { get; set; }
    public int daily_limit { get; set; }

    /// <summary>Videos left today given how many of this category the player watched.</summary>
    public int TriesLeft(int watchedToday) => Math.Max(0, daily_limit - watchedToday);
}

/// <summary>One market offer as the market answers carry it.</summary>
public sealed class MarketItemApiData
{
    public MarketItemApiData() { }

    public MarketItemApiData(ShopType marketId, int lineupItemId, int itemId, int stock, int price,
        MarketLineupType lineupType, bool isMovieReward, int adCount)
    {
        market_id = marketId;
        lineup_item_id = lineupItemId;
        item_id = itemId;
        this.stock = stock;
        this.price = price;
        lineup_type = lineupType;
        is_movie_reward = isMovieReward;
        ad_count = adCount;
    }

    public ShopType market_id { get; set; }
    public int lineup_item_id { get; set; }
    public int item_id { get; set; }
    public int stock { get; set; }
    public bool is_movie_reward { get; set; }
    public int price { get; set; }
    public MarketLineupType lineup_type { get; set; }
    public int ad_count { get; set; }
}
