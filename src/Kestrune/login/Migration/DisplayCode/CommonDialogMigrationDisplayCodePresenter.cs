/*
 * Connects the code dialog's two buttons to its model, which decides what happens next.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationDisplayCodePresenter
    : CommonDialogPresenter<CommonDialogMigrationDisplayCodeModel, CommonDialogMigrationDisplayCodeView, MigrationDisplayCodeData>
{
    protected override void BindView()
    {
        // Both buttons are optional; a missing one is skipped and the other still works.
        View.CancelMigrationButton?.OnClick.AddListener(Model.OnSelectCancelMigration);
        View.ReturnToTitleButton?.OnClick.AddListener(Model.OnSelectReturnToTitle);
        base.BindView();
    }
}
