using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The bridge to the ad service's rewarded videos. One request at a time; each ends in exactly one outcome,
/// success or cancellation. A video closed before its reward report waits up to
/// <see cref="RewardWaitSeconds"/> for it. The game adds its own limits where the service might never
/// answer: a load and a show that hear nothing end as cancelled after their time-outs, a request made while
/// another runs cancels the older one first, and a missing service cancels at once.
/// </summary>
public static class RewardedAdManager
{
    public const float RewardWaitSeconds = 10f;
    /// <summary>Longest wait for a requested video to load.</summary>
    public const float LoadTimeoutSeconds = 30f;
    /// <summary>Longest a shown video may run without the service reporting its end.</summary>
    public const float ShowTimeoutSeconds = 180f;

    private static bool s_showWhenAdLoadComplete;
    private static string? s_placementName;
    private static Action? s_onComplete;
    private static Action? s_onCanceled;
    private static bool s_wasRewarded;
    private static CancellationTokenSource? s_rewardTimeoutCancellation;
    private static CancellationTokenSource? s_watchdog;
    private static IRewardedVideoAds? s_subscribed;
    // Counts ended requests, so that a wait of an ended one does nothing.
    private static int s_request;

    /// <summary>The ad service; the platform's by default.</summary>
    public static Func<IRewardedVideoAds?> Service { get; set; } = () => PlatformServices.Current.RewardedVideo;

    /// <summary>Waits on the main thread (real time, so a paused game does not stop it).</summary>
    public static Func<float, CancellationToken, Task> Wait { get; set; } = (seconds, token) => GameDelay.Seconds(seconds, token, realtime: true);

    public static bool IsInitialized { get; private set; }

    /// <summary>Whether a request waits for its outcome.</summary>
    public static bool IsBusy => s_onComplete is not null || s_onCanceled is not null;

    /// <summary>Subscribes to the service's events (once per service) and asks for the first video.</summary>
    public static void Initialize()
    {
        IsInitialized = true;
        var service = Service();
        if (service is null || ReferenceEquals(service, s_subscribed)) return;
        Unsubscribe();
        service.AdReady += OnAdReady;
        service.AdLoadFailed += OnAdLoadFailed;
        service.AdShowFailed += OnAdShowFailed;
        service.AdRewarded += OnAdRewarded;
        service.AdClosed += OnAdClosed;
        s_subscribed = service;
        Load();
    }

    public static void Load()
    {
        try
        {
            Service()?.LoadRewardedVideo();
        }
        catch (Exception e)
        {
            Log.Error("Rewarded video load failed to start: " + e.Message);
            OnAdLoadFailed(new AdError(-1, e.Message));
        }
    }

    /// <summary>Shows a video for the placement now, or as soon as one has loaded.</summary>
    public static void ShowWhenReady(string placementName, Action? onComplete, Action? onCanceled)
    {
        if (IsBusy && (s_onComplete != onComplete || s_onCanceled != onCanceled))
        {
            Log.Warning("A rewarded video was requested while another ran; the earlier one is cancelled.");
            CancelReward();
        }
        s_showWhenAdLoadComplete = false;
        s_placementName = placementName;
        s_onComplete = onComplete;
        s_onCanceled = onCanceled;
        var service = Service();
        if (service is null)
        {
            Log.Warning("No ad service: the rewarded video is cancelled.");
            CancelLater();
            return;
        }
        try
        {
            if (service.IsRewardedVideoAvailable())
            {
                StartWatchdog(ShowTimeoutSeconds, "show");
                service.ShowRewardedVideo(placementName);
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error("Rewarded video show failed: " + e.Message);
            CancelReward();
            return;
        }
        s_showWhenAdLoadComplete = true;
        StartWatchdog(LoadTimeoutSeconds, "load");
        Load();
    }

    public static void OnAdReady(AdInfo adInfo)
    {
        if (s_showWhenAdLoadComplete && s_placementName is { } placement) ShowWhenReady(placement, s_onComplete, s_onCanceled);
    }

    public static void OnAdLoadFailed(AdError error)
    {
        Log.Info($"Rewarded video did not load: {error.Code} {error.Description}");
        // A failed load that nothing waits for (the next video asked for ahead) only resets.
        if (!s_showWhenAdLoadComplete && IsShowing) return;
        CancelReward();
    }

    public static void OnAdShowFailed(AdError error, AdInfo adInfo)
    {
        Log.Info($"Rewarded video did not show: {error.Code} {error.Description}");
        CancelReward();
    }

    public static void OnAdRewarded(AdPlacement placement, AdInfo adInfo)
    {
        s_wasRewarded = true;
        s_rewardTimeoutCancellation?.Cancel();
        s_rewardTimeoutCancellation = null;
    }

    public static void OnAdClosed(AdInfo adInfo)
    {
        StopWatchdog();
        if (s_wasRewarded)
        {
            RewardPlayer();
            return;
        }
        WaitForRewardAsync().LogExceptionsFromTaskAsync();
    }

    private static bool IsShowing => IsBusy && !s_showWhenAdLoadComplete;

    private static async Task WaitForRewardAsync()
    {
        var source = new CancellationTokenSource();
        s_rewardTimeoutCancellation = source;
        var request = s_request;
        await Wait(RewardWaitSeconds, source.Token).SuppressCancellation();
        if (request != s_request) return; // that request has already ended
        if (s_wasRewarded) RewardPlayer();
        else CancelReward();
    }

    private static void StartWatchdog(float seconds, string what)
    {
        StopWatchdog();
        var source = new CancellationTokenSource();
        s_watchdog = source;
        WatchAsync(seconds, what, source).LogExceptionsFromTaskAsync();
    }

    private static async Task WatchAsync(float seconds, string what, CancellationTokenSource source)
    {
        if (!await Wait(seconds, source.Token).SuppressCancellation() || !ReferenceEquals(s_watchdog, source) || !IsBusy) return;
        Log.Warning($"The ad service did not answer the rewarded video {what} within {seconds} s; it is cancelled.");
        CancelReward();
    }

    private static void StopWatchdog()
    {
        s_watchdog?.Cancel();
        s_watchdog = null;
    }

    private static void CancelLater() => CancelLaterAsync().LogExceptionsFromTaskAsync();

    private static async Task CancelLaterAsync()
    {
        var onCanceled = s_onCanceled;
        ResetValues();
        // The caller hears the outcome after its call returned, as it would from a service.
        await Wait(0f, CancellationToken.None);
        onCanceled?.Invoke();
    }

    private static void RewardPlayer()
    {
        var callback = s_onComplete;
        ResetValues();
        callback?.Invoke();
    }

    private static void CancelReward()
    {
        var callback = s_onCanceled;
        ResetValues();
        callback?.Invoke();
    }

    private static void ResetValues()
    {
        s_request++;
        StopWatchdog();
        s_showWhenAdLoadComplete = false;
        s_rewardTimeoutCancellation?.Cancel();
        s_rewardTimeoutCancellation = null;
        s_placementName = null;
        s_onComplete = null;
        s_onCanceled = null;
        s_wasRewarded = false;
    }

    private static void Unsubscribe()
    {
        if (s_subscribed is not { } service) return;
        service.AdReady -= OnAdReady;
        service.AdLoadFailed -= OnAdLoadFailed;
        service.AdShowFailed -= OnAdShowFailed;
        service.AdRewarded -= OnAdRewarded;
        service.AdClosed -= OnAdClosed;
        s_subscribed = null;
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        ResetValues();
        Unsubscribe();
        IsInitialized = false;
        Service = () => PlatformServices.Current.RewardedVideo;
        Wait = (seconds, token) => GameDelay.Seconds(seconds, token, realtime: true);
    }
}
