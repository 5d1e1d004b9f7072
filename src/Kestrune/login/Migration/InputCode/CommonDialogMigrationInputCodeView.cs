/*
 * Collects the two typed codes and passes them to the bound callback when the confirm button is
 * pressed.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

public sealed class CommonDialogMigrationInputCodeView : CommonDialogView<CommonDialogMigrationInputCodeData>
{
    public InputField? UserIdInput { get; set; }
    public InputField? MigrationCodeInput { get; set; }
    public KSButton? InputCodeConfirmButton { get; set; }
    public Action<MigrationCredentials>? OnInputMigrationCode { get; set; }

    public override void Init()
    {
        base.Init();
        // Added after the base set-up. The callback is looked up on the press, so the presenter
        // can bind it later.
        InputCodeConfirmButton?.OnClick.AddListener(InputMigrationCode);
    }

    /// <summary>The two codes exactly as typed; the server decides what it accepts.</summary>
    public void InputMigrationCode() =>
        OnInputMigrationCode?.Invoke(new MigrationCredentials(UserIdInput?.Text ?? "", MigrationCodeInput?.Text ?? ""));

    /// <summary>
    /// Empty because this dialog's body type carries no data to show.
    /// </summary>
    public override void DisplayBody(CommonDialogMigrationInputCodeData? body)
    {
    }
}
