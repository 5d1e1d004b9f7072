namespace Kestrune;

/// <summary>The town tab's overall badge: the sum of the badges of the three market shops, the decoration shop
/// and the quest board. Each of those screens installs its own source when it exists.</summary>
public static class TownNotificationHelper
{
    public static Func<NotificationBadgeData?>? WaterShop { get; set; }
    public static Func<NotificationBadgeData?>? FireShop { get; set; }
    public static Func<NotificationBadgeData?>? WoodShop { get; set; }
    public static Func<NotificationBadgeData?>? DecorationShop { get; set; }
    public static Func<NotificationBadgeData?>? QuestBoard { get; set; }

    [ResetOnRun]
    private static void ResetRunState() => WaterShop = FireShop = WoodShop = DecorationShop = QuestBoard = null;

    public static NotificationBadgeData GetOverallNotificationCount() =>
        NotificationBadgeData.Sum(new[] { WaterShop, FireShop, WoodShop, DecorationShop, QuestBoard }
            .Select(source => source?.Invoke())
            .OfType<NotificationBadgeData>());
}
