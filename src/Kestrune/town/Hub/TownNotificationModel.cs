using Kestrune.Tutorials;

namespace Kestrune;

/// <summary>Pushes the town's badges to the footer's town tab and to the five places of the town.</summary>
public sealed class TownNotificationModel
{
    public Action<NotificationBadgeData>? OnUpdateQuestBadge { get; set; }
    public Action<NotificationBadgeData>? OnUpdateNormalShopBadge { get; set; }
    public Action<NotificationBadgeData>? OnUpdatePremiumShopBadge { get; set; }
    public Action<NotificationBadgeData>? OnUpdateLimitedShopBadge { get; set; }
    public Action<NotificationBadgeData>? OnUpdateDecoShopBadge { get; set; }

    /// <summary>Nothing changes while the first-run tutorial runs.</summary>
    public void UpdateNotifications()
    {
        if (TutorialService.IsTutorialRunning) return;
        var sum = TownNotificationHelper.GetOverallNotificationCount(out var normal, out var premium, out var limited, out var decoShop, out var quest);
        PersistentView.Instance.Footer?.UpdateTownNotificationBadge(sum);
        OnUpdateNormalShopBadge?.Invoke(normal);
        OnUpdatePremiumShopBadge?.Invoke(premium);
        OnUpdateLimitedShopBadge?.Invoke(limited);
        OnUpdateDecoShopBadge?.Invoke(decoShop);
        OnUpdateQuestBadge?.Invoke(quest);
    }
}
