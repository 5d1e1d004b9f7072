/*
 * Only fixes the type arguments; CommonDialogPresenter supplies the behaviour.
 */
namespace Kestrune.Alchemy;

public sealed class CommonDialogAlchemyBonusPresenter
    : CommonDialogPresenter<CommonDialogAlchemyBonusModel, CommonDialogAlchemyBonusView, CommonDialogAlchemyBonusData>
{
}
