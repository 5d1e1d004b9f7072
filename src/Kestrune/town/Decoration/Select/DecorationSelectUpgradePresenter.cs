/*
 * Joins the upgrade selection model and view in both directions. Requests and changes from the
 * model, and from its category and selected-decoration sub-objects, are assigned to view methods,
 * while clicks on the view are passed to the model. AfterSubscription is then called on the model
 * from the post-bind hook. No selection state is kept here; the delegates are the whole link.
 */
namespace Kestrune.Decoration;

public sealed class DecorationSelectUpgradePresenter : StackedScenePresenter<DecorationSelectUpgradeModel, DecorationSelectUpgradeView>
{
    protected override void BindModelStacked()
    {
        Model.OnLoadMasterData = () => View.HomeDecorationsView?.SetIsHighlightEnabled(true);
        Model.OnUpdateShelfDisplayData = View.UpdateShelfDisplay;
        Model.OnUpdateDecoTicketCount = (type, count) => View.TicketDisplay?.SetTicketCount(type, count);
        Model.OnSelectDecoration = View.SelectUpgrade;
        // Yields null when there is no paging view, first button or inner button, so the model
        // must accept having no button to describe.
        Model.OnRequestFirstDecoButton = () => View.PagingView?.FirstButton?.Button is { } first ? new KSButtonDescription(first) : null;
        Model.OnRequestPurchaseButton = () => View.ConfirmButton is { } confirm ? new KSButtonDescription(confirm) : null;
        Model.OnDisplayDecorationEffect = View.ShowItemDescription;
        Model.SelectedDecorationsDictionary.OnUnselectDecoration = View.UnselectUpgrade;
        Model.OnSelectCategory = View.SelectCategory;
        Model.SelectDecorationCategoryModel.OnSelectCategory = View.SelectCategory;
        Model.OnDisplayDecorationEffectDialog = View.DisplayDecorationEffectDialog;
        Model.OnDisplayDecoItems = items => View.HomeDecorationsView?.SetDecoItemDesignAll(items);
        Model.OnUpdateIsDecoEffectDialogAvailable = View.SetDecorationEffectOverviewButtonVisible;
        Model.OnUpdateIsResetAvailable = View.SetResetAvailable;
        Model.OnUnloadScene = () => View.HomeDecorationsView?.SetAllDecorationsToDefaultShader();
        Model.OnReloadData = View.OnReloadData;
        Model.OnUpdateList = View.UpdateList;
        Model.SelectDecorationCategoryModel.OnClearAll = View.ClearCategoryMenu;
        Model.SelectDecorationCategoryModel.OnAddCategories = View.AddCategories;
    }

    protected override void BindView()
    {
        View.OnClickCategory = category => Model.SelectCategory(category, true);
        View.OnDisplayEffectOverviewDataOnce = Model.LoadDecorationEffectOverviewData;
        View.OnResetDecorations = Model.ResetDecorations;
        View.ReturnButton?.OnClick.AddListener(Model.ConfirmReturnToDecorationTop);
        // The listener cannot await, so the task goes to LogExceptionsFromTaskAsync instead of
        // being dropped.
        View.ConfirmButton?.OnClick.AddListener(() => Model.ConfirmUpgradeSelectionAsync().LogExceptionsFromTaskAsync());
        // View.Init subscribes a lambda that reads this property on each selection, so it may be
        // assigned before or after Init.
        View.OnSelectDecoration = Model.SelectDecoration;
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
