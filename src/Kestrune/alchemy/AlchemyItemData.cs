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
    /// <summary>Units the player holds as this object counts them: the cauldron moves units in and out here only,
    /// a purchase sets it without reading the player state again.</summary>
    public int OwnedItemCount { get; private set; }

    public void UpdateOwnedItemCount(int count) => OwnedItemCount = count;

    public void AddOwnedItems(int value) => OwnedItemCount += value;

    public void SubtractOwnedItems(int value) => OwnedItemCount -= value;

    public bool ContainsElement(Element element) => ElementType == element;
}

/// <summary>A craftable product: adds what the shop sells it for and how fast.</summary>
public sealed class AlchemizedItemData : AlchemyItemData
{
    public AlchemizedItemData(Masterdata.Item row) : base(row) { }

    public AlchemizedItemCategory Category => (AlchemizedItemCategory)Row.item_category;
    /// <summary>0 while the player holds none.</summary>
    public int SalesLevel => UserItem?.interval_level ?? 0;
    public int SalesExp => UserItem?.interval_exp ?? 0;
    public float SellIntervalSecs => AlchemyItemService.GetSellIntervalSecs(Row);
    public int SellPrice => DecorationEffectService.ApplySellPriceEffect(Row.price, Row.item_category);
}

/// <summary>Sell intervals of items from the interval table and the decoration effects, and the item lists of the alchemy screens.</summary>
public static class AlchemyItemService
{
    /// <summary>The grade filter's value for all grades.</summary>
    public const int RecipeGradeAll = -1;

    /// <summary>A fresh item object per entry of the player's items, in their order; with <paramref name="ownedItemsOnly"/> only those held.</summary>
    public static IEnumerable<AlchemyItemData> GetAlchemyItemDataCollection(bool ownedItemsOnly)
    {
        foreach (var item in UserData.Instance?.items ?? [])
        {
            if (ownedItemsOnly && item.item_num <= 0) continue;
            yield return GetAlchemyItemById(item.item_id);
        }
    }

    public static AlchemyItemData GetAlchemyItemById(int id)
    {
        var row = Master.Items.TryGetValue(id, out var found) ? found : throw new KeyNotFoundException($"Item {id} does not exist.");
        return row.item_type == ItemType.AlchemizedItem ? new AlchemizedItemData(row) : new AlchemyItemData(row);
    }

    /// <summary>The range as text: "5" when both ends agree, else "5-12".</summary>
    public static string GetElementBoundsString(AlchemyElementBounds bounds) =>
        bounds.Min == bounds.Max
            ? bounds.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bounds.Min}-{bounds.Max}");

    /// <summary>The player's units of an item plus the current stock of the first shelf holding it.</summary>
    public static int GetItemCountIncludeDisplayedItems(int itemId)
    {
        var data = UserData.Instance;
        var owned = data?.items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;
        var shelf = data?.shelves?.FirstOrDefault(s => s.item_id == itemId);
        return owned + (shelf?.CalculateCurrentStock() ?? 0);
    }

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

/// <summary>The inline sprite tags of the three elements (a plain label shows the element's name in their place,
/// <see cref="AlchemyWidgets.Plain"/>), and the small icons of the atlas "Common".</summary>
public static class ElementTextIconService
{
    public const string FireIcon = "<sprite name=\"ic_fire\">";
    public const string WaterIcon = "<sprite name=\"ic_water\">";
    public const string WoodIcon = "<sprite name=\"ic_wood\">";

    public static string GetIcon(Element element) => element switch
    {
        Element.Fire => FireIcon,
        Element.Water => WaterIcon,
        Element.Wood => WoodIcon,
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
