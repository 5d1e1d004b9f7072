using Kestrune.Api;
using Kestrune.Platform;
using Kestrune.UserDatas;

namespace Kestrune.Login;

/// <summary>Push messages and the device's push token, which the login sends to the server. The token is a
/// credential of the device: it is never written to the log.</summary>
public static class RemoteNotificationService
{
    private static bool _isInitialized;
    private static TaskCompletionSource<bool>? _fetchApnsTokenTask;

    public static string? PushToken { get; private set; }

    /// <summary>The older name of <see cref="PushToken"/>.</summary>
    public static string? LatestToken => PushToken;

    public static event Action<PushMessage>? MessageReceived;

    public static void Init()
    {
        if (_isInitialized)
        {
            Log.Error("NotificationUtil is already initialized. Please make sure you are not calling this method twice.");
            return;
        }
        _isInitialized = true;
        var push = PlatformServices.Current.Push;
        if (push is null)
        {
            return;
        }
        push.TokenRegistrationOnInitEnabled = true;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnMessageReceived;
        _fetchApnsTokenTask = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private static void OnTokenReceived(string token)
    {
        PushToken = token;
        var waiter = _fetchApnsTokenTask;
        _fetchApnsTokenTask = null;
        waiter?.TrySetResult(true);
    }

    private static void OnMessageReceived(PushMessage message)
    {
        Log.Info("Received a new message from: " + message.Title);
        MessageReceived?.Invoke(message);
    }

    /// <summary>Fetches the token once the first one has arrived; runs <paramref name="onComplete"/> in every case.</summary>
    public static async void GetPushTokenAsync(Action? onComplete)
    {
        try
        {
            if (_fetchApnsTokenTask is { } waiter)
            {
                await waiter.Task;
            }
            var push = PlatformServices.Current.Push ?? throw new InvalidOperationException("No push service.");
            PushToken = await push.GetTokenAsync();
            Log.Info("Push token received.");
        }
        catch (Exception exception)
        {
            // The message of a failed fetch says nothing about the token itself.
            Log.Warning("Push token could not be fetched: " + exception.GetType().Name);
        }
        finally
        {
            onComplete?.Invoke();
        }
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        _isInitialized = false;
        _fetchApnsTokenTask = null;
        PushToken = null;
        MessageReceived = null;
    }
}
