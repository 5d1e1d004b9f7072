using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

/// <summary>The notification settings screen "NotificationSettings": the server's push switch, kept aside and sent
/// only on leaving when it changed, and four local switches that take effect at once.</summary>
public sealed class NotificationSettingsModel : StackedSceneModel
{

    public override string SceneNameString => SettingsSceneNames.NotificationSettings;

    public Action<bool>? OnUpdateReceiveServiceNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveSoldOutNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveSearchCompleteNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveDeliveryQuestStartNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveComeBackNotifications { get; set; }

    private bool _isReceiveServiceNotificationIntermediateValue;
    private bool _isApplying;

    /// <summary>The push switch as shown, not yet sent.</summary>
    public bool ServiceNotificationIntermediateValue => _isReceiveServiceNotificationIntermediateValue;

    private static bool ServerPushEnabled => UserData.Instance?.user?.push_enabled ?? false;

    protected override void Init()
    {
    }

    public void OnCompleteSubscription()
    {
        _isReceiveServiceNotificationIntermediateValue = ServerPushEnabled;
        OnUpdateReceiveServiceNotifications?.Invoke(_isReceiveServiceNotificationIntermediateValue);
        OnUpdateReceiveSoldOutNotifications?.Invoke(LocalDataWrapper.GetBool(PrefsKey.ReceiveSoldOutNotificationsKey));
        OnUpdateReceiveSearchCompleteNotifications?.Invoke(LocalDataWrapper.GetBool(PrefsKey.ReceiveSearchCompleteNotificationsKey));
        OnUpdateReceiveDeliveryQuestStartNotifications?.Invoke(LocalDataWrapper.GetBool(PrefsKey.ReceiveDeliveryQuestNotificationsKey));
        OnUpdateReceiveComeBackNotifications?.Invoke(LocalDataWrapper.GetBool(PrefsKey.ComeBackNotificationsKey));
    }

    public void SetReceiveServiceNotifications(bool value) => _isReceiveServiceNotificationIntermediateValue = value;

    public void SetReceiveSoldOutNotifications(bool value) =>
        SetLocal(PrefsKey.ReceiveSoldOutNotificationsKey, value, RestoreHomeSoldOutNotification,
            NotificationSwitchEffects.CancelHomeSoldOutNotification);

    public void SetReceiveSearchCompleteNotifications(bool value) =>
        SetLocal(PrefsKey.ReceiveSearchCompleteNotificationsKey, value, NotificationSwitchEffects.ScheduleLongestExplorationNotification,
            NotificationSwitchEffects.CancelExplorationNotification);

    public void SetReceiveDeliveryQuestStartNotifications(bool value) =>
        SetLocal(PrefsKey.ReceiveDeliveryQuestNotificationsKey, value, RestoreDeliveryQuestNotification,
            NotificationSwitchEffects.CancelDeliveryQuestNotifications);

    public void SetReceiveComeBackNotifications(bool value) =>
        SetLocal(PrefsKey.ComeBackNotificationsKey, value, NotificationSwitchEffects.ScheduleComeBackNotifications,
            NotificationSwitchEffects.CancelComeBackNotifications);

    /// <summary>The flag is stored first: the scheduling checks the flag of its kind.</summary>
    private static void SetLocal(string key, bool value, Action onEffect, Action offEffect)
    {
        LocalDataWrapper.SetBool(key, value);
        LocalDataWrapper.Save();
        (value ? onEffect : offEffect)();
    }

    public static void RestoreHomeSoldOutNotification()
    {
        if (ServerTime.CurrentTimeUtcSecs is null)
        {
            // Without the server clock the live stock is unknown; the next visit of the shop schedules it.
            return;
        }
        int seconds = NotificationDelays.CalculateDelayUntilSoldOutSecs(UserData.Instance?.shelves, isRecalculateItemCount: true);
        if (seconds > 0)
        {
            NotificationSwitchEffects.ScheduleHomeSoldOutNotification(seconds);
        }
    }

    public static void RestoreDeliveryQuestNotification()
    {
        if (UserData.Instance?.delivery_quest is not { } quest || ServerTime.CurrentTimeUtcSecs is null)
        {
            return;
        }
        // A start time that has passed (or none, 0) would schedule a notice into the past: nothing is due then.
        int seconds = NotificationDelays.GetSecondsUntilNewDeliveryQuest(quest);
        if (seconds > 0)
        {
            NotificationSwitchEffects.ScheduleDeliveryQuestNotification(seconds);
        }
    }

    public void ReturnToSettings() =>
        ApplyServiceNotificationIntermediateValueAsync(() => UnloadStackedScene()).LogExceptionsFromTaskAsync();

    /// <summary>Sends the push switch when it differs from the server's, then runs <paramref name="onSuccess"/>. A second
    /// press while the answer is awaited sends nothing more.</summary>
    public async Task ApplyServiceNotificationIntermediateValueAsync(Action onSuccess)
    {
        if (_isApplying)
        {
            return;
        }
        if (_isReceiveServiceNotificationIntermediateValue == ServerPushEnabled)
        {
            onSuccess();
            return;
        }
        _isApplying = true;
        try
        {
            var (_, success, _) = await ApiCallWrapper.SendAsync<RemoteNotificationUpdateResponse>(
                new RemoteNotificationUpdateRequest(_isReceiveServiceNotificationIntermediateValue), ApiCallWrapper.IsStateOk);
            if (success)
            {
                onSuccess();
            }
        }
        finally
        {
            _isApplying = false;
        }
    }
}
