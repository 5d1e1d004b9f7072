using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Home;

/// <summary>The instant sell-out's video: its own category and daily limit.</summary>
public sealed class InstantSellVideoAdProcessor : VideoAdProcessor
{
    public const string Placement = "HOME_SALE_SPEEDUP";

    public override MovieRewardCategory VideoCategory => MovieRewardCategory.HomeSellOutInstantly;
    public override string PlacementName => Placement;
    public override bool IsVideoAdAvailable() => true;
}
