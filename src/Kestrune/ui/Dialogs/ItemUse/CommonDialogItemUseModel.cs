/*
 * Opens the confirmation for spending an item. Title, buttons and body are set in the scene's load
 * callback, and the caller's action hangs on the OK button, so spending is left to that action.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogItemUse": confirms spending an item such as a ticket.</summary>
public sealed class CommonDialogItemUseModel : CommonDialogModel<CommonDialogItemUseArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemUse;

    public static void Open(string title, CommonDialogItemUseArgs args, Action? onOk) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemUse, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogItemUseModel)model;
            dialog.TitleText = title;
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, onOk)];
            dialog.Body = args;
        });
}
