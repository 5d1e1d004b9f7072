/*
 * Ties the sales-level model and view to the shared presenter unchanged.
 */
namespace Kestrune;

public sealed class CommonDialogSalesLevelUpdatePresenter
    : CommonDialogPresenter<CommonDialogSalesLevelUpdateModel, CommonDialogSalesLevelUpdateView, IReadOnlyList<SalesLevelUpData>>
{
}
