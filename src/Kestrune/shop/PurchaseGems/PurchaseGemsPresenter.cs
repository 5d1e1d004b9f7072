/*
 * Connects the gem shop's model and view, which do not refer to each other: the model's results go
 * to the view's display methods, the view's taps to the model's actions.
 */
using Kestrune.PackageSaleWindow;

namespace Kestrune.PurchaseGems;

public sealed class PurchaseGemsPresenter : StackedScenePresenter<PurchaseGemsModel, PurchaseGemsView>
{
    protected override void BindModelStacked()
    {
        Model.OnLoadData = View.LoadData;
        Model.OnUpdateOwnedGemsCount = View.UpdateOwnedGemsCount;
        Model.OnCompletePurchase = View.DisplayPurchaseComplete;
    }

    protected override void BindView()
    {
        View.OnConfirmPurchase = Model.PurchaseOffer;
        View.OnOpenOfferwall = Model.RequestOpenOfferwall;
        View.OnProcessIncompletePurchase = Model.ProcessIncompletePurchase;
        View.ReturnButton?.OnClick.AddListener(Model.CloseWindow);
        View.SpecifiedCommercialTransactionButton?.OnClick.AddListener(PurchaseService.DisplaySpecifiedCommercialTransaction);
        View.ActOnSettlementButton?.OnClick.AddListener(PurchaseService.DisplayActOnSettlement);
    }

    /// <summary>
    /// Comes after the binding because AfterSubscription reports the gem counts at once, and the
    /// offers too if the store is ready; unset callbacks would drop them.
    /// </summary>
    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
