/*
 * Shows rewards like its base view, but overrides the count provider to get full amounts.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class RewardItemWithNameView : ItemWithNameAndNewView
{
    private readonly IReceivedItemCountTextProvider _countTextProvider = new RewardDisplayItemCountTextProvider();

    public override IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;
}
