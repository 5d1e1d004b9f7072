/*
 * Drives the first transfer dialog, which offers the disclaimer page and the issuing of a code.
 * Issuing closes this dialog and asks for confirmation; only the OK button there starts
 * MigrationFlow, which requests, stores and shows the codes.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationStartData;

public interface IDialogMigrationStartModel : IDialogModel<CommonDialogMigrationStartData>;

public sealed class CommonDialogMigrationStartModel : MigrationDialogModel<CommonDialogMigrationStartData>, IDialogMigrationStartModel
{
    public override string UnloadSceneName => MigrationSceneNames.Start;

    protected override void Init()
    {
        IsReturnButtonActive = true;
        TitleText = Texts.Get("migration_code_header");
    }

    public void OnSelectDisplayWarning() =>
        WebViewModel.OpenWebView(Texts.Get("migration_disclaimer_header"), Constant.WebViewUrl.MigrationDisclaimer);

    /// <summary>
    /// No request is sent from here. Cancel carries no callback, so it leaves the account
    /// untouched, and the task started by OK is not awaited but has its exceptions logged.
    /// </summary>
    public void OnSelectGenerateCode()
    {
        CloseWith(null);
        DisplaySimpleDialog(Texts.Get("migration_start_confirm_header"), Texts.Get("migration_start_confirm_text"),
        [
            CommonDialogButtonData.Cancel(),
            CommonDialogButtonData.Ok(onClickCallback: () => MigrationFlow.RequestAndDisplayMigrationCodesAsync().LogExceptionsFromTaskAsync()),
        ], displayReturnButton: false);
    }
}
