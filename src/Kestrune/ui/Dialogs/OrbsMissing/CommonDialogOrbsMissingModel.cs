/*
 * Offers a way from the missing-gems dialog to the gem shop, passing the caller's completion
 * action on to the shop.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogOrbsMissing": how many gems are missing, and the way to the gem shop.</summary>
public sealed class CommonDialogOrbsMissingModel : CommonDialogModel<Common.Header.CommonDialogOrbsMissingData>, IDialogOrbsMissingModel
{
    public Action? OnCompletePurchase { get; set; }

    public override string UnloadSceneName => SceneName.CommonDialogOrbsMissingSceneName;

    protected override void Init()
    {
        IsReturnButtonActive = false;
        // Read once here, so OnCompletePurchase must be set before Init runs; a later change does
        // not reach the button.
        var onComplete = OnCompletePurchase;
        ButtonArray =
        [
            CommonDialogButtonData.Cancel(),
            CommonDialogButtonData.Ok(Texts.Get("continue_to_purchase"), () =>
                SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive, shop =>
                {
                    if (shop is IPurchaseGemsModel gems)
                    {
                        // The action runs when the shop closes.
                        gems.OnClose = onComplete;
                    }
                })),
        ];
    }
}
