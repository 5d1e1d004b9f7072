/*
 * Wires the order dialog both ways: remaining seconds go from model to view, deliveries and
 * leaving for alchemy come back, all assigned before the base binding.
 */
namespace Kestrune.Home;

public sealed class CommonDialogDeliveryQuestPresenter
    : CommonDialogPresenter<CommonDialogDeliveryQuestModel, CommonDialogDeliveryQuestView, CommonDialogDeliveryQuestData>
{
    protected override void BindModel()
    {
        Model.OnUpdateRemainingTime = View.UpdateRemainingTime;
        base.BindModel();
    }

    protected override void BindView()
    {
        View.OnDeliverItem = Model.HandleGiveItem;
        View.OnLeaveForAlchemy = Model.LeaveForAlchemy;
        base.BindView();
    }
}
