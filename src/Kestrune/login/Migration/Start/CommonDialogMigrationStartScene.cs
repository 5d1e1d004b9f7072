using System.Numerics;

namespace Kestrune.Migration;

/// <summary>Builds the transfer dialog "MigrationStart": the start of a transfer on the old device: the warning page and issuing the codes.</summary>
public static class CommonDialogMigrationStartScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogMigrationStartModel, CommonDialogMigrationStartView, CommonDialogMigrationStartPresenter>(
            MigrationSceneNames.Start, (view, body) =>
        {
            var width = body.Transform.SizeDelta.X;
            view.DisplayWarningButton = Ui.Button(body, "DisplayWarning", new Vector2(width / 2f, 160f), new Vector2(640f, 130f),
                ButtonStyle.Secondary, "ui_migration_warning");
            view.GenerateCodeButton = Ui.Button(body, "GenerateCode", new Vector2(width / 2f, 380f), new Vector2(640f, 130f),
                ButtonStyle.Primary, "ui_migration_issue");
        }, MigrationDialogParts.PanelSize);
}
