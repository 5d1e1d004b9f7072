using System.Numerics;
using Kestrune.Login;

namespace Kestrune.Migration;

/// <summary>Builds the three transfer dialogs on the common dialog layout.</summary>
public static class MigrationScenes
{
    private static readonly Vector2 PanelSize = new(940f, 900f);

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(MigrationSceneNames.Start, _ =>
            CommonDialogSceneBuilder.Build<CommonDialogMigrationStartModel, CommonDialogMigrationStartView, CommonDialogMigrationStartPresenter>(
                MigrationSceneNames.Start, (view, body) =>
                {
                    var width = body.Transform.SizeDelta.X;
                    view.DisplayWarningButton = Ui.Button(body, "DisplayWarning", new Vector2(width / 2f, 160f), new Vector2(640f, 130f),
                        ButtonStyle.Neutral, "ui_migration_warning");
                    view.GenerateCodeButton = Ui.Button(body, "GenerateCode", new Vector2(width / 2f, 380f), new Vector2(640f, 130f),
                        ButtonStyle.Primary, "ui_migration_issue");
                }, PanelSize));

        SceneManager.RegisterScene(MigrationSceneNames.DisplayCode, _ =>
            CommonDialogSceneBuilder.Build<CommonDialogMigrationDisplayCodeModel, CommonDialogMigrationDisplayCodeView, CommonDialogMigrationDisplayCodePresenter>(
                MigrationSceneNames.DisplayCode, (view, body) =>
                {
                    var width = body.Transform.SizeDelta.X;
                    view.UserIdText = CodeRow(body, "UserId", 70f, width, "ui_migration_user_id");
                    view.MigrationCodeText = CodeRow(body, "MigrationCode", 260f, width, "ui_migration_code");
                    view.CancelMigrationButton = Ui.Button(body, "CancelMigration", new Vector2(width / 2f - 220f, 560f),
                        new Vector2(400f, 130f), ButtonStyle.Danger, "ui_migration_cancel", 38);
                    // Closing keeps the codes: the safe way out, and what the back key presses.
                    view.ReturnToTitleButton = Ui.Button(body, "ReturnToTitle", new Vector2(width / 2f + 220f, 560f),
                        new Vector2(400f, 130f), ButtonStyle.Neutral, "close", 40).AsBackTarget();
                    view.ReturnToTitleButtonText = view.ReturnToTitleButton.GetComponentInChildren<Text>();
                }, PanelSize));

        SceneManager.RegisterScene(MigrationSceneNames.InputCode, _ =>
            CommonDialogSceneBuilder.Build<CommonDialogMigrationInputCodeModel, CommonDialogMigrationInputCodeView, CommonDialogMigrationInputCodePresenter>(
                MigrationSceneNames.InputCode, (view, body) =>
                {
                    var width = body.Transform.SizeDelta.X;
                    view.UserIdInput = InputRow(body, "UserIdInput", 70f, width, "ui_migration_user_id");
                    view.MigrationCodeInput = InputRow(body, "MigrationCodeInput", 260f, width, "ui_migration_code");
                    view.InputCodeConfirmButton = Ui.Button(body, "Confirm", new Vector2(width / 2f, 520f), new Vector2(520f, 130f),
                        ButtonStyle.Primary, "ui_migration_submit");
                }, PanelSize));
    }

    private static Text CodeRow(GameObject body, string name, float top, float width, string captionKey)
    {
        var caption = Ui.Rect(body, name + "Caption", new Vector2(width / 2f, top), new Vector2(width - 40f, 60f));
        Ui.TextLabel(caption, captionKey, 36, Theme.Ink);
        var box = Ui.Rect(body, name, new Vector2(width / 2f, top + 95f), new Vector2(width - 40f, 100f));
        Ui.Panel(box, Color.White, raycastTarget: false);
        // A transfer code is 26 characters: one line, fitted to the box.
        var text = Ui.Label(box, "Value", "", 40, Theme.Ink);
        text.Bold = true;
        text.Wrap = false;
        return text;
    }

    private static InputField InputRow(GameObject body, string name, float top, float width, string captionKey)
    {
        var caption = Ui.Rect(body, name + "Caption", new Vector2(width / 2f, top), new Vector2(width - 40f, 60f));
        Ui.TextLabel(caption, captionKey, 36, Theme.Ink);
        var box = Ui.Rect(body, name, new Vector2(width / 2f, top + 95f), new Vector2(width - 40f, 100f));
        Ui.Panel(box, Color.White);
        var text = Ui.Stretched(box, "Text").AddComponent<RichText>();
        text.Transform.OffsetMin = new Vector2(24f, 0f);
        text.Transform.OffsetMax = new Vector2(-24f, 0f);
        text.FontSize = 44;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var field = box.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = CodeCharacterLimit;
        return field;
    }

    /// <summary>Room for a transfer code typed with hyphens and blanks.</summary>
    public const int CodeCharacterLimit = 40;
}
