using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Alchemy;

/// <summary>One ingredient as the cauldron's list shows it.</summary>
public sealed record AlchemyItemSelectDisplayIngredientArgs(AlchemyItemData AlchemyItem, bool IsKeyItem, AlchemyRules.Usability Usability)
{
    public bool IsTarget => Usability is AlchemyRules.Usability.Possible or AlchemyRules.Usability.PossibleAlreadyInCauldron;
    public bool IsInCauldron => Usability == AlchemyRules.Usability.PossibleAlreadyInCauldron;
}

/// <summary>The count being chosen for one ingredient, with its most and the reason it can go no higher.</summary>
public sealed record CauldronCountSelection(AlchemyItemData Item, int Count, int Max, AlchemyRules.MaxCountReason Reason);

/// <summary>
/// The cauldron "AlchemyItemSelect": the held ingredients of one element at a time, units put in through the shared
/// count dialog (taken off the item objects' owned counts on the client only), the balance against the recipe after
/// every change (handed to the recipe details overlay), and the craft through the result handler. It can open with a remembered set in the cauldron and refills
/// it for a repeat. Every way out (return, result, a failed call) leaves the cauldron usable again.
/// </summary>
public sealed class AlchemyItemSelectModel : StackedSceneModel, IAlchemyItemSelectTutorial
{
    private bool _disableBackButtonForTutorial;
    private bool _isArrowsForTutorialEnabled;
    private TaskCompletionSource<bool>? _tutorialTaskCompletionSource;
    private List<AlchemyItemData> _ingredients = [];
    private readonly CauldronContentData _cauldronContent = new();
    private (AlchemyItemData Item, AlchemyRules.MaxCountReason Reason)? _dialogItem;
    private (AlchemyItemData Item, int Count)? _preview;
    private (AlchemyItemData? Item, int Count) _previousCountInCauldron;

    public override string SceneNameString => AlchemySceneNames.AlchemyItemSelect;

    public AlchemyRecipeData? CurrentRecipeData { get; set; }
    public Action<bool>? OnRestoreSelectRecipeMenu { get; set; }
    public IReadOnlyList<(int ItemId, int Count)>? PreselectedIngredientIds { get; set; }

    public AlchemyResultHandler AlchemyResultHandler { get; private set; } = null!;
    public Element SelectedElement { get; private set; } = Element.Fire;
    public CauldronContentData CauldronContent => _cauldronContent;
    /// <summary>The count dialog's model (shared with the market's count choice).</summary>
    public SelectItemCountToAddToCauldronModel AddItemToCauldronModel { get; } = new();
    /// <summary>The count being chosen while the count dialog is open.</summary>
    public CauldronCountSelection? Selection => _dialogItem is { } d
        ? new CauldronCountSelection(d.Item, AddItemToCauldronModel.SelectedCount, AddItemToCauldronModel.MaxCount, d.Reason)
        : null;
    /// <summary>A craft runs from the request to the closing of its result: the screen takes no other input then.</summary>
    public bool IsCrafting { get; private set; }

    public Action<AlchemyRequirements>? OnSetRequiredElements { get; set; }
    public Action<Element>? OnUpdateSelectedElement { get; set; }
    public Action<IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs>>? OnUpdateAlchemyItemData { get; set; }
    public Action<bool>? OnUpdateIsCraftingPossible { get; set; }
    /// <summary>The recipe details overlay beside the cauldron: it draws the gauges and the checks.</summary>
    public IAlchemyRecipeDetailsModel? RecipeDetailsModel { get; set; }
    public AlchemyStatusData? Status { get; private set; }
    public Action<SelectItemCountDialogArgs>? OnDisplayAddItemDialog { get; set; }
    /// <summary>Closes the count dialog after a confirmed addition (false: without reporting a cancel back).</summary>
    public Action<bool>? OnConfirmAddItemToCauldron { get; set; }
    public Action<IReadOnlyList<KeyValuePair<AlchemyItemData, int>>>? OnUpdateCauldron { get; set; }
    public Action<IReadOnlyList<KeyValuePair<AlchemyItemData, int>>>? OnDisplayCauldronContent { get; set; }
    public Action<AlchemyItemData>? OnRemoveItemFromCauldron { get; set; }
    public Action<AlchemyResultAnimationArgs>? OnDisplayRecipeAnimation { get; set; }
    public Action<AlchemyResultDialogArgs>? OnDisplayRecipeResultDialog { get; set; }
    public Action? OnCloseAlchemyResult { get; set; }

    public Func<IButtonDescription?>? OnRequestFirstItemButton { get; set; }
    public Func<IButtonDescription?>? OnRequestConfirmButton { get; set; }
    public Func<IButtonDescription?>? OnRequestStartAlchemyButton { get; set; }
    public Action<bool>? OnEnableRowLayout { get; set; }
    public Action<bool>? OnEnableItemArrow { get; set; }
    public Action<bool>? OnEnableConfirmArrow { get; set; }
    public Action<bool>? OnEnableReturnArrow { get; set; }

    protected override void Init()
    {
        AlchemyResultHandler = new AlchemyResultHandler();
        AddItemToCauldronModel.OnUpdateAlchemyBalancePreview = UpdateAlchemyBalancePreview;
    }

    private AlchemyRecipeData Recipe => CurrentRecipeData ?? throw new InvalidOperationException("The cauldron opened without a recipe.");
    private AlchemyRequirements Requirements => Recipe.Requirements;

    public void AfterSubscription()
    {
        var handler = AlchemyResultHandler;
        handler.SetCurrentRecipe(Recipe);
        handler.OnDisplayRecipeAnimation = args => OnDisplayRecipeAnimation?.Invoke(args);
        handler.OnDisplayRecipeResultDialog = args => OnDisplayRecipeResultDialog?.Invoke(args);
        handler.OnReturnToRecipeSelect = () =>
        {
            SetBackButtonDisabledForTutorial(false);
            CloseResult();
            TransitionBackToSelectRecipe(true);
        };
        handler.OnCloseResult = CloseResult;
        handler.OnConfirmWatchVideo = () => OnCloseAlchemyResult?.Invoke();
        handler.OnAfterDisplayAlchemyItemUseDialog = RefillForRepeat;
        OnSetRequiredElements?.Invoke(Requirements);
        LoadIngredients();
        var key = Requirements.RecipeKeyItem;
        var keyElement = key != 0 && MasterData.Instance?.Items.TryGetValue(key, out var row) == true ? row.Element : Element.None;
        SelectElement(keyElement != Element.None ? keyElement : AlchemyRules.Elements.FirstOrDefault(e => Requirements.Bounds(e).Max != 0, Element.Fire));
        if (PreselectedIngredientIds is { } preset) PutIn(preset);
        UpdateAll();
        StoryScene.EventService.TryStartEvent(EventPlace.AlchemyOpenItemList, 0);
    }

    private void LoadIngredients() =>
        _ingredients = AlchemyItemService.GetAlchemyItemDataCollection(true).Where(i => i.ItemType == ItemType.Ingredient).ToList();

    private void PutIn(IEnumerable<(int ItemId, int Count)> set)
    {
        foreach (var (id, count) in set)
        {
            var item = _ingredients.FirstOrDefault(i => i.Id == id);
            if (item is null)
            {
                Log.Debug($"Ingredient {id} of the remembered set is not held.");
                continue;
            }
            AddItemToCauldron(item, count);
        }
    }

    private void AddItemToCauldron(AlchemyItemData item, int count)
    {
        _cauldronContent.SetItemCount(item, count);
        item.SubtractOwnedItems(count);
    }

    public void SelectElement(Element element)
    {
        SelectedElement = element;
        OnUpdateSelectedElement?.Invoke(element);
        UpdateIngredientList();
    }

    public IReadOnlyList<AlchemyItemSelectDisplayIngredientArgs> GetOrganizedIngredients()
    {
        var bounds = Requirements.Bounds(SelectedElement);
        var current = _cauldronContent.GetElementValue(SelectedElement);
        var units = _cauldronContent.GetIngredientCount();
        var inCauldron = _cauldronContent.ContentItemCountDictionary.Select(p => p.Key.Id).ToHashSet();
        return _ingredients.Where(i => i.ElementType == SelectedElement)
            .Select(i => new AlchemyItemSelectDisplayIngredientArgs(i, i.Id == Requirements.RecipeKeyItem,
                AlchemyRules.IngredientUsability(inCauldron.Contains(i.Id), i.ElementValue, current, bounds, Requirements.MaterialCountLimit, units)))
            .OrderByDescending(a => a.IsKeyItem)
            .ThenBy(a => a.Usability == AlchemyRules.Usability.TooHighAlways)
            .ThenByDescending(a => a.AlchemyItem.ElementValue)
            .ThenByDescending(a => a.AlchemyItem.Grade == Requirements.RecipeGrade)
            .ThenBy(a => a.AlchemyItem.Grade)
            .ToList();
    }

    private void UpdateIngredientList() => OnUpdateAlchemyItemData?.Invoke(GetOrganizedIngredients());

    private void UpdateAll()
    {
        UpdateIngredientList();
        UpdateStatus();
        OnUpdateCauldron?.Invoke(_cauldronContent.ContentItemCountDictionary);
    }

    private void UpdateStatus()
    {
        var current = _cauldronContent.Balance(Requirements);
        var preview = _preview is { } p ? _cauldronContent.Balance(Requirements, p.Item, p.Count) : current;
        Status = new AlchemyStatusData(Requirements, current, preview);
        RecipeDetailsModel?.UpdateAlchemyStatus(Status);
        // Checked again only when what lies in the cauldron changed (a count change moves the preview alone).
        if (!ReferenceEquals(_checkedBalance, current))
        {
            _checkedBalance = current;
            _craftPossible = AlchemyRules.CheckCraft(Requirements, current) is null;
        }
        OnUpdateIsCraftingPossible?.Invoke(_craftPossible);
    }

    private AlchemyRules.Balance? _checkedBalance;
    private bool _craftPossible;

    /// <summary>A tap on an ingredient: its reason when it can't go in; otherwise the count choice (starting at what lay in the cauldron).</summary>
    public void SelectItemToAddToCauldron(AlchemyItemSelectDisplayIngredientArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (IsCrafting) return;
        if (!args.IsTarget)
        {
            AlchemyWidgets.ShowOperationError(UsabilityText(args));
            return;
        }
        CancelAddItemToCauldron();
        var item = args.AlchemyItem;
        var inCauldron = _cauldronContent.GetCountByItem(item);
        if (inCauldron > 0)
        {
            _previousCountInCauldron = (item, inCauldron);
            _cauldronContent.RemoveItem(item);
            item.AddOwnedItems(inCauldron);
        }
        else
        {
            _previousCountInCauldron = (null, 0);
        }
        DisplayAddItemDialog(item, inCauldron > 0 ? inCauldron : 1);
        UpdateAll();
    }

    private void DisplayAddItemDialog(AlchemyItemData item, int startCount)
    {
        var (max, reason) = MaxToAdd(item);
        var start = Math.Min(startCount, max);
        _dialogItem = (item, reason);
        _preview = (item, start);
        OnDisplayAddItemDialog?.Invoke(new SelectItemCountDialogArgs(item, item.OwnedItemCount, start));
        AddItemToCauldronModel.SetMaxCount(max, SelectItemCountToAddToCauldronModel.Reason(reason, item.ElementType, Requirements.MaterialCountLimit));
        AddItemToCauldronModel.SetSelectedItem(item, start);
        if (_isArrowsForTutorialEnabled)
        {
            OnEnableItemArrow?.Invoke(false);
            OnEnableConfirmArrow?.Invoke(true);
        }
    }

    /// <summary>Every count change in the dialog: the gauges show the balance with that many units added.</summary>
    public void UpdateAlchemyBalancePreview(AlchemyItemData item, int count)
    {
        _preview = (item, count);
        UpdateStatus();
    }

    private string UsabilityText(AlchemyItemSelectDisplayIngredientArgs args) =>
        UsabilityText(args.Usability, args.AlchemyItem.ElementType, Requirements.MaterialCountLimit);

    /// <summary>Why an ingredient cannot go into the cauldron (with the element's icon tag).</summary>
    public static string UsabilityText(AlchemyRules.Usability usability, Element element, int materialCountLimit) => usability switch
    {
        AlchemyRules.Usability.CauldronFull => Texts.Format("alchemy_impossible_select_ingredient_cauldron_full", materialCountLimit),
        _ => Texts.Format("alchemy_impossible_select_ingredient_element_value_too_high", ElementTextIconService.GetIcon(element)),
    };

    public (int Max, AlchemyRules.MaxCountReason Reason) MaxToAdd(AlchemyItemData item) =>
        AlchemyRules.MaxCountToAdd(item.ElementValue, _cauldronContent.GetElementValue(item.ElementType), Requirements.Bounds(item.ElementType),
            Requirements.MaterialCountLimit, _cauldronContent.GetIngredientCount(), item.OwnedItemCount);

    /// <summary>One more or one less unit in the count dialog (the dialog's plus and minus).</summary>
    public void ChangeCount(int delta)
    {
        if (_dialogItem is null) return;
        if (delta > 0) AddItemToCauldronModel.IncreaseCount();
        else AddItemToCauldronModel.DecreaseCount();
    }

    public void SetCountToMax()
    {
        if (_dialogItem is not null) AddItemToCauldronModel.SetCountToMax();
    }

    public void ConfirmAddItemToCauldron()
    {
        if (_dialogItem is not { } d) return;
        var count = AddItemToCauldronModel.SelectedCount;
        if (count > 0) AddItemToCauldron(d.Item, count);
        CloseDialogState();
        OnConfirmAddItemToCauldron?.Invoke(false);
        UpdateAll();
        var possible = AlchemyRules.CheckCraft(Requirements, _cauldronContent.Balance(Requirements)) is null;
        if (_isArrowsForTutorialEnabled)
        {
            OnEnableItemArrow?.Invoke(!possible);
            OnEnableConfirmArrow?.Invoke(false);
        }
        if (possible && _tutorialTaskCompletionSource is { } waiting)
        {
            _tutorialTaskCompletionSource = null;
            waiting.TrySetResult(true);
        }
    }

    /// <summary>The count dialog closed by its background or return button; units taken out to be chosen again go back in.</summary>
    public void CancelAddItemToCauldron()
    {
        if (_dialogItem is null) return;
        if (_previousCountInCauldron is { Item: { } item, Count: > 0 } previous) AddItemToCauldron(item, previous.Count);
        CloseDialogState();
        UpdateAll();
        if (_isArrowsForTutorialEnabled)
        {
            OnEnableItemArrow?.Invoke(true);
            OnEnableConfirmArrow?.Invoke(false);
        }
    }

    private void CloseDialogState()
    {
        _previousCountInCauldron = (null, 0);
        _dialogItem = null;
        _preview = null;
        AddItemToCauldronModel.Clear();
    }

    public void RemoveItemFromCauldron(AlchemyItemData item)
    {
        if (IsCrafting) return;
        var count = _cauldronContent.GetCountByItem(item);
        if (count <= 0) return;
        _cauldronContent.RemoveItem(item);
        item.AddOwnedItems(count);
        UpdateAll();
        OnRemoveItemFromCauldron?.Invoke(item);
    }

    /// <summary>The cauldron button: the list of what lies in the cauldron (nothing while it is empty or a craft runs).</summary>
    public void DisplayCauldronContent()
    {
        if (IsCrafting || _cauldronContent.ContentItemCountDictionary.Count == 0) return;
        OnDisplayCauldronContent?.Invoke(_cauldronContent.ContentItemCountDictionary);
    }

    public void CraftRecipe()
    {
        if (IsCrafting) return;
        CancelAddItemToCauldron();
        if (AlchemyRules.CheckCraft(Requirements, _cauldronContent.Balance(Requirements)) is { } reason)
        {
            AlchemyWidgets.ShowOperationError(AlchemyRecipeData.ReasonText(reason));
            return;
        }
        IsCrafting = true;
        var args = new AlchemyCraftArgs(Recipe, _cauldronContent.ContentItemCountDictionary.ToList());
        Run(args).LogExceptionsFromTaskAsync();
    }

    private async Task Run(AlchemyCraftArgs args)
    {
        try
        {
            if (!await AlchemyResultHandler.CraftRecipe(args)) IsCrafting = false;
        }
        catch
        {
            IsCrafting = false;
            throw;
        }
    }

    /// <summary>The craft animation ended: merge the answer and show the result.</summary>
    public void AnimationCompleted() => AlchemyResultHandler.UpdateUserDataAndDisplayResultDialog();

    private void CloseResult()
    {
        OnCloseAlchemyResult?.Invoke();
        IsCrafting = false;
        UpdateRecipeDetails();
        // The inventory changed: the cauldron starts again from what the player holds now.
        _cauldronContent.Clear();
        LoadIngredients();
        UpdateAll();
    }

    /// <summary>A craft changed the counts, the shelves and the stock: the recipe is rebuilt for the overlay and the next craft.</summary>
    private void UpdateRecipeDetails()
    {
        if (AlchemyRecipeDataConverter.GetUserRecipes().FirstOrDefault(r => r.Id == Recipe.Id) is not { } fresh) return;
        CurrentRecipeData = fresh;
        AlchemyResultHandler.SetCurrentRecipe(fresh);
        RecipeDetailsModel?.SetRecipeData(fresh);
    }

    /// <summary>After the items-to-use dialog of a repeat: the same set again, straight into the cauldron.</summary>
    private void RefillForRepeat()
    {
        var used = AlchemyResultHandler.LastCraftIngredients;
        if (used is not null) PutIn(used.Select(u => (u.ItemId, Math.Min(u.Count, _ingredients.FirstOrDefault(i => i.Id == u.ItemId)?.OwnedItemCount ?? 0))).Where(u => u.Item2 > 0));
        UpdateAll();
        StoryScene.EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, _ => UpdateHeader());
    }

    public void ReturnFromResult() => AlchemyResultHandler.ReturnToRecipeSelectScene().LogExceptionsFromTaskAsync();

    public void RepeatFromResult(AlchemyResultDialogArgs args) => AlchemyResultHandler.RepeatAlchemy(args).LogExceptionsFromTaskAsync();

    public void WatchVideoFromResult() => AlchemyResultHandler.WatchVideoAsync().LogExceptionsFromTaskAsync();

    public void TransitionBackToSelectRecipe(bool updateHeader)
    {
        if (_disableBackButtonForTutorial || (IsCrafting && !updateHeader)) return;
        OnCloseAlchemyResult?.Invoke();
        UnloadStackedScene(() =>
        {
            RecipeDetailsModel?.SetViewType(RecipeDetailViewType.SelectRecipeType);
            OnRestoreSelectRecipeMenu?.Invoke(updateHeader);
        });
    }

    public void EnableRowLayout(bool isEnabled) => OnEnableRowLayout?.Invoke(isEnabled);

    public IButtonDescription? RequestFirstItemButton() => OnRequestFirstItemButton?.Invoke();

    public IButtonDescription? RequestConfirmButton() => OnRequestConfirmButton?.Invoke();

    public IButtonDescription? RequestStartAlchemyButton() => OnRequestStartAlchemyButton?.Invoke();

    public IButtonDescription? RequestIncreaseItemsButton() => throw new NotImplementedException("The cauldron has no increase button for the tutorial to point at.");

    public void DisableBackButtonForTutorial() => SetBackButtonDisabledForTutorial(true);

    /// <summary>Raised when the way back starts or stops acting for the tutorial: it looks so.</summary>
    public Action<bool>? OnUpdateBackButtonEnabled { get; set; }

    private void SetBackButtonDisabledForTutorial(bool disabled)
    {
        _disableBackButtonForTutorial = disabled;
        OnUpdateBackButtonEnabled?.Invoke(!disabled);
    }

    public void EnableTutorialArrows(bool isEnabled)
    {
        _isArrowsForTutorialEnabled = isEnabled;
        OnEnableItemArrow?.Invoke(isEnabled);
        if (!isEnabled) OnEnableConfirmArrow?.Invoke(false);
    }

    public Task<bool> WaitUntilAlchemyIsPossible()
    {
        _tutorialTaskCompletionSource = new TaskCompletionSource<bool>();
        return _tutorialTaskCompletionSource.Task;
    }
}
