using Kestrune.PackageSaleWindow;

namespace Kestrune.PurchaseGems;

/// <summary>The player's gems: paid, free, and both together.</summary>
public readonly record struct GemsCountData(int PaidCount, int FreeCount)
{
    public int TotalCount => PaidCount + FreeCount;
}

/// <summary>One gem pack as the shop shows it; the price is none while the store does not list the pack.</summary>
public sealed record GemsOfferData(string Id, int IconId, string StoreId, GemsCountData GemsCountData)
{
    public LocalizedPriceString? LocalizedPrice { get; set; }

    /// <summary>Whether the store sells the pack now (it may list it as not available).</summary>
    public bool IsAvailable { get; set; } = true;
}

public sealed record LoadDataEvent(bool IsOfferWallAvailable, IReadOnlyList<GemsOfferData> OfferData);

public sealed record PurchaseGemsCompleteArgs(int IconId, int GemCount);
