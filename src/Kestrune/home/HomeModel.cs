using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Home;

/// <summary>
/// The model of the home shop scene "Home". It keeps one snapshot per shelf, recounts the stock from the server
/// clock every frame once the shop is live, reports every shelf whose count changed as a sale and whether sales wait
/// in the register, collects them with "shop/sale", and runs the opening queue of each visit (the day's report,
/// sales levels, refill, level-ups, story) before the shop goes live. It never touches a widget: everything goes out
/// through the callbacks the presenter binds, and comes back through the operations below.
/// </summary>
public sealed class HomeModel : MainSceneModel, IHomeModel, IHomeModelStateHandle, IHomeTutorial
{
    public const string ImpossibleOpenEditorKey = "home_impossible_open_editor";
    public const string RegisterReceiveErrorHeaderKey = "register_receive_error_header";
    public const string RegisterReceiveErrorBodyKey = "register_receive_error_body";
    public const string SetStateLogPrefix = "HomeModel Set State: ";

    /// <summary>Where the register's coins start their flight, in the booth's units, and how long they hold there.</summary>
    public static readonly Vector2 RegisterFlightStart = new(253, 420);
    public const float RegisterFlightHoldSecs = 1.0f;

    /// <summary>The character of the tutorial's event customer.</summary>
    public const int OrwennaCharacterId = 8;

    private bool _isCountActive;
    private bool _isSalesInRegister;
    private HomeModelBaseState? _sceneOpenState;
    private HomeShelfInfo[]? _homeShelfInfos;
    private TaskCompletionSource? _tutorialRetrieveAwaiter;
    private TaskCompletionSource? _tutorialRetrieveAnimationAwaiter;
    private bool _isShelfEditorAvailable;
    private bool _destroyed;
    private bool _openingComplete;

    public Queue<HomeModelBaseState> StateQueue { get; } = new();

    /// <summary>Ends with the scene; the customer routine stops with it.</summary>
    public CancellationTokenSource HomeModelCancellation { get; } = new();

    public UserLoginResponse? UserLoginResponse { get; set; }
    public PostLoginResponse? PostLoginResponse { get; set; }
    public bool IsMerevinBehindCounter { get; set; } = true;

    /// <summary>Whether the per-frame stock recount runs: off until the opening queue has completed.</summary>
    public bool IsShelfItemCalculationEnabled { get; set; }

    /// <summary>The register's sale call; the tutorials put offline substitutes here.</summary>
    public Func<IShopSaleApi> ShopSaleApiFactory { get; set; } = () => new ShopSaleApi();

    /// <summary>Whether the opening queue has run empty and the shop is live.</summary>
    public bool IsOpeningComplete => _openingComplete;

    public IReadOnlyList<HomeShelfInfo> ShelfInfos => _homeShelfInfos ?? [];

    public bool IsSalesInRegister => _isSalesInRegister;

    // ---- Events (every one may be unset) ----

    public Action<IUnlockedContentContainer?, Action?>? OnRequestUpdateHeader { get; private set; }
    public Action<UserLoginResponse.LoginBonusData>? OnDisplayLoginBonusDialog { get; set; }
    public Action<SaleInfo>? OnUpdateSalesReport { get; set; }
    public Action<bool>? OnSetIsBlurCanvasActive { get; set; }
    public Action<bool>? OnUpdateIsMerevinBehindCounter { get; set; }
    public Action<int>? OnShelfCountUpdated { get; set; }
    public Action<HomeShelfInfo>? OnUpdateItemsOnShelf { get; set; }
    public Action<(int ShelfIndex, int ItemPrice)>? OnItemSold { get; set; }
    public Action<bool>? OnIsSaleInRegister { get; set; }
    public Action<ReceiveRegisterArgs>? OnReceiveRegister { get; set; }
    public Action<IEnumerable<DecorationData>>? OnDisplayDecoItems { get; set; }
    public Action<bool>? OnSetHomeDecorationsVisible { get; set; }
    public Action? OnMoveOutFromHomeScene { get; set; }
    public Action? OnSetShelfEditorNotAvailable { get; set; }
    public Action<bool>? OnIsAnyShelfOccupied { get; set; }
    public Action? OnCharacterEventCompleted { get; set; }
    public Action? OnSendItemRequestCharacterHomeOnExpired { get; set; }
    public Action<bool>? OnUpdateAnyDeliveryQuestCanBeCompleted { get; set; }
    public Action? OnDeliveryQuestAllItemsDeliveredUpdateCustomer { get; set; }
    public Action<AddCustomerArgs>? OnAddEventCustomer { get; set; }
    public Action? ResetHomeInstantSellViewAnimationAfterReturnFromSubScene { get; set; }
    public Action<Action>? OnEnterMerevin { get; set; }
    public Action<Action>? OnEnterQuenna { get; set; }
    public Action<Action>? OnEnterMerevinAndQuenna { get; set; }
    public Action<Action>? OnEnterDaskel { get; set; }
    public Action<Action>? OnReturnCharactersFromAlchemy { get; set; }
    public Func<IButtonDescription>? OnRequestLeftMostShelf { get; set; }
    public Action<Action>? OnGoodByeQuenna { get; set; }
    public Func<IButtonDescription>? OnRequestRegisterRetrieveButton { get; set; }
    public Action<AddCustomerArgs, Action>? OnEnterOrwenna { get; set; }
    public Func<IButtonDescription>? OnRequestOrwennaAsButton { get; set; }
    public Action? OnRequestShowMerevinIfNecessary { get; set; }
    public Action? OnDisplayShelfAutoRefillNotification { get; set; }

    /// <summary>A sale amount made by the model (the delivery reward's two flights).</summary>
    public sealed record ArbitraryRegisterSale(int Gold, int ShopExp) : IRegisterSaleContainer;

    /// <summary>What a register flight shows and what follows it.</summary>
    public readonly record struct DisplayRegisterReceiveArgs(bool DidLevelUp, IRegisterSaleContainer RegisterSale, Action? OnAnimationComplete);

    // ---- Start-up ----

    protected override void Init()
    {
        OnRequestUpdateHeader = (container, onComplete) => UpdateHeader(container, onComplete);
        HomeFooterAndLocalNotification.Update();
    }

    /// <summary>The presenter's post-bind step: shelves, decorations, sub-models, then the opening queue.</summary>
    public void AfterSubscription()
    {
        OnUpdateIsMerevinBehindCounter?.Invoke(IsMerevinBehindCounter);
        _isCountActive = true;
        RefreshShelves();
        OnShelfCountUpdated?.Invoke(ShelfCount());
        LoadHomeDecorations();
        HomeNeighbours.AttachSubModels(this, HomeModelCancellation.Token);
        UpdateItems();
        UpdateIsShelfEditorAvailable();
        if (HomeNeighbours.IsTutorialRunning() || UserData.Instance?.user is null)
        {
            // A tutorial drives the shop itself; without a player there is no day to open.
            TryEnterNextState();
        }
        else
        {
            InitializeHomeModelState();
        }
        HomeNeighbours.DidTransitionToHome();
    }

    private void LoadHomeDecorations()
    {
        if (UserData.Instance is { } data)
        {
            OnDisplayDecoItems?.Invoke(data.GetPlacedDecorationData().ToList());
        }
        OnShelfCountUpdated?.Invoke(ShelfCount());
    }

    protected override void Update()
    {
        HomeNeighbours.FrameTick();
        if (IsShelfItemCalculationEnabled)
        {
            RecalculateItemCount();
        }
    }

    public override void WillUnload() => OnMoveOutFromHomeScene?.Invoke();

    protected override void OnDestroy()
    {
        _destroyed = true;
        HomeModelCancellation.Cancel();
    }

    // ---- Shelves and the register ----

    /// <summary>Rebuilds every snapshot from the player's shelves, in <c>shelf_id</c> order.</summary>
    public void RefreshShelves()
    {
        var count = ShelfCount();
        var sorted = SortedShelves();
        var infos = new HomeShelfInfo[count];
        for (var i = 0; i < count; i++)
        {
            infos[i] = i < sorted.Count
                ? new HomeShelfInfo(i, sorted[i].item_id, sorted[i].CalculateCurrentStock(), sorted[i].SoldOutAt, sorted[i].sell_interval)
                : new HomeShelfInfo(i, 0, 0, 0, 0);
        }
        _homeShelfInfos = infos;
        HomeNeighbours.ShelvesRecounted(infos);
    }

    public void UpdateItems()
    {
        if (_homeShelfInfos is null) return;
        var sorted = SortedShelves();
        for (var i = 0; i < _homeShelfInfos.Length && i < sorted.Count; i++)
        {
            UpdateItemOnShelf(_homeShelfInfos[i], sorted[i], i, out _);
        }
    }

    public void UpdateItemOnShelf(HomeShelfInfo info, Shelf userShelf, int index, out int currentStock)
    {
        ArgumentNullException.ThrowIfNull(userShelf);
        currentStock = userShelf.CalculateCurrentStock();
        ShowStock(info, index, currentStock);
    }

    private void ShowStock(HomeShelfInfo info, int index, int stock)
    {
        var updated = info.CopyWithModifyStock(stock);
        _homeShelfInfos![index] = updated;
        OnUpdateItemsOnShelf?.Invoke(updated);
    }

    /// <summary>The live recount: one sale per shelf whose count changed since the last frame, at one unit's price.</summary>
    public void RecalculateItemCount()
    {
        if (_homeShelfInfos is null || !_isCountActive || OnUpdateItemsOnShelf is null || UserData.Instance?.shelves is null)
        {
            return;
        }
        var sorted = SortedShelves();
        var sold = false;
        var occupied = false;
        // The clock read once for every shelf of the frame: each shelf read it three times, every frame.
        var clock = ServerTime.CurrentTimeUtcSecs;
        for (var i = 0; i < _homeShelfInfos.Length && i < sorted.Count; i++)
        {
            var old = _homeShelfInfos[i].Stock;
            var now = sorted[i].CalculateStock(clock ?? throw new InvalidOperationException("The shelf stock needs the server clock."));
            ShowStock(_homeShelfInfos[i], i, now);
            // The frame of the next unit sold (a still shop sleeps until then).
            if (sorted[i].NextSaleAt(clock.Value) is { } nextSale)
            {
                ServerTime.RequestFrameAt(nextSale, clock.Value);
            }
            if (now != old)
            {
                OnItemSold?.Invoke((i, DecorationEffectService.GetItemSellPrice(_homeShelfInfos[i].ItemId)));
                sold = true;
            }
            occupied |= now > 0;
        }
        OnIsAnyShelfOccupied?.Invoke(occupied);
        if (sold && !_isSalesInRegister)
        {
            _isSalesInRegister = true;
            OnIsSaleInRegister?.Invoke(true);
        }
        if (_tutorialRetrieveAwaiter is { } awaiter && AllSoldOut(sorted))
        {
            _tutorialRetrieveAwaiter = null;
            awaiter.TrySetResult();
        }
        if (sold)
        {
            HomeNeighbours.ShelvesChanged();
        }
        HomeNeighbours.ShelvesRecounted(_homeShelfInfos);
    }

    private static bool AllSoldOut(ArraySegment<Shelf> shelves)
    {
        foreach (var shelf in shelves)
        {
            if (shelf.CalculateCurrentStock() != 0) return false;
        }
        return true;
    }

    public void UpdateShelvesOnNewDay()
    {
        RefreshShelves();
        RecalculateItemCount();
        OnDisplayShelfAutoRefillNotification?.Invoke();
    }

    /// <summary>Sales wait while the server's pool holds gold or a shelf sold since the last settlement.</summary>
    public bool IsSaleInRegister()
    {
        var data = UserData.Instance;
        if (data?.shop is { pooling_gold: > 0 })
        {
            return true;
        }
        return data?.shelves?.Any(s => s.CalculateCurrentStock() < s.stock) ?? false;
    }

    public void CheckIsSaleInRegister()
    {
        _isSalesInRegister = IsSaleInRegister();
        OnIsSaleInRegister?.Invoke(_isSalesInRegister);
    }

    public void CancelSaleInRegister()
    {
        _isSalesInRegister = false;
        OnIsSaleInRegister?.Invoke(false);
    }

    /// <summary>The delivery orders pause the recount while their pooling sale runs.</summary>
    public void SetShopPooling(bool isPooling) => _isCountActive = !isPooling;

    public Task<(bool success, ShopSaleResponse? response)> RequestSale(bool pooling) =>
        ShopSaleApiFactory().PostAsync(new ShopSaleRequest(pooling) { session_id = GameSetting.SessionId });

    /// <summary>The register tap: collects, flies the amounts to the header and lets it count up.</summary>
    public void ReceiveSales() => ReceiveSalesAsync().LogExceptionsFromTaskAsync();

    public async Task ReceiveSalesAsync()
    {
        if (!_isSalesInRegister)
        {
            return;
        }
        var previousLevel = UserData.Instance?.user?.shop_level ?? 0;
        var (success, response) = await RequestSale(false);
        if (!success || response is null || _destroyed)
        {
            return;
        }
        HomeNeighbours.SaleCollected();
        var didLevelUp = (response.user_data?.user?.shop_level ?? previousLevel) > previousLevel
                         || response.unlock is { } unlock && !unlock.IsEmpty();
        RefreshShelves();
        foreach (var info in _homeShelfInfos!)
        {
            OnUpdateItemsOnShelf?.Invoke(info);
        }
        _isSalesInRegister = false;
        OnIsSaleInRegister?.Invoke(false);
        if (response.free_gold == 0 && response.shop_exp == 0)
        {
            DisplaySimpleDialog(Texts.Get(RegisterReceiveErrorHeaderKey), Texts.Get(RegisterReceiveErrorBodyKey),
                [CommonDialogButtonData.Ok()], displayReturnButton: false);
        }
        UpdateIsShelfEditorAvailable();
        ReceiveRegister(new DisplayRegisterReceiveArgs(didLevelUp, response, () =>
        {
            if (_tutorialRetrieveAnimationAwaiter is { } awaiter)
            {
                _tutorialRetrieveAnimationAwaiter = null;
                awaiter.TrySetResult();
            }
            UpdateHeaderOnReceiveExp(response, null);
        }));
    }

    /// <summary>Collects without a flight or a header update (offered to the opening states).</summary>
    public async Task ForceRequestSale()
    {
        await RequestSale(false);
        _isSalesInRegister = false;
        OnIsSaleInRegister?.Invoke(false);
    }

    /// <summary>Plays a register flight; a level-up keeps taps blocked until it has landed.</summary>
    public void ReceiveRegister(DisplayRegisterReceiveArgs args)
    {
        if (args.DidLevelUp)
        {
            TapBlocker.Instance.AddBlocker();
        }
        var landed = false;
        void Landed()
        {
            if (landed) return;
            landed = true;
            if (args.DidLevelUp)
            {
                TapBlocker.Instance.ReduceBlocker();
            }
            args.OnAnimationComplete?.Invoke();
        }
        if (OnReceiveRegister is null)
        {
            // Nothing to fly the amounts: the flight has ended at once.
            Landed();
            return;
        }
        OnReceiveRegister(new ReceiveRegisterArgs(args.RegisterSale.Gold, args.RegisterSale.ShopExp, 0, Landed, false,
            RegisterFlightStart, RegisterFlightHoldSecs));
    }

    /// <summary>The header counts up to the player's values and shows the container's unlocks, then the customers refresh.</summary>
    public void UpdateHeaderOnReceiveExp(IUnlockedContentContainer? container, Action? onComplete)
    {
        UpdateHeader(container, () =>
        {
            if (_destroyed) return;
            onComplete?.Invoke();
            UpdateCustomerAndNotifications();
        });
    }

    public void UpdateCustomerAndNotifications() => HomeNeighbours.UpdateCustomerAndNotifications(null);

    // ---- Shelf editor and other scenes ----

    public void UpdateIsShelfEditorAvailable()
    {
        var data = UserData.Instance;
        var master = MasterData.Instance;
        var owns = master is not null && (data?.items?.Any(i => i.item_num > 0 && i.IsAlchemizedIn(master)) ?? false);
        var placed = data?.shelves?.Any(s => s.item_id > 0) ?? false;
        _isShelfEditorAvailable = owns || placed;
        if (!_isShelfEditorAvailable)
        {
            OnSetShelfEditorNotAvailable?.Invoke();
        }
    }

    public void OpenShelfEditor(int shelfIndex) => OpenShelfEditorAsync(shelfIndex).LogExceptionsFromTaskAsync();

    public async Task OpenShelfEditorAsync(int shelfIndex)
    {
        UpdateIsShelfEditorAvailable();
        if (!_isShelfEditorAvailable)
        {
            PersistentView.Instance.DisplayOperationErrorLocalized(ImpossibleOpenEditorKey);
            return;
        }
        _isCountActive = false;
        var (success, _) = await RequestSale(pooling: true);
        if (!success || _destroyed)
        {
            _isCountActive = true;
            return;
        }
        OnIsSaleInRegister?.Invoke(false);
        var started = SceneManager.IsRegistered(HomeSceneNames.HomeShelfEditor)
                      && SceneLoader.TryTransitionToScene(HomeSceneNames.HomeShelfEditor, LoadSceneMode.Additive, model =>
                      {
                          var editor = (IHomeShelfEditorModel)model;
                          editor.SelectedShelfIndex = shelfIndex;
                          editor.OnEnableSaleTimer = SetIsShelfItemCalculateEnabled;
                          editor.OnClose = OnCloseShelfEditor;
                      });
        if (!started)
        {
            // No editor to open: the shop goes on as if it had closed again.
            Log.Warning("The shelf editor could not be opened.");
            OnCloseShelfEditor();
            return;
        }
        _isSalesInRegister = IsSaleInRegister();
        OnIsSaleInRegister?.Invoke(_isSalesInRegister);
    }

    public void SetIsShelfItemCalculateEnabled(bool isEnabled) => IsShelfItemCalculationEnabled = isEnabled;

    public void OnCloseShelfEditor()
    {
        UpdateHeader();
        RefreshShelves();
        foreach (var info in _homeShelfInfos!)
        {
            OnUpdateItemsOnShelf?.Invoke(info);
        }
        _isSalesInRegister = IsSaleInRegister();
        OnIsSaleInRegister?.Invoke(_isSalesInRegister);
        _isCountActive = true;
        UpdateIsShelfEditorAvailable();
        HomeNeighbours.ShelvesChanged();
    }

    public void TransitionToRanking()
    {
        KSPlayerPrefs.DidUseRankingShortcut.Value = true;
        SocialHelper.OpenRankings();
    }

    // ---- Opening queue ----

    public void InitializeHomeModelState()
    {
        HomeNeighbours.AddHintInterruption(HomeInterruptType.HomeStateMachine);
        var newDay = DailyResetTimeService.IsNewDay();
        var firstDay = DailyResetTimeService.IsFirstDay();
        if (newDay)
        {
            // The day's first visit is stored only once post-login has succeeded: a failed one leaves the day new,
            // so its report, sales levels and refill come on the next try.
            HomeNeighbours.ResetDailyState();
        }
        if (newDay || firstDay)
        {
            OnSetIsBlurCanvasActive?.Invoke(true);
            StateQueue.Enqueue(new HomeModelStateDisplayLoginBonus(this));
            StateQueue.Enqueue(new HomeModelCheckNewsState(this));
            StateQueue.Enqueue(new HomeModelPostLoginState(this));
            if (!firstDay)
            {
                StateQueue.Enqueue(new HomeModelStateDisplayShopClose(this));
                StateQueue.Enqueue(new HomeModelSalesLevelCheckState(this));
                StateQueue.Enqueue(new HomeModelStateRefillShelves(this));
                StateQueue.Enqueue(new HomeModelLevelUpState(this));
            }
        }
        else
        {
            StateQueue.Enqueue(new HomeModelCheckRegisterChangeState(this));
        }
        StateQueue.Enqueue(new HomeModelStatePlayStory(this));
        TryEnterNextState();
    }

    public bool TryEnterNextState()
    {
        if (_destroyed)
        {
            return false;
        }
        if (StateQueue.TryDequeue(out var state))
        {
            SetState(state);
            return true;
        }
        AfterAllStatesComplete();
        return false;
    }

    public void SetState(HomeModelBaseState? state)
    {
        Log.Info(SetStateLogPrefix + (state?.GetType().Name ?? "null"));
        _sceneOpenState = state;
        if (state is not null)
        {
            RunStateAsync(state).LogExceptionsFromTaskAsync();
        }
    }

    /// <summary>A state whose work fails is logged and counted as done, so the shop still goes live.</summary>
    private static async Task RunStateAsync(HomeModelBaseState state)
    {
        try
        {
            await state.Init();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            state.Finish();
        }
    }

    public HomeModelBaseState? CurrentState => _sceneOpenState;

    private bool _postLoginMerged;

    /// <summary>
    /// Takes the post-login state into the player's, once. The states before the story read the state as the login left
    /// it (the report's old records, the refill); the story's answers come after and must not be overwritten by it.
    /// </summary>
    public void MergePostLoginResponse()
    {
        if (_postLoginMerged || PostLoginResponse?.user_data is not { } postLoginData)
        {
            return;
        }
        _postLoginMerged = true;
        UserData.UpdateUserData(postLoginData);
        UpdateHeader();
    }

    /// <summary>A dialog the current state waits for was closed.</summary>
    public void ReturnControl() => _sceneOpenState?.OnReturnControl?.Invoke();

    private void AfterAllStatesComplete()
    {
        if (_openingComplete)
        {
            return;
        }
        _openingComplete = true;
        MergePostLoginResponse();
        IsShelfItemCalculationEnabled = true;
        UpdateCustomerAndNotifications();
        if (InAppNotification.Instance is { } banners)
        {
            banners.Active = true;
        }
        HomeNeighbours.ReleaseHintInterruption(HomeInterruptType.HomeStateMachine);
        HomeNeighbours.StartDecorationShopTutorialIfPossible(UserData.Instance?.user?.shop_level ?? 0);
    }

    // ---- Tutorial hooks ----

    private static Task RaiseAndWait(Action<Action>? raise)
    {
        var done = new TaskCompletionSource();
        if (raise is null)
        {
            done.TrySetResult();
        }
        else
        {
            raise(() => done.TrySetResult());
        }
        return done.Task;
    }

    public Task EnterMerevinForTutorial() => RaiseAndWait(OnEnterMerevin);
    public Task EnterQuennaForTutorial() => RaiseAndWait(OnEnterQuenna);
    public Task EnterMerevinAndQuennaForTutorial() => RaiseAndWait(OnEnterMerevinAndQuenna);
    public Task EnterDaskelForTutorial() => RaiseAndWait(OnEnterDaskel);
    public Task ReturnCharactersFromAlchemy() => RaiseAndWait(OnReturnCharactersFromAlchemy);
    public IButtonDescription? RequestLeftMostShelf() => OnRequestLeftMostShelf?.Invoke();
    public Task GoodByeQuenna() => RaiseAndWait(OnGoodByeQuenna);

    /// <summary>Stages one quick sale on local data for the register lesson: the last shelf of the leading run of
    /// stocked shelves gets 2 units at 5 s that run out 2 s from now; every other shelf is emptied.</summary>
    public void SetupRegisterForRetrieve()
    {
        var shelves = UserData.Instance?.shelves ?? [];
        var lead = shelves.TakeWhile(s => s.item_id != 0).LastOrDefault();
        var soldOutAt = ServerTime.CurrentTimeUtcSecs is { } now ? (long)Math.Round(now + 2, MidpointRounding.ToEven) : 0;
        var staged = shelves.Select(s => lead is not null && s.shelf_id == lead.shelf_id
                ? new Shelf(s.item_id, 2, s.shelf_id, 5, soldOutAt)
                : new Shelf(s.item_id, 0, s.shelf_id, 0, 0))
            .ToList();
        UserData.UpdateUserData(new UserData(null, null, null, null, null, null, null, staged, null, null, null, null, null,
            null, null, null, null, null, null, null, null, null));
        OnCloseShelfEditor();
        _tutorialRetrieveAwaiter = new TaskCompletionSource();
        IsShelfItemCalculationEnabled = true;
    }

    public Task WaitUntilRegisterIsReady() =>
        (_tutorialRetrieveAwaiter ?? throw new InvalidOperationException("SetupRegisterForRetrieve must come first.")).Task;

    public IButtonDescription? RequestRegisterRetrieveButton() => OnRequestRegisterRetrieveButton?.Invoke();

    public Task WaitForRegisterReceiveAnimationComplete()
    {
        _tutorialRetrieveAnimationAwaiter = new TaskCompletionSource();
        return _tutorialRetrieveAnimationAwaiter.Task;
    }

    public Task EnterOrwenna()
    {
        var args = new AddCustomerArgs(OrwennaCharacterId, HomeNeighbours.CreateEventCustomerActions(OrwennaCharacterId));
        var done = new TaskCompletionSource();
        if (OnEnterOrwenna is null)
        {
            done.TrySetResult();
        }
        else
        {
            OnEnterOrwenna(args, () => done.TrySetResult());
        }
        return done.Task;
    }

    public IButtonDescription? RequestOrwennaAsButton() => OnRequestOrwennaAsButton?.Invoke();

    public void EnableMerevinInCounterIfNotVisible() => OnRequestShowMerevinIfNecessary?.Invoke();

    void IHomeTutorial.UpdateHeader() => UpdateHeader();

    /// <summary>The shelves of the player's shelf level; none while the player's state or the tables are missing.</summary>
    private static int ShelfCount()
    {
        if (UserData.Instance?.user is null || MasterData.Instance is null)
        {
            return 0;
        }
        try
        {
            return ItemsHelper.GetShelfCount();
        }
        catch (InvalidOperationException exception)
        {
            // A shelf level without its row: the shop shows no shelves rather than failing to open.
            Log.Exception(exception);
            return 0;
        }
    }

    private Shelf[] _sortedShelves = [];

    /// <summary>The player's shelves in <c>shelf_id</c> order, in a buffer kept between frames (the recount runs every frame).</summary>
    private ArraySegment<Shelf> SortedShelves()
    {
        var shelves = UserData.Instance?.shelves;
        if (shelves is null)
        {
            return ArraySegment<Shelf>.Empty;
        }
        if (_sortedShelves.Length < shelves.Count)
        {
            _sortedShelves = new Shelf[shelves.Count];
        }
        var count = shelves.Count;
        for (var i = 0; i < count; i++)
        {
            // Insertion sort: a dozen shelves, nearly always in order already; equal ids keep their order.
            var shelf = shelves[i];
            var j = i - 1;
            while (j >= 0 && _sortedShelves[j].shelf_id > shelf.shelf_id)
            {
                _sortedShelves[j + 1] = _sortedShelves[j];
                j--;
            }
            _sortedShelves[j + 1] = shelf;
        }
        return new ArraySegment<Shelf>(_sortedShelves, 0, count);
    }
}
