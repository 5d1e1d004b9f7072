/*
 * Carries stock, item id and sell interval, compared by value.
 */
namespace Kestrune;

public sealed record ShelfItem(int Stock, int ItemId, float SellInterval) : IShelfItem;
