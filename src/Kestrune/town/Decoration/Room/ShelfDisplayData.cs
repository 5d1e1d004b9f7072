namespace Kestrune.Decoration;

/// <summary>The shelves the room draws: how many, and at which capacity level's design.</summary>
public readonly record struct ShelfDisplayData(int ShelfCountAfterPurchase, int ShelfCapacityLevel);
