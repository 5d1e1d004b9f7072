/*
 * Creates the tab's objects on the frame from MainSceneBuilder and stores the buttons, the count
 * label and the characters on AlchemyTopView, which dresses, fades and moves them later.
 */
using System.Numerics;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Alchemy;

/// <summary>Builds the Alchemy tab on the main-scene frame: the cauldron's two doors, recipes and storeroom.</summary>
public static class AlchemyTopScene
{
    public static void Build()
    {
        var mover = MainSceneBuilder.Build<AlchemyTopModel, AlchemyTopView, AlchemyTopPresenter>(MainScenes.Alchemy);
        // Build returns the mover, while the view sits on the canvas above it, so the view is
        // fetched through the parent canvas.
        var view = mover.GetComponentInParent<Canvas>()!.GetComponent<AlchemyTopView>()!;
        var cauldron = Ui.Rect(mover.GameObject, "Cauldron", new Vector2(540f, 780f), new Vector2(512f, 384f));
        Ui.Image(cauldron, Color.White, raycastTarget: false).Sprite = AlchemyArt.Cauldron;
        view.RecipesButton = Ui.Button(mover.GameObject, "Recipes", new Vector2(540f, 1130f), new Vector2(760f, 150f), ButtonStyle.Primary, "ui_alchemy_recipes");
        var badge = Ui.Rect(mover.GameObject, "NewRecipes", new Vector2(540f, 1245f), new Vector2(760f, 60f));
        view.NewRecipeLabel = Ui.FormattedLabel(badge, "ui_alchemy_new_recipes_format", Theme.FontSize.Caption, Theme.Danger);
        view.StorageButton = Ui.Button(mover.GameObject, "Storage", new Vector2(540f, 1390f), new Vector2(760f, 150f), ButtonStyle.Secondary, "ui_alchemy_storage");
        view.Assistant = Character(mover.GameObject, "Assistant", new Vector2(900f, 960f));
        // The order of these two additions matters: AlchemyTopView.Init pairs them by index with
        // TutorialCharacterIds, so the first gets id 1 and the second id 3.
        view.TutorialCharacters.Add(Character(mover.GameObject, "TutorialMerevin", new Vector2(150f, 960f)));
        view.TutorialCharacters.Add(Character(mover.GameObject, "TutorialQuenna", new Vector2(250f, 1000f)));
    }

    /// <summary>
    /// Gives the character a skeleton but not yet its appearance, which AlchemyTopView.Dress sets
    /// by id. The CanvasGroup is required for the fades; without one, EnterCharacter returns before
    /// the assistant moves.
    /// </summary>
    private static SkeletonCharacter Character(GameObject parent, string name, Vector2 feet)
    {
        var go = Ui.Rect(parent, name, feet, new Vector2(240f, 20f));
        var character = go.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = go.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.7f;
        return character;
    }
}
