/*
 * Connects the shelf editor's model and view by plain delegate assignment, so each slot holds one
 * handler and binding again replaces it instead of adding a second. Model reports run view methods
 * that redraw the tables, details, ratings and inventory, while taps come back as model calls.
 */
namespace Kestrune.Home;

/// <summary>Binds the shelf editor's model events to its view and the view's taps to the model.</summary>
public sealed class HomeShelfEditorPresenter : StackedScenePresenter<HomeShelfEditorModel, HomeShelfEditorView>
{
    protected override void BindModelStacked()
    {
        Model.OnShowItemInfo = View.DisplayShelfItemInfo;
        Model.OnHideItemInfo = View.HideShelfItemInfo;
        Model.OnUpdateShelfCount = View.CreateShelves;
        Model.OnUpdateItemOnShelves = View.UpdateShelves;
        Model.OnSelectShelf = View.SetTableAsSelected;
        Model.OnUpdateCanRefill = View.EnableRefillButton;
        Model.OnUpdateAutoFillEnabled = View.EnableAutoFillAllButton;
        Model.OnUnselectAllTables = View.UnselectAllTables;
        Model.OnShelfUpdated = View.AnimateSingleShelfDisplayItem;
        Model.AnimateAllShelves = View.AnimateAllShelvesDisplayItem;
        Model.OnUpdateItemRatingBefore = View.SetItemRatingBefore;
        Model.OnUpdateItemRatingAfter = r => View.SetItemRatingAfter(r.Rating, r.CompareRating);
        Model.OnUpdateInventory = View.UpdateInventory;
        Model.OnRequestCompleteButton = View.CompleteButton;
        Model.OnEnableItemSelectArrow = View.ActivateTutorialArrow;
    }

    protected override void BindView()
    {
        View.OnClickShelf = Model.SelectShelf;
        View.OnClickRemove = Model.ReturnSelectedItemToInventory;
        View.OnReturn = Model.Return;
        View.OnOk = Model.Confirm;
        View.OnRefillShelves = Model.RefillAllShelves;
        View.OnOpenAutoFillDialog = Model.DisplayAutoFillShelvesDialog;
        // The selected shelf is read when the tap arrives, not when the handler is bound, so an
        // item goes to whichever shelf is selected at that moment.
        View.OnSelectItem = args => Model.PlaceItem(args.ItemInfo.ItemId, Model.SelectedShelfIndex);
    }

    protected override Task PostBindStackedAsync()
    {
        // Called from the post-bind hook and not while the slots are being filled, because a
        // report raised before its slot is set would be lost.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
