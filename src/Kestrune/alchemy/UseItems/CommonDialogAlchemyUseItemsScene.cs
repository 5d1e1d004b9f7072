using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>Builds "CommonDialogAlchemyUseItems": the common dialog frame with room for three rows of ingredients.</summary>
public static class CommonDialogAlchemyUseItemsScene
{
    public static void Build() =>
        CommonDialogSceneBuilder.Build<CommonDialogAlchemyUseItemsModel, CommonDialogAlchemyUseItemsView, CommonDialogAlchemyUseItemsPresenter>(
            AlchemySceneNames.CommonDialogAlchemyUseItems,
            (view, body) => view.RowParent = Ui.Rect(body, "Rows", new Vector2(400f, 350f), new Vector2(800f, 700f)),
            new Vector2(900f, 1100f));
}
