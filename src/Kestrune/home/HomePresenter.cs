/*
 * Wires the shop's model and view together and holds no state of its own. Model events go to view
 * methods, and the view's callbacks go to model methods; each slot is assigned, not added to, so a
 * later assignment replaces the handler. PostBindInnerAsync then calls AfterSubscription, which
 * counts on these handlers being in place.
 */
namespace Kestrune.Home;

/// <summary>Binds the home model's events to the view's operations and the view's taps to the model.</summary>
public sealed class HomePresenter : MainScenePresenter<HomeModel, HomeView>
{
    protected override void BindModelInner()
    {
        Model.OnShelfCountUpdated = View.CreateTables;
        Model.OnUpdateItemsOnShelf = View.UpdateShelf;
        Model.OnItemSold = sale => View.ShowBuyEffect(sale.ShelfIndex, sale.ItemPrice);
        Model.OnIsSaleInRegister = View.EnableItemInRegisterIcon;
        Model.OnReceiveRegister = View.ShowRegisterReceived;
        Model.OnDisplayDecoItems = View.SetDecoItemDesignAll;
        Model.OnUpdateSalesReport = View.ShowSaleReport;
        Model.OnSetHomeDecorationsVisible = View.SetHomeDecorationsVisible;
        Model.OnIsAnyShelfOccupied = View.SetIsRemainingTimeToggleInteractable;
        Model.OnDisplayShelfAutoRefillNotification = View.DisplayHomeShelfAutoRefillNotification;
        Model.OnSetIsBlurCanvasActive = View.SetIsBlurCanvasActive;
        Model.OnSetShelfEditorNotAvailable = View.DeactivateShelfButtonsSoundEffect;
        Model.OnUpdateIsMerevinBehindCounter = View.SetMerevinEnabled;
        // LeftMostShelf gives null until CreateTables has made a table; the ! only quiets the
        // compiler, so that null still reaches the model.
        Model.OnRequestLeftMostShelf = () => View.LeftMostShelf()!;
        Model.OnRequestRegisterRetrieveButton = View.RegisterButton;
        Model.OnRequestShowMerevinIfNecessary = () => View.SetMerevinEnabled(true);
        // The tutorial's walk-ins are bound with the shop's walking characters (HomeTutorialCast).
    }

    protected override void BindView()
    {
        View.OnClickShelf = Model.OpenShelfEditor;
        View.OnClickRegister = Model.ReceiveSales;
        // Raised when the sales report closes, because ShowSaleReport hooks the record's OnClose
        // to it.
        View.OnReturnControlToModel = Model.ReturnControl;
    }

    protected override Task PostBindInnerAsync()
    {
        // A throw from AfterSubscription becomes a faulted task, so the caller meets it on
        // awaiting and not at the call itself.
        try
        {
            Model.AfterSubscription();
            return Task.CompletedTask;
        }
        catch (Exception exception)
        {
            return Task.FromException(exception);
        }
    }
}
