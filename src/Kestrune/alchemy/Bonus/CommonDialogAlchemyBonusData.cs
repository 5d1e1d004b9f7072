namespace Kestrune.Alchemy;

/// <summary>The bonus offer's body: the product with the units the craft gained and the units the bonus would make of them.</summary>
public sealed record CommonDialogAlchemyBonusData(AlchemizedItemData ResultItem, int ResultItemCountBefore, int ResultItemCountAfter);
