/*
 * Builds the item objects that item views draw, either from a single kind and id or from a whole
 * server reward. GetBaseItemInstance picks the class by kind, and looks up master data only for
 * the Item kind. GetRewardDictionary flattens a reward into an ordered list of pairs, so equal
 * items stay separate entries.
 */
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>Turns a reward's (kind, id) pair into a displayable item.</summary>
public static class BaseItemInstanceProvider
{
    /// <summary>
    /// Currencies and experience ignore targetId; a kind with no case throws instead of giving an
    /// empty item.
    /// </summary>
    public static BaseItemData GetBaseItemInstance(BaseItemType baseItemType, int targetId) => baseItemType switch
    {
        BaseItemType.Gold or BaseItemType.GemsFree or BaseItemType.Experience or BaseItemType.GemsPaid => new BaseItemData(baseItemType),
        BaseItemType.Item => GetAlchemyItemInstance(targetId),
        BaseItemType.DecorationItem => new DecorationData(targetId),
        _ => throw new NotImplementedException($"BaseItemType not supported: {(int)baseItemType}"),
    };

    private static AlchemyItemData GetAlchemyItemInstance(int targetId)
    {
        var row = (MasterData.Instance ?? throw new InvalidOperationException("Items need the master data.")).GetItem(targetId);
        return row.item_type == ItemType.AlchemizedItem ? new AlchemizedItemData(row) : new AlchemyItemData(row);
    }

    /// <summary>A server reward as separate entries: gems, paid gems, gold, experience, decorations by id, items by kind and id.</summary>
    public static IReadOnlyList<KeyValuePair<BaseItemData, long>> GetRewardDictionary(Api.ResponseSchema.Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var entries = new List<KeyValuePair<BaseItemData, long>>();
        // Amounts below 1 get no entry: 5 free gems and 0 gold give one entry, for the gems.
        if (reward.free_gem >= 1) entries.Add(new(new BaseItemData(BaseItemType.GemsFree), reward.free_gem));
        if (reward.paid_gem >= 1) entries.Add(new(new BaseItemData(BaseItemType.GemsPaid), reward.paid_gem));
        if (reward.free_gold >= 1) entries.Add(new(new BaseItemData(BaseItemType.Gold), reward.free_gold));
        if (reward.shop_exp >= 1) entries.Add(new(new BaseItemData(BaseItemType.Experience), reward.shop_exp));
        foreach (var deco in (reward.decoitems ?? []).OrderBy(d => d.decoitem_id))
        {
            entries.Add(new(new DecorationData(deco.decoitem_id), 1));
        }
        // Needed even when the reward holds no items, so without master data this method throws
        // for any reward.
        var master = MasterData.Instance ?? throw new InvalidOperationException("Items need the master data.");
        // The query is lazy: the master lookups and the sort run when the loop below starts.
        var items = (reward.items ?? []).Select(i => (Data: new AlchemyItemData(master.GetItem(i.item_id)), i.item_num))
            .OrderBy(i => i.Data.ItemType).ThenBy(i => i.Data.Id);
        foreach (var (data, num) in items)
        {
            entries.Add(new(data, num));
        }
        return entries;
    }
}
