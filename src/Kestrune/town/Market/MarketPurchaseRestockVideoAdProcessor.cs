using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune;

/// <summary>The restock video: the restock dialog's button is the offer, so the video starts at once.</summary>
public sealed class MarketPurchaseRestockVideoAdProcessor : VideoAdProcessor
{
    public override MovieRewardCategory VideoCategory => MovieRewardCategory.MarketRestock;
    public override string PlacementName => "MARKET_REFILL";

    public override bool IsVideoAdAvailable() => true;
}
