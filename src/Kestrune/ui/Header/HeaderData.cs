namespace Kestrune.Common.Header;

/// <summary>What the header draws: levels come from experience, currencies as they are.</summary>
public sealed record HeaderData(int ShopExp, int AlchemyExp, int GemCount, long GoldCount, int DisplayItemRating);
