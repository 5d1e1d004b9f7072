/*
 * Assembles the window's objects and hands them to the components that use them. Build makes the
 * canvas and panel, adds the model and the view to the root, then fills the view's properties with
 * the pager, buttons, labels and details panel. The presenter is added last, when the model and
 * the view it binds are in place and complete.
 */
using System.Numerics;

namespace Kestrune.PackageSaleWindow;

/// <summary>Builds "PackageSaleWindow": a panel over the game with the offer pager, its arrows, the price on the buy
/// button, the purchases left, the contents and legal-notice buttons, the close button and the details panel.</summary>
public static class PackageSaleScene
{
    /// <summary>
    /// The width sets the horizontal places: 1000 puts the centre at 500 and the right arrow at
    /// 940. The vertical places below the pager are plain numbers, so a new height does not move
    /// them.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000f, 1240f);
    /// <summary>
    /// The pager starts 40 below the panel's top, so its height of 600 puts its centre at 340.
    /// </summary>
    public static readonly Vector2 PagerSize = new(920f, 600f);

    public static void Build(Scene scene)
    {
        var screenCanvas = ScreenCanvas.Build(CommerceSceneNames.PackageSaleWindow, Theme.Order.StackedScreen + 10, Theme.Backdrop);
        var root = screenCanvas.Root;
        var group = screenCanvas.Group;
        var panel = Ui.Rect(root, "Panel", new Vector2(540f, 900f), PanelSize);
        Ui.Panel(panel, Theme.Paper);
        root.AddComponent<PackageSaleModel>();
        var view = root.AddComponent<PackageSaleView>();

        var pagerArea = Ui.Rect(panel, "Pager", new Vector2(PanelSize.X / 2f, 40f + PagerSize.Y / 2f), PagerSize);
        // Cuts off whatever part of a page lies outside the pager's area, such as a neighbouring
        // page.
        pagerArea.AddComponent<RectMask>();
        var pager = pagerArea.AddComponent<PackageSaleWindowBannerPagingView>();
        // Makes a new, empty page on each call; its banner and time are written later, when the
        // pager populates it.
        pager.ItemPrefab = () =>
        {
            var page = new GameObject("OfferPage");
            page.Transform.SizeDelta = PagerSize;
            // The banner spans 1 to 519 and the time strip below it 525 to 595, so both fit the
            // page's 600 without overlapping.
            var image = Ui.Rect(page, "Banner", new Vector2(PagerSize.X / 2f, 260f), new Vector2(PagerSize.X, 518f));
            var picture = Ui.Image(image, Color.White);
            picture.PreserveAspect = true;
            var end = Ui.Rect(page, "EndDate", new Vector2(PagerSize.X / 2f, 560f), new Vector2(PagerSize.X - 40f, 70f));
            Ui.Panel(end, Theme.Dim, raycastTarget: false);
            var item = page.AddComponent<PackageSaleWindowBannerPagingViewItem>();
            item.Image = picture;
            item.EndDate = Ui.Label(end, "Text", "", Theme.FontSize.Caption, Color.White);
            item.EndDate.Bold = true;
            return item;
        };
        // The arrows belong to the panel, not to the masked pager area, so they are not clipped
        // where they overlap its edges.
        pager.PreviousButton = Ui.Button(panel, "Previous", new Vector2(60f, 40f + PagerSize.Y / 2f), new Vector2(90f, 140f), ButtonStyle.Neutral,
            "ui_page_previous");
        pager.NextButton = Ui.Button(panel, "Next", new Vector2(PanelSize.X - 60f, 40f + PagerSize.Y / 2f), new Vector2(90f, 140f),
            ButtonStyle.Neutral, "ui_page_next");
        view.PagingView = pager;

        var count = Ui.Rect(panel, "PurchaseCount", new Vector2(PanelSize.X / 2f, 700f), new Vector2(800f, 60f));
        view.PurchaseCountText = Ui.Label(count, "Text", "", Theme.FontSize.Caption, Theme.Ink);
        view.PurchaseButton = Ui.Button(panel, "Purchase", new Vector2(PanelSize.X / 2f, 810f), new Vector2(520f, 130f), ButtonStyle.Primary,
            "ui_package_sale_buy");
        var caption = view.PurchaseButton.Transform.Find("Label")!;
        // Hides the button's own caption so that the price can take its place. The price is built
        // after this loop, or it would be hidden too.
        foreach (var child in caption.Children.ToList()) child.GameObject.SetActive(false);
        view.PriceText = LocalizedPriceTextView.Build(Ui.Stretched(caption.GameObject, "Price"), Theme.FontSize.Button, Theme.OnButton);
        // A sale the server would refuse is greyed over its price and still says why when tapped.
        view.PurchaseButton.WithGreyOut();
        view.DetailsButton = Ui.Button(panel, "Details", new Vector2(PanelSize.X / 2f, 950f), new Vector2(520f, 100f), ButtonStyle.Secondary,
            "ui_package_sale_contents");
        // The two legal buttons share a row: centres at 260 and 740 with a width of 450 give 35 to
        // 485 and 515 to 965, a gap of 30.
        view.ActOnSettlementButton = Ui.Button(panel, "ActOnSettlement", new Vector2(PanelSize.X / 4f + 10f, 1060f), new Vector2(450f, 80f),
            ButtonStyle.Secondary, "purchase_gems_act_on_settlement", Theme.FontSize.Tiny);
        view.SpecifiedCommercialTransactionButton = Ui.Button(panel, "SpecifiedCommercialTransaction",
            new Vector2(PanelSize.X * 3f / 4f - 10f, 1060f), new Vector2(450f, 80f), ButtonStyle.Secondary,
            "purchase_gems_specified_commercial_transaction", Theme.FontSize.Tiny);
        view.CloseButton = Ui.ReturnButton(panel, new Vector2(PanelSize.X / 2f, 1170f), "close", new Vector2(360f, 90f));

        // Built on the root after the panel, so it lies over the panel and is not part of it.
        view.DetailsView = PackageSaleOfferDetailsView.Build(root);
        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;
        view.DialogAnimation = animation;
        // The view and the animation share this group: the view sets its alpha to 0 at the start,
        // and the animation's fade-in makes the window visible.
        view.CanvasGroup = group;
        root.AddComponent<PackageSalePresenter>();
    }
}
