/*
 * Runs the market from offer records to purchase results, reporting to the view through callbacks.
 * Init turns the opener's records into offers, and AfterSubscription shows the first shop once the
 * callbacks are bound. A tap selects an offer, ConfirmPurchaseAsync buys it through the chosen
 * purchaser, and closing the result handles the server response kept from that purchase. Offers of
 * the loaded shops share one list, filtered and ordered for the shown shop whenever the view is
 * updated. The tutorial awaits completion sources that these same steps complete.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// The market over the town: one of the three shops at a time, its offers in display order, the count panel of
/// a gold offer or the video of a video offer, the purchase and its result, the restock, and the waits the
/// first-run tutorial drives it with.
/// </summary>
public sealed class MarketModel : StackedSceneModel, IMarketModel, IMarketTutorial, IMarketItemPurchaser
{
    public const int DefaultSelectItemCount = 1;
    public const int WoodShopTutorialCardId = 108;
    public const int SoldOutTutorialCardId = 115;

    /// <summary>One purchase's result: what the player received and the stock left in the shop.</summary>
    public sealed record MarketOfferUpdate(long ItemDifferenceInInventory, int ItemStockInMarket);

    private readonly List<MarketOffer> _offers = new();
    /// <summary>
    /// Held from a server purchase until its result is closed, so the response's own dialogs and
    /// the story event come after the result display. It stays null when another purchaser handles
    /// the purchase.
    /// </summary>
    private MarketItemPurchaseResponse? _lastPurchaseResponse;
    private MarketOffer? _selectedOffer;
    /// <summary>
    /// False until the first shop has been shown. It lets that first call through although its type
    /// already equals ShopType.
    /// </summary>
    private bool _isShopSetOnce;
    /// <summary>
    /// A non-null source means the tutorial is waiting for that step; Complete resets the field to
    /// null.
    /// </summary>
    private TaskCompletionSource? _itemTapWait;
    private TaskCompletionSource? _buyTapWait;
    private TaskCompletionSource? _closeBuyDialogWait;
    private bool _isReturnDisabled;

    public override string SceneNameString => TownSceneNames.Market;

    public ShopType ShopType { get; set; } = ShopType.Water;
    public IReadOnlyList<MarketItemApiData>? ApiMarketItems { get; set; }
    public Action? OnUnload { get; set; }
    public IMarketItemPurchaser? MarketItemPurchaser { get; set; }

    public SelectItemCountToPurchaseModel SelectItemCountModel { get; } = new();
    public MarketRestockModel RestockModel { get; } = new();

    public Action<ShopType, bool>? OnShopChanged { get; set; }
    public Action<SelectItemCountDialogArgs>? OnSelectItemToPurchase { get; set; }
    public Action<ItemCountChangeWithAdArgs>? OnDisplayPurchaseItemWithAd { get; set; }
    public Action<MarketOffer, long>? OnFinishPurchasingItem { get; set; }
    public Action<IReadOnlyList<MarketOffer>>? OnUpdateListItems { get; set; }
    public Action<IReadOnlyList<MarketOffer>>? OnSetNewListItems { get; set; }
    public Action<IReadOnlyList<MarketOffer>>? OnRestock { get; set; }
    public Action<bool>? OnEnableRestock { get; set; }
    public Action? OnDisplayRestockThankYouText { get; set; }
    public Action<Action>? OnDisplayExitConversation { get; set; }
    public Action<bool>? OnEnableItemIconArrowForTutorial { get; set; }
    public Action<bool>? OnEnableItemPurchaseArrowForTutorial { get; set; }
    public Func<IButtonDescription>? OnRequestBackButton { get; set; }

    public IReadOnlyList<MarketOffer> Offers => _offers;
    public MarketOffer? SelectedOffer => _selectedOffer;
    public bool IsReturnDisabled => _isReturnDisabled;

    protected override void Init()
    {
        RestockModel.OnUpdateHeader = () => UpdateHeader();
        RestockModel.OnUpdateItemStocks = UpdateStockItemCounts;
        // Keeps a purchaser set by the opener and falls back to buying from the server, so the
        // opener must assign its own before Init.
        MarketItemPurchaser ??= this;
        LoadMarketItemData();
    }

    public void LoadMarketItemData()
    {
        // Rebuilds the list in place, so a reload does not duplicate offers. Records that yield no
        // offer are skipped.
        _offers.Clear();
        foreach (var record in ApiMarketItems ?? [])
        {
            if (MarketService.GetMarketOffer(record) is not { } offer) continue;
            _offers.Add(offer);
            // Written after the offer is built, so the write cannot change what GetMarketOffer saw
            // for this record. It marks the offers of the loaded records, not only those of the
            // shown shop.
            LocalDataWrapper.SetBool(offer.OfferIdentifier.IsSeenByPlayerKey, true);
        }
    }

    public void AfterSubscription()
    {
        // Must run after the view has bound its callbacks: the shop, restock and list
        // notifications raised here are simply lost while those are null.
        SetShopType(ShopType, animate: false);
        _isShopSetOnce = true;
    }

    public void SetShopTypeWithAnimation(ShopType type) => SetShopType(type, animate: true);

    private void SetShopType(ShopType type, bool animate)
    {
        // Tapping the current tab again does nothing, so the list is not reset and the event is
        // not tried again.
        if (type == ShopType && _isShopSetOnce) return;
        ShopType = type;
        OnShopChanged?.Invoke(type, animate);
        UpdateRestockAvailability();
        var town = KSPlayerPrefs.TownState;
        // The first visit to each shop in a day uses the restock animation and later visits set
        // the list plainly. The flag is kept per shop type, so entering Water leaves Fire's first
        // visit open.
        if (town.IsSeenToday(type))
        {
            UpdateList(UpdateMarketItemListType.EnterShop);
        }
        else
        {
            town.SetIsSeenToday(type, true);
            UpdateList(UpdateMarketItemListType.EnterShopFirstToday);
        }
        LocalDataWrapper.SetBool(PrefsKey.IsMarketUnseenLineupAddedKey(type), false);
        void StartEvent() => StartEventThenShowItsUnlocks(EventPlace.MarketOpen, (int)type);
        // In the Wood shop the event start is handed to the card as its callback, so the event
        // does not open over the card.
        if (type == ShopType.Wood) TownNeighbours.ShowTutorialCardOnce(WoodShopTutorialCardId, StartEvent);
        else StartEvent();
    }

    public IReadOnlyList<MarketOffer> OrderedOffersOfShownShop() => MarketService.OrderForShop(_offers, ShopType);

    private void UpdateList(UpdateMarketItemListType reason)
    {
        // The reason picks the callback. A restock and the day's first visit both raise OnRestock,
        // but only a real restock adds the thank-you text; a purchase raises the update callback,
        // which is separate from the one that sets a new list.
        var list = OrderedOffersOfShownShop();
        switch (reason)
        {
            case UpdateMarketItemListType.Restock:
                OnDisplayRestockThankYouText?.Invoke();
                OnRestock?.Invoke(list);
                break;
            case UpdateMarketItemListType.EnterShopFirstToday:
                OnRestock?.Invoke(list);
                break;
            case UpdateMarketItemListType.EnterShop:
                OnSetNewListItems?.Invoke(list);
                break;
            case UpdateMarketItemListType.AfterPurchase:
                OnUpdateListItems?.Invoke(list);
                break;
        }
    }

    private void UpdateRestockAvailability() =>
        OnEnableRestock?.Invoke(_offers.Any(o => o.OfferIdentifier.MarketId == ShopType && o.IsRestockAvailable));

    /// <summary>A tap on an offer: refused with its reason, or the count panel (gold) or the video offer.</summary>
    public async Task SelectItemAsync(MarketOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        // Refusals run from the most specific reason to the general one, so a sold-out item the
        // player also holds at the limit reports sold out. A refused tap returns before
        // _selectedOffer is set and leaves the earlier selection in place.
        if (offer.IsSoldOut)
        {
            ShowError(offer is MarketOfferAdReward ? "market_impossible_sold_out_video_item" : "market_impossible_sold_out");
            return;
        }
        if (offer.ItemData is AlchemyItemData { OwnedItemCount: >= Constant.OwnedItemMaxCount })
        {
            ShowError("market_impossible_item_count_max_reached");
            return;
        }
        if (!offer.IsPurchasable)
        {
            // A gold offer of anything but an alchemy item cannot be bought; the data is at fault, the market goes on.
            Log.Error($"Market offer {offer.OfferIdentifier} cannot be bought.");
            ShowError("market_impossible_sold_out");
            return;
        }
        // Set before either dialog opens, because ConfirmPurchaseAsync takes its offer from this
        // field.
        _selectedOffer = offer;
        switch (offer)
        {
            case MarketOfferBuyWithGold gold:
                var max = MarketService.MaxPurchasableCount(gold, UserData.Instance?.user?.free_gold ?? 0);
                // Proposes one unit, or none when the player can buy none: a maximum of 5 gives 1
                // and a maximum of 0 gives 0. Confirming 0 ends without a request.
                var proposed = Math.Min(DefaultSelectItemCount, max);
                OnSelectItemToPurchase?.Invoke(new SelectItemCountDialogArgs(gold.ItemData, gold.CurrentStock, proposed));
                SelectItemCountModel.SetMaxCount(max, new SelectItemCountIncreaseImpossibleMarketBaseReason());
                SelectItemCountModel.SetSelectedOffer(gold, proposed);
                Complete(ref _itemTapWait);
                break;
            case MarketOfferAdReward video:
                var processor = new MarketPurchaseWithVideoAdProcessor(video.ItemData, video.CurrentStock, video.ItemCountUnit)
                {
                    OnDisplayPurchaseWithAdDialog = args => OnDisplayPurchaseItemWithAd?.Invoke(args),
                };
                // Assigned before the dialog is tried, so the success handler is in place when the
                // video ends. The purchase is started without being awaited here, and its
                // exceptions are logged.
                processor.OnVideoSuccess = () => ConfirmPurchaseAsync().LogExceptionsFromTaskAsync();
                await processor.TryDisplayVideoAdDialog();
                break;
        }
    }

    private static void ShowError(string key) => Kestrune.SelectItemCountModel.DisplayOperationError(Texts.Get(key));

    public async Task ConfirmPurchaseAsync()
    {
        // Copied to a local because _selectedOffer can change while the purchase is awaited; the
        // result must be applied to the offer that was bought.
        var offer = _selectedOffer;
        if (offer is null) return;
        // A video offer counts as one purchase whatever the count panel last held.
        var count = offer is MarketOfferAdReward ? 1 : SelectItemCountModel.SelectedCount;
        if (count <= 0)
        {
            OnFinishPurchasingItem?.Invoke(offer, 0);
            return;
        }
        var update = await (MarketItemPurchaser ?? this).RequestPurchase(offer, count);
        // A failed purchase stops here: stock and list stay as they were and the tutorial's buy
        // wait remains pending.
        if (update is null) return;
        UpdateHeader();
        // The stock and the owned count are updated before the list is raised, since the cells are
        // drawn from these offer objects. The owned count is looked up in the user data, which the
        // server purchase has already merged by now.
        offer.CurrentStock = update.ItemStockInMarket;
        if (offer.ItemData is AlchemyItemData item)
        {
            if (UserData.Instance?.items?.FirstOrDefault(i => i.item_id == item.Id) is { } owned) offer.UpdateOwnedItemCount(owned.item_num);
            else Log.Error($"Couldn't find item with id {item.Id}");
        }
        UpdateList(UpdateMarketItemListType.AfterPurchase);
        UpdateRestockAvailability();
        OnFinishPurchasingItem?.Invoke(offer, update.ItemDifferenceInInventory);
        Complete(ref _buyTapWait);
        // Looks at the offers of the loaded shops, not just the one bought or the shop on screen.
        if (_offers.Any(o => o.CurrentStock == 0)) TownNeighbours.ShowTutorialCardOnce(SoldOutTutorialCardId, () => { });
    }

    /// <summary>The market's own purchase against the server.</summary>
    public async Task<MarketOfferUpdate?> RequestPurchase(MarketOffer selectedMarketOffer, int selectedItemCount)
    {
        ArgumentNullException.ThrowIfNull(selectedMarketOffer);
        var id = selectedMarketOffer.OfferIdentifier;
        var response = await HttpApiService.HandleHttpRequest<MarketItemPurchaseResponse>(
            new MarketItemPurchaseRequest(id, id.IsVideoAdReward, selectedItemCount));
        if (response is null) return null;
        // Only a fatal error ends the purchase here. Other states are kept with the response and
        // handled when the result is closed.
        if (response.IsFatalError)
        {
            await ApiResponseHandler.HandleApiState(response);
            return null;
        }
        _lastPurchaseResponse = response;
        long difference;
        // The gain is the new total minus the old one, so it must be computed before
        // UpdateUserData overwrites the old totals. With 40 of an item before and 45 in the
        // response, the difference is 5; after the merge it would be 0. Crowns are measured on
        // free_gold instead of an item entry.
        if (response.market_item?.lineup_type == MarketLineupType.Crowns)
        {
            difference = (response.user_data?.user?.free_gold ?? 0) - (UserData.Instance?.user?.free_gold ?? 0);
        }
        else
        {
            var itemId = response.market_item?.item_id ?? (selectedMarketOffer.ItemData as AlchemyItemData)?.Id ?? 0;
            var before = UserData.Instance?.items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? 0;
            // An answer without the item's entry received nothing that can be shown.
            var after = response.user_data?.items?.FirstOrDefault(i => i.item_id == itemId)?.item_num ?? before;
            difference = after - before;
        }
        UserData.UpdateUserData(response.user_data);
        // A response without a market item leaves the offer's stock unchanged.
        return new MarketOfferUpdate(difference, response.market_item?.stock ?? selectedMarketOffer.CurrentStock);
    }

    public async Task ClosePurchaseResultAsync()
    {
        if (_lastPurchaseResponse is { } response)
        {
            // Cleared before the await, so a second close while a dialog is open does not handle
            // the same response twice.
            _lastPurchaseResponse = null;
            await ApiResponseHandler.HandleApiState(response);
            if (response.ResponseState == ApiResponseState.StateOk)
            {
                var itemId = (_selectedOffer?.ItemData as AlchemyItemData)?.Id ?? 0;
                StartEventThenShowItsUnlocks(EventPlace.MarketPurchaseItem, itemId);
            }
            return;
        }
        // Reached when no server response was kept, as with a purchaser other than this model. If
        // the tutorial is waiting for the close, the wait is completed and the way back is enabled
        // again.
        if (_closeBuyDialogWait is not null)
        {
            Complete(ref _closeBuyDialogWait);
            SetReturnDisabled(false);
            return;
        }
        Log.Error("_lastPurchaseResponse was null");
    }

    public void Restock() => RestockModel.Restock(ShopType);

    /// <summary>Raised when the open markets may have changed: the tabs show the open ones again.</summary>
    public Action? OnOpenMarketsChanged { get; set; }

    /// <summary>
    /// Starts the place's story event; when one played, what its unlock dialogs announced (a shop, new goods) is
    /// here once they close: the lineup is asked for again, the tabs show the open shops and the list the new offers.
    /// </summary>
    private void StartEventThenShowItsUnlocks(EventPlace place, int target)
    {
        // Taken before the event starts, as the callback tells from the count alone whether one
        // was played: 12 before and 13 after reloads the lineup, 12 and 12 does not. The alive
        // check covers a market closed in the meantime.
        int playedBefore = PlayedEventCount();
        TownNeighbours.TryStartEvent(place, target, _ =>
        {
            if (EngineObject.IsAlive(this) && PlayedEventCount() > playedBefore) ReloadLineupAsync().LogExceptionsFromTaskAsync();
        });
    }

    private static int PlayedEventCount() => UserData.Instance?.events?.Count ?? 0;

    /// <summary>Asks for the market's lineup again: by default "market/market_items"; the opener may give another
    /// source (tests, the tutorial's offline market).</summary>
    public Func<Task<MarketItemResponse?>> LineupLoader { get; set; } =
        () => HttpApiService.HandleHttpRequest<MarketItemResponse>(new MarketItemsRequest());

    public async Task ReloadLineupAsync()
    {
        var response = await LineupLoader();
        // The market may have been closed during the request; a dead model must not touch the list
        // or raise callbacks.
        if (!EngineObject.IsAlive(this) || response is null) return;
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        UserData.UpdateUserData(response.user_data);
        // LoadMarketItemData reads this property, so it has to be replaced first. The user data is
        // merged before both, so the offers are built against the new state.
        ApiMarketItems = [.. response.market_items ?? []];
        LoadMarketItemData();
        OnOpenMarketsChanged?.Invoke();
        LocalDataWrapper.SetBool(PrefsKey.IsMarketUnseenLineupAddedKey(ShopType), false);
        UpdateRestockAvailability();
        // Raised directly because SetShopType would return early for the shop already shown. This
        // reason sets the list without the restock animation.
        UpdateList(UpdateMarketItemListType.EnterShop);
    }

    public void UpdateStockItemCounts(IReadOnlyList<(MarketOfferIdentifier Identifier, int Stock)> stocks)
    {
        ArgumentNullException.ThrowIfNull(stocks);
        // Stocks for identifiers not in the list are ignored. The view is updated once after the
        // loop, so it draws the final counts.
        foreach (var (identifier, stock) in stocks)
        {
            if (_offers.FirstOrDefault(o => o.OfferIdentifier == identifier) is { } offer) offer.CurrentStock = stock;
        }
        UpdateList(UpdateMarketItemListType.Restock);
        UpdateRestockAvailability();
    }

    public void TransitionToTown()
    {
        // While the tutorial holds the player here, the request is dropped. Otherwise the view
        // receives UnloadScene to run when the farewell is over, so the scene does not close
        // before it.
        if (_isReturnDisabled) return;
        OnDisplayExitConversation?.Invoke(UnloadScene);
    }

    public void UnloadScene() => UnloadStackedScene(OnUnload);

    public void DidOpenSelectItemCountDialog() => OnEnableItemIconArrowForTutorial?.Invoke(false);

    public void DidCloseSelectItemCountDialog()
    {
        // A pending buy wait means the dialog was closed without a completed purchase, so the
        // arrow points the player to the item again.
        if (_buyTapWait is not null) OnEnableItemIconArrowForTutorial?.Invoke(true);
    }

    // ---- Tutorial ----

    public IButtonDescription? RequestBackButtonForTutorial() => OnRequestBackButton?.Invoke();

    /// <summary>Raised when the way back to the town starts or stops acting: it looks so.</summary>
    public Action<bool>? OnUpdateReturnEnabled { get; set; }

    private void SetReturnDisabled(bool disabled)
    {
        _isReturnDisabled = disabled;
        OnUpdateReturnEnabled?.Invoke(!disabled);
    }

    public async Task WaitForPlayerToClickItemIcon()
    {
        // The way back stays disabled after this method returns, through the buy step, until the
        // purchase result is closed.
        SetReturnDisabled(true);
        // Created before the arrow appears, so a tap made as soon as it shows already finds a
        // source to complete.
        _itemTapWait = new TaskCompletionSource();
        OnEnableItemIconArrowForTutorial?.Invoke(true);
        await _itemTapWait.Task;
        OnEnableItemIconArrowForTutorial?.Invoke(false);
    }

    public async Task WaitForPlayerToClickBuyIcon()
    {
        OnEnableItemPurchaseArrowForTutorial?.Invoke(true);
        _buyTapWait = new TaskCompletionSource();
        await _buyTapWait.Task;
        OnEnableItemPurchaseArrowForTutorial?.Invoke(false);
    }

    public async Task WaitForPlayerToCloseBuyDialog()
    {
        // Must be in place before the player closes the result, since ClosePurchaseResultAsync
        // checks this field to know that someone is waiting.
        _closeBuyDialogWait = new TaskCompletionSource();
        await _closeBuyDialogWait.Task;
        SetReturnDisabled(false);
    }

    private static void Complete(ref TaskCompletionSource? wait)
    {
        // The field is emptied before the result is set because the awaiting code can continue
        // inside TrySetResult. If it stored a new source in the same field, clearing afterwards
        // would erase it. With nobody waiting, the call does nothing.
        var pending = wait;
        wait = null;
        pending?.TrySetResult();
    }
}
