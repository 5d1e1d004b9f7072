using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;

namespace Kestrune.Common.Header;

/// <summary>
/// The header's updates, played strictly one at a time in the order they were asked for: currencies, the shop
/// track, the alchemy track (each with its popup and story), the answer's unlock dialogs, the decoration and shelf
/// unlocks of a shop level-up, then the decoration-shop tour. Experience is never drawn lower than before. Every
/// update ends, records its values, frees the queue, calls back and releases a waiting tutorial on every path,
/// also when it fails or a popup goes away unclosed, so nothing that awaits the header can hang.
/// </summary>
public sealed class HeaderUpdateSequence
{
    private readonly IHeaderDrawing _drawing;
    private readonly SemaphoreSlim _headerSemaphore = new(1, 1);
    private HeaderData? _previousData;
    private IExpProvider? _shopExpProvider;
    private IExpProvider? _alchemyExpProvider;
    private TaskCompletionSource? _tutorialHeaderAwaiter;

    public HeaderUpdateSequence(IHeaderDrawing drawing) => _drawing = drawing ?? throw new ArgumentNullException(nameof(drawing));

    /// <summary>The values drawn by the last update; none after start-up and after <see cref="ResetData"/>.</summary>
    public HeaderData? PreviousData => _previousData;

    /// <summary>Builds the level tables; when none are given, from the current master data.</summary>
    public Func<(IExpProvider Shop, IExpProvider Alchemy)> ProviderFactory { get; set; } = () =>
        (new ShopExpProvider(), new AlchemyExpProvider());

    /// <summary>Forgets what is drawn and takes new level tables: the next update draws without animation.</summary>
    public void ResetData()
    {
        _previousData = null;
        _shopExpProvider = null;
        _alchemyExpProvider = null;
    }

    /// <summary>Completes at the end of the next update.</summary>
    public Task WaitForLevelUp_Tutorial()
    {
        _tutorialHeaderAwaiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _tutorialHeaderAwaiter.Task;
    }

    public async Task UpdateHeaderAsync(HeaderUpdateEvent e)
    {
        if (e is null)
        {
            Log.Error("A header update without an event was ignored.");
            return;
        }
        await _headerSemaphore.WaitAsync();
        var data = _previousData;
        IDisposable? isolation = null;
        try
        {
            data = _previousData is null
                ? e.HeaderData
                : e.HeaderData with
                {
                    ShopExp = Math.Max(e.HeaderData.ShopExp, _previousData.ShopExp),
                    AlchemyExp = Math.Max(e.HeaderData.AlchemyExp, _previousData.AlchemyExp),
                };
            // The level tables come from the master data current at the first update after a reset.
            if (_shopExpProvider is null || _alchemyExpProvider is null)
            {
                try
                {
                    (_shopExpProvider, _alchemyExpProvider) = ProviderFactory();
                }
                catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or KeyNotFoundException)
                {
                    // No usable level tables yet: the currencies and the rating still show.
                    Log.Warning("The header shows no levels: " + ex.Message);
                    _shopExpProvider = _alchemyExpProvider = null;
                    _drawing.AnimateCurrencies(null, data);
                    _drawing.DisplayRating(data.DisplayItemRating);
                    return;
                }
            }
            isolation = HeaderNeighbours.CreateIsolationScope();
            data = await PlayAsync(e, data);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            _previousData = data;
            _headerSemaphore.Release();
            try
            {
                e.OnComplete?.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
            var waiter = _tutorialHeaderAwaiter;
            _tutorialHeaderAwaiter = null;
            waiter?.TrySetResult();
            isolation?.Dispose();
        }
    }

    /// <summary>Plays the update; answers the values now drawn. A track skipped by an early stop keeps its old
    /// experience, so the next update still plays it.</summary>
    private async Task<HeaderData> PlayAsync(HeaderUpdateEvent e, HeaderData data)
    {
        var shop = _shopExpProvider!;
        var previous = _previousData;
        var shopLevel = shop.GetLevel(data.ShopExp);
        int? previousShopLevel = previous is null ? null : shop.GetLevel(previous.ShopExp);
        if (previous is null || previousShopLevel is null)
        {
            InitializeHeader(data);
            await ShowUnlockedContentAsync(e);
            return data;
        }
        _drawing.DisplayRating(data.DisplayItemRating);
        _drawing.AnimateCurrencies(previous, data);
        if (data.ShopExp != previous.ShopExp)
        {
            var showEvent = shopLevel > previousShopLevel.Value
                            && !HeaderNeighbours.ShouldStartDecorationShopTutorial(previousShopLevel.Value, shopLevel);
            Log.Debug($"Starting shop sequence, now: {data.ShopExp}, before: {previous.ShopExp}");
            if (!await PlayTrackAsync(LevelTrack.Shop, previous.ShopExp, data.ShopExp, showEvent))
            {
                return data with { AlchemyExp = previous.AlchemyExp };
            }
        }
        if (data.AlchemyExp != previous.AlchemyExp && !await PlayTrackAsync(LevelTrack.Alchemy, previous.AlchemyExp, data.AlchemyExp, true))
        {
            return data;
        }
        await ShowUnlockedContentAsync(e);
        if (previousShopLevel.Value < shopLevel)
        {
            await Step(done => HeaderNeighbours.HandleUnlockDecoShopContent(previousShopLevel.Value, shopLevel, done));
            HeaderNeighbours.StartDecorationShopTutorialIfPossible(previousShopLevel.Value, shopLevel);
        }
        return data;
    }

    private Task ShowUnlockedContentAsync(HeaderUpdateEvent e) =>
        e.UnlockedContent is IUnlockedContentContainer container
            ? Step(done => HeaderNeighbours.HandleUnlockedContent(container, done))
            : Task.CompletedTask;

    private void InitializeHeader(HeaderData data)
    {
        DrawTrack(LevelTrack.Shop, _shopExpProvider!, data.ShopExp);
        DrawTrack(LevelTrack.Alchemy, _alchemyExpProvider!, data.AlchemyExp);
        _drawing.AnimateCurrencies(null, data);
        _drawing.DisplayRating(data.DisplayItemRating);
    }

    private void DrawTrack(LevelTrack track, IExpProvider provider, int exp)
    {
        var level = provider.GetLevel(exp);
        _drawing.SetLevelText(track, level);
        if (provider.IsMaxLevel(level))
        {
            _drawing.SetMaximum(track);
        }
        else
        {
            _drawing.SetGauges(track, provider.CalculatePercentage(exp));
        }
    }

    private Task<bool> PlayTrackAsync(LevelTrack track, int previousExp, int exp, bool showEvent)
    {
        var provider = track == LevelTrack.Shop ? _shopExpProvider! : _alchemyExpProvider!;
        var place = track == LevelTrack.Shop ? EventPlace.HomeLevelUp : EventPlace.AlchemyLevelUp;
        var animation = new HeaderGaugeAnimation(provider,
            (fill, done) => _drawing.MoveGauge(track, fill, done),
            (before, after, closed) =>
            {
                _drawing.SetLevelText(track, after);
                _drawing.SetGauges(track, 0f);
                _drawing.OpenLevelUpPopup(track, before, after, closed);
            },
            (level, done) =>
            {
                if (showEvent)
                {
                    HeaderNeighbours.TryStartEvent(place, level, done);
                }
                else
                {
                    done();
                }
            },
            () => _drawing.SetMaximum(track));
        return animation.ProcessAsync(place, previousExp, exp);
    }

    private static Task Step(Action<Action> start)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        start(() => done.TrySetResult());
        return done.Task;
    }
}
