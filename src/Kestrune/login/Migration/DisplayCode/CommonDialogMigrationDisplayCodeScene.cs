/*
 * Lays out the code dialog by filling the view's properties: two code rows and two buttons, placed
 * from the body's width. The builder joins these widgets with the model and presenter under the
 * scene name.
 */
using System.Numerics;

namespace Kestrune.Migration;

/// <summary>Builds the transfer dialog "MigrationDisplayCode": the issued codes, and cancelling them.</summary>
public static class CommonDialogMigrationDisplayCodeScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogMigrationDisplayCodeModel, CommonDialogMigrationDisplayCodeView, CommonDialogMigrationDisplayCodePresenter>(
            MigrationSceneNames.DisplayCode, (view, body) =>
        {
            // Rows and buttons are centred on this width, so they follow the body if the panel
            // size changes.
            var width = body.Transform.SizeDelta.X;
            view.UserIdText = MigrationDialogParts.CodeRow(body, "UserId", 70f, width, "ui_migration_user_id");
            view.MigrationCodeText = MigrationDialogParts.CodeRow(body, "MigrationCode", 260f, width, "ui_migration_code");
            // The button centres lie 220 either side of the middle. At 400 wide they leave a gap
            // of 40.
            view.CancelMigrationButton = Ui.Button(body, "CancelMigration", new Vector2(width / 2f - 220f, 560f),
                new Vector2(400f, 130f), ButtonStyle.Danger, "ui_migration_cancel", 38);
            // Closing keeps the codes: the safe way out, and what the back key presses.
            view.ReturnToTitleButton = Ui.Button(body, "ReturnToTitle", new Vector2(width / 2f + 220f, 560f),
                new Vector2(400f, 130f), ButtonStyle.Neutral, "close", 40).AsBackTarget();
            // The view needs the label itself, because DisplayBody changes its wording.
            view.ReturnToTitleButtonText = view.ReturnToTitleButton.GetComponentInChildren<Text>();
        }, MigrationDialogParts.PanelSize);
}
