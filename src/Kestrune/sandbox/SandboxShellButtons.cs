/*
 * Adds a row of three buttons to a sandbox page and holds the actions they run. AddTo is the entry
 * point: it hands each button one of the public methods below, which keep no state and so can also
 * be called without a button. The connection action is asynchronous, while the other two return at
 * once.
 */
using System.Numerics;
using Kestrune.Login;
using Kestrune.Platform;

namespace Kestrune.Sandbox;

/// <summary>Three buttons that show the app shell at work: a message dialog, a connection scope (spinner and
/// tap block for 2 s) and a local notification due in 3 s, shown as the in-window banner.
/// A developer screen, so its texts are fixed here.</summary>
public static class SandboxShellButtons
{
    public const float ConnectionSecs = 2f;
    public const float NotificationDelaySecs = 3f;
    public const int SandboxNotificationId = 9001;

    /// <summary>
    /// The centres are 320 apart and a button is 300 wide, which leaves a gap of 20 between
    /// neighbours: the first ends at x 370 and the second starts at 390.
    /// </summary>
    public static readonly Vector2 DialogButtonCenter = new(220, 1835);
    public static readonly Vector2 ConnectionButtonCenter = new(540, 1835);
    public static readonly Vector2 NotificationButtonCenter = new(860, 1835);

    private static readonly Vector2 ButtonSize = new(300, 120);

    public static void AddTo(GameObject root)
    {
        Add(root, "DialogButton", DialogButtonCenter, "Dialog", ButtonStyle.Secondary, OpenDialog);
        // A click can't await the task, so its exceptions go to the log instead of being lost.
        Add(root, "ConnectionButton", ConnectionButtonCenter, "Connect 2 s", ButtonStyle.Neutral,
            () => RunConnectionAsync().LogExceptionsFromTaskAsync());
        Add(root, "NotificationButton", NotificationButtonCenter, "Notify in 3 s", ButtonStyle.Primary, ScheduleNotification);
    }

    private static void Add(GameObject root, string name, Vector2 centre, string label, ButtonStyle style, Action onClick) =>
        Ui.FixedTextButton(root, name, centre, ButtonSize, style, label, 40).OnClick.AddListener(onClick);

    public static void OpenDialog() =>
        Model.DisplaySimpleDialog("App shell", "A message dialog from the sandbox.\nA tap outside acts as Cancel.",
            [CommonDialogButtonData.Cancel("Cancel"), CommonDialogButtonData.Ok("OK")], displayReturnButton: false);

    public static async Task RunConnectionAsync()
    {
        // The scope ends when the method leaves this block, after the delay or on an exception, so
        // the connection display can't outlast the call.
        using var scope = PersistentView.CreateConnectionScope();
        await GameDelay.Seconds(ConnectionSecs, realtime: true);
    }

    public static void ScheduleNotification()
    {
        // Without a local notification service on this platform, the click does nothing.
        var center = PlatformServices.Current.LocalNotifications;
        if (center is null)
        {
            return;
        }
        center.Schedule(new LocalNotification(SandboxNotificationId, "Kestrune", "The sandbox notification is due.",
            GameStartup.UtcNow().AddSeconds(NotificationDelaySecs), LocalNotificationService.ChannelId));
    }
}
