/*
 * Holds the rows for items, sales, player levels, shelves and recipes, mostly as raw columns with
 * a few computed readings. Fractions are stored as ten-thousandths in an int and go through
 * FixedPoint when read. Rows that a server answer can announce as unlocked implement
 * IUnlockableContent, and each such class chooses which column serves as its id. The computed
 * properties are marked JsonIgnore, so the stored columns alone make up the JSON.
 */
using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

public sealed class Item
{
    public int item_id { get; set; }
    public ItemType item_type { get; set; }
    /// <summary>
    /// A bare int here but an AlchemizedItemCategory in SellInterval, so matching an item to its
    /// sell interval takes a cast.
    /// </summary>
    public int item_category { get; set; }
    public int item_priority { get; set; }
    public int item_grade { get; set; }
    public int price { get; set; }
    public int item_popularity { get; set; }
    public int sell_interval_second { get; set; }
    public int element_type { get; set; }
    public int element_num { get; set; }
    public bool is_rare { get; set; }

    [JsonIgnore] public Element Element => (Element)element_type;
}

/// <summary>
/// Gives a lower bound and no upper one, so a high rating meets the bounds of several ranks at
/// once.
/// </summary>
public sealed class ItemRanking
{
    public int rank_id { get; set; }
    public int min_rating { get; set; }
}

/// <summary>
/// The rate is a factor: 8000 stands for 0.8 and turns an interval of 50 seconds into 40.
/// </summary>
public sealed class SellInterval
{
    public int interval_level { get; set; }
    public int interval_exp { get; set; }
    /// <summary>Rate applied to an item's sell interval, in ten-thousandths.</summary>
    public int interval_rate { get; set; }
    public AlchemizedItemCategory item_category { get; set; }
}

public sealed class ShopLevel
{
    public ShopLevel() { }

    /// <summary>
    /// Takes the customer times as stored, in ten-thousandths: pass 25000 for 2.5 seconds.
    /// </summary>
    public ShopLevel(int shopLevel, int shopExp, int customerOpenMinSeconds, int customerOpenMaxSeconds, int customerOpenCount)
    {
        shop_level = shopLevel;
        shop_exp = shopExp;
        customer_open_min_seconds = customerOpenMinSeconds;
        customer_open_max_seconds = customerOpenMaxSeconds;
        customer_open_count = customerOpenCount;
    }

    public int shop_level { get; set; }
    public int shop_exp { get; set; }
    /// <summary>
    /// Holds ten-thousandths of a second despite its name; CustomerOpenMinSeconds gives real
    /// seconds.
    /// </summary>
    public int customer_open_min_seconds { get; set; }
    public int customer_open_max_seconds { get; set; }
    public int customer_open_count { get; set; }

    [JsonIgnore] public float CustomerOpenMinSeconds => FixedPoint.FromTenThousandths(customer_open_min_seconds);
    [JsonIgnore] public float CustomerOpenMaxSeconds => FixedPoint.FromTenThousandths(customer_open_max_seconds);
}

public sealed class AlchemyLevel
{
    /// <summary>
    /// The JSON serializer creates the row through this constructor, since alchemyLevel and
    /// alchemyExp match no property name.
    /// </summary>
    public AlchemyLevel() { }

    public AlchemyLevel(int alchemyLevel, int alchemyExp)
    {
        alchemy_level = alchemyLevel;
        alchemy_exp = alchemyExp;
    }

    public int alchemy_level { get; set; }
    public int alchemy_exp { get; set; }
}

/// <summary>Shelf-count level.</summary>
public sealed class ShelfLv : IUnlockableContent
{
    public int id { get; set; }
    public int shelf_lv { get; set; }
    public int shelf_num { get; set; }
    public long shelf_gold { get; set; }
    public bool default_flag { get; set; }
    public int shelf_unlock_lv { get; set; }

    /// <summary>
    /// The unlock id is the row's id, not its shelf_lv, so the two must not be swapped when looking
    /// up an announced level.
    /// </summary>
    [JsonIgnore] public int UnlockableId => id;
}

/// <summary>Shelf-capacity level.</summary>
public sealed class CapacityLv : IUnlockableContent
{
    public int id { get; set; }
    public int capacity_lv { get; set; }
    public long capacity_gold { get; set; }
    public int capacity_num { get; set; }
    public bool default_flag { get; set; }
    public int capacity_unlock_lv { get; set; }

    [JsonIgnore] public int UnlockableId => id;
}

/// <summary>A shelf level in the older shape; kept for code that still speaks of it.</summary>
public sealed class Shelf : IUnlockableContent
{
    public int id { get; set; }
    public int shelf_lv { get; set; }
    /// <summary>
    /// An int, while ShelfLv holds the same column as a long; a price above 2147483647 does not fit
    /// here.
    /// </summary>
    public int shelf_gold { get; set; }
    public int shelf_num { get; set; }
    public bool default_flag { get; set; }
    public int shelf_unlock_lv { get; set; }

    [JsonIgnore] public int UnlockableId => id;
}

public sealed class RecipeMasterData : IUnlockableContent
{
    public int recipe_id { get; set; }
    public int recipe_number { get; set; }
    public int recipe_item_id { get; set; }
    public int recipe_difficulty_level { get; set; }
    public int recipe_exp { get; set; }
    public int recipe_item_count { get; set; }
    public int recipe_ingredient_count_max { get; set; }
    public int required_item_grade { get; set; }
    public int recipe_keyitem { get; set; }
    public int element_water_min { get; set; }
    public int element_water_max { get; set; }
    public int element_wood_min { get; set; }
    public int element_wood_max { get; set; }
    public int element_fire_min { get; set; }
    public int element_fire_max { get; set; }
    public int recipe_start_condition_id { get; set; }
    public int recipe_start_condition_column1 { get; set; }

    /// <summary>
    /// A recipe is announced by the item it makes, not by recipe_id: unlock id 7 means the row
    /// whose recipe_item_id is 7. Looking it up by recipe_id could find another recipe.
    /// </summary>
    [JsonIgnore] public int UnlockableId => recipe_item_id;
}

/// <summary>
/// Ties a difficulty to a range of values. With bounds 10 and 20, both 10 and 20 match and 21 does
/// not, so the next row must start at 21 to leave neither gap nor overlap. If min_diff is above
/// max_diff, nothing matches.
/// </summary>
public sealed class AlchemyDifficultyLevel
{
    public AlchemyRecipeDifficulty difficulty_id { get; set; }
    public int min_diff { get; set; }
    public int max_diff { get; set; }

    /// <summary>Both bounds are inside.</summary>
    public bool IsWithinBounds(int value) => min_diff <= value && value <= max_diff;
}
