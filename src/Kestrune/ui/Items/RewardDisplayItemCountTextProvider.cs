/*
 * Formats counts for reward lists, replacing the base's abbreviated amounts with full grouped
 * ones; decorations keep the inherited empty text.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The reward lists: amounts with thousands grouped, items in the localized count format.</summary>
public class RewardDisplayItemCountTextProvider : BaseReceivedItemCountTextProvider
{
    private static string Grouped(long count) => Texts.Grouped(count);

    public override string GetGemCountText(long count) => Grouped(count);
    public override string GetGoldCountText(long count) => Grouped(count);
    public override string GetExperienceCountText(long count) => Grouped(count);
    /// <summary>
    /// The second argument is the pattern "×{0}", which turns 5 into "×5".
    /// </summary>
    public override string GetAlchemyItemCountText(long count) =>
        Localization.SafeFormat(Texts.Get("receive_item_count_format", "×{0}"), count);
}
