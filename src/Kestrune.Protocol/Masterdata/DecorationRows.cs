/*
 * Describes decorations as master-data rows and works out what the raw columns mean: the price
 * currency, the effect with its strength, and whether a decoration is locked or new for a player.
 * The snake_case properties carry the stored columns; the JsonIgnore ones are computed from them
 * at each read and stay out of the JSON. IsNewFor asks IsLockedFor, which asks IsUserHasDeco, so a
 * change to the ownership rule reaches all three. The row keeps no player state: shop level, owned
 * ids and the seen mark come from the caller.
 */
using System.Text.Json.Serialization;

namespace Kestrune.Masterdata;

/// <summary>Effect category of a decoration: its effect type and target (-1 = every target of the type).</summary>
public readonly record struct DecorationEffectCategoryId(DecorationEffectType Type, int Target);

/// <summary>One decoration's effect.</summary>
public readonly record struct DecorationEffectData(DecorationEffectCategoryId CategoryId, int Strength)
{
    public DecorationEffectData(DecorationEffectType type, int target, int strength)
        : this(new DecorationEffectCategoryId(type, target), strength) { }
}

public sealed class DecoItem : IUnlockableContent
{
    /// <summary>
    /// An int, so the division in EffectStrength drops the fraction: 1250 becomes 12, and 99
    /// becomes 0.
    /// </summary>
    private const int HundredthsPerPercent = 100;

    /// <summary>
    /// Lets the JSON serializer create an empty row and then set the columns; it could not bind a
    /// constructor parameter such as decoitemId, which matches no property name.
    /// </summary>
    public DecoItem() { }

    /// <summary>
    /// Leaves requires_unlock null and is_wall_deco_bring_forward false, so ownership does not lock
    /// a row built here until requires_unlock is set to true.
    /// </summary>
    public DecoItem(int decoitemId, DecorationItemCategory decoitemCategory, int decoitemValueType, int decoitemValue,
        DecorationEffectType decoitemEffectType, int decoitemEffectTypeColumn1, int decoitemEffectTypeColumn2,
        bool defaultFlag, int priority, bool displayFlag, AnimationType animType, int decoitemUnlockShopLv)
    {
        decoitem_id = decoitemId;
        decoitem_category = decoitemCategory;
        decoitem_value_type = decoitemValueType;
        decoitem_value = decoitemValue;
        decoitem_effect_type = decoitemEffectType;
        decoitem_effect_type_column1 = decoitemEffectTypeColumn1;
        decoitem_effect_type_column2 = decoitemEffectTypeColumn2;
        default_flag = defaultFlag;
        // The parameter has the property's name; without "this" the parameter would be assigned to
        // itself.
        this.priority = priority;
        display_flag = displayFlag;
        anim_type = animType;
        decoitem_unlock_shop_lv = decoitemUnlockShopLv;
    }

    public int decoitem_id { get; set; }
    public DecorationItemCategory decoitem_category { get; set; }
    /// <summary>The <see cref="Currency"/> number of the price.</summary>
    public int decoitem_value_type { get; set; }
    public int decoitem_value { get; set; }
    public DecorationEffectType decoitem_effect_type { get; set; }
    public int decoitem_effect_type_column1 { get; set; }
    public int decoitem_effect_type_column2 { get; set; }
    public bool default_flag { get; set; }
    public int priority { get; set; }
    public bool display_flag { get; set; }
    public AnimationType anim_type { get; set; }
    public int decoitem_unlock_shop_lv { get; set; }
    /// <summary>
    /// Null and false count the same in IsUserHasDeco: just true makes ownership matter.
    /// </summary>
    public bool? requires_unlock { get; set; }
    public bool is_wall_deco_bring_forward { get; set; }

    [JsonIgnore] public int UnlockableId => decoitem_id;

    /// <summary>
    /// The cast does not check the number: 2 gives Gems, while a number outside Currency gives a
    /// value without a name and no exception.
    /// </summary>
    [JsonIgnore] public Currency PriceCurrency => (Currency)decoitem_value_type;

    /// <summary>Hundredths of a percent become whole percent (toward zero); the success-rate effect keeps raw points.</summary>
    [JsonIgnore]
    public int EffectStrength => decoitem_effect_type == DecorationEffectType.CraftItemsWithHigherSuccessRate
        ? decoitem_effect_type_column2
        : decoitem_effect_type_column2 / HundredthsPerPercent;

    /// <summary>
    /// Column 1 is the target and column 2 the strength: SellItemsInCategoryFaster with columns 3
    /// and 1500 gives target 3 and strength 15.
    /// </summary>
    [JsonIgnore]
    public DecorationEffectData EffectData =>
        new(decoitem_effect_type, decoitem_effect_type_column1, EffectStrength);

    /// <summary>
    /// Absent unless the decoration must be owned to count as unlocked; then absent without a
    /// decoration list, else whether the list holds this decoration.
    /// </summary>
    public bool? IsUserHasDeco(IEnumerable<int>? ownedDecoIds)
    {
        if (requires_unlock != true) return null;
        if (ownedDecoIds == null) return null;
        return ownedDecoIds.Contains(decoitem_id);
    }

    /// <summary>
    /// Comparing with false keeps null from locking: if ownership is required but no list is given,
    /// the shop level alone decides. With unlock level 5, level 4 is locked and level 5 is not.
    /// </summary>
    public bool IsLockedFor(int shopLevel, IEnumerable<int>? ownedDecoIds) =>
        shopLevel < decoitem_unlock_shop_lv || IsUserHasDeco(ownedDecoIds) == false;

    /// <summary>
    /// Decorations with default_flag do not count as new, whatever the seen mark says.
    /// </summary>
    public bool IsNewFor(int shopLevel, IEnumerable<int>? ownedDecoIds, bool seen) =>
        !default_flag && !IsLockedFor(shopLevel, ownedDecoIds) && !seen;

    /// <summary>A new row with the given values replaced; the copy drops requires_unlock and the bring-forward flag.</summary>
    public DecoItem CopyWith(int? decoitemId = null, DecorationItemCategory? decoitemCategory = null,
        int? decoitemValueType = null, int? decoitemValue = null, DecorationEffectType? decoitemEffectType = null,
        int? decoitemEffectTypeColumn1 = null, int? decoitemEffectTypeColumn2 = null, bool? defaultFlag = null,
        int? priority = null, bool? displayFlag = null, AnimationType? animType = null, int? decoitemUnlockShopLv = null) =>
        new(decoitemId ?? decoitem_id, decoitemCategory ?? decoitem_category, decoitemValueType ?? decoitem_value_type,
            decoitemValue ?? decoitem_value, decoitemEffectType ?? decoitem_effect_type,
            decoitemEffectTypeColumn1 ?? decoitem_effect_type_column1,
            decoitemEffectTypeColumn2 ?? decoitem_effect_type_column2, defaultFlag ?? default_flag,
            priority ?? this.priority, displayFlag ?? display_flag, animType ?? anim_type,
            decoitemUnlockShopLv ?? decoitem_unlock_shop_lv);
}

/// <summary>
/// Ties a ticket type to an item id; the ticket types have their own numbers, so deco_category_id
/// must not be compared with a DecorationItemCategory.
/// </summary>
public sealed class DecoTicket
{
    public DecorationTicketType deco_category_id { get; set; }
    public int ticket_item_id { get; set; }
}
