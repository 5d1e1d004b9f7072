/*
 * Ties the item-use model, view and arguments together through the base presenter.
 */
namespace Kestrune;

public sealed class CommonDialogItemUsePresenter : CommonDialogPresenter<CommonDialogItemUseModel, CommonDialogItemUseView, CommonDialogItemUseArgs>
{
}
