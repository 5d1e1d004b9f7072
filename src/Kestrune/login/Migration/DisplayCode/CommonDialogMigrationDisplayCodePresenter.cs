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
        View.CancelMigrationButton?.onClick.AddListener(Model.OnSelectCancelMigration);
        View.ReturnToTitleButton?.onClick.AddListener(Model.OnSelectReturnToTitle);
        base.BindView();
    }
}
