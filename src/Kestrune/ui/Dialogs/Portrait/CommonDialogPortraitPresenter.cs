/*
 * Ties the portrait model, view and data together through the base presenter.
 */
namespace Kestrune;

public sealed class CommonDialogPortraitPresenter : CommonDialogPresenter<CommonDialogPortraitModel, CommonDialogPortraitView, CommonDialogPortraitData>
{
}
