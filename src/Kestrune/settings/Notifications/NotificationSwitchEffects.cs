using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Settings;

/// <summary>What switching a local notification kind on or off does to the device's schedule: the notification
/// service's operations (each checks the stored switch of its kind). Tests replace them and call <see cref="Reset"/>.</summary>
public static class NotificationSwitchEffects
{
    public static Action<int> ScheduleHomeSoldOutNotification { get; set; } = null!;
    public static Action CancelHomeSoldOutNotification { get; set; } = null!;
    public static Action ScheduleLongestExplorationNotification { get; set; } = null!;
    public static Action CancelExplorationNotification { get; set; } = null!;
    public static Action<int> ScheduleDeliveryQuestNotification { get; set; } = null!;
    public static Action CancelDeliveryQuestNotifications { get; set; } = null!;
    public static Action ScheduleComeBackNotifications { get; set; } = null!;
    public static Action CancelComeBackNotifications { get; set; } = null!;

    static NotificationSwitchEffects() => Reset();

    [ResetOnRun]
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
