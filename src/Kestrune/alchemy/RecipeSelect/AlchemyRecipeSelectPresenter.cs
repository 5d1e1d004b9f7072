/*
 * Joins the recipe list's model and view in both directions. The model redraws the view through
 * its OnUpdate, OnSet and OnDisplay callbacks, and the view passes row, grade, paging, create and
 * return presses back to the model. Buttons that the scene left null are skipped.
 */
namespace Kestrune.Alchemy;

public sealed class AlchemyRecipeSelectPresenter : StackedScenePresenter<AlchemyRecipeSelectModel, AlchemyRecipeSelectView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateList = View.UpdateList;
        Model.OnUpdateGrade = View.UpdateGrade;
        Model.OnSetRecipeGrades = View.SetRecipeGrades;
        Model.OnDisplayDetails = View.DisplayDetails;
        // RowRecipes is empty until the view's Init and holds nulls until UpdateList fills it, so
        // the tutorial gets null until the first row really shows a recipe.
        Model.OnRequestFirstRecipeButtonForTutorial = () => View.Rows.Count > 0 && View.RowRecipes.Length > 0 && View.RowRecipes[0] is not null
            ? new KSButtonDescription(View.Rows[0].Button) : null;
        Model.OnRequestMakeRecipeButtonForTutorial = () => View.CreateButton is { } b ? new KSButtonDescription(b) : null;
        Model.OnRequestReturnButtonForTutorial = () => View.ReturnButton is { } b ? new KSButtonDescription(b) : null;
    }

    protected override void BindView()
    {
        View.OnSelectRecipe = Model.SelectRecipe;
        View.OnSelectRecipeGrade = Model.SelectGrade;
        View.PreviousButton?.OnClick.AddListener(() => Model.ChangePage(-1));
        View.NextButton?.OnClick.AddListener(() => Model.ChangePage(1));
        View.CreateButton?.OnClick.AddListener(Model.Create);
        View.ReturnButton?.OnClick.AddListener(Model.Return);
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
