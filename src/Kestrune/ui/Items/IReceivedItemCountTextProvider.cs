/*
 * Supplies the count text for each reward kind; decorations take no count at all.
 */
using Kestrune.Engine;

namespace Kestrune;

public interface IReceivedItemCountTextProvider
{
    string GetGemCountText(long count);
    string GetGoldCountText(long count);
    string GetExperienceCountText(long count);
    string GetDecoItemCountText();
    string GetAlchemyItemCountText(long count);
}
