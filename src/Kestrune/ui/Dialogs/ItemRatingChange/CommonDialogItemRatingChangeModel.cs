/*
 * Opens the dialog that asks the player to confirm an automatic fill. Display starts an additive
 * load of the dialog scene and configures the model inside the load callback, since there is no
 * model to fill before that.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogItemRatingChange": what the automatic fill does, and the shop rating before and after it.</summary>
public sealed class CommonDialogItemRatingChangeModel : CommonDialogModel<CommonDialogItemRatingChangeData>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemRatingChange;

    public static void Display(int before, int after, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemRatingChange, LoadSceneMode.Additive, model =>
        {
            // Relies on the scene of this name being built with this model type; another model
            // would fail the cast.
            var dialog = (CommonDialogItemRatingChangeModel)model;
            dialog.Body = new CommonDialogItemRatingChangeData(before, after);
            dialog.TitleText = Texts.Get("shelf_editor_auto_title");
            dialog.IsReturnButtonActive = false;
            dialog.ButtonArray =
            [
                CommonDialogButtonData.Cancel(),
                CommonDialogButtonData.Ok(Texts.Get("shelf_editor_auto_confirm"), onConfirm),
            ];
        });
}
