/*
 * Binds the items-to-use dialog's model, view and body types to the common dialog presenter,
 * adding no behaviour.
 */
namespace Kestrune.Alchemy;

public sealed class CommonDialogAlchemyUseItemsPresenter
    : CommonDialogPresenter<CommonDialogAlchemyUseItemsModel, CommonDialogAlchemyUseItemsView, CommonDialogAlchemyUseItemsArgs>
{
}
