/*
 * Binds the item detail model, view and args to the common presenter.
 */
namespace Kestrune;

public sealed class CommonDialogItemDetailPresenter
    : CommonDialogPresenter<CommonDialogItemDetailModel, CommonDialogItemDetailView, CommonDialogItemDetailArgs>
{
}
