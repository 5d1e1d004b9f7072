using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// When a market shop or the quest board deserves a visit. A shop that is open marks itself until it has been
/// entered on this game day, while it is newly opened and never entered, or when an answer added offers the
/// player has not seen. A shop counts as open by its market row's default flag or its cleared unlock event, the
/// same rule as its tab and the town's entry, so a shop open from the start shows its mark too.
/// </summary>
public static class MarketBadgeRules
{
    public static bool IsShopUnlocked(ShopType shop)
    {
        var row = MasterData.Instance?.marketList.FirstOrDefault(m => m.market_id == (int)shop);
        if (row is null) return shop == ShopType.Water;
        return row.IsUnlockedFor(UserData.Instance?.events?.Select(e => e.event_id).ToList());
    }

    public static bool IsShopNewlyUnlocked(ShopType shop)
    {
        var row = MasterData.Instance?.marketList.FirstOrDefault(m => m.market_id == (int)shop);
        return row is not null && !row.default_flag && IsShopUnlocked(shop) && !KSPlayerPrefs.TownState.IsSeenOnce(shop);
    }

    public static bool IsShopRestocked(ShopType shop) => !KSPlayerPrefs.TownState.IsSeenToday(shop);

    public static NotificationBadgeData GetShopNotificationState(ShopType shop)
    {
        var marked = IsShopUnlocked(shop) && (IsShopNewlyUnlocked(shop) || IsShopRestocked(shop)
            || LocalDataWrapper.GetBool(PrefsKey.IsMarketUnseenLineupAddedKey(shop)));
        return new NotificationBadgeData(0, 0, marked);
    }

    public static NotificationBadgeData GetQuestNotificationCount()
    {
        var quests = UserData.Instance?.quests;
        if (quests is null) return new NotificationBadgeData(0, 0, false);
        return new NotificationBadgeData(quests.Count(q => q.CanBeClaimed), quests.Count(q => !q.IsSeenByPlayer), false);
    }
}
