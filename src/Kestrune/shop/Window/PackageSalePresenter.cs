/*
 * Joins model and view through callbacks: loaded offers and details go to the view, while close,
 * legal-notice, details and purchase requests go to the model.
 */
namespace Kestrune.PackageSaleWindow;

public sealed class PackageSalePresenter : Presenter<PackageSaleModel, PackageSaleView>
{
    protected override void BindModel()
    {
        Model.OnLoadComplete = View.LoadOffers;
        // DetailsView is read when the event arrives, not at binding.
        Model.OnDisplayOfferDetails = e => View.DetailsView?.Show(e);
    }

    protected override void BindView()
    {
        View.OnRequestClose = Model.Close;
        View.OnRequestDisplayActOnSettlement = Model.DisplayActOnSettlement;
        View.OnRequestDisplaySpecifiedCommercialTransaction = Model.DisplaySpecifiedCommercialTransaction;
        View.OnRequestDisplayOfferDetails = Model.DisplayOfferDetails;
        View.OnRequestPurchase = Model.Purchase;
    }
}
