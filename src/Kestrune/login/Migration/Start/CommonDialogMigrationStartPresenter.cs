/*
 * Connects the two buttons of the transfer start dialog to its model, then lets the base presenter
 * bind the common parts; a button that is not set is skipped.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationStartPresenter
    : CommonDialogPresenter<CommonDialogMigrationStartModel, CommonDialogMigrationStartView, CommonDialogMigrationStartData>
{
    protected override void BindView()
    {
        View.DisplayWarningButton?.OnClick.AddListener(Model.OnSelectDisplayWarning);
        View.GenerateCodeButton?.OnClick.AddListener(Model.OnSelectGenerateCode);
        base.BindView();
    }
}
