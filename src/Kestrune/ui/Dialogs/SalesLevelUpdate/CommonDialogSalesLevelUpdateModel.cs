/*
 * Loads the dialog's scene additively, so the current scene stays, and fills the model in the
 * transition callback with the risen items, the close action and a single OK button.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogSalesLevelUpdate": items whose sales level rose, old and new intervals and the trophies.</summary>
public sealed class CommonDialogSalesLevelUpdateModel : CommonDialogModel<IReadOnlyList<SalesLevelUpData>>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogSalesLevelUpdate;

    public static void DisplayDialog(IReadOnlyList<SalesLevelUpData> salesLevelUpData, Action? onClose) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogSalesLevelUpdate, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogSalesLevelUpdateModel)model;
            dialog.Body = salesLevelUpData;
            dialog.OnReturn = onClose;
            // The return button is off, but OnReturn still gets the same onClose as the OK button.
            dialog.IsReturnButtonActive = false;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(null, onClose)];
        });
}
