namespace Kestrune;

/// <summary>What the server did with a craft's product on the shop's shelves.</summary>
public enum AlchemyShelfFillResult
{
    None = 0,
    PlaceOnEmptyShelf = 1,
    RefillItems = 2,
}
