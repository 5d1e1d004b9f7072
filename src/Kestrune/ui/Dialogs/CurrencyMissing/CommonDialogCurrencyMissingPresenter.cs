/*
 * Binds the currency-missing model, view and body types to the common presenter.
 */
namespace Kestrune;

public sealed class CommonDialogCurrencyMissingPresenter
    : CommonDialogPresenter<CommonDialogCurrencyMissingModel, CommonDialogCurrencyMissingView, CommonDialogCurrencyMissingData>
{
}
