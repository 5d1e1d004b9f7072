using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>Builds the Alchemy tab on the main-scene frame: the cauldron's two doors, recipes and storeroom.</summary>
public static class AlchemyTopScene
{
    public static void Build()
    {
        var mover = MainSceneBuilder.Build<AlchemyTopModel, AlchemyTopView, AlchemyTopPresenter>(MainScenes.Alchemy);
        var view = mover.GetComponentInParent<Canvas>()!.GetComponent<AlchemyTopView>()!;
        var cauldron = Ui.Rect(mover.GameObject, "Cauldron", new Vector2(540f, 760f), new Vector2(520f, 420f));
        Ui.Panel(cauldron, new Color(0.3f, 0.24f, 0.22f)).RaycastTarget = false;
        Ui.Panel(Ui.Rect(cauldron, "Brew", new Vector2(260f, 90f), new Vector2(440f, 110f)), new Color(0.45f, 0.3f, 0.68f)).RaycastTarget = false;
        view.RecipesButton = Ui.Button(mover.GameObject, "Recipes", new Vector2(540f, 1130f), new Vector2(760f, 150f), ButtonStyle.Primary, "ui_alchemy_recipes");
        var badge = Ui.Rect(mover.GameObject, "NewRecipes", new Vector2(540f, 1245f), new Vector2(760f, 60f));
        view.NewRecipeLabel = Ui.FormattedLabel(badge, "ui_alchemy_new_recipes_format", Theme.FontSize.Caption, Theme.Danger);
        view.StorageButton = Ui.Button(mover.GameObject, "Storage", new Vector2(540f, 1390f), new Vector2(760f, 150f), ButtonStyle.Secondary, "ui_alchemy_storage");
    }
}
