using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The acquired-items dialog's body: the entries merged by kind and id, and an optional title.</summary>
public readonly record struct CommonDialogAchievedItemsArgs
{
    public CommonDialogAchievedItemsArgs(IEnumerable<AcquiredItemInfo> achievedItems, string? title)
    {
        AchievedItems = Aggregate(achievedItems);
        Title = title;
    }

    public IReadOnlyList<AcquiredItemInfo> AchievedItems { get; }
    public string? Title { get; }

    /// <summary>Entries of one kind and id become one, counts added, new when either was; first-seen order.</summary>
    public static IReadOnlyList<AcquiredItemInfo> Aggregate(IEnumerable<AcquiredItemInfo> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var merged = new List<AcquiredItemInfo>();
        foreach (var info in infos)
        {
            var index = merged.FindIndex(m => m.ItemType == info.ItemType && m.Id == info.Id);
            if (index < 0)
            {
                merged.Add(info);
                continue;
            }
            var found = merged[index];
            merged[index] = new AcquiredItemInfo(found.ItemType, found.Id, found.NumberOfItems + info.NumberOfItems, found.IsNew || info.IsNew);
        }
        return merged;
    }

    /// <summary>The entries of a server reward given the player's items before it: gold, gems, experience, items, decorations.</summary>
    public static List<AcquiredItemInfo> FromReward(Api.ResponseSchema.Reward reward, IEnumerable<UserDatas.Item>? oldItems)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var owned = (oldItems ?? []).Select(i => i.item_id).ToHashSet();
        var infos = new List<AcquiredItemInfo>();
        if (reward.free_gold != 0) infos.Add(AcquiredItemInfo.Gold(reward.free_gold));
        if (reward.free_gem != 0) infos.Add(AcquiredItemInfo.Gem(reward.free_gem));
        if (reward.shop_exp != 0) infos.Add(AcquiredItemInfo.ShopExp(reward.shop_exp));
        foreach (var item in reward.items ?? [])
        {
            infos.Add(AcquiredItemInfo.Item(item.item_id, item.item_num, !owned.Contains(item.item_id)));
        }
        foreach (var deco in reward.decoitems ?? [])
        {
            infos.Add(AcquiredItemInfo.Deco(deco.decoitem_id, false));
        }
        return infos;
    }
}
