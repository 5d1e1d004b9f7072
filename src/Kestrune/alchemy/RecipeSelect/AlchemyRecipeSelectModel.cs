using Kestrune.Api.RequestSchema;
using Kestrune.UserDatas;

namespace Kestrune.Alchemy;

/// <summary>
/// The recipe selection "AlchemyRecipeSelect": the player's recipes, newest first, filtered by the product's grade,
/// a page at a time; the selected recipe's details; the create button checks the recipe, offers the last set the
/// player can still afford and opens the cauldron. Coming back from the cauldron rebuilds the list.
/// </summary>
public sealed class AlchemyRecipeSelectModel : StackedSceneModel
{
    public const int PageSize = 5;
    public static readonly IReadOnlyList<int> GradeFilters = [AlchemyItemService.RecipeGradeAll, 1, 2, 3];

    private List<AlchemyRecipeData> _recipes = [];
    private List<AlchemyRecipeData> _filtered = [];
    private int _page;

    public override string SceneNameString => AlchemySceneNames.AlchemyRecipeSelect;

    /// <summary>Runs when the screen closes (the tab refreshes its badge).</summary>
    public Action? OnClosed { get; set; }

    public Action<IReadOnlyList<AlchemyRecipeData>, int, int, AlchemyRecipeData?>? OnUpdateList { get; set; }
    public Action<int>? OnUpdateGrade { get; set; }
    public Action<AlchemyRecipeData?>? OnDisplayDetails { get; set; }

    public int GradeFilter { get; private set; } = AlchemyItemService.RecipeGradeAll;
    public AlchemyRecipeData? SelectedRecipe { get; private set; }
    public IReadOnlyList<AlchemyRecipeData> Filtered => _filtered;

    protected override void Init()
    {
    }

    public void AfterSubscription() => Rebuild();

    /// <summary>Rebuilds every recipe object (a craft changes stock, shelves and counts) and keeps the selection by id.</summary>
    public void Rebuild()
    {
        var selectedId = SelectedRecipe?.Id;
        _recipes = AlchemyRecipeDataConverter.GetUserRecipes().OrderByDescending(r => r.RecipeNumber).ToList();
        ApplyFilter(selectedId);
    }

    public void SelectGrade(int grade)
    {
        GradeFilter = grade;
        _page = 0;
        OnUpdateGrade?.Invoke(grade);
        ApplyFilter(null);
    }

    private void ApplyFilter(int? selectedId)
    {
        _filtered = _recipes.Where(r => GradeFilter == AlchemyItemService.RecipeGradeAll || r.ResultItem.Grade == GradeFilter).ToList();
        SelectedRecipe = _filtered.FirstOrDefault(r => r.Id == selectedId) ?? _filtered.FirstOrDefault();
        if (SelectedRecipe is not null) _page = _filtered.IndexOf(SelectedRecipe) / PageSize;
        Report();
    }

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
        var list = string.Join("\n", remembered.Items.Select(i => Texts.Format("ui_alchemy_result_count_format", AlchemyRecipeData.ItemName(i.item_id), i.item_num)));
        Model.DisplaySimpleDialog(Texts.Get("ui_alchemy_recipe_select_header"), Texts.Get("alchemy_recipe_history_text") + "\n" + list,
        [
            CommonDialogButtonData.Ok(Texts.Get("ui_alchemy_history_use"), () => OpenCauldron(recipe, remembered.Items)),
            CommonDialogButtonData.Ok(Texts.Get("alchemy_recipe_history_do_not_use"), () => OpenCauldron(recipe, null)),
        ], displayReturnButton: true);
    }

    private void OpenCauldron(AlchemyRecipeData recipe, IReadOnlyList<UsedAlchemyItem>? preselected) =>
        SceneLoader.TransitionToScene(AlchemySceneNames.AlchemyItemSelect, LoadSceneMode.Additive, model =>
        {
            var cauldron = (AlchemyItemSelectModel)model;
            cauldron.CurrentRecipeData = recipe;
            cauldron.PreselectedIngredientIds = preselected?.Select(i => (i.item_id, i.item_num)).ToList();
            cauldron.OnRestoreSelectRecipeMenu = _ => Rebuild();
        });

    public void Return() => UnloadStackedScene(() => OnClosed?.Invoke());
}
