using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>What the result dialog shows: the decorations bought, and each effect they changed (before, after).</summary>
public sealed record DecorationPurchaseCompleteArgs(
    IReadOnlyList<DecorationData> DecorationArray,
    IReadOnlyDictionary<DecorationEffectCategoryId, (int Before, int After)> DecorationEffectChangeDictionary,
    CurrencyUseData CurrencyUseData);
