using SkiaSharp;

namespace Kestrune.PackageSaleWindow;

/// <summary>One page of the package window: the sale, its window banner, the time left (none: no end), its price,
/// how many purchases are left and whether the server would grant its contents now.</summary>
public sealed record PackageSaleOffer(int OfferId, SKImage Image, TimeSpan? TimeRemaining, LocalizedPriceString Price, int PurchaseCountLeft,
    bool CanBuy, string? CannotBuyReason);

public sealed record LoadCompleteEvent(int InitialPageOfferId, IReadOnlyList<PackageSaleOffer> Offers);

public sealed record DisplayOfferDetailsEvent(int OfferId, SKImage Banner, IReadOnlyList<AcquiredItemInfo> ItemData);
