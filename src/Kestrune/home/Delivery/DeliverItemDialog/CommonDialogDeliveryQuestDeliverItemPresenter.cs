/*
 * Binds the shared dialog presenter to the deliver-item model, view and body.
 */
namespace Kestrune.Home;

public sealed class CommonDialogDeliveryQuestDeliverItemPresenter
    : CommonDialogPresenter<CommonDialogDeliveryQuestDeliverItemModel, CommonDialogDeliveryQuestDeliverItemView, CommonDialogDeliveryQuestDeliverItemData>
{
}
