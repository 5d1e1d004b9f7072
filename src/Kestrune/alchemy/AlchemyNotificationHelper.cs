using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The alchemy tab's overall badge: the sum of its sources, among them the recipes never crafted.</summary>
public static class AlchemyNotificationHelper
{
    public static List<Func<NotificationBadgeData?>> Sources { get; } = new();

    [ResetOnRun]
    private static void ResetRunState() => Sources.Clear();

    public static NotificationBadgeData GetOverallNotificationCount() =>
        NotificationBadgeData.Sum(Sources.Select(source => source()).OfType<NotificationBadgeData>());

    /// <summary>Recipes the player knows but has never crafted.</summary>
    public static int GetNewRecipeCount() => UserData.Instance?.recipes?.Count(r => r.count <= 0) ?? 0;

    public static NotificationBadgeData? NewRecipeBadge()
    {
        var count = GetNewRecipeCount();
        return count > 0 ? new NotificationBadgeData(0, count, false) : null;
    }
}
