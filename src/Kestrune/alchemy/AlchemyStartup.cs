/*
 * Registers the builders of the Alchemy tab and its stacked screens before the first scene, so
 * that transitions can find them by name. It also adds the new-recipe badge to the sources that
 * AlchemyNotificationHelper.GetOverallNotificationCount adds up.
 */
using Kestrune.Engine;

namespace Kestrune.Alchemy;

/// <summary>The alchemy start hook: the Alchemy tab, its stacked screens and the tab's new-recipe badge.</summary>
public static class AlchemyStartup
{
    [StartHook(StartStage.BeforeFirstScene, StartOrder.Alchemy)]
    public static void RegisterAll()
    {
        MainSceneBuilder.RegisterTab(MainScenes.Alchemy, _ => AlchemyTopScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.AlchemyRecipeSelect, _ => AlchemyRecipeSelectScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.AlchemyItemSelect, _ => AlchemyItemSelectScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.AlchemyItemStorage, _ => AlchemyItemStorageScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.AlchemyRecipeDetails, _ => AlchemyRecipeDetailsScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.CommonDialogAlchemyUseItems, _ => CommonDialogAlchemyUseItemsScene.Build());
        SceneManager.RegisterScene(AlchemySceneNames.CommonDialogAlchemyBonus, _ => CommonDialogAlchemyBonusScene.Build());
        // Sources is a plain list that accepts duplicates: a second registration without
        // ResetRunState in between would count each new recipe twice.
        AlchemyNotificationHelper.Sources.Add(AlchemyNotificationHelper.NewRecipeBadge);
    }
}
