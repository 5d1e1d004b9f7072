using Kestrune.Login;

namespace Kestrune.Platform;

/// <summary>Shows due local notifications as the in-window banner (the desktop has no notification tray).</summary>
public sealed class LocalNotificationBanner : IFrameSystem
{
    /// <summary>How often the schedule is looked at.</summary>
    public const float PollIntervalSecs = 0.25f;

    private readonly ILocalNotificationCenter _center;
    private float _sinceLastPoll;

    private LocalNotificationBanner(ILocalNotificationCenter center)
    {
        _center = center;
        _center.Delivered += Show;
    }

    public static void Attach()
    {
        var center = PlatformServices.Current.LocalNotifications;
        if (center is null)
        {
            return;
        }
        EngineLoop.AddSystem(new LocalNotificationBanner(center));
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _sinceLastPoll += unscaledDeltaTime;
        if (_sinceLastPoll >= PollIntervalSecs)
        {
            _sinceLastPoll = 0f;
            _center.Poll();
        }
        // The frame of the next one's poll (a still screen sleeps until then).
        if (_center.UntilNextDue() is { } left)
        {
            Time.RequestFrameIn(Math.Max(left.TotalSeconds, PollIntervalSecs - _sinceLastPoll));
        }
    }

    private static void Show(LocalNotification notification) =>
        InAppNotification.Instance?.Enqueue(new InAppNotice(notification.Title, notification.Body, InAppNotificationType.LocalNotification));
}
