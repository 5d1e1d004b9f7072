using Kestrune.Decoration;

namespace Kestrune;

/// <summary>
/// The town's badges: one per market shop, the decoration shop and the quest board, and their sum for the town
/// tab. The town's start hook installs each badge's source (the market and quest board rules, the decoration
/// shop's counts); a source not installed counts as nothing.
/// </summary>
public static class TownNotificationHelper
{
    public static Func<NotificationBadgeData?>? WaterShop { get; set; }
    public static Func<NotificationBadgeData?>? FireShop { get; set; }
    public static Func<NotificationBadgeData?>? WoodShop { get; set; }
    public static Func<NotificationBadgeData?>? DecorationShop { get; set; }
    public static Func<NotificationBadgeData?>? QuestBoard { get; set; }

    private static readonly NotificationBadgeData Nothing = new(0, 0, false);

    [ResetOnRun]
    private static void ResetRunState() => WaterShop = FireShop = WoodShop = DecorationShop = QuestBoard = null;

    public static NotificationBadgeData GetOverallNotificationCount(out NotificationBadgeData normal, out NotificationBadgeData premium,
        out NotificationBadgeData limited, out NotificationBadgeData decoShop, out NotificationBadgeData quest)
    {
        normal = GetNormalShopNotificationState();
        premium = GetPremiumShopNotificationState();
        limited = GetLimitedShopNotificationState();
        decoShop = GetDecoShopNotificationState();
        quest = GetQuestNotificationCount();
        return NotificationBadgeData.Sum(new[] { normal, premium, limited, decoShop, quest });
    }

    public static NotificationBadgeData GetOverallNotificationCount() => GetOverallNotificationCount(out _, out _, out _, out _, out _);

    public static NotificationBadgeData GetNormalShopNotificationState() => GetShopNotificationState(ShopType.Water);

    public static NotificationBadgeData GetPremiumShopNotificationState() => GetShopNotificationState(ShopType.Fire);

    public static NotificationBadgeData GetLimitedShopNotificationState() => GetShopNotificationState(ShopType.Wood);

    public static NotificationBadgeData GetShopNotificationState(ShopType shop) => (shop switch
    {
        ShopType.Water => WaterShop,
        ShopType.Fire => FireShop,
        ShopType.Wood => WoodShop,
        _ => null,
    })?.Invoke() ?? Nothing;

    /// <summary>Unseen shelf upgrades as the highlighted count, new decorations as the new count.</summary>
    public static NotificationBadgeData GetDecoShopNotificationState() => DecorationShop?.Invoke() ?? Nothing;

    public static NotificationBadgeData GetQuestNotificationCount() => QuestBoard?.Invoke() ?? Nothing;
}
