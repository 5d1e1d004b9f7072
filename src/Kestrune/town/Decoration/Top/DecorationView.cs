namespace Kestrune.Decoration;

/// <summary>The decoration shop's front: the shopkeeper with a speech bubble, the two buttons with their badges and the return.</summary>
public sealed class DecorationView : View
{
    public KSButton? SelectUpgradeButton { get; set; }
    public NotificationBadge? SelectUpgradeNotificationBadge { get; set; }
    public KSButton? ExpandStorageButton { get; set; }
    public NotificationBadge? ExpandStorageNotificationBadge { get; set; }
    public KSButton? ReturnButton { get; set; }
    public MarketInterior? Interior { get; set; }

    public override void Init()
    {
    }

    public void ShowText(string text, string emotion)
    {
        Interior?.Bubble?.UpdateText(text);
        Interior?.Character?.PlayAnimationOnce(emotion).LogExceptionsFromTaskAsync();
    }

    public void UpdateNewDecorationsBadge(NotificationBadgeData data) =>
        SelectUpgradeNotificationBadge?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayNewItemCount);

    public void UpdateShelfUpgradeBadge(NotificationBadgeData data) =>
        ExpandStorageNotificationBadge?.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);

    /// <summary>Greyed while the upgrades are closed; it still answers a tap (with the reason) and sounds inactive.</summary>
    public void SetShelfUpgradeSceneAvailable(bool isAvailable)
    {
        if (ExpandStorageButton is null) return;
        ExpandStorageButton.SetIsGrayOut(!isAvailable);
        ExpandStorageButton.SetPlaySoundOnClick(isAvailable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
    }
}
