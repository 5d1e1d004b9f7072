using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// What the home's shortcuts show: the present box's count of claimable presents, the quest board's claimable and
/// unopened quests, the decoration shop (once its tour's level is reached) with the town's badge for it, and the
/// ranking (after the final story, flashing until it is first used).
/// </summary>
public sealed class HomeNotificationModel
{
    public Action<NotificationBadgeData>? OnUpdatePresentBoxNotificationCount { get; set; }
    public Action<bool>? OnUpdateIsQuestButtonVisible { get; set; }
    public Action<NotificationBadgeData>? OnUpdateQuestNotificationCount { get; set; }
    public Action<bool>? OnUpdateIsDecorationShopButtonVisible { get; set; }
    public Action<NotificationBadgeData>? OnUpdateDecorationNotificationCount { get; set; }
    public Action<(bool IsVisible, bool IsFlashing)>? OnUpdateRankingShortcut { get; set; }

    public void InitializeShortcutIcons()
    {
        SetPresentVisibilityAndNotificationCount();
        UpdateQuestShortcut();
        UpdateDecorationShopShortcut();
        UpdateRankingShortcut();
    }

    public void SetPresentVisibilityAndNotificationCount() =>
        OnUpdatePresentBoxNotificationCount?.Invoke(new NotificationBadgeData(Math.Max(0, UserData.Instance?.available_present_num ?? 0), 0, false));

    public void UpdateQuestShortcut()
    {
        OnUpdateIsQuestButtonVisible?.Invoke(true);
        OnUpdateQuestNotificationCount?.Invoke(MarketBadgeRules.GetQuestNotificationCount());
    }

    public void UpdateDecorationShopShortcut()
    {
        var level = MasterData.Instance?.tutorialConfigList.Count > 0 ? MasterData.Instance.TutorialConfig.DecoTutorialLevel : null;
        var visible = level is { } l && (UserData.Instance?.user?.shop_level ?? 0) >= l;
        OnUpdateIsDecorationShopButtonVisible?.Invoke(visible);
        if (visible)
        {
            OnUpdateDecorationNotificationCount?.Invoke(TownNotificationHelper.DecorationShop?.Invoke() ?? new NotificationBadgeData(0, 0, false));
        }
    }

    public void UpdateRankingShortcut() =>
        OnUpdateRankingShortcut?.Invoke((StoryEndService.IsStoryEnd(), !KSPlayerPrefs.DidUseRankingShortcut.Value));
}
