namespace Kestrune;

/// <summary>The alchemy tab's overall badge; the alchemy menu installs the sources it sums.</summary>
public static class AlchemyNotificationHelper
{
    public static List<Func<NotificationBadgeData?>> Sources { get; } = new();

    [ResetOnRun]
    private static void ResetRunState() => Sources.Clear();

    public static NotificationBadgeData GetOverallNotificationCount() =>
        NotificationBadgeData.Sum(Sources.Select(source => source()).OfType<NotificationBadgeData>());
}
