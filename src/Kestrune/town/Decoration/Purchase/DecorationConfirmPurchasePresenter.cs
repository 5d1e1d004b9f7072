/*
 * Wires the till's model to its view through delegates. BindModelStacked gives the model callbacks
 * that draw on the view, and BindView sends button presses and tick changes the other way.
 * PostBindStackedAsync then tells the model that its subscriptions are complete.
 */
namespace Kestrune.Decoration;

public sealed class DecorationConfirmPurchasePresenter : StackedScenePresenter<DecorationConfirmPurchaseModel, DecorationConfirmPurchaseView>
{
    protected override void BindModelStacked()
    {
        Model.OnDisplaySelectedUpgradeCollection = View.DisplaySelectedUpgrade;
        // Looks the button up at each request, so a view without a purchase button yields null
        // instead of a description.
        Model.OnRequestConfirmPurchaseButton = () => View.ConfirmPurchaseButton is { } buy ? new KSButtonDescription(buy) : null;
        Model.OnDisplayCurrencyUse = View.AddCurrencyUseDisplay;
        Model.OnDisplayTicketUse = View.AddTicketUseDisplay;
        Model.OnDisplayPurchaseComplete = View.DisplayPurchaseComplete;
        Model.OnUpdateCharacterText = t => View.SetTextAndEmotion(t.Text, t.Emotion);
        Model.OnUpdateIsInsufficientCurrency = View.SetDecorationViewIsInsufficientCurrency;
        Model.OnUpdateIsUpgradeCommitted = View.SetDecorationViewIsSelected;
        Model.OnUpdateIsAnyItemSelected = View.SetConfirmButtonIsInteractable;
    }

    protected override void BindView()
    {
        View.ReturnButton?.OnClick.AddListener(Model.Return);
        // The click does not wait for the purchase; an exception from its task goes to
        // LogExceptionsFromTaskAsync.
        View.ConfirmPurchaseButton?.OnClick.AddListener(() => Model.ConfirmPurchaseAsync().LogExceptionsFromTaskAsync());
        View.OnUpdateIsUpgradeCommitted = Model.UpdateIsUpgradeCommitted;
        View.OnCloseEffectOverviewAfterPurchaseDialog = () => Model.ClosePurchaseCompleteDialog().LogExceptionsFromTaskAsync();
    }

    protected override Task PostBindStackedAsync()
    {
        Model.OnSubscriptionComplete();
        return Task.CompletedTask;
    }
}
