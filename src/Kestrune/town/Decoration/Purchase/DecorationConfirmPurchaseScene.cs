/*
 * Puts the till together in code on one screen canvas. Build adds the model and view to the root
 * first, then creates the shop interior, the scrolling row area, the figures, the buttons and the
 * hidden result dialog, storing each in a property of the view. The rows themselves are not made
 * here: the view fills the empty content object when the model hands it the selection. The
 * presenter is added at the end and connects model and view.
 */
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>Builds the "DecorationConfirmPurchase" scene: the shopkeeper, the rows, the figures, the two buttons.</summary>
public static class DecorationConfirmPurchaseScene
{
    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(DecorationSceneNames.DecorationConfirmPurchase, DecorationSceneNames.SortingOrder(2), Theme.Paper);
        var root = screenCanvas.Root;
        root.AddComponent<DecorationConfirmPurchaseModel>();
        var view = root.AddComponent<DecorationConfirmPurchaseView>();
        Ui.TextLabel(Ui.Rect(root, "Title", new Vector2(540, 250), new Vector2(900, 80)), "ui_deco_confirm_header", Theme.FontSize.Header, Theme.Ink).Bold = true;
        var stage = Ui.Rect(root, "Shop", new Vector2(540, 470), new Vector2(980, 340));
        stage.AddComponent<RectMask>();
        view.Interior = MarketInterior.Build(stage, "Interior", Color.FromHex("#E3CFE8"), DecorationSceneNames.ShopkeeperId);

        var area = Ui.Rect(root, "Rows", new Vector2(540, 950), new Vector2(980, 560));
        Ui.Panel(area, Theme.RowFillDimmed);
        // Clips rows that reach past the 560-high area; the ScrollRect moves them into sight.
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = new GameObject("Content", area.Transform).Transform;
        // With anchors and pivot at (0, 0), the content keeps that corner fixed when the view
        // makes it taller for more rows, so it grows in one direction only.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 0);
        content.Pivot = new Vector2(0, 0);
        content.SizeDelta = new Vector2(980, 560);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        view.SelectedUpgradesGridView = content.GameObject;

        var figures = Ui.Rect(root, "Figures", new Vector2(540, 1375), new Vector2(980, 230));
        Ui.Panel(figures, Theme.RowFill, raycastTarget: false);
        Ui.TextLabel(Ui.Rect(figures, "Caption", new Vector2(120, 55), new Vector2(200, 60)), "ui_deco_total", Theme.FontSize.Caption, Theme.Ink).Bold = true;
        view.GoldCount = Figure<DecorationConfirmPurchaseCurrencyDisplayForMoney>(figures, new Vector2(420, 55), ItemIconService.GetCurrencyIcon(Currency.Gold));
        view.GemCount = Figure<DecorationConfirmPurchaseCurrencyDisplayForMoney>(figures, new Vector2(760, 55), ItemIconService.GetCurrencyIcon(Currency.Gems));
        // Ticket figures stand side by side, 290 apart: x is 200, 490 and 780 in the order of the
        // array.
        var x = 200f;
        foreach (var type in new[] { DecorationTicketType.ExceptWallsAndFloor, DecorationTicketType.Walls, DecorationTicketType.Floor })
        {
            // Item id 0 is used when master data is not loaded or has no ticket for this type; the
            // figure is still built and registered.
            var item = MasterData.Instance?.decoTicketList.FirstOrDefault(t => t.deco_category_id == type)?.ticket_item_id ?? 0;
            view.TicketCounts[type] = Figure<DecorationConfirmPurchaseCurrencyDisplayForTickets>(figures, new Vector2(x, 165), ItemIconService.GetItemIcon(item));
            x += 290f;
        }

        view.ReturnButton = Ui.ReturnButton(root, new Vector2(300, 1720));
        view.ConfirmPurchaseButton = Ui.Button(root, "Purchase", new Vector2(780, 1720), new Vector2(420, 110), ButtonStyle.Primary, "ui_deco_purchase").WithGreyOut();
        view.PurchaseResultDialogView = DecorationPurchaseResultDialogView.Build(root);

        screenCanvas.AddCrossfade(view);
        // Comes after the view's buttons are set, because BindView skips a button that is still
        // null.
        root.AddComponent<DecorationConfirmPurchasePresenter>();
    }

    /// <summary>
    /// Makes one icon-and-number box of the display type T and returns it for the view to keep. The
    /// number reads "0" until the view calls Init on the display with real use data.
    /// </summary>
    private static T Figure<T>(GameObject parent, Vector2 centre, Sprite? icon) where T : DecorationConfirmPurchaseCurrencyDisplay, new()
    {
        var go = Ui.Rect(parent, typeof(T).Name, centre, new Vector2(260, 80));
        var display = go.AddComponent<T>();
        Ui.Image(Ui.Rect(go, "Icon", new Vector2(40, 40), new Vector2(60, 60)), Color.White, raycastTarget: false).Sprite = icon;
        display.UseAmountText = Ui.Label(Ui.Rect(go, "Value", new Vector2(160, 40), new Vector2(180, 70)), "Text", "0", Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleRight);
        display.UseAmountText.Bold = true;
        return display;
    }
}
