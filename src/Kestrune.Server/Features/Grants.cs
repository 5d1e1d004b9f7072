using Kestrune.Masterdata;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;

namespace Kestrune.Server.Features;

/// <summary>One thing given to a player: a kind of <see cref="BaseItemType"/>, an id where the kind has one, a count.</summary>
public readonly record struct Grant(BaseItemType Type, int TargetId, int Count);

/// <summary>
/// Adds rewards to a player's state, the one way every feature pays out: gold and gems to the user
/// record, experience with the shop level recomputed from the level table, items into the item list
/// (capped at what one player may own), decorations into the owned list once each.
/// </summary>
public static class Grants
{
    /// <summary>Most items of one kind that a player can own.</summary>
    public const int OwnedItemMaxCount = Item.MaxOwnedCount;

    /// <returns>The sections that changed.</returns>
    public static HashSet<string> Apply(PlayerState state, MasterDataTables master, IEnumerable<Grant> grants)
    {
        var changed = new HashSet<string>(StringComparer.Ordinal);
        var user = state.User ?? throw new InvalidOperationException("The account has no user record.");
        long gold = user.free_gold;
        long freeGems = user.free_gem;
        long paidGems = user.paid_gem;
        long shopExp = user.shop_exp;
        List<Item>? items = null;
        List<UserOwnedDecorationData>? decorations = null;

        foreach (var grant in grants)
        {
            if (grant.Count <= 0 && grant.Type != BaseItemType.DecorationItem) continue;
            switch (grant.Type)
            {
                case BaseItemType.Gold:
                    gold += grant.Count;
                    break;
                case BaseItemType.GemsFree:
                    freeGems += grant.Count;
                    break;
                case BaseItemType.GemsPaid:
                    paidGems += grant.Count;
                    break;
                case BaseItemType.Experience:
                    shopExp += grant.Count;
                    break;
                case BaseItemType.Item:
                    items ??= state.Items ?? [];
                    var index = items.FindIndex(i => i.item_id == grant.TargetId);
                    if (index < 0)
                    {
                        items.Add(new Item(grant.TargetId, Math.Min(grant.Count, OwnedItemMaxCount), 1, 0));
                    }
                    else
                    {
                        var old = items[index];
                        items[index] = new Item(old.item_id, (int)Math.Min((long)old.item_num + grant.Count, OwnedItemMaxCount), old.interval_level, old.interval_exp);
                    }
                    break;
                case BaseItemType.DecorationItem:
                    decorations ??= state.DecoItems ?? [];
                    if (decorations.All(d => d.decoitem_id != grant.TargetId)) decorations.Add(new UserOwnedDecorationData(grant.TargetId, 0));
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(grants), grant.Type, "unknown reward kind");
            }
        }

        var newShopExp = (int)Math.Min(shopExp, int.MaxValue);
        var updated = user.CloneWith(
            freeGold: gold,
            freeGem: (int)Math.Min(freeGems, int.MaxValue),
            paidGem: (int)Math.Min(paidGems, int.MaxValue),
            shopExp: newShopExp,
            shopLevel: Math.Max(user.shop_level, LevelTable.ShopLevel(master, newShopExp)));
        if (updated.free_gold != user.free_gold || updated.free_gem != user.free_gem || updated.paid_gem != user.paid_gem
            || updated.shop_exp != user.shop_exp || updated.shop_level != user.shop_level)
        {
            state.User = updated;
            changed.Add("user");
        }
        if (items is not null)
        {
            state.Items = items;
            changed.Add("items");
        }
        if (decorations is not null)
        {
            state.DecoItems = decorations;
            changed.Add("decoitems");
        }
        return changed;
    }
}
