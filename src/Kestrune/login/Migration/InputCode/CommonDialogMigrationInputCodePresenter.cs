/*
 * Hands the view's typed codes to the model.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationInputCodePresenter
    : CommonDialogPresenter<CommonDialogMigrationInputCodeModel, CommonDialogMigrationInputCodeView, CommonDialogMigrationInputCodeData>
{
    protected override void BindView()
    {
        // Assigned, not added, so there is one handler, and binding again replaces it without
        // sending the codes twice.
        View.OnInputMigrationCode = Model.InputGenerationCode;
        base.BindView();
    }
}
