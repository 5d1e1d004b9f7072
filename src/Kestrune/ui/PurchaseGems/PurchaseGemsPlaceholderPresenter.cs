/*
 * Ties the placeholder's model and view to the common dialog presenter, with a string as the body.
 */
namespace Kestrune;

public sealed class PurchaseGemsPlaceholderPresenter : CommonDialogPresenter<PurchaseGemsPlaceholderModel, PurchaseGemsPlaceholderView, string>
{
}
