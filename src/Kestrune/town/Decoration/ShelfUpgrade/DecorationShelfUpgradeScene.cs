using System.Numerics;

namespace Kestrune.Decoration;

/// <summary>Builds the "DecorationShelfUpgrade" scene: the room's lower part with its shelves, the level rows below.</summary>
public static class DecorationShelfUpgradeScene
{
    public static void Build()
    {
        var root = Ui.Canvas(DecorationSceneNames.DecorationShelfUpgrade, DecorationSceneNames.SortingOrder(1));
        Ui.Image(Ui.Stretched(root, "Backdrop"), Theme.Paper);
        root.AddComponent<DecorationShelfUpgradeModel>();
        var view = root.AddComponent<DecorationShelfUpgradeView>();
        view.HomeDecorationsView = HomeDecorationsScene.Build(root, "RoomWindow", new Vector2(540, 560), new Vector2(1080, 710), RoomLayout.Shop, withShelves: true);
        view.UpgradeDescription = DecorationSelectUpgradeScene.BuildDescription(root, new Vector2(540, 285));
        Ui.TextLabel(Ui.Rect(root, "Title", new Vector2(540, 975), new Vector2(900, 90)), "ui_deco_shelf_header", Theme.FontSize.Header, Theme.Ink).Bold = true;

        var gridArea = Ui.Rect(root, "Levels", new Vector2(540, 1300), new Vector2(1040, 560));
        gridArea.AddComponent<RectMask>();
        var grid = gridArea.AddComponent<ShelfUpgradePagingView>();
        grid.NumberOfColumns = 4;
        grid.NumberOfRows = 2;
        grid.HorizontalSpacing = 18;
        grid.VerticalSpacing = 22;
        grid.Padding = new LayoutPadding(12, 12, 14, 14);
        grid.CanLoop = false;
        grid.ItemPrefab = DecorationUpgradeButtonView.Build;
        grid.NextButton = Ui.FixedTextButton(root, "Next", new Vector2(700, 1620), new Vector2(140, 80), ButtonStyle.Secondary, "›", 56);
        grid.PreviousButton = Ui.FixedTextButton(root, "Previous", new Vector2(380, 1620), new Vector2(140, 80), ButtonStyle.Secondary, "‹", 56);
        view.PagingView = grid;

        view.ReturnButton = Ui.ReturnButton(root, new Vector2(300, 1760));
        view.ConfirmButton = Ui.Button(root, "Confirm", new Vector2(780, 1760), new Vector2(420, 110), ButtonStyle.Primary, "ui_deco_confirm");

        var fade = root.AddComponent<CrossfadeTransition>();
        fade.CanvasGroup = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        view.CrossfadeTransition = fade;
        root.AddComponent<DecorationShelfUpgradePresenter>();
    }
}
