/*
 * Binds the instant sell-out model, view and args to the common presenter.
 */
namespace Kestrune;

public sealed class CommonDialogInstantSellPresenter
    : CommonDialogPresenter<CommonDialogInstantSellModel, CommonDialogInstantSellView, CommonDialogInstantSellArgs>
{
}
