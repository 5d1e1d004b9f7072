/*
 * Runs the static RewardedAdManager against scripted video events and waits that the test releases
 * by hand, so no real time passes. The constructor resets the run, plugs in both fakes and
 * initialises the manager; a test then calls Show, raises service events or releases waits, and
 * reads the callbacks recorded in _outcomes.
 */
using Kestrune.PackageSaleWindow;

namespace Kestrune.Tests.Shop;

/// <summary>One outcome per rewarded video, on a hand-driven clock.</summary>
public sealed class RewardedAdManagerTests : IDisposable
{
    /// <summary>
    /// ManualWaits.Release matches lengths exactly, so this is built from the manager's own
    /// constant.
    /// </summary>
    private static readonly TimeSpan RewardWait = TimeSpan.FromSeconds(RewardedAdManager.RewardWaitSeconds);

    private readonly ScriptedVideoAds _ads = new();
    private readonly ManualWaits _clock = new();
    private readonly List<string> _outcomes = new();

    public RewardedAdManagerTests()
    {
        GameRun.Reset();
        RewardedAdManager.Service = () => _ads;
        RewardedAdManager.Wait = _clock.Wait;
        // Comes after the hooks, because initialising already asks the service for a video: Loads
        // is 1 from here on.
        RewardedAdManager.Initialize();
    }

    public void Dispose() => GameRun.Reset();

    /// <summary>
    /// The tag tells requests apart when a test makes several, as in "cancel1" and "cancel2".
    /// </summary>
    private void Show(string tag = "") => RewardedAdManager.ShowWhenReady("HOME_SALE_SPEEDUP", () => _outcomes.Add("success" + tag), () => _outcomes.Add("cancel" + tag));

    [Fact]
    public void InitialisingSubscribesOnceAndAsksForTheFirstVideo()
    {
        RewardedAdManager.Initialize();
        Assert.True(RewardedAdManager.IsInitialized);
        Assert.Equal(1, _ads.Loads);
    }

    // The service's events after a shown video, and the outcome heard before and after the 10 s wait ends.
    public static TheoryData<string, string[], string[], string[]> Sequences => new()
    {
        { "reward then close", ["rewarded", "closed"], ["success"], ["success"] },
        { "close, reward at 3 s", ["closed", "rewarded"], ["success"], ["success"] },
        { "close, reward after the wait", ["closed", "wait ends", "rewarded"], ["cancel"], ["cancel"] },
        { "close, no reward", ["closed"], [], ["cancel"] },
        { "show failed", ["show failed"], ["cancel"], ["cancel"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void EachShownVideoEndsInOneOutcome(string name, string[] events, string[] heard, string[] afterWait)
    {
        _ads.Available = true;
        Show();
        Assert.Equal(["HOME_SALE_SPEEDUP"], _ads.Shown);
        foreach (var e in events)
        {
            switch (e)
            {
                case "rewarded": _ads.Rewarded(); break;
                case "closed": _ads.Closed(); break;
                case "show failed": _ads.ShowFailed(); break;
                case "wait ends": _clock.Release(RewardWait); break;
            }
        }
        Assert.Equal(heard, _outcomes);

        // Whatever the row, the wait now ends and a late reward and close follow; none of them may
        // add a second outcome. Only "close, no reward" still gains its cancel here.
        _clock.Release(RewardWait);
        _ads.Rewarded();
        _ads.Closed();
        _clock.ReleaseAll();
        Assert.Equal(afterWait, _outcomes);
        Assert.False(RewardedAdManager.IsBusy, name);
    }

    [Fact]
    public void WithoutAVideoOneIsLoadedAndShownWhenReadyOrTheRequestIsCancelledWhenTheLoadFails()
    {
        Show("1");
        // One load from the constructor and one from this request, as no video was available.
        Assert.Equal(2, _ads.Loads);
        Assert.Empty(_ads.Shown);
        _ads.Ready();
        Assert.Single(_ads.Shown);
        _ads.Rewarded();
        _ads.Closed();

        // Showing the first video made the service unavailable again, so this request depends on a
        // new load, which fails.
        Show("2");
        _ads.LoadFailed();

        Assert.Equal(["success1", "cancel2"], _outcomes);
    }

    [Fact]
    public void AServiceThatNeverAnswersDoesNotStallTheRequest()
    {
        Show("load");
        _clock.Release(TimeSpan.FromSeconds(RewardedAdManager.LoadTimeoutSeconds));

        // A video is available this time, so the request gets past loading and hangs on the show,
        // which has its own timeout.
        _ads.Available = true;
        Show("show");
        _clock.Release(TimeSpan.FromSeconds(RewardedAdManager.ShowTimeoutSeconds));

        Assert.Equal(["cancelload", "cancelshow"], _outcomes);
    }

    [Fact]
    public void ANewRequestCancelsTheOneStillRunningAndNoServiceCancelsOnTheNextFrame()
    {
        Show("1");
        Show("2");
        Assert.Equal(["cancel1"], _outcomes);

        RewardedAdManager.Service = () => null;
        Show("3");
        Assert.Equal(["cancel1", "cancel2"], _outcomes);
        // Request 2 was cancelled as soon as 3 arrived, but 3 itself hears its cancel only once a
        // wait is released.
        _clock.ReleaseAll();
        Assert.Equal(["cancel1", "cancel2", "cancel3"], _outcomes);
    }
}
