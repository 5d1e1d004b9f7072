using System.Text.Json.Serialization;
using Kestrune.Masterdata;

namespace Kestrune.UserDatas;

/// <summary>The <c>user</c> section: currencies, levels and flags.</summary>
public sealed class User
{
    public User()
    {
    }

    public User(string? userCode, long freeGold, int freeGem, int paidGem, int shopLevel, int shopExp, int alchemyLevel,
        int alchemyExp, int shelfLevel, int capacityLevel, int loginDays)
    {
        user_code = userCode;
        free_gold = freeGold;
        free_gem = freeGem;
        paid_gem = paidGem;
        shop_level = shopLevel;
        shop_exp = shopExp;
        alchemy_level = alchemyLevel;
        alchemy_exp = alchemyExp;
        shelf_level = shelfLevel;
        capacity_level = capacityLevel;
        login_days = loginDays;
    }

    public string? user_code { get; init; }
    public long free_gold { get; init; }
    public int free_gem { get; init; }
    public int paid_gem { get; init; }
    public int shop_level { get; init; }
    public int shop_exp { get; init; }
    public int alchemy_level { get; init; }
    public int alchemy_exp { get; init; }
    public int shelf_level { get; init; }
    public int capacity_level { get; init; }
    public int login_days { get; init; }
    public bool push_enabled { get; init; }

    public int TotalGems => free_gem + paid_gem;

    /// <summary>A copy with the given members replaced (an argument left out copies this record's value).
    /// The push switch is carried over unless given: a local merge of a reward must not turn the player's push messages off.</summary>
    public User CloneWith(string? userCode = null, long? freeGold = null, int? freeGem = null, int? paidGem = null,
        int? shopLevel = null, int? shopExp = null, int? alchemyLevel = null, int? alchemyExp = null,
        int? shelfLevel = null, int? capacityLevel = null, int? loginDays = null, bool? pushEnabled = null)
    {
        return new User(userCode ?? user_code, freeGold ?? free_gold, freeGem ?? free_gem, paidGem ?? paid_gem,
            shopLevel ?? shop_level, shopExp ?? shop_exp, alchemyLevel ?? alchemy_level, alchemyExp ?? alchemy_exp,
            shelfLevel ?? shelf_level, capacityLevel ?? capacity_level, loginDays ?? login_days)
        {
            push_enabled = pushEnabled ?? push_enabled,
        };
    }
}

/// <summary>The <c>shop</c> section: the register pool and the free trial count.</summary>
public sealed class Shop
{
    public int pooling_gold { get; init; }
    public int pooling_shop_exp { get; init; }
    public int remaining_trial_advertisement_count { get; init; }

    public bool IsFreeAdvertisementAvailable => remaining_trial_advertisement_count > 0;
}

/// <summary>The <c>decoitem_purchase</c> section.</summary>
public sealed class DecoItemPurchase
{
    public int purchase_count { get; init; }
}

/// <summary>One entry of <c>items</c>: an item owned.</summary>
public sealed class Item
{
    /// <summary>Most of one item a player can own: one number for the server's rewards and the game's screens.</summary>
    public const int MaxOwnedCount = 9999;

    public Item()
    {
    }

    public Item(int itemID, int itemNum, int intervalLevel, int intervalExp)
    {
        item_id = itemID;
        item_num = itemNum;
        interval_level = intervalLevel;
        interval_exp = intervalExp;
    }

    public int item_id { get; init; }
    public int item_num { get; init; }
    public int interval_level { get; init; }
    public int interval_exp { get; init; }

    /// <summary>Whether the master row of this item is a crafted item; false when the tables lack the id.</summary>
    public bool IsAlchemizedIn(MasterDataTables master) =>
        master.Items.TryGetValue(item_id, out var row) && row.item_type == ItemType.AlchemizedItem;

    /// <summary>Whether the master row of this item is an ingredient; false when the tables lack the id.</summary>
    public bool IsIngredientIn(MasterDataTables master) =>
        master.Items.TryGetValue(item_id, out var row) && row.item_type == ItemType.Ingredient;
}

/// <summary>One entry of <c>decoitems</c>: a decoration owned.</summary>
public sealed class UserOwnedDecorationData
{
    public UserOwnedDecorationData()
    {
    }

    public UserOwnedDecorationData(int decoitemID, int isPlaced)
    {
        decoitem_id = decoitemID;
        is_placed = isPlaced;
    }

    public int decoitem_id { get; init; }
    public int is_placed { get; init; }
}

/// <summary>One placed decoration: an entry of <c>placed_decoitems</c> and of the decoration requests.</summary>
public sealed class DecoItemData
{
    public DecoItemData()
    {
    }

    public DecoItemData(DecorationItemCategory decoItemCategory, int decoItemId)
    {
        decoitem_category = decoItemCategory;
        decoitem_id = decoItemId;
    }

    public DecorationItemCategory decoitem_category { get; init; }
    public int decoitem_id { get; init; }
}

/// <summary>One entry of <c>shelves</c>: a shelf of the home shop and its stock.</summary>
public sealed class Shelf
{
    public Shelf()
    {
    }

    /// <summary>Note the argument order: the item comes before the shelf.</summary>
    public Shelf(int itemID, int stock, int shelfID, int sellInterval, long? soldOutAt)
    {
        item_id = itemID;
        this.stock = stock;
        shelf_id = shelfID;
        sell_interval = sellInterval;
        sold_out_at = soldOutAt;
    }

    public int shelf_id { get; init; }
    public int item_id { get; init; }
    public int stock { get; init; }
    public int sell_interval { get; init; }
    public long? sold_out_at { get; init; }

    public long SoldOutAt => sold_out_at ?? 0;

    /// <summary>The items still on the shelf at <paramref name="now"/> (seconds since 1970): one item sells every
    /// <c>sell_interval</c> seconds until <c>sold_out_at</c>; a started interval counts whole; never above <c>stock</c>.</summary>
    public int CalculateStock(double now)
    {
        if (sell_interval == 0)
        {
            return 0;
        }
        var quotient = Math.Ceiling((SoldOutAt - now) / sell_interval);
        if (double.IsNaN(quotient) || double.IsInfinity(quotient) || quotient < 0)
        {
            return 0;
        }
        return quotient >= stock ? Math.Max(stock, 0) : (int)quotient;
    }

    /// <summary>When <see cref="CalculateStock"/> next falls after <paramref name="now"/> (the next unit sold), or none
    /// once the shelf is empty.</summary>
    public double? NextSaleAt(double now)
    {
        if (sell_interval <= 0 || stock <= 0)
        {
            return null;
        }
        // The stock falls to k at SoldOutAt - k * sell_interval: the next such k before now, never above the stock.
        var k = Math.Min(Math.Ceiling((SoldOutAt - now) / sell_interval) - 1, stock - 1);
        if (double.IsNaN(k) || k < 0)
        {
            return null;
        }
        return SoldOutAt - k * sell_interval;
    }
}

/// <summary>One entry of <c>explorations</c>: a location and its current run.</summary>
public sealed class Exploration
{
    public enum Status
    {
        NotComplete = 1,
        ExplorationComplete = 2,
    }

    public Exploration()
    {
    }

    public Exploration(int explorationID, Status status, long startAt, long completeAt, int clearCount)
    {
        exploration_id = explorationID;
        this.status = status;
        start_at = startAt;
        complete_at = completeAt;
        clear_count = clearCount;
    }

    public int exploration_id { get; init; }
    public Status status { get; init; }
    public long start_at { get; init; }
    public long complete_at { get; init; }
    public int clear_count { get; init; }

    public DateTime CompleteAtUtc => UnixTime.ToUtcDateTime(complete_at);

    /// <summary>A run whose time is up and that the server still counts as running is ready to collect.</summary>
    public bool CanBeClaimed(DateTime utcNow) => status == Status.NotComplete && utcNow >= CompleteAtUtc;
}

/// <summary>One entry of <c>exploration_acts</c>.</summary>
public sealed class ExplorationAct
{
    public int exploration_id { get; init; }
    public int act_num { get; init; }
    public int act_serial { get; init; }
}

/// <summary>One entry of <c>exploration_items</c>: items found in one act.</summary>
public sealed class ExplorationItem
{
    public int exploration_id { get; init; }
    public int act_num { get; init; }
    public int item_id { get; init; }
    public int item_num { get; init; }
}

/// <summary>One entry of <c>events</c>: a story event achieved.</summary>
public sealed class Event
{
    public Event()
    {
    }

    public Event(int eventId) => event_id = eventId;

    public int event_id { get; init; }
}

/// <summary>One entry of <c>markets</c>.</summary>
public sealed class Market
{
    public ShopType market_id { get; init; }
    public int purchase_count { get; init; }
}

/// <summary>One entry of <c>scenarios</c>.</summary>
public sealed class Scenario
{
    public int scenario_progress_id { get; init; }
    public int progress { get; init; }
}

/// <summary>One entry of <c>quests</c>.</summary>
public sealed class Quest
{
    public Quest()
    {
    }

    public Quest(int questID, bool isClear, long updatedAt, long count)
    {
        quest_id = questID;
        is_clear = isClear;
        updated_at = updatedAt;
        this.count = count;
    }

    public int quest_id { get; init; }
    public bool is_clear { get; init; }
    public long updated_at { get; init; }
    public long count { get; init; }
    public long cleared_at { get; init; }
    public bool? is_achieved { get; init; }
    public long? achieved_at { get; init; }

    public bool IsAchieved => is_achieved ?? false;

    public DateTime? AchievedAtUtc => achieved_at is { } at ? UnixTime.ToUtcDateTime(at) : null;

    /// <summary>Claimable when not cleared and the progress reached the target of its master row.
    /// A quest without a master row is never claimable.</summary>
    public bool CanBeClaimedWith(QuestMasterData? row) => !is_clear && row is not null && count >= row.quest_clear_value;

    /// <summary><see cref="CanBeClaimedWith"/> against the first quest row of the same id.</summary>
    public bool CanBeClaimedIn(MasterDataTables master) => CanBeClaimedWith(master.FindQuest(quest_id));

    /// <summary>Whether the first quest row of the same id is a daily quest; false without a row.</summary>
    public bool IsDailyQuestIn(MasterDataTables master) => master.FindQuest(quest_id)?.quest_category == QuestType.Daily;
}

/// <summary>The <c>sales_record</c> section: best sales figures.</summary>
public sealed class SaleRecord
{
    public long total_sales_record { get; init; }
    public long total_sale_num_record { get; init; }
    public int most_expensive_item_id { get; init; }
    public long most_expensive_item_price { get; init; }
}

/// <summary>One entry of <c>movie_rewards</c>: videos watched in one category this game day.</summary>
public sealed class MovieReward
{
    public MovieRewardCategory movie_reward_category { get; init; }
    public int count { get; init; }
    public long updated_at { get; init; }
}

/// <summary>The <c>delivery_quest</c> section.</summary>
public sealed class DeliveryQuest
{
    public long expired_at { get; init; }
    public long next_quest_start_at { get; init; }
}

/// <summary>One entry of <c>delivery_quest_orders</c>.</summary>
public sealed class DeliveryQuestOrder
{
    public int slot_id { get; init; }
    public int item_id { get; init; }
    public int quantity { get; init; }
    public bool is_clear { get; init; }
}

/// <summary>The <c>display_item_rank</c> section.</summary>
public sealed class DisplayItemRank
{
    public int rating { get; init; }
}

/// <summary>One entry of <c>package_sales</c>; both members stay writable.</summary>
public sealed class PackageSale
{
    public int package_sale_id { get; set; }
    public int purchase_count { get; set; }
}

/// <summary>One entry of <c>recipes</c>: a recipe known, with its craft count.</summary>
public sealed class UserRecipe
{
    public UserRecipe()
    {
    }

    public UserRecipe(int recipeId, int status, int count)
    {
        recipe_id = recipeId;
        this.status = status;
        this.count = count;
    }

    public int recipe_id { get; init; }
    public int status { get; init; }
    public int count { get; init; }

    public bool IsCompletedOnce => count > 0;
}

/// <summary>The same shape as <see cref="UserRecipe"/>; no section is read into it.</summary>
public sealed class Recipe
{
    public int recipe_id { get; init; }
    public int status { get; init; }
    public int count { get; init; }
}

/// <summary>Seconds since 1970-01-01 00:00:00 UTC as calendar time.</summary>
public static class UnixTime
{
    private static readonly double EarliestSeconds = (DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;
    private static readonly double LatestSeconds = (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The calendar moment; a value beyond the calendar (a malformed record) reads as its first or last moment.</summary>
    public static DateTime ToUtcDateTime(double secondsSince1970)
    {
        if (double.IsNaN(secondsSince1970)) return DateTime.UnixEpoch;
        if (secondsSince1970 <= EarliestSeconds) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        if (secondsSince1970 >= LatestSeconds) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        return DateTime.UnixEpoch.AddSeconds(secondsSince1970);
    }
}
