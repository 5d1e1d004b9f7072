/*
 * Puts the decoration shop's front together in code. The model and view go onto the canvas root
 * first, then the controls are built and stored in the view, and the presenter that joins the two
 * comes last.
 */
using System.Numerics;

namespace Kestrune.Decoration;

/// <summary>Builds the "Decoration" scene: the shopkeeper's room, the two ways in and the return.</summary>
public static class DecorationScene
{
    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(DecorationSceneNames.Decoration, DecorationSceneNames.SortingOrder(0), Theme.Paper);
        var root = screenCanvas.Root;
        root.AddComponent<DecorationModel>();
        var view = root.AddComponent<DecorationView>();
        Ui.TextLabel(Ui.Rect(root, "Title", new Vector2(540, 270), new Vector2(900, 90)), "ui_deco_header", Theme.FontSize.Title, Theme.Ink).Bold = true;
        var stage = Ui.Rect(root, "Shop", new Vector2(540, 640), new Vector2(980, 560));
        stage.AddComponent<RectMask>();
        view.Interior = MarketInterior.Build(stage, "Interior", Color.FromHex("#E3CFE8"), DecorationSceneNames.ShopkeeperId);

        // The two buttons are 170 high, so they span 1025 to 1195 and 1255 to 1425, with a gap of
        // 60.
        view.SelectUpgradeButton = Ui.Button(root, "Select", new Vector2(540, 1110), new Vector2(760, 170), ButtonStyle.Primary, "ui_deco_select");
        view.SelectUpgradeNotificationBadge = TownBadge.Build(view.SelectUpgradeButton.GameObject, new Vector2(740, 20));
        view.ExpandStorageButton = Ui.Button(root, "Expand", new Vector2(540, 1340), new Vector2(760, 170), ButtonStyle.Secondary, "ui_deco_expand").WithGreyOut();
        view.ExpandStorageNotificationBadge = TownBadge.Build(view.ExpandStorageButton.GameObject, new Vector2(740, 20));
        view.ReturnButton = Ui.ReturnButton(root, new Vector2(540, 1700));

        screenCanvas.AddCrossfade(view);
        // Added once the view's slots are filled: the presenter skips a null button without an
        // error, which would leave that button with no click handler.
        root.AddComponent<DecorationPresenter>();
    }
}
