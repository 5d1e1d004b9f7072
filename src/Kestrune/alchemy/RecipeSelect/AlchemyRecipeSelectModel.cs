using Kestrune.Api.RequestSchema;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Alchemy;

/// <summary>
/// The recipe selection "AlchemyRecipeSelect": the player's recipes, newest first, filtered by the product's grade,
/// a page at a time; the selected recipe's details; the create button checks the recipe, offers the last set the
/// player can still afford and opens the cauldron. Coming back from the cauldron rebuilds the list.
/// </summary>
public sealed class AlchemyRecipeSelectModel : StackedSceneModel, IAlchemyRecipesTutorial
{
    private TaskCompletionSource? _tutorialAwaiter;
    private IAlchemyRecipeDetailsModel? _recipeDetailsModel;
    private bool _isDetailsOpening;
    private bool _isClosing;

    public const int PageSize = 5;

    private List<AlchemyRecipeData> _recipes = [];
    private List<AlchemyRecipeData> _filtered = [];
    private int _page;

    public override string SceneNameString => AlchemySceneNames.AlchemyRecipeSelect;

    /// <summary>Runs when the screen closes (the tab refreshes its badge).</summary>
    public Action? OnClosed { get; set; }

    public Action<IReadOnlyList<AlchemyRecipeData>, int, int, AlchemyRecipeData?>? OnUpdateList { get; set; }
    public Action<int>? OnUpdateGrade { get; set; }
    /// <summary>The grade row: all grades first, then the grades the recipes' products have, highest first.</summary>
    public Action<IReadOnlyList<int>>? OnSetRecipeGrades { get; set; }
    public Action<AlchemyRecipeData?>? OnDisplayDetails { get; set; }
    public Func<IButtonDescription?>? OnRequestFirstRecipeButtonForTutorial { get; set; }
    public Func<IButtonDescription?>? OnRequestMakeRecipeButtonForTutorial { get; set; }
    public Func<IButtonDescription?>? OnRequestReturnButtonForTutorial { get; set; }

    public int GradeFilter { get; private set; } = AlchemyItemService.RecipeGradeAll;
    public AlchemyRecipeData? SelectedRecipe { get; private set; }
    public IReadOnlyList<AlchemyRecipeData> Filtered => _filtered;

    protected override void Init()
    {
    }

    /// <summary>Opening: while a tutorial runs nothing is selected until the tutorial points at a recipe.</summary>
    public void AfterSubscription()
    {
        LoadRecipes();
        ApplyFilter(null, selectFirst: !Tutorials.TutorialService.IsTutorialRunning);
    }

    private void LoadRecipes()
    {
        _recipes = AlchemyRecipeDataConverter.GetUserRecipes().OrderByDescending(r => r.Id).ToList();
        // A filter whose grade no recipe has any more falls back to all grades.
        var grades = RecipeGrades(_recipes);
        if (!grades.Contains(GradeFilter)) GradeFilter = AlchemyItemService.RecipeGradeAll;
        OnSetRecipeGrades?.Invoke(grades);
        OnUpdateGrade?.Invoke(GradeFilter);
    }

    /// <summary>All grades, then the distinct grades of the recipes' products, highest first.</summary>
    public static IReadOnlyList<int> RecipeGrades(IEnumerable<AlchemyRecipeData> recipes) =>
        [AlchemyItemService.RecipeGradeAll, .. recipes.Select(r => r.ResultItem.Grade).Distinct().OrderDescending()];

    /// <summary>Rebuilds every recipe object (a craft changes stock, shelves and counts) and keeps the selection by id.</summary>
    public void Rebuild()
    {
        var selectedId = SelectedRecipe?.Id;
        LoadRecipes();
        ApplyFilter(selectedId);
    }

    public void SelectGrade(int grade)
    {
        if (grade == GradeFilter) return;
        GradeFilter = grade;
        _page = 0;
        OnUpdateGrade?.Invoke(grade);
        ApplyFilter(null);
    }

    private void ApplyFilter(int? selectedId, bool selectFirst = true)
    {
        _filtered = _recipes.Where(r => GradeFilter == AlchemyItemService.RecipeGradeAll || r.ResultItem.Grade == GradeFilter).ToList();
        SelectedRecipe = _filtered.FirstOrDefault(r => r.Id == selectedId) ?? (selectFirst ? DefaultSelection(_filtered, GradeFilter) : null);
        if (SelectedRecipe is not null) _page = _filtered.IndexOf(SelectedRecipe) / PageSize;
        Report();
    }

    /// <summary>With every grade shown the newest super-easy recipe (a sure craft), else the newest recipe.</summary>
    public static AlchemyRecipeData? DefaultSelection(IReadOnlyList<AlchemyRecipeData> shown, int grade) =>
        grade == AlchemyItemService.RecipeGradeAll
            ? shown.FirstOrDefault(r => r.Difficulty == AlchemyRecipeDifficulty.SuperEasy) ?? shown.FirstOrDefault()
            : shown.FirstOrDefault();

    public int PageCount => Math.Max(1, (_filtered.Count + PageSize - 1) / PageSize);

    public void ChangePage(int delta)
    {
        _page = Math.Clamp(_page + delta, 0, PageCount - 1);
        Report();
    }

    public void SelectRecipe(AlchemyRecipeData recipe)
    {
        SelectedRecipe = recipe;
        Report();
    }

    private void Report()
    {
        OnUpdateList?.Invoke(_filtered.Skip(_page * PageSize).Take(PageSize).ToList(), _page, PageCount, SelectedRecipe);
        OnDisplayDetails?.Invoke(SelectedRecipe);
        if (SelectedRecipe is { } recipe) DisplayRecipeDetails(recipe);
    }

    /// <summary>The details overlay, opened with the first selection and kept for the visits to the cauldron.</summary>
    public IAlchemyRecipeDetailsModel? RecipeDetailsModel => _recipeDetailsModel;

    private void DisplayRecipeDetails(AlchemyRecipeData recipe)
    {
        if (_recipeDetailsModel is { } details)
        {
            details.SetRecipeData(recipe);
            return;
        }
        if (_isDetailsOpening) return;
        _isDetailsOpening = true;
        // The first selection comes while this screen itself is still loading: the overlay follows that load.
        SceneLoader.TransitionToSceneWhenFree(AlchemySceneNames.AlchemyRecipeDetails, LoadSceneMode.Additive, model =>
        {
            var opened = (AlchemyRecipeDetailsModel)model;
            _isDetailsOpening = false;
            // The list may have closed while the overlay loaded: then it goes again at once.
            if (_isClosing || !EngineObject.IsAlive(this))
            {
                opened.Unload();
                return;
            }
            _recipeDetailsModel = opened;
            opened.RecipeData = SelectedRecipe ?? recipe;
        }, onFailed: () => _isDetailsOpening = false);
    }

    /// <summary>The create button: the recipe's reason when it can't be made, else the history offer, then the cauldron.</summary>
    public void Create()
    {
        if (SelectedRecipe is not { } recipe) return;
        if (recipe.RecipeImpossibleReason is { } reason)
        {
            AlchemyWidgets.ShowOperationError(AlchemyRecipeData.ReasonText(reason));
            return;
        }
        var remembered = RecipeHistoryService.GetPossibleRecipe(recipe.Id, UserData.Instance?.items);
        if (remembered is null)
        {
            OpenCauldron(recipe, null);
            return;
        }
        // Fresh item objects with the owned counts of now, so the rows show before → after the craft.
        var use = remembered.Items
            .Select(i => new KeyValuePair<AlchemyItemData, int>(AlchemyItemService.GetAlchemyItemById(i.item_id), i.item_num))
            .ToList();
        CommonDialogAlchemyUseItemsModel.DisplayDialogChooseWhetherToRepeatRecipeHistory(use,
            () => OpenCauldron(recipe, remembered.Items), () => OpenCauldron(recipe, null));
    }

    private void OpenCauldron(AlchemyRecipeData recipe, IReadOnlyList<UsedAlchemyItem>? preselected) =>
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive, model =>
        {
            var cauldron = (AlchemyItemSelectModel)model;
            cauldron.CurrentRecipeData = recipe;
            cauldron.PreselectedIngredientIds = preselected?.Select(i => (i.item_id, i.item_num)).ToList();
            cauldron.OnRestoreSelectRecipeMenu = OnReturnFromItemSelection;
            cauldron.RecipeDetailsModel = _recipeDetailsModel;
            _recipeDetailsModel?.SetViewType(RecipeDetailViewType.SelectItemType);
        });

    /// <summary>Back from the cauldron: the list is rebuilt; when the player left through a result, the craft's
    /// story events run and then the header catches up with the gold, experience and levels of the craft.</summary>
    public void OnReturnFromItemSelection(bool updateHeader)
    {
        Rebuild();
        if (updateHeader) StoryScene.EventService.TryStartEvent(EventPlace.AlchemyCraftRecipe, 0, _ => UpdateHeader());
        var waiting = _tutorialAwaiter;
        _tutorialAwaiter = null;
        waiting?.TrySetResult();
    }

    public IButtonDescription? RequestFirstRecipeButton() => OnRequestFirstRecipeButtonForTutorial?.Invoke();

    public IButtonDescription? RequestMakeRecipeButton() => OnRequestMakeRecipeButtonForTutorial?.Invoke();

    public Task WaitUntilAlchemyComplete()
    {
        _tutorialAwaiter ??= new TaskCompletionSource();
        return _tutorialAwaiter.Task;
    }

    public IButtonDescription? RequestReturnButton() => OnRequestReturnButtonForTutorial?.Invoke();

    public void Return()
    {
        _isClosing = true;
        UnloadStackedScene(() =>
        {
            _recipeDetailsModel?.Unload();
            _recipeDetailsModel = null;
            OnClosed?.Invoke();
        });
    }
}
