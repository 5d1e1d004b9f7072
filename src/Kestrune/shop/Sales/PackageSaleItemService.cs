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

    public static AcquiredItemInfo FromCrown(PackageSaleContent content) => AcquiredItemInfo.Gold(content.reward_num);

    public static AcquiredItemInfo FromPaidOrb(PackageSaleContent content) => AcquiredItemInfo.PaidGem(content.reward_num, distinguish: true);

    public static AcquiredItemInfo FromOrb(PackageSaleContent content) => AcquiredItemInfo.Gem(content.reward_num, distinguish: true);

    public static AcquiredItemInfo FromAlchemyItem(PackageSaleContent content) =>
        AcquiredItemInfo.Item(Target(content), content.reward_num);

    /// <summary>One decoration, whatever the row's number says.</summary>
    public static AcquiredItemInfo FromDecoItem(PackageSaleContent content) => AcquiredItemInfo.Deco(Target(content), isNew: false);

    private static int Target(PackageSaleContent content) =>
        content.reward_target_id ?? throw new InvalidOperationException($"package sale content {content.id} has no reward_target_id");
}
