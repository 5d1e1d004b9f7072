/*
 * Wraps the platform's local notifications and push service, either of which may be absent. For
 * push, Init must run first: it subscribes to the service and creates the task that the first
 * token completes. GetPushTokenAsync waits on that task, then asks the service for the current
 * token and keeps it in LatestToken.
 */
using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The game's local notifications on one channel.</summary>
public static class LocalNotificationService
{
    public const string ChannelId = "kestrune_default";
    public const string ChannelName = "Kestrune";

    public static void InitializeNotifications() =>
        PlatformServices.Current.LocalNotifications?.Initialize(ChannelId, ChannelName);

    /// <summary>Delivered notifications need no clearing on the desktop.</summary>
    public static void ClearDeliveredNotifications()
    {
    }
}

/// <summary>Push messages and the device token.</summary>
public static class RemoteNotificationService
{
    private static bool _initialized;
    /// <summary>
    /// Stays null until Init finds a push service; a null value means that GetPushTokenAsync has
    /// nothing to wait for.
    /// </summary>
    private static TaskCompletionSource<string>? _firstToken;

    public static string? LatestToken { get; private set; }

    public static event Action<PushMessage>? MessageReceived;

    public static void Init()
    {
        if (_initialized)
        {
            Log.Error("NotificationUtil is already initialized. Please make sure you are not calling this method twice.");
            return;
        }
        // Set before the push check, so a device without a push service also counts as initialized
        // and a second call is still refused.
        _initialized = true;
        var push = PlatformServices.Current.Push;
        if (push is null)
        {
            return;
        }
        _firstToken = new TaskCompletionSource<string>();
        // TrySetResult ignores later tokens: if A arrives and then B, the task keeps A and no
        // exception is thrown. The waiting code uses the task only as a signal and fetches the
        // token anew.
        push.TokenReceived += token => _firstToken.TrySetResult(token);
        push.MessageReceived += message => MessageReceived?.Invoke(message);
        // Switched on after both handlers are attached, so a token that arrives because of it
        // finds a listener.
        push.TokenRegistrationOnInitEnabled = true;
    }

    /// <summary>Fetches the token once the first one has arrived; runs <paramref name="onComplete"/> in every case.</summary>
    public static async void GetPushTokenAsync(Action? onComplete)
    {
        try
        {
            if (_firstToken is not null)
            {
                await _firstToken.Task;
            }
            // Without a push service this throws into the catch below, so the caller gets a
            // warning in the log and still its onComplete; LatestToken keeps its earlier value.
            var push = PlatformServices.Current.Push ?? throw new InvalidOperationException("No push service.");
            LatestToken = await push.GetTokenAsync();
            Log.Info("Push token received.");
        }
        catch (Exception exception)
        {
            Log.Warning("Push token could not be fetched: " + exception.Message);
        }
        finally
        {
            onComplete?.Invoke();
        }
    }

    internal static void ResetForTests()
    {
        _initialized = false;
        _firstToken = null;
        LatestToken = null;
        MessageReceived = null;
    }
}
