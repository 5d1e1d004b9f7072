/*
 * Ties the unlock model and view to the shared presenter unchanged.
 */
namespace Kestrune;

public sealed class CommonDialogUnlockContentPresenter
    : CommonDialogPresenter<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, UnlockedContentData>
{
}
