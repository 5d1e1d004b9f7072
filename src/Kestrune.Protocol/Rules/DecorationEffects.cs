using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>One decoration that contributes to an effect category.</summary>
public readonly record struct DecorationEffectContributor(int DecoItemId, DecorationItemCategory Category, int Strength);

/// <summary>The summed strength of one effect category and the decorations behind it.</summary>
public sealed record DisplayDecorationEffectCategoryArgs(
    DecorationEffectCategoryId CategoryId,
    int StrengthSum,
    IReadOnlyList<DecorationEffectContributor> ItemsWithThisEffect);

/// <summary>
/// The number rules of decoration effects, shared by the game and its server so that both compute the same
/// sell prices, intervals, market prices, stocks and exploration costs. Effects are whole percentages summed
/// over the owned decorations (placed or not); target -1 is the general entry of a type and adds to every target.
/// </summary>
public static class DecorationEffectRules
{
    /// <summary>The general target of an effect type.</summary>
    public const int GeneralTarget = -1;

    /// <summary>Sell interval rates are stored in ten-thousandths.</summary>
    public const int SellIntervalRateScale = 10000;

    /// <summary>The key of the flat alchemy-level raise.</summary>
    public static readonly DecorationEffectCategoryId HigherSuccessRateForAnyRecipe =
        new(DecorationEffectType.CraftItemsWithHigherSuccessRate, 0);

    /// <summary>
    /// Groups the rows with an effect (type not None, strength above 0) by effect category. Groups keep the order
    /// of their first row; contributors keep row order.
    /// </summary>
    public static IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> CalculateDecoItemEffects(
        IEnumerable<DecoItem> decoItems)
    {
        ArgumentNullException.ThrowIfNull(decoItems);
        var groups = new Dictionary<DecorationEffectCategoryId, List<DecorationEffectContributor>>();
        var order = new List<DecorationEffectCategoryId>();
        foreach (var row in decoItems)
        {
            if (row.decoitem_effect_type == DecorationEffectType.None)
            {
                continue;
            }
            var effect = row.EffectData;
            if (effect.Strength <= 0)
            {
                continue;
            }
            if (!groups.TryGetValue(effect.CategoryId, out var list))
            {
                list = [];
                groups[effect.CategoryId] = list;
                order.Add(effect.CategoryId);
            }
            list.Add(new DecorationEffectContributor(row.decoitem_id, row.decoitem_category, effect.Strength));
        }
        // An ordered list of pairs keeps the first-seen order when the table is enumerated.
        return new OrderedEffectTable(order.Select(id =>
            new DisplayDecorationEffectCategoryArgs(id, groups[id].Sum(c => c.Strength), groups[id])));
    }

    /// <summary>The effect table of the decorations a player owns: displayed master rows whose id is owned.</summary>
    public static IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> CalculateOwnedEffects(
        MasterDataTables master, IEnumerable<int> ownedDecoItemIds)
    {
        ArgumentNullException.ThrowIfNull(master);
        ArgumentNullException.ThrowIfNull(ownedDecoItemIds);
        var owned = ownedDecoItemIds.ToHashSet();
        return CalculateDecoItemEffects(master.DecoItems.Where(d =>
            d.decoitem_effect_type != DecorationEffectType.None && owned.Contains(d.decoitem_id)));
    }

    /// <summary>value + ceil(value × percent / 100); the product is taken in 32 bits and divided in single precision.</summary>
    public static int ApplyIncreaseEffect(int value, int effectPercent)
    {
        if (effectPercent == 0)
        {
            return value;
        }
        var product = unchecked(value * effectPercent);
        return value + (int)MathF.Ceiling(product / 100f);
    }

    /// <summary>max(1, floor(value × (1 − percent / 100))) in exact decimals: a price or time never reaches 0.</summary>
    public static int ApplyReduceEffect(long value, long reducePercent)
    {
        var reduced = decimal.Floor(value * (1m - reducePercent * 0.01m));
        if (reduced < 1m)
        {
            return 1;
        }
        return reduced > int.MaxValue ? int.MaxValue : (int)reduced;
    }

    /// <summary>The summed strength of exactly <paramref name="id"/>; 0 when the table has none.</summary>
    public static int GetPercentage(IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? table,
        DecorationEffectCategoryId id) =>
        table is not null && table.TryGetValue(id, out var args) ? args.StrengthSum : 0;

    /// <summary>The general entry of the type plus the entry of the target.</summary>
    public static int GetGeneralAndCategorySum(IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? table,
        DecorationEffectCategoryId id) =>
        GetPercentage(table, id with { Target = GeneralTarget }) + GetPercentage(table, id);

    public static int ApplySellPriceEffect(EffectTable table, int sellPrice, int category) =>
        ApplyIncreaseEffect(sellPrice, table.Sum(DecorationEffectType.SellItemsInCategoryForMoreGold, category));

    /// <summary>The sell price of a master item with the effects.</summary>
    public static int GetItemSellPrice(EffectTable table, MasterDataTables master, int itemId)
    {
        ArgumentNullException.ThrowIfNull(master);
        var item = master.GetItem(itemId);
        return ApplySellPriceEffect(table, item.price, item.item_category);
    }

    /// <summary>An interval in ten-thousandths of a second (rate × seconds) becomes whole seconds, then shortened.</summary>
    public static int ApplySellIntervalEffectSeconds(EffectTable table, long sellInterval, int category) =>
        ApplyReduceEffect(sellInterval / SellIntervalRateScale, table.Sum(DecorationEffectType.SellItemsInCategoryFaster, category));

    public static int ApplyMarketItemPriceEffect(EffectTable table, long buyPrice, int shopType) =>
        ApplyReduceEffect(buyPrice, table.Sum(DecorationEffectType.PurchaseItemsForLessGold, shopType));

    public static int ApplyMarketItemStockEffect(EffectTable table, int maxStock, int shopType) =>
        ApplyIncreaseEffect(maxStock, table.Sum(DecorationEffectType.IncreaseMarketItemStock, shopType));

    /// <summary>A free exploration stays free; any other cost is lowered but never below 1.</summary>
    public static int ApplyExplorationPriceEffect(EffectTable table, long goldPrice, int explorationId) =>
        goldPrice == 0 ? 0 : ApplyReduceEffect(goldPrice, table.Sum(DecorationEffectType.ExplorationLessGold, explorationId));

    /// <summary>An exploration's duration in seconds, shortened by the less-time effect (general and location).</summary>
    public static int ApplyExplorationTimeMultiplierSeconds(EffectTable table, long durationSeconds, int explorationId) =>
        ApplyReduceEffect(durationSeconds, table.Sum(DecorationEffectType.ExplorationLessTime, explorationId));

    /// <summary>The effective alchemy level: only the exact success-rate key counts, as a flat amount.</summary>
    public static int ApplyAlchemyLevelIncrease(EffectTable table, int value) =>
        value + GetPercentage(table.Entries, HigherSuccessRateForAnyRecipe);

    private sealed class OrderedEffectTable : IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>
    {
        private readonly List<DisplayDecorationEffectCategoryArgs> _ordered;
        private readonly Dictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> _map;

        public OrderedEffectTable(IEnumerable<DisplayDecorationEffectCategoryArgs> entries)
        {
            _ordered = entries.ToList();
            _map = _ordered.ToDictionary(e => e.CategoryId);
        }

        public DisplayDecorationEffectCategoryArgs this[DecorationEffectCategoryId key] => _map[key];
        public IEnumerable<DecorationEffectCategoryId> Keys => _ordered.Select(e => e.CategoryId);
        public IEnumerable<DisplayDecorationEffectCategoryArgs> Values => _ordered;
        public int Count => _ordered.Count;
        public bool ContainsKey(DecorationEffectCategoryId key) => _map.ContainsKey(key);

        public bool TryGetValue(DecorationEffectCategoryId key, out DisplayDecorationEffectCategoryArgs value) =>
            _map.TryGetValue(key, out value!);

        public IEnumerator<KeyValuePair<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>> GetEnumerator() =>
            _ordered.Select(e => KeyValuePair.Create(e.CategoryId, e)).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>A player's effect table, as the rules read it. An absent table counts as empty.</summary>
public readonly struct EffectTable
{
    public EffectTable(IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? entries) =>
        Entries = entries;

    public IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? Entries { get; }

    public static EffectTable Empty => default;

    /// <summary>General plus target percentage of an effect type.</summary>
    public int Sum(DecorationEffectType type, int target) =>
        DecorationEffectRules.GetGeneralAndCategorySum(Entries, new DecorationEffectCategoryId(type, target));
}
