using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>An item as the screens show it: the master row's display values and the player's stock when it was made.</summary>
public class AlchemyItemData : BaseItemData
{
    public AlchemyItemData(Masterdata.Item row) : base(BaseItemType.Item)
    {
        ArgumentNullException.ThrowIfNull(row);
        Row = row;
        UserItem = UserData.Instance?.items?.FirstOrDefault(i => i.item_id == row.item_id);
        OwnedItemCount = UserItem?.item_num ?? 0;
    }

    public Masterdata.Item Row { get; }
    protected UserDatas.Item? UserItem { get; }

    public int Id => Row.item_id;
    public ItemType ItemType => Row.item_type;
    public int Priority => Row.item_priority;
    public Element ElementType => Row.Element;
    public int ElementValue => Row.element_num;
    /// <summary>0 = none.</summary>
    public int Grade => Row.item_grade;
    public bool IsRare => Row.is_rare;
    public int OwnedItemCount { get; private set; }

    /// <summary>The owned count after a change the screen made itself (a purchase), without reading the player state again.</summary>
    public void UpdateOwnedItemCount(int ownedItemCount) => OwnedItemCount = ownedItemCount;
}

/// <summary>A craftable product: adds what the shop sells it for and how fast.</summary>
public sealed class AlchemizedItemData : AlchemyItemData
{
    public AlchemizedItemData(Masterdata.Item row) : base(row) { }

    public AlchemizedItemCategory Category => (AlchemizedItemCategory)Row.item_category;
    public int SalesLevel => UserItem?.interval_level ?? 1;
    public int SalesExp => UserItem?.interval_exp ?? 0;
    public float SellIntervalSecs => AlchemyItemService.GetSellIntervalSecs(Row);
    public int SellPrice => DecorationEffectService.ApplySellPriceEffect(Row.price, Row.item_category);
}

/// <summary>Sell intervals of items from the interval table and the decoration effects.</summary>
public static class AlchemyItemService
{
    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("Sell intervals need the master data.");

    /// <summary>The rate (ten-thousandths) of a category at an interval level; a missing row fails.</summary>
    public static int GetSellIntervalRateAtLevel(AlchemizedItemCategory category, int intervalLevel) =>
        (Master.sellIntervalList.FirstOrDefault(r => r.item_category == category && r.interval_level == intervalLevel)
         ?? throw new KeyNotFoundException($"sellIntervalList has no row for {category} at level {intervalLevel}")).interval_rate;

    /// <summary>Whole seconds between two sales of the item at the player's interval level, at least 1.</summary>
    public static int GetSellIntervalSecs(Masterdata.Item row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var level = UserData.Instance?.items?.FirstOrDefault(i => i.item_id == row.item_id)?.interval_level ?? 1;
        return GetSellIntervalSecsAtLevel(row, Math.Max(1, level));
    }

    public static int GetSellIntervalSecsAtLevel(Masterdata.Item row, int intervalLevel)
    {
        ArgumentNullException.ThrowIfNull(row);
        var rate = GetSellIntervalRateAtLevel((AlchemizedItemCategory)row.item_category, intervalLevel);
        return DecorationEffectService.ApplySellIntervalEffectSeconds((long)rate * row.sell_interval_second, row.item_category);
    }
}

/// <summary>The inline sprite tags of the three elements.</summary>
public static class ElementTextIconService
{
    public static string GetIcon(Element element) => element switch
    {
        Element.Fire or Element.Water or Element.Wood => $"<sprite name=\"{SmallElementIconFileName(element)}\">",
        _ => throw new ArgumentException($"{element} not supported", nameof(element)),
    };

    /// <summary>The small element icon of the atlas "Common".</summary>
    public static string SmallElementIconFileName(Element element) => element switch
    {
        Element.Fire => "ic_fire_fill",
        Element.Water => "ic_water_fill",
        Element.Wood => "ic_wood_fill",
        _ => throw new ArgumentException($"{element} not supported", nameof(element)),
    };
}
