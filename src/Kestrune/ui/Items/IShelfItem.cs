namespace Kestrune;

/// <summary>One shelf as the item rating sees it.</summary>
public interface IShelfItem
{
    int Stock { get; }
    int ItemId { get; }
    /// <summary>Seconds between two sales.</summary>
    float SellInterval { get; }
}
