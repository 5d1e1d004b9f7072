/*
 * Joins the cauldron screen's model and view in both directions: the model's callbacks are pointed
 * at view methods that draw its state, and the view's taps are led to model methods that change
 * it. No rule of the craft is decided here. The model's opening step comes last, because it draws
 * through those callbacks.
 */
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

public sealed class AlchemyItemSelectPresenter : StackedScenePresenter<AlchemyItemSelectModel, AlchemyItemSelectView>
{
    protected override void BindModelStacked()
    {
        Model.OnSetRequiredElements = View.SetVisibleElementTabs;
        Model.OnUpdateSelectedElement = View.SelectElement;
        Model.OnUpdateAlchemyItemData = View.UpdateListData;
        Model.OnUpdateIsCraftingPossible = View.SetCraftButtonActive;
        Model.OnDisplayAddItemDialog = View.OpenAddItemToCauldronDialog;
        Model.OnConfirmAddItemToCauldron = View.CloseAddItemDialog;
        Model.OnEnableRowLayout = View.EnableRowLayout;
        Model.OnEnableItemArrow = View.EnableItemArrow;
        Model.OnEnableConfirmArrow = View.EnableConfirmArrow;
        Model.OnEnableReturnArrow = View.EnableReturnArrow;
        Model.OnRequestFirstItemButton = View.FirstItem;
        Model.OnRequestConfirmButton = View.ConfirmButton;
        Model.OnRequestStartAlchemyButton = View.StartAlchemyButton;
        View.CountDialog?.Bind(Model.AddItemToCauldronModel);
        Model.OnUpdateCauldron = View.UpdateCauldron;
        Model.OnDisplayCauldronContent = View.OpenCauldronView;
        Model.OnRemoveItemFromCauldron = View.RemoveItemFromCauldronView;
        Model.OnDisplayRecipeAnimation = View.StartAlchemyAnimation;
        Model.OnDisplayRecipeResultDialog = View.OpenAlchemyResultDialog;
        // Must bear being called with no result open and twice in a row: a plain return calls it
        // too, and the way back from a result calls it in CloseResult and again in
        // TransitionBackToSelectRecipe.
        Model.OnCloseAlchemyResult = View.CloseAlchemyResultDialog;
    }

    protected override void BindView()
    {
        foreach (var (element, tab) in View.Tabs)
        {
            var e = element;
            tab.OnClick.AddListener(() => Model.SelectElement(e));
        }
        View.OnSelectItem = Model.SelectItemToAddToCauldron;
        View.OnRemoveItem = Model.RemoveItemFromCauldron;
        View.OnClickOpenCauldronContentButton = Model.DisplayCauldronContent;
        View.OnAnimationCompleted = Model.AnimationCompleted;
        View.OnConfirmAddItem = Model.ConfirmAddItemToCauldron;
        View.OnCloseAddItemToCauldron = Model.CancelAddItemToCauldron;
        View.CraftButton?.OnClick.AddListener(Model.CraftRecipe);
        // With false the model ignores the tap while a craft runs, and the recipe menu is restored
        // without a header update.
        View.ReturnButton?.OnClick.AddListener(() => Model.TransitionBackToSelectRecipe(false));
        Model.OnUpdateBackButtonEnabled = enabled => View.ReturnButton?.SetIsInteractable(enabled);
        if (View.Result is { } result)
        {
            result.Return.OnClick.AddListener(Model.ReturnFromResult);
            result.Repeat.OnClick.AddListener(() =>
            {
                // Read at the tap, not at binding, so a repeat uses the result shown at that
                // moment; with none shown the tap does nothing.
                if (View.ShownResult is { } args) Model.RepeatFromResult(args);
            });
            result.Video.OnClick.AddListener(Model.WatchVideoFromResult);
        }
    }

    protected override Task PostBindStackedAsync()
    {
        // Needs CurrentRecipeData set, or it throws. The model skips unset callbacks silently, so
        // running this before the binding would lose the first tabs, list and cauldron without an
        // error.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
