/*
 * Gives SceneManager a build function for each shared popup and dialog, so that a scene can be
 * loaded by name and is put together in code. The start hook calls RegisterAll before the first
 * scene, and each lambda ignores its argument and calls the static Build of its scene class. A new
 * shared dialog needs both a name and a registration here.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Registers the shared game UI's scenes (names in <see cref="SharedUiSceneNames"/>).</summary>
public static class SharedUiScenes
{
    /// <summary>After the shell's scenes: the real unlock and gems-missing dialogs replace the least ones.</summary>
    [StartHook(StartStage.BeforeFirstScene, order: StartOrder.SharedUi)]
    public static void RegisterAll()
    {
        GameArt.Install();
        SceneManager.RegisterScene(SharedUiSceneNames.LevelUpScene, _ => LevelUpScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogAchievedItems, _ => CommonDialogAchievedItemsScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogSalesLevelUpdate, _ => CommonDialogSalesLevelUpdateScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogCurrencyUse, _ => CommonDialogCurrencyUseScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogCurrencyMissing, _ => CommonDialogCurrencyMissingScene.Build());
        // This name and the unlock dialog's below come from SceneName, not SharedUiSceneNames:
        // they are names the shell already uses, so callers that open them there get these
        // dialogs.
        SceneManager.RegisterScene(SceneName.CommonDialogOrbsMissingSceneName, _ => CommonDialogOrbsMissingScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogItemDetail, _ => CommonDialogItemDetailScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogItemUse, _ => CommonDialogItemUseScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogItemRatingChange, _ => CommonDialogItemRatingChangeScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogInstantSell, _ => CommonDialogInstantSellScene.Build());
        SceneManager.RegisterScene(SharedUiSceneNames.CommonDialogPortrait, _ => CommonDialogPortraitScene.Build());
        SceneManager.RegisterScene(SceneName.CommonDialogUnlockContentSceneName, _ => CommonDialogUnlockContentScene.Build());
    }
}
