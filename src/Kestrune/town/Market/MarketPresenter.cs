/*
 * Wires the market's model and view together through callbacks: the model's properties are pointed
 * at view methods, and the view's at model methods. A tap therefore travels from the view into the
 * model, and its result returns to the screen through the model's callbacks. Async work on either
 * side is started without being awaited, and its exceptions go to the log. The model is started
 * last, once the bindings exist.
 */
namespace Kestrune;

public sealed class MarketPresenter : StackedScenePresenter<MarketModel, MarketView>
{
    protected override void BindModelStacked()
    {
        Model.OnShopChanged = View.TransitionToShopType;
        Model.OnEnableRestock = View.EnableRestockButton;
        Model.OnOpenMarketsChanged = () => View.ShopTabs?.ShowOpenShops();
        Model.OnDisplayExitConversation = done => View.DisplayExitConversationAsync(done).LogExceptionsFromTaskAsync();
        Model.OnSetNewListItems = View.SetList;
        Model.OnUpdateListItems = View.UpdateList;
        Model.OnRestock = View.RestockList;
        Model.OnDisplayRestockThankYouText = View.DisplayRestockConversation;
        Model.OnRequestBackButton = View.BackButton;
        Model.OnUpdateReturnEnabled = enabled => View.ReturnButton?.SetIsInteractable(enabled);
        Model.OnEnableItemIconArrowForTutorial = View.EnableItemIconArrow;
        Model.OnEnableItemPurchaseArrowForTutorial = View.EnableItemPurchaseArrow;
        Model.OnSelectItemToPurchase = View.OpenSelectItemCountDialog;
        Model.OnDisplayPurchaseItemWithAd = View.OpenPurchaseItemWithAdDialog;
        Model.OnFinishPurchasingItem = View.ShowPurchaseConfirmation;

        // Without a count dialog this block is skipped. Otherwise the dialog binds to the model's
        // own SelectItemCountModel, and price updates go straight to the dialog instead of through
        // the view.
        if (View.CountDialog is { } dialog)
        {
            dialog.Bind(Model.SelectItemCountModel);
            Model.SelectItemCountModel.OnUpdatePrice = dialog.UpdatePrice;
        }
    }

    protected override void BindView()
    {
        View.OnSelectShop = Model.SetShopTypeWithAnimation;
        View.OnSelectItem = offer => Model.SelectItemAsync(offer).LogExceptionsFromTaskAsync();
        View.OnConfirmPurchase = () => Model.ConfirmPurchaseAsync().LogExceptionsFromTaskAsync();
        View.OnClosePurchaseCompleteDialog = () => Model.ClosePurchaseResultAsync().LogExceptionsFromTaskAsync();
        View.OnReturnToTown = Model.TransitionToTown;
        View.OnRequestRestock = Model.Restock;
        View.OnOpenSelectItemCountDialog = Model.DidOpenSelectItemCountDialog;
        View.OnCloseSelectItemCountDialog = Model.DidCloseSelectItemCountDialog;
    }

    protected override Task PostBindStackedAsync()
    {
        // Belongs in the post-bind step, so that a callback raised from here finds its handler
        // already assigned.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
