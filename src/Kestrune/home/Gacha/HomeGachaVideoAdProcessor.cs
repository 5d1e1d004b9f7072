using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune.Home;

/// <summary>The home gacha's video; each window counts under its own category.</summary>
public abstract class HomeGachaVideoAdProcessor : VideoAdProcessor
{
    public const string Placement = "HOME_REWARD_GACHA";

    public override string PlacementName => Placement;
    public override bool IsVideoAdAvailable() => true;
}

/// <summary>The morning window's video (05:00–15:59 Japan time).</summary>
public sealed class HomeGachaAmVideoAdProcessor : HomeGachaVideoAdProcessor
{
    public override MovieRewardCategory VideoCategory => MovieRewardCategory.HomeGachaAm;
}

/// <summary>The evening window's video (16:00–04:59 Japan time).</summary>
public sealed class HomeGachaPmVideoAdProcessor : HomeGachaVideoAdProcessor
{
    public override MovieRewardCategory VideoCategory => MovieRewardCategory.HomeGachaPm;
}
