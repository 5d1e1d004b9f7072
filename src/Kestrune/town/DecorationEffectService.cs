/*
 * Adjusts prices, stock, durations and levels by the player's decoration effects, and words those
 * effects for display. The methods that need the player's strengths take them from Current, which
 * is built anew at each use, so a result holds only until the next merge of player data. The
 * arithmetic is left to DecorationEffectRules. On the text side, GetGeneralCategoryDescription
 * goes through GetCategoryDescription, which asks GetEffectTarget for a name when there is a
 * target.
 */
using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// The player's decoration effects applied to the numbers of the game. The rules themselves are shared with the
/// server (<see cref="DecorationEffectRules"/>); this reads the player's current table, which the player-state merge
/// rebuilds from the owned decorations.
/// </summary>
public static class DecorationEffectService
{
    /// <summary>The player's table; empty until decorations have been merged.</summary>
    public static EffectTable Current => new(UserData.Instance?.DecorationEffectStrengthDictionary);

    /// <summary>
    /// Works from the items passed in and does not read Current, so the set need not be the one the
    /// player owns.
    /// </summary>
    public static IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs> CalculateDecoItemEffects(
        IEnumerable<DecoItem> decoItems) => DecorationEffectRules.CalculateDecoItemEffects(decoItems);

    public static int GetDecorationEffectPercentage(DecorationEffectCategoryId categoryId) =>
        DecorationEffectRules.GetPercentage(Current.Entries, categoryId);

    public static int GetEffectPercentGeneralAndCategorySum(DecorationEffectCategoryId categoryId) =>
        DecorationEffectRules.GetGeneralAndCategorySum(Current.Entries, categoryId);

    /// <summary>
    /// The percentage comes from the caller and Current is not consulted, so the player's own
    /// effects count only if the caller looked them up first.
    /// </summary>
    public static int ApplyIncreaseEffect(int value, int effectPercent) => DecorationEffectRules.ApplyIncreaseEffect(value, effectPercent);

    /// <summary>
    /// Takes long values but returns an int, so the narrowing happens inside the rules and not
    /// here.
    /// </summary>
    public static int ApplyReduceEffect(long value, long reducePercent) => DecorationEffectRules.ApplyReduceEffect(value, reducePercent);

    /// <summary>
    /// Missing master data throws, whereas missing player data is not checked here: Current then
    /// simply wraps a null dictionary.
    /// </summary>
    public static int GetItemSellPrice(int itemId) =>
        DecorationEffectRules.GetItemSellPrice(Current, MasterData.Instance ?? throw new InvalidOperationException("Sell prices need the master data."), itemId);

    public static int ApplySellPriceEffect(int sellPrice, int category) => DecorationEffectRules.ApplySellPriceEffect(Current, sellPrice, category);

    public static int ApplySellIntervalEffectSeconds(long sellInterval, int category) =>
        DecorationEffectRules.ApplySellIntervalEffectSeconds(Current, sellInterval, category);

    /// <summary>
    /// The rules receive the shop as the enum's number, so the numbers of ShopType have to agree
    /// with the shop targets in the effect data.
    /// </summary>
    public static int ApplyMarketItemPriceEffect(long buyPrice, ShopType shopType) =>
        DecorationEffectRules.ApplyMarketItemPriceEffect(Current, buyPrice, (int)shopType);

    public static int ApplyMarketItemStockEffect(int maxStock, ShopType shopType) =>
        DecorationEffectRules.ApplyMarketItemStockEffect(Current, maxStock, (int)shopType);

    public static int ApplyExplorationPriceEffect(long goldPrice, int explorationId) =>
        DecorationEffectRules.ApplyExplorationPriceEffect(Current, goldPrice, explorationId);

    public static int ApplyExplorationTimeMultiplierSeconds(long durationSeconds, int explorationId) =>
        DecorationEffectRules.ApplyExplorationTimeMultiplierSeconds(Current, durationSeconds, explorationId);

    public static int ApplyAlchemyLevelIncrease(int value) => DecorationEffectRules.ApplyAlchemyLevelIncrease(Current, value);

    // ---- Texts ----

    /// <summary>"+3" for the flat alchemy-level raise, "+3%" for every percentage.</summary>
    public static string GetEffectStrengthString(DecorationEffectType type, int strength) =>
        string.Format(CultureInfo.InvariantCulture,
            type == DecorationEffectType.CraftItemsWithHigherSuccessRate ? "+{0}" : "+{0}%", strength);

    /// <summary>
    /// A target of 0 means the effect has none, and this shifts the placeholders: without a target
    /// the strength fills {0}, with one the target's name fills {0} and the strength {1}. The
    /// localized format of a type must therefore suit the way its effects are targeted.
    /// </summary>
    public static string GetCategoryDescription(DecorationEffectType type, int target, string strengthString)
    {
        var format = Localization.Deco.GetItemEffectName(type);
        var text = target != 0
            ? Localization.SafeFormat(format, GetEffectTarget(type, target), strengthString)
            : Localization.SafeFormat(format, strengthString);
        // An empty strength can leave two blanks in mid-sentence: "{0} for {1} gold" gives "Herbs
        // for  gold", which becomes "Herbs for gold". It is a single pass without trimming, so a
        // blank at either end stays.
        return text.Replace("  ", " ", StringComparison.Ordinal);
    }

    /// <summary>The heading of an effect category, without the number.</summary>
    public static string GetGeneralCategoryDescription(DecorationEffectType type, int target) =>
        GetCategoryDescription(type, target, "");

    /// <summary>
    /// Which name table the number points into depends on the effect type: item categories, market
    /// shops or explorations. A type outside these groups throws, so callers must keep target 0
    /// away from here, as GetCategoryDescription does.
    /// </summary>
    public static string GetEffectTarget(DecorationEffectType type, int target)
    {
        var texts = Localization.Instance ?? throw new InvalidOperationException("The localization store is not loaded.");
        return type switch
        {
            DecorationEffectType.SellItemsInCategoryFaster or DecorationEffectType.SellItemsInCategoryForMoreGold
                or DecorationEffectType.SellItemsInCategoryForMorePopularity => texts.GetItemCategoryName(target),
            DecorationEffectType.PurchaseItemsForLessGold or DecorationEffectType.IncreaseMarketItemStock =>
                texts.GetLocalizedValue(string.Format(CultureInfo.InvariantCulture, "market_{0}", target)),
            DecorationEffectType.ExplorationLessGold or DecorationEffectType.ExplorationLessTime
                or DecorationEffectType.IncreaseExplorationsLotteryTryCount
                or DecorationEffectType.IncreaseExplorationFoundItemCount => texts.GetExplorationName(target),
            _ => throw new ArgumentException(
                string.Format(CultureInfo.InvariantCulture, "{0} variation is not supported for effect type {1}. MasterData fix might be needed.", "target", type)),
        };
    }
}
