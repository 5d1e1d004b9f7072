/*
 * Holds the state of the dialog where codes are typed in on the new device, and passes the typed
 * credentials to MigrationFlow.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationInputCodeData;

public interface IDialogMigrationInputCodeModel : IDialogModel<CommonDialogMigrationInputCodeData>
{
    /// <summary>
    /// Set-only here: whoever opens the dialog hands in the follow-up, and the model reads it.
    /// </summary>
    Action? AfterClose { set; }
}

public sealed class CommonDialogMigrationInputCodeModel : MigrationDialogModel<CommonDialogMigrationInputCodeData>, IDialogMigrationInputCodeModel
{
    public override string UnloadSceneName => MigrationSceneNames.InputCode;

    public Action? AfterClose { get; set; }

    protected override void Init()
    {
        IsReturnButtonActive = true;
        TitleText = Texts.Get("migration_code_header");
    }

    /// <summary>
    /// Success closes the dialog before the result appears. On failure it stays open, so the codes
    /// can be corrected and sent again.
    /// </summary>
    public void InputGenerationCode(MigrationCredentials credentials) =>
        MigrationFlow.SendMigrationCodes(credentials, onSuccess: () => CloseWith(null), onFailed: null, afterSuccessDialog: AfterClose)
            .LogExceptionsFromTaskAsync();
}
