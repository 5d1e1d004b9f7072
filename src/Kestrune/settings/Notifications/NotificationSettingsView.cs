/*
 * Holds the switches of the notification settings screen and passes the player's changes on. Init
 * makes each switch report through OnUpdateToggle, which plays a sound and then calls the callback
 * for that kind of notice. In the other direction, the Update methods set a switch to a given
 * value without raising its change event. The scene builder must set the switches before Init
 * runs, because Init skips one that is null.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine.Audio;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

public sealed class NotificationSettingsView : View
{
    public Toggle? ReceiveServiceNotificationsToggle { get; set; }
    public Toggle? ReceiveSoldOutNotificationsToggle { get; set; }
    public Toggle? ReceiveSearchCompleteNotificationsToggle { get; set; }
    public Toggle? ReceiveDeliveryQuestStartNotificationToggle { get; set; }
    public Toggle? ReceiveComeBackNotificationToggle { get; set; }
    public KSButton? ReturnButton { get; set; }
    public AudioClip? SelectSoundEffect { get; set; }
    public AudioClip? UnselectSoundEffect { get; set; }

    public Action<bool>? OnUpdateReceiveServiceNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveSoldOutNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveSearchCompleteNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveDeliveryQuestStartNotificationValue { get; set; }
    public Action<bool>? OnUpdateReceiveComeBackNotificationValue { get; set; }

    public override void Init()
    {
        // The lambdas read the callback property when the switch is turned, not here, so the
        // callbacks may be assigned after Init.
        ReceiveServiceNotificationsToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveServiceNotificationValue, v));
        ReceiveSoldOutNotificationsToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveSoldOutNotificationValue, v));
        ReceiveSearchCompleteNotificationsToggle?.OnValueChanged.AddListener(v =>
            OnUpdateToggle(OnUpdateReceiveSearchCompleteNotificationValue, v));
        ReceiveDeliveryQuestStartNotificationToggle?.OnValueChanged.AddListener(v =>
            OnUpdateToggle(OnUpdateReceiveDeliveryQuestStartNotificationValue, v));
        ReceiveComeBackNotificationToggle?.OnValueChanged.AddListener(v => OnUpdateToggle(OnUpdateReceiveComeBackNotificationValue, v));
    }

    /// <summary>
    /// Turning a switch off plays UnselectSoundEffect and passes false on. The sound plays even if
    /// no callback is assigned.
    /// </summary>
    public void OnUpdateToggle(Action<bool>? updateAction, bool value)
    {
        SoundManager.Instance.PlaySoundEffect(value ? SelectSoundEffect : UnselectSoundEffect);
        updateAction?.Invoke(value);
    }

    /// <summary>
    /// These setters must not notify: a plain change would run OnUpdateToggle, playing a sound and
    /// sending the value back to the model as if the player had turned the switch.
    /// </summary>
    public void UpdateReceiveServiceNotifications(bool value) => ReceiveServiceNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveSoldOutNotifications(bool value) => ReceiveSoldOutNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveSearchCompleteNotifications(bool value) => ReceiveSearchCompleteNotificationsToggle?.SetIsOnWithoutNotify(value);
    public void UpdateReceiveDeliveryQuestStartNotifications(bool value) =>
        ReceiveDeliveryQuestStartNotificationToggle?.SetIsOnWithoutNotify(value);
    public void UpdateComeBackNotifications(bool value) => ReceiveComeBackNotificationToggle?.SetIsOnWithoutNotify(value);
}
