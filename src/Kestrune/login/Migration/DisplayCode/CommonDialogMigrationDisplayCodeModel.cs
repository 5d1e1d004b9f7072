/*
 * Holds the state and actions of the dialog that shows issued transfer codes.
 * DisplayMigrationCodes loads the scene on top of the current one and sets Body on its model; the
 * two select methods then close the dialog and carry on according to that body.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.UserDatas;

namespace Kestrune.Migration;

/// <summary>The codes on screen and whether the title's connect step opened them.</summary>
public sealed record MigrationDisplayCodeData(MigrationCredentials MigrationCredentials, bool IsFromLogin);

public interface IDialogMigrationDisplayCodeModel : IDialogModel<MigrationDisplayCodeData>;

public sealed class CommonDialogMigrationDisplayCodeModel : MigrationDialogModel<MigrationDisplayCodeData>, IDialogMigrationDisplayCodeModel
{
    public override string UnloadSceneName => MigrationSceneNames.DisplayCode;

    protected override void Init() => TitleText = Texts.Get("migration_code_header");

    /// <summary>
    /// The body is set in the loading callback, because the model exists only once the scene has
    /// been loaded.
    /// </summary>
    public static void DisplayMigrationCodes(MigrationCredentials credentials, bool isFromLogin) =>
        SceneLoader.TransitionToScene(MigrationSceneNames.DisplayCode, LoadSceneMode.Additive,
            model => ((IDialogMigrationDisplayCodeModel)model).Body = new MigrationDisplayCodeData(credentials, isFromLogin));

    public void OnSelectReturnToTitle()
    {
        // When opened from the login step the title is already underneath, so closing is enough.
        // Otherwise the title scene has to be loaded behind the curtain.
        if (Body is { IsFromLogin: true })
        {
            CloseWith(null);
            return;
        }
        CloseWith(null);
        MigrationFlow.ReturnToTitleThroughCurtain();
    }

    public void OnSelectCancelMigration()
    {
        // Kept in a local for the "no" answer, which comes after this dialog has closed and
        // reopens it with the same codes and origin.
        var data = Body;
        CloseWith(null);
        DisplaySimpleDialog(Texts.Get("migration_cancel_confirm_header"), Texts.Get("migration_cancel_confirm_text"),
        [
            CommonDialogButtonData.Cancel(Texts.Get("migration_cancel_confirm_no"), () =>
            {
                if (data is not null)
                {
                    DisplayMigrationCodes(data.MigrationCredentials, data.IsFromLogin);
                }
            }),
            CommonDialogButtonData.Danger(Texts.Get("migration_cancel_confirm_yes"),
                () => MigrationFlow.RequestCancelMigrationAsync().LogExceptionsFromTaskAsync()),
        ], displayReturnButton: false);
    }
}
