/*
 * Binds the currency-use model, view and body types to the common presenter.
 */
namespace Kestrune;

public sealed class CommonDialogCurrencyUsePresenter
    : CommonDialogPresenter<CommonDialogCurrencyUseModel, CommonDialogCurrencyUseView, CommonDialogCurrencyUseArgs>
{
}
