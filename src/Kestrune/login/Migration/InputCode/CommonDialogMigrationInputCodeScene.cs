/*
 * Lays out the code entry dialog: two input rows above a confirm button, handed to the view's
 * properties so that its Init and InputMigrationCode can use them.
 */
using System.Numerics;

namespace Kestrune.Migration;

/// <summary>Builds the transfer dialog "MigrationInputCode": typing the codes on the new device.</summary>
public static class CommonDialogMigrationInputCodeScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogMigrationInputCodeModel, CommonDialogMigrationInputCodeView, CommonDialogMigrationInputCodePresenter>(
            MigrationSceneNames.InputCode, (view, body) =>
        {
            // The rows and the confirm button are centred on the body's width.
            var width = body.Transform.SizeDelta.X;
            view.UserIdInput = MigrationDialogParts.InputRow(body, "UserIdInput", 70f, width, "ui_migration_user_id");
            view.MigrationCodeInput = MigrationDialogParts.InputRow(body, "MigrationCodeInput", 260f, width, "ui_migration_code");
            // With its centre at 520 and a height of 130, the button starts at 455, 50 below the
            // second input box, which ends at 405.
            view.InputCodeConfirmButton = Ui.Button(body, "Confirm", new Vector2(width / 2f, 520f), new Vector2(520f, 130f),
                ButtonStyle.Primary, "ui_migration_submit");
        }, MigrationDialogParts.PanelSize);
}
