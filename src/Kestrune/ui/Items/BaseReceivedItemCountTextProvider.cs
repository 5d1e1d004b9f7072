using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Currencies and experience abbreviated, decorations without a count, items as the plain number.</summary>
public class BaseReceivedItemCountTextProvider : IReceivedItemCountTextProvider
{
    public virtual string GetGemCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetGoldCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetExperienceCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetDecoItemCountText() => "";
    public virtual string GetAlchemyItemCountText(long count) => count.ToString(CultureInfo.InvariantCulture);
}
