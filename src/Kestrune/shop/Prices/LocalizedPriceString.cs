namespace Kestrune.PackageSaleWindow;

/// <summary>A store price as a buy button shows it; yen prices are drawn in a label of their own.</summary>
public sealed record LocalizedPriceString(string DisplayText, bool IsJapaneseYen);
