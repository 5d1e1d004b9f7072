using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The footer banner's pager: one sale a page, turned forward every interval without notifying; a swipe (which
/// notifies) starts the interval again. At most one rotation turns pages: every start cancels the last. A start
/// without an interval takes the last one given, else the configured <c>banner_rotation_interval_msec</c> (never
/// a few milliseconds, which would slide and sound every frame), and pages turn only while the banner shows.
/// </summary>
public sealed class PackageSaleBannerPagingView : KestrunePagingView<PackageSaleBannerPagingViewItem>
{
    /// <summary>The interval when neither a given one nor the configuration has a positive value.</summary>
    public const int DefaultIntervalMsec = 5000;

    /// <summary>The shortest interval accepted: below it the slide (0.4 s) would never rest.</summary>
    public const int MinIntervalMsec = 1000;

    private IReadOnlyList<PackageSaleBanner>? _packageSaleOffers;
    private CancellationTokenSource? _bannerRotationCancellationSource;
    private int? _currentIntervalMsec;

    public Action<int>? OnClickOffer { get; set; }

    public IReadOnlyList<PackageSaleBanner>? Offers => _packageSaleOffers;

    public bool IsRotating => _bannerRotationCancellationSource is not null;

    public int? CurrentIntervalMsec => _currentIntervalMsec;

    /// <summary>Counts the timed turns (for tests and the frame counter).</summary>
    public int TimedTurns { get; private set; }

    public override int NumberOfItems => _packageSaleOffers?.Count ?? 0;

    public void SetData(IReadOnlyList<PackageSaleBanner> data)
    {
        _packageSaleOffers = data;
        Load(0, notify: true);
    }

    protected override void InitInner()
    {
        base.InitInner();
        OnPageChanged.Subscribe(GameObject, _ => RestartBannerRotation());
    }

    protected override void Populate(int index, PackageSaleBannerPagingViewItem entry)
    {
        if (_packageSaleOffers is not { } offers)
        {
            Log.Warning("PackageSaleOffers is null");
            return;
        }
        if (index >= offers.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "PackageSaleOffers.Count is {0} but index is {1}", offers.Count, index));
            return;
        }
        entry.OnClickOffer = OnClickOffer;
        entry.Init(offers[index]);
    }

    public void StartBannerRotation(int? intervalMsec = null)
    {
        if (intervalMsec is { } given) _currentIntervalMsec = given;
        var interval = Sanitise(intervalMsec ?? _currentIntervalMsec ?? ConfiguredIntervalMsec());
        _bannerRotationCancellationSource?.Cancel();
        var source = new CancellationTokenSource();
        _bannerRotationCancellationSource = source;
        RotateAsync(interval, source).LogExceptionsFromTaskAsync();
    }

    private async Task RotateAsync(int intervalMsec, CancellationTokenSource own)
    {
        while (true)
        {
            if (!await GameDelay.Seconds(intervalMsec / 1000f, own.Token, realtime: true).SuppressCancellation()) return;
            if (own.IsCancellationRequested) return;
            if (GameObject is null || !GameObject.ActiveInHierarchy)
            {
                // Hidden: this rotation ends; showing the banner again starts a new one.
                if (ReferenceEquals(_bannerRotationCancellationSource, own)) _bannerRotationCancellationSource = null;
                return;
            }
            TimedTurns++;
            LoadAdjacentPage(1, notify: false);
        }
    }

    public void StopBannerRotation()
    {
        _bannerRotationCancellationSource?.Cancel();
        _bannerRotationCancellationSource = null;
    }

    public void RestartBannerRotation()
    {
        if (_currentIntervalMsec is null)
        {
            Log.Warning("_currentIntervalMsec is null");
            return;
        }
        StopBannerRotation();
        StartBannerRotation();
    }

    public static int ConfiguredIntervalMsec() =>
        MasterData.Instance?.packageSaleConfigList.FirstOrDefault()?.banner_rotation_interval_msec ?? DefaultIntervalMsec;

    private static int Sanitise(int intervalMsec) => intervalMsec <= 0 ? DefaultIntervalMsec : Math.Max(MinIntervalMsec, intervalMsec);

    protected override void OnDestroy() => StopBannerRotation();
}
