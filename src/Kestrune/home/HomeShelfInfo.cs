namespace Kestrune.Home;

/// <summary>One shelf as the home shows it: its stock is recounted from the server clock every frame.</summary>
/// <param name="ShelfIndex">0-based position: <c>shelf_id</c> − 1.</param>
/// <param name="SoldOutAt">Unix seconds (UTC, server clock) at which the shelf runs empty; 0 when unknown.</param>
public readonly record struct HomeShelfInfo(int ShelfIndex, int ItemId, int Stock, long SoldOutAt, int SellInterval) : IShelfItem
{
    float IShelfItem.SellInterval => SellInterval;

    public HomeShelfInfo CopyWithModifyStock(int newStock) => this with { Stock = newStock };
}
