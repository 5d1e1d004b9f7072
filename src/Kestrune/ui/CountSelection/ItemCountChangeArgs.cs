namespace Kestrune;

/// <summary>One row of the alchemy items-to-use dialog.</summary>
public sealed record ItemCountChangeArgs(AlchemyItemData ItemData, int OwnedCountBefore, int OwnedCountAfter);
