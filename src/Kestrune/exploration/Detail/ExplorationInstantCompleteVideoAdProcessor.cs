using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;

namespace Kestrune;

/// <summary>The video that finishes an exploration at once (category 5, placement "EXPLORATION_INSTA").</summary>
public sealed class ExplorationInstantCompleteVideoAdProcessor : DailyLimitedVideoAdProcessor
{
    public override MovieRewardCategory VideoCategory => MovieRewardCategory.ExplorationFinishInstantly;
    public override string PlacementName => "EXPLORATION_INSTA";
}
