/*
 * Ties the rating-change model, view and data together through the base presenter.
 */
namespace Kestrune;

public sealed class CommonDialogItemRatingChangePresenter
    : CommonDialogPresenter<CommonDialogItemRatingChangeModel, CommonDialogItemRatingChangeView, CommonDialogItemRatingChangeData>
{
}
