/*
 * Runs the notification settings screen, from the stored switches to the device's schedule. The
 * view reports each toggle through callbacks that the presenter points at the model, and the model
 * pushes its starting values back the same way. A local switch is saved and then schedules or
 * cancels its notifications at once through NotificationSwitchEffects, with delays from
 * NotificationDelays where a time must be worked out. The push switch only changes a field until
 * the player leaves; the screen then closes if nothing changed or once the server has accepted the
 * new value.
 */
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine.Audio;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

/// <summary>What switching a local notification kind on or off does to the device's schedule: the notification
/// service's operations (each checks the stored switch of its kind). Tests replace them and call <see cref="Reset"/>.</summary>
public static class NotificationSwitchEffects
{
    /// <summary>
    /// The number passed is a delay in seconds from now, not a point in time; the model calls this
    /// only with a value above zero.
    /// </summary>
    public static Action<int> ScheduleHomeSoldOutNotification { get; set; } = null!;
    public static Action CancelHomeSoldOutNotification { get; set; } = null!;
    public static Action ScheduleLongestExplorationNotification { get; set; } = null!;
    public static Action CancelExplorationNotification { get; set; } = null!;
    public static Action<int> ScheduleDeliveryQuestNotification { get; set; } = null!;
    public static Action CancelDeliveryQuestNotifications { get; set; } = null!;
    public static Action ScheduleComeBackNotifications { get; set; } = null!;
    public static Action CancelComeBackNotifications { get; set; } = null!;

    /// <summary>
    /// Runs before the first access to the class, so callers do not meet the null placeholders of
    /// the properties.
    /// </summary>
    static NotificationSwitchEffects() => Reset();

    /// <summary>Back to the notification service.</summary>
    public static void Reset()
    {
        ScheduleHomeSoldOutNotification = LocalNotificationService.ScheduleHomeSoldOutNotification;
        CancelHomeSoldOutNotification = LocalNotificationService.CancelHomeSoldOutNotification;
        ScheduleLongestExplorationNotification = LocalNotificationService.ScheduleLongestExplorationNotification;
        CancelExplorationNotification = LocalNotificationService.CancelExplorationNotification;
        ScheduleDeliveryQuestNotification = LocalNotificationService.ScheduleDeliveryQuestNotification;
        CancelDeliveryQuestNotifications = LocalNotificationService.CancelDeliveryQuestNotifications;
        ScheduleComeBackNotifications = LocalNotificationService.ScheduleComeBackNotifications;
        CancelComeBackNotifications = LocalNotificationService.CancelComeBackNotifications;
    }
}

/// <summary>The delays the notification switches schedule with, from the player's state and the server clock.</summary>
public static class NotificationDelays
{
    /// <summary>Seconds until the last stocked shelf sells out: the largest stock x sell interval over the shelves that
    /// hold an item and have stock left (the live stock when <paramref name="isRecalculateItemCount"/>); 0 when none.</summary>
    public static int CalculateDelayUntilSoldOutSecs(IEnumerable<Shelf>? userShelves, bool isRecalculateItemCount)
    {
        if (userShelves is null)
        {
            return 0;
        }
        // Summed up in long because stock times interval can exceed an int: 100000 pieces at 30000
        // seconds give 3000000000.
        long longest = 0;
        foreach (var shelf in userShelves)
        {
            if (shelf.item_id == 0)
            {
                continue;
            }
            // The live stock allows for what has sold since the stored figure; the stored stock is
            // used as it stands when no recalculation is asked for.
            int stock = isRecalculateItemCount ? shelf.CalculateCurrentStock() : shelf.stock;
            if (stock <= 0)
            {
                continue;
            }
            // The shelves sell side by side, so the slowest one decides. With 3 pieces at 600
            // seconds and 10 at 60, the products are 1800 and 600, and the result is 1800.
            longest = Math.Max(longest, (long)stock * shelf.sell_interval);
        }
        // A delay beyond the int range is capped at int.MaxValue; a plain cast could wrap to a
        // negative number.
        return (int)Math.Min(longest, int.MaxValue);
    }

    /// <summary>Whole seconds from the server time to the next delivery quest (negative once it has passed).</summary>
    public static int GetSecondsUntilNewDeliveryQuest(DeliveryQuest quest)
    {
        // Callers must make sure that the server clock is known; RestoreDeliveryQuestNotification
        // checks it before calling.
        double now = ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The delivery quest delay needs the server clock.");
        // Rounds down: a start at 1000 seen at 940.5 gives 59, and seen at 1000.5 gives -1. The
        // clamp keeps the cast within the int range.
        return (int)Math.Clamp(Math.Floor(quest.next_quest_start_at - now), int.MinValue, int.MaxValue);
    }
}

/// <summary>The notification settings screen "NotificationSettings": the server's push switch, kept aside and sent
/// only on leaving when it changed, and four local switches that take effect at once.</summary>
public sealed class NotificationSettingsModel : StackedSceneModel
{
    public const string SceneName = "NotificationSettings";

    public override string SceneNameString => SceneName;

    /// <summary>
    /// The presenter points these callbacks at the view's update methods; until then, reporting a
    /// value has no effect.
    /// </summary>
    public Action<bool>? OnUpdateReceiveServiceNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveSoldOutNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveSearchCompleteNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveDeliveryQuestStartNotifications { get; set; }
    public Action<bool>? OnUpdateReceiveComeBackNotifications { get; set; }

    private bool _isReceiveServiceNotificationIntermediateValue;
    /// <summary>
    /// True while the push switch is being sent; it blocks a second request.
    /// </summary>
    private bool _isApplying;

    /// <summary>The push switch as shown, not yet sent.</summary>
    public bool ServiceNotificationIntermediateValue => _isReceiveServiceNotificationIntermediateValue;

    /// <summary>
    /// Read anew on each use, so comparisons see the current user data; without a loaded user it
    /// counts as off.
    /// </summary>
    private static bool ServerPushEnabled => UserData.Instance?.user?.push_enabled ?? false;

    protected override void Init()
    {
    }

    /// <summary>
    /// Needs the callbacks to be assigned already. It discards an unsent push choice by starting
    /// from the server's value again, and reads the four local switches from storage.
    /// </summary>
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

    /// <summary>
    /// Switching on works out the delay afresh from the shelves, because the schedule needs the
    /// time left now.
    /// </summary>
    public void SetReceiveSoldOutNotifications(bool value) =>
        SetLocal(PrefsKey.ReceiveSoldOutNotificationsKey, value, RestoreHomeSoldOutNotification,
            NotificationSwitchEffects.CancelHomeSoldOutNotification);

    /// <summary>
    /// No delay is worked out here: the scheduling operation takes no argument.
    /// </summary>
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
        // Saved before the effect runs, so the player's choice is kept even if scheduling or
        // cancelling throws.
        LocalDataWrapper.Save();
        (value ? onEffect : offEffect)();
    }

    /// <summary>
    /// Schedules nothing when no shelf has stock left, as the computed delay is then 0.
    /// </summary>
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
        // Both the quest and the server clock are needed; checking the clock here keeps the delay
        // calculation from throwing.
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

    /// <summary>
    /// The unloading is passed as the success step, so the screen stays open when the server
    /// refuses the change.
    /// </summary>
    public void ReturnToSettings() =>
        ApplyServiceNotificationIntermediateValueAsync(() => UnloadStackedScene()).LogExceptionsFromTaskAsync();

    /// <summary>Sends the push switch when it differs from the server's, then runs <paramref name="onSuccess"/>. A second
    /// press while the answer is awaited sends nothing more.</summary>
    public async Task ApplyServiceNotificationIntermediateValueAsync(Action onSuccess)
    {
        // Returns without running onSuccess; the call already under way will do that if it
        // succeeds.
        if (_isApplying)
        {
            return;
        }
        // Compares end states, not presses: a switch turned off and on again equals the server's
        // value, so the screen closes without a request.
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
            // On failure the chosen value stays in the field, so pressing return again sends it
            // once more.
            if (success)
            {
                onSuccess();
            }
        }
        finally
        {
            // Released in finally, so a failed or throwing request does not block the next
            // attempt.
            _isApplying = false;
        }
    }
}

/// <summary>
/// Knows nothing of storage or scheduling: it plays the sound, passes the new value on and shows
/// what it is told.
/// </summary>
public sealed class NotificationSettingsView : View
{
    public Toggle? ReceiveServiceNotificationsToggle { get; set; }
    public Toggle? ReceiveSoldOutNotificationsToggle { get; set; }
    public Toggle? ReceiveSearchCompleteNotificationsToggle { get; set; }
    public Toggle? ReceiveDeliveryQuestStartNotificationToggle { get; set; }
    public Toggle? ReceiveComeBackNotificationToggle { get; set; }
    public KSButton? ReturnButton { get; set; }
    /// <summary>
    /// Both clips are empty until LoadClipsAsync has finished, so a toggle may be used before its
    /// sound is there.
    /// </summary>
    public AudioClip? SelectSoundEffect { get; set; }
    public AudioClip? UnselectSoundEffect { get; set; }

    public Action<bool>? OnUpdateReceiveServiceNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveSoldOutNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveSearchCompleteNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveDeliveryQuestStartNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveComeBackNotificationValue { get; set; }

    /// <summary>
    /// The lambdas read the callback properties at the moment of a change, so the presenter may
    /// assign them after this has run.
    /// </summary>
    public override void Init()
    {
        ReceiveServiceNotificationsToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveServiceNotificationValue, v));
        ReceiveSoldOutNotificationsToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveSoldOutNotificationValue, v));
        ReceiveSearchCompleteNotificationsToggle?.OnValueChanged.AddListener(v =>
            OnUpdateToggle(OnUpdateReceiveSearchCompleteNotificationValue, v));
        ReceiveDeliveryQuestStartNotificationToggle?.OnValueChanged.AddListener(v =>
            OnUpdateToggle(OnUpdateReceiveDeliveryQuestStartNotificationValue, v));
        ReceiveComeBackNotificationToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveComeBackNotificationValue, v));
    }

    /// <summary>
    /// The sound is requested before the action, and is played even when no callback is assigned.
    /// </summary>
    public void OnUpdateToggle(Action<bool>? updateAction, bool value)
    {
        SoundManager.Instance.PlaySoundEffect(value ? SelectSoundEffect : UnselectSoundEffect);
        updateAction?.Invoke(value);
    }

    /// <summary>
    /// These updates skip the toggle's listeners. Notifying would play the sound and send the value
    /// back to the model, which would save it and schedule or cancel again just from opening the
    /// screen.
    /// </summary>
    public void UpdateReceiveServiceNotifications(bool value) => ReceiveServiceNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveSoldOutNotifications(bool value) => ReceiveSoldOutNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveSearchCompleteNotifications(bool value) => ReceiveSearchCompleteNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveDeliveryQuestStartNotifications(bool value) =>
        ReceiveDeliveryQuestStartNotificationToggle?.SetIsOnWithoutNotify(value);
    public void UpdateComeBackNotifications(bool value) => ReceiveComeBackNotificationToggle?.SetIsOnWithoutNotify(value);

    /// <summary>Builds the scene "NotificationSettings".</summary>
    public static void BuildScene()
    {
        var frame = StackedScreenFrame.Build(NotificationSettingsModel.SceneName, "ui_settings_notifications");
        frame.Root.AddComponent<NotificationSettingsModel>();
        var view = frame.Root.AddComponent<NotificationSettingsView>();
        var body = frame.Body.Transform.SizeDelta;
        var column = Ui.Column(frame.Body, "Rows", body / 2f, body);
        Toggle Row(string name, string key)
        {
            var row = Ui.ListRow(column.GameObject, name);
            var caption = Ui.RowPart(row, "Caption", Theme.Space.Edge, SwitchView.Size.X + 2f * Theme.Space.Edge);
            Ui.TextLabel(caption, key, Theme.FontSize.Body, Theme.Ink, TextAnchor.MiddleLeft);
            // Centres the switch half its width plus one edge space from the right. With a body
            // 1000 wide, an edge of 40 and a switch of 120, the centre lies at 900 and the right
            // side at 960.
            return Ui.Switch(row, "Switch", new Vector2(body.X - Theme.Space.Edge - SwitchView.Size.X / 2f, Theme.Space.RowHeight / 2f));
        }
        view.ReceiveServiceNotificationsToggle = Row("Service", "ui_notification_service");
        view.ReceiveSoldOutNotificationsToggle = Row("SoldOut", "ui_notification_sold_out");
        view.ReceiveSearchCompleteNotificationsToggle = Row("Exploration", "ui_notification_exploration");
        view.ReceiveDeliveryQuestStartNotificationToggle = Row("DeliveryQuest", "ui_notification_delivery");
        view.ReceiveComeBackNotificationToggle = Row("ComeBack", "ui_notification_come_back");
        view.ReturnButton = frame.ReturnButton;
        frame.AddCrossfade(view);
        frame.Root.AddComponent<NotificationSettingsPresenter>();
        // Not awaited: the screen is usable while the sounds load, and a loading error is logged.
        LoadClipsAsync(view).LogExceptionsFromTaskAsync();
    }

    private static async Task LoadClipsAsync(NotificationSettingsView view)
    {
        var select = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Select);
        var unselect = await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(KSButtonAssetDatabase.AudioEffectAssetName.Return);
        // The screen may have been closed during the two awaits, so the clips are handed only to a
        // view that still exists.
        if (IsAlive(view))
        {
            view.SelectSoundEffect = select;
            view.UnselectSoundEffect = unselect;
        }
    }
}

/// <summary>
/// Links the two directions: model callbacks set the toggles silently, and view callbacks carry the
/// player's changes to the model.
/// </summary>
public sealed class NotificationSettingsPresenter : StackedScenePresenter<NotificationSettingsModel, NotificationSettingsView>
{
    /// <summary>
    /// Must be done before OnCompleteSubscription, whose values would otherwise reach no toggle.
    /// </summary>
    protected override void BindModelStacked()
    {
        Model.OnUpdateReceiveServiceNotifications = View.UpdateReceiveServiceNotifications;
        Model.OnUpdateReceiveSoldOutNotifications = View.UpdateReceiveSoldOutNotifications;
        Model.OnUpdateReceiveSearchCompleteNotifications = View.UpdateReceiveSearchCompleteNotifications;
        Model.OnUpdateReceiveDeliveryQuestStartNotifications = View.UpdateReceiveDeliveryQuestStartNotifications;
        Model.OnUpdateReceiveComeBackNotifications = View.UpdateComeBackNotifications;
    }

    protected override void BindView()
    {
        View.OnUpdateReceiveServiceNotificationValue = Model.SetReceiveServiceNotifications;
        View.OnUpdateReceiveSoldOutNotificationValue = Model.SetReceiveSoldOutNotifications;
        View.OnUpdateReceiveSearchCompleteNotificationValue = Model.SetReceiveSearchCompleteNotifications;
        View.OnUpdateReceiveDeliveryQuestStartNotificationValue = Model.SetReceiveDeliveryQuestStartNotifications;
        View.OnUpdateReceiveComeBackNotificationValue = Model.SetReceiveComeBackNotifications;
        View.ReturnButton?.onClick.AddListener(Model.ReturnToSettings);
    }

    /// <summary>
    /// Pushes the starting values once the callbacks are in place; nothing is awaited, so a
    /// completed task is returned.
    /// </summary>
    protected override Task PostBindStackedAsync()
    {
        Model.OnCompleteSubscription();
        return Task.CompletedTask;
    }
}
