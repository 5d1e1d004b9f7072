/*
 * Ties the missing-gems model, view and data together through the base presenter.
 */
namespace Kestrune;

public sealed class CommonDialogOrbsMissingPresenter
    : CommonDialogPresenter<CommonDialogOrbsMissingModel, CommonDialogOrbsMissingView, Common.Header.CommonDialogOrbsMissingData>
{
}
