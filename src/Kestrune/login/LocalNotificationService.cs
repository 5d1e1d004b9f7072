/*
 * Schedules and cancels the device's local notifications by id, so that a later cancel finds what
 * an earlier schedule set. The feature methods build a ScheduleNotificationArgs,
 * ScheduleNotification checks the switch of its kind, and ScheduleAndroidNotification hands it to
 * the platform's centre with a fire time on the device clock. Cancelling ignores the switches.
 * Where the platform offers no centre, scheduling and cancelling do nothing. UtcNow and
 * DelayUntilFinishedSeconds can be replaced, and ResetRunState puts their defaults back.
 */
using Kestrune.Api;
using Kestrune.Platform;
using Kestrune.UserDatas;

namespace Kestrune.Login;

/// <summary>The kinds of notification; each has its own switch and block of ids.</summary>
public enum NotificationType
{
    ServiceMessage = 0,
    ExplorationComplete = 1,
    SoldOut = 2,
    DeliveryQuestStart = 3,
    ComeBack = 4,
}

/// <summary>One notification to schedule: its id is the base of its kind plus a secondary number.</summary>
public sealed record ScheduleNotificationArgs(string Header, string Text, int DelaySecs, int Id, NotificationType Type, string ChannelId)
{
    /// <summary>
    /// Adds the secondary number to the kind's base: ComeBack with 7 gives 5000 + 7 = 5007. A kind
    /// without an entry in the dictionary throws here.
    /// </summary>
    public ScheduleNotificationArgs(string header, string text, int delaySecs, NotificationType type, int secondaryArgument)
        : this(header, text, delaySecs, LocalNotificationService.NotificationIdBaseDictionary[type] + secondaryArgument, type,
            LocalNotificationService.DefaultChannelId)
    {
    }
}

public sealed record CancelScheduledNotificationArgs(int Id)
{
    /// <summary>
    /// Forms the id by the same sum as scheduling, so a cancel must pass the same kind and
    /// secondary number to hit its notification.
    /// </summary>
    public CancelScheduledNotificationArgs(NotificationType type, int secondaryArgument)
        : this(LocalNotificationService.NotificationIdBaseDictionary[type] + secondaryArgument)
    {
    }
}

/// <summary>The device's local notifications: exploration finished, delivery order, shop sold out and the
/// come-back reminders, each under its own switch and ids.</summary>
public static class LocalNotificationService
{
    public const string DefaultChannelId = "Kestrune";
    /// <summary>The name the older sandbox button uses for the channel.</summary>
    public const string ChannelId = DefaultChannelId;
    public const string ChannelName = "Kestrune";
    public const string SmallIconName = "icon_small";
    public const int SecondsPerDay = 86400;
    public const string ComeBackHeaderPrefix = "notification_come_back_header_";
    public const string ComeBackTextPrefix = "notification_come_back_text_";

    /// <summary>
    /// The bases must stay far enough apart for the secondary numbers added to them; the come-back
    /// reminders reach 5000 + 56 = 5056, below the next base, 10000. A new kind needs an entry here
    /// and a case in IsNotificationTypeEnabled.
    /// </summary>
    public static readonly IReadOnlyDictionary<NotificationType, int> NotificationIdBaseDictionary = new Dictionary<NotificationType, int>
    {
        [NotificationType.ServiceMessage] = 10000,
        [NotificationType.ExplorationComplete] = 20000,
        [NotificationType.SoldOut] = 30000,
        [NotificationType.DeliveryQuestStart] = 4000,
        [NotificationType.ComeBack] = 5000,
    };

    /// <summary>
    /// Each value is both the delay in days and the secondary number of the id, so the values must
    /// differ. Cancelling walks this same list, so a day taken out of it is no longer cancelled
    /// where it was already scheduled.
    /// </summary>
    private static readonly int[] ComeBackNotificationDayDelays = [1, 3, 7, 14, 28, 56];

    public static IReadOnlyList<int> ComeBackDays => ComeBackNotificationDayDelays;

    /// <summary>Device time now; the notifications fire relative to it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = GameStartup.UtcNow;

    [ResetOnRun]
    private static void ResetRunState()
    {
        UtcNow = GameStartup.UtcNow;
        DelayUntilFinishedSeconds = DefaultDelayUntilFinishedSeconds;
    }

    /// <summary>
    /// With complete_at 1000 and a server time of 940 the result is 60. A completion time already
    /// past gives 0, and so does an unknown server clock.
    /// </summary>
    private static int DefaultDelayUntilFinishedSeconds(Exploration exploration) =>
        ServerTime.CurrentTimeUtcSecs is { } now ? (int)Math.Max(0, exploration.complete_at - now) : 0;

    /// <summary>Seconds from the server clock until an exploration completes (the exploration feature refines it).</summary>
    public static Func<Exploration, int> DelayUntilFinishedSeconds { get; set; } = DefaultDelayUntilFinishedSeconds;

    private static ILocalNotificationCenter? Center => PlatformServices.Current.LocalNotifications;

    public static void InitializeNotifications() => Center?.Initialize(DefaultChannelId, ChannelName);

    public static void ScheduleNotification(ScheduleNotificationArgs args)
    {
        if (IsNotificationTypeEnabled(args.Type))
        {
            ScheduleAndroidNotification(args);
        }
    }

    /// <summary>
    /// ServiceMessage counts as off while no user is loaded, because null == true is false. The
    /// other kinds read switches saved on the device, and a value outside the enum throws.
    /// </summary>
    public static bool IsNotificationTypeEnabled(NotificationType type) => type switch
    {
        NotificationType.ExplorationComplete => LocalDataWrapper.GetBool(PrefsKey.ReceiveSearchCompleteNotificationsKey),
        NotificationType.SoldOut => LocalDataWrapper.GetBool(PrefsKey.ReceiveSoldOutNotificationsKey),
        NotificationType.DeliveryQuestStart => LocalDataWrapper.GetBool(PrefsKey.ReceiveDeliveryQuestNotificationsKey),
        NotificationType.ComeBack => LocalDataWrapper.GetBool(PrefsKey.ComeBackNotificationsKey),
        NotificationType.ServiceMessage => UserData.Instance?.user?.push_enabled == true,
        _ => throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "NotificationType {0} not supported.", type)),
    };

    /// <summary>
    /// Does not look at the switch, so callers that must respect it go through
    /// ScheduleNotification. At 12:00:00 a DelaySecs of 90 gives a fire time of 12:01:30.
    /// </summary>
    public static void ScheduleAndroidNotification(ScheduleNotificationArgs args) =>
        Center?.Schedule(new LocalNotification(args.Id, args.Header, args.Text, UtcNow().AddSeconds(args.DelaySecs), args.ChannelId));

    public static void CancelScheduledNotification(CancelScheduledNotificationArgs args) => Center?.Cancel(args.Id);

    /// <summary>Delivered notifications need no clearing on the desktop.</summary>
    public static void ClearDeliveredNotifications()
    {
    }

    public static void ScheduleLongestExplorationNotification()
    {
        // Runs before the switch is checked, so no outdated notification stays when nothing is
        // running or the player has turned this kind off.
        CancelExplorationNotification();
        int delay = 0;
        foreach (var exploration in UserData.Instance?.explorations ?? [])
        {
            if (exploration.status == Exploration.Status.NotComplete)
            {
                // One notification stands for all running explorations, so the largest delay wins:
                // 60, 300 and 120 seconds give 300.
                delay = Math.Max(delay, DelayUntilFinishedSeconds(exploration));
            }
        }
        if (delay > 0)
        {
            ScheduleExplorationNotification(delay);
        }
    }

    public static void CancelExplorationNotification() =>
        CancelScheduledNotification(new CancelScheduledNotificationArgs(NotificationType.ExplorationComplete, 0));

    public static void ScheduleExplorationNotification(int delayUntilCompletedSecs) =>
        ScheduleFixed("notification_exploration_complete_header", "notification_exploration_complete_text", delayUntilCompletedSecs,
            NotificationType.ExplorationComplete);

    public static void ScheduleDeliveryQuestNotification(int delayUntilCompletedSecs) =>
        ScheduleFixed("notification_delivery_quest_start_header", "notification_delivery_quest_start_text", delayUntilCompletedSecs,
            NotificationType.DeliveryQuestStart);

    public static void CancelDeliveryQuestNotifications() =>
        CancelScheduledNotification(new CancelScheduledNotificationArgs(NotificationType.DeliveryQuestStart, 0));

    public static void ScheduleHomeSoldOutNotification(int delayUntilSoldOutSecs) =>
        ScheduleFixed("notification_sold_out_header", "notification_sold_out_text", delayUntilSoldOutSecs, NotificationType.SoldOut);

    public static void CancelHomeSoldOutNotification() =>
        CancelScheduledNotification(new CancelScheduledNotificationArgs(NotificationType.SoldOut, 0));

    public static void ScheduleComeBackNotifications()
    {
        // The desktop's centre writes its schedule file once for the twelve changes rather than after each.
        using var batch = Center?.BatchChanges();
        foreach (var days in ComeBackNotificationDayDelays)
        {
            // The cancel works with the switch off too, and the create then adds nothing, so a
            // repeated call also clears old reminders.
            CancelComeBackNotification(days);
            CreateComebackNotification(days);
        }
    }

    public static void CancelComeBackNotification(int daysDelay) =>
        CancelScheduledNotification(new CancelScheduledNotificationArgs(NotificationType.ComeBack, daysDelay));

    /// <summary>
    /// For 7 days the delay is 7 * 86400 = 604800 seconds and the id 5007. While no Localization
    /// instance exists, the key prefixes themselves serve as texts.
    /// </summary>
    public static void CreateComebackNotification(int daysDelay)
    {
        var texts = Localization.Instance;
        var header = texts?.GetLocalizedValueRandomized(ComeBackHeaderPrefix) ?? ComeBackHeaderPrefix;
        var body = texts?.GetLocalizedValueRandomized(ComeBackTextPrefix) ?? ComeBackTextPrefix;
        ScheduleNotification(new ScheduleNotificationArgs(header, body, daysDelay * SecondsPerDay, NotificationType.ComeBack, daysDelay));
    }

    public static void CancelComeBackNotifications()
    {
        foreach (var days in ComeBackNotificationDayDelays)
        {
            CancelComeBackNotification(days);
        }
    }

    /// <summary>
    /// Passes secondary number 0, so a kind scheduled here has one id, its base, and the matching
    /// cancel methods must pass 0 as well. A text that is not found shows its key.
    /// </summary>
    private static void ScheduleFixed(string headerKey, string textKey, int delaySecs, NotificationType type)
    {
        var texts = Localization.Instance;
        var header = texts?.GetLocalizedValueFromCache(headerKey) ?? headerKey;
        var body = texts?.GetLocalizedValueFromCache(textKey) ?? textKey;
        ScheduleNotification(new ScheduleNotificationArgs(header, body, delaySecs, type, 0));
    }
}
