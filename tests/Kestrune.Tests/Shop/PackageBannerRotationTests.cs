/*
 * Plays the footer's package banner in a hosted game and checks when its pages turn by themselves
 * and when its offers load. Each test changes the banner through OnMain, moves the game's clock
 * forward with Step, then reads the pager's TimedTurns, CurrentPage or IsRotating. The rotation
 * tests first call ShowThreeBanners, which puts known offers on the pager; the loading test goes
 * through Show, Hide and RefreshBanners instead and compares the load tasks. Master data is a
 * static shared with other code, so it is set before each test and cleared after it.
 */
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;
using SkiaSharp;

namespace Kestrune.Tests.Shop;

/// <summary>The footer banner's timer: one rotation at a time, a swipe restarts the interval, and a start without
/// an interval takes the configured one, never a few milliseconds; a hidden banner does not turn.</summary>
public sealed class PackageBannerRotationTests : IDisposable
{
    private readonly GameHost _game = new();

    public PackageBannerRotationTests() =>
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "masterdata.json"))));

    public void Dispose()
    {
        MasterData.Instance = null;
        _game.Dispose();
    }

    /// <summary>Runs game code on the engine's main thread, as the game does.</summary>
    private void OnMain(Action action)
    {
        // Post only queues the action; the single frame stepped after it runs the queue, so its
        // effects can be asserted once this returns.
        MainThread.Post(action);
        _game.Host.StepFrames(1);
    }

    private static int Interval => PackageSaleBannerPagingView.ConfiguredIntervalMsec();

    private static PackageSaleBannerView Banner => PersistentView.Instance.Footer!.PackageSaleBanner!;

    private PackageSaleBannerPagingView ShowThreeBanners()
    {
        var pager = Banner.PagingView!;
        using var bitmap = new SKBitmap(72, 18);
        bitmap.Erase(SKColors.Teal);
        var image = SKImage.FromBitmap(bitmap);
        OnMain(() =>
        {
            // The footer and the banner object are made active before the pages are filled, since
            // a hidden banner does not turn.
            PersistentView.Instance.ShowFooter(true);
            Banner.BannerObject!.SetActive(true);
            pager.SetData([.. Enumerable.Range(1, 3).Select(i => new PackageSaleBanner(i, image))]);
        });
        return pager;
    }

    [Fact]
    public void AStartWithoutAnyIntervalGivenTurnsAtTheConfiguredPaceNotEveryFewMilliseconds()
    {
        var pager = ShowThreeBanners();
        OnMain(() => pager.StartBannerRotation());
        // One second passes without a turn, then a whole interval brings exactly one; this holds
        // while the configured interval is longer than a second.
        _game.Host.Step(1f);
        Assert.Equal(0, pager.TimedTurns);
        _game.Host.Step(Interval / 1000f);
        Assert.Equal(1, pager.TimedTurns);
        Assert.Equal(1, pager.CurrentPage);
    }

    [Fact]
    public void ATurnShowsTheNextBannersEachWithTheSpriteItHadBefore()
    {
        var pager = ShowThreeBanners();
        Dictionary<int, Sprite> Shown(PagingView<PackageSaleBannerPagingViewItem>.Page? page) =>
            page!.Transform.GameObject.GetComponentsInChildren<PackageSaleBannerPagingViewItem>()
                .ToDictionary(item => item.OfferId, item => item.Image!.Sprite!);
        // ToDictionary throws on a repeated key, so this also proves that no offer appears on two
        // of the three pages.
        var before = new[] { pager.LeftPage, pager.CenterPage, pager.RightPage }.SelectMany(Shown).ToDictionary();
        Assert.Equal([1, 2, 3], before.Keys.Order());

        OnMain(() => pager.StartBannerRotation());
        _game.Host.Step(Interval / 1000f + 0.5f);

        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal([2], Shown(pager.CenterPage).Keys);
        foreach (var page in new[] { pager.LeftPage, pager.CenterPage, pager.RightPage })
        {
            // Same compares references: a new sprite made from the same picture would fail here.
            foreach (var (offer, sprite) in Shown(page))
                Assert.Same(before[offer], sprite);
        }
    }

    [Fact]
    public void ASwipeStartsTheIntervalAgainAndAStartReplacesTheRunningRotation()
    {
        var pager = ShowThreeBanners();
        OnMain(() =>
        {
            pager.StartBannerRotation(5000);
            pager.StartBannerRotation(5000); // a second start does not add a second timer
        });
        // The swipe comes at about 4 s, so the turn due at 5 s moves to 9 s: none by 8 s, one by
        // 9.5 s, and the next, due at 14 s, by 14.7 s. A leftover timer would raise these counts.
        _game.Host.Step(4f);
        OnMain(() => pager.LoadAdjacentPage(1, notify: true)); // the player's swipe
        _game.Host.Step(4f);
        Assert.Equal(0, pager.TimedTurns);
        _game.Host.Step(1.5f);
        Assert.Equal(1, pager.TimedTurns);
        _game.Host.Step(5.2f);
        Assert.Equal(2, pager.TimedTurns);
    }

    [Fact]
    public void AHiddenBannerDoesNotTurnAndAClosedWindowDoesNotStartItWhileHidden()
    {
        var pager = ShowThreeBanners();
        OnMain(() =>
        {
            pager.StartBannerRotation(2000);
            Banner.BannerObject!.SetActive(false);
        });
        // Five seconds would hold two turns of 2000 ms if the banner were visible.
        _game.Host.Step(5f);
        Assert.Equal(0, pager.TimedTurns);
        Assert.False(pager.IsRotating);

        // The window's close asks for turning; the hidden banner waits until it shows again.
        OnMain(() =>
        {
            Banner.Hide();
            Banner.ViewModel!.OnChangeRotation!(true);
        });
        Assert.False(pager.IsRotating);
    }

    [Fact]
    public void ShowingTwiceLoadsOnceAndARefreshAlwaysLoadsAgain()
    {
        var model = Banner.ViewModel!;
        Task? first = null, second = null, third = null;
        OnMain(() =>
        {
            // Hiding first makes the next Show start from a hidden banner. All calls share one
            // action, so no frame passes between them, and an unchanged LastLoad task means no new
            // load began.
            Banner.Hide();
            Banner.Show();
            first = model.LastLoad;
            Banner.Show();
            second = model.LastLoad;
            Banner.RefreshBanners();
            third = model.LastLoad;
        });
        Assert.Same(first, second);
        Assert.NotSame(first, third);
    }
}
