/*
 * Binds the achieved-items model, view and args through the inherited presenter.
 */
namespace Kestrune;

public sealed class CommonDialogAchievedItemsPresenter
    : CommonDialogPresenter<CommonDialogAchievedItemsModel, CommonDialogAchievedItemsView, CommonDialogAchievedItemsArgs>
{
}
