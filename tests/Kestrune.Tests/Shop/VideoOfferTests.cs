using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Shop;

/// <summary>Watch-a-video offers end to end on the desktop video stand-in and its full-window form.</summary>
public sealed class VideoOfferTests : IDisposable
{
    private readonly LocalRewardedVideoAds _ads;
    private readonly GameHost _shell;
    private readonly List<string> _outcomes = new();
    /// <summary>
    /// Null until a failure dialog is asked for. The "fail" outcome comes from running Ok, not from
    /// the dialog's appearance.
    /// </summary>
    private (string Title, string Body, Action Ok)? _failDialog;

    private sealed class SellOut : DailyLimitedVideoAdProcessor
    {
        public override MovieRewardCategory VideoCategory => MovieRewardCategory.HomeSellOutInstantly;
        public override string PlacementName => "HOME_SALE_SPEEDUP";
    }

    /// <summary>
    /// Answers the offer dialog at once with a fixed choice and always claims a video, so a test
    /// reaches the confirm or decline step directly. Its category has no row in Limits.
    /// </summary>
    private sealed class Asking(bool accept) : VideoAdProcessor
    {
        public override MovieRewardCategory VideoCategory => MovieRewardCategory.MarketRestock;
        public override string PlacementName => "MARKET_REFILL";
        public override bool IsVideoAdAvailable() => true;
        public override void DisplayOfferDialog(Action onConfirm, Action onDecline) => (accept ? onConfirm : onDecline)();
    }

    public VideoOfferTests()
    {
        // Two seconds lie between the watch times used below: 3 s finishes the video, 0.5 s closes
        // it early.
        _ads = new LocalRewardedVideoAds(new FakeVideoPanel(), Wait, videoSeconds: 2);
        _shell = new GameHost(services: (p, _) => p.Services with { RewardedVideo = _ads });
        // Game code runs on the main-thread context, so what it awaits resumes in the frame loop.
        _shell.Host.Invoke(RewardedAdManager.Initialize);
        VideoAdProcessor.ShowFailDialog = (title, body, ok) => _failDialog = (title, body, ok);
        VideoAdProcessor.Limits = () => [new AdLimit { movie_reward_category_id = MovieRewardCategory.HomeSellOutInstantly, daily_limit = 3 }];
        VideoAdProcessor.Counts = () => [new MovieReward { movie_reward_category = MovieRewardCategory.HomeSellOutInstantly, count = 1 }];
        _shell.Host.Step(1f); // the first video loads
    }

    public void Dispose() => _shell.Dispose();

    private static Task Wait(TimeSpan span) => Kestrune.Engine.GameDelay.Seconds((float)span.TotalSeconds, realtime: true);

    private VideoAdProcessor Offer(VideoAdProcessor offer)
    {
        offer.OnConfirmWatchVideo = () => _outcomes.Add("confirmed");
        offer.OnVideoSuccess = () => _outcomes.Add("success");
        offer.OnVideoFailOrCanceled = () => _outcomes.Add("fail");
        return offer;
    }

    private void WatchAndClose(float watchSeconds)
    {
        _shell.Host.StepUntil(() => FakeVideoPanel.Current is not null, 120);
        _shell.Host.Step(watchSeconds);
        // The panel may have closed during the watch, in which case there is nothing to tap.
        if (FakeVideoPanel.Current is not null)
        {
            var close = FakeVideoPanel.Current.GetComponentsInChildren<KSButton>().Single(b => b.GameObject.Name == "Close");
            var p = close.RectTransform.WorldRect.Center;
            _shell.Host.Tap(p.X, p.Y);
        }
    }

    /// <summary>
    /// Columns: scenario, seconds watched, seconds stepped after closing, outcomes heard before the
    /// dialog's Ok, and whether the dialog appears. CloseThenReward12s, for example, is checked at
    /// 10.5 s, when the 10 s reward wait is over but the reward hasn't come, so it counts as a
    /// failure.
    /// </summary>
    public static TheoryData<VideoScenario, float, float, string[], bool> Scenarios => new()
    {
        { VideoScenario.RewardThenClose, 3f, 0.5f, ["confirmed", "success"], false },
        { VideoScenario.CloseThenReward3s, 3f, 3.5f, ["confirmed", "success"], false },
        { VideoScenario.CloseThenReward12s, 3f, 10.5f, ["confirmed"], true },
        { VideoScenario.NoReward, 3f, 10.5f, ["confirmed"], true },
        { VideoScenario.RewardThenClose, 0.5f, 10.5f, ["confirmed"], true }, // closed before the countdown ran out
        { VideoScenario.ShowFails, 0f, 0.5f, ["confirmed"], true },
        { VideoScenario.LoadFails, 0f, 1.5f, ["confirmed"], true },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public async Task EveryVideoEndsInSuccessOrTheFailureDialog(VideoScenario scenario, float watch, float after, string[] heard, bool failDialog)
    {
        _ads.Scenario = scenario;
        if (scenario == VideoScenario.LoadFails)
        {
            // A service with no video loaded, whose loads fail.
            var failing = new LocalRewardedVideoAds(new FakeVideoPanel(), Wait) { Scenario = VideoScenario.LoadFails };
            RewardedAdManager.Service = () => failing;
            _shell.Host.Invoke(RewardedAdManager.Initialize);
            _shell.Host.Step(1f);
        }
        var offer = Offer(new SellOut());
        // Daily limit 3 less 1 already used.
        Assert.Equal(2, offer.GetTriesLeftCount());

        await _shell.Host.Invoke(offer.TryDisplayVideoAdDialog);
        // A connection is held while the video is pending. The two failing scenarios may have
        // ended by now, so they are exempt.
        Assert.True(PersistentView.Instance.ActiveConnectionCount > 0 || scenario is VideoScenario.ShowFails or VideoScenario.LoadFails);
        if (scenario is not (VideoScenario.ShowFails or VideoScenario.LoadFails)) WatchAndClose(watch);
        _shell.Host.Step(after);

        Assert.True(heard.SequenceEqual(_outcomes), $"loads {_ads.LoadRequests} shown {string.Join(",", _ads.ShownPlacements)} avail {_ads.IsRewardedVideoAvailable()} busy {RewardedAdManager.IsBusy} conn {PersistentView.Instance.ActiveConnectionCount} out {string.Join(",", _outcomes)} log {string.Join(" | ", _shell.Lines(Kestrune.Engine.LogLevel.Error).Concat(_shell.Lines(Kestrune.Engine.LogLevel.Warning)))}");
        Assert.Equal(failDialog, _failDialog is not null);
        if (_failDialog is { } dialog) _shell.Host.Invoke(dialog.Ok);
        // Runs past any late event, such as the reward 12 s after closing, to show that it adds no
        // second outcome.
        _shell.Host.Step(15f);
        Assert.Equal(failDialog ? [.. heard, "fail"] : heard, _outcomes);
        Assert.Equal(0, PersistentView.Instance.ActiveConnectionCount);
        Assert.False(VideoAdClient.Instance.IsPlaying);
        Assert.Null(FakeVideoPanel.Current);
    }

    [Fact]
    public async Task OffersWithoutTriesOrDeclinedEndAtOnceWithoutADialog()
    {
        VideoAdProcessor.Counts = () => [new MovieReward { movie_reward_category = MovieRewardCategory.HomeSellOutInstantly, count = 7 }];
        var usedUp = Offer(new SellOut());
        // 7 used of 3 gives 0, not -4.
        Assert.Equal(0, usedUp.GetTriesLeftCount());
        await _shell.Host.Invoke(usedUp.TryDisplayVideoAdDialog);

        // Declining ends in the same callback as a failure, but raises no dialog.
        await _shell.Host.Invoke(Offer(new Asking(accept: false)).TryDisplayVideoAdDialog);

        Assert.Equal(0, Offer(new Asking(true)).GetTriesLeftCount()); // no limit row for its category
        // Null counts are read as nothing used, which leaves the full limit of 3.
        VideoAdProcessor.Counts = () => null;
        Assert.Equal(3, Offer(new SellOut()).GetTriesLeftCount());
        // One "fail" from each of the two offers displayed; asking for the tries left reports
        // nothing.
        Assert.Equal(["fail", "fail"], _outcomes);
        Assert.Null(_failDialog);
        Assert.Empty(_ads.ShownPlacements);
    }

    [Fact]
    public async Task ABrokenConfirmStepStillEndsTheOffer()
    {
        var offer = Offer(new Asking(accept: true));
        // Replaces the recording callback, so "confirmed" is never written and the exception
        // strikes in the middle of the offer.
        offer.OnConfirmWatchVideo = () => throw new InvalidOperationException("owner broke");

        await _shell.Host.Invoke(offer.TryDisplayVideoAdDialog);
        // The exception has led to the ordinary failure dialog; its Ok ends the offer, and no
        // connection may stay held.
        _failDialog!.Value.Ok();

        Assert.Equal(["fail"], _outcomes);
        Assert.Equal(0, PersistentView.Instance.ActiveConnectionCount);
    }
}
