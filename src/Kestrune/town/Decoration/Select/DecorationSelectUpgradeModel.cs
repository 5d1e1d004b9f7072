/*
 * Runs the choice of room decorations: it builds the list, tracks one choice per category and ends
 * by buying, placing or returning. AfterSubscription calls LoadData, which pushes everything to
 * the view through the optional On... callbacks. SelectCategory and SelectDecoration then change
 * the shared SelectedDecorationsDictionary and recompute the free currency, the effect overview
 * and the undo state. ConfirmUpgradeSelectionAsync picks the way out, and after a purchase
 * ApplyDataAfterPurchase loads everything anew.
 */
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// Choosing the decoration of each room category. A tap tries a decoration on in the room at once; the choice is
/// kept per category. Prices count against what the choices of the other categories leave over. Confirming buys
/// what is not owned (through the till), places a choice of owned decorations, or just returns.
/// </summary>
public sealed class DecorationSelectUpgradeModel : StackedSceneModel, IDecorationSelectUpgradeModel, Tutorials.IDecoShopTutorial_DecoShopSelect
{
    public Func<IButtonDescription?>? OnRequestFirstDecoButton { get; set; }
    public Func<IButtonDescription?>? OnRequestPurchaseButton { get; set; }

    /// <summary>The first decoration listed (the shop's tour points at it).</summary>
    public IButtonDescription? FirstDecoButton => OnRequestFirstDecoButton?.Invoke();

    /// <summary>The button that goes on to the till.</summary>
    public IButtonDescription? PurchaseButton => OnRequestPurchaseButton?.Invoke();

    /// <summary>
    /// Holds the very objects the choices refer to, and choices are compared by reference. Loading
    /// only appends, so it must be emptied before a reload.
    /// </summary>
    private readonly List<DecorationData> _complete = new();
    /// <summary>
    /// Separates the first load, which opens the default category, from reloads, which keep the
    /// selected one.
    /// </summary>
    private bool _isDefaultCategorySelectedOnce;
    private DecorationPriceCalculator? _decorationPriceCalculator;
    /// <summary>
    /// Stays null until UpdateCurrencyUse has run with a calculator; UpdateList then leaves the
    /// affordability of its items untouched.
    /// </summary>
    private CurrencyAmount? _availableCurrencyForCurrentCategory;
    private bool _isAnyEffectOwned;
    /// <summary>
    /// Completed when the till's model has been filled in, so that whoever awaits the transition
    /// gets a ready model.
    /// </summary>
    private TaskCompletionSource<IDecorationConfirmPurchaseModel>? _purchaseTransition;

    public override string SceneNameString => DecorationSceneNames.DecorationSelectUpgrade;

    public SelectDecorationCategoryModel SelectDecorationCategoryModel { get; } = new();
    public SelectedDecorationsDictionary SelectedDecorationsDictionary { get; } = new();
    public IReadOnlyList<DecorationData> DecorationDataCompleteList => _complete;
    public IDecoItemsProvider DecoItemsProvider { get; set; } = DefaultDecoItemsProvider.Instance;
    public IDecoApplyUpgradeService UpgradeApi { get; set; } = DecoUpgradeApi.Instance;
    public CurrencyAmount? AvailableCurrencyForCurrentCategory => _availableCurrencyForCurrentCategory;

    public Action? OnReturnToDecorationTop { get; set; }
    public Action? OnLoadMasterData { get; set; }
    public Action<DecorationTicketType, int>? OnUpdateDecoTicketCount { get; set; }
    public Action<ShelfDisplayData>? OnUpdateShelfDisplayData { get; set; }
    public Action<DecorationItemCategory>? OnSelectCategory { get; set; }
    public Action<DecorationBaseData>? OnSelectDecoration { get; set; }
    public Action<DecorationData>? OnDisplayDecorationEffect { get; set; }
    public Action<DisplayDecorationEffectDialogArgs>? OnDisplayDecorationEffectDialog { get; set; }
    public Action? OnUnloadScene { get; set; }
    public Action<IReadOnlyList<DecorationData>>? OnDisplayDecoItems { get; set; }
    public Action<bool>? OnUpdateIsDecoEffectDialogAvailable { get; set; }
    /// <summary>Whether "Undo Changes" has anything to put back: the choice differs from the placed room.</summary>
    public Action<bool>? OnUpdateIsResetAvailable { get; set; }
    public Action? OnReloadData { get; set; }
    public Action<IReadOnlyList<DecorationBaseData>>? OnUpdateList { get; set; }

    protected override void Init()
    {
        TownSceneNames.ShowHeaderHideFooter(this);
        // The lambda looks the handler up at each call, so a view may attach its
        // OnSelectDecoration after Init.
        SelectedDecorationsDictionary.OnSelectDecoration = data => OnSelectDecoration?.Invoke(data);
        _isAnyEffectOwned = UserData.Instance?.DecorationEffectStrengthDictionary is { Count: > 0 };
    }

    /// <summary>
    /// Must run once the view has attached its callbacks: LoadData reports its results only through
    /// them, and a callback that is not set is skipped.
    /// </summary>
    public void AfterSubscription()
    {
        TownNeighbours.ShowTutorialCardOnce(DecorationTutorialCards.Select, () => { });
        LoadData();
        Tutorials.DecorationShopTutorialService.DidTransitionToDecorationSelect();
    }

    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("The decoration shop needs the master data.");

    public void LoadData()
    {
        _decorationPriceCalculator = new DecorationPriceCalculator(UserData.Instance, Master);
        var user = UserData.Instance;
        OnDisplayDecoItems?.Invoke([.. user?.GetPlacedDecorationData() ?? []]);
        // Comes before the decorations are loaded, since loading compares each one with this state
        // to find what is placed.
        SelectedDecorationsDictionary.SetInitialState(PlacedByCategory(user));
        LoadUpgradeDataComplete();
        LoadShelfData();
        OnLoadMasterData?.Invoke();
        UpdateEffectOverviewAvailability();
        UpdateResetAvailability();
    }

    private static Dictionary<DecorationItemCategory, int> PlacedByCategory(UserData? user)
    {
        var placed = new Dictionary<DecorationItemCategory, int>();
        // If a category has several placed entries, the first one counts. Without a user the
        // result is empty.
        foreach (var entry in user?.placed_decoitems ?? []) placed.TryAdd(entry.decoitem_category, entry.decoitem_id);
        return placed;
    }

    private void LoadUpgradeDataComplete()
    {
        var level = UserData.Instance?.user?.shop_level ?? 0;
        foreach (var row in DecoItemsProvider.DecoItems)
        {
            var data = new DecorationData(row, level);
            data.SetIsOwned(SelectedDecorationsDictionary.IsOwned(data.Id));
            // A decoration that must be earned is listed only once it is.
            if (row.requires_unlock == true && !data.IsOwnedByUser) continue;
            // Makes the placed decoration the starting choice of its category. A category with
            // nothing placed gives 0 here.
            if (SelectedDecorationsDictionary.InitialState.GetValueOrDefault(data.Category) == data.Id) SelectedDecorationsDictionary.SelectDecoration(data);
            if (data.AnimationType != AnimationType.None)
            {
                // Starts loading the animation early without waiting for it; a failure is logged
                // and does not stop the list.
                KSAssetLoader.Instance.LoadAssetOnceAsync<Engine.Skeletal.SkeletonData>(DecorationThumbnailService.GetRoomAssetName(data.Id)).LogExceptionsFromTaskAsync();
            }
            _complete.Add(data);
        }
        SelectDecorationCategoryModel.AddCategories(_complete);
        if (!_isDefaultCategorySelectedOnce)
        {
            _isDefaultCategorySelectedOnce = true;
            // No effect panel is asked for here, because the player has not tapped anything yet.
            SelectCategory(SelectDecorationCategoryModel.DefaultCategory, false);
        }
        else
        {
            UpdateList(SelectDecorationCategoryModel.SelectedCategory);
        }
    }

    private void LoadShelfData()
    {
        var user = UserData.Instance?.user;
        // The shelf count comes from the master row of the user's shelf level; without such a row
        // it is 0.
        var shelfNum = Master.shelfList.FirstOrDefault(s => s.shelf_lv == (user?.shelf_level ?? 0))?.shelf_num ?? 0;
        OnUpdateShelfDisplayData?.Invoke(new ShelfDisplayData(shelfNum, user?.capacity_level ?? 0));
    }

    /// <summary>Unlocked first, then new, then higher priority, then lower id; unlocked ones are marked seen.</summary>
    public static IReadOnlyList<DecorationData> OrderForList(IEnumerable<DecorationData> decorations) =>
        [.. decorations.OrderBy(d => d.IsLocked).ThenBy(d => !d.IsNew).ThenByDescending(d => d.Priority).ThenBy(d => d.Id)];

    public void UpdateList(DecorationItemCategory category)
    {
        // The order is fixed before the loop below marks items as seen, so marking cannot
        // reshuffle the list being shown.
        var shown = OrderForList(_complete.Where(d => d.Category == category));
        foreach (var data in shown)
        {
            if (_availableCurrencyForCurrentCategory is { } available) data.SetIsCanBePurchased(available);
            if (!data.IsLocked) KSPlayerPrefs.IsDecoSeen[data.Id] = true;
        }
        OnUpdateList?.Invoke(shown);
    }

    /// <summary>What is still free for the shown category once the other categories' unowned choices are paid.</summary>
    private void UpdateCurrencyUse()
    {
        if (_decorationPriceCalculator is null) return;
        var current = SelectDecorationCategoryModel.SelectedCategory;
        // The shown category is left out because a new choice there replaces the old one, and
        // owned choices cost nothing. An unowned wallpaper thus lowers what the floor list may
        // spend, but not what the wallpaper list may.
        var others = SelectedDecorationsDictionary.ReadOnlyChanges
            .Where(c => c.Key != current && c.Value is DecorationData d && !d.IsOwnedByUser)
            .Select(c => (DecorationAndShelfUpgradeBaseData)c.Value);
        _availableCurrencyForCurrentCategory = _decorationPriceCalculator.CalculateAvailableCurrencyAmount(others);
    }

    public void SelectCategory(DecorationItemCategory category, bool notifyDecorationEffectUpdate)
    {
        // The order matters: the currency is worked out for the selected category, and UpdateList
        // then uses that amount to mark what can be bought.
        SelectDecorationCategoryModel.SelectCategory(category);
        UpdateCurrencyUse();
        UpdateList(category);
        OnSelectCategory?.Invoke(category);
        UpdateDecoTicketCount(category);
        if (notifyDecorationEffectUpdate && SelectedDecorationsDictionary[category] is DecorationData placed)
        {
            OnDisplayDecorationEffect?.Invoke(placed);
        }
    }

    private void UpdateDecoTicketCount(DecorationItemCategory category)
    {
        var type = DecorationTicketHelper.GetTicketType(category);
        var itemId = DecorationShopRules.TicketItemIdFor(Master, category);
        // Shows 0 when the category has no ticket item or the user holds none.
        var count = itemId is { } id ? UserData.Instance?.items?.FirstOrDefault(i => i.item_id == id)?.item_num ?? 0 : 0;
        OnUpdateDecoTicketCount?.Invoke(type, count);
    }

    public void SelectDecoration(DecorationBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // An owned decoration may be chosen even when the shop level is too low for it.
        if (data.IsLocked && !data.IsOwnedByUser)
        {
            PersistentView.Instance.DisplayOperationError(Texts.Format("deco_insufficient_level_format", data.UnlockShopLevel));
            return;
        }
        // A second tap on the chosen decoration takes it off again. This compares objects, not
        // ids, so data must come from the current list.
        if (ReferenceEquals(SelectedDecorationsDictionary[data.Category], data))
        {
            UnselectDecoration(data);
            return;
        }
        SelectedDecorationsDictionary.SelectDecoration(data);
        if (data is DecorationData decoration) OnDisplayDecorationEffect?.Invoke(decoration);
        UpdateCurrencyUse();
        UpdateEffectOverviewAvailability();
        UpdateResetAvailability();
    }

    public void UnselectDecoration(DecorationBaseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Only categories that may be empty really lose their choice. Others return to the placed
        // decoration, and if none is found the choice stays as it was.
        if (DecorationShopRules.MayBeEmpty(data.Category))
        {
            SelectedDecorationsDictionary.UnselectDecoration(data);
        }
        else if (PlacedIn(data.Category) is { } placed)
        {
            // A category that may not be empty goes back to what is placed there.
            SelectedDecorationsDictionary.SelectDecoration(placed);
        }
        UpdateCurrencyUse();
        UpdateEffectOverviewAvailability();
        UpdateResetAvailability();
    }

    private DecorationData? PlacedIn(DecorationItemCategory category)
    {
        // An id of 0 means nothing is placed. The result is also null when the placed decoration
        // is not in the list.
        var id = SelectedDecorationsDictionary.InitialState.GetValueOrDefault(category);
        return id == 0 ? null : _complete.FirstOrDefault(d => d.Id == id);
    }

    public void ResetDecorations()
    {
        foreach (var category in Enum.GetValues<DecorationItemCategory>())
        {
            var placed = PlacedIn(category);
            var choice = SelectedDecorationsDictionary[category];
            // The reference check is needed because SelectDecoration acts as a toggle: passing the
            // decoration already chosen would take it off. Where nothing is placed, the choice is
            // removed instead.
            if (placed is not null && !ReferenceEquals(choice, placed)) SelectDecoration(placed);
            else if (placed is null && choice is DecorationData chosen) UnselectDecoration(chosen);
        }
        UpdateResetAvailability();
    }

    private void UpdateResetAvailability() => OnUpdateIsResetAvailable?.Invoke(SelectedDecorationsDictionary.IsChangesInPlacementWereMade());

    /// <summary>
    /// The overview is offered when the user already owned an effect at Init, or when a current
    /// choice has a strength above 0.
    /// </summary>
    private void UpdateEffectOverviewAvailability() =>
        OnUpdateIsDecoEffectDialogAvailable?.Invoke(_isAnyEffectOwned
            || SelectedDecorationsDictionary.ReadOnlyChanges.Values.OfType<DecorationData>().Any(d => d.Effect.Strength > 0));

    public void LoadDecorationEffectOverviewData()
    {
        var chosen = SelectedDecorationsDictionary.PurchaseOrder.Select(d => d.Id).ToHashSet();
        // Effects are computed from the provider's rows whose ids are in the purchase order; the
        // owned effects are passed separately so that the dialog can colour them apart.
        var selected = DecorationEffectService.CalculateDecoItemEffects(DecoItemsProvider.DecoItems.Where(r => chosen.Contains(r.decoitem_id)));
        var owned = UserData.Instance?.DecorationEffectStrengthDictionary ?? new Dictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>();
        OnDisplayDecorationEffectDialog?.Invoke(new DisplayDecorationEffectDialogArgs(owned, selected));
    }

    public async Task ConfirmUpgradeSelectionAsync()
    {
        // Tested first, because a choice with unowned items must go through the till, which also
        // receives the placement. Only owned changes are applied directly, and with no change the
        // scene just closes.
        if (SelectedDecorationsDictionary.IsNonOwnedItemSelected)
        {
            await TransitionToConfirmPurchaseAsync();
            return;
        }
        if (SelectedDecorationsDictionary.IsChangesInPlacementWereMade())
        {
            await UpgradeApi.ApplyUpgradesAsync(SelectedDecorationsDictionary.DecoItemDataArray, () =>
            {
                // The new placement becomes the starting state before leaving, so that it no
                // longer counts as a change.
                SelectedDecorationsDictionary.SetInitialState(PlacedByCategory(UserData.Instance));
                ReturnToDecorationTop();
            });
            return;
        }
        ReturnToDecorationTop();
    }

    public Task<IDecorationConfirmPurchaseModel> TransitionToConfirmPurchaseAsync(Action<IDecorationConfirmPurchaseModel>? prepare = null)
    {
        _purchaseTransition = new TaskCompletionSource<IDecorationConfirmPurchaseModel>();
        // Copied into a list before the scene loads, so the till works on the choices as they were
        // at this moment.
        var order = SelectedDecorationsDictionary.PurchaseOrder.Cast<DecorationAndShelfUpgradeBaseData>().ToList();
        var placement = SelectedDecorationsDictionary.DecoItemDataArray;
        SceneLoader.TransitionToScene(DecorationSceneNames.DecorationConfirmPurchase, LoadSceneMode.Additive, model =>
        {
            var purchase = (IDecorationConfirmPurchaseModel)model;
            purchase.SelectedUpgrades = order;
            purchase.PurchaseRequestDecoArray = placement;
            purchase.OnFinishPurchase = ApplyDataAfterPurchase;
            // Runs after the till's fields are set and before the task completes, so prepare may
            // read or replace them.
            prepare?.Invoke(purchase);
            _purchaseTransition?.TrySetResult(purchase);
        });
        return _purchaseTransition.Task;
    }

    public void ConfirmReturnToDecorationTop()
    {
        // Asks only when leaving would lose changes; the return itself happens from the dialog's
        // OK button.
        if (!SelectedDecorationsDictionary.IsChangesInPlacementWereMade())
        {
            ReturnToDecorationTop();
            return;
        }
        DisplaySimpleDialog(Texts.Get("deco_return_without_changes_header"), Texts.Get("deco_return_without_changes_text"),
            [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(Texts.Get("deco_return_without_changes_ok"), ReturnToDecorationTop)],
            displayReturnButton: false);
    }

    public void ReturnToDecorationTop()
    {
        // Prevents a second call from unloading the scene again while it is already closing.
        if (IsUnloading) return;
        OnReturnToDecorationTop?.Invoke();
        UnloadStackedScene(() => OnUnloadScene?.Invoke());
    }

    /// <summary>After the till: the choices start again from the new room, on the category shown before.</summary>
    public void ApplyDataAfterPurchase()
    {
        // Remembered before the reload and selected again afterwards, so the player stays on the
        // same category.
        var category = SelectDecorationCategoryModel.SelectedCategory;
        SelectedDecorationsDictionary.ClearAllChanges();
        OnReloadData?.Invoke();
        // Without this the reload would append each decoration a second time.
        _complete.Clear();
        LoadData();
        SelectDecorationCategoryModel.SelectCategory(category);
        // LoadData has built a new calculator, but its own list update still used the amount from
        // before the purchase. The currency is therefore recomputed and the list sent once more.
        UpdateCurrencyUse();
        UpdateList(category);
        OnSelectCategory?.Invoke(category);
        UpdateDecoTicketCount(category);
    }
}
