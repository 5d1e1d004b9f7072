/*
 * Opens the instant sell-out dialog additively with one button that runs onReceive. The caller has
 * already built the args, so opening the dialog makes no new random picks.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogInstantSell": the sell-out scene and what it paid.</summary>
public sealed class CommonDialogInstantSellModel : CommonDialogModel<CommonDialogInstantSellArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogInstantSell;

    public static void Display(CommonDialogInstantSellArgs args, Action? onReceive) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogInstantSell, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogInstantSellModel)model;
            dialog.Body = args;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(Texts.Get("instant_sell_receive"), onReceive)];
        });
}
