using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds "LevelUpScene": the popup's canvas, model, view and presenter; the layer comes from a template per track.</summary>
public static class LevelUpScene
{
    /// <summary>The scene: a canvas above the dialogs' isolation, the model, view and presenter.</summary>
    public static void Build()
    {
        var root = ScreenCanvas.Build(SharedUiSceneNames.LevelUpScene, CommonDialogSceneBuilder.DialogSortingOrder + 10).Root;
        root.AddComponent<LevelUpModel>();
        var view = root.AddComponent<LevelUpView>();
        view.Canvas = root.Transform;
        view.ShopLayerTemplate = LevelUpLayer.BuildShop;
        view.AlchemyLayerTemplate = LevelUpLayer.BuildAlchemy;
        root.AddComponent<LevelUpPresenter>();
    }
}
