/*
 * Assembles the scene in code, handing each widget to the view as it is made. The model and view
 * are added first and the presenter last, so that the view's references are filled before binding.
 */
using System.Numerics;

namespace Kestrune.Decoration;

/// <summary>Builds the "DecorationShelfUpgrade" scene: the room's lower part with its shelves, the level rows below.</summary>
public static class DecorationShelfUpgradeScene
{
    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(DecorationSceneNames.DecorationShelfUpgrade, DecorationSceneNames.SortingOrder(1), Theme.Paper);
        var root = screenCanvas.Root;
        root.AddComponent<DecorationShelfUpgradeModel>();
        var view = root.AddComponent<DecorationShelfUpgradeView>();
        view.HomeDecorationsView = HomeDecorationsScene.Build(root, "RoomWindow", new Vector2(540, 560), new Vector2(1080, 710), RoomLayout.Shop, withShelves: true);
        view.UpgradeDescription = DecorationSelectUpgradeScene.BuildDescription(root, new Vector2(540, 285));
        Ui.TextLabel(Ui.Rect(root, "Title", new Vector2(540, 975), new Vector2(900, 90)), "ui_deco_shelf_header", Theme.FontSize.Header, Theme.Ink).Bold = true;

        // The pages and the description panel come from the decoration selection's builders, so a
        // layout change there also shows here.
        view.PagingView = DecorationSelectUpgradeScene.BuildButtonPages<ShelfUpgradePagingView>(root, "Levels");

        view.ReturnButton = Ui.ReturnButton(root, new Vector2(300, 1760));
        view.ConfirmButton = Ui.Button(root, "Confirm", new Vector2(780, 1760), new Vector2(420, 110), ButtonStyle.Primary, "ui_deco_confirm");

        screenCanvas.AddCrossfade(view);
        // The presenter skips widgets that are null, so a button assigned after binding would stay
        // without a listener and raise no error.
        root.AddComponent<DecorationShelfUpgradePresenter>();
    }
}
