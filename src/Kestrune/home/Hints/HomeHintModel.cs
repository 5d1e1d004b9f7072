using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Home;

/// <summary>
/// When the home may show its one hint: not while the opening runs, nor while the gacha, event or delivery
/// character is still on its way in, nor during the first-run tutorial. The first attempt that finds nothing
/// holding it back and a hint that fits hands it to the view; later attempts of the same visit show nothing.
/// The market's stock is asked once per visit; a failed answer counts as an empty market.
/// </summary>
public sealed class HomeHintModel(Action<HintService.Hint> onDisplayHint, Func<bool> isSaleInRegister)
{
    public const string MarketStockErrorMessage = "市場の在庫確認の際にエラーが発生しました\n{0}";
    public const float MarketStockDelaySecs = 0.1f;

    private readonly HashSet<HomeInterruptType> _interruptions = [];
    private readonly SemaphoreSlim _semaphore = new(1, 1);
    private bool _isDisplayingHint;
    private bool? _hasItemsInMarket;

    /// <summary>The market's stock question (the server's "market/check_stock" unless a test answers).</summary>
    public static Func<Task<bool>> AskMarketStock { get; set; } = AskServerAsync;

    [ResetOnRun]
    private static void ResetRunState() => AskMarketStock = AskServerAsync;

    public bool IsDisplayingHint => _isDisplayingHint;

    /// <summary>The hint this visit showed, if any.</summary>
    public HintService.Hint? DisplayedHint { get; private set; }
    public IReadOnlyCollection<HomeInterruptType> Interruptions => _interruptions;

    public void AddInterruption(HomeInterruptType type)
    {
        if (!_interruptions.Add(type))
        {
            Log.Warning($"[HomeHintModel] Already waiting for: {type}");
        }
    }

    public async Task ReleaseInterruptionAndAttemptStartAsync(HomeInterruptType type)
    {
        if (_interruptions.Remove(type) && _interruptions.Count > 0)
        {
            return;
        }
        await Start();
    }

    public async Task Start()
    {
        // Without the hints' settings (a shell opened without its tables) there is nothing to offer.
        if (HomeNeighbours.IsTutorialRunning() || MasterData.Instance?.hintSettingsList is not { Count: > 0 })
        {
            return;
        }
        _hasItemsInMarket ??= await HasItemsInMarketAsync();
        if (_interruptions.Count > 0)
        {
            Log.Info("[HomeHintModel] Interruptions exist, aborting.");
            return;
        }
        await _semaphore.WaitAsync();
        try
        {
            if (!_isDisplayingHint && HintService.GetHint(isSaleInRegister(), _hasItemsInMarket.Value) is { } hint)
            {
                _isDisplayingHint = true;
                DisplayedHint = hint;
                onDisplayHint(hint);
            }
        }
        finally
        {
            _semaphore.Release();
        }
    }

    public static void DidDisplayHintComplete(HintService.Hint hint) => HintService.DidHintDisplay(hint);

    public static async Task<bool> HasItemsInMarketAsync()
    {
        try
        {
            await GameDelay.Seconds(MarketStockDelaySecs);
            if (HomeNeighbours.IsTutorialRunning())
            {
                return false;
            }
            return await AskMarketStock();
        }
        catch (Exception exception)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, MarketStockErrorMessage, exception));
            return false;
        }
    }

    private static async Task<bool> AskServerAsync()
    {
        // Nobody asked for it: it must not hold the player's taps or raise the retry dialog.
        HttpApiClient.IsBackgroundRequest = true;
        var response = await ApiCallWrapper.Transport.SendAsync<MarketCheckStockResponse>(new MarketCheckStockRequest { session_id = GameSetting.SessionId })
                       ?? throw new InvalidOperationException("no answer to market/check_stock");
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            throw new InvalidOperationException("market/check_stock answered " + response.ResponseState);
        }
        return response.is_in_stock;
    }
}
