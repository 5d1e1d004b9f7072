/*
 * Loads the missing-gems dialog on top of the current screen and passes it the amount and purchase
 * callback through the model initializer.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Shortcuts to the standard dialogs that many screens open.</summary>
public static class Popup
{
    public static void ShowNotEnoughGemsDialog(int amountOfNecessaryGems, Action? onCompletePurchase)
    {
        // Dropped with a logged error, not queued, while another load is running.
        SceneLoader.TransitionToScene(SceneName.CommonDialogOrbsMissingSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogOrbsMissingModel)model;
            dialog.Body = new CommonDialogOrbsMissingData(amountOfNecessaryGems);
            dialog.OnCompletePurchase = onCompletePurchase;
        });
    }
}
