using Kestrune.Masterdata;

namespace Kestrune.PackageSaleWindow;

/// <summary>One content row of a package sale as the reward record the dialogs show; gems always say paid or free.</summary>
public static class PackageSaleItemService
{
    /// <exception cref="ArgumentOutOfRangeException">An unknown reward type.</exception>
    /// <exception cref="InvalidOperationException">An item or decoration row without a target.</exception>
    public static AcquiredItemInfo Convert(PackageSaleContent content) => content.reward_type switch
    {
        PackageSaleContentRewardType.Crown => FromCrown(content),
        PackageSaleContentRewardType.PaidOrb => FromPaidOrb(content),
        PackageSaleContentRewardType.FreeOrb => FromOrb(content),
        PackageSaleContentRewardType.AlchemyItem => FromAlchemyItem(content),
        PackageSaleContentRewardType.DecoItem => FromDecoItem(content),
        _ => throw new ArgumentOutOfRangeException(nameof(content), content.reward_type, "unknown package sale reward type"),
    };

    public static AcquiredItemInfo FromCrown(PackageSaleContent content) => new(BaseItemType.Gold, 0, content.reward_num, false);

    public static AcquiredItemInfo FromPaidOrb(PackageSaleContent content) =>
        new(BaseItemType.GemsPaid, 0, content.reward_num, false, DistinguishGemType: true);

    public static AcquiredItemInfo FromOrb(PackageSaleContent content) =>
        new(BaseItemType.GemsFree, 0, content.reward_num, false, DistinguishGemType: true);

    public static AcquiredItemInfo FromAlchemyItem(PackageSaleContent content) =>
        AcquiredItemInfo.Item(Target(content), content.reward_num);

    /// <summary>One decoration, whatever the row's number says.</summary>
    public static AcquiredItemInfo FromDecoItem(PackageSaleContent content) => new(BaseItemType.DecorationItem, Target(content), 1, false);

    private static int Target(PackageSaleContent content) =>
        content.reward_target_id ?? throw new InvalidOperationException($"package sale content {content.id} has no reward_target_id");
}
