/*
 * Plays a fake rewarded video as a small state machine over _loading, _loaded and _showing.
 * LoadRewardedVideo leads to AdReady or AdLoadFailed; ShowRewardedVideo spends the loaded video,
 * plays it in the view and ends in AdShowFailed or in AdClosed, with AdRewarded before it, after
 * it or absent, depending on the scenario. A caller loads, waits for AdReady, shows, and loads
 * again for the next show.
 */
namespace Kestrune.Platform;

/// <summary>
/// The desktop stand-in of the ad service's rewarded videos, in manual-load mode: a video loads only when
/// asked, shows full-window, and is gone after a show. The scenario decides what the service reports.
/// Events come on the main thread, on a later frame.
/// </summary>
public sealed class LocalRewardedVideoAds : IRewardedVideoAds
{
    public const string Network = "DesktopVideo";
    public static readonly TimeSpan LoadTime = TimeSpan.FromSeconds(0.5);

    private readonly IFakeVideoView _view;
    private readonly Func<TimeSpan, Task> _wait;
    private bool _loading;
    private bool _loaded;
    private bool _showing;

    public LocalRewardedVideoAds(IFakeVideoView view, Func<TimeSpan, Task> wait, VideoScenario scenario = VideoScenario.RewardThenClose, int videoSeconds = 5)
    {
        _view = view;
        _wait = wait;
        Scenario = scenario;
        VideoSeconds = videoSeconds;
    }

    public VideoScenario Scenario { get; set; }
    public int VideoSeconds { get; set; }
    public int LoadRequests { get; private set; }
    public List<string> ShownPlacements { get; } = new();

    public event Action<AdInfo>? AdReady;
    public event Action<AdError>? AdLoadFailed;
    public event Action<AdError, AdInfo>? AdShowFailed;
    public event Action<AdPlacement, AdInfo>? AdRewarded;
    public event Action<AdInfo>? AdClosed;

    public bool IsRewardedVideoAvailable() => _loaded && !_showing;

    public void LoadRewardedVideo()
    {
        // Counted before the guard, so calls ignored because a video is loading or loaded are
        // included.
        LoadRequests++;
        if (_loading || _loaded) return;
        LoadAsync().LogExceptionsFromTaskAsync();
    }

    private async Task LoadAsync()
    {
        _loading = true;
        await _wait(LoadTime);
        _loading = false;
        // Scenario is read after the wait, so a change made during the 0.5 s counts. A failure
        // leaves _loading and _loaded false, and the next call tries again.
        if (Scenario == VideoScenario.LoadFails)
        {
            AdLoadFailed?.Invoke(new AdError(509, "No video to show (desktop stand-in)."));
            return;
        }
        _loaded = true;
        AdReady?.Invoke(new AdInfo(Network));
    }

    public void ShowRewardedVideo(string placementName) => ShowAsync(placementName).LogExceptionsFromTaskAsync();

    private async Task ShowAsync(string placementName)
    {
        var info = new AdInfo(Network, placementName);
        // Remembered before _loaded is cleared, because the failure text below depends on it. The
        // video is spent even when ShowFails keeps it from playing.
        var loaded = _loaded && !_showing;
        _loaded = false;
        if (!loaded || Scenario == VideoScenario.ShowFails)
        {
            await _wait(TimeSpan.Zero);
            AdShowFailed?.Invoke(new AdError(510, loaded ? "The video failed to show (desktop stand-in)." : "No video is loaded."), info);
            return;
        }
        _showing = true;
        ShownPlacements.Add(placementName);
        bool watched;
        try
        {
            watched = await _view.PlayAsync(placementName, VideoSeconds);
        }
        catch (Exception e)
        {
            Log.Error("The fake video failed: " + e.Message);
            watched = false;
        }
        finally
        {
            // Reset before the closing events, so an AdClosed handler that checks availability no
            // longer meets _showing as true.
            _showing = false;
        }
        var placement = new AdPlacement(placementName, "reward", 1);
        // Leaving early, or a view that threw, closes without a reward whatever the scenario.
        if (!watched)
        {
            AdClosed?.Invoke(info);
            return;
        }
        switch (Scenario)
        {
            case VideoScenario.RewardThenClose:
                AdRewarded?.Invoke(placement, info);
                AdClosed?.Invoke(info);
                break;
            case VideoScenario.CloseThenReward3s:
            case VideoScenario.CloseThenReward12s:
                AdClosed?.Invoke(info);
                await _wait(TimeSpan.FromSeconds(Scenario == VideoScenario.CloseThenReward3s ? 3 : 12));
                AdRewarded?.Invoke(placement, info);
                break;
            // Scenarios without a case of their own close without a reward even though the video
            // was watched.
            default:
                AdClosed?.Invoke(info);
                break;
        }
    }
}


